/*
 * Registers and builds the mounds, fitting items and flowers of the size-grass levels. An entry (a
 * position in Types) and a size from 0 to 4 determine both a hole and its item: Outline scales the
 * same shape for the two, with the opening slightly larger. Meshes of holes and items are cached
 * by entry and size. Flowers depend on their kind alone and carry an animator that keeps them
 * hidden until Flower.Grow sets its trigger.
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
    /// The size-grass templates, built in code: for each shape type and each of five sizes a grassy mound with an
    /// opening of that shape and size and the item that fits it; and four flowers that grow out of a full hole.
    /// </summary>
    public static class GrassTemplates
    {
        public const string Prefix = ShapesTemplates.Root + "SizeGrass/";
        public const int Sizes = 5;
        public const int FlowerKinds = 4;
        public const float TargetHeight = 0.95f;
        /// <summary>
        /// Also the mound's vertical half-axis, so the opening lies at its very top.
        /// </summary>
        public const float OpeningHeight = 0.41f;

        /// <summary>The shape types of the size-grass pools (outline types), in entry order, with their colours.</summary>
        public static readonly int[] Types = { 0, 1, 2, 3, 5 };
        /// <summary>
        /// Runs parallel to Types: entry 4 is outline type 5 and takes the fifth colour. A type
        /// added there needs a colour at the same position here.
        /// </summary>
        public static readonly Color[] TypeColors = { Palette.BerryPink, Palette.SkyBlue, Palette.SunnyYellow, Palette.WarmOrange, Palette.Purple };

        /// <summary>
        /// Sizes 0 to 4 give 0.55, 0.7, 0.85, 1 and 1.15.
        /// </summary>
        public static float Scale(int size) => 0.55f + 0.15f * size;

        /// <summary>
        /// Takes an entry, not an outline type, and must give the same text at registration and at
        /// lookup; the invariant culture keeps the number's form independent of the device's
        /// language.
        /// </summary>
        public static string Hole(int entry, int size) => Prefix + "Hole_" + ShapeOutlines.Names[Types[entry]] + "_" + size.ToString(System.Globalization.CultureInfo.InvariantCulture);

        public static string Item(int entry, int size) => Prefix + "Item_" + ShapeOutlines.Names[Types[entry]] + "_" + size.ToString(System.Globalization.CultureInfo.InvariantCulture);

        public static string Flower(int kind) => Prefix + "Flower_" + kind.ToString(System.Globalization.CultureInfo.InvariantCulture);

        public static void Register()
        {
            for (int e = 0; e < Types.Length; e++)
                for (int s = 0; s < Sizes; s++)
                {
                    // Copies for the factories, which run after the loops have moved both counters
                    // on.
                    int entry = e, size = s;
                    LevelKindTemplates.Add(Hole(entry, size), () => BuildHole(entry, size));
                    LevelKindTemplates.Add(Item(entry, size), () => BuildItem(entry, size));
                }
            for (int i = 0; i < FlowerKinds; i++)
            {
                int kind = i;
                LevelKindTemplates.Add(Flower(kind), () => BuildFlower(kind));
            }
        }

        private static Vector2[] Outline(int entry, int size, float k) => ShapeOutlines.Outline(Types[entry]).Select(p => p * (Scale(size) * k)).ToArray();

        /// <summary>
        /// The distance from the centre to the farthest outline point, used to make mounds and
        /// shadows wide enough for the shape.
        /// </summary>
        private static float Reach(Vector2[] outline) => outline.Max(p => p.Length());

        private static GameObject BuildHole(int entry, int size)
        {
            var root = new GameObject("GrassHole_" + ShapeOutlines.Names[Types[entry]] + "_" + size);
            root.SetActive(false);
            // The opening is 1.14 times the item of its size, yet smaller than the next item up.
            // The closest case is size 3: 1 × 1.14 = 1.14 against 1.15 for size 4. A larger margin
            // would let a wrong item appear to fit.
            var opening = Outline(entry, size, ShapesTemplates.TokenScale * 1.14f);
            float reach = Reach(opening);
            // The meshes below vary only with entry and size, so this key with a prefix per part
            // identifies them. Anything else that changes a mesh would have to join the key.
            string key = entry + "_" + size;
            var mound = ShapesTemplates.Cached("grassMound" + key, () =>
            {
                var k = new MeshKit();
                k.Ellipsoid(new Vector3(0f, 0f, 0f), new Vector3(reach + 0.42f, OpeningHeight, reach + 0.42f), Color.Hex("#86CF63"), null, 32, 10);
                // Soft tufts of grass around the rim, leaning outwards.
                int tufts = 9 + size * 3;
                for (int i = 0; i < tufts; i++)
                {
                    float a = MathF.Tau * (i + 0.5f) / tufts;
                    var at = new Vector3(MathF.Cos(a) * (reach + 0.36f), OpeningHeight * 0.5f + 0.06f * (i % 3), MathF.Sin(a) * (reach + 0.36f));
                    k.Ellipsoid(at, new Vector3(0.2f, 0.17f + 0.03f * (i % 2), 0.2f), i % 2 == 0 ? Color.Hex("#74C452") : Color.Hex("#A5DE7E"), null, 10, 6);
                }
                return k.Build("GrassMound");
            });
            root.AddComponent<MeshFilter>().SharedMesh = mound;
            root.AddComponent<MeshRenderer>().SharedMaterial = MeshKit.LitWhite;
            // The layers are stacked in small steps so that they do not flicker: mound top at
            // 0.41, opening at 0.415, coloured band at 0.42.
            ShapesTemplates.Part("Opening", root.Transform, ShapesTemplates.Cached("grassOpening" + key, () => ShapeModels.Fill(opening, 1f, OpeningHeight + 0.005f)), ShapesTemplates.Lit(ShapesTemplates.OpeningColor));
            var band = ShapesTemplates.Part("Band", root.Transform, ShapesTemplates.Cached("grassBand" + key, () => ShapeModels.Rim(opening, 1f, 1.1f, OpeningHeight + 0.01f)), ShapesTemplates.Lit(TypeColors[entry]));
            var target = new GameObject("SnappingTarget");
            target.Transform.SetParent(root.Transform, false);
            target.Transform.LocalPosition = new Vector3(0f, TargetHeight, 0f);
            var hole = root.AddComponent<Hole>();
            hole.colorBandRenderer = band.GetComponent<MeshRenderer>();
            hole.snappingTarget = target.Transform;
            root.SetActive(true);
            return root;
        }

        private static GameObject BuildItem(int entry, int size)
        {
            var root = new GameObject("GrassItem_" + ShapeOutlines.Names[Types[entry]] + "_" + size);
            root.SetActive(false);
            // Same outline as the hole's but without the 1.14, which leaves the gap around a
            // fitting item.
            var outline = Outline(entry, size, ShapesTemplates.TokenScale);
            var mesh = ShapesTemplates.Cached("grassItem" + entry + "_" + size, () => ShapeModels.Token(outline, ShapesTemplates.TokenHeight));
            var body = ShapesTemplates.Part("Body", root.Transform, mesh, ShapesTemplates.Lit(TypeColors[entry]));
            var shadow = LevelKindTemplates.Shadow(root.Transform, Reach(outline) + 0.15f);
            LevelKindTemplates.DragBox(root, mesh.Bounds, 0.3f);
            var shape = root.AddComponent<Shape>();
            shape.shapeRenderer = body.GetComponent<MeshRenderer>();
            shape.shadowRenderer = shadow.GetComponent<MeshRenderer>();
            root.SetActive(true);
            return root;
        }

        private static readonly Color[] Petals = { Palette.BerryPink, Palette.SunnyYellow, Palette.Purple, Palette.White };

        private static GameObject BuildFlower(int kind)
        {
            var root = new GameObject("Flower_" + kind);
            root.SetActive(false);
            // The animation finds this child by the name Plant; under another name the flower
            // would stay at its tiny starting scale.
            var plant = new GameObject("Plant");
            plant.Transform.SetParent(root.Transform, false);
            plant.Transform.LocalScale = new Vector3(0.001f);
            // Kinds 0 to 3 stand 2.1, 2.25, 2.4 and 2.55 high; the leaves and the head are placed
            // from this height.
            float h = 2.1f + 0.15f * kind;
            var stem = new MeshKit();
            stem.Tube(new Vector3(0f, 0.3f, 0f), new Vector3(0.05f, h, 0f), 0.07f, 0.05f, Palette.DeepGreen, 8);
            stem.Ellipsoid(new Vector3(0.25f, h * 0.45f, 0f), new Vector3(0.28f, 0.05f, 0.12f), Color.Hex("#5DBB4A"), Quat.Euler(0f, 0f, 25f), 10, 5);
            stem.Ellipsoid(new Vector3(-0.22f, h * 0.62f, 0f), new Vector3(0.24f, 0.05f, 0.11f), Color.Hex("#5DBB4A"), Quat.Euler(0f, 0f, -25f), 10, 5);
            stem.BuildObject("Stem", plant.Transform, MeshKit.LitWhite);
            var head = new GameObject("FlowerHead");
            head.Transform.SetParent(plant.Transform, false);
            head.Transform.LocalPosition = new Vector3(0.05f, h, 0f);
            head.Transform.LocalEulerAngles = new Vector3(-70f, 0f, 0f);
            var bloom = new MeshKit();
            int petals = 5 + kind;
            for (int i = 0; i < petals; i++)
            {
                float a = 360f * i / petals;
                var dir = Quat.Euler(0f, a, 0f);
                // One rotation serves twice: it moves the petal around the centre and turns its
                // long side outwards.
                bloom.Ellipsoid(Vector3.Transform(new Vector3(0.3f, 0f, 0f), dir), new Vector3(0.28f, 0.06f, 0.16f), Petals[kind % Petals.Length], dir, 10, 5);
            }
            // Kind 1 has sunny yellow petals, so its centre is orange to stand out.
            bloom.Sphere(new Vector3(0f, 0.05f, 0f), 0.16f, kind % Petals.Length == 1 ? Palette.WarmOrange : Palette.SunnyYellow, 12, 6);
            bloom.BuildObject("Bloom", head.Transform, MeshKit.LitWhite);
            var animator = root.AddComponent<Animator>();
            animator.Controller = GrowController();
            var flower = root.AddComponent<Velk.ShapesColors.Flower>();
            flower.flowerHead = head.Transform;
            flower.animator = animator;
            root.SetActive(true);
            return root;
        }

        /// <summary>The flower's animation: hidden until "Grow", then it shoots up with an overshoot, then sways.</summary>
        private static AnimatorController GrowController()
        {
            static void Pose(GameObject go, float scale, float sway)
            {
                if (go.Transform.Find("Plant") is not { } plant) return;
                // The floor of 0.001 keeps the scale above zero, both when hidden and at the start
                // of growth.
                plant.LocalScale = new Vector3(MathF.Max(0.001f, scale));
                plant.LocalEulerAngles = new Vector3(0f, 0f, sway);
            }
            var c = new AnimatorController("Flower");
            // The full name is needed here, as Flower alone in an expression would mean this
            // class's method.
            c.Trigger(Velk.ShapesColors.Flower.GrowTrigger);
            var hidden = c.AddState("Hidden", AnimationClip.FromCode("Hidden", 1f, (go, t, w) => Pose(go, 0f, 0f), true));
            var grow = c.AddState("Grow", AnimationClip.FromCode("Grow", 1.1f, (go, t, w) =>
            {
                float u = Math.Clamp(t / 1.1f, 0f, 1f) - 1f;
                // With u running from -1 to 0 the scale goes from 0 to 1 and peaks near 1.1 at
                // about 0.64 seconds, which is the overshoot. The swing of up to 6 degrees is
                // damped to zero by the end, so Sway takes over upright and at full size.
                Pose(go, 1f + u * u * (2.7f * u + 1.7f), 6f * MathF.Sin(t * 9f) * (1f - Math.Clamp(t / 1.1f, 0f, 1f)));
            }));
            // One full sine wave fills the 3-second clip, so it starts and ends upright and loops
            // without a jump. A changed length must be changed in both places.
            var sway = c.AddState("Sway", AnimationClip.FromCode("Sway", 3f, (go, t, w) => Pose(go, 1f, 3f * MathF.Sin(MathF.Tau * t / 3f)), true));
            c.SetDefault("Hidden");
            hidden.AddTransition(grow).If(Velk.ShapesColors.Flower.GrowTrigger);
            // Growth passes into swaying without a trigger, and no transition leads back to
            // Hidden, so a flower grows once.
            grow.AddTransition(sway).ExitAt(1f);
            return c;
        }
    }
}
