using System.Numerics;
using Wumblet.Engine;

namespace Velk.MyName
{
    /// <summary>
    /// The child's name as dashed outlines for colouring in: each letter's outline strokes become flat ribbons with a
    /// dash texture running along them, laid out in a row centred on the camera and scaled to at most 80 % of the
    /// screen's width and 60 % of its height; every line is the same width in world units whatever the name's length.
    /// Generating again replaces the letters made before.
    /// </summary>
    public sealed class DashedTemplate : Behaviour
    {
        public MySpecialCharacters letterData = MySpecialCharacters.Default;
        public float relativeLineWidth = 0.006f, relativeSpacing = 0.05f, relativeSpaceSize = 0.1f;
        public float zPos;
        public int sortingOrder;
        public Material? dashMaterial;
        public Camera? camera;
        public List<Transform> letterTransforms = new();
        public readonly List<Mesh> generatedLineMeshes = new();

        public void GenerateTemplate(string name, string nameCase)
        {
            if (nameCase == "Upper") name = name.ToUpperInvariant();
            var cam = camera ?? Camera.Main!;
            float s = cam.OrthographicSize, g = s * relativeSpacing, w = s * relativeLineWidth, space = s * relativeSpaceSize;
            // A second call starts afresh: the letters and ribbons of the first go.
            foreach (var t in letterTransforms) if (t is not null) GameObject.Destroy(t.GameObject);
            letterTransforms = new List<Transform>();
            ReleaseMeshes();
            Transform.LocalScale = Vector3.One;
            float x = 0, minY = float.PositiveInfinity, maxY = float.NegativeInfinity;
            var strokesOf = new List<Mesh[]>();
            foreach (var c in name)
            {
                if (c == ' ') { x += space; continue; }
                var entry = letterData.Get(c);
                if (entry is null) { Log.Error("MySpecialCharacters does not contain definition for: " + Wumblet.App.Activities.MyName.NameCharacters.Escape(c.ToString())); continue; }
                var strokes = char.IsLower(c) ? entry.TraceLineMeshesLower : entry.TraceLineMeshesUpper;
                var letter = new GameObject("Letter_" + c);
                letter.Transform.SetParent(Transform, false);
                letterTransforms.Add(letter.Transform);
                strokesOf.Add(strokes);
                float left = float.PositiveInfinity, right = float.NegativeInfinity;
                foreach (var stroke in strokes)
                {
                    var b = stroke.Bounds;
                    left = MathF.Min(left, b.Min.X);
                    right = MathF.Max(right, b.Max.X);
                    minY = MathF.Min(minY, b.Min.Y);
                    maxY = MathF.Max(maxY, b.Max.Y);
                }
                if (strokes.Length == 0) { left = 0; right = 0; }
                letter.Transform.LocalPosition = new Vector3(x - left, 0, 0);
                x += right - left + g;
            }
            float W = x - g;
            Transform.Position = new Vector3(cam.Transform.Position.X, cam.Transform.Position.Y, zPos);
            if (letterTransforms.Count == 0 || !(maxY > minY) || !(W > 0)) return;   // nothing to draw: no division by zero
            foreach (var t in letterTransforms) t.LocalPosition += new Vector3(-W / 2f, -(maxY + minY) / 2f, 0);
            float a = Screen.Width / (float)Math.Max(1, Screen.Height);
            float k = MathF.Min(a * s * 2 * 0.8f / W, s * 1.2f / (maxY - minY));
            Transform.LocalScale = Vector3.One * k;
            for (int i = 0; i < letterTransforms.Count; i++)
                foreach (var stroke in strokesOf[i])
                {
                    var line = new GameObject("Line");
                    line.Transform.SetParent(letterTransforms[i], false);
                    // The letter data's strokes read the right way round (x to the right): drawn as they are, unmirrored.
                    var ribbon = Ribbon(stroke.Vertices, w / k, closed: true);
                    generatedLineMeshes.Add(ribbon);
                    line.AddComponent<MeshFilter>().Mesh = ribbon;
                    var r = line.AddComponent<MeshRenderer>();
                    if (dashMaterial is not null) r.SharedMaterial = dashMaterial;
                    r.SortingLayerName = "DashedLines";
                    r.SortingOrder = sortingOrder;
                }
        }

        /// <summary>A ribbon of width <paramref name="w"/> along the points: one quad per segment, u growing by one per line width.</summary>
        public static Mesh Ribbon(IReadOnlyList<Vector3> p, float w, bool closed)
        {
            int n = p.Count;
            int segs = Math.Max(0, n - 1) + (closed && n > 0 ? 1 : 0);
            var verts = new Vector3[segs * 4];
            var uv = new Vector2[verts.Length];
            float h = w / 2f, u = 0;
            void Quad(int k, Vector3 a, Vector3 b)
            {
                var d = b - a;
                var m = new Vector3(-d.Y, d.X, 0);
                m = m.LengthSquared() > 0 ? Vector3.Normalize(m) : Vector3.Zero;
                float du = w > 0 ? d.Length() / w : 0;
                verts[4 * k] = a - m * h; verts[4 * k + 1] = a + m * h; verts[4 * k + 2] = b - m * h; verts[4 * k + 3] = b + m * h;
                uv[4 * k] = new(u, 0); uv[4 * k + 1] = new(u, 1); uv[4 * k + 2] = new(u + du, 0); uv[4 * k + 3] = new(u + du, 1);
                u += du;
            }
            for (int k = 0; k + 1 < n; k++) Quad(k, p[k], p[k + 1]);
            if (closed && n > 0) Quad(segs - 1, p[n - 1], p[0]);
            var tris = new List<int>();
            for (int j = 0; j < verts.Length - 2; j += 2) tris.AddRange(new[] { j, j + 1, j + 3, j, j + 3, j + 2 });
            var mesh = new Mesh { Name = "DashedLine" };
            mesh.SetVertices(verts);
            mesh.SetUVs(0, uv);
            mesh.SetTriangles(tris.ToArray(), 0);
            mesh.RecalculateBounds();
            return mesh;
        }

        public void DisplayLineRenderers(bool display)
        {
            foreach (var t in letterTransforms) t.GameObject.SetActive(display);
        }

        private void ReleaseMeshes()
        {
            foreach (var m in generatedLineMeshes) { m.Clear(); EngineObject.Destroy(m); }
            generatedLineMeshes.Clear();
        }

        protected override void OnDestroy() => ReleaseMeshes();
    }
}
