using System.Globalization;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Tallowick.Core;

/// <summary>
/// The static container through which every shared service is found; its entries are those of the current runtime's
/// app context (<see cref="AppRuntimeContext.Services"/>).
/// </summary>
public static class ServiceContainer
{
    private static ServiceRegistry Registry => AppRuntimeContext.Current.Services;
    private static Dictionary<Type, object?> collection => Registry.Entries;

    /// <summary>Raised after every registration with the key type (diagnosis and tests of the start-up order).</summary>
    public static event Action<Type>? ServiceAdded
    {
        add => Registry.ServiceAdded += value;
        remove => Registry.ServiceAdded -= value;
    }

    /// <summary>
    /// Stores <paramref name="provider"/> under <typeparamref name="T"/>, replacing any earlier entry; a different
    /// object replacing a registered one is logged as a warning naming the type (usually two owners of one service).
    /// </summary>
    public static void AddService<T>(T? provider) where T : class
    {
        if (collection.TryGetValue(typeof(T), out var earlier) && earlier is not null && !ReferenceEquals(earlier, provider))
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Service {0} registered again: the new object replaces the earlier one", typeof(T).Name));
        collection[typeof(T)] = provider;
        var added = Registry.ServiceAdded;
        if (added is null) return;
        foreach (Action<Type> h in added.GetInvocationList())
        {
            try { h(typeof(T)); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>The service registered under <typeparamref name="T"/>, or null (with a warning when there is no entry).</summary>
    public static T? GetService<T>() where T : class
    {
        if (!collection.TryGetValue(typeof(T), out var value))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "No service exists for type {0}", typeof(T).Name));
            return null;
        }
        if (value is null) return null;
        return (T)value;
    }

    /// <summary>True when an entry exists for <typeparamref name="T"/> (no warning).</summary>
    public static bool HasService<T>() where T : class => collection.ContainsKey(typeof(T));

    public static void RemoveService<T>() where T : class => RemoveService(typeof(T));

    public static void RemoveService(Type type)
    {
        if (!collection.Remove(type))
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "No service of type {0} to remove", type.Name));
    }

    /// <summary>Registers a service that is removed again at the next scene unload.</summary>
    public static void AddServiceForActiveSceneDuration<T>(T? provider) where T : class
    {
        var registry = Registry;
        registry.SceneTracker ??= new SceneTracker();
        AddService(provider);
        registry.SceneTracker.Track(typeof(T));
    }

    /// <summary>Removes scene-scoped registrations when any scene is unloaded.</summary>
    public sealed class SceneTracker : IDisposable
    {
        private readonly List<Type> activeSceneCollection = new();
        private readonly SceneManager _scenes;

        public SceneTracker()
        {
            _scenes = EngineRuntime.Current.Scenes;
            _scenes.SceneUnloaded += OnSceneUnloaded;
        }

        internal void Track(Type t) => activeSceneCollection.Add(t);

        public void OnSceneUnloaded(Scene scene)
        {
            foreach (var t in activeSceneCollection) RemoveService(t);
            activeSceneCollection.Clear();
        }

        public void Dispose() => _scenes.SceneUnloaded -= OnSceneUnloaded;
    }
}
