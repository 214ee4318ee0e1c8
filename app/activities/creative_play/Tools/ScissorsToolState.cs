using System.Numerics;
using Tallowick.Core;
using Wumblet.Engine;

namespace Velk.CreativePlay;

/// <summary>
/// The scissors: while a tissue sheet lies over the canvas, one finger draws a dashed cutting line, sampled into a
/// short polyline of world points. The line closes when its newest segment crosses an earlier part of it, or, when
/// the finger lifts, when its ends lie close together or one end extended a little meets the line; the enclosed
/// outline goes to the tissue controller. A line that does not close waits with a handle at its end, where the
/// finger can take it up again. Small loops the child did not mean are cut away, tiny outlines are refused.
/// </summary>
public sealed class ScissorsToolState : IToolState
{
    private static readonly Vector3 NoDirection = new(0f, 0f, -1f);

    public float handleCanvasRadius = 20f;
    public float detailReduction = 0.1f;
    public float maxSampleDistance = 1.0f;
    public MyLine? lineRenderer;
    public Material? dashedLineMaterial;
    public float maxDirVectorMagnitude;
    public Vector3 prevVector = NoDirection;
    public Vector2 prevVertPos;
    public List<Vector2> drawnLine = new();
    public bool tracing;
    public float handleScreenRadius;
    public Vector2 samplingScreenOffset = Vector2.Zero;
    public List<Vector2> finalOutline = new();
    public bool closed;
    public float autocloseDistance = 0.67f;
    public float analyticsTimer;

    /// <summary>Screen pixels to world points on the canvas plane (by default through the main camera).</summary>
    public Func<Vector2, Vector2> screenToWorld = DefaultScreenToWorld;
    /// <summary>World points to screen pixels (by default through the main camera).</summary>
    public Func<Vector2, Vector2> worldToScreen = DefaultWorldToScreen;
    /// <summary>Where a closed outline goes (by default the tissue controller).</summary>
    public Action<List<Vector2>> cutOut;

    /// <param name="tools">The tool state machine that owns the scissors (its app's tutorial sees the line drawn).</param>
    /// <param name="dashMat">The dash material the cutting line copies (none: the line is not drawn).</param>
    private readonly StatePatternTools? owner;

    public ScissorsToolState(StatePatternTools? tools, Material? dashMat)
    {
        owner = tools;
        cutOut = outline => { if (App is { } app) TissuesController.In(app)?.CutOutShape(outline); };
        if (dashMat is not null)
        {
            dashedLineMaterial = new Material(dashMat) { Name = "ScissorsLine" };
            lineRenderer = new MyLine(Color.White, 0.2f, dashedLineMaterial, 0f);
            lineRenderer.gameObject.Name = "ScissorsLine";
        }
        handleScreenRadius = handleCanvasRadius * 2f / UIMenu.canvasScale;
    }

    /// <summary>The app of the tool machine that owns the scissors (without one, as in a bare test rig, the thread's app if any).</summary>
    private AppRuntimeContext? App => owner?.App() ?? AppRuntimeContext.CurrentOrNull;

    private UIMenu? Menu => App is { } app ? UIMenu.In(app) : null;

    private static Vector2 DefaultScreenToWorld(Vector2 screen) => MainCamera.Existing?.ScreenToWorld(screen) ?? screen;

    private static Vector2 DefaultWorldToScreen(Vector2 world)
    {
        if (MainCamera.Existing?.mainCamera is not { } cam) return world;
        var s = cam.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(s.X, s.Y);
    }

    private static bool Coincide(Vector2 a, Vector2 b) => (a - b).LengthSquared() < Geometry.CoincideSquared;

    /// <summary>The unit direction of d, or no direction for a zero vector (sampling then starts afresh).</summary>
    private static Vector3 Direction(Vector2 d) =>
        d.LengthSquared() < Geometry.CoincideSquared ? NoDirection : new Vector3(Vector2.Normalize(d), 0f);

    private void ShowLine() => lineRenderer?.SetPositions(drawnLine);

    public void InitState()
    {
        Log.Info("ScissorsState Inited");
        drawnLine.Clear();
        ShowLine();
        tracing = false;
        closed = false;
        samplingScreenOffset = Vector2.Zero;
        if (owner?.App().GetInstance<Tutorial>() is { } tutorial)
        {
            tutorial.drawnCutLine = drawnLine;
            tutorial.ShowCuttingOutTutorial();
        }
    }

    public void EndState()
    {
        Log.Info("ScissorsToolState END");
        drawnLine.Clear();
        ShowLine();
        Menu?.HideScissorsHandle();
    }

    public void UpdateState()
    {
        var input = App is { } app ? InputManager.In(app) : null;
        if (input is not null && input.touchCount >= 1 && input.touches.Length > 0)
        {
            var touch = input.touches[0];
            bool overUi = touch.phase == TouchPhase.Began && input.GetGraphicGOContainingScreenPos(touch.position) is not null;
            HandleTouch(touch.phase, touch.position, overUi);
        }
        analyticsTimer += Time.DeltaTime;
        if (analyticsTimer > 30f) analyticsTimer = 0f;
    }

    /// <summary>One frame of the first touch: its phase, its screen position, and whether it began over the UI.</summary>
    public void HandleTouch(TouchPhase phase, Vector2 screenPos, bool overUi = false)
    {
        if (phase == TouchPhase.Began && !overUi)
        {
            if (drawnLine.Count > 0) TakeUp(screenPos);
            else TraceStart(screenPos);
        }
        if (phase == TouchPhase.Moved) TraceUpdate(screenPos);
        if (phase is TouchPhase.Ended or TouchPhase.Canceled) TraceEnd();
    }

    /// <summary>A touch on the waiting line's end continues it from there; a touch elsewhere does nothing.</summary>
    private void TakeUp(Vector2 screenPos)
    {
        var end = worldToScreen(drawnLine[^1]);
        if ((end - screenPos).LengthSquared() >= handleScreenRadius * handleScreenRadius) return;
        samplingScreenOffset = end - screenPos;
        Log.Info("samplingScreenOffset: " + Invariant(samplingScreenOffset));
        prevVector = drawnLine.Count >= 2 ? Direction(drawnLine[^1] - drawnLine[^2]) : NoDirection;
        drawnLine.Add(drawnLine[^1]);
        Menu?.ScissorsHandlePickedUp();
        tracing = true;
    }

    private static string Invariant(Vector2 v) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({v.X:0.00}, {v.Y:0.00})");

    private void TraceStart(Vector2 screenPos)
    {
        drawnLine.Clear();
        maxDirVectorMagnitude = 0f;
        prevVector = NoDirection;
        var w = screenToWorld(screenPos);
        prevVertPos = w;
        drawnLine.Add(w);
        drawnLine.Add(w);
        tracing = true;
        Menu?.ShowScissorsHandle(handleCanvasRadius);
    }

    private void TraceUpdate(Vector2 screenPos)
    {
        if (!tracing) return;
        var w = screenToWorld(screenPos + samplingScreenOffset);
        var d = w - prevVertPos;
        drawnLine[^1] = w;
        ShowLine();
        if (ShouldClose())
        {
            closed = true;
            TraceEnd();
            LineClosed();
            return;
        }
        if (ShouldSample(prevVector, new Vector3(d, 0f)))
        {
            drawnLine.Add(w);
            prevVector = Direction(d);
            prevVertPos = w;
        }
        Menu?.UpdateScissorsHandle(screenPos + samplingScreenOffset);
    }

    /// <summary>Whether the finger has gone far enough from the last fixed point to fix a new one.</summary>
    public bool ShouldSample(Vector3 p, Vector3 d)
    {
        // A finger that has not moved fixes nothing. (A finger moving exactly along the last direction has no
        // sideways distance at all; its straight run still counts, so a ruler-straight line gets its points too.)
        if (d.LengthSquared() == 0f) return false;
        float s = Vector3.Cross(d, p).LengthSquared();
        bool answer;
        if (s > detailReduction * detailReduction) answer = true;
        else
        {
            float len = d.Length();
            if (len > maxDirVectorMagnitude) maxDirVectorMagnitude = len;
            answer = maxDirVectorMagnitude - len > detailReduction || len > maxSampleDistance;
        }
        if (answer) maxDirVectorMagnitude = 0f;
        return answer;
    }

    /// <summary>Whether the newest segment crosses the line into a loop big enough to cut (small loops are removed).</summary>
    public bool ShouldClose()
    {
        var l = drawnLine;
        int n = l.Count;
        int best = -1;
        Vector2 bestX = default;
        float bestD = float.PositiveInfinity;
        for (int i = 0; i <= n - 4; i++)
        {
            if (!Geometry.DoSegmentsIntersect(l[n - 1], l[n - 2], l[i], l[i + 1])) continue;
            var x = Geometry.GetCrossingPoint(l[n - 1], l[n - 1] - l[n - 2], l[i], l[i] - l[i + 1]);
            float dist = (x - l[n - 2]).LengthSquared();
            if (dist < bestD)
            {
                bestD = dist;
                best = i;
                bestX = x;
            }
        }
        if (best < 0) return false;
        finalOutline.Clear();
        finalOutline.Add(bestX);
        for (int k = best + 1; k <= n - 2; k++) finalOutline.Add(l[k]);
        float loopLength = Geometry.GetLineLength(finalOutline, true);
        float lineLength = Geometry.GetLineLength(l, false);
        if (loopLength < 3f && loopLength < 0.2f * lineLength)
        {
            var e = l[n - 1];
            l.RemoveRange(best + 1, n - 1 - best);
            l.Add(bestX);
            l.Add(e);
            prevVector = Direction(bestX - l[best]);
            prevVertPos = bestX;
            Log.Info("ignoring small unintended loop");
            return false;
        }
        return true;
    }

    private void TraceEnd()
    {
        if (!tracing) return;
        if (drawnLine.Count == 2 && Coincide(drawnLine[0], drawnLine[1]))
        {
            drawnLine.Clear();
            ShowLine();
            tracing = false;
            return;
        }
        if (closed)
        {
            tracing = false;
            return;
        }
        EvaluateAutoClose();
        tracing = false;
        if (!closed) Menu?.ScissorsHandleIdle();
    }

    /// <summary>Removes every point that repeats its successor (runs of any length), then a first point equal to the last.</summary>
    private static void RemoveRepeats(List<Vector2> l)
    {
        for (int i = 0; i < l.Count - 1;)
            if (Coincide(l[i], l[i + 1])) l.RemoveAt(i);
            else i++;
        if (l.Count > 2 && Coincide(l[0], l[^1])) l.RemoveAt(0);
    }

    /// <summary>The closings tried when the finger lifts from an open line: ends together, then the start or the end extended.</summary>
    public void EvaluateAutoClose()
    {
        var l = drawnLine;
        RemoveRepeats(l);
        if (l.Count == 0) return;
        if (l.Count == 1)
        {
            l.Add(l[0]);
            prevVector = NoDirection;
            prevVertPos = l[0];
            return;
        }
        int n = l.Count;
        if (n == 2)
        {
            prevVector = NoDirection;
            prevVertPos = l[0];
        }
        else
        {
            prevVector = Direction(l[n - 2] - l[n - 3]);
            prevVertPos = l[n - 2];
        }

        // Ends close together.
        if ((l[0] - l[n - 1]).LengthSquared() < autocloseDistance * autocloseDistance)
        {
            bool crossed = false;
            for (int i = 1; i <= n - 3 && !crossed; i++) crossed = Geometry.DoSegmentsIntersect(l[0], l[n - 1], l[i], l[i + 1]);
            if (!crossed)
            {
                finalOutline.Clear();
                finalOutline.AddRange(l);
                if (Geometry.GetLineLength(finalOutline, true) > 3f)
                {
                    closed = true;
                    LineClosed();
                    return;
                }
            }
        }

        float closedLength = Geometry.GetLineLength(l, true);
        // The start, extended backwards, meets the line.
        var dir = Vector2.Normalize(l[0] - l[1]);
        var reach = dir * autocloseDistance;
        for (int idx = 3; idx - 1 < n - 1; idx++)
        {
            if (!Geometry.DoSegmentsIntersect(l[idx - 1], l[idx], l[0], l[0] + reach)) continue;
            var x = Geometry.GetCrossingPoint(l[idx - 1], l[idx] - l[idx - 1], l[0], reach);
            closed = true;
            finalOutline.Clear();
            for (int k = 0; k <= idx - 1; k++) finalOutline.Add(l[k]);
            finalOutline.Add(x);
            float len = Geometry.GetLineLength(finalOutline, true);
            if (len > 3f || len > 0.2f * closedLength)
            {
                LineClosed();
                return;
            }
            closed = false;
        }

        // The end, extended forwards, meets the line.
        if (n >= 5)
        {
            dir = Vector2.Normalize(l[n - 1] - l[n - 2]);
            reach = dir * autocloseDistance;
            for (int i = n - 5; i >= 0; i--)
            {
                if (!Geometry.DoSegmentsIntersect(l[i], l[i + 1], l[n - 1], l[n - 1] + reach)) continue;
                var x = Geometry.GetCrossingPoint(l[i], l[i + 1] - l[i], l[n - 1], reach);
                closed = true;
                finalOutline.Clear();
                finalOutline.Add(x);
                for (int k = i + 1; k <= n - 1; k++) finalOutline.Add(l[k]);
                float len = Geometry.GetLineLength(finalOutline, true);
                if (len > 3f || len > 0.2f * closedLength)
                {
                    LineClosed();
                    return;
                }
                closed = false;
            }
        }
    }

    private void LineClosed()
    {
        Log.Info("!!!!---Boom!---Closed!---!!!!");
        if (App is { } app) AudioManager.In(app)?.PlayOneShot("CuttingFinished");
        RemoveRepeats(finalOutline);
        cutOut(new List<Vector2>(finalOutline));
    }
}
