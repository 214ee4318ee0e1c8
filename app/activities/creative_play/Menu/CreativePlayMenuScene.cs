/*
 * Builds the picker scene in code, from the backdrop to the parts of one card. Build lays out the
 * canvas, the carousel and the localized strings, then hands a TemplateFactory three delegates:
 * Page for a page of cards, Card for a template and BioPage for the page about the pictures. The
 * factory and the menu controller are each put on an inactive object, filled in and only then
 * activated, the factory first. Card gathers its widgets into a TemplateButtonView, through which
 * its caller reaches them.
 */
using System.Numerics;
using Wumblet.App.Startup.Packaging;
using Velk.Core.UI;
using Velk.Core.UI.Navigation;
using Wumblet.App.Shell;
using Velk.CreativePlay;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.Engine.Text;
using Wumblet.App.Content;

namespace Wumblet.App.Activities.CreativePlay;

/// <summary>
/// "SCN_CreativePlay_Menu", the template picker: the painting templates of the menu settings as cards, four to a page
/// of the flick carousel, then the page about the pictures; each card is a creative-play launcher for its index (it
/// makes sure the content bundle is there, downloading it when needed, and opens "SCN_CreativePlay"). Back returns to
/// the arts section.
/// </summary>
public static class CreativePlayMenuScene
{
    public const string SceneName = "SCN_CreativePlay_Menu";
    public const string BackScene = "SCN_CreativePlay_Arts";
    public static readonly Vector2 CardSize = new(220, 250);
    public const float CardGap = 34f;

    public static void Register(SceneManager scenes) => scenes.Register(SceneName, _ => Build());

    /// <summary>The template names as shown: the authored name without its leading number ("01-Apple" shows "Apple").</summary>
    public static string Title(string activityName) => TemplateFactory.TitleOf(activityName);

    public static TemplateFactory Build()
    {
        var canvas = ShellUi.MenuCanvas("CreativePlayMenuCanvas", 0);
        var root = canvas.Transform;
        var sky = new Painter(Painter.NewTexture(4, 128, "CreativeMenuSky")).Gradient(Color.Hex("#FFD9E8"), Palette.PaleLemon).Done();
        var background = UIFactory.CreateRect("Sky", root, Vector2.Zero).Stretch().GameObject.AddComponent<RawImage>();
        background.Texture = sky;
        background.RaycastTarget = false;
        var heading = UIFactory.CreateText(root, "Title", "Pick a picture", 64, Palette.DeepPink, new Vector2(1000, 100));
        heading.Bold = true;
        heading.RaycastTarget = false;
        heading.RectTransform.AnchoredPosition = new Vector2(0, 262);

        // Wide enough for four cards, three gaps and 40 to spare: 4 * 220 + 3 * 34 + 40 = 1022.
        var nav = FlickCarouselBuilder.Build(root, "Menu", new Vector2(4 * CardSize.X + 3 * CardGap + 40, 330), new Vector2(0, -10), Palette.BerryPink);
        var strings = new GameObject("Localization").AddComponent<Localization>();
        // The strings are loaded before the factory goes live, because the bio page reads them
        // when its delegate runs.
        strings.Load(Localization.DeviceLanguage(), AppData.Load<TextAsset>(CreativePlayScene.StringsPath));

        var go = new GameObject("TemplateFactory");
        // Kept inactive so that the component's start-up code does not run until its carousel,
        // parent and delegates are set.
        go.SetActive(false);
        var factory = go.AddComponent<TemplateFactory>();
        factory.flickNavScript = nav;
        factory.panelsParent = nav.Transform.Find("Pages");
        factory.gridPanelPrefab = parent => Page(nav, parent);
        factory.templateButtonPrefab = Card;
        factory.bioPanelPrefab = parent => BioPage(nav, parent, strings);
        // Four frames that differ in their third argument and their hue: i from 0 to 3 gives 9,
        // 11, 13 and 15, with hue arguments 1, 3, 5 and 7. The fill has alpha 0, so the middle
        // stays open.
        factory.borderSpriteSources = Enumerable.Range(0, 4).Select(i => UiSprites.RoundedRect(96, 30, 9 + 2 * i, Palette.Hue(i * 2 + 1), new Color(1f, 1f, 1f, 0f), "TemplateFrame" + i)).ToList();
        // The launchers find the factory by type when they are made: it is in the scene before its cards.
        go.SetActive(true);

        var controllerGo = new GameObject("CreativePlayMenuController");
        // Inactive for the same reason: the controller reads callInitAtStart in its Start, so the
        // flag has to be true before that runs, or Init would not set the camera depths and show
        // the overlay.
        controllerGo.SetActive(false);
        controllerGo.AddComponent<CreativePlayMenuController>().callInitAtStart = true;
        controllerGo.GetComponent<CreativePlayMenuController>()!.templateFactory = factory;
        controllerGo.SetActive(true);
        return factory;
    }

    private static FlickMenuPanel Page(FlickNavigation nav, Transform parent)
    {
        var page = FlickCarouselBuilder.AddPage(nav, "TemplatePage_" + nav.panels.Count);
        // AddPage leaves the new page at the end of nav.panels; it is taken out again, so the page
        // is returned unlisted and listing it is left to the caller. The name above uses the count
        // before the addition: with two panels listed, the page is "TemplatePage_2".
        nav.panels.RemoveAt(nav.panels.Count - 1);
        var grid = page.GameObject.AddComponent<HorizontalLayoutGroup>();
        grid.Spacing = CardGap;
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        // Cards keep the preferred size from their LayoutElement, so a page with fewer than four
        // stays a centred group instead of spreading out.
        grid.ChildForceExpandWidth = grid.ChildForceExpandHeight = false;
        return page;
    }

    private static RectTransform BioPage(FlickNavigation nav, Transform parent, Localization strings)
    {
        var page = FlickCarouselBuilder.AddPage(nav, "BioPage");
        // Returned unlisted, as in Page.
        nav.panels.RemoveAt(nav.panels.Count - 1);
        var size = new Vector2(820, 310);
        ShellUi.Shadow(page.Transform, size, 44, new Vector2(0, -8));
        var card = UIFactory.CreateImage(page.Transform, "BioCard", size, Palette.White, WidgetSprites.Pill((int)size.X, (int)size.Y, 44, shaded: false, sliced: true), Image.ImageType.Sliced);
        card.RaycastTarget = false;
        // Create can return null; the card then carries just the text.
        if (Tallowick.AppIcons.PackagingArt.Create("generated:sticker:0", 256, "BioWumblet") is { } sticker)
        {
            var wumblet = UIFactory.CreateImage(card.Transform, "Wumblet", new Vector2(200, 200), Color.White, Sprite.Create(sticker));
            wumblet.RaycastTarget = false;
            wumblet.RectTransform.AnchoredPosition = new Vector2(-290, 0);
        }
        var title = UIFactory.CreateText(card.Transform, "BioTitle", strings.GetLocalizedString("FennicksBioTitle"), 44, Palette.DeepPink, new Vector2(540, 70), TextAnchor.MiddleLeft);
        title.Bold = true;
        title.RaycastTarget = false;
        title.RectTransform.AnchoredPosition = new Vector2(100, 100);
        // A '#' in the localized text marks a line break, so "one#two" is shown on two lines.
        var body = UIFactory.CreateText(card.Transform, "Bio", strings.GetLocalizedString("FennicksBio").Replace('#', '\n'), 30, Palette.Ink, new Vector2(540, 190), TextAnchor.UpperLeft);
        body.RaycastTarget = false;
        body.RectTransform.AnchoredPosition = new Vector2(100, -30);
        return page.GameObject.GetComponent<RectTransform>()!;
    }

    /// <summary>A template card: white face, a mat with the thumbnail, the name, a frame, the download veil and bar.</summary>
    private static TemplateButtonView Card(Transform parent)
    {
        var size = CardSize;
        var holder = UIFactory.CreateRect("Template", parent, size);
        var element = holder.GameObject.AddComponent<LayoutElement>();
        (element.PreferredWidth, element.PreferredHeight) = (size.X, size.Y);
        ShellUi.Shadow(holder.Transform, size, 36, new Vector2(0, -8));
        var face = UIFactory.CreateImage(holder.Transform, "Face", size, Palette.White, WidgetSprites.Pill((int)size.X, (int)size.Y, 36, shaded: false, sliced: true), Image.ImageType.Sliced);
        face.RectTransform.Stretch();
        face.RaycastTarget = false;
        var button = holder.GameObject.AddComponent<TemplateButton>();
        button.TargetGraphic = face;
        var mat = UIFactory.CreateImage(face.Transform, "Mat", new Vector2(186, 160), Palette.PalePeach, WidgetSprites.Pill(186, 160, 24, shaded: false, sliced: true), Image.ImageType.Sliced);
        mat.RectTransform.AnchoredPosition = new Vector2(0, 30);
        mat.RaycastTarget = false;
        var picture = UIFactory.CreateRect("Thumbnail", mat.Transform, new Vector2(150, 140)).GameObject.AddComponent<RawImage>();
        picture.RaycastTarget = false;
        var frame = UIFactory.CreateImage(face.Transform, "Frame", Vector2.Zero, Palette.White, null, Image.ImageType.Sliced);
        frame.RectTransform.Stretch(6, 6, 6, 6);
        // The frame comes after the mat and so is drawn over it; without a filled centre the
        // thumbnail stays visible.
        frame.FillCenter = false;
        frame.RaycastTarget = false;
        var label = UIFactory.CreateText(face.Transform, "Label", "", 32, Palette.DeepPink, new Vector2(200, 50));
        label.Bold = true;
        label.RaycastTarget = false;
        label.RectTransform.AnchoredPosition = new Vector2(0, -86);
        // Added after the face so that it lies over the finished card. Its name is a constant of
        // TemplateFactory, as is the progress bar's below, so a rename belongs there.
        var cover = UIFactory.CreateImage(holder.Transform, TemplateFactory.OverlayName, size, new Color(1f, 1f, 1f, 0.7f), WidgetSprites.Pill((int)size.X, (int)size.Y, 36, shaded: false), Image.ImageType.Filled);
        // With a vertical fill, an amount of 0.5 veils half of the card's height;
        // DownloadProgressOverlay reaches the fill through the ImageFillView.
        cover.FillMethod = Image.FillMethodKind.Vertical;
        cover.RaycastTarget = false;
        cover.RectTransform.Stretch();
        cover.GameObject.AddComponent<DownloadProgressOverlay>().downloadProgressImage = ImageFillView.For(cover);
        // A child of the cover, so deactivating the cover's object hides the dot with it; the bar
        // below hangs on the holder and has to be hidden separately.
        var dot = UIFactory.CreateImage(cover.Transform, "DownloadDot", new Vector2(56, 56), Palette.SkyBlue, UiSprites.Disc(96));
        dot.RectTransform.AnchoredPosition = new Vector2(70, 84);
        dot.RaycastTarget = false;
        var veil = cover.GameObject.AddComponent<TemplateCardDownload>();
        (veil.cover, veil.dot) = (cover, dot);
        var bar = DownloadProgressBar.Create(holder.Transform, TemplateFactory.ProgressBarName, new Vector2(170, 24), Palette.SkyBlue);
        bar.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -40);
        // The thumbnail's texture, the frame's sprite and the label's text are still empty at this
        // point; the view exposes these parts so they can be filled for a given template.
        var view = holder.GameObject.AddComponent<TemplateButtonView>();
        view.thumbImage = picture;
        view.frameImage = frame;
        view.templateButton = button;
        view.label = label;
        view.clickHandler = holder.GameObject.AddComponent<CreativePlayClickHandler>();
        return view;
    }
}
