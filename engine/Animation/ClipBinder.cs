/*
 * Turns animation curves into writes on one object's hierarchy in two phases, gather then write.
 * Apply runs once per playing clip: it resolves the clip's curves through BindingsOf, samples them
 * and adds value times weight into shared accumulators, a Channel per transform and a Slot per
 * other animated property. Flush must follow the frame's last Apply; it divides by the summed
 * weights, blends with the current value where the sum is below 1, and zeroes the accumulators.
 * Cached bindings hold indices into the channel and slot lists, so those collections live and die
 * together. SendEvent is separate from this path and calls methods by name on the root's
 * behaviours.
 */
using System.Numerics;
using System.Reflection;

namespace Wumblet.Engine;

/// <summary>
/// Applies clips to one animated object: resolves each curve's path and property once, gathers the weighted
/// values of every clip played this frame, and writes each transform and property once. A value animated with a
/// total weight below 1 (during a cross-fade) is blended with what the object held before.
/// </summary>
internal sealed class ClipBinder
{
    private readonly GameObject _root;
    /// <summary>
    /// Keyed by clip identity. The stored version is compared with the clip's current one, so an
    /// edited clip is resolved again on its next Apply.
    /// </summary>
    private readonly Dictionary<AnimationClip, (int version, Resolved[] bindings)> _cache = new(ReferenceEqualityComparer.Instance);
    private readonly List<Channel> _channels = new();
    private readonly Dictionary<Transform, int> _channelOf = new(ReferenceEqualityComparer.Instance);
    private readonly List<Slot> _slots = new();
    private readonly Dictionary<(GameObject, Type, string), int> _slotOf = new();
    /// <summary>
    /// Messages already logged. Rebind leaves this set alone, so a path that is still missing after
    /// a rebind does not warn a second time.
    /// </summary>
    private readonly HashSet<string> _warned = new();

    public ClipBinder(GameObject root) { _root = root; }

    private enum Kind { Position, Euler, Scale, Rotation, Slot }

    /// <summary>
    /// One curve tied to its destination. Target indexes _slots when Kind is Slot and _channels for
    /// every other kind; Axis is 0 to 3 for x, y, z, w and is unused for slots.
    /// </summary>
    private readonly struct Resolved(Kind kind, int target, int axis, AnimationCurve curve)
    {
        public readonly Kind Kind = kind;
        public readonly int Target = target;
        public readonly int Axis = axis;
        public readonly AnimationCurve Curve = curve;
    }

    /// <summary>
    /// Running sums for one transform. Position, euler and scale keep a weight per axis because a
    /// clip may animate only some axes, and an axis with zero weight must keep its present value.
    /// Rotation has a single weight, since its four components only make sense together.
    /// </summary>
    private sealed class Channel(Transform t)
    {
        public readonly Transform T = t;
        public Vector3 Pos, Euler, Scale;
        public Vector3 PosW, EulerW, ScaleW;
        public Vector4 Rot;
        public float RotW;
        public bool Any;
    }

    /// <summary>
    /// Running sum for one animated float outside the transform. Get and Set hide whether the value
    /// behind them is an active flag, a property, a field or one component of a vector.
    /// </summary>
    private sealed class Slot(Func<float> get, Action<float> set)
    {
        public readonly Func<float> Get = get;
        public readonly Action<float> Set = set;
        public float Value, Weight;
    }

    /// <summary>Forgets resolved bindings (after the object's children changed).</summary>
    public void Rebind()
    {
        // All five collections must be cleared together: a cached binding that survived would
        // index a list that is now empty or refilled in another order. Anything gathered since the
        // last Flush is dropped too.
        _cache.Clear();
        _channels.Clear();
        _channelOf.Clear();
        _slots.Clear();
        _slotOf.Clear();
    }

    public void Apply(AnimationClip clip, float time, float weight)
    {
        // Only positive weights get past here, so a summed weight of zero later means that nothing
        // animated the value. This also skips the sampler.
        if (weight <= 0f) return;
        if (clip.Sampler is { } sampler)
        {
            // The sampler acts during Apply, not at Flush, and gets the weight so that it can do
            // its own blending. An exception is logged and the clip's curves are still applied.
            try { sampler(_root, time, weight); }
            catch (Exception e) { Log.Exception(e); }
        }
        if (clip.Curves.Count == 0) return;
        var bindings = BindingsOf(clip);
        for (int i = 0; i < bindings.Length; i++)
        {
            ref readonly var b = ref bindings[i];
            float v = b.Curve.Evaluate(time);
            if (b.Kind == Kind.Slot)
            {
                var s = _slots[b.Target];
                s.Value += v * weight;
                s.Weight += weight;
                continue;
            }
            var ch = _channels[b.Target];
            ch.Any = true;
            switch (b.Kind)
            {
                case Kind.Position: Add(ref ch.Pos, ref ch.PosW, b.Axis, v, weight); break;
                case Kind.Euler: Add(ref ch.Euler, ref ch.EulerW, b.Axis, v, weight); break;
                case Kind.Scale: Add(ref ch.Scale, ref ch.ScaleW, b.Axis, v, weight); break;
                case Kind.Rotation:
                    switch (b.Axis)
                    {
                        case 0: ch.Rot.X += v * weight; break;
                        case 1: ch.Rot.Y += v * weight; break;
                        case 2: ch.Rot.Z += v * weight; break;
                        // Only the w curve adds to RotW, so a clip with all four curves counts its
                        // weight once rather than four times. Flush tests RotW, so a rotation is
                        // written only if a w curve contributed.
                        default: ch.Rot.W += v * weight; ch.RotW += weight; break;
                    }
                    break;
            }
        }
    }

    private static void Add(ref Vector3 acc, ref Vector3 w, int axis, float v, float weight)
    {
        switch (axis)
        {
            case 0: acc.X += v * weight; w.X += weight; break;
            case 1: acc.Y += v * weight; w.Y += weight; break;
            default: acc.Z += v * weight; w.Z += weight; break;
        }
    }

    /// <summary>Writes the gathered values and clears them for the next frame.</summary>
    public void Flush()
    {
        foreach (var ch in _channels)
        {
            if (!ch.Any) continue;
            ch.Any = false;
            var t = ch.T;
            // The sums are cleared even though nothing is written, so values for a destroyed
            // transform do not pile up from frame to frame.
            if (t.IsDestroyed) { Clear(ch); continue; }
            if (ch.PosW != Vector3.Zero) t.LocalPosition = Blend(t.LocalPosition, ch.Pos, ch.PosW);
            if (ch.ScaleW != Vector3.Zero) t.LocalScale = Blend(t.LocalScale, ch.Scale, ch.ScaleW);
            // Quaternion curves take precedence: when a transform has both kinds gathered, the
            // euler sums are discarded by Clear.
            if (ch.RotW > 0f)
            {
                var q = new Quaternion(ch.Rot.X, ch.Rot.Y, ch.Rot.Z, ch.Rot.W);
                // At a total weight of 1 or more no division is needed, because the normalisation
                // below removes the scale. Below 1 the sum is normalised first, so that RotW alone
                // decides how far to move from the current rotation.
                if (ch.RotW < 1f) q = Quaternion.Lerp(t.LocalRotation, Quaternion.Normalize(q), ch.RotW);
                // Skips a sum that cancelled out or was all zero. Normalising a zero quaternion
                // gives NaN, and this comparison is false for NaN as well, so the old rotation
                // stays.
                if (q.LengthSquared() > 1e-12f) t.LocalRotation = Quaternion.Normalize(q);
            }
            else if (ch.EulerW != Vector3.Zero)
            {
                // Read even at full weight, because an axis without a curve must be passed back
                // unchanged when the rotation is rebuilt from all three angles.
                var current = t.LocalEulerAngles;
                var target = Blend(current, ch.Euler, ch.EulerW, angles: true);
                t.LocalRotation = Quat.Euler(target);
            }
            Clear(ch);
        }
        foreach (var s in _slots)
        {
            if (s.Weight <= 0f) continue;
            try
            {
                // The getter runs only for a partial weight, where the old value is needed. Clips
                // giving 10 and 20 at weight 1 each sum to 30 over 2 and write 15.
                float v = s.Weight >= 1f ? s.Value / s.Weight : Mathx.LerpUnclamped(s.Get(), s.Value / s.Weight, s.Weight);
                s.Set(v);
            }
            catch (Exception e) { Log.Warning($"Animator::Apply - {e.GetType().Name}: {e.Message}"); }
            // Reached after a failed write too, so the next frame starts from zero.
            s.Value = 0;
            s.Weight = 0;
        }
    }

    private static void Clear(Channel ch)
    {
        ch.Pos = ch.Euler = ch.Scale = ch.PosW = ch.EulerW = ch.ScaleW = Vector3.Zero;
        ch.Rot = Vector4.Zero;
        ch.RotW = 0;
    }

    private static Vector3 Blend(Vector3 current, Vector3 acc, Vector3 w, bool angles = false) =>
        new(BlendOne(current.X, acc.X, w.X, angles), BlendOne(current.Y, acc.Y, w.Y, angles), BlendOne(current.Z, acc.Z, w.Z, angles));

    /// <summary>
    /// Finishes one axis. With 10 at weight 0.3 and 20 at weight 0.2, acc is 7 and w is 0.5, so v
    /// is 14; from a current value of 4 the result is 4 + 10 * 0.5 = 9. Angles go through
    /// DeltaAngle because they wrap: a plain lerp from 350 to 10 would swing through 180.
    /// </summary>
    private static float BlendOne(float current, float acc, float w, bool angle)
    {
        if (w <= 0f) return current;
        float v = acc / w;
        if (w >= 1f) return v;
        return angle ? current + Mathx.DeltaAngle(current, v) * w : Mathx.LerpUnclamped(current, v, w);
    }

    private Resolved[] BindingsOf(AnimationClip clip)
    {
        if (_cache.TryGetValue(clip, out var c) && c.version == clip.Version) return c.bindings;
        var list = new List<Resolved>(clip.Curves.Count);
        foreach (var cb in clip.Curves)
        {
            var r = Resolve(cb);
            // Curves that fail to resolve are left out of the cached array, so they cost nothing
            // per frame but are not tried again until the clip's version changes or Rebind is
            // called.
            if (r is { } ok) list.Add(ok);
        }
        var arr = list.ToArray();
        _cache[clip] = (clip.Version, arr);
        return arr;
    }

    private Resolved? Resolve(CurveBinding cb)
    {
        // An empty path means the animated object itself.
        var t = cb.Path.Length == 0 ? _root.Transform : _root.Transform.Find(cb.Path);
        if (t is null)
        {
            WarnOnce($"Animator::Bind - {_root.Name}: no object at path '{cb.Path}'");
            return null;
        }
        if (cb.Type == typeof(Transform))
        {
            var (kind, axis) = TransformProperty(cb.Property);
            if (kind is null)
            {
                WarnOnce($"Animator::Bind - {_root.Name}: unknown transform property '{cb.Property}'");
                return null;
            }
            return new Resolved(kind.Value, ChannelFor(t), axis, cb.Curve);
        }
        int slot = SlotFor(t.GameObject, cb.Type, cb.Property);
        return slot < 0 ? null : new Resolved(Kind.Slot, slot, 0, cb.Curve);
    }

    /// <summary>
    /// Splits at the last dot and ignores case: "m_LocalPosition.y" gives Position and axis 1. A
    /// null kind tells Resolve to warn and skip the curve, as happens with no dot, an unknown name
    /// or component, or a w on anything but a rotation.
    /// </summary>
    private static (Kind? kind, int axis) TransformProperty(string p)
    {
        int dot = p.LastIndexOf('.');
        if (dot < 0) return (null, 0);
        string name = p[..dot].ToLowerInvariant();
        int axis = p[(dot + 1)..].ToLowerInvariant() switch { "x" => 0, "y" => 1, "z" => 2, "w" => 3, _ => -1 };
        if (axis < 0) return (null, 0);
        Kind? kind = name switch
        {
            "localposition" or "m_localposition" or "position" => Kind.Position,
            "localeulerangles" or "localeuleranglesraw" or "m_localeulerangles" or "eulerangles" => Kind.Euler,
            "localscale" or "m_localscale" or "scale" => Kind.Scale,
            "localrotation" or "m_localrotation" or "rotation" => Kind.Rotation,
            _ => null,
        };
        if (kind != Kind.Rotation && axis == 3) return (null, 0);
        return (kind, axis);
    }

    /// <summary>
    /// Clips that animate the same transform must share one channel, or their values would
    /// overwrite each other instead of blending. Channels are only appended, so indices held by
    /// cached bindings stay valid until Rebind.
    /// </summary>
    private int ChannelFor(Transform t)
    {
        if (_channelOf.TryGetValue(t, out int i)) return i;
        _channels.Add(new Channel(t));
        _channelOf[t] = _channels.Count - 1;
        return _channels.Count - 1;
    }

    private int SlotFor(GameObject go, Type type, string property)
    {
        if (_slotOf.TryGetValue((go, type, property), out int i)) return i;
        var accessor = MakeAccessor(go, type, property);
        if (accessor is null)
        {
            WarnOnce($"Animator::Bind - {_root.Name}: cannot animate {type.Name}.{property} on '{go.Name}'");
            return -1;
        }
        _slots.Add(new Slot(accessor.Value.get, accessor.Value.set));
        _slotOf[(go, type, property)] = _slots.Count - 1;
        return _slots.Count - 1;
    }

    /// <summary>
    /// Builds float accessors bound to the component found now; null means the property cannot be
    /// animated. Reflection looks the member up once here, and the closures reuse it on each read
    /// and write.
    /// </summary>
    private static (Func<float> get, Action<float> set)? MakeAccessor(GameObject go, Type type, string property)
    {
        if (type == typeof(GameObject))
        {
            if (property is "m_IsActive" or "active" or "isActive" or "ActiveSelf")
                return (() => go.ActiveSelf ? 1f : 0f, v => go.SetActive(v > 0.5f));
            return null;
        }
        var comp = go.GetComponent(type);
        if (comp is null) return null;
        if (comp is Behaviour b && property is "m_Enabled" or "enabled" or "Enabled")
            return (() => b.Enabled ? 1f : 0f, v => b.Enabled = v > 0.5f);

        string member = property, part = "";
        int dot = property.IndexOf('.');
        // Splits at the first dot: "color.r" gives member "color" and part "r". A deeper path such
        // as "a.b.x" leaves the part "b.x", which matches no axis and is refused.
        if (dot >= 0) { member = property[..dot]; part = property[(dot + 1)..].ToLowerInvariant(); }
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.IgnoreCase;
        Func<object?> read;
        Action<object?> write;
        Type valueType;
        var prop = comp.GetType().GetProperty(member, flags);
        if (prop is not null && prop.CanRead && prop.CanWrite && prop.GetIndexParameters().Length == 0)
        {
            read = () => prop.GetValue(comp);
            write = v => prop.SetValue(comp, v);
            valueType = prop.PropertyType;
        }
        else if (comp.GetType().GetField(member, flags) is { } field)
        {
            read = () => field.GetValue(comp);
            write = v => field.SetValue(comp, v);
            valueType = field.FieldType;
        }
        else return null;

        if (part.Length == 0)
        {
            if (valueType == typeof(float)) return (() => (float)read()!, v => write(v));
            if (valueType == typeof(double)) return (() => (float)(double)read()!, v => write((double)v));
            // Blending happens in float and rounding comes last. MathF.Round sends halves to the
            // even number, so 2.5 writes 2 and 3.5 writes 4.
            if (valueType == typeof(int)) return (() => (int)read()!, v => write((int)MathF.Round(v)));
            if (valueType == typeof(bool)) return (() => (bool)read()! ? 1f : 0f, v => write(v > 0.5f));
            return null;
        }
        int axis = part switch { "x" or "r" => 0, "y" or "g" => 1, "z" or "b" => 2, "w" or "a" => 3, _ => -1 };
        if (axis < 0) return null;
        // Reflection hands out structs as boxed copies, so each setter reads the whole value,
        // changes one component and writes it all back. Rereading at write time lets the separate
        // x and y slots of one property follow each other without undoing each other's work.
        if (valueType == typeof(Vector2) && axis < 2)
            return (() => Get2((Vector2)read()!, axis), v => write(Set2((Vector2)read()!, axis, v)));
        if (valueType == typeof(Vector3) && axis < 3)
            return (() => Get4(new Vector4((Vector3)read()!, 0), axis), v => { var x = Set4(new Vector4((Vector3)read()!, 0), axis, v); write(new Vector3(x.X, x.Y, x.Z)); });
        if (valueType == typeof(Vector4))
            return (() => Get4((Vector4)read()!, axis), v => write(Set4((Vector4)read()!, axis, v)));
        if (valueType == typeof(Color))
            return (() => Get4(((Color)read()!).ToVector4(), axis), v => write(Color.FromVector4(Set4(((Color)read()!).ToVector4(), axis, v))));
        if (valueType == typeof(Quaternion))
            return (() => { var q = (Quaternion)read()!; return Get4(new Vector4(q.X, q.Y, q.Z, q.W), axis); },
                v => { var q = (Quaternion)read()!; var x = Set4(new Vector4(q.X, q.Y, q.Z, q.W), axis, v); write(new Quaternion(x.X, x.Y, x.Z, x.W)); });
        return null;
    }

    private static float Get2(Vector2 v, int a) => a == 0 ? v.X : v.Y;
    private static Vector2 Set2(Vector2 v, int a, float x) => a == 0 ? v with { X = x } : v with { Y = x };
    private static float Get4(Vector4 v, int a) => a switch { 0 => v.X, 1 => v.Y, 2 => v.Z, _ => v.W };
    private static Vector4 Set4(Vector4 v, int a, float x) => a switch { 0 => v with { X = x }, 1 => v with { Y = x }, 2 => v with { Z = x }, _ => v with { W = x } };

    private void WarnOnce(string message)
    {
        if (_warned.Add(message)) Log.Warning(message);
    }

    // ------------------------------------------------------------ events

    private readonly List<Behaviour> _receivers = new();

    /// <summary>Calls the event's method on the enabled behaviours of the animated object.</summary>
    public void SendEvent(AnimationEvent e, AnimationClip clip)
    {
        _receivers.Clear();
        _root.GetComponents(_receivers);
        bool received = false;
        // Iterates over a copy because a called method may lead back into SendEvent, which clears
        // the shared list. The enabled check is made just before each call, so one receiver can
        // switch off a later one.
        foreach (var b in _receivers.ToArray())
        {
            if (!b.IsActiveAndEnabled) continue;
            var m = FindMethod(b.GetType(), e.FunctionName);
            if (m is null) continue;
            received = true;
            var ps = m.GetParameters();
            MethodsByName.Call(b, m, ps.Length == 0 ? null : ArgumentFor(ps[0].ParameterType, e));
        }
        if (!received) WarnOnce($"AnimationEvent '{e.FunctionName}' of clip '{clip.Name}' on '{_root.Name}' has no receiver");
    }

    private static object? ArgumentFor(Type t, AnimationEvent e)
    {
        if (t == typeof(string)) return e.StringParameter;
        if (t == typeof(int)) return e.IntParameter;
        if (t == typeof(float)) return e.FloatParameter;
        if (t == typeof(AnimationEvent)) return e;
        // Reached for an object parameter, the one remaining type that FindMethod accepts. A type
        // added to that filter needs its own case here, or it will be handed the object reference.
        return e.ObjectReferenceParameter;
    }

    private static MethodInfo? FindMethod(Type type, string name) => MethodsByName.Find(type, name, static pt =>
        pt == typeof(string) || pt == typeof(int) || pt == typeof(float) || pt == typeof(AnimationEvent) || pt == typeof(object));
}
