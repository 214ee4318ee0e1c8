/*
 * Moves a content rectangle behind a view by writing its anchored position, driven by drags, the
 * wheel, spring and inertia motion, or a normalised value. The drag and wheel handlers place the
 * content at once, while LateUpdate does the per-frame part: it springs back or coasts, measures
 * drag speed and raises OnValueChanged. They share _viewBounds and _contentBounds, both in the
 * view's local space. UpdateBounds must refresh these after a layout or position change, because
 * CalculateOffset only reads the stored values. Drag, wheel and per-frame motion go through
 * SetContentAnchoredPosition, which holds disabled axes still.
 */
using System.Numerics;

namespace Wumblet.Engine.UI;

/// <summary>
/// Scrolls a content rectangle inside a viewport by dragging (and the mouse wheel): horizontal and/or vertical, with
/// inertia (velocity decays by <see cref="DecelerationRate"/> per second) and one of three movement types — Elastic
/// (springs back over <see cref="Elasticity"/> seconds, rubber-banding while dragged past the edge), Clamped (stops at
/// the edges) or Unrestricted. Runs on unscaled time. Drag handlers are virtual so a subclass can filter pointers.
/// </summary>
public class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    private RectTransform? _content, _viewport;
    [NonSerialized] private readonly UIEvent<Vector2> _onValueChanged = new();
    /// <summary>
    /// _pointerStartLocal (view space) and _contentStart (anchored position) are taken together
    /// when a drag begins; _prevPosition is the position LateUpdate last recorded, used for drag
    /// speed and change detection.
    /// </summary>
    [NonSerialized] private Vector2 _pointerStartLocal, _contentStart, _velocity, _prevPosition;
    [NonSerialized] private Rect _viewBounds, _contentBounds, _prevViewBounds, _prevContentBounds;
    /// <summary>
    /// _scrolling lasts until LateUpdate has run and triples the spring time there; _hasPrev is
    /// false until a first snapshot exists.
    /// </summary>
    [NonSerialized] private bool _dragging, _scrolling, _hasPrev;

    public RectTransform? Content { get => _content.OrNull(); set => _content = value; }
    /// <summary>The visible area (null: this object's own rectangle).</summary>
    public RectTransform? Viewport { get => _viewport.OrNull(); set => _viewport = value; }
    /// <summary>
    /// Switching an axis off stops drags, the wheel and LateUpdate from moving it; setting a
    /// normalised position still does.
    /// </summary>
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType Movement { get; set; } = MovementType.Elastic;
    /// <summary>Seconds the content takes to spring back (Elastic).</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the velocity kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    public float ScrollSensitivity { get; set; } = 1;
    /// <summary>Raised with the normalised position whenever the content or the bounds moved.</summary>
    public UIEvent<Vector2> OnValueChanged => _onValueChanged;

    /// <summary>Content speed in canvas units per second.</summary>
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }
    public bool IsDragging => _dragging;

    private RectTransform ViewRect => Viewport ?? RectTransform;

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>
    /// Without a snapshot, the first LateUpdate pass records the state and raises no
    /// OnValueChanged.
    /// </summary>
    protected override void OnEnable() { _hasPrev = false; UI.MarkLayoutDirty(); }
    /// <summary>
    /// Ending the drag here makes further OnDrag calls do nothing until a new OnBeginDrag, even if
    /// the object is enabled again in between.
    /// </summary>
    protected override void OnDisable() { _dragging = false; _scrolling = false; _velocity = Vector2.Zero; }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left) return;
        // A press alone halts coasting content. Content past an edge is still pulled back, since
        // LateUpdate also acts on a non-zero offset.
        _velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left || !IsActive() || Content is null) return;
        UpdateBounds();
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out _pointerStartLocal)) return;
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left) return;
        // The velocity is kept, so LateUpdate can coast on from the speed measured during the
        // drag.
        _dragging = false;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.Button != InputButton.Left || !IsActive() || Content is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out var local)) return;
        UpdateBounds();
        // Worked out from the start of the drag, not from the last event, so the rubber-band
        // reduction does not pile up on itself. The stored bounds belong to the current position,
        // hence the delta below is taken relative to that.
        var position = _contentStart + (local - _pointerStartLocal);
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (Movement == MovementType.Elastic)
        {
            // The offset has just put the content on its limit; subtracting the damped amount,
            // which has the same sign, lets it go part of the way past again.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActive() || Content is null) return;
        UI.FlushIfNeeded();
        UpdateBounds();
        var delta = eventData.ScrollDelta;
        delta.Y *= -1;
        // With a single axis enabled the larger component drives it, so sideways wheel movement
        // can scroll a vertical list: (5, -1) after the flip becomes (0, 5).
        if (Vertical && !Horizontal) { if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X; delta.X = 0; }
        if (Horizontal && !Vertical) { if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y; delta.Y = 0; }
        if (eventData.IsScrolling()) _scrolling = true;
        var position = Content.AnchoredPosition + delta * ScrollSensitivity;
        // Only Clamped corrects at once; in Elastic the overshoot stays and LateUpdate springs it
        // back.
        if (Movement == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        var c = Content!;
        var current = c.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position != current)
        {
            c.AnchoredPosition = position;
            UpdateBounds();
        }
    }

    protected override void LateUpdate()
    {
        var content = Content;
        if (content is null) return;
        UI.FlushIfNeeded();
        UpdateBounds();
        float dt = Runtime.Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // A zero time step skips all motion, as the drag speed divides by dt; change detection
        // below still runs.
        if (dt > 0)
        {
            if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
            {
                var position = content.AnchoredPosition;
                for (int axis = 0; axis < 2; axis++)
                {
                    float off = axis == 0 ? offset.X : offset.Y;
                    float vel = axis == 0 ? _velocity.X : _velocity.Y;
                    float pos = axis == 0 ? position.X : position.Y;
                    if (Movement == MovementType.Elastic && off != 0)
                    {
                        float smooth = Elasticity * (_scrolling ? 3 : 1);
                        // The target pos + off is the limit itself, and vel carries over between
                        // frames, so content thrown past an edge slows down and returns smoothly.
                        pos = Mathx.SmoothDamp(pos, pos + off, ref vel, smooth, dt);
                        if (MathF.Abs(vel) < 1) vel = 0;
                    }
                    else if (Inertia)
                    {
                        // The power of dt makes the decay independent of frame rate: at 0.135, a
                        // speed of 1000 falls to about 367 after half a second and 135 after one.
                        vel *= MathF.Pow(DecelerationRate, dt);
                        if (MathF.Abs(vel) < 1) vel = 0;
                        pos += vel * dt;
                    }
                    else vel = 0;
                    if (axis == 0) { position.X = pos; _velocity.X = vel; } else { position.Y = pos; _velocity.Y = vel; }
                }
                if (Movement == MovementType.Clamped)
                {
                    // Checked on the new position before it is written, so a fast step ends on the
                    // edge instead of past it.
                    offset = CalculateOffset(position - content.AnchoredPosition);
                    position += offset;
                }
                SetContentAnchoredPosition(position);
            }
            if (_dragging && Inertia)
            {
                // Blends towards the measured speed: 10 units in 0.02 s is 500 per second, and a
                // weight of 0.2 takes a velocity of 0 to 100. Holding the pointer still fades it
                // again, so a pause before release weakens the throw.
                var newVelocity = (content.AnchoredPosition - _prevPosition) / dt;
                _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1, dt * 10));
            }
        }
        if (!_hasPrev || _viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || content.AnchoredPosition != _prevPosition)
        {
            // Raised before the snapshot is taken, so a listener that sets NormalizedPosition does
            // not cause another event in the next frame.
            if (_hasPrev) _onValueChanged.Invoke(NormalizedPosition);
            UpdatePrevData();
        }
        _scrolling = false;
    }

    private void UpdatePrevData()
    {
        _prevPosition = Content?.AnchoredPosition ?? Vector2.Zero;
        _prevViewBounds = _viewBounds;
        _prevContentBounds = _contentBounds;
        _hasPrev = true;
    }

    /// <summary>0 at the left/bottom end, 1 at the right/top end (per axis).</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalizedPosition(value.X, 0); SetNormalizedPosition(value.Y, 1); }
    }

    public float HorizontalNormalizedPosition { get => NormalizedOnAxis(0); set => SetNormalizedPosition(value, 0); }
    public float VerticalNormalizedPosition { get => NormalizedOnAxis(1); set => SetNormalizedPosition(value, 1); }

    private float NormalizedOnAxis(int axis)
    {
        UpdateBounds();
        float contentSize = axis == 0 ? _contentBounds.Width : _contentBounds.Height;
        float viewSize = axis == 0 ? _viewBounds.Width : _viewBounds.Height;
        float viewMin = axis == 0 ? _viewBounds.XMin : _viewBounds.YMin;
        float contentMin = axis == 0 ? _contentBounds.XMin : _contentBounds.YMin;
        // Content that fits has no hidden part to divide by, so the answer is simply one end or
        // the other.
        if (contentSize <= viewSize || MathF.Abs(contentSize - viewSize) < 1e-4f) return viewMin > contentMin ? 1 : 0;
        // With a view from -220 to 220 and content from -384 to 384 this gives 164 / 328 = 0.5.
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    protected virtual void SetNormalizedPosition(float value, int axis)
    {
        var content = Content;
        if (content is null) return;
        UI.FlushIfNeeded();
        UpdateBounds();
        float hidden = axis == 0 ? _contentBounds.Width - _viewBounds.Width : _contentBounds.Height - _viewBounds.Height;
        float viewMin = axis == 0 ? _viewBounds.XMin : _viewBounds.YMin;
        float contentMin = axis == 0 ? _contentBounds.XMin : _contentBounds.YMin;
        // At 0 the lower edges meet; at 1, content of 768 in a view of 440 starts 328 below the
        // view, so the upper edges meet. The value is not clamped.
        float targetMin = viewMin - value * hidden;
        var ap = content.AnchoredPosition;
        float current = axis == 0 ? ap.X : ap.Y;
        float next = current + targetMin - contentMin;
        if (MathF.Abs(current - next) > 0.01f)
        {
            // Stops this axis so that leftover inertia does not carry the content away from the
            // requested place.
            if (axis == 0) { ap.X = next; _velocity.X = 0; } else { ap.Y = next; _velocity.Y = 0; }
            content.AnchoredPosition = ap;
            UpdateBounds();
        }
    }

    /// <summary>
    /// Grows ever more slowly and stays below the view size: 100 units of overshoot in a view of
    /// 200 give about 43. The sign follows the input, and an empty view gives 0.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>Recomputes the view and content bounds in the view's local space.</summary>
    protected void UpdateBounds()
    {
        var view = ViewRect;
        var vr = view.Rect;
        _viewBounds = vr;
        var content = Content;
        if (content is null) { _contentBounds = default; return; }
        var cb = RectTransformUtility.CalculateRelativeRectTransformBounds(view.Transform, content);
        // A content smaller than the view counts as as large as the view, placed by its pivot.
        var size = cb.Size; var pos = cb.Min;
        var pivot = content.Pivot;
        float excessX = vr.Width - size.X, excessY = vr.Height - size.Y;
        // The pivot decides which side the extra room goes to: with 150 units to spare, pivot.Y =
        // 1 lowers the minimum by 150 and keeps the top edge, while 0 keeps the bottom edge.
        if (excessX > 0) { pos.X -= excessX * pivot.X; size.X = vr.Width; }
        if (excessY > 0) { pos.Y -= excessY * pivot.Y; size.Y = vr.Height; }
        _contentBounds = new Rect(pos.X, pos.Y, size.X, size.Y);
    }

    /// <summary>How far the content must move (after moving it by <paramref name="delta"/>) to be back inside its limits.</summary>
    protected Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (Movement == MovementType.Unrestricted) return offset;
        // UpdateBounds makes the content at least as large as the view, so a real gap can open on
        // one side of an axis only. For example, a view top at 100 and a content top at 50 give an
        // offset of +50. The 0.001 tolerance ignores rounding noise.
        float minX = _contentBounds.XMin, maxX = _contentBounds.XMax, minY = _contentBounds.YMin, maxY = _contentBounds.YMax;
        if (Horizontal)
        {
            minX += delta.X; maxX += delta.X;
            float maxOffset = _viewBounds.XMax - maxX, minOffset = _viewBounds.XMin - minX;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (Vertical)
        {
            minY += delta.Y; maxY += delta.Y;
            float maxOffset = _viewBounds.YMax - maxY, minOffset = _viewBounds.YMin - minY;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }
}
