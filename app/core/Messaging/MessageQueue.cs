namespace Tallowick.Messaging.QueuedMessage
{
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
