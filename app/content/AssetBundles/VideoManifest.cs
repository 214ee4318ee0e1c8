/*
 * Holds the video entries that VideoManifestFormat reads and writes, in order.
 */
namespace AssetBundles
{
    public sealed class VideoManifest
    {
        public List<VideoManifestEntry> entries = new();
    }
}
