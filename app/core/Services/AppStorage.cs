using Wumblet.Engine;

namespace Wumblet.App.Core;

/// <summary>
/// The folders of one runtime's app: the persistent folder (files the app writes) and the data folder (built-in
/// files). Hands out paths inside its folders and refuses names that would lead out of them.
/// </summary>
public sealed class AppStorage
{
    private readonly EngineRuntime _runtime;

    public AppStorage(EngineRuntime runtime) => _runtime = runtime;

    /// <summary>The folder for files the app writes (the engine's persistent folder of this runtime).</summary>
    public string PersistentFolder => Application.PersistentDataPathOf(_runtime);

    /// <summary>The folder of the app's built-in data.</summary>
    public string DataFolder => Application.DataPathOf(_runtime);

    /// <summary>The full path of <paramref name="relative"/> inside the persistent folder.</summary>
    public string PersistentPath(string relative) => Inside(PersistentFolder, relative);

    /// <summary>The full path of <paramref name="relative"/> inside the data folder.</summary>
    public string DataPath(string relative) => Inside(DataFolder, relative);

    /// <summary>True when <paramref name="path"/> lies inside the persistent folder.</summary>
    public bool IsInPersistentFolder(string path) => IsInside(PersistentFolder, path);

    /// <summary>
    /// <paramref name="relative"/> resolved inside <paramref name="folder"/>; names that climb out
    /// (<c>..</c>) are refused with an <see cref="ArgumentException"/>.
    /// </summary>
    public static string Inside(string folder, string relative)
    {
        ArgumentNullException.ThrowIfNull(relative);
        // A leading "/" names the folder itself (callers join names as folder + "/" + name).
        var trimmed = relative.TrimStart('/');
        var full = Path.GetFullPath(Path.Combine(folder, trimmed));
        if (!IsInside(folder, full))
            throw new ArgumentException($"Path is not inside the app's folder: {relative}", nameof(relative));
        return full;
    }

    private static bool IsInside(string folder, string path)
    {
        var root = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(path);
        return full.StartsWith(root, StringComparison.Ordinal) || full + Path.DirectorySeparatorChar == root;
    }
}
