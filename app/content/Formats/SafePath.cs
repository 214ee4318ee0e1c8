using Wumblet.Engine;

namespace Wumblet.App.Content;

/// <summary>Paths that come from outside data: relative, forward slashes, no "." or ".." parts, no drive or root.</summary>
public static class SafePath
{
    /// <summary>True for a plain file name (no folder part, no "..", no control characters).</summary>
    public static bool IsPlainFileName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 200) return false;
        if (name is "." or "..") return false;
        foreach (var ch in name)
            if (ch == '/' || ch == '\\' || ch == ':' || ch < 32 || ch == 127) return false;
        return name.Trim().Length == name.Length;
    }

    /// <summary>True for a relative asset path whose every part is a plain file name.</summary>
    public static bool IsRelativeAssetPath(string? path)
    {
        if (string.IsNullOrEmpty(path) || path.Length > 400) return false;
        return path.Split('/').All(IsPlainFileName);
    }

    /// <summary>
    /// <paramref name="folder"/> joined with <paramref name="name"/>, or null (with an error) when the name is not a plain
    /// file name or the result would leave the folder.
    /// </summary>
    public static string? InFolder(string folder, string name, string origin)
    {
        if (!IsPlainFileName(name)) { Log.Error($"{origin} - refused file name '{Log.Escape(name)}' (not a plain file name)"); return null; }
        var root = System.IO.Path.GetFullPath(folder);
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(root, name));
        if (!full.StartsWith(root.TrimEnd('/') + "/", StringComparison.Ordinal)) { Log.Error($"{origin} - refused file name '{name}' (leaves its folder)"); return null; }
        return full;
    }
}
