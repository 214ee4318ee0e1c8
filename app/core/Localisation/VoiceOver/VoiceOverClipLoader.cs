using Tallowick.Audio;
using Tallowick.Core;
using Tallowick.Localisation.Services;
using Wumblet.Engine;
using Wumblet.Engine.Audio;

namespace Tallowick.Localisation.VoiceOver;

/// <summary>
/// Loads voice-over clips as engine audio clips.
/// <list type="bullet">
/// <item>The app's data: the path is looked up in the built-in data folder (<see cref="Application.DataPath"/>) first,
/// then in the folder of synthesised voice-overs that the content pipeline writes (configuration key
/// "Localisation.VoiceOverFolder", default "out/voice", relative paths found from the app folder upwards). A word-timing
/// file beside the clip (<see cref="VoiceOverWordTimings"/>) gives the clip's words.</item>
/// <item>The addressable catalogue: the loaded catalogue and its downloaded files, read at once.</item>
/// <item>Content bundles: through the asset manager service.</item>
/// </list>
/// Catalogue and bundles are content delivery's: the loader asks the <see cref="IVoiceOverContent"/> that content
/// delivery registered in the app context (none before it starts: no catalogue, no bundles).
/// <list type="bullet">
/// </list>
/// Decoded clips of data files are kept until the file changes.
/// </summary>
public sealed class VoiceOverClipLoader : IVoiceOverClipLoader
{
    public const string FolderKey = "Localisation.VoiceOverFolder";
    public const string DefaultFolder = "out/voice";

    private sealed record Loaded(DateTime WrittenUtc, long Size, AudioClip Clip, IReadOnlyList<VoiceOverWord>? Words);

    private readonly string? fixedFolder;
    private string? foundFolder;
    private IVoiceOverContent? content;
    private readonly Dictionary<string, Loaded> loaded = new(StringComparer.Ordinal);

    /// <param name="voiceOverFolder">The folder of synthesised voice-overs; null: from the configuration.</param>
    public VoiceOverClipLoader(string? voiceOverFolder = null)
    {
        fixedFolder = voiceOverFolder is null ? null : Path.GetFullPath(voiceOverFolder);
    }

    /// <summary>The app whose configuration and content the loader reads (handed in by its service; the running one when not set).</summary>
    public AppRuntimeContext? App { get; set; }

    private AppRuntimeContext Context => App ?? AppRuntimeContext.Current;

    /// <summary>The folder of synthesised voice-overs searched after the built-in data folder.</summary>
    public string VoiceOverFolder => fixedFolder ?? (foundFolder ??= AppFolders.Find(
        Context.Configuration.TryGetValue(FolderKey, out var folder) && folder is { Length: > 0 } ? folder : DefaultFolder));

    /// <summary>The catalogue and bundles of content delivery (taken from the app context when not set).</summary>
    public IVoiceOverContent? Content
    {
        get => content ??= Context.GetInstance<IVoiceOverContent>();
        set => content = value;
    }

    public VoiceOverClip LoadFromAppData(string path)
    {
        var file = AppData.Resolve(path) ?? AppData.ResolveIn(VoiceOverFolder, path)
                   ?? throw new FileNotFoundException($"No voice-over file at '{path}' in the app's data or in '{VoiceOverFolder}'.", path);
        var entry = LoadFile(file);
        return new VoiceOverClip(path, VoiceOverSource.AppData, file, entry.Clip, entry.Words);
    }

    public bool AddressableExists(string catalogueKey) => Content?.AddressableExists(catalogueKey) ?? false;

    public VoiceOverClip? LoadAddressable(string path, string catalogueKey, out bool succeeded)
    {
        string? error = "no addressable catalogue is loaded";
        var clip = Content?.LoadAddressableNow(catalogueKey, out error);
        if (clip is null)
        {
            succeeded = false;
            TaggedLog.Warning(LocalisationService.LocalisationLogChannel,
                $"VoiceOverClipLoader - '{catalogueKey}' gave no clip from the addressable catalogue: {error}");
            return null;
        }
        succeeded = clip.LoadState == AudioDataLoadState.Loaded;
        return new VoiceOverClip(path, VoiceOverSource.Addressables, catalogueKey, clip);
    }

    public VoiceOverClip? LoadFromBundle(string path, string bundleName, string assetPath, bool cacheRequired, string[] extensions)
    {
        if (Content is not { } source) return null;
        AudioData.EnsureLoaders(); // content embedded in the app is read from the app's data
        var clip = source.LoadBundleClip(bundleName, assetPath, cacheRequired, extensions);
        if (clip is null) return null;
        if (clip.LoadState != AudioDataLoadState.Loaded)
            throw new InvalidDataException($"'{assetPath}' in '{bundleName}' is not a readable sound: {clip.LoadError}");
        return new VoiceOverClip(path, VoiceOverSource.Bundle, assetPath, clip);
    }

    private Loaded LoadFile(string file)
    {
        var info = new FileInfo(file);
        if (loaded.TryGetValue(file, out var known) && known.Clip.Exists() && known.WrittenUtc == info.LastWriteTimeUtc && known.Size == info.Length) return known;
        var clip = AudioClip.Decode(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file));
        if (clip.LoadState != AudioDataLoadState.Loaded) throw new InvalidDataException($"'{file}' is not a readable sound: {clip.LoadError}");
        var entry = new Loaded(info.LastWriteTimeUtc, info.Length, clip, ReadWords(file));
        loaded[file] = entry;
        return entry;
    }

    /// <summary>The words of the timing file beside a clip; none when there is no file or it cannot be read (logged).</summary>
    private static IReadOnlyList<VoiceOverWord>? ReadWords(string clipFile)
    {
        var timings = Path.Combine(Path.GetDirectoryName(clipFile)!, Path.GetFileNameWithoutExtension(clipFile) + VoiceOverWordTimings.FileSuffix);
        if (!File.Exists(timings)) return null;
        try
        {
            return VoiceOverWordTimings.Parse(File.ReadAllBytes(timings));
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            TaggedLog.Warning(LocalisationService.LocalisationLogChannel, $"VoiceOverClipLoader - the word timings '{timings}' are ignored: {e.Message}");
            return null;
        }
    }
}
