using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Tallowick.Core;

namespace Wumblet.App.Core;

/// <summary>
/// The app's state for one engine runtime. Everything that would otherwise be process-wide (services, the live
/// instance behind a static <c>Instance</c> property, caches) lives here, so two runtimes in one process never see
/// each other's state. <see cref="Current"/> is the context of the runtime whose frame, routine or callback runs.
/// </summary>
public sealed class AppRuntimeContext
{
    private static readonly object Making = new();
    private readonly Dictionary<Type, object> _instances = new();
    private readonly Dictionary<object, object> _slots = new(ReferenceEqualityComparer.Instance);

    private AppRuntimeContext(EngineRuntime runtime)
    {
        Runtime = runtime;
        Storage = new AppStorage(runtime);
    }

    /// <summary>The engine runtime this context belongs to.</summary>
    public EngineRuntime Runtime { get; }

    /// <summary>The service container's entries (behind <see cref="ServiceContainer"/>).</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>The persistent and data folders.</summary>
    public AppStorage Storage { get; }

    /// <summary>The deployment target and the hosts chosen from it (one place for all of them).</summary>
    public AppHosts Hosts { get; } = new();

    /// <summary>The deployment target ("production" until the start-up reads it).</summary>
    public string DeploymentTarget { get => Hosts.DeploymentTarget; set => Hosts.DeploymentTarget = value; }

    /// <summary>The options the host started this runtime with (command line: overrides, links, device profile).</summary>
    public AppOptions Options { get => AppOptions.Current; set => AppOptions.Current = value; }

    /// <summary>
    /// The app's configuration: the file read once with the command-line overrides applied once (the registered
    /// configuration service, else the one read on first use).
    /// </summary>
    public Tallowick.Configuration.Local.IConfigurationService Configuration =>
        Services.Entries.TryGetValue(typeof(Tallowick.Configuration.Local.IConfigurationService), out var registered) &&
        registered is Tallowick.Configuration.Local.IConfigurationService config
            ? config
            : Tallowick.Configuration.Local.ConfigurationService.Instance;

    /// <summary>The engine's clock of this runtime (frame time; the fixed clock in tests).</summary>
    public IClock Clock => Runtime.Time.Clock;

    /// <summary>The calendar time the app stamps (log lines, dates); tests set a fixed one.</summary>
    public Func<DateTime> Now { get; set; } = static () => DateTime.Now;

    /// <summary>The random source of this runtime (seeded by the host).</summary>
    public Random Random { get => Runtime.Random; set => Runtime.Random = value; }

    /// <summary>The context of the current runtime (made on first use).</summary>
    public static AppRuntimeContext Current => For(EngineRuntime.Current);

    /// <summary>The context of the current runtime, or null when no engine runs on this thread.</summary>
    public static AppRuntimeContext? CurrentOrNull => EngineRuntime.CurrentOrNull is { } rt ? For(rt) : null;

    /// <summary>The context of <paramref name="runtime"/> (made on first use).</summary>
    public static AppRuntimeContext For(EngineRuntime runtime)
    {
        var context = runtime.GetService<AppRuntimeContext>();
        if (context is not null) return context;
        lock (Making)
        {
            context = runtime.GetService<AppRuntimeContext>();
            if (context is null)
            {
                context = new AppRuntimeContext(runtime);
                runtime.SetService(context);
            }
            return context;
        }
    }

    /// <summary>
    /// The live object registered under <typeparamref name="T"/> (the target of a static <c>Instance</c>), or null.
    /// A destroyed object counts as none.
    /// </summary>
    public T? GetInstance<T>() where T : class
    {
        lock (_instances)
        {
            if (!_instances.TryGetValue(typeof(T), out var value)) return null;
            if (value is EngineObject obj && !obj.Exists())
            {
                _instances.Remove(typeof(T));
                return null;
            }
            return (T)value;
        }
    }

    /// <summary>Makes <paramref name="value"/> the instance of <typeparamref name="T"/> (null clears it).</summary>
    public void SetInstance<T>(T? value) where T : class
    {
        lock (_instances)
        {
            if (value is null) _instances.Remove(typeof(T));
            else _instances[typeof(T)] = value;
        }
    }

    /// <summary>Clears the instance of <typeparamref name="T"/> only when it is <paramref name="expected"/>.</summary>
    public void ClearInstance<T>(T expected) where T : class
    {
        lock (_instances)
        {
            if (_instances.TryGetValue(typeof(T), out var value) && ReferenceEquals(value, expected))
                _instances.Remove(typeof(T));
        }
    }

    /// <summary>
    /// Per-runtime state of type <typeparamref name="T"/> (a cache, a registry, a counter), made by
    /// <paramref name="create"/> on first use and kept for the runtime's life.
    /// </summary>
    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        lock (_instances)
        {
            if (_instances.TryGetValue(typeof(T), out var value)) return (T)value;
        }
        // Made outside the lock (a maker may use the context itself); the first one stored wins.
        var made = create();
        lock (_instances)
        {
            if (_instances.TryGetValue(typeof(T), out var value)) return (T)value;
            _instances[typeof(T)] = made;
            return made;
        }
    }

    /// <summary>The state kept for <paramref name="key"/> (an <see cref="AppSlot{T}"/>), made on first use.</summary>
    internal TBox Slot<TBox>(object key, Func<TBox> create) where TBox : class
    {
        lock (_slots)
        {
            if (_slots.TryGetValue(key, out var value)) return (TBox)value;
        }
        var made = create();
        lock (_slots)
        {
            if (_slots.TryGetValue(key, out var value)) return (TBox)value;
            _slots[key] = made;
            return made;
        }
    }
}
