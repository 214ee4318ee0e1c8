using System.Numerics;
using Wumblet.Engine;

namespace Velk.Core.Effects
{
    /// <summary>
    /// A flickering flame: the object's scale breathes on x and y at two slightly different speeds and it sways about
    /// z by up to 5 degrees. Each flame draws its own phase and speed when it starts, so a row of candles does not
    /// flicker in step.
    /// </summary>
    public class FlameAnimation : Behaviour
    {
        /// <summary>Phase offset in seconds (0..3), drawn at start.</summary>
        public float randTime;
        /// <summary>Extra speed (0..0.5), drawn at start.</summary>
        public float randSpeed;

        protected override void Start()
        {
            randTime = Rng.Range(0f, 3f);
            randSpeed = Rng.Range(0f, 0.5f);
        }

        protected override void Update()
        {
            float t = Time.GameTime;
            Transform.LocalScale = ScaleAt(t, randTime, randSpeed);
            var e = Transform.LocalEulerAngles;
            Transform.LocalEulerAngles = new Vector3(e.X, e.Y, SwayAt(t));
        }

        /// <summary>The flame's local scale at game time <paramref name="t"/>.</summary>
        public static Vector3 ScaleAt(float t, float randTime, float randSpeed) => new(
            1f + 0.2f * MathF.Sin((randTime + t) * (randSpeed + 4f)),
            1f + 0.15f * MathF.Sin((randTime + t) * (randSpeed + 8f)),
            1f);

        /// <summary>The sway about z in degrees at game time <paramref name="t"/>.</summary>
        public static float SwayAt(float t) => 5f * MathF.Sin(t);
    }
}
