/*
 * Pins down how the bookshelf's XML files are read and written, and the rules built around them:
 * picture file names, size thresholds, product folder names and the resource lock. Most tests feed
 * a short XML text through Parse and look at the record that comes back. Unreadable input yields
 * an empty record and a logged exception instead of a throw, so tests that expect a log entry
 * start an AppTestHost first and read its captured lines. The second class steps the shelf card's
 * pop-in animation frame by frame.
 */
using System.Text;
using TWBookshelf;
using TWBookshelfXml;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;

namespace Wumblet.App.Tests.CrossSell;

public class ShelfFormatTests
{
    private static T Parse<T>(string xml) where T : class, new() => TWBookshelfXmlParser.DeserialezeXML<T>(Encoding.UTF8.GetBytes(xml));

    [Fact]
    public void Configuration_names_the_app_and_its_store()
    {
        // With no ActiveStore attribute the store reads as iOS. The next case shows that an
        // unknown attribute and an unknown child element are skipped without spoiling the rest.
        Assert.Equal(ActiveStore.iOS, Parse<ConfigXml>("<TWBookshelf BundleID=\"a.b\"/>").activeStore);
        var c = Parse<ConfigXml>("<TWBookshelf BundleID=\"com.x.y\" ActiveStore=\"Amazon\" Other=\"1\"><Extra/></TWBookshelf>");
        Assert.Equal(("com.x.y", ActiveStore.Amazon), (c.bundleID, c.activeStore));
    }

    [Theory]
    [InlineData("<Products><Product Name=\"A\"/></Products>", true)]
    [InlineData("<Product><Product Name=\"A\"/></Product>", false)]              // wrong root
    [InlineData("<products><Product Name=\"A\"/></products>", false)]            // names are case-sensitive
    [InlineData("<Products xmlns=\"urn:x\"><Product Name=\"A\"/></Products>", false)] // a namespace
    [InlineData("<Products><Product Name=\"A\"></Products>", false)]             // not well formed
    [InlineData("", false)]
    public void Products_files_with_another_root_or_broken_xml_give_the_empty_record(string xml, bool readable)
    {
        using var app = new AppTestHost();
        var p = Parse<ProductsXml>(xml);
        Assert.Equal(readable, p.products is { Length: 1 });
        // Checked in both directions: a readable file must log no exception, and a refused one
        // must log it, since the caller sees only a record without products.
        Assert.Equal(!readable, app.Logs.Lines.Any(l => l.type == LogType.Exception));
    }

    /// <summary>
    /// A missing Type or Strap falls back to InvalidType or None, but a value that is present must
    /// match a member name exactly. "sale" in lower case or the number "2" costs the whole file,
    /// not just that item, so items is null. The default values in those two rows are never
    /// compared.
    /// </summary>
    [Theory]
    [InlineData("<Shelf><Item Product=\"A\"/></Shelf>", true, TextureType.InvalidType, Promo.None)]
    [InlineData("<Shelf><Item Product=\"A\" Type=\"Book\" Strap=\"Sale\"/></Shelf>", true, TextureType.Book, Promo.Sale)]
    [InlineData("<Shelf><Item Product=\"A\" Strap=\"sale\"/></Shelf>", false, default(TextureType), default(Promo))]
    [InlineData("<Shelf><Item Product=\"A\" Type=\"2\"/></Shelf>", false, default(TextureType), default(Promo))]
    public void Items_read_their_kind_and_strap_by_exact_member_names(string xml, bool readable, TextureType type, Promo strap)
    {
        using var app = new AppTestHost();
        var items = Parse<ItemsXml>(xml);
        if (!readable)
        {
            Assert.Null(items.items);
            return;
        }
        Assert.Equal(("A", type, strap), (items.items![0].Product, items.items[0].type, items.items[0].promo));
    }

    [Fact]
    public void An_items_file_without_items_yields_no_entries()
    {
        var items = Parse<ItemsXml>("<Shelf><Other/></Shelf>");
        // Null and an empty array both count as no entries, so code that reads the list has to
        // cope with either.
        Assert.True(items.items is null || items.items.Length == 0);
    }

    /// <summary>
    /// Case is ignored but spaces are not trimmed: "TRUE" is live, " true" is not. A null row
    /// leaves the attribute out altogether. Text such as "yes" means not live and still leaves the
    /// product readable, unlike a bad Type or Strap on an item.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("True", true)]
    [InlineData("TRUE", true)]
    [InlineData("1", false)]
    [InlineData(" true", false)]
    [InlineData("yes", false)]
    [InlineData(null, false)]
    public void Store_pages_are_live_only_for_the_text_true_in_any_case(string? isLive, bool live)
    {
        var attr = isLive is null ? "" : $" IsLive=\"{isLive}\"";
        var p = Parse<ProductsXml>($"<Products><Product Name=\"A\"><StoreURL><Android.GooglePlay URL=\"u\"{attr}/></StoreURL></Product></Products>");
        Assert.Equal(live, p.products![0].storeUrls!.googlePlay!.isLive);
    }

    [Fact]
    public void Child_elements_of_a_product_may_come_in_any_order_and_a_record_round_trips()
    {
        const string ordered = "<Products><Product Name=\"A\" QualifiedID=\"q\"><ID><Android.GooglePlay ID=\"g\"/></ID><StoreURL><Android.GooglePlay URL=\"https://x/a\" IsLive=\"true\"/></StoreURL><Campaign><Android.GooglePlay Campaign=\"c\"/></Campaign><URLScheme><Android.GooglePlay Scheme=\"s\"/></URLScheme></Product></Products>";
        const string shuffled = "<Products><Product QualifiedID=\"q\" Name=\"A\"><URLScheme><Android.GooglePlay Scheme=\"s\"/></URLScheme><Campaign><Android.GooglePlay Campaign=\"c\"/></Campaign><StoreURL><Android.GooglePlay IsLive=\"true\" URL=\"https://x/a\"/></StoreURL><ID><Android.GooglePlay ID=\"g\"/></ID></Product></Products>";
        // Flattens each field the two texts set into one string, so a child element dropped
        // because of its position shows up as a difference or a null dereference.
        static string Describe(Product p) => string.Join("|", p.name, p.qualifiedID, p.identifiers!.googlePlay!.identifier, p.storeUrls!.googlePlay!.url,
            p.storeUrls.googlePlay.isLive, p.campaigns!.googlePlay!.campaign, p.schemes!.googlePlay!.scheme);
        var a = Parse<ProductsXml>(ordered).products![0];
        var b = Parse<ProductsXml>(shuffled).products![0];
        Assert.Equal(Describe(a), Describe(b));

        var dir = AppTestHost.NewTempFolder("shelf-xml");
        var path = Path.Combine(dir, "products.xml");
        TWBookshelfXmlParser.SerializeResourceXML(Parse<ProductsXml>(ordered), path);
        // The flag must be written in lower case as well as read back; the comparison below could
        // not tell "True" from "true", as reading ignores case.
        Assert.Contains("IsLive=\"true\"", File.ReadAllText(path));
        Assert.Equal(Describe(a), Describe(TWBookshelfXmlParser.DeserialiseXml<ProductsXml>(path).products![0]));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_document_type_declaration_is_refused()
    {
        using var app = new AppTestHost();
        var p = Parse<ProductsXml>("<?xml version=\"1.0\"?><!DOCTYPE Products [<!ENTITY e SYSTEM \"file:///etc/passwd\">]><Products><Product Name=\"&e;\"/></Products>");
        // Null products means the document was rejected as a whole, not read with the entity left
        // blank inside a product.
        Assert.Null(p.products);
    }

    [Theory]
    [InlineData(TextureType.Brick, AssetSize.x32, Locale._en, TextureFormatType.PNG, "brick_en@32x.png")]
    [InlineData(TextureType.Book, AssetSize.x2, Locale._pt, TextureFormatType.JPEG, "bookpt-BR@2x.jpg")]
    [InlineData(TextureType.Book, AssetSize.x1, Locale.DefaultLocale, TextureFormatType.JPEG, "book_en.jpg")]
    [InlineData(TextureType.Icon, AssetSize.x4, Locale._de, TextureFormatType.PNG, "icon@4x.png")]
    [InlineData(TextureType.Brick, AssetSize.x1, Locale._zh, TextureFormatType.PNG, "brickzh-Hans.png")]
    [InlineData(TextureType.Brick, AssetSize.x1, Locale._cy, TextureFormatType.PNG, "brickcy-GB.png")]
    [InlineData(TextureType.InvalidType, AssetSize.x32, Locale._en, TextureFormatType.PNG, "_en@32x.png")]
    [InlineData(TextureType.Brick, AssetSize.InvalidSize, Locale.InvalidLocale, TextureFormatType.PNG, "brick.png")]
    public void Picture_file_names(TextureType type, AssetSize size, Locale locale, TextureFormatType format, string expected)
    {
        using var app = new AppTestHost();
        Assert.Equal(expected, TWBookshelfHelper.GetItemTextureFileName(type, size, locale, format));
        Assert.Equal(type == TextureType.InvalidType, app.Logs.Contains("Invalid resource type!"));
        Assert.Equal(size == AssetSize.InvalidSize, app.Logs.Contains("Invalid resource size!"));
        Assert.Equal(locale == Locale.InvalidLocale, app.Logs.Contains("Invalid Locale!"));
    }

    /// <summary>
    /// Each upper bound is inclusive: 128 is still x1 and 129 is x2, 512 is still x4 and 513 is
    /// x32. There is no step between x2 and x4, so 300 takes x4.
    /// </summary>
    [Theory]
    [InlineData(128, AssetSize.x1)]
    [InlineData(129, AssetSize.x2)]
    [InlineData(256, AssetSize.x2)]
    [InlineData(300, AssetSize.x4)]
    [InlineData(512, AssetSize.x4)]
    [InlineData(513, AssetSize.x32)]
    public void Jpeg_sizes_follow_the_screen_height(int height, AssetSize size) =>
        Assert.Equal(size, DeviceDetails.SizeForScreenHeight(height));

    [Theory]
    [InlineData("WumbletGarden", true)]
    [InlineData("tiny-tunes_2", true)]
    [InlineData("..", false)]
    [InlineData("../evil", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("/etc", false)]
    [InlineData(".hidden", false)]
    [InlineData("a.b", false)]
    [InlineData("name with space", false)]
    [InlineData("", false)]
    [InlineData("C:", false)]
    [InlineData("x\0y", false)]
    public void Product_names_from_shelf_files_must_be_plain_names_whose_folder_stays_inside(string name, bool plain)
    {
        // The root ends in a slash because the expected folder is plain joining: root, name,
        // slash. A refused name gives a null folder, which callers must check before using the
        // path.
        var root = Path.Combine(Path.GetTempPath(), "wumblet-shelf-root") + "/";
        Assert.Equal(plain, TWBookshelfHelper.IsPlainName(name));
        var folder = TWBookshelfHelper.ProductFolder(root, name);
        Assert.Equal(plain, folder is not null);
        if (folder is not null) Assert.Equal(root + name + "/", folder);
        // Length has a limit too: 65 harmless letters are refused. This does not depend on the
        // row's data.
        Assert.False(TWBookshelfHelper.IsPlainName(new string('a', 65)));
    }

    [Fact]
    public void The_lock_has_one_owner_at_a_time()
    {
        using var host = new Wumblet.Engine.Hosting.HeadlessHost();
        object a = new(), b = new();
        Assert.True(TWBookshelfResourcesLock.RequestLock(a));
        Assert.False(TWBookshelfResourcesLock.RequestLock(b));
        // A release by someone who does not hold the lock is ignored, so a keeps it; only the
        // owner's own release lets b in.
        TWBookshelfResourcesLock.ReleaseLock(b);
        Assert.True(TWBookshelfResourcesLock.IsLockOwnedBy(a));
        TWBookshelfResourcesLock.ReleaseLock(a);
        Assert.True(TWBookshelfResourcesLock.RequestLock(b));
    }
}

public class ShelfPopInTests
{
    [Fact]
    public void The_shelf_card_pops_in_with_the_shared_widget_and_its_run_counter()
    {
        using var app = new AppTestHost();
        var affector = new GameObject("shelf scaler");
        affector.Transform.LocalScale = new System.Numerics.Vector3(2f, 2f, 1f);
        var go = new GameObject("shelf");
        go.Transform.SetParent(affector.Transform, false);
        // Switched off before the component is added, so that the first run starts at the
        // SetActive(true) below and the run counter can be predicted.
        go.SetActive(false);
        var pop = go.AddComponent<TWBookshelf.AnimateIn>();
        Assert.IsAssignableFrom<Velk.Core.UI.AnimateIn>(pop);

        go.SetActive(true);
        app.Step(6); // part-way
        // Six frames in, the card must still be growing; otherwise the restart below would not
        // interrupt a run.
        Assert.True(go.Transform.LocalScale.X < 1f);
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(2, pop.animateInID);
        Assert.Equal(0.67f, go.Transform.LocalScale.X, 0.001f); // the newer run starts afresh; the older one stops
        app.Step(40);
        // The parent is scaled by 2, yet the card settles at a local scale of exactly 1, because
        // no affector has been assigned so far.
        Assert.Equal(System.Numerics.Vector3.One, go.Transform.LocalScale);

        // With the scaler as its affector both ends are divided by the scaler's x-scale, on every run.
        pop.localScaleAffector = affector.Transform;
        // Switching off and on starts a new run that uses the affector. With an x-scale of 2 the
        // start is 0.67 / 2 = 0.335 and the end 1 / 2 = 0.5, so the card's overall x-scale
        // finishes at 0.5 * 2 = 1.
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(0.335f, go.Transform.LocalScale.X, 0.0001f);
        app.Step(40);
        Assert.Equal(0.5f, go.Transform.LocalScale.X);
    }
}
