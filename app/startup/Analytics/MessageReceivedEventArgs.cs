/*
 * Carries one PushMessage, fixed at construction, to listeners of MessageReceived.
 */
namespace Wumblet.App.Startup
{
    public sealed class MessageReceivedEventArgs(PushMessage message) : EventArgs
    {
        public PushMessage Message { get; } = message;
    }
}
