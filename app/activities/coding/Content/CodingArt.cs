using System.Numerics;
using Wumblet.App.Startup.Packaging;
using Velk.Coding.Activity;
using Velk.Core.UI;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.Coding
{
    /// <summary>
    /// The coding game's pictures, drawn once per run: the command tiles (a bold white arrow on a rounded tile of the
    /// direction's colour), the slots' tips, the run and reset buttons, the indicator and the menu's level cards.
    /// </summary>
    public static class CodingArt
    {
        public const int TileSize = 128;

        public static Color DirectionColor(DirectionEnum d) => d switch
        {
            DirectionEnum.Up => Palette.SkyBlue,
            DirectionEnum.Right => Palette.LeafGreen,
            DirectionEnum.Down => Palette.WarmOrange,
            DirectionEnum.Left => Palette.BerryPink,
            _ => Palette.Track,
        };

        // Drawn once for each app run (each runtime keeps its own pictures).
        private static readonly Wumblet.App.Core.AppSlot<Dictionary<string, Sprite>> CacheSlot = Wumblet.App.Core.AppSlot<Dictionary<string, Sprite>>.Made(() => new Dictionary<string, Sprite>());

        private static Sprite Cached(string key, Func<Texture2D> draw)
        {
            var cache = CacheSlot.Value;
            if (cache.TryGetValue(key, out var s)) return s;
            s = Sprite.Create(draw());
            cache[key] = s;
            return s;
        }

        /// <summary>The arrow's outline pointing up in a 128 box, turned for the other directions.</summary>
        private static Vector2[] Arrow(DirectionEnum d, float scale = 1f)
        {
            var pts = new[] { new Vector2(0, 40), new Vector2(34, 4), new Vector2(14, 4), new Vector2(14, -38), new Vector2(-14, -38), new Vector2(-14, 4), new Vector2(-34, 4) };
            float angle = d switch { DirectionEnum.Right => -MathF.PI / 2, DirectionEnum.Down => MathF.PI, DirectionEnum.Left => MathF.PI / 2, _ => 0f };
            float c = MathF.Cos(angle), s = MathF.Sin(angle);
            return pts.Select(p => new Vector2(64 + (p.X * c - p.Y * s) * scale, 64 + (p.X * s + p.Y * c) * scale)).ToArray();
        }

        /// <summary>A command: a white arrow on a rounded tile of the direction's colour, with a lighter top edge.</summary>
        public static Sprite Command(DirectionEnum d) => Cached("cmd_" + d, () =>
        {
            var color = DirectionColor(d);
            var p = new Painter(Painter.NewTexture(TileSize, TileSize, "CodingCommand_" + d)).Clear(new Color(1, 1, 1, 0));
            p.RoundedRect(6, 2, 122, 118, 26, Palette.Darker(color, 0.25f));
            p.RoundedRect(6, 10, 122, 126, 26, color);
            p.RoundedRect(14, 70, 114, 118, 20, Palette.Lighter(color, 0.18f));
            p.RoundedRect(14, 20, 114, 96, 22, color);
            p.Polygon(Arrow(d).Select(v => v + new Vector2(0, 2)).ToArray(), Palette.White);
            return p.Done();
        });

        /// <summary>The faint arrow of a slot's tip.</summary>
        public static Sprite Tip(DirectionEnum d) => Cached("tip_" + d, () =>
        {
            var p = new Painter(Painter.NewTexture(TileSize, TileSize, "CodingTip_" + d)).Clear(new Color(1, 1, 1, 0));
            var c = DirectionColor(d);
            p.Polygon(Arrow(d, 0.8f), new Color(c.R, c.G, c.B, 0.35f));
            return p.Done();
        });

        /// <summary>An empty slot: a soft cream well with an inner shade.</summary>
        public static Sprite Slot() => Cached("slot", () =>
        {
            var p = new Painter(Painter.NewTexture(TileSize, TileSize, "CodingSlot")).Clear(new Color(1, 1, 1, 0));
            p.RoundedRect(2, 2, 126, 126, 28, Color.Hex("#E7DCC6"));
            p.RoundedRect(8, 8, 120, 116, 24, Color.Hex("#FFF7E8"));
            return p.Done();
        });

        /// <summary>The run button: a play triangle on a green disc.</summary>
        public static Sprite RunButton() => Cached("run", () =>
        {
            var p = new Painter(Painter.NewTexture(TileSize, TileSize, "CodingRun")).Clear(new Color(1, 1, 1, 0));
            p.Disc(64, 60, 60, Palette.DeepGreen).Disc(64, 66, 58, Palette.LeafGreen).Disc(64, 74, 44, Palette.Lighter(Palette.LeafGreen, 0.15f));
            p.Polygon(new[] { new Vector2(50, 36), new Vector2(96, 66), new Vector2(50, 96) }, Palette.White);
            return p.Done();
        });

        /// <summary>The reset button: a round-arrow on an orange disc.</summary>
        public static Sprite ResetButton() => Cached("reset", () =>
        {
            var p = new Painter(Painter.NewTexture(TileSize, TileSize, "CodingReset")).Clear(new Color(1, 1, 1, 0));
            p.Disc(64, 60, 60, Palette.DeepOrange).Disc(64, 66, 58, Palette.WarmOrange);
            for (int i = 0; i < 26; i++)
            {
                float a = MathF.PI * 0.35f + i / 25f * MathF.PI * 1.55f;
                p.Disc(64 + MathF.Cos(a) * 28, 66 + MathF.Sin(a) * 28, 8, Palette.White);
            }
            float e = MathF.PI * 0.35f;
            var tip = new Vector2(64 + MathF.Cos(e) * 28, 66 + MathF.Sin(e) * 28);
            p.Polygon(new[] { tip + new Vector2(-18, 10), tip + new Vector2(16, 14), tip + new Vector2(4, -18) }, Palette.White);
            return p.Done();
        });

        /// <summary>The indicator: a sunny rounded ring with a pointer on top, drawn round the slot being carried out.</summary>
        public static Sprite Indicator() => Cached("indicator", () =>
        {
            const int w = 160, h = 184;
            var tex = new Texture2D(w, h) { Name = "CodingIndicator" };
            var px = new Color32[w * h];
            var ring = Palette.SunnyYellow;
            var edge = Palette.DeepOrange;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    // Signed distance to a rounded square of the slot's size (centre 80, 80; half size 72; corner 30).
                    float qx = MathF.Abs(x + 0.5f - 80f) - 72f + 30f, qy = MathF.Abs(y + 0.5f - 80f) - 72f + 30f;
                    float d = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0f) - 30f;
                    float a = Math.Clamp(1f - (MathF.Abs(d + 4f) - 7f), 0f, 1f);
                    // The pointer: a triangle above the ring pointing down at the slot.
                    float ty = y - 150f, tx = MathF.Abs(x + 0.5f - 80f);
                    if (ty >= 0f && ty <= 32f && tx <= ty * 0.8f) a = 1f;
                    var c = MathF.Abs(d + 4f) > 5f && ty < 0f ? edge : ring;
                    px[y * w + x] = new Color(c.R, c.G, c.B, a);
                }
            tex.SetPixels32(px);
            tex.Apply();
            return tex;
        });

        /// <summary>A star, the mark of a finished level.</summary>
        public static Sprite Star() => Cached("star", () =>
        {
            var p = new Painter(Painter.NewTexture(64, 64, "CodingStar")).Clear(new Color(1, 1, 1, 0));
            p.Star(32, 32, 30, Palette.DeepOrange).Star(32, 33, 25, Palette.SunnyYellow);
            return p.Done();
        });

        /// <summary>A level card's picture: a little board of tiles with the walker's path and a star at its end.</summary>
        public static Sprite LevelPicture(int level, Color accent) => Cached("level_" + level, () =>
        {
            var p = new Painter(Painter.NewTexture(160, 160, "CodingLevel_" + level)).Clear(new Color(1, 1, 1, 0));
            var rnd = new System.Random(level * 31 + 7);
            int n = 3 + Math.Min(level, 2);
            float cell = 120f / n;
            for (int r = 0; r < n; r++)
                for (int c = 0; c < n; c++)
                    p.RoundedRect(20 + c * cell + 3, 20 + r * cell + 3, 20 + (c + 1) * cell - 3, 20 + (r + 1) * cell - 3, 8, (r + c) % 2 == 0 ? Color.Hex("#8ED462") : Color.Hex("#A4DE78"));
            int x = 0, y = 0;
            for (int s = 0; s < n + 1; s++)
            {
                p.Disc(20 + (x + 0.5f) * cell, 20 + (y + 0.5f) * cell, 7, Palette.White);
                if (rnd.Next(2) == 0 && x < n - 1) x++; else if (y < n - 1) y++; else if (x < n - 1) x++;
            }
            p.Star(20 + (x + 0.5f) * cell, 20 + (y + 0.5f) * cell, cell * 0.42f, accent);
            return p.Done();
        });
    }
}
