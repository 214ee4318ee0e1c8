/*
 * Drives the name panel of the letter-tapping scene through one long scenario, from a locked panel
 * to a restarted scene. The steps share one rig, one activity and one settings store, and each
 * leaves the state the next one starts from, so their order matters. The gate has to be passed
 * before anything can be typed, the refused word comes before the accepted name, and the keyboard
 * is closed before Done is tapped. After input the rig steps time, so that the panel has reacted
 * before the asserts read it.
 */
using Velk.MyName;
using Wumblet.App.Activities.MyName;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.MyName;

public class QuickSetupTests
{
    [Fact]
    public void The_panel_behind_the_gate_refuses_a_rude_name_stores_a_new_one_and_restarts_the_letters_on_confirm()
    {
        // The callback stores a name for the scene to start with; without one this scene moves on
        // to the name entry and the panel is not reached.
        using var rig = new NameRig(MyNameScenes.TapLetters, app => StoredSettings.SetString(EnterNameScreen.SavedNameKey, "Mia"));
        Assert.True(rig.Reaches(MyNameScenes.TapLetters));
        rig.Host.StepUntil(() => TapingLettersActivity.Instance is not null, 200);
        var activity = TapingLettersActivity.Instance!;
        rig.Seconds(1f);
        var panel = activity.quickSetupScreen!;
        Assert.False(panel.GameObject.ActiveSelf);
        // The scene has already run for a second without storing a case, so the "Upper" read
        // further down was written after this point.
        Assert.False(StoredSettings.HasKey(EnterNameScreen.NameCaseKey));

        // Registered before the first tap, so that the error dialog of the failed gate lands in
        // this list and can be counted.
        var dialogs = new Wumblet.App.Tests.Content.RecordingDialogService();
        Tallowick.Core.ServiceContainer.AddService<Tallowick.UI.IDialogService>(dialogs);
        rig.Tap("Button_Settings");
        rig.Gate.Answer("nope");
        rig.Seconds(0.2f);
        Assert.False(panel.GameObject.ActiveSelf, "a failed gate keeps the panel closed");
        Assert.Single(dialogs.Errors);
        rig.Tap("Button_Settings");
        rig.Gate.Answer("SUCCESS");                         // the letters' gate ignores letter case
        rig.Seconds(0.2f);
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.False(activity.voSource.IsPlaying, "the letters freeze under the panel");
        Assert.Equal("Upper", StoredSettings.GetString(EnterNameScreen.NameCaseKey, ""));   // a missing case is written on start
        Assert.Equal("Mia", panel.inputTextPanel.Text);
        Assert.Equal("MIA", panel.upperCaseTextPanel.Text);
        var upperLine = panel.upperCaseUnderscore.GetComponent<RectTransform>()!;
        // A short name only needs a visible line inside the frame; the long name below pins the
        // width to the frame itself.
        Assert.InRange(upperLine.SizeDelta.X, 1f, panel.upperCaseUnderscore.frameRect.Rect.Width);
        Assert.Contains(rig.App.Logs.Lines, l => l.message.StartsWith("lengthSum: ", StringComparison.Ordinal));

        // Typing: a rude word is refused and the stored name stays.
        rig.Tap(panel.inputTextPanel);
        rig.Seconds(0.8f);
        Assert.True(panel.keyboard.showingKeyboard);
        Assert.True(panel.inputTextPanel.focusActive);
        // One Backspace for each letter of "Mia", so the next word starts in an empty field.
        for (int i = 0; i < 3; i++) rig.TapKey("Backspace");
        rig.Host.Post(InputEvent.Typed("sh"));
        rig.Host.Step();
        rig.LongPressVariant('i', 'í');
        rig.Host.Post(InputEvent.Typed("t"));
        rig.Host.Step();
        Assert.Equal("Shít", panel.inputTextPanel.Text);
        rig.TapKey("Submit");
        rig.Seconds(0.8f);
        // A refusal empties the field but leaves the settings alone, which is why the next name
        // can be typed without Backspaces.
        Assert.Equal("", panel.inputTextPanel.Text);
        Assert.Equal("Mia", StoredSettings.GetString(EnterNameScreen.SavedNameKey, ""));
        Assert.True(panel.keyboard.showingKeyboard, "a refused name leaves the keyboard as it was");

        // A long name: stored on submit, the keyboard closes, the panel stays open, no restart yet.
        rig.Host.Post(InputEvent.Typed("wwwwwwwwwwwwwww"));
        rig.Host.Step();
        rig.TapKey("Submit");
        rig.Seconds(0.8f);
        Assert.Equal("Wwwwwwwwwwwwwww", StoredSettings.GetString(EnterNameScreen.SavedNameKey, ""));
        Assert.False(panel.keyboard.showingKeyboard);
        Assert.False(panel.inputTextPanel.focusActive);
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Same(activity, TapingLettersActivity.Instance);
        Assert.Equal(panel.upperCaseUnderscore.frameRect.Rect.Width, upperLine.SizeDelta.X, 2);   // never wider than its frame
        // This entry stems from the word refused earlier; the comparison is exact, including both
        // spaces.
        Assert.Contains(rig.App.Logs.Lines, l => l.message == "True  Shít");

        // The case choice, then confirming with the keyboard closed restarts the letters with the new name as typed.
        rig.Tap(GameObject.Find("QuickLowerCase")!.Transform.Find("Panel")!);
        Assert.Equal("Lower", StoredSettings.GetString(EnterNameScreen.NameCaseKey, ""));
        Assert.True(panel.lowerCaseNameUnderscoreImage.Enabled);
        Assert.False(panel.upperCaseNameUnderscoreImage.Enabled);
        rig.Tap("Button_Done");
        // Compares instances, because the static property may be null or still hold the old
        // activity while the scene reloads.
        Assert.True(rig.Host.StepUntil(() => TapingLettersActivity.Instance is { } a && a != activity, 400), "the scene restarts");
        rig.Seconds(0.2f);
        Assert.Equal(MyNameScenes.TapLetters, rig.Scene);
        Assert.Equal("Wwwwwwwwwwwwwww", TapingLettersActivity.Instance!.word);
    }
}
