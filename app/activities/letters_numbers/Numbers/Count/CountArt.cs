using System.Numerics;
using Wumblet.App.Startup.Packaging;
using Velk.Core.UI;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.LettersNumbers
{
    /// <summary>
    /// The pictures of the count scene, all drawn here: coins in ten looks (seen from the side, a face and an emblem),
    /// the two platforms (a grassy slab on a pillar for each height), the dispenser, the lollipop sign and the shadows.
    /// </summary>
    public static class CountArt
    {
        public const float CoinWidth = 1.6f;
        public const float CoinHeight = 0.71f;

        /// <summary>The coin looks: body colour, rim colour and emblem colour.</summary>
        public static readonly (Color body, Color rim, Color emblem)[] CoinLooks =
        {
            (Color.Hex("#FFD23F"), Color.Hex("#E0A21A"), Color.Hex("#FFF3B0")),
            (Color.Hex("#D9E4EE"), Color.Hex("#9FB2C4"), Color.White),
            (Color.Hex("#FF9EC4"), Color.Hex("#D9588F"), Color.Hex("#FFE3EF")),
            (Color.Hex("#8EE3B5"), Color.Hex("#3FAF77"), Color.Hex("#E6FFF0")),
            (Color.Hex("#8CCBFF"), Color.Hex("#3E8FD6"), Color.Hex("#E3F3FF")),
            (Color.Hex("#C9A8FF"), Color.Hex("#8A5CD6"), Color.Hex("#F1E8FF")),
            (Color.Hex("#FFB347"), Color.Hex("#E07A12"), Color.Hex("#FFE8C2")),
            (Color.Hex("#FF7F7F"), Color.Hex("#D64545"), Color.Hex("#FFE1E1")),
            (Color.Hex("#FFF07A"), Color.Hex("#D6BE2E"), Color.Hex("#FFFBE0")),
            (Color.Hex("#6FD6D0"), Color.Hex("#2E9E98"), Color.Hex("#E0FFFD")),
        };

        private static Material Sprite(string name, Texture2D texture) =>
            new(Shader.Find("Sprites/Default")!) { Name = name, MainTexture = texture };

        /// <summary>One material per coin look, in look order.</summary>
        public static List<Material> CoinMaterials() => Enumerable.Range(0, CoinLooks.Length).Select(i => Sprite("Coin_" + i, CoinTexture(i))).ToList();

        /// <summary>A coin from the side: a thick round band, its lit top face, a rim line and an emblem in the middle.</summary>
        public static Texture2D CoinTexture(int look)
        {
            var (body, rim, emblem) = CoinLooks[((look % CoinLooks.Length) + CoinLooks.Length) % CoinLooks.Length];
            var p = new Painter(Painter.NewTexture(160, 72, "Coin_" + look)).Clear(Color.Clear);
            p.RoundedRect(2, 2, 158, 58, 22, rim);
            p.RoundedRect(4, 8, 156, 60, 20, body);
            p.Ellipse(80, 56, 76, 14, rim);
            p.Ellipse(80, 57, 72, 12, Color.Lerp(body, Color.White, 0.35f));
            p.Ellipse(64, 59, 34, 4, new Color(1f, 1f, 1f, 0.55f));
            for (int i = 0; i < 9; i++) p.RoundedRect(14 + i * 16, 14, 18 + i * 16, 40, 2, rim.WithAlpha(0.35f));
            switch (look % 5)
            {
                case 0: p.Star(80, 27, 15, emblem); break;
                case 1: p.Disc(80, 27, 12, emblem); p.Disc(80, 27, 6, rim); break;
                case 2:
                    p.Disc(73, 30, 8, emblem);
                    p.Disc(87, 30, 8, emblem);
                    Span<Vector2> tip = stackalloc Vector2[] { new(65.5f, 28), new(94.5f, 28), new(80, 13) };
                    p.Polygon(tip, emblem);
                    break;
                case 3:
                    for (int k = 0; k < 5; k++)
                    {
                        float a = k * MathF.Tau / 5f;
                        p.Disc(80 + 8 * MathF.Cos(a), 27 + 8 * MathF.Sin(a), 6, emblem);
                    }
                    p.Disc(80, 27, 5, rim);
                    break;
                default:
                    Span<Vector2> diamond = stackalloc Vector2[] { new(80, 42), new(94, 27), new(80, 12), new(66, 27) };
                    p.Polygon(diamond, emblem);
                    break;
            }
            return p.Done();
        }

        /// <summary>A soft dark ellipse: the shadow of a coin or a platform on what is below it.</summary>
        public static Texture2D SoftShadow(string name)
        {
            var p = new Painter(Painter.NewTexture(96, 32, name)).Clear(Color.Clear);
            for (int i = 0; i < 6; i++) p.Ellipse(48, 16, 46 - i * 6, 14 - i * 2, new Color(0.12f, 0.1f, 0.25f, 0.08f));
            return p.Done();
        }

        /// <summary>The slab on top of a platform: grass over warm earth, rounded at both ends.</summary>
        public static Texture2D Slab()
        {
            var p = new Painter(Painter.NewTexture(256, 48, "PlatformSlab")).Clear(Color.Clear);
            p.RoundedRect(0, 0, 256, 40, 16, Color.Hex("#C98B5A"));
            p.RoundedRect(0, 18, 256, 48, 14, Color.Hex("#7CCB5B"));
            p.RoundedRect(4, 30, 252, 46, 10, Color.Hex("#9BE07A"));
            for (int i = 0; i < 14; i++) p.Disc(10 + i * 18, 18, 7, Color.Hex("#7CCB5B"));
            return p.Done();
        }

        /// <summary>The pillar under a platform: rounded blocks of stone, stacked.</summary>
        public static Texture2D Pillar()
        {
            var p = new Painter(Painter.NewTexture(128, 256, "PlatformPillar")).Clear(Color.Clear);
            p.RoundedRect(6, 0, 122, 256, 14, Color.Hex("#B07A4F"));
            for (int row = 0; row < 8; row++)
            {
                float y = row * 32;
                float off = row % 2 == 0 ? 0 : 28;
                for (int col = -1; col < 3; col++)
                {
                    float x0 = 10 + off + col * 56, x1 = x0 + 50;
                    if (x1 < 12 || x0 > 116) continue;
                    p.RoundedRect(MathF.Max(12, x0), y + 3, MathF.Min(116, x1), y + 29, 8, Color.Hex("#C8925F"));
                }
            }
            return p.Done();
        }

        /// <summary>The hole in the start platform's top, where the coins come up.</summary>
        public static Texture2D Hole()
        {
            var p = new Painter(Painter.NewTexture(96, 24, "CoinHole")).Clear(Color.Clear);
            p.Ellipse(48, 12, 46, 11, Color.Hex("#5B3A2A"));
            p.Ellipse(48, 10, 40, 7, Color.Hex("#3A2418"));
            return p.Done();
        }

        /// <summary>The dispenser: a round candy machine with a glass dome full of coins and a chute.</summary>
        public static Texture2D Dispenser()
        {
            var p = new Painter(Painter.NewTexture(128, 160, "Dispenser")).Clear(Color.Clear);
            p.RoundedRect(28, 0, 100, 70, 16, Palette.BerryPink);
            p.RoundedRect(34, 6, 94, 60, 12, Color.Hex("#FF8FB8"));
            p.RoundedRect(50, 10, 78, 30, 8, Palette.DeepPink);
            p.Disc(64, 108, 50, Color.Hex("#FFFFFF").WithAlpha(0.9f));
            p.Disc(64, 108, 46, Color.Hex("#E7F6FF"));
            for (int i = 0; i < 9; i++)
            {
                var c = CoinLooks[i].body;
                p.Ellipse(36 + (i % 3) * 28, 84 + (i / 3) * 18, 12, 6, c);
            }
            p.Ellipse(46, 130, 16, 10, new Color(1f, 1f, 1f, 0.7f));
            p.RoundedRect(56, 150, 72, 160, 4, Palette.DeepPink);
            return p.Done();
        }

        /// <summary>The lollipop sign: a swirl disc on a striped stick, with room for the count.</summary>
        public static Texture2D LolipopSign()
        {
            var p = new Painter(Painter.NewTexture(128, 256, "LolipopSign")).Clear(Color.Clear);
            p.RoundedRect(58, 0, 70, 150, 6, Color.White);
            for (int i = 0; i < 6; i++) p.RoundedRect(58, 10 + i * 24, 70, 20 + i * 24, 3, Palette.BerryPink);
            p.Disc(64, 190, 62, Color.Hex("#FFFFFF"));
            p.Disc(64, 190, 58, Palette.SunnyYellow);
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.Tau / 8f;
                p.Disc(64 + 40 * MathF.Cos(a), 190 + 40 * MathF.Sin(a), 10, k % 2 == 0 ? Palette.WarmOrange : Palette.BerryPink);
            }
            p.Disc(64, 190, 32, Color.White);
            return p.Done();
        }

        /// <summary>A textured quad whose bottom edge sits on its object's origin.</summary>
        public static GameObject StandingQuad(string name, Texture2D texture, Vector2 size, int order, Transform? parent = null)
        {
            var holder = new GameObject(name);
            if (parent is not null) holder.Transform.SetParent(parent, false);
            var q = NumberArt.Quad(name + "_Picture", texture, size, order, holder.Transform);
            q.Transform.LocalPosition = new Vector3(0, size.Y / 2f, 0);
            return holder;
        }
    }
}
