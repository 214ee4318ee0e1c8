/*
 * Holds a received push message; unset text and Data are empty, while Notification and Link stay
 * null.
 */
namespace Wumblet.App.Startup
{
    public sealed class PushMessage
    {
        public string From { get; init; } = "";
        public string MessageId { get; init; } = "";
        public PushNotification? Notification { get; init; }
        public Uri? Link { get; init; }
        public IReadOnlyDictionary<string, string> Data { get; init; } = new Dictionary<string, string>();
    }
}
