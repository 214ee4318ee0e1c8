/*
 * Runs a state machine for each layer of a shared controller and blends the resulting clips onto
 * the object. Assigning Controller calls Bind, which builds this animator's own parameter values,
 * layer progress and behaviour instances; the controller itself is only read. Each Step advances
 * state times and fires clip events, then finishes a fade or looks for a transition, calls the
 * behaviours, and poses all layers at the end. Play, CrossFade and automatic transitions change
 * the same LayerRun records, so a layer holds at most a current state and one it is fading to.
 */
using System.Globalization;
using System.Text;

namespace Wumblet.Engine;

public enum AnimatorUpdateMode
{
    /// <summary>Game time (scaled by the time scale).</summary>
    Normal,
    /// <summary>Real time.</summary>
    UnscaledTime,
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: parameters, states, transitions and cross-fades,
/// state behaviours and clip events. Animators update after Update callbacks and tweens (PostUpdate), before
/// LateUpdate. Parameters are found by name or by <see cref="HashOf"/>.
/// </summary>
public sealed class Animator : Behaviour
{
    private AnimatorController? _controller;
    private float _speed = 1f;

    /// <summary>
    /// Null until Bind first runs; Step does nothing before that.
    /// </summary>
    [NonSerialized] private ClipBinder? _binder;
    /// <summary>
    /// Keyed by name hash, so the string and int overloads end in the same lookup.
    /// </summary>
    [NonSerialized] private Dictionary<int, Param>? _params;
    [NonSerialized] private LayerRun[] _layers = Array.Empty<LayerRun>();
    [NonSerialized] private Dictionary<AnimatorState, StateMachineBehaviour[]>? _behaviours;
    /// <summary>
    /// Messages already logged, so that a problem met every frame is reported once per animator.
    /// </summary>
    [NonSerialized] private readonly HashSet<string> _warned = new();
    /// <summary>
    /// Set by OnDisable and used up by the next OnEnable, which then calls Bind.
    /// </summary>
    [NonSerialized] private bool _resetOnEnable;

    /// <summary>
    /// The live value of one parameter. Def is shared with the controller; the type decides which
    /// field conditions read, and triggers share B with bools.
    /// </summary>
    private sealed class Param
    {
        public AnimatorControllerParameter Def = null!;
        public float F;
        public int I;
        public bool B;
    }

    /// <summary>
    /// Progress of one layer. A non-null Next means a fade is running. Times are in seconds and are
    /// not wrapped, so a looping state's Time keeps growing past its length.
    /// </summary>
    private sealed class LayerRun
    {
        public AnimatorControllerLayer Layer = null!;
        public float Weight = 1f;
        public AnimatorState? Current;
        public float Time;
        public AnimatorState? Next;
        public float NextTime;
        public float FadeDuration;
        public float FadeElapsed;
        /// <summary>
        /// False until the layer has entered a state, which happens on first use and not in Bind.
        /// </summary>
        public bool Entered;
    }

    /// <summary>
    /// A stable 32-bit id of a name: FNV-1a over the name's UTF-8 bytes (offset basis 2166136261, prime 16777619),
    /// read as a signed int. Equal names give equal ids in every run.
    /// </summary>
    public static int HashOf(string name)
    {
        // The multiplication is meant to wrap modulo 2^32, and ids above int.MaxValue become
        // negative: "a" hashes to 3826002220, returned as -468965076.
        unchecked
        {
            uint h = 2166136261;
            // Names up to 256 characters use the stack (at most 771 bytes), longer ones an array.
            // The buffer is a worst-case size, so only the n bytes written are hashed.
            Span<byte> buf = name.Length <= 256 ? stackalloc byte[Encoding.UTF8.GetMaxByteCount(name.Length)] : new byte[Encoding.UTF8.GetMaxByteCount(name.Length)];
            int n = Encoding.UTF8.GetBytes(name, buf);
            for (int i = 0; i < n; i++)
            {
                h ^= buf[i];
                h *= 16777619;
            }
            return (int)h;
        }
    }

    public AnimatorController? Controller
    {
        get => _controller;
        // Assigning always starts over, even with the same controller: parameters return to
        // defaults, layers to not entered, and behaviours are made anew without OnStateExit on the
        // old ones.
        set
        {
            _controller = value;
            Bind();
        }
    }

    /// <summary>Playback speed; 0 pauses.</summary>
    public float Speed { get => _speed; set => _speed = value; }
    /// <summary>
    /// Read only by the per-frame Tick; Update(deltaTime) uses the seconds it is given.
    /// </summary>
    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;
    /// <summary>Keep states and parameters when the animator is disabled (otherwise they reset).</summary>
    public bool KeepStateOnDisable { get; set; }
    public int LayerCount => _layers.Length;
    public bool HasController => _controller is not null;

    /// <summary>
    /// Takes a snapshot of the controller: parameters or layers added to it later are not seen
    /// until the next Bind. No state is entered here; EnsureEntered does that on first use.
    /// </summary>
    private void Bind()
    {
        _binder = new ClipBinder(GameObject);
        _params = new Dictionary<int, Param>();
        // States are matched by identity, so states with equal names in different layers keep
        // separate behaviours.
        _behaviours = new Dictionary<AnimatorState, StateMachineBehaviour[]>(ReferenceEqualityComparer.Instance);
        if (_controller is null) { _layers = Array.Empty<LayerRun>(); return; }
        foreach (var p in _controller.Parameters)
            _params[p.NameHash] = new Param { Def = p, F = p.DefaultFloat, I = p.DefaultInt, B = p.DefaultBool };
        // Layers above the first start at weight 0 and do not affect the pose until SetLayerWeight
        // raises them.
        _layers = _controller.Layers.Select((l, i) => new LayerRun { Layer = l, Weight = i == 0 ? 1f : 0f }).ToArray();
        foreach (var l in _controller.Layers)
            foreach (var s in l.States)
            {
                var list = new List<StateMachineBehaviour>();
                foreach (var make in s.Behaviours)
                {
                    // A maker that throws is logged and left out; the state keeps its other
                    // behaviours.
                    try { list.Add(make()); } catch (Exception e) { Log.Exception(e); }
                }
                _behaviours[s] = list.ToArray();
            }
    }

    /// <summary>Forgets resolved clip bindings (after the object's children changed) and keeps the states.</summary>
    public void Rebind() => _binder?.Rebind();

    // ------------------------------------------------------------ parameters

    private Param? P(int hash, string? name, AnimatorControllerParameterType? type)
    {
        // A type mismatch only warns, and the parameter is still returned. Reading or writing a
        // trigger as a bool is allowed without a warning, since both use B.
        if (_params is not null && _params.TryGetValue(hash, out var p))
        {
            if (type is { } t && p.Def.Type != t && !(t == AnimatorControllerParameterType.Bool && p.Def.Type == AnimatorControllerParameterType.Trigger))
                WarnOnce($"Animator::Parameter - {Name}: '{p.Def.Name}' is a {p.Def.Type}, not a {t}");
            return p;
        }
        WarnOnce($"Animator::Parameter - {Name}: parameter '{name ?? hash.ToString(CultureInfo.InvariantCulture)}' does not exist");
        return null;
    }

    public void SetFloat(string name, float value) => SetFloat(HashOf(name), value, name);
    public void SetFloat(int id, float value) => SetFloat(id, value, null);
    /// <summary>
    /// The name serves only to make the warning readable; the lookup uses the id. An unknown
    /// parameter leaves everything unchanged, and the getters return 0 or false for it.
    /// </summary>
    private void SetFloat(int id, float value, string? name) { if (P(id, name, AnimatorControllerParameterType.Float) is { } p) p.F = value; }
    public float GetFloat(string name) => P(HashOf(name), name, AnimatorControllerParameterType.Float)?.F ?? 0f;
    public float GetFloat(int id) => P(id, null, AnimatorControllerParameterType.Float)?.F ?? 0f;

    public void SetInteger(string name, int value) => SetInteger(HashOf(name), value, name);
    public void SetInteger(int id, int value) => SetInteger(id, value, null);
    private void SetInteger(int id, int value, string? name) { if (P(id, name, AnimatorControllerParameterType.Int) is { } p) p.I = value; }
    public int GetInteger(string name) => P(HashOf(name), name, AnimatorControllerParameterType.Int)?.I ?? 0;
    public int GetInteger(int id) => P(id, null, AnimatorControllerParameterType.Int)?.I ?? 0;

    public void SetBool(string name, bool value) => SetBool(HashOf(name), value, name);
    public void SetBool(int id, bool value) => SetBool(id, value, null);
    private void SetBool(int id, bool value, string? name) { if (P(id, name, AnimatorControllerParameterType.Bool) is { } p) p.B = value; }
    public bool GetBool(string name) => P(HashOf(name), name, AnimatorControllerParameterType.Bool)?.B ?? false;
    public bool GetBool(int id) => P(id, null, AnimatorControllerParameterType.Bool)?.B ?? false;

    /// <summary>Sets a trigger; it stays set until a transition uses it or <see cref="ResetTrigger(string)"/>.</summary>
    public void SetTrigger(string name) => SetTriggerValue(HashOf(name), true, name);
    public void SetTrigger(int id) => SetTriggerValue(id, true, null);
    public void ResetTrigger(string name) => SetTriggerValue(HashOf(name), false, name);
    public void ResetTrigger(int id) => SetTriggerValue(id, false, null);
    private void SetTriggerValue(int id, bool v, string? name) { if (P(id, name, AnimatorControllerParameterType.Trigger) is { } p) p.B = v; }

    /// <summary>
    /// Unlike the getters, this does not warn about a missing name, so it suits probing.
    /// </summary>
    public bool HasParameter(string name) => _params?.ContainsKey(HashOf(name)) ?? false;

    // ------------------------------------------------------------ states

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        var l = Layer(layerIndex);
        if (l is null) return default;
        // A query before the first step enters the default state, so this call can run
        // OnStateEnter.
        EnsureEntered(l, layerIndex);
        return Info(l.Current, l.Time);
    }

    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        var l = Layer(layerIndex);
        return l?.Next is null ? default : Info(l.Next, l.NextTime);
    }

    public bool IsInTransition(int layerIndex) => Layer(layerIndex)?.Next is not null;

    public bool HasState(int layerIndex, int stateHash) => Layer(layerIndex)?.Layer.Find(stateHash) is not null;

    public float GetLayerWeight(int layerIndex) => Layer(layerIndex)?.Weight ?? 0f;
    /// <summary>
    /// The base layer's weight is fixed, so index 0 is ignored, as is an index out of range.
    /// </summary>
    public void SetLayerWeight(int layerIndex, float weight) { if (Layer(layerIndex) is { } l && layerIndex > 0) l.Weight = Mathx.Clamp01(weight); }

    /// <summary>The first behaviour of type T on any state.</summary>
    public T? GetBehaviour<T>() where T : StateMachineBehaviour
    {
        if (_behaviours is null) return null;
        foreach (var arr in _behaviours.Values)
            foreach (var b in arr)
                if (b is T t) return t;
        return null;
    }

    public T[] GetBehaviours<T>() where T : StateMachineBehaviour =>
        _behaviours is null ? Array.Empty<T>() : _behaviours.Values.SelectMany(a => a).OfType<T>().ToArray();

    /// <summary>Switches to a state at once (layer -1: the first layer that has it), at a normalised time.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(HashOf(stateName), layer, normalizedTime, stateName);

    public void Play(int stateHash, int layer = -1, float normalizedTime = float.NegativeInfinity) => Play(stateHash, layer, normalizedTime, null);

    private void Play(int hash, int layer, float normalizedTime, string? name)
    {
        if (!FindState(hash, layer, name, out var l, out int li, out var state)) return;
        // Completes a running fade first, so its target becomes the current state. Play("B")
        // during a fade from A to B therefore exits A, finds B already current and does not enter
        // it again.
        if (l.Next is not null) FinishFade(l, li, exitCurrent: true);
        bool same = ReferenceEquals(l.Current, state) && l.Entered;
        if (!same)
        {
            // If the layer was never entered, the default state is passed over without enter or
            // exit calls.
            if (l.Entered && l.Current is not null) CallExit(l.Current, l.Time, li);
            l.Current = state;
            l.Entered = true;
            // Negative infinity means no time was given: a new state starts at 0, while a state
            // already playing keeps its time. A value of 0.5 in a 2 second state gives 1 second.
            // Jumping here fires no clip events.
            l.Time = float.IsNegativeInfinity(normalizedTime) ? 0f : normalizedTime * state.Length;
            CallEnter(state, l.Time, li);
        }
        else if (!float.IsNegativeInfinity(normalizedTime)) l.Time = normalizedTime * state.Length;
    }

    /// <summary>Fades to a state over a share of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f) =>
        CrossFade(HashOf(stateName), normalizedTransitionDuration, layer, normalizedTimeOffset, fixedTime: false, stateName);

    public void CrossFade(int stateHash, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f) =>
        CrossFade(stateHash, normalizedTransitionDuration, layer, normalizedTimeOffset, fixedTime: false, null);

    /// <summary>Fades to a state over <paramref name="seconds"/>.</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1, float normalizedTimeOffset = 0f) =>
        CrossFade(HashOf(stateName), seconds, layer, normalizedTimeOffset, fixedTime: true, stateName);

    private void CrossFade(int hash, float duration, int layer, float offset, bool fixedTime, string? name)
    {
        if (!FindState(hash, layer, name, out var l, out int li, out var state)) return;
        // A fade needs a source, so the default state is entered first if nothing has played yet.
        EnsureEntered(l, li);
        if (l.Next is not null) FinishFade(l, li, exitCurrent: true);
        // The share is taken of the current state after any running fade was completed: 0.25 of a
        // 2 second state is 0.5 seconds. Unlike Play, fading to the state already current enters
        // it again.
        float seconds = fixedTime ? duration : duration * (l.Current?.Length ?? 1f);
        StartTransition(l, li, state, seconds, offset);
    }

    /// <summary>
    /// A negative layer searches all layers in order, otherwise only that index is tried. On false
    /// the out values are null, so callers must return at once.
    /// </summary>
    private bool FindState(int hash, int layer, string? name, out LayerRun l, out int li, out AnimatorState state)
    {
        l = null!; li = 0; state = null!;
        for (int i = 0; i < _layers.Length; i++)
        {
            if (layer >= 0 && i != layer) continue;
            if (_layers[i].Layer.Find(hash) is { } s) { l = _layers[i]; li = i; state = s; return true; }
        }
        WarnOnce($"Animator::Play - {Name}: no state '{name ?? hash.ToString(CultureInfo.InvariantCulture)}'");
        return false;
    }

    /// <summary>
    /// The cast turns a negative index into a huge one, so a single comparison rejects both ends.
    /// </summary>
    private LayerRun? Layer(int i) => (uint)i < (uint)_layers.Length ? _layers[i] : null;

    /// <summary>
    /// Normalised time is not wrapped: 5 seconds in a 2 second state gives 2.5. The division is
    /// defined because AnimatorState.Length falls back to 1. Speed is the state's own, without
    /// SpeedParameter or the animator's Speed.
    /// </summary>
    private static AnimatorStateInfo Info(AnimatorState? s, float time) =>
        new(s, s is null ? 0f : time / s.Length, s?.Speed ?? 0f);

    // ------------------------------------------------------------ stepping

    /// <summary>Advances the animator by <paramref name="deltaTime"/> seconds now (also works while disabled).</summary>
    public void Update(float deltaTime) => Step(deltaTime);

    internal void Tick(TimeState time)
    {
        Step(UpdateMode == AnimatorUpdateMode.UnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime);
    }

    private void Step(float dt)
    {
        if (_controller is null || _binder is null) return;
        for (int li = 0; li < _layers.Length; li++)
        {
            var l = _layers[li];
            EnsureEntered(l, li);
            if (l.Current is null) continue;
            float d = dt * _speed;
            AdvanceState(l.Current, ref l.Time, d);
            if (l.Next is not null)
            {
                AdvanceState(l.Next, ref l.NextTime, d);
                // Abs lets a fade progress during reverse playback. The fade follows the
                // animator's Speed but not the state's: at Speed 2 a 0.25 second fade takes 0.125
                // seconds, and at 0 it stands still.
                l.FadeElapsed += MathF.Abs(d);
                if (l.FadeElapsed >= l.FadeDuration) FinishFade(l, li, exitCurrent: true);
            }
            // Transitions wait while a fade runs, so conditions cannot interrupt it. In the step
            // that completes a fade, the new current state is checked at once.
            if (l.Next is null) EvaluateTransitions(l, li);
            if (l.Current is not null) CallUpdate(l.Current, l.Time, li);
            if (l.Next is not null) CallUpdate(l.Next, l.NextTime, li);
        }
        // Runs after every layer has advanced, so the pose reflects changes made by events and
        // behaviours in this step.
        Pose();
    }

    private float StateSpeed(AnimatorState s)
    {
        float sp = s.Speed;
        // The parameter multiplies the speed: 1.5 with a value of 2 gives 3, and a negative
        // product plays backwards. A missing parameter leaves the speed as it is.
        if (s.SpeedParameter is { } p && _params is not null && _params.TryGetValue(HashOf(p), out var v)) sp *= v.F;
        return sp;
    }

    private void AdvanceState(AnimatorState s, ref float time, float d)
    {
        float prev = time;
        time += d * StateSpeed(s);
        // The new time is stored before events go out, so handlers that query the animator see it.
        if (s.Motion is { } clip && clip.Events.Count > 0 && time != prev) FireEvents(clip, s, prev, time);
    }

    private void FireEvents(AnimationClip clip, AnimatorState s, float from, float to)
    {
        float len = clip.Length;
        if (len <= 0f)
        {
            // A clip without length sends its events once, in the step where time leaves 0 going
            // forward.
            if (from <= 0f && to > 0f) foreach (var e in clip.EventList) _binder!.SendEvent(e, clip);
            return;
        }
        if (!clip.Loops)
        {
            // Events fire once as the clip's time crosses them (also an event at 0 on the first step).
            float a = MathF.Min(from, len), b = MathF.Min(to, len);
            // Clamping to the length stops repeats after the end: with length 1, a step from 0.9
            // to 1.1 fires an event at 1, and the next step has a == b and fires nothing. Backward
            // steps match no event.
            foreach (var e in clip.EventList)
                if ((a < e.Time || (e.Time == 0f && from == 0f)) && e.Time <= b && a != b) _binder!.SendEvent(e, clip);
            return;
        }
        // Looping clips send no events while playing backwards.
        if (to < from) return;
        int loopsFrom = (int)MathF.Floor(from / len), loopsTo = (int)MathF.Floor(to / len);
        // Visits each loop the step touches, at most 16, which bounds the work after a very long
        // step. With length 1, going from 0.9 to 2.1 covers loops 0 to 2, and an event at 0.5
        // fires once, at 1.5.
        for (int k = loopsFrom; k <= loopsTo && k - loopsFrom < 16; k++)
        {
            float baseT = k * len;
            foreach (var e in clip.EventList)
            {
                float at = baseT + e.Time;
                // The start is excluded and the end included, so an event exactly between two
                // steps fires once. The extra test admits an event at 0 on the very first step.
                if ((from < at || (at == 0f && from == 0f)) && at <= to) _binder!.SendEvent(e, clip);
            }
        }
    }

    private void EvaluateTransitions(LayerRun l, int li)
    {
        var current = l.Current!;
        float len = current.Length;
        // Any-state transitions come before the state's own, and the first that succeeds wins, so
        // list order is priority. Skipping the current state keeps a lasting condition from
        // restarting it over and over.
        foreach (var t in l.Layer.AnyStateTransitions)
        {
            if (!t.CanTransitionToSelf && ReferenceEquals(t.Destination, current)) continue;
            if (TryTransition(l, li, t, len)) return;
        }
        foreach (var t in current.Transitions)
            if (TryTransition(l, li, t, len)) return;
    }

    private bool TryTransition(LayerRun l, int li, AnimatorStateTransition t, float len)
    {
        // With neither conditions nor an exit time, a transition does not fire by itself.
        if (t.Conditions.Count == 0 && !t.HasExitTime) return false;
        if (t.HasExitTime)
        {
            float n = l.Time / len;
            // Non-looping states and exit times of 1 or more compare total progress. For a looping
            // state with ExitTime 0.75, progress 0.8 passes by its fraction, and 1.2 passes
            // because a whole loop is done.
            bool reached = t.ExitTime >= 1f || !l.Current!.Loops ? n >= t.ExitTime : n - MathF.Floor(n) >= t.ExitTime || n >= 1f;
            if (!reached) return false;
        }
        foreach (var c in t.Conditions)
            if (!Holds(c)) return false;
        // Triggers are cleared only after all conditions have held, so a transition that fails on
        // another condition leaves its trigger set for a later step.
        foreach (var c in t.Conditions)
            if (_params!.TryGetValue(c.ParameterHash, out var p) && p.Def.Type == AnimatorControllerParameterType.Trigger) p.B = false;
        float seconds = t.HasFixedDuration ? t.Duration : t.Duration * len;
        StartTransition(l, li, t.Destination, seconds, t.Offset);
        return true;
    }

    private bool Holds(AnimatorCondition c)
    {
        // An unknown parameter makes the condition false, which blocks the whole transition.
        if (_params is null || !_params.TryGetValue(c.ParameterHash, out var p))
        {
            WarnOnce($"Animator::Transition - {Name}: condition on unknown parameter '{c.Parameter}'");
            return false;
        }
        float v = p.Def.Type switch
        {
            AnimatorControllerParameterType.Float => p.F,
            AnimatorControllerParameterType.Int => p.I,
            _ => p.B ? 1f : 0f,
        };
        // If and IfNot read B whatever the type. Greater and Less are strict and treat a set bool
        // as 1. Int equality compares with the rounded threshold, float equality is exact.
        return c.Mode switch
        {
            AnimatorConditionMode.If => p.B,
            AnimatorConditionMode.IfNot => !p.B,
            AnimatorConditionMode.Greater => v > c.Threshold,
            AnimatorConditionMode.Less => v < c.Threshold,
            AnimatorConditionMode.Equals => p.Def.Type == AnimatorControllerParameterType.Int ? p.I == (int)MathF.Round(c.Threshold) : v == c.Threshold,
            AnimatorConditionMode.NotEqual => p.Def.Type == AnimatorControllerParameterType.Int ? p.I != (int)MathF.Round(c.Threshold) : v != c.Threshold,
            _ => false,
        };
    }

    /// <summary>
    /// Callers must have completed any running fade, or its target would be replaced without
    /// OnStateExit.
    /// </summary>
    private void StartTransition(LayerRun l, int li, AnimatorState dest, float seconds, float offset)
    {
        l.Next = dest;
        l.NextTime = offset * dest.Length;
        l.FadeDuration = MathF.Max(0, seconds);
        l.FadeElapsed = 0;
        // The destination is entered when the fade starts and the source is exited when it ends,
        // so both get updates in between. With a zero fade, enter still runs before exit, the
        // reverse of Play's order.
        CallEnter(dest, l.NextTime, li);
        if (l.FadeDuration <= 0f) FinishFade(l, li, exitCurrent: true);
    }

    /// <summary>
    /// Promotes the fade target along with its time, so playback goes on without a jump.
    /// OnStateEnter is not called here because StartTransition already did.
    /// </summary>
    private void FinishFade(LayerRun l, int li, bool exitCurrent)
    {
        if (l.Next is null) return;
        if (exitCurrent && l.Current is not null) CallExit(l.Current, l.Time, li);
        l.Current = l.Next;
        l.Time = l.NextTime;
        l.Next = null;
    }

    private void EnsureEntered(LayerRun l, int li)
    {
        if (l.Entered) return;
        // Set before OnStateEnter runs, so a behaviour that queries the animator from there does
        // not enter the state again. Without a default state Current stays null, and Step and Pose
        // skip the layer.
        l.Entered = true;
        l.Current = l.Layer.DefaultState;
        l.Time = 0;
        if (l.Current is not null) CallEnter(l.Current, 0, li);
    }

    private void Pose()
    {
        var b = _binder!;
        for (int li = 0; li < _layers.Length; li++)
        {
            var l = _layers[li];
            if (l.Current is null) continue;
            float layerWeight = li == 0 ? 1f : l.Weight;
            if (layerWeight <= 0f) continue;
            // Share of the fade target: 0.1 seconds into a 0.4 second fade gives 0.25, so the
            // clips get 0.75 and 0.25, each times the layer weight. A state without a clip
            // contributes nothing.
            float w = l.Next is null ? 0f : l.FadeDuration <= 0 ? 1f : Mathx.Clamp01(l.FadeElapsed / l.FadeDuration);
            if (l.Current.Motion is { } a) b.Apply(a, ClipTime(a, l.Time), (1f - w) * layerWeight);
            if (l.Next?.Motion is { } n) b.Apply(n, ClipTime(n, l.NextTime), w * layerWeight);
            // Called once per layer, after both sides of its fade have been applied.
            b.Flush();
        }
    }

    /// <summary>
    /// State time grows without limit, so it is wrapped here. Looping clips keep PingPong or use
    /// Loop; other clips use ClampForever.
    /// </summary>
    private static float ClipTime(AnimationClip c, float t) => c.WrapTime(t, c.Loops ? (c.WrapMode == AnimationWrapMode.PingPong ? AnimationWrapMode.PingPong : AnimationWrapMode.Loop) : AnimationWrapMode.ClampForever);

    private void CallEnter(AnimatorState s, float time, int li)
    {
        if (_behaviours is null || !_behaviours.TryGetValue(s, out var arr)) return;
        var info = Info(s, time);
        foreach (var b in arr)
            try { b.OnStateEnter(this, info, li); } catch (Exception e) { Log.Exception(e); }
    }

    private void CallUpdate(AnimatorState s, float time, int li)
    {
        // This runs every step, so states without behaviours return before the info is built.
        if (_behaviours is null || !_behaviours.TryGetValue(s, out var arr) || arr.Length == 0) return;
        var info = Info(s, time);
        foreach (var b in arr)
            try { b.OnStateUpdate(this, info, li); } catch (Exception e) { Log.Exception(e); }
    }

    private void CallExit(AnimatorState s, float time, int li)
    {
        if (_behaviours is null || !_behaviours.TryGetValue(s, out var arr)) return;
        var info = Info(s, time);
        foreach (var b in arr)
            try { b.OnStateExit(this, info, li); } catch (Exception e) { Log.Exception(e); }
    }

    private void WarnOnce(string message)
    {
        if (_warned.Add(message)) Log.Warning(message);
    }

    /// <summary>
    /// Rebinds before registering, so the first tick after a reset starts from defaults.
    /// </summary>
    protected override void OnEnable()
    {
        if (_resetOnEnable)
        {
            _resetOnEnable = false;
            Bind();
        }
        AnimationSystem.For(Runtime).Add(this);
    }

    protected override void OnDisable()
    {
        AnimationSystem.Existing(Runtime)?.Remove(this);
        // The reset waits for the next enable, so states and parameters can still be read while
        // disabled.
        if (!KeepStateOnDisable) _resetOnEnable = true;
    }
}
