/*
 * Wraps one TWBookshelfTextureResourceRequest at a time and replaces it with one for a smaller
 * size when it ends without a picture. Each step happens inside IsDone, so the chain advances only
 * while the caller polls.
 */
namespace TWBookshelf
{
    /// <summary>
    /// A built-in item picture at the current size, stepping down x4 → x2 → x1 when it is missing (the default base is
    /// tried only at the first size); x32 and x1 have no smaller fallback.
    /// </summary>
    public sealed class TWBookshelfTextureResourceRequestWithFallback : TWBookshelfTextureRequest
    {
        private TWBookshelfTextureResourceRequest current;
        private readonly string basePath;
        private readonly string? defaultBasePath;
        private AssetSize currentSize;

        public TWBookshelfTextureResourceRequestWithFallback(string basePath, AssetSize size) : this(basePath, null, size) { }

        public TWBookshelfTextureResourceRequestWithFallback(string basePath, string? defaultBasePath, AssetSize size)
        {
            this.basePath = basePath;
            this.defaultBasePath = defaultBasePath;
            currentSize = size;
            var suffix = TWBookshelfHelper.GetSizeSuffix(size);
            current = defaultBasePath is null
                ? new TWBookshelfTextureResourceRequest(basePath + suffix)
                : new TWBookshelfTextureResourceRequest(basePath + suffix, defaultBasePath + suffix);
        }

        /// <summary>
        /// The size being tried or, after success, the size that loaded, which may be smaller than
        /// the one asked for.
        /// </summary>
        public AssetSize CurrentSize => currentSize;

        public override bool IsDone
        {
            get
            {
                if (texture is not null) return true;
                if (!current.IsDone) return false;
                if (current.GetTexture() is { } t)
                {
                    texture = t;
                    return true;
                }
                // Example for x4 with a default base: base x4 and default x4 have both failed
                // here, then base x2 and base x1 follow, each as a new request. After x1 or x32
                // fails, IsDone turns true with texture null.
                if (currentSize is AssetSize.x4 or AssetSize.x2)
                {
                    currentSize = currentSize == AssetSize.x4 ? AssetSize.x2 : AssetSize.x1;
                    current = new TWBookshelfTextureResourceRequest(basePath + TWBookshelfHelper.GetSizeSuffix(currentSize));
                    return false;
                }
                return true;
            }
        }
    }
}
