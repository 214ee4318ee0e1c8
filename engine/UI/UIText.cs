using System.Numerics;
using Wumblet.Engine.Rendering;
using Wumblet.Engine.Text;

namespace Wumblet.Engine.UI;

/// <summary>
/// Text on a canvas: font, size, colour, line spacing, wrapping in its rectangle, nine-way alignment (plus centring
/// on the glyph outlines), rich-text tags, an outline and a drop shadow, per-character visibility and colour, hit
/// tests and the glyph quads (four vertices per character, bottom-left, top-left, top-right, bottom-right).
/// Sizes are canvas units; glyphs come from the atlas tier that matches the size on screen.
/// </summary>
public sealed class UIText : Graphic, ILayoutElement
{
    private string _text = "";
    private Font? _font;
    private float _fontSize = 32, _lineSpacing = 1, _characterSpacing;
    private bool _wordWrap = true, _richText = true, _bold, _italic;
    private HorizontalAlignment _horizontal;
    private VerticalAlignment _vertical;
    private TextOverflow _overflow;
    private string? _textMaterial;
    private int _maxVisible = int.MaxValue;
    private Color _outlineColor = Color.Black, _shadowColor = new(0, 0, 0, 0.5f);
    private float _outlineWidth;
    private Vector2 _shadowOffset;
    private bool _autoSize;
    private float _fontSizeMin = 10, _fontSizeMax = 72;
    private int _caretIndex = -1;
    private Color _caretColor = new(0.2f, 0.2f, 0.2f);
    private float _caretWidth = 2;

    [NonSerialized] private readonly TextLayout _layout = new();
    [NonSerialized] private readonly TextQuads _quads = new();
    [NonSerialized] private readonly Vertex[] _caretQuad = new Vertex[4];
    [NonSerialized] private Color32[] _overrideColors = Array.Empty<Color32>();
    [NonSerialized] private bool[] _hasOverride = Array.Empty<bool>();
    [NonSerialized] private bool[] _hidden = Array.Empty<bool>();
    [NonSerialized] private Vector3[] _meshVertices = Array.Empty<Vector3>();
    [NonSerialized] private bool _layoutDirty = true, _quadsDirty = true;
    [NonSerialized] private Rect _layoutRect;
    [NonSerialized] private int _quadsVersion = -1, _verticesVersion = -1;
    [NonSerialized] private float _builtPixelsPerUnit = -1;
    [NonSerialized] private float _usedFontSize;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value) return;
            _text = value;
            ResetCharacterState();
            TextChanged();
        }
    }

    /// <summary>The font (null: the default font).</summary>
    public Font? Font { get => _font; set { if (ReferenceEquals(_font, value)) return; _font = value; TextChanged(); } }
    public Font EffectiveFont => _font ?? Wumblet.Engine.Text.Font.Default;
    public float FontSize { get => _fontSize; set { if (_fontSize == value) return; _fontSize = MathF.Max(0.01f, value); TextChanged(); } }
    /// <summary>The size used by the last layout (differs from <see cref="FontSize"/> with auto sizing).</summary>
    public float FontSizeUsed { get { EnsureLayout(); return _usedFontSize; } }
    public float LineSpacing { get => _lineSpacing; set { if (_lineSpacing == value) return; _lineSpacing = value; TextChanged(); } }
    /// <summary>Extra space between characters in em.</summary>
    public float CharacterSpacing { get => _characterSpacing; set { if (_characterSpacing == value) return; _characterSpacing = value; TextChanged(); } }
    public bool WordWrap { get => _wordWrap; set { if (_wordWrap == value) return; _wordWrap = value; TextChanged(); } }
    public bool RichText { get => _richText; set { if (_richText == value) return; _richText = value; ResetCharacterState(); TextChanged(); } }
    public bool Bold { get => _bold; set { if (_bold == value) return; _bold = value; TextChanged(); } }
    public bool Italic { get => _italic; set { if (_italic == value) return; _italic = value; TextChanged(); } }
    public HorizontalAlignment HorizontalAlignment { get => _horizontal; set { if (_horizontal == value) return; _horizontal = value; TextChanged(); } }
    public VerticalAlignment VerticalAlignment { get => _vertical; set { if (_vertical == value) return; _vertical = value; TextChanged(); } }
    public TextAnchor Alignment
    {
        get => TextAnchorExtensions.Combine(_horizontal, _vertical);
        set { HorizontalAlignment = value.Horizontal(); VerticalAlignment = value.Vertical(); }
    }
    public TextOverflow Overflow { get => _overflow; set { if (_overflow == value) return; _overflow = value; TextChanged(); } }
    /// <summary>Name of the text material (a registered <see cref="TextMaterial"/>: face tint, outline, shadow).</summary>
    public string? TextMaterial { get => _textMaterial; set { if (_textMaterial == value) return; _textMaterial = value; TextChanged(); } }
    /// <summary>Characters from this index on are not drawn (typewriter reveal).</summary>
    public int MaxVisibleCharacters { get => _maxVisible; set { if (_maxVisible == value) return; _maxVisible = value; _quadsDirty = true; } }
    public Color OutlineColor { get => _outlineColor; set { if (_outlineColor == value) return; _outlineColor = value; _quadsDirty = true; } }
    /// <summary>Outline thickness in em (0: none).</summary>
    public float OutlineWidth { get => _outlineWidth; set { if (_outlineWidth == value) return; _outlineWidth = value; _quadsDirty = true; } }
    public Color ShadowColor { get => _shadowColor; set { if (_shadowColor == value) return; _shadowColor = value; _quadsDirty = true; } }
    /// <summary>Drop-shadow offset in em, y up (zero: none).</summary>
    public Vector2 ShadowOffset { get => _shadowOffset; set { if (_shadowOffset == value) return; _shadowOffset = value; _quadsDirty = true; } }
    /// <summary>Shrinks (or grows) the size between <see cref="FontSizeMin"/> and <see cref="FontSizeMax"/> so the text fits its rectangle.</summary>
    public bool EnableAutoSizing { get => _autoSize; set { if (_autoSize == value) return; _autoSize = value; TextChanged(); } }
    public float FontSizeMin { get => _fontSizeMin; set { _fontSizeMin = value; TextChanged(); } }
    public float FontSizeMax { get => _fontSizeMax; set { _fontSizeMax = value; TextChanged(); } }
    /// <summary>Draws a caret before this character index (-1: none). Used by input fields.</summary>
    public int CaretIndex { get => _caretIndex; set => _caretIndex = value; }
    public Color CaretColor { get => _caretColor; set => _caretColor = value; }
    public float CaretWidth { get => _caretWidth; set => _caretWidth = value; }
    /// <summary>False hides the caret for a moment (blinking).</summary>
    public bool CaretVisible { get; set; } = true;

    public override Color Color
    {
        get => base.Color;
        set { if (base.Color == value) return; base.Color = value; _quadsDirty = true; }
    }

    private void TextChanged()
    {
        _layoutDirty = true;
        _quadsDirty = true;
        SetAllDirty();
    }

    private void ResetCharacterState()
    {
        if (_hasOverride.Length > 0) Array.Clear(_hasOverride);
        if (_hidden.Length > 0) Array.Clear(_hidden);
    }

    protected override void OnRectTransformDimensionsChange()
    {
        base.OnRectTransformDimensionsChange();
        _layoutDirty = true;
        _quadsDirty = true;
    }

    private TextStyle Style(float size) => new()
    {
        Font = EffectiveFont, FontSize = size, LineSpacing = _lineSpacing, CharacterSpacing = _characterSpacing, WordWrap = _wordWrap,
        RichText = _richText, Bold = _bold, Italic = _italic, Horizontal = _horizontal, Vertical = _vertical, Overflow = _overflow,
        Material = _textMaterial,
    };

    /// <summary>The laid-out characters and lines (brought up to date first).</summary>
    public TextLayout TextInfo { get { EnsureLayout(); return _layout; } }
    public string ParsedText { get { EnsureLayout(); return _layout.ParsedText; } }
    public int CharacterCount { get { EnsureLayout(); return _layout.CharacterCount; } }
    public int LineCount { get { EnsureLayout(); return _layout.LineCount; } }
    public TextCharacter GetCharacter(int index) { EnsureLayout(); return _layout.Characters[index]; }

    /// <summary>Lays the text out again now (it is otherwise laid out when read or drawn).</summary>
    public void ForceMeshUpdate()
    {
        _layoutDirty = true;
        EnsureLayout();
        _quadsDirty = true;
    }

    private void EnsureLayout()
    {
        var rect = RectTransform.Rect;
        if (!_layoutDirty && rect == _layoutRect) return;
        _layoutDirty = false;
        _layoutRect = rect;
        float size = _fontSize;
        if (_autoSize) size = FitSize(rect);
        _usedFontSize = size;
        var style = Style(size);
        _layout.SetText(_text, style);
        _layout.Arrange(rect, style);
        int n = _layout.CharacterCount;
        if (_hasOverride.Length < n)
        {
            Array.Resize(ref _hasOverride, n);
            Array.Resize(ref _overrideColors, n);
            Array.Resize(ref _hidden, n);
        }
        _quadsDirty = true;
    }

    private float FitSize(Rect rect)
    {
        float lo = MathF.Min(_fontSizeMin, _fontSizeMax), hi = MathF.Max(_fontSizeMin, _fontSizeMax);
        if (Fits(hi, rect)) return hi;
        for (int i = 0; i < 12 && hi - lo > 0.25f; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (Fits(mid, rect)) lo = mid; else hi = mid;
        }
        return MathF.Floor(lo * 4) / 4;
    }

    private bool Fits(float size, Rect rect)
    {
        var style = Style(size);
        _layout.SetText(_text, style);
        _layout.Arrange(rect, style);
        if (_layout.PreferredHeight > rect.Height + 0.01f) return false;
        for (int l = 0; l < _layout.LineCount; l++)
            if (_layout.Lines[l].Width > rect.Width + 0.01f) return false;
        return true;
    }

    /// <summary>
    /// The glyph boxes in local space, four vertices per character in the order bottom-left, top-left, top-right,
    /// bottom-right (vertex 4·i is character i's bottom-left; white space has a zero-width box at its pen position).
    /// </summary>
    public ReadOnlySpan<Vector3> MeshVertices
    {
        get
        {
            EnsureLayout();
            int n = _layout.CharacterCount;
            if (_verticesVersion != _layout.Version || _meshVertices.Length < n * 4)
            {
                if (_meshVertices.Length < n * 4) _meshVertices = new Vector3[n * 4];
                var chars = _layout.Characters;
                for (int i = 0; i < n; i++)
                {
                    ref readonly var c = ref chars[i];
                    bool box = !c.IsWhiteSpace && !c.Metrics.IsEmpty;
                    var o = new Vector3(c.Origin, 0);
                    _meshVertices[i * 4] = box ? new Vector3(c.BottomLeft, 0) : o;
                    _meshVertices[i * 4 + 1] = box ? new Vector3(c.TopLeft, 0) : o;
                    _meshVertices[i * 4 + 2] = box ? new Vector3(c.TopRight, 0) : o;
                    _meshVertices[i * 4 + 3] = box ? new Vector3(c.BottomRight, 0) : o;
                }
                _verticesVersion = _layout.Version;
            }
            return _meshVertices.AsSpan(0, n * 4);
        }
    }

    /// <summary>Colours one character (until the text changes); used for word highlighting.</summary>
    public void SetCharacterColor(int index, Color32 color)
    {
        EnsureLayout();
        if ((uint)index >= (uint)_layout.CharacterCount) return;
        _overrideColors[index] = color;
        _hasOverride[index] = true;
        _quadsDirty = true;
    }

    public void ClearCharacterColor(int index)
    {
        EnsureLayout();
        if ((uint)index >= (uint)_layout.CharacterCount || !_hasOverride[index]) return;
        _hasOverride[index] = false;
        _quadsDirty = true;
    }

    public void ClearCharacterColors() { Array.Clear(_hasOverride); _quadsDirty = true; }

    /// <summary>Shows or hides one character (until the text changes).</summary>
    public void SetCharacterVisible(int index, bool visible)
    {
        EnsureLayout();
        if ((uint)index >= (uint)_layout.CharacterCount || _hidden[index] == !visible) return;
        _hidden[index] = !visible;
        _quadsDirty = true;
    }

    public bool IsCharacterShown(int index)
    {
        EnsureLayout();
        if ((uint)index >= (uint)_layout.CharacterCount) return false;
        return _layout.Characters[index].IsVisible && index < _maxVisible && !_hidden[index];
    }

    /// <summary>Index of the character under a local point (-1: none).</summary>
    public int FindCharacterAtLocalPoint(Vector2 localPoint, bool visibleOnly = true)
    {
        EnsureLayout();
        return _layout.FindCharacter(localPoint, visibleOnly, _maxVisible, _hidden);
    }

    /// <summary>Index of the character under a screen point seen through <paramref name="camera"/> (null: overlay), or -1.</summary>
    public int FindCharacterAt(Vector2 screenPoint, ICanvasCamera? camera = null, bool visibleOnly = true)
    {
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, screenPoint, camera, out var local)) return -1;
        return FindCharacterAtLocalPoint(local, visibleOnly);
    }

    /// <summary>The caret index nearest to a local point (for placing a caret with a tap).</summary>
    public int CaretIndexAtLocalPoint(Vector2 localPoint) { EnsureLayout(); return _layout.CaretIndexAt(localPoint); }

    /// <summary>Width of the text on one line per explicit line break (no wrapping).</summary>
    public float PreferredWidth { get { EnsureLayout(); return _layout.PreferredWidth; } }
    /// <summary>Height of the text wrapped at the rectangle's width.</summary>
    public float PreferredHeight { get { EnsureLayout(); return _layout.PreferredHeight; } }

    /// <summary>Preferred size of some text with this component's settings, wrapped at <paramref name="width"/> (infinite: no wrap).</summary>
    public Vector2 GetPreferredValues(string text, float width = float.PositiveInfinity)
    {
        var scratch = new TextLayout();
        var style = Style(_fontSize);
        scratch.SetText(text, style);
        float w = scratch.PreferredWidth;
        float h = scratch.MeasureHeight(float.IsFinite(width) ? width : float.PositiveInfinity, style);
        return new Vector2(w, h);
    }

    public override void SetNativeSize()
    {
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        float w = PreferredWidth;
        rt.SizeDelta = new Vector2(w, rt.SizeDelta.Y);
        rt.SizeDelta = new Vector2(w, PreferredHeight);
    }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float MinWidth => 0;
    float ILayoutElement.PreferredWidth => PreferredWidth;
    public float FlexibleWidth => -1;
    public float MinHeight => 0;
    float ILayoutElement.PreferredHeight => PreferredHeight;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    protected override void OnPopulateMesh(UIMesh mesh) { }

    internal override void Draw(CanvasDrawBuilder builder, float alpha)
    {
        EnsureLayout();
        var m = Transform.LocalToWorldMatrix;
        float ppu = builder.PixelsPerUnit(m);
        if (_quadsDirty || _quadsVersion != _layout.Version || NeedsOtherTier(ppu)) BuildQuads(ppu);
        var verts = _quads.Vertices;
        int n = _quads.Count;
        int start = 0;
        var tint = TintColor;
        while (start < n)
        {
            var tex = _quads.TextureOf(start);
            var mat = _quads.MaterialOf(start) ?? Material;
            int end = start + 1;
            while (end < n && ReferenceEquals(_quads.TextureOf(end), tex) && ReferenceEquals(_quads.MaterialOf(end) ?? Material, mat)) end++;
            builder.AddQuads(tex, verts.Slice(start * 4, (end - start) * 4), m, tint, alpha, mat);
            start = end;
        }
        if (_caretIndex >= 0 && CaretVisible) DrawCaret(builder, m, alpha);
    }

    private bool NeedsOtherTier(float ppu)
    {
        if (_builtPixelsPerUnit <= 0) return true;
        int want = FontFace.TierFor(_usedFontSize * ppu);
        int have = FontFace.TierFor(_usedFontSize * _builtPixelsPerUnit);
        // Sharper glyphs as soon as they are needed; smaller ones only when much smaller (no flicker while pulsing).
        return want > have || want * 2 < have;
    }

    private void BuildQuads(float ppu)
    {
        var o = new TextDrawOptions
        {
            PixelsPerUnit = ppu, TextColor = Color, MaxVisibleCharacters = _maxVisible,
            OutlineColor = _outlineColor, OutlineWidth = _outlineWidth, ShadowColor = _shadowColor, ShadowOffset = _shadowOffset,
        };
        _quads.Build(_layout, o, _overrideColors, _hasOverride, _hidden);
        _quadsDirty = false;
        _quadsVersion = _layout.Version;
        _builtPixelsPerUnit = ppu;
    }

    private void DrawCaret(CanvasDrawBuilder builder, in Matrix4x4 m, float alpha)
    {
        var (x, line) = _layout.CaretPosition(_caretIndex);
        float top, bottom;
        if (_layout.LineCount > 0)
        {
            var ln = _layout.Lines[Math.Clamp(line, 0, _layout.LineCount - 1)];
            top = ln.Baseline + ln.Ascender; bottom = ln.Baseline + ln.Descender;
        }
        else
        {
            var face = EffectiveFont.Regular;
            var r = RectTransform.Rect;
            top = r.YMax; bottom = r.YMax - face.LineHeight * _usedFontSize;
        }
        float w = _caretWidth * 0.5f;
        Color32 c = _caretColor;
        _caretQuad[0] = new Vertex(new Vector3(x - w, bottom, 0), Vector2.Zero, c);
        _caretQuad[1] = new Vertex(new Vector3(x - w, top, 0), new Vector2(0, 1), c);
        _caretQuad[2] = new Vertex(new Vector3(x + w, top, 0), Vector2.One, c);
        _caretQuad[3] = new Vertex(new Vector3(x + w, bottom, 0), new Vector2(1, 0), c);
        builder.AddQuads(null, _caretQuad, m, TintColor, alpha, null);
    }

    /// <summary>The quads drawn, in local space (for inspection): shadows, outlines, then faces.</summary>
    public TextQuads DrawnQuads
    {
        get
        {
            EnsureLayout();
            if (_quadsDirty || _quadsVersion != _layout.Version) BuildQuads(_builtPixelsPerUnit > 0 ? _builtPixelsPerUnit : 1);
            return _quads;
        }
    }
}
