/*
 * Turns outlines given as corner points into complete tangram pictures. Register adds one factory
 * per picture to Templates, and Build does the work when a factory is called. For each spot, Build
 * asks Fit which of the outlines from Kind matches and at what turn, then makes a hole there and a
 * loose piece of the same kind. Holes and pieces are added to the Tangram in spot order, which
 * keeps its two lists index-matched. New pictures therefore need only corners, as long as Fit can
 * recognise every spot.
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
    /// The tangram pictures, built in code: each picture is a list of outline spots (piece kind, position, turn) drawn
    /// as dark openings on a cream board, and one coloured piece per spot waiting in front of it. Pieces of one kind
    /// (large, medium, small triangle, square, rhomboid) fit every spot of that kind.
    /// </summary>
    public static class TangramTemplates
    {
        public const string Prefix = ShapesTemplates.Root + "Tangrams/";
        public const float Scale = 1.3f;
        public const float PieceHeight = 0.26f;
        /// <summary>
        /// TangramLevelParameters sets a placed piece 0.2 below the snap target, so it comes to
        /// rest 0.02 above the hole's origin; change the two numbers together.
        /// </summary>
        public const float SnapHeight = 0.22f;

        /// <summary>
        /// The position in this array is the kind number that Kind switches on and that holes and
        /// pieces are matched by, so the order must agree with Kind.
        /// </summary>
        public static readonly string[] KindNames = { "LargeTriangle", "MediumTriangle", "SmallTriangle", "Square", "Rhomboid" };

        /// <summary>The pictures: name and the outline of each spot in picture units (y away from the viewer).</summary>
        public static readonly (string name, Vector2[][] spots)[] Pictures =
        {
            ("House", new[]
            {
                new[] { V(0, 0), V(2, 0), V(2, 2) },
                new[] { V(0, 0), V(2, 2), V(0, 2) },
                new[] { V(0, 2), V(2, 2), V(1, 3) },
            }),
            ("Fish", new[]
            {
                new[] { V(0, 0), V(0.70710678f, -0.70710678f), V(1.41421356f, 0), V(0.70710678f, 0.70710678f) },
                new[] { V(1.41421356f, 0), V(2.41421356f, 0), V(2.41421356f, 1) },
                new[] { V(1.41421356f, 0), V(2.41421356f, -1), V(2.41421356f, 0) },
            }),
            ("Boat", new[]
            {
                new[] { V(0, 1), V(1, 0), V(1, 1) },
                new[] { V(1, 0), V(2, 0), V(2, 1), V(1, 1) },
                new[] { V(2, 0), V(3, 1), V(2, 1) },
                new[] { V(1, 1.2f), V(3, 1.2f), V(1, 3.2f) },
            }),
            ("Rocket", new[]
            {
                new[] { V(0, 0), V(1, 0), V(1, 1), V(0, 1) },
                new[] { V(0, 1), V(1, 1), V(1, 2), V(0, 2) },
                new[] { V(0, 2), V(1, 2), V(0, 3) },
                new[] { V(-1, 0), V(0, 0), V(0, 1) },
                new[] { V(1, 0), V(2, 0), V(1, 1) },
            }),
        };

        private static Vector2 V(float x, float y) => new(x, y);

        public static string Template(string picture) => Prefix + picture;

        /// <summary>The piece of a kind, centred on its centroid, counter-clockwise.</summary>
        public static Vector2[] Kind(int kind)
        {
            // A right triangle with legs of 2 whose corners sum to zero. The medium one has legs
            // of about 1.41 and the small one legs of 1, so all three share one shape and differ
            // only in scale.
            var lt = new[] { V(-2f / 3f, -2f / 3f), V(4f / 3f, -2f / 3f), V(-2f / 3f, 4f / 3f) };
            return kind switch
            {
                0 => lt,
                1 => lt.Select(p => p / MathF.Sqrt(2f)).ToArray(),
                2 => lt.Select(p => p * 0.5f).ToArray(),
                3 => new[] { V(-0.5f, -0.5f), V(0.5f, -0.5f), V(0.5f, 0.5f), V(-0.5f, 0.5f) },
                _ => new[] { V(-1f, -0.5f), V(0f, -0.5f), V(1f, 0.5f), V(0f, 0.5f) },
            };
        }

        /// <summary>Where a spot's piece goes: its kind, its centre and the turn (degrees about up) of the kind's outline; null when no kind fits.</summary>
        public static (int kind, Vector2 centre, float yaw)? Fit(Vector2[] spot)
        {
            // The mean of the corners is the centroid for triangles and parallelograms, so it
            // lines up with the outlines from Kind, which are centred on the origin.
            var c = spot.Aggregate(Vector2.Zero, (a, p) => a + p) / spot.Length;
            for (int kind = 0; kind < KindNames.Length; kind++)
            {
                var k = Kind(kind);
                if (k.Length != spot.Length) continue;
                // Tries turns of 45 degrees and returns the first that fits, so a square lying
                // straight gets 0 and the Fish's diamond gets 45. Mirror images are not tried: a
                // flipped rhomboid matches nothing.
                for (int step = 0; step < 8; step++)
                {
                    float yaw = step * 45f;
                    var q = Quat.Euler(0f, yaw, 0f);
                    bool all = k.All(p =>
                    {
                        var r = Vector3.Transform(new Vector3(p.X, 0f, p.Y), q);
                        // Corners are compared as a set, so a spot may list them from any starting
                        // point. The tolerance absorbs rounding in values such as 0.70710678.
                        return spot.Any(s => Vector2.Distance(s - c, new Vector2(r.X, r.Z)) < 1e-3f);
                    });
                    if (all) return (kind, c, yaw);
                }
            }
            return null;
        }

        public static void Register()
        {
            foreach (var (name, spots) in Pictures)
            {
                var n = name;
                var s = spots;
                // The Contains test lets Register run again without registering a picture twice.
                if (!Templates.Contains(Template(n))) Templates.Register(Template(n), () => Build(n, s));
            }
        }

        private static Vector2 PictureCentre(Vector2[][] spots)
        {
            // Takes the middle of the bounding box, not the mean of the corners, so the picture
            // sits evenly on the board. The Boat spans 0 to 3 by 0 to 3.2, which gives (1.5, 1.6).
            var all = spots.SelectMany(p => p).ToArray();
            return new Vector2((all.Min(p => p.X) + all.Max(p => p.X)) / 2f, (all.Min(p => p.Y) + all.Max(p => p.Y)) / 2f);
        }

        private static GameObject Build(string name, Vector2[][] spots)
        {
            var root = new GameObject("Tangram_" + name);
            // Kept inactive while parts and references are added, and switched on only once the
            // picture is complete.
            root.SetActive(false);
            var tangram = root.AddComponent<Tangram>();
            var middle = PictureCentre(spots);
            var origin = new Vector3(0f, 0f, 1.6f);
            var board = new MeshKit();
            board.Ellipsoid(new Vector3(0f, -0.02f, 0f), new Vector3(4.9f, 0.06f, 3.4f), Color.Hex("#FFF4DA"), null, 36, 6);
            board.BuildObject("Board", root.Transform, MeshKit.LitWhite).Transform.LocalPosition = origin;
            var pieceRow = new List<Shape>();
            for (int i = 0; i < spots.Length; i++)
            {
                // A spot that is the wrong size, mirrored or at an odd angle stops the build here
                // with its picture and index, rather than leaving a hole no piece can fill.
                var fit = Fit(spots[i]) ?? throw new InvalidOperationException("tangram " + name + " spot " + i + " fits no piece");
                var outline = Kind(fit.kind).Select(p => p * Scale).ToArray();
                var centre = (fit.centre - middle) * Scale;
                var holeGo = new GameObject("Hole_" + KindNames[fit.kind]);
                holeGo.Transform.SetParent(root.Transform, false);
                // Picture y becomes world depth, so the picture lies flat on the board.
                holeGo.Transform.LocalPosition = origin + new Vector3(centre.X, 0f, centre.Y);
                holeGo.Transform.LocalRotation = Quat.Euler(0f, fit.yaw, 0f);
                Part("Opening", holeGo.Transform, ShapeModels.Fill(outline, 0.97f, 0.05f), ShapesTemplates.Lit(ShapesTemplates.OpeningColor));
                var band = Part("Band", holeGo.Transform, ShapeModels.Rim(outline, 0.97f, 1.02f, 0.055f), ShapesTemplates.Lit(Palette.White));
                var target = new GameObject("SnappingTarget");
                // As a child of the hole the target shares its turn, and a placed piece that
                // copies the target's rotation ends up aligned with the outline.
                target.Transform.SetParent(holeGo.Transform, false);
                target.Transform.LocalPosition = new Vector3(0f, SnapHeight, 0f);
                var hole = holeGo.AddComponent<Hole>();
                // Matching is by kind, not by spot, so either of the Rocket's two squares fits
                // either square opening.
                hole.matchingShapeIndex = fit.kind;
                hole.snappingTarget = target.Transform;
                hole.colorBandRenderer = band.GetComponent<MeshRenderer>();
                tangram.holes.Add(hole);

                var pieceGo = new GameObject("Piece_" + KindNames[fit.kind]);
                pieceGo.Transform.SetParent(root.Transform, false);
                // The name's length shifts the starting hue: the House's pieces use 5, 6 and 7,
                // the Fish's 4, 5 and 6.
                var body = Part("Body", pieceGo.Transform, ShapeModels.Token(outline, PieceHeight, 0.05f), ShapesTemplates.Lit(Palette.Hue(i + name.Length)));
                var shadow = Part("Shadow", pieceGo.Transform, ShapeModels.SoftShadow(0.9f * Scale, 0.03f), ShadowMaterial());
                shadow.Transform.LocalPosition = new Vector3(0.08f, 0f, -0.08f);
                var box = pieceGo.AddComponent<BoxCollider>();
                var b = body.GetComponent<MeshFilter>()!.SharedMesh!.Bounds;
                box.Center = b.Center;
                // Adds 0.15 on every side of the visible body, which makes the piece easier to
                // grab.
                box.Size = b.Size + new Vector3(0.3f, 0.3f, 0.3f);
                var shape = pieceGo.AddComponent<Shape>();
                shape.matchingShapeIndex = fit.kind;
                shape.shapeRenderer = body.GetComponent<MeshRenderer>();
                shape.shadowRenderer = shadow.GetComponent<MeshRenderer>();
                tangram.shapes.Add(shape);
                pieceRow.Add(shape);
            }
            // The pieces wait in a row in front of the board, each turned a little away from its spot.
            for (int i = 0; i < pieceRow.Count; i++)
            {
                // Centres the row on x = 0 with 3.1 between pieces: three stand at -3.1, 0 and
                // 3.1, four at -4.65, -1.55, 1.55 and 4.65.
                float x = (i - (pieceRow.Count - 1) / 2f) * 3.1f;
                var t = pieceRow[i].Transform;
                t.LocalPosition = new Vector3(x, 0f, -3.9f);
                t.LocalRotation = Quat.Euler(0f, 35f + 70f * i, 0f);
            }
            root.SetActive(true);
            return root;
        }

        private static GameObject Part(string name, Transform parent, Mesh mesh, Material material)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(parent, false);
            go.AddComponent<MeshFilter>().SharedMesh = mesh;
            go.AddComponent<MeshRenderer>().SharedMaterial = material;
            return go;
        }

        internal static Material ShadowMaterial()
        {
            // Each call makes a new material, so changing one piece's shadow leaves the others as
            // they are.
            var m = new Material(Shader.Find("Unlit/Transparent")!) { Name = "ShapeShadow", Color = new Color(0.12f, 0.14f, 0.3f, 0.28f) };
            m.SetFloat(Shader.CullId, (float)CullMode.Off);
            return m;
        }
    }
}
