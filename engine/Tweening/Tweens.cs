using System.Numerics;

namespace Wumblet.Engine;

public enum LoopType
{
    /// <summary>Every loop runs from the start value to the end value.</summary>
    Restart,
    /// <summary>Loops alternate forwards and backwards.</summary>
    Yoyo,
    /// <summary>Every loop continues from where the previous ended, adding the change again.</summary>
    Incremental,
}

/// <summary>
/// A running animation of a value over time, or a <see cref="Sequence"/> of them.
/// <para>Timing: tweens tick once a frame after Update and routines (the PostUpdate phase), on game time
/// (scaled by <see cref="Time.TimeScale"/>) unless set to real time with <c>SetUpdate(true)</c>. A tween made
/// before the tick of a frame advances by that frame's delta in the same frame. Start values are read when
/// the tween starts, after its delay. Finished tweens are killed (and forgotten) unless <c>SetAutoKill(false)</c>.</para>
/// <para>A tween whose target is a destroyed engine object is killed quietly at its next tick.</para>
/// </summary>
public abstract class Tweener
{

    internal TweenManager? Manager;
    internal float Position;
    internal bool Started;
    internal int Loop;
    internal bool Killed;
    internal bool CompleteFlag;
    internal Func<float, float>? CustomEase;
    internal float EaseOvershoot = float.NaN;
    internal float EasePeriod = float.NaN;
    internal Action? StartCallback, PlayCallback, PauseCallback, UpdateCallback, StepCompleteCallback, CompleteCallback, KillCallback, RewindCallback;

    protected Tweener()
    {
        Ease = Tweens.DefaultEase;
        AutoKill = Tweens.DefaultAutoKill;
        var rt = EngineRuntime.Current;
        rt.AssertMainThread();
        TweenManager.For(rt).Add(this);
    }

    /// <summary>
    /// What the tween animates (used by kill-by-target and the destroyed-target check). A tween of a scene object is
    /// ticked by that object's engine, whichever engine was current when the tween was made.
    /// </summary>
    public object? Target
    {
        get => _target;
        internal set
        {
            _target = value;
            if (Parent is null && value is EngineObject { OwnRuntime: { } rt } && !ReferenceEquals(Manager?.Runtime, rt))
                TweenManager.For(rt).Add(this);
        }
    }
    private object? _target;
    public object? Id { get; internal set; }
    public float Delay { get; internal set; }
    /// <summary>Length of one loop in seconds (for speed-based tweens: the speed, until the tween starts).</summary>
    public float Duration { get; internal set; }
    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops { get; internal set; } = 1;
    public LoopType LoopType { get; internal set; } = Tweens.DefaultLoopType;
    public Ease Ease { get; internal set; }
    public bool IsRelative { get; internal set; }
    public bool IsSpeedBased { get; internal set; }
    /// <summary>True when the tween runs on real time, unaffected by the time scale.</summary>
    public bool IsRealTime { get; internal set; }
    public bool AutoKill { get; internal set; }
    /// <summary>Speed multiplier of this tween.</summary>
    public float TimeScale { get; set; } = 1f;
    public Sequence? Parent { get; internal set; }

    public bool IsActive => !Killed;
    public bool IsPaused { get; private set; }
    public bool IsComplete => CompleteFlag;
    /// <summary>True once the delay has passed and the start values were taken.</summary>
    public bool HasStarted => Started;
    /// <summary>Active, not paused and not complete (waiting out a delay counts as playing).</summary>
    public bool IsPlaying => !Killed && !IsPaused && !CompleteFlag;
    /// <summary>Seconds since the tween began, delay included.</summary>
    public float Elapsed => Position;
    public int CompletedLoops => CompleteFlag ? Loops : Loop;
    /// <summary>Delay plus all loops (infinite for endless loops).</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Math.Max(1, Loops);

    /// <summary>Progress through all loops, 0..1 (delay excluded).</summary>
    public float ElapsedPercentage()
    {
        if (Loops < 0 || Duration <= 0) return CompleteFlag ? 1f : 0f;
        return Mathx.Clamp01((Position - Delay) / (Duration * Loops));
    }

    // ------------------------------------------------------------ control

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to its end.</summary>
    public void Kill(bool complete = false)
    {
        if (Killed) return;
        if (complete && !CompleteFlag) CompleteInternal(fromKill: true);
        KillInternal();
    }

    /// <summary>Jumps to the end (of the last loop; endless loops end as if they had one loop) and completes.</summary>
    public void Complete()
    {
        if (Killed || CompleteFlag) return;
        CompleteInternal(fromKill: false);
    }

    public void Pause()
    {
        if (Killed || IsPaused) return;
        IsPaused = true;
        Fire(PauseCallback);
    }

    public void Play()
    {
        if (Killed || !IsPaused) return;
        IsPaused = false;
        Fire(PlayCallback);
    }

    public void TogglePause()
    {
        if (IsPaused) Play(); else Pause();
    }

    /// <summary>Goes back to the start and plays again.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (Killed) return;
        Rewind();
        if (!includeDelay && Delay > 0) GotoPosition(Delay);
        IsPaused = false;
    }

    /// <summary>Goes back to the start values and pauses.</summary>
    public void Rewind()
    {
        if (Killed) return;
        if (Started) RewindInternal();
        Position = 0;
        Loop = 0;
        CompleteFlag = false;
        IsPaused = true;
        Fire(RewindCallback);
    }

    /// <summary>Jumps to a time (seconds since the start, delay included).</summary>
    public void Goto(float position, bool andPlay = false)
    {
        if (Killed) return;
        if (position < Position && Started) RewindInternal();
        CompleteFlag = false;
        GotoPosition(MathF.Max(0, position));
        IsPaused = !andPlay;
    }

    /// <summary>A wait for routines: ends when the tween completes or is killed.</summary>
    public WaitCondition WaitForCompletion() => new WaitWhile(() => !Killed && !CompleteFlag);

    /// <summary>A wait for routines: ends when the tween is killed.</summary>
    public WaitCondition WaitForKill() => new WaitWhile(() => !Killed);

    // ------------------------------------------------------------ engine side

    internal float EaseValue(float t)
    {
        if (CustomEase is not null) return CustomEase(t);
        return EaseFunctions.Evaluate(Ease, t, EaseOvershoot, EasePeriod);
    }

    /// <summary>Takes start values; false when the target is gone (the tween is then killed).</summary>
    internal abstract bool Startup();

    /// <summary>Shows the value at eased time <paramref name="eased"/> of loop <paramref name="loop"/>.</summary>
    internal abstract void ApplyEased(float eased, int loop);

    /// <summary>Puts the start values back (for rewinds and restarts).</summary>
    internal virtual void RewindInternal() => ApplyEased(0f, 0);

    internal virtual void Advance(float dt) => GotoPosition(Position + dt * TimeScale);

    internal void ComputeLoop(float local, out int loop, out float within, out bool done)
    {
        if (Duration <= 0f)
        {
            loop = Loops > 0 ? Loops - 1 : 0;
            within = 0f;
            done = true;
            return;
        }
        if (Loops < 0)
        {
            loop = (int)MathF.Floor(local / Duration);
            within = local - loop * Duration;
            done = false;
            return;
        }
        float total = Duration * Loops;
        if (local >= total)
        {
            loop = Loops - 1;
            within = Duration;
            done = true;
            return;
        }
        loop = Math.Min((int)MathF.Floor(local / Duration), Loops - 1);
        within = MathF.Min(Duration, local - loop * Duration);
        done = false;
    }

    /// <summary>Moves to a position and shows it; runs callbacks.</summary>
    internal void GotoPosition(float pos)
    {
        if (Killed) return;
        Position = MathF.Max(0f, pos);
        if (!Started)
        {
            if (Position < Delay) return;
            Started = true;
            if (!SafeStartup()) return;
            Fire(StartCallback);
            if (Killed) return;
        }
        float local = MathF.Max(0f, Position - Delay);
        ComputeLoop(local, out int loop, out float within, out bool done);
        if (CompleteFlag && !done) CompleteFlag = false;
        float frac = Duration > 0f ? within / Duration : 1f;
        bool backward = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        if (!Render(loop, backward ? 1f - frac : frac) || Killed) return;
        Fire(UpdateCallback);
        if (done && !CompleteFlag && !Killed)
        {
            CompleteFlag = true;
            Fire(StepCompleteCallback);
            Fire(CompleteCallback);
            if (AutoKill && Parent is null) KillInternal();
        }
    }

    /// <summary>Shows loop <paramref name="loop"/> at time <paramref name="t"/> (0..1, already reversed for yoyo); false when the tween died.</summary>
    internal virtual bool Render(int loop, float t)
    {
        if (loop > Loop)
            for (int i = Loop; i < loop && !Killed; i++) Fire(StepCompleteCallback);
        Loop = loop;
        if (Killed) return false;
        return SafeApply(EaseValue(t), LoopType == LoopType.Incremental ? loop : 0);
    }

    private bool SafeStartup()
    {
        try
        {
            if (Startup()) return true;
        }
        catch (Exception e) { Log.Warning($"Tweener::Startup - {e.GetType().Name}: {e.Message}"); }
        KillInternal();
        return false;
    }

    private bool SafeApply(float eased, int loop)
    {
        try
        {
            ApplyEased(eased, loop);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"Tweener::Apply - {e.GetType().Name}: {e.Message}; the tween is killed");
            KillInternal();
            return false;
        }
    }

    internal void CompleteInternal(bool fromKill)
    {
        if (Loops < 0)
        {
            // An endless tween completes at the end of one forward loop.
            Loops = 1;
            LoopType = LoopType == LoopType.Yoyo ? LoopType.Restart : LoopType;
            Loop = 0;
        }
        if (!Started && Delay > 0) Position = Delay;
        bool auto = AutoKill;
        if (fromKill) AutoKill = false;
        GotoPosition(FullDuration);
        AutoKill = auto;
    }

    internal virtual void KillInternal()
    {
        if (Killed) return;
        Killed = true;
        Manager?.MarkDirty();
        Fire(KillCallback);
    }

    internal void Fire(Action? a)
    {
        if (a is null) return;
        try { a(); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal bool TargetGone => Target is EngineObject eo && !eo.Exists();
}

/// <summary>
/// Making and steering tweens: value tweens through getters and setters, sequences, delayed calls, and control of
/// all tweens by target or id. Transform, colour and alpha tweens are extension methods (<see cref="TweenExtensions"/>).
/// </summary>
public static class Tweens
{
    /// <summary>Ease of new tweens (not sequences): <see cref="Ease.OutQuad"/> unless changed.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;
    public static bool DefaultAutoKill { get; set; } = true;
    public static LoopType DefaultLoopType { get; set; } = LoopType.Restart;


    private static TweenManager M => TweenManager.For(EngineRuntime.Current);

    /// <summary>Speed of every tween of the engine (1 by default).</summary>
    public static float GlobalTimeScale { get => M.TimeScale; set => M.TimeScale = MathF.Max(0, value); }

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        new(getter, setter, endValue, duration, TweenMath.Float);
    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        new(getter, setter, endValue, duration, TweenMath.Vector2);
    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        new(getter, setter, endValue, duration, TweenMath.Vector3);
    public static Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) =>
        new(getter, setter, endValue, duration, TweenMath.Vector4);
    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        new(getter, setter, endValue, duration, TweenMath.Color);
    /// <summary>Rotation along the shortest arc (spherical interpolation).</summary>
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        new(getter, setter, endValue, duration, TweenMath.Quaternion);

    /// <summary>Animates only the alpha of a colour.</summary>
    public static Tweener<float> ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration) =>
        new(() => getter().A, a => setter(getter() with { A = a }), endAlpha, duration, TweenMath.Float);

    /// <summary>A float from one value to another, reported each tick.</summary>
    public static Tweener<float> Float(float from, float to, float duration, Action<float> onUpdate)
    {
        float v = from;
        var t = new Tweener<float>(() => v, x => { v = x; onUpdate(x); }, to, duration, TweenMath.Float);
        return t;
    }

    /// <summary>Calls <paramref name="callback"/> after a delay (a tween, so it can be killed, paused, sped up).</summary>
    public static Tweener DelayedCall(float delay, Action callback, bool realTime = false)
    {
        var t = new Tweener<float>(static () => 0f, static _ => { }, 0f, 0f, TweenMath.Float);
        t.Delay = MathF.Max(0, delay);
        t.IsRealTime = realTime;
        t.Ease = Ease.Linear;
        t.CompleteCallback = callback;
        return t;
    }

    /// <summary>A new empty sequence.</summary>
    public static Sequence Sequence() => new();

    /// <summary>Kills the tweens with this target (or id); returns how many.</summary>
    // A scene object's tweens live in its own engine; an id or an asset is looked up in the current one.
    private static TweenManager For(object targetOrId) =>
        targetOrId is EngineObject { OwnRuntime: { } rt } ? TweenManager.For(rt) : M;

    public static int Kill(object targetOrId, bool complete = false) => For(targetOrId).ForEach(targetOrId, t => t.Kill(complete));
    public static int KillAll(bool complete = false) => M.ForEach(null, t => t.Kill(complete));
    public static int Complete(object targetOrId) => For(targetOrId).ForEach(targetOrId, t => t.Complete());
    public static int Pause(object targetOrId) => For(targetOrId).ForEach(targetOrId, t => t.Pause());
    public static int Play(object targetOrId) => For(targetOrId).ForEach(targetOrId, t => t.Play());
    public static int Restart(object targetOrId) => For(targetOrId).ForEach(targetOrId, t => t.Restart());

    /// <summary>Whether an active tween has this target or id (<paramref name="alsoPaused"/>: paused ones count).</summary>
    public static bool IsTweening(object targetOrId, bool alsoPaused = false) => For(targetOrId).Any(targetOrId, alsoPaused);

    public static List<Tweener> TweensOf(object targetOrId) => For(targetOrId).List(targetOrId);

    /// <summary>Active top-level tweens (tweens inside sequences are not counted).</summary>
    public static int ActiveCount => M.ActiveCount;
    public static int PlayingCount => M.PlayingCount;
}

/// <summary>Fluent settings of tweens (each returns the tween).</summary>
public static class TweenSettings
{
    public static T SetDelay<T>(this T t, float delay) where T : Tweener { t.Delay = MathF.Max(0, delay); return t; }

    /// <param name="loops">Number of loops; -1 for endless.</param>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tweener
    {
        t.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        t.LoopType = type;
        return t;
    }

    /// <param name="overshoot">Back overshoot, elastic amplitude or number of flashes (NaN: the ease's default).</param>
    /// <param name="period">Elastic period (NaN: default).</param>
    public static T SetEase<T>(this T t, Ease ease, float overshoot = float.NaN, float period = float.NaN) where T : Tweener
    {
        t.Ease = ease;
        t.CustomEase = null;
        t.EaseOvershoot = overshoot;
        t.EasePeriod = period;
        return t;
    }

    /// <summary>Eases by a curve over [0, 1].</summary>
    public static T SetEase<T>(this T t, AnimationCurve curve) where T : Tweener
    {
        t.CustomEase = curve.Evaluate;
        return t;
    }

    public static T SetEase<T>(this T t, Func<float, float> ease) where T : Tweener
    {
        t.CustomEase = ease;
        return t;
    }

    /// <summary>The end value is an offset from the start value.</summary>
    public static T SetRelative<T>(this T t, bool relative = true) where T : Tweener { t.IsRelative = relative; return t; }

    /// <summary>The duration given is a speed (units per second); the real duration comes from the distance at start.</summary>
    public static T SetSpeedBased<T>(this T t, bool speedBased = true) where T : Tweener { t.IsSpeedBased = speedBased; return t; }

    /// <summary>True: real time, unaffected by the time scale. False (the default): game time.</summary>
    public static T SetUpdate<T>(this T t, bool realTime) where T : Tweener { t.IsRealTime = realTime; return t; }

    public static T SetAutoKill<T>(this T t, bool autoKill = true) where T : Tweener { t.AutoKill = autoKill; return t; }
    public static T SetId<T>(this T t, object? id) where T : Tweener { t.Id = id; return t; }
    public static T SetTarget<T>(this T t, object? target) where T : Tweener { t.Target = target; return t; }
    public static T SetTimeScale<T>(this T t, float scale) where T : Tweener { t.TimeScale = MathF.Max(0, scale); return t; }

    public static T OnStart<T>(this T t, Action a) where T : Tweener { t.StartCallback = a; return t; }
    public static T OnPlay<T>(this T t, Action a) where T : Tweener { t.PlayCallback = a; return t; }
    public static T OnPause<T>(this T t, Action a) where T : Tweener { t.PauseCallback = a; return t; }
    public static T OnUpdate<T>(this T t, Action a) where T : Tweener { t.UpdateCallback = a; return t; }
    public static T OnStepComplete<T>(this T t, Action a) where T : Tweener { t.StepCompleteCallback = a; return t; }
    public static T OnComplete<T>(this T t, Action a) where T : Tweener { t.CompleteCallback = a; return t; }
    public static T OnKill<T>(this T t, Action a) where T : Tweener { t.KillCallback = a; return t; }
    public static T OnRewind<T>(this T t, Action a) where T : Tweener { t.RewindCallback = a; return t; }

    public static T Paused<T>(this T t) where T : Tweener { t.Pause(); return t; }
}
