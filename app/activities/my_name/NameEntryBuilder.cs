/*
 * Puts the whole name entry scene together in code, without a prefab or scene file. Build lays the
 * backdrop, the four pages, the arrows and the keyboard on one inactive canvas, hands the parts to
 * an EnterNameScreen on that same canvas, connects the buttons to it and only then switches the
 * canvas on. The keyboard is given the name field and the sound bank when it is built, so both
 * must exist before it. The remaining helpers each make one widget or paint one sprite and keep
 * nothing between calls.
 */
using System.Numerics;
using Wumblet.App.Startup.Packaging;
using Velk.Core.UI;
using Velk.Core.UI.Navigation;
using Velk.MyName;
using Wumblet.App.Shell;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.MyName
{
    /// <summary>
    /// Builds the name entry scene: a bright sky over a pond, the four pages on rounded cards, the name row, the case
    /// choice and the on-screen keyboard of rounded keys on soft shadows. UI units of the 1280 x 720 reference canvas.
    /// </summary>
    public static class NameEntryBuilder
    {
        public static readonly Color KeyFace = Palette.White;
        /// <summary>
        /// Letter labels get an ink picked to be readable on this colour and on KeyFace, so either
        /// can be changed without touching the labels.
        /// </summary>
        public static readonly Color KeyDown = Color.Hex("#DDE9F7");
        /// <summary>Configuration value naming the page the entry scene opens on (command-line demos).</summary>
        public const string DemoPageKey = "Debug.MyNamePage";
        /// <summary>
        /// Ten keys and nine gaps make the widest letter row 10 * 100 + 9 * 10 = 1090 units, which
        /// fits the board of 1260. Gap is the horizontal spacing only; the rows are set 88 apart by
        /// hand in BuildKeyboard.
        /// </summary>
        public const float KeyW = 100f, KeyH = 76f, Gap = 10f;

        /// <summary>
        /// Returns the screen component, which lives on the canvas object itself. By then the
        /// canvas is active and the listeners are attached.
        /// </summary>
        public static EnterNameScreen Build()
        {
            var canvas = ShellUi.Canvas("EnterNameCanvas", 0);
            var root = canvas.Transform;
            // Kept inactive until the last step, so that the components on it do not start with
            // empty fields. The sound bank, the words filter and the scene context are separate
            // objects and are not covered by this.
            canvas.GameObject.SetActive(false);
            // Goes in first, so that the pages, arrows and keyboard added to the same root later
            // lie over it.
            Backdrop(root);

            var screenGo = canvas.GameObject;
            var bank = new GameObject("Sounds");
            bank.AddComponent<Wumblet.Engine.Audio.AudioSource>();
            var sounds = bank.AddComponent<Tallowick.Audio.AudioSourceAsset>();
            // The bank holds just these four effects; a sound the screen or the keyboard is to
            // play from it has to be listed here too.
            MyNameSounds.Fill(sounds, MyNameSounds.Click, MyNameSounds.ClickedButton, MyNameSounds.ToggleCase, MyNameSounds.Detach);

            var pagesRoot = UIFactory.CreateRect("Pages", root, Vector2.Zero).Stretch();
            var pages = new RectTransform[4];
            for (int i = 0; i < pages.Length; i++)
            {
                // The pages lie on top of one another at the full size of the reference canvas, so
                // positions on them are offsets from the middle of the screen.
                pages[i] = UIFactory.CreateRect("Page_" + i, pagesRoot.Transform, new Vector2(1280, 720));
            }

            // Page 0: a hello for the grown-up.
            var card0 = ShellUi.Panel(pages[0].Transform, "Card", new Vector2(760, 340), Palette.Cream, 44);
            // Panel returns the inner face, so the position goes on the holder above it; moving
            // the face would shift it inside its own holder. The other panels and shell buttons
            // below are placed in the same way.
            card0.Transform.Parent!.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, 30);
            Title(card0.Transform, "My Name", new Vector2(0, 90), 72, Palette.DeepBlue);
            // Two lines of text need a taller box than Title's default of 90, hence the explicit
            // 680 by 140.
            Title(card0.Transform, "Grown-ups: type your child's name,\nthen choose big or small letters.", new Vector2(0, -40), 34, Palette.SoftInk, 680, 140);

            // Page 1: the name row.
            var hint = Title(pages[1].Transform, "Tap the box and type a name", new Vector2(0, 190), 36, Palette.DeepBlue);
            var input = NameField(pages[1].Transform, new Vector2(0, 60));

            // Page 2: the case choice.
            Title(pages[2].Transform, "Big letters or as typed?", new Vector2(0, 220), 44, Palette.DeepBlue);
            // Cards 130 high at +90 and -90 leave 50 units between them (from 25 to -25), and the
            // switch at -230 stays clear of the lower card, which ends at -155.
            var (upperRow, upperLine, upperButton) = CaseRow(pages[2].Transform, "UpperCase", new Vector2(0, 90), Palette.SkyBlue);
            var (lowerRow, lowerLine, lowerButton) = CaseRow(pages[2].Transform, "LowerCase", new Vector2(0, -90), Palette.LeafGreen);
            var (toggle, knob) = CaseToggle(pages[2].Transform, new Vector2(0, -230));

            // Page 3: start.
            var start = ShellUi.PillButton(pages[3].Transform, "StartButton", "Let's go!", new Vector2(420, 140), Palette.LeafGreen, 60);
            start.Transform.Parent!.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, 20);

            // The arrows sit in the bottom corners of the window, whatever its shape.
            var next = ShellUi.RoundButton(root, "Button_Next", 110, Palette.WarmOrange, ShellSprites.Glyph.ChevronRight);
            // The arrows hang on the root and not on a page, so they stay in place whichever page
            // is showing.
            BottomCorner(next.Transform.Parent!.GetComponent<RectTransform>()!, new Vector2(1, 0), new Vector2(-80, 80));
            var prev = ShellUi.RoundButton(root, "Button_Previous", 110, Palette.SkyBlue, ShellSprites.Glyph.ChevronLeft);
            BottomCorner(prev.Transform.Parent!.GetComponent<RectTransform>()!, new Vector2(0, 0), new Vector2(80, 80));

            // Built after the name field it types into, and after the arrows, so that the raised
            // board lies over them at the bottom of the window.
            var keyboard = BuildKeyboard(root, input, sounds);

            var filterGo = new GameObject("WordsFilter");
            var filter = filterGo.AddComponent<BadWordsFilter>();

            var voice = screenGo.AddComponent<Wumblet.Engine.Audio.AudioSource>();
            // Without this, switching the canvas on at the end could set the source playing before
            // the screen asks for a voice.
            voice.PlayOnAwake = false;
            var screen = screenGo.AddComponent<EnterNameScreen>();
            screen.wordsFilter = filter;
            screen.keyboard = keyboard;
            screen.inputTextPanel = input;
            screen.upperCaseTextPanel = upperRow;
            screen.lowerCaseTextPanel = lowerRow;
            // The line's Image sits on the same object as its Underscore, and the screen is given
            // both: the image here and the component just below.
            screen.upperCaseNameUnderscoreImage = upperLine.GetComponent<Image>()!;
            screen.lowerCaseNameUnderscoreImage = lowerLine.GetComponent<Image>()!;
            screen.upperCaseUnderscore = upperLine;
            screen.lowerCaseUnderscore = lowerLine;
            screen.caseToggleKnob = knob.RectTransform;
            // The index in this array is the page number. The demo value read further down is
            // clamped to it: 9 opens page 3 and -2 opens page 0, while a missing value or one that
            // is not a whole number leaves the pointer at its default.
            screen.screenPanels = pages;
            screen.prevButton = prev;
            screen.nextButton = next;
            screen.audioSourceAsset = sounds;
            // A demo of the later pages without the gate, for screenshots from the command line only.
            if (int.TryParse(Wumblet.Engine.Hosting.AppOptions.Current.ConfigOverride(DemoPageKey), out var demoPage))
                screen.screenPanelPointer = Math.Clamp(demoPage, 0, pages.Length - 1);
            next.OnClick.AddListener(screen.Next);
            prev.OnClick.AddListener(screen.Prev);
            toggle.OnClick.AddListener(screen.CaseToggleTapped);
            // Tapping a card names its case outright, true for capitals and false for the name as
            // typed, whereas the switch passes no value and leaves the outcome to the screen.
            upperButton.OnClick.AddListener(() => screen.SwitchCase(true));
            lowerButton.OnClick.AddListener(() => screen.SwitchCase(false));
            start.OnClick.AddListener(screen.StartButtonHit);
            input.onInitInput += screen.InitNameInput;
            input.onEndInput += screen.EndNameInput;
            _ = hint;
            LoadSceneContextSetup.Add(new GameObject("SceneContext"), MyNameScenes.BackScene);
            canvas.GameObject.SetActive(true);
            return screen;
        }

        private static void BottomCorner(RectTransform rt, Vector2 corner, Vector2 offset)
        {
            // With both anchors on one point the rect keeps its own size and the offset counts
            // from that corner. The offset must therefore point inwards: (-80, 80) at the bottom
            // right, (80, 80) at the bottom left.
            rt.AnchorMin = rt.AnchorMax = corner;
            rt.AnchoredPosition = offset;
        }

        /// <summary>The editable name row on a white rounded card: the glyphs, the caret, the placeholder and the check mark.</summary>
        internal static InputTextPanel NameField(Transform parent, Vector2 at)
        {
            var field = ShellUi.Panel(parent, "NameField", new Vector2(900, 130), Palette.White, 40);
            field.Transform.Parent!.GetComponent<RectTransform>()!.AnchoredPosition = at;
            // Leaves 20 units free at each side of the card and 10 above and below. The
            // placeholder has the same box, so it stands where the glyphs will.
            var row = UIFactory.CreateRect("Glyphs", field.Transform, new Vector2(860, 110));
            var caret = UIFactory.CreateImage(field.Transform, "Caret", new Vector2(6, 78), Palette.BerryPink, UIFactory.DefaultSprite, Image.ImageType.Sliced);
            // Caret, placeholder and check mark let touches through, so a tap on any of them still
            // reaches the card face, which carries the InputTextPanel.
            caret.RaycastTarget = false;
            var placeholder = UIFactory.CreateText(field.Transform, "Placeholder", "", 52, Palette.SoftInk.WithAlpha(0.55f), new Vector2(860, 110));
            placeholder.RaycastTarget = false;
            var check = UIFactory.CreateImage(field.Transform, "Check", new Vector2(64, 64), Color.White, CheckSprite());
            // At 400 with a width of 64 the mark ends at 432, which is 18 short of the card's
            // right edge at 450.
            check.RectTransform.AnchoredPosition = new Vector2(400, 0);
            check.RaycastTarget = false;
            var input = field.GameObject.AddComponent<InputTextPanel>();
            input.horizontalLayoutGroupRect = row;
            input.caretImage = caret;
            input.placeholder = placeholder;
            input.checkGO = check.GameObject;
            input.TextColor = Palette.Ink;
            input.PlaceholderText = "Your child's name";
            input.glyphSize = 78f;
            return input;
        }

        /// <summary>The case switch: a pill track with a round knob (right for capitals, left for the name as typed).</summary>
        internal static (Button toggle, Image knob) CaseToggle(Transform parent, Vector2 at)
        {
            var toggleHolder = UIFactory.CreateRect("CaseToggle", parent, new Vector2(140, 72));
            toggleHolder.AnchoredPosition = at;
            ShellUi.Shadow(toggleHolder.Transform, new Vector2(140, 72), 36, new Vector2(0, -5));
            var track = UIFactory.CreateImage(toggleHolder.Transform, "Track", new Vector2(140, 72), Palette.Track, WidgetSprites.Pill(140, 72, 36, shaded: false, sliced: true), Image.ImageType.Sliced);
            // The button is on the track, so the track must keep taking touches while the knob on
            // top of it takes none; a tap on the knob then still counts as a tap on the switch.
            var toggle = track.GameObject.AddComponent<Button>();
            toggle.TargetGraphic = track;
            // A knob of 60 on a track 72 high leaves 6 above and below. With the same 6 at the
            // ends it has 70 - 6 - 30 = 34 units to travel either way from the middle, where it is
            // placed here.
            var knob = UIFactory.CreateImage(track.Transform, "Knob", new Vector2(60, 60), Palette.SunnyYellow, UiSprites.Disc(64));
            knob.RaycastTarget = false;
            // What the two sides mean: the name as typed on the left, capitals on the right.
            CaseLabel(toggleHolder.Transform, "LowerLabel", "Abc", new Vector2(-160, 0), Palette.DeepGreen);
            CaseLabel(toggleHolder.Transform, "UpperLabel", "ABC", new Vector2(160, 0), Palette.DeepBlue);
            return (toggle, knob);
        }

        /// <summary>
        /// A chip that names one side of the switch and takes no taps. Placed 160 from the middle
        /// with a width of 130, its inner edge is at 95, which is 25 clear of the track's end at
        /// 70. The text colour is adjusted to be readable on the white chip.
        /// </summary>
        private static void CaseLabel(Transform parent, string name, string text, Vector2 at, Color colour)
        {
            var size = new Vector2(130, 64);
            var chip = ShellUi.Panel(parent, name, size, Palette.White, 32);
            chip.RaycastTarget = false;
            chip.Transform.Parent!.GetComponent<RectTransform>()!.AnchoredPosition = at;
            var label = UIFactory.CreateText(chip.Transform, "Label", text, 40, Palette.Readable(colour, Palette.White), size);
            label.Bold = true;
            label.RaycastTarget = false;
        }

        /// <summary>
        /// A bold line of text that lets touches through, so it cannot block a button under it. The
        /// default box suits a single line; text with a line break needs its own width and height.
        /// </summary>
        internal static UIText Title(Transform parent, string text, Vector2 at, float size, Color colour, float w = 1000, float h = 90)
        {
            var t = UIFactory.CreateText(parent, "Title", text, size, colour, new Vector2(w, h));
            t.Bold = true;
            t.RaycastTarget = false;
            t.RectTransform.AnchoredPosition = at;
            return t;
        }

        /// <summary>
        /// A case row: the name's glyphs on a white card, and under them a rounded line that follows the name's length
        /// (never wider than the glyph row); the line shows on the chosen case only.
        /// </summary>
        private static (TextPanel row, Underscore underline, Button button) CaseRow(Transform parent, string name, Vector2 at, Color colour)
        {
            var face = ShellUi.Panel(parent, name, new Vector2(720, 130), Palette.White, 40);
            face.Transform.Parent!.GetComponent<RectTransform>()!.AnchoredPosition = at;
            var button = face.GameObject.AddComponent<Button>();
            // The whole card is the tap area for its case, not just the letters on it.
            button.TargetGraphic = face;
            var glyphs = UIFactory.CreateRect("Glyphs", face.Transform, new Vector2(680, 110));
            var row = face.GameObject.AddComponent<TextPanel>();
            row.horizontalLayoutGroupRect = glyphs;
            row.TextColor = Palette.Readable(colour, Palette.White);
            row.glyphSize = 70f;
            // Starts with a width of 0, since there is no name to underline yet. The sprite is
            // sliced, so the rounded ends keep their shape when the line is stretched.
            var lineImage = UIFactory.CreateImage(face.Transform, "Underscore", new Vector2(0, 10), Palette.Darker(colour, 0.05f), WidgetSprites.Pill(64, 10, 5, shaded: false, sliced: true), Image.ImageType.Sliced);
            lineImage.RectTransform.AnchoredPosition = new Vector2(0, -50);
            lineImage.RaycastTarget = false;
            var line = lineImage.GameObject.AddComponent<Underscore>();
            // The Underscore gets the glyph frame as its limit and, in the next line, the row
            // whose name it has to follow.
            line.frameRect = glyphs;
            line.horLayoutGroup = row;
            return (row, line, button);
        }

        private static void Backdrop(Transform root)
        {
            // A tiny texture is enough for a plain gradient, because it is stretched over the
            // whole root.
            var sky = new Painter(Painter.NewTexture(4, 128, "NameSky")).Gradient(Color.Hex("#FFF3D6"), Color.Hex("#BFE6FF")).Done();
            var bg = UIFactory.CreateRect("Sky", root, Vector2.Zero).Stretch().GameObject.AddComponent<RawImage>();
            bg.Texture = sky;
            bg.RaycastTarget = false;
            // The fixed seed gives the same sky on each build. The numbers are drawn in a set
            // order, width, then x, then y for each cloud, so one more draw inside the loop would
            // move the clouds after it.
            var rnd = new System.Random(11);
            for (int i = 0; i < 5; i++)
            {
                var cloud = UIFactory.CreateImage(root, "Cloud", new Vector2(220 + rnd.Next(120), 90), Color.White.WithAlpha(0.8f), UiSprites.Disc(128));
                // The clouds are 280 apart with up to 59 of scatter, so the first lies between
                // -560 and -501 and the last between 560 and 619; their heights run from 250 to
                // 329.
                cloud.RectTransform.AnchoredPosition = new Vector2(-560 + i * 280 + rnd.Next(60), 250 + rnd.Next(80));
                cloud.RaycastTarget = false;
            }
            var pond = UIFactory.CreateImage(root, "Pond", new Vector2(2000, 300), Color.Hex("#7FD0F5"), UiSprites.Disc(256));
            // A disc 300 high centred at -420 tops out at -270. The reference canvas ends at -360,
            // so a curved strip of pond up to 90 units high shows.
            pond.RectTransform.AnchoredPosition = new Vector2(0, -420);
            pond.RaycastTarget = false;
        }

        internal static Sprite CheckSprite()
        {
            var p = new Painter(Painter.NewTexture(64, 64, "NameCheck")).Clear(Color.Clear);
            // Painted from back to front: a faint shadow, the green disc and then the tick. Y
            // counts upwards, so the shadow at 30 peeks out below the disc at 32.
            p.Disc(32, 30, 30, new Color(0.1f, 0.3f, 0.1f, 0.25f));
            p.Disc(32, 32, 28, Palette.LeafGreen);
            Span<Vector2> tick = stackalloc Vector2[] { new(16, 34), new(27, 22), new(49, 45), new(44, 50), new(27, 32), new(21, 39) };
            p.Polygon(tick, Color.White);
            return Sprite.Create(p.Done());
        }

        /// <summary>A white tick on nothing, tinted by the key that shows it.</summary>
        private static Sprite TickSprite()
        {
            var p = new Painter(Painter.NewTexture(64, 64, "KeyTick")).Clear(Color.Clear);
            Span<Vector2> tick = stackalloc Vector2[] { new(8, 34), new(24, 16), new(58, 50), new(50, 58), new(24, 30), new(16, 42) };
            p.Polygon(tick, Color.White);
            return Sprite.Create(p.Done());
        }

        /// <summary>
        /// Both shapes are plain white on clear, so the ink colour WideKey gives the image becomes
        /// the colour of the icon.
        /// </summary>
        private static Sprite ArrowSprite(bool up)
        {
            var p = new Painter(Painter.NewTexture(64, 64, up ? "KeyShift" : "KeyBack")).Clear(Color.Clear);
            if (up)
            {
                // Seven corners in order round the outline, starting at the tip at the top;
                // listing them out of order would make the edges cross.
                Span<Vector2> a = stackalloc Vector2[] { new(32, 56), new(58, 30), new(42, 30), new(42, 8), new(22, 8), new(22, 30), new(6, 30) };
                p.Polygon(a, Color.White);
            }
            else
            {
                // A five-cornered tag with its point at the left, the usual sign for deleting
                // backwards.
                Span<Vector2> a = stackalloc Vector2[] { new(4, 32), new(22, 52), new(60, 52), new(60, 12), new(22, 12) };
                p.Polygon(a, Color.White);
            }
            return Sprite.Create(p.Done());
        }

        /// <summary>The keyboard: three rows of letters with shift and backspace, then hyphen, space and the submit key.</summary>
        public static Keyboard BuildKeyboard(Transform root, InputTextPanel input, Tallowick.Audio.AudioSourceAsset sounds)
        {
            const float height = 370f;
            // Standing on the bottom edge of the window at every shape (pivot on its bottom edge, so a keyboard shown
            // smaller in a narrow window still stands there).
            float shownY = 0f, hiddenY = -height - 30;
            var rt = UIFactory.CreateRect("Keyboard", root, new Vector2(1280, height));
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0f);
            rt.Pivot = new Vector2(0.5f, 0f);
            // Starts hidden. With the pivot on the bottom edge, a y of -400 puts the top of the
            // 370 high keyboard at -30, just out of the window, while the shown position of 0
            // rests it on the edge.
            rt.AnchoredPosition = new Vector2(0, hiddenY);
            var bg = UIFactory.CreateImage(rt.Transform, "Board", new Vector2(1260, height - 10), Color.Hex("#EAF4FF"), WidgetSprites.Pill(1260, (int)height - 10, 40, shaded: false, sliced: true), Image.ImageType.Sliced);
            // The board catches touches that fall between the keys, which would otherwise go
            // through to the page or the arrows behind it.
            bg.RaycastTarget = true;
            var kb = rt.GameObject.AddComponent<Keyboard>();
            kb.inputTextPanel = input;
            kb.sourceAsset = sounds;
            kb.shownY = shownY;
            kb.hiddenY = hiddenY;
            // Must match the width the rect is created with above, since the keys are laid out for
            // that width.
            kb.layoutWidth = 1280f;
            string[] rows = { "qwertyuiop", "asdfghjkl", "zxcvbnm" };
            float[] ys = { 120, 32, -56 };
            for (int r = 0; r < rows.Length; r++)
            {
                var keys = rows[r];
                // Centres the row whatever its length. For the ten keys of the top row the total
                // is 1090, so the first key is centred at -545 + 50 = -495 and the last at -495 +
                // 9 * 110 = 495.
                float total = keys.Length * KeyW + (keys.Length - 1) * Gap;
                for (int i = 0; i < keys.Length; i++)
                {
                    var at = new Vector2(-total / 2f + KeyW / 2f + i * (KeyW + Gap), ys[r]);
                    // Each row starts three steps further on in the hues, so q, a and z, the first
                    // keys of their rows, get hues 0, 3 and 6 and not the same one.
                    CharKey(rt.Transform, keys[i], at, Palette.Hue(r * 3 + i));
                }
            }
            // Shares the third letter row. Its seven keys reach 380 to either side, and a key 150
            // wide at 490 begins at 415, so shift and backspace fit at the ends with 35 to spare.
            var shift = WideKey(rt.Transform, "Shift", new Vector2(-490, -56), 150, Palette.SkyBlue, ArrowSprite(true), null);
            shift.onDown = kb.ShiftPointerDown;
            shift.onUp = kb.ShiftPointerUp;
            kb.shiftKeys = new[] { shift };
            var back = WideKey(rt.Transform, "Backspace", new Vector2(490, -56), 150, Palette.BerryPink, ArrowSprite(false), null);
            // Backspace, like shift, reports the press and the release separately, whereas the
            // keys of the bottom row act on the release alone.
            back.onDown = kb.BackspacePointerDown;
            back.onUp = kb.BackspacePointerUp;
            // The bottom row is one step of 88 below the last letters. Its keys span -395 to -265,
            // -220 to 300 and 320 to 520, so a wider key here has to take its room from a
            // neighbour.
            var dash = WideKey(rt.Transform, "Dash", new Vector2(-330, -144), 130, Palette.DeepPurple, null, "-");
            dash.onUp = () => kb.CharTapped('-');
            var space = WideKey(rt.Transform, "Space", new Vector2(40, -144), 520, Palette.SunnyYellow, null, "space");
            space.onUp = kb.Space;
            var submit = WideKey(rt.Transform, "Submit", new Vector2(420, -144), 200, Palette.LeafGreen, TickSprite(), null);
            submit.onUp = kb.Submit;
            return kb;
        }

        /// <summary>
        /// Makes one letter key, and for a letter with accented variants also the hidden strip
        /// above it. The character must be lower case, as the variants are looked up by lower-case
        /// letters.
        /// </summary>
        private static void CharKey(Transform parent, char c, Vector2 at, Color tint)
        {
            var holder = UIFactory.CreateRect("Key_" + c, parent, new Vector2(KeyW, KeyH));
            holder.AnchoredPosition = at;
            // The shadow goes in before the face so that it lies beneath it, 5 units lower.
            ShellUi.Shadow(holder.Transform, new Vector2(KeyW, KeyH), 22, new Vector2(0, -5));
            var face = UIFactory.CreateImage(holder.Transform, "BG", new Vector2(KeyW, KeyH), KeyFace, WidgetSprites.Pill((int)KeyW, (int)KeyH, 22, shaded: false, sliced: true), Image.ImageType.Sliced);
            var label = UIFactory.CreateText(face.Transform, "CharImage", c.ToString(), 48, Palette.Readable(Palette.Darker(tint, 0.1f), KeyFace, KeyDown), new Vector2(KeyW, KeyH));
            label.Bold = true;
            label.RaycastTarget = false;
            // The Key sits on the holder, not on the face, so it is the parent of both the visible
            // key and the strip.
            var key = holder.GameObject.AddComponent<Key>();
            key.mainChar = c;
            key.bgImage = face;
            key.charImage = label;
            key.upColor = KeyFace;
            key.downColor = KeyDown;
            // Letters such as q have no entry and so get no strip; their special fields stay at
            // their defaults.
            if (NameCharacters.Variants.TryGetValue(c, out var variants))
            {
                key.specialChars = variants.ToCharArray();
                // Keys of 92 with gaps of 6. The six variants of a need 6 * 92 + 5 * 6 = 582, and
                // the strip adds 28 for its margins, giving 610; the single variant of c needs 92
                // and gives 120.
                float w = variants.Length * 92 + (variants.Length - 1) * 6;
                var strip = UIFactory.CreateRect("SpecialChars", holder.Transform, new Vector2(w + 28, 120));
                // Half the key (38), a gap of 14 and half the strip (60) put the strip's middle
                // 112 above the key's, so its lower edge clears the key by 14.
                strip.AnchoredPosition = new Vector2(0, KeyH / 2f + 14 + 60);
                ShellUi.Shadow(strip.Transform, new Vector2(w + 28, 120), 30, new Vector2(0, -6));
                UIFactory.CreateImage(strip.Transform, "BG", new Vector2(w + 28, 120), Palette.Cream, WidgetSprites.Pill((int)w + 28, 120, 30, shaded: false, sliced: true), Image.ImageType.Sliced).RaycastTarget = false;
                var list = new List<Key>();
                for (int i = 0; i < variants.Length; i++)
                {
                    var v = variants[i];
                    var vh = UIFactory.CreateRect("Special key: " + v, strip.Transform, new Vector2(92, 92));
                    // The step of 98 is the key width plus the gap and must change along with the
                    // sum above. For a the centres run from -291 + 46 = -245 to 245.
                    vh.AnchoredPosition = new Vector2(-w / 2f + 46 + i * 98, 0);
                    var vf = UIFactory.CreateImage(vh.Transform, "BG", new Vector2(92, 92), Palette.White, WidgetSprites.Pill(92, 92, 24, shaded: false, sliced: true), Image.ImageType.Sliced);
                    // Neither the strip nor its keys take touches, so they do not pull the
                    // finger's press away from the letter key below; that key is handed the list
                    // instead.
                    vf.RaycastTarget = false;
                    var vl = UIFactory.CreateText(vf.Transform, "CharImage", v.ToString(), 48, Palette.Ink, new Vector2(92, 92));
                    vl.Bold = true;
                    vl.RaycastTarget = false;
                    var vk = vh.GameObject.AddComponent<Key>();
                    vk.mainChar = v;
                    vk.IsSpecial = true;
                    vk.bgImage = vf;
                    vk.charImage = vl;
                    vk.upColor = Palette.White;
                    vk.downColor = Palette.SunnyYellow;
                    list.Add(vk);
                }
                // In the same order as specialChars, so an index means the same variant in both
                // arrays.
                key.specialCharacterKeys = list.ToArray();
                key.specialCharsPanel = strip;
                // Hidden from the start; the letter key holds the strip in specialCharsPanel and
                // can bring it up from there.
                strip.GameObject.SetActive(false);
            }
        }

        /// <summary>
        /// Makes a key that shows an icon or a word. If both are given the icon wins, and with
        /// neither the key has no graphic to tint. The caller attaches the press and release
        /// actions to the returned key.
        /// </summary>
        private static GenericKey WideKey(Transform parent, string name, Vector2 at, float width, Color colour, Sprite? icon, string? label)
        {
            var holder = UIFactory.CreateRect("Key_" + name, parent, new Vector2(width, KeyH));
            holder.AnchoredPosition = at;
            ShellUi.Shadow(holder.Transform, new Vector2(width, KeyH), 22, new Vector2(0, -5));
            var face = UIFactory.CreateImage(holder.Transform, "BG", new Vector2(width, KeyH), colour, WidgetSprites.Pill((int)width, (int)KeyH, 22, shaded: false, sliced: true), Image.ImageType.Sliced);
            var down = Palette.Darker(colour, 0.18f);
            // The icon or word in a deep shade of the key's own hue, readable on the key up and pressed.
            var ink = Palette.Readable(Palette.Darker(colour, 0.45f), colour, down);
            Graphic? iconGraphic = null;
            if (icon is not null)
            {
                var i = UIFactory.CreateImage(face.Transform, "Icon", new Vector2(46, 46), ink, icon);
                i.RaycastTarget = false;
                iconGraphic = i;
            }
            else if (label is not null)
            {
                var t = UIFactory.CreateText(face.Transform, "Icon", label, 40, ink, new Vector2(width, KeyH));
                t.Bold = true;
                t.RaycastTarget = false;
                iconGraphic = t;
            }
            // Unlike in CharKey, the component sits on the face itself, which is also the graphic
            // that takes the touches.
            var key = face.GameObject.AddComponent<GenericKey>();
            key.bgImage = face;
            key.iconImage = iconGraphic;
            key.upColor = colour;
            key.downColor = down;
            return key;
        }
    }
}
