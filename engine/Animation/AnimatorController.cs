namespace Wumblet.Engine;

public enum AnimatorControllerParameterType
{
    Float,
    Int,
    Bool,
    /// <summary>A bool that a transition resets when it uses it.</summary>
    Trigger,
}

public enum AnimatorConditionMode
{
    /// <summary>Bool or trigger is set.</summary>
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public sealed class AnimatorControllerParameter
{
    public AnimatorControllerParameter(string name, AnimatorControllerParameterType type)
    {
        Name = name;
        NameHash = Animator.HashOf(name);
        Type = type;
    }

    public string Name { get; }
    public int NameHash { get; }
    public AnimatorControllerParameterType Type { get; }
    public float DefaultFloat { get; set; }
    public int DefaultInt { get; set; }
    public bool DefaultBool { get; set; }
}

public readonly record struct AnimatorCondition(AnimatorConditionMode Mode, string Parameter, float Threshold)
{
    public int ParameterHash { get; } = Animator.HashOf(Parameter);
}

/// <summary>A move from one state to another when its conditions hold (all of them) and, with an exit time, once the
/// source state's normalised time has reached it.</summary>
public sealed class AnimatorStateTransition
{
    public AnimatorStateTransition(AnimatorState destination) { Destination = destination; }

    public AnimatorState Destination { get; }
    public List<AnimatorCondition> Conditions { get; } = new();
    public bool HasExitTime { get; set; }
    /// <summary>Normalised time of the source state (0.75: three quarters through; below 1 checks every loop).</summary>
    public float ExitTime { get; set; } = 0.75f;
    /// <summary>Fade length: seconds with <see cref="HasFixedDuration"/>, else a share of the source state's length.</summary>
    public float Duration { get; set; } = 0.25f;
    public bool HasFixedDuration { get; set; } = true;
    /// <summary>Normalised time the destination starts at.</summary>
    public float Offset { get; set; }
    /// <summary>For transitions from any state: whether it may fire while already in the destination.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorStateTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        Conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    /// <summary>Condition: the bool or trigger is set.</summary>
    public AnimatorStateTransition If(string parameter) => When(parameter, AnimatorConditionMode.If);
    public AnimatorStateTransition IfNot(string parameter) => When(parameter, AnimatorConditionMode.IfNot);
    public AnimatorStateTransition Equal(string parameter, int value) => When(parameter, AnimatorConditionMode.Equals, value);
    public AnimatorStateTransition Greater(string parameter, float value) => When(parameter, AnimatorConditionMode.Greater, value);
    public AnimatorStateTransition Less(string parameter, float value) => When(parameter, AnimatorConditionMode.Less, value);

    public AnimatorStateTransition ExitAt(float normalizedTime)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    /// <summary>Fade over <paramref name="seconds"/>.</summary>
    public AnimatorStateTransition Fade(float seconds)
    {
        Duration = MathF.Max(0, seconds);
        HasFixedDuration = true;
        return this;
    }

    /// <summary>Fade over a share of the source state's length.</summary>
    public AnimatorStateTransition FadeNormalized(float share)
    {
        Duration = MathF.Max(0, share);
        HasFixedDuration = false;
        return this;
    }

    public AnimatorStateTransition StartAt(float normalizedOffset)
    {
        Offset = normalizedOffset;
        return this;
    }

    public AnimatorStateTransition ToSelf(bool allowed = true)
    {
        CanTransitionToSelf = allowed;
        return this;
    }
}

/// <summary>A state of a layer: a clip (or none), speed, tag, transitions and behaviours.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? motion)
    {
        Name = name;
        NameHash = Animator.HashOf(name);
        Motion = motion;
    }

    public string Name { get; }
    public int NameHash { get; }
    public AnimationClip? Motion { get; set; }
    public float Speed { get; set; } = 1f;
    /// <summary>A float parameter that multiplies the speed, if any.</summary>
    public string? SpeedParameter { get; set; }
    public string Tag { get; set; } = "";
    public List<AnimatorStateTransition> Transitions { get; } = new();
    /// <summary>Makers of the state's behaviours; every animator makes its own instances.</summary>
    public List<Func<StateMachineBehaviour>> Behaviours { get; } = new();

    /// <summary>Length in seconds (1 for a state without a clip, as for an empty state).</summary>
    public float Length => Motion is { } m && m.Length > 0 ? m.Length : 1f;
    public bool Loops => Motion?.Loops ?? false;

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition(destination);
        Transitions.Add(t);
        return t;
    }

    public AnimatorState AddBehaviour<T>() where T : StateMachineBehaviour, new()
    {
        Behaviours.Add(static () => new T());
        return this;
    }

    public AnimatorState AddBehaviour(Func<StateMachineBehaviour> make)
    {
        Behaviours.Add(make);
        return this;
    }

    public override string ToString() => Name;
}

public sealed class AnimatorControllerLayer
{
    internal AnimatorControllerLayer(string name) { Name = name; }

    public string Name { get; }
    public List<AnimatorState> States { get; } = new();
    public AnimatorState? DefaultState { get; set; }
    /// <summary>Transitions checked from whatever state is current (before the state's own).</summary>
    public List<AnimatorStateTransition> AnyStateTransitions { get; } = new();

    // Loops rather than predicates: animators look states up every frame, and a capturing lambda is an allocation.
    public AnimatorState? Find(string name)
    {
        foreach (var s in States) if (s.Name == name) return s;
        return null;
    }

    public AnimatorState? Find(int hash)
    {
        foreach (var s in States) if (s.NameHash == hash) return s;
        return null;
    }
}

/// <summary>
/// A state machine description shared by animators: parameters and layers of states. Build it in code:
/// <code>
/// var c = new AnimatorController("Bear");
/// c.AddParameter("State", AnimatorControllerParameterType.Int);
/// var idle = c.AddState("Idle", idleClip);          // the first state is the default
/// var tap = c.AddState("Tapped", tapClip);
/// idle.AddTransition(tap).Equal("State", 1).Fade(0.1f);
/// tap.AddTransition(idle).ExitAt(1f);
/// </code>
/// </summary>
public sealed class AnimatorController
{
    public AnimatorController(string name = "controller")
    {
        Name = name;
        Layers.Add(new AnimatorControllerLayer("Base Layer"));
    }

    public string Name { get; }
    public List<AnimatorControllerParameter> Parameters { get; } = new();
    public List<AnimatorControllerLayer> Layers { get; } = new();
    public AnimatorControllerLayer BaseLayer => Layers[0];

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        var existing = Parameters.Find(p => p.Name == name);
        if (existing is not null)
        {
            if (existing.Type != type) throw new ArgumentException($"Parameter '{name}' exists with type {existing.Type}.");
            return existing;
        }
        var p = new AnimatorControllerParameter(name, type);
        Parameters.Add(p);
        return p;
    }

    public AnimatorController Float(string name, float value = 0f) { AddParameter(name, AnimatorControllerParameterType.Float).DefaultFloat = value; return this; }
    public AnimatorController Int(string name, int value = 0) { AddParameter(name, AnimatorControllerParameterType.Int).DefaultInt = value; return this; }
    public AnimatorController Bool(string name, bool value = false) { AddParameter(name, AnimatorControllerParameterType.Bool).DefaultBool = value; return this; }
    public AnimatorController Trigger(string name) { AddParameter(name, AnimatorControllerParameterType.Trigger); return this; }

    /// <summary>Adds a state to the base layer; the first one added becomes the default.</summary>
    public AnimatorState AddState(string name, AnimationClip? motion = null, int layer = 0)
    {
        var l = Layers[layer];
        if (l.Find(name) is not null) throw new ArgumentException($"State '{name}' exists in layer {l.Name}.");
        var s = new AnimatorState(name, motion);
        l.States.Add(s);
        l.DefaultState ??= s;
        return s;
    }

    public AnimatorState State(string name, int layer = 0) =>
        Layers[layer].Find(name) ?? throw new KeyNotFoundException($"No state '{name}'.");

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination, int layer = 0)
    {
        var t = new AnimatorStateTransition(destination);
        Layers[layer].AnyStateTransitions.Add(t);
        return t;
    }

    /// <summary>Transition by state names, for short authoring.</summary>
    public AnimatorStateTransition AddTransition(string from, string to, int layer = 0) => State(from, layer).AddTransition(State(to, layer));

    public AnimatorController SetDefault(string state, int layer = 0)
    {
        Layers[layer].DefaultState = State(state, layer);
        return this;
    }

    public AnimatorControllerLayer AddLayer(string name)
    {
        var l = new AnimatorControllerLayer(name);
        Layers.Add(l);
        return l;
    }

    public IEnumerable<AnimationClip> Clips => Layers.SelectMany(l => l.States).Select(s => s.Motion).OfType<AnimationClip>().Distinct();
}

/// <summary>Code that runs while a state is entered, playing and left (one instance per animator).</summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
}

/// <summary>What a layer is playing.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime, float speed)
    {
        State = state;
        NormalizedTime = normalizedTime;
        Speed = speed;
    }

    internal AnimatorState? State { get; }
    /// <summary>Time in lengths of the state: 0.5 half way, 2.5 half way through the third loop.</summary>
    public float NormalizedTime { get; }
    /// <summary>Length of the state in seconds.</summary>
    public float Length => State?.Length ?? 0f;
    public float Speed { get; }
    public int ShortNameHash => State?.NameHash ?? 0;
    public int FullPathHash => State?.NameHash ?? 0;
    public string Name => State?.Name ?? "";
    public bool Loop => State?.Loops ?? false;
    /// <summary>Whether the state has this name (or "Layer.Name").</summary>
    public bool IsName(string name)
    {
        if (State is null) return false;
        if (name == State.Name) return true;
        int dot = name.LastIndexOf('.');
        return dot >= 0 && name[(dot + 1)..] == State.Name;
    }
    public bool IsTag(string tag) => State is not null && State.Tag == tag;
}
