using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Tallowick.Utils
{
    /// <summary>Questions only the platform answers: free disk space.</summary>
    public static class FileSystemUtils
    {
        /// <summary>
        /// Free bytes of the persistent data folder's disk: the device profile's free-disk value when it has one, else the
        /// real free space; the largest value when it cannot be asked.
        /// </summary>
        public static ulong GetFreeDiskSpaceBytes()
        {
            if (DeviceProfile.Current.FreeDiskMb is long mb) return mb <= 0 ? 0UL : (ulong)mb * 1024UL * 1024UL;
            try
            {
                var path = Path.GetFullPath(Application.PersistentDataPath).TrimEnd('/') + "/";
                DriveInfo? best = null;
                foreach (var d in DriveInfo.GetDrives())
                {
                    var root = d.RootDirectory.FullName.TrimEnd('/') + "/";
                    if (path.StartsWith(root, StringComparison.Ordinal) && (best is null || root.Length > best.RootDirectory.FullName.TrimEnd('/').Length + 1))
                        best = d;
                }
                best ??= new DriveInfo("/");
                return (ulong)Math.Max(0L, best.AvailableFreeSpace);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Log.Error("GetFreeDiskSpaceBytes - Failed to init StatFs");
                return ulong.MaxValue;
            }
        }

        public static bool CanOpenSettings() => false;
        public static void OpenSettings() { }
    }
}
