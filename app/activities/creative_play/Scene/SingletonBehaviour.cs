using Tallowick.Core;
using Wumblet.Engine;

namespace Velk.CreativePlay;

/// <summary>
/// A scene component of which the app keeps one: <see cref="Instance"/> is the live cached one, else the first one in
/// the loaded scenes, else a new one on an object named after the type (found by that name or created). The cache
/// lives in the app context of the running engine.
/// </summary>
public abstract class SingletonBehaviour<T> : Behaviour where T : SingletonBehaviour<T>, new()
{
    public static T Instance => In(AppRuntimeContext.Current);

    /// <summary>The instance kept by <paramref name="app"/> (an object's own app), found or made as <see cref="Instance"/> is.</summary>
    public static T In(AppRuntimeContext app)
    {
        var cached = app.GetInstance<T>();
        if (cached.Exists()) return cached;
        // Found or made in that app's own runtime, whichever engine the calling thread runs.
        T found = null!;
        app.Runtime.RunAsCurrent(() => found = FindOrMake());
        app.SetInstance(found);
        return found;
    }

    private static T FindOrMake()
    {
        if (GameObject.FindInScenes<T>() is { } found) return found;
        var name = typeof(T).FullName ?? typeof(T).Name;
        var go = GameObject.Find(name) ?? new GameObject(name);
        return go.AddComponent<T>();
    }

    /// <summary>The cached instance when one is alive, without finding or creating one.</summary>
    public static T? Existing => AppRuntimeContext.CurrentOrNull?.GetInstance<T>() is { } t && t.Exists() ? t : null;

    /// <summary>Destroys this component's object and clears the cache.</summary>
    public virtual void Free()
    {
        if (GameObject.Exists()) Destroy(GameObject);
        this.App().ClearInstance((T)this);
    }

    /// <summary>A newly created one becomes the cached instance.</summary>
    protected override void Awake() => this.App().SetInstance((T)this);

    protected override void OnDestroy() => this.App().ClearInstance((T)this);

    protected override void OnApplicationQuit() => this.App().ClearInstance((T)this);
}
