/*
 * Carries the address of a received dynamic link to the event's handlers.
 */
namespace Wumblet.App.Startup
{
    public sealed class DynamicLinkEventArgs(Uri url) : EventArgs
    {
        public Uri Url { get; } = url;
    }
}
