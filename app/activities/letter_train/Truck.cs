/*
 * Carries out one delivery of blocks. DeployLetterBlocks seats the blocks on the bed's holders and
 * starts a coroutine that drives in, halts at each point from GetDropPoints and triggers the
 * tipping animation. The coroutine then waits until Dropped changes indexOfLastDropped, or until
 * the timeout, and bounces the block of that index to the ground. After the last stop it tells the
 * game controller and drives off.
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
    /// Delivers a round's letter blocks: enters from the right with them on its bed, stops at evenly spaced drop
    /// points, tips one block off at each (reported by its tipping animation through <see cref="Dropped"/>), and
    /// leaves to the left.
    /// </summary>
    public sealed class Truck : Vehicle
    {
        /// <summary>How long a delivery waits for the tipping animation's report before it drops the next block itself.</summary>
        public const float DropReportTimeout = 2.5f;

        public Animator? truckAnimator;
        public Transform[] blockParents = Array.Empty<Transform>();
        public Vector3 dropOffset;
        public AudioClip[] dropBlockClips = Array.Empty<AudioClip>();
        public AudioClip[] dupmClips = Array.Empty<AudioClip>();
        public EngineSound? engineSound;
        public int indexOfLastDropped = -1;
        /// <summary>
        /// False from the start of a delivery until its last stop is done; it is already true while
        /// the truck drives away.
        /// </summary>
        private bool isDeployingFinished = true;
        public int IsHeldHash;
        public float initBreakingForce = 1f;
        public int indexOfLastDropClip = -1;
        private List<Block> deployed = new();

        public bool IsDeployingFinished => isDeployingFinished;

        protected override void Awake() => initBreakingForce = BreakingForce;

        protected override void Start() => IsHeldHash = Animator.HashOf("IsHeld");

        protected override void Update()
        {
            VehicleUpdate();
            truckAnimator?.SetBool(IsHeldHash, IsHeld);
        }

        public void DeployLetterBlocks(List<Block> blocks)
        {
            int loaded = 0;
            for (int i = 0; i < blocks.Count; i++)
            {
                // Blocks beyond the last holder are not seated, and loaded counts only those that
                // are.
                if (i >= blockParents.Length)
                {
                    Log.Error("Cannot deploy more than " + blockParents.Length.ToString(CultureInfo.InvariantCulture) + " blocks!!!");
                    break;
                }
                var b = blocks[i];
                b.Transform.SetParent(blockParents[i], false);
                b.Transform.LocalPosition = Vector3.Zero;
                b.Transform.LocalEulerAngles = Vector3.Zero;
                b.Transform.LocalScale = Vector3.One;
                b.GameObject.SetActive(true);
                loaded++;
            }
            // The trigger's name carries the number of empty holders: 5 holders and 3 blocks give
            // "PreDrop_2".
            truckAnimator?.SetTrigger("PreDrop_" + (blockParents.Length - blocks.Count).ToString(CultureInfo.InvariantCulture));
            deployed = blocks;
            StartCoroutine(DeployLetterBlocksCoroutine(blocks, GetDropPoints(blocks.Count), loaded));
        }

        /// <summary>Drop points dividing the screen width into n + 1 equal gaps, the rightmost first.</summary>
        public List<Vector3> GetDropPoints(int blockCount)
        {
            float hw = HalfWidth, c = CamX;
            // With a half width of 8 and 3 blocks the gap is 16 / 4 = 4, which puts the points at
            // 4, 0 and -4 from the camera's X.
            float s = 2f * hw / (blockCount + 1);
            var points = new List<Vector3>(blockCount);
            for (int i = 1; i <= blockCount; i++) points.Add(new Vector3(c + hw - i * s, 0f, Transform.Position.Z));
            return points;
        }

        /// <summary>The "Drop" animation reports the holder whose block has just left the bed.</summary>
        public void Dropped(int indexOfDropped) => indexOfLastDropped = indexOfDropped;

        private IEnumerator DeployLetterBlocksCoroutine(List<Block> blocks, List<Vector3> dropPoints, int loaded)
        {
            isDeployingFinished = false;
            var p = Transform.Position;
            Transform.Position = new Vector3(CamX + HalfWidth + FrontExtent + 2f * OrthoSize, p.Y, p.Z);
            var startY = p.Y;
            var startZ = p.Z;
            indexOfLastDropped = -1;
            BreakingForce = initBreakingForce;
            Velocity = TopSpeed;
            // Indexes already taken off the bed, kept so that a repeated report cannot release the
            // same block twice.
            var released = new HashSet<int>();
            for (int i = 0; i < dropPoints.Count && i < blocks.Count; i++)
            {
                // Subtracting the offset stops the truck where the spot it tips onto, not its own
                // origin, meets the drop point.
                yield return DriveToCoroutine(dropPoints[i] - dropOffset, null, 1f);
                truckAnimator?.SetTrigger("Drop");
                if (dupmClips.Length > 0) engineSound?.PlaySound(dupmClips[Rng.Range(0, dupmClips.Length)]);
                // The wait below ends as soon as the index differs from this value.
                int before = indexOfLastDropped;
                float waited = 0f;
                while (indexOfLastDropped == before)
                {
                    // A tipping animation that never reports still delivers: the next holder with a block goes.
                    if (waited >= DropReportTimeout)
                    {
                        Log.Warning("Truck - the drop was not reported in time; the next block is tipped off");
                        indexOfLastDropped = NextUnreleased(released, loaded);
                        break;
                    }
                    waited += Time.DeltaTime;
                    yield return null;
                }
                int index = indexOfLastDropped;
                // A report that is out of range or names a released block is replaced by the
                // lowest holder still loaded: with 0 and 1 gone out of three, a second report of 1
                // becomes 2. If nothing is left the index is -1 and the stop passes without a
                // drop.
                if (index < 0 || index >= blocks.Count || released.Contains(index)) index = NextUnreleased(released, loaded);
                if (index < 0) continue;
                released.Add(index);
                if (dropBlockClips.Length > 0)
                {
                    int n;
                    int tries = 0;
                    // Draws again while the clip equals the last one played. A single clip may
                    // repeat, and the limit on tries keeps the loop finite.
                    do n = Rng.Range(0, dropBlockClips.Length);
                    while (dropBlockClips.Length > 1 && n == indexOfLastDropClip && ++tries < 32);
                    indexOfLastDropClip = n;
                    engineSound?.PlaySound(dropBlockClips[n]);
                }
                var block = blocks[index];
                // The block may have been destroyed on the way; its index stays marked as
                // released.
                if (!block.Exists()) continue;
                block.Transform.SetParent(null, true);
                var holder = blockParents[Math.Min(index, blockParents.Length - 1)];
                // X comes from the drop point and depth from the holder, while half a block's
                // height lets the block rest on the ground at y 0.
                var target = new Vector3(dropPoints[i].X, Block.Height / 2f, holder.Position.Z);
                block.Transform.Rotation = Quat.Euler(0f, Rng.Range(-6f, 6f), 0f);
                block.BounceAnimation(target);
                // The block can be used as soon as it is dropped, unless the round is already
                // over.
                block.InputActive = !(GameController.In(this.App())?.IsRoundFinished ?? false);
                block.DropPos = target;
            }
            // Set before the controller is called, so that IsDeployingFinished already reads true
            // during that call.
            isDeployingFinished = true;
            BreakingForce = float.PositiveInfinity;
            GameController.In(this.App())?.DeployingFinished();
            // Leaves past the left edge at the height and depth the truck had before the delivery.
            yield return DriveToCoroutine(new Vector3(CamX - HalfWidth - RearExtent - 2f * OrthoSize, startY, startZ), null, 1f);
        }

        /// <summary>
        /// Returns the lowest index not yet released, or -1. Searching only below loaded keeps
        /// blocks that never got a holder from being picked.
        /// </summary>
        private static int NextUnreleased(HashSet<int> released, int loaded)
        {
            for (int i = 0; i < loaded; i++)
                if (!released.Contains(i)) return i;
            return -1;
        }
    }
}
