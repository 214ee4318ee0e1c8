using Wumblet.Engine;

namespace Tallowick.Core;

/// <summary>
/// The app's state for one engine runtime. Everything that would otherwise be process-wide (services, the live
/// instance behind a static <c>Instance</c> property, caches) lives here, so two runtimes in one process never see
/// each other's state. <see cref="Current"/> is the context of the runtime whose frame, routine or callback runs.
/// </summary>
public sealed class AppRuntimeContext
{
    private readonly Dictionary<Type, object> _instances = new();

    private AppRuntimeContext(EngineRuntime runtime)
    {
        Runtime = runtime;
    }

    /// <summary>The engine runtime this context belongs to.</summary>
    public EngineRuntime Runtime { get; }

    /// <summary>The context of the current runtime (made on first use).</summary>
    public static AppRuntimeContext Current => For(EngineRuntime.Current);

    /// <summary>The context of the current runtime, or null when no engine runs on this thread.</summary>
    public static AppRuntimeContext? CurrentOrNull => EngineRuntime.CurrentOrNull is { } rt ? For(rt) : null;

    /// <summary>The context of <paramref name="runtime"/> (made on first use).</summary>
    public static AppRuntimeContext For(EngineRuntime runtime)
    {
        var context = runtime.GetService<AppRuntimeContext>();
        if (context is null)
        {
            context = new AppRuntimeContext(runtime);
            runtime.SetService(context);
        }
        return context;
    }

    /// <summary>
    /// The live object registered under <typeparamref name="T"/> (the target of a static <c>Instance</c>), or null.
    /// A destroyed object counts as none.
    /// </summary>
    public T? GetInstance<T>() where T : class
    {
        if (!_instances.TryGetValue(typeof(T), out var value)) return null;
        if (value is EngineObject obj && !obj.Exists())
        {
            _instances.Remove(typeof(T));
            return null;
        }
        return (T)value;
    }

    /// <summary>Makes <paramref name="value"/> the instance of <typeparamref name="T"/> (null clears it).</summary>
    public void SetInstance<T>(T? value) where T : class
    {
        if (value is null) _instances.Remove(typeof(T));
        else _instances[typeof(T)] = value;
    }

    /// <summary>Clears the instance of <typeparamref name="T"/> only when it is <paramref name="expected"/>.</summary>
    public void ClearInstance<T>(T expected) where T : class
    {
        if (_instances.TryGetValue(typeof(T), out var value) && ReferenceEquals(value, expected))
            _instances.Remove(typeof(T));
    }

    /// <summary>
    /// Per-runtime state of type <typeparamref name="T"/> (a cache, a registry, a counter), made by
    /// <paramref name="create"/> on first use and kept for the runtime's life.
    /// </summary>
    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        if (_instances.TryGetValue(typeof(T), out var value)) return (T)value;
        var made = create();
        _instances[typeof(T)] = made;
        return made;
    }
}
