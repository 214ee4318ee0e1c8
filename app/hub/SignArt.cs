using System.Numerics;
using Wumblet.App.Startup.Packaging;
using Velk.Core.UI;
using Wumblet.Engine;
using Velk;
using Velk.Main;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Wumblet.App.Hub
{
    /// <summary>The pictures painted on the signs and menu cards (128 x 128, transparent around the drawing).</summary>
    public static class SignArt
    {
        public const int Size = 128;

        /// <summary>The picture, painted once per runtime for each picture and accent (see <see cref="BuiltArt"/>).</summary>
        public static Sprite Picture(SignPicture picture, Color accent) =>
            BuiltArt.Current.Get("SignPicture:" + picture + ":" + BuiltArt.Key(accent), () => Paint(picture, accent));

        private static Sprite Paint(SignPicture picture, Color accent)
        {
            var p = new Painter(Painter.NewTexture(Size, Size, "Sign_" + picture)).Clear(new Color(1f, 1f, 1f, 0f));
            switch (picture)
            {
                case SignPicture.Flower:
                    p.RoundedRect(60, 10, 68, 70, 4, Palette.DeepGreen);
                    p.Ellipse(46, 40, 16, 8, Palette.LeafGreen).Ellipse(82, 48, 16, 8, Palette.LeafGreen);
                    for (int i = 0; i < 6; i++)
                    {
                        float a = i * MathF.Tau / 6f;
                        p.Disc(64 + MathF.Cos(a) * 22, 86 + MathF.Sin(a) * 22, 16, Palette.BerryPink);
                    }
                    p.Disc(64, 86, 15, Palette.SunnyYellow);
                    break;
                case SignPicture.Book:
                    p.RoundedRect(14, 26, 66, 104, 8, Palette.DeepBlue).RoundedRect(62, 26, 114, 104, 8, Palette.DeepBlue);
                    p.RoundedRect(19, 31, 63, 99, 6, Palette.White).RoundedRect(65, 31, 109, 99, 6, Palette.White);
                    for (int i = 0; i < 4; i++)
                    {
                        p.RoundedRect(26, 44 + i * 13, 56, 48 + i * 13, 2, Palette.Track);
                        p.RoundedRect(72, 44 + i * 13, 102, 48 + i * 13, 2, Palette.Track);
                    }
                    p.Star(96, 92, 12, Palette.SunnyYellow);
                    break;
                case SignPicture.Dots:
                    foreach (var (x, y, c) in new[] { (40f, 88f, Palette.BerryPink), (88f, 88f, Palette.SunnyYellow), (64f, 64f, Palette.LeafGreen), (40f, 40f, Palette.SkyBlue), (88f, 40f, Palette.WarmOrange) })
                        p.Disc(x, y, 15, c);
                    break;
                case SignPicture.Star:
                    p.Star(64, 64, 54, Palette.SunnyYellow).Star(64, 64, 30, Palette.WarmOrange);
                    break;
                case SignPicture.Note:
                    p.Ellipse(44, 32, 18, 14, Palette.DeepPurple).Ellipse(94, 44, 18, 14, Palette.DeepPurple);
                    p.RoundedRect(56, 32, 64, 104, 3, Palette.DeepPurple).RoundedRect(106, 44, 114, 112, 3, Palette.DeepPurple);
                    p.Polygon(new[] { new Vector2(56, 96), new Vector2(114, 108), new Vector2(114, 120), new Vector2(56, 108) }, Palette.DeepPurple);
                    break;
                case SignPicture.Palette:
                    p.Ellipse(64, 64, 56, 46, Color.Hex("#F6D6A8"));
                    p.Disc(86, 44, 10, new Color(1f, 1f, 1f, 0f));
                    foreach (var (x, y, c) in new[] { (38f, 74f, Palette.BerryPink), (56f, 94f, Palette.SunnyYellow), (82f, 92f, Palette.SkyBlue), (98f, 70f, Palette.LeafGreen), (44f, 48f, Palette.Purple) })
                        p.Disc(x, y, 10, c);
                    break;
                case SignPicture.Letters:
                    p.RoundedRect(10, 30, 60, 80, 10, Palette.WarmOrange).RoundedRect(68, 48, 118, 98, 10, Palette.SkyBlue);
                    p.Star(35, 55, 14, Palette.White).Disc(93, 73, 13, Palette.White);
                    break;
                case SignPicture.Shapes:
                    p.Disc(40, 84, 24, Palette.BerryPink);
                    p.RoundedRect(70, 62, 116, 108, 6, Palette.SkyBlue);
                    p.Polygon(new[] { new Vector2(20, 14), new Vector2(76, 14), new Vector2(48, 60) }, Palette.LeafGreen);
                    p.Star(96, 34, 22, accent);
                    break;
                case SignPicture.Arrows:
                    p.RoundedRect(10, 10, 62, 62, 12, Palette.LeafGreen).RoundedRect(66, 10, 118, 62, 12, Palette.WarmOrange);
                    p.RoundedRect(10, 66, 62, 118, 12, Palette.SkyBlue).RoundedRect(66, 66, 118, 118, 12, Palette.BerryPink);
                    p.Polygon(new[] { new Vector2(22, 30), new Vector2(40, 30), new Vector2(40, 20), new Vector2(54, 36), new Vector2(40, 52), new Vector2(40, 42), new Vector2(22, 42) }, Palette.White);
                    p.Polygon(new[] { new Vector2(86, 52), new Vector2(86, 34), new Vector2(76, 34), new Vector2(92, 20), new Vector2(108, 34), new Vector2(98, 34), new Vector2(98, 52) }, Palette.White);
                    p.Polygon(new[] { new Vector2(30, 108), new Vector2(30, 90), new Vector2(20, 90), new Vector2(36, 76), new Vector2(52, 90), new Vector2(42, 90), new Vector2(42, 108) }, Palette.White);
                    p.Star(92, 92, 20, Palette.SunnyYellow);
                    break;
            }
            return Sprite.Create(p.Done());
        }
    }
}
