namespace Firebase.Tallowick.iOS
{
    /// <summary>An in-app message as the iOS component hands it over.</summary>
    public struct iOSFIAMMessageData
    {
        public string messageID;
        public string campaignName;
        public bool renderAsTestMessage;
        public int type;
        public int triggerType;
        public bool ageGate;
        public string actionText;
        public string actionURL;
    }
}
