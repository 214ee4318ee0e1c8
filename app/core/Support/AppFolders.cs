namespace Wumblet.App.Core;

/// <summary>Folders beside the app that its settings name (content hosts, voice-over folders built by the tools).</summary>
public static class AppFolders
{
    /// <summary>A folder path: absolute as given, relative from the first of the app folder's ancestors that has it.</summary>
    public static string Find(string path)
    {
        if (Path.IsPathRooted(path)) return Path.GetFullPath(path);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, path);
            if (Directory.Exists(candidate)) return Path.GetFullPath(candidate);
        }
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Wumblet.sln"))) return Path.GetFullPath(Path.Combine(dir.FullName, path));
        return Path.GetFullPath(path);
    }
}
