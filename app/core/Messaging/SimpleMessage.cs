/*
 * Adds no state to SimpleBroadcast: constructors forward to it, so an omitted type stays 0.
 */
namespace Tallowick.Messaging.QueuedMessage
{
    /// <summary>A plain queued message.</summary>
    public class SimpleMessage : SimpleBroadcast
    {
        public SimpleMessage() { }

        public SimpleMessage(int type) : base(type) { }

        public SimpleMessage(int type, object? data) : base(type, data) { }
    }
}
