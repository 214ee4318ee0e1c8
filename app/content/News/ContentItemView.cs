/*
 * Shows one news item as a tile and passes its taps on. The panel stores the item with
 * SetNewsContentItem, subscribes to ClickButtonHandler, and then drives the overlay and the bar
 * through SetOverlay and SetBar while content downloads. The view decides nothing about downloads
 * itself.
 */
using Velk.Core.UI;
using Wumblet.Engine;
using Wumblet.App.Content;
using Wumblet.App.Core;

namespace Velk.Core.News
{
    /// <summary>One tile of the news centre.</summary>
    public sealed class ContentItemView : Behaviour
    {
        public IFillView? overlayBackground;
        public IPictureView? imageCover;
        public DownloadProgressBar? downloadProgressBar;
        private NewsContentItem newsContentItem;

        /// <summary>The tile's button: the UI calls <see cref="Click"/>; the panel listens.</summary>
        public event Action? ClickButtonHandler;

        public IFillView? OverlayBackground => overlayBackground;
        /// <summary>
        /// Without a cover view the getter gives null and the setter drops the picture.
        /// </summary>
        public Texture2D? ImageCoverSprite { get => imageCover?.Picture; set { if (imageCover is not null) imageCover.Picture = value; } }
        public DownloadProgressBar? DownloadProgressBar => downloadProgressBar;
        public NewsContentItem NewsContentItem => newsContentItem;

        protected override void Awake()
        {
            // The overlay fill runs opposite to progress, so an untouched tile starts with a full
            // overlay and an empty bar.
            if (overlayBackground is not null) overlayBackground.FillAmount = 1f;
            downloadProgressBar?.SetProgressBarAmount(0f);
        }

        public void Click() => ClickButtonHandler?.Invoke();
        public void SetNewsContentItem(NewsContentItem item) => newsContentItem = item;
        public void ShowProgressBar() { if (downloadProgressBar.Exists()) downloadProgressBar.GameObject.SetActive(true); }
        public void HideProgressBar() { if (downloadProgressBar.Exists()) downloadProgressBar.GameObject.SetActive(false); }
        internal void SetBar(float v) => downloadProgressBar?.SetProgressBarAmount(v);
        internal void SetOverlay(float v) { if (overlayBackground is not null) overlayBackground.FillAmount = v; }
    }
}
