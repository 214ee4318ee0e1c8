/*
 * Paints the textures of the number scenes in code and shows them on flat quads in the world. Each
 * picture starts as a Painter over a new texture and is built up from back to front, since later
 * shapes cover earlier ones, until Done hands the texture out. Backdrop places its own picture,
 * while Dot, Shadow and Creature return a texture for the scene and controller to pass to Quad.
 * Nothing is cached, so a caller that wants to share a texture keeps it, as the dots do.
 */
using System.Numerics;
using Wumblet.App.Startup.Packaging;
using Velk.Core.UI;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.LettersNumbers
{
    /// <summary>
    /// The pictures of the number scenes, all drawn here: the meadow backdrop, the dots and the creatures (bugs for
    /// the numbers up to 5, pond friends above), each a textured quad in world space.
    /// </summary>
    public static class NumberArt
    {
        public static readonly string[] NumberLooks = LetterUi.LetterLooks;
        /// <summary>
        /// Dot and the flowers of the meadow both wrap around by this length, so colours can be
        /// added or removed freely as long as one is left.
        /// </summary>
        public static readonly Color[] DotColours = { Palette.BerryPink, Palette.SkyBlue, Palette.SunnyYellow, Palette.LeafGreen, Palette.Purple };

        /// <summary>The creature kinds of the two collections: up to 5, above 5.</summary>
        public static readonly string[][] CreatureCollections = { new[] { "Ladybird", "Bee" }, new[] { "Fish", "Frog" } };

        public static void RegisterLooks() => LetterUi.RegisterLooks();

        /// <summary>
        /// Makes a new material per call, so one quad can be changed without altering others that
        /// show the same texture.
        /// </summary>
        private static Material Sprite(string name, Texture2D texture) =>
            new(Shader.Find("Sprites/Default")!) { Name = name, MainTexture = texture };

        /// <summary>A square quad of <paramref name="size"/> world units showing the texture, drawn at that order.</summary>
        public static GameObject Quad(string name, Texture2D texture, Vector2 size, int order, Transform? parent = null)
        {
            var go = new GameObject(name);
            if (parent is not null) go.Transform.SetParent(parent, false);
            var mesh = new Mesh { Name = name + "Quad" };
            float w = size.X / 2, h = size.Y / 2;
            // The corners run clockwise from the bottom left, and the UVs and triangles below rely
            // on that order. Changing one list alone would twist the picture or turn the quad's
            // face away from the camera.
            mesh.SetVertices(new[] { new Vector3(-w, -h, 0), new Vector3(-w, h, 0), new Vector3(w, h, 0), new Vector3(w, -h, 0) });
            mesh.SetUVs(0, new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) });
            mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 }, 0);
            mesh.RecalculateBounds();
            go.AddComponent<MeshFilter>().SharedMesh = mesh;
            var r = go.AddComponent<MeshRenderer>();
            r.SharedMaterial = Sprite(name, texture);
            r.SortingOrder = order;
            return go;
        }

        /// <summary>A meadow: sky to grass with clouds, a sun and flowers along the bottom, filling the view.</summary>
        public static GameObject Backdrop(float orthographicSize, int seed)
        {
            var p = new Painter(Painter.NewTexture(256, 128, "NumbersMeadow")).Gradient(Color.Hex("#FFF3D6"), Color.Hex("#CFEAFF"));
            p.Ellipse(128, -40, 200, 70, Color.Hex("#A8E07E"));
            p.Ellipse(40, -10, 90, 40, Color.Hex("#93D468"));
            p.Ellipse(220, -14, 80, 36, Color.Hex("#93D468"));
            p.Disc(222, 108, 12, Color.Hex("#FFE27A"));
            // The same seed gives the same clouds and flowers. They share one sequence of draws,
            // so adding a cloud would also move the flowers.
            var rnd = new System.Random(seed);
            for (int i = 0; i < 4; i++)
            {
                float x = 20 + (float)rnd.NextDouble() * 200, y = 92 + (float)rnd.NextDouble() * 28;
                p.Ellipse(x, y, 14, 6, new Color(1f, 1f, 1f, 0.75f));
                p.Ellipse(x + 8, y + 4, 9, 6, new Color(1f, 1f, 1f, 0.75f));
            }
            for (int i = 0; i < 18; i++)
            {
                float x = (float)rnd.NextDouble() * 256, y = 4 + (float)rnd.NextDouble() * 14;
                p.Disc(x, y, 2.6f, DotColours[i % DotColours.Length]);
                p.Disc(x, y, 1f, Color.Hex("#FFF6C8"));
            }
            // At size 5 this is 10.5 units high and 25.2 wide: half a unit more than the view's
            // height, and wide enough for a window about 2.5 times as wide as it is high.
            float h = orthographicSize * 2f + 0.5f, w = h * 2.4f;
            var go = Quad("Meadow", p.Done(), new Vector2(w, h), -100);
            go.Transform.Position = new Vector3(0, 0, 5);
            return go;
        }

        /// <summary>A dot: a white-rimmed disc with a highlight, in one of the dot colours.</summary>
        public static Texture2D Dot(int look)
        {
            // % keeps the sign in C#, so the length is added and the remainder taken again: -1
            // becomes 4, the last colour, and 7 becomes 2.
            var c = DotColours[((look % DotColours.Length) + DotColours.Length) % DotColours.Length];
            var p = new Painter(Painter.NewTexture(96, 96, "Dot")).Clear(Color.Clear);
            p.Disc(48, 44, 44, new Color(0.15f, 0.1f, 0.3f, 0.18f));
            p.Disc(48, 48, 44, Color.White);
            p.Disc(48, 48, 36, c);
            p.Ellipse(38, 60, 12, 8, new Color(1f, 1f, 1f, 0.5f));
            return p.Done();
        }

        /// <summary>A round soft shadow under a creature or fruit.</summary>
        public static Texture2D Shadow()
        {
            var p = new Painter(Painter.NewTexture(64, 32, "SoftShadow")).Clear(Color.Clear);
            // The ellipses shrink from 30 by 14 to 10 by 4 around one centre. The middle lies
            // under all six and the edge under one, so the shadow fades outwards.
            for (int i = 0; i < 6; i++) p.Ellipse(32, 16, 30 - i * 4, 14 - i * 2, new Color(0.1f, 0.15f, 0.1f, 0.07f));
            return p.Done();
        }

        /// <summary>
        /// The whites stand 1.2 r to each side of x, which leaves a gap of 0.4 r. Pupils and glints
        /// are shifted right by the same amount in both eyes, so the two look the same way.
        /// </summary>
        private static void Eyes(Painter p, float x, float y, float r)
        {
            p.Disc(x - r * 1.2f, y, r, Color.White);
            p.Disc(x + r * 1.2f, y, r, Color.White);
            p.Disc(x - r * 1.05f, y - r * 0.2f, r * 0.55f, Palette.DeepBlue);
            p.Disc(x + r * 1.35f, y - r * 0.2f, r * 0.55f, Palette.DeepBlue);
            p.Disc(x - r * 0.9f, y + r * 0.1f, r * 0.2f, Color.White);
            p.Disc(x + r * 1.5f, y + r * 0.1f, r * 0.2f, Color.White);
        }

        /// <summary>
        /// Seven small discs form a sagging curve: at i = 0 the root is 3, so the disc sits 0.48 r
        /// below y, and at either end it is 0, so the disc stays at y, 0.84 r to the side.
        /// </summary>
        private static void Smile(Painter p, float x, float y, float r, Color c)
        {
            for (int i = -3; i <= 3; i++) p.Disc(x + i * r * 0.28f, y - MathF.Sqrt(9 - i * i) * r * 0.16f, r * 0.16f, c);
        }

        /// <summary>The picture of a creature kind, looking at the child.</summary>
        public static Texture2D Creature(string kind)
        {
            var p = new Painter(Painter.NewTexture(128, 128, kind)).Clear(Color.Clear);
            switch (kind)
            {
                case "Ladybird":
                    p.Disc(64, 56, 44, Color.Hex("#E8413C"));
                    p.Ellipse(64, 100, 28, 18, Color.Hex("#3A2E4A"));
                    for (int i = 0; i < 6; i++) p.Disc(40 + (i % 2) * 48, 32 + (i / 2) * 20, 8, Color.Hex("#3A2E4A"));
                    p.Ellipse(50, 78, 14, 8, new Color(1f, 1f, 1f, 0.35f));
                    Eyes(p, 64, 102, 7);
                    break;
                case "Bee":
                    p.Ellipse(36, 92, 22, 16, new Color(0.85f, 0.95f, 1f, 0.85f));
                    p.Ellipse(92, 92, 22, 16, new Color(0.85f, 0.95f, 1f, 0.85f));
                    p.Ellipse(64, 58, 48, 38, Color.Hex("#FFD23F"));
                    p.RoundedRect(42, 24, 52, 92, 4, Color.Hex("#3A2E4A"));
                    p.RoundedRect(76, 24, 86, 92, 4, Color.Hex("#3A2E4A"));
                    Eyes(p, 64, 66, 9);
                    Smile(p, 64, 46, 10, Color.Hex("#3A2E4A"));
                    break;
                case "Fish":
                    // Drawn before the body, which hides the tail's tip at x 40 because it reaches
                    // left to 70 - 48 = 22.
                    Span<Vector2> tail = stackalloc Vector2[] { new(16, 96), new(40, 64), new(16, 32) };
                    p.Polygon(tail, Color.Hex("#FF9F43"));
                    p.Ellipse(70, 64, 48, 38, Color.Hex("#FFB347"));
                    p.Ellipse(70, 52, 34, 18, Color.Hex("#FFD9A0"));
                    Eyes(p, 84, 74, 8);
                    Smile(p, 86, 52, 8, Color.Hex("#C0392B"));
                    break;
                // Draws the frog, and also catches a kind without a case of its own, so a new name
                // in CreatureCollections shows as a frog until it gets one.
                default:
                    p.Disc(40, 96, 18, Color.Hex("#5CC45A"));
                    p.Disc(88, 96, 18, Color.Hex("#5CC45A"));
                    p.Ellipse(64, 58, 52, 42, Color.Hex("#6BD36A"));
                    p.Ellipse(64, 44, 34, 20, Color.Hex("#CFF5B5"));
                    Eyes(p, 64, 96, 9);
                    Smile(p, 64, 60, 14, Color.Hex("#2E7D32"));
                    break;
            }
            return p.Done();
        }
    }
}
