/*
 * Registers the garden under a template path and a scene name, and builds both on demand. Opening
 * the scene creates a loader, the navigation context and, if configured, a demo; the garden itself
 * comes from BuildRoot, which runs when the template is instantiated. BuildRoot places the camera,
 * scenery, walkable floor, plants, can and creatures first and the manager near the end, since the
 * manager is given references to them. The position arrays are shared by the models and the holes
 * in the floor, which keeps walkers out of the plants.
 */
using System.Numerics;
using AssetBundles;
using Velk.Core;
using Velk.Core.Behaviours;
using Velk.Core.Inventory;
using Velk.Core.UI;
using Velk.ShapesColors;
using Velk.Subitizing;
using Wumblet.Engine;
using Wumblet.App.Rewards;
using Velk;
using Velk.Garden;
using Wumblet.App.Activities.Metamorphosis;
using Wumblet.App.Character;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.Garden
{
    /// <summary>
    /// The garden scene ("SCN_Garden"): a loader that creates the garden root, whose built-in template is drawn here:
    /// a meadow with a soil bed, three flower pots, two strawberry patches, seeds, the watering can, a fallen trunk
    /// where the character sleeps, a ladybug, hills, clouds and a night sky that fades in at dusk.
    /// </summary>
    public static class GardenScene
    {
        public const string SceneName = "SCN_Garden";
        public const string ParentScene = "SCN_NatureScience_MainMenu";
        /// <summary>Configuration value of the hidden demo: "night" (dusk falls at once), "flowers" (the pots bloom).</summary>
        public const string DemoKey = "Debug.GardenDemo";

        public static readonly Color Sky = Color.Hex("#9FDCFA");
        public static readonly Color Grass = Color.Hex("#8ED462");

        public static string TemplatePath => AssetBundleKeys.GetEnumDescription(AssetBundleKeys.BundlePathKeys.Velk_GARDEN_CONTENT_BUNDLE_PATH) + "Garden";

        /// <summary>
        /// Used for the pots and for their holes in the walkable floor. The soil bed and three of
        /// the butterfly spots repeat these places as plain numbers, so they have to be moved by
        /// hand.
        /// </summary>
        public static readonly Vector3[] PotPositions = { new(-2.6f, 0f, 3.0f), new(0f, 0f, 3.5f), new(2.6f, 0f, 3.0f) };
        public static readonly Vector3[] StrawberryPositions = { new(-4.7f, 0f, 1.2f), new(4.5f, 0f, 1.9f) };
        public static readonly Vector3[] SeedPositions = { new(-1.3f, 0.1f, -1.7f), new(0f, 0.1f, -2.0f), new(1.3f, 0.1f, -1.7f) };
        public static readonly Vector3 WumbletStart = new(0f, 0f, 0.9f);
        /// <summary>
        /// The floor hole, one butterfly spot, the trunk and its leaf are placed relative to this
        /// point. SleepPosition is independent of it and must be changed along with it.
        /// </summary>
        public static readonly Vector3 TrunkPosition = new(-5.2f, 0f, 5.0f);
        public static readonly Vector3 SleepPosition = new(-3.9f, 0f, 3.9f);

        public static void Register(SceneManager scenes)
        {
            // The check lets Register run more than once without registering the template again.
            // The lambda puts off building until the template is needed and passes on just the
            // root; the other references serve callers that use BuildRoot directly.
            if (!Templates.Contains(TemplatePath)) Templates.Register(TemplatePath, () => BuildRoot().Root);
            scenes.Register(SceneName, _ => BuildScene());
        }

        public static void BuildScene()
        {
            var go = new GameObject("GardenLoader");
            go.AddComponent<GardenLoader>();
            var mode = Wumblet.Engine.Hosting.AppOptions.Current.ConfigOverride(DemoKey);
            // The match is exact and case-sensitive; a missing value or another text leaves the
            // demo out. The mode is set right after the component is added, before its first
            // Update reads it.
            if (mode is "night" or "flowers") go.AddComponent<GardenDemo>().mode = mode;
            Velk.Core.UI.Navigation.LoadSceneContextSetup.Add(new GameObject("SceneContext"), ParentScene);
        }

        /// <summary>What the garden is made of, for the scene and its tests.</summary>
        public sealed class Garden
        {
            public GameObject Root = null!;
            public GardenManager Manager = null!;
            public WumbletController Wumblet = null!;
            public WateringCan Can = null!;
            public InventoryPlacement Placement = null!;
            public LadyBug LadyBug = null!;
            public Camera Camera = null!;
        }

        /// <summary>
        /// Builds a complete garden at each call and returns the parts a caller may want to reach.
        /// Objects must exist before the components that refer to them are filled in, so keep the
        /// order when adding new ones.
        /// </summary>
        public static Garden BuildRoot()
        {
            var g = new Garden();
            var root = new GameObject("Garden");
            g.Root = root;
            var t = root.Transform;
            var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
            camGo.Transform.SetParent(t, false);
            camGo.Transform.Position = new Vector3(0f, 5.4f, -8.8f);
            camGo.Transform.LookAt(new Vector3(0f, 1.0f, 2.2f));
            var cam = camGo.AddComponent<Camera>();
            cam.FieldOfView = 45f;
            cam.KeepWidthAspect = 16f / 9f;
            cam.BackgroundColor = Sky;
            // Has to reach past the night sky, which stands at Z 75 with its upper corners about
            // 175 away from the camera. A much shorter range would cut it off.
            cam.FarClipPlane = 200f;
            camGo.AddComponent<MainCamera>().camera = cam;
            camGo.AddComponent<Wumblet.Engine.Audio.AudioListener>();
            g.Camera = cam;

            BuildWorld(t);
            var sky = BuildNightSky(t);

            var nav = new GameObject("Walkable");
            nav.Transform.SetParent(t, false);
            var floor = nav.AddComponent<NavMeshSurface>();
            // Walkers are kept off the plants by holes in this floor. The pot holes have radius
            // 0.7 against a rim of 0.64; the strawberry holes use a circle of 0.85 for a mound of
            // 0.95 by 0.8.
            floor.AgentRadius = 0.45f;
            floor.AddRectangle(new Vector2(0f, 1.6f), new Vector2(12.5f, 8.4f));
            foreach (var p in PotPositions) floor.AddHole(Wumblet.App.Character.GladeWorld.Circle(new Vector2(p.X, p.Z), 0.7f, 16));
            foreach (var p in StrawberryPositions) floor.AddHole(Wumblet.App.Character.GladeWorld.Circle(new Vector2(p.X, p.Z), 0.85f, 16));
            // A slanted four-sided hole that follows the trunk, whose left end lies 0.4 further
            // back and whose right end 0.4 further forward than its middle. The corners move with
            // TrunkPosition but not with the trunk's length or angle.
            floor.AddHole(new[] { new Vector2(TrunkPosition.X - 1.9f, TrunkPosition.Z - 0.6f), new Vector2(TrunkPosition.X + 1.9f, TrunkPosition.Z - 1.3f), new Vector2(TrunkPosition.X + 1.9f, TrunkPosition.Z + 0.5f), new Vector2(TrunkPosition.X - 1.9f, TrunkPosition.Z + 1.2f) });

            // The snap points returned here can be dropped because each pot and grow area keeps
            // its own in snapPoint.
            foreach (var p in PotPositions) GardenModels.Pot(t, p, out _);
            foreach (var p in StrawberryPositions) GardenModels.StrawberryArea(t, p, out _, out _);
            foreach (var p in SeedPositions) GardenModels.Seed(t, p);
            g.Can = GardenModels.Can(t, new Vector3(5.0f, 0f, -1.6f));
            g.Can.Transform.EulerAngles = new Vector3(0f, -60f, 0f);
            var leaf = GardenModels.Trunk(t, TrunkPosition);
            var sleep = new GameObject("TrunkSleepingPosition").Transform;
            sleep.SetParent(t, false);
            sleep.Position = SleepPosition;

            g.Wumblet = WumbletModel.Create(WumbletStart, 180f, t);
            g.Wumblet.onGarden = true;

            var placementGo = new GameObject("StrawberryPlacement");
            placementGo.Transform.SetParent(t, false);
            // ToArray runs the projection once. Without it, every pass over the sequence would
            // create another set of place objects.
            var places = new[] { new Vector3(-1.9f, 0f, -0.4f), new Vector3(1.9f, 0f, -0.4f), new Vector3(0f, 0f, -0.9f) }.Select((p, i) =>
            {
                var pt = new GameObject("FoodPlace_" + i).Transform;
                pt.SetParent(placementGo.Transform, false);
                pt.Position = p;
                return pt;
            }).ToArray();
            var placement = placementGo.AddComponent<InventoryPlacement>();
            placement.positions = places;
            placement.wumbletController = g.Wumblet;
            placement.minDistanceFromWumblet = 0f;
            g.Placement = placement;

            g.LadyBug = GardenModels.LadyBug(t, new Vector3(3.2f, 0f, 0.2f));
            g.LadyBug.listener = camGo.Transform;
            // Must sit on the same object as the ladybug, because it looks the bug up with
            // GetComponent.
            g.LadyBug.GameObject.AddComponent<LadyBugStroll>();

            var managerGo = new GameObject("GardenManager");
            managerGo.Transform.SetParent(t, false);
            var audio = managerGo.AddComponent<GardenAudio>();
            audio.LoadDefaultClips();
            var butterflies = managerGo.AddComponent<ButterflyManager>();
            // The colour is drawn anew at each call, so a butterfly turns out pink or yellow with
            // equal chance. The empty array means it is given no transforms of its own.
            butterflies.butterflyTemplate = p => ButterflyModel.Create<ButterflyController>(p, Array.Empty<Transform>(), Rng.Value < 0.5f ? Palette.BerryPink : Palette.SunnyYellow);
            // The first two spots share X and Z with two trees in BuildWorld, the third follows
            // the trunk, and the last three hover above the pots.
            foreach (var spot in new[] { new Vector3(-8f, 4.2f, 9f), new Vector3(8.5f, 4.4f, 8f), TrunkPosition + new Vector3(-0.4f, 1.6f, 0f), new Vector3(-2.6f, 1.0f, 3.0f), new Vector3(2.6f, 1.0f, 3.0f), new Vector3(0f, 1.0f, 3.5f) })
            {
                var st = new GameObject("ButterflySpot").Transform;
                st.SetParent(t, false);
                st.Position = spot;
                st.GameObject.AddComponent<ButterflySpot>();
            }
            var idleGo = new GameObject("IdleSparkle");
            idleGo.Transform.SetParent(t, false);
            var idle = BubbleParticles.Create(idleGo, Palette.SunnyYellow);
            var sleepGo = new GameObject("SleepBubbles");
            sleepGo.Transform.SetParent(t, false);
            var sleeping = BubbleParticles.Create(sleepGo, Palette.Lighter(Palette.SkyBlue, 0.6f));
            var sm = sleeping.Main;
            sm.Loop = true;
            sm.StartSpeed = new MinMaxCurve(0.3f, 0.6f);
            sm.StartLifetime = new MinMaxCurve(1.5f, 2.2f);
            // Negative gravity makes the bubbles drift upwards. At 2.5 a second and at most 2.2
            // seconds of life, five or six are in the air at once.
            sm.GravityModifier = -0.05f;
            sleeping.Emission.Enabled = true;
            sleeping.Emission.RateOverTime = 2.5f;

            // The fields are filled in after the component has been added, so code of the manager
            // that ran during AddComponent would find them unset. Pots, seeds and strawberry areas
            // are not among the fields assigned here.
            var manager = managerGo.AddComponent<GardenManager>();
            manager.camera = cam;
            manager.sky = sky;
            manager.wumblet = g.Wumblet;
            manager.inventoryPlacement = placement;
            manager.wateringCan = g.Can;
            manager.metamorphosisTemplate = MetamorphosisModel.Create;
            manager.idleParticle = idle;
            manager.sleepingParticle = sleeping;
            manager.butterflyManager = butterflies;
            manager.leaf = leaf;
            manager.trunkSleepingPosition = sleep;
            // Makes one entry per enum value, so a new kind gets a seed and a flower without a
            // change here. The lambda captures its own type, which keeps each template on its own
            // colour.
            manager.plantTypes = Enum.GetValues<GardenManager.PlantType.Kind>().Select(type => new GardenManager.PlantType
            {
                type = type,
                seedMaterial = GardenModels.SeedMaterial(type),
                flowerTemplate = parent => GardenModels.Flower(parent, type),
                dayGrowProgression = new[] { 2, 2 },
            }).ToArray();
            g.Manager = manager;

            var input = new GameObject("InputManager");
            input.Transform.SetParent(t, false);
            input.AddComponent<InputManager>().inputCamera = cam;
            return g;
        }

        private static void BuildWorld(Transform root)
        {
            // This is a global render setting, not part of the root, so it remains in force when
            // the garden object is destroyed.
            RenderSettings.KeyLightDirection = Vector3.Normalize(new Vector3(0.35f, -0.85f, 0.45f));
            var kit = new MeshKit();
            // The wide ground lies 0.02 below the two lighter clearings. At equal height the
            // surfaces would flicker where they overlap.
            kit.Disc(new Vector3(0f, -0.02f, 0f), Vec3.Up, 90f, Color.Hex("#7CC957"), 48);
            kit.Disc(new Vector3(0f, 0f, 1.5f), Vec3.Up, 9.5f, Grass, 48);
            kit.Disc(new Vector3(-40f, 0f, 0f), Vec3.Up, 9f, Grass, 40);
            // The soil bed under the pots, edged with little stones.
            kit.Ellipsoid(new Vector3(0f, -0.05f, 3.2f), new Vector3(4.2f, 0.12f, 1.3f), GardenModels.Soil, null, 28, 8);
            for (int i = 0; i < 22; i++)
            {
                float a = i * MathF.Tau / 22f;
                // The stones use the bed's own centre and half-axes, Z 3.2 and 4.2 by 1.3. Change
                // these together with the ellipsoid above, or the edging will leave the bed.
                kit.Ellipsoid(new Vector3(MathF.Cos(a) * 4.2f, 0.02f, 3.2f + MathF.Sin(a) * 1.3f), new Vector3(0.2f, 0.12f, 0.16f), Color.Hex("#C9C4D6"), null, 8, 5);
            }
            // The fixed seed gives the same meadow at each build. Both scatter loops draw from
            // this generator in turn, so changing the count of 110 also moves the flowers of the
            // second loop.
            var rnd = new System.Random(17);
            for (int i = 0; i < 110; i++)
            {
                float x = (float)rnd.NextDouble() * 60f - 30f, z = (float)rnd.NextDouble() * 30f - 8f;
                // Keeps tufts out of the play area: one at (3, 2) is dropped, one at (3, 7) stays.
                // The two numbers are drawn before the test, so dropping a tuft doesn't shift
                // those that follow, and fewer than 110 remain.
                if (MathF.Abs(x) < 6.5f && z < 6f && z > -3.5f) continue;
                kit.Ellipsoid(new Vector3(x, 0f, z), new Vector3(0.14f, 0.1f, 0.14f), i % 3 == 0 ? Color.Hex("#6DBE4B") : Color.Hex("#A4DE78"), null, 8, 4);
            }
            var petals = new[] { Palette.BerryPink, Palette.SunnyYellow, Palette.Purple, Palette.White };
            for (int i = 0; i < 36; i++)
            {
                float x = (float)rnd.NextDouble() * 40f - 20f, z = (float)rnd.NextDouble() * 16f - 4f;
                if (MathF.Abs(x) < 7f && z < 7f) continue;
                kit.Tube(new Vector3(x, 0f, z), new Vector3(x, 0.3f, z), 0.025f, 0.02f, Palette.DeepGreen, 6);
                kit.Sphere(new Vector3(x, 0.3f, z), 0.12f, petals[i % petals.Length], 8, 5);
            }
            // A wooden fence along the back.
            for (int i = -9; i <= 9; i++)
            {
                // Nineteen posts, 0.9 apart, run from -8.1 to 8.1. The rails reach 0.1 past the
                // end posts and lie 0.05 nearer to the camera.
                var p = new Vector3(i * 0.9f, 0f, 7.4f);
                kit.Tube(p, p + new Vector3(0f, 1.0f, 0f), 0.09f, 0.08f, Color.Hex("#E8C48A"), 8);
                kit.Cone(p + new Vector3(0f, 1.0f, 0f), p + new Vector3(0f, 1.2f, 0f), 0.09f, Color.Hex("#E8C48A"), 8);
            }
            kit.Tube(new Vector3(-8.2f, 0.45f, 7.35f), new Vector3(8.2f, 0.45f, 7.35f), 0.05f, 0.05f, Color.Hex("#D6AE72"), 8);
            kit.Tube(new Vector3(-8.2f, 0.8f, 7.35f), new Vector3(8.2f, 0.8f, 7.35f), 0.05f, 0.05f, Color.Hex("#D6AE72"), 8);
            // The hills are ellipsoids sunk below the ground so that just their tops show. This
            // one is centred at -3 with a half-height of 8 and so rises to 5.
            kit.Ellipsoid(new Vector3(-26f, -3f, 45f), new Vector3(26f, 8f, 8f), Color.Hex("#79C95A"), null, 24, 12);
            kit.Ellipsoid(new Vector3(22f, -3f, 50f), new Vector3(30f, 9f, 8f), Color.Hex("#6BBF50"), null, 24, 12);
            kit.Ellipsoid(new Vector3(-2f, -4f, 58f), new Vector3(40f, 10f, 8f), Color.Hex("#93D770"), null, 24, 12);
            foreach (var c in new[] { new Vector3(-16f, 13f, 50f), new Vector3(7f, 15f, 55f), new Vector3(24f, 12f, 48f) })
            {
                kit.Sphere(c, 2.6f, Palette.White, 14, 8);
                kit.Sphere(c + new Vector3(2.6f, -0.6f, 0f), 2f, Palette.White, 14, 8);
                kit.Sphere(c + new Vector3(-2.5f, -0.7f, 0f), 1.9f, Palette.White, 14, 8);
            }
            foreach (var (x, z, r) in new[] { (-8f, 9f, 1.7f), (8.5f, 8f, 1.6f), (-14f, 13f, 2.1f), (14f, 14f, 2.2f), (-44f, 14f, 2f), (-33f, 15f, 1.7f) })
            {
                var at = new Vector3(x, 0f, z);
                kit.Tube(at, at + new Vector3(0f, 2f, 0f), 0.38f, 0.28f, Color.Hex("#A0703F"), 14);
                // The crown's size and height follow from r: with r = 2 the main ball sits at
                // height 3.2 and the side balls 1.2 to either side. The trunk stays 2 high
                // whatever r is.
                kit.Sphere(at + new Vector3(0f, 2.6f + r * 0.3f, 0f), r, Color.Hex("#5DBB46"), 18, 10);
                kit.Sphere(at + new Vector3(r * 0.6f, 2.4f, -0.3f), r * 0.7f, Color.Hex("#7CCF5C"), 14, 8);
                kit.Sphere(at + new Vector3(-r * 0.6f, 2.5f, -0.2f), r * 0.72f, Color.Hex("#7CCF5C"), 14, 8);
            }
            kit.BuildObject("Meadow", root, MeshKit.LitWhite);
        }

        private static NightSky BuildNightSky(Transform root)
        {
            var go = new GameObject("NightSky");
            go.Transform.SetParent(root, false);
            // Stands behind the hills and clouds, which reach a depth of 58 at their centres, so
            // they stay visible in front of the night. The quad spans heights -25 to 85 and covers
            // the background from below the horizon up.
            go.Transform.Position = new Vector3(0f, 30f, 75f);
            go.AddComponent<MeshFilter>().SharedMesh = Primitives.Quad(260f, 110f);
            var r = go.AddComponent<MeshRenderer>();
            // An unlit shader shows the painted colours regardless of the key light, and the
            // transparent one lets the day's background show through while the sky fades.
            r.SharedMaterial = new Material(Shader.Find("Unlit/Transparent")!) { Name = "NightSky", MainTexture = GardenModels.NightTexture() };
            var sky = go.AddComponent<NightSky>();
            sky.skyRenderer = r;
            return sky;
        }

        /// <summary>Sends the ladybug on a slow walk to another spot of the garden floor every few seconds.</summary>
        private sealed class LadyBugStroll : Behaviour
        {
            private float wait = 1f;

            protected override void Update()
            {
                wait -= Time.DeltaTime;
                if (wait > 0f) return;
                // The wait is reset before the search, so a failed search costs one turn and the
                // bug tries again 5 to 9 seconds later, not in the next frame.
                wait = Rng.Range(5f, 9f);
                var target = new Vector3(Rng.Range(-5.5f, 5.5f), 0f, Rng.Range(-2.4f, 5.2f));
                // A random target may fall into a hole, for example on a pot. The search then
                // takes floor within 1.5 of it, which sends the bug to the pot's edge.
                if (NavMesh.SamplePosition(target, out var hit, 1.5f)) GetComponent<LadyBug>()?.SetDestination(hit.Position);
            }
        }

        /// <summary>The hidden demo: plants and waters everything at once, and optionally lets the night fall.</summary>
        private sealed class GardenDemo : Behaviour
        {
            public string mode = "";
            /// <summary>
            /// Counts from the moment the manager exists and its day number has left 0, so the
            /// delays below don't depend on how long the garden takes to load.
            /// </summary>
            private float t;
            private int step;

            protected override void Update()
            {
                var m = GameObject.FindInScenes<GardenManager>();
                if (m is null || m.DayNumber == 0) return;
                t += Time.DeltaTime;
                // The else below allows one step per frame. If a long first frame brings t to 2,
                // planting still happens in this frame and the rest in the next, with the planted
                // flowers in place.
                if (step == 0 && t > 0.3f)
                {
                    step++;
                    // Pairs pots with seeds by index and stops at the shorter array. The seed
                    // objects are removed in a second loop, after the pots have taken what they
                    // need, including seeds that found no pot.
                    for (int i = 0; i < m.pots.Length && i < m.seeds.Length; i++) m.pots[i].snapPoint?.Seed(m.seeds[i]);
                    foreach (var s in m.seeds) Destroy(s.GameObject);
                }
                else if (step == 1 && t > 1.5f)
                {
                    step++;
                    if (mode == "flowers")
                        foreach (var p in m.pots)
                            if (p.flower is { } f) { f.currentStep = 0; f.Grow(GardenModels.FlowerJoints); f.erectionTarget = 1f; }
                    if (mode == "night")
                    {
                        // The demo doesn't set the night itself: it completes the watering of the
                        // pots and strawberry areas and leaves the dusk to the code that responds.
                        // With step now at 2, later frames do nothing more.
                        foreach (var p in m.pots) p.CompleteWatering();
                        foreach (var a in m.strawberryGrowAreas) a.CompleteWatering();
                    }
                }
            }
        }
    }
}
