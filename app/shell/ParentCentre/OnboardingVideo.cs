using AssetBundles;
using Tallowick.Core;
using Velk.Core.VideoPlayback;
using Wumblet.Engine;
using Velk;
using Velk.Core;
using Velk.Core.UI;
using Velk.Core.UI.ParentCenter;

namespace Wumblet.App.Shell
{
    /// <summary>The onboarding video ("Onboarding", subtitled): played full screen, downloaded first when it is not on the device.</summary>
    public static class OnboardingVideo
    {
        public const string Title = "Onboarding";

        public static void Play()
        {
            var assets = ServiceContainer.HasService<IAssetManager>() ? ServiceContainer.GetService<IAssetManager>() : null;
            var video = ServiceContainer.HasService<IVideoPlaybackSevice>() ? ServiceContainer.GetService<IVideoPlaybackSevice>() : null;
            if (assets is null || video is null) return;
            void Start()
            {
                var path = assets.GetVideoPath(Title);
                if (!string.IsNullOrEmpty(path)) video.PlayFullscreen(path, null);
            }
            if (assets.GetVideoState(Title) == VideoDownloadState.Available) { Start(); return; }
            // A video that is not on the device would only fail to play: it is fetched first.
            assets.DownloadVideoAsync(Title, _ => Start(), (_, error) => Log.Warning("OnboardingVideo - the onboarding video could not be downloaded: " + error), true);
        }
    }
}
