using Wumblet.Engine;

namespace Wumblet.Bench;

/// <summary>
/// What every benchmark that boots the app sets up first: a persistent folder of its own (deleted afterwards), the
/// built-in data beside the program, and no browser for links.
/// </summary>
public static class BenchApp
{
    public static void InTempFolder(string name, Action<string> body)
    {
        var persistent = Path.Combine(Path.GetTempPath(), "wumblet-bench-" + name + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(persistent);
        try
        {
            Application.PersistentDataPath = persistent;
            Application.DataPath = Path.Combine(AppContext.BaseDirectory, "resources");
            Application.UrlOpener = null;
            body(persistent);
        }
        finally
        {
            try { Directory.Delete(persistent, true); } catch (IOException) { }
        }
    }
}
