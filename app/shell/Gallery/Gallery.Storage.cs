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

        /// <summary>The highest picture number: names are 1 to 10 digits, at most 2147483647.</summary>
        public const int MaxPictureNumber = int.MaxValue;

        /// <summary>
        /// A list entry (or file name) that names a picture: only digits, no leading zero, 1 to
        /// <see cref="MaxPictureNumber"/>; the one spelling a saved picture gets.
        /// </summary>
        public static bool TryParsePictureNumber(string entry, out int number)
        {
            number = 0;
            if (entry.Length == 0 || entry.Length > 10 || entry[0] == '0' || !entry.All(char.IsAsciiDigit)) return false;
            if (!long.TryParse(entry, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n > MaxPictureNumber) return false;
            number = (int)n;
            return true;
        }

        // The persistent folder whose pictures were checked against the index in this run (null: none yet).
        private static readonly AppSlot<string?> CheckedFolder = new((string?)null);

        /// <summary>
        /// The picture numbers of "GalleryList", oldest first. What is read is mended and said so in the log:
        /// <list type="bullet">
        /// <item>a list stored with another type, or an entry that is no picture number (or listed twice): the bad
        /// entries are dropped and the index is rebuilt from the pictures on disk;</item>
        /// <item>once a run (and whenever the list was damaged), pictures on disk that no entry names (a save cut off
        /// before its index was written) are listed again, their thumbnail made again when it is missing, and files
        /// that hold no whole picture (a thumbnail without its picture, a cut-off image) are removed.</item>
        /// </list>
        /// Linear in the entries; the folder is read only for those checks.
        /// </summary>
        public static List<int> PictureNumbers()
        {
            var numbers = new List<int>();
            var seen = new HashSet<int>();
            var damage = new List<string>();
            var type = StoredSettings.Store.TypeOf(ListKey);
            if (type is not null and not "string") damage.Add("the list is stored as " + type);
            var text = StoredSettings.GetString(ListKey, "");
            if (text.Length > 0)
            {
                var bad = new List<string>();
                foreach (var part in text.Split(','))
                {
                    if (TryParsePictureNumber(part, out var n)) { if (seen.Add(n)) numbers.Add(n); else bad.Add(part); }
                    else bad.Add(part);
                }
                if (bad.Count > 0)
                    damage.Add("left out: " + string.Join(" | ", bad.Take(8).Select(b => Log.Escape(b.Length > 40 ? b[..40] + "…" : b))) + (bad.Count > 8 ? " | … (" + bad.Count.ToString(CultureInfo.InvariantCulture) + " in all)" : ""));
            }
            var counterType = StoredSettings.Store.TypeOf(CounterKey);
            if (counterType is not null and not "int") damage.Add("\"" + CounterKey + "\" is stored as " + counterType);
            else if (StoredSettings.GetInt(CounterKey, 0) < 0) damage.Add("\"" + CounterKey + "\" is negative");
            else if (numbers.Count > 0 && StoredSettings.GetInt(CounterKey, 0) < numbers.Max()) damage.Add("\"" + CounterKey + "\" is below the highest picture number");
            var folder = Application.PersistentDataPath;
            var context = AppRuntimeContext.CurrentOrNull;
            bool checkDisk = damage.Count > 0 || context is null || CheckedFolder.In(context) != folder;
            if (damage.Count > 0) Log.Error("Gallery::PictureNumbers - \"" + ListKey + "\" was damaged (" + string.Join("; ", damage) + "); the index is rebuilt from the pictures on disk");
            var changed = damage.Count > 0;
            if (checkDisk)
            {
                if (context is not null) CheckedFolder.Value = folder;
                var found = ListUnindexedPictures(seen);
                if (found.Count > 0)
                {
                    numbers.AddRange(found);
                    changed = true;
                }
            }
            // Numbers are given out rising, so a rebuilt index in number order is oldest first.
            if (damage.Count > 0) numbers.Sort();
            if (!changed) return numbers;
            StoredSettings.SetString(ListKey, string.Join(",", numbers.Select(Number)));
            var max = numbers.Count > 0 ? numbers.Max() : 0;
            if (StoredSettings.Store.TypeOf(CounterKey) is not "int" || StoredSettings.GetInt(CounterKey, 0) < max) StoredSettings.SetInt(CounterKey, max);
            StoredSettings.Save();
            return numbers;
        }

        /// <summary>
        /// The pictures on disk that no entry of <paramref name="listed"/> names, in number order, made whole (a
        /// missing thumbnail is made again); what holds no whole picture is removed. Each is logged.
        /// </summary>
        private static List<int> ListUnindexedPictures(HashSet<int> listed)
        {
            var result = new List<int>();
            var onDisk = new SortedSet<int>();
            foreach (var dir in new[] { galleryDirName, thumbsDirName })
                foreach (var n in NumbersIn(dir))
                    if (!listed.Contains(n)) onDisk.Add(n);
            foreach (var n in onDisk)
            {
                var picture = ExistingFile(galleryDirName, n);
                var thumb = ExistingFile(thumbsDirName, n);
                if (picture is null || !IsWholeImage(picture))
                {
                    Log.Error("Gallery - picture " + Number(n) + " on disk is in no index and holds no whole picture; its files are removed");
                    if (picture is not null) TryDelete(picture);
                    if (thumb is not null) TryDelete(thumb);
                    continue;
                }
                if (thumb is null || !IsWholeImage(thumb))
                {
                    if (thumb is not null) TryDelete(thumb);
                    if (!MakeThumbnail(picture, n)) continue;
                }
                Log.Warning("Gallery - picture " + Number(n) + " was on disk but in no index; it is listed again");
                result.Add(n);
            }
            return result;
        }

        /// <summary>Makes the thumbnail of picture <paramref name="n"/> again (half its width and height); false, logged, when it cannot.</summary>
        private static bool MakeThumbnail(string picturePath, int n)
        {
            Texture2D? full = null, thumb = null;
            try
            {
                full = Texture2D.FromImageBytes(File.ReadAllBytes(picturePath), "GalleryRepair" + Number(n));
                if (full is null || full.Width < 2 || full.Height < 2)
                {
                    Log.Error("Gallery - picture " + Number(n) + " cannot be decoded; it is left out of the index");
                    return false;
                }
                thumb = new Texture2D(full.Width / 2, full.Height / 2, TextureFormat.RGB24) { Name = "GalleryRepairThumb" };
                TextureScale.Bilinear(full, thumb);
                thumb.Apply();
                var ext = Path.GetExtension(picturePath);
                var bytes = ext == ".jpg" ? thumb.EncodeToJPG(compression) : thumb.EncodeToPNG();
                AtomicFile.WriteAllBytes(Path.Combine(Application.PersistentDataPath, thumbsDirName, Number(n) + ext), bytes);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("Gallery - the thumbnail of picture " + Number(n) + " could not be made: " + Log.Escape(e.Message));
                return false;
            }
            finally
            {
                if (full is not null) EngineObject.Destroy(full);
                if (thumb is not null) EngineObject.Destroy(thumb);
            }
        }

        /// <summary>
        /// Whether the file holds a whole image as the gallery writes them: a PNG from its signature to its end chunk,
        /// or a JPG from its start to its end marker (read from both ends, never decoded).
        /// </summary>
        public static bool IsWholeImage(string path)
        {
            try
            {
                using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
                if (f.Length < 16) return false;
                Span<byte> head = stackalloc byte[8];
                Span<byte> tail = stackalloc byte[12];
                f.ReadExactly(head);
                f.Seek(-12, SeekOrigin.End);
                f.ReadExactly(tail);
                if (head.SequenceEqual(PngSignature)) return tail[4..8].SequenceEqual("IEND"u8);
                if (head[0] == 0xFF && head[1] == 0xD8) return tail[10] == 0xFF && tail[11] == 0xD9;
                return false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("Gallery - cannot read " + Log.Escape(path) + ": " + Log.Escape(e.Message));
                return false;
            }
        }

        private static ReadOnlySpan<byte> PngSignature => new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

        private static IEnumerable<int> NumbersIn(string dirName)
        {
            var folder = Path.Combine(Application.PersistentDataPath, dirName);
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

        /// <summary>
        /// The next picture number: above the counter and every listed number, and free in both folders. When the
        /// numbers have reached <see cref="MaxPictureNumber"/>, the lowest number that no picture holds (listed or on
        /// disk) is taken again, so a save always makes a picture the gallery shows.
        /// </summary>
        public static int NextPictureNumber()
        {
            var listed = PictureNumbers();
            var taken = listed.ToHashSet();
            bool Free(int n) => !taken.Contains(n) && ExistingFile(galleryDirName, n) is null && ExistingFile(thumbsDirName, n) is null;
            long start = (long)Math.Max(Math.Max(0, StoredSettings.GetInt(CounterKey, 0)), listed.Count > 0 ? listed.Max() : 0) + 1;
            for (long n = start; n <= MaxPictureNumber; n++)
                if (Free((int)n)) return (int)n;
            for (long low = 1; low < start; low++)
                if (Free((int)low))
                {
                    var n = (int)low;
                    Log.Warning("Gallery::NextPictureNumber - the picture numbers reached " + Number(MaxPictureNumber) + "; the free number " + Number(n) + " is used again");
                    return n;
                }
            throw new InvalidOperationException("every picture number is taken");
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
            // After the numbers came round to a free low one, the counter stays at the top.
            StoredSettings.SetInt(CounterKey, Math.Max(n, StoredSettings.GetInt(CounterKey, 0)));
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
