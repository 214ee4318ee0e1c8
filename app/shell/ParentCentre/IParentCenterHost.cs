using Velk;
using Velk.Core;
using Velk.Core.UI;
using Velk.Core.UI.ParentCenter;

namespace Wumblet.App.Shell
{
    /// <summary>
    /// The screen that opened the parent centre (the main menu): it takes the back key when no closing action is set,
    /// plays the onboarding video, and owns the parent-centre button that the view hides while it is open.
    /// </summary>
    public interface IParentCenterHost
    {
        /// <summary>Back from the parent centre: the host makes its buttons live again and closes the view.</summary>
        void ParentCenterBackButtonPressed();

        void PlayOnboardingVideo();
    }
}
