namespace Firebase.Tallowick.Platform
{
    public sealed class MessageReceivedEventArgs(PushMessage message) : EventArgs
    {
        public PushMessage Message { get; } = message;
    }
}
