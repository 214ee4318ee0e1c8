/*
 * Builds the wheel assembly, the wheel shapes and the train from generated meshes. Register stores
 * the builders under their template names, and a level later gets its objects by spawning those
 * names. BuildAssembly and BuildTrain each keep their root inactive until the components' fields
 * are filled, then switch it on. The position constants are shared between the meshes, the
 * colliders and the obstacles, so moving one moves what belongs to it.
 */
using System.Numerics;
using Velk.Core.UI;
using Velk.ShapesColors;
using Wumblet.App.Character;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.ShapesColours
{
    /// <summary>
    /// The templates of the wheels levels, built in code: the wheel assembly (three wooden wheels before a hedge with
    /// a gate, the banks that hide the wheels' lower halves, the exit behind the gate and its obstacle, the dashed
    /// outline material and the wheel sounds), the shapes of the wheels (with their outline meshes) and the train.
    /// </summary>
    public static class WheelsTemplates
    {
        public const string Assembly = ShapesTemplates.Root + "Wheels/WheelAssembly";
        public const string Train = ShapesTemplates.Root + "Wheels/ShapeTrain";
        public const string ShapePrefix = ShapesTemplates.Root + "Wheels/Shapes/";

        /// <summary>The shape types that ride the wheels (convex outlines: their outline mesh is one boundary loop).</summary>
        public static readonly int[] ShapeTypes = { 0, 1, 2, 4, 6, 7 };

        /// <summary>
        /// Centres stand 5.1 apart and the radius is 2.35, which leaves 0.4 between neighbouring
        /// rims. The length sets the number of wheels; the hues and the two banks rely on there
        /// being three.
        /// </summary>
        public static readonly float[] WheelX = { -6.4f, -1.3f, 3.8f };
        /// <summary>
        /// Lower than the radius, so a wheel reaches down to -2 and its lower part sinks below the
        /// ground.
        /// </summary>
        public const float WheelY = 0.35f;
        public const float WheelZ = 1.6f;
        public const float WheelRadius = 2.35f;
        public const float OutlineCircle = 1.5f;
        /// <summary>
        /// The gap in the hedge, the posts, the door, the exit and its obstacle are placed from
        /// this x.
        /// </summary>
        public const float GateX = 8.4f;
        public const float HedgeZ = 3.4f;
        /// <summary>
        /// Height of the wagon's origin. Wagon parts subtract it, so the first number in their y is
        /// the height above the train's root.
        /// </summary>
        public const float Bed = 0.52f;

        public static string ShapeTemplate(int type) => ShapePrefix + ShapeOutlines.Names[type];

        /// <summary>
        /// Names already registered are left alone, so a second call changes nothing.
        /// </summary>
        public static void Register()
        {
            if (!Templates.Contains(Assembly)) Templates.Register(Assembly, BuildAssembly);
            if (!Templates.Contains(Train)) Templates.Register(Train, BuildTrain);
            foreach (int t in ShapeTypes)
            {
                // The lambda captures this variable, so each stored builder keeps the type of its
                // own pass.
                int type = t;
                if (!Templates.Contains(ShapeTemplate(type))) Templates.Register(ShapeTemplate(type), () => BuildShape(type));
            }
        }

        /// <summary>A shape of the sorter with its flat outline (a fan from its first point, every vertex on the rim).</summary>
        private static GameObject BuildShape(int type)
        {
            var go = ShapesTemplates.BuildShape(type);
            // The outline is made 8% larger than the shape's points at token scale, so its line
            // runs a little outside them.
            go.GetComponent<Shape>()!.outlineMesh = OutlineMesh(ShapeOutlines.Outline(type).Select(p => p * ShapesTemplates.TokenScale * 1.08f).ToArray());
            return go;
        }

        /// <summary>
        /// Maps the 2D points to x and z at height 0. The points must run in order around a convex
        /// rim, or the fan's triangles would overlap or leave the shape.
        /// </summary>
        public static Mesh OutlineMesh(Vector2[] outline)
        {
            var mesh = new Mesh { Name = "Outline" };
            mesh.SetVertices(outline.Select(p => new Vector3(p.X, 0f, p.Y)).ToArray());
            var tris = new List<int>();
            // Four points give the triangles 0-2-1 and 0-3-2. The diagonal 0-2 belongs to both,
            // while a rim edge belongs to one, which is what marks the boundary. Fewer than three
            // points give no triangles.
            for (int i = 1; i + 1 < outline.Length; i++) { tris.Add(0); tris.Add(i + 1); tris.Add(i); }
            mesh.SetTriangles(tris.ToArray(), 0);
            mesh.RecalculateBounds();
            return mesh;
        }

        private static Material DashedMaterial()
        {
            const int w = 32, h = 4;
            var tex = new Texture2D(w, h) { Name = "Dash", WrapMode = TextureWrapMode.Repeat };
            // The limit is 19.2, so columns 0 to 19 are opaque and 20 to 31 clear. With the
            // repeating wrap mode the dash recurs along a line whose texture coordinates run past
            // 1.
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    tex.SetPixel(x, y, x < w * 0.6f ? Color.White : new Color(1f, 1f, 1f, 0f));
            tex.Apply();
            var m = new Material(Shader.Find("Unlit/Transparent")!) { Name = "DashedLine", Color = Palette.Ink, MainTexture = tex };
            // Drawing both sides keeps the thin line visible whichever way its faces point.
            m.SetFloat(Shader.CullId, (float)CullMode.Off);
            return m;
        }

        private static GameObject BuildAssembly()
        {
            var root = new GameObject("WheelAssembly");
            // Stays off until the last field is set, so no component becomes active with half of
            // its references missing.
            root.SetActive(false);
            var wheels = root.AddComponent<Wheels>();
            var hues = new[] { Palette.WarmOrange, Palette.SkyBlue, Palette.BerryPink };
            var transforms = new List<Transform>();
            for (int k = 0; k < WheelX.Length; k++)
            {
                var wheel = new GameObject("Wheel_" + k);
                wheel.Transform.SetParent(root.Transform, false);
                wheel.Transform.LocalPosition = new Vector3(WheelX[k], WheelY, WheelZ);
                var kit = new MeshKit();
                var wood = Color.Hex("#C98B4F");
                // The face looks towards negative z, so smaller z is nearer the player: body from
                // 0.72, disc at 0.7, hub disc at 0.69. The small steps keep the flat discs from
                // flickering through each other. The hub ball reaches forward to 0.4, still behind
                // the outlines at 0.35.
                kit.Tube(new Vector3(0f, 0f, 0.72f), new Vector3(0f, 0f, 1.05f), WheelRadius, WheelRadius, wood, 48);
                kit.Disc(new Vector3(0f, 0f, 0.7f), new Vector3(0f, 0f, -1f), WheelRadius, Color.Lerp(hues[k], Palette.White, 0.55f), 48);
                kit.Disc(new Vector3(0f, 0f, 0.69f), new Vector3(0f, 0f, -1f), 0.5f, hues[k], 24);
                kit.Sphere(new Vector3(0f, 0f, 0.62f), 0.22f, Color.Hex("#8A5A2E"), 12, 8);
                // Pegs around the rim, so a turn is easy to see.
                for (int i = 0; i < 12; i++)
                {
                    float a = MathF.Tau * i / 12f;
                    // Peg centres sit 0.16 inside the rim and the pegs are 0.1 in radius, so they
                    // don't stick out past the wheel.
                    kit.Sphere(new Vector3(MathF.Cos(a) * (WheelRadius - 0.16f), MathF.Sin(a) * (WheelRadius - 0.16f), 0.66f), 0.1f, i % 2 == 0 ? hues[k] : Palette.White, 8, 5);
                }
                kit.BuildObject("WheelBody", wheel.Transform, MeshKit.LitWhite);
                var box = wheel.AddComponent<BoxCollider>();
                // The box spans z 0.5 to 0.9 around the wheel's face. It is square, so its corners
                // also take touches just outside the round rim. The unlocking sequence switches
                // this collider off.
                box.Center = new Vector3(0f, 0f, 0.7f);
                box.Size = new Vector3(WheelRadius * 2f, WheelRadius * 2f, 0.4f);
                wheel.AddComponent<WheelSpin>();
                transforms.Add(wheel.Transform);
            }
            wheels.wheelTransforms = transforms.ToArray();
            // Has one entry per wheel, as BuildLevel checks its counts against this array as well
            // as the transforms.
            wheels.wheelRadiuses = WheelX.Select(_ => OutlineCircle).ToArray();

            // Banks of grass before the wheels hide their lower halves: one for two wheels, one for three.
            wheels.edgeTwoWheels = Bank(root.Transform, "EdgeTwoWheels", WheelX[0] - WheelRadius - 0.4f, WheelX[1] + WheelRadius + 0.4f);
            // Reaches 0.4 past the outer rims, from -9.15 to 6.55. BuildLevel shows one of the two
            // banks and hides the other.
            wheels.edgeThreeWheels = Bank(root.Transform, "EdgeThreeWheels", WheelX[0] - WheelRadius - 0.4f, WheelX[2] + WheelRadius + 0.4f);

            // The hedge behind, with a wooden gate on its right.
            var hedge = new MeshKit();
            for (float x = -16f; x <= 16f; x += 1.3f)
            {
                // Leaves out the bushes at 7.4 and 8.7, which would stand in the gateway at 8.4.
                if (MathF.Abs(x - GateX) < 1.2f) continue;
                // Rounding absorbs the error that adds up in x. The rounded value grows by 13 a
                // step, so each third bush gets the first green.
                hedge.Ellipsoid(new Vector3(x, 1.5f, HedgeZ), new Vector3(0.95f, 1.8f, 0.7f), (int)MathF.Round(x * 10f) % 3 == 0 ? Color.Hex("#5DB84A") : Color.Hex("#6CC551"), null, 12, 8);
            }
            hedge.BuildObject("Hedge", root.Transform, MeshKit.LitWhite);
            for (int side = 0; side < 2; side++)
            {
                var hedgeBlock = new GameObject(side == 0 ? "HedgeLeft" : "HedgeRight");
                hedgeBlock.Transform.SetParent(root.Transform, false);
                // The blocks end at 7.3 and start again at 9.5, leaving a gateway 2.2 wide.
                float from = side == 0 ? -18f : GateX + 1.1f, to = side == 0 ? GateX - 1.1f : 18f;
                hedgeBlock.Transform.LocalPosition = new Vector3((from + to) / 2f, 0f, HedgeZ);
                var obstacle = hedgeBlock.AddComponent<NavMeshObstacle>();
                obstacle.Size = new Vector3(to - from, 3f, 1.2f);
                obstacle.Carving = true;
            }
            var gatePosts = new MeshKit();
            foreach (float px in new[] { GateX - 1.05f, GateX + 1.05f })
            {
                gatePosts.Tube(new Vector3(px, 0f, HedgeZ), new Vector3(px, 2.6f, HedgeZ), 0.16f, 0.14f, Color.Hex("#A0703F"), 10);
                gatePosts.Sphere(new Vector3(px, 2.62f, HedgeZ), 0.2f, Palette.SunnyYellow, 10, 6);
            }
            gatePosts.BuildObject("GatePosts", root.Transform, MeshKit.LitWhite);
            var door = new GameObject("Door");
            door.Transform.SetParent(root.Transform, false);
            // The origin is the door's left edge and so its hinge: Wheels turns this transform
            // about y. The planks therefore extend to positive x, and the knob sits near the far
            // end.
            door.Transform.LocalPosition = new Vector3(GateX - 0.9f, 0f, HedgeZ);
            var doorKit = new MeshKit();
            for (int i = 0; i < 4; i++)
                doorKit.Ellipsoid(new Vector3(0.22f + 0.45f * i, 1.05f, 0f), new Vector3(0.2f, 1.0f, 0.08f), i % 2 == 0 ? Color.Hex("#E0A96D") : Color.Hex("#D4985A"), null, 10, 6);
            doorKit.Ellipsoid(new Vector3(0.9f, 1.3f, -0.06f), new Vector3(0.95f, 0.12f, 0.06f), Color.Hex("#C98B4F"), null, 10, 4);
            doorKit.Sphere(new Vector3(1.55f, 1.0f, -0.12f), 0.1f, Palette.SunnyYellow, 8, 5);
            doorKit.BuildObject("Gate", door.Transform, MeshKit.LitWhite);
            wheels.door = door.Transform;
            var exit = new GameObject("LevelExit");
            exit.Transform.SetParent(root.Transform, false);
            exit.Transform.LocalPosition = new Vector3(GateX, 0f, HedgeZ + 3f);
            wheels.levelExit = exit.Transform;
            var gap = new GameObject("LevelExitObstacle");
            gap.Transform.SetParent(root.Transform, false);
            gap.Transform.LocalPosition = new Vector3(GateX, 0f, HedgeZ);
            var gapObstacle = gap.AddComponent<NavMeshObstacle>();
            // As wide as the gap between the hedge blocks, so the way out stays closed until
            // Wheels disables this obstacle.
            gapObstacle.Size = new Vector3(2.2f, 3f, 1.2f);
            gapObstacle.Carving = true;
            wheels.levelExitObstacle = gapObstacle;

            wheels.dashedLineMaterial = DashedMaterial();
            wheels.wheelTurnAudioClips = new[] { WheelSounds.Turn(0), WheelSounds.Turn(1) };
            wheels.unlockWheelsSequenceSFX = WheelSounds.Unlock();
            wheels.doorOpenSFX = WheelSounds.DoorOpen();
            root.SetActive(true);
            return root;
        }

        private static GameObject Bank(Transform root, string name, float from, float to)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(root, false);
            var kit = new MeshKit();
            float centre = (from + to) / 2f, half = (to - from) / 2f;
            // The top of the bank is at -0.55 + 1.05 = 0.5, the same height below which
            // WheelsLevelParameters treats an outline as out of reach. Change the two together.
            kit.Ellipsoid(new Vector3(centre, -0.55f, WheelZ - 0.2f), new Vector3(half, 1.05f, 1.1f), Color.Hex("#86CF63"), null, 36, 10);
            // The colour depends on the whole part of x * 3: -8.55 gives -25 and white, -6.85
            // gives -20 and yellow.
            for (float x = from + 0.6f; x < to - 0.4f; x += 1.7f)
                kit.Sphere(new Vector3(x, 0.42f, WheelZ - 0.95f), 0.13f, (int)(x * 3f) % 2 == 0 ? Palette.SunnyYellow : Palette.White, 8, 5);
            kit.BuildObject("Bank", go.Transform, MeshKit.LitWhite);
            var obstacle = go.AddComponent<NavMeshObstacle>();
            // Covers z 0.6 to 3.2 and so runs into the hedge blocks, which begin at 2.8. No
            // walkable strip is left between the wheels and the hedge along the bank.
            obstacle.Center = new Vector3(centre, 0f, WheelZ + 0.3f);
            obstacle.Size = new Vector3(to - from, 2f, 2.6f);
            obstacle.Carving = true;
            return go;
        }

        private static GameObject BuildTrain()
        {
            var root = new GameObject("ShapeTrain");
            root.SetActive(false);
            root.Transform.Position = new Vector3(0f, 0f, -5.6f);
            var train = root.AddComponent<TrainController>();
            var box = root.AddComponent<BoxCollider>();
            box.Center = new Vector3(0f, 0.25f, 0f);
            box.Size = new Vector3(40f, 0.5f, 2.2f);
            // The rails the train rolls on.
            var rails = new MeshKit();
            foreach (float z in new[] { -0.62f, 0.62f })
                rails.Tube(new Vector3(-30f, 0.04f, z), new Vector3(30f, 0.04f, z), 0.06f, 0.06f, Color.Hex("#9AA3B5"), 8);
            // Sleepers reach 0.85 to each side, beyond the rails at 0.62.
            for (float x = -30f; x <= 30f; x += 0.9f)
                rails.Ellipsoid(new Vector3(x, 0.01f, 0f), new Vector3(0.16f, 0.03f, 0.85f), Color.Hex("#B07A45"), null, 6, 3);
            rails.BuildObject("Rails", root.Transform, MeshKit.LitWhite);

            var wagonGo = new GameObject("Wagon");
            wagonGo.Transform.SetParent(root.Transform, false);
            // The wagon stands at its bed's height, so a shape carried at its own height rides on the bed.
            wagonGo.Transform.LocalPosition = new Vector3(0f, Bed, 0f);
            var wagon = wagonGo.AddComponent<Wagon>();
            // The two anchors lie at minus and plus half, exactly one default wagon length apart,
            // with the front towards negative x. The body is 0.25 shorter at each end, so wagons
            // set anchor to anchor would show a gap between their bodies.
            float half = TrainController.DefaultWagonLength / 2f;
            var body = new MeshKit();
            body.Ellipsoid(new Vector3(0f, 0.42f - Bed, 0f), new Vector3(half - 0.25f, 0.16f, 0.8f), Palette.SkyBlue, null, 20, 6);
            body.Ellipsoid(new Vector3(0f, 0.5f - Bed, 0f), new Vector3(half - 0.45f, 0.05f, 0.66f), Color.Hex("#FFF4DA"), null, 20, 4);
            body.Sphere(new Vector3(half - 0.05f, 0.4f - Bed, 0f), 0.12f, Palette.SunnyYellow, 8, 5);
            body.Tube(new Vector3(-half - 0.05f, 0.38f - Bed, 0f), new Vector3(-half + 0.3f, 0.38f - Bed, 0f), 0.05f, 0.05f, Palette.SoftInk, 6);
            body.BuildObject("WagonBody", wagonGo.Transform, MeshKit.LitWhite);
            wagon.wagonFront = Anchor(wagonGo.Transform, "WagonFront", new Vector3(-half, 0f, 0f));
            wagon.wagonEnd = Anchor(wagonGo.Transform, "WagonEnd", new Vector3(half, 0f, 0f));
            wagon.frontWheels = WheelSet(wagonGo.Transform, "FrontWheels", -half + 0.8f);
            wagon.backWheels = WheelSet(wagonGo.Transform, "BackWheels", half - 0.8f);
            train.firstWagon = wagon;
            root.SetActive(true);
            return root;
        }

        private static Transform Anchor(Transform parent, string name, Vector3 at)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = at;
            return go.Transform;
        }

        private static Transform WheelSet(Transform parent, string name, float x)
        {
            // The axle height equals the wheel radius of 0.26, so the wheels' lowest point is at
            // the height of the train's root. The parts are centred on this transform, so turning
            // it about z rolls both wheels in place.
            var set = Anchor(parent, name, new Vector3(x, 0.26f - Bed, 0f));
            var kit = new MeshKit();
            kit.Tube(new Vector3(0f, 0f, -0.82f), new Vector3(0f, 0f, 0.82f), 0.05f, 0.05f, Palette.SoftInk, 6);
            foreach (float z in new[] { -0.8f, 0.8f })
            {
                kit.Tube(new Vector3(0f, 0f, z - 0.06f), new Vector3(0f, 0f, z + 0.06f), 0.26f, 0.26f, Palette.Ink, 16);
                // Puts the hub cap 0.01 outside the tyre's outer face, at 0.87 or -0.87, looking
                // outwards.
                kit.Disc(new Vector3(0f, 0f, z - 0.07f * MathF.Sign(-z)), new Vector3(0f, 0f, MathF.Sign(z)), 0.14f, Palette.SunnyYellow, 10);
                // Sits off the axle, so the rolling can be seen on an otherwise even wheel.
                kit.Sphere(new Vector3(0f, 0.17f, z + 0.07f * MathF.Sign(z)), 0.05f, Palette.White, 6, 4);
            }
            kit.BuildObject("WheelSet", set, MeshKit.LitWhite);
            return set;
        }
    }
}
