using System.Collections;
using System.Numerics;
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.CreativePlay;

/// <summary>
/// The rubbish bin in the bottom corner nearest the finger: hidden below the edge, it wakes when a drag carries
/// something near it from outside, rises and tilts its lid open as the finger comes closer, and within the swallowing
/// radius stands raised with the lid wide open (<see cref="trashing"/>). It closes with a bounce after a throw and
/// rises, opens and sinks again on an undo. Positions are in units of the 768-high UI canvas.
/// </summary>
public sealed class Bin : Behaviour
{
    public const float HiddenY = -65f;
    public const float RaisedY = 20f;
    public const float OpenLid = 280f;
    public const float ClosedLid = 359.9f;
    public const float CanvasHeight = 768f;

    public Vector2 binCentroidPos = new(70f, 30f);
    public float binWakeRadius = 120f;
    public float binActivatingRadius = 65f;
    public RectTransform? rect;
    public RectTransform? lidRect;
    public bool trashing;
    public float smoothTime = 0.3f;
    public Vector2 velocity;
    public float lidVelocity;
    public Vector2 canvasPos;
    public float sqrDistFromBin;
    public float sqrBinWakeRadius;
    public bool binAwake;
    public float progress;
    public Vector2 dragPosition;
    public bool trashAnimInProgress;
    public float prevDist;
    public bool draggedFromOutside;
    public float iPhoneXRatioTreshold = 2f;
    public float iPhoneXAnchorX = 70f;
    public bool isIPhoneX;
    public Vector2 binCentroid;

    private int animationRun;

    public static Bin? Instance => AppRuntimeContext.CurrentOrNull?.GetInstance<Bin>();

    /// <summary>The live instance kept by <paramref name="context"/> (an object's own app).</summary>
    public static Bin? In(AppRuntimeContext context) => context.GetInstance<Bin>();

    protected override void Awake() => this.App().SetInstance(this);

    protected override void OnDestroy() => this.App().ClearInstance(this);

    protected override void Start()
    {
        isIPhoneX = Screen.Height > 0 && (float)Screen.Width / Screen.Height > iPhoneXRatioTreshold;
        binCentroid = binCentroidPos + (isIPhoneX ? new Vector2(iPhoneXAnchorX, 0f) : Vector2.Zero);
        rect ??= GetComponent<RectTransform>();
    }

    /// <summary>The UI canvas scale: canvas units per screen pixel.</summary>
    public static float CanvasScale => Screen.Height > 0 ? CanvasHeight / Screen.Height : 1f;

    /// <summary>The UI canvas's width in canvas units.</summary>
    public static float CanvasWidth => CanvasScale * Screen.Width;

    /// <summary>Whether the bin on the left is the one for a finger at this screen position.</summary>
    public static bool IsLeftSide(Vector2 screenPos) => screenPos.X < Screen.Width / 2f;

    /// <summary>The world point (on the canvas plane) of the bin's centre on the side of a screen position.</summary>
    public Vector2 WorldPosition(Vector2 screenPos)
    {
        float s = CanvasScale;
        var centre = binCentroid == Vector2.Zero ? binCentroidPos : binCentroid;
        var screen = IsLeftSide(screenPos)
            ? new Vector2(centre.X / s, centre.Y / s)
            : new Vector2((CanvasWidth - centre.X) / s, centre.Y / s);
        return MainCamera.Existing?.ScreenToWorld(screen) ?? screen;
    }

    public void UpdateDragPosition(Vector2 inputScreenPos) => dragPosition = inputScreenPos;

    public void DragEnd()
    {
        prevDist = 0f;
        draggedFromOutside = false;
    }

    private float X0 => isIPhoneX && rect is not null ? -(rect.Transform.LocalScale.X * iPhoneXAnchorX) : 0f;

    private void SetLid(float z)
    {
        if (lidRect is not null) lidRect.Transform.LocalEulerAngles = new Vector3(0f, 0f, z);
    }

    private float Lid => lidRect?.Transform.LocalEulerAngles.Z ?? ClosedLid;

    private void SmoothTo(Vector2 target, float time)
    {
        if (rect is null) return;
        var p = rect.AnchoredPosition;
        float vx = velocity.X, vy = velocity.Y;
        float x = Mathx.SmoothDamp(p.X, target.X, ref vx, time);
        float y = Mathx.SmoothDamp(p.Y, target.Y, ref vy, time);
        velocity = new Vector2(vx, vy);
        rect.AnchoredPosition = new Vector2(x, y);
    }

    protected override void Update()
    {
        trashing = false;
        if (rect is null) return;
        var tools = StatePatternTools.In(this.App());
        if (tools is null || tools.currentState is null || !ReferenceEquals(tools.currentState, tools.moveToolState))
        {
            rect.AnchoredPosition = new Vector2(X0, HiddenY);
            return;
        }
        if (trashAnimInProgress) return;
        float s = CanvasScale;
        canvasPos = dragPosition * s;
        binAwake = false;
        sqrBinWakeRadius = binWakeRadius * binWakeRadius;
        sqrDistFromBin = Vector2.DistanceSquared(binCentroid, canvasPos);
        bool near = false;
        if (sqrDistFromBin < sqrBinWakeRadius)
        {
            Anchor(left: true);
            near = true;
        }
        else
        {
            sqrDistFromBin = Vector2.DistanceSquared(new Vector2(CanvasWidth - binCentroid.X, binCentroid.Y), canvasPos);
            if (sqrDistFromBin < sqrBinWakeRadius)
            {
                Anchor(left: false);
                near = true;
            }
        }
        if (near)
        {
            if (draggedFromOutside) binAwake = true;
            else draggedFromOutside = prevDist >= sqrBinWakeRadius;
        }
        if (!binAwake)
        {
            SmoothTo(new Vector2(X0, HiddenY), smoothTime);
            SetLid(-0.1f);
            prevDist = sqrDistFromBin;
            return;
        }
        rect.AnchoredPosition = new Vector2(X0, rect.AnchoredPosition.Y);
        if (sqrDistFromBin > binActivatingRadius * binActivatingRadius)
        {
            progress = 1f - MathF.Sqrt(sqrDistFromBin / sqrBinWakeRadius);
            SetLid(360f - 45f * progress);
            SmoothTo(new Vector2(X0, 0f), smoothTime);
        }
        else
        {
            SetLid(Mathx.SmoothDampAngle(Lid, OpenLid, ref lidVelocity, 0.1f, Time.DeltaTime));
            SmoothTo(new Vector2(X0, RaisedY), smoothTime * 0.5f);
            trashing = true;
        }
        prevDist = sqrDistFromBin;
    }

    private void Anchor(bool left)
    {
        if (rect is null) return;
        var anchor = left ? Vector2.Zero : Vec2.Right;
        var p = rect.AnchoredPosition;
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.AnchoredPosition = p;
        rect.Transform.LocalScale = left ? new Vector3(-1f, 1f, 1f) : Vector3.One;
    }

    /// <summary>Whether the bin now stands in the bottom-left corner.</summary>
    public bool OnLeft => rect is not null && rect.AnchorMin.X < 0.5f;

    /// <summary>Stops every animation of the bin and closes its lid (a throw cut short: the canvas was cleared).</summary>
    public void ResetAnimation()
    {
        animationRun++;
        SetLid(ClosedLid);
        trashAnimInProgress = false;
    }

    public void DoTrashAnimation()
    {
        AudioManager.In(this.App())?.PlayOneShot("BinClose");
        StartCoroutine(Close(++animationRun));
    }

    public void DoUndoTrashAnimation()
    {
        AudioManager.In(this.App())?.PlayOneShot("UndoTrash");
        StartCoroutine(Undo(++animationRun));
    }

    private IEnumerator Close(int run)
    {
        trashAnimInProgress = true;
        float elapsed = 0f;
        while (elapsed < 0.75f)
        {
            if (run != animationRun) yield break;
            SetLid(Tween.BounceOut(elapsed, OpenLid, ClosedLid - OpenLid, 0.75f));
            yield return null;
            elapsed += Time.DeltaTime;
        }
        if (run != animationRun) yield break;
        SetLid(ClosedLid);
        trashAnimInProgress = false;
    }

    private IEnumerator Undo(int run)
    {
        trashAnimInProgress = true;
        float x0 = X0;
        float elapsed = 0f;
        while (elapsed < 0.45f)
        {
            if (run != animationRun) yield break;
            SetLid(Tween.QuadOut(elapsed, ClosedLid, OpenLid - ClosedLid, 0.45f));
            if (rect is not null) rect.AnchoredPosition = new Vector2(x0, Tween.CubicOut(elapsed, HiddenY, -HiddenY, 0.45f));
            yield return null;
            elapsed += Time.DeltaTime;
        }
        if (run != animationRun) yield break;
        AudioManager.In(this.App())?.PlayOneShot("BinClose");
        elapsed = 0f;
        while (elapsed < 1f)
        {
            if (run != animationRun) yield break;
            SetLid(Tween.BounceOut(elapsed, OpenLid, ClosedLid - OpenLid, 1f));
            if (rect is not null) rect.AnchoredPosition = new Vector2(x0, Tween.QuadIn(elapsed, 0f, HiddenY, 1f));
            yield return null;
            elapsed += Time.DeltaTime;
        }
        if (run != animationRun) yield break;
        SetLid(ClosedLid);
        if (rect is not null) rect.AnchoredPosition = new Vector2(x0, HiddenY);
        trashAnimInProgress = false;
    }
}
