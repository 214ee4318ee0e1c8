namespace Wumblet.Engine;

/// <summary>How a clip continues after its end.</summary>
public enum AnimationWrapMode
{
    /// <summary>The clip's own setting (for clips: Once).</summary>
    Default,
    /// <summary>Plays once; the component stops and the pose returns to the clip's start (legacy player) or holds (animator).</summary>
    Once,
    Loop,
    PingPong,
    /// <summary>Plays once and holds the last frame.</summary>
    ClampForever,
}

/// <summary>
/// A call made at a time of a clip: the method <see cref="FunctionName"/> of every enabled behaviour on the
/// animated object, found by name (public or not). The method may take no argument, or one string, int, float,
/// object or <see cref="AnimationEvent"/> argument, which gets the matching parameter.
/// </summary>
public sealed class AnimationEvent
{
    public float Time { get; set; }
    public string FunctionName { get; set; } = "";
    public string StringParameter { get; set; } = "";
    public int IntParameter { get; set; }
    public float FloatParameter { get; set; }
    public object? ObjectReferenceParameter { get; set; }

    public AnimationEvent() { }

    public AnimationEvent(float time, string functionName)
    {
        Time = time;
        FunctionName = functionName;
    }

    public AnimationEvent With(string s) { StringParameter = s; return this; }
    public AnimationEvent With(int i) { IntParameter = i; return this; }
    public AnimationEvent With(float f) { FloatParameter = f; return this; }
}

/// <summary>One animated value of a clip: the object at <see cref="Path"/> below the animated object
/// ("" for itself, "a/b" for a grandchild), a component type and a property.</summary>
public sealed record CurveBinding(string Path, Type Type, string Property, AnimationCurve Curve);

/// <summary>
/// An animation: keyframed curves of transform and component values, bound by path and property name, or code
/// that poses the object at a time. Transform properties: "localPosition.x|y|z", "localEulerAngles.x|y|z",
/// "localScale.x|y|z", "localRotation.x|y|z|w"; the object itself ("m_IsActive" on <see cref="GameObject"/>);
/// any float, int or bool property or field of a component, and components of vector or colour properties
/// ("Color.a", "Offset.x").
/// </summary>
public sealed class AnimationClip
{
    private readonly List<CurveBinding> _curves = new();
    private readonly List<AnimationEvent> _events = new();
    private float _length = -1f;

    public AnimationClip(string name = "clip") { Name = name; }

    public string Name { get; set; }
    public float FrameRate { get; set; } = 60f;
    public AnimationWrapMode WrapMode { get; set; } = AnimationWrapMode.Default;
    /// <summary>Whether the animator plays the clip in a loop (the wrap mode Loop also says so).</summary>
    public bool IsLooping { get; set; }

    /// <summary>Code that poses the object: (animated object, clip time, blend weight 0..1).</summary>
    public Action<GameObject, float, float>? Sampler { get; set; }

    public IReadOnlyList<CurveBinding> Curves => _curves;
    public IReadOnlyList<AnimationEvent> Events => _events;
    /// <summary>The events as their list, for the players that walk them every frame (a loop over the interface boxes its enumerator).</summary>
    internal List<AnimationEvent> EventList => _events;

    /// <summary>Seconds; from the last key of the curves unless set.</summary>
    public float Length
    {
        get
        {
            if (_length >= 0) return _length;
            float max = 0;
            foreach (var c in _curves)
                if (c.Curve.Length > 0) max = MathF.Max(max, c.Curve[c.Curve.Length - 1].Time);
            return max;
        }
        set => _length = MathF.Max(0, value);
    }

    public bool Loops => IsLooping || WrapMode is AnimationWrapMode.Loop or AnimationWrapMode.PingPong;

    /// <summary>A clip made of code.</summary>
    public static AnimationClip FromCode(string name, float length, Action<GameObject, float, float> sampler, bool loop = false) =>
        new(name) { Length = length, Sampler = sampler, IsLooping = loop };

    /// <summary>Sets (or with a null curve removes) the curve of a property.</summary>
    public AnimationClip SetCurve(string path, Type type, string property, AnimationCurve? curve)
    {
        _curves.RemoveAll(c => c.Path == path && c.Type == type && c.Property == property);
        if (curve is not null) _curves.Add(new CurveBinding(path, type, property, curve));
        Version++;
        return this;
    }

    /// <summary>Shortcut: a transform curve of the object at <paramref name="path"/>.</summary>
    public AnimationClip SetTransformCurve(string path, string property, AnimationCurve curve) => SetCurve(path, typeof(Transform), property, curve);

    public AnimationClip AddEvent(AnimationEvent e)
    {
        _events.Add(e);
        _events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName) => AddEvent(new AnimationEvent(time, functionName));

    public void ClearCurves()
    {
        _curves.Clear();
        Version++;
    }

    internal int Version;

    /// <summary>Clip time for a playback time, by the wrap mode.</summary>
    internal float WrapTime(float time, AnimationWrapMode mode)
    {
        float len = Length;
        if (len <= 0f) return 0f;
        if (mode == AnimationWrapMode.Default) mode = Loops ? AnimationWrapMode.Loop : AnimationWrapMode.Once;
        return mode switch
        {
            AnimationWrapMode.Loop => Mathx.Repeat(time, len),
            AnimationWrapMode.PingPong => Mathx.PingPong(time, len),
            _ => Math.Clamp(time, 0f, len),
        };
    }

    /// <summary>Poses <paramref name="root"/> at <paramref name="time"/> (clip time) directly, without an animator.</summary>
    public void SampleAnimation(GameObject root, float time)
    {
        var binder = new ClipBinder(root);
        binder.Apply(this, WrapTime(time, WrapMode), 1f);
        binder.Flush();
    }
}
