using Tallowick.Messaging;
using Velk;
using Velk.Core;
using Velk.Core.UI;

namespace Wumblet.App.Shell
{
    /// <summary>Helpers of the launchers for their messaging channels.</summary>
    public static class LauncherChannels
    {
        /// <summary>Takes <paramref name="data"/>'s message off <paramref name="channel"/> and keeps the others in order.</summary>
        public static bool Remove(string channel, object data)
        {
            var messaging = MessagingManager.Instance;
            var kept = new List<SimpleBroadcast?>();
            bool removed = false;
            while (messaging.HasQueueItems(channel))
            {
                var m = messaging.DequeueMessage(channel);
                if (!removed && m is not null && ReferenceEquals(m.m_Data, data)) { removed = true; continue; }
                kept.Add(m);
            }
            foreach (var m in kept) messaging.QueueMessage(channel, m);
            return removed;
        }
    }
}
