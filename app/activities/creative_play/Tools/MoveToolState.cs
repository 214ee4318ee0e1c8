/*
 * Lets fingers pick up, drag, turn and bin the cut-outs, working from the input manager's touch
 * slots each time UpdateState runs. A beginning touch goes through TouchBegan, which hit-tests the
 * selections and then keeps one, starts a turn or gathers a new one, before DragStart records
 * where the finger holds each shape. DragUpdate and DragEnd then carry and release that slot's
 * shapes, or pass to the canvas-drag methods when the slot holds none. During a turn both slots
 * list the same shapes, which hang under a temporary group object until DissolveRotationGroup
 * frees them. InitState must run first, since it creates the selections, and EndState undoes a
 * turn or selection still in progress.
 */
using System.Globalization;
using System.Numerics;
using Tallowick.Core;
using Wumblet.Engine;

namespace Velk.CreativePlay;

/// <summary>
/// The tool in which the child arranges the cut-outs: a touch on a shape picks it up with the shapes resting on it,
/// lifts them (their shadows fall over the shapes below) and brings them to the front; a double tap picks up the whole
/// group of touching shapes and keeps it selected and highlighted until a quick tap; a second finger placed in the
/// group the first finger holds turns the group about the fingers' midpoint; a selection dropped on the bin is thrown
/// away. A touch on empty canvas drags the glued picture instead. Selection i belongs to touch slot i.
/// </summary>
public sealed partial class MoveToolState : IToolState
{
    /// <summary>A quick tap is shorter than this (seconds)…</summary>
    public const float QuickTapSeconds = 0.33f;
    /// <summary>…and travels less than this share of the screen height.</summary>
    public const float QuickTapTravel = 0.015f;
    /// <summary>Two fingers that land on one point (the desktop's mirrored finger) turn from where they first part this far (pixels).</summary>
    public const float PartingDistance = 4f;

    /// <summary>One finger's picked-up shapes (or, for a turn, the group both fingers hold).</summary>
    public sealed class Selection
    {
        /// <summary>
        /// Filled for a turn, with the lower slot first; the finger in that first slot is the one
        /// that drives RotateUpdate.
        /// </summary>
        public List<int> touchIndexes = new();
        public List<CutoutShape> cutoutShapes;
        /// <summary>
        /// Direction in screen pixels from the lower slot's finger to the higher slot's; the turn's
        /// angle is measured from it.
        /// </summary>
        public Vector2 initFingerDir;
        public Transform? groupTransfrom;
        /// <summary>
        /// Runs parallel to cutoutShapes: entry k is the finger's world position minus shape k's
        /// position, taken anew by each DragStart.
        /// </summary>
        public List<Vector2> dragOffsets = new();
        public float initTapTime = float.PositiveInfinity;
        /// <summary>
        /// Square of the farthest world distance from the drag's start, not the length of the path:
        /// three units out and back leaves 9.
        /// </summary>
        public float sqrDistanceTravelled;
        public Vector2 initInputWorldPos;
        public SelectionMode selectionMode = SelectionMode.AllResting;
        /// <summary>
        /// Lowest sorting order among the held shapes, set by DragStart; it is not an index into
        /// cutoutShapes.
        /// </summary>
        public int baseIndex = -1;
        /// <summary>
        /// True while a finger holds the selection, which shields it from CancelResting and is
        /// required for throwing it in the bin.
        /// </summary>
        public bool isDragged;
        public bool isLiftOff;
        public Vector2 currFingerScreenPos;
        public bool isHighlighted;

        /// <summary>
        /// Copies the sequence, so emptying a turn's list leaves the finger's own list intact.
        /// </summary>
        public Selection(IEnumerable<CutoutShape> shapes) => cutoutShapes = new List<CutoutShape>(shapes);

        public Selection() : this(Array.Empty<CutoutShape>()) { }

        /// <summary>Shows every shape's shadow on the cut-outs' layer, so it falls over the shapes behind.</summary>
        public void LiftOff()
        {
            // DragStart runs again for the same selection after a turn, so the flag keeps the
            // shadows from being dropped twice; CancelSelection resets it.
            if (isLiftOff) return;
            isLiftOff = true;
            foreach (var s in cutoutShapes)
            {
                s.DropShadow();
                s.shadow?.SetSortingLayer(CutoutShape.SortingLayer);
            }
        }

        /// <summary>The shadow bands glow in the highlight material of <paramref name="app"/>'s canvas.</summary>
        public void Highlight(AppRuntimeContext app)
        {
            if (isHighlighted) return;
            isHighlighted = true;
            var material = CollageCanvas.In(app)?.highlightLineMaterial;
            if (material is null) return;
            foreach (var s in cutoutShapes)
                if (s.shadow is not null) s.shadow.renderer.SharedMaterial = material;
        }

        /// <summary>
        /// Gives each shadow's renderer the shadow's own material back; shapes without a shadow are
        /// passed over.
        /// </summary>
        public void TurnOffHighlight()
        {
            isHighlighted = false;
            foreach (var s in cutoutShapes)
                if (s.shadow is not null) s.shadow.renderer.SharedMaterial = s.shadow.material;
        }

        public override string ToString() => nameof(Selection);
    }

    public bool putSelectedOnTop = true;
    /// <summary>
    /// Empty until InitState fills it, so UpdateState handles no touch before then.
    /// </summary>
    public List<Selection> selections = new();
    public Vector3 initDragObjectPos;
    public List<float> selectionsInitTimes = new();
    /// <summary>
    /// Holding any shapes is the sign that a turn is in progress, so its list must be emptied when
    /// the turn ends.
    /// </summary>
    public Selection selectionToRotate = new();
    public float analyticsTimer;

    /// <summary>Shows the border along the screen's edge (the picture is carried towards it).</summary>
    public Action? showCanvasBorder;
    /// <summary>Hides that border.</summary>
    public Action? hideCanvasBorder;

    private readonly StatePatternTools owner;

    public MoveToolState(StatePatternTools tools)
    {
        owner = tools;
        // With half-height o = 5 and aspect a = 1.5, the movement bounds are ±7.5 by ±5 and the
        // trigger bounds ±5.5 by ±3. The inset is 0.4 × o = 2 on both axes, so the margin is
        // equally wide along each edge. Without a camera, o is taken as 5.
        float o = MainCamera.Existing?.mainCamera?.OrthographicSize ?? 5f;
        float a = UIMenu.canvasSize.X / UIMenu.canvasSize.Y;
        canvasBorderTriggerBounds = new MyBounds(new Vector2(-(a * o - 0.4f * o), -(o - 0.4f * o)), new Vector2(a * o - 0.4f * o, o - 0.4f * o));
        canvasMovementBounds = new MyBounds(new Vector2(-a * o, -o), new Vector2(a * o, o));
    }

    /// <summary>The app of the tool machine that owns this state.</summary>
    private AppRuntimeContext App => owner.App();

    private static string Text(int i) => i.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Without a camera the screen position is returned unchanged, in pixels.
    /// </summary>
    private static Vector2 World(Vector2 screen) => MainCamera.Existing?.ScreenToWorld(screen) ?? screen;

    /// <summary>
    /// The list runs from back to front: a higher index lies further forward, and the searches
    /// below depend on that order.
    /// </summary>
    private IEnumerable<CutoutShape> CanvasShapes() => CollageCanvas.In(App)?.cutoutShapes ?? Enumerable.Empty<CutoutShape>();

    public void InitState()
    {
        Log.Info("MoveToolState Inited");
        App.GetInstance<Tutorial>()?.ShowTapTissueTutorial();
        if (InputManager.In(App) is { } input) input.SupportedTouches = 2;
        selections = new List<Selection> { new(), new(), new() };
        if (CollageCanvas.In(App) is { } canvas)
            foreach (var s in canvas.cutoutShapes)
                if (s.shadow is not null && !canvas.gluedShapes.Contains(s)) s.DropShadow();
        canvasTouches.Clear();
    }

    public void EndState()
    {
        Log.Info("MoveToolState END");
        // If the tool is left in mid-turn, the shapes must come out from under the group object
        // first, or they would stay parented to it.
        if (selectionToRotate.cutoutShapes.Count > 0) DissolveRotationGroup();
        foreach (var s in selections) CancelSelection(s);
        foreach (var s in CanvasShapes()) s.TurnOffShadow();
        canvasTouches.Clear();
        hideCanvasBorder?.Invoke();
    }

    public void UpdateState()
    {
        var input = InputManager.In(App);
        // Nothing below runs without a touch, so analyticsTimer advances only while one is
        // present.
        if (input is null || input.touchCount < 1 || MainCamera.Existing is null) return;
        var touches = input.touches;
        for (int i = 0; i < touches.Length && i < selections.Count; i++)
        {
            var touch = touches[i];
            if (touch.phase == TouchPhase.Began)
            {
                // A touch that begins on the interface starts no selection, but it does let go of
                // a connected group that no finger is dragging.
                if (input.GetGraphicGOContainingScreenPos(touch.position) is not null)
                {
                    CancelResting(SelectionMode.ConnectedAll);
                    canvasTouches.Remove(touch);
                    continue;
                }
                TouchBegan(i, touch);
                continue;
            }
            switch (touch.phase)
            {
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    // Both fingers of a turn arrive here, but only the first listed slot updates
                    // it, so the group is turned once per pass. Stationary counts as well, because
                    // the first finger may rest while the other moves; a plain drag needs only
                    // Moved.
                    if (selectionToRotate.cutoutShapes.Count > 0 && selectionToRotate.touchIndexes.Contains(i))
                    {
                        if (selectionToRotate.touchIndexes[0] == i) RotateUpdate();
                    }
                    else if (touch.phase == TouchPhase.Moved) DragUpdate(i, touch.position);
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    // RotateEnd must come before DragEnd: it hands the shapes back to both slots
                    // as ordinary drags, then DragEnd releases the lifted finger while the other
                    // carries on.
                    if (selectionToRotate.cutoutShapes.Count > 0 && selectionToRotate.touchIndexes.Contains(i)) RotateEnd(i);
                    DragEnd(i);
                    // Checked after DragEnd has cleared isDragged, so a group tapped once counts
                    // as resting and is let go. The double tap that selected it has a tapCount of
                    // 2 and leaves it selected. On a screen 1000 pixels high, the tap must stay
                    // under 15 pixels of travel.
                    if (touch.phase == TouchPhase.Ended && !ReferenceEquals(touch, InputManager.nullTouch) && IsQuickTap(touch))
                        CancelResting(SelectionMode.ConnectedAll);
                    break;
            }
        }
        analyticsTimer += Time.DeltaTime;
        if (analyticsTimer > 30f) analyticsTimer = 0f;
    }

    /// <summary>A single tap, shorter than <see cref="QuickTapSeconds"/>, that moved less than <see cref="QuickTapTravel"/> of the screen height.</summary>
    public static bool IsQuickTap(MyTouch touch) =>
        touch.tapCount == 1 && touch.tapDuration < QuickTapSeconds && touch.travelled < QuickTapTravel * Screen.Height;

    /// <summary>
    /// Chooses between three cases for a new touch: a single tap on the slot's own selection keeps
    /// it, a single tap on another slot's selection starts a turn, and anything else, including a
    /// double tap anywhere, selects afresh.
    /// </summary>
    private void TouchBegan(int i, MyTouch touch)
    {
        var position = touch.position;
        int h = GetSelectionIndexContainingScreenPos(position);
        if (h == i && touch.tapCount == 1) selections[i].selectionMode = SelectionMode.ConnectedAll;
        else if (h >= 0 && touch.tapCount == 1)
        {
            Log.Info("Tapped into selection, Rotating");
            selectionToRotate = new Selection(selections[h].cutoutShapes);
            selectionToRotate.touchIndexes.Add(Math.Min(i, h));
            selectionToRotate.touchIndexes.Add(Math.Max(i, h));
            // A separate list is needed because CancelSelection empties lists in place; sharing
            // one would take the shapes from the other finger too.
            selections[i].cutoutShapes = new List<CutoutShape>(selections[h].cutoutShapes);
            selections[i].selectionMode = selections[h].selectionMode;
            RotateStart(i);
        }
        else
        {
            // Resting groups go first, because gathering skips shapes that a selection still
            // holds.
            CancelResting(SelectionMode.ConnectedAll, SelectionMode.ConnectedAbove);
            var mode = touch.tapCount == 1 ? SelectionMode.AllResting : SelectionMode.ConnectedAll;
            EvaluateSelection(i, position, mode);
            selections[i].selectionMode = mode;
        }
        DragStart(i, position);
    }

    /// <summary>Cancels every selection in one of the modes that no finger drags.</summary>
    private void CancelResting(params SelectionMode[] modes)
    {
        foreach (var s in selections)
            if (!s.isDragged && Array.IndexOf(modes, s.selectionMode) >= 0 && s.cutoutShapes.Count > 0) CancelSelection(s);
    }

    /// <summary>
    /// Returns the lowest matching slot, or -1 when no selection is hit; shapes shared by two slots
    /// therefore report the lower one.
    /// </summary>
    private int GetSelectionIndexContainingScreenPos(Vector2 inputPos)
    {
        var w = World(inputPos);
        for (int i = 0; i < selections.Count; i++)
            foreach (var s in selections[i].cutoutShapes)
                if (Geometry.IsPointInsideOutline(w, s.tapAreaWorldOutline)) return i;
        return -1;
    }

    /// <summary>
    /// Keeps gathering from taking shapes another finger holds, and tells CancelSelection whether a
    /// shape is still in use.
    /// </summary>
    private bool SelectionsContains(CutoutShape cutoutShape)
    {
        foreach (var s in selections)
            if (s.cutoutShapes.Contains(cutoutShape)) return true;
        return false;
    }

    private void EvaluateSelection(int selectionIndex, Vector2 inputPos, SelectionMode selectionMode)
    {
        var w = World(inputPos);
        var shapes = selections[selectionIndex].cutoutShapes;
        shapes.Clear();
        var all = CanvasShapes().ToList();
        int baseIndex = -1;
        // Searches from the front, so where shapes 2 and 5 overlap under the finger, 5 becomes the
        // base.
        for (int k = all.Count - 1; k >= 0; k--)
            if (Geometry.IsPointInsideOutline(w, all[k].tapAreaWorldOutline))
            {
                shapes.Add(all[k]);
                baseIndex = k;
                break;
            }
        // The list stays empty when no shape is hit, which DragStart takes as a drag of the
        // canvas.
        if (baseIndex < 0) return;
        switch (selectionMode)
        {
            case SelectionMode.ConnectedAll: AddConnected(baseIndex, shapes, true, all); break;
            case SelectionMode.ConnectedAbove: AddConnected(baseIndex, shapes, false, all); break;
            case SelectionMode.AllResting: AddResting(baseIndex, shapes, all); break;
        }
    }

    /// <summary>
    /// Tests the bounds and just one outline point, so crossing edges can still pass; both callers
    /// combine it with an intersection test. The inner outline needs at least one point.
    /// </summary>
    private static bool LiesIn(CutoutShape inner, CutoutShape outer) =>
        Geometry.IsBoundsInsideOtherBounds(inner.worldBounds, outer.worldBounds) && Geometry.IsPointInsideOutline(inner.worldOutline[0], outer.worldOutline);

    /// <summary>Adds the shapes lying wholly on the base, and on those, transitively.</summary>
    private void AddResting(int baseIndex, List<CutoutShape> shapesList, List<CutoutShape> all)
    {
        if (shapesList.Count == 0) return;
        var b = all[baseIndex];
        // Looks only in front of the base. If 4 lies on 3 and 6 lies on 4, touching 3 gathers all
        // three, while touching 4 leaves 3 behind.
        for (int k = baseIndex + 1; k < all.Count; k++)
        {
            var s = all[k];
            if (SelectionsContains(s) || shapesList.Contains(s)) continue;
            if (!LiesIn(s, b) || Geometry.DoOutlinesIntersect(b.worldOutline, s.worldOutline)) continue;
            // Added before the recursion, so the shape is skipped from then on and the recursion
            // ends.
            shapesList.Add(s);
            AddResting(k, shapesList, all);
        }
    }

    private static bool Touching(CutoutShape b, CutoutShape s) =>
        Geometry.DoOutlinesIntersect(b.worldOutline, s.worldOutline) || LiesIn(s, b) || LiesIn(b, s);

    /// <summary>Adds the shapes touching the base, and those touching them, transitively.</summary>
    private void AddConnected(int baseIndex, List<CutoutShape> shapesList, bool includeBackLayers, List<CutoutShape> all)
    {
        if (shapesList.Count == 0) return;
        var b = all[baseIndex];
        for (int k = 0; k < all.Count; k++)
        {
            // Without back layers the limit rises with each step. If 2 touches 5 and 5 touches 3,
            // but 2 does not touch 3, then 3 is left out because it lies behind 5; with back
            // layers it is included.
            if (k <= baseIndex && !includeBackLayers) continue;
            var s = all[k];
            if (SelectionsContains(s) || shapesList.Contains(s)) continue;
            if (!Touching(b, s)) continue;
            shapesList.Add(s);
            AddConnected(k, shapesList, includeBackLayers, all);
        }
    }

    /// <summary>As <see cref="AddConnected"/>, skipping only the shapes the list holds already.</summary>
    private static void AddConnectedForReordering(int baseIndex, List<CutoutShape> shapesList, bool includeBackLayers, List<CutoutShape> all)
    {
        if (shapesList.Count == 0) return;
        var b = all[baseIndex];
        for (int k = 0; k < all.Count; k++)
        {
            if (k <= baseIndex && !includeBackLayers) continue;
            var s = all[k];
            // Leaves out the SelectionsContains test, since the shapes to be raised are themselves
            // selected and would all be skipped.
            if (shapesList.Contains(s) || !Touching(b, s)) continue;
            shapesList.Add(s);
            AddConnectedForReordering(k, shapesList, includeBackLayers, all);
        }
    }

    /// <summary>The lowest selected shape and every shape in front of it that touches it, directly or through others.</summary>
    private List<CutoutShape> GetShapesToReorder(int selectionIndex)
    {
        // Filled in the order of discovery, not of stacking: if 2 touches 3 and 4, and 3 touches
        // 5, the result is 2, 3, 5, 4.
        var list = new List<CutoutShape>();
        var all = CanvasShapes().ToList();
        var selected = selections[selectionIndex].cutoutShapes;
        for (int k = 0; k < all.Count; k++)
            if (selected.Contains(all[k]))
            {
                list.Add(all[k]);
                AddConnectedForReordering(k, list, false, all);
                break;
            }
        return list;
    }

    /// <summary>
    /// Also called by RotateEnd, to take new offsets for shapes the turn has moved.
    /// </summary>
    private void DragStart(int selectionIndex, Vector2 inputPos)
    {
        var selection = selections[selectionIndex];
        if (selection.cutoutShapes.Count == 0)
        {
            CanvasDragStart(selectionIndex);
            return;
        }
        selection.isDragged = true;
        Log.Info("DragStart(" + Text(selectionIndex) + ")");
        selection.dragOffsets.Clear();
        var w = World(inputPos);
        selection.baseIndex = 99999;
        foreach (var s in selection.cutoutShapes)
        {
            var p = s.gameObject.Transform.Position;
            // With the finger at (3, 2) and the shape at (1, 1) the offset is (2, 1); moving the
            // finger to (5, 2) then puts the shape at (3, 1), so it does not jump to the
            // fingertip.
            selection.dragOffsets.Add(w - new Vector2(p.X, p.Y));
            selection.baseIndex = Math.Min(selection.baseIndex, s.sortingOrder);
        }
        selection.initTapTime = Time.GameTime;
        selection.sqrDistanceTravelled = 0f;
        selection.initInputWorldPos = w;
        selection.currFingerScreenPos = inputPos;
        selection.LiftOff();
        // Highlighting and restacking happen only with a single touch, so placing the second
        // finger for a turn leaves the stacking order alone.
        if (InputManager.In(App)?.touchCount != 1) return;
        if (selection.selectionMode is SelectionMode.ConnectedAbove or SelectionMode.ConnectedAll)
        {
            selection.Highlight(App);
            Log.Info("Highlighting selection");
        }
        if (putSelectedOnTop && CollageCanvas.In(App) is { } canvas)
        {
            // Can hold more than the selection: shapes in front that touch it are raised as well,
            // so they are not left underneath.
            var list = GetShapesToReorder(selectionIndex);
            Log.Info("shapesToReorderToTop count: " + Text(list.Count));
            canvas.ReorderSelectedToTop(list);
            canvas.SortShadows(selection.cutoutShapes.Count);
        }
    }

    private void DragUpdate(int selectionIndex, Vector2 inputPos)
    {
        var selection = selections[selectionIndex];
        if (selection.cutoutShapes.Count == 0)
        {
            CanvasDragUpdate(selectionIndex);
            return;
        }
        var w = World(inputPos);
        for (int k = 0; k < selection.cutoutShapes.Count && k < selection.dragOffsets.Count; k++)
        {
            var s = selection.cutoutShapes[k];
            s.gameObject.Transform.Position = new Vector3(w - selection.dragOffsets[k], 0f);
            // Hit-testing and the touching tests read the world outline, so it has to follow each
            // move.
            s.UpdateWorldOutlineAndBounds();
        }
        selection.sqrDistanceTravelled = MathF.Max(selection.sqrDistanceTravelled, (w - selection.initInputWorldPos).LengthSquared());
        // Only slot 0 reports to the bin, here and in DragEnd, so a shape carried by another slot
        // cannot be thrown away.
        if (selectionIndex == 0 && Bin.In(App) is { } bin) bin.dragPosition = inputPos;
        selection.currFingerScreenPos = inputPos;
    }

    private void DragEnd(int selectionIndex)
    {
        CanvasDragEnd(selectionIndex);
        var selection = selections[selectionIndex];
        if (selection.cutoutShapes.Count == 0) return;
        foreach (var s in selection.cutoutShapes) s.UpdateWorldOutlineAndBounds();
        if (selectionIndex == 0 && Bin.In(App) is { } bin)
        {
            bin.DragEnd();
            if (bin.trashing && selection.isDragged)
            {
                // Must come before CancelSelection, which empties the list that TrashSelection is
                // given.
                CollageCanvas.In(App)?.TrashSelection(selection);
                CancelSelection(selection);
            }
        }
        // Shapes picked up by a single touch are let go on release; a connected group stays
        // selected.
        if (selection.selectionMode == SelectionMode.AllResting) CancelSelection(selection);
        selection.isDragged = false;
    }

    private Vector2 TouchPosition(int slot)
    {
        var touches = InputManager.In(App)?.touches;
        return touches is not null && slot >= 0 && slot < touches.Length ? touches[slot].position : Vector2.Zero;
    }

    private void RotateStart(int selectionIndex)
    {
        var f0 = TouchPosition(selectionToRotate.touchIndexes[0]);
        var f1 = TouchPosition(selectionToRotate.touchIndexes[1]);
        selectionToRotate.initFingerDir = f1 - f0;
        var group = new GameObject("SelectionToRotate");
        // The pivot is placed at the midpoint before the shapes are attached, so that positioning
        // it does not shift them and turning it swings them about that point.
        group.Transform.Position = new Vector3(World((f0 + f1) / 2f), 0f);
        selectionToRotate.groupTransfrom = group.Transform;
        foreach (var s in selectionToRotate.cutoutShapes) s.gameObject.Transform.SetParent(group.Transform, true);
        selections[selectionIndex].isDragged = true;
    }

    /// <summary>The signed angle in degrees that turns <paramref name="from"/> onto <paramref name="to"/> (0 for a zero vector).</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        // From (1, 0) to (0, 2) the root is 2 and the dot product 0, giving 90; the cross product
        // is positive, so the result is +90, and to (0, -2) it is -90. Opposite vectors give +180.
        // The clamp keeps rounding from pushing Acos out of its range.
        float root = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        float angle = root < 1e-15f ? 0f : MathF.Acos(Math.Clamp(Vector2.Dot(from, to) / root, -1f, 1f)) * 57.29578f;
        return from.X * to.Y - from.Y * to.X >= 0f ? angle : -angle;
    }

    private void RotateUpdate()
    {
        if (selectionToRotate.groupTransfrom is not { } group) return;
        var f0 = TouchPosition(selectionToRotate.touchIndexes[0]);
        var f1 = TouchPosition(selectionToRotate.touchIndexes[1]);
        var v = f1 - f0;
        // Fingers that came down on one point have no direction yet: the turn counts from where they part.
        if (selectionToRotate.initFingerDir.LengthSquared() < 1e-6f && v.Length() >= PartingDistance) selectionToRotate.initFingerDir = v;
        // Measured from the start of the turn rather than from the last update, so the rotation is
        // set outright and errors do not add up.
        float angle = SignedAngle(selectionToRotate.initFingerDir, v);
        group.Rotation = Quaternion.CreateFromAxisAngle(Vec3.Forward, angle * MathF.PI / 180f);
        // The group follows the midpoint, so two fingers can carry it as well as turn it.
        group.Position = new Vector3(World((f0 + f1) / 2f), 0f);
        foreach (var s in selectionToRotate.cutoutShapes) s.UpdateWorldOutlineAndBounds();
    }

    private void RotateEnd(int selectionIndex)
    {
        Log.Info("RotateEnd(" + Text(selectionIndex) + ")");
        var slots = DissolveRotationGroup();
        // Both slots need new offsets, because those from before the turn would make the shapes
        // jump at the next move.
        foreach (int t in slots) DragStart(t, TouchPosition(t));
        // Cleared again after DragStart set it, so the DragEnd that follows does not bin the
        // shapes when a finger lifts out of a turn.
        selections[selectionIndex].isDragged = false;
    }

    /// <summary>Puts the turned shapes back at the top level where they stand and forgets the group; returns its two slots.</summary>
    private List<int> DissolveRotationGroup()
    {
        foreach (var s in selectionToRotate.cutoutShapes)
        {
            // A shape whose object no longer exists is passed over.
            if (!s.gameObject.Exists()) continue;
            s.gameObject.Transform.SetParent(null, true);
            s.UpdateWorldOutlineAndBounds();
        }
        // Copied before the clearing below, as RotateEnd still needs the slots.
        var slots = new List<int>(selectionToRotate.touchIndexes);
        selectionToRotate.touchIndexes.Clear();
        selectionToRotate.cutoutShapes.Clear();
        if (selectionToRotate.groupTransfrom is { } group) GameObject.Destroy(group.GameObject);
        selectionToRotate.groupTransfrom = null;
        return slots;
    }

    private void CancelSelection(Selection selection)
    {
        Log.Info("CancelSelection(" + selection + ")");
        selection.TurnOffHighlight();
        // The selection is emptied before the loop so that SelectionsContains sees only what the
        // other slots hold; otherwise it would find every shape here and restore none.
        var shapes = new List<CutoutShape>(selection.cutoutShapes);
        selection.cutoutShapes.Clear();
        selection.isLiftOff = false;
        var canvas = CollageCanvas.In(App);
        foreach (var s in shapes)
        {
            // After a turn the other finger may still hold this shape, and its shadow then stays
            // lifted until that slot is cancelled too.
            if (SelectionsContains(s)) continue;
            s.TurnOffHighlight();
            canvas?.SortShapesAndShadows();
            // Undoes LiftOff by returning the shadow to the shadows' own layer.
            s.shadow?.SetSortingLayer(CutoutShape.ShadowSortingLayer);
        }
    }
}
