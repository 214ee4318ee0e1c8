/*
 * Forwards the reader's asset requests to the app's addressable content through one shared,
 * stateless instance, which ResourceManifestSet uses as its default catalogue.
 */
using Wumblet.App.Content.Addressables;
using Tallowick;
using Tallowick.Reader;

namespace Wumblet.App.Reader
{
    /// <summary>The reader's view of the app's addressable-content catalogue.</summary>
    public sealed class AddressableReaderCatalog : IReaderAssetCatalog
    {
        public static readonly AddressableReaderCatalog Shared = new();

        /// <summary>
        /// Asking for object lets an address match whatever its asset type.
        /// </summary>
        public bool Locates(string address) => Addressables.Locates(address, typeof(object));

        public T? Load<T>(string address, out string? error) where T : class
        {
            var asset = Addressables.LoadAssetNow<T>(address, out var e);
            // Only the message is passed on; it is null when no error was given.
            error = e?.Message;
            return asset;
        }

        public (int width, int height)? PictureSize(string address) => Addressables.ReadImageSizeNow(address);

        public void Release(string address) => Addressables.ReleaseAsset(address);
    }
}
