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

        /// <summary>How high up the screen the stage reaches, as a part of the screen's height from its bottom (0 none, 1 all).</summary>
        float ScreenTop => 0f;
    }
}
