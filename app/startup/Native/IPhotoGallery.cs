using Wumblet.Engine;

namespace Wumblet.App.Startup.Native
{
    /// <summary>
    /// The device's photo gallery: a permission check and saving a picture into an album. Every save reports back
    /// exactly once, on the main thread in a later frame, with success and the saved file's path (empty on failure),
    /// also when it was refused for lack of permission.
    /// </summary>
    public interface IPhotoGallery
    {
        /// <summary>May pictures be written into the gallery?</summary>
        PhotoGalleryPermission CheckPermission();

        /// <summary>
        /// Saves <paramref name="image"/> as a PNG named after <paramref name="fileName"/> into the album
        /// <paramref name="album"/>; a picture of that name already there is never replaced (a free name is chosen and
        /// reported). Answers the permission state the save ran under; anything but Granted saves nothing.
        /// </summary>
        PhotoGalleryPermission SaveImage(Texture2D image, string album, string fileName, Action<bool, string> onDone);
    }
}
