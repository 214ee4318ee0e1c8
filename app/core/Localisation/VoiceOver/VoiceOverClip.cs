using Wumblet.Engine;

namespace Tallowick.Localisation.VoiceOver;

/// <summary>Where a voice-over clip was found.</summary>
public enum VoiceOverSource
{
    AppData,
    Addressables,
    Bundle,
}

/// <summary>
/// A resolved voice-over clip: the key asked for, the path it resolved to in the current locale, where it was
/// found (a data file, a catalogue key, a bundle asset path) and the loaded sound when a loader supplies one.
/// </summary>
public sealed class VoiceOverClip
{
    public VoiceOverClip(string path, VoiceOverSource source, string location, object? asset = null)
    {
        Path = path;
        Source = source;
        Location = location;
        Asset = asset;
    }

    /// <summary>The voice-over path (from the voice-over table).</summary>
    public string Path { get; }

    public VoiceOverSource Source { get; }

    /// <summary>The data file, catalogue key or bundle asset path that holds the clip.</summary>
    public string Location { get; }

    /// <summary>The loaded sound, when the loader produces one (none for a lookup-only loader).</summary>
    public object? Asset { get; }

    public override string ToString() => Path;
}

/// <summary>
/// Loads voice-over clips for the localisation service from the app's data, the addressable catalogue or a content bundle.
/// </summary>
public interface IVoiceOverClipLoader
{
    /// <summary>The clip of the app's data at <paramref name="path"/> (no extension); fails when it cannot be loaded.</summary>
    VoiceOverClip LoadFromAppData(string path);

    /// <summary>True when the first registered addressable catalogue locates an audio clip under <paramref name="catalogueKey"/>.</summary>
    bool AddressableExists(string catalogueKey);

    /// <summary>Loads <paramref name="catalogueKey"/> from the addressable catalogue, waiting for it; none when there is no result.</summary>
    VoiceOverClip? LoadAddressable(string path, string catalogueKey, out bool succeeded);

    /// <summary>The clip at <paramref name="assetPath"/> in content bundle <paramref name="bundleName"/>, trying the extensions in order; none when absent.</summary>
    VoiceOverClip? LoadFromBundle(string path, string bundleName, string assetPath, bool cacheRequired, string[] extensions);
}

/// <summary>
/// The loader of this build: clips in the app's data are found by path (the sound itself is decoded by the audio
/// engine when played); there is no addressable catalogue and no content bundle source yet, so those give none.
/// </summary>
public sealed class AppDataVoiceOverClipLoader : IVoiceOverClipLoader
{
    public VoiceOverClip LoadFromAppData(string path)
    {
        var file = AppData.Resolve(path) ?? throw new FileNotFoundException($"No data file at '{path}'.", path);
        return new VoiceOverClip(path, VoiceOverSource.AppData, file);
    }

    public bool AddressableExists(string catalogueKey) => false;

    public VoiceOverClip? LoadAddressable(string path, string catalogueKey, out bool succeeded)
    {
        succeeded = false;
        return null;
    }

    public VoiceOverClip? LoadFromBundle(string path, string bundleName, string assetPath, bool cacheRequired, string[] extensions) => null;
}
