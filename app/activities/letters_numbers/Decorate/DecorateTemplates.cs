using System.Globalization;
using System.Numerics;
using AssetBundles;
using Bezier;
using Velk.RUR123.Messaging;
using Velk.RUR123.PaintTool;
using Velk.RUR123.Tracing;
using Wumblet.Engine;

namespace Wumblet.App.Activities.LettersNumbers
{
    /// <summary>
    /// The decorate templates of the 52 letters and the numerals 1–10, made from the tracing glyphs: the glyph's
    /// strokes as trace lines for the dashed guides, over its filled shape (which the template does not draw), scaled
    /// to fill the picture. Registered under their paths in the areas' bundles and in the app's data.
    /// </summary>
    public static class DecorateTemplates
    {
        /// <summary>The most a template may fill of the picture, in world units (the camera shows 10 units high).</summary>
        public const float MaxHeight = 6.2f, MaxWidth = 11f;

        public static string LetterPath(string root, string letterName) => root + "Prefabs/Template_" + letterName;

        public static string NumberPath(string root, int number) => root + "Prefabs/Template_Number" + number.ToString(CultureInfo.InvariantCulture);

        public static string LetterPath(ActivityBundleData bundle, string letterName) => LetterPath(bundle.isRemoteBuild ? bundle.bundlePath : LetterPaths.AppDataRoot, letterName);

        public static string NumberPath(ActivityBundleData bundle, int number) => NumberPath(bundle.isRemoteBuild ? bundle.bundlePath : NumberPaths.AppDataRoot, number);

        public static void Register()
        {
            var letterRoots = new[] { AssetBundleKeys.GetEnumDescription(AssetBundleKeys.BundlePathKeys.Velk_ABC_CONTENT_BUNDLE_PATH), LetterPaths.AppDataRoot };
            var numberRoots = new[] { AssetBundleKeys.GetEnumDescription(AssetBundleKeys.BundlePathKeys.Velk_123_CONTENT_BUNDLE_PATH), NumberPaths.AppDataRoot };
            for (int i = 0; i < 52; i++)
            {
                var glyph = GlyphLibrary.Letter(i)!;
                var name = (i < 26 ? "LowerCase" : "UpperCase") + (char)('A' + i % 26);
                foreach (var root in letterRoots)
                {
                    var path = LetterPath(root, name);
                    if (!Templates.Contains(path)) Templates.Register(path, () => Create(glyph, "Template_" + name));
                }
            }
            for (int n = 1; n <= 10; n++)
            {
                var glyph = GlyphLibrary.Number(n)!;
                foreach (var root in numberRoots)
                {
                    var path = NumberPath(root, n);
                    var objectName = "Template_Number" + n.ToString(CultureInfo.InvariantCulture);
                    if (!Templates.Contains(path)) Templates.Register(path, () => Create(glyph, objectName));
                }
            }
        }

        /// <summary>The template of a glyph: centred on its body, its scale the one that fits the picture.</summary>
        public static GameObject Create(GlyphDefinition glyph, string name)
        {
            var body = GlyphGeometry.Body(glyph);
            var (min, max) = GlyphGeometry.Bounds(body);
            var offset = -(min + max) / 2f;
            var size = max - min;
            float scale = MathF.Min(MaxHeight / MathF.Max(size.Y, 1e-3f), MaxWidth / MathF.Max(size.X, 1e-3f));

            var root = new GameObject(name);
            root.SetActive(false);
            root.Transform.LocalScale = new Vector3(scale, scale, 1f);
            // The filled shape travels with the template for whoever wants it; the template does not draw it.
            root.AddComponent<MeshFilter>().SharedMesh = GlyphGeometry.Fill(body, offset, 4f, "TemplateBody");
            root.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Sprites/Default")!) { Name = "TemplateBody", Color = Color.White };
            var template = root.AddComponent<PaintTemplate>();
            template.m_DashedLineMaterial = DecorateArt.GuideMaterial();
            for (int i = 0; i < glyph.Strokes.Count; i++)
            {
                var stroke = glyph.Strokes[i];
                var go = new GameObject((stroke.IsDot ? "Dot_" : "Stroke_") + i.ToString(CultureInfo.InvariantCulture));
                go.Transform.SetParent(root.Transform, false);
                var spline = go.AddComponent<BezierSpline>();
                spline.m_Points = stroke.ControlPoints.Select(p => new Vector3(p + offset, 0f)).ToArray();
                spline.m_Modes = new BezierControlPointMode[stroke.CurveCount + 1];
                spline.m_Loop = stroke.Start == stroke.End && !stroke.IsDot;
                var line = go.AddComponent<TraceLine>();
                line.m_Spline = spline;
                template.traceLines.Add(line);
            }
            root.SetActive(true);
            return root;
        }
    }
}
