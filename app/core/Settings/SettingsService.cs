using Tallowick.Audio;
using Tallowick.Events;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Velk.Settings
{
    /// <summary>The settings service: the stored sound switch and its change event.</summary>
    public sealed class SettingsService : Tallowick.Core.Singleton<SettingsService>, ISettingsService
    {
        private readonly EventSlot<bool> audioToggled = new();

        public IEventRegister<bool> AudioToggled => audioToggled;

        public bool AudioEnabled
        {
            get => AudioSettingRules.ReadStoredSetting();
            set
            {
                if (value == AudioSettingRules.ReadStoredSetting()) return;
                StoredSettings.SetInt(AudioSettingRules.AudioEnabledKey, value ? 1 : 0);
                audioToggled.Trigger(value);
            }
        }
    }
}
