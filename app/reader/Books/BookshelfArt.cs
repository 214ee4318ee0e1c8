using System.Numerics;
using Wumblet.App.Startup.Packaging;
using Velk.Core.UI;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Velk;
using Velk.Books;
using Wumblet.App.Shell;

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
            label.OutlineColor = color * 0.7f;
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

        /// <summary>A cover card: a rounded white card, the picture, the book's name and (hidden) the difficulty badge.</summary>
        public static (GameObject cover, BookCoverView view, Button button) Cover(string name, int hue)
        {
            var root = UIFactory.CreateRect(name, null, new Vector2(CoverWidth, CoverHeight));
            var layout = root.GameObject.AddComponent<LayoutElement>();
            layout.PreferredWidth = layout.MinWidth = CoverWidth;
            layout.PreferredHeight = layout.MinHeight = CoverHeight;
            var view = root.GameObject.AddComponent<BookCoverView>();
            var shadow = UIFactory.CreatePanel(root.Transform, "Shadow", new Vector2(CoverWidth, CoverHeight), Palette.Shadow);
            shadow.RectTransform.AnchoredPosition = new Vector2(6, -10);
            shadow.RaycastTarget = false;
            var button = UIFactory.CreateButton(root.Transform, "Card", "", new Vector2(CoverWidth, CoverHeight), Color.White, Palette.Ink, 24);
            var picture = UIFactory.CreateImage(button.Transform, "Cover", new Vector2(CoverWidth - 24, CoverHeight - 24), Palette.Pales[hue % Palette.Pales.Count]);
            picture.RaycastTarget = false;
            var label = UIFactory.CreateText(root.Transform, "Title", name, 30, Palette.Ink, new Vector2(CoverWidth + 80, 44));
            label.RectTransform.AnchoredPosition = new Vector2(0, -CoverHeight / 2 - 62);
            label.RaycastTarget = false;
            var badge = UIFactory.CreateImage(root.Transform, "Difficulty", new Vector2(64, 64), Palette.SunnyYellow, UiSprites.Disc(64, "BadgeDisc"));
            badge.RectTransform.AnchoredPosition = new Vector2(CoverWidth / 2 - 20, CoverHeight / 2 - 20);
            badge.RaycastTarget = false;
            badge.GameObject.SetActive(false);
            view.BookCover = picture;
            view.Shadow = shadow;
            view.DifficultyLevel = badge;
            return (root.GameObject, view, button);
        }

        /// <summary>The difficulty badge: a sunny disc holding as many stars as the level.</summary>
        public static void ShowDifficulty(BookCoverView view, int difficulty)
        {
            if (view.DifficultyLevel is not { } badge) return;
            badge.GameObject.SetActive(true);
            var label = UIFactory.CreateText(badge.Transform, "Level", difficulty.ToString(System.Globalization.CultureInfo.InvariantCulture), 40, Palette.Ink, new Vector2(64, 64));
            label.RaycastTarget = false;
        }
    }
}
