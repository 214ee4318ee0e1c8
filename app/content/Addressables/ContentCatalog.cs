/*
 * Holds the list of content files and the entries that point keys and labels at them, and converts
 * it to and from JSON. Parse is the gate for outside data: it checks limits, names, sizes, hashes
 * and references once, and reports bad content as FormatException. Resolve relies on those checks
 * when it turns keys into file records, so a catalogue built by hand must keep the same rules.
 * KeyText gives references and plain objects one common text form for the comparison.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Wumblet.App.Content.Addressables
{
    /// <summary>The catalogue file: content files with sizes and hashes, and entries that map keys and labels to them.</summary>
    public sealed class ContentCatalog
    {
        public const string FileName = "catalog.json";
        public const string FormatName = "catalog/1";
        /// <summary>Bounds of a catalogue: far above the sample host's 15 files and about 200 entries.</summary>
        public const int MaxFiles = 4096, MaxEntries = 65536, MaxLabels = 32, MaxKeyLength = 512;

        public sealed class FileRecord
        {
            [JsonPropertyName("name")] public string Name { get; set; } = "";
            [JsonPropertyName("size")] public long Size { get; set; }
            [JsonPropertyName("hash")] public string Hash { get; set; } = "";
        }

        public sealed class Entry
        {
            [JsonPropertyName("key")] public string Key { get; set; } = "";
            [JsonPropertyName("labels")] public List<string> Labels { get; set; } = new();
            [JsonPropertyName("file")] public string File { get; set; } = "";
            [JsonPropertyName("path")] public string Path { get; set; } = "";
        }

        [JsonPropertyName("format")] public string Format { get; set; } = FormatName;
        [JsonPropertyName("files")] public List<FileRecord> Files { get; set; } = new();
        [JsonPropertyName("entries")] public List<Entry> Entries { get; set; } = new();

        public byte[] ToBytes() => JsonSerializer.SerializeToUtf8Bytes(this, ContentJson.Default.ContentCatalog);

        /// <summary>The catalogue in <paramref name="bytes"/>; unsafe file names or unknown files throw <see cref="FormatException"/>.</summary>
        public static ContentCatalog Parse(byte[] bytes)
        {
            ContentCatalog c;
            // A JSON document that is just null deserialises to null and is refused here. That
            // FormatException is not in the filter below, so it passes through unwrapped, while
            // parser errors are wrapped to give callers one exception type.
            try { c = JsonSerializer.Deserialize(bytes, ContentJson.Default.ContentCatalog) ?? throw new FormatException("empty catalogue"); }
            catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException) { throw new FormatException(e.Message, e); }
            if (c.Format != FormatName) throw new FormatException($"unknown catalogue format '{c.Format}'");
            // A JSON null anywhere would only fail later, inside a lookup: refuse it before the document is kept.
            if (c.Files is null || c.Entries is null) throw new FormatException("the catalogue has no file or entry list");
            if (c.Files.Count > MaxFiles) throw new FormatException($"field 'files' holds {c.Files.Count} entries, the limit is {MaxFiles}");
            if (c.Entries.Count > MaxEntries) throw new FormatException($"field 'entries' holds {c.Entries.Count} entries, the limit is {MaxEntries}");
            // The null checks come before the name set and the hash test, which read these fields
            // without checking again.
            foreach (var f in c.Files)
                if (f is null || f.Name is null || f.Hash is null) throw new FormatException("the catalogue holds an empty file record");
            foreach (var e in c.Entries)
                if (e is null || e.Key is null || e.Labels is null || e.File is null || e.Path is null || e.Labels.Any(l => l is null))
                    throw new FormatException($"the catalogue entry '{e?.Key}' has an empty field");
                else if (e.Labels.Count > MaxLabels) throw new FormatException($"field 'labels' of the entry '{e.Key}' holds {e.Labels.Count} entries, the limit is {MaxLabels}");
                else if (e.Key.Length > MaxKeyLength || e.Path.Length > MaxKeyLength) throw new FormatException($"the key or path of an entry has more than {MaxKeyLength} characters, the limit");
            // Ordinal comparison makes 'A.bin' and 'a.bin' two different files, here and in
            // Resolve.
            var fileNames = new HashSet<string>(c.Files.Select(f => f.Name), StringComparer.Ordinal);
            foreach (var f in c.Files)
            {
                if (!SafePath.IsPlainFileName(f.Name)) throw new FormatException($"file name '{f.Name}' is not a plain file name");
                // A size of 0 is accepted; the hash must be exactly 64 hex digits, the length of a
                // SHA-256 in hex.
                if (f.Size < 0 || f.Hash.Length != 64 || !f.Hash.All(Uri.IsHexDigit)) throw new FormatException($"file '{f.Name}' has no valid size and hash");
            }
            // This guarantees that the First call in Resolve finds a record for any entry's file.
            foreach (var e in c.Entries)
                if (!fileNames.Contains(e.File)) throw new FormatException($"entry '{e.Key}' names the unknown file '{e.File}'");
            return c;
        }

        /// <summary>The files that the keys need: every file of every key (union) or the first key's (use-first).</summary>
        public List<FileRecord>? Resolve(IEnumerable<object> keys, MergeMode mode, out string? missing)
        {
            missing = null;
            var result = new List<FileRecord>();
            // Keeps a file that several keys share from being listed twice, while the result stays
            // in the order of first need.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var k in keys)
            {
                var key = KeyText(k);
                // A key may equal one entry's own key and also be a label on others; all their
                // files count, each once.
                var matched = Entries.Where(e => e.Key == key || e.Labels.Contains(key)).Select(e => e.File).Distinct().ToList();
                // Outside Union the first unmatched key ends the search with null, so UseFirst
                // does not fall back to the second key. Union goes on and remembers the last
                // unmatched key.
                if (matched.Count == 0) { missing = key; if (mode != MergeMode.Union) return null; continue; }
                foreach (var f in matched)
                    if (seen.Add(f)) result.Add(Files.First(x => x.Name == f));
                if (mode == MergeMode.UseFirst) break;
            }
            // With Union and the keys 'x' (unknown) and 'y' (in file f), the result is [f] and
            // missing is reset to null. Only when no key matched does the caller get null and the
            // missing key. An empty key sequence gives an empty list, not null.
            if (result.Count == 0 && missing is not null) return null;
            missing = null;
            return result;
        }

        /// <summary>
        /// A reference is compared by its runtime key, any other object by its own text; a null
        /// text becomes an empty string.
        /// </summary>
        public static string KeyText(object key) => key is IKeyEvaluator ev ? ev.RuntimeKey.ToString() ?? "" : key.ToString() ?? "";
    }
}
