/*
 * Plays one-shot clips through a single AudioSource and shares one manager through the current
 * AppRuntimeContext. Instance and Awake both register it there, and OnDestroy clears it, so the
 * next Instance call searches the scene again.
 */
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.Engine.Audio;

namespace Velk.ShapesColors
{
    /// <summary>The shapes-and-colours scene's one-shot sound player, found or created in the scene on first use.</summary>
    public sealed class AudioManager : Behaviour
    {
        private AudioSource? source;

        public static AudioManager Instance
        {
            get
            {
                var ctx = AppRuntimeContext.Current;
                // A registered manager can already be destroyed, so Exists() is tested before it
                // is reused; otherwise the lookup below replaces it.
                if (ctx.GetInstance<AudioManager>() is { } existing && existing.Exists()) return existing;
                var found = GameObject.FindObjectOfType<AudioManager>() ?? new GameObject("AudioManager").AddComponent<AudioManager>();
                ctx.SetInstance(found);
                return found;
            }
        }

        protected override void Awake()
        {
            source = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
            if (AppRuntimeContext.Current.GetInstance<AudioManager>() is null) AppRuntimeContext.Current.SetInstance(this);
        }

        protected override void OnDestroy() => AppRuntimeContext.CurrentOrNull?.ClearInstance(this);

        /// <summary>Plays the clip once at full volume.</summary>
        public void PlayClip(AudioClip? clip)
        {
            if (clip is null) return;
            // Awake normally fills this; the lookup is repeated so that a clip can also play when
            // source is still null.
            source ??= GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
            source.PlayOneShot(clip, 1f);
        }
    }
}
