/*
 * Simulates floating on a ProceduralWater by hand. FixedUpdate turns depth, tilt and neighbours
 * into velocity and rotationVelocity, and Update moves and turns the object by them and plays the
 * sounds. Floating objects find each other through the water's ListOfBobingObjects, which they
 * join on coming down near the water and leave on rising clear or being disabled.
 */
using System.Numerics;
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.App.Core;

namespace Velk.MyName
{
    /// <summary>
    /// Lets an object fall onto the pond and float there: it settles with <see cref="sinkLevel"/> of its height under
    /// water, tilts and rocks back, is pushed off the screen's edges and drifts apart from its neighbours.
    /// Coming up out of the water and going down into it each make a sound (the splash itself is the Splasher's).
    /// </summary>
    public sealed class FallAndBob : Behaviour
    {
        public ProceduralWater water = null!;
        public float gravity = -9.8f, sinkLevel = 0.5f, waterDamp = 0.5f, airDamp = 0.01f;
        public Vector3 velocity;
        public float rotationVelocity;
        public Renderer rndrer = null!;
        public float prevBoundsMin = float.PositiveInfinity;
        public AudioClip[] goingUpClips = Array.Empty<AudioClip>(), goingDownClips = Array.Empty<AudioClip>();
        public AudioSource? aSource;
        public Vector3 prevPos;
        private int _lastUp = -1, _lastDown = -1;

        public Renderer Renderer => rndrer;

        protected override void OnEnable()
        {
            velocity = Vector3.Zero;
            // Infinity makes the first physics step count as coming from above, so an object
            // enabled below the surface still joins the list and gets its first rocking push.
            prevBoundsMin = float.PositiveInfinity;
            prevPos = Transform.Position;
        }

        /// <summary>
        /// Leaving the list stops a letter held by the finger from pushing its neighbours.
        /// </summary>
        protected override void OnDisable() => water?.ListOfBobingObjects.Remove(this);

        protected override void FixedUpdate()
        {
            if (water is null || rndrer is null) return;
            float dt = Time.FixedDeltaTime;
            var pos = Transform.Position;
            float s = water.GetWorldPointOnSurface(pos).Y;
            var bounds = rndrer.Bounds;
            float b = bounds.Min.Y, t = MathF.Max(bounds.Max.Y, b + 1e-3f);
            // Share of the height under water, 0 to 1: bottom -1, top 1 and surface 0 give 0.5.
            float f = Math.Clamp((s - b) / (t - b), 0f, 1f);
            float d = Mathx.Lerp(airDamp, waterDamp, f);
            // Full gravity in the air, none at sinkLevel, full lift when submerged. With sinkLevel
            // 0.5, f = 0.75 gives (0.5 - 1) * -9.8 = 4.9 upwards.
            float acc = f < sinkLevel ? (1 - f / sinkLevel) * gravity : f > sinkLevel ? ((1 - f) / (1 - sinkLevel) - 1) * gravity : 0f;
            velocity.Y += acc * dt;
            var e = Transform.EulerAngles.Z;
            // Makes the angle signed, so 350 becomes -10. Update turns by minus rotationVelocity,
            // so adding the tilt here swings the object back upright.
            if (e > 180) e -= 360;
            rotationVelocity += dt * 0.9f * e;
            if (MathF.Abs(e) > 15) rotationVelocity *= 0.99f;
            if (b < s && prevBoundsMin > s) rotationVelocity = this.App().Random.Next(2) == 0 ? 20 : -20;
            float g = water.Transform.Position.Y + 2;
            if (prevBoundsMin > g && g > b && !water.ListOfBobingObjects.Contains(this)) water.ListOfBobingObjects.Add(this);
            if (b > g && g > prevBoundsMin) water.ListOfBobingObjects.Remove(this);
            if (s > b) velocity.X += SideForce(bounds) * dt;
            velocity *= 1 - d * dt;
            prevBoundsMin = b;
        }

        /// <summary>
        /// Edges push within one width: at width 2 and 0.5 from the left edge, 1 - 0.25 = 0.75 to
        /// the right. Each neighbour adds one term per width, and a distance of zero counts as
        /// being on its right.
        /// </summary>
        private float SideForce(Bounds bounds)
        {
            float w = MathF.Max(bounds.Size.X, 0.1f), x = Transform.Position.X, force = 0;
            if (x - water.LeftBoundingPoint < w) force += 1 - (x - water.LeftBoundingPoint) / w;
            if (water.RightBoundingPoint - x < w) force -= 1 - (water.RightBoundingPoint - x) / w;
            foreach (var o in water.ListOfBobingObjects)
            {
                if (o == this || o.rndrer is null) continue;
                float delta = x - o.Transform.Position.X, w2 = MathF.Max(o.rndrer.Bounds.Size.X, 0.1f);
                force += MathF.Sign(delta == 0 ? 1 : delta) * (Math.Clamp(1 - MathF.Abs(delta) / w, 0, 1) + Math.Clamp(1 - MathF.Abs(delta) / w2, 0, 1));
            }
            return force;
        }

        protected override void Update()
        {
            if (water is null) return;
            var p = Transform.Position + velocity * Time.DeltaTime;
            p.X = Math.Clamp(p.X, water.LeftBoundingPoint, water.RightBoundingPoint);
            Transform.Position = p;
            Transform.Rotate(new Vector3(0, 0, -rotationVelocity * Time.DeltaTime));
            float waterY = water.Transform.Position.Y;
            // Rising is heard at 1.5 below the water's position, sinking at 0.5 below it.
            if (prevPos.Y <= waterY - 1.5f && p.Y > waterY - 1.5f) PlayOneOf(goingUpClips, ref _lastUp);
            if (prevPos.Y >= waterY - 0.5f && p.Y < waterY - 0.5f) PlayOneOf(goingDownClips, ref _lastDown);
            prevPos = p;
        }

        private void PlayOneOf(AudioClip[] clips, ref int last)
        {
            if (aSource is null || clips.Length == 0) return;
            int i = 0;
            if (clips.Length > 1)
            {
                var rnd = this.App().Random;
                // Draws until the clip differs from the last one; with a single clip this would
                // never end, hence the check above.
                do i = rnd.Next(clips.Length); while (i == last);
            }
            last = i;
            aSource.PlayOneShot(clips[i]);
        }
    }
}
