/*
 * Defines the vocabulary for in-app campaign messages: the message's data, the enums that classify
 * it, and the bridge whose events report clicks, dismissals, impressions and display errors. Each
 * event passes the message concerned, and a dismissal also passes its cause.
 */
namespace Firebase.Tallowick
{
    /// <summary>
    /// Numbers are written out, so reordering the names does not change the values; an unset
    /// variable reads as Modal, 0.
    /// </summary>
    public enum FIAMDisplayMessageType
    {
        FIRInAppMessagingDisplayMessageTypeModal = 0,
        FIRInAppMessagingDisplayMessageTypeBanner = 1,
        FIRInAppMessagingDisplayMessageTypeImageOnly = 2,
        FIRInAppMessagingDisplayMessageTypeCard = 3,
    }

    public enum FIAMDisplayTriggerType
    {
        FIRInAppMessagingDisplayTriggerTypeOnAppForeground = 0,
        FIRInAppMessagingDisplayTriggerTypeOnAnalyticsEvent = 1,
    }

    /// <summary>
    /// The unspecified cause is 3, not 0, so a variable left at its default reads as a user swipe.
    /// </summary>
    public enum FIAMDismissType
    {
        FIRInAppMessagingDismissTypeUserSwipe = 0,
        FIRInAppMessagingDismissTypeUserTapClose = 1,
        FIRInAppMessagingDismissTypeAuto = 2,
        FIRInAppMessagingDismissUnspecified = 3,
    }

    /// <summary>An in-app campaign message as a native bridge reports it.</summary>
    public interface IFIAMDisplayMessage
    {
        string MessageID { get; set; }
        string CampaignName { get; set; }
        bool IsRenderAsTestMessage { get; set; }
        FIAMDisplayMessageType Type { get; set; }
        FIAMDisplayTriggerType TriggerType { get; set; }
        bool AgeGateEnabled { get; set; }
        string ActionText { get; set; }
        string ActionURL { get; set; }
    }

    /// <summary>A platform's in-app message bridge; its events are raised on the main thread.</summary>
    public interface IFIAMNotificationPlatform
    {
        event Action<IFIAMDisplayMessage>? OnMessageClickedWithAction;
        event Action<IFIAMDisplayMessage, FIAMDismissType>? OnMessageDissmissed;
        event Action<IFIAMDisplayMessage>? OnImpressionDetectedForMessage;
        event Action<IFIAMDisplayMessage>? OnDisplayErrorForMessage;
    }
}
