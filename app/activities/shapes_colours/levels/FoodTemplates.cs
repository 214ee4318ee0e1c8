/*
 * Registers one template per entry of Foods and builds the food when its factory is called. Build
 * takes the geometry from Body twice: once for the whole mesh, once for the eaten mesh with a
 * tunnel mouth on front and back. Both meshes go through the cache under keys made from the food's
 * name. The finished object carries a Shape for dragging and a Food that holds the eaten mesh for
 * MakeHole.
 */
using System.Numerics;
using Velk.Core.UI;
using Velk.ShapesColors;
using Wumblet.App.Character;
using Wumblet.Engine;

namespace Wumblet.App.Activities.ShapesColours
{
    /// <summary>
    /// The foods of the pattern and bridge levels, built in code: each a draggable shape with its food, a mesh with the
    /// tunnel the title character eats through it, and a shadow. The big ones hide the character.
    /// </summary>
    public static class FoodTemplates
    {
        public const string Prefix = ShapesTemplates.Root + "Foods/";

        /// <summary>The foods in pool order: name and whether it is big enough to hide the title character.</summary>
        public static readonly (string name, bool big)[] Foods =
        {
            ("Apple", true), ("Orange", true), ("Watermelon", true), ("Cheese", true), ("Strawberry", false), ("Cherries", false),
        };

        /// <summary>
        /// The number is an index into Foods and must lie within it; the order of that table
        /// therefore decides which food a number means.
        /// </summary>
        public static string Template(int food) => Prefix + Foods[food].name;

        public static void Register()
        {
            for (int i = 0; i < Foods.Length; i++)
            {
                // The factory runs later, so it needs its own copy: a for loop's variable is
                // shared by its lambdas and would have reached Foods.Length by then.
                int food = i;
                LevelKindTemplates.Add(Template(food), () => Build(food));
            }
        }

        private static readonly Color Stem = Color.Hex("#7A4E2D");
        private static readonly Color Leaf = Color.Hex("#5DBB4A");
        private static readonly Color Tunnel = Color.Hex("#4A2E26");

        /// <summary>The food's body, its eaten face (centre, radius, flesh colour) and its shadow radius.</summary>
        private static (MeshKit kit, Vector3 face, float faceRadius, Color flesh, float shadow) Body(string name)
        {
            // A new kit on every call lets the caller add discs to one copy without altering
            // another.
            var k = new MeshKit();
            switch (name)
            {
                case "Apple":
                    k.Ellipsoid(new Vector3(0f, 0.95f, 0f), new Vector3(1f, 0.92f, 1f), Color.Hex("#E84A4A"), null, 28, 16);
                    k.Ellipsoid(new Vector3(-0.35f, 1.35f, -0.55f), new Vector3(0.22f, 0.14f, 0.1f), Color.Hex("#FF8A80"), null, 10, 6);
                    k.Tube(new Vector3(0f, 1.75f, 0f), new Vector3(0.06f, 2.1f, 0f), 0.06f, 0.045f, Stem, 8);
                    k.Ellipsoid(new Vector3(0.28f, 2.0f, 0f), new Vector3(0.26f, 0.05f, 0.13f), Leaf, Quat.Euler(0f, 0f, 20f), 10, 6);
                    // The face centre lies close to the body's front at z = -1, because the tunnel
                    // discs are placed from it. Anyone resizing a body must move its face along.
                    return (k, new Vector3(0f, 0.9f, -0.99f), 0.62f, Color.Hex("#FFF1C9"), 1.05f);
                case "Orange":
                    k.Sphere(new Vector3(0f, 0.95f, 0f), 0.95f, Color.Hex("#FF9F2E"), 28, 16);
                    k.Ellipsoid(new Vector3(-0.3f, 1.4f, -0.55f), new Vector3(0.2f, 0.12f, 0.1f), Color.Hex("#FFC875"), null, 10, 6);
                    k.Ellipsoid(new Vector3(0.18f, 1.9f, 0f), new Vector3(0.24f, 0.05f, 0.12f), Leaf, Quat.Euler(0f, 0f, -15f), 10, 6);
                    return (k, new Vector3(0f, 0.9f, -0.94f), 0.6f, Color.Hex("#FFD27A"), 1f);
                case "Watermelon":
                    k.Ellipsoid(new Vector3(0f, 0.95f, 0f), new Vector3(1.15f, 0.95f, 1.02f), Color.Hex("#3E9E43"), null, 28, 16);
                    for (int s = 0; s < 6; s++)
                    {
                        float a = s * 30f - 75f;
                        // Six thin slices at -75 to 75 degrees, 30 apart, stand 0.01 taller than
                        // the melon, so only their edges break through its skin as stripes.
                        k.Ellipsoid(new Vector3(0f, 0.95f, 0f), new Vector3(1.16f, 0.96f, 0.2f), Color.Hex("#8BD16A"), Quat.Euler(0f, a, 0f), 24, 12);
                    }
                    return (k, new Vector3(0f, 0.92f, -1.0f), 0.66f, Color.Hex("#F2546A"), 1.2f);
                case "Cheese":
                    k.Tube(new Vector3(0f, 0f, 0f), new Vector3(0f, 1.15f, 0f), 1.02f, 1.0f, Color.Hex("#FFCF3F"), 32);
                    foreach (var (x, z, r) in new[] { (0.35f, 0.2f, 0.18f), (-0.4f, -0.3f, 0.13f), (0.1f, -0.55f, 0.1f), (-0.2f, 0.5f, 0.12f) })
                        k.Disc(new Vector3(x, 1.152f, z), Vec3.Up, r, Color.Hex("#E9A92A"), 14);
                    return (k, new Vector3(0f, 0.55f, -1.02f), 0.5f, Color.Hex("#FFE98A"), 1.1f);
                case "Strawberry":
                    k.Ellipsoid(new Vector3(0f, 0.55f, 0f), new Vector3(0.48f, 0.56f, 0.48f), Color.Hex("#F0475B"), null, 20, 12);
                    for (int s = 0; s < 10; s++)
                    {
                        // Seeds step 0.9 radians, about 52 degrees, around the berry while their
                        // heights cycle through 0.3, 0.45, 0.6 and 0.75, which scatters them
                        // without random numbers.
                        float a = s * 0.9f, y = 0.3f + (s % 4) * 0.15f;
                        k.Sphere(new Vector3(MathF.Cos(a) * 0.46f, y, MathF.Sin(a) * 0.46f), 0.035f, Color.Hex("#FFE27A"), 6, 4);
                    }
                    for (int s = 0; s < 5; s++)
                        k.Ellipsoid(new Vector3(MathF.Cos(s * 1.256f) * 0.2f, 1.08f, MathF.Sin(s * 1.256f) * 0.2f), new Vector3(0.2f, 0.04f, 0.08f), Leaf, Quat.Euler(0f, -s * 72f, 0f), 8, 4);
                    return (k, new Vector3(0f, 0.55f, -0.47f), 0.28f, Color.Hex("#FFB3BE"), 0.55f);
                // Cherries is the one name in Foods without its own case, so a new food without a
                // case would also come out as cherries.
                default:
                    k.Sphere(new Vector3(-0.28f, 0.34f, 0f), 0.34f, Color.Hex("#C8213A"), 18, 10);
                    k.Sphere(new Vector3(0.3f, 0.32f, 0.05f), 0.32f, Color.Hex("#B51C33"), 18, 10);
                    k.Tube(new Vector3(-0.26f, 0.64f, 0f), new Vector3(0.05f, 1.3f, 0f), 0.03f, 0.03f, Color.Hex("#5E8C34"), 6);
                    k.Tube(new Vector3(0.3f, 0.6f, 0.05f), new Vector3(0.05f, 1.3f, 0f), 0.03f, 0.03f, Color.Hex("#5E8C34"), 6);
                    k.Ellipsoid(new Vector3(0.2f, 1.3f, 0f), new Vector3(0.2f, 0.04f, 0.1f), Leaf, null, 8, 4);
                    return (k, new Vector3(-0.28f, 0.34f, -0.33f), 0.17f, Color.Hex("#F59AA8"), 0.7f);
            }
        }

        public static GameObject Build(int food)
        {
            var (name, big) = Foods[food];
            var root = new GameObject("Food_" + name);
            // The object stays inactive until its components have their fields, and is switched on
            // as the last step.
            root.SetActive(false);
            var (kit, face, faceRadius, flesh, shadowRadius) = Body(name);
            var whole = ShapesTemplates.Cached("food" + name, () => kit.Build("Food_" + name));
            var eaten = ShapesTemplates.Cached("foodEaten" + name, () =>
            {
                // Starts from a fresh body, since adding the discs to the outer kit would put the
                // tunnel on the whole food as well.
                var (k, f, r, c, _) = Body(name);
                k.Disc(f + new Vector3(0f, 0f, -0.005f), Vec3.Back, r * 1.22f, c, 24);
                // The dark disc sits 0.007 in front of the larger flesh disc and leaves a ring of
                // flesh visible: for the apple, radius 0.62 inside about 0.76.
                k.Disc(f + new Vector3(0f, 0f, -0.012f), Vec3.Back, r, Tunnel, 24);
                // Negating the face's z puts the second mouth on the far side, at 0.995 for the
                // apple. This relies on a body that reaches equally far both ways from z = 0 at
                // the face.
                k.Disc(new Vector3(f.X, f.Y, -f.Z + 0.005f), Vec3.Forward, r * 1.22f, c, 24);
                k.Disc(new Vector3(f.X, f.Y, -f.Z + 0.012f), Vec3.Forward, r, Tunnel, 24);
                return k.Build("FoodEaten_" + name);
            });
            var body = ShapesTemplates.Part("Body", root.Transform, whole, MeshKit.LitWhite);
            var shadow = LevelKindTemplates.Shadow(root.Transform, shadowRadius);
            LevelKindTemplates.DragBox(root, whole.Bounds, 0.2f);
            var shape = root.AddComponent<Shape>();
            shape.shapeRenderer = body.GetComponent<MeshRenderer>();
            shape.shadowRenderer = shadow.GetComponent<MeshRenderer>();
            shape.adjustDraggingAngle = true;
            var component = root.AddComponent<Food>();
            component.meshWithHole = eaten;
            // Food needs to know the shadow's renderer, because its search for the body's renderer
            // skips that one.
            component.shadowRenderer = shape.shadowRenderer;
            component.isBigEnoughToHideWumblet = big;
            root.SetActive(true);
            return root;
        }
    }
}
