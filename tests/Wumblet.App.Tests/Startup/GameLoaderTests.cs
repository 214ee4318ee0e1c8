/*
 * Checks the app's start-up through what it leaves behind: registered services, log messages,
 * messaging channels, singletons and the log file. Each test creates an AppTestHost, with config
 * overrides or a written AppConfig.xml where needed, and only then boots it, because the loader
 * reads its settings during the boot. StepOrder is shared by two tests, which look for the same
 * sequence in the captured messages and in the log file. Other tests change one setting, such as
 * the deployment or the debug console, and follow its effects. The overlay hooks are tried with
 * FakeOverlay, which records what it is asked to show.
 */
using Tallowick.Configuration.Local;
using Tallowick.Core;
using Tallowick.Messaging;
using Tallowick.Reader;
using Velk.Core.UI.Navigation;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.App.Reader;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Wumblet.App.Tests.Startup;

public class GameLoaderTests
{
    /// <summary>The start-up steps in their fixed order, as each names itself in the log.</summary>
    private static readonly string[] StepOrder =
    {
        "Creating Velk Services",
        "GameLoader::CreateSupportIdentifierService",
        "VelkGameLoader::This build is pointing to",
        "GameLoader::CreateRemoteConfigService",
        "GameLoader::CreateRemoteConfigFacade",
        "GameLoader::CreateAppStoreHandler",
        "GameLoader::CreateAgeGateHandler",
        "GameLoader::CreateDeepLinkSystem",
        "GameLoader::CreateDeepLinksManager",
        "GameLoader::LogIsIOSOnMac",
        "Creating Messaging Channels",
        "GameLoader::InitializeReaderEngine",
        "GameLoader::InitializeRemoteActivation",
        "GameLoader::InitializeInventory",
        "GameLoader::CreateSettingsSrevice",
        "GameLoader::CreateUIServices - UIOverlay",
        "GameLoader::CreateUIServices - DialogService",
        "GameLoader::CreateRaycastService",
        "CreateNewsContentService",
        "CreateFileLogService",
        "GameLoader::CreateFileLogService",
        "GameLoader::SetConsole - Should",
        "VelkGameLoader::Setup::ShowQuickNavigationPopup",
        "The quality setting used by this",
        "GameLoader::CreateLinkDispatcher",
    };

    private sealed class FakeOverlay : Wumblet.App.Tests.TestSupport.OverlayDouble
    {
        public readonly List<(IUINavigationContext context, UIOverlayTransitionType type, float time)> Shows = new();
        public override void Show(IUINavigationContext context, UIOverlayTransitionType transitionType, float transitionTime) =>
            Shows.Add((context, transitionType, transitionTime));
        /// <summary>
        /// Calls back at once, so code that waits for the overlay to be hidden carries on without
        /// any frames being stepped.
        /// </summary>
        public override void Hide(Action? callback, UIOverlayTransitionType transitionType, float transitionTime) => callback?.Invoke();
    }

    /// <summary>
    /// Builds options holding only the given overrides, added in the order they are passed.
    /// </summary>
    private static AppOptions With(params (string key, string value)[] overrides)
    {
        var o = new AppOptions();
        foreach (var (k, v) in overrides) o.ConfigOverrides.Add(new(k, v));
        return o;
    }

    [Fact]
    public void Services_are_registered_and_the_steps_run_in_their_fixed_order()
    {
        using var app = new AppTestHost();
        var registered = new List<Type>();
        void Record(Type t) => registered.Add(t);
        // The event is static, so the recorder is attached before the boot and removed in the
        // finally block; left on, it would go on recording during later tests.
        ServiceContainer.ServiceAdded += Record;
        try { app.Boot(); }
        finally { ServiceContainer.ServiceAdded -= Record; }

        // Compared as a whole list, so a missing, extra, repeated or moved registration fails. A
        // service added to start-up must also be added here, at its place.
        Assert.Equal(new[]
        {
            typeof(IReaderEngineSetup),
            typeof(Tallowick.Localisation.ILocalisationService),
            typeof(IConfigurationService),
            typeof(Tallowick.Configuration.Remote.IRemoteConfig),
            typeof(Tallowick.InAppReview.IInAppReviewService),
            typeof(Tallowick.InAppReview.IAppMetricsService),
            typeof(Tallowick.InAppReview.IVelkAppMetrics),
            typeof(Velk.Core.Analytics.AnalyticsService),
            typeof(Velk.Core.RemoteConfig.RemoteConfigService),
            typeof(Tallowick.AppStore.IAppStoreHandler),
            typeof(Tallowick.AgeGate.IAgeGateService),
            typeof(Tallowick.Linking.IDeepLinkSystem),
            typeof(Velk.Settings.ISettingsService),
            typeof(Tallowick.Inputs.IHardwareButtonService),
            typeof(Velk.Core.UI.Navigation.IUIOverlay),
            typeof(Tallowick.UI.IDialogService),
            typeof(Velk.Core.UI.Dialogs.IVornDialogService),
            typeof(Velk.Core.VideoPlayback.IVideoPlaybackSevice),
            typeof(Tallowick.Inputs.IInputGestureService),
            typeof(Tallowick.Inputs.IInputRaycastService),
            typeof(Tallowick.ActionManagement.IActionManagementService),
            typeof(Tallowick.Audio.IAudioManagementService),
            typeof(Velk.Core.News.INewsContentService),
            typeof(Tallowick.Logs.IFileSystemService),
            typeof(AssetBundles.IAssetManager),
            typeof(Velk.Core.Link.LinkDispatcher),
        }, registered);
        // The container must hand out the singletons themselves, or code using Instance and code
        // using the container would work on different state.
        Assert.Same(Velk.Core.VideoPlayback.VideoPlaybackService.Instance, ServiceContainer.GetService<Velk.Core.VideoPlayback.IVideoPlaybackSevice>());
        Assert.Same(Tallowick.Audio.AudioManagementService.Instance, ServiceContainer.GetService<Tallowick.Audio.IAudioManagementService>());
        Assert.Same(ConfigurationService.Instance, ServiceContainer.GetService<IConfigurationService>());

        var messages = app.Logs.Messages.ToList();
        int at = -1;
        foreach (var step in StepOrder)
        {
            // The search begins after the previous match, so a step that is logged too early is
            // not found. FindIndex gives -1 for a missing step, which is never greater than at,
            // not even for the first step.
            int next = messages.FindIndex(at + 1, m => m.StartsWith(step, StringComparison.Ordinal));
            Assert.True(next > at, $"step '{step}' missing or out of order");
            at = next;
        }
        // Nothing of the set-up looked for a service that an earlier step should have registered.
        Assert.DoesNotContain(messages, m => m.StartsWith("No service exists", StringComparison.Ordinal));
        // The flag is checked last, once the whole set-up is known to have run.
        Assert.True(GameLoader.SceneInitialized);
    }

    [Fact]
    public void The_loader_runs_once_and_names_the_event_system_object()
    {
        using var app = new AppTestHost();
        // Calls the loader directly without a full boot, since only the effect of repeating the
        // call matters here.
        GameLoader.InitializeGameLoader();
        // Taken after the first run, so the later comparison shows that the repeats added no
        // channels.
        int channels = MessagingManager.Instance.GetChannels().Count;
        var registered = new List<Type>();
        void Record(Type t) => registered.Add(t);
        ServiceContainer.ServiceAdded += Record;
        try
        {
            GameLoader.InitializeGameLoader();
            // The second run is tried by both entrances, the static method and the instance's own
            // Initialize.
            GameLoader.Instance.Initialize();
        }
        finally { ServiceContainer.ServiceAdded -= Record; }

        Assert.Empty(registered);
        Assert.Equal(1, app.Logs.Count("Creating Velk Services"));
        Assert.Equal(channels, MessagingManager.Instance.GetChannels().Count);
        // Inactive objects are included, so a disabled duplicate would be found too.
        var all = GameObject.FindAllInScenes<Transform>(includeInactive: true);
        Assert.Single(all, t => t.Name == "(Singleton) GameLoader");
        var eventSystem = Assert.Single(all, t => t.Name == "(Singleton) Event System");
        // Being in the persistent scene keeps the event system alive when other scenes are loaded.
        Assert.Same(app.Runtime.Scenes.Persistent, eventSystem.GameObject.Scene);
    }

    [Fact]
    public void The_start_up_channels_exist_in_order_without_warnings()
    {
        using var app = new AppTestHost();
        app.Boot();
        // The sequence is compared, not just the set of keys, so the order of registration counts
        // as well.
        Assert.Equal(new[] { "Explore123", "ABC_Letter", "Decorate", "VadodUdArez", "Jigsaw" },
            MessagingManager.Instance.GetChannels().Keys);
        Assert.Equal(0, app.Logs.Count("not found. Maybe its missing registering."));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("staging", true)]
    [InlineData("Staging", false)]
    [InlineData("production", false)]
    public void The_deployment_target_switches_every_deployment_dependent_step(string? deployment, bool staging)
    {
        // Both hosts are configured in every case, so the HostURL checked below shows which of
        // them the loader picked.
        var hosts = new[] { ("Content.Host.Staging", "http://127.0.0.1:8480/staging/"), ("Content.Host.Production", "http://127.0.0.1:8480/production/") };
        using var app = new AppTestHost(deployment is null ? With(hosts) : With(hosts.Append(("App.Deployment", deployment)).ToArray()));
        // The null case means that the key is missing altogether, so a config file without
        // App.Deployment is written before the boot. The empty case instead overrides the key with
        // an empty value.
        if (deployment is null) app.WriteData("Data/Config/AppConfig.xml", "<Configuration><Meta Key=\"App.BundleId\" Value=\"x\"/></Configuration>");
        app.Boot();

        // A missing or empty target counts as staging. The comparison respects case, so "Staging"
        // is not staging and gets the production host and environment.
        Assert.Equal(staging, GameLoader.DeploymentTarget == "staging");
        Assert.Equal(staging ? "Sandbox" : "production", GameLoader.RemoteConfigEnvironment);
        Assert.Equal(staging ? "http://127.0.0.1:8480/staging/" : "http://127.0.0.1:8480/production/", GameLoader.HostURL);
        Assert.Equal("", GameLoader.SupportBaseHost);
        // Matches the whole message and its type, so the target has to be announced as a warning
        // and not as plain information.
        Assert.Contains(app.Logs.Lines, l => l.type == LogType.Warning &&
            l.message == (staging ? "VelkGameLoader::This build is pointing to staging" : "VelkGameLoader::This build is pointing to production"));
        Assert.True(app.Logs.Contains(staging ? "(environment \"Sandbox\")" : "(environment \"production\")"));
        Assert.True(app.Logs.Contains(staging ? "sandbox true" : "sandbox false"));
    }

    [Theory]
    [InlineData("True", true)]
    [InlineData("TRUE", true)]
    [InlineData("true", true)]
    [InlineData("yes", false)]
    [InlineData("1", false)]
    [InlineData(null, null)]
    public void The_debug_console_follows_its_setting(string? setting, bool? shown)
    {
        using var app = new AppTestHost();
        // With null the entry is left out entirely, which is a different case from a value that is
        // not understood: "yes" and "1" hide the console.
        var meta = setting is null ? "" : $"<Meta Key=\"App.DebugConsole\" Value=\"{setting}\"/>";
        app.WriteData("Data/Config/AppConfig.xml", $"<Configuration>{meta}</Configuration>");
        var console = new GameObject("DebugConsole");
        // Booting changes the active scene, and the console must live through that to be found and
        // switched.
        EngineObject.KeepAcrossScenes(console);
        // For true the console starts hidden, and for false or null it starts shown. A loader that
        // did nothing would therefore fail the first two, while in the null case an untouched
        // console is the expected result.
        console.SetActive(shown != true); // start in the opposite state
        app.Boot();

        if (shown is bool s)
        {
            Assert.Equal(s, console.ActiveSelf);
            Assert.True(app.Logs.Contains(s ? "GameLoader::SetConsole - Should SHOW the debug console" : "GameLoader::SetConsole - Should HIDE the debug console"));
        }
        else
        {
            Assert.True(console.ActiveSelf); // left as created
            Assert.True(app.Logs.Contains("GameLoader::SetConsole - Could not find the App.DebugConsole parameter from the configuration, defaulting to 'ON'."));
        }
    }

    [Fact]
    public void Reader_hooks_and_the_quick_navigation_command_show_the_overlay()
    {
        using var app = new AppTestHost();
        app.Boot();
        var overlay = new FakeOverlay();
        // Registered after the boot, in place of the overlay made by start-up. It works because
        // the hooks look the service up when they run and don't keep an earlier one.
        ServiceContainer.AddService<IUIOverlay>(overlay);

        // A wrong value is planted first, so the check below proves that the hooks set the suffix.
        Tallowick.Reader.Localization.LocaleSuffix = "stale";
        Book.PreInitialize!();
        Book.PostInitialize!();
        Assert.Equal("_en", Tallowick.Reader.Localization.LocaleSuffix);
        Assert.All(overlay.Shows, s =>
        {
            Assert.IsType<EmptyContext>(s.context);
            Assert.Equal(UIOverlayTransitionType.FORWARD, s.type);
            Assert.Equal(2.5f, s.time);
        });
        // Assert.All also passes for an empty list, so the count is what proves that each hook
        // showed the overlay once.
        Assert.Equal(2, overlay.Shows.Count);

        // Emptied so that Assert.Single sees only what the command shows.
        overlay.Shows.Clear();
        // The command is fetched by name from the page builder's table, as a book would call it,
        // and its argument has no effect on the result.
        AdornedPageBuilder.SystemCommandMethods["ShowQuickNavigationPopup"]("ignored");
        var shown = Assert.Single(overlay.Shows);
        Assert.True(shown.context.ActivityNavigationAutoShow);
        Assert.False(shown.context.ActivityNavigationButton);
        Assert.Null(shown.context.BackButtonAction);
        Assert.Equal(0f, shown.time);
        Assert.True(app.Logs.Contains("VelkGameLoader::ShowQuickNavigationPopup"));

        // The region is kept for the UK only: EN_UK becomes _en_uk, while EN_US and a missing
        // locale both give the plain _en. The result is in lower case.
        Assert.Equal("_en_uk", GameLoader.ReaderLocaleSuffix("EN_UK"));
        Assert.Equal("_en", GameLoader.ReaderLocaleSuffix("EN_US"));
        Assert.Equal("_en", GameLoader.ReaderLocaleSuffix(null));
    }

    /// <summary>
    /// The limit itself is not included: 1099 gets the lowest quality and 1100 does not.
    /// </summary>
    [Theory]
    [InlineData(1099, true)]
    [InlineData(1100, false)]
    [InlineData(512, true)]
    public void Devices_below_1100_MB_get_the_lowest_quality(int memory, bool lowest) =>
        Assert.Equal(lowest, GameLoader.UsesLowestQuality(memory));

    [Fact]
    public void Active_scene_changes_are_logged_and_the_after_load_hook_follows_the_first_scene()
    {
        using var app = new AppTestHost();
        // An empty builder is enough, because the test only needs a scene by this name that can be
        // loaded and become active.
        app.Runtime.Scenes.Register("SCN_MainMenu", _ => { });
        app.Boot();
        app.Step();
        app.Runtime.Scenes.LoadScene("SCN_MainMenu");
        app.Step();

        var messages = app.Logs.Messages.ToList();
        // IndexOf compares the whole message, so the space at its end is part of what is expected.
        int first = messages.IndexOf("GAME LOADER - Active Scene Changed from Untitled to SCN_Empty ");
        int quality = messages.FindIndex(m => m.StartsWith("Quality Control Device information", StringComparison.Ordinal));
        // The quality message must come after the first scene change. Both indexes are covered by
        // this one line, since a missing quality message gives -1 and is not greater than first.
        Assert.True(first >= 0 && quality > first);
        Assert.Contains("GAME LOADER - Active Scene Changed from SCN_Empty to SCN_MainMenu ", messages);
        // Two scene changes have happened by now, but the hook belongs to the first one only.
        Assert.Equal(1, app.Logs.Count("Quality Control Device information"));
    }

    [Fact]
    public void The_log_file_begins_with_the_about_block_and_holds_the_start_up_in_order()
    {
        using var app = new AppTestHost();
        app.Boot();
        // A few extra frames let the messages that follow the boot reach the file before it is
        // read.
        app.Step(5);

        var lines = app.LogFileLines();
        // The first line carries a prefix ending in the level, then the app's name and some
        // version text between asterisks, up to the space that ends it.
        Assert.Matches(@"^\S.* \[INFO\] -  \*\*\* Wumblet - .+ \*\*\* $", lines[0]);
        Assert.Equal(" --- Wumblet Engine Configuration --- ", lines[1]);
        Assert.Contains("App.Deployment: ", lines);
        // Joined into one text so that a single position can move forward through the whole file,
        // as the index does in the message list above.
        var text = string.Join("\n", lines);
        int at = -1;
        foreach (var step in StepOrder)
        {
            // The "] - " ties a step to the start of a logged message. Without it
            // "CreateFileLogService" would also be found inside
            // "GameLoader::CreateFileLogService", and the order could seem right when it was not.
            int next = text.IndexOf("] - " + step, at + 1, StringComparison.Ordinal);
            Assert.True(next > at, $"step '{step}' missing or out of order in Log.txt");
            at = next;
        }
        Assert.Contains("GAME LOADER - Active Scene Changed from Untitled to SCN_Empty ", text, StringComparison.Ordinal);
    }
}
