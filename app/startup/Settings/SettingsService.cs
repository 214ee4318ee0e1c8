using Tallowick.Audio;
using Tallowick.Events;
using Wumblet.Engine;

namespace Velk.Settings
{
    /// <summary>
    /// The stored sound setting "Velk.Settings.AudioEnabled": on when the stored int is 1 (absent counts as off).
    /// Setting a different value stores 1 or 0 and raises <see cref="AudioToggled"/>; the same value changes nothing.
    /// </summary>
    public class SettingsService : Tallowick.Core.Singleton<SettingsService>, ISettingsService
    {
        private readonly EventSlot<bool> audioToggled = new();

        public IEventRegister<bool> AudioToggled => audioToggled;

        public bool AudioEnabled
        {
            get => GetAudioEnabled();
            set => SetAudioEnabled(value);
        }

        protected override void OnInitialize() => base.OnInitialize();

        protected virtual bool GetAudioEnabled() => StoredSettings.GetInt(AudioSettingRules.AudioEnabledKey, 0) == 1;

        protected virtual void SetAudioEnabled(bool value)
        {
            if (value == GetAudioEnabled()) return;
            StoredSettings.SetInt(AudioSettingRules.AudioEnabledKey, value ? 1 : 0);
            audioToggled.Trigger(value);
        }
    }
}
