using System.Globalization;
using Tallowick.Core;
using Tallowick.UI;
using Tallowick.Utils;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Velk.CreativePlay
{
    /// <summary>
    /// The gallery's files and index: "Gallery/n.png" and "Thumbs/n.png" in the persistent folder, each written
    /// atomically, and the stored settings "GalleryCounter", "GalleryList" and "PersistentDataPathForImageNo" + n,
    /// which change only once both files are in place. Names come only from index entries that are plain positive
    /// numbers, so every path stays inside the gallery's folders; files are read and deleted in the current
    /// persistent folder.
    /// </summary>
    public partial class Gallery
    {
        public enum SavingFormat { PNG = 0, JPG = 1 }

        public const string CounterKey = "GalleryCounter";
        public const string ListKey = "GalleryList";
        public const string FolderKeyPrefix = "PersistentDataPathForImageNo";
        public const string galleryDirName = "Gallery";
        public const string thumbsDirName = "Thumbs";
        public const int compression = 90;
        public const SavingFormat savingFormat = SavingFormat.PNG;
        public static readonly string[] Extensions = { ".png", ".jpg" };

        private static string Extension => savingFormat == SavingFormat.JPG ? ".jpg" : ".png";

        private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

        /// <summary>A list entry that names a picture: only digits, a positive number.</summary>
        public static bool TryParsePictureNumber(string entry, out int number)
        {
            number = 0;
            if (entry.Length == 0 || entry.Length > 9 || !entry.All(char.IsAsciiDigit)) return false;
            number = int.Parse(entry, NumberStyles.None, CultureInfo.InvariantCulture);
            return number > 0;
        }

        /// <summary>
        /// The picture numbers of "GalleryList", oldest first. A damaged list (an entry that is no plain positive
        /// number) is mended: the bad entries are dropped with a logged error and the pictures of the folder that the
        /// list lost are put back, so no picture disappears.
        /// </summary>
        public static List<int> PictureNumbers()
        {
            var text = StoredSettings.GetString(ListKey, "");
            var numbers = new List<int>();
            var bad = new List<string>();
            if (text.Length > 0)
                foreach (var part in text.Split(','))
                {
                    if (TryParsePictureNumber(part, out var n)) { if (!numbers.Contains(n)) numbers.Add(n); }
                    else bad.Add(part);
                }
            if (bad.Count == 0) return numbers;
            Log.Error("Gallery::PictureNumbers - \"" + ListKey + "\" was damaged; left out: " + string.Join(" | ", bad.Select(b => Log.Escape(b))));
            foreach (var n in NumbersOnDisk())
                if (!numbers.Contains(n)) numbers.Add(n);
            numbers.Sort();
            StoredSettings.SetString(ListKey, string.Join(",", numbers.Select(Number)));
            if (numbers.Count > 0 && StoredSettings.GetInt(CounterKey, 0) < numbers.Max()) StoredSettings.SetInt(CounterKey, numbers.Max());
            StoredSettings.Save();
            return numbers;
        }

        private static IEnumerable<int> NumbersOnDisk()
        {
            var folder = Path.Combine(Application.PersistentDataPath, galleryDirName);
            if (!Directory.Exists(folder)) yield break;
            foreach (var file in Directory.EnumerateFiles(folder))
                if (Extensions.Contains(Path.GetExtension(file)) && TryParsePictureNumber(Path.GetFileNameWithoutExtension(file), out var n))
                    yield return n;
        }

        /// <summary>The existing file of picture <paramref name="number"/> in a gallery folder ("Gallery" or "Thumbs"), or null.</summary>
        public static string? ExistingFile(string dirName, int number)
        {
            foreach (var ext in Extensions)
            {
                var path = Path.Combine(Application.PersistentDataPath, dirName, Number(number) + ext);
                if (File.Exists(path)) return path;
            }
            return null;
        }

        /// <summary>The next picture number: above the counter and every listed number, and free in both folders.</summary>
        public static int NextPictureNumber()
        {
            var listed = PictureNumbers();
            var n = Math.Max(StoredSettings.GetInt(CounterKey, 0), listed.Count > 0 ? listed.Max() : 0) + 1;
            while (listed.Contains(n) || ExistingFile(galleryDirName, n) is not null || ExistingFile(thumbsDirName, n) is not null) n++;
            return n;
        }

        private static IDialogService? Dialogs => AppRuntimeContext.CurrentOrNull?.Services.Find<IDialogService>();

        /// <summary>
        /// Saves a picture and its thumbnail into the gallery (the one way in). False, with the child told by the error
        /// dialog and nothing of the gallery changed, when there is not enough room or a file cannot be written.
        /// </summary>
        public static bool SaveImageAndThumb(Texture2D fullTexture, Texture2D thumbTexture)
        {
            var folder = Application.PersistentDataPath;
            Log.Warning("Writing files to " + folder);
            var picture = savingFormat == SavingFormat.JPG ? fullTexture.EncodeToJPG(compression) : fullTexture.EncodeToPNG();
            var thumb = savingFormat == SavingFormat.JPG ? thumbTexture.EncodeToJPG(compression) : thumbTexture.EncodeToPNG();
            ulong free = FileSystemUtils.GetFreeDiskSpaceBytes();
            Log.Info("**SAVE TO GALLERY** freeDiskSpace = " + free.ToString(CultureInfo.InvariantCulture));
            uint needed = (uint)((float)(picture.Length + thumb.Length) * 1.1f);
            Log.Info("**SAVE TO GALLERY** minDiskSpace = " + needed.ToString(CultureInfo.InvariantCulture));
            if (free < needed)
            {
                Log.Info("**SAVE TO GALLERY** Not enough disk space");
                Dialogs?.ShowError(DialogString.ErrorInsufficientDiskSpace_Save.GetLocalisedString(), null, null);
                return false;
            }
            Log.Info("**SAVE TO GALLERY** Sufficient disk space");
            int n = NextPictureNumber();
            var name = Number(n) + Extension;
            var picturePath = Path.Combine(folder, galleryDirName, name);
            var thumbPath = Path.Combine(folder, thumbsDirName, name);
            bool wrotePicture = false;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(picturePath)!);
                AtomicFile.WriteAllBytes(picturePath, picture);
                wrotePicture = true;
                Directory.CreateDirectory(Path.GetDirectoryName(thumbPath)!);
                AtomicFile.WriteAllBytes(thumbPath, thumb);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The half-written picture would be an orphan: no number of the index points at it yet.
                Log.Error("**SAVE TO GALLERY** could not write picture " + Number(n) + ": " + Log.Escape(e.Message));
                if (wrotePicture) TryDelete(picturePath);
                Dialogs?.ShowError(DialogString.ErrorInsufficientDiskSpace_Save.GetLocalisedString(), null, null);
                return false;
            }
            var old = StoredSettings.GetString(ListKey, "");
            StoredSettings.SetInt(CounterKey, n);
            StoredSettings.SetString(FolderKeyPrefix + Number(n), folder);
            StoredSettings.SetString(ListKey, old.Length == 0 ? Number(n) : old + "," + Number(n));
            StoredSettings.Save();
            return true;
        }

        /// <summary>
        /// Deletes a picture's image and thumbnail files. <paramref name="fileName"/> must be a plain positive number
        /// (anything else is refused with a warning); false, with the failure logged, when a file stays.
        /// </summary>
        public static bool DeleteImageFiles(string fileName)
        {
            if (!TryParsePictureNumber(fileName, out var n))
            {
                Log.Warning("Gallery::DeleteImageFiles - \"" + Log.Escape(fileName) + "\" names no picture; nothing deleted");
                return false;
            }
            var ok = true;
            foreach (var dir in new[] { galleryDirName, thumbsDirName })
                if (ExistingFile(dir, n) is { } path) ok &= TryDelete(path);
            return ok;
        }

        /// <summary>Deletes picture <paramref name="number"/>'s files and, when they are gone, its index entries.</summary>
        public static bool DeletePicture(int number)
        {
            if (!DeleteImageFiles(Number(number))) return false;
            var kept = PictureNumbers().Where(n => n != number).Select(Number);
            StoredSettings.SetString(ListKey, string.Join(",", kept));
            StoredSettings.DeleteKey(FolderKeyPrefix + Number(number));
            StoredSettings.Save();
            return true;
        }

        private static bool TryDelete(string path)
        {
            try
            {
                if (!File.Exists(path)) return true;
                if (AppRuntimeContext.CurrentOrNull?.Services.Find<Wumblet.App.Shell.IGalleryFiles>() is { } files) files.Delete(path);
                else File.Delete(path);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("Gallery - could not delete " + Log.Escape(path) + ": " + Log.Escape(e.Message));
                return false;
            }
        }
    }
}
