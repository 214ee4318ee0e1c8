using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Tallowick.Audio;

namespace Wumblet.App.Core
{
    /// <summary>
    /// The app's mixer: four groups below "Master" and one snapshot per <see cref="AudioState"/>, named exactly like it.
    /// <list type="bullet">
    /// <item>"On": every group at its normal level (the music bed a little below effects and voices).</item>
    /// <item>"Silent": the music group silent; effects, voice-overs and a video's own sound still play. It is the
    /// state of "sound off" in the parent centre and of a running full-screen video.</item>
    /// <item>"Off": the master silent, nothing plays.</item>
    /// </list>
    /// One mixer per engine (<see cref="Current"/>); the main menu hands it to the audio management service.
    /// Sources choose their group with <see cref="Group"/>.
    /// </summary>
    public sealed class AppAudioMixer
    {
        public const string MixerName = "WumbletMixer";
        public const string MusicGroup = "Music";
        public const string EffectsGroup = "Effects";
        public const string VoiceGroup = "Voice";
        public const string VideoGroup = "Video";

        /// <summary>The music bed's level in the "On" state (dB).</summary>
        public const float MusicLevelDb = -3f;

        private AppAudioMixer(AudioMixer mixer) { Mixer = mixer; }

        public AudioMixer Mixer { get; }

        /// <summary>The mixer of the running engine, made on first use.</summary>
        public static AppAudioMixer Current => For(EngineRuntime.Current);

        public static AppAudioMixer For(EngineRuntime runtime)
        {
            var mixer = runtime.GetService<AppAudioMixer>();
            if (mixer is not null) return mixer;
            // The mixer binds to the engine's audio system on first use, so a device installed later is the one it follows.
            mixer = new AppAudioMixer(Create());
            runtime.SetService(mixer);
            return mixer;
        }

        /// <summary>The group of that name below "Master", or null.</summary>
        public AudioMixerGroup? Group(string name) => Mixer.Master.Children.FirstOrDefault(g => g.Name == name);

        /// <summary>A new mixer with the app's groups and snapshots ("On" is the start state).</summary>
        public static AudioMixer Create(AudioSystem? system = null)
        {
            var mixer = new AudioMixer(MixerName, system);
            var music = mixer.AddGroup(MusicGroup);
            mixer.AddGroup(EffectsGroup);
            mixer.AddGroup(VoiceGroup);
            mixer.AddGroup(VideoGroup);

            mixer.AddSnapshot(AudioState.On.ToString()).SetVolume(music, MusicLevelDb);
            mixer.AddSnapshot(AudioState.Off.ToString()).SetVolume(mixer.Master, AudioMixer.MinVolumeDb).SetVolume(music, MusicLevelDb);
            mixer.AddSnapshot(AudioState.Silent.ToString()).SetVolume(music, AudioMixer.MinVolumeDb);
            return mixer;
        }
    }
}
