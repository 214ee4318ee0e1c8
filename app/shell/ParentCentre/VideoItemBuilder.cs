using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Shell;

namespace Velk.Core.UI.ParentCenter
{
    /// <summary>One video of the library: its thumbnail and a button that plays it (or downloads it first).</summary>
    public sealed class VideoItemBuilder : Behaviour
    {
        public Image? videoThumb;
        public VideoPlaybackClickHandler? videoClickHandler;
        public VideoDownloadButton? videoDownloadButton;
        public Button? itemButton;

        /// <summary>The video's title ("" for an item that offers nothing).</summary>
        public string VideoKey => videoClickHandler?.streamingAssetsFileName ?? "";

        public void SetVideo(Sprite? sprite, string videoKey, bool isAvailable)
        {
            videoClickHandler ??= GetComponent<VideoPlaybackClickHandler>();
            videoDownloadButton ??= GetComponent<VideoDownloadButton>();
            itemButton ??= GetComponent<Button>();
            if (!isAvailable)
            {
                // The thumbnail stays as authored; nothing plays or downloads.
                if (videoClickHandler is not null) { Destroy(videoClickHandler); videoClickHandler = null; }
                if (videoDownloadButton is not null) { Destroy(videoDownloadButton); videoDownloadButton = null; }
                if (itemButton is not null) itemButton.Interactable = false;
                return;
            }
            if (videoThumb is not null && sprite is not null) videoThumb.Sprite = sprite;
            if (videoClickHandler is not null) videoClickHandler.streamingAssetsFileName = videoKey;
            if (videoDownloadButton is not null) videoDownloadButton.VideoName = videoKey;
            if (itemButton is not null)
            {
                itemButton.Interactable = true;
                itemButton.OnClick.RemoveAllListeners();
                itemButton.OnClick.AddListener(Play);
            }
        }

        /// <summary>Plays the video full screen when it is on the device, else starts its download.</summary>
        public void Play() => videoClickHandler?.InvokeItemAction();
    }
}
