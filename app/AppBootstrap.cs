using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Wumblet.App;

/// <summary>Entry of the app into a running engine: registers scenes, runs the load-time start-up and starts the first scene.</summary>
public static class AppBootstrap
{
    public const string FirstScene = "SCN_Empty";

    /// <summary>Called by a host once the engine exists and before the first frame.</summary>
    public static void Boot(EngineRuntime runtime, AppOptions options)
    {
        Application.ProductName = "Wumblet";
        runtime.Scenes.Register(FirstScene, _ => { });

        // Load-time hook before the first scene: every shared service is created and registered here.
        GameLoader.InitializeGameLoader();

        // Load-time hook after the first scene has loaded.
        void AfterFirstScene(Scene scene, LoadSceneMode mode)
        {
            runtime.Scenes.SceneLoaded -= AfterFirstScene;
            CreateQualityControl();
        }
        runtime.Scenes.SceneLoaded += AfterFirstScene;
        runtime.Scenes.LoadScene(FirstScene);
    }

    private static void CreateQualityControl()
    {
        Tallowick.Core.QualityControl.Create();
    }
}
