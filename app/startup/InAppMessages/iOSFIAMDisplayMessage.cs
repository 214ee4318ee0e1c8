/*
 * Presents an iOSNativeFIAMMessage through the IFIAMDisplayMessage interface. The view holds no
 * values of its own: each property goes straight to the wrapped message, and the two type
 * properties convert between its raw numbers and the enums.
 */
namespace Firebase.Tallowick.iOS
{
    /// <summary>The message view of the iOS bridge: reads and writes through the native message it wraps.</summary>
    public sealed class iOSFIAMDisplayMessage : IFIAMDisplayMessage
    {
        public iOSFIAMDisplayMessage() : this(new iOSNativeFIAMMessage()) { }

        public iOSFIAMDisplayMessage(iOSNativeFIAMMessage message) => InternalFIAMMessage = message;

        /// <summary>
        /// The reference is fixed at construction, but the message behind it can change, and views
        /// that share it see the same values.
        /// </summary>
        public iOSNativeFIAMMessage InternalFIAMMessage { get; }

        public string MessageID { get => InternalFIAMMessage.MessageID; set => InternalFIAMMessage.MessageID = value; }
        public string CampaignName { get => InternalFIAMMessage.CampaignName; set => InternalFIAMMessage.CampaignName = value; }
        public bool IsRenderAsTestMessage { get => InternalFIAMMessage.RenderAsTestMessage; set => InternalFIAMMessage.RenderAsTestMessage = value; }
        /// <summary>
        /// An unnamed number passes through the cast without an exception.
        /// </summary>
        public FIAMDisplayMessageType Type { get => (FIAMDisplayMessageType)InternalFIAMMessage.DisplayType; set => InternalFIAMMessage.DisplayType = (int)value; }
        public FIAMDisplayTriggerType TriggerType { get => (FIAMDisplayTriggerType)InternalFIAMMessage.TriggerType; set => InternalFIAMMessage.TriggerType = (int)value; }
        public bool AgeGateEnabled { get => InternalFIAMMessage.AgeGate; set => InternalFIAMMessage.AgeGate = value; }
        public string ActionText { get => InternalFIAMMessage.ActionText; set => InternalFIAMMessage.ActionText = value; }
        public string ActionURL { get => InternalFIAMMessage.ActionURL; set => InternalFIAMMessage.ActionURL = value; }
    }
}
