using Tallowick;
using Tallowick.Reader;

namespace Wumblet.App.Reader
{
    /// <summary>The addressable content as the reader sees it: whether an address is there, and loading it now.</summary>
    public interface IReaderAssetCatalog
    {
        /// <summary>True when some locator of the catalogue can locate the address (for any asset type).</summary>
        bool Locates(string address);

        /// <summary>The asset at the address, or none with the reason.</summary>
        T? Load<T>(string address, out string? error) where T : class;

        /// <summary>
        /// The width and height the picture at the address claims in its file's header, read without decoding it (so a
        /// picture past the book's budget is refused before its pixels take memory); null when unknown.
        /// </summary>
        (int width, int height)? PictureSize(string address) => null;

        /// <summary>Lets go of an asset loaded from the address, so its decoded memory can go (nothing by default).</summary>
        void Release(string address) { }
    }
}
