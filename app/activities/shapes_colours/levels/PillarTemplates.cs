/*
 * Builds the pillars and their places from primitive meshes and registers each under a string key
 * that the pillar levels use to spawn them. Register pairs the keys with closures over BuildPillar
 * and BuildPlace, so a size or kind exists only if its loop covers it. The scaled pillars have
 * their origin at the foot and the shaded ones at mid-height, and BuildPlace sets the height of
 * its snapping target to match. That agreement rests on PillarsShadedLevelParameters.ShadowDrop,
 * which sets the column height, the target height and the shadow's offset alike.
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
    /// The pillars of the pillars levels, built in code: round columns in five sizes (standing on their base) and three
    /// columns of one height for the shaded rows (pivot at their middle), each a shape with its domino, a kinematic body
    /// released by the ending, and a shadow that follows it once it falls; the places they stand in.
    /// </summary>
    public static class PillarTemplates
    {
        public const string Prefix = ShapesTemplates.Root + "Pillars/";
        public const string Place = Prefix + "Place";
        public const string ShadedPlace = Prefix + "ShadedPlace";
        public const int Sizes = 5;
        public const int ShadedKinds = 3;
        /// <summary>
        /// Twice the drop, 2 * 1.377 = 2.754, because the pivot is in the middle and the foot must
        /// lie exactly ShadowDrop below it.
        /// </summary>
        public const float ShadedHeight = 2 * PillarsShadedLevelParameters.ShadowDrop;
        /// <summary>Masses at which the ending's push topples the first pillar and the row follows.</summary>
        public const float Mass = 8f, ShadedMass = 4f;

        /// <summary>
        /// Formatted with the invariant culture so the key does not depend on the device's
        /// language; size 2 gives the Prefix followed by Pillar_2. Level data has to spell the key
        /// the same way.
        /// </summary>
        public static string Pillar(int size) => Prefix + "Pillar_" + size.ToString(System.Globalization.CultureInfo.InvariantCulture);

        public static string ShadedPillar(int kind) => Prefix + "ShadedPillar_" + kind.ToString(System.Globalization.CultureInfo.InvariantCulture);

        /// <summary>
        /// Sizes 0 to 4 give 2.6, 3.0, 3.4, 3.8 and 4.2. The argument is not clamped, and a size
        /// outside that range has no registered template.
        /// </summary>
        public static float Height(int size) => 2.6f + 0.4f * size;

        /// <summary>
        /// Grows with the size from 0.3 to 0.46, so taller pillars are also thicker. This is the
        /// shaft; the foot and capital are up to 1.22 times wider.
        /// </summary>
        public static float Radius(int size) => 0.3f + 0.04f * size;

        public static void Register()
        {
            for (int i = 0; i < Sizes; i++)
            {
                // The closure needs its own copy: a for loop has a single i shared by its lambdas,
                // and a builder run after the loop would see 5 instead of its own size.
                int size = i;
                LevelKindTemplates.Add(Pillar(size), () => BuildPillar("Pillar_" + size, Height(size), Radius(size), 28, 0f, Mass));
            }
            for (int i = 0; i < ShadedKinds; i++)
            {
                int kind = i;
                // The kinds differ only in their number of sides: 28 looks round, 4 is square and
                // 6 hexagonal. The base starts at -1.377, which puts the origin at mid-height.
                LevelKindTemplates.Add(ShadedPillar(kind), () => BuildPillar("ShadedPillar_" + kind, ShadedHeight, 0.4f, kind switch { 0 => 28, 1 => 4, _ => 6 }, -ShadedHeight / 2f, ShadedMass));
            }
            LevelKindTemplates.Add(Place, () => BuildPlace(false));
            LevelKindTemplates.Add(ShadedPlace, () => BuildPlace(true));
        }

        /// <summary>A column from <paramref name="baseY"/> up: base ring, shaft and a rounded cap, all tinted by its texture.</summary>
        private static GameObject BuildPillar(string name, float height, float radius, int sides, float baseY, float mass)
        {
            var root = new GameObject(name);
            root.SetActive(false);
            // The cache key includes the name because height, radius and sides differ per pillar;
            // two shapes under one key would end up with the same mesh.
            var mesh = ShapesTemplates.Cached("pillar" + name, () =>
            {
                var k = new MeshKit();
                var b = new Vector3(0f, baseY, 0f);
                // Foot, shaft and capital overlap so no gap shows between them. For height 2.6 the
                // foot spans 0 to 0.16, the shaft 0.12 to 2.38 and the capital 2.36 to 2.52; the
                // cap is centred at 2.52 and its half-height of 0.08 ends it at exactly 2.6.
                k.Tube(b, b + new Vector3(0f, 0.16f, 0f), radius * 1.22f, radius * 1.18f, Color.White, sides);
                k.Tube(b + new Vector3(0f, 0.12f, 0f), b + new Vector3(0f, height - 0.22f, 0f), radius, radius * 0.96f, Color.White, sides);
                k.Tube(b + new Vector3(0f, height - 0.24f, 0f), b + new Vector3(0f, height - 0.08f, 0f), radius * 1.16f, radius * 1.2f, Color.White, sides);
                // The cap takes at least 8 segments, so the square and hexagonal columns still get
                // a rounded top.
                k.Ellipsoid(b + new Vector3(0f, height - 0.08f, 0f), new Vector3(radius * 1.1f, 0.08f, radius * 1.1f), Color.White, null, Math.Max(sides, 8), 4);
                return LevelKindTemplates.Tintable(k, name);
            });
            var body = ShapesTemplates.Part("Body", root.Transform, mesh, ShapesTemplates.Lit(Palette.White));
            // The solid box sits on the body and fits the mesh bounds, foot and capital included;
            // it is separate from the drag box made below, which Domino receives as its
            // dragCollider.
            var solid = body.AddComponent<BoxCollider>();
            solid.Center = mesh.Bounds.Center;
            solid.Size = mesh.Bounds.Size;
            // Smooth pillars slide off one another, so a leaning pillar keeps falling instead of resting on the next.
            solid.Material = new PhysicMaterial("Pillar") { DynamicFriction = 0.05f, StaticFriction = 0.05f };
            var shadow = LevelKindTemplates.Shadow(root.Transform, radius * 1.9f, baseY + 0.012f, 0.3f);
            var follow = shadow.AddComponent<DynamicShadow>();
            follow.yPos = 0.012f;
            follow.minYDistance = 1f;
            follow.maxYDistance = 4f;
            follow.shadowColor = shadow.GetComponent<MeshRenderer>()!.SharedMaterial!.Color;
            // Starts disabled, so until something enables it the shadow simply moves as a child of
            // the pillar.
            follow.Enabled = false;
            var drag = LevelKindTemplates.DragBox(root, mesh.Bounds, 0.35f);
            var rb = root.AddComponent<Rigidbody>();
            rb.Mass = mass;
            // While kinematic, the body ignores gravity and contacts, so it stays where the level
            // or the child puts it.
            rb.IsKinematic = true;
            var shape = root.AddComponent<Shape>();
            shape.shapeRenderer = body.GetComponent<MeshRenderer>();
            shape.shadowRenderer = shadow.GetComponent<MeshRenderer>();
            shape.adjustDraggingAngle = false;
            var domino = root.AddComponent<Domino>();
            domino.dragCollider = drag;
            domino.rgdbody = rb;
            root.SetActive(true);
            return root;
        }

        /// <summary>A place: a soft pad with a ring of dots; the shaded place also holds the shadow it hands to its pillar.</summary>
        private static GameObject BuildPlace(bool shaded)
        {
            var root = new GameObject(shaded ? "ShadedPlace" : "PillarPlace");
            root.SetActive(false);
            // Pad and ring look the same for both variants, which is why the cache keys do not
            // mention the shaded flag.
            var pad = ShapesTemplates.Part("Pad", root.Transform, ShapesTemplates.Cached("pillarPad", () =>
                new MeshKit().Disc(new Vector3(0f, 0.016f, 0f), Vec3.Up, 0.78f, Color.Hex("#FFF4DA"), 32).Build("PillarPad")), MeshKit.LitWhite);
            var ring = ShapesTemplates.Part("Circle", root.Transform, ShapesTemplates.Cached("pillarRing", () =>
            {
                var k = new MeshKit();
                for (int i = 0; i < 14; i++)
                {
                    float a = MathF.Tau * i / 14f;
                    k.Ellipsoid(new Vector3(MathF.Cos(a) * 0.66f, 0.028f, MathF.Sin(a) * 0.66f), new Vector3(0.07f, 0.025f, 0.07f), Palette.SoftInk, null, 8, 3);
                }
                return k.Build("PillarRing");
            }), MeshKit.LitWhite);
            var target = new GameObject("SnappingTarget");
            target.Transform.SetParent(root.Transform, false);
            // The target is where the pillar's origin goes. A shaded pillar needs it at 1.377 so
            // that its foot, 1.377 lower, meets the ground; the other pillars have their origin at
            // the foot and need only 0.02 to clear the pad.
            target.Transform.LocalPosition = new Vector3(0f, shaded ? PillarsShadedLevelParameters.ShadowDrop : 0.02f, 0f);
            Hole hole;
            if (shaded)
            {
                // The shaded level looks for a GroundCircle with a shadowRenderer when a pillar is
                // placed, so this variant needs the derived type where the plain place is content
                // with Hole.
                var circle = root.AddComponent<GroundCircle>();
                circle.circleRenderer = ring.GetComponent<MeshRenderer>();
                var shadow = LevelKindTemplates.Shadow(root.Transform, 0.9f, 0.014f, 0.3f);
                var follow = shadow.AddComponent<DynamicShadow>();
                follow.yPos = 0.014f;
                follow.minYDistance = 1f;
                follow.maxYDistance = 4f;
                follow.shadowColor = shadow.GetComponent<MeshRenderer>()!.SharedMaterial!.Color;
                follow.Enabled = false;
                // Hidden while the place is empty; placing a pillar switches it on and moves it
                // under that pillar.
                shadow.SetActive(false);
                circle.shadowRenderer = shadow.GetComponent<MeshRenderer>();
                hole = circle;
            }
            else hole = root.AddComponent<Hole>();
            hole.colorBandRenderer = pad.GetComponent<MeshRenderer>();
            hole.snappingTarget = target.Transform;
            root.SetActive(true);
            return root;
        }
    }
}
