using System.Globalization;
using Tallowick.Audio;
using Wumblet.Engine;
using Wumblet.Engine.Video;
using Wumblet.App.Core;

namespace Velk.Core.VideoPlayback
{
    /// <summary>
    /// The overlay without a screen: an object with the engine's video player (the <see cref="IVideoPlayerFactory"/>
    /// service decides which), a particle spawner child, and a back button that code or tests click. Shown means active.
    /// It records how often it was shown and hidden. Used when no overlay template is registered.
    /// </summary>
    public sealed class VideoPlaybackView : Behaviour, IVideoOverlayView
    {
        /// <summary>The template name of the overlay in the app's built-in data.</summary>
        public const string OverlayPath = "UI/FullScreenVideoOverlayView";
        public const string ObjectName = "FullScreenVideoOverlayView";
        public const string SpawnerObjectName = "ParticleSpawner";

        private IVideoPlayer? videoPlayer;
        private VideoParticleSpawnOnTouch? particleSpawner;

        public IVideoPlayer VideoPlayer => videoPlayer ?? throw new InvalidOperationException("the overlay was not built with Create");
        public VideoParticleSpawnOnTouch? ParticleSpawner => particleSpawner;
        public event Action? BackButtonClicked;
        public bool IsShown => GameObject.ActiveSelf;
        public int ShowCount { get; private set; }
        public int HideCount { get; private set; }

        public void Show()
        {
            ShowCount++;
            GameObject.SetActive(true);
        }

        public void Hide()
        {
            HideCount++;
            GameObject.SetActive(false);
        }

        /// <summary>What a click on the overlay's back button does.</summary>
        public void ClickBackButton() => BackButtonClicked?.Invoke();

        /// <summary>
        /// The overlay below <paramref name="parent"/>: the registered template when there is one, else the headless view.
        /// </summary>
        public static IVideoOverlayView Instantiate(Transform parent)
        {
            if (Templates.Contains(OverlayPath))
            {
                var go = Templates.Instantiate(OverlayPath, parent);
                var view = go.GetComponent<IVideoOverlayView>();
                if (view is not null) return view;
                Log.Error(string.Format(CultureInfo.InvariantCulture, "VideoPlaybackView::Instantiate - the template '{0}' has no overlay view component; using the plain overlay", OverlayPath));
                Destroy(go);
            }
            return Create(parent);
        }

        /// <summary>Builds the headless overlay below <paramref name="parent"/>.</summary>
        public static VideoPlaybackView Create(Transform parent)
        {
            var go = new GameObject(ObjectName);
            go.Transform.SetParent(parent, false);
            var view = go.AddComponent<VideoPlaybackView>();
            view.videoPlayer = VideoPlayers.AddTo(go);
            if (view.videoPlayer is Wumblet.Engine.Video.VideoPlayer real)
            {
                real.OutputAudioMixerGroup = AppAudioMixer.Current.Group(AppAudioMixer.VideoGroup);
                real.PlayOnAwake = false;
            }
            var spawner = new GameObject(SpawnerObjectName);
            spawner.Transform.SetParent(go.Transform, false);
            view.particleSpawner = spawner.AddComponent<VideoParticleSpawnOnTouch>();
            return view;
        }
    }
}
