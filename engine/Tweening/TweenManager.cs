namespace Wumblet.Engine;

/// <summary>Ticks the tweens of one engine in the PostUpdate phase, in creation order.</summary>
internal sealed class TweenManager : IFrameSystem, IFrameActivity
{
    private readonly EngineRuntime _rt;
    private readonly List<Tweener> _tweens = new();
    private bool _dirty;

    private TweenManager(EngineRuntime rt) { _rt = rt; }

    public float TimeScale = 1f;

    public static TweenManager For(EngineRuntime rt)
    {
        return rt.GetService<TweenManager>() ?? FrameServices.Add(rt, new TweenManager(rt), (FramePhase.PostUpdate, 0));
    }

    public EngineRuntime Runtime => _rt;

    /// <summary>Takes the tween over (from another engine's manager, which forgets it at its next tick).</summary>
    public void Add(Tweener t)
    {
        t.Manager?.MarkDirty();
        t.Manager = this;
        _tweens.Add(t);
    }

    public void MarkDirty() => _dirty = true;

    // Alive, not inside a sequence and not taken over by another engine's manager.
    private bool Live(Tweener t) => !t.Killed && t.Parent is null && ReferenceEquals(t.Manager, this);

    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (Live(t)) n++;
            return n;
        }
    }

    public int PlayingCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (t.IsPlaying && Live(t)) n++;
            return n;
        }
    }

    public bool IsActive
    {
        get
        {
            foreach (var t in _tweens) if (t.IsPlaying && Live(t)) return true;
            return false;
        }
    }

    public void Tick(FramePhase phase)
    {
        var time = _rt.Time;
        float game = time.DeltaTime * TimeScale;
        float real = time.UnscaledDeltaTime * TimeScale;
        // Tweens made during this pass (in callbacks) wait for the next frame.
        int n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!Live(t)) { _dirty = true; continue; }
            if (t.IsPaused || t.CompleteFlag) continue;
            if (t.TargetGone)
            {
                t.KillInternal();
                continue;
            }
            try { t.Advance(t.IsRealTime ? real : game); }
            catch (Exception e)
            {
                Log.Exception(e);
                t.KillInternal();
            }
        }
        if (_dirty)
        {
            _dirty = false;
            _tweens.RemoveAll(t => !Live(t));
        }
    }

    /// <summary>A key matches the tween's target or id; an object also matches tweens of its components.</summary>
    private bool Matches(Tweener t, object? key) =>
        Live(t) && (key is null || ReferenceEquals(t.Target, key) || Equals(t.Id, key)
            || key is GameObject go && t.Target is Component c && !c.IsDestroyed && ReferenceEquals(c.GameObject, go));

    public int ForEach(object? key, Action<Tweener> action)
    {
        int count = 0;
        var snapshot = _tweens.ToArray();
        foreach (var t in snapshot)
        {
            if (!Matches(t, key)) continue;
            action(t);
            count++;
        }
        return count;
    }

    public bool Any(object key, bool alsoPaused)
    {
        foreach (var t in _tweens)
            if (Matches(t, key) && !t.CompleteFlag && (alsoPaused || !t.IsPaused)) return true;
        return false;
    }

    public List<Tweener> List(object key)
    {
        var list = new List<Tweener>();
        foreach (var t in _tweens) if (Matches(t, key)) list.Add(t);
        return list;
    }
}
