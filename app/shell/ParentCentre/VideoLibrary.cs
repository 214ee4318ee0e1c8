/*
 * Lays out a list of videos as carousel pages and plays the downloaded ones in random order. Build
 * clones a page template and an item template for the descriptor's entries, then lets the
 * navigation set itself up. PlayShuffle picks the playlist, silences the app and starts the first
 * video; from there the playback service's VideoEnded event drives OnVideoEnded, which starts the
 * next video or ends the run. listeningTo, currentPlaylist and currentVideo carry the state
 * between those events.
 */
using System.Numerics;
using AssetBundles;
using Tallowick.Audio;
using Tallowick.Core;
using Velk.CreativePlay;
using Velk.Core.VideoPlayback;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Shell;

namespace Velk.Core.UI.ParentCenter
{
    /// <summary>
    /// The parent centre's videos: pages of six items in a paged carousel, and a shuffle button that plays every video
    /// on the device one after another in random order (silencing the app meanwhile).
    /// </summary>
    public sealed class VideoLibrary : Behaviour
    {
        public const int ItemsPerPage = 6;

        public VideoDescriptor? descriptor;
        public VideoItemBuilder? videoItem;
        public FlickNavigation? navigation;
        public FlickMenuPanel? page;
        public FlickMenuPanel? currentPage;
        public List<string> currentPlaylist = new();
        public int currentVideo = -1;
        /// <summary>
        /// Set while a shuffle runs, and the service that OnVideoEnded is subscribed to;
        /// IsShuffling rests on it.
        /// </summary>
        private IVideoPlaybackSevice? listeningTo;

        /// <summary>The pages made, in order.</summary>
        public List<FlickMenuPanel> Pages { get; } = new();

        public List<VideoItemBuilder> Items { get; } = new();

        public bool IsShuffling => listeningTo is not null;

        private static T? Service<T>() where T : class => ServiceContainer.HasService<T>() ? ServiceContainer.GetService<T>() : null;

        /// <summary>Makes the pages and items from the descriptor (the templates are used up).</summary>
        public void Build()
        {
            if (videoItem is null || page is null || descriptor is null) return;
            var itemTemplate = videoItem.GameObject;
            // Detached first, so an item template placed inside the page template is neither
            // cloned with each page nor counted as one of its children.
            itemTemplate.Transform.SetParent(null, false);
            // The first page is made before the loop, so an empty descriptor still gives one empty
            // page.
            NewPage();
            foreach (var v in descriptor.videoData)
            {
                // Thirteen videos give pages of 6, 6 and 1: the seventh finds six children on the
                // page, and 6 > 5 opens the next.
                if (currentPage!.Transform.ChildCount > ItemsPerPage - 1) NewPage();
                var item = GameObject.Instantiate(itemTemplate, currentPage.Transform, false);
                item.SetActive(true);
                item.Transform.LocalScale = Vector3.One;
                item.Transform.LocalPosition = Vector3.Zero;
                var builder = item.GetComponent<VideoItemBuilder>()!;
                builder.SetVideo(v.thumb, v.videoKey, v.isAvailable);
                currentPage.interactiveElements.Add(item);
                Items.Add(builder);
            }
            // The templates go only now because the loop clones from them up to the last video.
            Destroy(itemTemplate);
            Destroy(page.GameObject);
            // Runs last, once NewPage has put the pages into navigation.panels.
            navigation?.Setup();
        }

        /// <summary>
        /// Clones the page template beside itself under the same parent and makes the clone the
        /// page that Build fills next.
        /// </summary>
        private void NewPage()
        {
            var go = GameObject.Instantiate(page!.GameObject, page.Transform.Parent, false);
            go.SetActive(true);
            go.Transform.LocalScale = Vector3.One;
            go.Transform.LocalPosition = Vector3.Zero;
            currentPage = go.GetComponent<FlickMenuPanel>()!;
            Pages.Add(currentPage);
            if (navigation is not null && go.GetComponent<RectTransform>() is { } rt) navigation.panels.Add(rt);
        }

        /// <summary>
        /// Plays the offered videos that are on the device in random order. With none on the device nothing happens
        /// (the sound stays as it is).
        /// </summary>
        public void PlayShuffle()
        {
            var assets = Service<IAssetManager>();
            var video = Service<IVideoPlaybackSevice>();
            if (descriptor is null || assets is null || video is null || IsShuffling) return;
            // Each entry draws one random number and the list is sorted by it, so an entry comes
            // up once per shuffle. The state is checked here only, when the playlist is made.
            currentPlaylist = descriptor.videoData
                .Where(v => v.isAvailable && assets.GetVideoState(v.videoKey) == VideoDownloadState.Available)
                .Select(v => (v.videoKey, order: Rng.Value)).OrderBy(p => p.order).Select(p => p.videoKey).ToList();
            if (currentPlaylist.Count == 0)
            {
                Log.Info("VideoLibrary::PlayShuffle - no video of the library is on the device");
                return;
            }
            Service<IAudioManagementService>()?.SetAudioState(AudioState.Silent, 1f);
            listeningTo = video;
            // Subscribed, and currentVideo set, before playback starts, so OnVideoEnded finds its
            // state ready whenever the event comes.
            video.VideoEnded += OnVideoEnded;
            currentVideo = 0;
            video.PlayFullscreen(assets.GetVideoPath(currentPlaylist[0]), null);
        }

        /// <summary>
        /// Of three videos, an end at index 0 or 1 leads to the next, and at index 2 the test 3
        /// &lt; 3 fails and the shuffle ends. An end state other than Completed stops it at once.
        /// </summary>
        private void OnVideoEnded(VideoPlaybackEndedEventArgs args)
        {
            if (args.State == VideoPlaybackEndedState.Completed && currentVideo + 1 < currentPlaylist.Count)
            {
                currentVideo++;
                var path = Service<IAssetManager>()?.GetVideoPath(currentPlaylist[currentVideo]) ?? "";
                // The next video starts once the service has finished with this one.
                var video = listeningTo;
                this.Runtime.AtEndOfFrame(() => video?.PlayFullscreen(path, null));
                return;
            }
            StopListening();
            // With music disabled the audio state is left alone, so the end of a shuffle does not
            // switch the sound on against that setting.
            if (Service<IAudioManagementService>() is { MusicEnabled: true } audio) audio.SetAudioState(AudioState.On, 1f);
        }

        /// <summary>
        /// Ends the shuffle and allows a new one. It may run with none active, as OnDestroy does,
        /// and unsubscribing there keeps the service from calling a destroyed library.
        /// </summary>
        private void StopListening()
        {
            if (listeningTo is not null) listeningTo.VideoEnded -= OnVideoEnded;
            listeningTo = null;
            currentVideo = -1;
        }

        protected override void OnDestroy()
        {
            StopListening();
            base.OnDestroy();
        }
    }
}
