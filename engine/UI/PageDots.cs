using System.Numerics;

namespace Wumblet.Engine.UI;

/// <summary>
/// The page dots of a <see cref="PagedScrollView"/>: one round dot per page in a centred row, the current one larger
/// and in <see cref="ActiveColor"/> (the dots ease to their new look). A tapped dot turns the pager to its page.
/// Built by the pager (<see cref="PagedScrollView.SetupPagination"/>) whenever its pages change.
/// </summary>
public class PageDots : UIBehaviour
{
    private Sprite? _sprite;
    [NonSerialized] private readonly List<Image> _dots = new();
    [NonSerialized] private int _current;

    public float DotSize { get; set; } = 18f;
    /// <summary>Size of the current page's dot against the others.</summary>
    public float ActiveScale { get; set; } = 1.5f;
    public float Spacing { get; set; } = 14f;
    public Color ActiveColor { get; set; } = new(1f, 1f, 1f, 1f);
    public Color InactiveColor { get; set; } = new(1f, 1f, 1f, 0.45f);
    /// <summary>Sprite of a dot (a smooth disc when none is given).</summary>
    public Sprite? DotSprite { get => _sprite; set => _sprite = value; }

    public int DotCount => _dots.Count;
    public int Current => _current;
    public Image GetDot(int index) => _dots[index];

    /// <summary>Makes one dot per page of <paramref name="pager"/> (the old ones are destroyed).</summary>
    public void Build(PagedScrollView pager)
    {
        foreach (var d in _dots) if (d.Exists()) { d.Transform.SetParent(null, false); Destroy(d.GameObject); }
        _dots.Clear();
        int count = pager.PageCount;
        _sprite ??= UiSprites.Disc(64, "PageDot");
        float width = count * DotSize + Math.Max(0, count - 1) * Spacing;
        for (int i = 0; i < count; i++)
        {
            var dot = UIFactory.CreateImage(Transform, $"Dot{i}", new Vector2(DotSize, DotSize), InactiveColor, _sprite);
            dot.RectTransform.AnchoredPosition = new Vector2(-width / 2f + DotSize / 2f + i * (DotSize + Spacing), 0);
            var tap = dot.GameObject.AddComponent<PageDotTap>();
            tap.Pager = pager;
            tap.Index = i;
            _dots.Add(dot);
        }
        _current = pager.CurrentPage;
        Apply(1f);
    }

    /// <summary>Marks <paramref name="page"/> as the current one.</summary>
    public void Show(int page) => _current = page;

    protected override void LateUpdate() => Apply(MathF.Min(1f, Runtime.Time.UnscaledDeltaTime * 12f));

    private void Apply(float t)
    {
        for (int i = 0; i < _dots.Count; i++)
        {
            var dot = _dots[i];
            if (!dot.Exists()) continue;
            bool on = i == _current;
            var color = on ? ActiveColor : InactiveColor;
            float scale = on ? ActiveScale : 1f;
            dot.Color = t >= 1f ? color : Color.Lerp(dot.Color, color, t);
            var s = dot.Transform.LocalScale.X;
            float next = t >= 1f ? scale : Mathx.Lerp(s, scale, t);
            if (MathF.Abs(next - scale) < 0.001f) next = scale;
            if (next != s) dot.Transform.LocalScale = new Vector3(next, next, 1f);
        }
    }
}

/// <summary>A dot of <see cref="PageDots"/>: a tap turns its pager to the dot's page.</summary>
internal sealed class PageDotTap : UIBehaviour, IPointerClickHandler
{
    public PagedScrollView? Pager;
    public int Index;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Pager.Exists()) Pager.GoToScreen(Index);
    }
}
