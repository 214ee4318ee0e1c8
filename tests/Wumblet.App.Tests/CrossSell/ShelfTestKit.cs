using System.Text;
using AssetBundles;
using Tallowick.Configuration.Local;
using Tallowick.Core;
using TWBookshelf;
using Wumblet.App.Tests.Content;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Wumblet.App.Tests.CrossSell;

/// <summary>
/// A fresh app with the shelf host pointed at a loopback server (or at none), a staging deployment and the built-in
/// shelf of the app's data. <see cref="Start"/> makes the shelf's manager and runs frames until it is ready and its
/// refresh has ended.
/// </summary>
public sealed class ShelfTestContext : IDisposable
{
    public const string ItemsPath = "/com.tallowick.wumblet.staging/oltrava/crosssell/items.xml";
    public const string ProductsPath = "/global.staging/oltrava/products/products.xml";
    public static string IconPath(string product) => "/global.staging/oltrava/products/" + product + "/icon@32x.png";
    public static string PicturePath(string product, string file) => "/global.staging/oltrava/products/" + product + "/" + file;

    public ShelfTestContext(bool withServer = true, int maxRequests = 200)
    {
        App = new AppTestHost();
        Config = new FakeConfiguration();
        ServiceContainer.AddService<IConfigurationService>(Config);
        Utility.DeploymentTarget = "staging";
        if (withServer)
        {
            Server = new ShelfHostServer(maxRequests);
            Config.Values[TWBookshelfResourceManager.KeyHostStaging] = Server.BaseUrl; // the configuration, overrides applied
        }
    }

    public AppTestHost App { get; }
    public FakeConfiguration Config { get; }
    public ShelfHostServer? Server { get; }
    public TWBookshelfResourceManager? Manager { get; private set; }
    public string Live => Path.Combine(App.PersistentDir, "Bookshelf") + "/";
    public string Temp => Path.Combine(App.PersistentDir, "Bookshelf_TEMP") + "/";

    public TWBookshelfResourceManager Start(AssetPresentationOption presentation = AssetPresentationOption.Icons)
    {
        Manager = TWBookshelfResourceManager.CreatePersistent(presentation);
        bool finished = false;
        Manager.RefreshFinished += () => finished = true;
        Assert.True(App.Host.StepUntil(() => Manager.IsReady && (finished || Manager.UsesLocalItemsOnly) && !Manager.IsRefreshing, TimeSpan.FromSeconds(60)));
        App.Step(2);
        return Manager;
    }

    /// <summary>A new run of the app on the same persistent folder and stored settings.</summary>
    public TWBookshelfResourceManager Restart(AssetPresentationOption presentation = AssetPresentationOption.Icons)
    {
        StoredSettings.Save();
        if (Manager.Exists()) DestroyAtOnce(Manager.GameObject);
        App.Step();
        return Start(presentation);
    }

    private void DestroyAtOnce(GameObject go)
    {
        EngineObject.DestroyImmediate(go);
    }

    public string[] Products() => Manager!.GetBookshelfItemDescriptors()!.Select(d => d.product).ToArray();

    // ---- what the server publishes ----

    public static string ItemsXml(params string[] products) =>
        "<Shelf>" + string.Concat(products.Select(p => $"<Item Product=\"{p}\" Type=\"Icon\" />")) + "</Shelf>";

    public static string ProductsXml(params string[] products) =>
        "<Products>" + string.Concat(products.Select(p =>
            $"<Product Name=\"{p}\"><ID><Android.GooglePlay ID=\"com.x.{p.ToLowerInvariant()}\"/></ID>" +
            $"<StoreURL><Android.GooglePlay URL=\"http://127.0.0.1:9/store/{p}\" IsLive=\"true\"/></StoreURL>" +
            $"<URLScheme><Android.GooglePlay Scheme=\"{p.ToLowerInvariant()}\"/></URLScheme></Product>")) + "</Products>";

    public static byte[] Png(Color colour, int size = 16)
    {
        var t = new Texture2D(size, size);
        t.Fill(colour);
        return t.EncodeToPNG();
    }

    /// <summary>Publishes a shelf of these products, each with a red icon.</summary>
    public void Publish(params string[] products)
    {
        Server!.Put(ItemsPath, ItemsXml(products));
        Server.Put(ProductsPath, ProductsXml(products));
        foreach (var p in products) Server.Put(IconPath(p), Png(Color.Red));
    }

    public void Dispose()
    {
        Server?.Dispose();
        App.Dispose();
    }
}
