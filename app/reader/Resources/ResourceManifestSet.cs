using Wumblet.Engine.Text;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>The file systems one book has mounted, searched in mount order for each resource path.</summary>
    public sealed class ResourceManifestSet
    {
        private static readonly string[] Extensions = { ".png", ".jpg", ".xml", ".ogg", ".mp3", ".ttf" };

        /// <summary>The book's content bundle name.</summary>
        public string? AssetAddress;

        public readonly List<ResourceFileSystemIndex> FileSystems = new();

        /// <summary>Where assets are loaded from; the app's addressable content unless a test gives another.</summary>
        public IReaderAssetCatalog Catalog = AddressableReaderCatalog.Shared;

        /// <summary>The resource at <paramref name="key"/> from the first mounted file system that has it and loads it.</summary>
        public T? LoadResource<T>(string? key, bool recordError) where T : class => LoadResource<T>(key, recordError, out _, null, out _);

        // mayLoad sees each address before it is loaded; one it turns down is not read (refused is then true).
        private T? LoadResource<T>(string? key, bool recordError, out string? loadedFrom, Func<string, bool>? mayLoad, out bool refused) where T : class
        {
            loadedFrom = null;
            refused = false;
            if (string.IsNullOrEmpty(key)) return null;
            foreach (var index in FileSystems)
            {
                if (!index.Paths.TryGetValue(key, out var stored)) continue;
                var address = "Books/" + stored;
                if (!ContentPaths.IsSafeRelative(address))
                {
                    Log.Error("[Reader] The path of '" + key + "' leaves the content root.");
                    continue;
                }
                Log.Info("[ResourceManifestSet] Loading from Bundle " + address);
                address = AddressablePathWithExtension(address);
                if (mayLoad is not null && !mayLoad(address)) { refused = true; continue; }
                var asset = Catalog.Load<T>(address, out _);
                if (asset is not null) { loadedFrom = address; return asset; }
                Log.Error("[Reader] Null resource returned for '" + key + "'.");
            }
            if (recordError) Log.Error("[Reader] ResourceManifestSet::LoadResource - Could not resolve a path to '" + key + "'.");
            return null;
        }

        /// <summary>
        /// The largest of the "@4x", "@2x" and plain pictures present that fits the book's picture budget. A copy whose
        /// header already says it does not fit is not decoded at all; one whose size is known only once decoded and
        /// does not fit is let go at once (its decoded memory goes). Then the next smaller one is tried.
        /// </summary>
        public Texture2D? LoadTextureResource(string? path)
        {
            if (string.IsNullOrEmpty(path)) return null;
            bool found = false;
            foreach (var (key, last) in new[] { (CreateResolutionPath(path, "@4x"), false), (CreateResolutionPath(path, "@2x"), false), (path, true) })
            {
                var texture = LoadResource<Texture2D>(key, last && !found, out var address, FitsByHeader, out bool refused);
                found |= refused;
                if (texture is null) continue;
                found = true;
                if (Admit(texture, address!) is { } admitted) return admitted;
            }
            if (found)
                Log.Error("[Reader] The picture '" + Log.Escape(path) + "' is not shown: the book's pictures would take more than "
                    + (MaxPictureBytes >> 20) + " MB.");
            return null;
        }

        private readonly Dictionary<string, Font?> fonts = new(StringComparer.Ordinal);

        /// <summary>
        /// A font the book names: a font asset when the content has one, else a font made from the TrueType file's
        /// bytes (once per path; null, logged, when it is not a font).
        /// </summary>
        public Font? LoadFontResource(string? path)
        {
            if (string.IsNullOrEmpty(path)) return null;
            if (fonts.TryGetValue(path, out var known)) return known;
            Font? font = null;
            foreach (var index in FileSystems)
                if (index.Paths.ContainsKey(path))
                {
                    var address = AddressablePathWithExtension("Books/" + index.Paths[path]);
                    font = Catalog.Load<Font>(address, out _);
                    if (font is null && Catalog.Load<Wumblet.App.Content.BinaryAsset>(address, out _) is { } file)
                        font = Font.FromBytes(System.IO.Path.GetFileNameWithoutExtension(path), file.Bytes);
                    if (font is not null) break;
                }
            if (font is null) Log.Error("[Reader] The font '" + Log.Escape(path) + "' of the book could not be loaded.");
            fonts[path] = font;
            return font;
        }

        /// <summary>How many bytes of decoded pictures one book may hold (eight pictures of the largest size an image may have).</summary>
        public long MaxPictureBytes = 8 * 4096L * 4096 * 4;

        /// <summary>The decoded bytes of the distinct pictures this book holds now.</summary>
        public long PictureBytes { get; private set; }

        /// <summary>The number of decoded pictures this book holds now.</summary>
        public int PicturesHeld => pictures.Count;

        private sealed class HeldPicture
        {
            public required string Address;
            public long Bytes;
            public int LastPage;
        }

        private readonly Dictionary<Texture2D, HeldPicture> pictures = new(ReferenceEqualityComparer.Instance);
        private int page;

        /// <summary>Pictures refused from their header, without being decoded (a measure for tests and benchmarks).</summary>
        public int RefusedUnread { get; private set; }

        // Whether the picture at the address may be decoded: one this book holds already costs nothing more; one whose
        // header claims more pixels than the budget has left is refused unread; one without a readable header is
        // decoded and judged by its decoded size (Admit).
        private bool FitsByHeader(string address)
        {
            // While the largest picture an image may be still fits, no header needs reading.
            if (PictureBytes + Texture2D.MaxImagePixels * 4 <= MaxPictureBytes) return true;
            foreach (var held in pictures.Values)
                if (string.Equals(held.Address, address, StringComparison.Ordinal)) return true;
            if (Catalog.PictureSize(address) is not { } size) return true;
            long bytes = (long)Math.Max(0, size.width) * Math.Max(0, size.height) * 4;
            if (size.width > 0 && size.height > 0 && PictureBytes + bytes <= MaxPictureBytes) return true;
            RefusedUnread++;
            return false;
        }

        // A picture counts once however often a page asks for it; past the book's budget it is refused, so a small
        // bundle of large pictures cannot take the machine's memory.
        private Texture2D? Admit(Texture2D texture, string address)
        {
            if (pictures.TryGetValue(texture, out var held)) { held.LastPage = page; return texture; }
            long bytes = (long)texture.Width * texture.Height * 4;
            if (PictureBytes + bytes > MaxPictureBytes)
            {
                // The refused picture is decoded already: let it go now, so the budget bounds what the process holds.
                Catalog.Release(address);
                return null;
            }
            pictures[texture] = new HeldPicture { Address = address, Bytes = bytes, LastPage = page };
            PictureBytes += bytes;
            return texture;
        }

        /// <summary>
        /// Called between two pages, when the page being left is gone: lets go of every picture that page did not ask
        /// for (the pages before it used them), so a long book holds the pictures of at most two pages however many
        /// are turned. The pictures of the page being left stay decoded for the next page, which often shares them.
        /// </summary>
        public void ReleaseUnreferencedPictures()
        {
            List<Texture2D>? gone = null;
            foreach (var (texture, held) in pictures)
                if (held.LastPage < page || !texture.Exists()) (gone ??= new()).Add(texture);
            if (gone is not null)
                foreach (var texture in gone)
                {
                    var held = pictures[texture];
                    pictures.Remove(texture);
                    PictureBytes -= held.Bytes;
                    Catalog.Release(held.Address);
                }
            page++;
        }

        /// <summary>The path with <paramref name="resolution"/> before its last "." (unchanged when already there or without ".").</summary>
        public static string CreateResolutionPath(string path, string resolution)
        {
            if (path.Contains(resolution, StringComparison.Ordinal)) return path;
            var dot = path.LastIndexOf('.');
            return dot < 0 ? path + resolution : path.Insert(dot, resolution);
        }

        /// <summary>The first of the key and the key with a known extension that the catalogue locates; else the key.</summary>
        public string AddressablePathWithExtension(string key)
        {
            if (Catalog.Locates(key)) return key;
            foreach (var ext in Extensions)
                if (Catalog.Locates(key + ext)) return key + ext;
            return key;
        }
    }
}
