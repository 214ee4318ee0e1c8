using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Wumblet.Engine;

/// <summary>
/// Typed key/value store kept in one JSON file ("settings.json" in the persistent data folder).
/// Each value keeps its type; reading it as another type returns the caller's default.
/// </summary>
public sealed class SettingsStore
{
    private enum Kind { Int, Float, String }

    private readonly Dictionary<string, (Kind kind, object value)> _values = new(StringComparer.Ordinal);
    private readonly object _lock = new();
    private bool _dirty;

    public SettingsStore(string filePath)
    {
        FilePath = filePath;
        Load();
    }

    public string FilePath { get; }

    /// <summary>A settings file larger than this is not read (it is moved aside like a damaged one); the app writes a few kilobytes.</summary>
    public const long MaxFileBytes = 4L * 1024 * 1024;

    public bool IsDirty { get { lock (_lock) return _dirty; } }

    public void SetInt(string key, int value) => Set(key, Kind.Int, value);
    public void SetFloat(string key, float value)
    {
        // JSON has no form for NaN or infinity, and a stored one would break every later save: keep the old value.
        if (!float.IsFinite(value)) { Log.Warning($"SettingsStore::SetFloat - refused the value {value} of '{Log.Escape(key)}'"); return; }
        Set(key, Kind.Float, value);
    }
    public void SetString(string key, string value) => Set(key, Kind.String, value ?? "");

    public int GetInt(string key, int defaultValue = 0) => TryGet(key, Kind.Int, out var v) ? (int)v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => TryGet(key, Kind.Float, out var v) ? (float)v : defaultValue;
    public string GetString(string key, string defaultValue = "") => TryGet(key, Kind.String, out var v) ? (string)v : defaultValue;

    public bool HasKey(string key) { lock (_lock) return _values.ContainsKey(key); }

    /// <summary>The stored type of a key: "int", "float", "string" or null.</summary>
    public string? TypeOf(string key)
    {
        lock (_lock) return _values.TryGetValue(key, out var e) ? e.kind.ToString().ToLowerInvariant() : null;
    }

    public IReadOnlyCollection<string> Keys { get { lock (_lock) return _values.Keys.ToArray(); } }

    public void DeleteKey(string key) { lock (_lock) { if (_values.Remove(key)) _dirty = true; } }
    public void DeleteAll() { lock (_lock) { _values.Clear(); _dirty = true; } }

    private void Set(string key, Kind kind, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            _values[key] = (kind, value);
            _dirty = true;
        }
    }

    private bool TryGet(string key, Kind kind, out object value)
    {
        lock (_lock)
        {
            if (_values.TryGetValue(key, out var e) && e.kind == kind) { value = e.value; return true; }
        }
        value = null!;
        return false;
    }

    /// <summary>Writes the store now (temp file + rename, so a crash never leaves half a file).</summary>
    public void Save()
    {
        string json;
        lock (_lock)
        {
            var root = new JsonObject();
            foreach (var (k, (kind, v)) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                JsonNode node = kind switch
                {
                    Kind.Int => JsonValue.Create((int)v),
                    Kind.Float => JsonValue.Create((float)v),
                    _ => JsonValue.Create((string)v),
                };
                root[k] = new JsonObject { ["type"] = kind.ToString().ToLowerInvariant(), ["value"] = node };
            }
            json = root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
            _dirty = false;
        }
        try
        {
            AtomicFile.WriteAllText(FilePath, json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (_lock) _dirty = true;
            Log.Error($"SettingsStore::Save - could not write {FilePath}: {e.Message}");
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        JsonObject root;
        try
        {
            long length = new FileInfo(FilePath).Length;
            if (length > MaxFileBytes) throw new InvalidDataException($"the file holds {length} bytes, more than the {MaxFileBytes} a settings file can hold");
            var text = File.ReadAllText(FilePath);
            // Duplicate keys make the whole file ambiguous: the parser refuses them.
            root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false }) as JsonObject
                   ?? throw new JsonException("The settings file is not a JSON object.");
        }
        catch (Exception e) when (e is not OutOfMemoryException and not StackOverflowException)
        {
            // Every way the whole file can be wrong (not JSON, a duplicate key, far too large, unreadable) gets the
            // same recovery: the file is kept aside for a look later and the app starts with defaults.
            _values.Clear();
            var backup = KeepAside(move: true);
            Log.Error($"SettingsStore::Load - the settings file was unreadable ({Log.Escape(e.Message)}); kept it as {backup} and started with empty settings.");
            return;
        }
        var wrong = new List<string>();
        foreach (var (k, node) in root)
        {
            try { _values[k] = ReadEntry(k, node); }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or OverflowException)
            {
                wrong.Add(k);
            }
        }
        if (wrong.Count == 0) return;
        // One wrong entry costs only itself: every readable entry stays, the file as it was is kept aside, and the
        // next save writes the readable entries alone.
        var copy = KeepAside(move: false);
        _dirty = true;
        Log.Error($"SettingsStore::Load - {wrong.Count} settings entr{(wrong.Count == 1 ? "y was" : "ies were")} unreadable and left out ("
            + Log.Escape(string.Join(", ", wrong.Take(8))) + (wrong.Count > 8 ? ", …" : "") + $"); kept the file as {copy}.");
    }

    private static (Kind kind, object value) ReadEntry(string key, JsonNode? node)
    {
        if (node is not JsonObject o || o["type"] is null || o["value"] is null) throw new JsonException($"Bad entry '{key}'.");
        var type = o["type"]!.GetValue<string>();
        var val = o["value"]!;
        return type switch
        {
            "int" => (Kind.Int, val.GetValue<int>()),
            "float" => (Kind.Float, float.IsFinite(val.GetValue<float>()) ? val.GetValue<float>() : throw new JsonException($"The float '{key}' is out of range.")),
            "string" => (Kind.String, val.GetValue<string>()),
            _ => throw new JsonException($"Unknown type '{type}' of '{key}'."),
        };
    }

    // Moves (or copies) the settings file to a backup named by the time; a second backup within the same second
    // gets its own name, so no earlier one is overwritten. Returns the backup's file name ("none" when it failed).
    private string KeepAside(bool move)
    {
        var stamp = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        for (int n = 1; n < 1000; n++)
        {
            var backup = n == 1 ? stamp : stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(backup)) continue;
            try
            {
                if (move) File.Move(FilePath, backup, overwrite: false);
                else File.Copy(FilePath, backup, overwrite: false);
                return Path.GetFileName(backup);
            }
            catch (IOException) when (File.Exists(backup)) { }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"SettingsStore::Load - could not keep the settings file aside: {Log.Escape(e.Message)}");
                return "none";
            }
        }
        return "none";
    }
}

/// <summary>Static access to the stored settings of the running app.</summary>
public static class StoredSettings
{
    private static readonly PerRuntime<SettingsStore?> _store = new(null);

    /// <summary>The store of the running engine; created on first use in its persistent data folder.</summary>
    public static SettingsStore Store
    {
        get
        {
            var store = _store.Value;
            if (store is null)
            {
                store = new SettingsStore(Path.Combine(Application.PersistentDataPath, "settings.json"));
                _store.Value = store;
            }
            return store;
        }
        set => _store.Value = value;
    }

    /// <summary>Forgets the store of the running engine (the next use opens the file again).</summary>
    public static void Reset() => _store.Value = null;

    /// <summary>Writes the store when it was opened and has unsaved changes (on pause and quit).</summary>
    public static void SaveIfChanged()
    {
        if (_store.Value is { IsDirty: true } s) s.Save();
    }

    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();
}

/// <summary>Atomic file writes: a temp file beside the target, flushed, then renamed over it.</summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (IOException) { }
            throw;
        }
    }

    /// <summary>
    /// Deletes, under <paramref name="folder"/>, the temporary files this writer and the file downloads leave when a run
    /// ends mid-write (".name.xxxxxxxx.tmp" and ".name.xxxxxxxx.part"); answers how many went. Call it at start, before any write.
    /// </summary>
    public static int SweepLeftovers(string folder)
    {
        int removed = 0;
        try
        {
            if (!Directory.Exists(folder)) return 0;
            var walk = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, AttributesToSkip = FileAttributes.ReparsePoint, MaxRecursionDepth = 8 };
            foreach (var file in Directory.EnumerateFiles(folder, ".*", walk))
            {
                if (!IsLeftover(Path.GetFileName(file))) continue;
                try { File.Delete(file); removed++; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"AtomicFile - cannot remove the leftover {Log.Escape(file)}: {e.Message}"); }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"AtomicFile - cannot sweep {Log.Escape(folder)}: {e.Message}"); }
        if (removed > 0) Log.Info($"AtomicFile - removed {removed} temporary file(s) left by an interrupted write");
        return removed;
    }

    /// <summary>True for the name of a temporary file made here: "." + target + "." + 8 hex digits + ".tmp" or ".part".</summary>
    public static bool IsLeftover(string name)
    {
        string rest;
        if (name.EndsWith(".tmp", StringComparison.Ordinal)) rest = name[..^4];
        else if (name.EndsWith(".part", StringComparison.Ordinal)) rest = name[..^5];
        else return false;
        if (!name.StartsWith('.') || rest.Length < 11 || rest[^9] != '.') return false;
        foreach (var c in rest.AsSpan(rest.Length - 8)) if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        return true;
    }

    /// <summary>
    /// Writes a new file atomically without ever replacing one: false (and nothing written) when
    /// <paramref name="path"/> exists already, also when it appears while the bytes are written.
    /// </summary>
    public static bool TryWriteNew(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        if (File.Exists(path) || Directory.Exists(path)) return false;
        var tmp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            try
            {
                File.Move(tmp, path, overwrite: false);
                return true;
            }
            catch (IOException) when (File.Exists(path) || Directory.Exists(path))
            {
                File.Delete(tmp);
                return false;
            }
        }
        catch
        {
            try { File.Delete(tmp); } catch (IOException) { }
            throw;
        }
    }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Copies a finished temp file into place.</summary>
    public static void CommitFrom(string tempPath, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.Move(tempPath, path, overwrite: true);
    }
}
