using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.ShapesColours
{
    /// <summary>
    /// The balloons' painted skins (one texture per balloon colour: a satin sheen over the hue, deeper towards the knot)
    /// and the inflating sound, each made once per app and shared by every balloon.
    /// </summary>
    public static class BalloonArt
    {
        private const int Size = 64;

        private sealed class Cache
        {
            public readonly Dictionary<Color, Texture2D> Skins = new();
            public AudioClip? Inflate;
        }

        /// <summary>One skin per colour, in the order given.</summary>
        public static Texture2D[] Skins(AppRuntimeContext app, IReadOnlyList<Color> hues)
        {
            var cache = app.GetOrAdd(() => new Cache());
            var skins = new Texture2D[hues.Count];
            lock (cache.Skins)
                for (int i = 0; i < hues.Count; i++)
                {
                    if (!cache.Skins.TryGetValue(hues[i], out var tex))
                        cache.Skins[hues[i]] = tex = Paint(hues[i]);
                    skins[i] = tex;
                }
            return skins;
        }

        /// <summary>A soft rising whoosh of air with a stretching rubber squeak under it.</summary>
        public static AudioClip InflateSound(AppRuntimeContext app)
        {
            var cache = app.GetOrAdd(() => new Cache());
            lock (cache.Skins)
                return cache.Inflate ??= AudioSynth.Mix("balloon_inflate",
                    (AudioSynth.Noise(0.7f, 0.16f, NoiseColor.Pink, new Envelope(0.15f, 0.2f, 0.7f, 0.25f), 5), 1f),
                    (AudioSynth.Sweep(220f, 480f, 0.7f, 0.12f, Waveform.Triangle, Envelope.Soft), 1f));
        }

        private static Texture2D Paint(Color hue)
        {
            // u runs round the balloon, v from the knot (0) to the top (1).
            var tex = new Texture2D(Size, Size) { Name = "BalloonSkin", WrapMode = TextureWrapMode.Repeat };
            var deep = Color.Lerp(hue, Color.Black, 0.22f) with { A = 1f };
            var shine = Color.Lerp(hue, Color.White, 0.55f) with { A = 1f };
            for (int y = 0; y < Size; y++)
            {
                float v = (y + 0.5f) / Size;
                var row = Color.Lerp(deep, hue, MathF.Min(1f, v * 1.6f));
                for (int x = 0; x < Size; x++)
                {
                    float u = (x + 0.5f) / Size;
                    // Two satin streaks round the balloon, strongest high up.
                    float streak = MathF.Max(0f, MathF.Cos((u - 0.35f) * MathF.PI * 4f));
                    float sheen = MathF.Pow(streak, 6f) * MathF.Max(0f, v - 0.35f) * 1.2f;
                    tex.SetPixel(x, y, Color.Lerp(row, shine, sheen) with { A = 1f });
                }
            }
            tex.Apply();
            return tex;
        }
    }
}
