/*
 * Runs the application in a stepped test host and checks who owns the back key while layers open
 * and close. Each test posts input or starts a video, steps frames, then compares the listener
 * list, whose index 0 is the top, with who actually reacted. The host or shell is created before
 * the static service instances are read. Both tests end by requiring that no stack error was
 * logged.
 */
using Tallowick.Core;
using Tallowick.Inputs;
using Tallowick.UI;
using Velk.Core.UI.Dialogs;
using Velk.Core.VideoPlayback;
using Wumblet.App.Tests.Shell;
using Wumblet.App.Tests.TestSupport;
using Wumblet.App.Tests.VideoPlayback;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.Video;

namespace Wumblet.App.Tests.Inputs;

/// <summary>The back-key stack while the console, the dialogs, a video and the scene's screens open and close in any order.</summary>
public class BackKeyLayerTests
{
    /// <summary>A scene's screen as the hub is: on the stack from its first frame until it is destroyed.</summary>
    public sealed class SceneScreen : Behaviour, IHardwareButtonListener
    {
        public int Calls;
        public void BackButton() => Calls++;
        protected override void Start() => HardwareButtonService.Instance.PushListener(this);
        protected override void OnDestroy() => HardwareButtonService.Instance.PopListener(this);
    }

    private static void Press(AppTestHost app, KeyCode key)
    {
        // Key down and key up get a frame each, so one press costs two steps and leaves the key
        // released for the next.
        app.Host.Post(InputEvent.KeyDown(key));
        app.Step();
        app.Host.Post(InputEvent.KeyUp(key));
        app.Step();
    }

    /// <summary>
    /// Catches pops in the wrong order even when the final list happens to look right. Errors that
    /// do not mention the service pass through.
    /// </summary>
    private static void NoStackErrors(AppTestHost app) =>
        Assert.DoesNotContain(app.Logs.Lines, l => l.type == LogType.Error && l.message.Contains("HardwareButtonService", StringComparison.Ordinal));

    [Theory]
    [InlineData(KeyCode.BackQuote)]
    [InlineData(KeyCode.Escape)]
    public void A_dialog_opened_from_the_console_outlives_the_console_and_the_screen_under_it(KeyCode closeKey)
    {
        using var shell = new ShellFixture(() => AppOptions.Current.ConfigOverrides.Add(new("App.DebugConsole", "true")));
        var app = shell.App;
        var screen = new GameObject("Screen").AddComponent<SceneScreen>();
        app.Step();
        var console = ConsoleView.Instance!;
        console.ShowConsoleView();
        ConsoleView.ExecuteCommand("show_ui_info", new[] { "Hello" });
        app.Step();
        // Either key closes the console, and with Escape that same press must be used up there:
        // the dialog stays on the stack and the screen counts no call.
        Press(app, closeKey);
        Assert.False(console.IsShown);
        var info = Assert.IsAssignableFrom<DialogView>(HardwareButtonService.Instance.Listeners[0]);
        Assert.Equal(0, screen.Calls);

        // The scene goes while the dialog stays open: the dialog keeps the key, the screen leaves nothing behind.
        EngineObject.Destroy(screen.GameObject);
        app.Step();
        Assert.Equal(new IHardwareButtonListener[] { info }, HardwareButtonService.Instance.Listeners);
        var next = new GameObject("Next").AddComponent<SceneScreen>();
        app.Step();
        // The new screen was pushed after the dialog and still lands beneath it, so push time
        // alone does not decide the order.
        Assert.Same(info, HardwareButtonService.Instance.Listeners[0]);

        Press(app, KeyCode.Escape);
        Assert.True(info.IsClosed);
        // One press closes one layer: the screen uncovered by the closing dialog must not see the
        // same key.
        Assert.Equal(0, next.Calls);
        Assert.Equal(new IHardwareButtonListener[] { next }, HardwareButtonService.Instance.Listeners);
        NoStackErrors(app);
    }

    [Fact]
    public void A_dialog_opened_while_a_video_plays_waits_beneath_it_and_takes_the_key_once_the_video_ends()
    {
        using var app = new AppTestHost();
        var rig = new VideoRig(app, new FakeVideoClip(1.0, 30f));
        var dialogs = DialogService.Instance;
        ServiceContainer.AddService<IDialogService>(dialogs);
        rig.Play("/data/videos/kids/Onboarding.mp4");
        app.Step();
        dialogs.ShowInfo("New stories are ready!", null);
        var info = dialogs.OpenDialogs.Single().GetComponent<DialogView>()!;
        // The video service keeps the top although the dialog opened after it.
        Assert.Same(rig.Service, rig.Buttons.Listeners[0]);

        Assert.True(app.Host.StepUntil(() => !rig.Service.IsPlayingVideo, 200));
        Assert.Equal(new IHardwareButtonListener[] { info }, rig.Buttons.Listeners);
        rig.PressBack();
        Assert.True(info.IsClosed);
        Assert.Empty(rig.Buttons.Listeners);

        // Back while the video plays stops the video, not the dialog beneath it.
        rig.Play("/data/videos/kids/Onboarding.mp4");
        dialogs.ShowInfo("Again", null);
        rig.PressBack();
        Assert.False(rig.Service.IsPlayingVideo);
        // Assert.Single also proves that the stopped video has left the stack.
        var again = Assert.IsAssignableFrom<DialogView>(Assert.Single(rig.Buttons.Listeners));
        Assert.False(again.IsClosed);
        NoStackErrors(app);
    }
}
