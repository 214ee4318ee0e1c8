/*
 * Holds the display details of a push notification; null marks a detail not given.
 */
namespace Wumblet.App.Startup
{
    public sealed class PushNotification
    {
        public string? Title { get; init; }
        public string? Body { get; init; }
        public string? Icon { get; init; }
        public string? Sound { get; init; }
        public string? AndroidChannelId { get; init; }
    }
}
