/*
 * Measures and arranges rectangles in two phases per axis. LayoutRebuilder.Rebuild walks a tree
 * from the leaves up so that components compute the sizes they want, then from the top down so
 * that controllers apply them, and finishes the widths before it starts on the heights. Groups
 * read their children's wishes through LayoutUtility, which settles between several elements on
 * one object. The list of children that a group gathers while calculating widths is reused by its
 * later steps, so the order of the steps matters. Property setters, enabling and disabling arrange
 * nothing themselves; they mark the UI system's layout dirty.
 */
using System.Numerics;
using Wumblet.Engine.Text;

namespace Wumblet.Engine.UI;

/// <summary>A component that tells layouts its minimum, preferred and flexible sizes (negative: no opinion).</summary>
public interface ILayoutElement
{
    /// <summary>
    /// LayoutRebuilder calls this after the same call on the children and before the sizes are
    /// used, so an element may build its own sizes from theirs.
    /// </summary>
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    /// <summary>Among several elements on one object, the highest priority with a value wins.</summary>
    int LayoutPriority { get; }
}

/// <summary>A component that sizes or places rectangles during the layout pass.</summary>
public interface ILayoutController
{
    /// <summary>
    /// Called on the way down, once the parent's controllers have run for the same axis. The widths
    /// of the whole tree are set before the vertical steps begin.
    /// </summary>
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>Controls its children's rectangles.</summary>
public interface ILayoutGroup : ILayoutController { }

/// <summary>Controls its own rectangle.</summary>
public interface ILayoutSelfController : ILayoutController { }

/// <summary>An element that layout groups leave alone.</summary>
public interface ILayoutIgnorer
{
    /// <summary>
    /// LayoutGroup asks this of its direct children and heeds only components that are enabled.
    /// </summary>
    bool IgnoreLayout { get; }
}

/// <summary>Reads layout sizes from the elements on an object.</summary>
public static class LayoutUtility
{
    private enum Prop { MinWidth, PreferredWidth, FlexibleWidth, MinHeight, PreferredHeight, FlexibleHeight }

    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Get(rect, Prop.MinWidth, 0);
    /// <summary>
    /// Raised to the minimum where that is larger, since the two may come from different
    /// components: a minimum of 80 and a preferred width of 50 give 80.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(Get(rect, Prop.MinWidth, 0), Get(rect, Prop.PreferredWidth, 0));
    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, Prop.FlexibleWidth, 0);
    public static float GetMinHeight(RectTransform rect) => Get(rect, Prop.MinHeight, 0);
    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(Get(rect, Prop.MinHeight, 0), Get(rect, Prop.PreferredHeight, 0));
    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, Prop.FlexibleHeight, 0);

    /// <summary>
    /// Picks one value from the enabled elements on the object: the highest priority wins, and
    /// between equals the larger value. Preferred widths of 80 and 120 at priority 0 give 120; add
    /// one of 50 at priority 1 and the result is 50. If no element has an opinion, the default is
    /// returned.
    /// </summary>
    private static float Get(RectTransform rect, Prop prop, float defaultValue)
    {
        float result = defaultValue;
        int maxPriority = int.MinValue;
        var comps = rect.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e) continue;
            if (comps[i] is Behaviour b && !b.IsActiveAndEnabled) continue;
            int priority = e.LayoutPriority;
            if (priority < maxPriority) continue;
            float v = prop switch
            {
                Prop.MinWidth => e.MinWidth,
                Prop.PreferredWidth => e.PreferredWidth,
                Prop.FlexibleWidth => e.FlexibleWidth,
                Prop.MinHeight => e.MinHeight,
                Prop.PreferredHeight => e.PreferredHeight,
                _ => e.FlexibleHeight,
            };
            // Passed over before its priority is recorded, so an element without an opinion can't
            // hide a value of lower priority.
            if (v < 0) continue;
            if (priority > maxPriority) { result = v; maxPriority = priority; }
            else if (v > result) result = v;
        }
        return result;
    }
}

/// <summary>
/// Runs layout passes: sizes are gathered from the leaves up and set from the top down, first horizontally, then
/// vertically. Changes mark the layout dirty and it is redone once before events and before drawing.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out <paramref name="rect"/> and everything below it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        var ui = UISystem.Of(rect.Runtime);
        rect.ForceUpdateRectTransforms();
        ui.RunLayout(rect);
    }

    /// <summary>Asks for a layout pass before the next events or drawing.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect) => UISystem.Of(rect.Runtime).MarkLayoutDirty();

    /// <summary>
    /// Heights come second because they may depend on widths: a flexible grid counts its rows from
    /// the width that the horizontal Control step has just settled.
    /// </summary>
    internal static void Rebuild(RectTransform root)
    {
        Calculate(root, 0);
        Control(root, 0);
        Calculate(root, 1);
        Control(root, 1);
    }

    /// <summary>
    /// Children go before the object's own components, because a group adds up sizes that its
    /// children must have computed first. An inactive object, or a child without a RectTransform,
    /// cuts off everything below it.
    /// </summary>
    private static void Calculate(RectTransform rect, int axis)
    {
        if (!rect.GameObject.ActiveInHierarchy) return;
        var children = rect.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].GameObject.GetComponent<RectTransform>() is { } c) Calculate(c, axis);
        var comps = rect.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || (comps[i] is Behaviour b && !b.IsActiveAndEnabled)) continue;
            if (axis == 0) e.CalculateLayoutInputHorizontal(); else e.CalculateLayoutInputVertical();
        }
    }

    /// <summary>
    /// The object's own controllers go before its children, because a child can divide its space
    /// only after the parent has given it a size.
    /// </summary>
    private static void Control(RectTransform rect, int axis)
    {
        if (!rect.GameObject.ActiveInHierarchy) return;
        var comps = rect.GameObject.Components;
        // Self controllers run in pass 0 and the others in pass 1. With a ContentSizeFitter and a
        // VerticalLayoutGroup on one object, the rectangle is fitted first and the group then
        // shares out the fitted size, whichever component was added first.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not ILayoutController lc || (comps[i] is Behaviour b && !b.IsActiveAndEnabled)) continue;
                if ((lc is ILayoutSelfController) != (pass == 0)) continue;
                if (axis == 0) lc.SetLayoutHorizontal(); else lc.SetLayoutVertical();
            }
        var children = rect.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].GameObject.GetComponent<RectTransform>() is { } c) Control(c, axis);
    }
}

/// <summary>Overrides the sizes an object reports to layouts, or takes it out of layouts.</summary>
public sealed class LayoutElement : UIBehaviour, ILayoutElement, ILayoutIgnorer
{
    private bool _ignoreLayout;
    /// <summary>
    /// -1 means no opinion, so LayoutUtility looks to the other components; 0 is a real value and
    /// asks for a size of zero.
    /// </summary>
    private float _minWidth = -1, _minHeight = -1, _preferredWidth = -1, _preferredHeight = -1, _flexibleWidth = -1, _flexibleHeight = -1;
    /// <summary>
    /// One above the 0 of the layout groups, so a size set here beats that of a group on the same
    /// object.
    /// </summary>
    private int _layoutPriority = 1;

    /// <summary>
    /// Setting the present value again asks for no layout pass; the setters below work the same
    /// way.
    /// </summary>
    public bool IgnoreLayout { get => _ignoreLayout; set { if (_ignoreLayout == value) return; _ignoreLayout = value; Dirty(); } }
    public float MinWidth { get => _minWidth; set { if (_minWidth == value) return; _minWidth = value; Dirty(); } }
    public float MinHeight { get => _minHeight; set { if (_minHeight == value) return; _minHeight = value; Dirty(); } }
    public float PreferredWidth { get => _preferredWidth; set { if (_preferredWidth == value) return; _preferredWidth = value; Dirty(); } }
    public float PreferredHeight { get => _preferredHeight; set { if (_preferredHeight == value) return; _preferredHeight = value; Dirty(); } }
    public float FlexibleWidth { get => _flexibleWidth; set { if (_flexibleWidth == value) return; _flexibleWidth = value; Dirty(); } }
    public float FlexibleHeight { get => _flexibleHeight; set { if (_flexibleHeight == value) return; _flexibleHeight = value; Dirty(); } }
    public int LayoutPriority { get => _layoutPriority; set { if (_layoutPriority == value) return; _layoutPriority = value; Dirty(); } }

    /// <summary>
    /// Nothing to compute: the sizes are whatever the properties were set to.
    /// </summary>
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    protected override void OnEnable() => Dirty();
    protected override void OnDisable() => Dirty();
    private void Dirty() => UISystem.Of(Runtime).MarkLayoutDirty();
}

/// <summary>Sizes its own rectangle to its content's minimum or preferred size.</summary>
public sealed class ContentSizeFitter : UIBehaviour, ILayoutSelfController
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    private FitMode _horizontalFit, _verticalFit;

    public FitMode HorizontalFit { get => _horizontalFit; set { if (_horizontalFit == value) return; _horizontalFit = value; UI.MarkLayoutDirty(); } }
    public FitMode VerticalFit { get => _verticalFit; set { if (_verticalFit == value) return; _verticalFit = value; UI.MarkLayoutDirty(); } }

    public void SetLayoutHorizontal() => Fit(0, _horizontalFit);
    public void SetLayoutVertical() => Fit(1, _verticalFit);

    protected override void OnEnable() => UI.MarkLayoutDirty();
    protected override void OnDisable() => UI.MarkLayoutDirty();
    protected override void OnRectTransformDimensionsChange() => UI.MarkLayoutDirty();

    /// <summary>
    /// Reads what the components on this same object report, such as the totals that a layout group
    /// beside it stored in the Calculate step. If none of them has an opinion, the size is 0 and
    /// the rectangle collapses on that axis. Unconstrained leaves the axis untouched.
    /// </summary>
    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var rt = RectTransform;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis == 0 ? RectTransform.Axis.Horizontal : RectTransform.Axis.Vertical, size);
    }
}

/// <summary>Base of the layout groups: padding, child alignment and the gathered sizes of the children.</summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutElement, ILayoutGroup
{
    private RectOffset _padding = new();
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    /// <summary>
    /// Refilled by CalculateLayoutInputHorizontal and read by the later steps, so a child added in
    /// between is not seen until the next pass.
    /// </summary>
    [NonSerialized] protected readonly List<RectTransform> RectChildren = new();
    /// <summary>
    /// Index 0 is horizontal and 1 vertical. The minimum and preferred totals include the padding.
    /// </summary>
    [NonSerialized] private readonly float[] _totalMin = new float[2], _totalPreferred = new float[2], _totalFlexible = new float[2];

    /// <summary>The padding record (shared: changing its fields takes effect at the next layout pass; assign it to force one).</summary>
    public RectOffset Padding { get => _padding; set { _padding = value ?? new RectOffset(); SetDirty(); } }
    public TextAnchor ChildAlignment { get => _childAlignment; set { if (_childAlignment == value) return; _childAlignment = value; SetDirty(); } }

    /// <summary>The active children that take part (not ignoring layout), in sibling order.</summary>
    public IReadOnlyList<RectTransform> Children => RectChildren;

    /// <summary>
    /// Gathers the children that take part. An override has to call this before its own sums, which
    /// run over RectChildren; without it they would use the list of the last pass.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        RectChildren.Clear();
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            if (!go.ActiveInHierarchy) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt is null) continue;
            bool ignore = false;
            var comps = go.Components;
            // One enabled ignorer that says yes is enough to leave the child out, and a disabled
            // one has no say.
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is ILayoutIgnorer ig && comps[k] is Behaviour b && b.IsActiveAndEnabled && ig.IgnoreLayout) { ignore = true; break; }
            if (!ignore) RectChildren.Add(rt);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public float MinWidth => _totalMin[0];
    public float PreferredWidth => _totalPreferred[0];
    public float FlexibleWidth => _totalFlexible[0];
    public float MinHeight => _totalMin[1];
    public float PreferredHeight => _totalPreferred[1];
    public float FlexibleHeight => _totalFlexible[1];
    public virtual int LayoutPriority => 0;

    protected float GetTotalMinSize(int axis) => _totalMin[axis];
    protected float GetTotalPreferredSize(int axis) => _totalPreferred[axis];
    protected float GetTotalFlexibleSize(int axis) => _totalFlexible[axis];

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        _totalMin[axis] = totalMin;
        _totalPreferred[axis] = totalPreferred;
        _totalFlexible[axis] = totalFlexible;
    }

    /// <summary>0, 0.5 or 1 along the axis from the child alignment (y: upper 0, middle 0.5, lower 1).</summary>
    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? ((int)_childAlignment % 3) * 0.5f : ((int)_childAlignment / 3) * 0.5f;

    /// <summary>
    /// Finds where the content begins, measured from the left or top edge, by giving the alignment
    /// its share of the spare space. In a width of 300 with 10 of padding on each side, content of
    /// 100 needs 120 and leaves 180; centred, it starts at 10 + 90 = 100. Content that is too large
    /// makes the surplus negative, so centred content sticks out on both sides.
    /// </summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.Horizontal : _padding.Vertical);
        float available = axis == 0 ? RectTransform.Rect.Width : RectTransform.Rect.Height;
        float surplus = available - required;
        return (axis == 0 ? _padding.Left : _padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child's edge <paramref name="pos"/> from the group's left (x) or top (y) edge and sets its size.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size, float scale = 1f)
    {
        var sd = rect.SizeDelta; var ap = rect.AnchoredPosition; var pivot = rect.Pivot;
        // The anchored position is that of the pivot, and scaling happens around the pivot, so the
        // distance from edge to pivot is scaled too. With pos 10, size 100, pivot 0.5 and scale 2,
        // x is 10 + 100 = 110 and the child shows from 10 to 210. The other axis keeps its present
        // values.
        if (axis == 0) { sd.X = size; ap.X = pos + size * pivot.X * scale; }
        else { sd.Y = size; ap.Y = -pos - size * (1 - pivot.Y) * scale; }
        // Both anchors sit at the parent's top left corner, so the size delta equals the size, and
        // y is negative because it runs down from the top edge.
        rect.SetLayout(new Vector2(0, 1), new Vector2(0, 1), sd, ap);
    }

    /// <summary>Places a child without changing its size (its extent counted at <paramref name="scale"/>).</summary>
    protected static void PlaceChildAlongAxis(RectTransform rect, int axis, float pos, float scale = 1f)
    {
        var sd = rect.SizeDelta; var ap = rect.AnchoredPosition; var pivot = rect.Pivot;
        // The size delta is taken as the child's size and written back unchanged; only the
        // position moves.
        if (axis == 0) ap.X = pos + sd.X * pivot.X * scale;
        else ap.Y = -pos - sd.Y * (1 - pivot.Y) * scale;
        rect.SetLayout(new Vector2(0, 1), new Vector2(0, 1), sd, ap);
    }

    protected void SetDirty() => UISystem.Of(Runtime).MarkLayoutDirty();

    protected override void OnEnable() => SetDirty();
    protected override void OnDisable() => SetDirty();
    protected override void OnRectTransformDimensionsChange() => SetDirty();
    protected override void OnTransformChildrenChanged() => SetDirty();
}

/// <summary>Shared logic of the horizontal and vertical stacking layouts.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    /// <summary>
    /// With these defaults the group sets the children's sizes itself and gives each child a share
    /// of the spare space.
    /// </summary>
    private bool _forceExpandWidth = true, _forceExpandHeight = true, _controlWidth = true, _controlHeight = true, _reverse;

    public float Spacing { get => _spacing; set { if (_spacing == value) return; _spacing = value; SetDirty(); } }
    public bool ChildForceExpandWidth { get => _forceExpandWidth; set { if (_forceExpandWidth == value) return; _forceExpandWidth = value; SetDirty(); } }
    public bool ChildForceExpandHeight { get => _forceExpandHeight; set { if (_forceExpandHeight == value) return; _forceExpandHeight = value; SetDirty(); } }
    /// <summary>The group sets the children's widths (else it only places them, keeping their size).</summary>
    public bool ChildControlWidth { get => _controlWidth; set { if (_controlWidth == value) return; _controlWidth = value; SetDirty(); } }
    public bool ChildControlHeight { get => _controlHeight; set { if (_controlHeight == value) return; _controlHeight = value; SetDirty(); } }
    /// <summary>
    /// The group counts each child at its local scale: a child of width 100 scaled by 2 takes 200 of the row, so
    /// scaled children are spaced by what they show, not by their unscaled size.
    /// </summary>
    public bool ChildScaleWidth { get => _scaleWidth; set { if (_scaleWidth == value) return; _scaleWidth = value; SetDirty(); } }
    public bool ChildScaleHeight { get => _scaleHeight; set { if (_scaleHeight == value) return; _scaleHeight = value; SetDirty(); } }
    private bool _scaleWidth, _scaleHeight;

    /// <summary>
    /// Yields 1 where scaling is off for the axis, so callers can multiply and divide without a
    /// test of their own.
    /// </summary>
    private float ScaleOf(RectTransform child, int axis) =>
        (axis == 0 ? _scaleWidth : _scaleHeight) ? (axis == 0 ? child.Transform.LocalScale.X : child.Transform.LocalScale.Y) : 1f;

    /// <summary>Places the children from the last to the first.</summary>
    public bool ReverseArrangement { get => _reverse; set { if (_reverse == value) return; _reverse = value; SetDirty(); } }

    /// <summary>
    /// Computes the totals that the group reports to its parent and that SetChildrenAlongAxis later
    /// divides up. RectChildren must have been gathered before.
    /// </summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool control = axis == 0 ? _controlWidth : _controlHeight;
        bool expand = axis == 0 ? _forceExpandWidth : _forceExpandHeight;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0;
        // True when the axis runs across the stacking direction: widths in a vertical group (true
        // ^ false) and heights in a horizontal one (false ^ true). Across, the largest child
        // decides the total; along the stack, the children add up.
        bool alongOtherAxis = isVertical ^ (axis == 1);
        int n = RectChildren.Count;
        for (int i = 0; i < n; i++)
        {
            GetChildSizes(RectChildren[i], axis, control, expand, out float min, out float preferred, out float flexible);
            float scale = ScaleOf(RectChildren[i], axis);
            min *= scale; preferred *= scale;
            if (alongOtherAxis)
            {
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                // Spacing is added once per child, and the surplus one comes off after the loop.
                // Minimums of 50 and 30 with spacing 10 and padding 20 give 20 + 60 + 40 - 10 =
                // 110. Without children only the padding remains.
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }
        if (!alongOtherAxis && n > 0) { totalMin -= _spacing; totalPreferred -= _spacing; }
        // SetChildrenAlongAxis interpolates from the minimum total to the preferred one, so the
        // preferred total must not be the smaller.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>
    /// Applies the totals from CalcAlongAxis to the group's actual rectangle, which by now has been
    /// sized for this axis. Across the stack the children are placed independently of each other;
    /// along it they share the space and a running position.
    /// </summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var rect = RectTransform.Rect;
        float size = axis == 0 ? rect.Width : rect.Height;
        bool control = axis == 0 ? _controlWidth : _controlHeight;
        bool expand = axis == 0 ? _forceExpandWidth : _forceExpandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = isVertical ^ (axis == 1);
        int n = RectChildren.Count;
        if (alongOtherAxis)
        {
            float inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            for (int k = 0; k < n; k++)
            {
                // Across the stack, reversing changes only the order of the work, not the result,
                // since no child's place depends on another's.
                var child = RectChildren[_reverse ? n - 1 - k : k];
                GetChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
                float scale = ScaleOf(child, axis);
                // A child fills the inner space if it is flexible and otherwise stops at its
                // preferred size, but it doesn't go below its minimum. With 180 inside, minimum 40
                // and preferred 100, a rigid child gets 100 and a flexible one 180; with only 30
                // inside, both get 40 and overflow.
                float required = Mathx.Clamp(inner, min * scale, flexible > 0 ? size : preferred * scale);
                float start = GetStartOffset(axis, required);
                // The required extent is what the child shows, so it is divided by the scale to
                // get the size to set.
                if (control) SetChildAlongAxis(child, axis, start, required / scale, scale);
                else
                {
                    // The child keeps its size, so it is aligned inside the space reserved for it.
                    // A child of 100 in a forced cell of 180, centred, is moved in by 40. Without
                    // forced expansion the cell is normally as large as the child, and the start
                    // offset alone does the aligning.
                    float offsetInCell = (required - (axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y) * scale) * alignment;
                    PlaceChildAlongAxis(child, axis, start + offsetInCell, scale);
                }
            }
            return;
        }
        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float flexMultiplier = 0;
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            // With no flexible child to take up the surplus, the stack is aligned as one block.
            // The preferred total already holds the padding, which is taken off here because
            // GetStartOffset adds it again. Otherwise the surplus is split by flexible weight: 100
            // spare over weights 1 and 3 gives 25 and 75.
            if (GetTotalFlexibleSize(axis) == 0) pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            else if (GetTotalFlexibleSize(axis) > 0) flexMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        // Tells how far the children can grow from minimum towards preferred size. Totals of 100
        // and 300 in a size of 200 give 0.5, so each child lands halfway between its own two
        // sizes. Below the minimum total it stays 0 and the children overflow. Equal totals are
        // left out because the division would be by zero.
        float minMaxLerp = 0;
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minMaxLerp = Mathx.Clamp01((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)));
        for (int k = 0; k < n; k++)
        {
            var child = RectChildren[_reverse ? n - 1 - k : k];
            GetChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
            float scale = ScaleOf(child, axis);
            // At most one of the two parts is at work in the usual case: the multiplier is above 0
            // only when the size exceeds the preferred total, and then the interpolation has
            // already reached the preferred size.
            float childSize = Mathx.LerpUnclamped(min, preferred, minMaxLerp) + flexible * flexMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize, scale);
            else
            {
                float offsetInCell = (childSize - (axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y)) * alignment * scale;
                PlaceChildAlongAxis(child, axis, pos + offsetInCell, scale);
            }
            // The child size is unscaled, so the step is scaled here: 100 at scale 2 with spacing
            // 10 moves the next child on by 210. An uncontrolled child advances by its cell, not
            // by its own size.
            pos += childSize * scale + _spacing;
        }
    }

    /// <summary>
    /// Without control the child's present size serves as both minimum and preferred size, so it
    /// can neither shrink nor grow. Forced expansion then still gives it a weight of at least 1,
    /// which widens its cell but not the child. A larger weight of its own is kept.
    /// </summary>
    private static void GetChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        if (!control)
        {
            min = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (expand) flexible = MathF.Max(flexible, 1);
    }
}

/// <summary>Stacks its children left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <summary>
    /// The base call gathers the children first; the sums and the later steps work on that list.
    /// </summary>
    public override void CalculateLayoutInputHorizontal() { base.CalculateLayoutInputHorizontal(); CalcAlongAxis(0, false); }
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

/// <summary>Stacks its children top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal() { base.CalculateLayoutInputHorizontal(); CalcAlongAxis(0, true); }
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}

/// <summary>Places its children in cells of one size, row by row or column by column.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// The order of the values matters: SetCells takes the right-hand corners from the remainder by
    /// 2 and the lower ones from the quotient.
    /// </summary>
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }
    public enum Axis { Horizontal, Vertical }
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    private Vector2 _cellSize = new(100, 100), _spacing;
    private Corner _startCorner;
    private Axis _startAxis;
    private Constraint _constraint;
    private int _constraintCount = 2;

    public Vector2 CellSize { get => _cellSize; set { if (_cellSize == value) return; _cellSize = value; SetDirty(); } }
    public Vector2 Spacing { get => _spacing; set { if (_spacing == value) return; _spacing = value; SetDirty(); } }
    public Corner StartCorner { get => _startCorner; set { if (_startCorner == value) return; _startCorner = value; SetDirty(); } }
    public Axis StartAxis { get => _startAxis; set { if (_startAxis == value) return; _startAxis = value; SetDirty(); } }
    public Constraint ConstraintMode { get => _constraint; set { if (_constraint == value) return; _constraint = value; SetDirty(); } }
    /// <summary>
    /// Held at 1 or more because the count is used as a divisor.
    /// </summary>
    public int ConstraintCount { get => _constraintCount; set { var v = Math.Max(1, value); if (_constraintCount == v) return; _constraintCount = v; SetDirty(); } }

    /// <summary>
    /// Reports the width for a number of columns. A fixed row count derives it from the children: 7
    /// children in 3 rows need 3 columns. A flexible grid accepts a single column but prefers a
    /// near-square block, so 10 children ask for 4 columns.
    /// </summary>
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int n = RectChildren.Count;
        int minColumns, preferredColumns;
        switch (_constraint)
        {
            case Constraint.FixedColumnCount: minColumns = preferredColumns = _constraintCount; break;
            // The small deduction keeps a quotient that rounding has pushed just above a whole
            // number from costing an extra column; 6 / 3 still gives 2.
            case Constraint.FixedRowCount: minColumns = preferredColumns = (int)MathF.Ceiling(n / (float)_constraintCount - 0.001f); break;
            default: minColumns = 1; preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n)); break;
        }
        // Three cells of 100 with spacing 10 take 110 * 3 - 10 = 320 plus padding, as the last
        // column has no gap after it. The flexible size of -1 states no opinion.
        SetLayoutInputForAxis(
            Padding.Horizontal + (_cellSize.X + _spacing.X) * minColumns - _spacing.X,
            Padding.Horizontal + (_cellSize.X + _spacing.X) * preferredColumns - _spacing.X, -1, 0);
    }

    /// <summary>
    /// Minimum and preferred heights are the same, because by now the number of rows is settled.
    /// </summary>
    public override void CalculateLayoutInputVertical()
    {
        int n = RectChildren.Count;
        int minRows;
        switch (_constraint)
        {
            case Constraint.FixedColumnCount: minRows = (int)MathF.Ceiling(n / (float)_constraintCount - 0.001f); break;
            case Constraint.FixedRowCount: minRows = _constraintCount; break;
            default:
            {
                // This width was set by the horizontal Control step of the same pass, so the rows
                // match the columns that really fit.
                float width = RectTransform.Rect.Width;
                // One spacing is added to the width because the last column needs none. With width
                // 350, padding 20, cells of 100 and spacing 10, 340 / 110 gives 3 columns, so 7
                // children need 3 rows. The 0.001 keeps an exact fit from losing a column to
                // rounding.
                int cellCountX = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
                minRows = (int)MathF.Ceiling(n / (float)cellCountX);
                break;
            }
        }
        float space = Padding.Vertical + (_cellSize.Y + _spacing.Y) * minRows - _spacing.Y;
        SetLayoutInputForAxis(space, space, -1, 1);
    }

    public override void SetLayoutHorizontal() => SetCells(0);
    public override void SetLayoutVertical() => SetCells(1);

    private void SetCells(int axis)
    {
        int n = RectChildren.Count;
        if (axis == 0)
        {
            // Sizes first; positions on the vertical pass when both are known.
            for (int i = 0; i < n; i++)
            {
                var c = RectChildren[i];
                c.SetLayout(new Vector2(0, 1), new Vector2(0, 1), _cellSize, c.AnchoredPosition);
            }
            return;
        }
        var rect = RectTransform.Rect;
        float width = rect.Width, height = rect.Height;
        int cellCountX = 1, cellCountY = 1;
        if (_constraint == Constraint.FixedColumnCount)
        {
            cellCountX = _constraintCount;
            // Whole rows plus one for a remainder: 7 children in 3 columns give 2 + 1 = 3.
            if (n > cellCountX) cellCountY = n / cellCountX + (n % cellCountX > 0 ? 1 : 0);
        }
        else if (_constraint == Constraint.FixedRowCount)
        {
            cellCountY = _constraintCount;
            if (n > cellCountY) cellCountX = n / cellCountY + (n % cellCountY > 0 ? 1 : 0);
        }
        else
        {
            // A cell step of zero or less would make the division meaningless, so the count is
            // taken as unlimited and clamped to the number of children further down.
            cellCountX = _cellSize.X + _spacing.X <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
            cellCountY = _cellSize.Y + _spacing.Y <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((height - Padding.Vertical + _spacing.Y + 0.001f) / (_cellSize.Y + _spacing.Y)));
        }
        // Splits the corner into two flags: UpperRight (1) gives x 1 and y 0, LowerLeft (2) gives
        // x 0 and y 1.
        int cornerX = (int)_startCorner % 2, cornerY = (int)_startCorner / 2;
        int cellsPerMainAxis, actualX, actualY;
        if (_startAxis == Axis.Horizontal)
        {
            cellsPerMainAxis = cellCountX;
            // Limits the block to cells that are in use, so that alignment acts on what is seen: 2
            // children where 5 columns fit are centred as 2 columns. The lower bound of 1 keeps
            // the clamp valid for an empty grid.
            actualX = Math.Clamp(cellCountX, 1, Math.Max(1, n));
            actualY = Math.Clamp(cellCountY, 1, Math.Max(1, (int)MathF.Ceiling(n / (float)cellsPerMainAxis)));
        }
        else
        {
            cellsPerMainAxis = cellCountY;
            actualY = Math.Clamp(cellCountY, 1, Math.Max(1, n));
            actualX = Math.Clamp(cellCountX, 1, Math.Max(1, (int)MathF.Ceiling(n / (float)cellsPerMainAxis)));
        }
        var required = new Vector2(actualX * _cellSize.X + (actualX - 1) * _spacing.X, actualY * _cellSize.Y + (actualY - 1) * _spacing.Y);
        // The required size leaves out the padding, since GetStartOffset adds it.
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (int i = 0; i < n; i++)
        {
            int px, py;
            // With 3 cells along the main axis, child 7 goes to column 1, row 2 when filling by
            // rows, and to column 2, row 1 when filling by columns.
            if (_startAxis == Axis.Horizontal) { px = i % cellsPerMainAxis; py = i / cellsPerMainAxis; }
            else { px = i / cellsPerMainAxis; py = i % cellsPerMainAxis; }
            // Mirrors the cell index for a start on the right: in 3 columns, column 0 becomes
            // column 2.
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            var c = RectChildren[i];
            // Each call handles one axis and carries the other over from the child, so both are
            // needed to place it.
            SetChildAlongAxis(c, 0, start.X + (_cellSize.X + _spacing.X) * px, _cellSize.X);
            SetChildAlongAxis(c, 1, start.Y + (_cellSize.Y + _spacing.Y) * py, _cellSize.Y);
        }
    }
}
