namespace Firebase.Tallowick.Android
{
    /// <summary>An in-app message as the native manager reports it.</summary>
    public struct AndroidNativeFIAMMessage
    {
        public string MessageID;
        public string CampaignName;
        public bool RenderAsTestMessage;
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
            ActionText = actionText;
            ActionURL = actionUrl;
        }
    }

    /// <summary>The message view of the Android bridge: reads and writes its own copy of the native record.</summary>
    public sealed class AndroidFIAMNotification : IFIAMDisplayMessage
    {
        private AndroidNativeFIAMMessage message;

        public AndroidFIAMNotification()
        {
        }

        public AndroidFIAMNotification(AndroidNativeFIAMMessage message) => this.message = message;

        /// <summary>A copy of the record.</summary>
        public AndroidNativeFIAMMessage InternalFIAMMessage => message;

        public string MessageID { get => message.MessageID; set => message.MessageID = value; }
        public string CampaignName { get => message.CampaignName; set => message.CampaignName = value; }
        public bool IsRenderAsTestMessage { get => message.RenderAsTestMessage; set => message.RenderAsTestMessage = value; }
        public FIAMDisplayMessageType Type { get => (FIAMDisplayMessageType)message.Type; set => message.Type = (int)value; }
        public FIAMDisplayTriggerType TriggerType { get => (FIAMDisplayTriggerType)message.TriggerType; set => message.TriggerType = (int)value; }
        public bool AgeGateEnabled { get => message.AgeGate; set => message.AgeGate = value; }
        public string ActionText { get => message.ActionText; set => message.ActionText = value; }
        public string ActionURL { get => message.ActionURL; set => message.ActionURL = value; }
    }

    /// <summary>A message object of the native manager (the fields the bridge reads).</summary>
    public interface IFIAMNativeMessage
    {
        string getMessageId();
        string getCampaignName();
        int getDisplayType();
        bool getAgeGateEnabled();
        string getActionUrl();
    }

    /// <summary>The native in-app-messaging manager of the app's Android packaging.</summary>
    public interface IFIAMNativeManager
    {
        void setMessageClickWithActionCallback(FIAMNotificationCallback callback);

        /// <summary>The manager's context field.</summary>
        object? mContext { get; }
    }

    /// <summary>The engine's bridge to the Android classes the in-app message bridge needs.</summary>
    public interface IFIAMNativePlatform
    {
        /// <summary>The player class's current activity.</summary>
        object GetCurrentActivity();
        object GetApplicationContext(object activity);
        /// <summary>The static <c>getFIAMManagerImpl(applicationContext, activity)</c> of the manager class.</summary>
        IFIAMNativeManager GetFIAMManagerImpl(object applicationContext, object activity);
    }

    /// <summary>The proxy implementing the native callback interface; the native side calls it on a thread of its own.</summary>
    public sealed class FIAMNotificationCallback
    {
        public void onMessageClickedWithActionCallback(IFIAMNativeMessage message) =>
            AndroidReceivedFIAMMainThreadDispatcher.EnqueueReceivedFIAMNotification(message);
    }
}
