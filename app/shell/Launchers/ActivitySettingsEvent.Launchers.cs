namespace Velk.RUR123.Messaging
{
    public partial class ActivitySettingsEvent
    {
        /// <summary>The scene the activity goes back to, when the launcher names one.</summary>
        public string rootScene = "";
    }
}
