using Wumblet.Engine.Audio;

namespace Wumblet.App.Core;

/// <summary>
/// The voice-over clips that content delivery holds: the addressable catalogue and the content bundles. Content
/// delivery registers it in the app context (<see cref="Wumblet.App.Core.AppRuntimeContext"/>) when it starts; the
/// voice-over loader finds it there.
/// </summary>
public interface IVoiceOverContent
{
    /// <summary>True when the loaded catalogue names a clip under <paramref name="catalogueKey"/>.</summary>
    bool AddressableExists(string catalogueKey);

    /// <summary>The clip of the catalogue (read at once), or null with the reason in <paramref name="error"/>.</summary>
    AudioClip? LoadAddressableNow(string catalogueKey, out string? error);

    /// <summary>The clip of a content bundle, or null when there is none (or no bundle store).</summary>
    AudioClip? LoadBundleClip(string bundleName, string assetPath, bool cacheRequired, string[] extensions);
}
