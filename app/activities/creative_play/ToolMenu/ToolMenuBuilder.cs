using System.Numerics;
using Tallowick.Core;
using Velk.CreativePlay;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.CreativePlay;

/// <summary>
/// Builds the activity's tool menu on the creative-play UI canvas: the tissue panel with the bookmark strip, the
/// paint panel (filled by the paint palette), the area buttons, the cancel button over a pulled-down sheet, the
/// scissors handle, the canvas border, the framed picture with its white flash and the gallery icon it flies into.
/// </summary>
public static class ToolMenuBuilder
{
    public const float StripLeftInset = 150f;
    public const float StripRightInset = -40f;
    public const float AreaButtonSize = 96f;
    /// <summary>The column of the area buttons: its left edge, its bottom (clear of the gallery icon) and the gap between them.</summary>
    public const float ToolColumnX = (CreativePlayScene.SideRoom - AreaButtonSize) / 2f, ToolColumnBottom = 104f, ToolColumnGap = 18f;

    private static RectTransform Panel(Transform parent, string name)
    {
        var rt = UIFactory.CreateRect(name, parent, Vector2.Zero);
        rt.Stretch();
        return rt;
    }

    private static Button IconButton(Transform parent, string name, Texture2D icon, Color colour, Vector2 anchor, Vector2 position, float size)
    {
        var disc = UIFactory.CreateImage(parent, name, new Vector2(size, size), colour, UiSprites.Disc(128, name + "Disc"));
        var rt = disc.RectTransform;
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = anchor;
        rt.AnchoredPosition = position;
        var picture = UIFactory.CreateImage(disc.Transform, "Icon", new Vector2(size * 0.74f, size * 0.74f), Color.White, Sprite.Create(icon));
        picture.RaycastTarget = false;
        var button = disc.GameObject.AddComponent<Button>();
        button.TargetGraphic = disc;
        return button;
    }

    /// <summary>Builds the menu; <paramref name="exportButton"/> is the save button already on the canvas.</summary>
    public static UIMenu Build(Canvas ui, CollageCanvas collage, Button exportButton)
    {
        var uiRoot = ui.Transform;
        var canvasRect = ui.GameObject.GetComponent<RectTransform>()!;
        var menu = ui.GameObject.AddComponent<UIMenu>();
        menu.canvas = ui;
        menu.canvasScaler = ui.GameObject.GetComponent<CanvasScaler>();
        menu.canvasRect = canvasRect;

        // The canvas border sits around the sheet of paper (shown while the whole collage is dragged).
        var (paperMin, paperMax) = CreativePlayScene.PaperOnCanvas(CreativePlayScene.CameraSizeFor(UIMenu.canvasSize.X / UIMenu.canvasSize.Y));
        var borderArea = UIFactory.CreateRect("CanvasBorderArea", uiRoot, paperMax - paperMin);
        borderArea.AnchoredPosition = (paperMin + paperMax) / 2f;
        var border = UIFactory.CreateImage(borderArea.Transform, "CanvasBorder", Vector2.Zero, Wumblet.App.Core.Palette.SunnyYellow,
            UiSprites.RoundedRect(96, 28, 10, Wumblet.App.Core.Palette.SunnyYellow, new Color(1f, 1f, 1f, 0f), "CanvasBorderFrame"), Image.ImageType.Sliced);
        border.RaycastTarget = false;
        border.RectTransform.Stretch(-30, -30, -30, -30);
        border.GameObject.SetActive(false);
        menu.canvasBorderRect = border.RectTransform;

        var tissuePanel = Panel(uiRoot, "TissuePanel");
        var paintPanel = Panel(uiRoot, "PaintPanel");
        menu.tissuePanelRect = tissuePanel;
        menu.paintPanelRect = paintPanel;
        BuildStrip(tissuePanel);

        // The two area buttons stand one above the other in the room left of the paper, above the gallery icon's corner.
        var scissors = IconButton(uiRoot, "ScissorsButton", ToolIcons.Scissors(), Wumblet.App.Core.Palette.White, new Vector2(0, 0), new Vector2(ToolColumnX, ToolColumnBottom + AreaButtonSize + ToolColumnGap), AreaButtonSize);
        scissors.OnClick.AddListener(menu.ScissorsButtonTapped);
        var paint = IconButton(uiRoot, "PaintToolsButton", ToolIcons.Brush(), Wumblet.App.Core.Palette.White, new Vector2(0, 0), new Vector2(ToolColumnX, ToolColumnBottom), AreaButtonSize);
        paint.OnClick.AddListener(menu.PaintToolsButtonTapped);
        menu.scissorsButton = scissors;
        menu.paintToolsButton = paint;
        menu.exportButton = exportButton;
        menu.scissorsButtonRect = scissors.GameObject.GetComponent<RectTransform>();
        menu.paintToolsButtonRect = paint.GameObject.GetComponent<RectTransform>();
        menu.exportButtonRect = exportButton.GameObject.GetComponent<RectTransform>();

        // The cancel button over a full-screen sheet lifts it again without cutting.
        var tissues = ui.GameObject.AddComponent<TissuesController>();
        tissues.tissueTransparentShader = Shader.Find("Unlit/Transparent");
        var cancel = IconButton(uiRoot, "CancelTissueButton", ToolIcons.Cross(), Wumblet.App.Core.Palette.BerryPink, new Vector2(1, 1), new Vector2(-28, -24), 92f);
        cancel.OnClick.AddListener(() => PalletteScroll.In(cancel.App())?.CancelTissueButtonClicked(0));
        cancel.GameObject.SetActive(false);
        tissues.cancelButton = cancel.GameObject;

        // The handle: its picture shows the whole area a finger can take the line up in (twice the handle's radius),
        // a ring with small scissors in it.
        var handle = UIFactory.CreateRect("ScissorsHandle", uiRoot, new Vector2(40, 40));
        handle.AnchorMin = handle.AnchorMax = Vector2.Zero;
        handle.Pivot = new Vector2(0.5f, 0.5f);
        var ring = UIFactory.CreateImage(handle.Transform, "Ring", new Vector2(84, 84), Color.White, Sprite.Create(ToolIcons.Handle()));
        ring.RaycastTarget = false;
        var snips = UIFactory.CreateImage(ring.Transform, "Scissors", new Vector2(40, 40), Color.White, Sprite.Create(ToolIcons.Scissors(64)));
        snips.RaycastTarget = false;
        handle.GameObject.SetActive(false);
        menu.scissorsHandle = handle;

        // The gallery icon in the bottom-left corner that a saved picture flies into.
        var galleryPanel = UIFactory.CreateRect("TempMenuAndGalleryPanel", uiRoot, new Vector2(0, 90));
        galleryPanel.AnchorMin = new Vector2(0, 0);
        galleryPanel.AnchorMax = new Vector2(1, 0);
        galleryPanel.Pivot = new Vector2(0.5f, 0);
        galleryPanel.SizeDelta = new Vector2(0, 90);
        var icon = UIFactory.CreateImage(galleryPanel.Transform, "GalleryIcon", new Vector2(84, 84), Color.White, Sprite.Create(ToolIcons.Frame()));
        icon.RectTransform.AnchorMin = icon.RectTransform.AnchorMax = Vector2.Zero;
        icon.RectTransform.AnchoredPosition = new Vector2(45, 45);
        var openGallery = icon.GameObject.AddComponent<Button>();
        openGallery.TargetGraphic = icon;
        openGallery.OnClick.AddListener(menu.OpenGallery);
        galleryPanel.GameObject.SetActive(false);
        menu.tempMenuAndGalleryPanel = galleryPanel;
        menu.animatingIconRect = icon.RectTransform;

        var framed = UIFactory.CreatePanel(uiRoot, "FramedPicture", new Vector2(400, 300), Wumblet.App.Core.Palette.White);
        framed.RaycastTarget = false;
        var photo = UIFactory.CreateRect("Picture", framed.Transform, Vector2.Zero).GameObject.AddComponent<RawImage>();
        photo.RectTransform.Stretch(18, 18, 18, 18);
        photo.RaycastTarget = false;
        framed.GameObject.SetActive(false);
        menu.framedImageGO = framed.GameObject;

        var fader = UIFactory.CreateImage(uiRoot, "Fader", Vector2.Zero, Color.White);
        fader.RectTransform.Stretch();
        fader.RaycastTarget = false;
        fader.GameObject.SetActive(false);
        menu.faderImage = fader;

        collage.exportButtonInteractable = menu.SetExportButtonInteractable;
        collage.framedImageAnimation = menu.DoFramedImageAnimation;
        return menu;
    }

    /// <summary>The bookmark strip along the top: a touch-receiving band that scrolls sideways over its bookmarks.</summary>
    private static void BuildStrip(RectTransform tissuePanel)
    {
        var strip = UIFactory.CreateRect("TissuePallette", tissuePanel.Transform, Vector2.Zero);
        strip.AnchorMin = new Vector2(0, 1);
        strip.AnchorMax = new Vector2(1, 1);
        strip.Pivot = new Vector2(0.5f, 1);
        strip.OffsetMin = new Vector2(StripLeftInset, -PalletteScroll.BookmarkHeight - 14f);
        strip.OffsetMax = new Vector2(StripRightInset, 0);
        // The band the child touches: see-through, it only catches touches (the bookmarks themselves do not).
        var band = strip.GameObject.AddComponent<Image>();
        band.Color = new Color(1f, 1f, 1f, 0.001f);
        var scroll = strip.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        scroll.Movement = ScrollRect.MovementType.Elastic;
        scroll.Viewport = strip;
        var content = UIFactory.CreateRect("Content", strip.Transform, new Vector2(0, PalletteScroll.BookmarkHeight));
        content.AnchorMin = content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 1);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;

        // The rail the bookmarks hang from.
        var rail = UIFactory.CreatePanel(strip.Transform, "Rail", Vector2.Zero, Color.Hex("#B7773F"));
        rail.RaycastTarget = false;
        rail.RectTransform.AnchorMin = new Vector2(0, 1);
        rail.RectTransform.AnchorMax = new Vector2(1, 1);
        rail.RectTransform.Pivot = new Vector2(0.5f, 1);
        rail.RectTransform.OffsetMin = new Vector2(-12, -14);
        rail.RectTransform.OffsetMax = new Vector2(12, 2);

        // The bookmarks hang from just under the rail's top edge.
        var bookmarks = UIFactory.CreateRect("Bookmarks", strip.Transform, Vector2.Zero);
        bookmarks.Stretch(0, 0, 0, 6);
        var template = UIFactory.CreateImage(bookmarks.Transform, "TissueBookmark", new Vector2(106, PalletteScroll.BookmarkHeight), Color.White);
        template.RaycastTarget = false;
        template.RectTransform.AnchorMin = template.RectTransform.AnchorMax = new Vector2(0, 1);
        template.RectTransform.Pivot = new Vector2(0, 1);
        template.GameObject.SetActive(false);
        var obscurer = UIFactory.CreateImage(bookmarks.Transform, "TissueGapObscurerTemplate", new Vector2(106, PalletteScroll.BookmarkHeight), new Color(1f, 1f, 1f, 0.4f));
        obscurer.RaycastTarget = false;
        obscurer.GameObject.SetActive(false);

        var palette = strip.GameObject.AddComponent<PalletteScroll>();
        palette.scrollRect = scroll;
        palette.contentRect = content;
        palette.scrollingAreaRect = strip;
        palette.scrollingElementPrefab = template.GameObject;
        palette.tissueGapObscurerPrefab = obscurer.GameObject;
        scroll.OnValueChanged.AddListener(palette.ScrollValueChanged);
    }
}
