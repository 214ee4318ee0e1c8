/*
 * Assembles the name-changing panel in code and hands back its QuickSetupScreen, fully wired.
 * Build lays out the backdrop, the content and the keyboard, calling CaseRow once for capitals and
 * once for the name as typed. It then stores the parts in the screen's fields and connects the
 * input row's events and the buttons to the screen's methods. The panel is switched off before
 * components are added, since the screen's Awake and Start use fields that are filled only near
 * the end.
 */
using System.Numerics;
using Wumblet.App.Startup.Packaging;
using Velk.Core.UI;
using Velk.MyName;
using Wumblet.App.Shell;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.MyName
{
    /// <summary>
    /// Builds the quick set-up panel over the tap-to-reveal letters (inactive until opened): a dimmed backdrop, a cream
    /// card with the name row, the two case rows with their length-following underlines and a yellow halo on the
    /// chosen one, the case switch, a "Done" button, and the on-screen keyboard. UI units of the 1280 x 720 canvas.
    /// </summary>
    public static class QuickSetupBuilder
    {
        public static QuickSetupScreen Build(Transform canvasRoot)
        {
            var panelRect = UIFactory.CreateRect("QuickSetupPanel", canvasRoot, Vector2.Zero).Stretch();
            var go = panelRect.GameObject;
            go.SetActive(false);
            var dim = UIFactory.CreateImage(panelRect.Transform, "Dim", Vector2.Zero, Palette.Ink.WithAlpha(0.45f));
            dim.RectTransform.Stretch();
            // Catches taps beside the card, so they do not reach the letters underneath.
            dim.RaycastTarget = true;

            go.AddComponent<AudioSource>();
            var sounds = go.AddComponent<Tallowick.Audio.AudioSourceAsset>();
            // The screen plays ToggleCase, ClickedButton and Detach by these names, so a sound
            // newly played there must be added here too.
            MyNameSounds.Fill(sounds, MyNameSounds.Click, MyNameSounds.ClickedButton, MyNameSounds.ToggleCase, MyNameSounds.Detach);
            var filter = go.AddComponent<BadWordsFilter>();

            // This is the rect the screen slides; whatever should move with the card belongs under
            // it.
            var content = UIFactory.CreateRect("Content", panelRect.Transform, new Vector2(1280, 720));
            var card = ShellUi.Panel(content.Transform, "Card", new Vector2(1000, 680), Palette.Cream, 48);
            _ = card;
            NameEntryBuilder.Title(content.Transform, "Change the name", new Vector2(0, 290), 40, Palette.DeepBlue);
            var input = NameEntryBuilder.NameField(content.Transform, new Vector2(0, 190));
            var upper = CaseRow(content.Transform, "QuickUpperCase", new Vector2(0, 35), Palette.SkyBlue);
            var lower = CaseRow(content.Transform, "QuickLowerCase", new Vector2(0, -110), Palette.LeafGreen);
            var (toggle, knob) = NameEntryBuilder.CaseToggle(content.Transform, new Vector2(0, -250));
            var done = ShellUi.PillButton(content.Transform, "Button_Done", "Done", new Vector2(240, 96), Palette.LeafGreen, 44);
            // The call returns an inner object, so the parent has to be moved for the whole button
            // to shift. CaseRow does the same with its panel.
            done.Transform.Parent!.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(360, -250);

            // Hangs on the panel, not the content, so sliding the content leaves the keyboard
            // where it is.
            var keyboard = NameEntryBuilder.BuildKeyboard(panelRect.Transform, input, sounds);

            var screen = go.AddComponent<QuickSetupScreen>();
            screen.keyboard = keyboard;
            screen.inputTextPanel = input;
            screen.upperCaseTextPanel = upper.row;
            screen.lowerCaseTextPanel = lower.row;
            screen.upperCaseUnderscore = upper.line;
            screen.lowerCaseUnderscore = lower.line;
            screen.upperCaseNameUnderscoreImage = upper.mark;
            screen.lowerCaseNameUnderscoreImage = lower.mark;
            screen.caseToggleKnob = knob.RectTransform;
            screen.screenContentRect = content;
            screen.audioSourceAsset = sounds;
            screen.badWords = filter;
            input.onInitInput += screen.InitNameInput;
            // The Done button reaches EndNameInput through this event as well: ConfirmTapped calls
            // EndInput on the row. Calling EndNameInput directly from the button would skip that
            // step.
            input.onEndInput += screen.EndNameInput;
            toggle.OnClick.AddListener(screen.CaseToggleTapped);
            // Each row sets its own case, so tapping the chosen row again changes nothing, whereas
            // the toggle flips.
            upper.button.OnClick.AddListener(() => screen.SwitchCase(true));
            lower.button.OnClick.AddListener(() => screen.SwitchCase(false));
            done.OnClick.AddListener(screen.ConfirmTapped);
            return screen;
        }

        /// <summary>
        /// Returns the four parts that Build has to wire; the glyphs stay empty until the screen
        /// calls ShowCases.
        /// </summary>
        private static (TextPanel row, Image mark, Underscore line, Button button) CaseRow(Transform parent, string name, Vector2 at, Color colour)
        {
            // 24 units larger than the face in both directions, which leaves a 12-unit rim
            // showing. It must be created before the face to be drawn behind it. SwitchCase turns
            // it on for the chosen row only.
            var mark = UIFactory.CreateImage(parent, name + "_Chosen", new Vector2(744, 136), Palette.SunnyYellow, WidgetSprites.Pill(744, 136, 56, shaded: false, sliced: true), Image.ImageType.Sliced);
            mark.RectTransform.AnchoredPosition = at;
            mark.RaycastTarget = false;
            var face = ShellUi.Panel(parent, name, new Vector2(720, 112), Palette.White, 44);
            face.Transform.Parent!.GetComponent<RectTransform>()!.AnchoredPosition = at;
            var button = face.GameObject.AddComponent<Button>();
            button.TargetGraphic = face;
            // Leaves 30 units free at each side of the 720-wide face.
            var glyphs = UIFactory.CreateRect("Glyphs", face.Transform, new Vector2(660, 96));
            glyphs.AnchoredPosition = new Vector2(0, 6);
            var row = face.GameObject.AddComponent<TextPanel>();
            row.horizontalLayoutGroupRect = glyphs;
            row.TextColor = Palette.Readable(colour, Palette.White);
            row.glyphSize = 62f;
            // Starts with no width; the screen calls UpdateLength after each change of the text.
            var lineImage = UIFactory.CreateImage(face.Transform, "Underscore", new Vector2(0, 8), Palette.Darker(colour, 0.05f), WidgetSprites.Pill(64, 8, 4, shaded: false, sliced: true), Image.ImageType.Sliced);
            lineImage.RectTransform.AnchoredPosition = new Vector2(0, -40);
            lineImage.RaycastTarget = false;
            var line = lineImage.GameObject.AddComponent<Underscore>();
            // The underline needs both the glyph rect and the row, so they are linked before the
            // screen first asks for its length.
            line.frameRect = glyphs;
            line.horLayoutGroup = row;
            return (row, mark, line, button);
        }
    }
}
