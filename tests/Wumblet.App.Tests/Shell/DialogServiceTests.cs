/*
 * Opens dialogs through the service or the console commands, closes them by button, back key or
 * direct call, and checks the open list and the answers given to callbacks. Open dialogs also
 * listen for the hardware back key, the newest first, so the key reaches the top one. Several
 * tests step a frame after closing before they look at the open list. ShellFixture supplies the
 * running app for each test.
 */
using Tallowick.Core;
using Tallowick.Inputs;
using Tallowick.UI;
using Velk.Core.UI.Dialogs;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.Shell;

public class DialogServiceTests
{
    /// <summary>
    /// Looked up on each use, so it belongs to the shell of the running test. The cast fails if
    /// another class is registered for the interface.
    /// </summary>
    private static DialogService Dialogs => (DialogService)ServiceContainer.GetService<IDialogService>()!;

    /// <summary>
    /// Press and release each get a frame of their own, so the app sees a full key stroke and a
    /// later press counts as a new one.
    /// </summary>
    private static void PressBack(ShellFixture shell)
    {
        shell.App.Host.Post(InputEvent.KeyDown(KeyCode.Escape));
        shell.App.Step();
        shell.App.Host.Post(InputEvent.KeyUp(KeyCode.Escape));
        shell.App.Step();
    }

    [Fact]
    public void The_same_error_within_a_second_of_game_time_shows_nothing_and_a_different_one_always_shows()
    {
        using var shell = new ShellFixture();
        // One object serves both interfaces, so both see the same open dialogs.
        Assert.Same(Dialogs, ServiceContainer.GetService<IVornDialogService>());
        Assert.True(Dialogs.ShowError("Oops", "E1"));
        Assert.False(Dialogs.ShowError("Oops", "E1"));
        Assert.True(Dialogs.ShowError("Another", null));
        // Real time alone does not count: the window is game time.
        Time.TimeScale = 0f;
        shell.Seconds(1.5f);
        Time.TimeScale = 1f;
        Assert.True(Dialogs.ShowError("Oops", "E1"));
        // At normal time scale 1.05 seconds passes the one-second window, so the same error may
        // show again.
        shell.Seconds(1.05f);
        Assert.True(Dialogs.ShowError("Oops", "E1"));
        // Four views: "Oops", "Another" and two more of "Oops". The refused call added none.
        Assert.Equal(4, Dialogs.OpenDialogs.Count(d => d.Name == "ErrorDialogView"));
        Assert.True(shell.App.Logs.Contains("DialogService::ShowError - Showing error: 'Oops'"));
    }

    [Fact]
    public void An_error_closes_with_its_button_or_the_back_key_and_runs_its_callback_once()
    {
        using var shell = new ShellFixture();
        // The callbacks add 1 and 10, so the sum tells which ran and how often: 10 after the back
        // key means the info alone, 11 at the end means the error once, and 12 would mean twice.
        int closed = 0;
        Dialogs.ShowError("First", "CODE_1", () => closed++);
        Dialogs.ShowInfo("Second", () => closed += 10);
        var views = Dialogs.OpenDialogs.Select(d => d.GetComponent<DialogView>()!).ToArray();
        Assert.Equal("CODE_1", views[0].errorCodeComponent!.Text);
        Assert.Same(views[1], HardwareButtonService.Instance.Listeners[0]);

        PressBack(shell);
        Assert.Equal(10, closed);
        views[0].GameObject.GetComponentsInChildren<Button>().Single().OnClick.Invoke();
        // The button has already closed this dialog; closing it again must not run the callback a
        // second time.
        views[0].CloseDialog();
        shell.App.Step();
        Assert.Equal(11, closed);
        Assert.Empty(Dialogs.OpenDialogs);
        // A closed dialog left among the listeners would go on taking back keys.
        Assert.DoesNotContain(HardwareButtonService.Instance.Listeners, l => l is DialogView);
    }

    [Fact]
    public void One_loading_overlay_keeps_its_first_text_and_swallows_the_back_key()
    {
        using var shell = new ShellFixture();
        Dialogs.ShowLoadingOverlay("Loading one");
        Dialogs.ShowLoadingOverlay("Loading two");
        var loading = Assert.Single(Dialogs.OpenDialogs);
        Assert.Equal("Loading one", loading.GetComponent<DialogView>()!.textComponent!.Text);
        PressBack(shell);
        // The back key neither closes the overlay nor replaces it.
        Assert.Same(loading, Dialogs.LoadingOverlay);
        Dialogs.HideLoadingOverlay();
        // Hiding with no overlay left must do nothing.
        Dialogs.HideLoadingOverlay();
        shell.App.Step();
        Assert.Empty(Dialogs.OpenDialogs);
        Assert.Empty(HardwareButtonService.Instance.Listeners.OfType<DialogView>());
    }

    /// <summary>
    /// The back key answers with the negative button of the pair: No for YesNo, Cancel for
    /// OkCancel.
    /// </summary>
    [Theory]
    [InlineData(DialogButtonOptions.YesNo, "Yes", "No", DialogResult.No)]
    [InlineData(DialogButtonOptions.OkCancel, "OK", "Cancel", DialogResult.Cancel)]
    public void A_question_has_localised_labels_and_the_back_key_gives_the_negative_answer(DialogButtonOptions options, string positive, string negative, DialogResult back)
    {
        using var shell = new ShellFixture();
        var answers = new List<DialogResult>();
        Dialogs.ShowUserDialog("Shall we?", options, answers.Add);
        shell.App.Step();
        var view = Dialogs.OpenDialogs.Single().GetComponent<UserDialogView>()!;
        Assert.Equal(positive, view.positiveButton!.GetComponentsInChildren<UIText>().Single().Text);
        Assert.Equal(negative, view.negativeButton!.GetComponentsInChildren<UIText>().Single().Text);
        PressBack(shell);
        // The question has been answered by now, so this late press must add nothing to the list.
        view.PositiveButtonPressed();
        Assert.Equal(new[] { back }, answers);
        Assert.Empty(Dialogs.OpenDialogs);
    }

    [Fact]
    public void The_notification_prompt_keeps_open_on_maybe_later_and_stores_the_choice()
    {
        using var shell = new ShellFixture();
        var answers = new List<DialogResult>();
        Dialogs.ShowNotificationOnboardingDialog(answers.Add);
        shell.App.Step();
        var view = Dialogs.OpenDialogs.Single().GetComponent<NotificationOnboardingView>()!;
        Assert.Equal("Stay in the loop!", view.titleText!.Text);
        Assert.False(NotificationOnboardingView.IsMaybeLaterClicked);
        // Maybe later swaps the two layouts and stores 1 under its key, but gives no answer. The
        // caller hears No once the back key closes the prompt.
        view.SetMaybeLaterLayoutActive();
        Assert.Equal(1, StoredSettings.GetInt("Notification/MaybeLater", 0));
        Assert.False(view.firstPromptLayout!.ActiveSelf);
        Assert.True(view.maybeLaterLayout!.ActiveSelf);
        Assert.Empty(answers);
        PressBack(shell);
        Assert.Equal(new[] { DialogResult.No }, answers);
    }

    [Fact]
    public void A_long_message_grows_its_area_and_success_and_advertisement_never_throw()
    {
        using var shell = new ShellFixture();
        // Twelve copies of the sentence make a text that has to wrap over many lines.
        Dialogs.ShowInfo(string.Join(" ", Enumerable.Repeat("A long line of words for a grown-up to read.", 12)), null);
        shell.App.Step();
        var view = Dialogs.OpenDialogs.Single().GetComponent<DialogView>()!;
        var area = view.textComponent!.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
        // The height follows from the text, its preferred height plus the margin, and is compared
        // to one decimal place.
        Assert.Equal(view.textComponent.PreferredHeight + DialogView.TEXT_MARGIN, area.Rect.Height, 1);

        bool advertised = false, succeeded = false;
        Dialogs.ShowAdvertisementOverlay(() => advertised = true);
        Dialogs.ShowSuccessDialog(() => succeeded = true);
        // The advertisement's callback has run before the call returns, with no frame stepped and
        // nothing closed.
        Assert.True(advertised);
        var success = Dialogs.OpenDialogs.Last().GetComponent<DialogView>()!;
        Assert.Equal("Well done! All finished.", success.textComponent!.Text);
        // The success dialog gives its callback when it closes.
        success.CloseDialog();
        Assert.True(succeeded);
    }

    [Fact]
    public void The_console_commands_show_each_dialog_with_the_joined_text()
    {
        using var shell = new ShellFixture();
        ConsoleView.ExecuteCommand("show_ui_info", new string[] { "Hello", "there" });
        ConsoleView.ExecuteCommand("show_ui_error", new string[] { "Bad", "thing" });
        ConsoleView.ExecuteCommand("show_ui_user", new string[] { "Really", "sure" });
        ConsoleView.ExecuteCommand("show_ui_loading", new string[] { "Wait" });
        // Buttons carry texts too, so the message is picked by its object name. The list keeps the
        // order of opening.
        var texts = Dialogs.OpenDialogs.Select(d => d.GetComponentsInChildren<UIText>().First(t => t.GameObject.Name == "Message").Text).ToArray();
        Assert.Equal(new[] { "Hello there", "Bad thing", "Really sure", "Wait" }, texts);
        ConsoleView.ExecuteCommand("hide_ui_loading", new string[] {  });
        shell.App.Step();
        // Of the four dialogs the loading overlay has gone, which leaves three.
        Assert.Equal(3, Dialogs.OpenDialogs.Count());
    }

    [Fact]
    public void An_open_dialog_survives_a_scene_load()
    {
        using var shell = new ShellFixture();
        Dialogs.ShowInfo("Still here", null);
        // The dialog must not hang on the scene that is replaced here, or it would go with it.
        shell.App.Runtime.Scenes.LoadScene(ShellFixture.Parent);
        shell.App.Step(3);
        Assert.Single(Dialogs.OpenDialogs);
    }
}
