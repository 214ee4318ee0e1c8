using Wumblet.Engine;

namespace Wumblet.App.Content
{
    /// <summary>The thin view of a picture (a cover image).</summary>
    public interface IPictureView
    {
        Texture2D? Picture { get; set; }
        bool Active { get; set; }
    }
}
