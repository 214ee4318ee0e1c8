using System.Globalization;
using Tallowick.AgeGate;
using Tallowick.AppStore;
using Tallowick.Configuration.Local;
using Tallowick.Configuration.Remote;
using Tallowick.Core;
using Tallowick.InAppReview;
using Tallowick.Linking;
using Tallowick.Logs;
using Tallowick.UI;
using Velk.Core.Link;
using Tallowick.Messaging;
using Tallowick.Reader;
using Velk;
using Velk.Core.UI.Navigation;
using Wumblet.App.Core;
using Wumblet.Engine;

/// <summary>
/// The app's start-up: the engine's load-time call runs <see cref="InitializeGameLoader"/> before the first scene,
/// which creates every shared service and registers it in the service container in a fixed order. Each step is a
/// method of its own, called in that order by <see cref="AppSetup"/>; a step whose service is not in this build yet
/// logs that it was skipped at its place.
/// </summary>
public sealed class GameLoader : Singleton<GameLoader>
{
    public const string EventSystemObjectName = "(Singleton) Event System";
    public const string DebugConsoleObjectName = "DebugConsole";
    public const string SandboxEnvironment = "Sandbox";
    public const string ProductionEnvironment = "production";
    public const string QuickNavigationCommand = "ShowQuickNavigationPopup";

    /// <summary>Below this much system memory (MB) the lowest quality level is used.</summary>
    public const int LowMemoryLimitMb = 1100;

    public const string KeySupportHost = "Support.Host";

    // No support host unless one is configured: the problem report is then kept as a file for the parent to send.
    private const string DefaultSupportHost = "";

    /// <summary>The messaging channels created at start-up, in order; others come into being on first use.</summary>
    public static readonly string[] StartupChannels =
    {
        ActivityStringConstants.Explore123Channel,
        ActivityStringConstants.ABCLetterChannel,
        ActivityStringConstants.DecorateChannel,
        ActivityStringConstants.MyNameChannel,
        ActivityStringConstants.JigsawChannel,
    };

    private SceneManager? observedScenes;

    /// <summary>Set once the service set-up has run; guards against a second set-up.</summary>
    public static bool SceneInitialized { get => SceneInitializedSlot.Value; private set => SceneInitializedSlot.Value = value; }
    private static readonly AppSlot<bool> SceneInitializedSlot = new(false);

    /// <summary>The deployment target read at start-up ("production" until then). Compare with "staging" exactly.</summary>
    public static string DeploymentTarget { get => Hosts.DeploymentTarget; private set => Hosts.DeploymentTarget = value; }

    /// <summary>The deployment target and hosts of this runtime's app (one place for all readers).</summary>
    private static AppHosts Hosts => AppRuntimeContext.Current.Hosts;

    /// <summary>Base address of the content host chosen by the deployment target (ends in "/").</summary>
    public static string HostURL { get => Hosts.ContentHost; private set => Hosts.ContentHost = value; }

    /// <summary>Base host of the maker's support back end, for the bug-report upload.</summary>
    public static string SupportBaseHost { get => Hosts.SupportBaseHost; private set => Hosts.SupportBaseHost = value; }

    /// <summary>Environment of the remote configuration: "Sandbox" for staging, else "production".</summary>
    public static string RemoteConfigEnvironment { get => Hosts.RemoteConfigEnvironment; private set => Hosts.RemoteConfigEnvironment = value; }

    /// <summary>The load-time entry, run once before the first scene is loaded.</summary>
    public static void InitializeGameLoader()
    {
        Log.Info("GameLoader::InitializeGameLoader - Disabling the engine's analytics and performance reporting at run time");
        // The engine collects no usage data and reports no performance data of its own: nothing to switch off.
        Instance.Initialize();
    }

    protected override void OnInitialize()
    {
        if (SceneInitialized) return;
        SetUpEventSystem();
        ConfigureKonsole(this.App());
        AppSetup();
        SceneInitialized = true;
        base.OnInitialize();
        observedScenes = this.Runtime.Scenes;
        observedScenes.ActiveSceneChanged += OnActiveSceneChanged;
    }

    protected override void OnDestroy()
    {
        if (observedScenes is not null) observedScenes.ActiveSceneChanged -= OnActiveSceneChanged;
        observedScenes = null;
        base.OnDestroy();
    }

    private static void OnActiveSceneChanged(Scene previous, Scene next) =>
        Log.Info(string.Format(CultureInfo.InvariantCulture, "GAME LOADER - Active Scene Changed from {0} to {1} ", previous.Name, next.Name));

    private static void Skipped(string step, string what) =>
        Log.Info(string.Format(CultureInfo.InvariantCulture, "GameLoader::{0} - {1} skipped: not in this build yet", step, what));

    /// <summary>Names what a step created, so that the log shows the set-up in its order.</summary>
    private static void Created(string step, string what) =>
        Log.Info(string.Format(CultureInfo.InvariantCulture, "GameLoader::{0} - {1}", step, what));

    // ----- Before the service set-up -----

    private static void SetUpEventSystem()
    {
        // The object carrying the UI event system in the loaded scenes, or a new one; there is one for the app.
        var existing = Wumblet.Engine.UI.EventSystem.Current;
        var go = existing.Exists() ? existing.GameObject : GameObject.Find(EventSystemObjectName) ?? new GameObject(EventSystemObjectName);
        if (go.GetComponent<Wumblet.Engine.UI.EventSystem>() is null) go.AddComponent<Wumblet.Engine.UI.EventSystem>();
        go.Name = EventSystemObjectName;
        KeepAcrossScenes(go);
    }

    private static void ConfigureKonsole(AppRuntimeContext app)
    {
        CreateDebugConsole();
        FileSystemLog.In(app).Initialize();
        ConfigurationService.In(app).Initialize();
    }

    private static void CreateDebugConsole()
    {
        Tallowick.UI.DebugConsoleFactory.Create();
    }

    // ----- The service set-up, in its fixed order -----

    private void AppSetup()
    {
        Log.Info("Creating Velk Services");
        var app = this.App();
        CreateSupportIdentifierService(app);
        CreateLocalisationService(app);
        RegisterConfigurationService(app);
        SetDeploymentTarget();
        GenerateHostURL();
        CreateRemoteConfigService(app);
        InitFirebaseService(app);
        CreateAnalyticsService(app);
        CreateRemoteConfigFacade(app);
        CreateAppStoreHandler(app);
        CreateAgeGateHandler(app);
        CreateDeepLinkSystem(app);
        CreateDeepLinksManager();
        LogIsIOSOnMac();
        CreateMessagingChannels(app);
        InitializeReaderEngine(app);
        InitializeRemoteActivation(app);
        InitializeInventory(app);
        CreateSettingsSrevice(app);
        CreateUIServices(app);
        SetUITermLanguage();
        CreateGestureService(app);
        CreateRaycastService();
        CreateActionManager(app);
        CreateAudioManagementService(app);
        CreateNewsContentService(app);
        CreateFileLogService(app);
        CreateAssetManager(app);
        AcquireAssetBundleVersionDB();
        SetConsole();
        AddQuickNavigationCommand(app);
        SetDeviceQualitySettings();
        CreateLinkDispatcher(app);
    }

    private static void CreateSupportIdentifierService(AppRuntimeContext app)
    {
        _ = SupportIdentifierService.In(app);
        Created(nameof(CreateSupportIdentifierService), "SupportIdentifierService");
    }

    private static void CreateLocalisationService(AppRuntimeContext app)
    {
        ServiceContainer.AddService<Tallowick.Localisation.ILocalisationService>(Tallowick.Localisation.Services.LocalisationService.In(app));
    }

    private static void RegisterConfigurationService(AppRuntimeContext app) =>
        ServiceContainer.AddService<IConfigurationService>(ConfigurationService.In(app));

    private static void SetDeploymentTarget()
    {
        var config = ServiceContainer.GetService<IConfigurationService>();
        if (config is null) return;
        DeploymentTarget = config.DeploymentTarget;
    }

    private static void GenerateHostURL()
    {
        var config = ServiceContainer.GetService<IConfigurationService>();
        SupportBaseHost = Setting(config, KeySupportHost, DefaultSupportHost);
        // Logs "This build is pointing to staging|production" and resolves the content, video and minimum-version hosts
        // ("local" is the content-host folder the content pipeline builds).
        Wumblet.App.Content.ContentDelivery.ConfigureHosts();
    }

    /// <summary>A host address from the configuration (or the default), ending in "/".</summary>
    private static string Setting(IConfigurationService? config, string key, string fallback)
    {
        var value = config is not null && config.TryGetValue(key, out var v) && v.Trim().Length > 0 ? v.Trim() : fallback;
        return value.Length == 0 || value.EndsWith('/') ? value : value + "/";
    }

    private static void CreateRemoteConfigService(AppRuntimeContext app)
    {
        RemoteConfigEnvironment = ConfigurationService.IsStaging(DeploymentTarget) ? SandboxEnvironment : ProductionEnvironment;
        // The content host's files (activation, template and jigsaw copies) follow the same deployment target (the
        // configuration paths read it from the app context's hosts).
        var remoteConfig = Tallowick.Configuration.Remote.RemoteConfigFactory.Create(RemoteConfigEnvironment);
        remoteConfig.RemoteConfigUpdatedEvent += InAppReview.In(app).OnRemoteConfigReady;
        ServiceContainer.AddService<IRemoteConfig>(remoteConfig);
        Created(nameof(CreateRemoteConfigService), string.Format(CultureInfo.InvariantCulture, "remote configuration (environment \"{0}\")", RemoteConfigEnvironment));
        // The review service and the usage metrics exist from here on, before any parent centre can ask for them.
        InAppReviewController.Create();
    }

    private static void InitFirebaseService(AppRuntimeContext app)
    {
        var firebase = Firebase.Tallowick.FirebaseService.In(app)!;
        firebase.ApplyAppFeatureFlags();
        Firebase.Tallowick.InAppMessageBridges.Install(firebase);
    }

    private static void CreateAnalyticsService(AppRuntimeContext app)
    {
        ServiceContainer.AddService<Velk.Core.Analytics.AnalyticsService>(Velk.Core.Analytics.AnalyticsFactory.GetNewService(app));
    }

    private static void CreateRemoteConfigFacade(AppRuntimeContext app)
    {
        ServiceContainer.AddService<Velk.Core.RemoteConfig.RemoteConfigService>(Velk.Core.RemoteConfig.RemoteConfigFactory.GetNewService(app));
        Created(nameof(CreateRemoteConfigFacade), "RemoteConfigService");
    }

    private static void CreateAppStoreHandler(AppRuntimeContext app)
    {
        AppStoreHandlerFactory.ConstructService(app, "AppStoreHandler");
        Created(nameof(CreateAppStoreHandler), "AppStoreHandler (IAppStoreHandler)");
    }

    private static void CreateAgeGateHandler(AppRuntimeContext app)
    {
        AgeGateHandlerFactory.ConstructService(app, "AgeGateHandler");
        Created(nameof(CreateAgeGateHandler), "AgeGateHandler (IAgeGateService)");
    }

    private static void CreateDeepLinkSystem(AppRuntimeContext app)
    {
        DeepLinkSystemFactory.ConstructService(app, "DeepLinkSystem");
        LinkCommands.Register();
        Created(nameof(CreateDeepLinkSystem), "DeepLinkSystem (IDeepLinkSystem)");
    }

    private static void CreateDeepLinksManager()
    {
        Created(nameof(CreateDeepLinksManager), "DeepLinksManager");
        DeepLinksFactory.Construct("DeepLinksManager");
    }

    private static void LogIsIOSOnMac()
    {
        var store = ServiceContainer.GetService<IAppStoreHandler>();
        if (store is null) return;
        Created(nameof(LogIsIOSOnMac), "IsIOSOnMac: " + (store.IsIOSOnMac() ? "True" : "False"));
    }

    private static void CreateMessagingChannels(AppRuntimeContext app)
    {
        Log.Info("Creating Messaging Channels");
        var messaging = MessagingManager.In(app);
        foreach (var name in StartupChannels) messaging.CreateChannel(name);
    }

    private static void InitializeReaderEngine(AppRuntimeContext app)
    {
        var hooks = ReaderHooks.In(app);
        hooks.PreInitialize = () =>
        {
            ShowOverlay(new EmptyContext(), UIOverlayTransitionType.FORWARD, 2.5f);
            var localisation = ServiceContainer.GetService<Tallowick.Localisation.ILocalisationService>();
            hooks.LocaleSuffix = ReaderLocaleSuffix(localisation?.CurrentLocale?.UniqueIdentifier);
        };
        hooks.PostInitialize = () => ShowOverlay(new EmptyContext(), UIOverlayTransitionType.FORWARD, 2.5f);
        if (ServiceContainer.GetService<IReaderEngineSetup>() is not { } reader)
        {
            Skipped(nameof(InitializeReaderEngine), "ResourceManifestManager and BookCatalogue");
            return;
        }
        reader.InitializeResourceManifest();
        Created(nameof(InitializeReaderEngine), "ResourceManifestManager");
        reader.InitializeBookCatalogue();
        Created(nameof(InitializeReaderEngine), "BookCatalogue");
    }

    /// <summary>The reader's locale suffix: "_en_uk" for the locale "EN_UK", "_en" for any other or none.</summary>
    public static string ReaderLocaleSuffix(string? localeId) => string.Equals(localeId, "EN_UK", StringComparison.Ordinal) ? "_en_uk" : "_en";

    private static void ShowOverlay(IUINavigationContext context, UIOverlayTransitionType type, float time) =>
        ServiceContainer.GetService<IUIOverlay>()?.Show(context, type, time);

    private static void InitializeRemoteActivation(AppRuntimeContext app)
    {
        RemoteActivationManager.In(app).Initialize();
        Created(nameof(InitializeRemoteActivation), "RemoteActivationManager");
    }

    private static void InitializeInventory(AppRuntimeContext app)
    {
        if (app.GetInstance<Wumblet.App.Core.IRewardInventorySetup>() is not { } rewards)
        {
            Skipped(nameof(InitializeInventory), "InventoryManager");
            return;
        }
        Created(nameof(InitializeInventory), rewards.InitializeInventory());
    }

    private static void CreateSettingsSrevice(AppRuntimeContext app)
    {
        ServiceContainer.AddService<Velk.Settings.ISettingsService>(Velk.Settings.SettingsService.In(app));
        Created(nameof(CreateSettingsSrevice), "SettingsService (ISettingsService)");
    }

    private static void CreateUIServices(AppRuntimeContext app)
    {
        ServiceContainer.AddService<Tallowick.Inputs.IHardwareButtonService>(Tallowick.Inputs.HardwareButtonService.In(app));
        var shell = app.GetInstance<IShellServices>();
        if (shell is not null)
        {
            Created(nameof(CreateUIServices), shell.AddNavigationOverlay());
            Created(nameof(CreateUIServices), shell.AddDialogService());
        }
        else
        {
            // An app without its shell (tools, start-up tests): no overlay, and a recording dialog service at this slot.
            Skipped(nameof(CreateUIServices), "UIOverlay (IUIOverlay)");
            ServiceContainer.AddService<IDialogService>(HeadlessDialogService.In(app));
            Created(nameof(CreateUIServices), "DialogService (IDialogService): headless dialogs without the shell");
        }
        Velk.Core.VideoPlayback.Views.FullScreenVideoOverlayView.Register();
        ServiceContainer.AddService<Velk.Core.VideoPlayback.IVideoPlaybackSevice>(Velk.Core.VideoPlayback.VideoPlaybackService.In(app));
    }

    private static void SetUITermLanguage()
    {
        var localisation = ServiceContainer.GetService<Tallowick.Localisation.ILocalisationService>();
        if (localisation is not null)
        {
            // A change of locale switches the UI terms to the first of its culture codes the term table knows.
            localisation.LocaleChanged += locale =>
                Tallowick.Localisation.Terms.UITermLocalisation.SetCurrentLanguage(
                    Tallowick.Localisation.Terms.UITermLocalisation.FirstKnownLanguageCode(locale.Locales));
        }
        Log.Info("Current language: " + Tallowick.Localisation.Terms.UITermLocalisation.CurrentLanguage);
        Log.Info("Current device language: " + Tallowick.Localisation.Terms.UITermLocalisation.DeviceLanguage);
        Tallowick.Localisation.Terms.UITermLocalisation.SetCurrentLanguage(Tallowick.Localisation.Terms.UITermLocalisation.DeviceLanguage);
    }

    private static void CreateGestureService(AppRuntimeContext app)
    {
        var input = new Tallowick.Inputs.Services.InputService(app.Runtime);
        var gestures = new Tallowick.Inputs.Services.InputGestureService(input, new Tallowick.Inputs.InputGestureSettings());
        ServiceUpdater.In(app).Add(input);
        ServiceUpdater.In(app).Add(gestures);
        ServiceContainer.AddService<Tallowick.Inputs.IInputGestureService>(gestures);
    }

    private static void CreateRaycastService()
    {
        var gestures = ServiceContainer.GetService<Tallowick.Inputs.IInputGestureService>();
        if (gestures is null) return;
        ServiceContainer.AddService<Tallowick.Inputs.IInputRaycastService>(new Tallowick.Inputs.InputRaycastService(gestures));
        Created(nameof(CreateRaycastService), "InputRaycastService (IInputRaycastService)");
    }

    private static void CreateActionManager(AppRuntimeContext app)
    {
        var actions = new Tallowick.ActionManagement.ActionManagementService();
        ServiceUpdater.In(app).Add(actions);
        ServiceContainer.AddService<Tallowick.ActionManagement.IActionManagementService>(actions);
    }

    private static void CreateAudioManagementService(AppRuntimeContext app)
    {
        ServiceContainer.AddService<Tallowick.Audio.IAudioManagementService>(Tallowick.Audio.AudioManagementService.In(app));
    }

    private static void CreateNewsContentService(AppRuntimeContext app)
    {
        Wumblet.App.Content.ContentDelivery.CreateNewsContentService(app);
    }

    private static void CreateFileLogService(AppRuntimeContext app)
    {
        Log.Warning("CreateFileLogService");
        bool sandbox = ConfigurationService.IsStaging(DeploymentTarget);
        var service = FileSystemService.In(app);
        service.IsSandbox = sandbox;
        service.baseUri = SupportBaseHost;
        ServiceContainer.AddService<IFileSystemService>(service);
        Created(nameof(CreateFileLogService), string.Format(CultureInfo.InvariantCulture, "FileSystemService (IFileSystemService, sandbox {0})", sandbox ? "true" : "false"));
    }

    private static void CreateAssetManager(AppRuntimeContext app)
    {
        AssetBundles.AssetManagerFactory.ConstructService(app, "AssetManager", true);
    }

    private void AcquireAssetBundleVersionDB()
    {
        // Runs on the loader's own object; nothing waits for it.
        var bundles = AssetBundles.AssetBundleManager.In(this.App());
        if (bundles is not null) StartCoroutine(bundles.AcquireAssetBundleVersionDB());
    }

    private static void SetConsole()
    {
        if (Application.IsDevelopmentHost) return;
        var config = ServiceContainer.GetService<IConfigurationService>();
        if (config is null) return;
        if (!config.TryGetValue(ConfigurationService.KeyDebugConsole, out var value))
        {
            Log.Info("GameLoader::SetConsole - Could not find the App.DebugConsole parameter from the configuration, defaulting to 'ON'.");
            return;
        }
        if (value.ToLowerInvariant() == "true")
        {
            SetDebugConsoleActive(true);
            Log.Info("GameLoader::SetConsole - Should SHOW the debug console");
        }
        else
        {
            Log.Info("GameLoader::SetConsole - Should HIDE the debug console");
            SetDebugConsoleActive(false);
        }
    }

    private static void SetDebugConsoleActive(bool active)
    {
        var console = GameObject.FindAllInScenes<Transform>(includeInactive: true)
            .FirstOrDefault(t => t.Name == DebugConsoleObjectName);
        if (console is null)
        {
            Log.Warning("GameLoader::SetConsole - there is no \"DebugConsole\" object to show or hide");
            return;
        }
        console.GameObject.SetActive(active);
    }

    private static void AddQuickNavigationCommand(AppRuntimeContext app)
    {
        var context = new QuickNavigationContext();
        Log.Info("VelkGameLoader::Setup::ShowQuickNavigationPopup");
        ReaderHooks.In(app).SystemCommandMethods[QuickNavigationCommand] = _ =>
        {
            Log.Info("VelkGameLoader::ShowQuickNavigationPopup");
            ShowOverlay(context, UIOverlayTransitionType.FORWARD, 0f);
        };
    }

    /// <summary>True when a device with this much memory (MB) gets the lowest quality level (1099 does, 1100 does not).</summary>
    public static bool UsesLowestQuality(int systemMemoryMb) => systemMemoryMb < LowMemoryLimitMb;

    private static void SetDeviceQualitySettings()
    {
        int memory = Application.SystemMemorySize;
        if (UsesLowestQuality(memory)) QualitySettings.SetQualityLevel(0, true);
        Log.Info("The quality setting used by this " + Tallowick.Core.DeviceInfo.DeviceModel + " are " + QualitySettings.LevelName);
    }

    private static void CreateLinkDispatcher(AppRuntimeContext app)
    {
        ServiceContainer.AddService<LinkDispatcher>(new LinkDispatcher(app));
        Created(nameof(CreateLinkDispatcher), "LinkDispatcher");
    }
}
