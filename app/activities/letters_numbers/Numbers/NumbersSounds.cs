using Tallowick.Audio;
using Wumblet.Engine;
using Wumblet.Engine.Audio;

namespace Wumblet.App.Activities.LettersNumbers
{
    /// <summary>The synthesised effects of the number scenes, by the ids the activities play them by.</summary>
    public static class NumbersSounds
    {
        public const string DotSpawn = "dot_spawn", DotPulse = "dot_pulse", DotAway = "dot_away";

        private static AudioClip Bell(string note, float seconds, float volume = 0.3f) =>
            AudioSynth.Tone(AudioSynth.NoteFrequency(note), seconds, volume, Waveform.Sine, Envelope.Pluck);

        /// <summary>Adds the number scenes' effects (and the shared prompts) to a sound bank.</summary>
        public static void Fill(AudioSourceAsset bank)
        {
            void Add(string id, AudioClip clip, AudioSourceAsset.AudioAssetType type, float volume = 1f) =>
                bank.Assets.Add(new AudioSourceAsset.AudioAsset { AudioDescription = id, AudioAssetType = type, AudioClip01 = clip, Volume = volume });
            LettersSounds.Fill(bank);
            Add(DotSpawn, AudioSynth.Sequence(DotSpawn, Bell("G5", 0.08f, 0.18f)), AudioSourceAsset.AudioAssetType.OneShot);
            Add(DotPulse, AudioSynth.Sequence(DotPulse, Bell("C6", 0.12f, 0.12f), Bell("E6", 0.2f, 0.12f)), AudioSourceAsset.AudioAssetType.OneShot);
            Add(DotAway, AudioSynth.Sequence(DotAway, Bell("E5", 0.06f, 0.25f), Bell("B5", 0.18f, 0.25f)), AudioSourceAsset.AudioAssetType.OneShot);
        }
    }
}
