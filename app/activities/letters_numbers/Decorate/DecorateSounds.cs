using Tallowick.Audio;
using Wumblet.Engine;
using Wumblet.Engine.Audio;

namespace Wumblet.App.Activities.LettersNumbers
{
    /// <summary>The synthesised effects of the decorate scene, by the ids the activity plays them by.</summary>
    public static class DecorateSounds
    {
        public const string PaintOnTouch = "paint_on_touch";
        public const string PaintSelection = "paint_selection";
        public const string SaveToGallery = "save_to_gallery";
        public const string ColorName = "color_name_anyway";
        public const string ColorNumber = "color_number_anyway";
        public const string ColorLetter = "color_letter_anyway";
        /// <summary>The spoken prompts that take the place of the three chimes above when their voice-overs are there.</summary>
        public const string NameVoice = "VO_Decorate_Name", NumberVoice = "VO_Decorate_Number", LetterVoice = "VO_Decorate_Letter";

        private static float N(string note) => AudioSynth.NoteFrequency(note);

        private static AudioClip Bell(string note, float seconds, float volume = 0.25f) => AudioSynth.Tone(N(note), seconds, volume, Waveform.Sine, Envelope.Pluck);

        /// <summary>Adds the decorate effects to a sound bank.</summary>
        public static void Fill(AudioSourceAsset bank)
        {
            void Add(string id, AudioClip clip, float volume = 1f) =>
                bank.Assets.Add(new AudioSourceAsset.AudioAsset { AudioDescription = id, AudioAssetType = AudioSourceAsset.AudioAssetType.OneShot, AudioClip01 = clip, Volume = volume });
            // A soft brush of paper where the finger lands.
            Add(PaintOnTouch, AudioSynth.Mix(PaintOnTouch, (AudioSynth.Noise(0.18f, 0.12f, NoiseColor.Pink, Envelope.Soft), 1f), (Bell("G5", 0.12f, 0.08f), 1f)), 0.7f);
            // A tissue picked: a bright little pop.
            Add(PaintSelection, AudioSynth.Sequence(PaintSelection, Bell("E6", 0.06f, 0.2f), Bell("B6", 0.12f, 0.16f)));
            // The camera's click and a sparkle for the saved picture.
            Add(SaveToGallery, AudioSynth.Sequence(SaveToGallery, AudioSynth.Noise(0.05f, 0.3f, NoiseColor.White, Envelope.Hit), Bell("C6", 0.08f), Bell("G6", 0.2f)));
            // A cheerful call as the template appears (the spoken "colour it in" takes its place when it is there).
            Add(ColorName, AudioSynth.Sequence(ColorName, Bell("C5", 0.1f), Bell("E5", 0.1f), Bell("G5", 0.1f), Bell("C6", 0.3f)));
            Add(ColorNumber, AudioSynth.Sequence(ColorNumber, Bell("D5", 0.1f), Bell("F#5", 0.1f), Bell("A5", 0.3f)));
            Add(ColorLetter, AudioSynth.Sequence(ColorLetter, Bell("G4", 0.1f), Bell("C5", 0.1f), Bell("E5", 0.3f)));
        }
    }
}
