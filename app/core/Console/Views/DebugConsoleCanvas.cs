using System.Numerics;
using Velk.Core.UI;
using Wumblet.Engine;
using Wumblet.Engine.Text;
using Wumblet.Engine.UI;
using Tallowick.UI;

namespace Wumblet.App.Core;

/// <summary>
/// The console's on-screen widgets on an overlay canvas of their own, above every other canvas: a rounded panel
/// across the top of the screen with the mirrored lines (monospace, in the level colours of their markup, newest at
/// the bottom, older ones a drag away), an input line with a caret and the grey completion preview under the typed
/// letters, and a small button that opens the panel again once it was hidden. Return and Tab are read by the
/// console itself; the input line keeps its focus after Return so the next command can be typed at once.
/// </summary>
public sealed class DebugConsoleCanvas : IDebugConsoleView
{
    public const int CanvasSortingOrder = 30000;
    public const string MonospaceFont = "DejaVu Sans Mono";
    public static readonly Vector2 ReferenceResolution = new(1280, 720);

    /// <summary>The show button's tab on the right edge: its size, how much of it lies beyond the edge, and how far its top is below the top edge (reference pixels).</summary>
    public static readonly Vector2 ShowTabSize = new(60, 52);
    public const float ShowTabHidden = 18f;
    public const float ShowTabTop = 148f;
    public const float OutputFontSize = 14f;
    public const float InputFontSize = 16f;

    /// <summary>The preview's colour: the completion shows as a soft grey after the typed letters.</summary>
    public static readonly Color PreviewColor = new(0.62f, 0.66f, 0.78f, 0.85f);

    private DebugConsoleCanvas(Canvas canvas, GameObject panel, GameObject showButton, Button hideButton, ScrollRect scroll,
        UIText output, InputField input, UIText preview)
    {
        Canvas = canvas;
        Panel = panel;
        ShowButton = showButton;
        HideButton = hideButton;
        Scroll = scroll;
        Output = output;
        Input = input;
        Preview = preview;
    }

    public Canvas Canvas { get; }
    /// <summary>The panel ("ConsoleView"): the lines and the input line.</summary>
    public GameObject Panel { get; }
    /// <summary>The button that opens the panel ("ShowButton"), shown while the panel is hidden.</summary>
    public GameObject ShowButton { get; }
    public Button HideButton { get; }
    public ScrollRect Scroll { get; }
    /// <summary>The mirrored lines.</summary>
    public UIText Output { get; }
    public InputField Input { get; }
    /// <summary>The completion preview, drawn under the input line's own text in the same place.</summary>
    public UIText Preview { get; }

    // ---- IDebugConsoleView ----

    public bool IsPanelShown => Panel.Exists() && Panel.ActiveSelf;

    public bool InputAcceptsTyping => Input.Exists() && Input.IsFocused && Input.IsInteractable() && Input.IsActiveAndEnabled;

    public string InputText
    {
        get => Input.Exists() ? Input.Text : "";
        set { if (Input.Exists()) Input.Text = value ?? ""; }
    }

    public void SetCaretPosition(int position)
    {
        if (Input.Exists()) Input.CaretPosition = position;
    }

    public void SetPanelShown(bool shown)
    {
        if (!Panel.Exists()) return;
        Panel.SetActive(shown);
        if (ShowButton.Exists()) ShowButton.SetActive(!shown);
        // An open console takes typing straight away.
        if (shown && Input.Exists()) Input.ActivateInputField();
    }

    public void SetOutput(string text)
    {
        if (!Output.Exists()) return;
        Output.Text = text;
        // New lines arrive at the bottom; a view that was dragged up to older lines jumps back to the newest.
        if (Scroll.Exists() && !Scroll.IsDragging) Scroll.VerticalNormalizedPosition = 0f;
    }

    public void SetAutofillPreview(string text)
    {
        if (Preview.Exists()) Preview.Text = text ?? "";
    }

    // ---- building ----

    /// <summary>The console's monospace font (DejaVu Sans Mono, else the plain sans).</summary>
    public static Font Font => FontLibrary.Get(MonospaceFont) ?? FontLibrary.Sans;

    /// <summary>Builds the widgets on <paramref name="host"/> (the object named "DebugConsole") for <paramref name="console"/>, panel closed.</summary>
    public static DebugConsoleCanvas Build(GameObject host, ConsoleView console)
    {
        var font = Font;
        var canvas = host.AddComponent<Canvas>();
        canvas.SortingOrder = CanvasSortingOrder;
        var scaler = host.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = ReferenceResolution;
        scaler.MatchWidthOrHeight = 0.5f;
        host.AddComponent<GraphicRaycaster>();
        var root = host.GetComponent<RectTransform>() ?? host.AddComponent<RectTransform>();

        // The panel across the top of the screen, with a soft shadow under it.
        var panelRect = UIFactory.CreateRect("ConsoleView", root.Transform, Vector2.Zero).Stretch(10, 0, 10, 10);
        panelRect.AnchorMin = new Vector2(0, 0.36f);
        var shadow = UIFactory.CreateImage(panelRect.Transform, "Shadow", Vector2.Zero, Palette.Shadow.WithAlpha(0.35f),
            WidgetSprites.SoftShadow(128, 128, 20, 12), Image.ImageType.Sliced);
        shadow.RectTransform.Stretch(-10, -16, -10, -4);
        shadow.RaycastTarget = false;
        var background = UIFactory.CreatePanel(panelRect.Transform, "Background", Vector2.Zero, Palette.NightPanel, UiSprites.RoundedRect(64, 20, name: "ConsolePanel"));
        background.RectTransform.Stretch();

        // Header: a title and the hide button.
        var title = UIFactory.CreateText(panelRect.Transform, "Title", "Debug console", 15, Palette.Lighter(Palette.SoftInk, 0.35f), new Vector2(300, 24), TextAnchor.MiddleLeft, FontLibrary.Sans);
        TopLeft(title.RectTransform, new Vector2(18, -8), new Vector2(300, 24));
        var hide = UIFactory.CreateButton(panelRect.Transform, "HideButton", "Hide", new Vector2(84, 28), Palette.BerryPink, Palette.White, 15);
        hide.Image!.Sprite = WidgetSprites.Pill(84, 28);
        TopRight(hide.RectTransform, new Vector2(-12, -6), new Vector2(84, 28));
        hide.OnClick.AddListener(console.HideConsoleView);

        var divider = UIFactory.CreateImage(panelRect.Transform, "Divider", Vector2.Zero, Palette.NightField, WidgetSprites.Pill(64, 4));
        divider.RectTransform.AnchorMin = new Vector2(0, 1);
        divider.RectTransform.AnchorMax = Vector2.One;
        divider.RectTransform.OffsetMin = new Vector2(14, -42);
        divider.RectTransform.OffsetMax = new Vector2(-14, -40);
        divider.Type = Image.ImageType.Sliced;
        divider.RaycastTarget = false;

        // The lines: a masked viewport whose content is the output text, hanging from the bottom so the newest
        // line is in view; a drag shows the older ones.
        var scrollRect = UIFactory.CreateRect("Lines", panelRect.Transform, Vector2.Zero).Stretch(16, 58, 16, 46);
        var scroll = scrollRect.GameObject.AddComponent<ScrollRect>();
        var viewport = UIFactory.CreateRect("Viewport", scrollRect.Transform, Vector2.Zero).Stretch();
        viewport.GameObject.AddComponent<RectMask2D>();
        // A clear graphic behind the lines catches drags for the scroll view.
        var catcher = viewport.GameObject.AddComponent<Image>();
        catcher.Color = Color.Clear;
        var output = UIFactory.CreateText(viewport.Transform, "Output", "", OutputFontSize, Palette.NightText, Vector2.Zero, TextAnchor.LowerLeft, font);
        output.RichText = true;
        output.WordWrap = true;
        output.LineSpacing = 1.1f;
        var content = output.RectTransform;
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(1, 0);
        content.Pivot = new Vector2(0.5f, 0);
        content.SizeDelta = new Vector2(0, 0);
        content.AnchoredPosition = Vector2.Zero;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.Vertical = true;
        scroll.Movement = ScrollRect.MovementType.Clamped;
        scroll.Inertia = false;

        // The input line: a prompt, the field, and the completion preview under the field's text.
        var row = UIFactory.CreateRect("InputRow", panelRect.Transform, Vector2.Zero);
        row.AnchorMin = Vector2.Zero;
        row.AnchorMax = new Vector2(1, 0);
        row.Pivot = new Vector2(0.5f, 0);
        row.OffsetMin = new Vector2(12, 12);
        row.OffsetMax = new Vector2(-12, 50);
        var prompt = UIFactory.CreateText(row.Transform, "Prompt", ">", InputFontSize + 2, Palette.SkyBlue, new Vector2(24, 38), TextAnchor.MiddleCenter, font);
        prompt.RectTransform.AnchorMin = new Vector2(0, 0);
        prompt.RectTransform.AnchorMax = new Vector2(0, 1);
        prompt.RectTransform.Pivot = new Vector2(0, 0.5f);
        prompt.RectTransform.SizeDelta = new Vector2(24, 0);
        prompt.RectTransform.AnchoredPosition = Vector2.Zero;

        var fieldImage = UIFactory.CreatePanel(row.Transform, "InputField", Vector2.Zero, Palette.NightField, UiSprites.RoundedRect(48, 14, name: "ConsoleField"));
        fieldImage.RectTransform.Stretch(30, 0, 0, 0);
        var field = fieldImage.GameObject.AddComponent<InputField>();
        var preview = UIFactory.CreateText(fieldImage.Transform, "AutofillPreview", "", InputFontSize, PreviewColor, Vector2.Zero, TextAnchor.MiddleLeft, font);
        preview.RectTransform.Stretch(12, 2, 12, 2);
        preview.RichText = true;
        preview.WordWrap = false;
        var text = UIFactory.CreateText(fieldImage.Transform, "Text", "", InputFontSize, Palette.NightText, Vector2.Zero, TextAnchor.MiddleLeft, font);
        text.RectTransform.Stretch(12, 2, 12, 2);
        text.WordWrap = false;
        var placeholder = UIFactory.CreateText(fieldImage.Transform, "Placeholder", "type a command: Tab completes, Return runs", InputFontSize - 2, Palette.SoftInk, Vector2.Zero, TextAnchor.MiddleLeft, font);
        placeholder.RectTransform.Stretch(12, 2, 12, 2);
        placeholder.Italic = true;
        field.TargetGraphic = fieldImage;
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.KeepFocusOnSubmit = true;
        field.CaretColor = Palette.SunnyYellow;
        field.Colors = ColorBlock.DefaultColorBlock with { HighlightedColor = new Color(1.08f, 1.08f, 1.12f), SelectedColor = Color.White };

        // The button that opens the panel again: a small tab on the right edge, below the top corner where screens
        // keep their own buttons (the hub's grown-ups button) and above the middle (page turns, shelf arrows); its
        // rounded end sticks out of the edge, the rest lies beyond it.
        var show = UIFactory.CreateButton(root.Transform, "ShowButton", ">_", ShowTabSize, Palette.Purple, Palette.White, 17);
        show.Image!.Sprite = WidgetSprites.Pill((int)ShowTabSize.X, (int)ShowTabSize.Y);
        foreach (var label in show.GetComponentsInChildren<UIText>(true))
        {
            label.Font = font;
            label.Bold = true;
            label.RectTransform.Stretch(0, 0, ShowTabHidden, 0);
        }
        show.RectTransform.AnchorMin = show.RectTransform.AnchorMax = Vector2.One;
        show.RectTransform.Pivot = Vector2.One;
        show.RectTransform.AnchoredPosition = new Vector2(ShowTabHidden, -ShowTabTop);
        show.OnClick.AddListener(console.ShowConsoleView);

        // The console starts closed: only the small button shows until a tester opens it.
        var view = new DebugConsoleCanvas(canvas, panelRect.GameObject, show.GameObject, hide, scroll, output, field, preview);
        view.SetPanelShown(false);
        return view;
    }

    private static void TopLeft(RectTransform rt, Vector2 position, Vector2 size)
    {
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
    }

    private static void TopRight(RectTransform rt, Vector2 position, Vector2 size)
    {
        rt.AnchorMin = rt.AnchorMax = Vector2.One;
        rt.Pivot = Vector2.One;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
    }
}
