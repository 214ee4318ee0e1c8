using Wumblet.Engine;
using Wumblet.App.Shell;

namespace Velk.Core.UI.ParentCenter
{
    /// <summary>A video of the library: its thumbnail, its title in the content manifest and whether it is offered.</summary>
    public sealed record VideoData(Sprite? thumb, string videoKey, bool isAvailable = true);

    /// <summary>The videos of the parent centre's library, in order.</summary>
    public sealed class VideoDescriptor
    {
        public List<VideoData> videoData = new();
    }
}
