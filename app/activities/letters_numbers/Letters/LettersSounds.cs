using Tallowick.Audio;
using Wumblet.Engine;
using Wumblet.Engine.Audio;

namespace Wumblet.App.Activities.LettersNumbers
{
    /// <summary>The synthesised effects of the letters scenes, by the ids the activities play them by.</summary>
    public static class LettersSounds
    {
        public const string NextPrompt = "next_prompt";
        public const string KinestheticPrompt = "kinesthetic_prompt";
        public const string TouchLoop = "kinesthetic_touch_01";
        public const string TraceComplete = "kinesthetic_complete";

        private static float N(string note) => AudioSynth.NoteFrequency(note);

        private static AudioClip Bell(string note, float seconds, float volume = 0.3f) => AudioSynth.Tone(N(note), seconds, volume, Waveform.Sine, Envelope.Pluck);

        /// <summary>A gentle "look here" for the Next button: two rising notes.</summary>
        public static AudioClip Next() => AudioSynth.Sequence(NextPrompt, Bell("E5", 0.12f), Bell("A5", 0.3f));

        /// <summary>"Your turn": a soft three-note call before the tracing instruction.</summary>
        public static AudioClip Prompt() => AudioSynth.Sequence(KinestheticPrompt, Bell("C5", 0.1f, 0.22f), Bell("E5", 0.1f, 0.22f), Bell("G5", 0.25f, 0.22f));

        /// <summary>While the finger traces: a quiet shimmer that loops.</summary>
        public static AudioClip Touch() => AudioSynth.Mix(TouchLoop,
            (AudioSynth.Tone(N("A5"), 0.6f, 0.05f, Waveform.Sine, Envelope.Flat), 1f),
            (AudioSynth.Noise(0.6f, 0.02f, NoiseColor.Pink, Envelope.Flat), 1f));

        /// <summary>All strokes done: a rising sparkle.</summary>
        public static AudioClip Complete() => AudioSynth.Sequence(TraceComplete, Bell("C5", 0.09f), Bell("E5", 0.09f), Bell("G5", 0.09f), Bell("C6", 0.09f),
            AudioSynth.Chord(new[] { N("C5"), N("E5"), N("G5"), N("C6") }, 0.6f, 0.25f, Waveform.Sine, Envelope.Pluck));

        /// <summary>Adds the letters' effects to a sound bank.</summary>
        public static void Fill(AudioSourceAsset bank)
        {
            void Add(string id, AudioClip clip, AudioSourceAsset.AudioAssetType type, float volume = 1f) =>
                bank.Assets.Add(new AudioSourceAsset.AudioAsset { AudioDescription = id, AudioAssetType = type, AudioClip01 = clip, Volume = volume });
            Add(NextPrompt, Next(), AudioSourceAsset.AudioAssetType.OneShot);
            Add(KinestheticPrompt, Prompt(), AudioSourceAsset.AudioAssetType.OneShot);
            Add(TouchLoop, Touch(), AudioSourceAsset.AudioAssetType.Loop, 0.8f);
            Add(TraceComplete, Complete(), AudioSourceAsset.AudioAssetType.OneShot);
        }
    }
}
