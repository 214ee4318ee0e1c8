/*
 * Drives behaviours through their lifecycle, logging exceptions from the callbacks so that one
 * failure does not stop the others. Awake sorts a behaviour into per-phase lists by its flags,
 * enabling queues its start, and RunStarts sets Started, without which the update passes skip it.
 * Destruction leaves entries in the lists and marks them dirty; Compact removes them later, so
 * passes that walk by index are not shifted under their feet.
 */
namespace Wumblet.Engine;

/// <summary>Keeps the lists of live behaviours and calls their lifecycle callbacks in order.</summary>
public sealed class BehaviourRegistry
{
    private readonly EngineRuntime _rt;
    private readonly List<Behaviour> _update = new();
    private readonly List<Behaviour> _late = new();
    private readonly List<Behaviour> _fixed = new();
    private readonly List<Behaviour> _all = new();
    private List<Behaviour> _startQueue = new();
    private List<Behaviour> _startRunning = new();
    private readonly List<Behaviour> _deferredEnable = new();
    private int _deferDepth;
    private bool _dirty;

    internal BehaviourRegistry(EngineRuntime rt) { _rt = rt; }

    /// <summary>
    /// Includes disabled behaviours, and destroyed ones until Compact runs.
    /// </summary>
    public int LiveCount => _all.Count;

    /// <summary>Inside this scope enabling is deferred: every created step runs before any first enabled step.</summary>
    public IDisposable DeferEnable()
    {
        _deferDepth++;
        return new DeferScope(this);
    }

    private sealed class DeferScope(BehaviourRegistry r) : IDisposable
    {
        private bool _done;
        public void Dispose()
        {
            // A repeated Dispose must not lower the depth again, or it would flush while an outer
            // scope is still open.
            if (_done) return;
            _done = true;
            if (--r._deferDepth == 0) r.FlushDeferred();
        }
    }

    private void FlushDeferred()
    {
        // Count is read afresh because an OnEnable may open and close its own scope, whose flush
        // walks and clears this same list.
        for (int i = 0; i < _deferredEnable.Count; i++)
        {
            var b = _deferredEnable[i];
            b.EnableDeferred = false;
            // State may have changed while the behaviour waited, so everything is checked again.
            if (!b.IsDestroyed && b.Enabled && !b.EnabledCalled && b.GameObject.ActiveInHierarchy) CallEnable(b);
        }
        _deferredEnable.Clear();
    }

    internal void Awake(Behaviour b)
    {
        if (b.Awoken) return;
        b.Awoken = true;
        _all.Add(b);
        if ((b.Flags & CallbackFlags.Update) != 0) _update.Add(b);
        if ((b.Flags & CallbackFlags.LateUpdate) != 0) _late.Add(b);
        if ((b.Flags & CallbackFlags.FixedUpdate) != 0) _fixed.Add(b);
        Safe(b, static x => x.CallAwake());
    }

    internal void Enable(Behaviour b)
    {
        if (b.EnabledCalled || b.IsDestroyed) return;
        if (_deferDepth > 0)
        {
            if (!b.EnableDeferred) { b.EnableDeferred = true; _deferredEnable.Add(b); }
            return;
        }
        CallEnable(b);
    }

    private void CallEnable(Behaviour b)
    {
        b.EnabledCalled = true;
        // StartQueued survives a disable, so enable, disable, enable before RunStarts still queues
        // one start.
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            _startQueue.Add(b);
        }
        Safe(b, static x => x.CallOnEnable());
    }

    internal void Disable(Behaviour b)
    {
        if (!b.EnabledCalled) return;
        b.EnabledCalled = false;
        // Delayed calls by name keep running here; only Destroyed stops those too.
        _rt.Coroutines.StopAll(b);
        Safe(b, static x => x.CallOnDisable());
    }

    internal void Destroyed(Behaviour b)
    {
        // Disabling first makes OnDisable precede OnDestroy.
        if (b.EnabledCalled) Disable(b);
        if (b.Awoken) Safe(b, static x => x.CallOnDestroy());
        _rt.Coroutines.StopAll(b, invocationsToo: true);
        _dirty = true;
    }

    internal void RunStarts()
    {
        // Starts queued during this pass run next frame.
        (_startRunning, _startQueue) = (_startQueue, _startRunning);
        for (int i = 0; i < _startRunning.Count; i++)
        {
            var b = _startRunning[i];
            // Cleared before the checks so that a behaviour skipped as inactive can queue again.
            b.StartQueued = false;
            if (b.IsDestroyed || b.Started) continue;
            if (!b.IsActiveAndEnabled) continue; // will be queued again on its next enable
            // Set before the call and even without a Start override, so a throwing Start is not
            // retried and updates still follow.
            b.Started = true;
            if ((b.Flags & CallbackFlags.Start) != 0) Safe(b, static x => x.CallStart());
        }
        _startRunning.Clear();
    }

    internal void RunUpdate() => Run(_update, static b => b.CallUpdate());
    internal void RunLateUpdate() => Run(_late, static b => b.CallLateUpdate());
    internal void RunFixedUpdate() => Run(_fixed, static b => b.CallFixedUpdate());

    private void Run(List<Behaviour> list, Action<Behaviour> call)
    {
        // Entries appended during the pass wait for the next one: with 3 at the start, a fourth is
        // not visited now.
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var b = list[i];
            if (!b.Started || !b.EnabledCalled || b.IsDestroyed) continue;
            try { call(b); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    internal void Broadcast(Action<Behaviour> call)
    {
        // Callbacks may awaken new behaviours, and growing the list during a foreach over it would
        // throw.
        var snapshot = _all.ToArray();
        foreach (var b in snapshot)
            if (!b.IsDestroyed && b.Awoken) Safe(b, call);
    }

    internal void Compact()
    {
        if (!_dirty) return;
        _dirty = false;
        _all.RemoveAll(static b => b.IsDestroyed);
        _update.RemoveAll(static b => b.IsDestroyed);
        _late.RemoveAll(static b => b.IsDestroyed);
        _fixed.RemoveAll(static b => b.IsDestroyed);
    }

    private static void Safe(Behaviour b, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception e) { Log.Exception(e); }
    }
}
