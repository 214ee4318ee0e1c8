/*
 * Checks the behaviour of buttons, toggles and input fields as a user and as calling code see it:
 * state, tint or sprite, text and the listeners that run. The tests create controls through
 * UIFactory, queue input through UiTestKit, and step the host so that the input and the fades take
 * effect. Timing is counted in frames of 1/60 s, so step counts must change together with the fade
 * durations they wait for. Listeners write to local counters or lists, which are compared after
 * each action.
 */
using System.Numerics;
using Wumblet.Engine.UI;

namespace Wumblet.Engine.Tests.UI;

public class ControlTests
{
    [Fact]
    public void ButtonTintFadesOnUnscaledTimeAndClicksOnlyWhenInteractable()
    {
        using var k = new UiTestKit();
        var button = UIFactory.CreateButton(k.Root.Transform, "Play", "Play", new Vector2(200, 100), Color.White, Color.Black);
        var colors = ColorBlock.DefaultColorBlock with { PressedColor = new Color(0.5f, 0.5f, 0.5f), FadeDuration = 0.2f };
        button.Colors = colors;
        var graphic = button.TargetGraphic!;
        int clicks = 0;
        // A named local function instead of a lambda, because RemoveListener below must be given a
        // delegate equal to the one that was added.
        void Count() => clicks++;
        button.OnClick.AddListener(Count);
        Time.TimeScale = 0; // the fade runs on unscaled time
        try
        {
            k.Down(new Vector2(640, 360));
            k.Host.Step();
            Assert.Equal(Selectable.SelectionState.Pressed, button.CurrentSelectionState);
            k.Host.Step(6); // 0.1 s of 0.2 s
            Assert.Equal(0.75f, graphic.TintColor.R, 0.03f);
            // 13 frames since the press frame are more than the 12 that 0.2 s takes, so the tint
            // has stopped at the pressed colour.
            k.Host.Step(7);
            Assert.Equal(0.5f, graphic.TintColor.R, 0.001f);
            k.Up(new Vector2(640, 360));
            k.Host.Step();
            Assert.Equal(1, clicks);
            Assert.Equal(Selectable.SelectionState.Selected, button.CurrentSelectionState); // tapped buttons stay selected
            // 15 frames are 0.25 s, longer than the 0.2 s fade from the pressed to the selected
            // colour.
            k.Host.Step(15);
            Assert.Equal(colors.SelectedColor.R, graphic.TintColor.R, 0.001f);
        }
        finally { Time.TimeScale = 1; }

        // Drawn colour: the image's colour times the tint.
        var dl = k.Frame();
        // The image is white, so the tint alone decides the vertex colour. Adding 0.5 before the
        // cast rounds to the nearest byte: 0.5 gives 127.5 + 0.5 = 128.
        Assert.Equal((byte)(255 * colors.SelectedColor.R + 0.5f), dl.Vertices[0].Color.R);

        button.Interactable = false;
        k.Host.Step();
        Assert.Equal(Selectable.SelectionState.Disabled, button.CurrentSelectionState);
        k.Tap(new Vector2(640, 360));
        // Press runs the click from code without a pointer, and it too does nothing while the
        // button is disabled.
        button.Press();
        Assert.Equal(1, clicks);

        button.Interactable = true;
        button.Press();
        Assert.Equal(2, clicks);
        button.OnClick.RemoveListener(Count);
        button.Press();
        Assert.Equal(2, clicks);
        // Count is added twice with a throwing listener between them. Both calls must run, which
        // takes the count from 2 to 4, and the exception must reach the log instead of the caller.
        button.OnClick.AddListener(Count);
        button.OnClick.AddListener(() => throw new InvalidOperationException("listener failed"));
        button.OnClick.AddListener(Count);
        using (var log = new LogCapture())
        {
            button.Press();
            Assert.True(log.Contains("listener failed"));
        }
        Assert.Equal(4, clicks); // a failing listener does not stop the others
        button.OnClick.RemoveAllListeners();
        button.Press();
        Assert.Equal(4, clicks);

        // A canvas group that switches interaction off disables the button too.
        var group = k.Root.AddComponent<CanvasGroup>();
        group.Interactable = false;
        // No frame is stepped after the group changes, so the button must reflect its parent group
        // at once.
        Assert.False(button.IsInteractable());
        Assert.Equal(Selectable.SelectionState.Disabled, button.CurrentSelectionState);
    }

    [Fact]
    public void NewColoursShowAtOnceWhileTheStateStaysTheSame()
    {
        using var k = new UiTestKit();
        var button = UIFactory.CreateButton(k.Root.Transform, "Play", "Play", new Vector2(200, 100), Color.White, Color.Black);
        var graphic = button.TargetGraphic!;
        k.Host.Step();
        Assert.Equal(Selectable.SelectionState.Normal, button.CurrentSelectionState);
        button.Colors = button.Colors with { NormalColor = new Color(1f, 1f, 1f, 0.4f), DisabledColor = new Color(0.3f, 0.3f, 0.3f, 1f) };
        // Read without stepping a frame: a new colour for the current state is applied directly
        // and not faded in.
        Assert.Equal(0.4f, graphic.TintColor.A, 0.001f);
        button.Interactable = false;
        // 30 frames are 0.5 s, time for the fade to the disabled colour to end before the tint is
        // compared.
        k.Host.Step(30);
        Assert.Equal(0.3f, graphic.TintColor.R, 0.001f);
        button.Colors = button.Colors with { DisabledColor = new Color(0.6f, 0.6f, 0.6f, 0.5f) };
        Assert.Equal(0.6f, graphic.TintColor.R, 0.001f);
        Assert.Equal(0.5f, graphic.TintColor.A, 0.001f);
    }

    [Fact]
    public void SpriteSwapShowsTheStateSprites()
    {
        using var k = new UiTestKit();
        var button = UIFactory.CreateButton(k.Root.Transform, "Swap", "Go", new Vector2(200, 100), Color.White, Color.Black);
        var pressed = UiSprites.Disc(16, "Pressed");
        button.TransitionMode = Selectable.Transition.SpriteSwap;
        // Only the pressed state gets a sprite. After the release the button is in a state without
        // one, so the image must go back to its own default sprite.
        button.SpriteState = new SpriteState(null, pressed, null, null);
        k.Down(new Vector2(640, 360));
        k.Host.Step();
        Assert.Same(pressed, button.Image!.ActiveSprite);
        k.Up(new Vector2(640, 360));
        k.Host.Step();
        Assert.Same(UIFactory.DefaultSprite, button.Image!.ActiveSprite);
    }

    [Fact]
    public void ToggleGroupKeepsOneOnAndReportsChanges()
    {
        using var k = new UiTestKit();
        var groupObj = k.Rect("Group", new Vector2(600, 100));
        var group = groupObj.GameObject.AddComponent<ToggleGroup>();
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var t = UIFactory.CreateToggle(groupObj.Transform, "T" + i, "T" + i, 60, Color.White, Color.Black, Color.Black, group);
            // Places the toggles at x -200, 0 and 200, so that a tap on one box can't reach its
            // neighbour.
            t.RectTransform.AnchoredPosition = new Vector2(-200 + 200 * i, 0);
            return t;
        }).ToArray();
        k.Host.Step();
        Assert.Equal(new[] { true, false, false }, toggles.Select(t => t.IsOn)); // a group without switch-off turns the first on
        // The listeners are added after the first toggle has been turned on, so that change is not
        // in the list.
        var changes = new List<string>();
        // The loop variable is shared by the lambdas, so its value is copied into n; without the
        // copy they would all report index 3.
        for (int i = 0; i < 3; i++) { int n = i; toggles[i].OnValueChanged.AddListener(v => changes.Add($"{n}={v}")); }

        // Tap the box of the third toggle.
        var box = toggles[2].TargetGraphic!.RectTransform;
        Span<Vector3> c = stackalloc Vector3[4];
        box.GetWorldCorners(c);
        // Corners 0 and 2 are diagonal, so their mean is the centre. On this canvas world
        // positions are screen pixels, so the result can be tapped directly.
        var centre = new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
        k.Tap(centre);
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.IsOn));
        // The order matters: the toggle that goes off reports before the one that was tapped.
        Assert.Equal(new[] { "0=False", "2=True" }, changes);

        // Tapping the one that is on keeps it on without switch-off.
        changes.Clear();
        k.Tap(centre);
        Assert.True(toggles[2].IsOn);
        Assert.Empty(changes);

        // Silent changes switch the others off silently too.
        toggles[0].SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { true, false, false }, toggles.Select(t => t.IsOn));
        Assert.Empty(changes);

        group.AllowSwitchOff = true;
        // With switch-off allowed the last active toggle may go off, which leaves the group with
        // none on.
        toggles[0].IsOn = false;
        Assert.False(group.AnyTogglesOn());
        Assert.Equal(new[] { "0=False" }, changes);

        // The check mark fades with the state.
        k.Host.Step(10);
        Assert.Equal(0, toggles[0].Graphic!.TintColor.A, 0.01f);
    }

    [Fact]
    public void InputFieldTypesEditsAndSubmits()
    {
        using var k = new UiTestKit();
        var field = UIFactory.CreateInputField(k.Root.Transform, "Console", new Vector2(500, 60), "Befehl …", 28, Color.White, Color.Black);
        var values = new List<string>();
        var submitted = new List<string>();
        var ended = new List<string>();
        field.OnValueChanged.AddListener(values.Add);
        field.OnSubmit.AddListener(submitted.Add);
        field.OnEndEdit.AddListener(ended.Add);
        Assert.True(field.Placeholder!.GameObject.ActiveSelf);

        k.Tap(new Vector2(640, 360));
        Assert.True(field.IsFocused);
        k.Host.Post(InputEvent.Typed("hélp\b"));         // control characters in typed text are ignored
        k.Host.Step();
        Assert.Equal("hélp", field.Text);
        Assert.False(field.Placeholder.GameObject.ActiveSelf);
        Assert.Equal(4, field.CaretPosition);
        Assert.Equal(4, field.TextComponent!.CaretIndex);

        // Traced from "hélp" with the caret at 4: Backspace gives "hél" and caret 3, two steps
        // left give caret 1, and typing X gives "hXél" and caret 2. Delete then removes the é
        // after the caret, and the caret stays at 2.
        Key(k, KeyCode.Backspace);
        Key(k, KeyCode.LeftArrow);
        Key(k, KeyCode.LeftArrow);
        k.Host.Post(InputEvent.Typed("X"));
        k.Host.Step();
        Assert.Equal("hXél", field.Text);
        Assert.Equal(2, field.CaretPosition);
        Key(k, KeyCode.Delete);
        Assert.Equal("hXl", field.Text);
        Key(k, KeyCode.End);
        Assert.Equal(3, field.CaretPosition);

        // Held Backspace repeats after the delay.
        k.Host.Post(InputEvent.KeyDown(KeyCode.Backspace));
        // The press itself removes one letter, and two and a half intervals past the delay leave
        // time for at least two repeats, enough to empty "hXl". Further repeats on empty text
        // change nothing.
        k.Host.StepSeconds(InputField.RepeatDelay + 2.5f * InputField.RepeatInterval);
        k.Host.Post(InputEvent.KeyUp(KeyCode.Backspace));
        k.Host.Step();
        Assert.Equal("", field.Text);
        k.Host.Post(InputEvent.Typed("echo a"));
        k.Host.Step();

        field.KeepFocusOnSubmit = true;
        Key(k, KeyCode.Return);
        Assert.Equal(new[] { "echo a" }, submitted);
        Assert.True(field.IsFocused);
        Assert.Empty(ended);

        field.KeepFocusOnSubmit = false;
        // The second Return ends the edit: the field loses focus, reports its text through
        // OnEndEdit, and the text component's caret index becomes -1.
        Key(k, KeyCode.Return);
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "echo a" }, ended);
        Assert.Equal(-1, field.TextComponent.CaretIndex);
        // The last reported value is still the typed text, so neither Return added a character to
        // it.
        Assert.Equal("echo a", values[^1]);

        field.CharacterLimit = 3;
        // The limit also applies to text set from code, which is cut to its first three
        // characters.
        field.Text = "abcdef";
        Assert.Equal("abc", field.Text);
    }

    /// <summary>
    /// Presses and releases a key in separate frames. The release matters, because a key left down
    /// would start to repeat in later steps.
    /// </summary>
    private static void Key(UiTestKit k, KeyCode key)
    {
        k.Host.Post(InputEvent.KeyDown(key));
        k.Host.Step();
        k.Host.Post(InputEvent.KeyUp(key));
        k.Host.Step();
    }
}
