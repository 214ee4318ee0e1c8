/*
 * Wraps one AndroidNativeFIAMMessage struct behind the IFIAMDisplayMessage interface, so each
 * property reads or writes a field of the wrapper's private copy and never the struct the caller
 * passed in.
 */
namespace Firebase.Tallowick.Android
{
    /// <summary>The message view of the Android bridge: reads and writes its own copy of the native record.</summary>
    public sealed class AndroidFIAMNotification : IFIAMDisplayMessage
    {
        /// <summary>
        /// Must stay non-readonly, since the property setters assign to fields inside this struct.
        /// </summary>
        private AndroidNativeFIAMMessage message;

        /// <summary>
        /// Leaves the record at its default, so the strings are null here, not "".
        /// </summary>
        public AndroidFIAMNotification()
        {
        }

        public AndroidFIAMNotification(AndroidNativeFIAMMessage message) => this.message = message;

        /// <summary>A copy of the record.</summary>
        public AndroidNativeFIAMMessage InternalFIAMMessage => message;

        public string MessageID { get => message.MessageID; set => message.MessageID = value; }
        public string CampaignName { get => message.CampaignName; set => message.CampaignName = value; }
        public bool IsRenderAsTestMessage { get => message.RenderAsTestMessage; set => message.RenderAsTestMessage = value; }
        /// <summary>
        /// The cast is unchecked both ways: a number with no matching enum member passes through
        /// unchanged.
        /// </summary>
        public FIAMDisplayMessageType Type { get => (FIAMDisplayMessageType)message.Type; set => message.Type = (int)value; }
        public FIAMDisplayTriggerType TriggerType { get => (FIAMDisplayTriggerType)message.TriggerType; set => message.TriggerType = (int)value; }
        public bool AgeGateEnabled { get => message.AgeGate; set => message.AgeGate = value; }
        public string ActionText { get => message.ActionText; set => message.ActionText = value; }
        public string ActionURL { get => message.ActionURL; set => message.ActionURL = value; }
    }
}
