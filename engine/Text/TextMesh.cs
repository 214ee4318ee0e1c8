using System.Numerics;
using Wumblet.Engine.Rendering;
using Wumblet.Engine.UI;

namespace Wumblet.Engine.Text;

/// <summary>
/// Text placed in the world (not on a canvas): glyph quads in the object's local space, in world units, anchored at
/// the object's origin. The scene renderer finds enabled text meshes in <see cref="UISystem.ActiveTextMeshes"/> and
/// draws them with its camera: <see cref="EmitWorld"/> appends world-space quads (for a pass with the camera's
/// view-projection and depth), <see cref="BuildDrawList(DrawList, ICanvasCamera)"/> appends them projected to screen
/// pixels like a canvas.
/// </summary>
public sealed class TextMesh : Behaviour, ITweenColorTarget
{
    private string _text = "";
    private Font? _font;
    private float _fontSize = 1, _lineSpacing = 1, _width;
    private Color _color = Color.White;
    private TextAnchor _anchor = TextAnchor.MiddleCenter;
    private HorizontalAlignment _alignment = HorizontalAlignment.Center;
    private bool _richText = true;
    [NonSerialized] private readonly TextLayout _layout = new();
    [NonSerialized] private readonly TextQuads _quads = new();
    [NonSerialized] private readonly Vertex[] _scratch = new Vertex[4];
    [NonSerialized] private bool _dirty = true;
    [NonSerialized] private float _builtPpu = -1;

    public string Text { get => _text; set { value ??= ""; if (_text == value) return; _text = value; _dirty = true; } }
    public Font? Font { get => _font; set { _font = value; _dirty = true; } }
    /// <summary>Em size in world units.</summary>
    public float FontSize { get => _fontSize; set { _fontSize = MathF.Max(1e-4f, value); _dirty = true; } }
    public float LineSpacing { get => _lineSpacing; set { _lineSpacing = value; _dirty = true; } }
    /// <summary>Wrapping width in world units (0: no wrapping).</summary>
    public float Width { get => _width; set { _width = value; _dirty = true; } }
    public Color Color { get => _color; set { if (_color == value) return; _color = value; _builtPpu = -1; } }
    /// <summary>Which point of the text block sits at the object's origin.</summary>
    public TextAnchor Anchor { get => _anchor; set { _anchor = value; _dirty = true; } }
    public HorizontalAlignment Alignment { get => _alignment; set { _alignment = value; _dirty = true; } }
    public bool RichText { get => _richText; set { _richText = value; _dirty = true; } }
    public int SortingOrder { get; set; }
    public int SortingLayerId { get; set; }
    /// <summary>Screen pixels per world unit assumed when drawn in world space (chooses the atlas tier).</summary>
    public float PixelsPerUnitHint { get; set; } = 100;
    public Color OutlineColor { get; set; } = Color.Black;
    public float OutlineWidth { get; set; }
    public Color ShadowColor { get; set; } = new(0, 0, 0, 0.5f);
    public Vector2 ShadowOffset { get; set; }
    public object? Material { get; set; }

    public TextLayout TextInfo { get { EnsureLayout(); return _layout; } }

    /// <summary>The text block in local space.</summary>
    public Rect Bounds { get { EnsureLayout(); return _layout.TextBounds; } }

    protected override void OnEnable()
    {
        var ui = UISystem.Of(Runtime);
        if (!ui.TextMeshes.Contains(this)) ui.TextMeshes.Add(this);
    }

    protected override void OnDisable() => UISystem.Of(Runtime).TextMeshes.Remove(this);

    private TextStyle Style() => new()
    {
        Font = _font ?? Wumblet.Engine.Text.Font.Default, FontSize = _fontSize, LineSpacing = _lineSpacing, WordWrap = _width > 0, RichText = _richText,
        Horizontal = _alignment, Vertical = VerticalAlignment.Top,
    };

    private void EnsureLayout()
    {
        if (!_dirty) return;
        _dirty = false;
        var style = Style();
        _layout.SetText(_text, style);
        float w = _width > 0 ? _width : _layout.PreferredWidth;
        _layout.Arrange(new Rect(0, -1e6f, w, 1e6f), style);
        float h = _layout.PreferredHeight;
        float ax = (int)_anchor % 3 * 0.5f, ay = 1 - (int)_anchor / 3 * 0.5f;
        _layout.Arrange(new Rect(-w * ax, -h * ay, w, h), style);
        _builtPpu = -1;
    }

    private void EnsureQuads(float ppu)
    {
        EnsureLayout();
        if (_builtPpu > 0 && FontFace.TierFor(_fontSize * ppu) == FontFace.TierFor(_fontSize * _builtPpu)) return;
        var o = new TextDrawOptions
        {
            PixelsPerUnit = ppu, TextColor = _color, MaxVisibleCharacters = int.MaxValue,
            OutlineColor = OutlineColor, OutlineWidth = OutlineWidth, ShadowColor = ShadowColor, ShadowOffset = ShadowOffset,
        };
        _quads.Build(_layout, o, default, default, default);
        _builtPpu = ppu;
    }

    /// <summary>The drawn quads in local space (world units).</summary>
    public TextQuads Quads { get { EnsureQuads(_builtPpu > 0 ? _builtPpu : PixelsPerUnitHint); return _quads; } }

    /// <summary>Appends the quads in world space (z kept) for a renderer that applies its camera itself.</summary>
    public void EmitWorld(DrawList list)
    {
        if (!IsActiveAndEnabled) return;
        EnsureQuads(PixelsPerUnitHint);
        var m = Transform.LocalToWorldMatrix;
        Emit(list, m, null);
    }

    /// <summary>Appends the quads projected to screen pixels through <paramref name="camera"/> (z dropped).</summary>
    public void BuildDrawList(DrawList list, ICanvasCamera camera)
    {
        if (!IsActiveAndEnabled) return;
        var m = Transform.LocalToWorldMatrix;
        var o = camera.WorldToScreenPoint(Vector3.Transform(Vector3.Zero, m));
        var u = camera.WorldToScreenPoint(Vector3.Transform(Vec3.Up, m));
        float ppu = MathF.Max(1e-3f, Vector2.Distance(new Vector2(o.X, o.Y), new Vector2(u.X, u.Y)));
        EnsureQuads(ppu);
        Emit(list, m, camera);
    }

    private void Emit(DrawList list, in Matrix4x4 m, ICanvasCamera? camera)
    {
        var verts = _quads.Vertices;
        for (int q = 0; q < _quads.Count; q++)
        {
            for (int k = 0; k < 4; k++)
            {
                var v = verts[q * 4 + k];
                var p = Vector3.Transform(v.Position, m);
                if (camera is not null) { var s = camera.WorldToScreenPoint(p); p = new Vector3(s.X, s.Y, 0); }
                _scratch[k] = new Vertex(p, v.UV, v.Color);
            }
            list.AddQuad(_quads.TextureOf(q), _scratch[0].Position, _scratch[1].Position, _scratch[2].Position, _scratch[3].Position,
                _scratch[0].UV, _scratch[2].UV, _scratch[0].Color, BlendMode.Alpha, _quads.MaterialOf(q) ?? Material);
        }
    }
}
