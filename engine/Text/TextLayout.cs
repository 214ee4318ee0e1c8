using System.Numerics;

namespace Wumblet.Engine.Text;

public enum HorizontalAlignment { Left, Center, Right }

/// <summary>Vertical placement of the text block; <see cref="Geometry"/> centres the glyph outlines themselves.</summary>
public enum VerticalAlignment { Top, Middle, Bottom, Geometry }

/// <summary>Nine-way anchor, numbered like the layout anchors: upper-left 0 … lower-right 8.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>What happens to lines below the rectangle: drawn anyway, or hidden.</summary>
public enum TextOverflow { Overflow, Truncate }

public static class TextAnchorExtensions
{
    public static HorizontalAlignment Horizontal(this TextAnchor a) => (HorizontalAlignment)((int)a % 3);
    public static VerticalAlignment Vertical(this TextAnchor a) => (VerticalAlignment)((int)a / 3);
    public static TextAnchor Combine(HorizontalAlignment h, VerticalAlignment v) =>
        (TextAnchor)((v == VerticalAlignment.Geometry ? 1 : (int)v) * 3 + (int)h);
}

/// <summary>The settings a text is laid out with.</summary>
public struct TextStyle
{
    public Font Font;
    /// <summary>Em size in layout units (canvas units for UI text, world units for text meshes).</summary>
    public float FontSize;
    /// <summary>Multiplier of the font's line height.</summary>
    public float LineSpacing;
    /// <summary>Extra space between characters, in em.</summary>
    public float CharacterSpacing;
    public bool WordWrap;
    public bool RichText;
    public bool Bold;
    public bool Italic;
    public HorizontalAlignment Horizontal;
    public VerticalAlignment Vertical;
    public TextOverflow Overflow;
    /// <summary>Name of the text material (outline, shadow, face tint), or null.</summary>
    public string? Material;

    public static TextStyle Default(Font? font = null, float size = 32) => new()
    {
        Font = font ?? Font.Default, FontSize = size, LineSpacing = 1, WordWrap = true, RichText = true,
    };
}

/// <summary>One laid-out character. Positions are in the text's local space (y up).</summary>
public struct TextCharacter
{
    public int Codepoint;
    /// <summary>Index of the character in the source text (tags included) and its length there (2 for a surrogate pair).</summary>
    public int SourceIndex;
    public int SourceLength;
    public int Line;
    /// <summary>True when the character has an image (not white space, not a line break, not truncated).</summary>
    public bool IsVisible;
    public bool IsWhiteSpace;
    /// <summary>No installed font has the codepoint; it draws as the missing-glyph box.</summary>
    public bool IsMissing;
    public FontFace Face;
    public float Size;
    public bool FauxBold;
    public bool Italic;
    /// <summary>The colour of the enclosing &lt;color&gt; tag (when <see cref="HasTagColor"/>).</summary>
    public Color32 TagColor;
    public bool HasTagColor;
    /// <summary>Alpha of the enclosing &lt;alpha&gt; tag (255 when none).</summary>
    public byte TagAlpha;
    public string? Material;
    /// <summary>Pen position on the baseline where the character starts.</summary>
    public Vector2 Origin;
    public float Advance;
    /// <summary>Top and bottom of the character's line cell (line ascender and descender).</summary>
    public float CellTop, CellBottom;
    /// <summary>The glyph's outline box (tier independent), the quad's corners in the fixed order.</summary>
    public Vector2 BottomLeft, TopLeft, TopRight, BottomRight;
    internal GlyphMetrics Metrics;
    internal float Kerning;

    /// <summary>The cell a tap selects: from the pen position over the advance, the line's full height.</summary>
    public Rect Cell => Rect.MinMax(Origin.X, CellBottom, Origin.X + MathF.Max(Advance, 0.0001f), CellTop);
}

public struct TextLine
{
    public int FirstCharacter;
    public int CharacterCount;
    /// <summary>Width without trailing white space.</summary>
    public float Width;
    public float Ascender, Descender, Height;
    /// <summary>Baseline y and the x of the line's start in local space.</summary>
    public float Baseline, X;
}

/// <summary>
/// Lays text out: rich-text parsing, kerning, word wrapping, alignment, preferred sizes, per-character cells and
/// glyph boxes, and hit tests. Buffers are kept between layouts, so re-laying out the same text allocates nothing.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Extra advance of faux bold, in em.</summary>
    public const float FauxBoldAdvance = 0.04f;
    /// <summary>Horizontal shear of faux italic at the em height.</summary>
    public const float ItalicShear = 0.2f;

    private TextCharacter[] _chars = new TextCharacter[32];
    private TextLine[] _lines = new TextLine[4];
    private int _count, _lineCount;
    private readonly System.Text.StringBuilder _parsed = new();
    private string _parsedText = "";
    private readonly List<Color32> _colorStack = new();
    private readonly List<float> _sizeStack = new();
    private readonly List<(Font font, bool pushedMaterial)> _fontStack = new();
    private readonly List<string?> _materialStack = new();
    private readonly List<byte> _alphaStack = new();
    private float _unwrappedWidth;
    private string? _lastText;
    private TextStyle _lastStyle;
    private bool _parsedValid;

    public int CharacterCount => _count;
    public int LineCount => _lineCount;
    public ReadOnlySpan<TextCharacter> Characters => _chars.AsSpan(0, _count);
    public ReadOnlySpan<TextLine> Lines => _lines.AsSpan(0, _lineCount);
    public ref TextCharacter this[int i] => ref _chars[i];
    /// <summary>The drawn text: the source without its tags.</summary>
    public string ParsedText => _parsedText;
    /// <summary>Width of the widest line when nothing wraps.</summary>
    public float PreferredWidth => _unwrappedWidth;
    /// <summary>Height of the laid-out lines (from the first ascender to the last descender).</summary>
    public float PreferredHeight { get; private set; }
    /// <summary>Union of the visible glyph boxes, in local space (zero size when nothing is visible).</summary>
    public Rect GlyphBounds { get; private set; }
    /// <summary>Union of the line cells, in local space.</summary>
    public Rect TextBounds { get; private set; }
    /// <summary>Bumped on every layout; meshes built from an older layout are stale.</summary>
    public int Version { get; private set; }

    /// <summary>Parses and measures <paramref name="text"/> (skipped when text and style did not change).</summary>
    public void SetText(string? text, in TextStyle style)
    {
        text ??= "";
        if (_parsedValid && ReferenceEquals(text, _lastText) && SameStyle(style, _lastStyle)) return;
        if (_parsedValid && text == _lastText && SameStyle(style, _lastStyle)) { _lastText = text; return; }
        _lastText = text;
        _lastStyle = style;
        Parse(text, style);
        _parsedValid = true;
        _arranged = false;
    }

    private static bool SameStyle(in TextStyle a, in TextStyle b) =>
        ReferenceEquals(a.Font, b.Font) && a.FontSize == b.FontSize && a.CharacterSpacing == b.CharacterSpacing
        && a.RichText == b.RichText && a.Bold == b.Bold && a.Italic == b.Italic && a.Material == b.Material;

    /// <summary>Lays the parsed text out in <paramref name="rect"/> (wrapping, alignment and overflow from the style).</summary>
    public void Arrange(Rect rect, in TextStyle style)
    {
        _arranged = true;
        _lastRect = rect;
        _lastArrangeStyle = style;
        Version++;
        BreakLines(style.WordWrap ? rect.Width : float.PositiveInfinity, style);
        Place(rect, style);
    }

    /// <summary>Height the text would take when wrapped at <paramref name="width"/> (the current layout is kept).</summary>
    public float MeasureHeight(float width, in TextStyle style)
    {
        BreakLines(style.WordWrap ? width : float.PositiveInfinity, style);
        float h = ComputeHeight(style);
        if (_arranged)
        {
            var st = _lastArrangeStyle;
            BreakLines(st.WordWrap ? _lastRect.Width : float.PositiveInfinity, st);
            Place(_lastRect, st);
        }
        return h;
    }

    private bool _arranged;
    private Rect _lastRect;
    private TextStyle _lastArrangeStyle;

    private void Parse(string text, in TextStyle style)
    {
        _count = 0;
        _parsed.Clear();
        _colorStack.Clear(); _sizeStack.Clear(); _fontStack.Clear(); _materialStack.Clear(); _alphaStack.Clear();
        int bold = style.Bold ? 1 : 0, italic = style.Italic ? 1 : 0;
        Font font = style.Font ?? Font.Default;
        float size = style.FontSize;
        string? material = style.Material;
        byte alpha = 255;
        float spacing = style.CharacterSpacing;
        int prevCp = -1;
        FontFace? prevFace = null;
        float prevSize = 0;

        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch == '<' && style.RichText && RichText.TryReadTag(text, i, out var tag))
            {
                switch (tag.Kind)
                {
                    case RichText.TagKind.Color: _colorStack.Add(tag.Color); break;
                    case RichText.TagKind.ColorEnd: if (_colorStack.Count > 0) _colorStack.RemoveAt(_colorStack.Count - 1); break;
                    case RichText.TagKind.Bold: bold++; break;
                    case RichText.TagKind.BoldEnd: if (bold > 0) bold--; break;
                    case RichText.TagKind.Italic: italic++; break;
                    case RichText.TagKind.ItalicEnd: if (italic > 0) italic--; break;
                    case RichText.TagKind.Size: _sizeStack.Add(size); size = tag.SizeIsPercent ? size * tag.Size / 100f : tag.Size; break;
                    case RichText.TagKind.SizeEnd: if (_sizeStack.Count > 0) { size = _sizeStack[^1]; _sizeStack.RemoveAt(_sizeStack.Count - 1); } break;
                    case RichText.TagKind.Font:
                    {
                        var f = FontLibrary.Get(tag.Name);
                        if (f is null) FontLibrary.ReportMissingFont(tag.Name!, font);
                        bool pushedMat = tag.Material is not null;
                        if (pushedMat) { _materialStack.Add(material); material = tag.Material; }
                        _fontStack.Add((font, pushedMat));
                        font = f ?? font;
                        break;
                    }
                    case RichText.TagKind.FontEnd:
                        if (_fontStack.Count > 0)
                        {
                            var (f, pushedMat) = _fontStack[^1];
                            _fontStack.RemoveAt(_fontStack.Count - 1);
                            font = f;
                            if (pushedMat && _materialStack.Count > 0) { material = _materialStack[^1]; _materialStack.RemoveAt(_materialStack.Count - 1); }
                        }
                        break;
                    case RichText.TagKind.Material: _materialStack.Add(material); material = tag.Material; break;
                    case RichText.TagKind.MaterialEnd: if (_materialStack.Count > 0) { material = _materialStack[^1]; _materialStack.RemoveAt(_materialStack.Count - 1); } break;
                    case RichText.TagKind.Alpha: _alphaStack.Add(alpha); alpha = tag.Color.A; break;
                    case RichText.TagKind.AlphaEnd: if (_alphaStack.Count > 0) { alpha = _alphaStack[^1]; _alphaStack.RemoveAt(_alphaStack.Count - 1); } break;
                    case RichText.TagKind.LineBreak:
                        AddChar('\n', i, tag.Length);
                        break;
                }
                i += tag.Length - 1;
                continue;
            }
            int cp = ch, len = 1;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { cp = char.ConvertToUtf32(ch, text[i + 1]); len = 2; }
            if (cp == '\r') { if (len == 1 && i + 1 < text.Length && text[i + 1] == '\n') continue; cp = '\n'; }
            AddChar(cp, i, len);
            i += len - 1;
        }
        _parsedText = _parsed.ToString();

        // Unwrapped width: the widest explicit line.
        float w = 0, lineW = 0;
        for (int k = 0; k < _count; k++)
        {
            ref var c = ref _chars[k];
            if (c.Codepoint == '\n') { w = MathF.Max(w, lineW); lineW = 0; continue; }
            lineW += c.Kerning + c.Advance;
        }
        _unwrappedWidth = MathF.Max(w, lineW);

        void AddChar(int cp, int src, int len)
        {
            if (_count == _chars.Length) Array.Resize(ref _chars, _chars.Length * 2);
            ref var c = ref _chars[_count++];
            bool isBold = bold > 0;
            var preferred = font.Face(isBold);
            var face = font.Resolve(preferred, cp, out bool missing);
            var m = Font.IsLayoutOnly(cp) ? default : face.GetMetrics(cp);
            bool faux = isBold && !face.IsBold;
            c = default;
            c.Codepoint = cp; c.SourceIndex = src; c.SourceLength = len;
            c.Face = face; c.Size = size; c.FauxBold = faux; c.Italic = italic > 0;
            c.IsMissing = missing;
            c.Material = material;
            c.HasTagColor = _colorStack.Count > 0;
            c.TagColor = c.HasTagColor ? _colorStack[^1] : Color32.White;
            c.TagAlpha = alpha;
            c.IsWhiteSpace = cp is ' ' or '\t' or '\n' or 0xA0 or 0x200B or 0x3000;
            c.Metrics = m;
            float adv = cp == '\t' ? face.GetMetrics(' ').Advance * 4 * size : m.Advance * size;
            if (cp != '\n' && cp != 0x200B) adv += spacing * size + (faux ? FauxBoldAdvance * size : 0);
            c.Advance = cp == '\n' ? 0 : adv;
            if (prevFace is not null && ReferenceEquals(prevFace, face) && prevSize == size && prevCp >= 0 && cp != '\n')
                c.Kerning = face.GetKerning(prevCp, cp) * size;
            prevCp = cp == '\n' ? -1 : cp; prevFace = face; prevSize = size;
            if (len == 2) _parsed.Append(char.ConvertFromUtf32(cp)); else _parsed.Append((char)cp);
        }
    }

    private void BreakLines(float width, in TextStyle style)
    {
        _lineCount = 0;
        int start = 0;
        float pen = 0;
        int lastBreak = -1; // index of the last white space on the line (break after it)
        int i = 0;
        while (i < _count)
        {
            ref var c = ref _chars[i];
            if (c.Codepoint == '\n')
            {
                AddLine(start, i + 1);
                start = i + 1; pen = 0; lastBreak = -1; i++;
                continue;
            }
            float kern = i > start ? c.Kerning : 0;
            float right = pen + kern + c.Advance;
            if (!c.IsWhiteSpace && i > start && right > width + 0.01f)
            {
                if (lastBreak >= start)
                {
                    AddLine(start, lastBreak + 1);
                    start = lastBreak + 1;
                }
                else
                {
                    AddLine(start, i);
                    start = i;
                }
                pen = 0; lastBreak = -1; i = start;
                continue;
            }
            pen = right;
            if (c.IsWhiteSpace && c.Codepoint != 0xA0) lastBreak = i;
            i++;
        }
        if (start < _count || _lineCount == 0 || (_count > 0 && _chars[_count - 1].Codepoint == '\n')) AddLine(start, _count);

        // Line metrics.
        var baseFace = (style.Font ?? Font.Default).Face(style.Bold);
        for (int l = 0; l < _lineCount; l++)
        {
            ref var line = ref _lines[l];
            float asc = 0, desc = 0, h = 0, w = 0, x = 0;
            bool any = false;
            for (int k = line.FirstCharacter; k < line.FirstCharacter + line.CharacterCount; k++)
            {
                ref var c = ref _chars[k];
                c.Line = l;
                if (c.Codepoint == '\n') continue;
                asc = MathF.Max(asc, c.Face.Ascent * c.Size);
                desc = MathF.Min(desc, c.Face.Descent * c.Size);
                h = MathF.Max(h, c.Face.LineHeight * c.Size);
                any = true;
                x += (k > line.FirstCharacter ? c.Kerning : 0) + c.Advance;
                if (!c.IsWhiteSpace) w = x;
            }
            if (!any)
            {
                float s = line.CharacterCount > 0 ? _chars[line.FirstCharacter].Size : style.FontSize;
                asc = baseFace.Ascent * s; desc = baseFace.Descent * s; h = baseFace.LineHeight * s;
            }
            line.Ascender = asc; line.Descender = desc; line.Height = h; line.Width = w;
        }
    }

    private void AddLine(int first, int end)
    {
        if (_lineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[_lineCount++] = new TextLine { FirstCharacter = first, CharacterCount = end - first };
    }

    private float ComputeHeight(in TextStyle style)
    {
        if (_lineCount == 0) return 0;
        float baseline = -_lines[0].Ascender;
        for (int l = 1; l < _lineCount; l++) baseline -= _lines[l].Height * style.LineSpacing;
        return -(baseline + _lines[_lineCount - 1].Descender);
    }

    private void Place(Rect rect, in TextStyle style)
    {
        float height = ComputeHeight(style);
        PreferredHeight = height;
        // Baselines relative to the top of the block.
        float baseline = 0;
        for (int l = 0; l < _lineCount; l++)
        {
            baseline = l == 0 ? -_lines[0].Ascender : baseline - _lines[l].Height * style.LineSpacing;
            _lines[l].Baseline = baseline;
        }
        float top = style.Vertical switch
        {
            VerticalAlignment.Middle => rect.Center.Y + height * 0.5f,
            VerticalAlignment.Bottom => rect.YMin + height,
            _ => rect.YMax,
        };
        if (style.Vertical == VerticalAlignment.Geometry)
        {
            // Centre the union of the glyph outlines (relative to a top at 0) on the rectangle's middle.
            float gTop = float.NegativeInfinity, gBottom = float.PositiveInfinity;
            for (int l = 0; l < _lineCount; l++)
            {
                ref var line = ref _lines[l];
                for (int k = line.FirstCharacter; k < line.FirstCharacter + line.CharacterCount; k++)
                {
                    ref var c = ref _chars[k];
                    if (c.IsWhiteSpace || c.Metrics.IsEmpty) continue;
                    gTop = MathF.Max(gTop, line.Baseline + c.Metrics.Top * c.Size);
                    gBottom = MathF.Min(gBottom, line.Baseline + c.Metrics.Bottom * c.Size);
                }
            }
            top = float.IsFinite(gTop) ? rect.Center.Y - (gTop + gBottom) * 0.5f : rect.Center.Y + height * 0.5f;
        }

        float gx0 = float.PositiveInfinity, gy0 = float.PositiveInfinity, gx1 = float.NegativeInfinity, gy1 = float.NegativeInfinity;
        float tx0 = float.PositiveInfinity, tx1 = float.NegativeInfinity;
        for (int l = 0; l < _lineCount; l++)
        {
            ref var line = ref _lines[l];
            line.Baseline += top;
            line.X = style.Horizontal switch
            {
                HorizontalAlignment.Center => rect.XMin + (rect.Width - line.Width) * 0.5f,
                HorizontalAlignment.Right => rect.XMax - line.Width,
                _ => rect.XMin,
            };
            bool truncated = style.Overflow == TextOverflow.Truncate && l > 0 && line.Baseline + line.Descender < rect.YMin - 0.5f;
            float cellTop = line.Baseline + line.Ascender, cellBottom = line.Baseline + line.Descender;
            tx0 = MathF.Min(tx0, line.X); tx1 = MathF.Max(tx1, line.X + line.Width);
            float pen = line.X;
            for (int k = line.FirstCharacter; k < line.FirstCharacter + line.CharacterCount; k++)
            {
                ref var c = ref _chars[k];
                if (k > line.FirstCharacter) pen += c.Kerning;
                c.Origin = new Vector2(pen, line.Baseline);
                c.CellTop = cellTop; c.CellBottom = cellBottom;
                var m = c.Metrics;
                float s = c.Size;
                float x0 = pen + m.Left * s, x1 = pen + m.Right * s + (c.FauxBold ? FauxBoldAdvance * s : 0);
                float y0 = line.Baseline + m.Bottom * s, y1 = line.Baseline + m.Top * s;
                float shearTop = c.Italic ? ItalicShear * (y1 - line.Baseline) : 0, shearBottom = c.Italic ? ItalicShear * (y0 - line.Baseline) : 0;
                c.BottomLeft = new Vector2(x0 + shearBottom, y0);
                c.TopLeft = new Vector2(x0 + shearTop, y1);
                c.TopRight = new Vector2(x1 + shearTop, y1);
                c.BottomRight = new Vector2(x1 + shearBottom, y0);
                c.IsVisible = !c.IsWhiteSpace && !m.IsEmpty && !truncated && !Font.IsLayoutOnly(c.Codepoint);
                if (c.IsVisible)
                {
                    gx0 = MathF.Min(gx0, MathF.Min(c.BottomLeft.X, c.TopLeft.X)); gx1 = MathF.Max(gx1, MathF.Max(c.TopRight.X, c.BottomRight.X));
                    gy0 = MathF.Min(gy0, y0); gy1 = MathF.Max(gy1, y1);
                }
                pen += c.Advance;
            }
        }
        GlyphBounds = float.IsFinite(gx0) ? Rect.MinMax(gx0, gy0, gx1, gy1) : new Rect(rect.Center.X, rect.Center.Y, 0, 0);
        TextBounds = _lineCount > 0 && float.IsFinite(tx0)
            ? Rect.MinMax(tx0, _lines[_lineCount - 1].Baseline + _lines[_lineCount - 1].Descender, tx1, _lines[0].Baseline + _lines[0].Ascender)
            : new Rect(rect.XMin, rect.YMax, 0, 0);
    }

    /// <summary>The drawn colour of a character: its tag colour (alpha times the text's alpha) or the text colour.</summary>
    public static Color32 ResolveColor(in TextCharacter c, Color32 textColor)
    {
        var col = c.HasTagColor ? c.TagColor : textColor;
        int a = c.HasTagColor ? col.A * textColor.A / 255 : col.A;
        if (c.TagAlpha != 255) a = a * c.TagAlpha / 255;
        return new Color32(col.R, col.G, col.B, (byte)a);
    }

    /// <summary>
    /// Index of the character whose cell contains <paramref name="localPoint"/>, or -1. With
    /// <paramref name="visibleOnly"/>, white space and hidden characters are skipped.
    /// </summary>
    public int FindCharacter(Vector2 localPoint, bool visibleOnly, int maxVisible = int.MaxValue, ReadOnlySpan<bool> hidden = default)
    {
        for (int i = 0; i < _count; i++)
        {
            ref var c = ref _chars[i];
            if (c.Codepoint == '\n') continue;
            if (visibleOnly && (!c.IsVisible || i >= maxVisible || (i < hidden.Length && hidden[i]))) continue;
            if (c.Cell.ContainsInclusive(localPoint)) return i;
        }
        return -1;
    }

    /// <summary>The caret index (0 … count) nearest to a local point: the line under it, then the closest boundary.</summary>
    public int CaretIndexAt(Vector2 localPoint)
    {
        if (_lineCount == 0 || _count == 0) return 0;
        int line = _lineCount - 1;
        for (int l = 0; l < _lineCount; l++)
            if (localPoint.Y >= _lines[l].Baseline + _lines[l].Descender) { line = l; break; }
        ref var ln = ref _lines[line];
        int end = ln.FirstCharacter + ln.CharacterCount;
        if (end > ln.FirstCharacter && _chars[end - 1].Codepoint == '\n') end--;
        for (int k = ln.FirstCharacter; k < end; k++)
        {
            ref var c = ref _chars[k];
            if (localPoint.X < c.Origin.X + c.Advance * 0.5f) return k;
        }
        return end;
    }

    /// <summary>Position of the caret before character <paramref name="index"/> (after the last at count): x, baseline, line.</summary>
    public (float x, int line) CaretPosition(int index)
    {
        if (_count == 0) return (_lineCount > 0 ? _lines[0].X : 0, 0);
        index = Math.Clamp(index, 0, _count);
        if (index < _count) return (_chars[index].Origin.X, _chars[index].Line);
        ref var last = ref _chars[_count - 1];
        if (last.Codepoint == '\n' && _lineCount > last.Line + 1) return (_lines[last.Line + 1].X, last.Line + 1);
        return (last.Origin.X + last.Advance, last.Line);
    }
}
