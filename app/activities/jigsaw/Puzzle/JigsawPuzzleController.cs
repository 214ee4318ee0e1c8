using Wumblet.App.Activities.Jigsaw;
using System.Collections;
using System.Numerics;
using Tallowick.Core;
using Tallowick.Messaging;
using Tallowick.UI;
using Velk.Core.UI.Navigation;
using Wumblet.App.Content.Addressables;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Velk.Jigsaw
{
    /// <summary>
    /// The set-up of the puzzle scene's activity object: takes the menu's payload from the "Jigsaw" channel (or builds
    /// its own picture at 4 × 3 when none is queued), turns it into a puzzle setting, has the pieces cut and played, and
    /// drives the preview panel that shows the whole picture. Also the small easing functions the piece animations use.
    /// </summary>
    public sealed class JigsawPuzzleController : Behaviour
    {
        public const string PlayAgainTextKey = "Activity_PlayAgain";
        public string PieceTemplate = JigsawScenes.PieceCarrierTemplate;
        public JigsawPieceManager? JigsawPieceManager;
        public GameObject? PuzzlePanel;
        public Image? PuzzleImage;
        public GameObject? EyeButton;
        public GameObject? BackToJigsawButton;
        /// <summary>Shown once the finished picture is in place: the same picture and grid again.</summary>
        public GameObject? PlayAgainButton;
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
            if (PlayAgainButton?.Transform.Find("Caption")?.GameObject.GetComponent<UIText>() is { } caption
                && this.App().Services.Find<Tallowick.Localisation.ILocalisationService>()?.GetText(PlayAgainTextKey) is { Length: > 0 } label)
                caption.Text = label;
            var messaging = MessagingManager.In(this.App());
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
            if (PuzzleController.InstanceFor(this) is { } puzzle)
            {
                puzzle.OnPuzzleComplete.Add(OnComplete);
                puzzle.OnGlideFinished.Add(ShowPlayAgain);
            }
            IsBuilt = true;
        }

        private void OnComplete()
        {
            // A preview still open would hide the finished picture with no button left to close it.
            PuzzlePanel?.SetActive(false);
            EyeButton?.SetActive(false);
            BackToJigsawButton?.SetActive(false);
            JigsawPieceManager?.QueueReplay();
        }

        private void ShowPlayAgain()
        {
            if (!PlayAgainButton.Exists()) return;
            PlayAgainButton!.SetActive(true);
            StartCoroutine(PopIn(PlayAgainButton.Transform));
        }

        /// <summary>The button grows in with a small overshoot.</summary>
        private static IEnumerator PopIn(Transform t)
        {
            const float duration = 0.35f;
            for (float e = 0f; e < duration; e += Time.DeltaTime)
            {
                float p = e / duration, back = 1.70158f;
                float k = 1f + (back + 1f) * MathF.Pow(p - 1f, 3) + back * MathF.Pow(p - 1f, 2);
                t.LocalScale = new Vector3(k, k, 1f);
                yield return null;
            }
            t.LocalScale = Vector3.One;
        }

        /// <summary>The play-again button: the same picture and grid size once more.</summary>
        public void PlayAgain()
        {
            jigsawAudio?.PlayGeneralSFX(JigsawAudioHandler.SettingsClickedKey);
            JigsawPieceManager?.PlayAgain();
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
