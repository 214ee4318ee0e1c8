using System.Numerics;
using Velk.Core.UI;
using Velk.ShapesColors;
using Wumblet.App.Character;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.ShapesColours
{
    /// <summary>
    /// The bucket of the bucket levels, built in code: a round tapered pail with a rolled rim and handle, a round label
    /// plate on its front (its texture is the level's label), a balloon knot on the handle and two floor shadows.
    /// </summary>
    public static class BucketTemplate
    {
        public const string Name = ShapesTemplates.Root + "Bucket";
        public const float Height = 1.7f;
        public const float TopRadius = 1.2f;

        /// <summary>The balloon colours of bucket levels: the palette's hues and a cherry red, in label order.</summary>
        public static readonly IReadOnlyList<Color> BalloonColors = Palette.Hues.Append(Color.Hex("#E84A4A")).ToArray();

        public static void Register()
        {
            if (!Templates.Contains(Name)) Templates.Register(Name, Build);
        }

        /// <summary>Radius of the label plate: most of the pail's front, so the colour or shape to sort by reads from afar.</summary>
        public const float LabelRadius = 0.8f;

        private static GameObject Build()
        {
            var root = new GameObject("Bucket");
            root.SetActive(false);
            var body = new GameObject("Body");
            body.Transform.SetParent(root.Transform, false);
            var kit = new MeshKit();
            var pail = Color.Hex("#F4F1EA");
            kit.Tube(new Vector3(0f, 0.02f, 0f), new Vector3(0f, Height, 0f), 0.95f, TopRadius, pail, 32);
            kit.Disc(new Vector3(0f, 0.02f, 0f), Vec3.Down, 0.95f, pail, 32);
            kit.Disc(new Vector3(0f, Height - 0.12f, 0f), Vec3.Up, TopRadius - 0.05f, ShapesTemplates.OpeningColor, 32);
            kit.Tube(new Vector3(0f, Height - 0.06f, 0f), new Vector3(0f, Height + 0.06f, 0f), TopRadius + 0.08f, TopRadius + 0.08f, Color.Hex("#DCD6CA"), 32);
            // The handle: a thin arch of small beads from side to side.
            for (int i = 0; i <= 16; i++)
            {
                float a = MathF.PI * i / 16f;
                kit.Sphere(new Vector3(MathF.Cos(a) * TopRadius, Height + MathF.Sin(a) * 0.9f, 0f), 0.06f, Color.Hex("#9AA3B5"), 8, 5);
            }
            kit.BuildObject("Pail", body.Transform, MeshKit.LitWhite);
            var label = new GameObject("Label");
            label.Transform.SetParent(body.Transform, false);
            label.Transform.LocalPosition = new Vector3(0f, Height * 0.5f, -1.09f);
            label.Transform.LocalEulerAngles = new Vector3(-6.5f, 0f, 0f);
            label.AddComponent<MeshFilter>().SharedMesh = Plate(LabelRadius);
            var labelRenderer = label.AddComponent<MeshRenderer>();
            // Unlit, so the label shows its colour or shape at full strength whichever way the light falls on the pail.
            var labelMaterial = new Material(Shader.Find("Unlit/Texture")!) { Name = "BucketLabel", Color = Color.White };
            labelMaterial.SetFloat(Shader.CullId, (float)CullMode.Off);
            labelRenderer.SharedMaterial = labelMaterial;
            var anchor = new GameObject("BalloonAnchor");
            anchor.Transform.SetParent(body.Transform, false);
            anchor.Transform.LocalPosition = new Vector3(0f, Height + 0.9f, 0f);
            var soft = Shadow("SoftShadow", root.Transform, 1.7f, 0.22f);
            soft.Transform.LocalPosition = new Vector3(0.15f, 0.01f, -0.1f);
            var hard = Shadow("HardShadow", root.Transform, 1.05f, 0.3f);
            hard.Transform.LocalPosition = new Vector3(0f, 0.015f, 0f);
            var target = new GameObject("SnappingTarget");
            target.Transform.SetParent(root.Transform, false);
            target.Transform.LocalPosition = new Vector3(0f, Height + 0.6f, 0f);
            var bucket = root.AddComponent<Bucket>();
            bucket.capacity = int.MaxValue;
            bucket.body = body.Transform;
            bucket.colorBandRenderer = labelRenderer;
            bucket.balloonAnchor = anchor.Transform;
            bucket.softShadowRenderer = soft.GetComponent<MeshRenderer>();
            bucket.hardShadowRenderer = hard.GetComponent<MeshRenderer>();
            bucket.snappingTarget = target.Transform;
            root.SetActive(true);
            return root;
        }

        private static GameObject Shadow(string name, Transform parent, float radius, float alpha)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(parent, false);
            go.AddComponent<MeshFilter>().SharedMesh = ShapeModels.SoftShadow(radius, 0f, 32);
            var m = new Material(Shader.Find("Unlit/Transparent")!) { Name = name, Color = new Color(0.12f, 0.14f, 0.3f, alpha) };
            m.SetFloat(Shader.CullId, (float)CullMode.Off);
            go.AddComponent<MeshRenderer>().SharedMaterial = m;
            return go;
        }

        /// <summary>A round plate facing -z with its texture mapped across it.</summary>
        private static Mesh Plate(float radius, int segments = 32)
        {
            var v = new List<Vector3> { Vector3.Zero };
            var uv = new List<Vector2> { new(0.5f, 0.5f) };
            var t = new List<int>();
            for (int i = 0; i < segments; i++)
            {
                float a = MathF.Tau * i / segments;
                v.Add(new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0f));
                uv.Add(new Vector2(0.5f - 0.5f * MathF.Cos(a), 0.5f - 0.5f * MathF.Sin(a)));
            }
            for (int i = 0; i < segments; i++) { t.Add(0); t.Add(1 + i); t.Add(1 + (i + 1) % segments); }
            var mesh = new Mesh { Name = "LabelPlate" };
            mesh.SetVertices(v);
            mesh.SetNormals(Enumerable.Repeat(Vec3.Back, v.Count).ToArray());
            mesh.SetUVs(0, uv);
            mesh.SetTriangles(t, 0);
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
