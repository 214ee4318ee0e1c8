/*
 * Builds a fixed showcase of UI controls on one canvas created with the size 1280 by 720. Build
 * works in order: the left panel with its texts, buttons, toggles and input field, then the scroll
 * list and the two partly filled gauges, each parented to something made earlier. It returns the
 * pieces in a Parts object, which the button handlers also update to count clicks. Register hooks
 * Build up as a scene callback, so both routes give the same content. Only the palette is shared
 * between calls; each call makes its own canvas and Parts.
 */
using System.Numerics;
using Wumblet.Engine.Text;

namespace Wumblet.Engine.UI.Samples;

/// <summary>
/// A UI sample to look at: sliced rounded panels, buttons, toggles, a scroll list, an input field, radial and bar
/// fills, and text with accents (ÄÖÜßéèñçœ…) in the rounded font with an outline and a shadow. Register it as a
/// scene with <see cref="Register"/> or build it into the current scene with <see cref="Build"/>.
/// </summary>
public static class UiDemoScene
{
    public const string SceneName = "UiDemo";

    // A calm pre-school palette.
    public static readonly Color Sky = Color.Hex("#DFF1FB");
    public static readonly Color Leaf = Color.Hex("#7CC35A");
    public static readonly Color Sun = Color.Hex("#FFD23F");
    public static readonly Color Orange = Color.Hex("#FF9F43");
    public static readonly Color Berry = Color.Hex("#E85A9A");
    public static readonly Color Plum = Color.Hex("#8E6BD6");
    public static readonly Color Ink = Color.Hex("#2E3A59");

    /// <summary>What the sample made, for tests and for poking at it.</summary>
    public sealed class Parts
    {
        /// <summary>
        /// The required members make the initializer supply each piece, so a Parts can be created
        /// only once the whole interface is built.
        /// </summary>
        public required Canvas Canvas { get; init; }
        public required UIText Title { get; init; }
        public required UIText Body { get; init; }
        public required Button[] Buttons { get; init; }
        public required Toggle[] Toggles { get; init; }
        public required ScrollRect List { get; init; }
        public required InputField Input { get; init; }
        public required Image Ring { get; init; }
        public required Image Bar { get; init; }
        /// <summary>
        /// One total for the three buttons, raised by one per click whichever was pressed.
        /// </summary>
        public int Clicks { get; set; }
    }

    /// <summary>
    /// Build runs when the scene manager invokes the callback, not at registration.
    /// </summary>
    public static void Register(SceneManager scenes) => scenes.Register(SceneName, _ => Build());

    public static Parts Build()
    {
        UIFactory.CreateEventSystem();
        var canvas = UIFactory.CreateCanvas("Demo Canvas", new Vector2(1280, 720));
        var root = canvas.Transform;
        UIFactory.CreateImage(root, "Background", Vector2.Zero, Sky).RectTransform.Stretch();

        var panel = UIFactory.CreatePanel(root, "Panel", new Vector2(700, 640), Color.White);
        panel.RectTransform.AnchoredPosition = new Vector2(-250, 0);
        var title = UIFactory.CreateText(panel.Transform, "Title", "Grüß dich, Wumblet!", 64, Ink, new Vector2(640, 90));
        title.RectTransform.AnchoredPosition = new Vector2(0, 255);
        title.OutlineWidth = 0.04f;
        title.OutlineColor = Color.White;
        title.ShadowOffset = new Vector2(0.03f, -0.05f);
        title.ShadowColor = new Color(0.18f, 0.23f, 0.35f, 0.35f);

        // The color tags repeat the values of Berry and Leaf as literals, so changing those
        // palette fields does not reach these two spans.
        var body = UIFactory.CreateText(panel.Transform, "Body",
            "Äpfel, Öl und Übermut: <color=#E85A9A>ß</color>, é, è, ñ, ç und <b>œ</b>… " +
            "<color=#7CC35A>Voilà</color> – l'œuf est là! Schön, dass du da bist.",
            34, Ink, new Vector2(620, 200), TextAnchor.UpperLeft);
        body.RectTransform.AnchoredPosition = new Vector2(0, 100);
        body.LineSpacing = 1.1f;

        // The buttons need 3 * 190 + 2 * 20 = 610 of the row's 640 units, so a fourth of that
        // width would not fit.
        var row = UIFactory.CreateRect("Buttons", panel.Transform, new Vector2(640, 90), new Vector2(0, -70));
        var h = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 20;
        h.ChildAlignment = TextAnchor.MiddleCenter;
        h.ChildForceExpandWidth = true;
        var colors = new[] { Leaf, Sun, Berry };
        var labels = new[] { "Spielen", "Malen", "Lesen" };
        var buttons = new Button[3];
        // Declared before the handlers so that they capture the variable itself: it stays null
        // while building and is filled at the end, and clicks arriving before then are not
        // counted.
        Parts? parts = null;
        for (int i = 0; i < 3; i++)
        {
            // Only the yellow Sun button (i == 1) gets dark Ink text, since white would hardly
            // show on it.
            buttons[i] = UIFactory.CreateButton(row.Transform, labels[i], labels[i], new Vector2(190, 90), colors[i], i == 1 ? Ink : Color.White, 36);
            buttons[i].OnClick.AddListener(() => { if (parts is not null) parts.Clicks++; });
        }

        var toggleRow = UIFactory.CreateRect("Toggles", panel.Transform, new Vector2(640, 60), new Vector2(0, -180));
        var th = toggleRow.GameObject.AddComponent<HorizontalLayoutGroup>();
        th.ChildForceExpandWidth = true;
        th.ChildControlWidth = false;
        th.ChildControlHeight = false;
        // The group has to exist before the loop, which hands the same one to each toggle.
        var group = toggleRow.GameObject.AddComponent<ToggleGroup>();
        var toggles = new Toggle[3];
        var tl = new[] { "Eins", "Zwei", "Drei" };
        for (int i = 0; i < 3; i++)
        {
            toggles[i] = UIFactory.CreateToggle(toggleRow.Transform, "Toggle " + tl[i], tl[i], 44, Sky, Plum, Ink, group);
            toggles[i].IsOn = i == 0;
        }

        var input = UIFactory.CreateInputField(panel.Transform, "Name", new Vector2(620, 70), "Dein Name …", 32, Color.Hex("#F3F6FA"), Ink);
        input.RectTransform.AnchoredPosition = new Vector2(0, -260);

        var list = UIFactory.CreateScrollView(root, "List", new Vector2(420, 440), Color.White);
        list.RectTransform.AnchoredPosition = new Vector2(370, 80);
        string[] words = { "Apfel", "Bär", "Café", "Drache", "Eule", "Fuß", "Gänseblümchen", "Hühnchen", "Igel", "Jaguar", "Käfer", "Löwe" };
        for (int i = 0; i < words.Length; i++)
        {
            // Rows go under the list's Content, the rectangle that scrolls, not under the list
            // itself. Twelve rows of 64 units add up to 768 against a list height of 440, which
            // leaves something to scroll.
            var item = UIFactory.CreatePanel(list.Content!.Transform, "Item " + i, new Vector2(380, 64), i % 2 == 0 ? Color.Hex("#FFF4D6") : Color.Hex("#E8F6E0"));
            var label = UIFactory.CreateText(item.Transform, "Label", $"{i + 1}. {words[i]}", 30, Ink, new Vector2(340, 60), TextAnchor.MiddleLeft);
            label.RectTransform.Stretch(20, 0, 10, 0);
        }

        var ringBack = UIFactory.CreateImage(root, "Ring Back", new Vector2(160, 160), new Color(1, 1, 1, 0.6f), UiSprites.Disc(128));
        ringBack.RectTransform.AnchoredPosition = new Vector2(260, -250);
        // The fill is a disc 10 units smaller than its backing; at 0.7 it covers 252 of 360
        // degrees.
        var ring = UIFactory.CreateImage(ringBack.Transform, "Ring", new Vector2(150, 150), Orange, UiSprites.Disc(128), Image.ImageType.Filled);
        ring.FillMethod = Image.FillMethodKind.Radial360;
        ring.FillOrigin = Image.Origin.Radial360Top;
        ring.FillAmount = 0.7f;

        var barBack = UIFactory.CreatePanel(root, "Bar Back", new Vector2(260, 40), Color.White);
        barBack.RectTransform.AnchoredPosition = new Vector2(480, -250);
        // Of the 250 units of width, a fill of 0.45 shows 112.5.
        var bar = UIFactory.CreateImage(barBack.Transform, "Bar", new Vector2(250, 30), Leaf, null, Image.ImageType.Filled);
        bar.FillMethod = Image.FillMethodKind.Horizontal;
        bar.FillAmount = 0.45f;

        parts = new Parts { Canvas = canvas, Title = title, Body = body, Buttons = buttons, Toggles = toggles, List = list, Input = input, Ring = ring, Bar = bar };
        return parts;
    }
}
