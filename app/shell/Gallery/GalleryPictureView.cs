using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Shell
{
    /// <summary>
    /// The gallery's full-size view of one picture (its object is "SlideShow"): when shown it reads the picture's file
    /// and fits it into its frame; hiding it frees the texture. A picture whose file cannot be read leaves the frame
    /// empty with the failure logged.
    /// </summary>
    public sealed class GalleryPictureView : Behaviour
    {
        /// <summary>The picture number shown (-1: none).</summary>
        public int showImageIndex = -1;
        public RawImage? picture;
        public Vector2 maxSize = new(1000, 560);

        protected override void OnEnable()
        {
            if (picture is null || showImageIndex <= 0) return;
            var path = Velk.CreativePlay.Gallery.ExistingFile(Velk.CreativePlay.Gallery.galleryDirName, showImageIndex);
            Texture2D? texture = null;
            try
            {
                if (path is not null) texture = Texture2D.FromImageBytes(File.ReadAllBytes(path), "GalleryPicture");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("GalleryPictureView - cannot read picture " + showImageIndex + ": " + Log.Escape(e.Message));
            }
            if (texture is null)
            {
                if (path is null) Log.Error("GalleryPictureView - picture " + showImageIndex + " is missing");
                return;
            }
            picture.Texture = texture;
            var scale = MathF.Min(maxSize.X / texture.Width, maxSize.Y / texture.Height);
            picture.RectTransform.SizeDelta = new Vector2(texture.Width * scale, texture.Height * scale);
        }

        protected override void OnDisable()
        {
            if (picture?.Texture is not { } texture) return;
            picture.Texture = null;
            Destroy(texture);
        }
    }
}
