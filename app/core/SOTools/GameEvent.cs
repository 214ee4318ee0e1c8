using Wumblet.Engine;

namespace Tallowick.SOTools;

/// <summary>
/// A shared event asset: any number of listeners subscribe; a raise calls them from the last registered to the first.
/// </summary>
public class GameEvent
{
    private readonly List<IEventListener> listeners = new();

    public IReadOnlyList<IEventListener> Listeners => listeners;

    public void RegisterListener(IEventListener listener)
    {
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    public void UnregisterListener(IEventListener listener) => listeners.Remove(listener);

    public void Raise()
    {
        // Walked from the end, re-reading the list, so a listener may unregister itself while being called.
        for (int i = listeners.Count - 1; i >= 0; i--)
        {
            if (i >= listeners.Count) continue;
            try { listeners[i].OnEventRaised(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
