using System.Numerics;
using Velk.ShapesColors;
using Wumblet.App.Character;
using Wumblet.Engine;

namespace Wumblet.App.Activities.ShapesColours
{
    /// <summary>
    /// The code-built templates of the pattern, pillars, size-grass and bridge levels (foods with their eaten meshes,
    /// spots, discs, pillars, grass holes and items, flowers, platforms, slots and blocks), registered by path.
    /// </summary>
    public static class LevelKindTemplates
    {
        public static void Register()
        {
            FoodTemplates.Register();
            PatternTemplates.Register();
            PillarTemplates.Register();
            GrassTemplates.Register();
            BridgeTemplates.Register();
        }

        /// <summary>Registers a template once per process (the registry is shared; the builders keep no state).</summary>
        internal static void Add(string name, Func<GameObject> build)
        {
            if (!Templates.Contains(name)) Templates.Register(name, build);
        }

        /// <summary>A soft round shadow child named "Shadow" (the name the levels look for).</summary>
        internal static GameObject Shadow(Transform parent, float radius, float y = 0.012f, float alpha = 0.28f)
        {
            var m = ShapesTemplates.Shadow();
            m.Color = m.Color.WithAlpha(alpha);
            var go = ShapesTemplates.Part("Shadow", parent, ShapesTemplates.Cached("kindShadow" + radius.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture),
                () => ShapeModels.SoftShadow(radius, 0f, 32)), m);
            go.Transform.LocalPosition = new Vector3(0.08f, y, -0.08f);
            return go;
        }

        /// <summary>The kit's mesh with every texture coordinate at the middle (a colour or shade texture then tints it evenly).</summary>
        internal static Mesh Tintable(MeshKit kit, string name)
        {
            var mesh = kit.Build(name);
            mesh.SetUVs(0, Enumerable.Repeat(new Vector2(0.5f, 0.5f), mesh.VertexCount).ToList());
            return mesh;
        }

        /// <summary>A rounded rectangle outline (half sizes, corner radius) in the x-z plane, counter-clockwise seen from above.</summary>
        internal static Vector2[] RoundedRect(float halfX, float halfZ, float radius, int cornerSteps = 5)
        {
            var outline = new List<Vector2>();
            var corners = new[] { (1, 1), (-1, 1), (-1, -1), (1, -1) };
            radius = MathF.Min(radius, MathF.Min(halfX, halfZ));
            for (int c = 0; c < 4; c++)
            {
                var (sx, sz) = corners[c];
                var cc = new Vector2(sx * (halfX - radius), sz * (halfZ - radius));
                for (int k = 0; k <= cornerSteps; k++)
                {
                    float a = (c * 90f + k * 90f / cornerSteps) * MathF.PI / 180f;
                    outline.Add(cc + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
                }
            }
            return outline.ToArray();
        }

        /// <summary>A draggable object's collider: its body's bounds, a little larger so small fingers find it.</summary>
        internal static BoxCollider DragBox(GameObject root, Bounds body, float margin = 0.25f)
        {
            var box = root.AddComponent<BoxCollider>();
            box.Center = body.Center;
            box.Size = body.Size + new Vector3(margin, margin, margin);
            return box;
        }
    }
}
