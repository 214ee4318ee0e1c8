using System.Globalization;
using Tallowick.Configuration.Local;
using Tallowick.Core;
using Tallowick.Linking;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Wumblet.App.Startup
{
    /// <summary>
    /// The desktop's store controller: the app id of a "market://details?id=..." link becomes the store's web page
    /// ("App.StoreDetailsURL", "{0}" for the id; by default the app's own "our apps" page), opened as a web address. The device profile can make the store
    /// unavailable ("AppStore.Available": false).
    /// </summary>
    public sealed class DesktopAppStoreController : IAppStoreController
    {
        public const string KeyDetailsUrl = "App.StoreDetailsURL";
        public const string DefaultDetailsUrl = "Pages/our-apps.html#{0}";

        public static Func<IAppStoreController> Factory { get => FactorySlot.Value; set => FactorySlot.Value = value; }
        private static readonly AppSlot<Func<IAppStoreController>> FactorySlot = AppSlot<Func<IAppStoreController>>.Made(() => static () => new DesktopAppStoreController());

        public bool OpenAppInStore(string detailsLink, Action onClosed)
        {
            if (!NativeBridge.IsAvailable(NativeBridge.Keys.StoreAvailable))
            {
                Log.Warning("NativeAppStoreController::OpenAppInStore - the store is not available on this device");
                return false;
            }
            var id = AppIdOf(detailsLink);
            if (id is null)
            {
                Log.Error("NativeAppStoreController::OpenAppInStore - not a store details link: " + detailsLink);
                return false;
            }
            var config = ServiceContainer.HasService<IConfigurationService>() ? ServiceContainer.GetService<IConfigurationService>() : null;
            var format = config is not null && config.TryGetValue(KeyDetailsUrl, out var f) && f.Contains("{0}", StringComparison.Ordinal) ? f : DefaultDetailsUrl;
            bool opened = OutboundLinks.Open(string.Format(CultureInfo.InvariantCulture, format, Uri.EscapeDataString(id)));
            if (opened) NativeBridge.AnswerOnWorker("NativeAppStoreController.closed", onClosed);
            return opened;
        }

        /// <summary>The value of "id" in a "market://details?id=..." link, when it is a package identifier.</summary>
        public static string? AppIdOf(string link)
        {
            const string prefix = "market://details?id=";
            if (!link.StartsWith(prefix, StringComparison.Ordinal)) return null;
            var id = Uri.UnescapeDataString(link[prefix.Length..]);
            return SafeNames.IsPackageIdentifier(id) ? id : null;
        }
    }
}
