using Tallowick.Audio;
using Wumblet.Engine;
using Wumblet.Engine.Audio;

namespace Wumblet.App.Activities.LettersNumbers
{
    /// <summary>The synthesised effects of the count scene: the dispenser, picking up and putting down, and a rising chime per coin stacked.</summary>
    public static class CountSounds
    {
        public const string ItemSpawn = "item_spawn", ItemPickUp = "item_pick_up", ItemPutDown = "item_put_down", StackingPrefix = "item_stacking_";

        /// <summary>The notes of the stacking chimes, one step up the scale per coin.</summary>
        public static readonly string[] StackingNotes = { "C5", "D5", "E5", "F5", "G5", "A5", "B5", "C6", "D6", "E6" };

        private static AudioClip Bell(string note, float seconds, float volume = 0.3f) =>
            AudioSynth.Tone(AudioSynth.NoteFrequency(note), seconds, volume, Waveform.Sine, Envelope.Pluck);

        public static void Fill(AudioSourceAsset bank)
        {
            void Add(string id, AudioClip clip) =>
                bank.Assets.Add(new AudioSourceAsset.AudioAsset { AudioDescription = id, AudioAssetType = AudioSourceAsset.AudioAssetType.OneShot, AudioClip01 = clip, Volume = 1f });
            Add(ItemSpawn, AudioSynth.Sequence(ItemSpawn, Bell("G4", 0.06f, 0.18f), Bell("D5", 0.06f, 0.18f), Bell("G5", 0.14f, 0.2f)));
            Add(ItemPickUp, AudioSynth.Sequence(ItemPickUp, Bell("A5", 0.09f, 0.2f)));
            Add(ItemPutDown, AudioSynth.Sequence(ItemPutDown, Bell("E5", 0.07f, 0.2f), Bell("B4", 0.16f, 0.2f)));
            for (int i = 0; i < StackingNotes.Length; i++)
            {
                string id = StackingPrefix + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
                Add(id, AudioSynth.Sequence(id, Bell(StackingNotes[i], 0.08f, 0.22f), Bell(StackingNotes[i], 0.24f, 0.12f)));
            }
        }
    }
}
