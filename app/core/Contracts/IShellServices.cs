namespace Wumblet.App.Core
{
    /// <summary>
    /// What the app shell gives the start-up sequence: the navigation overlay and the dialog service, registered in the
    /// service container at their place in the set-up. The app's entry puts the shell's installer in the app context
    /// (<see cref="AppRuntimeContext.SetInstance{T}"/>) before the start-up runs; without one the start-up falls back to
    /// the headless dialogs and no overlay.
    /// </summary>
    public interface IShellServices
    {
        /// <summary>Creates the overlay and registers it as the navigation overlay; returns what it registered (for the log).</summary>
        string AddNavigationOverlay();

        /// <summary>Creates the dialog service and registers it under the dialog interfaces; returns what it registered.</summary>
        string AddDialogService();
    }
}
