/*
 * Drives the age gate and the store code that depends on it. Gate tests call ShowAgeGate with a
 * callback, then answer through the panel, the back key, the console or the native bridge, and
 * check the text the callback receives. Store tests check which page opens, what is refused and
 * what the user sees after a failed gate. The gate, dialogs and device profile are reached through
 * shared static members, so each test that uses them boots its own host first.
 */
using System.Numerics;
using Tallowick.AgeGate;
using Tallowick.AppStore;
using Tallowick.Core;
using Tallowick.Inputs;
using Tallowick.Platform;
using Tallowick.UI;
using Wumblet.App.Tests.Support;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.App.Core;

namespace Wumblet.App.Tests.Links;

public class GateAndStoreTests
{
    /// <summary>
    /// Boots and runs one frame; the caller disposes the host.
    /// </summary>
    private static AppTestHost Booted()
    {
        var app = new AppTestHost();
        app.Boot();
        app.Step();
        return app;
    }

    private static IAgeGateService Gate => ServiceContainer.GetService<IAgeGateService>()!;

    /// <summary>
    /// Counts analytics events by their log lines, so it depends on the exact text the service
    /// writes.
    /// </summary>
    private static int Events(AppTestHost app, string name) => app.Logs.Count("FirebaseAnalyticsService::Send::CustomEvent::" + name);

    [Fact]
    public void Passing_the_panel_calls_back_once_with_success_and_takes_the_back_listener_off()
    {
        using var app = Booted();
        var results = new List<string>();
        Assert.True(Gate.ShowAgeGate(r => results.Add(r)));
        Assert.Same(AgeGateHandler.Instance, HardwareButtonService.Instance.Listeners[0]);
        // A request while the panel is open returns false. Its callback is never called, as
        // results later holds a single "success", and no second view event is sent.
        Assert.False(Gate.ShowAgeGate(r => results.Add("second " + r)));
        Assert.Equal(1, Events(app, "parent_gate_view"));

        // Pins the year, so the age does not depend on the clock: 2030 - 1990 = 40.
        Velk.AgeGate.CurrentYear = static () => 2030;
        PlatformTestKit.Panel.EnterYear("1990");
        Assert.Empty(results); // the panel waits a moment before it reports
        app.Host.StepSeconds(0.5f);
        Assert.Equal(new[] { "success" }, results);
        Assert.Equal(1, Events(app, "parent_gate_success"));
        Assert.Empty(HardwareButtonService.Instance.Listeners);
        Assert.False(PlatformTestKit.Panel.IsShown);
    }

    /// <summary>
    /// The age is the plain difference of years, and both ends of the range pass.
    /// </summary>
    [Theory]
    [InlineData(2030, "2012", true)]  // 18
    [InlineData(2030, "1931", true)]  // 99
    [InlineData(2030, "2013", false)] // 17
    [InlineData(2030, "1930", false)] // 100
    public void Ages_18_to_99_pass(int now, string year, bool passes)
    {
        using var app = Booted();
        string? result = null;
        Gate.ShowAgeGate(r => result = r);
        Velk.AgeGate.CurrentYear = () => now;
        PlatformTestKit.Panel.EnterYear(year);
        app.Host.StepSeconds(0.5f);
        if (passes) Assert.Equal("success", result);
        else
        {
            // A wrong year does not call back yet. It uses one of three attempts, clears the entry
            // to four blanks and shakes the panel once.
            Assert.Null(result);
            Assert.Equal(2, PlatformTestKit.Panel.AttemptsRemaining);
            Assert.Equal("____", PlatformTestKit.Panel.YearInput);
            Assert.Equal(1, PlatformTestKit.Panel.ShakeCount);
        }
    }

    [Fact]
    public void Three_wrong_years_fail_and_the_back_key_closes_the_panel_with_a_refusal()
    {
        using var app = Booted();
        var results = new List<string>();
        Gate.ShowAgeGate(r => results.Add(r));
        PlatformTestKit.FailGate(app);
        // Three wrong years give one "fail" in all, not one for each attempt.
        Assert.Equal(new[] { "fail" }, results);
        Assert.Equal(0, Events(app, "parent_gate_success"));
        Assert.False(AgeGateHandler.Instance.IsOpen);

        // The back key answers too, so the caller can offer the gate again.
        Assert.True(Gate.ShowAgeGate(r => results.Add("back " + r)));
        // Escape stands for the back key. A frame runs between press and release, so the two are
        // not handled together.
        app.Host.Post(InputEvent.KeyDown(KeyCode.Escape));
        app.Step();
        app.Host.Post(InputEvent.KeyUp(KeyCode.Escape));
        app.Step(3);
        Assert.False(PlatformTestKit.Panel.IsShown);
        Assert.Equal(new[] { "fail", "back fail" }, results);
        Assert.Empty(HardwareButtonService.Instance.Listeners);
        // True shows that the back key left the gate free for a new request.
        Assert.True(Gate.ShowAgeGate(r => results.Add("again " + r)));
    }

    [Fact]
    public void The_console_answers_the_panel()
    {
        using var app = Booted();
        string? result = null;
        Gate.ShowAgeGate(r => result = r);
        ConsoleView.ExecuteCommand("age_gate", new[] { "close" });
        // No frame is stepped before this check, so "close" answers at once. A year typed in the
        // console still needs the panel's half second.
        Assert.Equal("fail", result);
        Gate.ShowAgeGate(r => result = r);
        Velk.AgeGate.CurrentYear = static () => 2030;
        ConsoleView.ExecuteCommand("age_gate", new[] { "1980" });
        app.Host.StepSeconds(0.5f);
        Assert.Equal("success", result);
    }

    [Theory]
    [InlineData("SUCCESS", true)]
    [InlineData("fail", false)]
    [InlineData(null, false)]
    public void Without_the_panel_the_native_gate_answers_from_the_device_profile_on_the_main_thread(string? answer, bool passed)
    {
        using var app = Booted();
        // The null row leaves the key unset, which must count as not passed.
        if (answer is not null) DeviceProfile.Current.Extra[NativeBridge.Keys.NativeGateResult] = answer;
        // Without its panel object the handler turns to the native gate. The next step lets the
        // destruction take effect.
        EngineObject.Destroy(AgeGateHandler.Instance.AgeGateObject);
        app.Step();
        string? result = null;
        int thread = 0;
        Assert.True(Gate.ShowAgeGate(r => { result = r; thread = Environment.CurrentManagedThreadId; }));
        // Even the row without a profile entry must yield a non-null answer, or this wait fails.
        Assert.True(app.Host.StepUntil(() => result is not null, PlatformTestKit.Wait));
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.Equal(passed, AgeGateHandler.Passed(result));
        Assert.Equal(passed ? 1 : 0, Events(app, "parent_gate_success"));
    }

    [Fact]
    public void Colours_convert_from_hex_text()
    {
        // The leading "#" is optional, and each pair of hex digits is divided by 255: 0a is 10, 63
        // is 99, 82 is 130. Without a fourth pair alpha is 1.
        Assert.Equal(new Vector4(10 / 255f, 99 / 255f, 130 / 255f, 1f), AgeGateHandler.ToColor("#0a6382"));
        Assert.Equal(128 / 255f, AgeGateHandler.ToColor("0a638280").W, 5);
        Assert.Throws<FormatException>(() => AgeGateHandler.ToColor("#zz6382"));
    }

    [Fact]
    public void The_store_handler_opens_the_details_page_and_refuses_bad_ids()
    {
        using var app = Booted();
        var store = ServiceContainer.GetService<IAppStoreHandler>()!;
        Assert.False(store.IsIOSOnMac());
        store.OnOpenAppInStore("com.example.app", true);
        // Ids with path characters or quotes are dropped, so only the first id ends up in a page
        // address.
        store.OnOpenAppInStore("../../etc", true);
        store.OnOpenAppInStore("x\" onmouseover=\"y", true);
        Assert.Equal(new[] { Wumblet.App.Startup.LinkTable.Resolve("Pages/our-apps.html#com.example.app") }, PlatformTestKit.OpenedUrls());
        Assert.True(app.Host.StepUntil(() => app.Logs.Contains("AppStoreHandler Info: AppStore closed"), PlatformTestKit.Wait));

        DeviceProfile.Current.Extra[NativeBridge.Keys.StoreAvailable] = "false";
        store.OnOpenAppInStore("com.example.app", true);
        // The count is still one, from the first call, so the unavailable store opened nothing.
        Assert.Single(PlatformTestKit.OpenedUrls());
        Assert.True(app.Logs.Contains("the store is not available on this device"));
    }

    [Fact]
    public void The_update_view_reports_every_time_and_its_store_button_is_gated()
    {
        using var app = Booted();
        var view = new GameObject("update").AddComponent<AppStoreUpdateView>();
        var answers = new List<bool>();
        view.AppStoreVersionDidFinishEvent += answers.Add;
        // Asking twice about the same version raises the event twice; the answer is not held back
        // as a repeat.
        Assert.True(view.NeedsUpdate("2.0.0"));
        Assert.True(view.NeedsUpdate("2.0.0"));
        Assert.Equal(new[] { true, true }, answers);
        Assert.True(app.Logs.Contains("AppStoreVersionWrapper Info: Application Needs to update to Version : 2.0.0"));

        view.GoToAppStore();
        // Nothing may open before the gate is answered. A refusal then shows the parents-only
        // error instead of the store.
        Assert.Empty(PlatformTestKit.OpenedUrls());
        PlatformTestKit.FailGate(app);
        var error = Assert.Single(Velk.Core.UI.Dialogs.DialogService.Instance.OpenDialogs);
        Assert.Equal("ErrorDialogView", error.Name);
        Assert.Equal(DialogString.ErrorParentsOnly.GetLocalisedString(), error.GetComponent<Velk.Core.UI.Dialogs.DialogView>()!.textComponent!.Text);

        view.GoToAppStore();
        PlatformTestKit.PassGate(app);
        Assert.Equal(new[] { Wumblet.App.Startup.LinkTable.Resolve("Pages/our-apps.html#com.tallowick.wumblet") }, PlatformTestKit.OpenedUrls());
    }

    [Fact]
    public void The_store_version_service_reads_its_keys()
    {
        using var app = new AppTestHost(PlatformTestKit.WithLocalRemoteConfig(PlatformTestKit.ConfigXml(("Common.App.AppStoreVersion.MinVersion", "3.1"))));
        PlatformTestKit.BootAndFetch(app);
        var version = Tallowick.AppStoreVersion.AppStoreVersion.Instance;
        // Hands over the configuration by hand, after the fetch, so the service has values to
        // read.
        version.OnRemoteConfigReady(PlatformTestKit.RemoteConfig);
        Assert.True(version.Current.isEnabled);
        Assert.Equal("1.0.0", version.Current.minVersion); // 3.1 is a float, not a version text
        Assert.True(version.NeedsUpdate());
    }
}
