using System.Numerics;
using Wumblet.Engine.Rendering;

namespace Wumblet.Engine.Text;

/// <summary>How laid-out text turns into drawn quads.</summary>
public struct TextDrawOptions
{
    /// <summary>Screen pixels per layout unit (chooses the atlas tier).</summary>
    public float PixelsPerUnit;
    /// <summary>Colour of characters without a colour tag (tagged ones take its alpha).</summary>
    public Color TextColor;
    public int MaxVisibleCharacters;
    public Color OutlineColor;
    /// <summary>Outline thickness in em (0: none).</summary>
    public float OutlineWidth;
    public Color ShadowColor;
    /// <summary>Drop-shadow offset in em (zero: none).</summary>
    public Vector2 ShadowOffset;
}

/// <summary>
/// The drawn quads of a text in local space, in draw order: shadows, then outlines, then faces. Each quad has its
/// four vertices in the fixed order bottom-left, top-left, top-right, bottom-right, its atlas texture and the index
/// of its character. Rebuilt only when the layout, the visibility or the colours change.
/// </summary>
public sealed class TextQuads
{
    private Vertex[] _vertices = new Vertex[64];
    private Texture2D?[] _textures = new Texture2D?[16];
    private int[] _charIndex = new int[16];
    private object?[] _materials = new object?[16];
    private int _count;
    private Color32 _textColor;

    public int Count => _count;
    public ReadOnlySpan<Vertex> Vertices => _vertices.AsSpan(0, _count * 4);
    public Texture2D? TextureOf(int quad) => _textures[quad];
    public object? MaterialOf(int quad) => _materials[quad];
    public int CharacterOf(int quad) => _charIndex[quad];
    /// <summary>The largest atlas tier used by the last build (0 when nothing was drawn).</summary>
    public int Tier { get; private set; }

    public void Clear() { _count = 0; Tier = 0; }

    /// <summary>
    /// Builds the quads of <paramref name="layout"/>. <paramref name="colorOverride"/> and <paramref name="hidden"/> are
    /// per-character (shorter spans leave the rest as laid out).
    /// </summary>
    public void Build(TextLayout layout, in TextDrawOptions o, ReadOnlySpan<Color32> colorOverride, ReadOnlySpan<bool> hasOverride, ReadOnlySpan<bool> hidden)
    {
        _textColor = o.TextColor.ToColor32();
        _count = 0;
        Tier = 0;
        var chars = layout.Characters;
        int maxVisible = o.MaxVisibleCharacters < 0 ? 0 : o.MaxVisibleCharacters;
        bool anyMaterialUnderlay = false;
        for (int i = 0; i < chars.Length; i++)
            if (chars[i].Material is not null && TextMaterial.Get(chars[i].Material) is { } m && (m.OutlineWidth > 0 || m.ShadowOffset != Vector2.Zero)) { anyMaterialUnderlay = true; break; }

        bool shadow = o.ShadowOffset != Vector2.Zero && o.ShadowColor.A > 0;
        bool outline = o.OutlineWidth > 0 && o.OutlineColor.A > 0;
        if (shadow || anyMaterialUnderlay) EmitPass(layout, o, 0, colorOverride, hasOverride, hidden, maxVisible);
        if (outline || anyMaterialUnderlay) EmitPass(layout, o, 1, colorOverride, hasOverride, hidden, maxVisible);
        EmitPass(layout, o, 2, colorOverride, hasOverride, hidden, maxVisible);
    }

    private static readonly Vector2[] Ring8 = Ring(8), Ring16 = Ring(16), Ring24 = Ring(24);

    private static Vector2[] Ring(int n) =>
        Enumerable.Range(0, n).Select(i => new Vector2(MathF.Cos(i * MathF.Tau / n), MathF.Sin(i * MathF.Tau / n))).ToArray();

    /// <summary>Stroke thickness (em) below which a thick outline also needs an inner ring of copies.</summary>
    private const float ThinStroke = 0.06f;

    private void EmitPass(TextLayout layout, in TextDrawOptions o, int pass, ReadOnlySpan<Color32> colorOverride, ReadOnlySpan<bool> hasOverride, ReadOnlySpan<bool> hidden, int maxVisible)
    {
        var chars = layout.Characters;
        float ppu = o.PixelsPerUnit > 0 ? o.PixelsPerUnit : 1;
        for (int i = 0; i < chars.Length; i++)
        {
            ref readonly var c = ref chars[i];
            if (!c.IsVisible || i >= maxVisible || (i < hidden.Length && hidden[i])) continue;
            var mat = c.Material is null ? null : TextMaterial.Get(c.Material);
            Color32 color = i < hasOverride.Length && hasOverride[i] && i < colorOverride.Length ? colorOverride[i] : TextLayout.ResolveColor(c, _textColor);
            float s = c.Size;
            Vector2 shadowOffset = mat is not null && mat.ShadowOffset != Vector2.Zero ? mat.ShadowOffset : o.ShadowOffset;
            Color shadowColor = mat is not null && mat.ShadowOffset != Vector2.Zero ? mat.ShadowColor : o.ShadowColor;
            float outlineWidth = mat is not null && mat.OutlineWidth > 0 ? mat.OutlineWidth : o.OutlineWidth;
            Color outlineColor = mat is not null && mat.OutlineWidth > 0 ? mat.OutlineColor : o.OutlineColor;
            float alpha = color.A / 255f;
            int tier = FontFace.TierFor(s * ppu);
            var g = c.Face.GetAtlasGlyph(c.Codepoint, tier);
            if (!g.HasImage) continue;
            if (tier > Tier) Tier = tier;
            object? backend = mat?.BackendMaterial;
            switch (pass)
            {
                case 0:
                    if (shadowOffset == Vector2.Zero || shadowColor.A <= 0) break;
                    AddGlyph(c, g, shadowOffset * s, Scale(shadowColor, alpha), i, backend);
                    break;
                case 1:
                    if (outlineWidth <= 0 || outlineColor.A <= 0) break;
                {
                    // The outline is the glyph repeated around a circle; more copies as it gets wider on screen.
                    var oc = Scale(outlineColor, alpha);
                    float r = outlineWidth * s, rPixels = r * ppu;
                    var ring = rPixels <= 3 ? Ring8 : rPixels <= 10 ? Ring16 : Ring24;
                    foreach (var d in ring) AddGlyph(c, g, d * r, oc, i, backend);
                    if (outlineWidth > ThinStroke) foreach (var d in Ring8) AddGlyph(c, g, d * (r * 0.5f), oc, i, backend);
                    break;
                }
                default:
                    if (mat is not null && mat.FaceColor != Color.White) color = ((Color)color * mat.FaceColor).ToColor32();
                    AddGlyph(c, g, Vector2.Zero, color, i, backend);
                    break;
            }
        }
    }

    private static Color32 Scale(Color c, float alpha) => new Color(c.R, c.G, c.B, c.A * alpha).ToColor32();

    private void AddGlyph(in TextCharacter c, in AtlasGlyph g, Vector2 offset, Color32 color, int charIndex, object? material)
    {
        float s = c.Size;
        var o = c.Origin + offset;
        float x0 = o.X + g.Left * s, x1 = o.X + g.Right * s;
        float y0 = o.Y + g.Bottom * s, y1 = o.Y + g.Top * s;
        float sb = 0, st = 0;
        if (c.Italic) { sb = TextLayout.ItalicShear * (y0 - c.Origin.Y); st = TextLayout.ItalicShear * (y1 - c.Origin.Y); }
        AddQuad(x0, y0, x1, y1, sb, st, g, color, charIndex, material);
        if (c.FauxBold)
        {
            float d = TextLayout.FauxBoldAdvance * s;
            AddQuad(x0 + d, y0, x1 + d, y1, sb, st, g, color, charIndex, material);
        }
    }

    private void AddQuad(float x0, float y0, float x1, float y1, float shearBottom, float shearTop, in AtlasGlyph g, Color32 color, int charIndex, object? material)
    {
        if (_count == _textures.Length)
        {
            int n = _textures.Length * 2;
            Array.Resize(ref _textures, n);
            Array.Resize(ref _charIndex, n);
            Array.Resize(ref _materials, n);
            Array.Resize(ref _vertices, n * 4);
        }
        int v = _count * 4;
        _vertices[v] = new Vertex(new Vector3(x0 + shearBottom, y0, 0), g.UvMin, color);
        _vertices[v + 1] = new Vertex(new Vector3(x0 + shearTop, y1, 0), new Vector2(g.UvMin.X, g.UvMax.Y), color);
        _vertices[v + 2] = new Vertex(new Vector3(x1 + shearTop, y1, 0), g.UvMax, color);
        _vertices[v + 3] = new Vertex(new Vector3(x1 + shearBottom, y0, 0), new Vector2(g.UvMax.X, g.UvMin.Y), color);
        _textures[_count] = g.Texture;
        _charIndex[_count] = charIndex;
        _materials[_count] = material;
        _count++;
    }
}
