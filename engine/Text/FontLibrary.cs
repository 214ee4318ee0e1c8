namespace Wumblet.Engine.Text;

/// <summary>
/// Finds fonts by name: first "Fonts/&lt;name&gt;" in the app's data, then the font files installed on the machine
/// (Debian's fonts-quicksand and fonts-dejavu-core). Names are looked up, never used as paths, so a name from
/// content cannot reach other files. Fonts are shared by every engine of the process.
/// </summary>
public static class FontLibrary
{
    private static readonly object Sync = new();
    private static readonly Dictionary<string, Font?> Fonts = new(StringComparer.OrdinalIgnoreCase);
    private static readonly HashSet<int> ReportedMissing = new();
    private static Dictionary<string, string>? _systemIndex;
    private static Font? _default;
    private static FontFace[]? _fallbacks;

    /// <summary>Folders searched for installed font files (recursively).</summary>
    public static readonly List<string> SystemFontFolders = new()
    {
        "/usr/share/fonts", "/usr/local/share/fonts",
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".fonts"),
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local/share/fonts"),
    };

    /// <summary>Family names tried, in order, for the default font.</summary>
    public static readonly string[] DefaultFamilies = { "Quicksand", "DejaVuSans", "Andika", "LiberationSans" };

    /// <summary>The default font: Quicksand when installed, else DejaVu Sans, else a placeholder that draws nothing.</summary>
    public static Font Default
    {
        get
        {
            lock (Sync)
            {
                if (_default is not null) return _default;
                foreach (var n in DefaultFamilies)
                    if (GetLocked(n) is { } f) return _default = f;
                Log.Error("FontLibrary::Default - no font file found (install fonts-quicksand or fonts-dejavu-core); text will not be visible");
                return _default = new Font("Placeholder", FontFace.Placeholder("Placeholder"), null);
            }
        }
    }

    /// <summary>A plain sans-serif for grown-up screens (DejaVu Sans when installed, else the default).</summary>
    public static Font Sans => Get("DejaVuSans") ?? Default;

    /// <summary>Faces asked for codepoints a font lacks (DejaVu Sans covers most of Latin, Greek and Cyrillic).</summary>
    public static IReadOnlyList<FontFace> Fallbacks
    {
        get
        {
            lock (Sync)
            {
                if (_fallbacks is not null) return _fallbacks;
                var list = new List<FontFace>();
                foreach (var n in new[] { "DejaVuSans", "Quicksand" })
                    if (GetLocked(n) is { } f) list.Add(f.Regular);
                return _fallbacks = list.ToArray();
            }
        }
    }

    /// <summary>A font by family or face name ("Quicksand", "Quicksand-Bold", "DejaVu Sans"); null when none is found.</summary>
    public static Font? Get(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        lock (Sync) return GetLocked(name.Trim());
    }

    /// <summary>Registers a font from bytes under a name (replacing an earlier one of that name).</summary>
    public static Font? Register(string name, byte[] regular, byte[]? bold = null)
    {
        var r = FontFace.Load(name, regular, "memory");
        if (r is null) return null;
        var b = bold is null ? null : FontFace.Load(name + "-Bold", bold, "memory");
        if (b is not null) b.IsBold = true;
        var f = new Font(name, r, b);
        lock (Sync) Fonts[name] = f;
        return f;
    }

    private static Font? GetLocked(string name)
    {
        if (Fonts.TryGetValue(name, out var cached)) return cached;
        Font? font = null;
        if (IsSafeName(name))
        {
            var compact = name.Replace(" ", "");
            var regular = LoadFace(name) ?? LoadFace(compact) ?? LoadFace(compact + "-Regular") ?? LoadFace(name + "-Regular");
            if (regular is not null)
            {
                bool isBoldFace = compact.EndsWith("-Bold", StringComparison.OrdinalIgnoreCase) || compact.EndsWith("Bold", StringComparison.OrdinalIgnoreCase);
                FontFace? bold = null;
                if (isBoldFace) regular.IsBold = true;
                else
                {
                    var baseName = compact.EndsWith("-Regular", StringComparison.OrdinalIgnoreCase) ? compact[..^8] : compact;
                    bold = LoadFace(baseName + "-Bold");
                    if (bold is not null) bold.IsBold = true;
                }
                font = new Font(name, regular, bold);
            }
        }
        Fonts[name] = font;
        return font;
    }

    private static bool IsSafeName(string name) =>
        name.Length is > 0 and < 128 && !name.Contains('/') && !name.Contains('\\') && !name.Contains("..") && !name.Any(char.IsControl);

    private static readonly Dictionary<string, FontFace?> Faces = new(StringComparer.OrdinalIgnoreCase);

    private static FontFace? LoadFace(string fileName)
    {
        if (Faces.TryGetValue(fileName, out var f)) return f;
        string? path = null;
        try
        {
            if (Application.DataPath is { Length: > 0 }) path = AppData.Resolve("Fonts/" + fileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { path = null; }
        if (path is null) SystemIndex().TryGetValue(fileName, out path);
        if (path is not null)
        {
            try { f = FontFace.Load(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path), path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"FontLibrary::LoadFace - could not read {path}: {e.Message}");
                f = null;
            }
        }
        Faces[fileName] = f;
        return f;
    }

    private static Dictionary<string, string> SystemIndex()
    {
        if (_systemIndex is not null) return _systemIndex;
        var index = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var folder in SystemFontFolders)
        {
            try
            {
                if (!Directory.Exists(folder)) continue;
                foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                {
                    var ext = Path.GetExtension(file);
                    if (!ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) && !ext.Equals(".otf", StringComparison.OrdinalIgnoreCase)) continue;
                    index.TryAdd(Path.GetFileNameWithoutExtension(file), file);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return _systemIndex = index;
    }

    internal static void ReportMissing(int codepoint, Font font)
    {
        lock (Sync)
            if (!ReportedMissing.Add(codepoint)) return;
        string shown = codepoint is >= 0x20 and < 0xD800 ? $" '{char.ConvertFromUtf32(codepoint)}'" : "";
        Log.Warning($"Font::Resolve - no installed font has U+{codepoint:X4}{shown} (font {font.Name}); it draws as a box");
    }

    private static readonly HashSet<string> ReportedFonts = new(StringComparer.OrdinalIgnoreCase);

    internal static void ReportMissingFont(string name, Font keeping)
    {
        lock (Sync)
            if (!ReportedFonts.Add(name)) return;
        Log.Warning($"TextLayout::Parse - no font named '{name}'; keeping {keeping.Name}");
    }

    /// <summary>Forgets missing-glyph reports (tests).</summary>
    internal static void ResetMissingReports() { lock (Sync) ReportedMissing.Clear(); }
}
