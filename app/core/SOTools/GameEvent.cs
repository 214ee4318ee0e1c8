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

    /// <summary>Most re-raises from the event's own handlers run for one outer raise; past it the rest are dropped with an error.</summary>
    public const int MaxReraises = 64;

    private bool raising;
    private bool raisedAgain;

    /// <summary>
    /// Calls the listeners. A raise from inside one of this event's own handlers does not recurse: it runs once the
    /// current pass has ended, and an event that keeps raising itself stops after <see cref="MaxReraises"/> passes.
    /// </summary>
    public void Raise()
    {
        if (raising)
        {
            raisedAgain = true;
            return;
        }
        raising = true;
        try
        {
            for (int pass = 0; ; pass++)
            {
                raisedAgain = false;
                CallListeners();
                if (!raisedAgain) break;
                if (pass >= MaxReraises)
                {
                    Log.Error("GameEvent: raised again from its own handlers " + MaxReraises + " times in a row; the cycle is stopped");
                    break;
                }
            }
        }
        finally
        {
            raising = false;
            raisedAgain = false;
        }
    }

    private void CallListeners()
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
