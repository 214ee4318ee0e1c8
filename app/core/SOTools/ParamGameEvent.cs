/*
 * Passes one value synchronously to the registered listeners, last registered first; a listener
 * that throws is logged and the rest still run.
 */
using Wumblet.Engine;

namespace Tallowick.SOTools;

/// <summary>A shared event asset that carries a value; the same listener may register more than once.</summary>
public class ParamGameEvent<T>
{
    private readonly List<IParamEventListener<T>> listeners = new();

    public IReadOnlyList<IParamEventListener<T>> Listeners => listeners;

    public void RegisterListener(IParamEventListener<T> listener) => listeners.Add(listener);

    /// <summary>
    /// Removes one entry per call, so a listener registered twice needs two calls.
    /// </summary>
    public void UnregisterListener(IParamEventListener<T> listener) => listeners.Remove(listener);

    public void Raise(T filterData)
    {
        Log.Info("Raising Game Event for: " + (filterData?.ToString() ?? ""));
        for (int i = listeners.Count - 1; i >= 0; i--)
        {
            // Skips indexes that vanished because a callback removed several listeners.
            if (i >= listeners.Count) continue;
            try { listeners[i].OnEventRaised(filterData); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
