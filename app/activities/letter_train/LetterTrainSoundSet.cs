/*
 * Keeps one set of finished clips so that the costly synthesis in LetterTrainSounds is not
 * repeated for each user. The first read of Current constructs the set, and the property
 * initialisers then make all clips in one go, the eight-second tune included; later reads return
 * the same objects. The arrays are shared too, so replacing an element would change the sound for
 * everyone who reads it.
 */
using Tallowick.Core;
using Wumblet.Engine.Audio;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.LetterTrain
{
    /// <summary>The letter train's clips, synthesised once per app and shared by every model.</summary>
    public sealed class LetterTrainSoundSet
    {
        /// <summary>
        /// Starts as null, so nothing is synthesised until Current is first read.
        /// </summary>
        private static readonly AppSlot<LetterTrainSoundSet?> Slot = new((LetterTrainSoundSet?)null);

        public static LetterTrainSoundSet Current => Slot.Value ??= new LetterTrainSoundSet();

        public AudioClip TrainLoop { get; } = LetterTrainSounds.TrainLoop();
        public AudioClip TrainHeld { get; } = LetterTrainSounds.TrainHeld();
        public AudioClip TruckLoop { get; } = LetterTrainSounds.TruckLoop();
        public AudioClip TruckHeld { get; } = LetterTrainSounds.TruckHeld();
        public AudioClip DozerLoop { get; } = LetterTrainSounds.DozerLoop();
        public AudioClip DozerHeld { get; } = LetterTrainSounds.DozerHeld();
        public AudioClip EngineStart { get; } = LetterTrainSounds.EngineStart();
        public AudioClip EngineStop { get; } = LetterTrainSounds.EngineStop();
        /// <summary>
        /// The index is the variant: 0 sounds two whistles in a row, 1 a single longer one.
        /// </summary>
        public AudioClip[] Toots { get; } = { LetterTrainSounds.Toot(0), LetterTrainSounds.Toot(1) };
        public AudioClip ChimneyPuff { get; } = LetterTrainSounds.ChimneyPuff();
        public AudioClip BubblePuff { get; } = LetterTrainSounds.BubblePuff();
        public AudioClip Pop { get; } = LetterTrainSounds.Pop();
        public AudioClip[] ConfettiPops { get; } = { LetterTrainSounds.ConfettiPop(0), LetterTrainSounds.ConfettiPop(1), LetterTrainSounds.ConfettiPop(2) };
        public AudioClip PickUp { get; } = LetterTrainSounds.PickUp();
        public AudioClip Refuse { get; } = LetterTrainSounds.Refuse();
        public AudioClip[] Knocks { get; } = { LetterTrainSounds.Knock("knock_0", 330f), LetterTrainSounds.Knock("knock_1", 392f) };
        /// <summary>
        /// The pitches climb with the index, 523, 587 and 659 Hz, and 0.4 makes them louder than
        /// the plain knocks, which use the default 0.35.
        /// </summary>
        public AudioClip[] Placements { get; } = { LetterTrainSounds.Knock("place_1", 523f, 0.4f), LetterTrainSounds.Knock("place_2", 587f, 0.4f), LetterTrainSounds.Knock("place_3", 659f, 0.4f) };
        public AudioClip Tipping { get; } = LetterTrainSounds.Tipping();
        public AudioClip Beeper { get; } = LetterTrainSounds.Beeper();
        public AudioClip Complete { get; } = LetterTrainSounds.Complete();
        public AudioClip Cheer { get; } = LetterTrainSounds.Cheer();
        public AudioClip Music { get; } = LetterTrainSounds.Music();
    }
}
