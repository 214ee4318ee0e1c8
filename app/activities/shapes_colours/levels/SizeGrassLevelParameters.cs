/*
 * Spawns holes and their items from paired prefab pools and runs the level until every hole is
 * full. BuildLevel first trims the requested counts to what the pools offer, then spawns, orders
 * and lays out the row, and last picks a flower for each position in it. A hole and its items
 * carry the same shape and size index, which is what makes them match. Each placement then goes
 * through ShapePlacedSuccessfully, which sets the item's height and, at capacity, withdraws the
 * hole and calls GrowFlower. The end needs both full holes and the character's presence, in either
 * order, so both events call EndWhenFull.
 */
using Wumblet.App.Content;
using System.Numerics;
using Wumblet.App.Activities.ShapesColours;
using Wumblet.Engine;
using Wumblet.Engine.Audio;

namespace Velk.ShapesColors
{
    /// <summary>
    /// A row of holes in the grass, one per shape type and size, each taking several items: every item sits a little
    /// higher and sounds the next note; a full hole grows a flower. All holes full: the level fades to the next.
    /// </summary>
    public class SizeGrassLevelParameters : LevelParameters
    {
        public const float RowDepth = 3f;
        public const float HoleGap = 0.75f;

        /// <summary>The holes and items of one shape type, ordered by size (hole i takes item i).</summary>
        public sealed class SizedHolesAndShapes
        {
            /// <summary>
            /// Position i pairs with position i of shapePrefabsPool; BuildLevel gives up on the
            /// level when the two lengths differ.
            /// </summary>
            public string[] holePrefabsPool = Array.Empty<string>();
            public string[] shapePrefabsPool = Array.Empty<string>();
        }

        public List<SizedHolesAndShapes> holesAndShapes = new();
        public HolesOrder holesOrder = HolesOrder.Sequential;
        [ValueRange(0, 16)]
        public int noOfHoleShapeTypes = 1;
        /// <summary>
        /// BuildLevel lowers this field to the shortest pool in the list, so it may hold less than
        /// was set.
        /// </summary>
        [ValueRange(0, 16)]
        public int noOfSizesPerHoleShapeType = 3;
        /// <summary>
        /// Serves both as the number of items spawned per hole and as the hole's capacity, so the
        /// items exactly fill the holes.
        /// </summary>
        [ValueRange(0, 16)]
        public int noOfShapeItemsPerHole = 3;
        public string[] flowerPrefabs = Array.Empty<string>();
        public AudioClip[] flowerGrowAudioClips = Array.Empty<AudioClip>();
        /// <summary>
        /// Entry i is the flowerPrefabs index for holes[i], so the order of the holes must not
        /// change once this is filled.
        /// </summary>
        public List<int> pickedFlowerIndexes = new();

        private int lastFlowerClip = -1;

        public override void BuildLevel()
        {
            base.BuildLevel();
            Log.Info("Building Size Grass Level");
            holes = new List<Hole>();
            shapes = new List<Shape>();
            pickedFlowerIndexes = new List<int>();
            if (holesAndShapes.Count < noOfHoleShapeTypes)
            {
                noOfHoleShapeTypes = holesAndShapes.Count;
                Log.Warning("Variable (No Of Hole Shape Types) has been changed!!!");
            }
            // Checks all entries, including ones the random draw below may leave out. With pools
            // of 5 and 3 and four sizes requested, the count drops to 3 for every shape type.
            for (int i = 0; i < holesAndShapes.Count; i++)
            {
                var entry = holesAndShapes[i];
                if (entry.holePrefabsPool.Length != entry.shapePrefabsPool.Length)
                {
                    Log.Error("holesAndShapes item (" + i + ") holePrefabsPool and shapePrefabsPool Length mismatch!");
                    MoveOnBecause("the pools of a shape type differ in length");
                    return;
                }
                if (entry.holePrefabsPool.Length < noOfSizesPerHoleShapeType)
                {
                    noOfSizesPerHoleShapeType = entry.holePrefabsPool.Length;
                    Log.Warning("Variable (No Of Sizes Per Hole Shape Type) has been changed!!!");
                }
            }
            int sizes = noOfSizesPerHoleShapeType, perHole = noOfShapeItemsPerHole;
            // Tested after the trimming, so an empty list (no types) or an empty pool (no sizes)
            // also ends here instead of building a level with no holes.
            if (noOfHoleShapeTypes <= 0 || sizes <= 0 || perHole <= 0)
            {
                MoveOnBecause("no shape type, size or item to play with");
                return;
            }
            foreach (int t in RandomExtension.GetRandomNumbers(noOfHoleShapeTypes, holesAndShapes.Count))
            {
                var entry = holesAndShapes[t];
                for (int a = 0; a < sizes; a++)
                {
                    // Spreads the chosen sizes over the pool rather than taking the first few: 3
                    // sizes from a pool of 5 give floor(0), floor(1.67) and floor(3.33), so
                    // indexes 0, 1 and 3.
                    int size = SizeIndex(a, sizes, entry.holePrefabsPool.Length);
                    var hole = SpawnTemplate<Hole>(entry.holePrefabsPool[size]);
                    if (hole is null)
                    {
                        MoveOnBecause("a hole template is missing");
                        return;
                    }
                    hole.matchingShapeIndex = t;
                    // Stores the pool index, not the loop counter a; the items below get the same
                    // value, so the two must change together.
                    hole.matchingSizeIndex = size;
                    hole.capacity = perHole;
                    holes.Add(hole);
                    for (int k = 0; k < perHole; k++)
                    {
                        var item = SpawnTemplate<Shape>(entry.shapePrefabsPool[size]);
                        if (item is null)
                        {
                            MoveOnBecause("an item template is missing");
                            return;
                        }
                        item.matchingShapeIndex = t;
                        item.matchingSizeIndex = size;
                        shapes.Add(item);
                    }
                }
            }
            // Has to come before LayoutRow, which places the holes in list order, and before the
            // flower draw, which is looked up by list position.
            if (holesOrder == HolesOrder.Random) RandomExtension.Shuffle(holes);
            LayoutRow();
            RandomExtension.Shuffle(shapes);
            AutoLayoutShapesMethodOne(shapes, 0.75f, 3.5f, -5f);
            SetupDragging();
            pickedFlowerIndexes = RandomExtension.GetRandomNumbers(noOfHoleShapeTypes * sizes, flowerPrefabs.Length);
        }

        /// <summary>The pool index of size a of <paramref name="sizes"/> spread over a pool of <paramref name="poolLength"/>.</summary>
        public static int SizeIndex(int a, int sizes, int poolLength) => (int)MathF.Floor((float)a / sizes * poolLength);

        /// <summary>The holes side by side by their widths with a gap between, centred on x = 0.</summary>
        private void LayoutRow()
        {
            // s is the left edge of the next hole. Widths 1 and 2 give centres 0.5 and 2.75 and a
            // total of 3.75; the shift by -1.875 then puts them at -1.375 and 0.875, with the
            // row's edges at -1.875 and 1.875.
            float s = 0f;
            for (int i = 0; i < holes.Count; i++)
            {
                float w = Width(holes[i]);
                holes[i].Transform.Position = new Vector3(s + w / 2f, 0f, RowDepth);
                s += w;
                if (i < holes.Count - 1) s += HoleGap;
            }
            foreach (var h in holes) h.Transform.Position += new Vector3(-s / 2f, 0f, 0f);
        }

        /// <summary>
        /// Extents are half sizes, hence the doubling. The hole's own renderer is preferred, then
        /// its colour band; with neither, the hole counts as 1 wide.
        /// </summary>
        private static float Width(Hole hole) => (hole.GetComponent<Renderer>() ?? hole.colorBandRenderer) is { } r ? 2f * r.Bounds.Extents.X : 1f;

        /// <summary>Every item is offered every hole; a wrong one is refused by its indices on release.</summary>
        public override void SetupDragging()
        {
            base.SetupDragging();
            // The Contains test keeps each hole in a list once. Remove takes out a single entry,
            // so a duplicate would leave a full hole on offer.
            foreach (var s in shapes)
                foreach (var h in holes)
                    if (!s.availableHoles.Contains(h)) s.availableHoles.Add(h);
        }

        /// <summary>The note of the hole's next place: its first item the first note, the second the second, and so on.</summary>
        public override void PlayShapePutInHoleAudio(Shape shape, Hole hole)
        {
            var clips = shapePutInHoleAudioClips;
            if (clips.Length == 0) return;
            // Uses the count with the new item already in it, hence the minus one; Max covers a
            // count of zero. The modulo starts the notes again when there are fewer clips than
            // places: with 2 clips the third item plays the first.
            AudioManager.In(App).PlayClip(clips[Math.Max(0, hole.content.Count - 1) % clips.Length], 1f);
        }

        public override void ShapePlacedSuccessfully(Shape shape, Hole hole, bool testForLevelEnd)
        {
            base.ShapePlacedSuccessfully(shape, hole, testForLevelEnd);
            Log.Info("SizeGrassLevelParameters --> ShapePlacedSuccessfully");
            var target = hole.SnapTarget;
            shape.Transform.Rotation = target.Rotation;
            shape.Transform.SetParent(target, true);
            if (hole.content.Count >= hole.capacity)
            {
                // A full hole is withdrawn from all shapes, so it is no longer offered to the
                // items still to be placed.
                foreach (var s in shapes) s.availableHoles.Remove(hole);
                Log.Info("Hole full. Growing flower");
                GrowFlower(hole);
                if (shape.shadowRenderer is { } shadow)
                {
                    // Detached before the shape is lowered further down, so the shadow stays at
                    // the snap target instead of sinking with its item.
                    shadow.Transform.SetParent(null, true);
                    shadow.Transform.Position = target.Position;
                    shape.EnableShadow(true);
                }
            }
            var p = target.Position;
            // Each item rises by an equal share of 0.7. With 3 per hole the offsets from the
            // target are about -0.67, -0.43 and -0.2; the last is -0.2 for any capacity.
            // BuildLevel has ruled out a divisor of zero.
            shape.Transform.Position = new Vector3(p.X, p.Y - 0.9f + 0.7f / noOfShapeItemsPerHole * hole.content.Count, p.Z);
            if (testForLevelEnd) EndWhenFull();
        }

        private void GrowFlower(Hole hole)
        {
            int at = holes.IndexOf(hole);
            // A hole without a picked flower, or whose template does not spawn, simply gets none;
            // the sound below is still played.
            if (at >= 0 && at < pickedFlowerIndexes.Count && SpawnTemplate<Flower>(flowerPrefabs[pickedFlowerIndexes[at]]) is { } flower)
            {
                flower.Transform.Position = hole.Transform.Position;
                flower.Grow();
            }
            // The previous clip is passed in so that the draw can avoid it; a negative result
            // means there is nothing to play.
            int clip = RandomExtension.DrawDifferent(flowerGrowAudioClips.Length, lastFlowerClip);
            if (clip < 0) return;
            lastFlowerClip = clip;
            AudioManager.In(App).PlayClip(flowerGrowAudioClips[clip], 1f);
        }

        public override void OnWumbletWalkedIn() => EndWhenFull();

        /// <summary>With the title character there and every hole full: the level fades to the next after a moment.</summary>
        private void EndWhenFull()
        {
            var w = WumbletController.In(App);
            // Any is false for an empty list, so without the Count test a level with no holes
            // would pass as finished. endTaken keeps a second call from starting another fade.
            if (endTaken || w is null || !w.GameObject.ActiveInHierarchy || holes.Count == 0 || holes.Any(h => h.content.Count < h.capacity)) return;
            endTaken = true;
            Log.Info("Level Done!");
            OnInteractionCompleted();
            GameController.In(App)?.Fade(GameController.ClearWhite, Color.White, 2f, SceneLoader.LoadNextUnlockedLevel, 2f);
        }
    }
}
