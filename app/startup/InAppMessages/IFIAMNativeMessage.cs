namespace Wumblet.App.Startup
{
    /// <summary>A message object of the native manager (the fields the bridge reads).</summary>
    public interface IFIAMNativeMessage
    {
        string getMessageId();
        string getCampaignName();
        int getDisplayType();
        bool getAgeGateEnabled();
        string getActionUrl();
    }
}
