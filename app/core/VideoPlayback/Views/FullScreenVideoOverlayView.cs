using System.Numerics;
using Tallowick.Audio;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.Engine.Video;
using Velk.Core.VideoPlayback;

namespace Wumblet.App.Core
{
    /// <summary>
    /// The full-screen video overlay on the screen: a screen-space overlay canvas drawn over everything else, a dark
    /// backdrop that takes every touch meant for the screens below, the player's picture letterboxed to keep the clip's
    /// shape, the touch particles over it, and a round back button at the top left (inside the safe area, large enough
    /// for a child's finger). It is the template <see cref="VideoPlaybackView.OverlayPath"/>; shown means active.
    /// </summary>
    public sealed class FullScreenVideoOverlayView : Behaviour, IVideoOverlayView
    {
        /// <summary>Sorting order of the overlay canvas: above every other canvas of the app.</summary>
        public const int CanvasSortingOrder = 30000;
        public static readonly Vector2 ReferenceResolution = new(1280f, 720f);
        /// <summary>Side of the back button and its distance from the safe area's top-left corner, in canvas units.</summary>
        public const float BackButtonSize = 136f;
        public const float BackButtonMargin = 28f;

        public const string BackdropName = "Backdrop";
        public const string PictureName = "Picture";
        public const string ParticlesName = "Particles";
        public const string SafeAreaName = "SafeArea";
        public const string BackButtonName = "BackButton";

        public Button? BackButton;
        public RawImage? Picture;
        public Image? Backdrop;
        public VideoParticleLayer? ParticleLayer;
        public Canvas? OverlayCanvas;

        [NonSerialized] private IVideoPlayer? videoPlayer;
        [NonSerialized] private VideoParticleSpawnOnTouch? particleSpawner;
        [NonSerialized] private readonly VideoFrameTexture frames = new();
        [NonSerialized] private int versionAtShow = -1;
        [NonSerialized] private Vector2 fittedArea, fittedClip;

        public IVideoPlayer VideoPlayer => videoPlayer ?? throw new InvalidOperationException("the overlay was not built with Build");
        public VideoParticleSpawnOnTouch? ParticleSpawner => particleSpawner;
        public event Action? BackButtonClicked;
        public bool IsShown => GameObject.ActiveSelf;

        /// <summary>The texture the picture shows (null before the first frame).</summary>
        public Texture2D? VideoTexture => frames.Texture;

        /// <summary>Whether the picture is drawn (from the first frame of the current video on).</summary>
        public bool PictureShown => Picture.Exists() && Picture.Enabled;

        /// <summary>Registers the overlay template that the video playback service instantiates.</summary>
        public static void Register() => Templates.Register(VideoPlaybackView.OverlayPath, () => Build().GameObject);

        /// <summary>Name of the app's event-system object, which the overlay completes when it carries no event system.</summary>
        public const string EventSystemObjectName = "(Singleton) Event System";

        public void Show()
        {
            EnsureEventSystem();
            GameObject.SetActive(true);
            // The last clip's picture stays hidden until the next one draws its first frame.
            versionAtShow = VideoPlayer.FrameTarget.Version;
            if (Picture.Exists()) Picture.Enabled = false;
        }

        public void Hide() => GameObject.SetActive(false);

        /// <summary>
        /// The back button is only clickable through an event system: when none runs, one is added to the app's
        /// event-system object (made, and kept across scene loads, when it is missing too).
        /// </summary>
        public static void EnsureEventSystem()
        {
            if (EventSystem.Current.Exists()) return;
            var go = GameObject.Find(EventSystemObjectName);
            if (go is null)
            {
                go = new GameObject(EventSystemObjectName);
                KeepAcrossScenes(go);
            }
            if (go.GetComponent<EventSystem>() is { } existing) existing.Enabled = true;
            else go.AddComponent<EventSystem>();
            Log.Warning("FullScreenVideoOverlayView::Show - no event system was running; added one to " + EventSystemObjectName);
        }

        /// <summary>What a click on the back button does (also for code that clicks it).</summary>
        public void ClickBackButton() => BackButtonClicked?.Invoke();

        protected override void LateUpdate() => RefreshPicture();

        /// <summary>Copies a new frame of the player into the picture and keeps the picture letterboxed.</summary>
        public void RefreshPicture()
        {
            if (videoPlayer is null || !Picture.Exists()) return;
            var target = videoPlayer.FrameTarget;
            if (target.Version != versionAtShow && frames.Update(target))
            {
                Picture.Texture = frames.Texture;
                Picture.Enabled = true;
            }
            Fit();
        }

        private void Fit()
        {
            if (!OverlayCanvas.Exists() || !Picture.Exists()) return;
            var area = OverlayCanvas.RectTransform.Rect.Size;
            var tex = frames.Texture;
            var clip = tex is not null ? new Vector2(tex.Width, tex.Height) : new Vector2(videoPlayer!.Width, videoPlayer.Height);
            if (area == fittedArea && clip == fittedClip) return;
            fittedArea = area;
            fittedClip = clip;
            Picture.RectTransform.SizeDelta = LetterboxSize(area, clip);
        }

        /// <summary>
        /// The largest size of a clip's shape that fits the area: full width with bars above and below for a wider clip,
        /// full height with bars at the sides for a taller one. The whole area when the clip's size is not known.
        /// </summary>
        public static Vector2 LetterboxSize(Vector2 area, Vector2 clip)
        {
            if (clip.X <= 0 || clip.Y <= 0 || area.X <= 0 || area.Y <= 0) return Vector2.Max(area, Vector2.Zero);
            float scale = MathF.Min(area.X / clip.X, area.Y / clip.Y);
            return clip * scale;
        }

        /// <summary>The rectangle the picture covers on the screen, in pixels (origin bottom-left).</summary>
        public Rect PictureScreenRect()
        {
            if (!Picture.Exists()) return default;
            var corners = Picture.RectTransform.GetWorldCorners();
            return Rect.MinMax(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
        }

        /// <summary>The overlay's object tree, hidden parts wired: canvas, player, backdrop, picture, particles, back button.</summary>
        public static FullScreenVideoOverlayView Build()
        {
            var root = new GameObject(VideoPlaybackView.ObjectName);
            var canvas = root.AddComponent<Canvas>();
            canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
            canvas.SortingOrder = CanvasSortingOrder;
            var scaler = root.AddComponent<CanvasScaler>();
            scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
            scaler.ReferenceResolution = ReferenceResolution;
            scaler.MatchWidthOrHeight = 0.5f;
            root.AddComponent<GraphicRaycaster>();
            var view = root.AddComponent<FullScreenVideoOverlayView>();
            view.OverlayCanvas = canvas;

            var player = VideoPlayers.AddTo(root);
            if (player is Wumblet.Engine.Video.VideoPlayer real)
            {
                real.OutputAudioMixerGroup = AppAudioMixer.Current.Group(AppAudioMixer.VideoGroup);
                real.PlayOnAwake = false;
            }
            view.videoPlayer = player;

            var backdrop = UIFactory.CreateImage(root.Transform, BackdropName, Vector2.Zero, OverlayColors.Night);
            backdrop.RectTransform.Stretch();
            backdrop.RaycastTarget = true; // nothing under the video takes a touch
            view.Backdrop = backdrop;

            var picture = UIFactory.CreateRect(PictureName, root.Transform, ReferenceResolution).GameObject.AddComponent<RawImage>();
            picture.RectTransform.AnchorMin = picture.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
            picture.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
            picture.RectTransform.AnchoredPosition = Vector2.Zero;
            picture.RaycastTarget = false;
            picture.Enabled = false;
            view.Picture = picture;

            var effect = new OverlayParticleEffect(canvas);
            var layer = UIFactory.CreateRect(ParticlesName, root.Transform, Vector2.Zero).Stretch().GameObject.AddComponent<VideoParticleLayer>();
            layer.Effect = effect;
            layer.RaycastTarget = false;
            view.ParticleLayer = layer;

            var safeArea = UIFactory.CreateRect(SafeAreaName, root.Transform, Vector2.Zero).Stretch();
            safeArea.GameObject.AddComponent<SafeAreaFitter>();
            var buttonImage = UIFactory.CreateImage(safeArea.Transform, BackButtonName, new Vector2(BackButtonSize, BackButtonSize), Color.White, OverlayArt.BackButton);
            var brt = buttonImage.RectTransform;
            brt.AnchorMin = brt.AnchorMax = new Vector2(0f, 1f);
            brt.Pivot = new Vector2(0.5f, 0.5f);
            brt.AnchoredPosition = new Vector2(BackButtonMargin + BackButtonSize * 0.5f, -(BackButtonMargin + BackButtonSize * 0.5f));
            var button = buttonImage.GameObject.AddComponent<Button>();
            button.TargetGraphic = buttonImage;
            button.Colors = button.Colors with
            {
                NormalColor = Color.White,
                HighlightedColor = Color.White,
                PressedColor = new Color(0.86f, 0.84f, 0.92f),
                SelectedColor = Color.White,
            };
            buttonImage.GameObject.AddComponent<PressSquash>();
            button.OnClick.AddListener(view.ClickBackButton);
            view.BackButton = button;

            var spawnerObject = new GameObject(VideoPlaybackView.SpawnerObjectName);
            spawnerObject.Transform.SetParent(root.Transform, false);
            var spawner = spawnerObject.AddComponent<VideoParticleSpawnOnTouch>();
            spawner.Effect = effect;
            view.particleSpawner = spawner;
            return view;
        }
    }
}
