using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>Every file system the books can mount, read once from the app's built-in manifest.</summary>
    public sealed class ResourceManifest
    {
        public Dictionary<string, ResourceFileSystemIndex> MountedFileSystems = new(StringComparer.Ordinal);

        /// <summary>The mounted view of the named file systems, in order; names the manifest lacks are logged and skipped.</summary>
        public ResourceManifestSet CreateSet(IEnumerable<string> fileSystems)
        {
            var set = new ResourceManifestSet();
            foreach (var name in fileSystems)
            {
                if (MountedFileSystems.TryGetValue(name, out var index)) set.FileSystems.Add(index);
                else Log.Info("[Reader] ResourceManifest::Set - The file system '" + name + "' could not be found in the manifest.");
            }
            return set;
        }
    }
}
