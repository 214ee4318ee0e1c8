using System.Diagnostics;
using System.Text;
using Tallowick.Reader;
using Wumblet.App.Content;
using Wumblet.App.Reader;
using Wumblet.Engine;

namespace Wumblet.Bench;

/// <summary>
/// What the process holds while a book's page with many pictures opens: one page naming 14 pictures, each a PNG of
/// 4,096 × 4,096 (the largest an image may be, 64 MB decoded; the book's budget of 512 MB takes eight), against the
/// same page with 14 pictures of 1,024 × 768. The pictures come from a real content bundle (decoded from its PNG bytes
/// as the app's open files decode them). Prints the peak resident set (VmHWM, reset once the fixture is built), the
/// peak managed heap sampled after each picture, and the decoded bytes the book holds. Run each case in its own
/// process for a clean peak: scripts/measure-book-peak.sh does.
/// </summary>
public static class BookPicturePeakBenchmark
{
    private const int Pictures = 14;

    /// <summary>The reader's view of one open content bundle, as the app's addressable catalogue gives it.</summary>
    private sealed class BundleCatalog : IReaderAssetCatalog
    {
        public required ContentBundle Bundle;
        public int Decodes;
        private static string PathOf(string address) => "assets/" + address.ToLowerInvariant();

        public bool Locates(string address) => Bundle.Contains(PathOf(address));

        public T? Load<T>(string address, out string? error) where T : class
        {
            if (typeof(T) == typeof(Texture2D)) Decodes++;
            var asset = Bundle.LoadAsset(PathOf(address), typeof(T)) as T;
            error = asset is null ? "missing" : null;
            return asset;
        }

        public (int width, int height)? PictureSize(string address) => Bundle.ReadImageSize(PathOf(address));

        public void Release(string address) => Bundle.ReleaseAsset(PathOf(address));
    }

    public static void Run() => Run("hostile");

    public static void Run(string which)
    {
        bool hostile = !string.Equals(which, "normal", StringComparison.OrdinalIgnoreCase);
        int w = hostile ? 4096 : 1024, h = hostile ? 4096 : 768;
        // One painted picture, written once as PNG row by row (so the fixture holds no picture of its own) and stored
        // under 14 names (each decodes on its own).
        var png = GradientPng(w, h);

        var writer = new ContentBundleWriter("velk_book_peak");
        var keys = new List<string> { "peak/book.xml", "peak/p0.xml", "peak/styles.xml" };
        writer.Add("assets/books/peak/styles.xml", "<Resources><Style TargetType=\"sb2StoryPageAdorner\"><Setter><Setter.Value>"
            + "<ControlTemplate><ContentPresenter/></ControlTemplate></Setter.Value></Setter></Style></Resources>");
        var page = new StringBuilder("<Sb2StoryPageAdorner><Sb2StoryPage><Sb2StoryPage.Sb2StoryScreens><Sb2StoryScreen Name=\"S\"><Sb2Canvas>");
        for (int i = 0; i < Pictures; i++)
        {
            writer.Add("assets/books/peak/pic" + i + ".png", png);
            keys.Add("peak/pic" + i + ".png");
            page.Append("<Sb2Image Name=\"Pic").Append(i).Append("\" Source=\"peak/pic").Append(i).Append(".png\" Width=\"200\" Height=\"150\"/>");
        }
        writer.Add("assets/books/peak/p0.xml", page.Append("</Sb2Canvas></Sb2StoryScreen></Sb2StoryPage.Sb2StoryScreens></Sb2StoryPage></Sb2StoryPageAdorner>").ToString());
        writer.Add("assets/books/peak/book.xml", "<Sb2StoryBook><ResourceDictionary Source=\"peak/styles.xml\"/><Sb2StoryBook.Content><Sb2StoryBookContentItem Title=\"P0\" Source=\"peak/p0.xml\"/></Sb2StoryBook.Content></Sb2StoryBook>");
        // The bundle is opened from a file, as the app opens its cached downloads.
        var file = Path.Combine(Path.GetTempPath(), "wumblet-bench-bookpeak-" + Guid.NewGuid().ToString("N")[..8] + ".tpa");
        File.WriteAllBytes(file, writer.Build());
        writer = null;
        long pngBytes = png.Length;
        png = null;
        try { Measure(hostile, w, h, pngBytes, file, keys); }
        finally { File.Delete(file); }
    }

    private static void Measure(bool hostile, int w, int h, long pngBytes, string file, List<string> keys)
    {
        using var host = new Wumblet.Engine.Hosting.HeadlessHost(1f / 60f, seed: 1);

        var bundle = ContentBundle.LoadFromFile(file)!;
        var catalog = new BundleCatalog { Bundle = bundle };
        var index = new ResourceFileSystemIndex { Root = "peak" };
        foreach (var k in keys) index.Paths[k] = k;
        var manifest = new ResourceManifest();
        manifest.MountedFileSystems["peak"] = index;

        // The fixture's own buffers are gone before the peak is reset.
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect();
        long rssBefore = Rss("VmRSS");
        ResetPeak();
        long managedPeak = GC.GetTotalMemory(false);
        int[] gcBefore = { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };
        var watch = Stopwatch.StartNew();

        BookshelfScenes.Register(host.Runtime.Scenes);
        var reader = new GameObject("BookReader").AddComponent<Book>();
        reader.Manifest = manifest;
        reader.Catalog = catalog;
        if (!reader.LoadAssets(new ReaderConfiguration { MountFS = { "peak" }, EntryPoint = "peak/book.xml" })) { Console.WriteLine("  the book did not open"); return; }
        reader.LoadBook();
        reader.LoadStoryPage(reader.contentItems[0]);
        for (int f = 0; f < 6; f++)
        {
            host.Step();
            managedPeak = Math.Max(managedPeak, GC.GetTotalMemory(false));
        }
        watch.Stop();
        long peak = Rss("VmHWM");
        var set = reader.ResourceSet!;
        int shown = Enumerable.Range(0, Pictures).Count(i => (StoryPageBuilder.Instance?.GetUIElement("Pic" + i) as Tallowick.Reader.Image)?.Texture.Exists() == true);
        Console.WriteLine($"  {(hostile ? "hostile" : "normal")} book: {Pictures} pictures of {w}x{h} ({pngBytes / 1024} KB PNG each), {shown} shown, {catalog.Decodes} decoded");
        Console.WriteLine($"    held by the book: {set.PictureBytes >> 20} MB decoded (budget {set.MaxPictureBytes >> 20} MB), {set.PicturesHeld} pictures; refused from their header: {set.RefusedUnread}");
        Console.WriteLine($"    resident before the book: {rssBefore >> 20} MB; peak resident while it opened: {peak >> 20} MB (+{(peak - rssBefore) >> 20} MB)");
        Console.WriteLine($"    managed heap peak (sampled per frame): {managedPeak >> 20} MB; collections while it opened (gen0/1/2): {GC.CollectionCount(0) - gcBefore[0]}/{GC.CollectionCount(1) - gcBefore[1]}/{GC.CollectionCount(2) - gcBefore[2]}; {watch.Elapsed.TotalMilliseconds:0} ms");
        GameObject.DestroyImmediate(reader.GameObject);
    }

    private static byte[] GradientPng(int w, int h)
    {
        var idat = new MemoryStream();
        using (var z = new System.IO.Compression.ZLibStream(idat, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var row = new byte[1 + w * 4];
            for (int y = 0; y < h; y++)
            {
                // Bands of one colour each, as a hostile file packs them: a small download that claims a large picture.
                for (int x = 0; x < w; x++)
                {
                    row[1 + x * 4] = (byte)(y / 64 * 37);
                    row[2 + x * 4] = (byte)(y * 255 / h);
                    row[3 + x * 4] = 180;
                    row[4 + x * 4] = 255;
                }
                z.Write(row);
            }
        }
        var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8; // bit depth
        ihdr[9] = 6; // RGBA
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", idat.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static void Chunk(Stream to, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        to.Write(len);
        var typed = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        to.Write(typed);
        uint crc = 0xFFFFFFFF;
        foreach (var b in typed)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(len, ~crc);
        to.Write(len);
    }

    private static long Rss(string field)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith(field + ":", StringComparison.Ordinal))
                return long.Parse(line[(field.Length + 1)..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) * 1024;
        return -1;
    }

    // Writing 5 to clear_refs resets the process's peak resident set to its current size.
    private static void ResetPeak()
    {
        try { File.WriteAllText("/proc/self/clear_refs", "5"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.WriteLine("  (the peak could not be reset: " + e.Message + ")"); }
    }
}
