using Tallowick.Localisation.VoiceOver;

namespace Wumblet.App.Core;

/// <summary>
/// Loads voice-over clips for the localisation service from the app's data, the addressable catalogue or a content bundle.
/// </summary>
public interface IVoiceOverClipLoader
{
    /// <summary>The clip of the app's data at <paramref name="path"/> (no extension); throws when it cannot be loaded.</summary>
    VoiceOverClip LoadFromAppData(string path);

    /// <summary>True when the first registered addressable catalogue locates an audio clip under <paramref name="catalogueKey"/>.</summary>
    bool AddressableExists(string catalogueKey);

    /// <summary>Loads <paramref name="catalogueKey"/> from the addressable catalogue, waiting for it; none when there is no result.</summary>
    VoiceOverClip? LoadAddressable(string path, string catalogueKey, out bool succeeded);

    /// <summary>The clip at <paramref name="assetPath"/> in content bundle <paramref name="bundleName"/>, trying the extensions in order; none when absent.</summary>
    VoiceOverClip? LoadFromBundle(string path, string bundleName, string assetPath, bool cacheRequired, string[] extensions);
}
