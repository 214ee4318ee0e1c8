using Wumblet.App.Content;
using Wumblet.Engine;

namespace Velk.CreativePlay;

/// <summary>The paints of the paint tools: their colours (the brushes and crayons come with the paint tools).</summary>
public sealed class PaintPallette : DataAsset
{
    public Color[] colors = Array.Empty<Color>();
}
