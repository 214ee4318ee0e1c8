using Wumblet.Engine;

namespace Tallowick.Core;

/// <summary>
/// Ticks plain-object services once per frame, in the order they were added (touch input, gestures, actions).
/// </summary>
public sealed class ServiceUpdater : Singleton<ServiceUpdater>
{
    private readonly List<IUpdatable> updatables = new();

    /// <summary>The services ticked each frame, in order.</summary>
    public IReadOnlyList<IUpdatable> Updatables => updatables;

    /// <summary>Appends a service (the same one may be added twice and is then ticked twice).</summary>
    public void Add(IUpdatable updatable) => updatables.Add(updatable);

    /// <summary>Removes the first entry equal to <paramref name="updatable"/>.</summary>
    public void Remove(IUpdatable updatable) => updatables.Remove(updatable);

    protected override void Update()
    {
        // The list is re-read at every step: an entry added during the pass is ticked in this pass,
        // and a removal shifts the later entries down by one.
        for (int i = 0; i < updatables.Count; i++)
        {
            try { updatables[i].Update(); }
            catch (Exception e)
            {
                // One failing service must not stop the ones after it (input before gestures before actions).
                Log.Exception(e);
            }
        }
    }
}
