using Wumblet.Engine;
using Velk;
using Velk.Core;
using Velk.Core.UI;

namespace Wumblet.App.Shell
{
    /// <summary>The shell's scenes (the splash is registered second of all by the app, see AppBootstrap).</summary>
    public static class ShellScenes
    {
        public static void Register(SceneManager scenes)
        {
            ShellDemoScene.Register(scenes);
        }
    }
}
