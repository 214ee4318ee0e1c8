using AssetBundles;
using Tallowick.Core;
using Velk.Core.News;
using Wumblet.Engine;

namespace Wumblet.App.Content;

/// <summary>The steps of the start-up sequence that belong to content delivery, in the order the sequence runs them.</summary>
public static class ContentDelivery
{
    /// <summary>
    /// Deployment target and content hosts: reads "App.Deployment" and the host settings, and registers the content
    /// formats with the app's data. Runs before anything is downloaded.
    /// </summary>
    public static void ConfigureHosts()
    {
        ContentFormats.Register();
        Utility.ConfigureFromSettings();
    }

    /// <summary>Registers the news service.</summary>
    public static INewsContentService CreateNewsContentService() => CreateNewsContentService(AppRuntimeContext.Current);

    /// <summary>Registers the news service of <paramref name="context"/>'s app.</summary>
    public static INewsContentService CreateNewsContentService(AppRuntimeContext context)
    {
        Log.Warning("CreateNewsContentService");
        var news = VelkNewsContentService.In(context);
        ServiceContainer.AddService<INewsContentService>(news);
        return news;
    }

    /// <summary>
    /// Registers the asset manager (raw video files supported) and starts the version-database acquisition as a
    /// routine on <paramref name="host"/>; the caller does not wait for it.
    /// </summary>
    public static IAssetManager StartAssetManager(Behaviour host)
    {
        var manager = AssetManagerFactory.ConstructService(host.App(), "AssetManager", true);
        var bundles = AssetBundleManager.In(host.App());
        if (bundles is not null) host.StartCoroutine(bundles.AcquireAssetBundleVersionDB());
        return manager;
    }
}
