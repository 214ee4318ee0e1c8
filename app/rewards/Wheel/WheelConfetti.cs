/*
 * Plays a short burst with a fixed set of star images that Awake creates hidden and each Play
 * reuses. Play restarts the clock and gives every bit a new velocity and spin, and Update moves
 * and fades them until the lifetime is over. The object must be activated before Play, as the
 * wheel does, because the list is empty until Awake has run.
 */
using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Velk;
using Velk.Core;
using Velk.Core.UI;
using Velk.Core.UI.Rewards;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Wumblet.App.Rewards
{
    /// <summary>The wheel's win burst: coloured stars fly out from the centre, spin, fall and fade over 1.6 s.</summary>
    public sealed class WheelConfetti : Behaviour
    {
        public const int Count = 28;
        public const float Lifetime = 1.6f;

        private readonly List<(RectTransform rt, Image image, Vector2 velocity, float spin)> bits = new();
        /// <summary>
        /// Infinite age means not playing, so Update does nothing before the first Play.
        /// </summary>
        private float age = float.PositiveInfinity;
        /// <summary>
        /// The fixed seed gives each new instance the same sequence of bursts.
        /// </summary>
        private readonly System.Random random = new(11);

        public bool IsPlaying => age < Lifetime;

        protected override void Awake()
        {
            var colors = new[] { Palette.BerryPink, Palette.SunnyYellow, Palette.SkyBlue, Palette.LeafGreen, Palette.WarmOrange, Palette.Purple };
            var sprite = WheelArt.Confetti();
            for (int i = 0; i < Count; i++)
            {
                var image = UIFactory.CreateImage(Transform, "Bit", new Vector2(34, 34), colors[i % colors.Length], sprite);
                image.RaycastTarget = false;
                image.GameObject.SetActive(false);
                bits.Add((image.RectTransform, image, Vector2.Zero, 0f));
            }
        }

        public void Play()
        {
            age = 0f;
            for (int i = 0; i < bits.Count; i++)
            {
                float a = (float)(random.NextDouble() * MathF.Tau);
                float speed = 380f + (float)random.NextDouble() * 420f;
                var b = bits[i];
                b.rt.AnchoredPosition = Vector2.Zero;
                b.image.GameObject.SetActive(true);
                // The added 0.6 tilts the burst upwards: a bit aimed straight up leaves at 1.6
                // times its speed, one aimed straight down at only 0.4.
                bits[i] = (b.rt, b.image, new Vector2(MathF.Cos(a), MathF.Sin(a) + 0.6f) * speed, (float)(random.NextDouble() * 720 - 360));
            }
        }

        protected override void Update()
        {
            if (!IsPlaying) return;
            float dt = Time.DeltaTime;
            age += dt;
            float fade = Math.Clamp(1f - age / Lifetime, 0f, 1f);
            for (int i = 0; i < bits.Count; i++)
            {
                var (rt, image, v, spin) = bits[i];
                // Gravity changes the velocity, which is stored back into the list below, since
                // the tuple's parts here are copies.
                v.Y -= 900f * dt;
                rt.AnchoredPosition += v * dt;
                rt.Transform.LocalRotation *= Quat.Euler(0f, 0f, spin * dt);
                var c = image.Color;
                image.Color = new Color(c.R, c.G, c.B, fade);
                // Age has already advanced in this call, so the update that passes the lifetime
                // hides the bits itself; later ones return at the top.
                if (!IsPlaying) image.GameObject.SetActive(false);
                bits[i] = (rt, image, v, spin);
            }
        }
    }
}
