/*
 * Checks how AssetBundleManager keeps its bundle version database: merging a new list into the
 * held one, confirming states against the files on disk, choosing between the saved, built-in and
 * server copies, and writing the database back. A test first makes a ContentTestContext, since the
 * host, its config and its clock come from it, and then starts content. With acquire: false the
 * test hands in its own database through SetDatabase; otherwise the start loads one and StepUntil
 * drives the work on. Utility and AssetBundleManager.Instance are reached statically, so a setting
 * must be in place before the code that reads it runs.
 */
using AssetBundles;
using Wumblet.Engine;
using Wumblet.App.Content;

namespace Wumblet.App.Tests.Content;

public class BundleStoreTests
{
    /// <summary>
    /// The extension must match the ".tpa" that PutFile and HasFile append, or a record and its
    /// file would not pair up.
    /// </summary>
    private static AssetBundleInfo Rec(string name, int version, long size = 10, AssetBundleState state = AssetBundleState.NotDownloaded) =>
        new() { assetBundleName = name, version = version, size = size, extension = ".tpa", state = state };

    /// <summary>
    /// The file holds one byte while Rec claims 10, so a record that still reads as Available shows
    /// that presence counts here, not length.
    /// </summary>
    private static void PutFile(string name) { Directory.CreateDirectory(Utility.GetLocalFolderPathSaveAssetBundle); File.WriteAllText(Path.Combine(Utility.GetLocalFolderPathSaveAssetBundle, name + ".tpa"), "x"); }
    private static bool HasFile(string name) => File.Exists(Path.Combine(Utility.GetLocalFolderPathSaveAssetBundle, name + ".tpa"));

    [Fact]
    public void Merge_follows_versions_appends_new_records_and_drops_unlisted_ones()
    {
        using var t = new ContentTestContext();
        var (bm, _) = t.StartContent(acquire: false);
        // The held list covers three cases against the list merged below: "newer" is behind (2
        // against 3), "older" is ahead (3 against 2), and "gone" has no counterpart.
        ContentTestContext.SetDatabase(bm, new AssetBundleTargetDataBase
        {
            lstAssetBundleInfo = { Rec("newer", 2, state: AssetBundleState.Available), Rec("older", 3, state: AssetBundleState.Available), Rec("gone", 1, state: AssetBundleState.Available) },
        });
        foreach (var n in new[] { "newer", "older", "gone" }) PutFile(n);

        // "NEWER" differs in case from the held "newer", so the merge has to match names without
        // regard to case; otherwise it would be added as a fourth name.
        var ok = bm.ValidateDownloadedDB(new AssetBundleTargetDataBase
        {
            lstAssetBundleInfo = { Rec("NEWER", 3, size: 99, state: AssetBundleState.Available), Rec("older", 2, size: 1), Rec("fresh", 1) },
        });

        Assert.True(ok);
        var db = bm.VersionDatabase!.lstAssetBundleInfo;
        // Held records keep their place and spelling, and new ones go at the end.
        Assert.Equal(new[] { "newer", "older", "fresh" }, db.Select(r => r.assetBundleName));
        var newer = db[0];
        Assert.Equal((3, 99L), (newer.version, newer.size));
        Assert.False(HasFile("newer"));
        Assert.Equal(AssetBundleState.NotDownloaded, newer.state); // the stale file went, so its state is reset too
        // A lower incoming version changes nothing: version 3, size 10 and the Available state
        // stay, and so does the file, although the list offered version 2 with size 1.
        Assert.Equal((3, 10L, AssetBundleState.Available), (db[1].version, db[1].size, db[1].state));
        Assert.True(HasFile("older"));
        // Dropping a record also deletes its file, and from then on its name reads as Invalid,
        // like one that was never listed.
        Assert.False(HasFile("gone"));
        Assert.Equal(AssetBundleState.Invalid, bm.GetAssetBundleState("gone"));
    }

    [Fact]
    public void States_are_confirmed_against_the_file()
    {
        using var t = new ContentTestContext();
        var (bm, _) = t.StartContent(acquire: false);
        Assert.Equal(AssetBundleState.Invalid, bm.GetAssetBundleState("velk_garden")); // no database yet
        ContentTestContext.SetDatabase(bm, new AssetBundleTargetDataBase
        {
            lstAssetBundleInfo = { Rec("avail", 1, state: AssetBundleState.Available), Rec("notdl", 1), Rec("present", 1, state: AssetBundleState.Available) },
        });
        // A full progress value is planted on a record without a file, so that the 0 expected
        // below can only come from a reset.
        bm.VersionDatabase!.lstAssetBundleInfo[0].downloadProgress = 1f;
        PutFile("notdl");
        PutFile("present");

        // Available with no file on disk falls back to NotDownloaded.
        Assert.Equal(AssetBundleState.NotDownloaded, bm.GetAssetBundleState("avail"));
        Assert.Equal(0f, bm.GetAssetBundleDownloadProgress("avail"));
        // The check does not work the other way round: a file lying there does not promote a
        // record whose state says NotDownloaded.
        Assert.Equal(AssetBundleState.NotDownloaded, bm.GetAssetBundleState("notdl"));
        Assert.Equal(AssetBundleState.Available, bm.GetAssetBundleState("PRESENT"));
        Assert.True(bm.IsAssetBundleAvailable("Present"));
        Assert.Equal(AssetBundleState.Invalid, bm.GetAssetBundleState("unknown"));
    }

    [Fact]
    public void First_start_reads_the_built_in_copy_then_the_server_and_saves_the_next_start_reads_the_saved_copy()
    {
        using var t = new ContentTestContext();
        var builtIn = Path.Combine(Application.StreamingAssetsPath, "AssetBundles", "Linux", Utility.AssetBundlesVersionFileName);
        Directory.CreateDirectory(Path.GetDirectoryName(builtIn)!);
        // The built-in list and the server list differ on purpose: "velk_garden" goes from 1 to 2,
        // "velk_book_common" is only built in, and "velk_subitizing_content" is only on the
        // server.
        File.WriteAllBytes(builtIn, VersionDatabaseFormat.Pack(new AssetBundleTargetDataBase { lstAssetBundleInfo = { Rec("velk_garden", 1), Rec("velk_book_common", 1) } }));
        t.PublishBundles(("velk_garden", 2, ContentTestContext.SmallBundle("velk_garden")), ("velk_subitizing_content", 1, ContentTestContext.SmallBundle("velk_subitizing_content")));
        var (bm, _) = t.StartContent();

        // The saved file marks the end of the server merge, so the merged list can be checked
        // right after it appears.
        Assert.True(t.StepUntil(() => File.Exists(AssetBundleManager.PersistentDatabasePath)));
        Assert.Equal(new[] { "velk_garden", "velk_subitizing_content" }, bm.VersionDatabase!.lstAssetBundleInfo.Select(r => r.assetBundleName));
        Assert.Equal(2, bm.VersionDatabase.lstAssetBundleInfo[0].version);

        // Second start: the built-in copy is gone, the saved one serves.
        File.Delete(builtIn);
        t.Restart();
        var second = AssetBundleManager.Instance!;
        var routine = second.StartCoroutine(second.AcquireAssetBundleVersionDB());
        // No StepUntil comes first, so the saved copy must already be loaded when StartCoroutine
        // returns.
        Assert.Equal(2, second.GetNumAssetBundles());
        // Reading the missing built-in copy would log a line with this prefix; its absence shows
        // that the saved copy was enough.
        Assert.False(t.Logs.Contains("AssetBundleManager::AcquireAssetBundle::"));
        routine.Stop();
    }

    [Fact]
    public void A_corrupt_saved_copy_falls_back_to_the_built_in_one_keeps_the_hourly_refresh_and_is_replaced()
    {
        using var t = new ContentTestContext();
        Directory.CreateDirectory(Utility.GetLocalFolderPathSaveAssetBundle);
        // The corrupt file must exist before StartContent, because the start is what tries to read
        // it.
        File.WriteAllBytes(AssetBundleManager.PersistentDatabasePath, new byte[] { 0x82, 0xab, 0x01, 0x02 });
        var builtIn = Path.Combine(Application.StreamingAssetsPath, "AssetBundles", "Linux", Utility.AssetBundlesVersionFileName);
        Directory.CreateDirectory(Path.GetDirectoryName(builtIn)!);
        File.WriteAllBytes(builtIn, VersionDatabaseFormat.Pack(new AssetBundleTargetDataBase { lstAssetBundleInfo = { Rec("velk_garden", 1) } }));
        // Declared after the context, the server is disposed before it, while the folder it serves
        // still belongs to a live context.
        using var server = new LoopbackServer(LoopbackServer.Folder(t.HostFolder));
        Utility.hostURL = server.BaseUrl;
        t.PublishBundles(("velk_garden", 1, ContentTestContext.SmallBundle("velk_garden")));
        var (bm, _) = t.StartContent();

        Assert.True(t.Logs.Contains("The stored version database cannot be read"));
        Assert.True(t.StepUntil(() => bm.GetNumAssetBundles() == 1)); // the built-in copy
        // The file exists from the beginning, so its mere presence proves nothing; it has to
        // become readable after the one server request.
        Assert.True(t.StepUntil(() => server.Count("GET", "assetBundleVersion.dat") == 1 && SavedCopyReads()));

        t.PublishBundles(("velk_garden", 1, ContentTestContext.SmallBundle("velk_garden")), ("velk_book_common", 1, ContentTestContext.SmallBundle("velk_book_common")));
        // Moving the clock by exactly one refresh interval makes the next fetch due without
        // waiting in real time.
        t.Host.Clock.Advance(AssetBundleManager.VersionDbRefreshSeconds);
        Assert.True(t.StepUntil(() => bm.GetNumAssetBundles() == 2));
        // One request belongs to the start and one to the refresh; a higher count would mean extra
        // polling.
        Assert.Equal(2, server.Count("GET", "assetBundleVersion.dat"));
    }

    /// <summary>
    /// Treats a FormatException as "not replaced yet", so StepUntil can keep polling. Other errors
    /// pass through, such as a missing file, which the caller rules out by writing one first.
    /// </summary>
    private static bool SavedCopyReads()
    {
        try { return VersionDatabaseFormat.Unpack(File.ReadAllBytes(AssetBundleManager.PersistentDatabasePath)) is not null; }
        catch (FormatException) { return false; }
    }

    [Fact]
    public void Pending_or_downloading_states_read_back_as_not_downloaded_and_unsafe_names_are_refused()
    {
        using var t = new ContentTestContext();
        Directory.CreateDirectory(Utility.GetLocalFolderPathSaveAssetBundle);
        // Of the five records two carry states that cannot outlive a restart, one has a path in
        // its name and one a path in its extension. The last two must be dropped, since name and
        // extension together form a file path.
        File.WriteAllBytes(AssetBundleManager.PersistentDatabasePath, VersionDatabaseFormat.Pack(new AssetBundleTargetDataBase
        {
            lstAssetBundleInfo =
            {
                Rec("pending", 1, state: AssetBundleState.DownloadPending), Rec("downloading", 1, state: AssetBundleState.Downloading),
                Rec("../../evil", 1), Rec("ok", 1), new AssetBundleInfo { assetBundleName = "ext", extension = "/../../x" },
            },
        }));
        Utility.IsStreamingAssetsFolderLoad = true; // end after the saved copy (no server)
        var (bm, _) = t.StartContent();

        var names = bm.VersionDatabase!.lstAssetBundleInfo.Select(r => r.assetBundleName).ToArray();
        Assert.Equal(new[] { "pending", "downloading", "ok" }, names);
        Assert.All(bm.VersionDatabase.lstAssetBundleInfo, r => Assert.Equal(AssetBundleState.NotDownloaded, r.state));
        Assert.True(t.Logs.Contains("Refused the stored record '../../evil.tpa'"));
    }

    [Fact]
    public void Pause_saves_the_database_with_the_state_of_the_moment()
    {
        using var t = new ContentTestContext();
        var (bm, _) = t.StartContent(acquire: false);
        ContentTestContext.SetDatabase(bm, new AssetBundleTargetDataBase { lstAssetBundleInfo = { Rec("a", 1, state: AssetBundleState.Downloading) } });
        // Pausing is the only trigger for the save, and the file is read on the next line, so the
        // write must be complete when SetPaused returns.
        t.Host.Runtime.SetPaused(true);
        var saved = VersionDatabaseFormat.Unpack(File.ReadAllBytes(AssetBundleManager.PersistentDatabasePath))!;
        // The state is written as it stands; turning Downloading into NotDownloaded happens when a
        // start reads the file.
        Assert.Equal(AssetBundleState.Downloading, saved.lstAssetBundleInfo[0].state);
        // No temporary file may stay behind once the save is done.
        Assert.Empty(Directory.GetFiles(Utility.GetLocalFolderPathSaveAssetBundle, "*.tmp"));
    }

    [Fact]
    public void With_encryption_on_the_saved_database_is_encrypted_under_the_content_password_and_reads_back()
    {
        using var t = new ContentTestContext();
        // The password and the switch are set before the start and the save, so both work with
        // them.
        t.Config.Values["Content.Password"] = "Wumblet-Content!";
        Utility.AssetBundlesIsEncrypt = true;
        var (bm, _) = t.StartContent(acquire: false);
        ContentTestContext.SetDatabase(bm, new AssetBundleTargetDataBase { lstAssetBundleInfo = { Rec("a", 4) } });
        bm.SaveVersionDataBase();
        var bytes = File.ReadAllBytes(AssetBundleManager.PersistentDatabasePath);
        Assert.Equal(0, bytes.Length % 16);
        // The plain reader must reject the bytes; only the manager's own loader, which knows the
        // password, gets version 4 back.
        Assert.Throws<FormatException>(() => VersionDatabaseFormat.Unpack(bytes));
        var back = bm.LoadAssetBundleTargetDatabase(bytes)!;
        Assert.Equal(4, back.lstAssetBundleInfo[0].version);
        // The switch also selects a different server folder, so encrypted and plain bundles do not
        // share one address.
        Assert.Contains("/AssetBundlesEncrypt/Linux/", Utility.GetAssetBundleServerURL(false));
    }
}
