using System.Collections;

namespace Wumblet.Engine;

/// <summary>Handle of a running time-sliced routine. Yield it from another routine to wait for its end.</summary>
public sealed class Coroutine
{
    /// <summary>The routine stepped now (the root, or the innermost nested routine it waits on); null once done.</summary>
    internal IEnumerator? Top;
    /// <summary>The routines waiting on <see cref="Top"/>, innermost last; made only when a routine nests another.</summary>
    internal Stack<IEnumerator>? Parents;
    internal object? Waiting;
    internal double WaitUntilTime;
    internal int YieldFrame;
    internal Behaviour? Owner;
    internal IEnumerator Root;
    internal CoroutineScheduler? Scheduler;

    /// <summary>Name of the method a delayed call by name runs (<see cref="Behaviour.Invoke(string, float)"/>); such a
    /// routine outlives its owner's disabling and ends only when cancelled or the owner is destroyed.</summary>
    internal string? InvokeName;

    internal Coroutine(IEnumerator root) { Root = root; Top = root; }

    /// <summary>True when the routine ended by itself or was stopped.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>True when the routine was stopped before its end.</summary>
    public bool IsStopped { get; internal set; }

    /// <summary>Stops the routine: it runs no further step.</summary>
    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        IsStopped = true;
        Waiting = null;
        Top = null;
        Parents?.Clear();
    }
}

/// <summary>Base of wait objects a routine can yield.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits a number of seconds of scaled game time.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

/// <summary>Waits until the game clock reaches a time (within a microsecond-scale tolerance, so a delay given in
/// single precision is not a frame late against the double-precision clock). Used by delayed calls by name.</summary>
internal sealed class WaitForGameTime : YieldInstruction
{
    internal const double Tolerance = 1e-5;
    public WaitForGameTime(double due) { Due = due; }
    public double Due { get; }
}

/// <summary>Waits a number of seconds of real (unscaled) time.</summary>
public sealed class WaitForUnscaledSeconds : YieldInstruction
{
    public WaitForUnscaledSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; set; }
}

/// <summary>Resumes at the end of the current frame, after rendering.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes after the next fixed step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>A wait of your own: the routine stays suspended while <see cref="KeepWaiting"/> is true.</summary>
public abstract class WaitCondition
{
    public abstract bool KeepWaiting { get; }
}

public sealed class WaitUntil : WaitCondition
{
    private readonly Func<bool> _predicate;
    public WaitUntil(Func<bool> predicate) { _predicate = predicate; }
    public override bool KeepWaiting => !_predicate();
}

public sealed class WaitWhile : WaitCondition
{
    private readonly Func<bool> _predicate;
    public WaitWhile(Func<bool> predicate) { _predicate = predicate; }
    public override bool KeepWaiting => _predicate();
}

/// <summary>An operation that finishes on a later frame (scene load, data load, web request).</summary>
public class AsyncOperation : WaitCondition
{
    private Action<AsyncOperation>? _completed;

    public bool IsDone { get; private set; }
    public float Progress { get; protected set; }
    public int Priority { get; set; }
    public override bool KeepWaiting => !IsDone;

    /// <summary>Raised once when done; a handler added after completion runs at once.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    public void SetProgress(float p) => Progress = p;

    public void Complete()
    {
        if (IsDone) return;
        Progress = 1f;
        IsDone = true;
        var c = _completed;
        _completed = null;
        if (c is null) return;
        // One failing handler neither stops the others nor the caller that completed the operation.
        foreach (Action<AsyncOperation> h in c.GetInvocationList())
        {
            try { h(this); }
            catch (Exception e) when (e is not OutOfMemoryException) { Log.Exception(e); }
        }
    }
}

/// <summary>Runs time-sliced routines: each is stepped once per frame (after Update) until it ends.</summary>
public sealed class CoroutineScheduler
{
    private readonly EngineRuntime _rt;
    private readonly List<Coroutine> _running = new();
    private readonly List<Coroutine> _endOfFrame = new();
    private bool _dirty;

    internal CoroutineScheduler(EngineRuntime rt) { _rt = rt; }

    public int Count => _running.Count;

    /// <summary>
    /// Seconds until some routine needs a step: 0 when one resumes every frame, the time left of the shortest timed
    /// wait, infinity when every routine waits on something that is not time (another routine, a condition or a task,
    /// which a host polls at its own idle rate).
    /// </summary>
    public double SecondsToNextStep
    {
        get
        {
            double next = double.PositiveInfinity;
            var t = _rt.Time;
            for (int i = 0; i < _running.Count; i++)
            {
                var co = _running[i];
                if (co.IsDone) continue;
                switch (co.Waiting)
                {
                    case WaitForSeconds or WaitForGameTime:
                        if (t.TimeScale > 0) next = Math.Min(next, Math.Max(0, (co.WaitUntilTime - t.TimeAsDouble) / t.TimeScale));
                        break;
                    case WaitForUnscaledSeconds: next = Math.Min(next, Math.Max(0, co.WaitUntilTime - t.Clock.Now)); break;
                    case Coroutine or WaitCondition or Task: break;
                    default: return 0;
                }
            }
            return next;
        }
    }

    public Coroutine Start(IEnumerator routine, Behaviour? owner)
    {
        ArgumentNullException.ThrowIfNull(routine);
        _rt.AssertMainThread();
        if (owner is not null && !owner.IsActiveAndEnabled && !owner.GameObject.ActiveInHierarchy)
        {
            Log.Error($"Coroutine couldn't be started because the game object '{owner.Name}' is inactive!");
            return new Coroutine(routine) { IsDone = true, IsStopped = true };
        }
        var co = new Coroutine(routine) { Owner = owner, Scheduler = this };
        _running.Add(co);
        Advance(co);
        return co;
    }

    /// <summary>Starts a delayed call by name for <paramref name="owner"/>: runs even while the owner is disabled or
    /// inactive, and ends when cancelled or when the owner is destroyed.</summary>
    internal Coroutine StartInvoke(IEnumerator routine, Behaviour owner, string methodName)
    {
        _rt.AssertMainThread();
        var co = new Coroutine(routine) { Owner = owner, Scheduler = this, InvokeName = methodName };
        _running.Add(co);
        Advance(co);
        return co;
    }

    /// <summary>Cancels the owner's pending delayed calls by name (all of them when <paramref name="methodName"/> is null).</summary>
    internal void CancelInvokes(Behaviour owner, string? methodName)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (co.IsDone || co.InvokeName is null || !ReferenceEquals(co.Owner, owner)) continue;
            if (methodName is not null && co.InvokeName != methodName) continue;
            co.Stop();
            _dirty = true;
        }
    }

    internal bool IsInvoking(Behaviour owner, string? methodName)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (!co.IsDone && co.InvokeName is not null && ReferenceEquals(co.Owner, owner) && (methodName is null || co.InvokeName == methodName))
                return true;
        }
        return false;
    }

    internal void StopEnumerator(IEnumerator routine, Behaviour owner)
    {
        foreach (var co in _running)
            if (!co.IsDone && ReferenceEquals(co.Owner, owner) && ReferenceEquals(co.Root, routine)) co.Stop();
    }

    /// <summary>Stops the owner's routines; its delayed calls by name too when <paramref name="invocationsToo"/>.</summary>
    internal void StopAll(Behaviour owner, bool invocationsToo = false)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (co.IsDone || !ReferenceEquals(co.Owner, owner)) continue;
            if (co.InvokeName is not null && !invocationsToo) continue;
            co.Stop();
            _dirty = true;
        }
    }

    /// <summary>Steps every routine whose wait is over. Routines never resume in the frame they yielded.</summary>
    internal void Tick()
    {
        int frame = _rt.Time.FrameCount;
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = _running[i];
            if (co.IsDone) { _dirty = true; continue; }
            if (co.YieldFrame == frame) continue;
            if (co.Waiting is WaitForEndOfFrame || co.Waiting is WaitForFixedUpdate) continue;
            if (!Ready(co)) continue;
            Advance(co);
            if (co.IsDone) _dirty = true;
        }
    }

    internal void TickFixed()
    {
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = _running[i];
            if (!co.IsDone && co.Waiting is WaitForFixedUpdate) Advance(co);
        }
    }

    internal void TickEndOfFrame()
    {
        _endOfFrame.Clear();
        for (int i = 0; i < _running.Count; i++)
            if (!_running[i].IsDone && _running[i].Waiting is WaitForEndOfFrame) _endOfFrame.Add(_running[i]);
        for (int i = 0; i < _endOfFrame.Count; i++)
            if (!_endOfFrame[i].IsDone && _endOfFrame[i].Waiting is WaitForEndOfFrame) Advance(_endOfFrame[i]);
        _endOfFrame.Clear();
        if (_dirty)
        {
            _running.RemoveAll(static c => c.IsDone);
            _dirty = false;
        }
    }

    private bool Ready(Coroutine co)
    {
        switch (co.Waiting)
        {
            case null: return true;
            case WaitForSeconds: return _rt.Time.TimeAsDouble >= co.WaitUntilTime;
            case WaitForGameTime: return _rt.Time.TimeAsDouble >= co.WaitUntilTime - WaitForGameTime.Tolerance;
            case WaitForUnscaledSeconds: return _rt.Time.Clock.Now >= co.WaitUntilTime;
            case Coroutine other: return other.IsDone;
            case WaitCondition c:
                try { return !c.KeepWaiting; }
                catch (Exception e) { Log.Exception(e); co.Stop(); return false; }
            case Task t: return t.IsCompleted;
            default: return true;
        }
    }

    private void Advance(Coroutine co)
    {
        co.Waiting = null;
        while (true)
        {
            if (co.IsDone) return;
            if (co.Owner is not null && (co.Owner.IsDestroyed || co.Owner.IsDestroyPending || co.Owner.GameObject.IsDestroyPending))
            {
                co.Stop();
                return;
            }
            var top = co.Top;
            if (top is null) { co.IsDone = true; return; }
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e);
                co.Stop();
                co.IsStopped = false;
                return;
            }
            if (co.IsDone) return;
            if (!moved)
            {
                if (co.Parents is not { Count: > 0 } parents)
                {
                    co.Top = null;
                    co.IsDone = true;
                    return;
                }
                co.Top = parents.Pop();
                continue; // resume the parent enumerator at once, in the same step
            }
            var y = top.Current;
            co.YieldFrame = _rt.Time.FrameCount;
            switch (y)
            {
                case IEnumerator nested:
                    (co.Parents ??= new Stack<IEnumerator>(2)).Push(top);
                    co.Top = nested;
                    continue; // first step of a nested routine runs now
                case WaitForSeconds w:
                    co.WaitUntilTime = _rt.Time.TimeAsDouble + w.Seconds;
                    break;
                case WaitForGameTime g:
                    co.WaitUntilTime = g.Due;
                    break;
                case WaitForUnscaledSeconds wr:
                    co.WaitUntilTime = _rt.Time.Clock.Now + wr.Seconds;
                    break;
            }
            co.Waiting = y;
            return;
        }
    }

    internal void Clear()
    {
        foreach (var c in _running) c.Stop();
        _running.Clear();
    }
}
