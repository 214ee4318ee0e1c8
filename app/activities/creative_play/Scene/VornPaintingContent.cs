using System.Numerics;
using Velk_Core;
using Wumblet.Engine;

namespace Velk.CreativePlay;

/// <summary>One painting template of the creative-play menu: its outline pieces and how they are placed.</summary>
public class VornPaintingContent : VornMenuContent
{
    /// <summary>Key of the thumbnail picture of the template picker.</summary>
    public string thumbsnail = "";
    /// <summary>The outline pieces; the canvas draws each with every vertex scaled by <see cref="scaleMultiplier"/> and moved by <see cref="posOffset"/>.</summary>
    public Mesh?[] meshes = Array.Empty<Mesh?>();
    public float scaleMultiplier = 1f;
    public Vector2 posOffset;
}
