using Wumblet.App.Content;
using Wumblet.Engine;

namespace Velk.CreativePlay;

/// <summary>Shadow colours of the tissues as a separate asset (no operation reads it).</summary>
public sealed class TissueColors : DataAsset
{
    [ValueRange(0, 1)]
    public float alpha = 1f;
    [MaxCount(64)]
    public Color[] colors = Array.Empty<Color>();
}
