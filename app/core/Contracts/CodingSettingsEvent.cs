// Payloads that travel on the messaging channels; the activities that send them complete these partial types.

using Tallowick.Messaging.EventSystem;

namespace Velk.Coding.Messaging
{
    /// <summary>Payload of the "Coding" channel.</summary>
    public partial class CodingSettingsEvent : SimpleEvent
    {
        public int Level;
        public int CurrentChallenge;
    }
}
