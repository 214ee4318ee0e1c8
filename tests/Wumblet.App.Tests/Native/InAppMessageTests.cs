/*
 * Checks how a clicked in-app message travels from the native side to the app, and how its link is
 * opened. On the Android side a click arrives on another thread, waits in the dispatcher's queue
 * and is delivered on the main thread by the next step; the iOS side is called directly and
 * delivers without a step. Links go through a parental gate, replaced here by a fake that holds
 * the request until the test answers it. The delegates, the service container and the list of
 * opened links are static, so tests set or clear what they rely on before they act.
 */
using Firebase.Tallowick;
using Firebase.Tallowick.Android;
using Firebase.Tallowick.iOS;
using Tallowick.AgeGate;
using Tallowick.Core;
using Tallowick.UI;
using Wumblet.App.Tests.Content;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.App.Startup;

namespace Wumblet.App.Tests.Native;

/// <summary>A parental gate that records its requests; a test answers them.</summary>
public sealed class FakeAgeGate : IAgeGateService
{
    /// <summary>
    /// Holds one callback at most, because ShowAgeGate turns a request down while another is
    /// waiting.
    /// </summary>
    public readonly List<OnAgeGateClosed> Open = new();
    /// <summary>
    /// Counts accepted requests only; one that is turned down leaves it unchanged.
    /// </summary>
    public int Shown;
    public GateProperties Properties { get; set; }

    /// <summary>
    /// Returns false while a request is open, and the callback of that second caller is dropped,
    /// not queued.
    /// </summary>
    public bool ShowAgeGate(OnAgeGateClosed closeDelegate)
    {
        if (Open.Count > 0) return false;
        Shown++;
        Open.Add(closeDelegate);
        return true;
    }

    /// <summary>
    /// The request is removed before its callback runs, so the callback may ask for a new gate.
    /// With no request open the index throws, which fails a test that wrongly expected one.
    /// </summary>
    public void Answer(string result)
    {
        var cb = Open[0];
        Open.RemoveAt(0);
        cb(result);
    }

    public void BackButton() { }
}

public class InAppMessageTests
{
    /// <summary>
    /// Building the platform also sets up the static delegate and its manager, so the manager can
    /// be read from there afterwards. The list comes back empty and fills as clicks are delivered;
    /// callers must step the host before they read it.
    /// </summary>
    private static DesktopFIAMNativePlatform.Manager InitialisedManager(AppTestHost app, out List<IFIAMDisplayMessage> clicks)
    {
        var platform = new AndroidFIAMNotificationPlatform(null);
        var list = new List<IFIAMDisplayMessage>();
        platform.OnMessageClickedWithAction += list.Add;
        clicks = list;
        app.Step();
        return (DesktopFIAMNativePlatform.Manager)AndroidFIAMNotificationDelegate.Manager!;
    }

    [Fact]
    public void Taps_between_two_frames_are_handed_to_the_main_thread_in_order()
    {
        using var app = new AppTestHost();
        var manager = InitialisedManager(app, out var clicks);
        int mainThread = Environment.CurrentManagedThreadId;
        // Starts at -1 so that a handler that did not run cannot pass for the main thread.
        int deliveredOn = -1;
        AndroidFIAMNotificationDelegate.OnMessageClickedWithActionReceived += _ => deliveredOn = Environment.CurrentManagedThreadId;

        // Join waits for each click's thread to end before the next starts, which fixes the order
        // and makes the pending count exact. Only the middle message has its flag set, so the
        // check on clicks[1] also shows that flags stay with their own message.
        for (int i = 0; i < 3; i++)
            manager.Click(new DesktopFIAMNativePlatform.Message("m" + i, "spring", 3, i == 1, "https://example.org/" + i))!.Join();
        Assert.Equal(3, AndroidReceivedFIAMMainThreadDispatcher.PendingCount);
        Assert.Empty(clicks);

        app.Step();
        Assert.Equal(new[] { "m0", "m1", "m2" }, clicks.Select(c => c.MessageID));
        Assert.Equal(mainThread, deliveredOn);
        var card = clicks[1];
        // The 3 given to the message becomes Card; further down 1 becomes Banner and 2 becomes
        // ImageOnly.
        Assert.Equal(FIAMDisplayMessageType.FIRInAppMessagingDisplayMessageTypeCard, card.Type);
        Assert.Equal(FIAMDisplayTriggerType.FIRInAppMessagingDisplayTriggerTypeOnAppForeground, card.TriggerType);
        Assert.False(card.IsRenderAsTestMessage);
        Assert.True(card.AgeGateEnabled);
        Assert.Equal("https://example.org/1", card.ActionURL);
        Assert.Equal(0, AndroidReceivedFIAMMainThreadDispatcher.PendingCount);
    }

    [Fact]
    public void Message_data_are_masked_in_the_log()
    {
        using var app = new AppTestHost();
        var manager = InitialisedManager(app, out _);
        manager.Click(new DesktopFIAMNativePlatform.Message("secret-message-id", "Secret Campaign", 0, false, "https://example.org/private/path?token=abc123"))!.Join();
        app.Step();
        // Read after the step, so that lines written during delivery are included. The check for
        // "clicked" proves that the message was logged at all; without it the absence checks would
        // pass on an empty log. Scheme and host may stay, while path and query must not appear.
        var text = string.Join("\n", app.Logs.Messages);
        Assert.Contains("clicked", text);
        Assert.DoesNotContain("secret-message-id", text);
        Assert.DoesNotContain("Secret Campaign", text);
        Assert.DoesNotContain("abc123", text);
        Assert.DoesNotContain("/private/path", text);
        Assert.Contains("https://example.org", text);
    }

    /// <summary>
    /// Counts set-up attempts and can make them fail. The counter goes up before the throw, so a
    /// failed attempt counts as well.
    /// </summary>
    private sealed class CountingPlatform : IFIAMNativePlatform
    {
        public int Activities;
        public bool Fail;
        public object GetCurrentActivity() { Activities++; return Fail ? throw new InvalidOperationException("no player class") : new object(); }
        public object GetApplicationContext(object activity) => new object();
        public IFIAMNativeManager GetFIAMManagerImpl(object c, object a) => new DesktopFIAMNativePlatform().GetFIAMManagerImpl(c, a);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_native_side_is_set_up_once_even_after_a_failure(bool fail)
    {
        using var app = new AppTestHost();
        var platform = new CountingPlatform { Fail = fail };
        // Has to be in place before the first Initialize, because the second call does not ask the
        // platform again.
        AndroidFIAMNotificationDelegate.Platform = platform;
        // True is returned even when the set-up failed, so the result does not tell whether a
        // manager exists.
        Assert.True(AndroidFIAMNotificationDelegate.Initialize());
        Assert.True(AndroidFIAMNotificationDelegate.Initialize());
        Assert.Equal(1, platform.Activities);
        Assert.Equal(fail ? 1 : 0, app.Logs.Count("occured trying to create FIAM Delegate"));
        Assert.Equal(fail ? 1 : 0, app.Logs.Count("AndroidFIAMNotificationDelegate::Validate - Stacktrace:"));
        // The dispatcher is there in both cases, also when the native side could not be reached.
        Assert.NotNull(AndroidReceivedFIAMMainThreadDispatcher.GetInstance());
    }

    [Fact]
    public void A_missing_manager_class_leaves_the_bridge_silent()
    {
        using var app = new AppTestHost();
        // Set before the platform is built, since building it looks up the manager. The lookup
        // then fails with a logged TypeLoadException, the constructor still returns, and Dispose
        // must cope without a manager.
        DeviceProfile.Current.Extra[DesktopFIAMNativePlatform.AvailableKey] = "false";
        var platform = new AndroidFIAMNotificationPlatform(null);
        Assert.Null(AndroidFIAMNotificationDelegate.Manager);
        Assert.True(app.Logs.Contains("TypeLoadException"));
        platform.Dispose();
    }

    [Fact]
    public void A_click_from_the_device_profile_reaches_the_wrapper()
    {
        using var app = new AppTestHost();
        // The click is described as key=value pairs separated by semicolons; the url and gate
        // values are the ones that come out of the wrapper's event below.
        DeviceProfile.Current.Extra[DesktopFIAMNativePlatform.ClickKey] = "id=m7;campaign=spring;type=2;gate=true;url=https://example.org/spring";
        var wrapper = FirebaseService.Instance!;
        InAppMessageBridges.Install(wrapper);
        var raised = new List<(string url, bool gate)>();
        // Subscribed, and messaging switched on, before the wrapper is initialised, so that the
        // click cannot be raised without a listener.
        wrapper.OnFIAMActionUrlMessageClicked += (u, g) => raised.Add((u, g));
        wrapper.IsInAppMessagingEnabled = true;
        wrapper.InitializeFirebase();
        Assert.True(app.Host.StepUntil(() => raised.Count > 0, TimeSpan.FromSeconds(60)));
        Assert.Equal(("https://example.org/spring", true), raised[0]);
    }

    public static TheoryData<bool> Flags => new() { true, false };

    [Theory]
    [MemberData(nameof(Flags))]
    public void Every_message_link_waits_for_the_parental_gate_whatever_its_flag(bool flag)
    {
        using var app = new AppTestHost();
        var gate = new FakeAgeGate();
        ServiceContainer.AddService<IAgeGateService>(gate);
        var dialogs = new RecordingDialogService();
        ServiceContainer.AddService<IDialogService>(dialogs);
        Application.OpenedUrls.Clear();

        FIAMActionUrlOpener.Open("https://example.org/a", flag);
        // This second link is dropped and not kept for later: after the gate succeeds only the
        // first address is opened.
        FIAMActionUrlOpener.Open("https://example.org/b", flag); // while the gate is up: asks nothing more
        Assert.Equal(1, gate.Shown);
        Assert.Empty(Application.OpenedUrls);
        gate.Answer("SUCCESS");
        Assert.Equal(new[] { "https://example.org/a" }, Application.OpenedUrls);

        // The earlier success is not remembered; the third link needs its own answer. The failed
        // one adds an error dialog and leaves the opened list at one entry.
        FIAMActionUrlOpener.Open("https://example.org/c", flag);
        gate.Answer("fail");
        Assert.Single(Application.OpenedUrls);
        Assert.Single(dialogs.Errors);
    }

    [Theory]
    [InlineData("market://details?id=x")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("intent://x")]
    [InlineData("")]
    [InlineData("not an address")]
    public void Only_web_addresses_are_offered_to_the_gate(string url)
    {
        using var app = new AppTestHost();
        // A working gate is registered, so a count of zero shows that the address was turned down
        // before the gate was asked.
        var gate = new FakeAgeGate();
        ServiceContainer.AddService<IAgeGateService>(gate);
        Application.OpenedUrls.Clear();
        FIAMActionUrlOpener.Open(url, false);
        Assert.Equal(0, gate.Shown);
        Assert.Empty(Application.OpenedUrls);
    }

    [Fact]
    public void Without_a_gate_nothing_opens()
    {
        using var app = new AppTestHost();
        Application.OpenedUrls.Clear();
        // With no gate to ask, the link is dropped and logged instead of being opened directly.
        FIAMActionUrlOpener.Open("https://example.org/a", false);
        Assert.Empty(Application.OpenedUrls);
        Assert.True(app.Logs.Contains("no parental gate exists"));
    }

    [Fact]
    public void iOS_views_wrap_the_native_message_and_Android_views_copy_it()
    {
        using var app = new AppTestHost();
        var iosPlatform = new iOSFIAMNotificationPlatform(null);
        var views = new List<IFIAMDisplayMessage>();
        iosPlatform.OnMessageClickedWithAction += views.Add;
        iOSFIAMNotificationDelegate.OnReceivedMessageClickedWithAction(new iOSFIAMMessageData { messageID = "i1", type = 1, actionURL = "https://example.org" });
        var view = (iOSFIAMDisplayMessage)views.Single();
        // Writing to the view changes the native message behind it, which the next line reads
        // back.
        view.ActionURL = "changed";
        Assert.Equal("changed", view.InternalFIAMMessage.ActionURL);
        Assert.Equal(FIAMDisplayMessageType.FIRInAppMessagingDisplayMessageTypeBanner, view.Type);
        iosPlatform.Dispose();
        // After Dispose the static delegate still takes the message without throwing, but the
        // disposed platform no longer passes it on, so the list stays at one view.
        iOSFIAMNotificationDelegate.OnReceivedMessageClickedWithAction(new iOSFIAMMessageData { messageID = "i2" });
        Assert.Single(views);

        var android = new AndroidFIAMNotification(new AndroidNativeFIAMMessage("a1", "c", 2));
        android.ActionURL = "changed";
        Assert.Equal("changed", android.InternalFIAMMessage.ActionURL);
        // Each read of this property gives a separate copy: a change made through the view shows
        // up in later reads, while a change to the copy does not reach the view.
        var copy = android.InternalFIAMMessage;
        copy.ActionURL = "copy only";
        Assert.Equal("changed", android.ActionURL);
        Assert.Equal(FIAMDisplayMessageType.FIRInAppMessagingDisplayMessageTypeImageOnly, android.Type);
    }
}
