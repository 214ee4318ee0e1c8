using AssetBundles;
using Tallowick.Core;
using Tallowick.UI;
using Wumblet.Engine;
using Velk;
using Velk.Core;
using Velk.Core.UI;

namespace Wumblet.App.Shell
{
    /// <summary>What both shapes-and-colours launchers share: downloads by bundle state and telling the child of a failed load.</summary>
    internal static class ShapesLauncherSupport
    {
        public const string ShapesScene = "SCN_Shapes";
        public const float FadeTime = 2.5f;

        public static T? Service<T>() where T : class => ServiceContainer.HasService<T>() ? ServiceContainer.GetService<T>() : null;

        public static AssetBundleState State(AppRuntimeContext context, string bundle) => AssetBundleManager.In(context)?.GetAssetBundleState(bundle) ?? AssetBundleState.Invalid;

        /// <summary>
        /// A download already running shows the download error; a bundle not on the device starts downloading; either
        /// way the button's download visuals start.
        /// </summary>
        public static void DownloadByState(string bundle, AssetBundleState state, ButtonProgressDownloadManager? visuals, Action<string> success, Action<string, string> failure)
        {
            if (state is AssetBundleState.DownloadPending or AssetBundleState.Downloading) ShowDownloadError();
            else if (state == AssetBundleState.NotDownloaded) Service<IAssetManager>()?.DownloadAssetBundleAsync(bundle, success, failure, true);
            visuals?.KickOffDownloadVisuals();
        }

        public static void LogDownloadError(string bundle, string? error)
        {
            if (!string.IsNullOrEmpty(error)) Log.Error(" &&& Error Bundle: " + bundle + "  - " + error);
        }

        public static void ShowDownloadError() =>
            Service<IDialogService>()?.ShowError(DialogString.ErrorDownloading.GetLocalisedString(),
                ((int)DialogString.ErrorDownloading).ToString(System.Globalization.CultureInfo.InvariantCulture), null);

        /// <summary>
        /// The bundle could not be loaded after the screen began to cover: the log says so, the child is told, and the
        /// payload no longer waits on its channel.
        /// </summary>
        public static void LoadFailed(string channel, object? payload, string message)
        {
            Log.Error("Failed to load Shapes And Colors Asset Bundle: " + message);
            if (payload is not null) LauncherChannels.Remove(channel, payload);
            ShowDownloadError();
        }
    }
}
