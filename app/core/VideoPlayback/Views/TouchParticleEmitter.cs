/*
 * Adapts one ParticleSystem to IVideoParticleSystem, so a touch can move it, set its frame speed
 * and emit from it. OverlayParticleEffect.Instantiate sets Owner and System right after adding the
 * component; System must be set before the frame speed is used. Emit recomputes gravity from the
 * owner's current scale before each burst.
 */
using System.Numerics;
using Wumblet.Engine;

namespace Wumblet.App.Core
{
    /// <summary>One finger's particle system on the overlay.</summary>
    public sealed class TouchParticleEmitter : Behaviour, IVideoParticleSystem
    {
        internal OverlayParticleEffect? Owner { get; set; }

        public ParticleSystem System { get; internal set; } = null!;

        /// <summary>Particles emitted so far.</summary>
        public int Emitted { get; private set; }

        public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }

        public float FrameOverTimeMultiplier
        {
            get => System.TextureSheetAnimation.FrameOverTime.CurveMultiplier;
            set
            {
                var sheet = System.TextureSheetAnimation;
                var curve = sheet.FrameOverTime;
                curve.CurveMultiplier = value;
                sheet.FrameOverTime = curve;
            }
        }

        public void Emit(int count)
        {
            if (count <= 0 || !this.Exists() || !System.Exists()) return;
            // World-space gravity is in screen pixels: the rise follows the canvas's scale.
            float scale = Owner?.Scale ?? 1f;
            // Negative because gravity points down: at scale 2 with gravity Y -9.81 this gives
            // about -14.3, a rise of 140 pixels per second squared. The 0.01 floor avoids dividing
            // by zero.
            System.Main.GravityModifier = -OverlayParticleEffect.Rise * scale / MathF.Max(0.01f, MathF.Abs(ParticleSystem.Gravity.Y));
            System.Emit(count);
            Emitted += count;
        }
    }
}
