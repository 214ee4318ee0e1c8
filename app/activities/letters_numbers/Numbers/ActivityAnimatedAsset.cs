/*
 * Animates a creature's picture in response to taps and lets it breathe in between. Awake finds
 * the body and turns the animations' probabilities into adjoining ranges; OnReleased picks an
 * animation by turn or by a draw over those ranges and passes its name to TriggerAnimation. That
 * starts the Play coroutine, which moves the body over 0.6 seconds. The run counter lets a new tap
 * take over from a running animation, and the busy flag keeps Update's breathing off the body
 * meanwhile.
 */
using System.Collections;
using System.Numerics;
using Wumblet.Engine;

namespace Velk.RUR123.NumberQuantity
{
    /// <summary>
    /// A revealed creature. Each tap plays one of its animations: the first taps every one once in order, later taps
    /// a draw weighted by the animations' probabilities. The animations are small tweens of the picture (a hop, a
    /// spin, a wiggle, a squash), and the creature breathes gently while idle.
    /// </summary>
    public sealed class ActivityAnimatedAsset : ActivityRaycastTarget
    {
        public const string Hop = "hop", Spin = "spin", Wiggle = "wiggle", Squash = "squash";

        public List<AnimationProbabilityParameters> animationProbabilityParameters = new()
        {
            new(Hop, 0.4f), new(Wiggle, 0.3f), new(Spin, 0.15f), new(Squash, 0.15f),
        };
        public float animationProbabilitySum;
        public Transform? animator;
        public int currentPlayedAnimation;
        /// <summary>
        /// Number of the latest animation run; a Play coroutine holding an older number stops
        /// itself.
        /// </summary>
        private int runCounter;
        private float phase;

        protected override void Awake()
        {
            base.Awake();
            animator ??= Transform.Find("Body");
            float s = 0;
            for (int i = 0; i < animationProbabilityParameters.Count; i++)
            {
                var a = animationProbabilityParameters[i];
                // Each range starts where the previous one ended: hop 0 to 0.4, wiggle to 0.7,
                // spin to 0.85, squash to 1. The running sum needn't reach 1, because the draw
                // uses the total.
                a.probabilityIndexMin = s;
                s += a.probability;
                a.probabilityIndexMax = s;
                animationProbabilityParameters[i] = a;
            }
            animationProbabilitySum = s;
            // Shifts the breathing by an amount taken from the object's hash, so creatures side by
            // side needn't breathe in step.
            phase = (GameObject.GetHashCode() % 100) * 0.07f;
        }

        public override void OnReleased()
        {
            base.OnReleased();
            // With the default list, the first four taps play hop, wiggle, spin and squash in that
            // order; from the fifth on the draw decides.
            if (currentPlayedAnimation < animationProbabilityParameters.Count)
            {
                TriggerAnimation(animationProbabilityParameters[currentPlayedAnimation].animationName);
                currentPlayedAnimation++;
                return;
            }
            // A draw of 0.75, for example, falls between 0.7 and 0.85 and plays spin.
            float r = Rng.Range(0f, animationProbabilitySum);
            foreach (var a in animationProbabilityParameters)
                if (a.probabilityIndexMin <= r && r <= a.probabilityIndexMax) TriggerAnimation(a.animationName);
        }

        protected override void Update()
        {
            // Breathing writes the same scale as squash, so it has to pause while an animation
            // runs.
            if (animator is null || busy) return;
            float t = Time.GameTime * 2.4f + phase;
            // Width and height change in opposite directions by up to 3 percent, so one grows as
            // the other shrinks.
            animator.LocalScale = new Vector3(1f + 0.03f * MathF.Sin(t), 1f - 0.03f * MathF.Sin(t), 1f);
        }

        private bool busy;

        public void TriggerAnimation(string trigger)
        {
            if (animator is null || !GameObject.ActiveInHierarchy) return;
            StartCoroutine(Play(trigger, ++runCounter));
        }

        private IEnumerator Play(string trigger, int run)
        {
            busy = true;
            var body = animator!;
            const float d = 0.6f;
            for (float time = 0; time < d && run == runCounter; time += Time.DeltaTime)
            {
                // k runs from 0 towards 1 over the animation, while s rises from 0 to 1 at the
                // halfway point and falls back, so hop and squash end where they began.
                float k = time / d, s = MathF.Sin(k * MathF.PI);
                switch (trigger)
                {
                    case Hop: body.LocalPosition = new Vector3(0, 0.6f * s, 0); break;
                    case Spin: body.LocalRotation = Quaternion.CreateFromAxisAngle(Vec3.Forward, k * MathF.Tau); break;
                    // Swings three full times to either side; the factor 1 - k shrinks the swing
                    // to nothing by the end.
                    case Wiggle: body.LocalRotation = Quaternion.CreateFromAxisAngle(Vec3.Forward, 0.35f * MathF.Sin(k * MathF.Tau * 3f) * (1 - k)); break;
                    default: body.LocalScale = new Vector3(1f + 0.25f * s, 1f - 0.25f * s, 1f); break;
                }
                yield return null;
            }
            // A run that was overtaken leaves without resetting, since the pose and the busy flag
            // now belong to the newer run, which restores position, rotation and scale when it
            // finishes.
            if (run != runCounter) yield break;
            body.LocalPosition = Vector3.Zero;
            body.LocalRotation = Quaternion.Identity;
            body.LocalScale = Vector3.One;
            busy = false;
        }
    }
}
