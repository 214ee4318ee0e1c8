/*
 * Returns static start-up state to its initial values by calling the reset of each class that owns
 * some, so one test's replaced factories or cached values do not reach the next. A class that
 * gains such state needs its reset added to ResetAll.
 */
namespace Tallowick.Platform
{
    /// <summary>Forgets the start-up's platform, link, review and configuration state (tests that start a fresh app).</summary>
    internal static class PlatformResets
    {
        internal static void ResetAll()
        {
            SharedFiles.ResetForTests();
            Tallowick.Core.SupportIdentifierService.ResetStaticsForTests();
            DesktopNativeAgeGate.ResetForTests();
            DesktopAppStoreController.ResetForTests();
            DesktopStoreReviewClient.ResetForTests();
            Tallowick.Configuration.Remote.RemoteConfigFactory.ResetForTests();
            Tallowick.Configuration.Remote.ConfigPaths.ResetForTests();
            Tallowick.InAppReview.InAppReview.ResetStaticsForTests();
            Tallowick.InAppReview.InAppReviewGoogleController.ResetForTests();
            Tallowick.Linking.DeepLinkActivation.ResetForTests();
            Velk.Core.Link.LinkDispatcher.ResetForTests();
            // The year source is a replaceable delegate; this one asks the clock at each call and
            // does not freeze the year.
            Velk.AgeGate.CurrentYear = static () => DateTime.Now.Year;
            Tallowick.UI.ConsoleView.ResetForTests();
        }
    }
}
