using AssetBundles;
using Tallowick.Core;
using Velk.Core.VideoPlayback;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.Core.UI.ParentCenter
{
    /// <summary>One video of the library: its thumbnail and a button that plays it (or downloads it first).</summary>
    public sealed class VideoItemBuilder : Behaviour
    {
        public Image? videoThumb;
        public VideoDownloadButton? videoDownloadButton;
        public Button? itemButton;
        public UIText? title;

        /// <summary>The video's title ("" for an item that offers nothing).</summary>
        public string VideoKey { get; private set; } = "";

        public void SetVideo(Sprite? sprite, string videoKey, bool isAvailable)
        {
            if (!isAvailable)
            {
                if (videoDownloadButton is not null) { Destroy(videoDownloadButton); videoDownloadButton = null; }
                VideoKey = "";
                if (itemButton is not null) itemButton.Interactable = false;
                return;
            }
            if (videoThumb is not null && sprite is not null) videoThumb.Sprite = sprite;
            VideoKey = videoKey;
            if (videoDownloadButton is not null) videoDownloadButton.VideoName = videoKey;
            if (itemButton is not null)
            {
                itemButton.Interactable = true;
                itemButton.OnClick.RemoveAllListeners();
                itemButton.OnClick.AddListener(Play);
            }
        }

        /// <summary>Plays the video full screen when it is on the device, else starts its download.</summary>
        public void Play()
        {
            if (VideoKey.Length == 0) return;
            if (videoDownloadButton is not null && !videoDownloadButton.CheckVideoOnDevice())
            {
                videoDownloadButton.DownloadVideo();
                return;
            }
            var path = ServiceContainer.GetService<IAssetManager>()?.GetVideoPath(VideoKey) ?? "";
            ServiceContainer.GetService<IVideoPlaybackSevice>()?.PlayFullscreen(path, null);
        }
    }
}
