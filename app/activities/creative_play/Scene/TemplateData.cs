using System.Numerics;
using Wumblet.Engine;

namespace Velk.CreativePlay;

/// <summary>A template record of the menu settings' older template list.</summary>
public sealed class TemplateData
{
    public int index;
    public string name = "";
    public Mesh?[] meshes = Array.Empty<Mesh?>();
    public float scaleMultiplier = 1f;
    public Vector2 posOffset;
    public Template? tagImagePrefab;
    public Sprite? thumbsSprite;
    public bool isSpecialOccasion;
    public string specialOccasionName = "";
}
