using StbImageSharp;
using StbImageWriteSharp;

namespace Wumblet.Engine;

public enum TextureFormat { RGBA32, RGB24, Alpha8 }
public enum TextureWrapMode { Repeat, Clamp, Mirror }
public enum FilterMode { Point, Bilinear, Trilinear }

/// <summary>
/// A texture whose pixels live in memory (row 0 is the BOTTOM row, as in the rest of the engine).
/// Backends upload it when <see cref="Version"/> changes (after <see cref="Apply"/>).
/// An <see cref="TextureFormat.Alpha8"/> texture keeps one byte a pixel (<see cref="AlphaPixels"/>): its colour is
/// white with that alpha wherever it is read as colours.
/// </summary>
public class Texture2D : EngineObject
{
    private Color32[] _pixels;
    private byte[] _alpha;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipChain = false)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width; Height = height; Format = format; MipChain = mipChain;
        _pixels = Array.Empty<Color32>();
        _alpha = Array.Empty<byte>();
        Allocate();
        Name = "Texture";
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public TextureFormat Format { get; private set; }
    public bool MipChain { get; }
    /// <summary>Number of mip levels: 1 without a mip chain, else down to 1×1.</summary>
    public int MipmapCount => MipChain ? 1 + (int)Math.Floor(Math.Log2(Math.Max(Width, Height))) : 1;
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    /// <summary>Bumped by <see cref="Apply"/>; backends re-upload when it changes.</summary>
    public int Version { get; private set; } = 1;
    /// <summary>Backend data (GPU handle); owned by the renderer backend.</summary>
    public object? NativeHandle { get; set; }
    /// <summary>True for textures whose pixels the GPU owns (render textures): read them back first.</summary>
    public virtual bool IsGpuOnly => false;

    /// <summary>True for an alpha-only texture, whose pixels are <see cref="AlphaPixels"/>.</summary>
    public bool IsAlphaOnly => Format == TextureFormat.Alpha8;

    /// <summary>The pixels, written in place (bottom row first). An alpha-only texture has <see cref="AlphaPixels"/> instead.</summary>
    public Color32[] Pixels => IsAlphaOnly
        ? throw new InvalidOperationException($"{Name} is alpha-only: its pixels are {nameof(AlphaPixels)}.")
        : _pixels;

    /// <summary>The alpha of each pixel of an alpha-only texture, written in place (bottom row first).</summary>
    public byte[] AlphaPixels => IsAlphaOnly
        ? _alpha
        : throw new InvalidOperationException($"{Name} is not alpha-only: its pixels are {nameof(Pixels)}.");

    private void Allocate()
    {
        if (IsAlphaOnly) { _alpha = new byte[Width * Height]; _pixels = Array.Empty<Color32>(); }
        else { _pixels = new Color32[Width * Height]; _alpha = Array.Empty<byte>(); }
    }

    private Color32 Read(int i) => IsAlphaOnly ? new Color32(255, 255, 255, _alpha[i]) : _pixels[i];

    private void Write(int i, Color32 c)
    {
        if (IsAlphaOnly) _alpha[i] = c.A;
        else _pixels[i] = c;
    }

    /// <summary>Level 0 as colours: the pixel array itself, or for an alpha-only texture a new array.</summary>
    private Color32[] Level0()
    {
        if (!IsAlphaOnly) return _pixels;
        var r = new Color32[_alpha.Length];
        for (int i = 0; i < r.Length; i++) r[i] = new Color32(255, 255, 255, _alpha[i]);
        return r;
    }

    public Color GetPixel(int x, int y) => Read(Wrap(y, Height) * Width + Wrap(x, Width));
    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= Width || (uint)y >= Height) return;
        Write(y * Width + x, c);
    }

    /// <summary>Bilinear sample at normalised coordinates.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float x = u * Width - 0.5f, y = v * Height - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        var a = Color.Lerp(GetPixel(x0, y0), GetPixel(x0 + 1, y0), fx);
        var b = Color.Lerp(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), fx);
        return Color.Lerp(a, b, fy);
    }

    private int Wrap(int v, int size) => WrapMode switch
    {
        TextureWrapMode.Repeat => ((v % size) + size) % size,
        TextureWrapMode.Mirror => MirrorIndex(v, size),
        _ => Math.Clamp(v, 0, size - 1),
    };

    private static int MirrorIndex(int v, int size)
    {
        int p = ((v % (2 * size)) + 2 * size) % (2 * size);
        return p < size ? p : 2 * size - 1 - p;
    }

    public Color32[] GetPixels32() => IsAlphaOnly ? Level0() : (Color32[])_pixels.Clone();

    public void SetPixels32(Color32[] pixels)
    {
        if (pixels.Length != Width * Height) throw new ArgumentException("Pixel count does not match the texture size.");
        if (IsAlphaOnly) for (int i = 0; i < pixels.Length; i++) _alpha[i] = pixels[i].A;
        else Array.Copy(pixels, _pixels, pixels.Length);
    }

    public Color[] GetPixels(int x, int y, int w, int h)
    {
        var r = new Color[w * h];
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++) r[j * w + i] = GetPixel(x + i, y + j);
        return r;
    }

    public void SetPixels(int x, int y, int w, int h, Color[] colors)
    {
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++) SetPixel(x + i, y + j, colors[j * w + i]);
    }

    public void Fill(Color c)
    {
        Color32 c32 = c;
        if (IsAlphaOnly) Array.Fill(_alpha, c32.A);
        else Array.Fill(_pixels, c32);
    }

    /// <summary>Marks the pixels changed so the renderer uploads them (and rebuilds the mip levels when asked).</summary>
    public void Apply(bool updateMipmaps = true)
    {
        if (updateMipmaps) _mips = null;
        Version++;
    }

    private Color32[][]? _mips;

    /// <summary>Pixels of a mip level (0 = full size; each level halves the size with a 2×2 box filter).</summary>
    public Color32[] GetPixels32(int mipLevel)
    {
        if (mipLevel == 0) return GetPixels32();
        return (Color32[])MipLevel(mipLevel).Clone();
    }

    /// <summary>All pixels of a mip level as float colours, bottom row first.</summary>
    public Color[] GetPixels(int mipLevel = 0)
    {
        var r = new Color[Width * Height];
        if (mipLevel == 0)
        {
            for (int i = 0; i < r.Length; i++) r[i] = Read(i);
            return r;
        }
        var src = MipLevel(mipLevel);
        r = new Color[src.Length];
        for (int i = 0; i < src.Length; i++) r[i] = src[i];
        return r;
    }

    /// <summary>Width and height of a mip level.</summary>
    public (int width, int height) MipSize(int mipLevel) => (Math.Max(1, Width >> mipLevel), Math.Max(1, Height >> mipLevel));

    /// <summary>Sets all pixels of level 0 from float colours (bottom row first).</summary>
    public void SetPixels(Color[] colors)
    {
        if (colors.Length != Width * Height) throw new ArgumentException("Pixel count does not match the texture size.");
        for (int i = 0; i < colors.Length; i++) Write(i, colors[i]);
    }

    private Color32[] MipLevel(int level)
    {
        if (!MipChain) throw new ArgumentOutOfRangeException(nameof(level), $"{Name} has no mip chain.");
        if (level < 0 || level >= MipmapCount) throw new ArgumentOutOfRangeException(nameof(level));
        if (_mips is null || _mips.Length != MipmapCount)
        {
            _mips = new Color32[MipmapCount][];
            _mips[0] = Level0();
        }
        for (int l = 1; l <= level; l++)
        {
            if (_mips[l] is not null) continue;
            var (pw, ph) = MipSize(l - 1);
            var (w, h) = MipSize(l);
            _mips[l] = Downsample(_mips[l - 1], pw, ph, w, h);
        }
        return _mips[level];
    }

    private static Color32[] Downsample(Color32[] src, int sw, int sh, int w, int h)
    {
        var dst = new Color32[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int r = 0, g = 0, b = 0, a = 0;
                for (int dy = 0; dy < 2; dy++)
                    for (int dx = 0; dx < 2; dx++)
                    {
                        var p = src[Math.Min(sh - 1, y * 2 + dy) * sw + Math.Min(sw - 1, x * 2 + dx)];
                        r += p.R; g += p.G; b += p.B; a += p.A;
                    }
                dst[y * w + x] = new Color32((byte)((r + 2) / 4), (byte)((g + 2) / 4), (byte)((b + 2) / 4), (byte)((a + 2) / 4));
            }
        return dst;
    }

    /// <summary>
    /// Copies a rectangle (pixels, origin bottom-left) of what was last drawn to the active render target
    /// (<see cref="RenderTexture.Active"/>, or the screen when none) into this texture at (destX, destY). Call it at
    /// the end of a frame (after a WaitForEndOfFrame) to read that frame; earlier it reads the frame before.
    /// Parts outside the target read as clear; parts outside this texture are dropped.
    /// </summary>
    public void ReadPixels(System.Drawing.RectangleF source, int destX, int destY, bool recalculateMipMaps = true)
    {
        int sx = (int)MathF.Floor(source.X), sy = (int)MathF.Floor(source.Y);
        int w = (int)MathF.Round(source.Width), h = (int)MathF.Round(source.Height);
        if (w <= 0 || h <= 0) return;
        var buffer = new Color32[w * h];
        Rendering.Graphics.ReadTarget(RenderTexture.Active, sx, sy, w, h, buffer);
        bool opaque = Format == TextureFormat.RGB24;
        for (int y = 0; y < h; y++)
        {
            int ty = destY + y;
            if ((uint)ty >= (uint)Height) continue;
            for (int x = 0; x < w; x++)
            {
                int tx = destX + x;
                if ((uint)tx >= (uint)Width) continue;
                var p = buffer[y * w + x];
                if (opaque) p = p with { A = 255 };
                Write(ty * Width + tx, p);
            }
        }
        if (recalculateMipMaps) _mips = null;
    }

    public void ReadPixels(int x, int y, int width, int height, int destX, int destY, bool recalculateMipMaps = true) =>
        ReadPixels(new System.Drawing.RectangleF(x, y, width, height), destX, destY, recalculateMipMaps);

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width; Height = height;
        Allocate();
        _mips = null;
        Version++;
    }

    /// <summary>Replaces the texture with a decoded PNG or JPG; false (texture unchanged) when it cannot be read.</summary>
    /// <summary>Images with more pixels than this are refused from their header, before any decoding (a small file can claim a huge picture).</summary>
    public static long MaxImagePixels { get; set; } = 4096L * 4096;

    public bool LoadImage(byte[] data) => LoadImage(data, int.MaxValue, int.MaxValue);

    /// <summary>
    /// Replaces the texture with a decoded PNG or JPG no larger than <paramref name="maxWidth"/> × <paramref name="maxHeight"/>:
    /// a larger picture is averaged down (box filter, the aspect kept) while it is read, so only the small copy is
    /// kept (the picture shown at a small size holds the pixels it shows). False (texture unchanged) when it cannot be read.
    /// </summary>
    public bool LoadImage(byte[] data, int maxWidth, int maxHeight)
    {
        try
        {
            using (var header = new MemoryStream(data, writable: false))
            {
                var info = ImageInfo.FromStream(header);
                if (info is { } i && (i.Width <= 0 || i.Height <= 0 || (long)i.Width * i.Height > MaxImagePixels))
                {
                    Log.Error($"Texture2D::LoadImage - refused an image of {i.Width}x{i.Height} pixels (at most {MaxImagePixels} pixels)");
                    return false;
                }
            }
            var img = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            float fit = MathF.Min(1f, MathF.Min(Math.Max(1, maxWidth) / (float)img.Width, Math.Max(1, maxHeight) / (float)img.Height));
            int width = Math.Max(1, (int)MathF.Round(img.Width * fit)), height = Math.Max(1, (int)MathF.Round(img.Height * fit));
            Width = width; Height = height;
            Format = TextureFormat.RGBA32;
            Allocate();
            if (width == img.Width && height == img.Height)
            {
                for (int y = 0; y < Height; y++)
                {
                    int src = (Height - 1 - y) * Width * 4; // image rows are top-down
                    for (int x = 0; x < Width; x++, src += 4)
                        _pixels[y * Width + x] = new Color32(img.Data[src], img.Data[src + 1], img.Data[src + 2], img.Data[src + 3]);
                }
            }
            else BoxDown(img.Data, img.Width, img.Height, _pixels, width, height);
            Format = TextureFormat.RGBA32;
            _mips = null;
            Version++;
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException or OverflowException or NotSupportedException or IOException)
        {
            Log.Error($"Texture2D::LoadImage - could not decode the image: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// The width and height a PNG or JPG claims in its header, read without decoding a pixel; null when the bytes
    /// (the start of a file is enough) do not begin with a header this can read.
    /// </summary>
    public static (int width, int height)? ReadImageSize(ReadOnlySpan<byte> start)
    {
        try
        {
            using var header = new MemoryStream(start.ToArray(), writable: false);
            return ImageInfo.FromStream(header) is { } i ? (i.Width, i.Height) : null;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException or OverflowException or NotSupportedException or IOException)
        {
            return null;
        }
    }

    public static Texture2D? FromImageBytes(byte[] data, string name = "Texture") => FromImageBytes(data, name, int.MaxValue, int.MaxValue);

    /// <summary>A decoded picture no larger than <paramref name="maxWidth"/> × <paramref name="maxHeight"/> (see <see cref="LoadImage(byte[], int, int)"/>), or null.</summary>
    public static Texture2D? FromImageBytes(byte[] data, string name, int maxWidth, int maxHeight)
    {
        var t = new Texture2D(1, 1) { Name = name };
        return t.LoadImage(data, maxWidth, maxHeight) ? t : null;
    }

    /// <summary>
    /// Top-down RGBA bytes of <paramref name="sw"/> × <paramref name="sh"/> averaged into bottom-up pixels of
    /// <paramref name="tw"/> × <paramref name="th"/> (smaller): each pixel the mean of the source pixels its box covers.
    /// </summary>
    private static void BoxDown(byte[] src, int sw, int sh, Color32[] dst, int tw, int th)
    {
        for (int ty = 0; ty < th; ty++)
        {
            // Target row ty (bottom-up) covers the image rows (top-down) of the flipped box.
            int y0 = (int)((long)(th - 1 - ty) * sh / th), y1 = Math.Max(y0 + 1, (int)((long)(th - ty) * sh / th));
            for (int tx = 0; tx < tw; tx++)
            {
                int x0 = (int)((long)tx * sw / tw), x1 = Math.Max(x0 + 1, (int)((long)(tx + 1) * sw / tw));
                int r = 0, g = 0, b = 0, a = 0;
                for (int y = y0; y < y1; y++)
                {
                    int i = (y * sw + x0) * 4;
                    for (int x = x0; x < x1; x++, i += 4) { r += src[i]; g += src[i + 1]; b += src[i + 2]; a += src[i + 3]; }
                }
                int n = (y1 - y0) * (x1 - x0), h = n / 2;
                dst[ty * tw + tx] = new Color32((byte)((r + h) / n), (byte)((g + h) / n), (byte)((b + h) / n), (byte)((a + h) / n));
            }
        }
    }

    /// <summary>Top-down RGBA bytes (image order).</summary>
    public byte[] ToTopDownRgba()
    {
        var bytes = new byte[Width * Height * 4];
        for (int y = 0; y < Height; y++)
        {
            int dst = (Height - 1 - y) * Width * 4;
            for (int x = 0; x < Width; x++, dst += 4)
            {
                var p = Read(y * Width + x);
                bytes[dst] = p.R; bytes[dst + 1] = p.G; bytes[dst + 2] = p.B; bytes[dst + 3] = p.A;
            }
        }
        return bytes;
    }

    public byte[] EncodeToPNG()
    {
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(ToTopDownRgba(), Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    public byte[] EncodeToJPG(int quality = 75)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WriteJpg(ToTopDownRgba(), Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms, Math.Clamp(quality, 1, 100));
        return ms.ToArray();
    }

    /// <summary>A new texture of half the size, each pixel the mean of a 2×2 box.</summary>
    public Texture2D HalfSize()
    {
        int w = Math.Max(1, Width / 2), h = Math.Max(1, Height / 2);
        var t = new Texture2D(w, h, IsAlphaOnly ? TextureFormat.Alpha8 : TextureFormat.RGBA32) { Name = Name + "_half" };
        t.SetPixels32(Downsample(Level0(), Width, Height, w, h));
        t.Apply();
        return t;
    }
}
