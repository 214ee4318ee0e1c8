/*
 * Lays a tiled picture behind a canvas's other children, fades it in and lets it bob. Start claims
 * the scene by the name of the image object it makes, so a later controller finds that name and
 * disables itself. The image then follows this component: it is shown, hidden and destroyed with
 * it.
 */
using System.Collections;
using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.RUR123
{
    /// <summary>
    /// A tiled picture behind everything on a screen canvas, faded in and gently bobbing; a second controller in the
    /// same scene makes nothing and switches itself off.
    /// </summary>
    public sealed class AnimatedCharacterBackgroundController : Behaviour
    {
        public const string BackgroundName = "BackgroundImage", DefaultCanvas = "Canvas (AnimatedBackground)";

        public Sprite? BackgroundImage;
        public string CanvasName = "";
        public float Transparency = 1f;
        public bool BobbingRequired;
        public Canvas? myCanvas;
        public GameObject? go;
        public Image? img;
        public bool isDuplicate;

        protected override void Start()
        {
            if (GameObject.Find(BackgroundName) is not null && go is null)
            {
                // The flag is set first because switching off runs OnDisable, which reads it.
                isDuplicate = true;
                Enabled = false;
                return;
            }
            // A named canvas that isn't found falls back to the default one; without either,
            // nothing is made.
            var parent = (CanvasName.Length > 0 ? GameObject.Find(CanvasName) : null) ?? GameObject.Find(DefaultCanvas);
            myCanvas = parent?.GetComponent<Canvas>();
            if (parent is null) return;
            img = UIFactory.CreateImage(parent.Transform, BackgroundName, Vector2.Zero, new Color(1, 1, 1, 0), BackgroundImage, Image.ImageType.Tiled);
            img.RaycastTarget = false;
            go = img.GameObject;
            var rt = img.RectTransform;
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            rt.Pivot = new Vector2(0.5f, 0.5f);
            // Reaches 100 units past the canvas on each side, a margin for the bobbing.
            rt.OffsetMin = new Vector2(-100, -100);
            rt.OffsetMax = new Vector2(100, 100);
            go.Transform.SetAsFirstSibling();
            StartCoroutine(FadeIn());
        }

        private IEnumerator FadeIn()
        {
            // Runs in steps of 0.05 a frame: a Transparency of 0.5 takes 11 frames from 0. The
            // small tolerance keeps rounding in the sum from losing the last step.
            for (float a = 0f; a <= Transparency + 1e-4f && img is not null; a += 0.05f)
            {
                img.Color = new Color(1, 1, 1, MathF.Min(a, Transparency));
                yield return null;
            }
        }

        protected override void Update()
        {
            if (!BobbingRequired || isDuplicate || go is null) return;
            var p = go.Transform.LocalPosition;
            // The sine is a step added to the current height, at most 0.0075 a frame.
            go.Transform.LocalPosition = new Vector3(p.X, p.Y + MathF.Sin(Time.GameTime) * 0.0075f, p.Z);
        }

        protected override void OnEnable() { if (!isDuplicate) go?.SetActive(true); }

        protected override void OnDisable() { if (!isDuplicate && go.Exists()) go!.SetActive(false); }

        protected override void OnDestroy() { if (go.Exists()) Destroy(go!); }
    }
}
