using Tallowick.PermissionManager;

namespace Wumblet.App.Startup
{
    /// <summary>The native permission fragment of the app's packaging (one per activity).</summary>
    public interface IPermissionFragment
    {
        /// <summary>Whether the permission is granted now; asks nobody.</summary>
        bool isPermissionGranted(string permission);

        /// <summary>
        /// Asks for the permission; the fragment answers later, on a thread of its own, with exactly one of
        /// <see cref="AndroidPermissionManager.PermissionRequest.onGranted"/> or <see cref="AndroidPermissionManager.PermissionRequest.onDenied"/>.
        /// </summary>
        void requestPermission(AndroidPermissionManager.PermissionRequest request);
    }
}
