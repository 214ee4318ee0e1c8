// Payloads that travel on the messaging channels; the activities that send them complete these partial types.

using Tallowick.Messaging.EventSystem;

namespace Velk.Coding.Messaging
{
    /// <summary>Payload of the "Coding" channel (its fields are the coding activity's: the level and the challenge index).</summary>
    public partial class CodingSettingsEvent : SimpleEvent
    {
    }
}
