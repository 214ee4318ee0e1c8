using System.Collections.Concurrent;

namespace Wumblet.Engine;

/// <summary>Points of the frame where engine systems (physics, animation, UI, audio, rendering) plug in.</summary>
public enum FramePhase
{
    /// <summary>After input was read, before anything else: input state, event system.</summary>
    EarlyUpdate,
    /// <summary>After each round of fixed-step callbacks: physics simulation.</summary>
    FixedUpdate,
    /// <summary>After Update callbacks and routines: animation, tweens.</summary>
    PostUpdate,
    /// <summary>After LateUpdate callbacks: constraints that follow animation.</summary>
    PostLateUpdate,
    /// <summary>Drawing of cameras and canvases.</summary>
    Render,
    /// <summary>After rendering and end-of-frame routines: capture, audio submission.</summary>
    EndOfFrame,
}

/// <summary>An engine system ticked at one point of every frame.</summary>
public interface IFrameSystem
{
    void Tick(FramePhase phase);
}

/// <summary>
/// One running engine: clock, scenes, behaviours, routines and systems. Everything engine-side is main-thread only.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    // The runtime of this thread (its main thread), and the runtime that started the work running now (flows into
    // tasks, thread-pool work and async continuations started from a runtime's frame).
    [ThreadStatic] private static EngineRuntime? _threadCurrent;
    private static readonly AsyncLocal<EngineRuntime?> _flowCurrent = new();

    private readonly ConcurrentQueue<Action> _mainQueue = new();
    private readonly ManualResetEventSlim _mainWorkQueued = new(false);
    private readonly List<(EngineObject obj, double at)> _delayedDestroy = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<Action> _endOfFrameActions = new();
    private readonly List<(IFrameSystem sys, FramePhase phase, int order)> _systems = new();
    private readonly ConcurrentDictionary<Type, object> _services = new();
    private double _lastRealTime;
    private double _fixedAccumulator;
    private int _mainThreadId;
    private bool _disposed;

    public EngineRuntime(IClock? clock = null, int? seed = null)
    {
        Time = new TimeState { Clock = clock ?? new RealClock() };
        Time.StartRealTime = Time.Clock.Now;
        _lastRealTime = Time.StartRealTime;
        Random = seed is int s ? new System.Random(s) : new System.Random();
        _mainThreadId = Environment.CurrentManagedThreadId;
        _threadCurrent = this;
        _flowCurrent.Value = this;
        Behaviours = new BehaviourRegistry(this);
        Coroutines = new CoroutineScheduler(this);
        Scenes = new SceneManager(this);
        Input = new InputState(this);
    }

    /// <summary>
    /// The engine whose frame, routine or callback runs: the engine of this thread, else the engine that started this
    /// work (worker threads and async continuations). Never a process-wide choice: two engines side by side each find
    /// their own.
    /// </summary>
    public static EngineRuntime Current => CurrentOrNull ?? throw new InvalidOperationException("No engine is running.");
    public static EngineRuntime? CurrentOrNull
    {
        get
        {
            var flow = Alive(_flowCurrent.Value);
            var thread = ThreadRuntime;
            if (thread is null) return flow;
            // A pool thread keeps the engine that was made or stepped on it after that work moved on (a host that lives
            // across an await); work of another engine that the pool runs there later belongs to the engine it came from.
            if (flow is not null && !ReferenceEquals(flow, thread) && Thread.CurrentThread.IsThreadPoolThread) return flow;
            return thread;
        }
    }

    private static EngineRuntime? Alive(EngineRuntime? rt) => rt is { _disposed: false } ? rt : null;

    // The engine of this thread while the thread is still its main thread and the engine still runs (an engine
    // disposed on another thread, or moved to another thread, leaves a stale mark behind on the thread it left).
    private static EngineRuntime? ThreadRuntime =>
        _threadCurrent is { _disposed: false } rt && rt._mainThreadId == Environment.CurrentManagedThreadId ? rt : null;

    /// <summary>Runs <paramref name="action"/> with this engine current on the calling thread (a host's callback).</summary>
    public void RunAsCurrent(Action action)
    {
        var thread = _threadCurrent;
        var flow = _flowCurrent.Value;
        _threadCurrent = this;
        _flowCurrent.Value = this;
        try { action(); }
        finally
        {
            _threadCurrent = thread;
            _flowCurrent.Value = flow;
        }
    }

    /// <summary>True when the calling thread runs an engine of its own (a main thread, not a worker).</summary>
    public static bool ThreadHasEngine
    {
        get
        {
            var thread = ThreadRuntime;
            if (thread is null) return false;
            var flow = Alive(_flowCurrent.Value);
            return flow is null || ReferenceEquals(flow, thread) || !Thread.CurrentThread.IsThreadPoolThread;
        }
    }

    public TimeState Time { get; }
    public BehaviourRegistry Behaviours { get; }
    public CoroutineScheduler Coroutines { get; }
    public SceneManager Scenes { get; }
    public InputState Input { get; }
    public System.Random Random { get; set; }
    public bool QuitRequested { get; private set; }
    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;
    public bool IsPaused { get; private set; }
    public bool HasFocus { get; private set; } = true;

    /// <summary>Engine-wide objects (the renderer, the audio mixer…) registered by the systems that own them.</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;
    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Makes this engine the current one for the calling thread (tests that hop threads).</summary>
    public void MakeCurrent()
    {
        _threadCurrent = this;
        _flowCurrent.Value = this;
        _mainThreadId = Environment.CurrentManagedThreadId;
    }

    public void AssertMainThread()
    {
        if (!IsMainThread)
            throw new InvalidOperationException("Engine objects may only be used from the main thread; hand work over with EngineRuntime.RunOnMainThread.");
    }

    /// <summary>Queues work from any thread; it runs on the main thread at the start of the next frame.</summary>
    public void RunOnMainThread(Action action)
    {
        _mainQueue.Enqueue(action);
        _mainWorkQueued.Set();
    }

    /// <summary>
    /// Blocks until work has been handed to the main thread (or <paramref name="timeout"/> passes); true when some is
    /// waiting. Hosts and tests that wait for a worker's result call it between frames instead of pausing.
    /// </summary>
    public bool WaitForMainThreadWork(TimeSpan timeout)
    {
        if (!_mainQueue.IsEmpty) return true;
        _mainWorkQueued.Reset();
        if (!_mainQueue.IsEmpty) return true;
        return _mainWorkQueued.Wait(timeout) || !_mainQueue.IsEmpty;
    }

    public void AddSystem(IFrameSystem system, FramePhase phase, int order = 0)
    {
        _systems.Add((system, phase, order));
        _systems.Sort(static (a, b) => a.order.CompareTo(b.order));
    }

    public void RemoveSystem(IFrameSystem system) => _systems.RemoveAll(s => ReferenceEquals(s.sys, system));

    public void RequestQuit() => QuitRequested = true;

    /// <summary>
    /// True while something runs that needs frames at the full rate: a routine that resumes every frame, or a system
    /// reporting activity (<see cref="IFrameActivity"/>: tweens, animators, particles). Timed waits of routines are
    /// told by <see cref="CoroutineScheduler.SecondsToNextStep"/>.
    /// </summary>
    public bool IsAnimating
    {
        get
        {
            if (Coroutines.SecondsToNextStep <= 0) return true;
            for (int i = 0; i < _systems.Count; i++)
                if (_systems[i].sys is IFrameActivity a && a.IsActive) return true;
            return false;
        }
    }

    /// <summary>Runs at the end of the current frame (after rendering).</summary>
    public void AtEndOfFrame(Action action) => _endOfFrameActions.Add(action);

    /// <summary>Runs one frame. <paramref name="realDeltaOverride"/> is used by hosts with a fixed step.</summary>
    public void Step()
    {
        AssertMainThread();
        var thread = _threadCurrent;
        var flow = _flowCurrent.Value;
        _threadCurrent = this;
        _flowCurrent.Value = this;
        try { StepFrame(); }
        finally
        {
            _threadCurrent = thread ?? this;
            _flowCurrent.Value = flow ?? this;
        }
    }

    private void StepFrame()
    {
        var t = Time;
        double now = t.Clock.Now;
        float realDt = (float)(now - _lastRealTime);
        _lastRealTime = now;
        if (realDt < 0) realDt = 0;
        float unscaled = t.FrameCount == 0 ? 0f : Math.Min(realDt, t.MaximumDeltaTime);
        t.FrameCount++;
        t.UnscaledDeltaTime = unscaled;
        t.UnscaledTime += unscaled;
        t.UnscaledTimeAsDouble += unscaled;
        t.DeltaTime = unscaled * t.TimeScale;
        t.TimeAsDouble += t.DeltaTime;
        t.Time = (float)t.TimeAsDouble;
        t.SmoothDeltaTime = t.FrameCount <= 2 ? t.DeltaTime : t.SmoothDeltaTime + (t.DeltaTime - t.SmoothDeltaTime) * 0.2f;

        // 1. Input and work handed over by other threads.
        Input.BeginFrame();
        while (_mainQueue.TryDequeue(out var a))
        {
            try { a(); } catch (Exception e) { Log.Exception(e); }
        }
        TickSystems(FramePhase.EarlyUpdate);

        // 2. Fixed steps by accumulated game time.
        _fixedAccumulator += t.DeltaTime;
        int maxSteps = Math.Max(1, (int)MathF.Ceiling(t.MaximumDeltaTime / t.FixedDeltaTime));
        int steps = 0;
        while (_fixedAccumulator >= t.FixedDeltaTime - 1e-7 && steps < maxSteps)
        {
            _fixedAccumulator -= t.FixedDeltaTime;
            t.FixedTime += t.FixedDeltaTime;
            t.InFixedStep = true;
            try
            {
                Behaviours.RunFixedUpdate();
                TickSystems(FramePhase.FixedUpdate);
                Coroutines.TickFixed();
            }
            finally { t.InFixedStep = false; }
            steps++;
        }
        if (steps == maxSteps && _fixedAccumulator > t.FixedDeltaTime) _fixedAccumulator = 0;

        // 3. Start, Update, routines, animation, LateUpdate.
        Behaviours.RunStarts();
        Behaviours.RunUpdate();
        Coroutines.Tick();
        TickSystems(FramePhase.PostUpdate);
        Behaviours.RunLateUpdate();
        TickSystems(FramePhase.PostLateUpdate);

        // 4. Rendering, end of frame.
        TickSystems(FramePhase.Render);
        Coroutines.TickEndOfFrame();
        TickSystems(FramePhase.EndOfFrame);
        EndOfFrame();
    }

    private void TickSystems(FramePhase phase)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            var s = _systems[i];
            if (s.phase != phase) continue;
            try { s.sys.Tick(phase); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    private void EndOfFrame()
    {
        if (_endOfFrameActions.Count > 0)
        {
            var actions = _endOfFrameActions.ToArray();
            _endOfFrameActions.Clear();
            foreach (var a in actions)
            {
                try { a(); } catch (Exception e) { Log.Exception(e); }
            }
        }
        if (_delayedDestroy.Count > 0)
        {
            for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
            {
                if (_delayedDestroy[i].at <= Time.TimeAsDouble)
                {
                    var o = _delayedDestroy[i].obj;
                    _delayedDestroy.RemoveAt(i);
                    if (!o.IsDestroyed && !o.IsDestroyPending) { o.IsDestroyPending = true; _destroyQueue.Add(o); }
                }
            }
        }
        // Destroys requested during the destroy callbacks run in the same pass.
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
        Scenes.ProcessPending();
        Behaviours.Compact();
        Input.EndFrame();
    }

    internal void RequestDestroy(EngineObject obj, float delay)
    {
        if (delay > 0) { _delayedDestroy.Add((obj, Time.TimeAsDouble + delay)); return; }
        if (obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        _destroyQueue.Add(obj);
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go: DestroyObject(go); break;
            case Transform tr: DestroyObject(tr.GameObject); break;
            case Component c: DestroyComponent(c); break;
            default: obj.IsDestroyed = true; obj.IsDestroyPending = false; break; // assets (textures, data): no scene callbacks
        }
    }

    private void DestroyObject(GameObject go)
    {
        if (go.IsDestroyed) return;
        // Children first, deepest last in the callback order of their own subtree.
        var children = go.Transform.ChildList.ToArray();
        foreach (var c in go.ComponentList.ToArray())
            if (c is not Transform) DestroyComponent(c, detach: false);
        foreach (var ch in children) DestroyObject(ch.GameObject);
        go.IsDestroyed = true;
        go.IsDestroyPending = false;
        go.Transform.IsDestroyed = true;
        var parent = go.Transform.Parent;
        if (parent is not null && !parent.IsDestroyed) { parent.ChildList.Remove(go.Transform); parent.OnChildrenChanged(); }
        go.Scene.RemoveRoot(go);
    }

    private void DestroyComponent(Component c, bool detach = true)
    {
        if (c.IsDestroyed) return;
        if (c is Transform) { DestroyObject(c.GameObject); return; }
        if (c is Behaviour b) Behaviours.Destroyed(b);
        try { c.InternalDestroyed(); } catch (Exception e) { Log.Exception(e); }
        c.IsDestroyed = true;
        c.IsDestroyPending = false;
        if (detach) c.GameObject.RemoveComponent(c);
    }

    /// <summary>Application focus/pause notifications from the host.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Behaviours.Broadcast(paused ? PauseCalls.On : PauseCalls.Off);
        if (paused) StoredSettings.SaveIfChanged();
        ApplicationPaused?.Invoke(paused);
    }

    public void SetFocus(bool focused)
    {
        if (HasFocus == focused) return;
        HasFocus = focused;
        Behaviours.Broadcast(focused ? FocusCalls.On : FocusCalls.Off);
    }

    // The host calls both every frame: a lambda capturing the argument would be allocated on each call, changed or not.
    private static class PauseCalls
    {
        public static readonly Action<Behaviour> On = static b => b.CallOnApplicationPause(true);
        public static readonly Action<Behaviour> Off = static b => b.CallOnApplicationPause(false);
    }

    private static class FocusCalls
    {
        public static readonly Action<Behaviour> On = static b => b.CallOnApplicationFocus(true);
        public static readonly Action<Behaviour> Off = static b => b.CallOnApplicationFocus(false);
    }

    public event Action<bool>? ApplicationPaused;
    public event Action? Quitting;

    /// <summary>Tells every behaviour the app quits, then tears down all scenes.</summary>
    public void Shutdown()
    {
        Behaviours.Broadcast(static b => b.CallOnApplicationQuit());
        try { Quitting?.Invoke(); } catch (Exception e) { Log.Exception(e); }
        Scenes.UnloadAll();
        Coroutines.Clear();
        StoredSettings.SaveIfChanged();
    }

    public void Dispose()
    {
        _disposed = true;
        if (ReferenceEquals(_threadCurrent, this)) _threadCurrent = null;
        if (ReferenceEquals(_flowCurrent.Value, this)) _flowCurrent.Value = null;

    }
}
