using Wumblet.Engine;

namespace Wumblet.App.Activities.CreativePlay;

/// <summary>
/// Where a finished picture and its thumbnail go (the gallery's pictures under the persistent folder, indexed by the
/// stored settings "GalleryCounter", "GalleryList" and "PersistentDataPathForImageNo" + n). Both textures stay the
/// caller's.
/// </summary>
public interface IGalleryStorage
{
    /// <summary>
    /// Writes the picture and its thumbnail and records them; false (with the child told by the error dialog and
    /// nothing of the gallery changed) when there is not enough room or the files cannot be written.
    /// </summary>
    bool SaveImageAndThumb(Texture2D fullTexture, Texture2D thumbTexture);
}
