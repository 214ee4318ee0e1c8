using System.Globalization;
using System.Numerics;
using Wumblet.Engine;

namespace Velk.CreativePlay;

/// <summary>
/// Dragging the glued picture: a finger that touches no cut-out grabs the canvas (when something is glued into it);
/// one finger moves it, two move and turn it about their midpoint, its position stays within the view, a border shows
/// while the fingers carry it towards the screen's edge, and finger 0 released over the bin throws the glued content
/// away. Every finger that joins or leaves takes a new baseline, so the picture never jumps.
/// </summary>
public sealed partial class MoveToolState
{
    public MyBounds canvasBorderTriggerBounds;
    public MyBounds canvasMovementBounds;
    public List<MyTouch> canvasTouches = new();
    public Vector2 collageCanvasInitPos;
    public Vector2 avgInitInputPos;
    public Vector2 initInputDir;
    public Vector3 initAngle;
    public Vector2 prevDragPos;

    private static bool HasGluedContent(CollageCanvas canvas) => canvas.gluedShapes.Count > 0 || canvas.gluedBrushstrokes.Count > 0;

    private MyTouch? Slot(int index)
    {
        var touches = InputManager.In(App)?.touches;
        return touches is not null && index >= 0 && index < touches.Length ? touches[index] : null;
    }

    private Vector2 MeanScreenPosition()
    {
        var sum = Vector2.Zero;
        foreach (var t in canvasTouches) sum += t.position;
        return canvasTouches.Count > 0 ? sum / canvasTouches.Count : Vector2.Zero;
    }

    private Vector2 FingerDirection() => canvasTouches.Count >= 2 ? canvasTouches[1].position - canvasTouches[0].position : Vec2.Right;

    private void CanvasDragStart(int touchIndex)
    {
        var canvas = CollageCanvas.In(App);
        if (canvas is null || !HasGluedContent(canvas)) return;
        Log.Info("CanvasDragStart(" + touchIndex.ToString(CultureInfo.InvariantCulture) + ")");
        if (touchIndex >= 0 && Slot(touchIndex) is { } touch && !ReferenceEquals(touch, InputManager.nullTouch) && !canvasTouches.Contains(touch))
            canvasTouches.Add(touch);
        foreach (var t in canvasTouches) t.initPos = t.position;
        avgInitInputPos = canvasTouches.Count > 0 ? World(MeanScreenPosition()) : Vector2.Zero;
        initInputDir = FingerDirection();
        var transform = canvas.Transform;
        if (touchIndex == 0)
        {
            canvas.startDragEulerAngles = transform.EulerAngles;
            canvas.startDragPosition = new Vector2(transform.Position.X, transform.Position.Y);
        }
        collageCanvasInitPos = new Vector2(transform.Position.X, transform.Position.Y);
        initAngle = transform.EulerAngles;
        prevDragPos = avgInitInputPos;
    }

    private void CanvasDragUpdate(int touchIndex)
    {
        if (Slot(touchIndex) is not { } touch || !canvasTouches.Contains(touch)) return;
        var canvas = CollageCanvas.In(App);
        if (canvas is null) return;
        var dir = FingerDirection();
        // Two fingers that came down on one point (the desktop's mirrored finger): the turn counts from where they part.
        if (canvasTouches.Count >= 2 && initInputDir.LengthSquared() < 1e-6f && dir.Length() >= PartingDistance) CanvasDragStart(-1);
        var p = World(MeanScreenPosition());
        float angle = SignedAngle(initInputDir, dir);
        var transform = canvas.Transform;
        transform.Position = new Vector3(p - avgInitInputPos + collageCanvasInitPos, 0f);
        transform.EulerAngles = initAngle;
        transform.RotateAround(new Vector3(p, 0f), Vec3.Forward, angle);
        var placed = transform.Position;
        transform.Position = new Vector3(
            Math.Clamp(placed.X, canvasMovementBounds.min.X, canvasMovementBounds.max.X),
            Math.Clamp(placed.Y, canvasMovementBounds.min.Y, canvasMovementBounds.max.Y), 0f);
        bool wasInside = Geometry.IsPointInBounds(prevDragPos, canvasBorderTriggerBounds);
        bool inside = Geometry.IsPointInBounds(p, canvasBorderTriggerBounds);
        if (wasInside && !inside)
        {
            showCanvasBorder?.Invoke();
            Log.Info("ShowCanvasBorder()");
        }
        else if (inside && !wasInside)
        {
            hideCanvasBorder?.Invoke();
            Log.Info("HideCanvasBorder()");
        }
        if (touchIndex == 0 && canvasTouches.Count == 1 && Bin.In(App) is { } bin) bin.dragPosition = touch.position;
        prevDragPos = p;
    }

    private void CanvasDragEnd(int touchIndex)
    {
        if (Slot(touchIndex) is not { } touch || !canvasTouches.Contains(touch)) return;
        Log.Info("CanvasDragEnd(" + touchIndex.ToString(CultureInfo.InvariantCulture) + ")");
        var slots = InputManager.In(App)?.touches ?? Array.Empty<MyTouch>();
        canvasTouches.RemoveAll(t => t.phase is TouchPhase.Ended or TouchPhase.Canceled || Array.IndexOf(slots, t) < 0);
        CanvasDragStart(-1);
        if (canvasTouches.Count == 0) hideCanvasBorder?.Invoke();
        if (touchIndex == 0 && Bin.In(App) is { } bin)
        {
            bin.DragEnd();
            if (bin.trashing) CollageCanvas.In(App)?.TrashGluedOnCanvas();
        }
    }
}
