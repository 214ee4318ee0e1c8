/*
 * Numbers what makes an in-app message appear: app foreground or analytics event.
 */
namespace Firebase.Tallowick
{
    public enum FIAMDisplayTriggerType
    {
        FIRInAppMessagingDisplayTriggerTypeOnAppForeground = 0,
        FIRInAppMessagingDisplayTriggerTypeOnAnalyticsEvent = 1,
    }
}
