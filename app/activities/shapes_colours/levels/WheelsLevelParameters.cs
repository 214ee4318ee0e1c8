/*
 * Builds a wheels level and decides when it is over. BuildLevel spawns the wheel assembly, makes a
 * shape and an outline for each place in the counts, hangs the outlines on the wheels and lays the
 * shapes on the floor or gives them to the train. The holes and shapes lists are filled in step,
 * so one index names a matching pair. Each placed shape then either lets a wheel turn up an empty
 * outline or, when none is empty, leads to End, which starts the unlocking in Wheels.
 */
using Wumblet.App.Content;
using System.Numerics;
using Wumblet.Engine;

namespace Velk.ShapesColors
{
    /// <summary>
    /// A wheels level: dashed outlines of shapes around the rims of big wheels before a door. The child turns the
    /// wheels and drags the loose shapes (on the floor or riding a train) into the outlines that are up; when all are
    /// filled the wheels spin, the door opens and the title character walks out.
    /// </summary>
    public class WheelsLevelParameters : LevelParameters
    {
        public string wheelsPrefab = "";
        public bool includeTrain;
        public string trainControllerPrefab = "";
        public string[] shapesPrefabsPool = Array.Empty<string>();
        /// <summary>
        /// Entry k is the number of outlines on wheel k, and the sum is the number of shapes in the
        /// level.
        /// </summary>
        public int[] noOfShapesOnWheels = Array.Empty<int>();
        [ValueRange(0, 16)]
        public int noOfHoleTypes = 1;
        [ValueRange(0, 16)]
        public int noOfDifferentColors = 1;
        public Texture2D[] shapesColorTextures = Array.Empty<Texture2D>();
        [ValueRange(0.01, 100)]
        public float scaleMultiplier = 1f;
        public Wheels? wheels;

        public const float OutlineRadius = 0.075f;
        /// <summary>
        /// A world height. In the assembly the wheel centres lie at 0.35 and the outline circle is
        /// 1.5, so an outline turned to 45 degrees stands at about 1.41, well above this.
        /// </summary>
        public const float ReachableHeight = 0.5f;

        public override void BuildLevel()
        {
            base.BuildLevel();
            Log.Info("Building Wheels Level");
            wheels = SpawnTemplate<Wheels>(wheelsPrefab);
            // The counts index both wheel arrays further down, so more counts than wheels or
            // radiuses would run past their ends.
            if (wheels is null || shapesPrefabsPool.Length == 0 || noOfShapesOnWheels.Length == 0
                || noOfShapesOnWheels.Length > wheels.wheelTransforms.Length || noOfShapesOnWheels.Length > wheels.wheelRadiuses.Length)
            {
                Log.Error("WheelsLevelParameters::BuildLevel - the level's pools do not fit its wheels; moving on to the next level");
                MoveOnWithoutCharacter();
                return;
            }
            // One wheel more than there are counts stays active. With an assembly of three, one
            // count leaves wheels 0 and 1 with the two-wheel bank, and two counts leave all three
            // with the other bank.
            int w = noOfShapesOnWheels.Length + 1;
            for (int k = w; k < wheels.wheelTransforms.Length; k++) wheels.wheelTransforms[k].GameObject.SetActive(false);
            wheels.edgeThreeWheels?.SetActive(w > 2);
            wheels.edgeTwoWheels?.SetActive(w <= 2);

            holes = new List<Hole>();
            shapes = new List<Shape>();
            int total = noOfShapesOnWheels.Sum();
            var types = RandomExtension.GetRandomNumbers(noOfHoleTypes, shapesPrefabsPool.Length);
            var colors = RandomExtension.GetRandomNumbers(noOfDifferentColors, shapesColorTextures.Length);
            var colorList = new List<int>();
            for (int i = 0; i < total && types.Count > 0; i++)
            {
                // Splits the run of shapes into nearly equal blocks, one per drawn type. With 5
                // shapes and 2 types, i = 0 to 2 take the first type and 3 and 4 the second. The
                // result is an index into the pool.
                int type = types[(int)MathF.Floor((float)i / total * types.Count)];
                var shape = SpawnTemplate<Shape>(shapesPrefabsPool[type]);
                // Skipping here, before anything is added, keeps shapes, holes and colorList in
                // step.
                if (shape is null) continue;
                var height = shape.Transform.Position.Y;
                shape.Transform.Position = new Vector3(0f, height * scaleMultiplier, 0f);
                shape.Transform.LocalScale *= scaleMultiplier;
                shape.matchingShapeIndex = type;
                if (colors.Count > 0) colorList.Add(colors[(int)MathF.Floor((float)i / total * colors.Count)]);
                var outline = new GameObject("Hole_" + type);
                CloneObjectsController.In(App).AddClone(outline);
                // A shape without an outline mesh still gets a hole, but with nothing drawn for
                // it.
                var mesh = shape.outlineMesh is { } m ? Geometry.CreateLineMesh(Geometry.GetEdgeSequence(m), OutlineRadius) : null;
                outline.AddComponent<MeshFilter>().SharedMesh = mesh;
                var renderer = outline.AddComponent<MeshRenderer>();
                if (wheels.dashedLineMaterial is not null) renderer.SharedMaterial = wheels.dashedLineMaterial;
                var hole = outline.AddComponent<Hole>();
                hole.snappingTarget = outline.Transform;
                hole.colorBandRenderer = renderer;
                hole.matchingShapeIndex = type;
                holes.Add(hole);
                shapes.Add(shape);
            }
            // Colours were dealt in blocks like the types; shuffling them alone breaks the link
            // between type and colour and keeps the number of each colour.
            RandomExtension.Shuffle(colorList);
            for (int i = 0; i < shapes.Count && i < colorList.Count; i++)
            {
                if (shapes[i].shapeRenderer is { } r) r.Material.MainTexture = shapesColorTextures[colorList[i]];
                shapes[i].colorIndex = colorList[i];
            }

            // Runs on across the wheels: counts of 2 and 3 put holes 0 and 1 on the first wheel
            // and 2 to 4 on the second.
            int number = 0;
            for (int k = 0; k < noOfShapesOnWheels.Length; k++)
            {
                int c = noOfShapesOnWheels[k];
                for (int j = 0; j < c && number < holes.Count; j++, number++)
                {
                    var t = holes[number].Transform;
                    t.SetParent(wheels.wheelTransforms[k], true);
                    // Spreads the outlines evenly from 22 degrees on, so three get 22, 142 and
                    // 262. The 0.35 keeps them in front of the wheel's face, which lies at 0.7.
                    t.LocalPosition = Vec3.Forward * 0.35f + Geometry.AngleToVector3Normalized(360f / c * j + 22f, new Vector3(0f, 0f, -1f), Vec3.Up) * wheels.wheelRadiuses[k];
                    t.LocalScale = shapes[number].Transform.LocalScale;
                    t.LocalRotation = Quaternion.Identity;
                    // The outline mesh lies flat in x and z, so a quarter turn about x stands it
                    // up against the wheel. The next turn then varies its angle by up to 90
                    // degrees either way.
                    t.Rotate(new Vector3(90f, 0f, 0f), true);
                    t.Rotate(new Vector3(0f, 180f - 360f / c * j + Rng.Range(-90f, 90f), 0f), true);
                }
            }

            if (includeTrain)
            {
                var train = SpawnTemplate<TrainController>(trainControllerPrefab);
                // The train gets its own copy of the list, so changes to that list leave shapes as
                // it is. If the train can't be spawned, the shapes go on the floor instead.
                if (train is not null) train.allShapes = new List<Shape>(shapes);
                else AutoLayoutShapesMethodTwo(shapes, 2f, -6f);
            }
            else AutoLayoutShapesMethodTwo(shapes, 2f, -6f);
            SetupDragging();
            foreach (var s in shapes) s.snapCutoffHeight = 0.1f;
        }

        public override void ShapePlacedSuccessfully(Shape shape, Hole hole, bool testForLevelEnd)
        {
            base.ShapePlacedSuccessfully(shape, hole, testForLevelEnd);
            Log.Info("WheelsShapesLevelParameters --> ShapePlacedSuccessfully");
            shape.Transform.SetParent(hole.Transform, false);
            shape.Transform.LocalPosition = Vector3.Zero;
            // The outline already carries the shape's scale, so a local scale of one keeps the
            // shape at the size it had when built.
            shape.Transform.LocalScale = Vector3.One;
            if (shape.adjustDraggingAngle) shape.Transform.LocalRotation = Quaternion.Identity;
            if (hole.colorBandRenderer is not null) hole.colorBandRenderer.Enabled = false;
            foreach (var s in shapes) s.availableHoles.Remove(hole);
            if (AnyHoleEmpty())
            {
                if (wheels is not null)
                    foreach (var wheel in wheels.wheelTransforms) TurnUpIfAllDown(wheel);
            }
            else if (WumbletController.In(App) is { } w && w.GameObject.ActiveInHierarchy) End();
            if (shape.GetComponent<NavMeshObstacle>() is { } obstacle) obstacle.Enabled = false;
        }

        /// <summary>When every empty outline of the wheel is below reach, the wheel turns the last of them up.</summary>
        private void TurnUpIfAllDown(Transform wheel)
        {
            Transform? remembered = null;
            foreach (var child in wheel.Children)
            {
                var hole = child.GetComponent<Hole>();
                // Passes over children that are no holes, such as the wheel's body, and outlines
                // that are already filled.
                if (hole is null || hole.content.Count > 0) continue;
                if (child.Position.Y >= ReachableHeight) return;
                remembered = child;
            }
            if (remembered is not null) wheels!.StartAdjustWheelRotation(wheel, remembered);
        }

        /// <summary>
        /// Covers the case where the last shape was placed before the character was active; then
        /// the end waits for the walk in.
        /// </summary>
        public override void OnWumbletWalkedIn()
        {
            if (WumbletController.In(App) is { } w && w.GameObject.ActiveInHierarchy && !AnyHoleEmpty()) End();
        }

        /// <summary>
        /// An empty list counts as all filled.
        /// </summary>
        private bool AnyHoleEmpty() => holes.Any(h => h.content.Count == 0);

        private void End()
        {
            Log.Info("Level Done!");
            OnInteractionCompleted();
            wheels?.StartUnlockWheelsSequence();
        }
    }
}
