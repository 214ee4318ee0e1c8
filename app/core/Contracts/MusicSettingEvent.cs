// Payloads that travel on the messaging channels; the activities that send them complete these partial types.

using Tallowick.Messaging.EventSystem;

namespace Velk.Music.Messaging
{
    /// <summary>Payload of the "QuorvelMusic" channel: the path of the level to load.</summary>
    public partial class MusicSettingEvent : SimpleEvent
    {
        public string levelName = "";
    }
}
