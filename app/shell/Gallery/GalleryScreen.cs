using Wumblet.Engine.Text;
using System.Numerics;
using Velk.Core.UI;
using Velk.CreativePlay;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Tallowick.Core;
using Wumblet.App.Core;

namespace Wumblet.App.Shell
{
    /// <summary>
    /// Builds the gallery screen ("Gallery", hidden until a gallery button opens it) over a menu's canvas: a pale
    /// sheet, the title, the carousel of thumbnail pages with its templates (page, thumbnail, empty page) and the
    /// slide show "SlideShow" (a carousel of full-size pictures, its top bar with the delete and export buttons, the
    /// delete question and the export's notes). The app's <see cref="IGalleryStage"/>, when it has one, adds what stands
    /// below the pages.
    /// </summary>
    public static class GalleryScreen
    {
        public static readonly Vector2 FrameSize = new(1010, 420);

        public static Gallery Build(Transform canvasRoot)
        {
            var root = UIFactory.CreateRect(Gallery.GalleryObjectName, canvasRoot, Vector2.Zero).Stretch();
            var go = root.GameObject;
            go.SetActive(false);
            var sheet = go.AddComponent<Image>();
            sheet.Color = Palette.PaleSky;
            var title = UIFactory.CreateText(root.Transform, "Title", "My pictures", 64, Palette.DeepBlue, new Vector2(900, 100));
            title.Bold = true;
            title.RaycastTarget = false;
            title.RectTransform.AnchoredPosition = new Vector2(0, 300);

            var nav = FlickCarouselBuilder.Build(root.Transform, "GalleryCarousel", FrameSize, new Vector2(0, -50), Palette.SkyBlue, 48f);
            var crumbs = nav.breadCrumbsPanel!;
            crumbs.AnchorMin = crumbs.AnchorMax = new Vector2(0.5f, 0f);
            var pages = nav.Transform.Find("Pages")!.GameObject.GetComponent<RectTransform>()!;
            var gallery = go.AddComponent<Gallery>();
            gallery.flickNavScript = nav;
            gallery.panelsParent = pages;
            nav.onPanelsSettle.AddListener(gallery.OnPanelsSettle);
            nav.onFocusChange.AddListener(gallery.ShowPagesNear);

            var templates = UIFactory.CreateRect("Templates", root.Transform, Vector2.Zero);
            templates.GameObject.SetActive(false);
            gallery.gridPanelPrefab = GridPage(templates.Transform);
            gallery.thumbPrefab = Thumb(templates.Transform);
            gallery.frameSprites = new[] { Frame(28), Frame(34), Frame(20) };
            gallery.defaultImageGO = EmptyPage(pages.Transform);

            gallery.slideShow = BuildSlideShow(root.Transform, gallery).GameObject;
            root.GameObject.App().GetInstance<IGalleryStage>()?.Build(gallery);
            return gallery;
        }

        public const float TopBarHeight = 120f;

        private static GallerySlideshow BuildSlideShow(Transform parent, Gallery gallery)
        {
            var show = UIFactory.CreateRect(Gallery.SlideShowObjectName, parent, Vector2.Zero).Stretch();
            show.GameObject.SetActive(false);
            show.GameObject.AddComponent<Image>().Color = Palette.Cream;
            var slideshow = show.GameObject.AddComponent<GallerySlideshow>();
            slideshow.galleryScript = gallery;
            var nav = FlickCarouselBuilder.Build(show.Transform, "SlideShowCarousel", new Vector2(1280, 720), Vector2.Zero, Palette.SkyBlue, -90f, breadCrumbs: false);
            nav.Transform.GameObject.GetComponent<RectTransform>()!.Stretch();
            nav.onPanelsSettle.AddListener(slideshow.OnPanelsSettle);
            slideshow.flickNavScript = nav;

            // The top bar: a soft band along the top edge (the overlay's back button keeps its top-left corner) with the
            // export at the right end and the bin beside it.
            var bar = UIFactory.CreateRect("TopBar", show.Transform, new Vector2(0, TopBarHeight));
            bar.AnchorMin = new Vector2(0, 1);
            bar.AnchorMax = new Vector2(1, 1);
            bar.Pivot = new Vector2(0.5f, 1);
            bar.SizeDelta = new Vector2(0, TopBarHeight);
            bar.AnchoredPosition = new Vector2(0, TopBarHeight);
            var band = bar.GameObject.AddComponent<Image>();
            band.Color = new Color(1f, 1f, 1f, 0.82f);
            var delete = ShellUi.RoundButton(bar.Transform, "DeleteButton", 92f, Palette.BerryPink, ShellSprites.Glyph.Bin);
            Corner(delete, new Vector2(1, 0.5f), new Vector2(-230, -4));
            var export = ShellUi.RoundButton(bar.Transform, "ExportButton", 92f, Palette.LeafGreen, ShellSprites.Glyph.Export);
            Corner(export, new Vector2(1, 0.5f), new Vector2(-90, -4));
            export.OnClick.AddListener(slideshow.ExportButtonTapped);
            slideshow.exportButton = export;
            var topBar = bar.GameObject.AddComponent<GalleryTopBar>();
            topBar.rect = bar;
            slideshow.topBarScript = topBar;

            // The delete question: a card over a soft shade; yes deletes, no (or a tap on the shade) keeps the picture.
            var shade = UIFactory.CreateImage(show.Transform, "ConfirmDelete", Vector2.Zero, new Color(0.1f, 0.12f, 0.25f, 0.45f));
            shade.RectTransform.Stretch();
            var shadeButton = shade.GameObject.AddComponent<Button>();
            shadeButton.TargetGraphic = shade;
            shadeButton.OnClick.AddListener(() => shade.GameObject.SetActive(false));
            var card = ShellUi.Panel(shade.Transform, "Card", new Vector2(640, 330), Palette.Cream, 44);
            var question = UIFactory.CreateText(card.Transform, "Question", UITermLocalisation.GetTranslation("Gallery/gl_delete_question"), 44, Palette.DeepBlue, new Vector2(580, 120));
            question.Bold = true;
            question.RaycastTarget = false;
            question.RectTransform.AnchoredPosition = new Vector2(0, 70);
            var yes = ShellUi.RoundButton(card.Transform, "YesDeleteButton", 110f, Palette.BerryPink, ShellSprites.Glyph.Bin);
            yes.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-110, -70);
            yes.OnClick.AddListener(() =>
            {
                shade.GameObject.SetActive(false);
                slideshow.DeleteCurrentImage();
            });
            var no = ShellUi.RoundButton(card.Transform, "NoDeleteButton", 110f, Palette.LeafGreen, ShellSprites.Glyph.ChevronLeft);
            no.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(110, -70);
            no.OnClick.AddListener(() => shade.GameObject.SetActive(false));
            shade.GameObject.SetActive(false);
            delete.OnClick.AddListener(() =>
            {
                shade.GameObject.SetActive(true);
                shade.Transform.SetAsLastSibling();
            });
            topBar.confirmDeleteRect = shade.RectTransform;

            slideshow.camRollSaveConfirmation = Note(show.Transform, "CamRollSaveConfirmation", UITermLocalisation.GetTranslation("Gallery/gl_saved"), Palette.LeafGreen);
            slideshow.camRollSaveFailure = Note(show.Transform, "CamRollSaveFailure", UITermLocalisation.GetTranslation("Gallery/gl_not_saved"), Palette.BerryPink);
            return slideshow;
        }

        private static void Corner(Button button, Vector2 anchor, Vector2 at)
        {
            var holder = button.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
            holder.AnchorMin = holder.AnchorMax = anchor;
            holder.AnchoredPosition = at;
        }

        /// <summary>Size of the notes' holder and of the card on it (canvas units).</summary>
        public static readonly Vector2 NoteSize = new(700, 300), NoteCardSize = new(680, 110);

        /// <summary>
        /// A note that rises from the bottom edge for a few seconds. Its holder is centred on the bottom edge when shown
        /// (and half its height lower when hidden), so the card sits in the holder's upper half: wholly inside the window
        /// when shown, wholly below it when hidden.
        /// </summary>
        private static TempPanel Note(Transform parent, string name, string text, Color colour)
        {
            // The panel's shadow is made beside it: both sit in one holder that the note shows and hides.
            var rect = UIFactory.CreateRect(name, parent, NoteSize);
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0f);
            rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.AnchoredPosition = new Vector2(0, -NoteSize.Y / 2f);
            var panel = ShellUi.Panel(rect.Transform, "Card", NoteCardSize, colour, 48);
            // The card's top 12 units under the holder's top; its shadow reaches 22 units below it.
            panel.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, NoteSize.Y / 2f - NoteCardSize.Y / 2f - 12f);
            var label = UIFactory.CreateText(panel.Transform, "Text", text, 40, Palette.White, new Vector2(640, 90));
            label.Bold = true;
            label.RaycastTarget = false;
            label.RectTransform.AnchoredPosition = Vector2.Zero;
            var temp = rect.GameObject.AddComponent<TempPanel>();
            temp.rect = rect;
            rect.GameObject.SetActive(false);
            return temp;
        }

        /// <summary>
        /// A picture frame: a white band <paramref name="outline"/> pixels wide with rounded outer corners of
        /// <paramref name="radius"/> and a square opening, sliced (borders of the radius). Laid on the picture with its
        /// band reaching <see cref="FrameOverlap"/> over the picture's edge, the band covers the picture's corners wholly
        /// when outline − overlap ≥ (1 − 1/√2) × radius.
        /// </summary>
        public static Sprite Frame(int radius, int outline = FrameBand)
        {
            int size = 2 * radius + 2;
            var tex = new Texture2D(size, size) { Name = "GalleryFrame" + radius, FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
            var px = tex.Pixels;
            float half = size * 0.5f;
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float cx = x + 0.5f, cy = y + 0.5f;
                    float qx = MathF.Max(MathF.Abs(cx - half) - (half - radius), 0), qy = MathF.Max(MathF.Abs(cy - half) - (half - radius), 0);
                    float cover = Math.Clamp(0.5f - (MathF.Sqrt(qx * qx + qy * qy) - radius), 0f, 1f);
                    bool opening = x >= outline && x < size - outline && y >= outline && y < size - outline;
                    px[y * size + x] = opening ? new Color(1f, 1f, 1f, 0f) : new Color(1f, 1f, 1f, cover);
                }
            tex.Apply();
            return new Sprite(tex, new System.Drawing.RectangleF(0, 0, size, size), new Vector2(0.5f, 0.5f), 100, new Vector4(radius, radius, radius, radius)) { Name = tex.Name };
        }

        /// <summary>The width of every frame's band, and how far the picture reaches under it (canvas units).</summary>
        public const int FrameBand = 12;
        public const float FrameOverlap = 1f;

        private static GameObject GridPage(Transform parent)
        {
            var page = UIFactory.CreateRect("GalleryPage", parent, new Vector2(1000, 400));
            var grid = page.GameObject.AddComponent<GridLayoutGroup>();
            grid.Spacing = new Vector2(24, 24);
            grid.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
            grid.ConstraintCount = 3;
            grid.ChildAlignment = TextAnchor.MiddleCenter;
            page.GameObject.AddComponent<FlickMenuPanel>();
            return page.GameObject;
        }

        private static GameObject Thumb(Transform parent)
        {
            var holder = UIFactory.CreateRect("Thumb", parent, new Vector2(320, 180));
            // Under the picture, where the picture is: a soft shadow and plain paper (seen while the picture loads).
            var backing = UIFactory.CreateRect("Backing", holder.Transform, new Vector2(320, 180));
            var shadow = UIFactory.CreateImage(backing.Transform, "Shadow", Vector2.Zero, Palette.Shadow, WidgetSprites.SoftShadow(128, 80, 20), Image.ImageType.Sliced);
            shadow.RectTransform.Stretch(-6, -14, -6, 0);
            shadow.RaycastTarget = false;
            var paper = UIFactory.CreateImage(backing.Transform, "Paper", Vector2.Zero, Palette.White);
            paper.RectTransform.Stretch();
            paper.RaycastTarget = false;
            var thumbImage = UIFactory.CreateRect("ThumbImage", holder.Transform, new Vector2(320, 180)).GameObject.AddComponent<RawImage>();
            thumbImage.RaycastTarget = false;
            // The frame lies on the picture's edge: its square opening shows the whole picture and its rounded outside
            // covers the picture's corners.
            var frame = UIFactory.CreateImage(thumbImage.Transform, "Frame", Vector2.Zero, Palette.White, null, Image.ImageType.Sliced);
            const float outside = FrameBand - FrameOverlap;
            frame.RectTransform.Stretch(-outside, -outside, -outside, -outside);
            frame.RaycastTarget = false;
            var button = thumbImage.GameObject.AddComponent<Button>();
            button.TargetGraphic = thumbImage;
            var thumb = holder.GameObject.AddComponent<GalleryThumb>();
            thumb.thumbImage = thumbImage;
            thumb.frameImage = frame;
            thumb.button = button;
            thumb.backing = backing;
            // A screenshot handler from the start (the gallery sets each copy's own index).
            holder.GameObject.AddComponent<CreativePlayClickHandler>().galleryScreenshotIndex = 0;
            return holder.GameObject;
        }

        private static GameObject EmptyPage(Transform parent)
        {
            var page = UIFactory.CreateRect("EmptyGallery", parent, new Vector2(1000, 400));
            var card = UIFactory.CreateImage(page.Transform, "Card", new Vector2(760, 340), Palette.White, WidgetSprites.Pill(760, 340, 48, shaded: false, sliced: true), Image.ImageType.Sliced);
            card.RaycastTarget = false;
            var text = UIFactory.CreateText(card.Transform, "NoPictures", "No pictures yet", 56, Palette.DeepBlue, new Vector2(700, 90));
            text.Bold = true;
            text.RaycastTarget = false;
            text.RectTransform.AnchoredPosition = new Vector2(0, 60);
            var hint = UIFactory.CreateText(card.Transform, "Hint", "Make a picture and save it!", 40, Palette.SoftInk, new Vector2(700, 70));
            hint.RaycastTarget = false;
            hint.RectTransform.AnchoredPosition = new Vector2(0, -40);
            page.GameObject.SetActive(false);
            return page.GameObject;
        }
    }
}
