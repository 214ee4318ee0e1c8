/*
 * Carries the fish along a parabola over several frames, turned to the direction of flight, then
 * puts it back at its start and splashes the main water where it came down.
 */
using System.Collections;
using System.Numerics;
using Tallowick.Core;
using Wumblet.App.Activities.MyName;
using Wumblet.Engine;

namespace Velk.MyName
{
    /// <summary>The fish that leaps out of the pond in an arc when the whole name hangs on the line.</summary>
    public sealed class Fish : Behaviour
    {
        public Tallowick.Audio.AudioSourceAsset? sounds;
        public Vector3 from = new(-3, -5, 0), to = new(3, -5, 0);
        public float height = 4.5f, duration = 1.4f;
        public bool jumping;
        public int jumps;

        public void Jump()
        {
            jumps++;
            StartCoroutine(JumpRoutine());
        }

        public void PlayJumpSFX() => sounds?.Play(MyNameSounds.Jump);

        private IEnumerator JumpRoutine()
        {
            jumping = true;
            PlayJumpSFX();
            float t = 0;
            while (t < duration)
            {
                yield return null;
                t += Time.DeltaTime;
                float p = Math.Clamp(t / duration, 0, 1);
                // The added height is 0 at both ends and equals height halfway: at p = 0.5, y is
                // -5 + 4.5 = -0.5.
                var pos = Vector3.Lerp(from, to, p) + new Vector3(0, 4 * height * p * (1 - p), 0);
                Transform.Position = pos;
                // Slope of that arc over the horizontal distance, 18 / 6 = 3 at take-off and 0 at
                // the top. The minimum of 0.01 avoids dividing by zero.
                float slope = 4 * height * (1 - 2 * p) / MathF.Max(0.01f, to.X - from.X);
                Transform.Rotation = Quaternion.CreateFromAxisAngle(Vec3.Forward, MathF.Atan(slope));
            }
            Transform.Position = from;
            jumping = false;
            GameController.In(this.App())?.MainWater.Splash(new Vector3(to.X, to.Y + 2, 0), new Vector2(0, -12));
        }
    }
}
