/*
 * Animates a logo as a function of elapsed time: Pose works out the character's place and the
 * letters' scales from one time value and keeps nothing between frames. Awake finds or adds the
 * audio source and sets the pose for time 0; Play starts the clock, and Update then advances it
 * and poses again each frame. StopAndFadeOut runs a coroutine that clears the shared animating
 * flag, which leaves the last pose standing while the sound and the cover change.
 */
using System.Collections;
using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.Engine.UI;

namespace Tallowick.UI.Splash
{
    /// <summary>
    /// The animated logo: the title character hops in and its name pops up letter by letter, with the logo's sound.
    /// <see cref="StopAndFadeOut"/> stops the animation where it is, fades the sound out and covers the logo.
    /// </summary>
    public sealed class AnimatedSplash : Behaviour
    {
        public const string PlayTrigger = "Play";

        public static readonly Color DefaultBackground = new(183f / 255f, 233f / 255f, 241f / 255f, 1f);

        public Color backgroundColor = DefaultBackground;
        public RectTransform? character;
        public RectTransform[] letters = Array.Empty<RectTransform>();
        public Image? fadeOutRenderer;
        public AudioClip? audioClip;
        public AudioSource? audioSource;

        private bool animating;
        private float time;

        public bool IsAnimating => animating;

        protected override void Awake()
        {
            audioSource ??= GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
            Pose(0f);
        }

        /// <summary>Starts the logo's animation and plays its sound once.</summary>
        public void Play()
        {
            animating = true;
            time = 0f;
            if (audioSource is not null && audioClip is not null)
            {
                audioSource.Clip = audioClip;
                audioSource.Loop = false;
                audioSource.Play();
            }
        }

        protected override void Update()
        {
            if (!animating) return;
            time += Time.DeltaTime;
            Pose(time);
        }

        private void Pose(float t)
        {
            if (character is not null)
            {
                // A drop from above with two bounces, then gentle breathing.
                float drop = t < 0.6f ? 1f - t / 0.6f : 0f;
                // The sine's absolute value makes hops of π/7 ≈ 0.45 s and the exponential shrinks
                // them; the first peaks at about 33 units. Drop and bounce are both 0 at 0.6 s, so
                // the two motions join without a jump.
                float bounce = t < 0.6f ? 0f : MathF.Abs(MathF.Sin((t - 0.6f) * 7f)) * MathF.Exp(-(t - 0.6f) * 3f);
                character.AnchoredPosition = new Vector2(0f, 70f + drop * drop * 520f + bounce * 60f);
                float breath = 1f + 0.03f * MathF.Sin(t * 3f);
                // Landing flattens the character to 1 - 0.15 × 1.2 = 0.82 of its height and widens
                // it by 1 / 0.82 ≈ 1.22, easing back by 0.75 s.
                float squash = t >= 0.6f && t < 0.75f ? 1f - (0.75f - t) * 1.2f : 1f;
                character.Transform.LocalScale = new Vector3(breath / squash, breath * squash, 1f);
            }
            for (int i = 0; i < letters.Length; i++)
            {
                // Letter i starts at 0.8 + 0.12 × i s, so letter 6 starts at 1.52 s and has popped
                // by 1.82 s; until its start, scale 0 hides it.
                float lt = t - 0.8f - i * 0.12f;
                float s = lt <= 0f ? 0f : lt < 0.3f ? Overshoot(lt / 0.3f) : 1f + 0.04f * MathF.Sin((t - i * 0.3f) * 4f);
                letters[i].Transform.LocalScale = new Vector3(s, s, 1f);
            }
        }

        /// <summary>
        /// Runs from 0 at x = 0 (1 - 2.7 + 1.7) to 1 at x = 1, peaking near 1.1 at x ≈ 0.58.
        /// </summary>
        private static float Overshoot(float x) => 1f + 2.7f * MathF.Pow(x - 1f, 3) + 1.7f * MathF.Pow(x - 1f, 2);

        /// <summary>Stops the animation where it is, then over <paramref name="fadeOutDuration"/> s fades the sound and covers the logo.</summary>
        public void StopAndFadeOut(float fadeOutDuration) => StartCoroutine(FadeOut(fadeOutDuration));

        private IEnumerator FadeOut(float d)
        {
            animating = false;
            float startVolume = audioSource?.Volume ?? 0f;
            var clear = new Color(backgroundColor.R, backgroundColor.G, backgroundColor.B, 0f);
            if (fadeOutRenderer is not null)
            {
                fadeOutRenderer.GameObject.SetActive(true);
                fadeOutRenderer.Color = clear;
            }
            float elapsed = 0f;
            // A d of 0 or less skips the loop, so nothing divides by it, and the lines after it
            // set the end state at once.
            while (elapsed < d)
            {
                float k = elapsed / d;
                if (audioSource is not null) audioSource.Volume = startVolume * (1f - k);
                if (fadeOutRenderer is not null) fadeOutRenderer.Color = Color.Lerp(clear, backgroundColor, k);
                yield return null;
                elapsed += Time.DeltaTime;
            }
            audioSource?.Stop();
            if (fadeOutRenderer is not null) fadeOutRenderer.Color = backgroundColor;
        }
    }
}
