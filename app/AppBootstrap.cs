using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.App.Activities.Garden;
using Wumblet.App.Activities.Subitizing;
using Wumblet.App.Reader;
using Wumblet.App.Character;
using Wumblet.App.Shell;

namespace Wumblet.App;

/// <summary>Entry of the app into a running engine: registers scenes, runs the load-time start-up and starts the first scene.</summary>
public static class AppBootstrap
{
    public const string FirstScene = "SCN_SplashDefault";
    public const string EmptyScene = "SCN_Empty";

    /// <summary>
    /// Called by a host once the engine exists and before the first frame. <paramref name="firstScene"/> replaces the
    /// splash as the first scene (tests start on the empty scene); "Debug.StartScene" still wins.
    /// </summary>
    public static void Boot(EngineRuntime runtime, AppOptions options, string? firstScene = null) =>
        runtime.RunAsCurrent(() => BootInContext(Wumblet.App.Core.AppRuntimeContext.For(runtime), options, firstScene));

    /// <summary>The start-up inside the runtime's app context, which keeps the options it was started with.</summary>
    private static void BootInContext(Wumblet.App.Core.AppRuntimeContext context, AppOptions options, string? firstScene)
    {
        var runtime = context.Runtime;
        context.Options = options;
        Application.ProductName = "Wumblet";
        // Temporary files of writes and downloads cut short by an earlier run (a kill, a power cut) are never finished.
        AtomicFile.SweepLeftovers(Application.PersistentDataPath);
        // The build order: the permission screen (the phone's loader) first, the splash second; quality adaptation
        // measures no frame in these two. Built and testable here; the desktop starts at the splash.
        Wumblet.App.Startup.PermissionScene.Register(runtime.Scenes);
        Wumblet.App.Shell.SplashScene.Register(runtime.Scenes);
        runtime.Scenes.Register(EmptyScene, _ => { });
        Wumblet.App.Startup.CrossSellShelfScene.Register(runtime.Scenes);
        Wumblet.App.Reader.ReaderEngineSetup.Register(runtime.Scenes);
        Wumblet.App.Rewards.RewardInventorySetup.Install();
        Wumblet.App.Character.GladeDemoScene.Register(runtime.Scenes);
        context.SetInstance<Wumblet.App.Shell.IGalleryStage>(new Wumblet.App.Character.GalleryStage());
        Wumblet.App.Activities.Subitizing.SubitizingScene.Register(runtime.Scenes);
        Wumblet.App.Activities.Garden.GardenScene.Register(runtime.Scenes);
        Wumblet.App.Activities.ShapesColours.ShapesMenuScene.Register(runtime.Scenes);
        Wumblet.App.Activities.ShapesColours.ShapesScene.Register(runtime.Scenes);
        Wumblet.App.Activities.BuildingBlocks.BuildingBlocksScene.Register(runtime.Scenes);
        Wumblet.App.Reader.StoryDemoScene.Register(runtime.Scenes);
        Wumblet.App.Reader.ScenePageScenes.Register(runtime.Scenes);
        Wumblet.App.Activities.CreativePlay.CreativePlayScene.Register(runtime.Scenes);
        Wumblet.App.Activities.Music.MusicScenes.Register(runtime.Scenes);
        Wumblet.App.Activities.Jigsaw.JigsawScenes.Register(runtime.Scenes);
        Wumblet.App.Activities.LettersNumbers.LettersScenes.Register(runtime.Scenes);
        Wumblet.App.Activities.Coding.CodingScenes.Register(runtime.Scenes);
        Wumblet.App.Activities.MyName.MyNameScenes.Register(runtime.Scenes);
        Wumblet.App.Activities.LetterTrain.LetterTrainScene.Register(runtime.Scenes);

        // The shell's overlay and dialogs, which the start-up registers at their place.
        Wumblet.App.Shell.ShellServices.Install();
        Wumblet.App.Shell.ShellScenes.Register(runtime.Scenes);
        Wumblet.App.Hub.HubScene.Register(runtime.Scenes);
        Wumblet.App.Hub.AreaMenuScene.Register(runtime.Scenes);
        Wumblet.App.Rewards.RewardDemoScene.Register(runtime.Scenes);
        // The parental gate's screen, the parent centre and the launchers' scenes (before start-up creates the gate).
        Wumblet.App.Shell.GrownUpShell.Install(runtime.Scenes);

        // Load-time hook before the first scene: every shared service is created and registered here.
        GameLoader.InitializeGameLoader();
        ConnectAudio();
        Wumblet.App.Shell.GrownUpShell.AfterStartup();

        // Load-time hook after the first scene has loaded.
        void AfterFirstScene(Scene scene, LoadSceneMode mode)
        {
            runtime.Scenes.SceneLoaded -= AfterFirstScene;
            CreateQualityControl();
        }
        runtime.Scenes.SceneLoaded += AfterFirstScene;
        runtime.Scenes.LoadScene(StartScene(runtime, options, firstScene ?? FirstScene));
    }

    /// <summary>The first scene, or a registered scene named by the configuration value "Debug.StartScene".</summary>
    private static string StartScene(EngineRuntime runtime, AppOptions options, string fallback) =>
        options.ConfigOverride("Debug.StartScene") is { Length: > 0 } name && runtime.Scenes.Contains(name) ? name : fallback;

    /// <summary>
    /// Hands the app's mixer to the audio service and applies the stored audio setting. The main menu does this when
    /// it opens; until the hub exists the app does it once at start-up, so music and effects play from the first scene.
    /// </summary>
    private static void ConnectAudio()
    {
        var audio = Tallowick.Core.ServiceContainer.GetService<Tallowick.Audio.IAudioManagementService>();
        if (audio is Tallowick.Audio.AudioManagementService service)
            service.SetAudioMixer(Wumblet.App.Core.AppAudioMixer.Current.Mixer);
        if (audio is not null) Wumblet.App.Core.AudioSettingRules.ApplyStoredSetting(audio);
    }

    private static void CreateQualityControl()
    {
        Tallowick.Core.QualityControl.Create();
    }
}
