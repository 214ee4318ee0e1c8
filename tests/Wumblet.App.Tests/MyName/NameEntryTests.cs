/*
 * Walks the name entry as a grown-up would: answer the parental gate, type on the on-screen and
 * desktop keyboards, submit, then check the row, the stored settings and the log. The screen's
 * position is held in screenPanelPointer, where 1 is the name page, 2 the case page and 3 the
 * start page. Pages and keyboard slide, so the tests step time after each action before reading
 * the result. OpenNamePage covers the way from page 0 to page 1 for the tests that begin without a
 * stored name.
 */
using Velk.MyName;
using Wumblet.App.Activities.MyName;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.MyName;

public class NameEntryTests
{
    /// <summary>
    /// Expects page 0 and no stored name, because it ends by checking that Next is off. A wrong
    /// answer must leave the page where it is and let Next raise the gate again.
    /// </summary>
    private static void OpenNamePage(NameRig rig)
    {
        var screen = EnterNameScreen.Instance!;
        rig.Tap(screen.nextButton);
        Assert.Single(rig.Gate.Open);
        rig.Gate.Answer("wrong");
        // Waits as long as after a right answer, so a page that slid in by mistake would be
        // noticed.
        rig.Seconds(0.7f);
        Assert.Equal(0, screen.screenPanelPointer);
        rig.Tap(screen.nextButton);
        rig.Gate.Answer("success");
        rig.Seconds(0.7f);
        Assert.Equal(1, screen.screenPanelPointer);
        Assert.False(screen.nextButton.Interactable, "an empty row keeps Next off");
    }

    [Fact]
    public void A_second_tap_on_next_while_the_name_page_slides_in_keeps_the_grown_up_on_it_and_the_music_is_hushed()
    {
        using var rig = new NameRig(MyNameScenes.EnterName);
        Assert.True(rig.Reaches(MyNameScenes.EnterName));
        rig.Seconds(1f);
        Assert.Equal(Tallowick.Audio.AudioState.Silent, Tallowick.Core.ServiceContainer.GetService<Tallowick.Audio.IAudioManagementService>()!.CurrentAudioState);
        var screen = EnterNameScreen.Instance!;
        rig.Tap(screen.nextButton);
        rig.Gate.Answer("success");
        // Three frames in, the page is still sliding. If the second tap or the direct call
        // counted, the pointer would end at 2.
        rig.Seconds(0.1f);
        rig.Tap(screen.nextButton);
        screen.Next();                        // a call that reaches the handler all the same
        rig.Seconds(1f);
        Assert.Equal(1, screen.screenPanelPointer);
        Assert.False(screen.nextButton.Interactable);
    }

    [Fact]
    public void A_name_typed_on_the_keys_and_the_desktop_keyboard_is_cleaned_stored_and_shown_in_both_cases()
    {
        using var rig = new NameRig(MyNameScenes.EnterName);
        Assert.True(rig.Reaches(MyNameScenes.EnterName));
        rig.Seconds(3f);
        OpenNamePage(rig);
        var screen = EnterNameScreen.Instance!;
        var input = screen.inputTextPanel;

        rig.Tap(input);                       // the unfocused row asks for input: the keyboard slides in, capitals first
        rig.Seconds(0.8f);
        Assert.True(input.focusActive);
        Assert.True(screen.keyboard.showingKeyboard);
        rig.TapKey("z");
        rig.TapKey("o");
        rig.LongPressVariant('e', 'é');       // accented variant from the long-press strip
        rig.TapKey("Dash");                   // a capital after the dash
        rig.TapKey("Space");                  // a doubled separator the clean-up folds
        rig.Host.Post(Wumblet.Engine.InputEvent.Typed("ann7"));   // desktop typing: the digit is no name character
        rig.Host.Step();
        // Traced: z, o and é give "Zoé", the two separators give "Zoé- ", and "ann7" adds "Ann",
        // with a capital after the separator and the 7 dropped.
        Assert.Equal("Zoé- Ann", input.Text);
        // Removes the last n and types it again, so the text is unchanged and both keys are
        // exercised.
        rig.TapKey("Backspace");
        rig.TapKey("n");
        rig.TapKey("Submit");
        rig.Seconds(0.8f);

        // Submitting folds "- " into "-". The stored name keeps its mixed case; only the upper row
        // shows capitals.
        Assert.Equal("Zoé-Ann", input.Text);
        Assert.Equal("Zoé-Ann", StoredSettings.GetString(EnterNameScreen.SavedNameKey, ""));
        Assert.Equal("ZOÉ-ANN", screen.upperCaseTextPanel.Text);
        Assert.True(screen.nextButton.Interactable);
        Assert.True(input.checkGO!.ActiveSelf);
        // The logged flag is False for an accepted name and True for a refused one, as the refusal
        // test shows.
        Assert.Contains(rig.App.Logs.Lines, l => l.message == "False  Zoé-Ann");

        // Case page: the lower choice stores "Lower"; then start leads to the letters.
        rig.Tap(screen.nextButton);
        rig.Seconds(0.7f);
        rig.Tap(GameObject.Find("LowerCase")!.Transform.Find("Panel")!);
        Assert.Equal("Lower", StoredSettings.GetString(EnterNameScreen.NameCaseKey, ""));
        rig.Tap(screen.nextButton);
        rig.Seconds(0.7f);
        Assert.Equal(3, screen.screenPanelPointer);
        // The last page has no further step, so the object holding Next is hidden.
        Assert.False(screen.nextButton.Transform.Parent!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_rude_name_is_refused_even_with_accents_and_an_earlier_name_stays()
    {
        using var rig = new NameRig(MyNameScenes.EnterName, app => StoredSettings.SetString(EnterNameScreen.SavedNameKey, "Mia"));
        Assert.True(rig.Reaches(MyNameScenes.EnterName));
        rig.Seconds(3f);
        var screen = EnterNameScreen.Instance!;
        Assert.Equal("Upper", StoredSettings.GetString(EnterNameScreen.NameCaseKey, ""));   // a missing case is written as Upper
        rig.Tap(screen.nextButton);
        rig.Gate.Answer("success");
        rig.Seconds(0.7f);
        Assert.True(screen.nextButton.Interactable, "a stored name enables Next on arrival");
        var input = screen.inputTextPanel;
        rig.Tap(input);
        rig.Seconds(0.8f);
        // One Backspace for each letter of "Mia", which empties the row before the new name is
        // typed.
        for (int i = 0; i < 3; i++) rig.TapKey("Backspace");
        rig.Host.Post(Wumblet.Engine.InputEvent.Typed("Sh"));
        rig.Host.Step();
        // The accented letter goes in the middle of the word, so a comparison of the plain
        // spelling alone would not catch it.
        rig.LongPressVariant('i', 'í');
        rig.Host.Post(Wumblet.Engine.InputEvent.Typed("t"));
        rig.Host.Step();
        rig.TapKey("Submit");
        rig.Seconds(0.8f);
        Assert.Equal("", input.Text);
        // Next follows what is in the row, so it goes off although "Mia" is still stored.
        Assert.False(screen.nextButton.Interactable);
        Assert.Equal("Mia", StoredSettings.GetString(EnterNameScreen.SavedNameKey, ""));
        Assert.Contains(rig.App.Logs.Lines, l => l.message == "True  Shít");
    }

    [Fact]
    public void The_fifteenth_letter_is_the_last_and_a_held_backspace_repeats()
    {
        using var rig = new NameRig(MyNameScenes.EnterName);
        Assert.True(rig.Reaches(MyNameScenes.EnterName));
        rig.Seconds(3f);
        OpenNamePage(rig);
        var input = EnterNameScreen.Instance!.inputTextPanel;
        rig.Tap(input);
        rig.Seconds(0.8f);
        // Nineteen letters arrive in one event; a to o make fifteen and the other four are
        // dropped.
        rig.Host.Post(Wumblet.Engine.InputEvent.Typed("abcdefghijklmnopqrs"));
        rig.Host.Step();
        Assert.Equal("Abcdefghijklmno", input.Text);
        // The touch is posted by hand because TapKey would lift the finger at once.
        var back = NameRig.Screen(rig.KeyFace("Backspace"));
        rig.Host.Post(Wumblet.Engine.InputEvent.TouchDown(0, back.X, back.Y));
        rig.Seconds(0.75f);                  // one at 0.5 s, then one every 0.1 s
        rig.Host.Post(Wumblet.Engine.InputEvent.TouchUp(0, back.X, back.Y));
        rig.Host.Step();
        // Repeats at 0.5, 0.6 and 0.7 s remove three letters and leave 12. The range allows up to
        // two more, down to 10.
        Assert.InRange(input.Text.Length, 15 - 5, 15 - 3);
    }
}
