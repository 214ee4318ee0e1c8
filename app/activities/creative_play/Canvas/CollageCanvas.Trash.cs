/*
 * Moves loose or glued pieces of the canvas into the bin and back, with coroutines that animate a
 * little each frame. A throw runs EmptyTrash, which destroys older content and raises trashRun,
 * then takes the pieces off the canvas lists, starts the flight and finally has the bin close and
 * the undo panel appear. trashContent records which kind was thrown, and UndoTrash uses it to
 * choose the way back. Throw flights and the glued undo stop once trashRun differs from their own
 * run number; a loose shape flying back stops only when its object is gone.
 */
using System.Collections;
using System.Numerics;
using Tallowick.Core;
using Wumblet.App.Activities.CreativePlay;
using Wumblet.Engine;

namespace Velk.CreativePlay;

/// <summary>
/// The one-level trash of the canvas: a selection of loose cut-outs or everything glued into the canvas flies into the
/// bin along an arc, and the undo panel can bring the last throw back once. A new throw, or clearing the canvas,
/// destroys what the previous throw held for good (meshes, shadows, highlights), so undo never brings back shapes of an
/// earlier picture; shapes brought back keep to the cut-out limit.
/// </summary>
public sealed partial class CollageCanvas
{
    public const string TrashingFiguredOutKey = "TrashingFiguredOut";
    public const string ItemsGoToBinSound = "ItemsGoToBin";
    /// <summary>How long the undo panel offers its button (seconds).</summary>
    public const float UndoPanelSeconds = 30f;

    public MoveToolState.Selection? trashedSelection;
    /// <summary>
    /// Rewritten by each shape flight that starts, in or out, so it holds the latest one's length;
    /// the selection coroutines time their waits by it.
    /// </summary>
    public float lastTrashAnimDuration;
    public List<CutoutShape> trashedGluedShapes = new();
    public List<PaintToolState.BrushStroke> trashedGluedBrushstrokes = new();
    public Vector2 trashedCanvasInitPos;
    public Vector3 trashedCanvasInitEuler;
    /// <summary>
    /// Made once and reused: it is hidden after a flight, not destroyed, and keeps the thrown
    /// pieces as children until an undo or the next throw.
    /// </summary>
    public GameObject? trashedGluedParentGO;
    public TempPanel? tempUndoTrashPanel;

    /// <summary>Bumped by every throw, undo and clear: a flight of an older one stops where it is.</summary>
    private int trashRun;
    /// <summary>The holders of shapes still on their way into the bin.</summary>
    private readonly List<GameObject> flightHolders = new();
    /// <summary>The shapes an undo is bringing back that have not landed yet.</summary>
    private readonly List<CutoutShape> returningShapes = new();

    /// <summary>Whether the last throw can still be brought back (there is something in the trash).</summary>
    public bool HasTrash =>
        trashContent == TrashContent.ShapesSelection ? trashedSelection is { cutoutShapes.Count: > 0 }
        : trashContent == TrashContent.GluedOnCanvas && (trashedGluedShapes.Count > 0 || trashedGluedBrushstrokes.Count > 0);

    private static void MarkTrashingFiguredOut()
    {
        if (StoredSettings.GetInt(TrashingFiguredOutKey, 0) == 0) StoredSettings.SetInt(TrashingFiguredOutKey, 1);
    }

    /// <summary>Destroys what the previous throw held, for good.</summary>
    private void EmptyTrash()
    {
        // Raised before anything is destroyed, so flights still waiting see a newer run when they
        // resume. Throws must read trashRun after this call.
        trashRun++;
        foreach (var holder in flightHolders)
            if (holder.Exists()) Destroy(holder);
        flightHolders.Clear();
        // Shapes already on their way back are not reached here, because the undo swaps in an
        // empty selection or fresh lists before it moves them.
        if (trashedSelection is { } previous)
        {
            foreach (var s in previous.cutoutShapes)
                if (s.gameObject.Exists()) s.Destroy();
            previous.cutoutShapes.Clear();
        }
        foreach (var s in trashedGluedShapes)
            if (s.gameObject.Exists()) s.Destroy();
        foreach (var b in trashedGluedBrushstrokes) b.Delete();
        trashedGluedShapes.Clear();
        trashedGluedBrushstrokes.Clear();
    }

    /// <summary>Empties the trash and closes the undo panel (the canvas starts a new picture).</summary>
    public void ForgetTrash()
    {
        EmptyTrash();
        // A returning shape does not look at trashRun, so destroying its object is what ends its
        // flight.
        foreach (var s in returningShapes)
            if (s.gameObject.Exists()) s.Destroy();
        returningShapes.Clear();
        // A flight cut short leaves the bin waiting for its end: let it go back to following the fingers.
        Bin.In(this.App())?.ResetAnimation();
        trashedSelection = null;
        trashContent = TrashContent.Empty;
        if (tempUndoTrashPanel.Exists() && tempUndoTrashPanel!.GameObject.ActiveSelf) tempUndoTrashPanel.Hide();
        if (trashedGluedParentGO.Exists()) trashedGluedParentGO!.SetActive(false);
    }

    /// <summary>Throws a move-tool selection of loose shapes into the bin.</summary>
    public void TrashSelection(MoveToolState.Selection selectionToTrash)
    {
        trashContent = TrashContent.ShapesSelection;
        // Has to run before trashedSelection is replaced, or the older shapes could no longer be
        // found to destroy.
        EmptyTrash();
        // The offsets get a list of their own, so later changes to the move tool's list cannot
        // shift where an undo lands.
        var copy = new MoveToolState.Selection(selectionToTrash.cutoutShapes)
        {
            dragOffsets = new List<Vector2>(selectionToTrash.dragOffsets),
            initInputWorldPos = selectionToTrash.initInputWorldPos,
            currFingerScreenPos = selectionToTrash.currFingerScreenPos,
        };
        trashedSelection = copy;
        foreach (var s in copy.cutoutShapes) cutoutShapes.Remove(s);
        var bin = Bin.In(this.App());
        var target = bin?.WorldPosition(copy.currFingerScreenPos) ?? Vector2.Zero;
        StartCoroutine(SelectionIntoBin(copy, target, trashRun));
        MarkTrashingFiguredOut();
    }

    private Camera? ViewCamera => MainCamera.Existing?.mainCamera;

    private IEnumerator SelectionIntoBin(MoveToolState.Selection selection, Vector2 binPos, int run)
    {
        AudioManager.In(this.App())?.PlayOneShot(ItemsGoToBinSound);
        // Launch gaps shrink by a tenth each time: 0.072, 0.065, 0.058 s and so on. Their sum
        // stays below 0.72 s however many shapes are thrown.
        float t = 0.08f;
        var bin = Bin.In(this.App());
        // While the move tool is active, this keeps Bin.Update from moving the bin during the
        // flight; the bin's closing animation clears it at its end.
        if (bin is not null) bin.trashAnimInProgress = true;
        // Works on a snapshot, since EmptyTrash may clear the list while this coroutine is
        // waiting, and a changed list breaks a running foreach.
        foreach (var shape in selection.cutoutShapes.ToList())
        {
            if (run != trashRun) yield break;
            if (!shape.gameObject.Exists()) continue;
            shape.centroid = Geometry.Get2DPolygonCentroid(shape.worldOutline);
            // The holder sits at the centroid, so scaling it shrinks the shape about its own
            // middle rather than about its object's origin.
            var holder = new GameObject("TrashFlight");
            holder.Transform.Position = new Vector3(shape.centroid, 0f);
            shape.gameObject.Transform.SetParent(holder.Transform, true);
            flightHolders.Add(holder);
            StartCoroutine(ShapeIntoBin(shape, holder, binPos, run));
            t *= 0.9f;
            yield return new WaitForSeconds(t);
        }
        if (run != trashRun) yield break;
        // The lid starts to close while the last shape is still in the air: for a single shape
        // with a 0.4 s flight, about 0.27 s after launch.
        yield return new WaitForSeconds(lastTrashAnimDuration * 0.5f);
        if (run != trashRun) yield break;
        bin?.DoTrashAnimation();
        // Longer than the bin's 0.75 s closing, so the panel shows after the lid has settled.
        yield return new WaitForSeconds(1f);
        if (run != trashRun) yield break;
        float side = binPos.X >= 0f ? 1f : -1f;
        tempUndoTrashPanel?.Show(UndoPanelSeconds, side);
    }

    /// <summary>The flight time of an arc between two directions from its pivot (0.2 to 0.5 s).</summary>
    public static float ArcDuration(Vector2 from, Vector2 to) =>
        Math.Clamp(MathF.Sqrt(MathF.Abs(from.X * to.Y - from.Y * to.X) * 0.005f), 0.2f, 0.5f);

    /// <summary>How much a shape of this size shrinks on its way into the bin: down to 3 units, never larger.</summary>
    public static float ScaleChange(float size) => size <= 0f ? 0f : Math.Clamp(3f / size - 1f, -1f, 0f);

    private static Vector2 Slerp(Vector2 a, Vector2 b, float k)
    {
        var v = Helpers.SlerpVector(new Vector3(a, 0f), new Vector3(b, 0f), k);
        return new Vector2(v.X, v.Y);
    }

    private IEnumerator ShapeIntoBin(CutoutShape shape, GameObject holder, Vector2 binPos, int run)
    {
        var p3 = holder.Transform.Position;
        var p = new Vector2(p3.X, p3.Y);
        var cam = ViewCamera;
        float bottom = cam is null ? -5f : cam.Transform.Position.Y - cam.OrthographicSize;
        // The pivot lies midway between shape and bin and no higher than the view's bottom edge,
        // so the path bends upward over it.
        var pivot = new Vector2((p.X + binPos.X) / 2f, MathF.Min(p.Y, bottom));
        var from = p - pivot;
        var to = binPos - pivot;
        // A wider sweep takes longer: from (-4, 5) to (4, 1) the cross product is 24 in size, and
        // the square root of 24 * 0.005 gives about 0.35 s.
        float duration = ArcDuration(from, to);
        lastTrashAnimDuration = duration;
        var size = shape.worldBounds.max - shape.worldBounds.min;
        // The larger side decides: 6 units gives -0.5, so the shape ends at half size, while 2
        // units gives 0 and keeps its size.
        float change = ScaleChange(MathF.Max(size.X, size.Y));
        Log.Info("size: " + size.X.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", " + size.Y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Log.Info("changeInScale: " + change.ToString(System.Globalization.CultureInfo.InvariantCulture));
        float elapsed = 0f;
        while (elapsed < duration)
        {
            if (run != trashRun || !holder.Exists()) yield break;
            float k = Tween.QuadIn(elapsed, 0f, 1f, duration);
            holder.Transform.Position = new Vector3(pivot + Slerp(from, to, k), 0f);
            float u = elapsed / duration;
            float scale = 1f + change * u * u;
            holder.Transform.LocalScale = new Vector3(scale, scale, scale);
            yield return null;
            elapsed += Time.DeltaTime;
        }
        // The run may have moved on during the loop's last wait, which the check inside the loop
        // does not see.
        if (run != trashRun || !holder.Exists()) yield break;
        if (shape.gameObject.Exists())
        {
            // Detached before the holder goes, since the undo needs the shape alive. It keeps its
            // shrunken scale and its place by the bin, where ShapeBack starts.
            shape.gameObject.Transform.SetParent(null, true);
            shape.gameObject.SetActive(false);
        }
        flightHolders.Remove(holder);
        Destroy(holder);
    }

    /// <summary>Throws everything glued into the canvas into the bin.</summary>
    public void TrashGluedOnCanvas()
    {
        trashContent = TrashContent.GluedOnCanvas;
        Log.Info("TrashGluedOnCanvas()");
        EmptyTrash();
        trashedSelection?.cutoutShapes.Clear();
        trashedCanvasInitPos = startDragPosition;
        trashedCanvasInitEuler = startDragEulerAngles;
        trashedGluedShapes = new List<CutoutShape>(gluedShapes);
        trashedGluedBrushstrokes = new List<PaintToolState.BrushStroke>(gluedBrushstrokes);
        if (!trashedGluedParentGO.Exists())
        {
            trashedGluedParentGO = new GameObject("TrashedGluedParent");
            CloneObjectsController.In(this.App()).AddClone(trashedGluedParentGO);
        }
        var holder = trashedGluedParentGO!;
        holder.SetActive(true);
        // An earlier flight leaves the holder shrunk and near the bin. It has to take on the
        // canvas's pose at scale 1 before the pieces move over, so that UndoGlued can hand them
        // back by local pose alone.
        holder.Transform.LocalScale = Vector3.One;
        holder.Transform.Position = Transform.Position;
        holder.Transform.Rotation = Transform.Rotation;
        foreach (var s in trashedGluedShapes) s.gameObject.Transform.SetParent(holder.Transform, true);
        foreach (var b in trashedGluedBrushstrokes) b.StrokeObject?.Transform.SetParent(holder.Transform, true);
        foreach (var s in trashedGluedShapes) cutoutShapes.Remove(s);
        foreach (var b in trashedGluedBrushstrokes) brushStrokes.Remove(b);
        gluedShapes.Clear();
        gluedBrushstrokes.Clear();
        // Only after the pieces have left, or they would be carried along to the origin.
        Transform.Position = Vector3.Zero;
        Transform.Rotation = Quaternion.Identity;
        StartCoroutine(CanvasIntoBin(holder, trashRun));
        MarkTrashingFiguredOut();
    }

    private IEnumerator CanvasIntoBin(GameObject holder, int run)
    {
        AudioManager.In(this.App())?.PlayOneShot(ItemsGoToBinSound);
        var bin = Bin.In(this.App());
        if (bin is not null) bin.trashAnimInProgress = true;
        var input = InputManager.In(this.App());
        var finger = input is { touches.Length: > 0 } ? input.touches[0].position : Vector2.Zero;
        var target = bin?.WorldPosition(finger) ?? Vector2.Zero;
        var start = holder.Transform.Position;
        float elapsed = 0f;
        while (elapsed < 0.3f)
        {
            if (run != trashRun || !holder.Exists()) yield break;
            // Squared progress: at 0.15 s the holder is a quarter of the way and at 0.75 scale.
            float k = Math.Clamp(elapsed / 0.3f * (elapsed / 0.3f), 0f, 1f);
            holder.Transform.Position = Vector3.Lerp(start, new Vector3(target, 0f), k);
            holder.Transform.LocalScale = Vector3.One * (1f - k);
            yield return null;
            elapsed += Time.DeltaTime;
        }
        if (run != trashRun || !holder.Exists()) yield break;
        // The loop ends just short of scale 0, so hiding removes what remains.
        holder.SetActive(false);
        bin?.DoTrashAnimation();
        yield return new WaitForSeconds(1f);
        if (run != trashRun) yield break;
        tempUndoTrashPanel?.Show(UndoPanelSeconds);
    }

    /// <summary>Brings the last throw back (the undo panel's button).</summary>
    public void UndoTrash()
    {
        Log.Info("Undoing Trash");
        Bin.In(this.App())?.DoUndoTrashAnimation();
        switch (trashContent)
        {
            case TrashContent.GluedOnCanvas:
                StartCoroutine(UndoGlued(++trashRun));
                break;
            case TrashContent.ShapesSelection:
                StartCoroutine(UndoSelection(++trashRun));
                break;
        }
    }

    private IEnumerator UndoSelection(int run)
    {
        yield return new WaitForSeconds(0.2f);
        if (run != trashRun || trashedSelection is not { } selection) yield break;
        float t = 0.08f;
        var shapes = selection.cutoutShapes.ToList();
        // Leaves the trash empty, so HasTrash turns false and the next throw does not destroy the
        // shapes now returning.
        trashedSelection = new MoveToolState.Selection();
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            if (!shape.gameObject.Exists()) continue;
            // Destroyed shapes are skipped without shifting the index, so shapes and offsets stay
            // paired. With the finger first at (3, 2) and an offset of (1, -1), the shape returns
            // to (2, 3).
            var offset = i < selection.dragOffsets.Count ? selection.dragOffsets[i] : Vector2.Zero;
            returningShapes.Add(shape);
            StartCoroutine(ShapeBack(shape, selection.initInputWorldPos - offset));
            t *= 0.9f;
            yield return new WaitForSeconds(t);
        }
        // Each shape joins cutoutShapes only when it lands, so the sorting below waits out the
        // latest flight plus 0.1 s.
        yield return new WaitForSeconds(lastTrashAnimDuration + 0.1f);
        var ordered = cutoutShapes.OrderBy(s => s.sortingOrder).ToList();
        cutoutShapes.Clear();
        foreach (var s in ordered) cutoutShapes.AddLast(s);
    }

    private IEnumerator ShapeBack(CutoutShape shape, Vector2 target)
    {
        shape.gameObject.SetActive(true);
        var p3 = shape.gameObject.Transform.Position;
        var p = new Vector2(p3.X, p3.Y);
        var pivot = new Vector2((p.X + target.X) / 2f, MathF.Min(p.Y, target.Y));
        var from = p - pivot;
        var to = target - pivot;
        float duration = ArcDuration(from, to);
        lastTrashAnimDuration = duration;
        float startScale = shape.gameObject.Transform.LocalScale.X;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            if (!shape.gameObject.Exists()) yield break;
            float k = Tween.QuadOut(elapsed, 0f, 1f, duration);
            shape.gameObject.Transform.Position = new Vector3(pivot + Slerp(from, to, k), 0f);
            float scale = Tween.QuadOut(elapsed, startScale, 1f - startScale, duration);
            shape.gameObject.Transform.LocalScale = new Vector3(scale, scale, scale);
            yield return null;
            elapsed += Time.DeltaTime;
        }
        if (!shape.gameObject.Exists()) yield break;
        returningShapes.Remove(shape);
        // The loop stops before full progress, so the exact end is set here, before the outline is
        // brought up to date.
        shape.gameObject.Transform.Position = new Vector3(target, 0f);
        shape.gameObject.Transform.LocalScale = Vector3.One;
        shape.UpdateWorldOutlineAndBounds();
        // A restored shape keeps to the cut-out limit: at the limit the oldest piece makes room, as for a new cut.
        AddCutOutShapeToList(shape);
        if (ReferenceEquals(StatePatternTools.In(this.App())?.currentState, StatePatternTools.In(this.App())?.moveToolState)) shape.DropShadow();
        else shape.TurnOffShadow();
    }

    private IEnumerator UndoGlued(int run)
    {
        var holder = trashedGluedParentGO;
        // The canvas gets its old pose before taking the pieces, which keep their local pose from
        // the holder and so sit on it as before.
        Transform.Position = new Vector3(trashedCanvasInitPos, 0f);
        Transform.EulerAngles = trashedCanvasInitEuler;
        var shapes = trashedGluedShapes;
        var strokes = trashedGluedBrushstrokes;
        // Fresh lists hand the pieces over: EmptyTrash on the next throw cannot reach them, and
        // HasTrash turns false.
        trashedGluedShapes = new List<CutoutShape>();
        trashedGluedBrushstrokes = new List<PaintToolState.BrushStroke>();
        foreach (var s in shapes)
        {
            if (!s.gameObject.Exists()) continue;
            s.gameObject.Transform.SetParent(Transform, false);
            gluedShapes.AddLast(s);
        }
        foreach (var b in strokes)
        {
            b.StrokeObject?.Transform.SetParent(Transform, false);
            gluedBrushstrokes.AddLast(b);
        }
        // The canvas itself now flies, starting from where and how small the holder ended, or from
        // scale 0 without a holder.
        var startPos = holder.Exists() ? holder!.Transform.Position : Transform.Position;
        float startScale = holder.Exists() ? holder!.Transform.LocalScale.X : 0f;
        var end = new Vector3(trashedCanvasInitPos, 0f);
        float elapsed = 0f;
        while (elapsed < 0.3f)
        {
            if (run != trashRun) yield break;
            float u = 1f - elapsed / 0.3f;
            float k = Math.Clamp(1f - u * u, 0f, 1f);
            Transform.Position = Vector3.Lerp(startPos, end, k);
            float scale = startScale + (1f - startScale) * k;
            Transform.LocalScale = new Vector3(scale, scale, scale);
            yield return null;
            elapsed += Time.DeltaTime;
        }
        if (run != trashRun) yield break;
        Transform.Position = end;
        Transform.LocalScale = Vector3.One;
        yield return null;
    }
}
