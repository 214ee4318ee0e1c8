using Tallowick.Core;

namespace Wumblet.App.Core;

/// <summary>The entries of one runtime's service container (behind the static <see cref="ServiceContainer"/>).</summary>
public sealed class ServiceRegistry
{
    internal readonly Dictionary<Type, object?> Entries = new();
    internal ServiceContainer.SceneTracker? SceneTracker;
    internal Action<Type>? ServiceAdded;

    /// <summary>
    /// The service registered under <typeparamref name="T"/>; a missing one is a fault of the start-up order, so it
    /// throws with the type named instead of handing back null.
    /// </summary>
    public T Require<T>() where T : class =>
        Entries.TryGetValue(typeof(T), out var value) && value is T service
            ? service
            : throw new InvalidOperationException($"No service is registered for {typeof(T).FullName}");

    /// <summary>
    /// The first registered service that implements <typeparamref name="T"/>, whatever key it is registered under
    /// (a lower folder reaching a higher folder's service through an interface of its own), or null.
    /// </summary>
    public T? FindImplementing<T>() where T : class
    {
        foreach (var value in Entries.Values)
            if (value is T service)
                return service;
        return null;
    }

    /// <summary>The service registered under <typeparamref name="T"/>, or null when there is none (no warning).</summary>
    public T? Find<T>() where T : class =>
        Entries.TryGetValue(typeof(T), out var value) ? value as T : null;
}
