/*
 * Builds the whole glade in code: what is drawn, what can be walked on and the marker points other
 * code uses. Build makes one instance and runs BuildAll, which creates Root first, because the
 * later steps parent their objects to it and reach the app through it. Meshes come from BuiltArt
 * under a key, with a function that makes the geometry, and their vertices already hold glade
 * coordinates. The walkable surfaces, obstacles and links are set up separately from the meshes
 * but share the same constants, so a change of size has to suit both. The lists fill as the steps
 * run, and their order matters to callers that index them.
 */
using System.Numerics;
using Velk.Core.UI;
using Velk.ShapesColors;
using Wumblet.Engine;
using Velk;
using Velk.Core;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Wumblet.App.Character
{
    /// <summary>
    /// The hub's small 3D glade, built in code: a round meadow with sandy paths, trees, flowers, hills and clouds under
    /// a sky; a camera; a walkable floor named "Walkable" whose trees and rocks carve it; a raised tree-stump stage
    /// joined to the meadow by off-mesh links (the step up); and the places where thrown food lands.
    /// </summary>
    public sealed class GladeWorld
    {
        public const string FloorName = "Walkable";
        /// <summary>
        /// Radius of the walkable floor. The drawn grass reaches 0.6 further, to 9.1, so the
        /// walkable edge stays on the meadow; tufts (up to 9.0) and flowers (up to 9.1) are
        /// scattered from this value too.
        /// </summary>
        public const float MeadowRadius = 8.5f;
        /// <summary>
        /// The foot of the stage, at ground level. It lies about 6.44 from the meadow's centre, so
        /// the hole of radius 1.65 cut for it ends near 8.09, inside the floor's 8.5; moving or
        /// widening the stage must keep that true.
        /// </summary>
        public static readonly Vector3 StageCenter = new(5.2f, 0f, 3.8f);
        public const float StageHeight = 0.45f;
        public const float StageRadius = 1.6f;

        public static readonly Color Grass = Color.Hex("#8ED462");
        public static readonly Color GrassDark = Color.Hex("#6DBE4B");
        public static readonly Color Sand = Color.Hex("#F4DFA6");
        public static readonly Color Bark = Color.Hex("#A0703F");
        public static readonly Color Sky = Color.Hex("#9FDcFA");

        /// <summary>
        /// BuildAll fills these properties, so an instance made with new instead of Build holds
        /// nulls here and empty lists below.
        /// </summary>
        public GameObject Root { get; private set; } = null!;
        public Camera Camera { get; private set; } = null!;
        public NavMeshSurface Floor { get; private set; } = null!;
        public NavMeshSurface Stage { get; private set; } = null!;
        /// <summary>
        /// Trees and then rocks each add one entry here and one to SitPoints in the same call, so
        /// the same index in both lists means the same tree or rock.
        /// </summary>
        public List<NavMeshObstacle> Obstacles { get; } = new();
        public List<OffMeshLink> Links { get; } = new();
        public List<Transform> FoodPlaces { get; } = new();
        /// <summary>
        /// Trees come before rocks, so entry 0 is the perch of the first tree; the demo scene
        /// starts its butterfly there and needs the list not to be empty.
        /// </summary>
        public List<Transform> SitPoints { get; } = new();
        public Transform BasketSpot { get; private set; } = null!;
        public Collider FloorCollider { get; private set; } = null!;

        /// <summary>Tree positions (x, z) and canopy radius: each carves the floor.</summary>
        public static readonly (float x, float z, float r)[] Trees =
        {
            (-5.6f, 4.6f, 1.3f), (-2.2f, 6.8f, 1.1f), (1.8f, 7.2f, 1.2f), (-7.2f, 0.6f, 1.0f), (7.4f, -0.4f, 1.0f), (0.3f, 5.6f, 0.9f),
        };

        /// <summary>
        /// The third value is the rock's half-width along x and also the radius it carves out of
        /// the floor.
        /// </summary>
        public static readonly (float x, float z, float r)[] Rocks = { (-3.4f, -1.6f, 0.45f), (3.2f, 0.9f, 0.4f) };

        /// <summary>Builds the glade under a new root object in the active scene.</summary>
        public static GladeWorld Build()
        {
            var w = new GladeWorld();
            w.BuildAll();
            return w;
        }

        /// <summary>
        /// Root must exist before any other step. Trees run before rocks, which fixes the order of
        /// Obstacles and SitPoints.
        /// </summary>
        private void BuildAll()
        {
            Root = new GameObject("Glade");
            // The light goes into the static RenderSettings, not into objects under Root. The
            // negative Y makes the key light shine downwards.
            RenderSettings.KeyLightDirection = Vector3.Normalize(new Vector3(0.35f, -0.85f, 0.4f));
            RenderSettings.KeyLightColor = new Color(1f, 0.97f, 0.9f);
            RenderSettings.AmbientSkyColor = new Color(0.46f, 0.52f, 0.62f);
            RenderSettings.AmbientGroundColor = new Color(0.3f, 0.28f, 0.22f);

            var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
            camGo.Transform.SetParent(Root.Transform, false);
            camGo.Transform.Position = new Vector3(0f, 4.6f, -9.2f);
            // LookAt works from the camera's current position, so it has to follow the line that
            // sets it.
            camGo.Transform.LookAt(new Vector3(0f, 1.1f, 1.5f));
            Camera = camGo.AddComponent<Camera>();
            Camera.FieldOfView = 42f;
            Camera.KeepWidthAspect = 16f / 9f;
            Camera.BackgroundColor = Sky;
            // The far hills end near z = 50, about 60 from the camera at z = -9.2, so 120 keeps
            // the whole backdrop inside the view range.
            Camera.FarClipPlane = 120f;
            camGo.AddComponent<MainCamera>().camera = Camera;

            var lit = MeshKit.LitWhite;
            BuildGround(lit);
            BuildHillsAndClouds(lit);
            BuildFloor();
            BuildStage(lit);
            foreach (var (x, z, r) in Trees) BuildTree(new Vector3(x, 0f, z), r, lit);
            foreach (var (x, z, r) in Rocks) BuildRock(new Vector3(x, 0f, z), r, lit);
            BuildFlowers(lit);
            BuildPlaces();
        }

        private void BuildGround(Material lit)
        {
            // Layers are added top first (tufts, paths, meadow, the wide grass under it): the parts of a lower layer
            // that an upper one covers then fail the depth test instead of being shaded and painted over.
            var go = MeshKit.Place("Ground", Root.Transform, BuiltArt.Of(Root.App()).Get("GladeGround", GroundMesh), lit);
            // The box is 0.1 thick and centred at -0.05, so its top lies exactly at y = 0, level
            // with the meadow. It spans 40 each way, like the wide grass, and so also catches taps
            // beyond the walkable floor.
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(80f, 0.1f, 80f);
            box.Center = new Vector3(0f, -0.05f, 0f);
            FloorCollider = box;
        }

        /// <summary>
        /// Depends only on constants and a fixed random seed, which is why one plain key is enough
        /// for the kept mesh.
        /// </summary>
        private static Mesh GroundMesh()
        {
            var kit = new MeshKit();
            // Tufts of grass for texture.
            var rnd = new System.Random(7);
            for (int i = 0; i < 70; i++)
            {
                // The distance runs from 1.5 to 9.0, just inside the grass disc of 9.1. Drawing it
                // evenly, without a square root, sets the tufts closer together near the middle.
                float a = (float)rnd.NextDouble() * MathF.Tau, r = 1.5f + (float)rnd.NextDouble() * (MeadowRadius - 1f);
                var p = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
                kit.Ellipsoid(p, new Vector3(0.12f, 0.09f, 0.12f), i % 3 == 0 ? GrassDark : Color.Hex("#A4DE78"), null, 8, 4);
            }
            // Paths: sandy ovals leading out of the meadow, a little above the grass, each step a little higher.
            var sand = new List<Vector3>();
            foreach (var (from, to) in new[] { (new Vector3(0f, 0f, -9f), new Vector3(0f, 0f, 0f)), (new Vector3(0f, 0f, 0f), new Vector3(-4.5f, 0f, 2.5f)), (new Vector3(0f, 0f, 0f), StageCenter) })
            {
                // Eleven discs per path, from k = 0 to 10. The longest path is 9, so its discs sit
                // 0.9 apart, and with a radius of 0.72 they overlap into one strip. Heights climb
                // from 0.012 to 0.017, so neighbours never share a plane and flicker.
                for (int k = 0; k <= 10; k++)
                    sand.Add(Vector3.Lerp(from, to, k / 10f) + new Vector3(0f, 0.012f + 0.0005f * k, 0f));
            }
            // Highest disc first, to keep the top-first order within the paths as well.
            foreach (var p in sand.OrderByDescending(p => p.Y)) kit.Disc(p, Vec3.Up, 0.72f, Sand, 20);
            kit.Disc(Vector3.Zero, Vec3.Up, MeadowRadius + 0.6f, Grass, 64);
            // Set 0.02 below the meadow so the two greens do not fight for the same depth.
            kit.Disc(new Vector3(0f, -0.02f, 0f), Vec3.Up, 40f, GrassDark, 48);
            return kit.Build("Ground");
        }

        private void BuildHillsAndClouds(Material lit) =>
            MeshKit.Place("HillsAndClouds", Root.Transform, BuiltArt.Of(Root.App()).Get("GladeHills", HillsAndCloudsMesh), lit);

        private static Mesh HillsAndCloudsMesh()
        {
            var kit = new MeshKit();
            // The hills' centres lie below ground, so only their upper parts show: this one peaks
            // at -1.5 + 5 = 3.5.
            kit.Ellipsoid(new Vector3(-18f, -1.5f, 34f), new Vector3(16f, 5f, 6f), Color.Hex("#79C95A"), null, 24, 12);
            kit.Ellipsoid(new Vector3(14f, -2f, 38f), new Vector3(20f, 5.5f, 6f), Color.Hex("#6BBF50"), null, 24, 12);
            kit.Ellipsoid(new Vector3(0f, -2.5f, 44f), new Vector3(28f, 6f, 6f), Color.Hex("#93D770"), null, 24, 12);
            foreach (var c in new[] { new Vector3(-13f, 6.5f, 40f), new Vector3(4f, 7.5f, 44f), new Vector3(17f, 6f, 40f) })
            {
                kit.Sphere(c, 1.8f, Palette.White, 14, 8);
                kit.Sphere(c + new Vector3(1.8f, -0.4f, 0f), 1.4f, Palette.White, 14, 8);
                kit.Sphere(c + new Vector3(-1.7f, -0.5f, 0f), 1.3f, Palette.White, 14, 8);
            }
            return kit.Build("HillsAndClouds");
        }

        /// <summary>
        /// Makes the meadow surface that the stage's links start from. The polygon and the hole are
        /// flat x-z outlines, and the trees and rocks are carved out by their own obstacles.
        /// </summary>
        private void BuildFloor()
        {
            var go = new GameObject(FloorName);
            go.Transform.SetParent(Root.Transform, false);
            Floor = go.AddComponent<NavMeshSurface>();
            Floor.AgentRadius = 0.45f;
            Floor.AddPolygon(Circle(Vector2.Zero, MeadowRadius, 40));
            // The stage stands on the meadow: its foot is cut out of the floor below.
            Floor.AddHole(Circle(new Vector2(StageCenter.X, StageCenter.Z), StageRadius + 0.05f, 24));
        }

        private void BuildStage(Material lit)
        {
            // The stump narrows from 1.7 at the foot to 1.6 at the top. Its three rings rise by
            // 0.005 each, so that none lies in the plane of another.
            MeshKit.Place("Stage", Root.Transform, BuiltArt.Of(Root.App()).Get("GladeStage", () => new MeshKit()
                .Tube(StageCenter, StageCenter + new Vector3(0f, StageHeight, 0f), StageRadius + 0.1f, StageRadius, Bark, 32)
                .Disc(StageCenter + new Vector3(0f, StageHeight + 0.005f, 0f), Vec3.Up, StageRadius - 0.08f, Color.Hex("#F2CC8F"), 32)
                .Disc(StageCenter + new Vector3(0f, StageHeight + 0.01f, 0f), Vec3.Up, StageRadius * 0.6f, Color.Hex("#E3B877"), 32)
                .Disc(StageCenter + new Vector3(0f, StageHeight + 0.015f, 0f), Vec3.Up, StageRadius * 0.25f, Color.Hex("#D6A564"), 24)
                .Build("Stage")), lit);

            var go = new GameObject(FloorName + " Stage");
            go.Transform.SetParent(Root.Transform, false);
            Stage = go.AddComponent<NavMeshSurface>();
            Stage.AgentRadius = 0.3f;
            // The outline has only x and z, so the height is given separately; it must match the
            // top of the stump and the upper ends of the links.
            Stage.Height = StageHeight;
            Stage.AddPolygon(Circle(new Vector2(StageCenter.X, StageCenter.Z), StageRadius, 24));
            // Two places where the character hops up and down the step.
            foreach (float angle in new[] { 200f, 250f })
            {
                // Seen from the stage, the meadow's centre lies at about 216 degrees, so 200 and
                // 250 put both steps on the side facing it.
                float a = angle * MathF.PI / 180f;
                var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                var link = go.AddComponent<OffMeshLink>();
                // The lower end is 2.35 from the stage's centre, beyond the hole (1.65) plus the
                // floor's agent radius (0.45). The upper end is at 1.05, within the stage's 1.6
                // less its agent radius of 0.3. Changes to these radii must leave both ends on
                // their surfaces.
                link.StartPoint = StageCenter + dir * (StageRadius + 0.75f);
                link.EndPoint = StageCenter + dir * (StageRadius - 0.55f) + new Vector3(0f, StageHeight, 0f);
                link.BiDirectional = true;
                Links.Add(link);
            }
        }

        private void BuildTree(Vector3 at, float r, Material lit)
        {
            // The mesh has its position and size built in, so both go into the key, as in
            // "GladeTree:-5.6,4.6,1.3"; with a shared key, trees would get each other's mesh.
            var go = MeshKit.Place("Tree", Root.Transform, BuiltArt.Of(Root.App()).Get(PlaceKey("GladeTree", at, r), () => TreeMesh(at, r)), lit);
            var obstacle = go.AddComponent<NavMeshObstacle>();
            obstacle.Shape = NavMeshObstacleShape.Capsule;
            obstacle.Center = at + new Vector3(0f, 1f, 0f);
            // Only the trunk blocks the way: the radius is fixed near the trunk's 0.3 and ignores
            // the canopy radius r, so the floor under the leaves stays walkable.
            obstacle.Radius = 0.35f;
            obstacle.Height = 2f;
            obstacle.Carving = true;
            Obstacles.Add(obstacle);
            var sit = new GameObject("SitPoint").Transform;
            sit.SetParent(Root.Transform, false);
            sit.Position = at + new Vector3(0f, 2.3f + r, 0f);
            SitPoints.Add(sit);
        }

        /// <summary>The key of a kept mesh made for one place and size.</summary>
        private static string PlaceKey(string what, Vector3 at, float r) =>
            string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{what}:{at.X},{at.Z},{r}");

        private static Mesh TreeMesh(Vector3 at, float r)
        {
            var kit = new MeshKit();
            // The trunk ends at 1.6 and the main leaf sphere starts at 2.3 - r, so they meet only
            // while r is at least 0.7; the smallest tree has 0.9.
            kit.Tube(at, at + new Vector3(0f, 1.6f, 0f), 0.3f, 0.22f, Bark, 14);
            var leaf = Color.Hex("#5DBB46");
            var leafLight = Color.Hex("#7CCF5C");
            kit.Sphere(at + new Vector3(0f, 2.3f, 0f), r, leaf, 20, 12);
            kit.Sphere(at + new Vector3(r * 0.6f, 2.0f, -0.2f), r * 0.7f, leafLight, 16, 10);
            kit.Sphere(at + new Vector3(-r * 0.6f, 2.1f, 0.1f), r * 0.72f, leafLight, 16, 10);
            kit.Sphere(at + new Vector3(0.1f, 2.9f, 0f), r * 0.65f, leafLight, 16, 10);
            // A few red apples on the front of the canopy.
            for (int i = 0; i < 3; i++)
            {
                // Angles of -1.2, -0.1 and 1.0 with a negated cosine put all three apples on the
                // -z side, towards the camera.
                float a = -1.2f + i * 1.1f;
                kit.Sphere(at + new Vector3(MathF.Sin(a) * r * 0.9f, 2.1f + 0.3f * i, -MathF.Cos(a) * r * 0.9f), 0.11f, Color.Hex("#F0504A"), 10, 6);
            }
            return kit.Build("Tree");
        }

        private void BuildRock(Vector3 at, float r, Material lit)
        {
            var go = MeshKit.Place("Rock", Root.Transform, BuiltArt.Of(Root.App()).Get(PlaceKey("GladeRock", at, r), () => new MeshKit()
                .Ellipsoid(at, new Vector3(r, r * 0.6f, r * 0.85f), Color.Hex("#B8B4C8"), Quat.Euler(0f, 25f, 0f), 14, 8)
                .Ellipsoid(at + new Vector3(r * 0.5f, -r * 0.1f, r * 0.2f), new Vector3(r * 0.55f, r * 0.4f, r * 0.5f), Color.Hex("#A7A3BA"), null, 12, 8)
                .Build("Rock")), lit);
            var obstacle = go.AddComponent<NavMeshObstacle>();
            obstacle.Shape = NavMeshObstacleShape.Capsule;
            // Centred on the ground with a height of 1, so half of the capsule lies below the
            // floor and it still crosses the walkable plane.
            obstacle.Center = at;
            obstacle.Radius = r;
            obstacle.Height = 1f;
            obstacle.Carving = true;
            Obstacles.Add(obstacle);
            var sit = new GameObject("SitPoint").Transform;
            sit.SetParent(Root.Transform, false);
            // 0.6 × r is the top of the larger ellipsoid, so a rock of 0.45 gives a perch at 0.27.
            // Change both together.
            sit.Position = at + new Vector3(0f, r * 0.6f, 0f);
            SitPoints.Add(sit);
        }

        private void BuildFlowers(Material lit) =>
            MeshKit.Place("Flowers", Root.Transform, BuiltArt.Of(Root.App()).Get("GladeFlowers", FlowersMesh), lit);

        private static Mesh FlowersMesh()
        {
            var kit = new MeshKit();
            var rnd = new System.Random(3);
            var petals = new[] { Palette.BerryPink, Palette.SunnyYellow, Palette.Purple, Palette.WarmOrange, Palette.White };
            for (int i = 0; i < 34; i++)
            {
                float a = (float)rnd.NextDouble() * MathF.Tau, r = 2.2f + (float)rnd.NextDouble() * (MeadowRadius - 1.6f);
                var p = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
                // Keeps flowers off the stage, so fewer than 34 may grow. The skip comes before
                // the height is drawn, so a skipped flower uses two random numbers instead of
                // three, and changing this test moves the flowers after it.
                if (Vector3.Distance(p, StageCenter) < StageRadius + 0.4f) continue;
                float h = 0.22f + (float)rnd.NextDouble() * 0.15f;
                kit.Tube(p, p + new Vector3(0f, h, 0f), 0.02f, 0.018f, Palette.DeepGreen, 6);
                var head = p + new Vector3(0f, h, 0f);
                var col = petals[i % petals.Length];
                for (int k = 0; k < 5; k++)
                {
                    float pa = k * MathF.Tau / 5f;
                    kit.Ellipsoid(head + new Vector3(MathF.Cos(pa) * 0.07f, 0f, MathF.Sin(pa) * 0.07f), new Vector3(0.055f, 0.02f, 0.055f), col, null, 8, 4);
                }
                // Yellow flowers get an orange heart, since a yellow one would not stand out from
                // the petals.
                kit.Sphere(head + new Vector3(0f, 0.02f, 0f), 0.04f, col == Palette.SunnyYellow ? Palette.WarmOrange : Palette.SunnyYellow, 8, 4);
            }
            return kit.Build("Flowers");
        }

        private void BuildPlaces()
        {
            // Landing places must be on open floor: these lie within 5.4 of the centre and clear
            // of the stage, trunks and rocks. Check that again when moving any of them.
            var spots = new[] { new Vector3(-2.4f, 0f, 0.6f), new Vector3(2.2f, 0f, -1.8f), new Vector3(-0.3f, 0f, -3.4f), new Vector3(3.6f, 0f, -3.6f), new Vector3(-4.6f, 0f, -2.8f), new Vector3(1.4f, 0f, 4.6f) };
            for (int i = 0; i < spots.Length; i++)
            {
                var t = new GameObject("FoodPlace_" + i).Transform;
                t.SetParent(Root.Transform, false);
                t.Position = spots[i];
                FoodPlaces.Add(t);
            }
            BasketSpot = new GameObject("BasketSpot").Transform;
            BasketSpot.SetParent(Root.Transform, false);
            // In front of every sign, their posts and name plates, and fully in view from 4:3 to 21:9, so the wicker
            // the child sees is the basket the tap reaches.
            BasketSpot.Position = new Vector3(-2.6f, 0f, -2.55f);
        }

        /// <summary>
        /// Returns n corners on the circle, starting on the +x side; the Y of each point is the
        /// world's z. With n = 4 and c at zero they are (r, 0), (0, r), (-r, 0), (0, -r). The
        /// straight edges run slightly inside the true circle.
        /// </summary>
        public static Vector2[] Circle(Vector2 c, float r, int n)
        {
            var pts = new Vector2[n];
            // Counter-clockwise in x-z, the order of the engine's own rectangles.
            for (int i = 0; i < n; i++)
            {
                // Dividing by n, not n - 1, stops one step short of a full turn, so the first
                // corner is not repeated at the end.
                float a = i * MathF.Tau / n;
                pts[i] = c + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
            }
            return pts;
        }
    }
}
