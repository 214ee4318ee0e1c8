using System.Diagnostics.CodeAnalysis;

namespace Wumblet.Engine;

/// <summary>
/// Base of everything that lives in a scene: objects and components.
/// A destroyed object still exists as a C# reference but counts as none:
/// test with <see cref="EngineObjectExtensions.Exists"/> (never with == null alone).
/// </summary>
public abstract class EngineObject
{
    private static int _nextId;
    private string _name = "";

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref _nextId);
    }

    /// <summary>Unique id of this object in the run.</summary>
    public int InstanceId { get; }

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once the object was destroyed (at the end of the frame of the Destroy call).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True between the Destroy call and the end of that frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>The runtime this object lives in, when it lives in a scene (assets belong to none).</summary>
    internal virtual EngineRuntime? OwnRuntime => null;

    // An object of a scene is destroyed by its own runtime; an asset by the runtime that runs now.
    private static EngineRuntime RuntimeOf(EngineObject obj) => obj.OwnRuntime ?? EngineRuntime.Current;

    /// <summary>Destroys an object or component at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj) => Destroy(obj, 0f);

    /// <summary>Destroys an object or component after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay)
    {
        if (!obj.Exists()) return;
        RuntimeOf(obj).RequestDestroy(obj, delay);
    }

    /// <summary>Destroys at once (tests, editor-like tools and scene teardown).</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!obj.Exists()) return;
        RuntimeOf(obj).DestroyNow(obj);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void KeepAcrossScenes(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.GameObject;
        if (go is null) return;
        go.Runtime.Scenes.MakePersistent(go);
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>The one test for "this object is there": not null and not destroyed (nor being destroyed).</summary>
    public static bool Exists([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed && !obj.IsDestroyPending;

    /// <summary>Returns the object when it exists, otherwise null (for ?. and ?? chains).</summary>
    public static T? OrNull<T>(this T? obj) where T : EngineObject => obj.Exists() ? obj : null;
}
