namespace Tallowick.Messaging.EventSystem
{
    /// <summary>Base of the typed payloads that activities hand over; its type is stamped when dispatched.</summary>
    public class SimpleEvent : SimpleBroadcast
    {
        public SimpleEvent() { }

        public SimpleEvent(object? data) : base(0, data) { }
    }
}
