using System.Numerics;
using Tallowick.Core;
using Wumblet.App.Activities.MyName;
using Wumblet.Engine;
using Wumblet.Engine.Text;
using Wumblet.App.Core;

namespace Velk.MyName
{
    /// <summary>
    /// The letter data of the my-name activities: for every character a name can hold, its solid shape in both cases
    /// (filled from the app font's outline), a mask of that shape, the outline strokes (each contour of the outline as
    /// a point sequence) and the voice key of its spoken name. Entries are made on first use and kept for the run.
    /// Shapes are in world units: one em of the font is <see cref="EmSize"/> units, the baseline at y = 0.
    /// </summary>
    public sealed class MySpecialCharacters
    {
        public const float EmSize = 3f;
        public const int MaskSize = 48;

        private static readonly AppSlot<MySpecialCharacters?> DefaultSlot = new((MySpecialCharacters?)null);
        private readonly Dictionary<char, SpecialCharacter> _entries = new();
        private readonly FontFace _face;

        /// <summary>The spoken name of the hyphen piece.</summary>
        public const string HyphenVOKey = "VO_MyName_Hyphen";

        public MySpecialCharacters(FontFace face) => _face = face;

        /// <summary>
        /// What of a stored name the games can spell: every character without letter data is left out (each logged
        /// once as an error), then the spaces and hyphens are tidied again, so that no hyphen or space is left at an end
        /// or doubled ("Ann2" gives "Ann", "Jo-2-Ann" gives "Jo-Ann"). A name stored before the keyboard checked its
        /// characters, or written elsewhere, still plays to its end.
        /// </summary>
        public string Spellable(string name)
        {
            var sb = new System.Text.StringBuilder(name.Length);
            var missing = new HashSet<char>();
            foreach (var c in name)
            {
                if (Get(c) is not null) { sb.Append(c); continue; }
                if (missing.Add(c)) Log.Error("MySpecialCharacters does not contain definition for: " + (c is > ' ' and < (char)0x7F ? c.ToString() : NameCharacters.Escape(c.ToString())));
            }
            return missing.Count == 0 ? name : TextPanel.FixWhiteSpaceAndDashes(sb.ToString());
        }

        /// <summary>The letter data of this runtime (from the app's default font).</summary>
        public static MySpecialCharacters Default => DefaultSlot.Value ??= new MySpecialCharacters(Font.Default.Face(bold: true));

        /// <summary>One entry per lower-case character of the name set (the entry serves both cases).</summary>
        public SpecialCharacter[] SpecialCharacters =>
            NameCharacters.All.Select(char.ToLowerInvariant).Distinct().Select(c => Get(c)!).ToArray();

        /// <summary>The entry of <paramref name="c"/> compared without letter case; none for a character outside the name set.</summary>
        public SpecialCharacter? Get(char c)
        {
            var key = char.ToLowerInvariant(c);
            if (_entries.TryGetValue(key, out var e)) return e;
            if (!NameCharacters.IsAllowed(key)) return null;
            e = Build(key);
            _entries[key] = e;
            return e;
        }

        private SpecialCharacter Build(char lower)
        {
            char upper = char.ToUpperInvariant(lower);
            var e = new SpecialCharacter
            {
                Name = lower == ' ' ? "space" : lower == '-' ? "hyphen" : lower.ToString(),
                Char = lower,
                LocalisedVOKey = char.IsLetter(lower) ? "VO_Letter_" + char.ToUpperInvariant(BaseLetter(lower)) : lower == '-' ? HyphenVOKey : "",
            };
            (e.LowerCaseMesh, e.TextureMaskLower, e.TraceLineMeshesLower) = Shape(lower);
            if (upper == lower) (e.UpperCaseMesh, e.TextureMaskUpper, e.TraceLineMeshesUpper) = (e.LowerCaseMesh, e.TextureMaskLower, e.TraceLineMeshesLower);
            else (e.UpperCaseMesh, e.TextureMaskUpper, e.TraceLineMeshesUpper) = Shape(upper);
            return e;
        }

        /// <summary>The plain letter under an accented one (é is e).</summary>
        public static char BaseLetter(char c)
        {
            var d = c.ToString().Normalize(System.Text.NormalizationForm.FormD);
            return d.Length > 0 ? d[0] : c;
        }

        private (Mesh mesh, Texture2D mask, Mesh[] strokes) Shape(char c)
        {
            var outline = _face.GetGlyphOutline(c, 0.004f);
            var m = outline.Metrics;
            Mesh mesh;
            if (outline.IsEmpty)
            {
                // A space: no triangles, two points that give it the font's advance as its width.
                mesh = new Mesh { Name = "Space" };
                mesh.SetVertices(new[] { Vector3.Zero, new Vector3(m.Advance * EmSize, 0.5f * EmSize, 0) });
                mesh.SetUVs(0, new[] { Vector2.Zero, Vector2.One });
                mesh.SetTriangles(Array.Empty<int>(), 0);
                mesh.RecalculateBounds();
                return (mesh, Mask(outline), new[] { PointMesh(new[] { Vector2.Zero }, "Stroke") });
            }
            mesh = outline.BuildMesh(EmSize, default, "Letter_" + c);
            var strokes = new List<Mesh>();
            foreach (var region in outline.Regions())
            {
                strokes.Add(PointMesh(region.Outline, "Stroke"));
                foreach (var hole in region.Holes) strokes.Add(PointMesh(hole, "Stroke"));
            }
            return (mesh, Mask(outline), strokes.ToArray());
        }

        private static Mesh PointMesh(Vector2[] points, string name)
        {
            var mesh = new Mesh { Name = name };
            mesh.SetVertices(points.Select(p => new Vector3(p * EmSize, 0)).ToArray());
            mesh.SetTriangles(Array.Empty<int>(), 0);
            mesh.RecalculateBounds();
            return mesh;
        }

        /// <summary>The glyph's shape over its box (the mesh's first UV set): white inside, clear outside, row 0 at the bottom.</summary>
        private static Texture2D Mask(GlyphOutline outline)
        {
            var tex = new Texture2D(MaskSize, MaskSize) { Name = "Mask_U+" + outline.Codepoint.ToString("X4", System.Globalization.CultureInfo.InvariantCulture) };
            var m = outline.Metrics;
            float w = MathF.Max(m.Right - m.Left, 1e-6f), h = MathF.Max(m.Top - m.Bottom, 1e-6f);
            var pixels = new Color32[MaskSize * MaskSize];
            for (int y = 0; y < MaskSize; y++)
                for (int x = 0; x < MaskSize; x++)
                {
                    var p = new Vector2(m.Left + (x + 0.5f) / MaskSize * w, m.Bottom + (y + 0.5f) / MaskSize * h);
                    bool inside = !outline.IsEmpty && Winding(outline.Contours, p) != 0;
                    pixels[y * MaskSize + x] = new Color32(255, 255, 255, (byte)(inside ? 255 : 0));
                }
            tex.SetPixels32(pixels);
            tex.Apply();
            return tex;
        }

        private static int Winding(IReadOnlyList<Vector2[]> contours, Vector2 p)
        {
            int wn = 0;
            foreach (var c in contours)
                for (int i = 0, j = c.Length - 1; i < c.Length; j = i++)
                {
                    var a = c[j]; var b = c[i];
                    if (a.Y <= p.Y)
                    {
                        if (b.Y > p.Y && Cross(a, b, p) > 0) wn++;
                    }
                    else if (b.Y <= p.Y && Cross(a, b, p) < 0) wn--;
                }
            return wn;
        }

        private static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (p.X - a.X) * (b.Y - a.Y);

        /// <summary>One character's data.</summary>
        public sealed class SpecialCharacter
        {
            public string Name = "";
            public char Char;
            public Mesh LowerCaseMesh = null!, UpperCaseMesh = null!;
            public Texture2D TextureMaskUpper = null!, TextureMaskLower = null!;
            public string LocalisedVOKey = "";
            public Wumblet.Engine.Audio.AudioClip? AudioClip;
            public Mesh[] TraceLineMeshesLower = Array.Empty<Mesh>(), TraceLineMeshesUpper = Array.Empty<Mesh>();

            /// <summary>The mesh, mask and strokes of the case <paramref name="c"/> is in (capitals, space and hyphen: upper).</summary>
            public Mesh MeshFor(char c) => char.IsLower(c) ? LowerCaseMesh : UpperCaseMesh;
            public Texture2D MaskFor(char c) => char.IsLower(c) ? TextureMaskLower : TextureMaskUpper;
            public Mesh[] StrokesFor(char c) => char.IsLower(c) ? TraceLineMeshesLower : TraceLineMeshesUpper;
        }
    }
}
