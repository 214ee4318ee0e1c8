namespace Tallowick.Messaging
{
    /// <summary>A message handed from one scene to the next: an integer type (0 when queued) and a payload.</summary>
    public class SimpleBroadcast
    {
        public int m_Type;
        public object? m_Data;

        public SimpleBroadcast() { }

        public SimpleBroadcast(int type) { m_Type = type; }

        public SimpleBroadcast(int type, object? data)
        {
            m_Type = type;
            m_Data = data;
        }
    }
}

namespace Tallowick.Messaging.EventSystem
{
    /// <summary>Base of the typed payloads that activities hand over; its type is stamped when dispatched.</summary>
    public class SimpleEvent : SimpleBroadcast
    {
        public SimpleEvent() { }

        public SimpleEvent(object? data) : base(0, data) { }
    }
}

namespace Tallowick.Messaging.QueuedMessage
{
    /// <summary>A plain queued message.</summary>
    public class SimpleMessage : SimpleBroadcast
    {
        public SimpleMessage() { }

        public SimpleMessage(int type) : base(type) { }

        public SimpleMessage(int type, object? data) : base(type, data) { }
    }

    /// <summary>First-in-first-out queue of messages of one channel.</summary>
    public class MessageQueue
    {
        private readonly Queue<SimpleBroadcast?> m_Messages = new();

        public int Count => m_Messages.Count;

        public bool HasQueuedItems => m_Messages.Count > 0;

        public void Enqueue(SimpleBroadcast? message) => m_Messages.Enqueue(message);

        /// <summary>The oldest message; fails with <see cref="InvalidOperationException"/> on an empty queue.</summary>
        public SimpleBroadcast? Dequeue() => m_Messages.Dequeue();

        public void Clear() => m_Messages.Clear();
    }
}
