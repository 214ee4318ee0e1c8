using Wumblet.Engine;

namespace Velk.Core.UI.Shell
{
    /// <summary>The shell's scenes (the splash is registered second of all by the app, see AppBootstrap).</summary>
    public static class ShellScenes
    {
        public static void Register(SceneManager scenes)
        {
            ShellDemoScene.Register(scenes);
            Velk.Main.HubScene.Register(scenes);
            Velk.Main.AreaMenuScene.Register(scenes);
            Velk.Core.UI.Rewards.RewardDemoScene.Register(scenes);
        }
    }
}
