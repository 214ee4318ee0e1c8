using System.Numerics;
using Velk.Core.VideoPlayback;
using Wumblet.Engine;
using Wumblet.Engine.Text;
using Wumblet.Engine.UI;
using Velk;
using Velk.Core;
using Velk.Core.UI;
using Wumblet.App.Core;

namespace Wumblet.App.Shell
{
    /// <summary>
    /// Puts subtitles under the full-screen videos that have them: when the playback service starts a video whose
    /// title (its file name without suffix) has a subtitle term, a subtitle line appears at the bottom of the video
    /// overlay, driven by the overlay's player; it goes when the video ends. Lives on the playback service's object.
    /// </summary>
    public sealed class VideoSubtitleHost : Behaviour
    {
        public const string OnboardingVideoTitle = "Onboarding";
        public const string OnboardingSubtitles = "Subtitles/sub_onboarding";
        public const string SubtitleObjectName = "Subtitles";

        /// <summary>Video title → UI term of its subtitles.</summary>
        public static readonly IReadOnlyDictionary<string, string> SubtitleTerms =
            new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase) { [OnboardingVideoTitle] = OnboardingSubtitles };

        private VideoPlaybackService? service;
        private VideoPlayerSubtitle? subtitle;
        private string? pendingTerm;

        /// <summary>The subtitles of the video playing now (null when it has none).</summary>
        public VideoPlayerSubtitle? Current => subtitle.Exists() && subtitle!.IsActiveAndEnabled ? subtitle : null;

        /// <summary>Adds the host to the playback service (once).</summary>
        public static VideoSubtitleHost? Install()
        {
            if (!VideoPlaybackService.HasInstance) return null;
            var go = VideoPlaybackService.Instance.GameObject;
            return go.GetComponent<VideoSubtitleHost>() ?? go.AddComponent<VideoSubtitleHost>();
        }

        /// <summary>The subtitle term of a video address or title, or null.</summary>
        public static string? TermFor(string url)
        {
            var name = VideoPlaybackService.FileNameOf(url);
            int dot = name.LastIndexOf('.');
            if (dot > 0) name = name[..dot];
            return SubtitleTerms.TryGetValue(name, out var term) ? term : null;
        }

        protected override void OnEnable()
        {
            service = GetComponent<VideoPlaybackService>();
            if (service is null) return;
            service.VideoStarted += OnStarted;
            service.VideoEnded += OnEnded;
        }

        protected override void OnDisable()
        {
            if (service is null) return;
            service.VideoStarted -= OnStarted;
            service.VideoEnded -= OnEnded;
        }

        private void OnStarted(VideoPlaybackStartedEventArgs args)
        {
            // The overlay shows after the start is announced: the line starts once it is on screen.
            pendingTerm = TermFor(args.FileName);
            Update();
        }

        protected override void Update()
        {
            var view = service?.View;
            if (pendingTerm is null || view is null || !view.IsShown) return;
            var term = pendingTerm;
            pendingTerm = null;
            var line = Ensure(view);
            if (line is null) return;
            line.GameObject.SetActive(true);
            line.VideoPlayer = view.VideoPlayer;
            line.Init(term);
        }

        private void OnEnded(VideoPlaybackEndedEventArgs args)
        {
            pendingTerm = null;
            if (!subtitle.Exists()) return;
            subtitle!.Stop();
            subtitle.GameObject.SetActive(false);
        }

        private VideoPlayerSubtitle? Ensure(IVideoOverlayView view)
        {
            if (subtitle.Exists()) return subtitle;
            if (view is not Component c) return null;
            var root = c.Transform;
            // A band along the bottom of the overlay; the text keeps clear of the screen's edges.
            var band = UIFactory.CreateRect(SubtitleObjectName, root, new Vector2(0, 150));
            band.AnchorMin = new Vector2(0.1f, 0);
            band.AnchorMax = new Vector2(0.9f, 0);
            band.Pivot = new Vector2(0.5f, 0);
            band.SizeDelta = new Vector2(0, 150);
            band.AnchoredPosition = new Vector2(0, 36);
            var text = band.GameObject.AddComponent<UIText>();
            text.FontSize = 40;
            text.Bold = true;
            text.Color = Palette.White;
            text.OutlineColor = Palette.Ink;
            text.OutlineWidth = 0.12f;
            text.ShadowColor = Palette.Shadow;
            text.ShadowOffset = new Vector2(0.04f, -0.06f);
            text.Alignment = TextAnchor.LowerCenter;
            text.RaycastTarget = false;
            subtitle = band.GameObject.AddComponent<VideoPlayerSubtitle>();
            return subtitle;
        }
    }
}
