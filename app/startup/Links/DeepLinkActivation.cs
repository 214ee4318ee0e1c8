using Tallowick.Configuration.Local;
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.App.Core;

namespace Wumblet.App.Startup
{
    /// <summary>
    /// Where links of the app's own URL scheme come in: the launch link (the first command-line argument in the
    /// scheme) and links handed to the running app (the console's "link" command), always on the main thread.
    /// </summary>
    public static class DeepLinkActivation
    {
        public const string KeyScheme = "App.URLScheme";
        public const string DefaultScheme = "wumblet";

        /// <summary>Raised on the main thread for each link that reaches the running app.</summary>
        public static event Action<string>? DeepLinkActivated { add => DeepLinkActivatedSlot.Value += value; remove => DeepLinkActivatedSlot.Value -= value; }
        private static readonly AppSlot<Action<string>?> DeepLinkActivatedSlot = new((Action<string>?)null);

        /// <summary>The app's URL scheme (from the configuration).</summary>
        public static string Scheme
        {
            get
            {
                var config = ServiceContainer.HasService<IConfigurationService>() ? ServiceContainer.GetService<IConfigurationService>() : null;
                return config is not null && config.TryGetValue(KeyScheme, out var s) && s.Trim().Length > 0 ? s.Trim() : DefaultScheme;
            }
        }

        /// <summary>True when <paramref name="link"/> is a link of the app's scheme.</summary>
        public static bool IsAppLink(string? link) =>
            link is not null && link.StartsWith(Scheme + "://", StringComparison.OrdinalIgnoreCase);

        /// <summary>The link the app was launched with ("" when none).</summary>
        public static string AbsoluteURL => AppOptions.Current.Links.FirstOrDefault(IsAppLink) ?? "";

        /// <summary>Hands a link to the running app; from another thread it is queued for the main thread.</summary>
        public static void Activate(string link)
        {
            var rt = EngineRuntime.CurrentOrNull;
            if (rt is not null && !rt.IsMainThread)
            {
                rt.RunOnMainThread(() => Activate(link));
                return;
            }
            DeepLinkActivatedSlot.Value?.Invoke(link);
        }
    }
}
