using Wumblet.Engine;
using Velk;
using Velk.Core;
using Velk.Core.UI;

namespace Wumblet.App.Shell
{
    /// <summary>
    /// Installs the grown-ups' side of the shell: the birth-year gate's screen (before start-up creates the gate
    /// service), the parent centre's template and scene, and, once the services exist, subtitles under videos.
    /// </summary>
    public static class GrownUpShell
    {
        public static void Install(SceneManager scenes)
        {
            BirthYearGateView.Register();
            ParentCentreTemplate.Register();
            ParentCentreScene.Register(scenes);
        }

        public static void AfterStartup()
        {
            VideoSubtitleHost.Install();
        }
    }
}
