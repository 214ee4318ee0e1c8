/*
 * Boots the app in an AppTestHost and checks where its outbound links lead, reading back the
 * addresses PlatformTestKit recorded as opened. One test sets a social address in the
 * configuration and follows it through two screens, one compares the default pages and the product
 * list with the files in the data folder, and one feeds in addresses that have to be refused.
 * Links, services and scenes are used only after Boot, and each test disposes its own host.
 */
using System.Xml.Linq;
using Tallowick.Core;
using Tallowick.Linking;
using Velk.Core.UI.ParentCenter;
using Velk.Main;
using Wumblet.App.Hub;
using Wumblet.App.Tests.Support;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.UI;
using Wumblet.App.Shell;
using Wumblet.App.Startup;

namespace Wumblet.App.Tests.Links;

public class LinkTableTests
{
    [Fact]
    public void The_hub_and_the_parent_centre_open_one_social_address_from_the_configuration_and_count_it_together()
    {
        const string page = "https://example.org/wumblet-friends";
        // Starting in the hub scene means a MainMenuManager is there to be found after the three
        // seconds of stepping below.
        var options = PlatformTestKit.With(("Debug.StartScene", HubScene.SceneName), (LinkTable.FacebookKey, page));
        using var app = new AppTestHost(options, frameTime: 0.02f);
        app.Boot();
        app.Host.StepSeconds(3f);
        var hub = GameObject.FindInScenes<MainMenuManager>()!;
        Assert.Equal(page, hub.links.Facebook);
        hub.OpenWebURL(hub.links.Facebook);
        PlatformTestKit.PassGate(app);

        ParentCentreScene.OpenNow(4);
        app.Step(3);
        var view = GameObject.FindAllInScenes<ParentCenterView>().Single();
        // Equal tables show that both screens read the configured address, not a default of their
        // own.
        Assert.Equal(hub.links, view.Links);
        // The name may sit on the button or on its parent, and inactive buttons count too. First
        // throws if neither matches.
        view.GameObject.GetComponentsInChildren<Button>(includeInactive: true)
            .First(b => b.Transform.Parent?.GameObject.Name == "FacebookButton" || b.GameObject.Name == "FacebookButton").Press();
        PlatformTestKit.PassGate(app);

        Assert.Equal(new[] { page, page }, PlatformTestKit.OpenedUrls());
        // One press on each screen gives 2 only if both add to the same stored counter.
        Assert.Equal(2, StoredSettings.GetInt(PlayerPrefKeys.NumSocialButtonsPressed_Facebook, 0));
    }

    [Fact]
    public void Every_default_page_and_store_page_is_a_page_shipped_in_the_apps_data()
    {
        using var app = new AppTestHost();
        app.Boot();
        app.Step();
        var links = LinkTable.FromConfiguration();
        foreach (var address in new[] { links.PrivacyPolicy, links.Terms, links.OurApps })
        {
            // The Uri constructor throws on a relative address, so a default page has to be
            // absolute to get as far as the checks.
            var uri = new Uri(address);
            Assert.True(uri.IsFile, address);
            Assert.True(File.Exists(uri.LocalPath), address);
            Assert.True(OutboundLinks.IsAllowed(address), address);
            // GetFullPath resolves any ".." first, so the prefix is compared with the folder the
            // file is really in.
            Assert.StartsWith(Path.Combine(app.DataDir, LinkTable.PagesFolder), Path.GetFullPath(uri.LocalPath));
        }
        // Every product of the built-in shelf, and the app itself, has its section on the "our apps" page, which the
        // store pages (the app's own, another app's and the shelf's) open.
        var ourApps = File.ReadAllText(new Uri(links.OurApps).LocalPath);
        var products = XDocument.Load(Path.Combine(app.DataDir, "CrossSell/TWBookshelf/products.xml")).Descendants("Product").ToArray();
        // Without this an empty product list would skip the loop and pass.
        Assert.NotEmpty(products);
        var store = ServiceContainer.GetService<Tallowick.AppStore.IAppStoreHandler>()!;
        foreach (var product in products)
        {
            var id = product.Attribute("QualifiedID")!.Value;
            Assert.Contains("id=\"" + id + "\"", ourApps);
            foreach (var url in product.Descendants().Where(e => e.Attribute("URL") is not null).Select(e => e.Attribute("URL")!.Value))
                Assert.True(OutboundLinks.IsAllowed(url), url);
            // Each call adds an opened address, so the last entry belongs to this product: the
            // "our apps" page with the id as its fragment.
            store.OnOpenAppInStore(id, true);
            Assert.Equal(links.OurApps + "#" + id, PlatformTestKit.OpenedUrls()[^1]);
        }
        Assert.Contains("id=\"" + Application.Identifier + "\"", ourApps);
    }

    /// <summary>
    /// The cases climb out of the pages folder with "..", name a page that does not exist, point at
    /// other files, or append markup to a page's fragment.
    /// </summary>
    [Theory]
    [InlineData("Pages/../Data/Config/AppConfig.xml")]
    [InlineData("Pages/missing.html")]
    [InlineData("Data/Config/AppConfig.xml")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("Pages/privacy.html#\"><script>")]
    public void Nothing_outside_the_shipped_pages_opens_as_a_local_page(string address)
    {
        using var app = new AppTestHost();
        app.Boot();
        Assert.False(OutboundLinks.IsAllowed(address), address);
        Assert.False(OutboundLinks.Open(address));
        Assert.Empty(PlatformTestKit.OpenedUrls());
    }
}
