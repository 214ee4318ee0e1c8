using Wumblet.Engine;
using Wumblet.App.Hub;
using Wumblet.App.Rewards;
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
            Wumblet.App.Hub.HubScene.Register(scenes);
            Wumblet.App.Hub.AreaMenuScene.Register(scenes);
            Wumblet.App.Rewards.RewardDemoScene.Register(scenes);
        }
    }
}
