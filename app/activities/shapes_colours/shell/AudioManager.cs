/*
 * Plays effects and looks after the music on a single audio source. Awake finds or adds the source
 * and reads the stored mute, and Start plays the source's clip if it is not muted. FadeMusic just
 * sets a direction, and Update moves the volume that way until it reaches its end; ToggleMusic
 * switches at once and is where the mute is stored. The PlayClip overloads all end in the one that
 * takes a clip and a volume.
 */
using Wumblet.Engine;
using Wumblet.App.Activities.ShapesColours;
using Wumblet.Engine.Audio;

namespace Velk.ShapesColors
{
    /// <summary>
    /// The shapes-and-colours scenes' sound player: one-shot effects and the activity's own music on the source of its
    /// object, with a one-second fade up or down and a mute kept in the stored setting "IsMusicMuted" (1 = muted).
    /// </summary>
    public sealed class AudioManager : SingletonBehaviour<AudioManager>
    {
        public enum FadeDirection
        {
            FADING_UP = 0,
            FADING_DOWN = 1,
            FADING_NONE = 2,
        }

        public const string MusicMutedKey = "IsMusicMuted";

        public AudioSource? aSource;
        public bool isMusicMuted = true;
        public FadeDirection menuMusicFadeDirection = FadeDirection.FADING_NONE;
        public string assetBundleName = "";
        public string assetBundlePath = "";

        protected override void Awake()
        {
            aSource = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
            // A setting not yet stored reads as 0, so music starts unmuted despite the field's
            // initial true.
            isMusicMuted = StoredSettings.GetInt(MusicMutedKey, 0) == 1;
        }

        protected override void Start()
        {
            if (!isMusicMuted && aSource?.Clip is not null) aSource.Play();
        }

        protected override void Update()
        {
            if (aSource is null) return;
            switch (menuMusicFadeDirection)
            {
                case FadeDirection.FADING_DOWN:
                    // Volume changes by one unit per second, so a fade from 1 takes one second and
                    // one from 0.4 takes 0.4 s.
                    if (aSource.Volume > 0f) aSource.Volume -= Time.DeltaTime;
                    if (aSource.Volume <= 0f)
                    {
                        aSource.Volume = 0f;
                        menuMusicFadeDirection = FadeDirection.FADING_NONE;
                        // Pausing keeps the playback position, from which FadeMusic can later
                        // resume.
                        aSource.Pause();
                    }
                    break;
                case FadeDirection.FADING_UP:
                    if (aSource.Volume < 1f) aSource.Volume += Time.DeltaTime;
                    if (aSource.Volume >= 1f)
                    {
                        aSource.Volume = 1f;
                        menuMusicFadeDirection = FadeDirection.FADING_NONE;
                    }
                    break;
            }
        }

        /// <summary>Plays the clip once at full volume, over whatever plays.</summary>
        public void PlayClip(AudioClip? clip) => PlayClip(clip, 1f);

        public void PlayClip(AudioClip? clip, float volume)
        {
            if (clip is null) return;
            // Looks for the source again, so a clip can be played even before Awake has set the
            // field.
            aSource ??= GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
            aSource.PlayOneShot(clip, volume);
        }

        /// <summary>Plays a sound of the shapes content bundle by its path (no extension); a path that does not resolve plays nothing.</summary>
        public void PlayClip(string clipPath) => PlayClip(clipPath, 1f);

        public void PlayClip(string clipPath, float volume)
        {
            assetBundleName = ShapesContent.BundleName;
            assetBundlePath = ShapesContent.BundlePath;
            // The two paths are joined with no separator added. Without a manager the clip is
            // null, and the overload called next ignores it.
            var clip = ShapesContent.Manager?.GetAsset<AudioClip>(assetBundleName, assetBundlePath + clipPath, true, new[] { ".wav" });
            PlayClip(clip, volume);
        }

        public void ToggleMusic(bool b)
        {
            Log.Info("ToggleMusic: " + (b ? "True" : "False"));
            // Cancels a running fade; otherwise the next Update would go on moving the volume set
            // here.
            menuMusicFadeDirection = FadeDirection.FADING_NONE;
            if (aSource is not null)
            {
                if (b) { aSource.Volume = 1f; aSource.Play(); }
                else { aSource.Volume = 0f; aSource.Pause(); }
            }
            isMusicMuted = !b;
            StoredSettings.SetInt(MusicMutedKey, b ? 0 : 1);
        }

        /// <summary>
        /// Leaves isMusicMuted and the stored setting unchanged, so a fade does not outlast the
        /// session as a choice.
        /// </summary>
        public void FadeMusic(bool b)
        {
            if (b)
            {
                // A source still playing, as when a fade down is reversed midway, is not
                // restarted; its volume climbs from where it stands. A stopped one resumes if it
                // has a position above zero, and otherwise starts from the beginning.
                if (aSource is not null && !aSource.IsPlaying)
                {
                    if (aSource.Time > 0f) aSource.UnPause(); else aSource.Play();
                }
                menuMusicFadeDirection = FadeDirection.FADING_UP;
            }
            else menuMusicFadeDirection = FadeDirection.FADING_DOWN;
        }
    }
}
