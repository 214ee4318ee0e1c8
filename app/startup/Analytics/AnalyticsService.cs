using Firebase.Tallowick;
using Firebase.Tallowick.Platform;
using Tallowick.Core;
using Wumblet.Engine;

namespace Tallowick.Analytics
{
    /// <summary>One usage event: a name and string parameters in insertion order.</summary>
    public sealed class AnalyticsEvent
    {
        public AnalyticsEvent(string name) { Name = name; }

        public string Name { get; }

        public OrderedDictionary<string, string> Values { get; } = new(StringComparer.Ordinal);

        /// <summary>Sets a parameter; a second value for the same key replaces the first.</summary>
        public void Add(string key, string value) => Values[key] = value;
    }

    public interface IAnalyticsService
    {
        void Send(AnalyticsEvent item);
    }
}

namespace Velk.Core.Analytics
{
    using global::Tallowick.Analytics;

    /// <summary>The app's analytics front, registered in the service container under this class.</summary>
    public class AnalyticsService : IAnalyticsService
    {
        public void Send(string id) => Send(new AnalyticsEvent(id));

        public void Send(string id, string parameterName, string value)
        {
            var e = new AnalyticsEvent(id);
            e.Add(parameterName, value);
            Send(e);
        }

        /// <summary>Sends the pairs in order; a repeated key keeps its last value.</summary>
        public void Send(string id, IEnumerable<KeyValuePair<string, string>> parameters)
        {
            var e = new AnalyticsEvent(id);
            foreach (var (k, v) in parameters) e.Add(k, v);
            Send(e);
        }

        public virtual void LogScreenView(string screenName, string? className) { }

        public virtual void Send(AnalyticsEvent item) { }
    }

    /// <summary>Hands events and screen views to the back-end wrapper (on the desktop: a local file only).</summary>
    public sealed class FirebaseAnalyticsService : AnalyticsService
    {
        /// <summary>Creates the wrapper when needed and writes the app's feature flags again, as the start-up does.</summary>
        public FirebaseAnalyticsService() => FirebaseService.Instance?.ApplyAppFeatureFlags();

        public override void Send(AnalyticsEvent item)
        {
            Log.Info("FirebaseAnalyticsService::Send::CustomEvent::" + item.Name);
            var parameters = new Parameter[item.Values.Count];
            int i = 0;
            foreach (var (k, v) in item.Values) parameters[i++] = new Parameter(k, v);
            FirebaseService.Instance?.LogEvent(item.Name, parameters);
        }

        public override void LogScreenView(string screenName, string? className) =>
            FirebaseService.Instance?.TrackScreenviews(screenName, className);
    }

    public static class AnalyticsFactory
    {
        public static AnalyticsService GetNewService() => new FirebaseAnalyticsService();
    }

    /// <summary>Event, parameter and screen names the app sends (sent exactly as written, "subtizing" included).</summary>
    public static class AnalyticsNames
    {
        public const string screenSplashScreen = "splash_screen";
        public const string screenMainMenu = "main_menu";
        public const string screenParentCenter = "parent_center";
        public const string screenAgeGate = "age_gate";
        public const string screenSubmenuAbc = "submenu_abc";
        public const string screenSubmenuNature = "submenu_nature";
        public const string screenSubmenu123 = "submenu_123";
        public const string screenSubmenuPuzzle = "submenu_puzzle";
        public const string screenSubmenuArt = "submenu_art";
        public const string screenSubmenuMedia = "submenu_media";
        public const string screenSubmenuArtTemplate = "submenu_art_template";
        public const string screenSubmenuBook = "submenu_book";
        public const string screenSubmenuVideo = "submenu_video";
        public const string screenSubmenuMeditation = "submenu_meditation";
        public const string activityStart = "activity_start";
        public const string activityComplete = "activity_complete";
        public const string activityName = "activity_name";
        public const string activityAbc = "abc";
        public const string activityBuildingBlock = "building_block";
        public const string activityCoding = "coding";
        public const string activityGarden = "garden";
        public const string activityJigsaws = "jigsaw";
        public const string activityLetterTrain = "letter_train";
        public const string activityMusic = "music";
        public const string activityMyName = "my_name";
        public const string activityNumber = "numbers";
        public const string activityShapes = "shapes";
        public const string activitySubtizing = "subtizing";
        public const string activityMatchingPairs = "matching_pairs";
    }

    /// <summary>Reports once, when it starts, that its sub-menu screen was shown.</summary>
    public sealed class ScreenTrackingTrigger : Behaviour
    {
        public enum ScreenName
        {
            ScreenAbc = 0,
            Screen123 = 1,
            ScreenNature = 2,
            ScreenPuzzle = 3,
            ScreenArt = 4,
            ScreenMedia = 5,
            ScreenArtTemplates = 6,
            ScreenBook = 7,
            ScreenVideo = 8,
            ScreenMeditation = 9,
        }

        public ScreenName screenName;

        protected override void Start()
        {
            base.Start();
            ServiceContainer.GetService<AnalyticsService>()?.LogScreenView(GetScreenName(screenName), nameof(ScreenTrackingTrigger));
        }

        public static string GetScreenName(ScreenName screen) => screen switch
        {
            ScreenName.ScreenAbc => AnalyticsNames.screenSubmenuAbc,
            ScreenName.Screen123 => AnalyticsNames.screenSubmenu123,
            ScreenName.ScreenNature => AnalyticsNames.screenSubmenuNature,
            ScreenName.ScreenArt => AnalyticsNames.screenSubmenuArt,
            ScreenName.ScreenMedia => AnalyticsNames.screenSubmenuMedia,
            ScreenName.ScreenArtTemplates => AnalyticsNames.screenSubmenuArtTemplate,
            ScreenName.ScreenBook => AnalyticsNames.screenSubmenuBook,
            ScreenName.ScreenVideo => AnalyticsNames.screenSubmenuVideo,
            ScreenName.ScreenMeditation => AnalyticsNames.screenSubmenuMeditation,
            _ => AnalyticsNames.screenSubmenuPuzzle,
        };
    }
}
