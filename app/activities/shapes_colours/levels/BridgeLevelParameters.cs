/*
 * Builds a bridge from equally long block and slot sets and ends the level once each slot is
 * filled. BuildLevel validates the sets, spawns one block per slot, fills the slots marked in
 * pattern, then positions slots, platforms, loose blocks and treat in that order, since each step
 * uses the length or positions before it. Later placements arrive in ShapePlacedSuccessfully,
 * which starts the crossing from bridgeStartPos to bridgeEndPos or, without a treat, moves on
 * directly.
 */
using Wumblet.App.Content;
using System.Numerics;
using Wumblet.Engine;

namespace Velk.ShapesColors
{
    /// <summary>
    /// A gap between two platforms bridged by a row of slots of different sizes, some filled from the start; the
    /// child completes the bridge with loose blocks that each fit only their own size, and the title character
    /// crosses to the treat on the far side.
    /// </summary>
    public class BridgeLevelParameters : LevelParameters
    {
        public const float BridgeDepth = 0.4f;
        public const float SlotGap = 0.2f;
        public const float PlatformGap = 0.2f;
        /// <summary>
        /// Used twice on placement, to lower the block and to raise its shadow, so the two shifts
        /// stay equal.
        /// </summary>
        public const float BlockDrop = 0.143f;

        public string leftPlatformPrefab = "";
        public string rightPlatformPrefab = "";
        public bool randomOrder;
        /// <summary>
        /// Each entry is one block set, and the entry at the same index in holePrefabsPools holds
        /// its slots in the same size order.
        /// </summary>
        [MaxCount(32)]
        public List<PrefabPool> shapesPrefabsPools = new();
        [MaxCount(32)]
        public List<PrefabPool> holePrefabsPools = new();
        /// <summary>
        /// One entry per slot, so its length is the bridge's slot count; a non-zero entry means the
        /// slot starts filled.
        /// </summary>
        [MaxCount(32)]
        public int[] pattern = Array.Empty<int>();
        [MaxCount(64)]
        public string[] foodPrefabsPool = Array.Empty<string>();
        /// <summary>
        /// Both ends are taken from the platform positions with y set to 0, and are valid only
        /// after BuildLevel has run to its end.
        /// </summary>
        public Vector3 bridgeStartPos;
        public Vector3 bridgeEndPos;
        public Food? rewardFood;

        /// <summary>The size of every slot: the set's sizes in turn along the bridge, shuffled with <see cref="randomOrder"/>.</summary>
        public List<int> SlotSizes(int setLength)
        {
            // Five slots with a set of three give 0, 1, 2, 0, 1. An empty set yields zeros, which
            // avoids a modulo by zero.
            var sizes = Enumerable.Range(0, pattern.Length).Select(i => setLength > 0 ? i % setLength : 0).ToList();
            if (randomOrder) RandomExtension.Shuffle(sizes);
            return sizes;
        }

        public override void BuildLevel()
        {
            base.BuildLevel();
            Log.Info("Building Bridge Level");
            holes = new List<Hole>();
            shapes = new List<Shape>();
            rewardFood = null;
            int n = pattern.Length;
            if (shapesPrefabsPools.Count == 0 || holePrefabsPools.Count == 0 || n == 0)
            {
                MoveOnBecause("no block set or no slots");
                return;
            }
            int s = Rng.Range(0, shapesPrefabsPools.Count);
            var blocks = shapesPrefabsPools[s].prefabs;
            // A block set without a slot set at its index gets an empty one, so the length
            // comparison below rejects it instead of the lookup failing.
            var slots = s < holePrefabsPools.Count ? holePrefabsPools[s].prefabs : Array.Empty<string>();
            if (blocks.Length != slots.Length)
            {
                Log.Error("Level Parameters Error: shapesPrefabsPool.Lenght != holePrefabsPool.Length");
                MoveOnBecause("the block and slot sets differ in length");
                return;
            }
            // Two empty sets pass the length comparison, yet size 0 would then index past their
            // end.
            if (blocks.Length == 0)
            {
                MoveOnBecause("the block set is empty");
                return;
            }
            var sizes = SlotSizes(blocks.Length);
            var loose = new List<Shape>();
            for (int i = 0; i < n; i++)
            {
                var slot = SpawnTemplate<Hole>(slots[sizes[i]]);
                var block = SpawnTemplate<Shape>(blocks[sizes[i]]);
                if (slot is null || block is null)
                {
                    MoveOnBecause("a slot or a block template is missing");
                    return;
                }
                // Slot and block share the size index, not a spawn number, so a block suits any
                // slot of its size.
                slot.matchingSizeIndex = sizes[i];
                block.matchingSizeIndex = sizes[i];
                holes.Add(slot);
                shapes.Add(block);
                // Passing false keeps a pre-filled slot from ending the level during the build.
                // The block is parented to its slot here, so LayoutSlots can move the slot later
                // and the block follows.
                if (pattern[i] != 0) ShapePlacedSuccessfully(block, slot, false);
                else loose.Add(block);
            }
            float length = LayoutSlots();
            var left = SpawnTemplate<Transform>(leftPlatformPrefab);
            var right = SpawnTemplate<Transform>(rightPlatformPrefab);
            if (left is not null) left.Position = new Vector3(-PlatformGap - length / 2f, left.Position.Y, BridgeDepth);
            if (right is not null) right.Position = new Vector3(length / 2f + PlatformGap, right.Position.Y, right.Position.Z);
            // When a platform template is missing, the same x formula supplies the crossing's end
            // point, so the path is still defined.
            var l = left?.Position ?? new Vector3(-PlatformGap - length / 2f, 0f, BridgeDepth);
            var r = right?.Position ?? new Vector3(length / 2f + PlatformGap, 0f, BridgeDepth);
            bridgeStartPos = new Vector3(l.X, 0f, l.Z);
            bridgeEndPos = new Vector3(r.X, 0f, r.Z);
            SetupDragging();
            AdjustOrthographicCameraSizeToHoles(4f, cameraSettings.orthographicSize, float.PositiveInfinity);
            // Only the loose blocks are shuffled and laid out; arranging shapes instead would pull
            // the pre-filled blocks out of the bridge.
            RandomExtension.Shuffle(loose);
            AutoLayoutShapesMethodOne(loose, 1f, 3.5f, -8f);
            PlaceTreat(r);
        }

        /// <summary>The slots side by side by their widths, a small gap between, centred on x = 0; returns the running length.</summary>
        private float LayoutSlots()
        {
            float length = 0f;
            foreach (var slot in holes)
            {
                var renderer = slot.GetComponent<Renderer>() ?? slot.colorBandRenderer;
                // Twice the world-space half extent is the full width; a slot without a renderer
                // counts as 1 wide.
                float w = renderer is not null ? 2f * renderer.Bounds.Extents.X : 1f;
                slot.Transform.Position = new Vector3(length + w / 2f, slot.Transform.Position.Y, BridgeDepth);
                // The gap is added after each slot, the last included: two slots of width 1 give
                // length 2.4 and centres 0.5 and 1.7, which the shift below turns into -0.7 and
                // 0.5.
                length += w + SlotGap;
            }
            foreach (var slot in holes) slot.Transform.Position += new Vector3(-length / 2f, 0f, 0f);
            return length;
        }

        /// <summary>A random treat beyond the right platform; a treat template that is also a shape keeps a copy of its shadow.</summary>
        private void PlaceTreat(Vector3 right)
        {
            // Without a treat, rewardFood stays null, and completing the bridge then moves on
            // without the crossing.
            if (foodPrefabsPool.Length == 0) return;
            var food = SpawnTemplate<Food>(foodPrefabsPool[Rng.Range(0, foodPrefabsPool.Length)]);
            if (food is null) return;
            food.Transform.Position = new Vector3(right.X + 1f, 0f, right.Z);
            food.Transform.Rotation = Quat.Euler(0f, 90f, 0f);
            if (food.GetComponent<Shape>() is { } shape)
            {
                if (food.Transform.Find("Shadow") is { } shadow)
                {
                    // The shadow is copied while the Shape is still there, and shadowRenderer
                    // points to the copy, which is switched on whatever the state of the source.
                    var copy = GameObject.Instantiate(shadow.GameObject, food.Transform);
                    copy.Name = "Shadow";
                    copy.Transform.LocalPosition = shadow.LocalPosition;
                    copy.Transform.LocalRotation = shadow.LocalRotation;
                    copy.SetActive(true);
                    food.shadowRenderer = copy.GetComponent<Renderer>();
                }
                // Removes only the Shape component; the treat object itself stays.
                Destroy(shape);
            }
            rewardFood = food;
        }

        public override void ShapePlacedSuccessfully(Shape shape, Hole hole, bool testForLevelEnd)
        {
            base.ShapePlacedSuccessfully(shape, hole, testForLevelEnd);
            Log.Info("BridgeLevelParameters --> ShapePlacedSuccessfully");
            var target = hole.SnapTarget;
            shape.Transform.Position = target.Position - Vec3.Up * BlockDrop;
            shape.Transform.Rotation = target.Rotation;
            // Keeps the world pose just set while making the block a child of the slot's target,
            // so it moves with the slot from now on.
            shape.Transform.SetParent(target, true);
            if (shape.shadowRenderer is { } shadow)
            {
                shadow.Transform.Position += Vec3.Up * BlockDrop;
                shape.EnableShadow(true, 0.1f);
            }
            foreach (var s in shapes) s.availableHoles.Remove(hole);
            // The level ends only on a tested placement that leaves no slot without content.
            if (!testForLevelEnd || holes.Any(h => h.content.Count == 0)) return;
            Log.Info("Level Done!");
            OnInteractionCompleted();
            // The crossing needs a treat to head for, so without one the level advances directly.
            if (rewardFood is null) MoveOnWithoutCharacter();
            else GameController.In(App)?.BridgeLevelEndSequence(bridgeStartPos, bridgeEndPos, rewardFood);
        }

        /// <summary>
        /// Called before either ending starts, so the streak is already up to date; a level that
        /// was not perfect resets it to 0.
        /// </summary>
        public override void OnInteractionCompleted()
        {
            if (completedLevelPerfectly) SceneLoader.numPerfectLevelCompletions++;
            else SceneLoader.numPerfectLevelCompletions = 0;
        }
    }
}
