/*
 * Numbers the layouts of an in-app message, from modal at 0 to card at 3.
 */
namespace Firebase.Tallowick
{
    public enum FIAMDisplayMessageType
    {
        FIRInAppMessagingDisplayMessageTypeModal = 0,
        FIRInAppMessagingDisplayMessageTypeBanner = 1,
        FIRInAppMessagingDisplayMessageTypeImageOnly = 2,
        FIRInAppMessagingDisplayMessageTypeCard = 3,
    }
}
