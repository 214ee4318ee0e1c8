/*
 * Checks the splash screen and the reward wheel by running a booted app frame by frame and reading
 * the state of the scene's components. The splash tests go through SplashWith, which puts the
 * version and any remote values in place before the splash scene loads. The reward tests boot
 * straight into the reward demo scene instead. Two tables need no app: they call the version check
 * and the food-to-slot mapping directly.
 */
using Tallowick.Configuration.Remote;
using Tallowick.Core;
using Tallowick.UI;
using Velk.Core.Inventory;
using Velk.Core.UI.Rewards;
using Velk.Main;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using ItemType = Velk.Core.Inventory.InventoryDescriptor.ItemType;
using Wumblet.App.Hub;
using Wumblet.App.Rewards;
using Wumblet.App.Shell;

namespace Wumblet.App.Tests.Shell;

public class SplashAndRewardTests
{
    /// <summary>
    /// Serves values fixed at construction, so a test decides exactly which remote keys exist and
    /// with which type.
    /// </summary>
    private sealed class FixedRemoteConfig : IRemoteConfig
    {
        private readonly Dictionary<string, object> values;
        public FixedRemoteConfig(Dictionary<string, object> values) { this.values = values; }
        public bool TryGetValue<T>(string key, out T value)
        {
            // The stored value must already be of the type asked for; nothing is converted. A key
            // holding 12.4f, asked for as a string, gives false and the default, just like an
            // absent key.
            if (values.TryGetValue(key, out var v) && v is T t) { value = t; return true; }
            value = default!;
            return false;
        }
        public event Action<IRemoteConfig> RemoteConfigUpdatedEvent
        {
            // A subscriber is called back at once, while it subscribes, because the values are
            // there from the start. The handler is not kept, so removing it has nothing to undo.
            add => value(this);
            remove { }
        }
        public string Environment { get; set; } = "test";
    }

    /// <summary>
    /// The result is true only for min &lt; current &lt; max. In the "1.10" row the second parts
    /// decide, 9 &lt; 10, where a text comparison would put "1.10" before "1.9.9". A bound that
    /// cannot be read gives false instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("12.0", "12.4", "12.3.0", true)]
    [InlineData("12.0", "12.3.0", "12.3.0", false)] // the upper bound is exclusive
    [InlineData("12.3.0", "13.0", "12.3.0", false)] // and so is the lower
    [InlineData("12.3", "13.0", "12.3.0", true)]    // a missing part is lower than any present one
    [InlineData("1.2", "1.10", "1.9.9", true)]      // parts compare as numbers
    [InlineData("abc", "13.0", "12.3.0", false)]
    [InlineData("12", "13.0", "12.3.0", false)]     // one part is not a dotted version
    public void The_kill_switch_version_bounds(string min, string max, string current, bool inside) =>
        Assert.Equal(inside, SplashScreenManager.VersionChecker(min, max, current));

    /// <summary>
    /// Boots into an empty scene first, so that the version and the remote configuration are set
    /// before the splash scene is loaded and looks at them. Null for remote registers no fixed
    /// configuration. The caller owns the returned host and must dispose it.
    /// </summary>
    private static AppTestHost SplashWith(Dictionary<string, object>? remote, string version = "12.3.0")
    {
        var options = new AppOptions();
        options.ConfigOverrides.Add(new("Debug.StartScene", "SCN_Empty"));
        var app = new AppTestHost(options, frameTime: 0.05f);
        app.Boot();
        app.Step(2);
        Application.Version = version;
        if (remote is not null) ServiceContainer.AddService<IRemoteConfig>(new FixedRemoteConfig(remote));
        app.Runtime.Scenes.LoadScene(SplashScene.SceneName);
        app.Step(2);
        return app;
    }

    /// <summary>
    /// The bounds are objects because a remote value may arrive as a string or as a number, and a
    /// null minimum leaves its key out altogether. The number rows matter because 12.0f written
    /// plainly is "12", which the version check refuses for having one part.
    /// </summary>
    [Theory]
    [InlineData(true, "12.0", "12.4", true)]
    [InlineData(true, "12.0", "12.3.0", false)]
    [InlineData(true, null, "12.4", false)]     // the switch on but no minimum: no update screen
    [InlineData(false, "12.0", "12.4", false)]
    [InlineData(true, 12.0f, 12.4f, true)]       // the remote configuration types "12.0" and "12.4" as numbers
    [InlineData(true, 12.0f, "12.3.0", false)]
    public void The_splash_shows_the_update_screen_only_inside_the_remote_range(bool enabled, object? min, object max, bool update)
    {
        var remote = new Dictionary<string, object> { [SplashScreenManager._sKey_killSwitchEnabled] = enabled, [SplashScreenManager._sKey_killSwitchVersionUpdateMax] = max };
        if (min is not null) remote[SplashScreenManager._sKey_killSwitchVersionUpdateMin] = min;
        using var app = SplashWith(remote);
        var manager = GameObject.FindInScenes<SplashScreenManager>()!;
        // The wait has two ways to end: the manager completes and stays for the update screen, or
        // it is destroyed when the hub replaces the splash scene. Without the Exists test the
        // second way could be missed.
        Assert.True(app.Host.StepUntil(() => manager.splashScreenComplete || !manager.Exists(), 600));
        app.Step(2);
        if (update)
        {
            Assert.Equal(SplashScene.SceneName, app.Runtime.Scenes.ActiveScene.Name);
            Assert.True(manager.updateViewScreen!.ActiveSelf);
            manager.ForceMainMenu(); // "not now" still opens the hub
            app.Step(2);
        }
        // Both cases end in the hub: without an update the splash goes there by itself, with one
        // only after ForceMainMenu.
        Assert.Equal(HubScene.SceneName, app.Runtime.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// Uses the same in-range values as the first row above, but looks inside the view and leaves
    /// through its button instead of calling the manager.
    /// </summary>
    [Fact]
    public void The_update_screen_is_built_when_it_is_first_shown_and_its_not_now_button_opens_the_hub()
    {
        var remote = new Dictionary<string, object>
        {
            [SplashScreenManager._sKey_killSwitchEnabled] = true,
            [SplashScreenManager._sKey_killSwitchVersionUpdateMin] = "12.0",
            [SplashScreenManager._sKey_killSwitchVersionUpdateMax] = "12.4",
        };
        using var app = SplashWith(remote);
        var manager = GameObject.FindInScenes<SplashScreenManager>()!;
        // The view component is there from the start, even though its buttons are not, so the same
        // reference can be checked before and after the screen is shown.
        var view = manager.updateViewScreen!.GetComponent<UpdateScreenView>()!;
        Assert.Null(view.carryOnButton); // nothing of it is made before it is needed
        Assert.True(app.Host.StepUntil(() => manager.splashScreenComplete || !manager.Exists(), 600));
        app.Step(2);
        Assert.True(view.GameObject.ActiveInHierarchy);
        Assert.Contains("grown-up", view.message!.Text);
        Assert.True(view.updateButton!.GameObject.ActiveInHierarchy);
        view.carryOnButton!.OnClick.Invoke();
        app.Step(2);
        Assert.Equal(HubScene.SceneName, app.Runtime.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// The checks follow one running clock: about 3.9 s screen 0 is still full, 4.5 s it is fading,
    /// 5.7 s screen 1 is full. The tap comes near 6.7 s, inside the second four-second wait.
    /// Changing one step moves all the later ones.
    /// </summary>
    [Fact]
    public void Two_logo_screens_of_four_seconds_each_fade_in_turn_and_a_tap_skips_to_the_fade()
    {
        using var app = SplashWith(null);
        var splash = GameObject.FindInScenes<SplashScreen>()!;
        var first = splash.splashGroups[0];
        app.Host.StepSeconds(3.9f);
        Assert.Equal(0, splash.pointer);
        Assert.Equal(1f, first.Alpha);
        app.Host.StepSeconds(0.6f);
        Assert.InRange(first.Alpha, 0.2f, 0.95f); // fading
        app.Host.StepSeconds(1.2f);
        Assert.Equal(1, splash.pointer);           // screen 1 is shown after about 5.5 s
        Assert.Equal(1f, splash.splashGroups[1].Alpha);
        app.Host.StepSeconds(1f);
        app.Host.Tap(640, 360);                    // skip the wait of screen 1
        Assert.True(app.Host.StepUntil(() => app.Runtime.Scenes.ActiveScene.Name == HubScene.SceneName, 60));
    }

    [Fact]
    public void The_title_letters_stand_evenly_spaced_by_their_own_widths_around_the_middle()
    {
        using var app = SplashWith(null);
        // Each letter is taken as its centre x and its preferred width. The title is looked up
        // with inactive objects included, so the test does not depend on its being shown yet.
        var letters = GameObject.FindInScenes<Tallowick.UI.Splash.AnimatedSplash>(includeInactive: true)!.letters
            .Select(r => (x: r.AnchoredPosition.X, w: r.GetComponent<Wumblet.Engine.UI.UIText>()!.PreferredWidth)).ToArray();
        Assert.Equal(SplashScene.AppName.Length, letters.Length);
        // A gap runs from the right edge of one letter to the left edge of the next. With centres
        // 0 and 30 and widths 20 and 10 it is 25 - 10 = 15.
        var gaps = letters.Zip(letters.Skip(1), (a, b) => (b.x - b.w / 2) - (a.x + a.w / 2)).ToArray();
        Assert.All(gaps, g => Assert.Equal(gaps[0], g, 0.01f));
        // The mean of the row's left and right outer edges must be 0, which centres the visible
        // row even when the first and last letters differ in width.
        Assert.Equal(0f, (letters[0].x - letters[0].w / 2 + letters[^1].x + letters[^1].w / 2) / 2, 0.01f);
    }

    [Fact]
    public void The_back_key_skips_one_logo_screen_once()
    {
        using var app = SplashWith(null);
        var splash = GameObject.FindInScenes<SplashScreen>()!;
        // Press and release are posted in separate frames, so each is handled on its own and the
        // second Back is a new press, not a held key.
        void Back()
        {
            app.Host.Post(InputEvent.KeyDown(KeyCode.Escape));
            app.Step();
            app.Host.Post(InputEvent.KeyUp(KeyCode.Escape));
            app.Step();
        }
        app.Host.StepSeconds(1f);
        Back();
        app.Host.StepSeconds(1.6f);
        // Only 2.6 s or so have passed, well before the four-second wait would have ended by
        // itself, so the move to screen 1 comes from the key.
        Assert.Equal(1, splash.pointer);  // screen 0 faded at once
        Back();                           // a second back does nothing
        app.Host.StepSeconds(3f);
        Assert.Equal(1, splash.pointer);
        // Had the second press counted, screen 1 would have started to fade long before this
        // point; full alpha shows that it was ignored.
        Assert.Equal(1f, splash.splashGroups[1].Alpha);
    }

    /// <summary>
    /// Five fruits have a slot of their own and the other foods listed share slot 1, the pumpkin
    /// among them in spite of its Fruit prefix.
    /// </summary>
    [Theory]
    [InlineData(ItemType.FruitApple, 0)]
    [InlineData(ItemType.FruitPear, 2)]
    [InlineData(ItemType.FruitPlum, 4)]
    [InlineData(ItemType.FruitStrawberry, 3)]
    [InlineData(ItemType.FruitOrange, 5)]
    [InlineData(ItemType.JunkFoodPickle, 1)]
    [InlineData(ItemType.JunkFoodCheese, 1)]
    [InlineData(ItemType.JunkFoodCupcake, 1)]
    [InlineData(ItemType.JunkFoodChocolateCake, 1)]
    [InlineData(ItemType.FruitPumpkin, 1)]
    [InlineData(ItemType.JunkFoodSausage, 1)]
    [InlineData(ItemType.SpecialDuck, 1)]
    [InlineData(ItemType.EasterEgg, 1)]
    public void Each_food_lands_on_its_slot(ItemType type, int slot) => Assert.Equal(slot, UISpinningWheel.SlotOf(type));

    [Fact]
    public void A_spin_always_adds_a_prize_turns_to_its_slot_and_ends_on_the_main_menu()
    {
        var options = new AppOptions();
        options.ConfigOverrides.Add(new("Debug.StartScene", RewardDemoScene.SceneName));
        using var app = new AppTestHost(options, frameTime: 0.05f);
        app.Boot();
        app.Step(3);
        var wheel = GameObject.FindInScenes<UISpinningWheel>()!;
        var inventory = InventoryManager.Instance;
        int before = inventory.GetItems().Count;
        wheel.Spin();
        wheel.Spin(); // a press during the spin is ignored
        Assert.False(wheel.interactable);
        // No frame has run since Spin, so the prize is added at the start of the spin and not when
        // the disc stops. One extra item also shows that the second call added nothing.
        Assert.Equal(before + 1, inventory.GetItems().Count);
        var prize = wheel.LastPrize!.Value;
        Assert.NotEqual(ItemType.Count, prize);
        Assert.True(app.Logs.Contains("I GOT: " + prize));
        app.Host.StepSeconds(7.2f);
        // The remainder keeps the sign in C#, so a negative angle is lifted into 0 to 360: -90
        // becomes 270.
        float z = ((wheel.transformToRotate!.Transform.LocalEulerAngles.Z % 360f) + 360f) % 360f;
        // Six slots of 60 degrees, turned backwards: slot 2 gives 360 - 120 = 240, and slot 0
        // gives 360, which the remainder brings to 0.
        float expected = (360f - UISpinningWheel.SlotOf(prize) * 60f) % 360f;
        // Takes the shorter way round the circle, so 359.995 against an expected 0 is off by 0.005
        // and not by almost a full turn.
        float off = MathF.Min(MathF.Abs(z - expected), 360f - MathF.Abs(z - expected));
        Assert.True(off < 0.01f, $"the disc stopped at {z}, the prize's slot is at {expected}");
        Assert.True(app.Host.StepUntil(() => app.Runtime.Scenes.ActiveScene.Name == HubScene.SceneName, 400));
    }

    /// <summary>
    /// One press of back must do one thing: the panel hides, and the unchanged scene name shows
    /// that the same press did not also leave the scene.
    /// </summary>
    [Fact]
    public void Back_closes_the_activity_end_panel_without_changing_scene()
    {
        var options = new AppOptions();
        options.ConfigOverrides.Add(new("Debug.StartScene", RewardDemoScene.SceneName));
        using var app = new AppTestHost(options, frameTime: 0.05f);
        app.Boot();
        app.Step(3);
        var panel = GameObject.FindInScenes<UIActivityNavigation>()!;
        app.Host.Post(InputEvent.KeyDown(KeyCode.Escape));
        app.Step();
        app.Host.Post(InputEvent.KeyUp(KeyCode.Escape));
        app.Step(3);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal(RewardDemoScene.SceneName, app.Runtime.Scenes.ActiveScene.Name);
    }
}
