namespace Tallowick.Core;

/// <summary>The entries of one runtime's service container (behind the static <see cref="ServiceContainer"/>).</summary>
public sealed class ServiceRegistry
{
    internal readonly Dictionary<Type, object?> Entries = new();
    internal ServiceContainer.SceneTracker? SceneTracker;
    internal Action<Type>? ServiceAdded;
}
