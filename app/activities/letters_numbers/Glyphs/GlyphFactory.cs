using System.Numerics;
using Bezier;
using Wumblet.App.Startup.Packaging;
using Tallowick.Audio;
using Velk.Core.UI;
using Velk.RUR123.Tracing;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.LettersNumbers
{
    /// <summary>
    /// Builds the ready-made tracing object of a glyph: the body (a soft shadow, a white paper rim, the tissue body and
    /// its revealed copy drawn only inside the reveal masks), one stroke object per stroke (spline and trace line),
    /// one outline piece per ring of the body, the drag handle and the hint handle, and the tracing controller with
    /// its materials and sounds. The glyph is centred on its body; its units are design units.
    /// </summary>
    public static class GlyphFactory
    {
        public const int ShadowOrder = 0, RimOrder = 1, BodyOrder = 2, PathOrder = 3, RevealOrder = 4, GuideOrder = 5, HandleOrder = 20;
        public const float HandleSize = 1.25f;
        public const float RimWidth = 0.14f;

        /// <summary>The object name of a glyph's tracing object ("Letter_a_LowerCase", "Letter_A_UpperCase", "Number_7").</summary>
        public static string ObjectName(GlyphDefinition glyph) =>
            char.IsDigit(glyph.Character[0]) ? "Number_" + glyph.Id : glyph.Id.EndsWith("_UpperCase", StringComparison.Ordinal) ? "Letter_" + glyph.Id : "Letter_" + glyph.Id + "_LowerCase";

        /// <summary>The body's centre in design units (what the glyph is moved by to centre it).</summary>
        public static Vector2 Centre(GlyphDefinition glyph)
        {
            var (min, max) = GlyphGeometry.Bounds(GlyphGeometry.Body(glyph));
            return (min + max) / 2f;
        }

        public static GameObject Create(GlyphDefinition glyph)
        {
            var body = GlyphGeometry.Body(glyph);
            var (min, max) = GlyphGeometry.Bounds(body);
            var centre = (min + max) / 2f;
            var offset = -centre;

            var root = new GameObject(ObjectName(glyph));
            root.SetActive(false);
            var collider = root.AddComponent<BoxCollider>();
            collider.Size = new Vector3(max.X - min.X + 1f, max.Y - min.Y + 1f, 0.2f);
            root.AddComponent<AudioSource>();
            var bank = root.AddComponent<AudioSourceAsset>();
            LettersSounds.Fill(bank);

            var looks = new GameObject("Looks");
            looks.Transform.SetParent(root.Transform, false);
            Part(looks.Transform, "Shadow", GlyphGeometry.Fill(GlyphGeometry.Body(glyph, RimWidth), offset + new Vector2(0.12f, -0.2f), 4f, "GlyphShadow"), Flat(new Color(0.24f, 0.2f, 0.35f, 0.22f)), ShadowOrder);
            Part(looks.Transform, "Rim", GlyphGeometry.Fill(GlyphGeometry.Body(glyph, RimWidth), offset, 4f, "GlyphRim"), Flat(Color.White), RimOrder);
            var bodyMesh = GlyphGeometry.Fill(body, offset, 4f, "GlyphBody");
            var main = Part(looks.Transform, "Body", bodyMesh, Flat(Color.White, "GlyphBody"), BodyOrder);
            var revealed = Part(looks.Transform, "BodyRevealed", bodyMesh, Flat(Color.White, "GlyphRevealed"), RevealOrder);
            revealed.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;

            var strokesNode = new GameObject("Strokes");
            strokesNode.Transform.SetParent(root.Transform, false);
            var controller = root.AddComponent<SplineTracingController>();
            for (int i = 0; i < glyph.Strokes.Count; i++)
            {
                var stroke = glyph.Strokes[i];
                var go = new GameObject((stroke.IsDot ? "Dot_" : "Stroke_") + i);
                go.Transform.SetParent(strokesNode.Transform, false);
                var spline = go.AddComponent<BezierSpline>();
                spline.m_Points = stroke.ControlPoints.Select(p => new Vector3(p + offset, 0f)).ToArray();
                spline.m_Modes = new BezierControlPointMode[stroke.CurveCount + 1];
                spline.m_Loop = stroke.Start == stroke.End && !stroke.IsDot;
                var line = go.AddComponent<TraceLine>();
                line.m_Spline = spline;
                controller.m_TraceLines.Add(line);
            }
            var bordersNode = new GameObject("Borders");
            bordersNode.Transform.SetParent(root.Transform, false);
            var rings = GlyphGeometry.Rings(body);
            for (int i = 0; i < rings.Count; i++)
            {
                var go = new GameObject("Border_" + i);
                go.Transform.SetParent(bordersNode.Transform, false);
                var spline = go.AddComponent<BezierSpline>();
                spline.m_Points = StraightSpline(rings[i], offset);
                spline.m_Modes = new BezierControlPointMode[rings[i].Count];
                spline.m_Loop = true;
                var line = go.AddComponent<TraceLine>();
                line.m_Spline = spline;
                line.m_Compression = 1e-6f; // every piece is straight: one point each, the ring's own corners
                controller.m_BorderLines.Add(line);
            }

            controller.m_MainNumberRenderers = new Renderer[] { main };
            controller.m_MaskedNumberRenderers = new Renderer[] { revealed };
            controller.m_DashedLineMaterial = DashedMaterial();
            // The pale path to trace lies on the body under the reveal, which covers it where the finger has been.
            controller.m_BGLineMaterial = Flat(Color.Hex("#FFF9EE"), "GuideBackground");
            controller.backgroundLineOrder = PathOrder;
            controller.dashedLineOrder = GuideOrder;
            controller.m_StencilMaskMaterial = new Material(Material.DefaultMask) { Name = "RevealMask" };
            controller.m_DragHolder = Handle(root.Transform, "DragHolder", HandleTexture(false), true);
            controller.dragHint = Handle(root.Transform, "DragHint", HandleTexture(true), false);
            root.SetActive(true);
            return root;
        }

        /// <summary>Control points of a closed polyline as straight cubic pieces (handles on the thirds of each edge).</summary>
        private static Vector3[] StraightSpline(List<Vector2> ring, Vector2 offset)
        {
            var points = new List<Vector3> { new(ring[0] + offset, 0f) };
            for (int i = 1; i < ring.Count; i++)
            {
                var a = ring[i - 1] + offset;
                var b = ring[i] + offset;
                points.Add(new Vector3(a + (b - a) / 3f, 0f));
                points.Add(new Vector3(a + (b - a) * (2f / 3f), 0f));
                points.Add(new Vector3(b, 0f));
            }
            return points.ToArray();
        }

        private static MeshRenderer Part(Transform parent, string name, Mesh mesh, Material material, int order)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(parent, false);
            go.AddComponent<MeshFilter>().SharedMesh = mesh;
            var r = go.AddComponent<MeshRenderer>();
            r.SharedMaterial = material;
            r.SortingOrder = order;
            r.CastShadows = false;
            r.ReceiveShadows = false;
            return r;
        }

        private static Material Flat(Color colour, string name = "GlyphFlat") =>
            new(Shader.Find("Sprites/Default")!) { Name = name, Color = colour };

        public static Material DashedMaterial()
        {
            var tex = Wumblet.App.Core.Painting.DashTexture.Make("GuideDash");
            var m = Flat(Palette.DeepBlue, "GuideDashed");
            m.MainTexture = tex;
            return m;
        }

        /// <summary>The handle's picture: a white disc with a coloured centre and a soft shadow (the hint is a paler ghost).</summary>
        private static Texture2D HandleTexture(bool hint)
        {
            var p = new Painter(Painter.NewTexture(128, 128, hint ? "HintHandle" : "DragHandle")).Clear(Color.Clear);
            p.Disc(66, 60, 58, new Color(0.2f, 0.15f, 0.3f, hint ? 0.12f : 0.25f));
            p.Disc(64, 64, 56, hint ? new Color(1f, 1f, 1f, 0.75f) : Color.White);
            p.Disc(64, 64, 38, hint ? Palette.SunnyYellow.WithAlpha(0.8f) : Palette.WarmOrange);
            p.Disc(56, 74, 12, new Color(1f, 1f, 1f, 0.55f));
            return p.Done();
        }

        private static GameObject Handle(Transform parent, string name, Texture2D texture, bool touchable)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(parent, false);
            var mesh = new Mesh { Name = name + "Quad" };
            float h = 0.5f;
            mesh.SetVertices(new[] { new Vector3(-h, -h, 0), new Vector3(-h, h, 0), new Vector3(h, h, 0), new Vector3(h, -h, 0) });
            mesh.SetUVs(0, new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) });
            mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 }, 0);
            mesh.RecalculateBounds();
            var m = Flat(Color.White, name);
            m.MainTexture = texture;
            var r = Part(go.Transform, "Picture", mesh, m, HandleOrder);
            _ = r;
            if (touchable) go.AddComponent<SphereCollider>().Radius = 0.6f;
            var holder = go.AddComponent<DragHolderController>();
            holder.m_TargetScale = Vector3.One * HandleSize;
            go.SetActive(false);
            return go;
        }
    }
}
