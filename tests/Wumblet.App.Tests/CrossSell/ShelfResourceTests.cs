/*
 * Runs the shelf's resource manager against a loopback host and checks what ends up in the live
 * folder, the temporary folder, the stored ETags and the log. Each test builds its own
 * ShelfTestContext, prepares the server or the folders, and then lets Start or Restart step frames
 * until the refresh has ended; two tests create the manager themselves because they must act
 * between its creation and the first frame. Hit counts on the server show which files were only
 * asked about with HEAD and which were downloaded with GET. Reachability and the device details
 * are static, so a test sets them before the frames that depend on them.
 */
using Tallowick.Configuration.Remote;
using Tallowick.Core;
using TWBookshelf;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;

namespace Wumblet.App.Tests.CrossSell;

public class ShelfResourceTests
{
    /// <summary>
    /// The order counts: the tests compare this as a sequence with the products the manager
    /// returns, so a change to the built-in shelf's live products or their order must be repeated
    /// here.
    /// </summary>
    private static readonly string[] BuiltIn = { "WumbletGarden", "PuddleJumpers", "StarryStories", "TinyTunes", "ShapeParade", "MoonbeamDreams" };

    [Fact]
    public void First_start_offline_seeds_the_built_in_shelf_and_sends_nothing()
    {
        using var ctx = new ShelfTestContext();
        // Set before the manager exists so that its first refresh already sees no network. The
        // value is static, so the finally block puts it back even when an assertion fails.
        Application.InternetReachability = NetworkReachability.Offline;
        try
        {
            bool updated = false;
            // Created directly instead of through Start, because the state before the first frame
            // is checked below and the event has to be hooked before any frame runs.
            var m = TWBookshelfResourceManager.CreatePersistent();
            m.BookshelfUpdated += () => updated = true;
            // Before it is ready the manager returns null, not an empty list, and logs the line
            // checked next.
            Assert.Null(m.GetBookshelfItemDescriptors());
            Assert.True(ctx.App.Logs.Contains("TWBookshelfResourceManager is not ready."));
            Assert.True(ctx.App.Host.StepUntil(() => m.IsReady, TimeSpan.FromSeconds(60)));
            // Ten further frames give a late request the chance to show up before the server's
            // hits are checked to be empty.
            ctx.App.Step(10);
            Assert.True(updated);
            // The store page of SnailMail is not live: it never appears.
            Assert.Equal(BuiltIn, m.GetBookshelfItemDescriptors()!.Select(d => d.product));
            Assert.True(File.Exists(ctx.Live + "items.xml"));
            Assert.True(File.Exists(ctx.Live + "products.xml"));
            // The fallback tells a missing key from an empty one: seeding has to store an empty
            // ETag, and a key that was never written would read as "absent" and fail.
            Assert.Equal("", StoredSettings.GetString(TWBookshelfResourceManager.ItemsETagKey, "absent"));
            Assert.Empty(ctx.Server!.Hits);
            var garden = m.GetBookshelfItemDescriptors()![0];
            Assert.Equal(("com.tallowick.garden", "wumbletgarden", Promo.Free), (garden.identifier, garden.schemeName, garden.strap));
        }
        finally { Application.InternetReachability = NetworkReachability.ViaLocalNetwork; }
    }

    [Fact]
    public void Without_a_configured_host_the_built_in_shelf_is_used()
    {
        // With no server the context leaves the staging host key unset. Start then stops waiting
        // on UsesLocalItemsOnly, so it does not depend on a RefreshFinished event.
        using var ctx = new ShelfTestContext(withServer: false);
        var m = ctx.Start();
        Assert.True(m.UsesLocalItemsOnly);
        Assert.Equal(BuiltIn, ctx.Products());
        Assert.True(ctx.App.Logs.Contains("no shelf host is configured"));
    }

    [Fact]
    public void First_start_online_downloads_promotes_and_stores_the_etags_then_a_later_start_only_asks()
    {
        using var ctx = new ShelfTestContext();
        ctx.Publish("Alpha", "Beta");
        var m = ctx.Start();
        var s = ctx.Server!;
        Assert.Equal(new[] { "Alpha", "Beta" }, ctx.Products());
        // Four files are involved: items.xml, products.xml and the two icons. None has a stored
        // ETag yet, so each HEAD is followed by a GET, giving 4 and 4.
        Assert.Equal(4, s.Count("HEAD"));
        Assert.Equal(4, s.Count("GET"));
        Assert.True(File.Exists(ctx.Live + "Alpha/icon@32x.png"));
        // A product folder still in the temporary place would mean that its icon was copied or
        // left behind instead of moved to the live folder.
        Assert.False(Directory.Exists(ctx.Temp + "Alpha"));
        Assert.NotEqual("", StoredSettings.GetString(TWBookshelfResourceManager.ItemsETagKey));
        Assert.NotEqual("", StoredSettings.GetString(TWBookshelfResourceManager.IconETagKey("Beta")));
        Assert.True(ctx.App.Logs.Contains("Bookshelf updated!"));

        s.ClearHits();
        // Maps each live file to its write time. Comparing the maps after the restart shows that
        // no file was added, removed or rewritten, which the request counts alone cannot tell.
        var liveBefore = Directory.GetFiles(ctx.Live, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.GetLastWriteTimeUtc);
        ctx.Restart();
        Assert.Equal(new[] { "Alpha", "Beta" }, ctx.Products());
        Assert.Equal(4, s.Count("HEAD"));
        // The ETags stored by the first run match the server's, so the four HEAD answers are
        // enough and nothing is downloaded.
        Assert.Equal(0, s.Count("GET"));
        Assert.Equal(liveBefore, Directory.GetFiles(ctx.Live, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.GetLastWriteTimeUtc));
        Assert.True(ctx.App.Logs.Contains("Skipping Alpha icon, already up to date."));
    }

    [Fact]
    public void A_changed_items_file_becomes_live_at_the_next_opening_only()
    {
        using var ctx = new ShelfTestContext();
        ctx.Publish("Alpha", "Beta");
        ctx.Start();
        // Held across the restart to check below that the caller's list is independent of the
        // manager's later state.
        var before = ctx.Manager!.GetBookshelfItemDescriptors()!;

        // Only the order of the products changes. That is enough to change the ETag, which the
        // server derives from the content, while products.xml and the icons keep theirs and are
        // not fetched again.
        ctx.Server!.Put(ShelfTestContext.ItemsPath, ShelfTestContext.ItemsXml("Beta", "Alpha"));
        ctx.Server.ClearHits();
        ctx.Restart();
        Assert.Equal(1, ctx.Server.Count("GET", "items.xml"));
        Assert.Equal(0, ctx.Server.Count("GET", "products.xml"));
        Assert.Equal(new[] { "Beta", "Alpha" }, ctx.Products());
        // Copies handed out earlier are not changed by a refresh.
        Assert.Equal(new[] { "Alpha", "Beta" }, before.Select(d => d.product));
        // The first 40 characters have room for the first product only: 22 characters come before
        // its name, so Beta takes positions 22 to 25, and the second item starts at 42.
        Assert.Contains("Beta", File.ReadAllText(ctx.Live + "items.xml")[..40]);
    }

    [Fact]
    public void Errors_on_three_attempts_then_success_completes_the_refresh()
    {
        using var ctx = new ShelfTestContext();
        ctx.Publish("Alpha");
        // Each request takes one status from the queue. Attempts one to three end at the HEAD of
        // items.xml, and the fourth finds the queue empty and is answered normally, hence four
        // HEAD requests below.
        ctx.Server!.FailNext(ShelfTestContext.ItemsPath, 500, 404, 503);
        ctx.Start();
        Assert.Equal(4, ctx.Server.Count("HEAD", "items.xml"));
        Assert.Equal(new[] { "Alpha" }, ctx.Products());
        Assert.False(ctx.App.Logs.Contains("Reached download retry limit"));
    }

    [Theory]
    [InlineData(true)]   // every HEAD fails
    [InlineData(false)]  // answers carry no ETag
    public void Five_failing_attempts_end_with_the_retry_limit_and_keep_the_live_copies(bool serverErrors)
    {
        // Caps a retry loop that does not stop: from request 41 on the server answers 503, and the
        // count below fails instead of the test running on.
        using var ctx = new ShelfTestContext(maxRequests: 40);
        ctx.Publish("Alpha");
        // Seven failures are queued for five expected attempts, so a sixth attempt would fail too
        // and be counted, not succeed and hide the missing limit.
        if (serverErrors) ctx.Server!.FailNext(ShelfTestContext.ItemsPath, 500, 500, 500, 500, 500, 500, 500);
        else ctx.Server!.SendETags = false;
        ctx.Start();
        // Counted over all paths: each attempt stops at items.xml, so neither products.xml nor an
        // icon is asked for. An answer without an ETag counts as a failed attempt just like an
        // error status.
        Assert.Equal(5, ctx.Server.Count("HEAD"));
        Assert.Equal(0, ctx.Server.Count("GET"));
        Assert.Equal(1, ctx.App.Logs.Count("Reached download retry limit, using local bookshelf items."));
        Assert.Equal(BuiltIn, ctx.Products());
        Assert.Equal("", StoredSettings.GetString(TWBookshelfResourceManager.ItemsETagKey));
    }

    [Fact]
    public void A_failing_products_file_retries_the_whole_refresh()
    {
        using var ctx = new ShelfTestContext();
        ctx.Publish("Alpha");
        // The products file first answers without an ETag; in the next attempt its HEAD passes and its download fails.
        ctx.Server!.FailNext(ShelfTestContext.ProductsPath, 200, ShelfHostServer.Pass, 500);
        ctx.Start();
        Assert.Equal(new[] { "Alpha" }, ctx.Products());
        // Each attempt starts again at items.xml. Attempt one stops at the products HEAD, attempt
        // two at the products GET, and attempt three completes, which makes three HEAD requests
        // here and two GET requests for products.xml.
        Assert.Equal(3, ctx.Server.Count("HEAD", "items.xml"));
        Assert.Equal(2, ctx.Server.Count("GET", "products.xml"));
        Assert.True(ctx.App.Logs.Contains("Errror downloading: " + ctx.Server.BaseUrl + "global.staging"));
    }

    [Fact]
    public void Names_that_leave_the_shelf_folders_are_refused()
    {
        using var ctx = new ShelfTestContext();
        var s = ctx.Server!;
        // Four names that are not plain folder names and one that is. Good has to survive, which
        // shows that bad entries are dropped one by one and do not spoil the whole shelf.
        var evil = new[] { "../escape", "..", "a/b", "%2e%2e", "Good" };
        s.Put(ShelfTestContext.ItemsPath, ShelfTestContext.ItemsXml(evil));
        s.Put(ShelfTestContext.ProductsPath, ShelfTestContext.ProductsXml(evil));
        s.Put(ShelfTestContext.IconPath("Good"), ShelfTestContext.Png(Color.Green));
        ctx.Start();
        Assert.Equal(new[] { "Good" }, ctx.Products());
        // Four names are refused, so at least four lines are expected. The same names stand in
        // both XML files, which can raise the count.
        Assert.True(ctx.App.Logs.Count("is not a plain name") >= 4);
        // Joined to the live folder, "../escape" would land beside it in the persistent folder,
        // and ".." would put the icon straight into the persistent folder, which the next line
        // checks.
        Assert.False(Directory.Exists(Path.Combine(ctx.App.PersistentDir, "escape")));
        Assert.False(File.Exists(Path.Combine(ctx.App.PersistentDir, "icon@32x.png")));
        Assert.All(s.Hits, h => Assert.DoesNotContain("..", h.Path));
        var dirs = Directory.GetDirectories(ctx.Live).Select(Path.GetFileName);
        Assert.Equal(new[] { "Good" }, dirs);
    }

    [Fact]
    public void A_products_file_naming_a_product_twice_is_not_used()
    {
        using var ctx = new ShelfTestContext();
        ctx.Server!.Put(ShelfTestContext.ItemsPath, ShelfTestContext.ItemsXml("Alpha"));
        // Naming Alpha twice leaves the items file without a valid product; neither the first nor
        // the last entry wins. The ETag stays empty, so the file does not pass as up to date
        // later.
        ctx.Server.Put(ShelfTestContext.ProductsPath, ShelfTestContext.ProductsXml("Alpha", "Alpha"));
        ctx.Start();
        Assert.True(ctx.App.Logs.Contains("Remote items xml has no valid products!"));
        Assert.Equal(BuiltIn, ctx.Products());
        Assert.Equal("", StoredSettings.GetString(TWBookshelfResourceManager.ProductsETagKey));
    }

    [Fact]
    public void A_picture_that_could_not_be_promoted_keeps_no_etag_and_is_downloaded_again()
    {
        using var ctx = new ShelfTestContext();
        ctx.Publish("Alpha", "Beta");
        // A file where Beta's live folder should be: its icon cannot be moved into place.
        Directory.CreateDirectory(ctx.Live);
        File.WriteAllText(ctx.Live + "Beta", "in the way");
        ctx.Start();
        Assert.NotEqual("", StoredSettings.GetString(TWBookshelfResourceManager.IconETagKey("Alpha")));
        // An ETag stored for a picture that never reached the live folder would make later starts
        // skip it, so it may be kept only after the move has succeeded.
        Assert.Equal("", StoredSettings.GetString(TWBookshelfResourceManager.IconETagKey("Beta"), ""));

        File.Delete(ctx.Live + "Beta");
        ctx.Server!.ClearHits();
        ctx.Restart();
        // With the obstacle gone, the missing ETag makes Beta's icon the one that is fetched,
        // while Alpha's matches and is skipped.
        Assert.Equal(1, ctx.Server.Count("GET", "Beta/icon"));
        Assert.Equal(0, ctx.Server.Count("GET", "Alpha/icon"));
        Assert.True(File.Exists(ctx.Live + "Beta/icon@32x.png"));
        Assert.NotEqual("", StoredSettings.GetString(TWBookshelfResourceManager.IconETagKey("Beta")));
    }

    [Fact]
    public void An_unfinished_refresh_leaves_nothing_that_a_later_one_promotes()
    {
        using var ctx = new ShelfTestContext();
        ctx.Publish("Alpha");
        ctx.Start();
        // A copy left in the temporary folder by a cut refresh, naming a product the server does not have.
        File.WriteAllText(ctx.Temp + "items.xml", ShelfTestContext.ItemsXml("Ghost"));
        // The server's files are unchanged, so this refresh has no new items.xml to overwrite the
        // leftover with. If leftovers were promoted, Ghost would reach the live file.
        ctx.Restart();
        Assert.Equal(new[] { "Alpha" }, ctx.Products());
        Assert.DoesNotContain("Ghost", File.ReadAllText(ctx.Live + "items.xml"));
    }

    [Fact]
    public void Item_pictures_fall_back_to_the_default_locale_in_the_download_and_the_promotion()
    {
        using var ctx = new ShelfTestContext();
        var s = ctx.Server!;
        // Written by hand because ItemsXml gives each item the type Icon, and this test needs a
        // Brick.
        s.Put(ShelfTestContext.ItemsPath, "<Shelf><Item Product=\"Alpha\" Type=\"Brick\"/></Shelf>");
        s.Put(ShelfTestContext.ProductsPath, ShelfTestContext.ProductsXml("Alpha"));
        // Only the default-locale picture exists on the server (the current locale is _en, the default name is _en too,
        // so a German device is simulated through the device details).
        TWBookshelfDeviceDetails.implementation = new GermanDetails();
        s.Put(ShelfTestContext.PicturePath("Alpha", "brick_en@32x.png"), ShelfTestContext.Png(Color.Blue));
        var m = TWBookshelfResourceManager.CreatePersistent(AssetPresentationOption.Bricks);
        // Set again because the refresh runs in the frames stepped below and has to see the German
        // details, whatever creation left in the static. Start would leave no place for this
        // between creating and stepping.
        TWBookshelfDeviceDetails.implementation = new GermanDetails();
        bool finished = false;
        m.RefreshFinished += () => finished = true;
        Assert.True(ctx.App.Host.StepUntil(() => finished, TimeSpan.FromSeconds(60)));
        // The German name is asked for first and gets a 404, since it was never published; then
        // the English one is found and downloaded.
        Assert.Equal(1, s.Count("HEAD", "brick_de@32x"));
        Assert.Equal(1, s.Count("GET", "brick_en@32x"));
        Assert.True(File.Exists(ctx.Live + "Alpha/brick_en@32x.png"));
        // The key is made of product and type without a locale, so the fallback picture's ETag is
        // stored under the same key as a German one would be.
        Assert.NotEqual("", StoredSettings.GetString(TWBookshelfResourceManager.ItemETagKey("Alpha", TextureType.Brick)));
        Assert.True(ctx.App.Logs.Contains("the default locale is used"));
    }

    /// <summary>
    /// Pins locale and size, so the picture names do not depend on the machine that runs the test.
    /// </summary>
    private sealed class GermanDetails : TWBookshelfDeviceDetails
    {
        public override Locale GetCurrentLocale() => Locale._de;
        public override AssetSize GetCurrentAssetSize() => AssetSize.x32;
    }

    [Fact]
    public void A_broken_built_in_shelf_is_reported_and_the_shelf_is_ready_and_empty()
    {
        using var ctx = new ShelfTestContext(withServer: false);
        ctx.App.WriteData("CrossSell/TWBookshelf/GooglePlay/config.xml", "<TWBookshelf BundleID=\"com.tallowick.wumblet\" ActiveStore=\"GooglePlay\"/>");
        // The items file is cut off before its closing tag and the products file is empty, so
        // neither parses. Both must be written before Start, which seeds from them.
        ctx.App.WriteData("CrossSell/TWBookshelf/items.xml", "<Shelf><Item Product=\"A\"/>");
        ctx.App.WriteData("CrossSell/TWBookshelf/products.xml", "");
        var m = ctx.Start();
        // Ready with an empty list, not null, so that code waiting for IsReady goes on when there
        // is nothing to show.
        Assert.True(m.IsReady);
        Assert.Empty(m.GetBookshelfItemDescriptors()!);
        Assert.Equal(1, ctx.App.Logs.Count("Configuration error in default bookshelf!"));
    }

    [Fact]
    public void A_damaged_live_copy_is_replaced_by_the_built_in_one()
    {
        // Without a server the good copy can come only from the built-in shelf.
        using var ctx = new ShelfTestContext(withServer: false);
        Directory.CreateDirectory(ctx.Live);
        File.WriteAllText(ctx.Live + "items.xml", "<Shelf><Item Product=");
        File.WriteAllText(ctx.Live + "products.xml", "garbage");
        ctx.Start();
        Assert.Equal(BuiltIn, ctx.Products());
        Assert.False(ctx.App.Logs.Contains("Configuration error in default bookshelf!"));
    }

    /// <summary>
    /// Stands in for the remote configuration: a test changes Values and then calls Raise to
    /// announce it. The event starts with an empty delegate, so Raise works without subscribers.
    /// </summary>
    private sealed class FakeRemoteConfig : IRemoteConfig
    {
        public readonly Dictionary<string, object> Values = new();
        public event Action<IRemoteConfig> RemoteConfigUpdatedEvent = delegate { };
        public string Environment { get; set; } = "Sandbox";
        public void Raise() => RemoteConfigUpdatedEvent(this);

        public bool TryGetValue<T>(string key, out T value)
        {
            // A value of another type counts as missing, and so does null, because the pattern
            // matches only a non-null T.
            if (Values.TryGetValue(key, out var v) && v is T t) { value = t; return true; }
            value = default!;
            return false;
        }
    }

    [Fact]
    public void The_store_controller_flag_follows_the_remote_configuration()
    {
        using var ctx = new ShelfTestContext(withServer: false);
        var remote = new FakeRemoteConfig();
        // Registered before Start, so the service is there when the manager is created.
        ServiceContainer.AddService<IRemoteConfig>(remote);
        var m = ctx.Start();
        Assert.True(m.IsAppStoreControllerEnabled);
        remote.Values[TWBookshelfResourceManager._sKey_AppStoreControllerEnabled] = false;
        remote.Raise();
        Assert.False(m.IsAppStoreControllerEnabled);
        remote.Values[TWBookshelfResourceManager._sKey_AppStoreControllerEnabled] = "false"; // not a bool: counts as absent
        remote.Raise();
        // The flag was false just before, so true here shows that an unusable value brings back
        // the default and does not keep the last one.
        Assert.True(m.IsAppStoreControllerEnabled);
    }
}
