using Tallowick.Core;
using Tallowick.Configuration.Local;
using Velk;
using Velk.Main;

namespace Wumblet.App.Hub
{
    /// <summary>
    /// The addresses the main menu opens for parents: the privacy page, the store page of the maker's apps, the five
    /// social pages (each with its press counter) and the support mail. Read from the configuration ("Hub.*" keys),
    /// with the built-in values below when a key is missing.
    /// </summary>
    public sealed class HubLinks
    {
        public const string PrivacyKey = "Hub.PrivacyURL";
        public const string MoreAppsKey = "Hub.MoreAppsURL";
        public const string SupportMailKey = "Hub.SupportMail";
        public const string FeedbackSubject = "Wumblet feedback";

        public string PrivacyPolicy { get; init; } = "http://127.0.0.1:8480/privacy";
        public string MoreApps { get; init; } = "http://127.0.0.1:8480/store/apps";
        public string SupportMail { get; init; } = "support@wumblet.example";

        /// <summary>The five social pages and the counter each raises.</summary>
        public IReadOnlyList<(string url, string counterKey)> SocialPages { get; init; } = new[]
        {
            ("http://127.0.0.1:8480/social/facebook", PlayerPrefKeys.NumSocialButtonsPressed_Facebook),
            ("http://127.0.0.1:8480/social/twitter", PlayerPrefKeys.NumSocialButtonsPressed_Twitter),
            ("http://127.0.0.1:8480/social/instagram", PlayerPrefKeys.NumSocialButtonsPressed_Instagram),
            ("http://127.0.0.1:8480/social/youtube", PlayerPrefKeys.NumSocialButtonsPressed_Youtube),
            ("http://127.0.0.1:8480/newsletter", PlayerPrefKeys.NumSocialButtonsPressed_Newsletter),
        };

        /// <summary>The counter of a social page, or none for any other address.</summary>
        public string? CounterOf(string url)
        {
            foreach (var (page, key) in SocialPages)
                if (string.Equals(page, url, StringComparison.Ordinal)) return key;
            return null;
        }

        /// <summary>The links of the running configuration (the built-in values where a key is missing).</summary>
        public static HubLinks FromConfiguration()
        {
            var config = ServiceContainer.HasService<IConfigurationService>() ? ServiceContainer.GetService<IConfigurationService>() : null;
            var d = new HubLinks();
            string Get(string key, string fallback) => config is not null && config.TryGetValue(key, out var v) && v.Length > 0 ? v : fallback;
            return new HubLinks
            {
                PrivacyPolicy = Get(PrivacyKey, d.PrivacyPolicy),
                MoreApps = Get(MoreAppsKey, d.MoreApps),
                SupportMail = Get(SupportMailKey, d.SupportMail),
            };
        }
    }
}
