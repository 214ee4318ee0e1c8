using System.Globalization;
using Tallowick.UI;
using Tallowick.Utils;
using Wumblet.Engine;

namespace Wumblet.App.Activities.CreativePlay;

/// <summary>
/// The gallery kept as files: "Gallery/n.png" and "Thumbs/n.png" in the persistent folder, each written atomically,
/// and the index in stored settings, which changes only once both files are in place.
/// </summary>
public sealed class GalleryFolderStorage : IGalleryStorage
{
    public const string CounterKey = "GalleryCounter";
    public const string ListKey = "GalleryList";
    public const string FolderKeyPrefix = "PersistentDataPathForImageNo";
    public const string GalleryDirName = "Gallery";
    public const string ThumbsDirName = "Thumbs";
    public const string Extension = ".png";

    private readonly Func<IDialogService?> dialogs;

    public GalleryFolderStorage(Func<IDialogService?> dialogs) => this.dialogs = dialogs;

    /// <summary>The picture numbers of "GalleryList", oldest first.</summary>
    public static List<int> PictureNumbers()
    {
        var list = new List<int>();
        foreach (var part in StoredSettings.GetString(ListKey, "").Split(',', StringSplitOptions.RemoveEmptyEntries))
            if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) list.Add(n);
        return list;
    }

    public static string PicturePath(string folder, int number) =>
        Path.Combine(folder, GalleryDirName, number.ToString(CultureInfo.InvariantCulture) + Extension);

    public static string ThumbPath(string folder, int number) =>
        Path.Combine(folder, ThumbsDirName, number.ToString(CultureInfo.InvariantCulture) + Extension);

    public bool SaveImageAndThumb(Texture2D fullTexture, Texture2D thumbTexture)
    {
        var folder = Application.PersistentDataPath;
        Log.Warning("Writing files to " + folder);
        var picture = fullTexture.EncodeToPNG();
        var thumb = thumbTexture.EncodeToPNG();
        ulong free = FileSystemUtils.GetFreeDiskSpaceBytes();
        Log.Info("**SAVE TO GALLERY** freeDiskSpace = " + free.ToString(CultureInfo.InvariantCulture));
        uint needed = (uint)((float)(picture.Length + thumb.Length) * 1.1f);
        Log.Info("**SAVE TO GALLERY** minDiskSpace = " + needed.ToString(CultureInfo.InvariantCulture));
        if (free < needed)
        {
            Log.Info("**SAVE TO GALLERY** Not enough disk space");
            dialogs()?.ShowError(DialogString.ErrorInsufficientDiskSpace_Save.GetLocalisedString(), null, null);
            return false;
        }
        Log.Info("**SAVE TO GALLERY** Sufficient disk space");
        int n = StoredSettings.GetInt(CounterKey, 0) + 1;
        var picturePath = PicturePath(folder, n);
        var thumbPath = ThumbPath(folder, n);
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
            Log.Error("**SAVE TO GALLERY** could not write picture " + n.ToString(CultureInfo.InvariantCulture) + ": " + Log.Escape(e.Message));
            if (wrotePicture) TryDelete(picturePath);
            dialogs()?.ShowError(DialogString.ErrorInsufficientDiskSpace_Save.GetLocalisedString(), null, null);
            return false;
        }
        var old = StoredSettings.GetString(ListKey, "");
        StoredSettings.SetInt(CounterKey, n);
        StoredSettings.SetString(FolderKeyPrefix + n.ToString(CultureInfo.InvariantCulture), folder);
        StoredSettings.SetString(ListKey, old.Length == 0 ? n.ToString(CultureInfo.InvariantCulture) : old + "," + n.ToString(CultureInfo.InvariantCulture));
        StoredSettings.Save();
        return true;
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("**SAVE TO GALLERY** could not remove " + Log.Escape(path) + ": " + e.Message); }
    }
}
