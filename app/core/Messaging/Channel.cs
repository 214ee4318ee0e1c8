/*
 * Joins two independent ways of passing messages under one name. Queued messages wait until
 * someone takes them with Dequeue, while events go to the dispatcher with its registered actions;
 * this class moves nothing from one to the other. Each channel creates its own queue and
 * dispatcher, so channels share no state even when their names are equal.
 */
using Tallowick.Messaging.EventSystem;
using Tallowick.Messaging.QueuedMessage;

namespace Tallowick.Messaging;

/// <summary>A named channel: a message queue and an event dispatcher.</summary>
public class Channel
{
    private readonly string m_Name;
    private readonly EventDispatcher m_EventDispatcher = new();
    private readonly MessageQueue m_MessageQueue = new();

    /// <summary>
    /// Channels made this way all carry the same name, so Name cannot tell them apart.
    /// </summary>
    public Channel() : this("unnamed") { }

    public Channel(string name) { m_Name = name; }

    public string Name => m_Name;

    public bool HasQueuedItens => m_MessageQueue.HasQueuedItems;

    /// <summary>
    /// The lists may hold null entries, as their type says, so code that walks them must check
    /// before invoking.
    /// </summary>
    public Dictionary<int, List<Action<SimpleEvent>?>> EventList => m_EventDispatcher.EventList;

    /// <summary>
    /// The result can be null, so callers check it before use.
    /// </summary>
    public SimpleBroadcast? Dequeue() => m_MessageQueue.Dequeue();

    public void QueueMessage(SimpleBroadcast? message) => m_MessageQueue.Enqueue(message);

    public void RegisterEvent(int eventId, Action<SimpleEvent>? action) => m_EventDispatcher.RegisterEvent(eventId, action);
    public void RegisterEvent(string eventName, Action<SimpleEvent>? action) => m_EventDispatcher.RegisterEvent(eventName, action);
    public void RegisterSingleEvent(int eventId, Action<SimpleEvent>? action) => m_EventDispatcher.RegisterSingleEvent(eventId, action);
    public void RegisterSingleEvent(string eventName, Action<SimpleEvent>? action) => m_EventDispatcher.RegisterSingleEvent(eventName, action);
    public void UnregisterEvent(int eventId, Action<SimpleEvent>? action) => m_EventDispatcher.UnregisterEvent(eventId, action);
    public void UnregisterEvent(string eventName, Action<SimpleEvent>? action) => m_EventDispatcher.UnregisterEvent(eventName, action);
    public void DispatchEvent(int eventId, SimpleEvent? ev) => m_EventDispatcher.DispatchEvent(eventId, ev);
    public void DispatchEvent(string eventName, SimpleEvent? ev) => m_EventDispatcher.DispatchEvent(eventName, ev);

    /// <summary>Drops every listener and every queued message.</summary>
    public void ClearChannel()
    {
        // Both halves are cleared, but the name and the two objects stay, so the channel can be
        // used again.
        m_EventDispatcher.ClearAllEvents();
        m_MessageQueue.Clear();
    }
}
