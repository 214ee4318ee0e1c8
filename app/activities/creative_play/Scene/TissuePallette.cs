using Wumblet.App.Content;
using Wumblet.Engine;

namespace Velk.CreativePlay;

/// <summary>The tissue sheets: index i names tissue i everywhere (bookmark, sheet texture, the canvas's material slot).</summary>
public sealed class TissuePallette : DataAsset
{
    /// <summary>The bookmark picture of each tissue; its length is the number of tissues.</summary>
    [MaxCount(64)]
    public Texture2D?[] sprites = Array.Empty<Texture2D?>();
    /// <summary>The tissue-paper texture of each tissue (at least as many as <see cref="sprites"/>).</summary>
    [MaxCount(64)]
    public Texture2D?[] tissues = Array.Empty<Texture2D?>();
    /// <summary>Shadow opacity used when a tissue's colour has alpha 0 or 1.</summary>
    [ValueRange(0, 1)]
    public float alpha = 1f;
    /// <summary>The shadow colour of each tissue (tissues beyond the list get black).</summary>
    [MaxCount(64)]
    public Color[] colors = Array.Empty<Color>();
}
