/*
 * Runs the letter train through its visit: Arrive clears the old load, sets up the wagons and
 * starts the drive to the stop, and Depart sends it off to the right. LateUpdate handles what
 * follows from Velocity: the chimney stroke, the confetti's direction and the moment of
 * standstill, when the parking animation is triggered and the chimney tap is switched on. The
 * chimney's phase comes from distance travelled, not from time, so the puffs slow down with the
 * train. Blocks on the wagons are disabled for each drive and enabled again by Arrived.
 */
using Tallowick.Core;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.App.Core;

namespace Velk.LetterTrain
{
    /// <summary>
    /// The train: enters from the left at full speed, brakes to a stop chosen by its number of wagons, waits while the
    /// child fills the slots and leaves to the right. While it drives its chimney's puffer strokes up and down and blows
    /// soap bubbles (confetti once the session is over); standing, a tap on the chimney blows a burst.
    /// </summary>
    public sealed class Train : Vehicle
    {
        public GameObject? wumbletWagonGO;
        public TrainWagon[] Wagons = Array.Empty<TrainWagon>();
        public List<SnapPoint> ActiveSnapPoints = new();
        /// <summary>
        /// Blocks riding on the wagons; TrainWagon.InitWagon adds to the list of the controller's
        /// train, and ClearLoad destroys and removes them.
        /// </summary>
        public List<Block> LoadedBlocks = new();

        public Animator? trainAnimator;
        public float[] arrivePositions = { 0f };
        public Transform? wheelArmTransform;
        public Transform? poutTransform;
        public float poutPuffsPerMinute = 85f;
        public float poutStrokeHeight = 0.3f;
        public int bubbleBurstAmount = 3;
        public Func<Bubble>? bubblePrefab;
        public int bubblePoolSize = 100;
        public Transform? bubbleBurstPoint;
        public EngineSound? engineSound;
        public AudioClip? chimneyPuffClip;
        public AudioClip? bubblePuffClip;
        public AudioClip[] tootClips = Array.Empty<AudioClip>();
        public ParticleSystem? confettis;
        public AudioClip[] confettiSfxSequence = Array.Empty<AudioClip>();
        public TrainOnTouchPoutEmit? onTapPoutController;

        public float initBreakingForce;
        /// <summary>
        /// How far the train reaches behind its origin with the wagons in use. InitWagons and
        /// InitWumbletWagon set it, and Depart reads it.
        /// </summary>
        public float wagonsRearExtent = 1f;
        public Vector3 initPoutLocalPos;
        public Bubble[] bubbles = Array.Empty<Bubble>();
        /// <summary>
        /// Keeps counting up and is taken modulo the pool size, so the bubble spawned longest ago
        /// is reused first.
        /// </summary>
        public int bubblePointer;
        public int IsHeldHash;
        /// <summary>
        /// Velocity at the end of the previous LateUpdate, kept to notice the frame in which the
        /// train comes to rest.
        /// </summary>
        public float prevVelocity;
        public float poutCycleDistance = 1f;
        public Quaternion fullSpeedLocalRotation = Quaternion.Identity;
        public Quaternion zeroSpeedLocalRotation = Quaternion.Identity;
        public int confettiSfxSeqPointer;
        public float poutDistanceTravelled;
        /// <summary>
        /// True once the current stroke has blown its puff; the first half of the next stroke
        /// clears it.
        /// </summary>
        public bool bursted;
        public int resetPoutCoroutineID;

        /// <summary>
        /// Keeps the configured braking force, because Depart overwrites BreakingForce with
        /// infinity and Arrive has to restore it.
        /// </summary>
        protected override void Awake() => initBreakingForce = BreakingForce;

        protected override void Start()
        {
            IsHeldHash = Animator.HashOf("IsHeld");
            if (poutTransform is not null) initPoutLocalPos = poutTransform.LocalPosition;
            if (bubblePrefab is not null && bubbles.Length == 0)
            {
                bubbles = new Bubble[Math.Max(0, bubblePoolSize)];
                for (int i = 0; i < bubbles.Length; i++)
                {
                    var b = bubblePrefab();
                    b.GameObject.SetActive(false);
                    bubbles[i] = b;
                }
            }
            // Distance per second divided by puffs per second gives distance per puff: a TopSpeed
            // of 17 at 85 puffs per minute makes 17 / 1.4167 = 12 units.
            poutCycleDistance = TopSpeed / (poutPuffsPerMinute / 60f);
            Log.Info("poutCycleDistance: " + poutCycleDistance.ToString(CultureInfo.InvariantCulture));
            if (confettis is not null) fullSpeedLocalRotation = confettis.Transform.LocalRotation;
            zeroSpeedLocalRotation = Quat.Euler(-90f, 0f, 0f);
        }

        public void Arrive(List<char>? slotLetters, List<int>? colorIndexes, Action? callBack, float progressForCallback)
        {
            // The old load has to go before InitWagons, which causes new blocks to be added to the
            // same list.
            ClearLoad();
            confettiSfxSeqPointer = 0;
            InitWagons(slotLetters, colorIndexes);
            BreakingForce = initBreakingForce;
            Velocity = TopSpeed;
            var p = Transform.Position;
            Transform.Position = new Vector3(CamX - HalfWidth - FrontExtent - 0.7f * OrthoSize, p.Y, p.Z);
            int count = slotLetters?.Count ?? 0;
            // Three letters read entry 2. No letters read entry 0, and a count beyond the table
            // reads its last entry.
            float stopX = arrivePositions.Length == 0 ? 0f : arrivePositions[Math.Clamp(count - 1, 0, arrivePositions.Length - 1)];
            StartCoroutine(DriveToCoroutine(new Vector3(stopX, 0f, Transform.Position.Z), callBack, progressForCallback));
            // Runs after InitWagons so that the blocks it has just created are disabled too.
            foreach (var b in LoadedBlocks) if (b.Exists()) b.Enabled = false;
            trainAnimator?.SetTrigger("Move");
            if (onTapPoutController is not null) onTapPoutController.Enabled = false;
        }

        public void Arrived()
        {
            foreach (var b in LoadedBlocks) if (b.Exists()) b.Enabled = true;
            if (tootClips.Length > 0) engineSound?.PlaySound(tootClips[Rng.Range(0, tootClips.Length)]);
        }

        public void Depart(Action? callback, float progressForCallback)
        {
            BreakingForce = float.PositiveInfinity;
            Velocity = 0f;
            var p = Transform.Position;
            // The target lies beyond the right edge by the whole rear extent, so the last wagon
            // leaves the view as well.
            StartCoroutine(DriveToCoroutine(new Vector3(CamX + HalfWidth + 0.7f * OrthoSize + wagonsRearExtent, p.Y, p.Z), callback, progressForCallback));
            foreach (var b in LoadedBlocks) if (b.Exists()) b.Enabled = false;
            trainAnimator?.SetTrigger("Move");
            if (onTapPoutController is not null) onTapPoutController.Enabled = false;
            if (tootClips.Length > 0) engineSound?.PlaySound(tootClips[Rng.Range(0, tootClips.Length)]);
        }

        public void ClearLoad()
        {
            // A block may have been destroyed elsewhere while still listed, so each one is tested
            // first.
            foreach (var b in LoadedBlocks) if (b.Exists()) Destroy(b.GameObject);
            LoadedBlocks.Clear();
        }

        public void InitWagons(List<char>? slotLetters, List<int>? onTrainColorIndexes)
        {
            // A missing list selects the single wumblet wagon, which replaces all letter wagons.
            if (slotLetters is null || onTrainColorIndexes is null)
            {
                InitWumbletWagon();
                return;
            }
            wumbletWagonGO?.SetActive(false);
            if (slotLetters.Count > Wagons.Length) Log.Error("We can't have more letter slots than wagons!!!!");
            ActiveSnapPoints.Clear();
            int used = 0;
            for (int i = 0; i < Wagons.Length; i++)
            {
                var w = Wagons[i];
                // Wagons without a letter are hidden, letters without a wagon are only logged, and
                // a missing colour falls back to index 0.
                if (i < slotLetters.Count)
                {
                    w.GameObject.SetActive(true);
                    w.InitWagon(slotLetters[i], i < onTrainColorIndexes.Count ? onTrainColorIndexes[i] : 0);
                    if (w.ActiveSnapPoint is { } sp) ActiveSnapPoints.Add(sp);
                    used++;
                }
                else w.GameObject.SetActive(false);
            }
            // Three letters give 3 * 3.7 = 11.1 plus the vehicle's own RearExtent.
            wagonsRearExtent = TrainWagon.Length * slotLetters.Count + RearExtent;
        }

        public void InitWumbletWagon()
        {
            wumbletWagonGO?.SetActive(true);
            foreach (var w in Wagons) w.GameObject.SetActive(false);
            ActiveSnapPoints.Clear();
            wagonsRearExtent = TrainWagon.Length + RearExtent;
        }

        protected override void LateUpdate()
        {
            if (wheelArmTransform is not null)
            {
                var e = Transform.EulerAngles;
                // Written as world angles, so the arm takes the train's X and Y turn but keeps Z
                // at 0 however its own parent is turned.
                wheelArmTransform.EulerAngles = new Vector3(e.X, e.Y, 0f);
            }
            if (confettis is not null)
            {
                // A share of 0 gives the standing direction and 1 the rotation found in Start;
                // speeds between are blended. The test avoids dividing by a zero TopSpeed.
                float share = TopSpeed > 0f ? Velocity / TopSpeed : 0f;
                confettis.Transform.LocalRotation = Quat.Nlerp(zeroSpeedLocalRotation, fullSpeedLocalRotation, share);
            }
            if (Velocity != 0f) UpdatePout();
            // True only in the frame where the speed drops to zero, so these steps run once per
            // stop. prevVelocity must be updated after this test, or the change would never be
            // seen.
            if (prevVelocity != 0f && Velocity == 0f)
            {
                ResetPoutCoroutine();
                trainAnimator?.SetTrigger("Park");
                if (onTapPoutController is not null) onTapPoutController.Enabled = true;
            }
            prevVelocity = Velocity;
            trainAnimator?.SetBool(IsHeldHash, IsHeld);
        }

        public void UpdatePout()
        {
            poutDistanceTravelled += Velocity * Time.DeltaTime;
            // Share of the current stroke, from 0 up to 1: with a cycle of 12 units and 30
            // travelled, 30 % 12 = 6 and 6 / 12 = 0.5.
            float phase = poutDistanceTravelled % poutCycleDistance / poutCycleDistance;
            float lift;
            if (phase < 0.5f)
            {
                float u = 2f * phase;
                // A quarter circle that starts flat and ends steep: at phase 0.25, u is 0.5 and
                // lift is 1 - 0.866 = 0.134. Max keeps a rounding error from putting a negative
                // number under the root.
                lift = 1f - MathF.Sqrt(MathF.Max(0f, 1f - u * u));
                bursted = false;
            }
            else
            {
                // The first frame of the second half finds the chimney near its top and blows; the
                // flag holds back the other frames of that half.
                if (!bursted)
                {
                    if (GameController.In(this.App())?.IsActivityFinished ?? false) ConfettiBurst(50);
                    else BubbleBurst(bubbleBurstAmount);
                    bursted = true;
                }
                // Here u runs from -1 to 0, which mirrors the curve and brings lift back from 1 to
                // 0.
                float u = 2f * phase - 2f;
                lift = 1f - MathF.Sqrt(MathF.Max(0f, 1f - u * u));
            }
            // Lift 1 is the rest position and lift 0 lies a full stroke height below it.
            if (poutTransform is not null)
                poutTransform.LocalPosition = new Vector3(initPoutLocalPos.X, initPoutLocalPos.Y - poutStrokeHeight + lift * poutStrokeHeight, initPoutLocalPos.Z);
        }

        public void ResetPoutCoroutine() => StartCoroutine(ResetPout());

        private IEnumerator ResetPout()
        {
            int id = ++resetPoutCoroutineID;
            // Half a cycle with the puff already spent matches a chimney at rest: the next drive
            // begins with the downward half and blows only in the following stroke.
            bursted = true;
            poutDistanceTravelled = poutCycleDistance * 0.5f;
            if (poutTransform is null) yield break;
            var from = poutTransform.LocalPosition;
            for (float t = 0f; t < 1f; t += Time.DeltaTime)
            {
                // A newer reset has raised the number and now moves the chimney, so this run gives
                // way.
                if (id != resetPoutCoroutineID) yield break;
                poutTransform.LocalPosition = Vector3.Lerp(from, initPoutLocalPos, t);
                yield return null;
            }
            if (id == resetPoutCoroutineID) poutTransform.LocalPosition = initPoutLocalPos;
        }

        public void EmitFromPoutOnTap()
        {
            if (GameController.In(this.App())?.IsActivityFinished ?? false) ConfettiBurst(50);
            else BubbleBurst(bubbleBurstAmount);
            // The chimney is pushed down before the reset starts, because the reset takes the
            // current position as the start of its one-second rise.
            if (poutTransform is not null) poutTransform.LocalPosition = initPoutLocalPos - new Vector3(0f, poutStrokeHeight, 0f);
            ResetPoutCoroutine();
        }

        public void BubbleBurst(int amount)
        {
            if (bubbles.Length > 0)
            {
                var at = (bubbleBurstPoint ?? Transform).Position;
                for (int i = 0; i < amount; i++)
                {
                    var b = bubbles[bubblePointer % bubbles.Length];
                    b.GameObject.SetActive(true);
                    // Straight up, tilted by at most 25 degrees to either side, so that a burst
                    // fans out.
                    var dir = Vector3.Transform(Vec3.Up, Quat.AngleAxis(Rng.Range(-25f, 25f), Vec3.Back));
                    b.Spawn(at, Rng.Range(Bubble.bubbleMinScale, Bubble.bubbleMaxScale), dir * Rng.Range(12f, 25f));
                    bubblePointer++;
                }
            }
            // The sounds do not depend on the pool and play even when there are no bubbles.
            engineSound?.PlaySound(chimneyPuffClip);
            engineSound?.PlaySound(bubblePuffClip);
        }

        public void ConfettiBurst(int amount)
        {
            // With the emitter out of view only the chimney sound below is played, and the clip
            // sequence does not advance.
            if (IsConfettiEmitterOnScreen() && confettis is not null)
            {
                Log.Info("ConfettiBurst()");
                confettis.Emit(amount);
                if (confettiSfxSequence.Length > 0)
                {
                    // Successive bursts step through the clips in order and wrap round; Arrive
                    // returns to the first.
                    engineSound?.PlaySound(confettiSfxSequence[confettiSfxSeqPointer % confettiSfxSequence.Length]);
                    confettiSfxSeqPointer++;
                }
            }
            engineSound?.PlaySound(chimneyPuffClip);
        }

        public bool IsConfettiEmitterOnScreen()
        {
            if (confettis is null) return false;
            float x = confettis.Transform.Position.X, c = CamX, hw = HalfWidth;
            // Only the horizontal position counts, and both edges belong to the screen.
            return c - hw <= x && x <= c + hw;
        }
    }
}
