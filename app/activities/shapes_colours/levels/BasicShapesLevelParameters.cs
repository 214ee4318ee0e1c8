/*
 * Builds a sorting level and decides when and how it ends. BuildLevel draws random types and
 * colours, spawns hole and shape pairs, paints them from a shuffled colour list, adds distractors
 * and lays everything out. After that, ShapePlacedSuccessfully handles each fitted shape and
 * OnWumbletWalkedIn the character's arrival; both read the holes' content, and
 * wumbletFinishedWalking links them. Whichever comes last, the final shape or the arrival, ends
 * the level by trap door, camera transition or fly-up.
 */
using Wumblet.App.Content;
using System.Numerics;
using Wumblet.App.Activities.ShapesColours;
using Wumblet.Engine;

namespace Velk.ShapesColors
{
    /// <summary>
    /// The shape sorter: holes of random shape types, one matching shape per hole, optional colour matching, colour
    /// and shape distractors, laid out on the floor; the reward is balloons or a trap door.
    /// </summary>
    public class BasicShapesLevelParameters : LevelParameters
    {
        /// <summary>
        /// Parallel to holePrefabsPool: one type index picks from both and becomes
        /// matchingShapeIndex, so the order of the two must agree. Types beyond the hole pool's
        /// length can appear only as distractors.
        /// </summary>
        [MaxCount(64)]
        public string[] shapesPrefabsPool = Array.Empty<string>();
        [MaxCount(64)]
        public string[] holePrefabsPool = Array.Empty<string>();
        /// <summary>
        /// Shares its colour indices with holesColorTextures, so reordering one alone would paint a
        /// hole's band differently from its matching shape.
        /// </summary>
        [MaxCount(64)]
        public Texture2D[] shapesColorTextures = Array.Empty<Texture2D>();
        [MaxCount(64)]
        public Texture2D[] holesColorTextures = Array.Empty<Texture2D>();
        [ValueRange(0, 32)]
        public int noOfHoles;
        [ValueRange(0, 32)]
        public int noOfHoleTypes;
        [ValueRange(0, 32)]
        public int noOfShapeDistractors;
        public bool matchColor;
        [ValueRange(0, 32)]
        public int noOfDifferentColors;
        [ValueRange(0, 32)]
        public int noOfColorDistractors;
        public LayoutType layoutType = LayoutType.Vertical;
        public RewardType reward = RewardType.Balloons;
        public bool transitionCamera;
        public CameraSettings transitionCameraSettings = new();
        /// <summary>
        /// Set on each successful placement; OnWumbletWalkedIn needs it to know which hole the trap
        /// door belongs to.
        /// </summary>
        public Hole? lastCorrectlyPlacedHole;
        public bool wumbletFinishedWalking;

        public override void BuildLevel()
        {
            base.BuildLevel();
            Log.Info("Building Basic Shapes Level");
            var holeTypes = RandomExtension.GetRandomNumbers(noOfHoleTypes, holePrefabsPool.Length);
            var colors = RandomExtension.GetRandomNumbers(noOfDifferentColors, shapesColorTextures.Length);
            holes = new List<Hole>();
            shapes = new List<Shape>();
            var colorList = new List<int>();
            for (int i = 0; i < noOfHoles && holeTypes.Count > 0; i++)
            {
                // Spreads the types evenly in consecutive runs: 4 holes with 2 types give list
                // positions 0, 0, 1, 1.
                int type = holeTypes[(int)MathF.Floor((float)i / noOfHoles * noOfHoleTypes)];
                var hole = SpawnTemplate<Hole>(holePrefabsPool[type]);
                if (hole is null) continue;
                hole.matchingShapeIndex = type;
                holes.Add(hole);
                var shape = SpawnTemplate<Shape>(shapesPrefabsPool[type]);
                if (shape is null) continue;
                shape.matchingShapeIndex = type;
                shapes.Add(shape);
                // The same even spread for colours. With 2 holes and 4 colours it takes positions
                // 0 and 2, which leaves two colours spare for AddShapeDistractors. Without any
                // colours the index is -1.
                int color = colors.Count > 0 ? colors[(int)MathF.Floor((float)i / noOfHoles * noOfDifferentColors)] : -1;
                colorList.Add(color);
                shape.colorIndex = color;
            }
            // Breaks the link between type and colour that the parallel runs above would give. The
            // loop below then overwrites the provisional colorIndex of each shape.
            RandomExtension.Shuffle(colorList);
            for (int i = 0; i < shapes.Count && i < colorList.Count; i++)
            {
                int color = colorList[i];
                Paint(shapes[i], color);
                // The colour a shape shows is its colour index (its balloon takes it).
                shapes[i].colorIndex = color;
                // Shape i and hole i were spawned as a pair, so giving both the same colour
                // guarantees a hole for this shape. This relies on the lists still being in build
                // order.
                if (matchColor)
                {
                    shapes[i].matchingColorIndex = color;
                    if (i < holes.Count)
                    {
                        if (holes[i].colorBandRenderer is { } band && Texture(holesColorTextures, color) is { } tex) band.Material.MainTexture = tex;
                        holes[i].matchingColorIndex = color;
                    }
                }
            }
            // Distractors come after the pairing loop, because they lengthen shapes without adding
            // holes and would otherwise be coloured as if they had a partner.
            if (matchColor && noOfColorDistractors > 0) AddColorDistractors(colorList);
            if (noOfShapeDistractors > 0) AddShapeDistractors(holeTypes, colors, colorList);
            // Shuffling is possible only now that the pairs carry their matching indices. With
            // exactly two shapes, both lists keep their build order.
            if (shapes.Count != 2)
            {
                RandomExtension.Shuffle(shapes);
                RandomExtension.Shuffle(holes);
            }
            // Shapes go first, since LayoutHolesHorizontally reads their z positions.
            LayoutShapes();
            LayoutHoles();
            wumbletFinishedWalking = false;
            SetupDragging();
        }

        private void AddColorDistractors(List<int> colorList)
        {
            // Only colours that no paired shape uses qualify, so a distractor repeats a shape type
            // from the level in a colour none of its holes asks for.
            var free = Enumerable.Range(0, shapesColorTextures.Length).Where(c => !colorList.Contains(c)).ToList();
            if (free.Count == 0)
            {
                Log.Error("All colors used. Can't generate color distractors!!!");
                return;
            }
            for (int i = 0; i < noOfColorDistractors && shapes.Count > 0; i++)
            {
                // shapes grows inside the loop, and the index is taken from the current count: 2
                // distractors over 3 shapes pick index 0, then 0.5 * 4 = 2. As i stays below the
                // divisor, the index stays below the count.
                int type = shapes[(int)MathF.Floor((float)i / noOfColorDistractors * shapes.Count)].matchingShapeIndex;
                var shape = SpawnTemplate<Shape>(shapesPrefabsPool[type]);
                if (shape is null) continue;
                shape.matchingShapeIndex = type;
                // Wraps round when there are more distractors than free colours, so colours may
                // repeat.
                int color = free[i % free.Count];
                Paint(shape, color);
                shape.matchingColorIndex = color;
                shape.colorIndex = color;
                shapes.Add(shape);
            }
        }

        private void AddShapeDistractors(List<int> holeTypes, List<int> colors, List<int> colorList)
        {
            // Types with a hole in this level are excluded, so a distractor's matchingShapeIndex
            // equals that of no hole.
            var candidates = Enumerable.Range(0, shapesPrefabsPool.Length).Where(t => !holeTypes.Contains(t)).ToList();
            var picked = RandomExtension.GetRandomNumbers(noOfShapeDistractors, candidates.Count).Select(k => candidates[k]).ToList();
            // Colours drawn for the level that the even spread skipped; each is handed out once
            // before random repeats begin.
            var spare = colors.Where(c => !colorList.Contains(c)).ToList();
            if (picked.Count == 0) Log.Error("All shapes used. Can't create shape distractors!!!");
            for (int k = 0; k < picked.Count; k++)
            {
                int type = picked[k];
                var shape = SpawnTemplate<Shape>(shapesPrefabsPool[type]);
                if (shape is null) continue;
                shape.matchingShapeIndex = type;
                int color;
                // With colour matching on, the distractor borrows a colour that is in use, so
                // colour alone does not give it away.
                if (matchColor && colorList.Count > 0) color = colorList[k % colorList.Count];
                else if (spare.Count > 0) { color = spare[0]; spare.RemoveAt(0); }
                else color = colors.Count > 0 ? colors[Rng.Range(0, colors.Count)] : -1;
                Paint(shape, color);
                shape.matchingColorIndex = color;
                shape.colorIndex = color;
                shapes.Add(shape);
            }
        }

        /// <summary>
        /// Returns null for -1 or an index past the pool; callers then leave the template's own
        /// texture in place.
        /// </summary>
        private static Texture2D? Texture(Texture2D[] pool, int index) => index >= 0 && index < pool.Length ? pool[index] : null;

        private void Paint(Shape shape, int color)
        {
            if (shape.shapeRenderer is { } r && Texture(shapesColorTextures, color) is { } tex) r.Material.MainTexture = tex;
        }

        public void LayoutShapes()
        {
            if (layoutType == LayoutType.Horizontal) AutoLayoutShapesMethodOne(shapes, 2f, 3f, -3.22f);
            else LayoutShapesVertically();
        }

        public void LayoutHoles()
        {
            if (layoutType == LayoutType.Horizontal) LayoutHolesHorizontally();
            else LayoutHolesVertically(0.8f, 4.5f);
        }

        public void LayoutHolesVertically(float normalizedHorizontalScreenPos, float spacing)
        {
            var f = CameraFrustrum.In(App)?.GetCameraFloorFrustrum() ?? new CameraFrustrum.CameraFloorFrustrum();
            var b = f.midLeft + (f.midRight - f.midLeft) * normalizedHorizontalScreenPos;
            int n = holes.Count;
            // Centres the column on b: three holes at spacing 4.5 get offsets of -4.5, 0 and 4.5
            // along Vec3.Back.
            for (int i = 0; i < n; i++) holes[i].Transform.Position = b + Vec3.Back * spacing * (i - (n - 1) / 2f);
        }

        public void LayoutHolesHorizontally()
        {
            var f = CameraFrustrum.In(App)?.GetCameraFloorFrustrum() ?? new CameraFrustrum.CameraFloorFrustrum();
            int n = holes.Count;
            float maxZ = shapes.Count > 0 ? shapes.Max(s => s.Transform.Position.Z) : 0f;
            // Dividing by n + 1 leaves a margin at both sides: three holes over a width of 12
            // stand at x = -3, 0 and 3.
            float step = (f.farRight.X - f.farLeft.X) / (n + 1);
            // Depth is halfway between the shape with the greatest z and the middle of the far
            // floor edge.
            for (int j = 0; j < n; j++) holes[j].Transform.Position = new Vector3(step * (j - (n - 1) / 2f), 0f, (maxZ + f.midFar.Z) / 2f);
        }

        public void LayoutShapesVertically()
        {
            var f = CameraFrustrum.In(App)?.GetCameraFloorFrustrum() ?? new CameraFrustrum.CameraFloorFrustrum();
            int n = shapes.Count;
            // The column count is the rounded square root, for a roughly square block: 5 shapes
            // give 2 columns. No shapes give 0, and the return below avoids the modulo by zero.
            int c = (int)MathF.Round(MathF.Sqrt(n), MidpointRounding.AwayFromZero);
            if (c == 0) return;
            var order = new int[c];
            // Lists the columns from the middle outwards, so left-over shapes land near the
            // centre: c = 4 gives 2, 1, 3, 0.
            for (int k = 0; k < c; k++) order[k] = c / 2 + (k % 2 == 0 ? (k + 1) / 2 : -((k + 1) / 2));
            var size = new int[c];
            // Deals the shapes out in that order; 5 shapes in 2 columns give sizes 2 and 3.
            for (int i = 0; i < n; i++) size[order[i % c]]++;
            int next = 0;
            for (int j = 0; j < c; j++)
            {
                float x = f.midLeft.X + (f.midRight.X - f.midLeft.X) * 0.35f + 3f * (j - (c - 1) / 2f);
                float y = f.midLeft.Y + (f.midRight.Y - f.midLeft.Y) * 0.35f;
                int m = size[j];
                for (int k = 0; k < m && next < n; k++, next++)
                {
                    // Each column is centred by its own size m, so columns of different height
                    // share one middle line.
                    float z = f.midLeft.Z + (f.midRight.Z - f.midLeft.Z) * 0.35f + 5.5f * (k - (m - 1) / 2f);
                    shapes[next].Transform.Position = new Vector3(x, y, z);
                }
            }
        }

        public override void ShapePlacedSuccessfully(Shape shape, Hole hole, bool testForLevelEnd)
        {
            Log.Info("BasicShapesLevelParameters --> ShapePlacedSuccessfully");
            lastCorrectlyPlacedHole = hole;
            base.ShapePlacedSuccessfully(shape, hole, testForLevelEnd);
            var target = hole.SnapTarget;
            shape.Transform.Position = target.Position - Vec3.Up * 0.2f;
            shape.Transform.Rotation = target.Rotation;
            // A filled hole is withdrawn from all shapes, so that none still lists it as
            // available.
            foreach (var s in shapes) s.availableHoles.Remove(hole);
            var w = WumbletController.In(App);
            // Balloons normally come one per placement in the shape's colour. With a camera
            // transition they are held back for SpawnAllBalloonsAtOnce.
            if (testForLevelEnd && reward == RewardType.Balloons && !transitionCamera) w?.SpawnBalloon(shape.colorIndex);
            if (!testForLevelEnd || holes.Any(h => h.content.Count == 0)) return;
            // While the character is still walking in, the finish is left to OnWumbletWalkedIn,
            // which repeats the hole test.
            if (w is null || !w.GameObject.ActiveInHierarchy || !wumbletFinishedWalking) return;
            EndLevel(hole);
            OnInteractionCompleted();
        }

        /// <summary>
        /// Tries the trap door first, then the camera transition, which needs both a camera and a
        /// controller, and otherwise falls back to the fly-up.
        /// </summary>
        private void EndLevel(Hole hole)
        {
            var gc = GameController.In(App);
            if (reward == RewardType.TrapDoor)
            {
                Log.Info("Level Done!");
                gc?.TrapDoorLevelEnd(hole);
            }
            else if (transitionCamera && MainCamera.In(App)?.camera is { } cam && gc is not null)
                gc.TransitionCameraSettings(cam, transitionCameraSettings, 3f, SpawnAllBalloonsAtOnce);
            else FlyUpOrMoveOn();
        }

        /// <summary>
        /// Flying up needs an active character; without one the level still moves on instead of
        /// waiting for an animation that cannot run.
        /// </summary>
        private void FlyUpOrMoveOn()
        {
            var w = WumbletController.In(App);
            if (w is null || !w.GameObject.ActiveInHierarchy)
            {
                Log.Error("BasicShapesLevelParameters - wumblet is inactive; the level moves on without it");
                MoveOnWithoutCharacter();
                return;
            }
            w.FlyUp();
        }

        public override void OnWumbletWalkedIn()
        {
            // Set before the hole test, so that if holes are still open, the last placement can
            // end the level itself.
            wumbletFinishedWalking = true;
            if (holes.Any(h => h.content.Count == 0)) return;
            // No placement has happened when the level has no holes, and such a list also passes
            // the test above; the null check then lets the later branches end the level.
            if (reward == RewardType.TrapDoor && lastCorrectlyPlacedHole is not null)
            {
                Log.Info("Level Done!");
                GameController.In(App)?.TrapDoorLevelEnd(lastCorrectlyPlacedHole);
            }
            else if (transitionCamera && MainCamera.In(App)?.camera is { } cam && GameController.In(App) is { } gc)
                gc.TransitionCameraSettings(cam, transitionCameraSettings, 3f, SpawnAllBalloonsAtOnce);
            else FlyUpOrMoveOn();
            OnInteractionCompleted();
        }

        /// <summary>
        /// Counts perfect levels in a row: one imperfect level sets the streak back to 0.
        /// </summary>
        public override void OnInteractionCompleted()
        {
            if (completedLevelPerfectly) SceneLoader.numPerfectLevelCompletions++;
            else SceneLoader.numPerfectLevelCompletions = 0;
        }
    }
}
