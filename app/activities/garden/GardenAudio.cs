/*
 * Plays the garden's effects through a single AudioSource that Awake creates. The named Play
 * methods hand their clip to PlaySound, which replaces whatever the source is playing, and
 * PlaySounds feeds it several clips in turn from a coroutine. The single clips are null until
 * LoadDefaultClips or another caller sets them, and a null clip is passed over without a sound.
 */
using Wumblet.App.Activities.Metamorphosis;
using Wumblet.App.Shell;
using System.Collections;
using Tallowick.Audio;
using Velk.Subitizing;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using ClipVariations = Velk.Subitizing.SubitizingAudio.ClipVariations;
using Wumblet.App.Activities.Subitizing;

namespace Velk.Garden
{
    /// <summary>The garden's sound player: one effects source; a new sound cuts the previous one.</summary>
    public sealed class GardenAudio : Behaviour
    {
        public ClipVariations seeds = new(), flowerPlants = new(), strawberryPlants = new(), idleWarning = new();
        public AudioClip? strawberryPop, endOfDay, sfxCocoonLift, sfxTransformation;
        private AudioSource? sfxSource;
        private Coroutine? sequence;

        public AudioSource? Source => sfxSource;

        protected override void Awake()
        {
            sfxSource = GameObject.AddComponent<AudioSource>();
            // The audio state is left alone when there is no audio service or its music is
            // disabled.
            var audio = ActivityServices.Audio;
            if (audio is not null && audio.MusicEnabled) audio.SetAudioState(AudioState.On, 1f);
        }

        /// <summary>Fills every clip with the synthesised garden effects.</summary>
        public void LoadDefaultClips()
        {
            seeds = new ClipVariations(true, SubitizingSounds.Seed(0), SubitizingSounds.Seed(1), SubitizingSounds.Seed(2));
            flowerPlants = new ClipVariations(true, SubitizingSounds.Grow(0), SubitizingSounds.Grow(1), SubitizingSounds.Grow(2));
            strawberryPlants = new ClipVariations(true, SubitizingSounds.Grow(3), SubitizingSounds.Grow(4));
            idleWarning = new ClipVariations(false, SubitizingSounds.IdleWarning(0), SubitizingSounds.IdleWarning(1));
            strawberryPop = SubitizingSounds.StrawberryPop();
            endOfDay = SubitizingSounds.EndOfDay();
            sfxCocoonLift = SubitizingSounds.CocoonLift();
            sfxTransformation = SubitizingSounds.Transformation();
        }

        public void PlaySound(AudioClip? clip)
        {
            // With no source or no clip, a sound already playing goes on.
            if (sfxSource is null || clip is null) return;
            sfxSource.Clip = clip;
            sfxSource.Play();
        }

        public void PlaySounds(params AudioClip?[] clips)
        {
            // Two sequences would keep cutting each other off on the shared source, so the older
            // one is stopped.
            if (sequence is not null) StopCoroutine(sequence);
            sequence = StartCoroutine(Sequence(clips));
        }

        private IEnumerator Sequence(AudioClip?[] clips)
        {
            foreach (var c in clips)
            {
                // Null entries take no time: clips of 2 s, null and 1 s last 3 s together.
                if (c is null) continue;
                PlaySound(c);
                // The wait follows the clip's length, not the source, so a PlaySound in between
                // cuts this clip but the sequence still carries on with the next.
                yield return new WaitForSeconds(c.Length);
            }
            sequence = null;
        }

        public void PlaySeed() => PlaySound(seeds.Clip);
        public void PlayFlowerPlantGrowing() => PlaySound(flowerPlants.Clip);
        public void PlayStrawberryPlantGrowing() => PlaySound(strawberryPlants.Clip);
        public void PlayIdleWarning() => PlaySound(idleWarning.Clip);
        public void PlayEndOfDay() => PlaySound(endOfDay);
        public void PlayStrawberryPop() => PlaySound(strawberryPop);
        public void PlayCocoonLift() => PlaySound(sfxCocoonLift);
        public void PlayTransformation() => PlaySound(sfxTransformation);
    }
}
