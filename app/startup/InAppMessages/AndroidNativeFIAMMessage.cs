/*
 * Plain value record that carries one message from the native side to the event subscribers; being
 * a struct, it is copied on assignment, so a receiver's changes stay in its own copy.
 */
namespace Firebase.Tallowick.Android
{
    /// <summary>An in-app message as the native manager reports it.</summary>
    public struct AndroidNativeFIAMMessage
    {
        public string MessageID;
        public string CampaignName;
        public bool RenderAsTestMessage;
        /// <summary>
        /// Raw number, as is TriggerType; AndroidFIAMNotification casts both to enums.
        /// </summary>
        public int Type;
        public int TriggerType;
        public bool AgeGate;
        public string ActionText;
        public string ActionURL;

        public AndroidNativeFIAMMessage(string messageId, string campaignName, int type)
        {
            MessageID = messageId;
            CampaignName = campaignName;
            RenderAsTestMessage = false;
            Type = type;
            TriggerType = 0;
            AgeGate = false;
            // Gives callers an empty string to read, whereas a default record has null here.
            ActionText = "";
            ActionURL = "";
        }

        public AndroidNativeFIAMMessage(string messageId, string campaignName, int type, string actionText, string actionUrl, bool ageGate)
        {
            MessageID = messageId;
            CampaignName = campaignName;
            RenderAsTestMessage = false;
            Type = type;
            TriggerType = 0;
            AgeGate = ageGate;
            // Stored as passed, null included.
            ActionText = actionText;
            ActionURL = actionUrl;
        }
    }
}
