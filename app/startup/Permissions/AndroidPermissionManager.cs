using System.Globalization;
using Tallowick.Core;
using System.Collections;
using Wumblet.Engine;
using Wumblet.App.Core;
using Wumblet.App.Startup;

namespace Tallowick.PermissionManager
{
    /// <summary>
    /// Runtime permissions: asks the native fragment and runs the caller's granted or denied action on the main thread.
    /// A request that cannot be made (no fragment, or the fragment fails) counts as refused: the denied action runs in
    /// the next frame, so callers never wait for an answer that cannot come.
    /// </summary>
    public static class AndroidPermissionManager
    {
        public const string WriteExternalStorage = "android.permission.WRITE_EXTERNAL_STORAGE";
        public const int RequestCode = 123;
        public const string Rationale = "temp";

        /// <summary>The platform's way to the fragment; on the desktop the device profile answers.</summary>
        public static IPermissionPlatform Platform { get => PlatformSlot.Value; set => PlatformSlot.Value = value; }
        private static readonly AppSlot<IPermissionPlatform> PlatformSlot = AppSlot<IPermissionPlatform>.Made(() => new DesktopPermissionPlatform());

        /// <summary>The fragment's answer; false when the fragment cannot be obtained or fails.</summary>
        public static bool IsPermissionGranted(string permission)
        {
            try
            {
                var fragment = Platform.GetFragment();
                return fragment is not null && fragment.isPermissionGranted(permission);
            }
            catch (Exception e)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "AndroidPermissionManager::IsPermissionGranted - the permission fragment failed for {0}: {1}", permission, e.Message));
                return false;
            }
        }

        /// <summary>Asks for <paramref name="permission"/>; exactly one of the two actions runs later, on the main thread.</summary>
        public static void RequestPermission(string permission, Action? onGranted, Action? onDenied)
        {
            // The queue's object must exist before an answer can arrive: answers come on threads that cannot create it.
            _ = MainThreadQueue.Instance;
            var request = new PermissionRequest(permission, RequestCode, onGranted, onDenied);
            IPermissionFragment? fragment;
            try { fragment = Platform.GetFragment(); }
            catch (Exception e)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "AndroidPermissionManager::RequestPermission - the permission fragment could not be obtained: {0}", e.Message));
                fragment = null;
            }
            if (fragment is null)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "AndroidPermissionManager::RequestPermission - no permission fragment; the request for {0} counts as refused", permission));
                request.onDenied();
                return;
            }
            try { fragment.requestPermission(request); }
            catch (Exception e)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "AndroidPermissionManager::RequestPermission - the request for {0} could not be made ({1}); it counts as refused", permission, e.Message));
                request.onDenied();
            }
        }

        /// <summary>The callback object handed to the native side; the first answer counts, later ones are ignored.</summary>
        public sealed class PermissionRequest
        {
            private readonly int requestID = -1;
            private readonly string permissionID;
            private readonly string rationale = Rationale;
            private readonly Action? onGrantedCallback;
            private readonly Action? onDeniedCallback;
            private int answered;

            public PermissionRequest(string permission, int requestCode, Action? onGranted, Action? onDenied)
            {
                permissionID = permission ?? "";
                onGrantedCallback = onGranted;
                onDeniedCallback = onDenied;
                requestID = requestCode;
            }

            public int getRequestID() => requestID;
            public string getPermissionID() => permissionID;
            public string getRationale() => rationale;

            /// <summary>True once an answer arrived.</summary>
            public bool IsAnswered => Volatile.Read(ref answered) != 0;

            /// <summary>Called by the native side (any thread).</summary>
            public void onGranted() => Answer(onGrantedCallback, "granted");

            /// <summary>Called by the native side (any thread).</summary>
            public void onDenied() => Answer(onDeniedCallback, "denied");

            private void Answer(Action? callback, string what)
            {
                if (Interlocked.Exchange(ref answered, 1) != 0)
                {
                    Log.Warning(string.Format(CultureInfo.InvariantCulture, "AndroidPermissionManager::PermissionRequest - a second answer ({0}) for {1} was ignored", what, permissionID));
                    return;
                }
                MainThreadQueue.EnqueueFromAnyThread(Run(callback));
            }

            private static IEnumerator Run(Action? callback)
            {
                callback?.Invoke();
                yield return null;
            }
        }
    }
}
