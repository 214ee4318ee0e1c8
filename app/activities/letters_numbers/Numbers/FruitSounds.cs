/*
 * Builds the effects of the fruit scenes as synthesised clips and files them in a sound bank under
 * the ids that FruityNumberController later hands to Play. A scene calls Fill while it is being
 * built, before its controller asks for a sound.
 */
using Tallowick.Audio;
using Wumblet.App.Character;
using Wumblet.Engine;
using Wumblet.Engine.Audio;

namespace Wumblet.App.Activities.LettersNumbers
{
    /// <summary>The synthesised effects of the fruity numbers and count scenes.</summary>
    public static class FruitSounds
    {
        public const string FruitAppear = "fruit_appear", FruitWobble = "fruit_wobble", FruitTap = "fruit_tap", WumbletAppear = "wumblet_appear", Eating = "eating";

        private static AudioClip Bell(string note, float seconds, float volume = 0.3f) =>
            AudioSynth.Tone(AudioSynth.NoteFrequency(note), seconds, volume, Waveform.Sine, Envelope.Pluck);

        /// <summary>
        /// Entries are added without a look at what the bank already holds, so filling one bank
        /// twice would leave two entries under each id.
        /// </summary>
        public static void Fill(AudioSourceAsset bank)
        {
            void Add(string id, AudioClip clip) =>
                bank.Assets.Add(new AudioSourceAsset.AudioAsset { AudioDescription = id, AudioAssetType = AudioSourceAsset.AudioAssetType.OneShot, AudioClip01 = clip, Volume = 1f });
            Add(FruitAppear, AudioSynth.Sequence(FruitAppear, Bell("C5", 0.08f, 0.2f), Bell("G5", 0.2f, 0.2f)));
            Add(FruitWobble, AudioSynth.Sequence(FruitWobble, Bell("A4", 0.07f, 0.15f), Bell("B4", 0.07f, 0.15f), Bell("A4", 0.1f, 0.15f)));
            Add(FruitTap, AudioSynth.Sequence(FruitTap, Bell("E5", 0.12f, 0.25f)));
            Add(WumbletAppear, AudioSynth.Sequence(WumbletAppear, Bell("G4", 0.1f, 0.2f), Bell("C5", 0.1f, 0.2f), Bell("E5", 0.22f, 0.2f)));
            Add(Eating, WumbletSounds.Munching());
        }
    }
}
