using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Wumblet.App.Startup.Native
{
    /// <summary>
    /// The photo-gallery bridge of the app's runtime: the desktop's picture folder by default
    /// (<see cref="DesktopPhotoGallery"/>); tests put a <see cref="RecordingPhotoGallery"/> in its place.
    /// </summary>
    public static class PhotoGallery
    {
        private static readonly AppSlot<IPhotoGallery> PlatformSlot = AppSlot<IPhotoGallery>.Made(() => new DesktopPhotoGallery());

        public static IPhotoGallery Platform { get => PlatformSlot.Value; set => PlatformSlot.Value = value; }

        public static PhotoGalleryPermission CheckPermission() => Platform.CheckPermission();

        public static PhotoGalleryPermission SaveImage(Texture2D image, string album, string fileName, Action<bool, string> onDone) =>
            Platform.SaveImage(image, album, fileName, onDone);
    }
}
