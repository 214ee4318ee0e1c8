using System.Numerics;

namespace Wumblet.App.Activities.ShapesColours
{
    /// <summary>
    /// The outlines of the shape types in the x-z plane, unit size, counter-clockwise seen from above, each star-shaped
    /// about its centre (so a fan from the centre fills it and scaling about the centre makes its rim).
    /// </summary>
    public static class ShapeOutlines
    {
        /// <summary>The shape types, in the order of the shape and hole pools.</summary>
        public static readonly string[] Names = { "Circle", "Square", "Triangle", "Star", "Hexagon", "Heart", "Pentagon", "Diamond" };

        public static Vector2[] Outline(int type) => Names[((type % Names.Length) + Names.Length) % Names.Length] switch
        {
            "Circle" => Regular(40, 0.62f, 0f),
            "Square" => Rounded(Regular(4, 0.78f, 45f), 0.08f),
            "Triangle" => Rounded(Regular(3, 0.8f, 90f), 0.1f, 0f, -0.14f),
            "Star" => Star(5, 0.8f, 0.38f),
            "Hexagon" => Regular(6, 0.7f, 0f),
            "Heart" => Heart(0.7f),
            "Pentagon" => Regular(5, 0.72f, 90f),
            _ => Regular(4, 0.76f, 0f, 0.78f),
        };

        private static Vector2[] Regular(int n, float r, float startDeg, float squashX = 1f)
        {
            var p = new Vector2[n];
            for (int i = 0; i < n; i++)
            {
                float a = (startDeg + 360f * i / n) * MathF.PI / 180f;
                p[i] = new Vector2(MathF.Cos(a) * r * squashX, MathF.Sin(a) * r);
            }
            return p;
        }

        private static Vector2[] Star(int points, float outer, float inner)
        {
            var p = new Vector2[points * 2];
            for (int i = 0; i < p.Length; i++)
            {
                float a = (90f + 180f * i / points) * MathF.PI / 180f;
                float r = i % 2 == 0 ? outer : inner;
                p[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
            }
            return p;
        }

        private static Vector2[] Heart(float size)
        {
            const int n = 48;
            var p = new Vector2[n];
            for (int i = 0; i < n; i++)
            {
                // The classic heart curve, started at its bottom tip and walked counter-clockwise.
                float t = MathF.PI * 2f * i / n - MathF.PI;
                float x = 16f * MathF.Pow(MathF.Sin(t), 3f);
                float y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2f * t) - 2f * MathF.Cos(3f * t) - MathF.Cos(4f * t);
                p[i] = new Vector2(x, y + 2f) * (size / 16f);
            }
            return p;
        }

        /// <summary>Corners cut by a small chamfer so the tokens look soft; optionally shifted.</summary>
        private static Vector2[] Rounded(Vector2[] corners, float cut, float dx = 0f, float dy = 0f)
        {
            var p = new List<Vector2>();
            int n = corners.Length;
            for (int i = 0; i < n; i++)
            {
                var prev = corners[(i + n - 1) % n];
                var c = corners[i];
                var next = corners[(i + 1) % n];
                for (int k = 0; k <= 3; k++)
                {
                    float u = k / 3f;
                    var a = Vector2.Lerp(c, prev, cut);
                    var b = Vector2.Lerp(c, next, cut);
                    // A quadratic curve through the corner.
                    var q = (1 - u) * (1 - u) * a + 2 * (1 - u) * u * c + u * u * b;
                    p.Add(q + new Vector2(dx, dy));
                }
            }
            return p.ToArray();
        }
    }
}
