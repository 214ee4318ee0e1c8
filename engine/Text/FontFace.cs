using System.Numerics;
using StbTrueTypeSharp;
using static StbTrueTypeSharp.StbTrueType;

namespace Wumblet.Engine.Text;

/// <summary>Horizontal metrics and outline box of one glyph, in em units (y up, baseline at 0).</summary>
public readonly record struct GlyphMetrics(int GlyphIndex, float Advance, float Left, float Bottom, float Right, float Top, bool IsEmpty);

/// <summary>A rasterised glyph in an atlas page: the quad box (em units, padding included) and its texture coordinates.</summary>
public readonly record struct AtlasGlyph(Texture2D? Texture, Vector2 UvMin, Vector2 UvMax, float Left, float Bottom, float Right, float Top)
{
    public bool HasImage => Texture is not null;
}

/// <summary>
/// One TrueType face: metrics, kerning and glyph atlases. Glyphs are rasterised into atlas pages per raster
/// size (the tier), so large text draws from a large raster and small text from a small one; pages are
/// Texture2D objects and look the same headless and in a window. Thread-safe (fonts are shared by every engine).
/// </summary>
public sealed class FontFace
{
    /// <summary>Raster sizes (pixels per em) of the atlases. A text uses the smallest tier at least its on-screen size.</summary>
    public static readonly int[] Tiers = { 16, 24, 32, 48, 64, 96, 128, 192, 256, 384 };

    /// <summary>Tiers whose atlas is filled with the whole base character set when first used.</summary>
    public const int PrefillMaxTier = 64;

    /// <summary>Padding in atlas pixels around each glyph image (keeps bilinear filtering clean).</summary>
    public const int Padding = 2;

    private readonly object _sync = new();
    private readonly stbtt_fontinfo? _info;
    private readonly float _emScale;
    private readonly Dictionary<int, int> _glyphIndex = new();
    private readonly Dictionary<int, GlyphMetrics> _metrics = new();
    private readonly Dictionary<long, float> _kerning = new();
    private readonly Dictionary<int, TierAtlas> _tiers = new();
    private byte[] _scratch = new byte[64 * 64];

    private FontFace(string name, string origin, stbtt_fontinfo? info)
    {
        Name = name;
        Origin = origin;
        _info = info;
        if (info is null)
        {
            Ascent = 0.8f; Descent = -0.2f; LineGap = 0f;
            return;
        }
        unsafe
        {
            _emScale = stbtt_ScaleForMappingEmToPixels(info, 1f);
            int a, d, g;
            stbtt_GetFontVMetrics(info, &a, &d, &g);
            Ascent = a * _emScale; Descent = d * _emScale; LineGap = g * _emScale;
        }
        IsBold = name.Contains("bold", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Loads a face from TTF/OTF bytes; null (with a logged error) when the bytes are not a font.</summary>
    public static FontFace? Load(string name, byte[] data, string origin)
    {
        try
        {
            CheckTableDirectory(data);
            var info = StbTrueType.CreateFont(data, 0);
            if (info is null) throw new InvalidDataException("not a TrueType or OpenType font");
            return new FontFace(name, origin, info);
        }
        catch (Exception e) when (e is InvalidDataException or IndexOutOfRangeException or NullReferenceException or ArgumentException or AccessViolationException)
        {
            Log.Error($"FontFace::Load - could not read the font '{name}' from {origin}: {e.Message}");
            return null;
        }
    }

    // The rasteriser trusts the file's table directory; a file whose directory points outside its bytes would be
    // read past its end. Only a TrueType or OpenType directory whose tables all lie inside the file is taken.
    private static void CheckTableDirectory(byte[] data)
    {
        if (data.Length < 12) throw new InvalidDataException("file too short");
        uint tag = ReadU32(data, 0);
        if (tag is not (0x00010000u or 0x74727565u /* true */ or 0x4F54544Fu /* OTTO */))
            throw new InvalidDataException("not a TrueType or OpenType font");
        int tables = (data[4] << 8) | data[5];
        if (tables == 0 || 12L + tables * 16L > data.Length) throw new InvalidDataException("the table directory runs past the end of the file");
        for (int i = 0; i < tables; i++)
        {
            long offset = ReadU32(data, 12 + i * 16 + 8), length = ReadU32(data, 12 + i * 16 + 12);
            if (offset + length > data.Length) throw new InvalidDataException("a font table lies outside the file");
        }
    }

    private static uint ReadU32(byte[] b, int at) => (uint)(b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3]);

    /// <summary>A face without outlines: fixed metrics, no images. Used when no font file exists at all.</summary>
    internal static FontFace Placeholder(string name) => new(name, "(none)", null);

    public string Name { get; }
    /// <summary>Where the face was read from (a file path or "memory").</summary>
    public string Origin { get; }
    public bool IsBold { get; internal set; }
    public bool IsPlaceholder => _info is null;
    /// <summary>Distance from the baseline to the top of the tallest glyphs, in em (positive).</summary>
    public float Ascent { get; }
    /// <summary>Distance from the baseline to the bottom of the lowest glyphs, in em (negative).</summary>
    public float Descent { get; }
    public float LineGap { get; }
    /// <summary>Baseline-to-baseline distance at line spacing 1, in em.</summary>
    public float LineHeight => Ascent - Descent + LineGap;

    public override string ToString() => Name;

    /// <summary>The smallest tier at least <paramref name="pixelsPerEm"/> (the largest tier above that).</summary>
    public static int TierFor(float pixelsPerEm)
    {
        foreach (var t in Tiers)
            if (t >= pixelsPerEm) return t;
        return Tiers[^1];
    }

    public bool HasGlyph(int codepoint)
    {
        if (_info is null) return false;
        lock (_sync) return GlyphIndexLocked(codepoint) != 0;
    }

    private int GlyphIndexLocked(int codepoint)
    {
        if (_glyphIndex.TryGetValue(codepoint, out var g)) return g;
        g = _info is null ? 0 : stbtt_FindGlyphIndex(_info, codepoint);
        _glyphIndex[codepoint] = g;
        return g;
    }

    /// <summary>Metrics of a codepoint (the missing-glyph box when the face lacks it).</summary>
    public GlyphMetrics GetMetrics(int codepoint)
    {
        lock (_sync) return MetricsLocked(codepoint);
    }

    private GlyphMetrics MetricsLocked(int codepoint)
    {
        if (_metrics.TryGetValue(codepoint, out var m)) return m;
        if (_info is null)
        {
            m = new GlyphMetrics(0, codepoint == ' ' ? 0.25f : 0.5f, 0, 0, 0, 0, true);
        }
        else
        {
            int g = GlyphIndexLocked(codepoint);
            unsafe
            {
                int adv, lsb, x0, y0, x1, y1;
                stbtt_GetGlyphHMetrics(_info, g, &adv, &lsb);
                bool has = stbtt_GetGlyphBox(_info, g, &x0, &y0, &x1, &y1) != 0 && stbtt_IsGlyphEmpty(_info, g) == 0;
                m = has
                    ? new GlyphMetrics(g, adv * _emScale, x0 * _emScale, y0 * _emScale, x1 * _emScale, y1 * _emScale, false)
                    : new GlyphMetrics(g, adv * _emScale, 0, 0, 0, 0, true);
            }
        }
        _metrics[codepoint] = m;
        return m;
    }

    /// <summary>Kerning between two codepoints in em (usually negative or 0).</summary>
    public float GetKerning(int left, int right)
    {
        if (_info is null) return 0;
        long key = ((long)left << 32) | (uint)right;
        lock (_sync)
        {
            if (_kerning.TryGetValue(key, out var k)) return k;
            int g1 = GlyphIndexLocked(left), g2 = GlyphIndexLocked(right);
            k = g1 == 0 || g2 == 0 ? 0 : stbtt_GetGlyphKernAdvance(_info, g1, g2) * _emScale;
            _kerning[key] = k;
            return k;
        }
    }

    /// <summary>Default flattening tolerance of <see cref="GetGlyphOutline"/>: a thousandth of an em.</summary>
    public const float DefaultOutlineTolerance = 0.001f;

    /// <summary>
    /// The glyph's contours in em units (y up, baseline 0): moves start contours, lines are kept, quadratic and cubic
    /// curves are flattened to within <paramref name="tolerance"/> em. An empty outline for a codepoint the face lacks
    /// or draws nothing for (a space), and for the placeholder face.
    /// </summary>
    public GlyphOutline GetGlyphOutline(int codepoint, float tolerance = DefaultOutlineTolerance)
    {
        if (!(tolerance > 0f)) throw new ArgumentOutOfRangeException(nameof(tolerance), "the tolerance must be above 0");
        var metrics = GetMetrics(codepoint);
        var contours = new List<Vector2[]>();
        if (_info is null) return new GlyphOutline(codepoint, metrics, tolerance, contours);
        lock (_sync)
        {
            int g = GlyphIndexLocked(codepoint);
            if (g == 0) return new GlyphOutline(codepoint, metrics, tolerance, contours);
            unsafe
            {
                stbtt_vertex* v = null;
                int n = stbtt_GetGlyphShape(_info, g, &v);
                try
                {
                    var current = new List<Vector2>();
                    Vector2 pen = default;
                    float tol = tolerance / _emScale; // in font units
                    void Close()
                    {
                        // A contour's last point often repeats its first.
                        if (current.Count > 1 && Vector2.DistanceSquared(current[0], current[^1]) < 1e-12f) current.RemoveAt(current.Count - 1);
                        if (current.Count >= 3) contours.Add(current.Select(p => p * _emScale).ToArray());
                        current.Clear();
                    }
                    for (int i = 0; i < n; i++)
                    {
                        var e = v[i];
                        var to = new Vector2(e.x, e.y);
                        switch (e.type)
                        {
                            case STBTT_vmove:
                                Close();
                                current.Add(to);
                                break;
                            case STBTT_vline:
                                current.Add(to);
                                break;
                            case STBTT_vcurve:
                                FlattenQuadratic(current, pen, new Vector2(e.cx, e.cy), to, tol);
                                break;
                            case STBTT_vcubic:
                                FlattenCubic(current, pen, new Vector2(e.cx, e.cy), new Vector2(e.cx1, e.cy1), to, tol);
                                break;
                        }
                        pen = to;
                    }
                    Close();
                }
                finally
                {
                    if (v is not null) stbtt_FreeShape(_info, v);
                }
            }
        }
        return new GlyphOutline(codepoint, metrics, tolerance, contours);
    }

    /// <summary>Appends the points after <paramref name="p0"/> of a quadratic curve, in as many equal steps as keep
    /// the chords within <paramref name="tol"/> of it (error ≤ |p0 − 2p1 + p2| / (4n²)).</summary>
    private static void FlattenQuadratic(List<Vector2> into, Vector2 p0, Vector2 p1, Vector2 p2, float tol)
    {
        float d = (p0 - 2 * p1 + p2).Length();
        int n = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(d / (4 * tol))), 1, 256);
        for (int i = 1; i <= n; i++)
        {
            float t = i / (float)n, u = 1 - t;
            into.Add(u * u * p0 + 2 * u * t * p1 + t * t * p2);
        }
    }

    /// <summary>As <see cref="FlattenQuadratic"/> for a cubic curve (error ≤ 3·max second difference / (4n²)).</summary>
    private static void FlattenCubic(List<Vector2> into, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float tol)
    {
        float d = MathF.Max((p0 - 2 * p1 + p2).Length(), (p1 - 2 * p2 + p3).Length());
        int n = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(3 * d / (4 * tol))), 1, 256);
        for (int i = 1; i <= n; i++)
        {
            float t = i / (float)n, u = 1 - t;
            into.Add(u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3);
        }
    }

    /// <summary>The atlas image of a codepoint at a tier, rasterised on first use.</summary>
    public AtlasGlyph GetAtlasGlyph(int codepoint, int tier)
    {
        if (_info is null) return default;
        lock (_sync)
        {
            var atlas = TierLocked(tier);
            if (atlas.Glyphs.TryGetValue(codepoint, out var ag)) return ag;
            ag = RasteriseLocked(atlas, codepoint);
            atlas.Glyphs[codepoint] = ag;
            return ag;
        }
    }

    /// <summary>Number of atlas pages (textures) made so far for a tier (0 when unused).</summary>
    public int PageCount(int tier)
    {
        lock (_sync) return _tiers.TryGetValue(tier, out var a) ? a.Pages.Count : 0;
    }

    /// <summary>The atlas pages of a tier (for inspection and tests).</summary>
    public IReadOnlyList<Texture2D> Pages(int tier)
    {
        lock (_sync) return _tiers.TryGetValue(tier, out var a) ? a.Pages.Select(p => p.Texture).ToArray() : Array.Empty<Texture2D>();
    }

    private TierAtlas TierLocked(int tier)
    {
        if (_tiers.TryGetValue(tier, out var a)) return a;
        // Pages are made as they fill. Tiers filled up front take a page that holds the base set; larger tiers hold a
        // screen's handful of letters (a title, a button), so their pages stay small: a 2048 page costs 16 MB here.
        a = new TierAtlas(tier, tier <= 48 ? 512 : tier <= PrefillMaxTier ? 1024 : tier <= 128 ? 512 : 1024);
        _tiers[tier] = a;
        if (tier <= PrefillMaxTier)
        {
            foreach (int cp in CharacterSets.Base)
                if (GlyphIndexLocked(cp) != 0 && !a.Glyphs.ContainsKey(cp)) a.Glyphs[cp] = RasteriseLocked(a, cp, apply: false);
            foreach (var p in a.Pages) p.Texture.Apply();
        }
        return a;
    }

    private AtlasGlyph RasteriseLocked(TierAtlas atlas, int codepoint, bool apply = true)
    {
        var info = _info!;
        int g = GlyphIndexLocked(codepoint);
        float scale = _emScale * atlas.Tier;
        int x0, y0, x1, y1;
        unsafe { stbtt_GetGlyphBitmapBox(info, g, scale, scale, &x0, &y0, &x1, &y1); }
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0) return default;
        int pw = w + 2 * Padding, ph = h + 2 * Padding;
        var page = atlas.Place(pw, ph, this, out int px, out int py);
        if (page is null)
        {
            Log.Error($"FontFace::GetAtlasGlyph - glyph U+{codepoint:X4} of {Name} is too large for a {atlas.Tier}px atlas page");
            return default;
        }
        if (_scratch.Length < w * h) _scratch = new byte[w * h];
        unsafe
        {
            fixed (byte* buf = _scratch) stbtt_MakeGlyphBitmap(info, buf, w, h, w, scale, scale, g);
        }
        var tex = page.Texture;
        var coverage = tex.AlphaPixels;
        int tw = tex.Width;
        // stb rows run top-down; texture rows run bottom-up.
        for (int j = 0; j < h; j++)
        {
            int dstRow = (py + Padding + (h - 1 - j)) * tw + px + Padding;
            _scratch.AsSpan(j * w, w).CopyTo(coverage.AsSpan(dstRow, w));
        }
        if (apply) tex.Apply();
        float inv = 1f / atlas.Tier;
        var uvMin = new Vector2(px / (float)tw, py / (float)tex.Height);
        var uvMax = new Vector2((px + pw) / (float)tw, (py + ph) / (float)tex.Height);
        return new AtlasGlyph(tex, uvMin, uvMax,
            (x0 - Padding) * inv, -(y1 + Padding) * inv, (x1 + Padding) * inv, -(y0 - Padding) * inv);
    }

    private sealed class TierAtlas(int tier, int pageSize)
    {
        public readonly int Tier = tier;
        public readonly int PageSize = pageSize;
        public readonly List<AtlasPage> Pages = new();
        public readonly Dictionary<int, AtlasGlyph> Glyphs = new();

        public AtlasPage? Place(int w, int h, FontFace face, out int x, out int y)
        {
            x = y = 0;
            if (w > PageSize || h > PageSize) return null;
            if (Pages.Count > 0 && Pages[^1].TryPlace(w, h, out x, out y)) return Pages[^1];
            var p = new AtlasPage(new Texture2D(PageSize, PageSize, TextureFormat.Alpha8) { Name = $"{face.Name} {Tier}px atlas {Pages.Count}", FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp });
            Pages.Add(p);
            return p.TryPlace(w, h, out x, out y) ? p : null;
        }
    }

    /// <summary>Shelf packing: glyphs fill rows from the bottom up.</summary>
    private sealed class AtlasPage(Texture2D texture)
    {
        public readonly Texture2D Texture = texture;
        private int _x, _y, _rowHeight;

        public bool TryPlace(int w, int h, out int x, out int y)
        {
            x = y = 0;
            if (_x + w > Texture.Width) { _y += _rowHeight; _x = 0; _rowHeight = 0; }
            if (_y + h > Texture.Height) return false;
            x = _x; y = _y;
            _x += w;
            _rowHeight = Math.Max(_rowHeight, h);
            return true;
        }
    }
}

/// <summary>Codepoint sets the atlases are filled with.</summary>
public static class CharacterSets
{
    /// <summary>ASCII, Latin-1, Latin Extended-A and common punctuation (… – — ‘ ’ “ ” • €).</summary>
    public static readonly int[] Base = BuildBase();

    private static int[] BuildBase()
    {
        var l = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) l.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) l.Add(c);
        for (int c = 0x100; c <= 0x17F; c++) l.Add(c);
        l.AddRange(new[] { 0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x20AC });
        return l.ToArray();
    }
}
