using Tallowick.Core;
using Tallowick.Messaging.EventSystem;
using Wumblet.Engine;

namespace Tallowick.Messaging;

/// <summary>
/// The message hub: named channels (ordinal, case-sensitive names) through which a scene hands a payload to the next.
/// The sender queues and loads the next scene; the receiver tests <see cref="HasQueueItems"/> and dequeues once.
/// </summary>
public sealed class MessagingManager : Singleton<MessagingManager>
{
    // Names by hash: a cache of a pure function, the same for every runtime.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<int, string> hashBackups = new();
    private readonly Dictionary<string, Channel> m_Channels = new(StringComparer.Ordinal);

    /// <summary>Event id → the first name that produced it (diagnosis only).</summary>
    public static IReadOnlyDictionary<int, string> HashBackups => hashBackups;

    public Channel CreateChannel(string name)
    {
        if (m_Channels.TryGetValue(name, out var existing)) return existing;
        var channel = new Channel(name);
        m_Channels[name] = channel;
        return channel;
    }

    /// <summary>The channel of that name; one that was never created is created now, with a warning.</summary>
    public Channel GetChannel(string name)
    {
        if (m_Channels.TryGetValue(name, out var existing)) return existing;
        Log.Warning("Channel " + name + " not found. Maybe its missing registering.");
        var channel = new Channel(name);
        m_Channels[name] = channel;
        return channel;
    }

    public Dictionary<string, Channel> GetChannels() => m_Channels;

    /// <summary>Channels live for the whole run; removing one does nothing.</summary>
    public void RemoveChannel(string name) { }

    public void QueueMessage(string channelName, SimpleBroadcast? message) => GetChannel(channelName).QueueMessage(message);

    public bool HasQueueItems(string channelName) => GetChannel(channelName).HasQueuedItens;

    /// <summary>The oldest message; fails with <see cref="InvalidOperationException"/> when the queue is empty.</summary>
    public SimpleBroadcast? DequeueMessage(string channelName) => GetChannel(channelName).Dequeue();

    public void ClearChannel(string channelName) => GetChannel(channelName).ClearChannel();

    public void RegisterEvent(string channel, int eventId, Action<SimpleEvent>? action) => GetChannel(channel).RegisterEvent(eventId, action);
    public void RegisterEvent(string channel, string eventName, Action<SimpleEvent>? action) => GetChannel(channel).RegisterEvent(Hash(eventName), action);
    public void RegisterSingleEvent(string channel, int eventId, Action<SimpleEvent>? action) => GetChannel(channel).RegisterSingleEvent(eventId, action);
    public void RegisterSingleEvent(string channel, string eventName, Action<SimpleEvent>? action) => GetChannel(channel).RegisterSingleEvent(Hash(eventName), action);
    public void UnregisterEvent(string channel, int eventId, Action<SimpleEvent>? action) => GetChannel(channel).UnregisterEvent(eventId, action);
    public void UnregisterEvent(string channel, string eventName, Action<SimpleEvent>? action) => GetChannel(channel).UnregisterEvent(Hash(eventName), action);
    public void DispatchEvent(string channel, int eventId, SimpleEvent? ev) => GetChannel(channel).DispatchEvent(eventId, ev);
    public void DispatchEvent(string channel, string eventName, SimpleEvent? ev) => GetChannel(channel).DispatchEvent(Hash(eventName), ev);

    /// <summary>Stable 32-bit id of an event name (FNV-1a over the UTF-16 code units); equal names give equal ids.</summary>
    public static int Hash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        uint h = 2166136261;
        foreach (char c in name)
        {
            h ^= c;
            h *= 16777619;
        }
        int id = unchecked((int)h);
        hashBackups.TryAdd(id, name);
        return id;
    }
}
