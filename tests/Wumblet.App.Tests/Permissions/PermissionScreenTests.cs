/*
 * Drives the screen that asks for the storage permission before the splash scene, with answers
 * scripted in the device profile. Load registers the permission scene and a bare splash, opens the
 * first and steps two frames; the tests then tap buttons or call the screen directly and watch
 * which scene becomes active. The stored preference links visits: it is set to 1 after two
 * refusals and lets a later start skip the questions. The last test covers the size calculation
 * that chooses between phone and tablet panels.
 */
using Tallowick.PermissionManager;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.App.Shell;
using Wumblet.App.Startup;

namespace Wumblet.App.Tests.Permissions;

public class PermissionScreenTests
{
    private static PermissionScene.Parts Load(AppTestHost app, float dpi)
    {
        // The density goes in before the scene loads, so the screen already sees it when it picks
        // its panels.
        Screen.Dpi = dpi;
        var scenes = app.Runtime.Scenes;
        PermissionScene.Register(scenes);
        scenes.Register(AndroidPermissionsScreen.SplashScene, _ => new GameObject("Splash"));
        scenes.LoadScene(PermissionScene.SceneName);
        // Two frames are enough to show the panel or, when there is nothing to ask, to have
        // reached the splash already, which the straight-on test relies on.
        app.Step(2);
        return PermissionScene.Last!;
    }

    private static string Active(AppTestHost app) => app.Runtime.Scenes.ActiveScene.Name;

    [Theory]
    [InlineData("ask:denied,denied", 320f, "ContextPanelPhones", "AreYouSurePhones", true)]   // 1280x720 at 320 dpi: 4.6 in
    [InlineData("ask:denied,granted", 160f, "ContextPanelTablets", "AreYouSureTablets", false)] // 9.2 in
    public void The_screen_asks_asks_again_and_always_continues_to_the_splash(string answers, float dpi, string context, string sure, bool remembered)
    {
        using var app = new AppTestHost();
        DeviceProfile.Current.Permissions["storage"] = answers;
        var parts = Load(app, dpi);
        var screen = parts.Screen;
        Assert.Equal(PermissionScene.SceneName, Active(app));
        // 200 only tells the two data rows apart. The screen itself decides by inches: a 1280x720
        // diagonal is about 1468.6 pixels, so 320 dpi gives 4.6 and 160 dpi gives 9.2.
        bool phone = dpi > 200;
        var shown = phone ? screen.contextPanelPhones! : screen.contextPanelTablets!;
        Assert.Equal((context, true), (shown.Name, shown.ActiveSelf));
        Assert.False((phone ? screen.contextPanelTablets! : screen.contextPanelPhones!).ActiveSelf);

        var first = phone ? parts.ContextPhoneButton : parts.ContextTabletButton;
        UiTaps.Tap(app.Host, first);
        // The second panel appears only after the first scripted answer, a refusal, has come back
        // from its thread and run in a frame.
        Assert.True(app.Host.StepUntil(() => GameObject.Find(sure) is not null, TimeSpan.FromSeconds(60)));
        Assert.True(app.Logs.Contains("Showing permissions dialogue"));
        Assert.Equal(0, StoredSettings.GetInt(PlayerPrefKeys.UserDoesntWantToExportPicsPrefString)); // a first refusal stores nothing
        Assert.Null(GameObject.Find(context));

        var second = phone ? parts.AreYouSurePhoneButton : parts.AreYouSureTabletButton;
        UiTaps.Tap(app.Host, second);
        Assert.True(app.Host.StepUntil(() => Active(app) == AndroidPermissionsScreen.SplashScene, TimeSpan.FromSeconds(60)));
        Assert.True(app.Logs.Contains("Showing second permissions dialogue"));
        // Only a second refusal is remembered: "denied,denied" stores 1, while "denied,granted"
        // leaves 0.
        Assert.Equal(remembered ? 1 : 0, StoredSettings.GetInt(PlayerPrefKeys.UserDoesntWantToExportPicsPrefString));
    }

    [Theory]
    [InlineData("granted", 0)]
    [InlineData("denied", 1)] // refused twice before: the stored 1
    public void A_granted_permission_or_an_earlier_double_refusal_goes_straight_on(string answer, int stored)
    {
        using var app = new AppTestHost();
        DeviceProfile.Current.Permissions["storage"] = answer;
        // Must be stored before Load, since the screen makes its decision while those frames run.
        StoredSettings.SetInt(PlayerPrefKeys.UserDoesntWantToExportPicsPrefString, stored);
        Load(app, 160);
        Assert.Equal(AndroidPermissionsScreen.SplashScene, Active(app));
        Assert.False(app.Logs.Contains("Showing permissions dialogue"));
    }

    [Fact]
    public void Quick_taps_ask_once_and_a_late_answer_after_the_splash_changes_nothing()
    {
        using var app = new AppTestHost();
        DeviceProfile.Current.Permissions["storage"] = "ask:denied";
        var parts = Load(app, 160);
        parts.Screen.ShowFirstPermissionsDialogue();
        // No frame runs between the two calls, so the first request is still unanswered and the
        // second must not start another; the count stays at 1.
        parts.Screen.ShowFirstPermissionsDialogue();
        var fragment = (DeviceProfilePermissionFragment)AndroidPermissionManager.Platform.GetFragment()!;
        Assert.Equal(1, fragment.RequestCount);
        parts.Screen.ContinueToSplash();
        Assert.True(app.Host.StepUntil(() => Active(app) == AndroidPermissionsScreen.SplashScene, TimeSpan.FromSeconds(60)));
        int loads = 0;
        // Subscribed once the splash is active, so the counter sees only further loads and must
        // stay at 0.
        app.Runtime.Scenes.SceneLoaded += (_, _) => loads++;
        parts.Screen.ContinueToSplash(); // a late answer: the splash is asked for once
        app.Step(3);
        Assert.Equal(0, loads);
        Assert.Equal(AndroidPermissionsScreen.SplashScene, Active(app));
    }

    /// <summary>
    /// The size is the diagonal in pixels over the dpi, rounded to one decimal before the
    /// comparison, and a tablet must exceed 7.0. So 1468.6 / 209.8 gives 7.0, a phone, and 1468.6 /
    /// 206.8 gives 7.1, a tablet. A raw 7.05 rounds down to 7.0 and stays a phone. A dpi of 0 gives
    /// infinity and counts as a tablet.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 209.8f, 7.0f, false)]
    [InlineData(1280, 720, 206.8f, 7.1f, true)]
    // 5 / dpi = 7.05 and 7.15 in single precision, so ten times the size is exactly 70.5 and 71.5.
    [InlineData(3, 4, 0.7092198729515076f, 7.0f, false)]  // 10 x 7.05 = 70.5: halves go to the even neighbour
    [InlineData(3, 4, 0.6993007063865662f, 7.2f, true)]  // 10 x 7.15 = 71.5
    [InlineData(1280, 720, 0f, float.PositiveInfinity, true)]
    public void Screen_size_in_inches_picks_the_panels(int w, int h, float dpi, float inches, bool tablet)
    {
        float size = AndroidPermissionsScreen.ScreenSizeInInches(w, h, dpi);
        Assert.Equal(inches, size, 3);
        Assert.Equal(tablet, AndroidPermissionsScreen.IsTablet(size));
    }
}
