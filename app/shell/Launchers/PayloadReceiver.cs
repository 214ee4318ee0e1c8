using System.Globalization;
using Tallowick.Messaging;
using Wumblet.Engine;
using Velk;
using Velk.Core;
using Velk.Core.UI;

namespace Wumblet.App.Shell
{
    /// <summary>
    /// The receiving side of a launcher's payload: takes messages off a channel until one carries data of the expected
    /// type, dropping (and logging) each of another kind, so a stale payload of another kind never opens an empty scene.
    /// </summary>
    public static class PayloadReceiver
    {
        /// <summary>The oldest payload of type <typeparamref name="T"/> on <paramref name="channel"/>; false when none is queued.</summary>
        public static bool TryReceive<T>(string channel, out T payload)
        {
            var messaging = MessagingManager.Instance;
            while (messaging.HasQueueItems(channel))
            {
                var message = messaging.DequeueMessage(channel);
                if (message?.m_Data is T typed)
                {
                    payload = typed;
                    return true;
                }
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "PayloadReceiver - dropped a message of type {0} from {1}: expected {2}",
                    message?.m_Data?.GetType().Name ?? "null", channel, typeof(T).Name));
            }
            payload = default!;
            return false;
        }
    }
}
