/*
 * Finds a user folder by trying sources in a fixed order and stopping at the first usable one.
 * Resolve does the work and is given the environment lookup and the home path, so Pictures and
 * Documents only supply names and the real system. Its local function Usable judges candidates
 * from the environment and from the file alike.
 */
namespace Wumblet.Engine;

/// <summary>
/// The user's own folders on a freedesktop system (pictures, documents): the XDG_*_DIR variable from the
/// environment, else its line in $XDG_CONFIG_HOME/user-dirs.dirs (default ~/.config), else ~/Name. Only absolute
/// folders (or "$HOME/…", "~/…") count; a folder that is the home folder itself is not taken.
/// </summary>
public static class UserFolders
{
    public static string Pictures() => Resolve("XDG_PICTURES_DIR", "Pictures", Environment.GetEnvironmentVariable, Home);

    public static string Documents() => Resolve("XDG_DOCUMENTS_DIR", "Documents", Environment.GetEnvironmentVariable, Home);

    private static string Home => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    public static string Resolve(string variable, string fallbackName, Func<string, string?> environment, string home)
    {
        string? Usable(string? value)
        {
            if (string.IsNullOrWhiteSpace(value)) return null;
            var v = value.Trim();
            // Replaces the five characters of $HOME: with home /home/u, "$HOME/Pics" becomes
            // "/home/u/Pics".
            if (v.StartsWith("$HOME", StringComparison.Ordinal)) v = home + v[5..];
            else if (v.StartsWith("~/", StringComparison.Ordinal)) v = Path.Combine(home, v[2..]);
            if (!Path.IsPathRooted(v)) return null;
            var full = Path.GetFullPath(v);
            // Trailing separators are dropped on both sides so that "$HOME/" is recognised as the
            // home folder.
            return Path.TrimEndingDirectorySeparator(full) == Path.TrimEndingDirectorySeparator(Path.GetFullPath(home)) ? null : full;
        }

        var fromEnv = Usable(environment(variable));
        if (fromEnv is not null) return fromEnv;
        var config = environment("XDG_CONFIG_HOME");
        if (string.IsNullOrWhiteSpace(config) || !Path.IsPathRooted(config)) config = Path.Combine(home, ".config");
        var file = Path.Combine(config, "user-dirs.dirs");
        try
        {
            if (File.Exists(file))
                foreach (var raw in File.ReadLines(file))
                {
                    var line = raw.Trim();
                    if (!line.StartsWith(variable + "=", StringComparison.Ordinal)) continue;
                    var value = line[(variable.Length + 1)..].Trim();
                    // The length test spares a lone quote, whose slice would end before it starts
                    // and throw.
                    if (value.Length >= 2 && value[0] == '"' && value[^1] == '"') value = value[1..^1];
                    var found = Usable(value);
                    // An unusable line does not end the search; a later one for the same variable
                    // may still count.
                    if (found is not null) return found;
                }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("UserFolders - cannot read " + Log.Escape(file) + ": " + e.Message);
        }
        // Also reached when reading failed; the folder is not checked for existence.
        return Path.Combine(home, fallbackName);
    }
}
