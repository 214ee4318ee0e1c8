using System.Globalization;
using Wumblet.App.Startup.Native;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Tallowick.PermissionManager;

namespace Wumblet.App.Startup
{
    /// <summary>
    /// A permission fragment answering from the device profile. An entry is found under the permission's full name
    /// ("android.permission.WRITE_EXTERNAL_STORAGE") or its short name ("storage", "notifications", "camera"…); for
    /// the external-storage permission a "photos" entry comes first (the photo gallery asks with it):
    /// <list type="bullet">
    /// <item>absent or "granted": granted (a desktop lets the app write its files);</item>
    /// <item>"denied" or "never-ask": not granted, every request refused;</item>
    /// <item>"ask": not granted; a request is granted (the user accepts the prompt);</item>
    /// <item>"ask:denied,granted": not granted; the requests are answered in this order, the last answer repeating.</item>
    /// </list>
    /// Once a request was granted the permission stays granted for the run. Answers arrive on a worker thread.
    /// </summary>
    public sealed class DeviceProfilePermissionFragment : IPermissionFragment
    {
        private readonly object gate = new();
        private readonly HashSet<string> grantedThisRun = new(StringComparer.Ordinal);
        private readonly Dictionary<string, int> requestsMade = new(StringComparer.Ordinal);

        /// <summary>The profile entry of the photo gallery, which answers for the external-storage permission.</summary>
        public const string PhotosEntry = "photos";

        /// <summary>Number of requests answered so far (all permissions).</summary>
        public int RequestCount { get; private set; }

        public bool isPermissionGranted(string permission)
        {
            lock (gate)
            {
                if (grantedThisRun.Contains(permission)) return true;
                return Parse(ProfileValue(permission)).initiallyGranted;
            }
        }

        public void requestPermission(AndroidPermissionManager.PermissionRequest request)
        {
            var permission = request.getPermissionID();
            bool grant;
            lock (gate)
            {
                var (initiallyGranted, answers) = Parse(ProfileValue(permission));
                requestsMade.TryGetValue(permission, out int n);
                requestsMade[permission] = n + 1;
                RequestCount++;
                grant = grantedThisRun.Contains(permission) || initiallyGranted || (answers.Length > 0 && answers[Math.Min(n, answers.Length - 1)]);
                if (grant) grantedThisRun.Add(permission);
            }
            DesktopNativeThread.Answer("PermissionFragment", () =>
            {
                if (grant) request.onGranted();
                else request.onDenied();
            });
        }

        /// <summary>The short name of a platform permission: "storage" for the external-storage ones, else its last part in lower case.</summary>
        public static string ShortName(string permission)
        {
            var last = permission[(permission.LastIndexOf('.') + 1)..];
            return last switch
            {
                "WRITE_EXTERNAL_STORAGE" or "READ_EXTERNAL_STORAGE" => "storage",
                "POST_NOTIFICATIONS" => "notifications",
                _ => last.ToLowerInvariant(),
            };
        }

        /// <summary>
        /// The device profile's entry for a permission (full or short name), or null. The external-storage permission
        /// is the one that lets pictures into the photo gallery, so a "photos" entry answers for it first: the
        /// gallery's check and the request agree.
        /// </summary>
        public static string? ProfileValue(string permission)
        {
            var map = DeviceProfile.Current.Permissions;
            if (ShortName(permission) == "storage")
                foreach (var (key, value) in map)
                    if (string.Equals(key, PhotosEntry, StringComparison.OrdinalIgnoreCase)) return value;
            if (map.TryGetValue(permission, out var v)) return v;
            var shortName = ShortName(permission);
            foreach (var (key, value) in map)
                if (string.Equals(key, shortName, StringComparison.OrdinalIgnoreCase)) return value;
            return null;
        }

        private static (bool initiallyGranted, bool[] answers) Parse(string? value)
        {
            var v = (value ?? "granted").Trim().ToLowerInvariant();
            switch (v)
            {
                case "granted": return (true, new[] { true });
                case "denied":
                case "never-ask": return (false, new[] { false });
                case "ask": return (false, new[] { true });
            }
            if (v.StartsWith("ask:", StringComparison.Ordinal))
            {
                var answers = v[4..].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                    .Select(a => a == "granted").ToArray();
                return (false, answers.Length > 0 ? answers : new[] { false });
            }
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "DeviceProfilePermissionFragment - the answer '{0}' is not known; the permission counts as refused", value));
            return (false, new[] { false });
        }
    }
}
