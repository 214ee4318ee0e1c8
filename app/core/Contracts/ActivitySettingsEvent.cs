// Payloads that travel on the messaging channels.

using Tallowick.Messaging.EventSystem;

namespace Velk.RUR123.Messaging
{
    /// <summary>
    /// Settings of an activity launch: the selected index (-1 when none), the activity's content, the collection the
    /// sending menu showed, where the activity loads its assets from, and the scene it goes back to.
    /// </summary>
    public class ActivitySettingsEvent : SimpleEvent
    {
        public int selectedIndex = -1;
        public object? content;
        /// <summary>The collection the sending menu showed.</summary>
        public EntityCollectionSetting? entityCollection;
        /// <summary>Where the activity loads its assets from (held by value).</summary>
        public ActivityBundleData activityBundleData;
        /// <summary>The scene the activity goes back to, when the launcher names one.</summary>
        public string rootScene = "";

        public ActivitySettingsEvent() { }

        public ActivitySettingsEvent(int selectedIndex, object? content = null)
        {
            this.selectedIndex = selectedIndex;
            this.content = content;
        }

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
