// Payloads that travel on the messaging channels; the activities that send them complete these partial types.

using Tallowick.Messaging.EventSystem;

namespace Velk.RUR123.Messaging
{
    /// <summary>Settings of an activity launch: the selected index (-1 when none) and the activity's content.</summary>
    public partial class ActivitySettingsEvent : SimpleEvent
    {
        public int selectedIndex = -1;
        public object? content;

        public ActivitySettingsEvent() { }

        public ActivitySettingsEvent(int selectedIndex, object? content = null)
        {
            this.selectedIndex = selectedIndex;
            this.content = content;
        }
    }
}
