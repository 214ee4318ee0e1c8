/*
 * Numbers the ways an in-app message can be dismissed, with unspecified last at 3.
 */
namespace Firebase.Tallowick
{
    public enum FIAMDismissType
    {
        FIRInAppMessagingDismissTypeUserSwipe = 0,
        FIRInAppMessagingDismissTypeUserTapClose = 1,
        FIRInAppMessagingDismissTypeAuto = 2,
        FIRInAppMessagingDismissUnspecified = 3,
    }
}
