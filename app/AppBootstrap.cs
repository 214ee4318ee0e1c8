using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Wumblet.App;

/// <summary>Entry of the app into a running engine: registers scenes and starts the first one.</summary>
public static class AppBootstrap
{
    public const string FirstScene = "SCN_Empty";

    /// <summary>Called by a host once the engine exists and before the first frame.</summary>
    public static void Boot(EngineRuntime runtime, AppOptions options)
    {
        Application.ProductName = "Wumblet";
        Application.Identifier = "com.tallowick.wumblet";
        runtime.Scenes.Register(FirstScene, _ => { });
        runtime.Scenes.LoadScene(FirstScene);
    }
}
