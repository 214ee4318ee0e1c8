using Tallowick.UI;
using Velk.CreativePlay;
using Wumblet.Engine;

namespace Wumblet.App.Activities.CreativePlay;

/// <summary>The gallery's own files and index (<see cref="Gallery.SaveImageAndThumb"/>), as the collage canvas saves through it.</summary>
public sealed class GalleryFolderStorage : IGalleryStorage
{
    public const string CounterKey = Gallery.CounterKey;
    public const string ListKey = Gallery.ListKey;
    public const string FolderKeyPrefix = Gallery.FolderKeyPrefix;

    public GalleryFolderStorage(Func<IDialogService?> dialogs)
    {
    }

    public bool SaveImageAndThumb(Texture2D fullTexture, Texture2D thumbTexture) => Gallery.SaveImageAndThumb(fullTexture, thumbTexture);
}
