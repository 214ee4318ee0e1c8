using System.Numerics;

namespace Wumblet.Engine.UI;

/// <summary>
/// A horizontal pager: the children of <see cref="Content"/> are its pages, each as large as the view, side by side
/// <see cref="Spacing"/> apart. A drag moves them with the finger (rubber-banding past the first and last page); on
/// release the view snaps to a page: the next or previous one after a swipe of more than <see cref="SwipeFraction"/>
/// of a page or a flick faster than <see cref="FlickSpeed"/>, else the nearest. <see cref="GoToScreen"/> moves to a
/// page (eased, on unscaled time, or at once), <see cref="StartingScreen"/> is the page shown first, and
/// <see cref="Pagination"/> shows a dot per page. Pages added with <see cref="AddChild"/> or as plain children of the
/// content are laid out on the next frame (or at once with <see cref="Refresh"/>).
/// </summary>
public class PagedScrollView : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private RectTransform? _content;
    private PageDots? _pagination;
    [NonSerialized] private readonly UIEvent<int> _onPageChanged = new();
    [NonSerialized] private readonly UIEvent<int> _onPageSettled = new();
    [NonSerialized] private int _page = -1;
    [NonSerialized] private bool _dragging, _animating, _started;
    [NonSerialized] private Vector2 _pointerStart;
    [NonSerialized] private float _contentStart, _animFrom, _animTo, _animTime;
    [NonSerialized] private readonly List<(double time, float x)> _samples = new();
    private const double VelocityWindow = 0.1;
    [NonSerialized] private int _laidOutCount = -1;
    [NonSerialized] private Vector2 _laidOutSize;

    /// <summary>Parent of the pages, a child of the view that slides inside it (made when the view is created
    /// without one).</summary>
    public RectTransform Content
    {
        get
        {
            if (!_content.Exists())
            {
                var go = new GameObject("Content");
                go.Transform.SetParent(Transform, false);
                _content = go.AddComponent<RectTransform>();
                _laidOutCount = -1;
            }
            return _content;
        }
        set { _content = value; _laidOutCount = -1; }
    }
    /// <summary>The dots that show the current page (optional).</summary>
    public PageDots? Pagination { get => _pagination.OrNull(); set { _pagination = value; SetupPagination(); } }
    /// <summary>Canvas units between two pages.</summary>
    public float Spacing { get; set; }
    /// <summary>The page shown when the view starts (clamped to the pages there are).</summary>
    public int StartingScreen { get; set; }
    /// <summary>Part of a page's width a release must have travelled to turn the page.</summary>
    public float SwipeFraction { get; set; } = 0.2f;
    /// <summary>Speed (canvas units per second) above which a release turns the page whatever the distance.</summary>
    public float FlickSpeed { get; set; } = 600f;
    /// <summary>Seconds a snap takes (ease-out), on unscaled time.</summary>
    public float SnapDuration { get; set; } = 0.3f;

    /// <summary>Raised with the new page as soon as the view heads for another page (drag release, dot, code).</summary>
    public UIEvent<int> OnPageChanged => _onPageChanged;
    /// <summary>Raised with the page once the view has come to rest on it.</summary>
    public UIEvent<int> OnPageSettled => _onPageSettled;

    public int PageCount => Content.Transform.ChildCount;
    /// <summary>The page the view shows or is heading for (0 when there are no pages).</summary>
    public int CurrentPage => Math.Clamp(_page < 0 ? StartingScreen : _page, 0, Math.Max(0, PageCount - 1));
    public bool IsDragging => _dragging;
    public bool IsMoving => _dragging || _animating;

    /// <summary>Adds a page at the end: parents it under the content and lays it out.</summary>
    public void AddChild(GameObject page)
    {
        page.Transform.SetParent(Content.Transform, false);
        if (page.GetComponent<RectTransform>() is null) page.AddComponent<RectTransform>();
        Refresh();
        SetupPagination();
    }

    /// <summary>Removes and returns the page at <paramref name="index"/> (not destroyed; null when out of range).</summary>
    public GameObject? RemoveChild(int index)
    {
        if (index < 0 || index >= PageCount) return null;
        var page = Content.Transform.GetChild(index).GameObject;
        page.Transform.SetParent(null, false);
        if (_page >= PageCount) _page = Math.Max(0, PageCount - 1);
        Refresh();
        SetupPagination();
        return page;
    }

    /// <summary>Destroys every page.</summary>
    public void RemoveAllChildren()
    {
        var t = Content.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var page = t.GetChild(i).GameObject;
            page.Transform.SetParent(null, false);
            Destroy(page);
        }
        _page = 0;
        Refresh();
        SetupPagination();
    }

    /// <summary>Builds the page dots again for the current pages.</summary>
    public void SetupPagination() => Pagination?.Build(this);

    /// <summary>Moves to page <paramref name="index"/> (clamped): eased, or at once when not <paramref name="animate"/>.</summary>
    public void GoToScreen(int index, bool animate = true)
    {
        if (!_started && !animate) StartingScreen = index;
        int count = PageCount;
        int target = count == 0 ? 0 : Math.Clamp(index, 0, count - 1);
        _dragging = false;
        SetPage(target);
        Layout(force: false);
        float to = PageX(target);
        if (!animate || SnapDuration <= 0f)
        {
            _animating = false;
            SetContentX(to);
            _onPageSettled.Invoke(target);
            return;
        }
        _animFrom = ContentX;
        _animTo = to;
        _animTime = 0f;
        _animating = _animFrom != _animTo;
        if (!_animating) _onPageSettled.Invoke(target);
    }

    public void NextScreen() => GoToScreen(CurrentPage + 1);
    public void PreviousScreen() => GoToScreen(CurrentPage - 1);

    /// <summary>Lays the pages out at once (after adding or resizing pages by hand).</summary>
    public void Refresh()
    {
        Layout(force: true);
        if (!_dragging && !_animating) SetContentX(PageX(CurrentPage));
    }

    protected override void Awake() => _ = Content;

    protected override void Start()
    {
        _started = true;
        _page = Math.Clamp(StartingScreen, 0, Math.Max(0, PageCount - 1));
        Layout(force: true);
        SetContentX(PageX(_page));
        SetupPagination();
    }

    protected override void OnDisable()
    {
        if (_dragging || _animating)
        {
            _dragging = _animating = false;
            SetContentX(PageX(CurrentPage));
        }
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button == InputButton.Left) _samples.Clear();
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left || !IsActive() || PageCount == 0) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, eventData.Position, eventData.PressEventCamera, out _pointerStart)) return;
        Layout(force: false);
        _animating = false;
        _dragging = true;
        _contentStart = ContentX;
        _samples.Clear();
        Sample();
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.Button != InputButton.Left) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, eventData.Position, eventData.PressEventCamera, out var local)) return;
        float x = _contentStart + (local.X - _pointerStart.X);
        // Past the first or last page the pages follow the finger at half speed.
        float min = PageX(PageCount - 1), max = PageX(0);
        if (x > max) x = max + (x - max) * 0.5f;
        else if (x < min) x = min + (x - min) * 0.5f;
        SetContentX(x);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.Button != InputButton.Left) return;
        _dragging = false;
        float stride = Stride;
        int page = CurrentPage;
        float travelled = ContentX - PageX(page); // > 0: pulled right, towards the previous page
        float velocity = ReleaseVelocity();
        int target;
        if (stride <= 0f) target = page;
        else if (travelled < -SwipeFraction * PageWidth || velocity < -FlickSpeed) target = page + 1;
        else if (travelled > SwipeFraction * PageWidth || velocity > FlickSpeed) target = page - 1;
        else target = Math.Clamp((int)MathF.Round(-ContentX / stride), 0, Math.Max(0, PageCount - 1));
        // A swipe turns one page at most; a flick against the drag snaps back.
        if (travelled < 0f && target < page || travelled > 0f && target > page) target = page;
        GoToScreen(target);
    }

    protected override void LateUpdate()
    {
        float dt = Runtime.Time.UnscaledDeltaTime;
        if (!_dragging && !_animating)
        {
            // Pages added or a view resized: lay out again and stay on the page.
            if (Layout(force: false)) SetContentX(PageX(CurrentPage));
            return;
        }
        if (_dragging)
        {
            Sample();
            return;
        }
        _animTime += dt;
        float p = SnapDuration <= 0f ? 1f : Math.Clamp(_animTime / SnapDuration, 0f, 1f);
        float eased = 1f - (1f - p) * (1f - p) * (1f - p);
        SetContentX(_animFrom + (_animTo - _animFrom) * eased);
        if (p >= 1f)
        {
            _animating = false;
            _onPageSettled.Invoke(CurrentPage);
        }
    }

    /// <summary>Speed of the pages over the last tenth of a second of the drag (canvas units per second).</summary>
    private float ReleaseVelocity()
    {
        double now = Runtime.Time.UnscaledTimeAsDouble;
        foreach (var (time, x) in _samples)
        {
            if (now - time > VelocityWindow + 1e-6) continue;
            return now - time > 1e-6 ? (float)((ContentX - x) / (now - time)) : 0f;
        }
        return 0f;
    }

    private void Sample()
    {
        double now = Runtime.Time.UnscaledTimeAsDouble;
        _samples.Add((now, ContentX));
        int old = 0;
        while (old < _samples.Count - 1 && now - _samples[old + 1].time > VelocityWindow) old++;
        if (old > 0) _samples.RemoveRange(0, old);
    }

    private void SetPage(int page)
    {
        if (page == _page) { Pagination?.Show(page); return; }
        _page = page;
        Pagination?.Show(page);
        _onPageChanged.Invoke(page);
    }

    private Vector2 ViewSize => RectTransform.Rect.Size;
    private float PageWidth => ViewSize.X;
    private float Stride => PageWidth + Spacing;

    /// <summary>Where the content sits to show page <paramref name="i"/>.</summary>
    private float PageX(int i) => -Math.Max(0, i) * Stride;

    private float ContentX => Content.AnchoredPosition.X;

    private void SetContentX(float x)
    {
        var c = Content;
        var p = c.AnchoredPosition;
        if (p.X != x) c.AnchoredPosition = new Vector2(x, p.Y);
    }

    /// <summary>Sizes the content to the view and places each page; true when something was laid out.</summary>
    private bool Layout(bool force)
    {
        var parent = Content;
        int count = parent.Transform.ChildCount;
        var size = ViewSize;
        if (!force && count == _laidOutCount && size == _laidOutSize) return false;
        _laidOutCount = count;
        _laidOutSize = size;
        // The content's left edge is the view's left edge when showing page 0.
        var c = Content;
        c.AnchorMin = new Vector2(0, 0);
        c.AnchorMax = new Vector2(0, 1);
        c.Pivot = new Vector2(0, 0.5f);
        c.SizeDelta = new Vector2(count * size.X + Math.Max(0, count - 1) * Spacing, 0);
        for (int i = 0; i < count; i++)
        {
            var go = parent.Transform.GetChild(i).GameObject;
            var rt = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
            rt.AnchorMin = new Vector2(0, 0);
            rt.AnchorMax = new Vector2(0, 1);
            rt.Pivot = new Vector2(0, 0.5f);
            rt.SizeDelta = new Vector2(size.X, 0);
            rt.AnchoredPosition = new Vector2(i * (size.X + Spacing), 0);
        }
        return true;
    }
}
