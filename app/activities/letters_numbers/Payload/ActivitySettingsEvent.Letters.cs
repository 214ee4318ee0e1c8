namespace Velk.RUR123.Messaging
{
    public partial class ActivitySettingsEvent
    {
        /// <summary>The collection the sending menu showed.</summary>
        public EntityCollectionSetting? entityCollection;
        /// <summary>Where the activity loads its assets from (held by value).</summary>
        public ActivityBundleData activityBundleData;

        public ActivitySettingsEvent(int selectedIndex, EntityCollectionSetting? entityCollection)
        {
            this.selectedIndex = selectedIndex;
            this.entityCollection = entityCollection;
        }

        public ActivitySettingsEvent(int selectedIndex, EntityCollectionSetting? entityCollection, ActivityBundleData activityBundleData)
            : this(selectedIndex, entityCollection)
        {
            this.activityBundleData = activityBundleData;
        }
    }
}
