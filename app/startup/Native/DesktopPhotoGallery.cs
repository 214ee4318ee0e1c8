using System.Text;
using Tallowick.PermissionManager;
using Wumblet.Engine;

namespace Wumblet.App.Startup.Native
{
    /// <summary>
    /// The desktop's photo gallery: the user's pictures folder (XDG_PICTURES_DIR, from the environment or
    /// user-dirs.dirs, else ~/Pictures), an album being a folder in it. The permission comes from the device profile:
    /// the entry "photos" when there is one, else the storage permission ("storage" /
    /// "android.permission.WRITE_EXTERNAL_STORAGE") — absent or "granted": Granted; "denied" or "never-ask": Denied;
    /// "ask…": ShouldAsk until a request through <see cref="AndroidPermissionManager"/> is granted. Album and file
    /// names are reduced to plain names (no folders, no "..").
    /// </summary>
    public sealed class DesktopPhotoGallery : IPhotoGallery
    {
        public const string PhotosPermission = DeviceProfilePermissionFragment.PhotosEntry;
        private const int MaxNameAttempts = 10_000;

        private readonly string? picturesFolder;

        /// <param name="picturesFolder">The folder that stands for the gallery (null: the user's pictures folder).</param>
        public DesktopPhotoGallery(string? picturesFolder = null) => this.picturesFolder = picturesFolder;

        /// <summary>The folder saved pictures go under.</summary>
        public string PicturesFolder => picturesFolder ?? ResolvePicturesFolder(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

        /// <summary>
        /// The storage permission as the permission fragment knows it (a request it granted in this run counts), read
        /// from the same profile entry the fragment answers requests from ("photos" first), so a grant through the
        /// request lets the save through and a refusal shows as one.
        /// </summary>
        public PhotoGalleryPermission CheckPermission()
        {
            bool granted = AndroidPermissionManager.IsPermissionGranted(AndroidPermissionManager.WriteExternalStorage);
            return FromAnswer(DeviceProfilePermissionFragment.ProfileValue(AndroidPermissionManager.WriteExternalStorage), granted);
        }

        public PhotoGalleryPermission SaveImage(Texture2D image, string album, string fileName, Action<bool, string> onDone)
        {
            ArgumentNullException.ThrowIfNull(onDone);
            var runtime = EngineRuntime.Current;
            var permission = CheckPermission();
            bool ok = false;
            string path = "";
            if (permission != PhotoGalleryPermission.Granted)
                Log.Warning("DesktopPhotoGallery - not saved: the permission is " + permission);
            else
            {
                try
                {
                    var bytes = image.EncodeToPNG();
                    path = WriteFree(Path.Combine(PicturesFolder, SafeName(album, "")), SafeName(fileName, "picture"), bytes) ?? "";
                    ok = path.Length > 0;
                    if (ok) Log.Info("DesktopPhotoGallery - saved " + Log.Escape(path));
                    else Log.Error("DesktopPhotoGallery - no free file name for " + Log.Escape(fileName));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException)
                {
                    Log.Error("DesktopPhotoGallery - the picture could not be saved: " + e.Message);
                    ok = false;
                    path = "";
                }
            }
            bool success = ok;
            string saved = path;
            runtime.RunOnMainThread(() => onDone(success, saved));
            return permission;
        }

        /// <summary>
        /// Writes <paramref name="bytes"/> as "<paramref name="name"/>.png" in <paramref name="folder"/>, or as
        /// "name (2).png", "name (3).png"… when taken; the path written, null when no name was free.
        /// </summary>
        public static string? WriteFree(string folder, string name, ReadOnlySpan<byte> bytes)
        {
            Directory.CreateDirectory(folder);
            for (int n = 1; n <= MaxNameAttempts; n++)
            {
                var candidate = Path.Combine(folder, (n == 1 ? name : $"{name} ({n})") + ".png");
                if (AtomicFile.TryWriteNew(candidate, bytes)) return candidate;
            }
            return null;
        }

        /// <summary>A plain file or folder name: path separators, control and shell-unfriendly characters become "_",
        /// leading dots and spaces go, a ".png" ending is dropped; <paramref name="fallback"/> when nothing is left.</summary>
        public static string SafeName(string? name, string fallback)
        {
            var s = (name ?? "").Trim();
            if (s.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) s = s[..^4];
            var b = new StringBuilder(s.Length);
            foreach (var c in s)
                b.Append(char.IsControl(c) || c is '/' or '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|' ? '_' : c);
            var result = b.ToString().TrimStart('.', ' ').TrimEnd(' ', '.');
            if (result.Length > 120) result = result[..120];
            return result.Length == 0 ? fallback : result;
        }

        /// <summary>The user's pictures folder (see <see cref="UserFolders"/>).</summary>
        public static string ResolvePicturesFolder(Func<string, string?> environment, string home) =>
            UserFolders.Resolve("XDG_PICTURES_DIR", "Pictures", environment, home);

        private static PhotoGalleryPermission FromAnswer(string? answer, bool grantedThisRun)
        {
            if (grantedThisRun) return PhotoGalleryPermission.Granted;
            var a = (answer ?? "granted").Trim().ToLowerInvariant();
            if (a == "granted") return PhotoGalleryPermission.Granted;
            if (a.StartsWith("ask", StringComparison.Ordinal)) return PhotoGalleryPermission.ShouldAsk;
            return PhotoGalleryPermission.Denied;
        }
    }
}
