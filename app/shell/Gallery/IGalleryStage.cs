using Velk.CreativePlay;

namespace Wumblet.App.Shell
{
    /// <summary>
    /// What stands below the gallery's pages (the title character on its platform), built by a higher layer that the
    /// app's context holds; a gallery without one shows its pages alone.
    /// </summary>
    public interface IGalleryStage
    {
        /// <summary>Builds the stage for <paramref name="gallery"/>; it shows while the gallery's pages show.</summary>
        void Build(Gallery gallery);
    }
}
