using Wumblet.App.Activities.Jigsaw;
using System.Numerics;
using Tallowick.Core;
using Tallowick.Messaging;
using Tallowick.UI;
using Velk.Core.UI.Navigation;
using Wumblet.App.Content.Addressables;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.Jigsaw
{
    /// <summary>
    /// The set-up of the puzzle scene's activity object: takes the menu's payload from the "Jigsaw" channel (or builds
    /// its own picture at 4 × 3 when none is queued), turns it into a puzzle setting, has the pieces cut and played, and
    /// drives the preview panel that shows the whole picture. Also the small easing functions the piece animations use.
    /// </summary>
    public sealed class JigsawPuzzleController : Behaviour
    {
        public string PieceTemplate = JigsawScenes.PieceCarrierTemplate;
        public JigsawPieceManager? JigsawPieceManager;
        public GameObject? PuzzlePanel;
        public Image? PuzzleImage;
        public GameObject? EyeButton;
        public GameObject? BackToJigsawButton;
        public Texture2D? TextureInEditor;
        public Sprite? ThumbnailInEditor;

        public JigsawAudioHandler? jigsawAudio;
        public JigsawPuzzleSetting? puzzleSetting;
        public LoadSceneContext? loadSceneContext;

        /// <summary>True once the pieces are built.</summary>
        public bool IsBuilt { get; private set; }

        protected override void Start()
        {
            var overlay = this.App().Services.Find<IUIOverlay>();
            overlay?.DisplayCompleteActivityButton(false);
            var messaging = MessagingManager.Instance;
            string channel = Velk.ActivityStringConstants.JIGSAW_CHANNEL;
            if (messaging.HasQueueItems(channel))
            {
                var message = messaging.DequeueMessage(channel);
                if (message?.GetType() == typeof(JigsawBroadcast))
                {
                    var b = (JigsawBroadcast)message;
                    Build(b.jigsawSize.X, b.jigsawSize.Y, b.jigsawImage, b.jigsawThumb);
                }
                else if (message?.GetType() == typeof(JigsawAddressableBroadcast))
                {
                    var b = (JigsawAddressableBroadcast)message;
                    var op = Addressables.LoadAssetAsync<Texture2D>(b.jigsawImage.RuntimeKey);
                    op.Completed += _ =>
                    {
                        if (!this.Exists()) return;
                        if (op.Status == AsyncOperationStatus.Succeeded && op.Result is { } texture)
                            Build(b.jigsawSize.X, b.jigsawSize.Y, texture, Sprite.Create(texture));
                        else Log.Error("Jigsaw image not loaded successfully.");
                    };
                }
            }
            else Build(4, 3, TextureInEditor, ThumbnailInEditor);
            if (overlay?.CurrentContext is LoadSceneContext context) loadSceneContext = context;
        }

        private void Build(int across, int down, Texture2D? texture, Sprite? thumbnail)
        {
            puzzleSetting = new JigsawPuzzleSetting { rows = across, cols = down, ImageTexture = texture, ImageThumbnail = thumbnail };
            if (PuzzleImage.Exists()) PuzzleImage!.OverrideSprite = thumbnail;
            jigsawAudio = GetComponent<JigsawAudioHandler>();
            if (Camera.Main is { } cam) cam.Orthographic = true;
            Log.Info($"JigsawPuzzleController - building {across} x {down}");
            JigsawPieceManager!.BuildPieces(puzzleSetting, PieceTemplate);
            PuzzleController.InstanceFor(this)?.OnPuzzleComplete.Add(OnComplete);
            IsBuilt = true;
        }

        private void OnComplete()
        {
            EyeButton?.SetActive(false);
            BackToJigsawButton?.SetActive(false);
        }

        /// <summary>Opens or closes the preview of the whole picture (the eye button and the button back to the puzzle).</summary>
        public void HandlePuzzlePanel()
        {
            jigsawAudio?.PlayGeneralSFX(JigsawAudioHandler.SettingsClickedKey);
            PuzzlePanel?.SetActive(!PuzzlePanel.ActiveSelf);
            EyeButton?.SetActive(!EyeButton.ActiveSelf);
            BackToJigsawButton?.SetActive(!BackToJigsawButton.ActiveSelf);
        }

        public static float Linear(float t, float b, float c, float d) => c * t / d + b;
        public static float QuadIn(float t, float b, float c, float d) { t /= d; return c * t * t + b; }
        public static float QuadOut(float t, float b, float c, float d) { t /= d; return -c * t * (t - 2f) + b; }
        public static float QuadInOut(float t, float b, float c, float d)
        {
            float u = t / (d / 2f);
            if (u < 1f) return c / 2f * u * u + b;
            return -c / 2f * ((u - 1f) * (u - 3f) - 1f) + b;
        }

        public static Vector3 Linear(float t, Vector3 b, Vector3 c, float d) => new(Linear(t, b.X, c.X, d), Linear(t, b.Y, c.Y, d), Linear(t, b.Z, c.Z, d));
        public static Vector3 QuadIn(float t, Vector3 b, Vector3 c, float d) => new(QuadIn(t, b.X, c.X, d), QuadIn(t, b.Y, c.Y, d), QuadIn(t, b.Z, c.Z, d));
        public static Vector3 QuadOut(float t, Vector3 b, Vector3 c, float d) => new(QuadOut(t, b.X, c.X, d), QuadOut(t, b.Y, c.Y, d), QuadOut(t, b.Z, c.Z, d));
        public static Vector3 QuadInOut(float t, Vector3 b, Vector3 c, float d) => new(QuadInOut(t, b.X, c.X, d), QuadInOut(t, b.Y, c.Y, d), QuadInOut(t, b.Z, c.Z, d));

        /// <summary>Spacing of a grid of columns × rows points spread evenly over the screen of the main camera.</summary>
        public static Vector2 GetSpacing(int columns, int rows)
        {
            var cam = Camera.Main;
            float s = cam?.OrthographicSize ?? 5f, a = cam?.Aspect ?? 16f / 9f;
            return new Vector2(s * 2f * a / (columns + 1), 2f * s / (rows + 1));
        }
    }
}
