using Wumblet.Engine;
using Tallowick.Audio;

namespace Wumblet.App.Core
{
    /// <summary>
    /// The stored sound setting ("Velk.Settings.AudioEnabled", 1 = sound on, written as 1 when absent) and how the
    /// screens that own it apply it to the audio service: on means music enabled and the state "On", off means music
    /// disabled and the state "Silent".
    /// </summary>
    public static class AudioSettingRules
    {
        public const string AudioEnabledKey = PlayerPrefKeys.AudioEnabledPrefString;

        /// <summary>The stored setting; writes 1 first when it is absent.</summary>
        public static bool ReadStoredSetting()
        {
            if (!StoredSettings.HasKey(AudioEnabledKey)) StoredSettings.SetInt(AudioEnabledKey, 1);
            return StoredSettings.GetInt(AudioEnabledKey, 1) == 1;
        }

        /// <summary>
        /// Applies the stored setting: on gives music enabled and "On" over <paramref name="onTransition"/> seconds;
        /// off gives music disabled and "Silent" over <paramref name="offTransition"/> seconds. Returns the setting.
        /// </summary>
        public static bool ApplyStoredSetting(IAudioManagementService audio, float onTransition = 1f, float offTransition = 0f)
        {
            bool on = ReadStoredSetting();
            audio.MusicEnabled = on;
            audio.SetAudioState(on ? AudioState.On : AudioState.Silent, on ? onTransition : offTransition);
            return on;
        }

        /// <summary>The parents' sound switch: stores 1 or 0, sets the music switch and moves to "On" or "Silent".</summary>
        public static void StoreSetting(IAudioManagementService audio, bool on, float transitionTime = 1f)
        {
            Log.Info("Setting Audio to " + (on ? "On" : "Off"));
            StoredSettings.SetInt(AudioEnabledKey, on ? 1 : 0);
            audio.MusicEnabled = on;
            audio.SetAudioState(on ? AudioState.On : AudioState.Silent, transitionTime);
        }
    }
}
