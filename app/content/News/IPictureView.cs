using Wumblet.Engine;

namespace Velk.Core.News
{
    /// <summary>The thin view of a picture (a cover image).</summary>
    public interface IPictureView
    {
        Texture2D? Picture { get; set; }
        bool Active { get; set; }
    }
}
