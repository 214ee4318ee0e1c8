/*
 * Gets the persistent music playing when an area menu starts, and does nothing if there is no
 * audio service or music is disabled.
 */
using Tallowick.Audio;
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Velk.RUR123
{
    /// <summary>The music of an area menu: sound on, the persistent music playing (never the coding theme).</summary>
    public sealed class MainMenuController : Behaviour
    {
        public const string CodingTheme = "snapfen_coding_theme_01";

        protected override void Start()
        {
            var audio = this.App().Services.Find<IAudioManagementService>();
            if (audio is null || !audio.MusicEnabled) return;
            audio.SetAudioState(AudioState.On, 1f);
            var source = audio.GetCurrentPersistentSource();
            if (source is not null && !source.IsPlaying) source.Play();
            // Replaces the clip only when it is the coding theme; a missing source or clip gives
            // null here, which doesn't match, so nothing changes.
            if (audio.MusicEnabled && audio.GetCurrentPersistentSource()?.Clip?.Name == CodingTheme) audio.PlayRandomClip("BackgroundMusic");
        }
    }
}
