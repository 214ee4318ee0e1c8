using System.Runtime.InteropServices;

namespace Wumblet.Engine.Video;

/// <summary>
/// Keeps a <see cref="Texture2D"/> showing the latest picture of a <see cref="VideoFrameTarget"/>: <see cref="Update"/>
/// copies a frame only when the target's <see cref="VideoFrameTarget.Version"/> moved on, turning the target's top-down
/// rows into the texture's bottom-up rows. The texture is made again only when the picture size changes, so steady
/// playback allocates nothing. Main thread only.
/// </summary>
public sealed class VideoFrameTexture
{
    private int _version;

    /// <summary>The texture (null until the first frame arrived).</summary>
    public Texture2D? Texture { get; private set; }

    /// <summary>The target version last copied (0: none yet).</summary>
    public int Version => _version;

    /// <summary>Name given to the texture.</summary>
    public string Name { get; set; } = "VideoFrame";

    /// <summary>Copies the target's frame when it is newer than the last one copied; true when the texture changed.</summary>
    public bool Update(VideoFrameTarget target)
    {
        if (target.Version == _version) return false;
        int w = target.Width, h = target.Height;
        if (w <= 0 || h <= 0 || target.Pixels.Length < w * h * 4) return false;
        var texture = Texture;
        if (texture is null || texture.Width != w || texture.Height != h)
        {
            texture = new Texture2D(w, h) { Name = Name, FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
            Texture = texture;
        }
        CopyFlipped(target.Pixels, w, h, texture.Pixels);
        texture.Apply(updateMipmaps: false);
        _version = target.Version;
        return true;
    }

    /// <summary>Forgets the last version copied, so the next <see cref="Update"/> copies whatever the target holds.</summary>
    public void Invalidate() => _version = 0;

    /// <summary>RGBA bytes, top row first, into texture pixels, bottom row first.</summary>
    public static void CopyFlipped(ReadOnlySpan<byte> rgbaTopDown, int width, int height, Span<Color32> bottomUp)
    {
        var src = MemoryMarshal.Cast<byte, Color32>(rgbaTopDown);
        for (int y = 0; y < height; y++)
            src.Slice((height - 1 - y) * width, width).CopyTo(bottomUp.Slice(y * width, width));
    }
}
