using Wumblet.Engine.Text;
using System.Numerics;
using Velk.Core.UI;
using Velk.CreativePlay;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Shell
{
    /// <summary>
    /// Builds the gallery screen ("Gallery", hidden until a gallery button opens it) over a menu's canvas: a pale
    /// sheet, the title, the carousel of thumbnail pages with its templates (page, thumbnail, empty page) and the
    /// full-size view "SlideShow".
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

            var templates = UIFactory.CreateRect("Templates", root.Transform, Vector2.Zero);
            templates.GameObject.SetActive(false);
            gallery.gridPanelPrefab = GridPage(templates.Transform);
            gallery.thumbPrefab = Thumb(templates.Transform);
            gallery.frameSprites = new[] { Frame(28, 10), Frame(40, 12), Frame(20, 9) };
            gallery.defaultImageGO = EmptyPage(pages.Transform);

            var show = UIFactory.CreateRect(Gallery.SlideShowObjectName, root.Transform, Vector2.Zero).Stretch();
            show.GameObject.SetActive(false);
            show.GameObject.AddComponent<Image>().Color = Palette.Cream;
            var mat = UIFactory.CreateImage(show.Transform, "Mat", new Vector2(1060, 620), Palette.White, WidgetSprites.Pill(1060, 620, 40, shaded: false), Image.ImageType.Sliced);
            mat.RaycastTarget = false;
            var picture = UIFactory.CreateRect("Picture", show.Transform, new Vector2(1000, 560)).GameObject.AddComponent<RawImage>();
            picture.RaycastTarget = false;
            var view = show.GameObject.AddComponent<GalleryPictureView>();
            view.picture = picture;
            gallery.slideShow = show.GameObject;
            return gallery;
        }

        private static Sprite Frame(int radius, int outline) =>
            UiSprites.RoundedRect(96, radius, outline, Palette.White, new Color(1f, 1f, 1f, 0f), "GalleryFrame" + radius);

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
            var shadow = UIFactory.CreateImage(holder.Transform, "Shadow", Vector2.Zero, Palette.Shadow, WidgetSprites.SoftShadow(128, 80, 20), Image.ImageType.Sliced);
            shadow.RectTransform.Stretch(-6, -14, -6, 0);
            shadow.RaycastTarget = false;
            var paper = UIFactory.CreateImage(holder.Transform, "Paper", Vector2.Zero, Palette.White, WidgetSprites.Pill(128, 80, 18, shaded: false), Image.ImageType.Sliced);
            paper.RectTransform.Stretch(-8, -8, -8, -8);
            paper.RaycastTarget = false;
            var thumbImage = UIFactory.CreateRect("ThumbImage", holder.Transform, new Vector2(320, 180)).GameObject.AddComponent<RawImage>();
            thumbImage.RaycastTarget = false;
            var frame = UIFactory.CreateImage(holder.Transform, "Frame", Vector2.Zero, Palette.White, null, Image.ImageType.Sliced);
            frame.RectTransform.Stretch(-10, -10, -10, -10);
            frame.RaycastTarget = false;
            var button = thumbImage.GameObject.AddComponent<Button>();
            button.TargetGraphic = thumbImage;
            var thumb = holder.GameObject.AddComponent<GalleryThumb>();
            thumb.thumbImage = thumbImage;
            thumb.frameImage = frame;
            thumb.button = button;
            holder.GameObject.AddComponent<CreativePlayClickHandler>();
            return holder.GameObject;
        }

        private static GameObject EmptyPage(Transform parent)
        {
            var page = UIFactory.CreateRect("EmptyGallery", parent, new Vector2(1000, 400));
            var card = UIFactory.CreateImage(page.Transform, "Card", new Vector2(760, 340), Palette.White, WidgetSprites.Pill(760, 340, 48, shaded: false), Image.ImageType.Sliced);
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
