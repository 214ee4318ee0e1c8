namespace Firebase.Tallowick
{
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
}
