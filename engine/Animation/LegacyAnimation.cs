namespace Wumblet.Engine;

/// <summary>The playing state of one clip of an <see cref="Animation"/> component.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
        WrapMode = clip.WrapMode;
    }

    public string Name { get; }
    public AnimationClip Clip { get; }
    /// <summary>Playback time in seconds (beyond the length for loops).</summary>
    public float Time { get; set; }
    public float Speed { get; set; } = 1f;
    public float Weight { get; set; }
    public bool Enabled { get; set; }
    public AnimationWrapMode WrapMode { get; set; }
    public float Length => Clip.Length;

    public float NormalizedTime
    {
        get => Length > 0 ? Time / Length : 0f;
        set => Time = value * Length;
    }

    internal float FadeTarget;
    internal float FadeSpeed;
    internal bool StopWhenFaded;
}

/// <summary>
/// Plays named clips directly (no state machine): <see cref="Play(string)"/>, <see cref="CrossFade"/> over a time,
/// speed, wrap mode and sampling at a time. Clips that play once stop at their end (ClampForever holds the last pose).
/// </summary>
public sealed class Animation : Behaviour
{
    private readonly List<AnimationState> _states = new();
    [NonSerialized] private ClipBinder? _binder;

    /// <summary>The clip played by <see cref="Play()"/> and at start when <see cref="PlayAutomatically"/>.</summary>
    public AnimationClip? Clip { get; set; }
    public bool PlayAutomatically { get; set; } = true;
    /// <summary>Wrap mode for clips whose own mode is Default.</summary>
    public AnimationWrapMode WrapMode { get; set; } = AnimationWrapMode.Default;
    /// <summary>Whether any clip is playing.</summary>
    public bool IsPlaying => _states.Exists(s => s.Enabled);
    public int ClipCount => _states.Count;

    public AnimationState? this[string name] => _states.Find(s => s.Name == name);

    public void AddClip(AnimationClip clip, string name)
    {
        _states.RemoveAll(s => s.Name == name);
        _states.Add(new AnimationState(name, clip));
        Clip ??= clip;
    }

    public void RemoveClip(string name) => _states.RemoveAll(s => s.Name == name);

    public AnimationClip? GetClip(string name) => this[name]?.Clip;

    public bool IsPlayingClip(string name) => this[name]?.Enabled ?? false;

    /// <summary>Plays the default clip from its start.</summary>
    public bool Play()
    {
        if (Clip is null) return false;
        var s = _states.Find(x => ReferenceEquals(x.Clip, Clip));
        if (s is null) { AddClip(Clip, Clip.Name); s = _states[^1]; }
        return Play(s.Name);
    }

    /// <summary>Plays a clip from its start, stopping the others at once.</summary>
    public bool Play(string name)
    {
        var s = this[name];
        if (s is null)
        {
            Log.Warning($"Animation::Play - {Name}: no clip named '{name}'");
            return false;
        }
        foreach (var o in _states)
            if (!ReferenceEquals(o, s)) { o.Enabled = false; o.Weight = 0; }
        s.Enabled = true;
        s.Time = 0;
        s.Weight = 1;
        s.FadeSpeed = 0;
        s.StopWhenFaded = false;
        return true;
    }

    /// <summary>Fades the clip in over <paramref name="fadeLength"/> seconds while the others fade out.</summary>
    public void CrossFade(string name, float fadeLength = 0.3f)
    {
        var s = this[name];
        if (s is null)
        {
            Log.Warning($"Animation::CrossFade - {Name}: no clip named '{name}'");
            return;
        }
        if (fadeLength <= 0f) { Play(name); return; }
        if (!s.Enabled) { s.Enabled = true; s.Time = 0; s.Weight = 0; }
        s.FadeTarget = 1f;
        s.FadeSpeed = 1f / fadeLength;
        s.StopWhenFaded = false;
        foreach (var o in _states)
        {
            if (ReferenceEquals(o, s) || !o.Enabled) continue;
            o.FadeTarget = 0f;
            o.FadeSpeed = 1f / fadeLength;
            o.StopWhenFaded = true;
        }
    }

    public void Stop()
    {
        foreach (var s in _states) { s.Enabled = false; s.Time = 0; s.Weight = 0; }
    }

    public void Stop(string name)
    {
        if (this[name] is { } s) { s.Enabled = false; s.Time = 0; s.Weight = 0; }
    }

    /// <summary>Poses the object from the playing clips at their current times, now.</summary>
    public void Sample()
    {
        _binder ??= new ClipBinder(GameObject);
        foreach (var s in _states)
            if (s.Enabled && s.Weight > 0) _binder.Apply(s.Clip, s.Clip.WrapTime(s.Time, ModeOf(s)), s.Weight);
        _binder.Flush();
    }

    private AnimationWrapMode ModeOf(AnimationState s)
    {
        var m = s.WrapMode != AnimationWrapMode.Default ? s.WrapMode : WrapMode;
        if (m == AnimationWrapMode.Default) m = s.Clip.Loops ? AnimationWrapMode.Loop : AnimationWrapMode.Once;
        return m;
    }

    internal void Tick(float dt)
    {
        _binder ??= new ClipBinder(GameObject);
        bool any = false;
        foreach (var s in _states)
        {
            if (!s.Enabled) continue;
            any = true;
            float prev = s.Time;
            s.Time += dt * s.Speed;
            if (s.FadeSpeed > 0)
            {
                s.Weight = Mathx.MoveTowards(s.Weight, s.FadeTarget, s.FadeSpeed * dt);
                if (s.Weight == s.FadeTarget)
                {
                    s.FadeSpeed = 0;
                    if (s.StopWhenFaded && s.Weight <= 0f) { s.Enabled = false; continue; }
                }
            }
            FireEvents(s, prev, s.Time);
        }
        if (!any) return;
        foreach (var s in _states)
            if (s.Enabled && s.Weight > 0) _binder.Apply(s.Clip, s.Clip.WrapTime(s.Time, ModeOf(s)), s.Weight);
        _binder.Flush();
        foreach (var s in _states)
        {
            if (!s.Enabled) continue;
            var mode = ModeOf(s);
            if (mode == AnimationWrapMode.Once && s.Time >= s.Length && s.Speed >= 0)
            {
                s.Enabled = false;
                // A clip that plays once goes back to its first pose when it ends.
                _binder.Apply(s.Clip, 0f, 1f);
                _binder.Flush();
                s.Time = 0;
            }
        }
    }

    private void FireEvents(AnimationState s, float from, float to)
    {
        var clip = s.Clip;
        if (clip.Events.Count == 0 || to <= from) return;
        float len = clip.Length;
        var mode = ModeOf(s);
        bool loops = mode is AnimationWrapMode.Loop or AnimationWrapMode.PingPong;
        if (!loops || len <= 0)
        {
            foreach (var e in clip.EventList)
                if ((from < e.Time || (e.Time == 0 && from == 0)) && e.Time <= to) _binder!.SendEvent(e, clip);
            return;
        }
        int k0 = (int)MathF.Floor(from / len), k1 = (int)MathF.Floor(to / len);
        for (int k = k0; k <= k1 && k - k0 < 16; k++)
            foreach (var e in clip.EventList)
            {
                float at = k * len + e.Time;
                if ((from < at || (at == 0 && from == 0)) && at <= to) _binder!.SendEvent(e, clip);
            }
    }

    protected override void OnEnable()
    {
        AnimationSystem.For(Runtime).Add(this);
    }

    protected override void Start()
    {
        if (PlayAutomatically && Clip is not null && !IsPlaying) Play();
    }

    protected override void OnDisable() => AnimationSystem.Existing(Runtime)?.Remove(this);
}
