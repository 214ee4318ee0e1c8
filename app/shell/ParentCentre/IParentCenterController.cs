using Wumblet.App.Shell;

namespace Velk.Core.UI.ParentCenter
{
    /// <summary>What receives the parent centre's language and sound choices (the main menu).</summary>
    public interface IParentCenterController
    {
        /// <summary>Switches the app's language to the locale with this unique identifier ("EN_US", "EN_UK").</summary>
        void SetLanguage(string localeUniqueIdentifier);

        void SetAudioState(bool on);

        /// <summary>Sound was turned back on: the controller sets its audio up again (the main menu starts a new background clip).</summary>
        void InitialiseAudioSettings() { }
    }
}
