using Tallowick.Audio;
using Tallowick.Events;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Velk.Settings
{
    /// <summary>
    /// The settings service: the stored sound switch and its change event. An absent setting reads as off and reading
    /// never writes it (the hub writes the "on" default when it starts).
    /// </summary>
    public sealed class SettingsService : Tallowick.Core.Singleton<SettingsService>, ISettingsService
    {
        private readonly EventSlot<bool> audioToggled = new();

        public IEventRegister<bool> AudioToggled => audioToggled;

        public bool AudioEnabled
        {
            get => StoredSettings.GetInt(AudioSettingRules.AudioEnabledKey, 0) == 1;
            set
            {
                if (value == AudioEnabled) return;
                StoredSettings.SetInt(AudioSettingRules.AudioEnabledKey, value ? 1 : 0);
                audioToggled.Trigger(value);
            }
        }
    }
}
