/*
 * Builds the shape, hole and trap door objects of the sorter in code and registers them under path
 * names. Instantiate calls Register first and then asks the registry for a copy, so callers need
 * no set-up step. The builders take outlines from ShapeOutlines and geometry from ShapeModels or
 * MeshKit, and assemble them with Part. Shape and hole meshes go through Cached and are shared,
 * while Lit and Shadow return a new material on each call, so one object can be recoloured without
 * changing others.
 */
using System.Numerics;
using Velk.Core.UI;
using Velk.ShapesColors;
using Wumblet.Engine;
using Wumblet.App.Character;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.ShapesColours
{
    /// <summary>
    /// The named object templates of the shape sorter, built in code from the shape outlines: one shape and one hole
    /// per shape type (index-aligned pools), the two trap doors. Level assets name them by path.
    /// </summary>
    public static class ShapesTemplates
    {
        public const string Root = "Assets/Velk_ShapesColors/Resources/";
        public const string ShapePrefix = Root + "Shapes/";
        public const string HolePrefix = Root + "Holes/";
        public const string TrapDoorSpinning = Root + "TrapDoorSpinning";
        public const string TrapDoorJustOpen = Root + "TrapDoorJustOpen";

        public const float TokenScale = 1.05f;
        public const float TokenHeight = 0.32f;
        public const float PadRadius = 1.25f;
        public const float PadHeight = 0.12f;

        public static readonly Color PadColor = Color.Hex("#FFF4DA");
        public static readonly Color OpeningColor = Color.Hex("#3B3350");

        /// <summary>
        /// The type indexes the name list directly, so it must be 0 to 7; unlike
        /// ShapeOutlines.Outline, this does not wrap other values round.
        /// </summary>
        public static string ShapeTemplate(int type) => ShapePrefix + ShapeOutlines.Names[type];

        public static string HoleTemplate(int type) => HolePrefix + ShapeOutlines.Names[type];

        /// <summary>Registers every template once per process (the registry is shared; the builders keep no state).</summary>
        public static void Register()
        {
            for (int i = 0; i < ShapeOutlines.Names.Length; i++)
            {
                // Each builder needs its own copy. A for loop has one variable for all its rounds,
                // so builders capturing i would all see 8 after the loop and index past the names.
                int type = i;
                if (!Templates.Contains(ShapeTemplate(type))) Templates.Register(ShapeTemplate(type), () => BuildShape(type));
                if (!Templates.Contains(HoleTemplate(type))) Templates.Register(HoleTemplate(type), () => BuildHole(type));
            }
            if (!Templates.Contains(TrapDoorSpinning)) Templates.Register(TrapDoorSpinning, () => BuildTrapDoor(spinning: true));
            if (!Templates.Contains(TrapDoorJustOpen)) Templates.Register(TrapDoorJustOpen, () => BuildTrapDoor(spinning: false));
        }

        public static GameObject Instantiate(string template)
        {
            Register();
            return Templates.Instantiate(template);
        }

        /// <summary>A material that shows both faces, lit, white (its texture gives the colour).</summary>
        public static Material Lit(Color color, Texture2D? texture = null)
        {
            var m = new Material(Shader.Find("Standard")!) { Name = "ShapesLit", Color = color };
            if (texture is not null) m.MainTexture = texture;
            // Without culling, a face is drawn whichever way its triangles wind.
            m.SetFloat(Shader.CullId, (float)CullMode.Off);
            return m;
        }

        internal static Material Shadow()
        {
            // The alpha of 0.28 is what Shape.Awake records and later fades back to. A material
            // per shadow lets each shape fade its own.
            var m = new Material(Shader.Find("Unlit/Transparent")!) { Name = "ShapeShadow", Color = new Color(0.12f, 0.14f, 0.3f, 0.28f) };
            m.SetFloat(Shader.CullId, (float)CullMode.Off);
            return m;
        }

        /// <summary>The meshes of the templates, built once per runtime and shared by every instance.</summary>
        private sealed class MeshCache
        {
            public readonly Dictionary<string, Mesh> meshes = new();
        }

        internal static Mesh Cached(string key, Func<Mesh> build)
        {
            // The cache belongs to the current runtime context, so a mesh is not carried over to
            // another one.
            var cache = Wumblet.App.Core.AppRuntimeContext.Current.GetOrAdd(() => new MeshCache()).meshes;
            // A mesh that has been destroyed is built again. On a hit the build function is
            // ignored, so the key must cover all that the geometry depends on, such as the type in
            // "token" + type.
            if (cache.TryGetValue(key, out var mesh) && mesh.Exists()) return mesh;
            return cache[key] = build();
        }

        internal static GameObject Part(string name, Transform parent, Mesh mesh, Material material)
        {
            var go = new GameObject(name);
            // Passing false keeps the local pose, so the part sits at its parent's origin unless
            // it is moved afterwards.
            go.Transform.SetParent(parent, false);
            go.AddComponent<MeshFilter>().SharedMesh = mesh;
            go.AddComponent<MeshRenderer>().SharedMaterial = material;
            return go;
        }

        private static Vector2[] Scaled(int type, float s) => ShapeOutlines.Outline(type).Select(p => p * s).ToArray();

        public static GameObject BuildShape(int type)
        {
            var root = new GameObject("Shape_" + ShapeOutlines.Names[type]);
            // Kept inactive until the fields are set, because Shape.Awake reads shadowRenderer to
            // learn the shadow's colour.
            root.SetActive(false);
            var outline = Scaled(type, TokenScale);
            var body = Part("Body", root.Transform, Cached("token" + type, () => ShapeModels.Token(outline, TokenHeight)), Lit(Palette.White));
            var shadow = Part("Shadow", root.Transform, Cached("shadow", () => ShapeModels.SoftShadow(0.95f, 0.035f)), Shadow());
            shadow.Transform.LocalPosition = new Vector3(0.08f, 0f, -0.08f);
            var box = root.AddComponent<BoxCollider>();
            var b = body.GetComponent<MeshFilter>()!.SharedMesh!.Bounds;
            box.Center = b.Center;
            // Widens the touch area by 0.1 on each side and 0.15 above and below, so the box
            // around a token 0.32 high is 0.62 high.
            box.Size = b.Size + new Vector3(0.2f, 0.3f, 0.2f);
            var shape = root.AddComponent<Shape>();
            shape.shapeRenderer = body.GetComponent<MeshRenderer>();
            shape.shadowRenderer = shadow.GetComponent<MeshRenderer>();
            // Only the shape index is known here; the colour and size indices stay at -1.
            shape.matchingShapeIndex = type;
            root.SetActive(true);
            return root;
        }

        public static GameObject BuildHole(int type)
        {
            var root = new GameObject("Hole_" + ShapeOutlines.Names[type]);
            root.SetActive(false);
            var pad = new GameObject("DiskPlatform");
            pad.Transform.SetParent(root.Transform, false);
            Part("Pad", pad.Transform, Cached("pad", () => new MeshKit()
                .Tube(Vector3.Zero, new Vector3(0f, PadHeight, 0f), PadRadius + 0.06f, PadRadius, PadColor, 40)
                .Disc(new Vector3(0f, PadHeight, 0f), Vec3.Up, PadRadius, PadColor, 40).Build("Pad")), MeshKit.LitWhite);
            // Six percent larger than the token outline (1.05 × 1.06 = 1.113), which leaves a gap
            // around a shape in its hole.
            var outline = Scaled(type, TokenScale * 1.06f);
            // The opening lies 0.006 above the pad's top and the band 0.01 above it; surfaces at
            // the same height would flicker against each other.
            Part("Opening", pad.Transform, Cached("opening" + type, () => ShapeModels.Fill(outline, 1f, PadHeight + 0.006f)), Lit(OpeningColor));
            var band = Part("Band", pad.Transform, Cached("band" + type, () => ShapeModels.Rim(outline, 1f, 1.16f, PadHeight + 0.01f)), Lit(Palette.SoftInk));
            var shadow = Part("PadShadow", root.Transform, Cached("padShadow", () => ShapeModels.SoftShadow(PadRadius + 0.35f, 0.03f, 36)), Shadow());
            shadow.Transform.LocalPosition = new Vector3(0.12f, 0f, -0.12f);
            var target = new GameObject("SnappingTarget");
            target.Transform.SetParent(root.Transform, false);
            // Works out at 0.12 + 0.2 - 0.32 + 0.04 = 0.04. Subtracting the token height keeps a
            // snapped token's top at 0.36, which is 0.24 above the pad, even if TokenHeight
            // changes.
            target.Transform.LocalPosition = new Vector3(0f, PadHeight + 0.2f - TokenHeight + 0.04f, 0f);
            var hole = root.AddComponent<Hole>();
            hole.matchingShapeIndex = type;
            // The platform holds the pad, opening and band, while the shadow and the snapping
            // target hang on the root and do not move with it.
            hole.diskPlatform = pad.Transform;
            hole.colorBandRenderer = band.GetComponent<MeshRenderer>();
            hole.snappingTarget = target.Transform;
            root.SetActive(true);
            return root;
        }

        private static GameObject BuildTrapDoor(bool spinning)
        {
            var root = new GameObject(spinning ? "TrapDoorSpinning" : "TrapDoorJustOpen");
            root.AddComponent<TrapDoor>();
            var kit = new MeshKit();
            kit.Tube(Vector3.Zero, new Vector3(0f, 0.05f, 0f), 1.15f, 1.1f, Color.Hex("#A0703F"), 36);
            kit.Disc(new Vector3(0f, 0.05f, 0f), Vec3.Up, 1.1f, Color.Hex("#A0703F"), 36);
            // The dark opening sits 0.006 above the wooden disc so that it is not hidden by it.
            kit.Disc(new Vector3(0f, 0.056f, 0f), Vec3.Up, 0.92f, OpeningColor, 36);
            kit.BuildObject("Frame", root.Transform, MeshKit.LitWhite);
            // Two wooden flaps that swing open on their hinges.
            for (int side = -1; side <= 1; side += 2)
            {
                var hinge = new GameObject(side < 0 ? "FlapLeft" : "FlapRight");
                hinge.Transform.SetParent(root.Transform, false);
                // The hinge stands at the rim of the opening and its flap is shifted back by its
                // own half-width. For side 1 the flap spans x from 0 to 0.92, so the two flaps
                // meet in the middle and turn about their outer edges.
                hinge.Transform.LocalPosition = new Vector3(0.92f * side, 0.06f, 0f);
                var flap = new MeshKit();
                flap.Ellipsoid(new Vector3(-0.46f * side, 0f, 0f), new Vector3(0.46f, 0.04f, 0.88f), Color.Hex("#C98B4F"), null, 16, 6);
                flap.BuildObject("Flap", hinge.Transform, MeshKit.LitWhite);
                var open = hinge.AddComponent<TrapDoorFlap>();
                open.side = side;
                // Apart from the root's name, this flag is the only difference between the two
                // trap doors.
                open.spin = spinning;
            }
            return root;
        }
    }
}
