/*
 * Checks saving pictures into an album folder: file naming, reporting, permission and the choice
 * of pictures folder. A save returns its permission at once, while its outcome goes to a callback
 * that runs only when the host steps a frame, so the tests collect reports in a list, step, and
 * then look at it. The desktop gallery writes real files below a temporary root made for the test
 * case and deleted after it. The last test holds the recording fake to the same naming and timing
 * through the static entry point.
 */
using Wumblet.App.Startup.Native;
using Tallowick.PermissionManager;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Wumblet.App.Tests.Native;

public sealed class PhotoGalleryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each one its own root and
    /// parallel runs cannot see each other's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "wumblet-gallery-" + Guid.NewGuid().ToString("N"));

    public PhotoGalleryTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        // An IOException, such as a file still held open, leaves the folder behind rather than
        // failing a test that has passed. Other exception types still surface.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The size is deliberately uneven, 8 wide and 4 high, so swapped dimensions show up where a
    /// test compares width and height.
    /// </summary>
    private static Texture2D Picture(Color c)
    {
        var t = new Texture2D(8, 4);
        t.Fill(c);
        t.Apply();
        return t;
    }

    [Fact]
    public void SavesNeverReplaceAPicture_AndEveryOneReportsOnTheNextFrame()
    {
        using var app = new AppTestHost();
        var pictures = Path.Combine(_root, "Pictures");
        var gallery = new DesktopPhotoGallery(pictures);
        Directory.CreateDirectory(Path.Combine(pictures, "Wumblet"));
        // Occupies the first name the save would take, so the two saves below must move on to
        // "Picture (2).png" and "Picture (3).png".
        File.WriteAllText(Path.Combine(pictures, "Wumblet", "Picture.png"), "the user's own file");

        var reports = new List<(bool ok, string path)>();
        Assert.Equal(PhotoGalleryPermission.Granted, gallery.SaveImage(Picture(Color.Red), "Wumblet", "Picture", (ok, p) => reports.Add((ok, p))));
        // The name already carries its extension. The expected "Picture (3).png" shows that the
        // extension is not doubled and that the number goes before it.
        Assert.Equal(PhotoGalleryPermission.Granted, gallery.SaveImage(Picture(Color.Blue), "Wumblet", "Picture.png", (ok, p) => reports.Add((ok, p))));
        gallery.SaveImage(Picture(Color.Green), "../../escape", "../../evil/name", (ok, p) => reports.Add((ok, p)));
        Assert.Empty(reports); // never inside the call
        app.Step();

        var album = Path.Combine(pictures, "Wumblet");
        Assert.Equal(new[] { (true, Path.Combine(album, "Picture (2).png")), (true, Path.Combine(album, "Picture (3).png")) }, reports.Take(2));
        Assert.Equal("the user's own file", File.ReadAllText(Path.Combine(album, "Picture.png")));
        var red = Texture2D.FromImageBytes(File.ReadAllBytes(reports[0].path))!;
        // The picture is one solid colour, so any pixel inside the 8 by 4 area would do. Reading
        // it back proves that the file holds a decodable image and not just a name.
        Assert.Equal(Color.Red, red.GetPixel(3, 2));
        // Album and file names from outside stay inside the pictures folder.
        Assert.True(reports[2].ok);
        // GetFullPath resolves any ".." before the comparison, and the trailing separator keeps a
        // sibling such as "Pictures2" from passing as a prefix match.
        Assert.StartsWith(Path.GetFullPath(pictures) + Path.DirectorySeparatorChar, Path.GetFullPath(reports[2].path), StringComparison.Ordinal);
        // Searches only the top level of the root, which is where a file would land if it climbed
        // one level out of the pictures folder.
        Assert.Empty(Directory.GetFiles(_root, "*.png"));
        Assert.Empty(Directory.GetFiles(album, ".*")); // no temporary file left
    }

    /// <summary>
    /// Null means that the profile has no such entry. With storage "granted" and photos "denied"
    /// the result is Denied, so the photos entry wins even when it is the stricter one.
    /// </summary>
    [Theory]
    [InlineData(null, null, PhotoGalleryPermission.Granted)]
    [InlineData("denied", null, PhotoGalleryPermission.Denied)]
    [InlineData("never-ask", null, PhotoGalleryPermission.Denied)]
    [InlineData("ask", null, PhotoGalleryPermission.ShouldAsk)]
    [InlineData("granted", "denied", PhotoGalleryPermission.Denied)]   // a "photos" entry answers for the gallery
    [InlineData("denied", "ask", PhotoGalleryPermission.ShouldAsk)]
    public void ThePermissionComesFromTheDeviceProfile(string? storage, string? photos, PhotoGalleryPermission expected)
    {
        using var app = new AppTestHost();
        if (storage is not null) DeviceProfile.Current.Permissions["storage"] = storage;
        if (photos is not null) DeviceProfile.Current.Permissions[DesktopPhotoGallery.PhotosPermission] = photos;
        var gallery = new DesktopPhotoGallery(Path.Combine(_root, "P"));
        Assert.Equal(expected, gallery.CheckPermission());

        var reports = new List<(bool ok, string path)>();
        // Saving returns the same state as the check. Under ShouldAsk it neither asks nor writes,
        // and the callback still gets its one failed report.
        Assert.Equal(expected, gallery.SaveImage(Picture(Color.White), "A", "x", (ok, p) => reports.Add((ok, p))));
        app.Step();
        bool granted = expected == PhotoGalleryPermission.Granted;
        Assert.Equal(granted, reports.Single().ok);
        // Directory.Exists comes first because GetFiles throws on a missing folder, and a refused
        // save need not have created the album.
        Assert.Equal(granted, Directory.Exists(Path.Combine(_root, "P", "A")) && Directory.GetFiles(Path.Combine(_root, "P", "A")).Length == 1);
    }

    [Fact]
    public void AGrantedRequestLetsTheNextSaveThrough_AndAFailedWriteStillReports()
    {
        using var app = new AppTestHost();
        DeviceProfile.Current.Permissions["storage"] = "ask";
        var blocked = Path.Combine(_root, "file-not-folder");
        // A plain file stands where the pictures folder should be, so creating the album below it
        // fails even once permission is granted.
        File.WriteAllText(blocked, "x");
        var gallery = new DesktopPhotoGallery(blocked);
        Assert.Equal(PhotoGalleryPermission.ShouldAsk, gallery.CheckPermission());
        bool asked = false;
        AndroidPermissionManager.RequestPermission(AndroidPermissionManager.WriteExternalStorage, () => asked = true, null);
        // The answer comes from another thread and is delivered in a frame, so frames are run
        // until it lands, for at most 60 seconds.
        Assert.True(app.Host.StepUntil(() => asked, TimeSpan.FromSeconds(60)));
        Assert.Equal(PhotoGalleryPermission.Granted, gallery.CheckPermission());

        var reports = new List<(bool ok, string path)>();
        gallery.SaveImage(Picture(Color.White), "A", "x", (ok, p) => reports.Add((ok, p)));
        app.Step();
        // A failed write reports an empty path, not null, and raises nothing in the caller.
        Assert.Equal(new[] { (false, "") }, reports);
        Assert.True(app.Logs.Contains("DesktopPhotoGallery - the picture could not be saved"));
    }

    [Fact]
    public void ThePicturesFolderFollowsTheUserDirs()
    {
        var home = Path.Combine(_root, "home");
        var config = Path.Combine(home, ".config");
        Directory.CreateDirectory(config);
        var env = new Dictionary<string, string?>();
        // Reads the dictionary and the config file afresh on each call, so the steps below build
        // on one another and their order matters.
        string Resolve() => DesktopPhotoGallery.ResolvePicturesFolder(k => env.GetValueOrDefault(k), home);

        Assert.Equal(Path.Combine(home, "Pictures"), Resolve());
        File.WriteAllLines(Path.Combine(config, "user-dirs.dirs"), new[] { "# written by xdg-user-dirs-update", "XDG_DESKTOP_DIR=\"$HOME/Desktop\"", "XDG_PICTURES_DIR=\"$HOME/Bilder\"" });
        Assert.Equal(Path.Combine(home, "Bilder"), Resolve());
        File.WriteAllLines(Path.Combine(config, "user-dirs.dirs"), new[] { "XDG_PICTURES_DIR=\"$HOME/\"" }); // the home itself: not a pictures folder
        Assert.Equal(Path.Combine(home, "Pictures"), Resolve());
        // A relative value is passed over. The file still names the bare home, so the result falls
        // back to the default Pictures folder.
        env["XDG_PICTURES_DIR"] = "relative/path";
        Assert.Equal(Path.Combine(home, "Pictures"), Resolve());
        // An absolute value wins over the file, and the folder need not exist for it to be
        // returned.
        env["XDG_PICTURES_DIR"] = Path.Combine(_root, "elsewhere");
        Assert.Equal(Path.Combine(_root, "elsewhere"), Resolve());
    }

    [Fact]
    public void TheRecordingFakeKeepsSavesAndReportsLikeTheRealOne()
    {
        using var app = new AppTestHost();
        var fake = new RecordingPhotoGallery();
        PhotoGallery.Platform = fake;
        var reports = new List<(bool ok, string path)>();
        PhotoGallery.SaveImage(Picture(Color.Red), "Album", "Pic", (ok, p) => reports.Add((ok, p)));
        PhotoGallery.SaveImage(Picture(Color.Red), "Album", "Pic", (ok, p) => reports.Add((ok, p)));
        fake.FailSaves = true;
        PhotoGallery.SaveImage(Picture(Color.Red), "Album", "Pic", (ok, p) => reports.Add((ok, p)));
        fake.FailSaves = false;
        fake.Permission = PhotoGalleryPermission.Denied;
        Assert.Equal(PhotoGalleryPermission.Denied, PhotoGallery.SaveImage(Picture(Color.Red), "Album", "Pic", (ok, p) => reports.Add((ok, p))));
        Assert.Empty(reports);
        app.Step();
        // Reports keep call order. The forced failure and the refusal both give (false, ""), and
        // the repeated name gets " (2)" as on disk.
        Assert.Equal(new[] { (true, "Album/Pic.png"), (true, "Album/Pic (2).png"), (false, ""), (false, "") }, reports);
        Assert.Equal(2, fake.Saved.Count);
        // The failed and the refused call count here too: four calls, but only two pictures kept.
        Assert.Equal(4, fake.SaveCalls);
        Assert.Equal((8, 4), (fake.Saved[0].Width, fake.Saved[0].Height));
    }
}
