using System.Numerics;
using Velk.Core.UI;
using Velk.ShapesColors.BuildingBlocks;
using Wumblet.Engine;

namespace Wumblet.App.Activities.BuildingBlocks
{
    /// <summary>
    /// The sandbox's block templates: soft rounded blocks in the bright palette, each with its box collider, colour
    /// textures, floor-shadow colours, menu icons and a shadow under each face it can rest on.
    /// </summary>
    public static class BlockKinds
    {
        public const string Prefix = "BuildingBlocks/";

        /// <summary>A block shape: its name, half sizes and the colour its icon starts with.</summary>
        public readonly record struct Kind(string Name, Vector3 Half, int StartColor);

        public static readonly Kind[] Kinds =
        {
            new("Cube", new Vector3(0.125f, 0.125f, 0.125f), 0),
            new("Brick", new Vector3(0.25f, 0.125f, 0.125f), 1),
            new("Plank", new Vector3(0.375f, 0.0625f, 0.125f), 2),
            new("Pillar", new Vector3(0.0625f, 0.25f, 0.125f), 3),
            new("Tile", new Vector3(0.125f, 0.0625f, 0.125f), 4),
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
        private static readonly Tallowick.Core.AppSlot<Texture2D[]?> ColorTexturesSlot = new(default(Texture2D[]?)!);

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
            go.AddComponent<MeshFilter>().SharedMesh = BlockMesh.RoundedBox(kind.Name, kind.Half, 0.035f, 6);
            var material = new Material(Shader.Find("Standard")!) { Name = "Block", MainTexture = ColorTextures()[0] };
            go.AddComponent<MeshRenderer>().SharedMaterial = material;
            var body = go.AddComponent<Rigidbody>();
            body.Mass = 8f * kind.Half.X * kind.Half.Y * kind.Half.Z / 0.015625f * 0.3f;
            body.SleepThreshold = 0.05f;
            body.AngularDrag = 0.2f;
            var box = go.AddComponent<BoxCollider>();
            box.Size = kind.Half * 2f;
            var block = go.AddComponent<BuildingBlock>();
            block.colliders = new Collider[] { box };
            block.colorTextures = ColorTextures();
            block.shadowColors = Colors.Select(ShadowOf).ToArray();
            block.StartColorIndex = kind.StartColor;
            AddShadows(go.Transform, kind.Half);
            go.SetActive(true);
            return go;
        }

        /// <summary>A shadow sprite on each face a block can lie on: it shows while that face lies on the floor.</summary>
        private static void AddShadows(Transform block, Vector3 half)
        {
            var faces = new (Vector3 normal, float w, float h)[]
            {
                (-Vector3.UnitY, half.X, half.Z), (Vector3.UnitY, half.X, half.Z),
                (-Vector3.UnitX, half.Y, half.Z), (Vector3.UnitX, half.Y, half.Z),
                (-Vector3.UnitZ, half.X, half.Y), (Vector3.UnitZ, half.X, half.Y),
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
            var from = Vector3.UnitY;
            float d = Vector3.Dot(from, target);
            if (d > 0.999f) return Quaternion.Identity;
            if (d < -0.999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
            var axis = Vector3.Normalize(Vector3.Cross(from, target));
            return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
        }

        private static Texture2D? shadowTexture { get => ShadowTextureSlot.Value; set => ShadowTextureSlot.Value = value; }
        private static readonly Tallowick.Core.AppSlot<Texture2D?> ShadowTextureSlot = new(default(Texture2D?)!);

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

        /// <summary>The menu icons of a kind, one per colour: the block's front with a light top edge and a soft darker base.</summary>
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
                float r = MathF.Min(12f, MathF.Min(w, h) * 0.3f);
                for (int y = 0; y < h; y++)
                    for (int x = 0; x < w; x++)
                    {
                        // Signed distance to a rounded rectangle inset by 4 pixels.
                        float qx = MathF.Abs(x + 0.5f - w / 2f) - (w / 2f - 4f - r), qy = MathF.Abs(y + 0.5f - h / 2f) - (h / 2f - 4f - r);
                        float dist = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - r;
                        float a = Math.Clamp(0.5f - dist, 0f, 1f);
                        float t = y / (float)(h - 1); // 0 at the bottom row
                        float shade = 0.82f + 0.28f * t;
                        if (dist > -5f && y > h / 2) shade += 0.12f; // light rim along the top
                        px[y * w + x] = new Color(MathF.Min(1f, col.R * shade), MathF.Min(1f, col.G * shade), MathF.Min(1f, col.B * shade), a);
                    }
                tex.SetPixels(px);
                tex.Apply();
                sprites[c] = Sprite.Create(tex);
            }
            return sprites;
        }
    }
}
