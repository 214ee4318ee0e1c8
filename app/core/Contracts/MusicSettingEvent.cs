// Payloads that travel on the messaging channels.

using Tallowick.Messaging.EventSystem;

namespace Velk.Music.Messaging
{
    /// <summary>Payload of the "QuorvelMusic" channel: the path of the level to load.</summary>
    public class MusicSettingEvent : SimpleEvent
    {
        public string levelName = "";
    }
}
