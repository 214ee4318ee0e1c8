using System.Numerics;
using Wumblet.App.Startup.Packaging;
using Velk.Core.UI;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Velk;
using Velk.Books;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Wumblet.App.Reader
{
    /// <summary>The shelves' look built in code: a sky with soft hills, wooden planks, round cover cards and badges.</summary>
    public static class BookshelfArt
    {
        public static readonly Color Wood = Color.Hex("#E8A15A");
        public static readonly Color WoodDark = Color.Hex("#B86E2E");
        public const float CoverWidth = 220, CoverHeight = 270;

        public static Canvas CreateCanvas(string name)
        {
            Wumblet.App.Startup.Native.StartupUi.EnsureEventSystem();
            var canvas = UIFactory.CreateCanvas(name, new Vector2(1920, 1080), 0.5f, 10);
            // The whole 1920×1080 layout stays inside the screen at any shape: a wide window adds room at the sides,
            // a 4:3 one above and below, and the lower shelf's titles are never cut off.
            canvas.GetComponent<CanvasScaler>()!.MatchMode = CanvasScaler.ScreenMatchMode.Expand;
            return canvas;
        }

        /// <summary>
        /// A full-screen sky gradient with two rolling hills, a few clouds and the sun. Only the gradient and the hills
        /// stretch with the screen's shape; the clouds and the sun are pictures of their own, anchored to the sky's
        /// corners, so they stay round in a 4:3 window as in a 21:9 one.
        /// </summary>
        public static void Backdrop(Transform parent)
        {
            var tex = new Painter(Painter.NewTexture(256, 144, "ShelfSky"))
                .Gradient(Palette.PaleMint, Palette.PaleSky)
                .Ellipse(60, -10, 140, 46, Palette.LeafGreen.WithAlpha(0.55f))
                .Ellipse(210, -20, 130, 52, Palette.LeafGreen.WithAlpha(0.75f))
                .Done();
            var sky = UIFactory.CreateImage(parent, "Sky", Vector2.Zero, Color.White, Sprite.Create(tex));
            sky.RectTransform.Stretch();
            sky.RaycastTarget = false;
            var cloud = Sprite.Create(new Painter(Painter.NewTexture(64, 32, "ShelfCloud"))
                .Ellipse(24, 14, 22, 10, Color.White).Ellipse(42, 18, 18, 12, Color.White)
                .Done());
            SkyPicture(parent, "CloudLeft", cloud, new Vector2(0.16f, 0.82f), new Vector2(480, 240));
            SkyPicture(parent, "CloudRight", cloud, new Vector2(0.8f, 0.75f), new Vector2(520, 220));
            SkyPicture(parent, "Sun", UiSprites.Disc(64, "ShelfSun"), new Vector2(0.9f, 0.88f), new Vector2(150, 150), Palette.SunnyYellow);
        }

        /// <summary>A picture of the sky at a fraction of the screen, drawn at its own shape whatever the screen's.</summary>
        private static void SkyPicture(Transform parent, string name, Sprite sprite, Vector2 at, Vector2 size, Color? tint = null)
        {
            var image = UIFactory.CreateImage(parent, name, size, tint ?? Color.White, sprite);
            image.RectTransform.AnchorMin = image.RectTransform.AnchorMax = at;
            image.RectTransform.AnchoredPosition = Vector2.Zero;
            image.PreserveAspect = true;
            image.RaycastTarget = false;
        }

        /// <summary>A title ribbon at the top of the screen.</summary>
        public static void Title(Transform parent, string text, Color color)
        {
            var ribbon = UIFactory.CreatePanel(parent, "TitleRibbon", new Vector2(620, 110), color);
            ribbon.RectTransform.AnchorMin = ribbon.RectTransform.AnchorMax = new Vector2(0.5f, 1);
            ribbon.RectTransform.AnchoredPosition = new Vector2(0, -80);
            ribbon.RaycastTarget = false;
            var label = UIFactory.CreateText(ribbon.Transform, "Title", text, 62, Color.White, new Vector2(600, 100));
            label.OutlineColor = Palette.Readable(Palette.Darker(color, 0.3f), Color.White); // a deep shade the white letters read on
            label.OutlineWidth = 0.15f;
        }

        /// <summary>A wooden plank the covers stand on.</summary>
        public static void Plank(Transform parent, float y, float width)
        {
            var shadow = UIFactory.CreatePanel(parent, "PlankShadow", new Vector2(width, 40), Palette.Shadow);
            shadow.RectTransform.AnchoredPosition = new Vector2(0, y - 10);
            shadow.RaycastTarget = false;
            var plank = UIFactory.CreatePanel(parent, "Plank", new Vector2(width, 36), Wood);
            plank.RectTransform.AnchoredPosition = new Vector2(0, y);
            plank.RaycastTarget = false;
            var lip = UIFactory.CreatePanel(plank.Transform, "Lip", new Vector2(width, 10), WoodDark);
            lip.RectTransform.AnchoredPosition = new Vector2(0, -13);
            lip.RaycastTarget = false;
        }

        /// <summary>
        /// A cover card: a rounded white card, the picture, the book's name and (hidden) the difficulty badge. Its sizes
        /// are <paramref name="unit"/> times the card's on-screen size, for a shelf that shows its covers at
        /// 1 / <paramref name="unit"/> (the two-row shelf scales its covers up; the paged shelves show them as made).
        /// </summary>
        public static (GameObject cover, BookCoverView view, Button button) Cover(string name, int hue, float unit = 1f)
        {
            float w = CoverWidth * unit, h = CoverHeight * unit;
            var root = UIFactory.CreateRect(name, null, new Vector2(w, h));
            var layout = root.GameObject.AddComponent<LayoutElement>();
            layout.PreferredWidth = layout.MinWidth = w;
            layout.PreferredHeight = layout.MinHeight = h;
            var view = root.GameObject.AddComponent<BookCoverView>();
            var shadow = UIFactory.CreatePanel(root.Transform, "Shadow", new Vector2(w, h), Palette.Shadow);
            shadow.RectTransform.AnchoredPosition = new Vector2(6, -10) * unit;
            shadow.RaycastTarget = false;
            var button = UIFactory.CreateButton(root.Transform, "Card", "", new Vector2(w, h), Color.White, Palette.Ink, 24 * unit);
            var picture = UIFactory.CreateImage(button.Transform, "Cover", new Vector2(w - 24 * unit, h - 24 * unit), Palette.Pales[hue % Palette.Pales.Count]);
            picture.RaycastTarget = false;
            DownloadDisplays(root.Transform, unit);
            TitleTag(root.Transform, name, new Vector2(0, -h / 2 - 62 * unit), w + 80 * unit, unit);
            var badge = UIFactory.CreateImage(button.Transform, "Difficulty", new Vector2(64, 64) * unit, Palette.SunnyYellow, UiSprites.Disc(64, "BadgeDisc"));
            badge.RectTransform.AnchoredPosition = new Vector2(w / 2 - 20 * unit, h / 2 - 20 * unit);
            badge.RaycastTarget = false;
            badge.GameObject.SetActive(false);
            view.BookCover = picture;
            view.Shadow = shadow;
            view.DifficultyLevel = badge;
            return (root.GameObject, view, button);
        }

        /// <summary>Colour of a book's name and of the name tag behind it (readable on the tag whatever the shelf shows behind).</summary>
        public static readonly Color TitleInk = Palette.Ink, TitleTagColour = Palette.Cream;

        /// <summary>
        /// The book's name under its cover: large bold ink on a cream rounded tag as wide as the name, so it reads on
        /// the sky and on the hills alike.
        /// </summary>
        private static void TitleTag(Transform cover, string name, Vector2 at, float maxWidth, float unit)
        {
            float fontSize = 42 * unit, pad = 10 * unit, lineHeight = 54 * unit;
            var label = UIFactory.CreateText(cover, "Title", name, fontSize, TitleInk, new Vector2(maxWidth - 2 * pad, lineHeight));
            label.Bold = true;
            label.RaycastTarget = false;
            // A name too long for one line at the full size is set smaller, down to a floor; a longer one takes two lines.
            while (label.FontSize > 32 * unit && label.GetPreferredValues(name).X > maxWidth - 2 * pad) label.FontSize -= 1 * unit;
            label.WordWrap = true;
            // As wide as the name, the tag's top edge just under the plank.
            var fit = label.GetPreferredValues(name, maxWidth - 2 * pad);
            float textW = fit.X > 0 ? Math.Min(maxWidth - 2 * pad, fit.X) : maxWidth - 2 * pad;
            float textH = Math.Max(lineHeight, fit.Y);
            label.RectTransform.SizeDelta = new Vector2(maxWidth - 2 * pad, textH);
            var size = new Vector2(textW + 2 * pad + 16 * unit, textH + pad * 0.6f);
            var tag = UIFactory.CreateImage(cover, "TitleTag", size, TitleTagColour,
                WidgetSprites.Pill(Math.Max(16, (int)size.X), Math.Max(16, (int)size.Y), (int)(lineHeight / 2), shaded: false, sliced: true), Image.ImageType.Sliced);
            tag.RaycastTarget = false;
            tag.Enabled = name.Length > 0;
            var top = at.Y + lineHeight / 2;
            tag.RectTransform.AnchoredPosition = new Vector2(at.X, top - size.Y / 2);
            label.RectTransform.AnchoredPosition = new Vector2(at.X, top - size.Y / 2);
            label.Transform.SetAsLastSibling();
        }

        public const string DownloadOverlayName = "DownloadOverlay", DownloadProgressBarName = "DownloadProgressBar";

        /// <summary>
        /// The cover's download displays, both hidden until the cover knows whether its book is on the device: a soft
        /// veil over the picture with a round download button in its middle, shown while the book is missing and
        /// emptying from the top as the download advances, and a rounded bar along the card's foot that fills while the
        /// download runs.
        /// </summary>
        private static void DownloadDisplays(Transform cover, float unit)
        {
            const int veilW = (int)CoverWidth - 24, veilH = (int)CoverHeight - 24;
            var veil = UIFactory.CreateImage(cover, DownloadOverlayName, new Vector2(veilW, veilH) * unit, Palette.Cream.WithAlpha(0.72f),
                WidgetSprites.Pill(veilW, veilH, 18, shaded: false), Image.ImageType.Filled);
            veil.FillMethod = Image.FillMethodKind.Vertical;
            veil.FillOrigin = Image.Origin.Bottom;
            veil.RaycastTarget = false;
            var fill = veil.GameObject.AddComponent<ImageFillProgressBar>();
            fill.image = ImageFillView.For(veil);
            fill.isReverse = true;
            fill.autoEnableDisable = true;
            var button = UIFactory.CreateImage(veil.Transform, "DownloadButton", new Vector2(96, 96) * unit, Palette.SkyBlue, UiSprites.Disc(96, "CoverDownloadDisc"));
            button.RaycastTarget = false;
            var arrow = UIFactory.CreateImage(button.Transform, "Arrow", new Vector2(60, 60) * unit, Color.White, ShellSprites.GlyphSprite(ShellSprites.Glyph.Export));
            arrow.RaycastTarget = false;
            veil.GameObject.SetActive(false);

            var bar = DownloadProgressBar.Create(cover, DownloadProgressBarName, new Vector2(CoverWidth - 48, 26) * unit, Palette.LeafGreen, disableOnComplete: true);
            bar.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -CoverHeight / 2 + 30) * unit;
            bar.GameObject.SetActive(false);
        }

        /// <summary>The objects of a cover that show its download's progress.</summary>
        public static IEnumerable<GameObject> DownloadDisplaysOf(GameObject cover)
        {
            foreach (var name in new[] { DownloadOverlayName, DownloadProgressBarName })
                if (cover.Transform.Find(name) is { } t) yield return t.GameObject;
        }

        /// <summary>The difficulty badge: a sunny disc holding as many stars as the level.</summary>
        public static void ShowDifficulty(BookCoverView view, int difficulty)
        {
            if (view.DifficultyLevel is not { } badge) return;
            badge.GameObject.SetActive(true);
            // The digit fills the disc's middle, whatever size the shelf made the disc.
            var size = badge.RectTransform.Rect.Size;
            var label = UIFactory.CreateText(badge.Transform, "Level", difficulty.ToString(System.Globalization.CultureInfo.InvariantCulture), size.Y * 0.62f, Palette.Ink, size);
            label.RectTransform.Stretch();
            label.Bold = true;
            label.RaycastTarget = false;
        }
    }
}
