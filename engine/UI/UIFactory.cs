using System.Numerics;
using Wumblet.Engine.Text;

namespace Wumblet.Engine.UI;

/// <summary>Builds common UI objects in code (what an editor's "create UI" menu makes).</summary>
public static class UIFactory
{
    private static Sprite? _rounded;

    /// <summary>The default control sprite: a white rounded rectangle, nine-sliced.</summary>
    public static Sprite DefaultSprite => _rounded ??= UiSprites.RoundedRect(64, 22, name: "UIRounded");

    /// <summary>A new object with a rectangle under <paramref name="parent"/> (local layout kept).</summary>
    public static RectTransform CreateRect(string name, Transform? parent, Vector2 size, Vector2 anchoredPosition = default)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = anchoredPosition;
        return rt;
    }

    /// <summary>Anchors the rectangle to fill its parent with the given insets.</summary>
    public static RectTransform Stretch(this RectTransform rt, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = new Vector2(left, bottom);
        rt.OffsetMax = new Vector2(-right, -top);
        return rt;
    }

    /// <summary>An overlay canvas with a scaler matching <paramref name="referenceResolution"/> and a graphic raycaster.</summary>
    public static Canvas CreateCanvas(string name, Vector2? referenceResolution = null, float match = 0.5f, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        if (referenceResolution is { } r)
        {
            scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
            scaler.ReferenceResolution = r;
            scaler.MatchWidthOrHeight = match;
        }
        go.AddComponent<GraphicRaycaster>();
        canvas.UpdatePlacement();
        return canvas;
    }

    /// <summary>The event system object (one per app).</summary>
    public static EventSystem CreateEventSystem(string name = "(Singleton) Event System") =>
        EventSystem.Current ?? new GameObject(name).AddComponent<EventSystem>();

    public static Image CreateImage(Transform parent, string name, Vector2 size, Color color, Sprite? sprite = null, Image.ImageType type = Image.ImageType.Simple)
    {
        var img = CreateRect(name, parent, size).GameObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.Type = type;
        img.Color = color;
        return img;
    }

    /// <summary>A sliced rounded panel.</summary>
    public static Image CreatePanel(Transform parent, string name, Vector2 size, Color color, Sprite? sprite = null) =>
        CreateImage(parent, name, size, color, sprite ?? DefaultSprite, Image.ImageType.Sliced);

    public static UIText CreateText(Transform parent, string name, string text, float fontSize, Color color, Vector2 size, TextAnchor alignment = TextAnchor.MiddleCenter, Font? font = null)
    {
        var t = CreateRect(name, parent, size).GameObject.AddComponent<UIText>();
        t.Font = font;
        t.FontSize = fontSize;
        t.Color = color;
        t.Alignment = alignment;
        t.Text = text;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>A rounded button with a centred label.</summary>
    public static Button CreateButton(Transform parent, string name, string label, Vector2 size, Color color, Color labelColor, float fontSize = 32)
    {
        var img = CreatePanel(parent, name, size, color);
        var button = img.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        var text = CreateText(img.Transform, "Label", label, fontSize, labelColor, size, TextAnchor.MiddleCenter);
        text.RectTransform.Stretch(8, 4, 8, 4);
        return button;
    }

    /// <summary>A toggle: a rounded box with a check mark and a label to its right.</summary>
    public static Toggle CreateToggle(Transform parent, string name, string label, float height, Color boxColor, Color checkColor, Color labelColor, ToggleGroup? group = null)
    {
        var root = CreateRect(name, parent, new Vector2(height * 5, height));
        var box = CreatePanel(root.Transform, "Background", new Vector2(height, height), boxColor);
        box.RectTransform.AnchorMin = box.RectTransform.AnchorMax = new Vector2(0, 0.5f);
        box.RectTransform.AnchoredPosition = new Vector2(height * 0.5f, 0);
        var check = CreateImage(box.Transform, "Checkmark", new Vector2(height * 0.6f, height * 0.6f), checkColor, UiSprites.Disc(48));
        var text = CreateText(root.Transform, "Label", label, height * 0.6f, labelColor, new Vector2(height * 4, height), TextAnchor.MiddleLeft);
        text.RectTransform.AnchorMin = text.RectTransform.AnchorMax = new Vector2(0, 0.5f);
        text.RectTransform.Pivot = new Vector2(0, 0.5f);
        text.RectTransform.AnchoredPosition = new Vector2(height * 1.25f, 0);
        var toggle = root.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Graphic = check;
        toggle.Group = group;
        return toggle;
    }

    /// <summary>
    /// A scroll view: a masked viewport filling the view and a content rectangle anchored to its top that grows
    /// with its children (vertical layout and a content size fitter for vertical scrolling).
    /// </summary>
    public static ScrollRect CreateScrollView(Transform parent, string name, Vector2 size, Color background, bool vertical = true, float spacing = 8)
    {
        var bg = CreatePanel(parent, name, size, background);
        var scroll = bg.GameObject.AddComponent<ScrollRect>();
        var viewport = CreateRect("Viewport", bg.Transform, Vector2.Zero).Stretch(8, 8, 8, 8);
        viewport.GameObject.AddComponent<RectMask2D>();
        var content = CreateRect("Content", viewport.Transform, Vector2.Zero);
        // Vertical: the content hangs from the top and grows down; horizontal: it starts at the left and grows right.
        content.AnchorMin = vertical ? new Vector2(0, 1) : Vector2.Zero;
        content.AnchorMax = vertical ? Vector2.One : new Vector2(0, 1);
        content.Pivot = vertical ? new Vector2(0.5f, 1) : new Vector2(0, 0.5f);
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        HorizontalOrVerticalLayoutGroup layout = vertical ? content.GameObject.AddComponent<VerticalLayoutGroup>() : content.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = spacing;
        var fitter = content.GameObject.AddComponent<ContentSizeFitter>();
        if (vertical)
        {
            layout.ChildForceExpandHeight = false;
            layout.ChildControlHeight = false;
            fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        }
        else
        {
            layout.ChildForceExpandWidth = false;
            layout.ChildControlWidth = false;
            fitter.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        }
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Horizontal = !vertical;
        scroll.Vertical = vertical;
        return scroll;
    }

    /// <summary>
    /// A paging view of <paramref name="size"/>: a masked view that takes drags everywhere (a clear background), its
    /// content for the pages and a row of page dots under it, <paramref name="dotsGap"/> below the view's bottom edge.
    /// </summary>
    public static PagedScrollView CreatePagedScrollView(Transform parent, string name, Vector2 size, float dotsGap = 36f)
    {
        var view = CreateImage(parent, name, size, Color.Clear);
        view.GameObject.AddComponent<RectMask2D>();
        var pager = view.GameObject.AddComponent<PagedScrollView>();
        var dots = CreateRect("PageDots", parent, new Vector2(size.X, 40f));
        dots.AnchorMin = view.RectTransform.AnchorMin;
        dots.AnchorMax = view.RectTransform.AnchorMax;
        dots.AnchoredPosition = view.RectTransform.AnchoredPosition - new Vector2(0, size.Y / 2f + dotsGap);
        pager.Pagination = dots.GameObject.AddComponent<PageDots>();
        return pager;
    }

    /// <summary>A one-line input field with a placeholder.</summary>
    public static InputField CreateInputField(Transform parent, string name, Vector2 size, string placeholder, float fontSize, Color background, Color textColor)
    {
        var bg = CreatePanel(parent, name, size, background);
        var field = bg.GameObject.AddComponent<InputField>();
        var text = CreateText(bg.Transform, "Text", "", fontSize, textColor, size, TextAnchor.MiddleLeft);
        text.RectTransform.Stretch(16, 6, 16, 6);
        text.WordWrap = false;
        var ph = CreateText(bg.Transform, "Placeholder", placeholder, fontSize, textColor.WithAlpha(0.45f), size, TextAnchor.MiddleLeft);
        ph.RectTransform.Stretch(16, 6, 16, 6);
        ph.Italic = true;
        field.TargetGraphic = bg;
        field.TextComponent = text;
        field.Placeholder = ph;
        return field;
    }
}
