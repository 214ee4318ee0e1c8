/*
 * Turns a source folder into a complete content host tree and, if asked, refreshes the copies kept
 * in the app's resources. Run first builds bundles, catalogue and video manifest in memory, then
 * lays them out in a temporary folder next to the output and swaps that in at the end, so a
 * failure while building leaves the previous output in place. BuildBundle does the work for both
 * ordinary and addressable bundles and can be called on its own. Resources and voice-overs follow
 * only after the swap. Sources are read in ordinal order throughout, so the result does not depend
 * on how the file system lists them.
 */
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Xml.Linq;
using AssetBundles;
using Wumblet.App.Content;
using Wumblet.App.Content.Addressables;

namespace ContentPipeline;

/// <summary>
/// Settings for one run. Deployments and Platforms multiply the written tree but not the work: each
/// bundle is built once and the same bytes are copied to every combination.
/// </summary>
public sealed class PipelineOptions
{
    /// <summary>Folder of the content sources ("content-src").</summary>
    public string Source { get; set; } = "content-src";
    /// <summary>The content-host folder to write ("out/content-host").</summary>
    public string Output { get; set; } = "out/content-host";
    /// <summary>The app's built-in data folder ("app/resources"): built-in copies and pictures go there; null: not written.</summary>
    public string? Resources { get; set; }
    /// <summary>
    /// Joined with a deployment by a dot to name the top folder of each host tree; AppVersion names
    /// the folder below it.
    /// </summary>
    public string AppId { get; set; } = "com.tallowick.wumblet";
    public string AppVersion { get; set; } = "1.0.0";
    public List<string> Deployments { get; } = new() { "staging", "production" };
    public List<string> Platforms { get; } = new() { "Linux" };
    /// <summary>
    /// When false, no clips are made, but the manifest still lists every video.
    /// </summary>
    public bool Video { get; set; } = true;
    /// <summary>The voice-over step (synthesised clips of the localisation data); null: not run.</summary>
    public VoiceOverOptions? VoiceOver { get; set; }
}

/// <summary>
/// Builds the content host from the sources: bundles (".tpa") with the version database, the addressable catalogue
/// with its files, the video manifest with its clips, and the minimum-version file, for each deployment; then, when
/// asked, the synthesised voice-overs (<see cref="VoiceOvers"/>).
/// </summary>
public static class Pipeline
{
    /// <summary>
    /// Sits in the root of the output and holds the Fingerprint of the sources it was built from,
    /// followed by a newline.
    /// </summary>
    public const string StampFile = ".built";

    /// <summary>
    /// Videos counts the clips produced, not the manifest entries, so embedded videos, skipped ones
    /// and those without a clip are missing from it.
    /// </summary>
    public sealed record Result(int Bundles, int AddressableFiles, int Videos, TimeSpan Took)
    {
        /// <summary>What the voice-over step did (null when it was not run).</summary>
        public VoiceOvers.Result? VoiceOvers { get; init; }
    }

    /// <summary>
    /// Lets hand-written sources carry comments and trailing commas. CheckAuthored uses the same
    /// options, so authored files are held to the same leniency.
    /// </summary>
    private static readonly JsonDocumentOptions JsonOpts = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static Result Run(PipelineOptions o)
    {
        var sw = Stopwatch.StartNew();
        var src = Path.GetFullPath(o.Source);
        if (!Directory.Exists(src)) throw new DirectoryNotFoundException("no content sources at " + src);
        var outDir = Path.GetFullPath(o.Output);
        // A sibling of the output rather than a system temp folder, so the final move stays on the
        // same volume and is a rename. The random suffix keeps runs apart.
        var staging = outDir + ".tmp-" + Guid.NewGuid().ToString("N")[..6];
        Directory.CreateDirectory(staging);
        try
        {
            // 1. Content bundles and their database.
            var db = new AssetBundleTargetDataBase { buildTarget = string.Join(",", o.Platforms) };
            var bundles = new List<(string file, byte[] bytes)>();
            // The bundles folder is required and its absence throws, unlike addressables and
            // videos, which may be missing.
            foreach (var dir in Directory.GetDirectories(Path.Combine(src, "bundles")).OrderBy(d => d, StringComparer.Ordinal))
            {
                var (name, version, bytes, contentHash) = BuildBundle(dir);
                bundles.Add((name + ".tpa", bytes));
                // The two hashes answer different questions: one covers the finished file as it is
                // downloaded, the other only the assets that went in.
                db.lstAssetBundleInfo.Add(new AssetBundleInfo
                {
                    assetBundleName = name,
                    hashAssetBundle = Hex(SHA256.HashData(bytes)),
                    hashAssetsContent = contentHash,
                    version = version,
                    size = bytes.Length,
                    extension = ".tpa",
                    state = AssetBundleState.NotDownloaded,
                });
            }
            var dbBytes = VersionDatabaseFormat.Pack(db);

            // 2. Addressable files and the catalogue.
            var catalog = new ContentCatalog();
            var addressableFiles = new List<(string file, byte[] bytes)>();
            var addrRoot = Path.Combine(src, "addressables");
            if (Directory.Exists(addrRoot))
                foreach (var dir in Directory.GetDirectories(addrRoot).OrderBy(d => d, StringComparer.Ordinal))
                {
                    // Read here as well as in BuildBundle, which does not return the prefix and
                    // entries needed for the catalogue.
                    var bundleSource = ReadJson(Path.Combine(dir, "bundle.json"));
                    var (name, _, bytes, _) = BuildBundle(dir);
                    var file = name + ".tpa";
                    addressableFiles.Add((file, bytes));
                    catalog.Files.Add(new ContentCatalog.FileRecord { Name = file, Size = bytes.Length, Hash = Hex(SHA256.HashData(bytes)) });
                    var prefix = bundleSource["prefix"]?.GetValue<string>() ?? "";
                    // Key and path are required, labels are optional. The path gets the bundle's
                    // prefix and is lower-cased as a whole: prefix "Art/" with path "Hat.png" is
                    // recorded as "art/hat.png".
                    foreach (var e in bundleSource["entries"]?.AsArray() ?? new JsonArray())
                        catalog.Entries.Add(new ContentCatalog.Entry
                        {
                            Key = e!["key"]!.GetValue<string>(),
                            Labels = e["labels"]?.AsArray().Select(l => l!.GetValue<string>()).ToList() ?? new List<string>(),
                            File = file,
                            Path = (prefix + e["path"]!.GetValue<string>()).ToLowerInvariant(),
                        });
                }
            var catalogBytes = catalog.ToBytes();

            // 3. Videos and their manifest.
            var manifest = new VideoManifest();
            var videoFiles = new List<(string file, byte[] bytes)>();
            var videoListPath = Path.Combine(src, "videos", "videos.json");
            // Without a list the manifest is still written, just without entries.
            if (File.Exists(videoListPath))
            {
                foreach (var v in ReadJson(videoListPath)["videos"]!.AsArray())
                {
                    var entry = new VideoManifestEntry
                    {
                        Key = v!["key"]!.GetValue<string>(),
                        Type = v["type"]?.GetValue<string>() ?? "remote",
                        Extension = v["extension"]?.GetValue<string>() ?? "mp4",
                        Version = v["version"]?.GetValue<int>() ?? 1,
                    };
                    // Key and extension become a file name in the output folder below, so anything
                    // with a folder part is refused before it is used.
                    if (!SafePath.IsPlainFileName(entry.Key + "." + entry.Extension)) throw new InvalidDataException($"video '{entry.Key}' is not a plain file name");
                    manifest.entries.Add(entry);
                    // The entry has already been added, so an embedded or skipped video stays in
                    // the manifest without a file beside it.
                    if (!o.Video || entry.IsEmbedded) continue;
                    var clip = Generators.BouncingBallClip(v["width"]?.GetValue<int>() ?? 320, v["height"]?.GetValue<int>() ?? 180,
                        v["fps"]?.GetValue<int>() ?? 24, v["seconds"]?.GetValue<float>() ?? 2f, staging,
                        v["scene"]?.GetValue<string>() ?? "bounce");
                    if (clip is not null) videoFiles.Add((entry.Key + "." + entry.Extension, clip));
                }
            }
            var manifestBytes = VideoManifestFormat.Write(manifest);
            var minVersion = Path.Combine(src, "minversion.xml");
            // A missing file falls back to version 0.0.0, and that default passes through the same
            // parser as an authored one.
            var minBytes = File.Exists(minVersion) ? File.ReadAllBytes(minVersion) : Encoding.UTF8.GetBytes("<MinVersion Major=\"0\" Minor=\"0\" Patch=\"0\" />\n");
            VideoManifestFormat.ParseMinVersion(minBytes);

            // 4. The host layout, once per deployment.
            foreach (var dep in o.Deployments)
            {
                var app = Path.Combine(staging, o.AppId + "." + dep);
                // Placed above the version folder, so there is one per deployment, shared by all
                // app versions.
                Write(Path.Combine(app, Utility.KillSwitchFileName), minBytes);
                var ver = Path.Combine(app, o.AppVersion);
                foreach (var platform in o.Platforms)
                {
                    var bdir = Path.Combine(ver, Utility.AssetBundlesOutputPath, platform);
                    Write(Path.Combine(bdir, Utility.AssetBundlesVersionFileName), dbBytes);
                    foreach (var (f, b) in bundles) Write(Path.Combine(bdir, f), b);
                    var adir = Path.Combine(ver, Utility.AddressablesOutputPath, platform);
                    Write(Path.Combine(adir, ContentCatalog.FileName), catalogBytes);
                    foreach (var (f, b) in addressableFiles) Write(Path.Combine(adir, f), b);
                }
                var vdir = Path.Combine(ver, Utility.StreamingAssetRawOutputPath);
                Write(Path.Combine(vdir, "VideoManifest.xml"), manifestBytes);
                foreach (var (f, b) in videoFiles) Write(Path.Combine(vdir, f), b);
            }
            // Written into the temporary folder, so the stamp arrives in the output together with
            // the content it describes.
            Write(Path.Combine(staging, StampFile), Encoding.UTF8.GetBytes(Fingerprint(src) + "\n"));

            // The first touch of the old output, after everything for the new one is on disk.
            // Deleting is necessary because Directory.Move refuses an existing target.
            if (Directory.Exists(outDir)) Directory.Delete(outDir, recursive: true);
            Directory.CreateDirectory(Path.GetDirectoryName(outDir)!);
            Directory.Move(staging, outDir);

            // 5. The built-in copies the app ships (database with every bundle not downloaded, and the video manifest).
            if (o.Resources is not null)
            {
                var streaming = Path.Combine(o.Resources, "StreamingAssets");
                // Uses the very bytes written to the host, so the app starts with the same
                // database and manifest. A failure from here on leaves the new host in place.
                foreach (var platform in o.Platforms)
                    WriteIfChanged(Path.Combine(streaming, Utility.AssetBundlesOutputPath, platform, Utility.AssetBundlesVersionFileName), dbBytes);
                WriteIfChanged(Path.Combine(streaming, "VideoManifest.xml"), manifestBytes);
                var builtin = Path.Combine(src, "builtin", "builtin.json");
                if (File.Exists(builtin))
                    foreach (var g in ReadJson(builtin)["generate"]?.AsArray() ?? new JsonArray())
                    {
                        // Checked before it is joined to the resources folder, so that a source
                        // entry can only name a place inside it.
                        var rel = g!["path"]!.GetValue<string>();
                        if (!SafePath.IsRelativeAssetPath(rel)) throw new InvalidDataException($"built-in path '{rel}' is not a plain relative path");
                        WriteIfChanged(Path.Combine(o.Resources, rel), Generators.Generate(g.AsObject()));
                    }
            }
            // 6. Synthesised voice-overs (their own output folder, kept between runs).
            var voice = o.VoiceOver is null ? null : VoiceOvers.Run(o.VoiceOver);
            return new Result(bundles.Count, addressableFiles.Count, videoFiles.Count, sw.Elapsed) { VoiceOvers = voice };
        }
        finally
        {
            // After a successful move the folder no longer exists and this does nothing; otherwise
            // it removes the partial tree.
            if (Directory.Exists(staging)) Directory.Delete(staging, recursive: true);
        }
    }

    private static JsonObject ReadJson(string path) =>
        JsonNode.Parse(File.ReadAllText(path), documentOptions: JsonOpts)?.AsObject() ?? throw new InvalidDataException("empty " + path);

    /// <summary>One bundle folder: "bundle.json" (name, version, path prefix, generated files) and the authored files under "files/".</summary>
    public static (string name, int version, byte[] bytes, string contentHash) BuildBundle(string dir)
    {
        var bundleSource = ReadJson(Path.Combine(dir, "bundle.json"));
        // Without a name in the JSON the folder's own name is used, and it has to pass the same
        // check.
        var name = bundleSource["name"]?.GetValue<string>() ?? Path.GetFileName(dir);
        if (!SafePath.IsPlainFileName(name + ".tpa") || name != name.ToLowerInvariant()) throw new InvalidDataException($"bundle name '{name}' must be a lower-case plain file name");
        var version = bundleSource["version"]?.GetValue<int>() ?? 1;
        var prefix = bundleSource["prefix"]?.GetValue<string>() ?? "";
        var w = new ContentBundleWriter(name);
        using var content = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        // Every asset goes through here, so the writer and the content hash see the same files in
        // the same order. The path is hashed in lower case, so a change of case alone leaves the
        // hash as it was, while a rename alters it. Version, scenes and dependencies do not enter
        // it.
        void Add(string rel, byte[] bytes)
        {
            w.Add(prefix + rel, bytes);
            content.AppendData(Encoding.UTF8.GetBytes((prefix + rel).ToLowerInvariant()));
            content.AppendData(bytes);
        }
        // The order of generated files, generated sets and authored files is part of the content
        // hash; swapping these steps changes it even when the assets are equal.
        foreach (var g in bundleSource["generate"]?.AsArray() ?? new JsonArray())
            Add(g!["path"]!.GetValue<string>(), Generators.Generate(g.AsObject()));
        // The generator is given the prefix, but the paths it returns are still without it, as Add
        // puts it in front.
        foreach (var set in bundleSource["generateSets"]?.AsArray() ?? new JsonArray())
            foreach (var (rel, bytes) in ShapesLevels.Generate(set!.AsObject(), prefix))
                Add(rel, bytes);
        var files = Path.Combine(dir, "files");
        if (Directory.Exists(files))
            foreach (var f in Directory.GetFiles(files, "*", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
            {
                // Asset paths use forward slashes whatever the build machine, so names and hashes
                // do not vary with the platform's separator.
                var rel = Path.GetRelativePath(files, f).Replace('\\', '/');
                var bytes = File.ReadAllBytes(f);
                CheckAuthored(rel, bytes);
                Add(rel, bytes);
            }
        // Scenes get the bundle's prefix like assets; dependencies name other bundles and are
        // taken as written.
        foreach (var s in bundleSource["scenes"]?.AsArray() ?? new JsonArray()) w.AddScene(prefix + s!.GetValue<string>());
        foreach (var d in bundleSource["dependencies"]?.AsArray() ?? new JsonArray()) w.AddDependency(d!.GetValue<string>());
        return (name, version, w.Build(), Hex(content.GetHashAndReset()));
    }

    /// <summary>Authored JSON and XML must at least parse, so a broken source fails the build, not the app.</summary>
    private static void CheckAuthored(string rel, byte[] bytes)
    {
        var ext = Path.GetExtension(rel).ToLowerInvariant();
        try
        {
            // Assets and prefabs are JSON here despite their extensions. Other file types pass
            // through without a check.
            if (ext is ".asset" or ".prefab" or ".json") JsonNode.Parse(bytes, documentOptions: JsonOpts);
            else if (ext is ".xml") XDocument.Parse(Encoding.UTF8.GetString(bytes));
        }
        catch (Exception e) when (e is JsonException or System.Xml.XmlException)
        {
            // The parser reports only a position, so the file's relative path is put in front and
            // the first exception kept as the cause.
            throw new InvalidDataException($"{rel}: {e.Message}", e);
        }
    }

    private static void Write(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    private static void WriteIfChanged(string path, byte[] bytes)
    {
        // Leaving equal files alone keeps their modification time, so a repeated build does not
        // make the resources look changed.
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Wumblet.Engine.AtomicFile.WriteAllBytes(path, bytes);
    }

    private static string Hex(byte[] b) => Convert.ToHexString(b).ToLowerInvariant();

    /// <summary>Names, sizes and times of the sources: a change of any of them makes set-up build again.</summary>
    public static string Fingerprint(string src)
    {
        var sb = new StringBuilder();
        // Paths are taken relative to the source folder and sorted, so moving the whole folder or
        // listing it in another order gives the same result.
        foreach (var f in Directory.GetFiles(src, "*", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
        {
            var fi = new FileInfo(f);
            // Each file adds one line of path and byte length, such as "minversion.xml:48"; the
            // hash is taken over all the lines.
            sb.Append(Path.GetRelativePath(src, f)).Append(':').Append(fi.Length.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        return Hex(SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString())));
    }
}
