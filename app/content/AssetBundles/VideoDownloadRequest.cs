/*
 * Plain data for one video download: its manifest entry, title, progress, callbacks for success
 * and failure, and the web request in use.
 */
using Wumblet.App.Content.Net;

namespace AssetBundles
{
    public sealed class VideoDownloadRequest
    {
        public VideoManifestEntry Entry = null!;
        public float Progress;
        public Action<string>? OnComplete;
        public Action<string, string>? OnFail;
        public bool ShowPopupErrors;
        internal ContentRequest? WebRequest;
        /// <summary>The title as the caller wrote it.</summary>
        public string Title = "";
    }
}
