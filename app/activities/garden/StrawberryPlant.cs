/*
 * Grows a plant in steps by sampling one animation clip at chosen times. Init picks the steps and
 * the seedling pose; Reset, called for each day, hangs a hidden strawberry if none is left; Refill
 * then plays the next step or, at the last one, ripens the fruit. currentStage links the days, and
 * grownFruit decides whether the fruit may be picked. Swaying is separate: it writes only
 * targetRotation, which Update follows smoothly.
 */
using System.Collections;
using System.Numerics;
using Velk.Core.Behaviours;
using Wumblet.Engine;

namespace Velk.Garden
{
    /// <summary>
    /// A strawberry plant: each watering plays the next part of its grow animation; once fully grown, a watering swells
    /// a strawberry on it. It sways when water starts to fall on it, when picked and when the garden hints at it.
    /// </summary>
    public sealed class StrawberryPlant : Behaviour
    {
        public const string GrowClip = "StrawberryGrow";

        /// <summary>
        /// Fractions of the clip reached by successive waterings, in rising order; the last entry
        /// is played by the watering that ripens the fruit.
        /// </summary>
        public float[] dailyGrow = { 0.3f, 0.55f, 0.8f, 1f };
        public Animation? animation;
        public Func<WumbletFood?>? strawberryTemplate;
        public Transform? fruitContainer;
        public Quaternion initialRotation, targetRotation;
        public int currentStage;
        public float growAnimLength;
        private AnimationState? growClip;
        private Coroutine? refillRoutine, fruitRoutine, pluckRoutine, wiggleFruitRoutine;
        public WumbletFood? strawberry;
        public Transform? fruitHolder;
        public bool grownFruit;
        public GardenManager? gardenManager;
        private int swayId;

        public bool Refilling => refillRoutine is not null;
        public bool Ripening => fruitRoutine is not null;

        public void Init()
        {
            animation ??= GetComponent<Animation>();
            growClip = animation?[GrowClip];
            growAnimLength = growClip?.Length ?? 1f;
            // Dropping the first entry leaves 0.55, 0.8 and 1, so fruit comes with the third
            // watering instead of the fourth. The shortened array replaces the field, so another
            // Init could shorten it again.
            if (Rng.Range(0, 10) <= 6 && dailyGrow.Length > 1) dailyGrow = dailyGrow.Skip(1).ToArray();
            initialRotation = Transform.Rotation;
            targetRotation = initialRotation;
            Pose(0f);
        }

        protected override void Update()
        {
            // Closes a share of the gap each frame, 0.05 at 60 frames per second; the cap at 1
            // prevents overshoot on a long frame.
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, targetRotation, MathF.Min(1f, 3f * Time.DeltaTime));
        }

        public void Reset()
        {
            // A strawberry left unpicked is kept with its holder as it is; only a missing or
            // destroyed one is replaced.
            if (strawberry is null || !strawberry.Exists())
            {
                strawberry = null;
                if (fruitHolder is null && fruitContainer is not null)
                {
                    fruitHolder = new GameObject("FruitHolder").Transform;
                    fruitHolder.SetParent(fruitContainer, false);
                }
                if (fruitHolder is not null)
                {
                    fruitHolder.LocalPosition = Vector3.Zero;
                    // Zero scale hides the new fruit until FruitRoutine swells the holder.
                    fruitHolder.LocalScale = Vector3.Zero;
                    var food = strawberryTemplate?.Invoke();
                    if (food is not null)
                    {
                        var fruit = food.GetComponent<StrawberryFruit>() ?? food.GameObject.AddComponent<StrawberryFruit>();
                        fruit.plant = this;
                        food.Transform.SetParent(fruitHolder, false);
                        food.Transform.LocalPosition = -Vec3.Up * 1.2f;
                        food.Transform.LocalScale = Vector3.One;
                        strawberry = food;
                    }
                }
            }
            PoseGrown();
            // Also makes a kept strawberry unavailable until the next watering ripens it again.
            grownFruit = false;
        }

        private void PoseGrown()
        {
            // Goes back to the pose before the last step, 0.8 with four entries, so that the
            // ripening watering has 0.8 to 1 to play each day. The check for stage 1 keeps the
            // index from going below zero when there is a single entry.
            if (currentStage >= dailyGrow.Length - 1 && currentStage >= 1) Pose(dailyGrow[currentStage - 1]);
        }

        private void Pose(float fraction)
        {
            if (growClip is null || animation is null) return;
            // The clip is enabled only while it is sampled, so it holds this pose and does not
            // play on by itself. A fraction of 0.3 in a 2 s clip samples 0.6 s.
            growClip.Enabled = true;
            growClip.Weight = 1f;
            growClip.Time = fraction * growAnimLength;
            animation.Sample();
            growClip.Enabled = false;
        }

        public void Refill()
        {
            // Ends any growth still running, so two routines never pose the plant against each
            // other.
            if (refillRoutine is not null) { StopCoroutine(refillRoutine); refillRoutine = null; }
            if (fruitRoutine is not null) { StopCoroutine(fruitRoutine); fruitRoutine = null; }
            if (currentStage < dailyGrow.Length - 1)
            {
                // RefillRoutine reads currentStage in its first step, so the order of these two
                // lines matters: stage 0 plays 0 to 0.3, while stage 1 plays 0.3 to 0.55.
                refillRoutine = StartCoroutine(RefillRoutine());
                IncreaseDay();
            }
            else fruitRoutine = StartCoroutine(FruitRoutine());
        }

        public void IncreaseDay() => currentStage = Math.Min(currentStage + 1, dailyGrow.Length);

        private IEnumerator RefillRoutine()
        {
            float from = (currentStage == 0 ? 0f : dailyGrow[currentStage - 1]) * growAnimLength;
            float to = dailyGrow[Math.Min(currentStage, dailyGrow.Length - 1)] * growAnimLength;
            // The routine poses the plant itself, frame by frame, from the start point to the end point. Left playing,
            // a clip that plays once would spring back to its first pose (the seedling) on the frame it reaches its
            // end, which at some frame rates comes before this routine's last step.
            for (float t = from; t < to; t += Time.DeltaTime)
            {
                Pose(growAnimLength > 0f ? t / growAnimLength : 1f);
                yield return null;
            }
            Pose(growAnimLength > 0f ? to / growAnimLength : 1f);
            refillRoutine = null;
        }

        private IEnumerator FruitRoutine()
        {
            // Set before the growth starts, so the fruit can be picked while it is still swelling.
            grownFruit = true;
            // Runs nested within this coroutine, so Ripening is true and Refilling false during
            // this last step.
            yield return RefillRoutine();
            var s = Transform.LocalScale;
            for (float t = 0f; t < 1f; t += Time.DeltaTime)
            {
                // Dividing by the plant's own scale cancels it: a plant scaled by 2 gets a holder
                // of 0.25, and 2 x 0.25 is again 0.5.
                if (fruitHolder is not null) fruitHolder.LocalScale = t / 1f * new Vector3(0.5f / s.X, 0.5f / s.Y, 0.5f / s.Z);
                yield return null;
            }
            if (fruitHolder is not null) fruitHolder.LocalScale = new Vector3(0.5f / s.X, 0.5f / s.Y, 0.5f / s.Z);
            fruitRoutine = null;
        }

        public bool HasAvailableFood() => grownFruit && strawberry is not null && strawberry.Exists();

        public void Pluck() => Sway(1f, 2f);
        public void Wiggle() => Sway(2f, 3f);

        private void Sway(float strength, float duration)
        {
            if (pluckRoutine is not null) StopCoroutine(pluckRoutine);
            pluckRoutine = StartCoroutine(SwayRoutine(strength, duration, ++swayId));
        }

        private IEnumerator SwayRoutine(float strength, float duration, int id)
        {
            // Angles are taken from initialRotation, not the current pose, so a sway that
            // interrupts another does not add to its tilt.
            var e0 = Quat.ToEuler(initialRotation);
            for (float t = 0f; t < duration; t += Time.DeltaTime)
            {
                var z = Quat.ToEuler(targetRotation).Z;
                // Strength 1 tilts up to 3.5 degrees in X and 2 in Y; Wiggle's strength 2 doubles
                // both.
                targetRotation = Quat.Euler(e0.X + 3.5f * strength * MathF.Sin(8f * t), e0.Y + 2f * strength * MathF.Sin(4f * t), z);
                yield return null;
            }
            targetRotation = initialRotation;
            // Only the newest sway may clear the field, otherwise an older one could drop the
            // handle needed to stop its successor.
            if (id == swayId) pluckRoutine = null;
        }

        public void WiggleStrawberry()
        {
            if (!HasAvailableFood() || fruitHolder is null) return;
            if (wiggleFruitRoutine is not null) StopCoroutine(wiggleFruitRoutine);
            wiggleFruitRoutine = StartCoroutine(WiggleFruit());
        }

        private IEnumerator WiggleFruit()
        {
            var holder = fruitHolder!;
            var start = holder.Rotation;
            var e0 = holder.EulerAngles;
            for (float t = 0f; t < 2f; t += Time.DeltaTime)
            {
                holder.EulerAngles = new Vector3(e0.X + 3.5f * MathF.Sin(8f * t), e0.Y + 2f * MathF.Sin(4f * t), holder.EulerAngles.Z);
                yield return null;
            }
            holder.Rotation = start;
            wiggleFruitRoutine = null;
        }

        /// <summary>The fruit was picked: the plant forgets it, poses itself again and sways.</summary>
        public void ClearFruit()
        {
            // From here HasAvailableFood is false, and the next Reset sees that a new strawberry
            // is needed.
            strawberry = null;
            StartCoroutine(AfterPick());
        }

        private IEnumerator AfterPick()
        {
            // The short wait lets StrawberryFruit.Pick finish detaching the fruit before the plant
            // changes pose.
            yield return new WaitForSeconds(0.05f);
            PoseGrown();
            Wiggle();
        }
    }
}
