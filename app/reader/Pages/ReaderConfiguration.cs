using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>What the reader scene needs to open one book: mounts, style files, the entry point and its mode.</summary>
    public sealed class ReaderConfiguration
    {
        /// <summary>File systems of the resource manifest to mount, in search order.</summary>
        public List<string> MountFS = new();

        /// <summary>Resource paths of style and resource files loaded before the book document.</summary>
        public List<string> Resources = new();

        /// <summary>Resource path of the book document.</summary>
        public string? EntryPoint;

        public ReadingMode ReadingMode;

        /// <summary>Scene the reader returns to; none means the scene the leaving command names.</summary>
        public string? OverrideRootScene;

        /// <summary>The book's content bundle or addressable label.</summary>
        public string? AssetBundleName;

        /// <summary>
        /// A copy for one launch. The lists are copied, so a shelf that changes its copy never changes the catalogue's
        /// configuration; the return scene is left for the caller to set.
        /// </summary>
        public ReaderConfiguration Clone() => new()
        {
            MountFS = new List<string>(MountFS),
            Resources = new List<string>(Resources),
            EntryPoint = EntryPoint,
            ReadingMode = ReadingMode,
            AssetBundleName = AssetBundleName,
        };
    }
}
