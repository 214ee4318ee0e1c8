/*
 * Delivers a signal without a value to the listeners of one channel. Registration fills a list per
 * channel, and Raise walks that list from last to first, calling OnRelayTriggered on the entries.
 * Callers name a channel by enum (0 to 15) or by number (1 to 16); the numbered overloads shift by
 * one and forward. An invalid channel is logged and otherwise ignored.
 */
using Wumblet.Engine;

namespace Tallowick.SOTools;

/// <summary>A shared relay asset with sixteen numbered channels, each with its own listeners.</summary>
public class MultiChannelRelay : IChannel
{
    public const int maxChannel = 15;

    private readonly List<IRelayListener>[] relayListeners = CreateLists();

    public IReadOnlyList<IRelayListener> ListenersOf(IChannel.Channel channel) => relayListeners[(int)channel];

    public void RegisterListener(IChannel.Channel channel, IRelayListener listener)
    {
        if (!Valid((int)channel)) { InvalidListener(listener); return; }
        relayListeners[(int)channel].Add(listener);
    }

    public void UnRegisterListener(IChannel.Channel channel, IRelayListener listener)
    {
        if (!Valid((int)channel)) { InvalidListener(listener); return; }
        relayListeners[(int)channel].Remove(listener);
    }

    public void Raise(IChannel.Channel channel)
    {
        if (!Valid((int)channel)) { Log.Error("Invalid channel raised."); return; }
        var list = relayListeners[(int)channel];
        // Runs backwards so that a listener removing its own single entry shifts only entries
        // already visited.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            // A callback may shrink the list: if the one at index 2 of three empties it, indexes 1
            // and 0 are skipped.
            if (i >= list.Count) continue;
            try { list[i].OnRelayTriggered(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>Channel by number, 1 to 16.</summary>
    public void RegisterListener(int channel, IRelayListener listener)
    {
        // Number 1 maps to index 0 and 16 to index 15; 0 becomes -1 and is rejected.
        if (!Valid(channel - 1)) { InvalidListener(listener); return; }
        RegisterListener((IChannel.Channel)(channel - 1), listener);
    }

    public void UnRegisterListener(int channel, IRelayListener listener)
    {
        if (!Valid(channel - 1)) { InvalidListener(listener); return; }
        UnRegisterListener((IChannel.Channel)(channel - 1), listener);
    }

    public void Raise(int channel)
    {
        if (!Valid(channel - 1)) { Log.Error("Invalid channel raised."); return; }
        Raise((IChannel.Channel)(channel - 1));
    }

    private static bool Valid(int index) => index >= 0 && index <= maxChannel;

    private static void InvalidListener(IRelayListener listener) => Log.Error("Invalid channel submitted by: " + listener);

    private static List<IRelayListener>[] CreateLists()
    {
        var lists = new List<IRelayListener>[maxChannel + 1];
        // A new array holds nulls, so each channel gets its own empty list here.
        for (int i = 0; i < lists.Length; i++) lists[i] = new List<IRelayListener>();
        return lists;
    }
}
