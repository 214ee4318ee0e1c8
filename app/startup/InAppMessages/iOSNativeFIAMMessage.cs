/*
 * Wraps one iOSFIAMMessageData struct in a class, so that a message can be passed by reference and
 * changed through its properties. iOSFIAMNotificationDelegate creates one per callback, and
 * iOSFIAMDisplayMessage reads and writes through it.
 */
namespace Firebase.Tallowick.iOS
{
    /// <summary>A native message of the iOS bridge, holding one record.</summary>
    public sealed class iOSNativeFIAMMessage
    {
        private iOSFIAMMessageData data;

        public iOSNativeFIAMMessage()
        {
            data = new iOSFIAMMessageData { messageID = "", campaignName = "", actionText = "", actionURL = "" };
        }

        /// <summary>
        /// The struct is copied, but null strings in it stay null, unlike with the parameterless
        /// constructor.
        /// </summary>
        public iOSNativeFIAMMessage(iOSFIAMMessageData data) => this.data = data;

        public string MessageID { get => data.messageID; set => data.messageID = value; }
        public string CampaignName { get => data.campaignName; set => data.campaignName = value; }
        public bool RenderAsTestMessage { get => data.renderAsTestMessage; set => data.renderAsTestMessage = value; }
        /// <summary>
        /// Stays a plain int here; the enum conversion belongs to iOSFIAMDisplayMessage.
        /// </summary>
        public int DisplayType { get => data.type; set => data.type = value; }
        public int TriggerType { get => data.triggerType; set => data.triggerType = value; }
        public bool AgeGate { get => data.ageGate; set => data.ageGate = value; }
        public string ActionText { get => data.actionText; set => data.actionText = value; }
        public string ActionURL { get => data.actionURL; set => data.actionURL = value; }
    }
}
