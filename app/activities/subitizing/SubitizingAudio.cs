/*
 * Gives the stage one place to play its effects and voices. Awake adds four audio sources to the
 * object, and LoadDefaultClips fills the clip fields, which start empty. Effects share one source
 * through PlaySound, speech shares another through PlayVO and PlayVOs, and PlayTimedSound guards
 * the last two with a minimum gap. The voRoutine field holds the running speech sequence, so that
 * a newer voice line can cancel it before it speaks over the new one.
 */
using Wumblet.App.Activities.Metamorphosis;
using Wumblet.App.Shell;
using System.Collections;
using Tallowick.Audio;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.App.Activities.Subitizing;

namespace Velk.Subitizing
{
    /// <summary>
    /// The subitizing stage's sounds and voices: an effects source, a voice source and two timed sources that play at
    /// most once per given time. While it lives the app's music is silent; when it goes the background music returns.
    /// </summary>
    public sealed class SubitizingAudio : Behaviour
    {
        /// <summary>A set of clips played at random or one after another in turn.</summary>
        public sealed class ClipVariations
        {
            public bool random = true;
            public AudioClip?[] clips = Array.Empty<AudioClip?>();
            public int count;

            public ClipVariations() { }

            public ClipVariations(bool random, params AudioClip?[] clips)
            {
                this.random = random;
                this.clips = clips;
            }

            /// <summary>A random clip, or the clip at <see cref="count"/> (which then moves on by one); null when empty.</summary>
            public AudioClip? Clip
            {
                get
                {
                    if (clips.Length == 0) return null;
                    if (random) return clips[Rng.Range(0, clips.Length)];
                    // The double modulo keeps the index in range even for a negative count: with 5
                    // clips, -1 becomes 4, and count then wraps to 0.
                    int i = ((count % clips.Length) + clips.Length) % clips.Length;
                    count = (i + 1) % clips.Length;
                    return clips[i];
                }
            }
        }

        public const string BackgroundMusicChannel = "BackgroundMusic";

        public ClipVariations sfxWin = new();
        public AudioClip? sfxCardPop, sfxCardPopOut, sfxCardCloseAll, sfxCardNegativeFeedback, sfxSignBoing;
        public ClipVariations sfxFoodPop = new();
        public AudioClip? sfxCocoonLift, sfxTransformation, voEntry;
        /// <summary>
        /// Indexed from zero, so entry 0 says one and entry 5 says six.
        /// </summary>
        public AudioClip?[] voNumbers = Array.Empty<AudioClip?>();
        public ClipVariations voGo = new();
        public ClipVariations[] voPresentation = Array.Empty<ClipVariations>();
        private AudioSource? sfxSource, voSource;
        private readonly AudioSource?[] timedSources = new AudioSource?[2];
        private readonly float[] lastTimePlayed = new float[2];
        private Coroutine? voRoutine;

        public AudioSource? EffectsSource => sfxSource;
        public AudioSource? VoiceSource => voSource;

        protected override void Awake()
        {
            sfxSource = GameObject.AddComponent<AudioSource>();
            voSource = GameObject.AddComponent<AudioSource>();
            timedSources[0] = GameObject.AddComponent<AudioSource>();
            timedSources[1] = GameObject.AddComponent<AudioSource>();
            lastTimePlayed[0] = lastTimePlayed[1] = 0f;
            ActivityServices.Audio?.SetAudioState(AudioState.Silent, 1f);
        }

        protected override void OnDestroy()
        {
            var audio = ActivityServices.Audio;
            if (audio is null) return;
            audio.PlayRandomClip(BackgroundMusicChannel);
            audio.SetAudioState(AudioState.On, 1f);
        }

        /// <summary>Fills every clip with the synthesised effects and the voice-overs of the localisation data.</summary>
        public void LoadDefaultClips(SubitizingDescriptor descriptor)
        {
            sfxWin = new ClipVariations(false, SubitizingSounds.Win(0), SubitizingSounds.Win(1));
            sfxCardPop = SubitizingSounds.CardPop();
            sfxCardPopOut = SubitizingSounds.CardPopOut();
            sfxCardCloseAll = SubitizingSounds.CardCloseAll();
            sfxCardNegativeFeedback = SubitizingSounds.CardNegative();
            sfxSignBoing = SubitizingSounds.SignBoing();
            sfxFoodPop = new ClipVariations(false, Enumerable.Range(0, 5).Select(i => (AudioClip?)SubitizingSounds.FoodPop(i)).ToArray());
            sfxCocoonLift = SubitizingSounds.CocoonLift();
            sfxTransformation = SubitizingSounds.Transformation();
            voEntry = SubitizingVoice.Load(SubitizingVoice.Welcome);
            voNumbers = Enumerable.Range(1, 6).Select(n => SubitizingVoice.Load(SubitizingVoice.Number(n))).ToArray();
            voGo = new ClipVariations(true, SubitizingVoice.Load(SubitizingVoice.Go(0)), SubitizingVoice.Load(SubitizingVoice.Go(1)));
            voPresentation = Enumerable.Range(1, 6).Select(n => new ClipVariations(true, SubitizingVoice.Load(SubitizingVoice.Presentation(n)))).ToArray();
            foreach (var item in descriptor.items)
            {
                // Only empty voices are filled, so a clip already set on the descriptor's item is
                // kept, and repeat calls load only what is still null.
                item.voSingle ??= SubitizingVoice.Load(SubitizingVoice.Food(item.type, false));
                item.voMultiple ??= SubitizingVoice.Load(SubitizingVoice.Food(item.type, true));
            }
        }

        /// <summary>
        /// A new effect takes over the single source from the one before; a null clip leaves the
        /// source as it was.
        /// </summary>
        public void PlaySound(AudioClip? clip)
        {
            if (sfxSource is null || clip is null) return;
            sfxSource.Clip = clip;
            sfxSource.Play();
        }

        public void PlayVO(AudioClip? clip)
        {
            if (voSource is null) return;
            // This comes before the null test, so PlayVO(null) still cancels the rest of a queued
            // sequence. Without it the old sequence would put its next clip on the same source
            // later.
            if (voRoutine is not null) { StopCoroutine(voRoutine); voRoutine = null; }
            if (clip is null) return;
            voSource.Clip = clip;
            voSource.Play();
        }

        public void PlayVOs(params AudioClip?[] clips)
        {
            if (voRoutine is not null) StopCoroutine(voRoutine);
            voRoutine = StartCoroutine(VOsRoutine(clips));
        }

        private IEnumerator VOsRoutine(AudioClip?[] clips)
        {
            foreach (var c in clips)
            {
                // A missing clip is skipped without a pause, so the next one follows at once.
                if (c is null || voSource is null) continue;
                voSource.Clip = c;
                voSource.Play();
                yield return new WaitForSeconds(c.Length);
            }
            voRoutine = null;
        }

        /// <summary>Plays on timed source <paramref name="index"/> when more than <paramref name="time"/> s have passed since it last started.</summary>
        public bool PlayTimedSound(AudioClip? clip, float time, int index)
        {
            // With a time of 0.5 and a last start at 10.0, a call at 10.5 is refused and one at
            // 10.6 plays. The stored times begin at 0, so calls are also refused while the game
            // time itself is no more than the gap.
            if (Time.GameTimeAsDouble - lastTimePlayed[index] <= time) return false;
            lastTimePlayed[index] = (float)Time.GameTimeAsDouble;
            var source = timedSources[index];
            if (source is not null && clip is not null)
            {
                source.Clip = clip;
                source.Play();
            }
            // True means the gap had passed; the time is stored even when the clip or source is
            // null.
            return true;
        }

        public void PlayCardPop() => PlaySound(sfxCardPop);
        public void PlayCardPopout() => PlaySound(sfxCardPopOut);
        public void PlayCardCloseAll() => PlaySound(sfxCardCloseAll);
        public void PlayWin() => PlaySound(sfxWin.Clip);
        public void PlayFoodPop() => PlaySound(sfxFoodPop.Clip);
        public void PlayCocoonLift() => PlaySound(sfxCocoonLift);
        public void PlayTransformation() => PlaySound(sfxTransformation);
        public bool PlayCardNegative() => PlayTimedSound(sfxCardNegativeFeedback, 0.5f, 0);
        /// <summary>
        /// Shares source 0 with the card's refusal sound, so each holds the other back: a refusal
        /// at 10.0 blocks a sign touch until after 11.0.
        /// </summary>
        public bool PlaySignTouch() => PlayTimedSound(sfxSignBoing, 1.0f, 0);

        /// <summary>
        /// Takes the number itself, 1 to 5, unlike PlayNumber, and returns false both for a number
        /// out of range and for a call too soon after the last.
        /// </summary>
        public bool PlaySignNumber(int n)
        {
            if (n < 1 || n > 5 || n - 1 >= voNumbers.Length) return false;
            return PlayTimedSound(voNumbers[n - 1], 1.5f, 1);
        }

        public void PlayWelcome() => PlayVO(voEntry);

        /// <summary>
        /// Takes a zero-based index, so callers pass the value less one: 2 says three. An index out
        /// of range does nothing and lets current speech go on.
        /// </summary>
        public void PlayNumber(int i)
        {
            if (i < 0 || i > 5 || i >= voNumbers.Length) return;
            PlayVO(voNumbers[i]);
        }

        public void PlayPresentation(int value, SubitizingDescriptor.ItemDescription? item)
        {
            if (value < 1 || value > 6 || value - 1 >= voPresentation.Length) return;
            // Plays the quantity phrase and then the food's voice clip, singular only for 1.
            // Without an item the second clip is null and the sequence skips it.
            PlayVOs(voPresentation[value - 1].Clip, value == 1 ? item?.voSingle : item?.voMultiple);
        }

        public void PlayGo() => PlayVO(voGo.Clip);
    }
}
