using Wumblet.App.Content;
using Wumblet.Engine;

namespace Velk.CreativePlay;

/// <summary>The paints: one blob picture, gloss and colour per swatch, the brush and crayon stroke textures and the widths of the three tools.</summary>
public sealed class PaintPallette : DataAsset
{
    /// <summary>The swatches' blob pictures (white, tinted by their colour); they repeat when there are more colours.</summary>
    [MaxCount(64)]
    public Texture2D?[] paintBlobSprites = Array.Empty<Texture2D?>();
    /// <summary>The gloss drawn over each blob; repeats like the blobs.</summary>
    [MaxCount(64)]
    public Texture2D?[] paintBlobGlossSprites = Array.Empty<Texture2D?>();
    [MaxCount(64)]
    public Color[] colors = Array.Empty<Color>();
    public Texture2D? brushBrushTexture;
    public Texture2D? crayonBrushTexture;
    [ValueRange(0, 50)]
    public float brushWidth = 1f;
    [ValueRange(0, 50)]
    public float crayonWidth = 0.2f;
    /// <summary>The finger's width.</summary>
    [ValueRange(0, 50)]
    public float smudgeWidth = 1.5f;
}
