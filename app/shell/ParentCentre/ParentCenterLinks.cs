using Velk;
using Velk.Core;
using Velk.Core.UI;
using Velk.Core.UI.ParentCenter;

namespace Wumblet.App.Shell
{
    /// <summary>
    /// The addresses and names of this build that the parent centre opens: the maker's social pages and newsletter,
    /// the support and information mail addresses, the privacy page and the app's display name in mail subjects.
    /// </summary>
    public sealed record ParentCenterLinks
    {
        public string FacebookUrl { get; init; } = "https://www.facebook.com/tallowickapps";
        public string TwitterUrl { get; init; } = "https://twitter.com/tallowickapps";
        public string InstagramUrl { get; init; } = "https://www.instagram.com/tallowickapps";
        public string YoutubeUrl { get; init; } = "https://www.youtube.com/@tallowickapps";
        public string NewsletterUrl { get; init; } = "https://www.tallowick.com/newsletter";
        public string SupportAddress { get; init; } = "support@tallowick.com";
        public string InfoAddress { get; init; } = "hello@tallowick.com";
        public string PrivacyUrl { get; init; } = "https://www.tallowick.com/privacy";
        public string AppDisplayName { get; init; } = "Wumblet";

        public static readonly ParentCenterLinks Default = new();

        public const string FacebookCounter = "Velk.Localytics.NumSocialButtonsPressed_Facebook";
        public const string TwitterCounter = "Velk.Localytics.NumSocialButtonsPressed_Twitter";
        public const string InstagramCounter = "Velk.Localytics.NumSocialButtonsPressed_Instagram";
        public const string YoutubeCounter = "Velk.Localytics.NumSocialButtonsPressed_Youtube";
        public const string NewsletterCounter = "Velk.Localytics.NumSocialButtonsPressed_Newsletter";
        public const string FeedbackCounter = "Velk.Localytics.NumSocialButtonsPressed_Feedback";

        /// <summary>The press counter of one of the five pages, or null for any other address.</summary>
        public string? CounterFor(string url)
        {
            if (url == FacebookUrl) return FacebookCounter;
            if (url == TwitterUrl) return TwitterCounter;
            if (url == InstagramUrl) return InstagramCounter;
            if (url == YoutubeUrl) return YoutubeCounter;
            if (url == NewsletterUrl) return NewsletterCounter;
            return null;
        }

        /// <summary>"mailto:" + support address + "?subject=" + "{name} feedback", blanks as "%20".</summary>
        public string FeedbackMail() => "mailto:" + SupportAddress + "?subject=" + Blanks(AppDisplayName + " feedback");

        /// <summary>"mailto:" + info address + "?subject={name} Info", then "%20" and the topic when there is one.</summary>
        public string InfoMail(string? topic)
        {
            var mail = "mailto:" + InfoAddress + "?subject=" + Blanks(AppDisplayName + " Info");
            return string.IsNullOrEmpty(topic) ? mail : mail + "%20" + Blanks(topic);
        }

        private static string Blanks(string text) => text.Replace(" ", "%20");
    }
}
