using AssetBundles;
using Tallowick.Core;
using Tallowick.Localisation.VoiceOver;
using Wumblet.Engine.Audio;
using Wumblet.App.Core;

namespace Wumblet.App.Content.Localisation;

/// <summary>Voice-over clips of the addressable catalogue and the content bundles (through the asset manager service).</summary>
public sealed class ContentVoiceOver : IVoiceOverContent
{
    /// <summary>Makes the content's voice-over source the one of the current runtime (once).</summary>
    public static void Register()
    {
        var context = AppRuntimeContext.Current;
        if (context.GetInstance<IVoiceOverContent>() is null) context.SetInstance<IVoiceOverContent>(new ContentVoiceOver());
    }

    public bool AddressableExists(string catalogueKey) => Addressables.Addressables.Locates(catalogueKey, typeof(AudioClip));

    public AudioClip? LoadAddressableNow(string catalogueKey, out string? error)
    {
        var clip = Addressables.Addressables.LoadAssetNow<AudioClip>(catalogueKey, out var e);
        error = e?.Message;
        return clip;
    }

    public AudioClip? LoadBundleClip(string bundleName, string assetPath, bool cacheRequired, string[] extensions) =>
        ServiceContainer.GetService<IAssetManager>()?.GetAsset<AudioClip>(bundleName, assetPath, cacheRequired, extensions);
}
