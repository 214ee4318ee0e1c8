using Tallowick.Configuration.Local;
using Tallowick.Core;
using Wumblet.Engine;

namespace Wumblet.App.Startup
{
    /// <summary>
    /// The app's one table of outbound links, used by the main menu and the parent centre alike: the privacy policy,
    /// the terms and the maker's "our apps" page (local pages shipped in the app's data, "Pages/…"), the five social
    /// pages with their press counters, and the support and information mail addresses. Every value is a setting of
    /// the app configuration ("Links.*"); a missing or empty one takes the built-in value below. A value that is not an
    /// absolute address names a page in the app's data and opens as that file.
    /// </summary>
    public sealed record LinkTable
    {
        public const string PagesFolder = "Pages";
        public const string PrivacyKey = "Links.PrivacyPolicy";
        public const string TermsKey = "Links.Terms";
        public const string OurAppsKey = "Links.OurApps";
        public const string FacebookKey = "Links.Facebook";
        public const string TwitterKey = "Links.Twitter";
        public const string InstagramKey = "Links.Instagram";
        public const string YoutubeKey = "Links.Youtube";
        public const string NewsletterKey = "Links.Newsletter";
        public const string SupportMailKey = "Links.SupportMail";
        public const string InfoMailKey = "Links.InfoMail";
        public const string AppDisplayName = "Wumblet";
        public const string FeedbackSubject = AppDisplayName + " feedback";

        public string PrivacyPolicy { get; init; } = "Pages/privacy.html";
        public string Terms { get; init; } = "Pages/terms.html";
        public string OurApps { get; init; } = "Pages/our-apps.html";
        public string Facebook { get; init; } = "https://www.facebook.com/tallowickapps";
        public string Twitter { get; init; } = "https://twitter.com/tallowickapps";
        public string Instagram { get; init; } = "https://www.instagram.com/tallowickapps";
        public string Youtube { get; init; } = "https://www.youtube.com/@tallowickapps";
        public string Newsletter { get; init; } = "https://www.tallowick.com/newsletter";
        public string SupportMail { get; init; } = "support@tallowick.com";
        public string InfoMail { get; init; } = "hello@tallowick.com";

        /// <summary>The five social pages and the counter each press raises.</summary>
        public IReadOnlyList<(string url, string counterKey)> SocialPages => new[]
        {
            (Facebook, PlayerPrefKeys.NumSocialButtonsPressed_Facebook),
            (Twitter, PlayerPrefKeys.NumSocialButtonsPressed_Twitter),
            (Instagram, PlayerPrefKeys.NumSocialButtonsPressed_Instagram),
            (Youtube, PlayerPrefKeys.NumSocialButtonsPressed_Youtube),
            (Newsletter, PlayerPrefKeys.NumSocialButtonsPressed_Newsletter),
        };

        /// <summary>The press counter of a social page, or null for any other address.</summary>
        public string? CounterOf(string url)
        {
            foreach (var (page, key) in SocialPages)
                if (string.Equals(page, url, StringComparison.Ordinal)) return key;
            return null;
        }

        /// <summary>"mailto:" + support address + "?subject={name} feedback", blanks as "%20".</summary>
        public string FeedbackMailLink() => "mailto:" + SupportMail + "?subject=" + Blanks(FeedbackSubject);

        /// <summary>"mailto:" + info address + "?subject={name} Info", then "%20" and the topic when there is one.</summary>
        public string InfoMailLink(string? topic)
        {
            var mail = "mailto:" + InfoMail + "?subject=" + Blanks(AppDisplayName + " Info");
            return string.IsNullOrEmpty(topic) ? mail : mail + "%20" + Blanks(topic);
        }

        private static string Blanks(string text) => text.Replace(" ", "%20");

        /// <summary>The table of the running configuration, its local pages resolved to files of the app's data.</summary>
        public static LinkTable FromConfiguration()
        {
            var config = ServiceContainer.HasService<IConfigurationService>() ? ServiceContainer.GetService<IConfigurationService>() : null;
            var d = new LinkTable();
            string Get(string key, string fallback, bool page = true)
            {
                var value = config is not null && config.TryGetValue(key, out var v) && v.Trim().Length > 0 ? v.Trim() : fallback;
                return page ? Resolve(value) : value;
            }
            return new LinkTable
            {
                PrivacyPolicy = Get(PrivacyKey, d.PrivacyPolicy),
                Terms = Get(TermsKey, d.Terms),
                OurApps = Get(OurAppsKey, d.OurApps),
                Facebook = Get(FacebookKey, d.Facebook),
                Twitter = Get(TwitterKey, d.Twitter),
                Instagram = Get(InstagramKey, d.Instagram),
                Youtube = Get(YoutubeKey, d.Youtube),
                Newsletter = Get(NewsletterKey, d.Newsletter),
                SupportMail = Get(SupportMailKey, d.SupportMail, page: false),
                InfoMail = Get(InfoMailKey, d.InfoMail, page: false),
            };
        }

        /// <summary>
        /// An absolute address as it is; a page of the app's data ("Pages/name.html", optionally "#part") as the
        /// file address of that page. Anything else is returned unchanged, for the opener to refuse.
        /// </summary>
        public static string Resolve(string address)
        {
            if (Uri.TryCreate(address, UriKind.Absolute, out _)) return address;
            int hash = address.IndexOf('#');
            string path = hash < 0 ? address : address[..hash];
            string fragment = hash < 0 ? "" : address[hash..];
            if (!IsPagePath(path) || fragment.IndexOfAny(new[] { ' ', '"', '<', '>', '\\' }) >= 0) return address;
            var full = Path.GetFullPath(Path.Combine(Application.DataPath, path));
            if (!IsInsidePages(full)) return address;
            return new Uri(full).AbsoluteUri + fragment;
        }

        /// <summary>True when a local file is a page shipped in the app's data ("Pages/"), and it exists.</summary>
        public static bool IsShippedPage(string localPath)
        {
            try { return IsInsidePages(Path.GetFullPath(localPath)) && File.Exists(localPath); }
            catch (Exception e) when (e is ArgumentException or IOException or NotSupportedException) { return false; }
        }

        private static bool IsInsidePages(string fullPath)
        {
            var pages = Path.GetFullPath(Path.Combine(Application.DataPath, PagesFolder)) + Path.DirectorySeparatorChar;
            return fullPath.StartsWith(pages, StringComparison.Ordinal);
        }

        private static bool IsPagePath(string path)
        {
            if (!path.StartsWith(PagesFolder + "/", StringComparison.Ordinal) || path.Contains("..", StringComparison.Ordinal)) return false;
            foreach (char c in path)
                if (!(char.IsAsciiLetterOrDigit(c) || c is '/' or '-' or '_' or '.')) return false;
            return true;
        }
    }
}
