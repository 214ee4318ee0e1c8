/*
 * Registers the subitizing scene and builds its stage in code. The scene itself holds only a
 * loader and its context; the stage is registered as a template under the path the loader uses,
 * and BuildRoot makes it when the template is invoked. BuildRoot creates the camera and marks,
 * calls the private builders for meadow, counter, trap door and sign, then adds the character,
 * food row and manager and wires them together. Later steps use objects from earlier ones, so
 * their order matters. HatchDemo is added only on a configuration value and drives the manager's
 * states by a timer.
 */
using System.Numerics;
using AssetBundles;
using Velk.Core;
using Velk.Core.Inventory;
using Velk.Core.UI;
using Velk.ShapesColors;
using Wumblet.Engine;
using Wumblet.Engine.Text;
using Velk;
using Velk.Subitizing;
using Wumblet.App.Activities.Metamorphosis;
using Wumblet.App.Character;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.Subitizing
{
    /// <summary>
    /// The subitizing scene ("SCN_Subitizing"): a loader that creates the activity root, whose built-in template is
    /// the stage drawn here: a meadow under the sky, a wooden counter with three card slots and their buttons, a sign
    /// hanging on two ropes from a beam, a crate with a trap door, the food row, the character and its camera marks.
    /// </summary>
    public static class SubitizingScene
    {
        public const string SceneName = "SCN_Subitizing";
        public const string ParentScene = "SCN_NatureScience_MainMenu";

        public static readonly Color Wood = Color.Hex("#C98B4F");
        public static readonly Color WoodDark = Color.Hex("#9C6634");
        public static readonly Color Board = Color.Hex("#FFF6E0");
        public static readonly Color Grass = Color.Hex("#8ED462");
        public static readonly Color Sky = Color.Hex("#9FDCFA");

        /// <summary>
        /// Joins the same bundle path and RootPath that SubitizingLoader sets in
        /// SetActivityParameters, so the two places have to change together.
        /// </summary>
        public static string TemplatePath => AssetBundleKeys.GetEnumDescription(AssetBundleKeys.BundlePathKeys.Velk_SUBITIZING_CONTENT_BUNDLE_PATH) + SubitizingLoader.RootPath;

        public static void Register(SceneManager scenes)
        {
            // The check lets Register run again without registering the template twice. The lambda
            // delays the building until the template is asked for.
            if (!Templates.Contains(TemplatePath)) Templates.Register(TemplatePath, () => BuildRoot().Root);
            scenes.Register(SceneName, _ => BuildScene());
        }

        /// <summary>Configuration value of the hidden demo: "hatch" goes straight to the butterfly's hatching.</summary>
        public const string DemoKey = "Debug.SubitizingDemo";

        public static void BuildScene()
        {
            var go = new GameObject("SubitizingLoader");
            go.AddComponent<SubitizingLoader>();
            // The demo needs the exact value "hatch"; with anything else the scene plays normally.
            if (Wumblet.Engine.Hosting.AppOptions.Current.ConfigOverride(DemoKey) == "hatch") go.AddComponent<HatchDemo>();
            var context = new GameObject("SceneContext");
            Velk.Core.UI.Navigation.LoadSceneContextSetup.Add(context, ParentScene);
        }

        /// <summary>What the stage is made of, for the scene and its tests.</summary>
        public sealed class Stage
        {
            /// <summary>
            /// The fields start as null! because BuildRoot fills all of them before it returns the
            /// stage.
            /// </summary>
            public GameObject Root = null!;
            public SubitizingManager Manager = null!;
            public SubitizingGameplay Gameplay = null!;
            public SubitizingHangingSign Sign = null!;
            public WumbletController Wumblet = null!;
            public InventoryPlacement Placement = null!;
            public Camera Camera = null!;
        }

        /// <summary>
        /// Builds the whole stage under one root and returns its main parts. The character must
        /// exist before the placement that refers to it, and gameplay, placement and marks before
        /// the manager fields that take them.
        /// </summary>
        public static Stage BuildRoot()
        {
            var s = new Stage();
            var root = new GameObject("Subitizing");
            s.Root = root;
            // These settings are static, so they light everything rendered and not just the
            // objects under this root.
            RenderSettings.KeyLightDirection = Vector3.Normalize(new Vector3(0.35f, -0.85f, 0.45f));
            RenderSettings.KeyLightColor = new Color(1f, 0.97f, 0.9f);
            RenderSettings.AmbientSkyColor = new Color(0.5f, 0.55f, 0.65f);
            RenderSettings.AmbientGroundColor = new Color(0.32f, 0.3f, 0.24f);

            var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
            camGo.Transform.SetParent(root.Transform, false);
            var cam = camGo.AddComponent<Camera>();
            cam.FieldOfView = 42f;
            cam.KeepWidthAspect = 16f / 9f;
            cam.BackgroundColor = Sky;
            cam.FarClipPlane = 160f;
            camGo.AddComponent<MainCamera>().camera = cam;
            camGo.AddComponent<Wumblet.Engine.Audio.AudioListener>();
            s.Camera = cam;
            var camInitial = Mark(root, "CameraInitial", new Vector3(0f, 3.4f, 0.6f), new Vector3(0f, 1.5f, 7f));
            var camGameplay = Mark(root, "CameraGameplay", new Vector3(0f, 10.5f, -19.5f), new Vector3(0f, 2.8f, 2f));
            // Starts the camera 1.5 above and 4 behind its first mark, at (0, 4.9, -3.4), which
            // gives the entry state a distance to glide: the mark is at (0, 3.4, 0.6). The
            // rotation already matches.
            camGo.Transform.Position = camInitial.Position + new Vector3(0f, 1.5f, -4f);
            camGo.Transform.Rotation = camInitial.Rotation;

            BuildWorld(root.Transform);
            var cardNode = new GameObject("Cards").Transform;
            cardNode.SetParent(root.Transform, false);
            // At z -3 the cards stand between the counter's front wall, centred on -3.8, and its
            // back panel at -2.45. Moving the counter means moving this too.
            cardNode.LocalPosition = new Vector3(0f, 0f, -3f);
            BuildCounter(root.Transform);
            var (door, crateTop) = BuildTrapDoor(root.Transform);
            s.Sign = BuildSign(root.Transform, out var signText);

            var nav = new GameObject("Walkable");
            nav.Transform.SetParent(root.Transform, false);
            var surface = nav.AddComponent<NavMeshSurface>();
            surface.AgentRadius = 0.45f;
            surface.AddRectangle(new Vector2(0f, 3.5f), new Vector2(13f, 10f));

            // Both character marks pass zero as the look-at point, which Mark takes as no turn;
            // only their positions are used.
            var wInitial = Mark(root, "WumbletInitial", new Vector3(0f, 0f, 7f), new Vector3(0f, 0f, 0f));
            var wGameplay = Mark(root, "WumbletGameplay", new Vector3(0f, 0f, 4.2f), new Vector3(0f, 0f, 0f));
            s.Wumblet = WumbletModel.Create(wInitial.Position, 180f, root.Transform);

            var row = new GameObject("FoodRow").Transform;
            row.SetParent(root.Transform, false);
            row.LocalPosition = new Vector3(0f, 0f, 1.0f);
            var placementGo = new GameObject("FoodPlacement");
            placementGo.Transform.SetParent(row, false);
            var places = new Transform[5];
            for (int k = 0; k < 5; k++)
            {
                var p = new GameObject("FoodPlace_" + k).Transform;
                p.SetParent(placementGo.Transform, false);
                // Spaces the five places 2 apart around the middle: k from 0 to 4 gives x -4, -2,
                // 0, 2 and 4. The results state shifts the whole placement by 5 minus the number
                // of pieces and relies on this spacing.
                p.LocalPosition = new Vector3(2f * k - 4f, 0f, 0f);
                places[k] = p;
            }
            var placement = placementGo.AddComponent<InventoryPlacement>();
            placement.positions = places;
            placement.random = false;
            placement.minDistanceFromWumblet = 0f;
            placement.wumbletController = s.Wumblet;
            // The largest float keeps the eating check out of reach until the results state sets a
            // short time after its first piece has dropped.
            placement.timeToCheck = float.MaxValue;
            s.Placement = placement;

            var managerGo = new GameObject("SubitizingManager");
            managerGo.Transform.SetParent(root.Transform, false);
            var audio = managerGo.AddComponent<SubitizingAudio>();
            var butterflies = managerGo.AddComponent<ButterflyManager>();
            // The colour is drawn anew on each call, so every butterfly has an even chance of pink
            // or yellow.
            butterflies.butterflyTemplate = p => ButterflyModel.Create<ButterflyController>(p, Array.Empty<Transform>(), Rng.Value < 0.5f ? Palette.BerryPink : Palette.SunnyYellow);
            var gameplay = managerGo.AddComponent<SubitizingGameplay>();
            gameplay.cardNode = cardNode;
            gameplay.cardTemplate = CardModel.Create;
            gameplay.signText = signText;
            gameplay.trapDoor = door;
            var manager = managerGo.AddComponent<SubitizingManager>();
            manager.camera = cam;
            manager.wumblet = s.Wumblet;
            manager.gameplay = gameplay;
            manager.placement = placement;
            manager.metamorphosisTemplate = MetamorphosisModel.Create;
            manager.cameraInitialPosition = camInitial;
            manager.cameraGameplayPosition = camGameplay;
            manager.wumbletInitialPosition = wInitial;
            manager.wumbletGameplayPosition = wGameplay;
            manager.descriptor = SubitizingDescriptor.CreateDefault();
            // Has to follow the descriptor's assignment, because the clips are loaded from that
            // descriptor.
            audio.LoadDefaultClips(manager.descriptor);
            // Set here, so the sign's Start has no need to search the scenes for a manager.
            s.Sign.manager = manager;
            s.Manager = manager;
            s.Gameplay = gameplay;

            // The landing spots repeat positions from the builders: the first two are just above
            // the sign posts at x -6.2 and 6.2, the third is the crate's top, and the next two
            // share x and z with the first two trees. If one of those objects moves, its spot must
            // move as well.
            foreach (var spot in new[] { new Vector3(-6.2f, 8.6f, 5.4f), new Vector3(6.2f, 8.6f, 5.4f), crateTop, new Vector3(-9f, 3.6f, 8f), new Vector3(9.5f, 3.8f, 7f), new Vector3(-36f, 7.2f, 0.6f) })
            {
                var t = new GameObject("ButterflySpot").Transform;
                t.SetParent(root.Transform, false);
                t.Position = spot;
                t.GameObject.AddComponent<ButterflySpot>();
            }

            var input = new GameObject("InputManager");
            input.Transform.SetParent(root.Transform, false);
            input.AddComponent<InputManager>().inputCamera = cam;
            return s;
        }

        /// <summary>
        /// Makes an empty object that serves as a position and, if wanted, a direction.
        /// </summary>
        private static Transform Mark(GameObject root, string name, Vector3 position, Vector3 lookAt)
        {
            var t = new GameObject(name).Transform;
            t.SetParent(root.Transform, false);
            t.Position = position;
            // Zero stands for no look-at point, so a mark can't be aimed at the world's origin
            // this way. The distance test leaves out a target at the mark itself, which would give
            // no direction.
            if (Vector3.DistanceSquared(lookAt, position) > 1e-6f && lookAt != Vector3.Zero) t.LookAt(lookAt);
            return t;
        }

        private static void BuildWorld(Transform root)
        {
            var lit = MeshKit.LitWhite;
            // One kit collects all the shapes below, and BuildObject at the end turns them into
            // the single object "Meadow".
            var kit = new MeshKit();
            // The wide ground lies 0.02 below the two lighter discs, since surfaces at the same
            // height would flicker through each other.
            kit.Disc(new Vector3(0f, -0.02f, 0f), Vec3.Up, 80f, Color.Hex("#7CC957"), 48);
            kit.Disc(new Vector3(0f, 0f, 2f), Vec3.Up, 13f, Grass, 48);
            kit.Disc(new Vector3(-35f, 0f, 0f), Vec3.Up, 9f, Grass, 40);
            // The fixed seed gives the same meadow on each build. Tufts and flowers draw from this
            // one generator, so an extra draw or a changed count in the first loop also moves all
            // the flowers.
            var rnd = new System.Random(11);
            for (int i = 0; i < 90; i++)
            {
                // Spreads the tufts over x -45 to 25 and z -8 to 22.
                float x = (float)rnd.NextDouble() * 70f - 45f, z = (float)rnd.NextDouble() * 30f - 8f;
                // Keeps the middle of the stage free of tufts. Both numbers are drawn before the
                // skip, so changing this area leaves the other tufts where they are.
                if (MathF.Abs(x) < 7f && z < 7f && z > -5f) continue;
                kit.Ellipsoid(new Vector3(x, 0f, z), new Vector3(0.14f, 0.1f, 0.14f), i % 3 == 0 ? Color.Hex("#6DBE4B") : Color.Hex("#A4DE78"), null, 8, 4);
            }
            var petals = new[] { Palette.BerryPink, Palette.SunnyYellow, Palette.Purple, Palette.White, Palette.WarmOrange };
            for (int i = 0; i < 40; i++)
            {
                float x = (float)rnd.NextDouble() * 60f - 40f, z = (float)rnd.NextDouble() * 20f - 6f;
                // Leaves a slightly wider area free for the flowers, with no limit towards the
                // front. Because of the skips, fewer than 40 are drawn.
                if (MathF.Abs(x) < 8f && z < 8f) continue;
                var head = new Vector3(x, 0.3f, z);
                kit.Tube(new Vector3(x, 0f, z), head, 0.025f, 0.02f, Palette.DeepGreen, 6);
                kit.Sphere(head, 0.12f, petals[i % petals.Length], 8, 5);
            }
            // The hills have their centres below the ground, so only their rounded tops rise
            // behind the meadow.
            kit.Ellipsoid(new Vector3(-30f, -3f, 45f), new Vector3(26f, 8f, 8f), Color.Hex("#79C95A"), null, 24, 12);
            kit.Ellipsoid(new Vector3(20f, -3f, 50f), new Vector3(30f, 9f, 8f), Color.Hex("#6BBF50"), null, 24, 12);
            kit.Ellipsoid(new Vector3(-5f, -4f, 58f), new Vector3(40f, 10f, 8f), Color.Hex("#93D770"), null, 24, 12);
            foreach (var c in new[] { new Vector3(-18f, 13f, 50f), new Vector3(6f, 15f, 55f), new Vector3(24f, 12f, 48f), new Vector3(-45f, 12f, 40f) })
            {
                kit.Sphere(c, 2.6f, Palette.White, 14, 8);
                kit.Sphere(c + new Vector3(2.6f, -0.6f, 0f), 2f, Palette.White, 14, 8);
                kit.Sphere(c + new Vector3(-2.5f, -0.7f, 0f), 1.9f, Palette.White, 14, 8);
            }
            foreach (var (x, z, r) in new[] { (-9f, 8f, 1.6f), (9.5f, 7f, 1.5f), (-14f, 12f, 2f), (15f, 13f, 2.2f), (-41f, 14f, 2f), (-28f, 15f, 1.7f) })
            {
                var at = new Vector3(x, 0f, z);
                kit.Tube(at, at + new Vector3(0f, 2f, 0f), 0.38f, 0.28f, Color.Hex("#A0703F"), 14);
                // The crown rises with its size: r 1.6 puts the centre at 2.6 + 0.48 = 3.08, above
                // a trunk that ends at 2. The two side balls sit 0.6 r to the left and right, here
                // 0.96.
                kit.Sphere(at + new Vector3(0f, 2.6f + r * 0.3f, 0f), r, Color.Hex("#5DBB46"), 18, 10);
                kit.Sphere(at + new Vector3(r * 0.6f, 2.4f, -0.3f), r * 0.7f, Color.Hex("#7CCF5C"), 14, 8);
                kit.Sphere(at + new Vector3(-r * 0.6f, 2.5f, -0.2f), r * 0.72f, Color.Hex("#7CCF5C"), 14, 8);
            }
            kit.BuildObject("Meadow", root, lit);
        }

        private static void BuildCounter(Transform root)
        {
            var counter = new GameObject("Counter").Transform;
            counter.SetParent(root, false);
            // The front wall hides the cards below its top; a darker strip and posts make it read as a wooden counter.
            Props.Box(counter, "Front", new Vector3(0f, -3f, -3.8f), new Vector3(23f, 8f, 1.2f), Wood);
            Props.Box(counter, "Top", new Vector3(0f, 1.05f, -3.8f), new Vector3(23.4f, 0.16f, 1.4f), WoodDark);
            Props.Box(counter, "Back", new Vector3(0f, -3.2f, -2.45f), new Vector3(23f, 8f, 0.2f), WoodDark);
            // Gives slots at x -7, 0 and 7, set at 1.14 so that they show just above the top board
            // at 1.05.
            for (int k = -1; k <= 1; k++)
                Props.Box(counter, "Slot", new Vector3(7f * k, 1.14f, -3.15f), new Vector3(5.6f, 0.05f, 0.35f), Color.Hex("#5A3A1E"));
            // The inner planks at -3.5 and 3.5 stand midway between the slots. Their z of -4.42
            // puts them just in front of the wall's face at -4.4.
            foreach (float x in new[] { -11.2f, -3.5f, 3.5f, 11.2f })
                Props.Box(counter, "Plank", new Vector3(x, -0.5f, -4.42f), new Vector3(0.25f, 3f, 0.05f), WoodDark);
        }

        /// <summary>
        /// Returns the door with its flaps assigned and a world position just above the lid, which
        /// BuildRoot uses as a butterfly spot.
        /// </summary>
        private static (Velk.Subitizing.TrapDoor door, Vector3 crateTop) BuildTrapDoor(Transform root)
        {
            var crate = new GameObject("TrapDoorCrate").Transform;
            crate.SetParent(root, false);
            crate.LocalPosition = new Vector3(5.6f, 6.4f, 1.6f);
            Props.Box(crate, "Crate", new Vector3(0f, 0.6f, 0f), new Vector3(2.2f, 1.4f, 2.2f), Color.Hex("#E8A25E"));
            Props.Box(crate, "Lid", new Vector3(0f, 1.38f, 0f), new Vector3(2.5f, 0.18f, 2.5f), WoodDark);
            Props.Box(crate, "Band", new Vector3(0f, 0.6f, -1.11f), new Vector3(2.2f, 0.22f, 0.05f), WoodDark);
            Props.Cylinder(crate, "Pole", new Vector3(1.3f, -3.2f, 1.2f), 0.16f, 8.6f, WoodDark);
            Props.Box(crate, "Arm", new Vector3(1.25f, 1.0f, 0.6f), new Vector3(0.2f, 0.2f, 1.4f), WoodDark);
            var hingeL = new GameObject("FlapL").Transform;
            hingeL.SetParent(crate, false);
            hingeL.LocalPosition = new Vector3(-1.1f, -0.1f, 0f);
            // The flap is moved 0.55, half its width of 1.1, from the hinge towards the middle.
            // Turning the hinge therefore swings it about its outer edge, and the two closed flaps
            // meet in the centre.
            Props.Box(hingeL, "Flap", new Vector3(0.55f, 0f, 0f), new Vector3(1.1f, 0.12f, 2.1f), Color.Hex("#D6844A"));
            var hingeR = new GameObject("FlapR").Transform;
            hingeR.SetParent(crate, false);
            hingeR.LocalPosition = new Vector3(1.1f, -0.1f, 0f);
            Props.Box(hingeR, "Flap", new Vector3(-0.55f, 0f, 0f), new Vector3(1.1f, 0.12f, 2.1f), Color.Hex("#D6844A"));
            var door = crate.GameObject.AddComponent<Velk.Subitizing.TrapDoor>();
            door.leftFlap = hingeL;
            door.rightFlap = hingeR;
            // Adds 1.6 to the crate's height of 6.4, so the spot is at y 8.
            return (door, crate.Position + new Vector3(0f, 1.6f, 0f));
        }

        /// <summary>
        /// Builds posts, beam and the sign body with its joints, and gives the number's TextMesh
        /// back through text so that BuildRoot can hand it to gameplay.
        /// </summary>
        private static SubitizingHangingSign BuildSign(Transform root, out TextMesh text)
        {
            var frame = new GameObject("SignFrame").Transform;
            frame.SetParent(root, false);
            foreach (float x in new[] { -6.2f, 6.2f }) Props.Cylinder(frame, "Post", new Vector3(x, 4.2f, 5.4f), 0.22f, 8.4f, WoodDark);
            Props.Box(frame, "Beam", new Vector3(0f, 8.35f, 5.4f), new Vector3(12.9f, 0.4f, 0.4f), Wood);

            var signGo = new GameObject("HangingSign");
            signGo.Transform.SetParent(root, false);
            signGo.Transform.LocalPosition = new Vector3(0f, 5.5f, 5.4f);
            Props.Box(signGo.Transform, "Board", Vector3.Zero, new Vector3(3.2f, 2.2f, 0.25f), Board);
            Props.Box(signGo.Transform, "Rim", new Vector3(0f, 0f, 0.06f), new Vector3(3.5f, 2.5f, 0.2f), Wood);
            var col = signGo.AddComponent<BoxCollider>();
            // Covers the full 3.5 by 2.5 of the rim, so a touch on the edge counts as well as one
            // on the board.
            col.Size = new Vector3(3.5f, 2.5f, 0.4f);
            var body = signGo.AddComponent<Rigidbody>();
            body.Mass = 1f;
            body.Drag = 0.6f;
            body.AngularDrag = 1.5f;
            var joints = new List<SpringJoint>();
            var anchors = new List<Transform>();
            foreach (float x in new[] { -1.2f, 1.2f })
            {
                var j = signGo.AddComponent<SpringJoint>();
                j.Anchor = new Vector3(x, 1.1f, 0f);
                j.AutoConfigureConnectedAnchor = false;
                // Fixes the upper end at the beam, in world coordinates, as no other body is
                // connected. The factor spreads the ropes outwards: x 1.2 at the sign becomes 1.5
                // above.
                j.ConnectedAnchor = new Vector3(x * 1.25f, 8.2f, 5.4f);
                j.Spring = 80f;
                j.Damper = 2f;
                // Equal limits make 1.6 the rest length. It matches the height between the sign's
                // anchor at 5.5 + 1.1 = 6.6 and the beam end at 8.2, so the sign starts close to
                // rest; change these heights together.
                j.MinDistance = j.MaxDistance = 1.6f;
                joints.Add(j);
                var a = new GameObject("RopeAnchor").Transform;
                a.SetParent(signGo.Transform, false);
                // The anchor object is a child of the sign at the joint's own local point, so the
                // drawn rope's lower end follows the swing. Joints and anchors are added in pairs,
                // because the sign matches them by index.
                a.LocalPosition = j.Anchor;
                anchors.Add(a);
            }
            var textGo = new GameObject("Number");
            textGo.Transform.SetParent(signGo.Transform, false);
            // The board's front face is at z -0.125, half its thickness, so -0.14 holds the number
            // just in front of it.
            textGo.Transform.LocalPosition = new Vector3(0f, 0f, -0.14f);
            text = textGo.AddComponent<TextMesh>();
            text.FontSize = 1.8f;
            text.Anchor = TextAnchor.MiddleCenter;
            text.Alignment = HorizontalAlignment.Center;
            text.Color = Color.Hex("#E8445A");
            text.Text = "";
            var number = textGo.AddComponent<SignNumber>();
            number.text = text;
            var digitGo = new GameObject("Digit");
            digitGo.Transform.SetParent(textGo.Transform, false);
            digitGo.Transform.LocalScale = new Vector3(1.8f, 1.8f, 1f);
            number.digit = digitGo.AddComponent<SpriteRenderer>();
            number.digit.SortingOrder = 3;
            var sign = signGo.AddComponent<SubitizingHangingSign>();
            sign.joints = joints.ToArray();
            sign.anchorPositions = anchors.ToArray();
            sign.body = body;
            sign.text = text;
            sign.ropeMaterial = new Material(Shader.Find("Unlit/Color")!) { Name = "Rope", Color = Color.Hex("#C9A56B") };
            return sign;
        }

        /// <summary>Skips the rounds: the transformation starts at once and the cocoon is tapped open on its own.</summary>
        private sealed class HatchDemo : Behaviour
        {
            /// <summary>
            /// Seconds counted only while a manager is found, so loading time doesn't use up the
            /// delays below.
            /// </summary>
            private float t;
            private int step;

            protected override void Update()
            {
                var m = GameObject.FindInScenes<SubitizingManager>();
                if (m is null) return;
                t += Time.DeltaTime;
                // Level 5 is the value reached after five feedings. The step counter lets each
                // stage of the demo run once, in order.
                if (step == 0 && t > 0.2f) { m.CurrentLevel = 5; m.SetState(new SubitizingStateWumbletTransition(m)); step++; }
                else if (step == 1 && t > 1.5f && m.metamorphosis is { } meta) { meta.SetState(new MetamorphosisClosed(meta)); step++; }
                else if (step == 2 && t > 4f && m.metamorphosis is { } meta2) { meta2.SetState(new MetamorphosisOpening(meta2)); step++; }
            }
        }
    }
}
