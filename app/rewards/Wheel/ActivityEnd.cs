using Tallowick.Core;
using Velk.Core.UI.Navigation;
using Wumblet.Engine;
using Velk;
using Velk.Core;
using Velk.Core.UI;
using Velk.Core.UI.Rewards;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Wumblet.App.Rewards
{
    /// <summary>
    /// How an activity ends: once the child has finished it calls <c>this.ShowCompleteActivityButton()</c> from any of
    /// its components; the overlay's tick opens the activity-end panel, whose buttons (home, again) may grant a food and
    /// load their scene behind the overlay's 2.5 s / 2.5 s transition. <c>OpenActivityEndPanel</c> opens it at once.
    /// </summary>
    public static class ActivityEnd
    {
        /// <summary>Shows the overlay's complete-activity button (the next scene's context hides it again).</summary>
        public static void ShowCompleteActivityButton(this Component activity) =>
            activity.App().Services.Find<IUIOverlay>()?.DisplayCompleteActivityButton(true);

        /// <summary>Opens the activity-end panel now, without waiting for the child's tap on the tick.</summary>
        public static void OpenActivityEndPanel(this Component activity) =>
            (activity.App().Services.Find<IUIOverlay>() as UIOverlay)?.OpenActivityEndPanel();
    }
}
