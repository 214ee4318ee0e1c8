using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Tallowick.UI;

namespace Wumblet.App.Core;

/// <summary>
/// Hidden scenes for looking at one piece on its own: registered with their builder, opened by a debug-console
/// command, or right after the first scene when the run's configuration sets their key to "true".
/// </summary>
public static class DemoScene
{
    public static void Register(SceneManager scenes, string sceneName, Action<Scene> build, string commandName, string openKey)
    {
        scenes.Register(sceneName, build);
        ConsoleView.RegisterCommand(commandName, _ => scenes.LoadScene(sceneName));
        if (!string.Equals(AppOptions.Current.ConfigOverride(openKey), "true", StringComparison.OrdinalIgnoreCase)) return;
        void Open(Scene scene, LoadSceneMode mode)
        {
            scenes.SceneLoaded -= Open;
            scenes.LoadScene(sceneName);
        }
        scenes.SceneLoaded += Open;
    }
}
