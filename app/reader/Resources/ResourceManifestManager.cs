using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>Holds the resource manifest read from the app's built-in data once at start-up.</summary>
    public sealed class ResourceManifestManager : Tallowick.Core.Singleton<ResourceManifestManager>
    {
        public const string ManifestPath = "Data/Reader/BookResourceManifest";

        public ResourceManifest Manifest { get; private set; } = new();

        protected override void OnInitialize()
        {
            var bytes = AppData.LoadBytes(ManifestPath);
            Manifest = bytes is null ? new ResourceManifest() : ResourceManifestSerializer.Deserialize(new MemoryStream(bytes));
        }
    }
}
