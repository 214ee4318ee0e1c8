using Tallowick.Core;
using Velk;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.LettersNumbers
{
    /// <summary>
    /// The tissue textures the glyphs show: "alphabet_tissue_tile/" + name from the app's data; while the app's data
    /// has none, a tileable tissue of layered translucent paper blotches in a colour of its own per name, made once
    /// per app.
    /// </summary>
    public static class TissueTextures
    {
        private const int Size = 128;

        private static readonly string[] Colours =
        {
            "#FF8FA3", "#FFB85C", "#FFE066", "#8EDB7A", "#6CCFF6", "#A98BFF", "#FF9CE0", "#5ED6C2", "#FF7B6B",
            "#C4E86B", "#7FA8FF", "#FFC9A0", "#B6F0E0", "#E3A5FF", "#F9D56E", "#9BE3FF", "#FFAAC8", "#A2E8A0",
            "#FFC56B", "#B0B8FF", "#FF9F80", "#7EE0B8", "#F6B2E1", "#D8E96C", "#8FD3FF", "#FFD1E8",
        };

        private sealed class Cache
        {
            public readonly Dictionary<string, Texture2D> Made = new(StringComparer.Ordinal);
        }

        public static Texture2D? Load(Component owner, string name)
        {
            var path = ActivityStringConstants.RESOURCES_ALPHABET_TISSUE_PATH + name;
            if (AppData.Exists(path) && AppData.Load<Texture2D>(path) is { } fromData) return fromData;
            var cache = owner.App().GetOrAdd(() => new Cache());
            if (!cache.Made.TryGetValue(name, out var tex)) cache.Made[name] = tex = Make(name);
            return tex;
        }

        /// <summary>A tileable tissue: the base colour with soft lighter and darker blotches wrapped around the edges.</summary>
        public static Texture2D Make(string name)
        {
            int index = name.Length > 0 ? Math.Abs(name[0] - 'a') % Colours.Length : 0;
            var baseColour = Color.Hex(Colours[index]);
            var px = new Color[Size * Size];
            for (int i = 0; i < px.Length; i++) px[i] = baseColour;
            var rnd = new System.Random(1000 + index);
            for (int b = 0; b < 26; b++)
            {
                float cx = (float)rnd.NextDouble() * Size, cy = (float)rnd.NextDouble() * Size;
                float r = 10f + (float)rnd.NextDouble() * 30f;
                float shade = b % 2 == 0 ? 1.12f : 0.9f;
                float strength = 0.25f + (float)rnd.NextDouble() * 0.25f;
                for (int y = 0; y < Size; y++)
                    for (int x = 0; x < Size; x++)
                    {
                        float dx = Wrapped(x - cx), dy = Wrapped(y - cy);
                        float d = MathF.Sqrt(dx * dx + dy * dy) / r;
                        if (d >= 1f) continue;
                        float w = (1f - d * d) * strength;
                        ref var c = ref px[y * Size + x];
                        var target = new Color(Math.Min(1f, c.R * shade), Math.Min(1f, c.G * shade), Math.Min(1f, c.B * shade), 1f);
                        c = Color.Lerp(c, target, w);
                    }
            }
            // Fine fibres: a faint grain so the paper does not look flat.
            for (int i = 0; i < px.Length; i++)
            {
                float g = 1f + ((float)rnd.NextDouble() - 0.5f) * 0.05f;
                ref var c = ref px[i];
                c = new Color(Math.Min(1f, c.R * g), Math.Min(1f, c.G * g), Math.Min(1f, c.B * g), 1f);
            }
            var tex = new Texture2D(Size, Size) { Name = "tissue_" + name, WrapMode = TextureWrapMode.Repeat };
            tex.SetPixels(px);
            tex.Apply();
            return tex;
        }

        private static float Wrapped(float d)
        {
            if (d > Size / 2f) return d - Size;
            if (d < -Size / 2f) return d + Size;
            return d;
        }
    }
}
