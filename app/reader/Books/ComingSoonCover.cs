using System.Numerics;
using Wumblet.App.Startup.Packaging;
using Velk.Core.UI;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Wumblet.App.Reader
{
    /// <summary>
    /// The card that fills a short shelf page: a closed book to come, drawn in a bright colour with a star and a
    /// ribbon, and the caption "Coming soon" where a book's name stands. It takes no tap.
    /// </summary>
    public static class ComingSoonCover
    {
        public const string Caption = "Coming soon";
        private static readonly Color[] Colours = { Palette.SkyBlue, Palette.LeafGreen, Palette.Purple, Palette.WarmOrange, Palette.BerryPink };

        /// <summary>The <paramref name="index"/>th card (1 on); neighbours get different colours.</summary>
        public static GameObject Create(int index)
        {
            float w = BookshelfArt.CoverWidth, h = BookshelfArt.CoverHeight;
            var root = UIFactory.CreateRect("ComingSoon", null, new Vector2(w, h));
            var layout = root.GameObject.AddComponent<LayoutElement>();
            layout.PreferredWidth = layout.MinWidth = w;
            layout.PreferredHeight = layout.MinHeight = h;
            var picture = UIFactory.CreateImage(root.Transform, "Book", new Vector2(w, h), Color.White, Sprite.Create(Paint(Colours[Math.Abs(index) % Colours.Length])));
            picture.RaycastTarget = false;
            var label = UIFactory.CreateText(root.Transform, "Title", Caption, 30, Palette.Ink, new Vector2(w + 80, 44));
            label.RectTransform.AnchoredPosition = new Vector2(0, -h / 2 - 62);
            label.RaycastTarget = false;
            return root.GameObject;
        }

        /// <summary>A closed book seen from the front: its pages showing at the right edge, a spine, a star and a ribbon.</summary>
        private static Texture2D Paint(Color colour)
        {
            int w = (int)BookshelfArt.CoverWidth, h = (int)BookshelfArt.CoverHeight;
            var p = new Painter(Painter.NewTexture(w, h, "ComingSoonBook")).Clear(Color.Clear);
            p.RoundedRect(22, 4, w - 2, h - 16, 18, Palette.Shadow);
            p.RoundedRect(26, 14, w - 8, h - 6, 16, Palette.Cream);
            for (int i = 0; i < 3; i++) p.RoundedRect(28, 24 + i * 4, w - 10, 25 + i * 4, 1, Palette.Track);
            p.RoundedRect(10, 22, w - 20, h - 8, 18, colour);
            p.RoundedRect(10, 22, 40, h - 8, 12, Color.Lerp(colour, Palette.Ink, 0.25f));
            p.RoundedRect(60, h / 2f - 50, w - 40, h / 2f + 60, 16, Color.White.WithAlpha(0.85f));
            p.Star((60 + w - 40) / 2f, h / 2f + 5, 40, Palette.SunnyYellow);
            p.Polygon(new[] { new Vector2(w - 70, h - 8), new Vector2(w - 50, h - 8), new Vector2(w - 50, h - 60), new Vector2(w - 60, h - 48), new Vector2(w - 70, h - 60) }, Palette.BerryPink);
            return p.Done();
        }
    }
}
