using System.Numerics;
using Velk.Core.UI;
using Velk.ShapesColors.BuildingBlocks;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.BuildingBlocks
{
    /// <summary>
    /// The sandbox's block templates: soft rounded blocks in the bright palette, each with its box collider, colour
    /// textures, floor-shadow colours, menu icons and a shadow under each face it can rest on.
    /// </summary>
    public static class BlockKinds
    {
        public const string Prefix = "BuildingBlocks/";

        /// <summary>The body of a block: a rounded box, an upright cylinder, or a hollow tube lying along its forward axis.</summary>
        public enum Shape { Box, Cylinder, Tube }

        /// <summary>A block shape: its name, half sizes and the colour its icon starts with.</summary>
        public readonly record struct Kind(string Name, Vector3 Half, int StartColor, Shape Form = Shape.Box);

        /// <summary>Radius of the round blocks (the cylinder's and the tube's outside) and the tube's inside.</summary>
        public const float RoundRadius = 0.125f;
        public const float TubeInnerRadius = 0.07f;

        public static readonly Kind[] Kinds =
        {
            new("Cube", new Vector3(0.125f, 0.125f, 0.125f), 0),
            new("Brick", new Vector3(0.25f, 0.125f, 0.125f), 1),
            new("Plank", new Vector3(0.375f, 0.0625f, 0.125f), 2),
            new("Pillar", new Vector3(0.0625f, 0.25f, 0.125f), 3),
            new("Tile", new Vector3(0.125f, 0.0625f, 0.125f), 4),
            new("Cylinder", new Vector3(RoundRadius, 0.125f, RoundRadius), 5, Shape.Cylinder),
            new("Tube", new Vector3(RoundRadius, RoundRadius, 0.1875f), 0, Shape.Tube),
        };

        public static readonly Color[] Colors =
            { Palette.SunnyYellow, Palette.SkyBlue, Palette.BerryPink, Palette.LeafGreen, Palette.WarmOrange, Palette.Purple };

        /// <summary>Shadow colours: a soft dark tint of each block colour.</summary>
        public static Color ShadowOf(Color c) => new(c.R * 0.3f, c.G * 0.25f, c.B * 0.35f, 0.5f);

        private static readonly Dictionary<string, BlockTemplate> Registered = new();
        private static readonly object Gate = new();

        /// <summary>The menu's templates, registered on first use.</summary>
        public static List<BlockTemplate> Templates()
        {
            lock (Gate)
            {
                var list = new List<BlockTemplate>();
                foreach (var k in Kinds)
                {
                    if (!Registered.TryGetValue(k.Name, out var t))
                    {
                        var kind = k;
                        var template = new Template(Prefix + k.Name, () => Build(kind));
                        Wumblet.Engine.Templates.Register(template);
                        t = new BlockTemplate(template, MenuSprites(k), k.StartColor);
                        Registered[k.Name] = t;
                    }
                    list.Add(t);
                }
                return list;
            }
        }

        // Textures are the runtime's: each app context keeps its own (none is shared between runtimes).
        private static Texture2D[]? colorTextures { get => ColorTexturesSlot.Value; set => ColorTexturesSlot.Value = value; }
        private static readonly Wumblet.App.Core.AppSlot<Texture2D[]?> ColorTexturesSlot = new(default(Texture2D[]?)!);

        private static Texture2D[] ColorTextures()
        {
            lock (Gate)
            {
                return colorTextures ??= Colors.Select((c, i) =>
                {
                    var tex = new Texture2D(4, 4) { Name = "BlockColour" + i, FilterMode = FilterMode.Bilinear };
                    var px = new Color[16];
                    Array.Fill(px, c);
                    tex.SetPixels(px);
                    tex.Apply();
                    return tex;
                }).ToArray();
            }
        }

        /// <summary>Makes one block of the kind (its colour is set by whoever takes it out of the menu).</summary>
        public static GameObject Build(Kind kind)
        {
            var go = new GameObject(kind.Name);
            go.SetActive(false);
            var mesh = kind.Form switch
            {
                Shape.Cylinder => BlockMesh.Cylinder(kind.Name, kind.Half.X, kind.Half.Y, 0.03f),
                Shape.Tube => BlockMesh.Tube(kind.Name, kind.Half.X, TubeInnerRadius, kind.Half.Z, 0.02f),
                _ => BlockMesh.RoundedBox(kind.Name, kind.Half, 0.035f, 6),
            };
            go.AddComponent<MeshFilter>().SharedMesh = mesh;
            var material = new Material(Shader.Find("Standard")!) { Name = "Block", MainTexture = ColorTextures()[0] };
            go.AddComponent<MeshRenderer>().SharedMaterial = material;
            var body = go.AddComponent<Rigidbody>();
            float volume = kind.Form switch
            {
                Shape.Cylinder => MathF.PI * kind.Half.X * kind.Half.X * 2f * kind.Half.Y,
                Shape.Tube => MathF.PI * (kind.Half.X * kind.Half.X - TubeInnerRadius * TubeInnerRadius) * 2f * kind.Half.Z,
                _ => 8f * kind.Half.X * kind.Half.Y * kind.Half.Z,
            };
            body.Mass = volume / 0.015625f * 0.3f;
            body.SleepThreshold = 0.05f;
            body.AngularDrag = 0.2f;
            var block = go.AddComponent<BuildingBlock>();
            block.colliders = kind.Form switch
            {
                Shape.Cylinder => new Collider[] { CylinderCollider(go, kind.Half.X, kind.Half.Y) },
                Shape.Tube => TubeColliders(go.Transform, kind.Half.X, TubeInnerRadius, kind.Half.Z),
                _ => new Collider[] { Box(go, kind.Half) },
            };
            block.colorTextures = ColorTextures();
            block.shadowColors = Colors.Select(ShadowOf).ToArray();
            block.StartColorIndex = kind.StartColor;
            switch (kind.Form)
            {
                case Shape.Cylinder:
                    AddEndShadows(go.Transform, Vec3.Up, kind.Half.X, kind.Half.Y);
                    AddLyingShadow<CylinderShadow>(go.Transform, kind.Half.X, kind.Half.Y);
                    break;
                case Shape.Tube:
                    AddEndShadows(go.Transform, Vec3.Forward, kind.Half.X, kind.Half.Z);
                    AddLyingShadow<TubeShadow>(go.Transform, kind.Half.X, kind.Half.Z);
                    break;
                default:
                    AddShadows(go.Transform, kind.Half);
                    break;
            }
            go.SetActive(true);
            return go;
        }

        private static BoxCollider Box(GameObject go, Vector3 half)
        {
            var box = go.AddComponent<BoxCollider>();
            box.Size = half * 2f;
            return box;
        }

        /// <summary>The cylinder's hull: two rings of points, enough for it to roll smoothly and stand on either end.</summary>
        private static Collider CylinderCollider(GameObject go, float radius, float halfHeight)
        {
            const int n = 20;
            var points = new List<Vector3>();
            for (int e = -1; e <= 1; e += 2)
                for (int k = 0; k < n; k++)
                {
                    float a = MathF.Tau * k / n;
                    points.Add(new Vector3(MathF.Cos(a) * radius, e * halfHeight, MathF.Sin(a) * radius));
                }
            var hull = go.AddComponent<MeshCollider>();
            hull.Convex = true;
            hull.SetMesh(points, Array.Empty<int>());
            return hull;
        }

        /// <summary>The tube's wall: a ring of boxes around its forward axis, so its hole stays open to other blocks.</summary>
        private static Collider[] TubeColliders(Transform block, float outer, float inner, float halfLength)
        {
            const int n = 10;
            float mid = (outer + inner) / 2f, thickness = outer - inner;
            float width = 2f * outer * MathF.Tan(MathF.PI / n);
            var colliders = new Collider[n];
            for (int k = 0; k < n; k++)
            {
                float a = MathF.Tau * k / n;
                var go = new GameObject("Wall" + k);
                go.Transform.SetParent(block, false);
                go.Transform.LocalPosition = new Vector3(MathF.Cos(a) * mid, MathF.Sin(a) * mid, 0f);
                go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vec3.Forward, a);
                var box = go.AddComponent<BoxCollider>();
                box.Size = new Vector3(thickness, width, halfLength * 2f);
                colliders[k] = box;
            }
            return colliders;
        }

        /// <summary>A round shadow under each end of a round block, shown while that end stands on the floor.</summary>
        private static void AddEndShadows(Transform block, Vector3 axis, float radius, float halfLength)
        {
            var blob = RoundShadowTexture();
            foreach (var n in new[] { axis, -axis })
            {
                var go = new GameObject("Shadow");
                go.Transform.SetParent(block, false);
                go.Transform.LocalPosition = n * (halfLength - 0.003f);
                go.Transform.LocalRotation = FaceRotation(n);
                go.AddComponent<MeshFilter>().SharedMesh = Primitives.Plane(radius * 2f + 0.16f, radius * 2f + 0.16f);
                go.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Unlit/Transparent")!) { Name = "BlockShadow", MainTexture = blob };
                go.AddComponent<Shadow>();
            }
        }

        /// <summary>The shadow of a round block lying on its side: a soft strip along its long axis, lying on the floor.</summary>
        private static void AddLyingShadow<T>(Transform block, float radius, float halfLength) where T : CylinderShadow, new()
        {
            var go = new GameObject("LyingShadow");
            go.Transform.SetParent(block, false);
            go.AddComponent<MeshFilter>().SharedMesh = Primitives.Quad(radius * 2f + 0.2f, halfLength * 2f + 0.2f);
            go.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Unlit/Transparent")!) { Name = "BlockShadow", MainTexture = RoundShadowTexture() };
            var shadow = go.AddComponent<T>();
            shadow.cylinderTransform = block;
            shadow.cylinderRadius = radius;
        }

        /// <summary>A shadow sprite on each face a block can lie on: it shows while that face lies on the floor.</summary>
        public static void AddShadows(Transform block, Vector3 half)
        {
            var faces = new (Vector3 normal, float w, float h)[]
            {
                (-Vec3.Up, half.X, half.Z), (Vec3.Up, half.X, half.Z),
                (-Vec3.Right, half.Y, half.Z), (Vec3.Right, half.Y, half.Z),
                (-Vec3.Forward, half.X, half.Y), (Vec3.Forward, half.X, half.Y),
            };
            var blob = ShadowTexture();
            foreach (var (n, w, h) in faces)
            {
                var go = new GameObject("Shadow");
                go.Transform.SetParent(block, false);
                float depth = MathF.Abs(Vector3.Dot(n, half));
                go.Transform.LocalPosition = n * (depth - 0.003f);
                // The shadow plane lies in the face; a little larger than the face, so its soft edge shows round the block.
                go.Transform.LocalRotation = FaceRotation(n);
                go.AddComponent<MeshFilter>().SharedMesh = Primitives.Plane(w * 2f + 0.2f, h * 2f + 0.2f);
                var r = go.AddComponent<MeshRenderer>();
                r.SharedMaterial = new Material(Shader.Find("Unlit/Transparent")!) { Name = "BlockShadow", MainTexture = blob };
                go.AddComponent<Shadow>();
            }
        }

        private static Quaternion FaceRotation(Vector3 n)
        {
            // Primitives.Plane faces +y; turn it so it faces outwards along -n (towards the floor the face rests on).
            var target = -n;
            var from = Vec3.Up;
            float d = Vector3.Dot(from, target);
            if (d > 0.999f) return Quaternion.Identity;
            if (d < -0.999f) return Quaternion.CreateFromAxisAngle(Vec3.Right, MathF.PI);
            var axis = Vector3.Normalize(Vector3.Cross(from, target));
            return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
        }

        private static Texture2D? shadowTexture { get => ShadowTextureSlot.Value; set => ShadowTextureSlot.Value = value; }
        private static readonly Wumblet.App.Core.AppSlot<Texture2D?> ShadowTextureSlot = new(default(Texture2D?)!);

        /// <summary>A soft rounded-rectangle blob, white (the shadow's colour tints it).</summary>
        public static Texture2D ShadowTexture()
        {
            lock (Gate)
            {
                if (shadowTexture is not null) return shadowTexture;
                const int n = 64;
                var tex = new Texture2D(n, n) { Name = "BlockShadowBlob", FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
                var px = new Color[n * n];
                for (int y = 0; y < n; y++)
                    for (int x = 0; x < n; x++)
                    {
                        float u = MathF.Abs((x + 0.5f) / n * 2f - 1f), v = MathF.Abs((y + 0.5f) / n * 2f - 1f);
                        float d = MathF.Max(u, v);
                        float a = Math.Clamp((1f - d) / 0.3f, 0f, 1f);
                        px[y * n + x] = new Color(1f, 1f, 1f, a * a * (3f - 2f * a));
                    }
                tex.SetPixels(px);
                tex.Apply();
                return shadowTexture = tex;
            }
        }

        private static Texture2D? roundShadowTexture { get => RoundShadowSlot.Value; set => RoundShadowSlot.Value = value; }
        private static readonly Wumblet.App.Core.AppSlot<Texture2D?> RoundShadowSlot = new(default(Texture2D?)!);

        /// <summary>A soft round blob, white, for the ends of round blocks.</summary>
        public static Texture2D RoundShadowTexture()
        {
            lock (Gate)
            {
                if (roundShadowTexture is not null) return roundShadowTexture;
                const int n = 64;
                var tex = new Texture2D(n, n) { Name = "BlockShadowDisc", FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
                var px = new Color[n * n];
                for (int y = 0; y < n; y++)
                    for (int x = 0; x < n; x++)
                    {
                        float u = (x + 0.5f) / n * 2f - 1f, v = (y + 0.5f) / n * 2f - 1f;
                        float a = Math.Clamp((1f - MathF.Sqrt(u * u + v * v)) / 0.35f, 0f, 1f);
                        px[y * n + x] = new Color(1f, 1f, 1f, a * a * (3f - 2f * a));
                    }
                tex.SetPixels(px);
                tex.Apply();
                return roundShadowTexture = tex;
            }
        }

        /// <summary>
        /// The menu icons of a kind, one per colour, as the block shows from the front: a box with a light top edge and a
        /// soft darker base, a cylinder with its top showing as an ellipse, a tube as a ring round its hole.
        /// </summary>
        public static Sprite[] MenuSprites(Kind kind)
        {
            float scale = MathF.Min(300f, 118f / (kind.Half.X * 2f * 0.8f)); // pixels per unit of block size, the widest icon fitting the strip
            int w = (int)MathF.Round(kind.Half.X * 2f * scale * 0.8f) + 12, h = (int)MathF.Round(kind.Half.Y * 2f * scale * 0.8f) + 12;
            var sprites = new Sprite[Colors.Length];
            for (int c = 0; c < Colors.Length; c++)
            {
                var tex = new Texture2D(w, h) { Name = kind.Name + "Icon" + c, FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
                var px = new Color[w * h];
                var col = Colors[c];
                for (int y = 0; y < h; y++)
                    for (int x = 0; x < w; x++)
                    {
                        var (a, shade) = IconPixel(kind, w, h, x + 0.5f, y + 0.5f);
                        px[y * w + x] = new Color(MathF.Min(1f, col.R * shade), MathF.Min(1f, col.G * shade), MathF.Min(1f, col.B * shade), a);
                    }
                tex.SetPixels(px);
                tex.Apply();
                sprites[c] = Sprite.Create(tex);
            }
            return sprites;
        }

        /// <summary>Coverage and shade of one icon pixel (origin bottom-left).</summary>
        private static (float a, float shade) IconPixel(Kind kind, int w, int h, float x, float y)
        {
            float t = y / h; // 0 at the bottom
            switch (kind.Form)
            {
                case Shape.Tube:
                {
                    float r = MathF.Min(w, h) / 2f - 4f, ri = r * TubeInnerRadius / kind.Half.X;
                    float d = Vector2.Distance(new Vector2(x, y), new Vector2(w / 2f, h / 2f));
                    float a = Math.Clamp(r + 0.5f - d, 0f, 1f) * Math.Clamp(d - ri + 0.5f, 0f, 1f);
                    float shade = 0.82f + 0.28f * t;
                    if (d < ri + 5f) shade -= 0.18f * (1f - t); // the inside of the hole, in its own shadow
                    if (d > r - 5f && y > h / 2f) shade += 0.12f;
                    return (a, shade);
                }
                case Shape.Cylinder:
                {
                    float rx = w / 2f - 4f, ry = MathF.Min(h * 0.12f, rx * 0.5f);
                    float top = h - 4f - ry, bottom = 4f + ry;
                    float ex = (x - w / 2f) / rx;
                    // The side: between the two ellipses' centre lines, closed by the lower ellipse's bottom half.
                    bool side = MathF.Abs(ex) <= 1f && y <= top && y >= bottom;
                    float ey = (y - bottom) / ry, et = (y - top) / ry;
                    bool lower = ex * ex + ey * ey <= 1f, upper = ex * ex + et * et <= 1f;
                    float a = side || lower || upper ? 1f : 0f;
                    float edge = MathF.Min(1f, (1f - MathF.Abs(ex)) * rx);
                    a *= Math.Clamp(edge + 0.5f, 0f, 1f);
                    float shade = upper ? 1.12f : 0.8f + 0.2f * (1f - ex * ex) + 0.1f * t;
                    return (a, shade);
                }
                default:
                {
                    float r = MathF.Min(12f, MathF.Min(w, h) * 0.3f);
                    // Signed distance to a rounded rectangle inset by 4 pixels.
                    float qx = MathF.Abs(x - w / 2f) - (w / 2f - 4f - r), qy = MathF.Abs(y - h / 2f) - (h / 2f - 4f - r);
                    float dist = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - r;
                    float a = Math.Clamp(0.5f - dist, 0f, 1f);
                    float shade = 0.82f + 0.28f * (y - 0.5f) / (h - 1);
                    if (dist > -5f && y > h / 2f) shade += 0.12f; // light rim along the top
                    return (a, shade);
                }
            }
        }
    }
}
