/*
 * Chooses clips for block impacts, menu steps and direct requests, and sends them through Play to
 * one audio source. Play also logs each started clip in Played. Impacts depend on the current
 * sfxStyle and share timeOfLastHitSfx, which spaces them out; menu sounds and PlayAudio ignore
 * both. Awake puts the component in the app's slot, from where Instance and In hand it out.
 */
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.Engine.UI;

namespace Velk.ShapesColors.BuildingBlocks
{
    /// <summary>The sandbox's sound effects on one audio source: block impacts in three styles, menu colour sounds and single clips.</summary>
    public sealed class SFXManager : Behaviour
    {
        public enum SFXStyle { Musical = 0, Natural = 1, Both = 2 }

        public static SFXManager? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }
        private static readonly Tallowick.Core.AppSlot<SFXManager?> InstanceSlot = new(default(SFXManager?)!);

        /// <summary>The live instance kept by <paramref name="context"/> (an object's own app).</summary>
        public static SFXManager? In(Tallowick.Core.AppRuntimeContext context) => InstanceSlot.In(context);

        public SFXStyle sfxStyle = SFXStyle.Musical;
        public AudioClip[] buildingBlockDropClips = Array.Empty<AudioClip>();
        public float hitMagnitudeVolumeMultiplier = 1f;
        public AudioSource? sfxAudioSource;
        public AudioClip? dropClipHeavy, dropClipMedium, dropClipLight;
        public AudioClip[] menuCyclingClips = Array.Empty<AudioClip>();
        public float timeOfLastHitSfx;

        /// <summary>Every one-shot this manager started (clip and volume), newest last; kept short.</summary>
        public readonly List<(AudioClip clip, float volume, float time)> Played = new();

        protected override void Awake() => Instance = this;

        protected override void OnDestroy()
        {
            // Clears the slot only if it still holds this object, so a late destroy can't remove a
            // newer manager.
            if (Instance == this) Instance = null;
        }

        public void PlayBuildingBlockHitSfx(float hitMagnitude)
        {
            // The negated test also turns away NaN. Hits within 0.05 s of the last accepted one
            // are dropped, so a pile of blocks landing together gives one sound.
            if (!(hitMagnitude > 0f) || Time.GameTime - timeOfLastHitSfx <= 0.05f) return;
            float s = hitMagnitude * hitMagnitudeVolumeMultiplier;
            if (sfxStyle is SFXStyle.Musical or SFXStyle.Both && buildingBlockDropClips.Length > 0)
                Play(buildingBlockDropClips[Rng.Range(0, buildingBlockDropClips.Length)], s);
            // Here strength picks the clip, not the volume: with a multiplier of 1, a hit of 0.9
            // is heavy, 0.6 medium and 0.4 light.
            if (sfxStyle is SFXStyle.Natural or SFXStyle.Both)
                Play(s > 0.85f ? dropClipHeavy : s > 0.4f ? dropClipMedium : dropClipLight, 1f);
            timeOfLastHitSfx = Time.GameTime;
        }

        public void PlayMenuCycleSfx(int menuSpriteIndex)
        {
            if (menuCyclingClips.Length == 0) return;
            // The second modulo brings negative indices into range: with 5 clips, -1 gives -1,
            // then 4, and 7 gives 2.
            int index = ((menuSpriteIndex % menuCyclingClips.Length) + menuCyclingClips.Length) % menuCyclingClips.Length;
            Log.Info("menuSpriteIndex: " + menuSpriteIndex + ", Index: " + index);
            Play(menuCyclingClips[index], 1f);
        }

        public void ToggleSfxMode(UIText? buttonText)
        {
            sfxStyle = sfxStyle switch
            {
                SFXStyle.Musical => SFXStyle.Natural,
                SFXStyle.Natural => SFXStyle.Both,
                _ => SFXStyle.Musical,
            };
            if (buttonText is not null) buttonText.Text = StyleText(sfxStyle);
        }

        /// <summary>The text a style button shows for a style.</summary>
        public static string StyleText(SFXStyle style) => style switch
        {
            SFXStyle.Natural => "SFX Natural",
            SFXStyle.Both => "SFX Both",
            _ => "SFX Musical",
        };

        public void PlayAudio(AudioClip? clip, float volume) => Play(clip, volume);

        private void Play(AudioClip? clip, float volume)
        {
            if (clip is null) return;
            sfxAudioSource?.PlayOneShot(clip, volume);
            // Dropping the oldest entry at 64 keeps the list from growing through a long session.
            if (Played.Count >= 64) Played.RemoveAt(0);
            Played.Add((clip, volume, Time.GameTime));
        }
    }
}
