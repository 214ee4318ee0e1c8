/*
 * Runs a save as two chained coroutines. SavePictureToGallery starts Capture, which hides the
 * controls, reads the screen, calls the storage delegate and restores the scene in a finally
 * block; only a successful write goes on to DoFramedImageAnimation and its coroutine. Capturing
 * blocks a second save while one is under way, and canvasSize, filled during the capture, sizes
 * and aims the later animation. The picture texture is handed from step to step, and whichever
 * step ends the chain destroys it.
 */
using System.Collections;
using System.Numerics;
using Velk.Core.UI.Navigation;
using Velk.CreativePlay;
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Velk.RUR123.PaintTool.UI
{
    /// <summary>
    /// Saves the decorated letter, number or name into the gallery: hides the guides, the UI and the navigation overlay,
    /// captures the screen below the tissue strip, hands the picture and its half-size thumbnail to the gallery, puts
    /// everything back, and on success plays the framed picture: a white flash, the picture spinning and shrinking into
    /// the gallery icon of the confirmation panel, and a bounce of the icon. A failed write shows no such success: the
    /// gallery tells the child, and the save button is offered again.
    /// </summary>
    public sealed class SaveToGalleryDeco : Behaviour
    {
        /// <summary>The share of the screen's top that the picture leaves out (the tissue strip).</summary>
        public const float TopBand = 0.11f;
        public const float DisabledAlpha = 90f / 255f;

        public Camera? uiCamera;
        /// <summary>The screen canvases of the scene's controls (hidden for the capture).</summary>
        public List<Canvas> uiCanvases = new();
        public GameObject? framedImageGO;
        public Image? faderImage;
        public TempPanel? tempMenuAndGalleryPanel;
        public PaintTemplate? template;
        public Velk.MyName.DashedTemplate? dashedTemplate;
        public Vector2 canvasSize;
        public Button? saveButton;
        public int framedImageAnimationID;
        /// <summary>Where pictures go: the gallery's files and index.</summary>
        public Func<Texture2D, Texture2D, bool> storage = Gallery.SaveImageAndThumb;
        /// <summary>Told after each save whether it was written.</summary>
        public Action<bool>? saved;

        public bool Capturing { get; private set; }
        public int AnimationsFinished { get; private set; }

        /// <summary>
        /// The button is switched off as the capture starts. Capture switches it on again only
        /// after a failed write; after a success it stays off until a caller enables it.
        /// </summary>
        public void SavePictureToGallery()
        {
            if (Capturing) return;
            StartCoroutine(Capture());
            if (saveButton is not null) saveButton.Interactable = false;
        }

        public void SetExportButtonInteractable(bool interactable)
        {
            if (saveButton is null) return;
            saveButton.Interactable = interactable;
            // The graphic's colour is replaced by white at full or about 0.35 alpha, so any tint
            // set elsewhere on it is lost.
            if (saveButton.TargetGraphic is { } g) g.Color = new Color(1f, 1f, 1f, interactable ? 1f : DisabledAlpha);
        }

        public void SetTemplate(PaintTemplate t) => template = t;

        public void SetDashTemplate(Velk.MyName.DashedTemplate t) => dashedTemplate = t;

        /// <summary>
        /// Keeps the scaler's reference height and derives the width from the camera's aspect: a
        /// reference height of 768 on 2048 × 1536 pixels gives 768 / 1536 × 2048 = 1024 wide.
        /// Without a scaler it returns zero, which Capture treats as not yet measured.
        /// </summary>
        public Vector2 GetCanvasSize()
        {
            var canvas = GetComponentInParent<Canvas>();
            var scaler = canvas?.GameObject.GetComponent<CanvasScaler>();
            var cam = Camera.Main;
            if (scaler is null) return Vector2.Zero;
            float h = scaler.ReferenceResolution.Y;
            float pw = cam?.PixelWidth ?? Screen.Width, ph = cam?.PixelHeight ?? Screen.Height;
            return new Vector2(h / Math.Max(1f, ph) * pw, h);
        }

        private GameObject? Overlay => (this.App().Services.Find<IUIOverlay>() as Component)?.GameObject;

        public void HideUIOverlay() => Overlay?.SetActive(false);

        public void ShowUIOverlay() => Overlay?.SetActive(true);

        /// <summary>The picture's size for a screen of <paramref name="w"/> × <paramref name="h"/> in the decorate scene: the top band left out.</summary>
        public static (int width, int height) PictureSize(int w, int h) => (w, h - (int)MathF.Round(TopBand * h, MidpointRounding.ToEven));

        private IEnumerator Capture()
        {
            Capturing = true;
            template?.DisplayLineRenderers(false);
            dashedTemplate?.GameObject.SetActive(false);
            // The earlier states of camera and overlay are noted before they are switched off, so
            // the finally block turns on only what was on before.
            bool cameraWasOn = uiCamera is { Enabled: true };
            if (uiCamera is not null) uiCamera.Enabled = false;
            var overlay = Overlay;
            bool overlayWasActive = overlay is { ActiveSelf: true };
            overlay?.SetActive(false);
            var hidden = new List<Canvas>();
            // The listed canvases and the root overlay canvases found in the scenes can overlap,
            // hence Distinct. Only enabled ones are switched off and remembered, so a canvas that
            // was already off stays off.
            foreach (var c in uiCanvases.Concat(GameObject.FindAllInScenes<Canvas>().Where(c => c.IsRootCanvas && c.EffectiveRenderMode == RenderMode.ScreenSpaceOverlay)).Distinct())
                if (c.Exists() && c.Enabled) { c.Enabled = false; hidden.Add(c); }
            bool ok = false;
            Texture2D? picture = null;
            try
            {
                // The pixels must come from a frame drawn entirely after the hiding. The first
                // wait may end the frame in which the controls were still being hidden; the second
                // ends a full frame without them.
                yield return WaitForEndOfFrame.Instance;
                yield return WaitForEndOfFrame.Instance;
                // At least 2 pixels each way, so that the half-size thumbnail never has a zero
                // side.
                int w = Math.Max(2, Screen.Width), h = Math.Max(2, Screen.Height);
                bool decorate = Runtime.Scenes.ActiveScene.Name == DecoratorController.SceneName;
                // With a height of 1080 the strip is 118.8, rounded to 119, and the picture is 961
                // high. The read starts at 0, 0 with the reduced height, which leaves out the top.
                var (pw, ph) = decorate ? PictureSize(w, h) : (w, h);
                float readHeight = decorate ? h - TopBand * h : h;
                // The mip chain is needed because level 1 serves as the thumbnail.
                picture = new Texture2D(pw, ph, TextureFormat.RGB24, true) { Name = "DecoratedPicture" };
                var previous = RenderTexture.Active;
                // With no active render texture, ReadPixels takes the screen; the previous target
                // is put back even if the read throws.
                RenderTexture.Active = null;
                try { picture.ReadPixels(new System.Drawing.RectangleF(0, 0, w, readHeight), 0, 0); }
                finally { RenderTexture.Active = previous; }
                // Builds the mip levels, so it must come before GetPixels32(1). Level 1 halves
                // each side rounding down, which matches pw / 2 and ph / 2: 961 gives 480.
                picture.Apply(true);
                if (canvasSize.LengthSquared() < 1e-10f) canvasSize = GetCanvasSize();
                var thumb = new Texture2D(pw / 2, ph / 2, TextureFormat.RGB24, false) { Name = "DecoratedThumb" };
                thumb.SetPixels32(picture.GetPixels32(1));
                thumb.Apply(false);
                yield return null;
                picture.Apply();
                // C# forbids yield return inside a try that has a catch, so only this call is
                // guarded here and the outer try has just a finally. An exception counts the same
                // as a returned false.
                try { ok = storage(picture, thumb); }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Log.Error("SaveToGalleryDeco - the picture was not saved: " + Log.Escape(e.Message));
                    ok = false;
                }
                // The thumbnail goes as soon as storage returns, so a storage delegate must finish
                // with it before returning.
                Destroy(thumb);
            }
            finally
            {
                // Put back whatever happens, also when the scene goes while the capture waits.
                if (cameraWasOn && uiCamera.Exists()) uiCamera.Enabled = true;
                if (overlayWasActive && overlay.Exists()) overlay.SetActive(true);
                foreach (var c in hidden) if (c.Exists()) c.Enabled = true;
                if (template.Exists()) template.DisplayLineRenderers(true);
                if (dashedTemplate.Exists()) dashedTemplate.GameObject.SetActive(true);
                Capturing = false;
            }
            // Listeners are told once the scene is restored and Capturing is false, so they may
            // start another save. On failure the button is enabled after they return, overriding
            // what they set on it.
            saved?.Invoke(ok);
            if (!ok)
            {
                // Nothing was written: no flash, no picture flying to the gallery; the same picture can be saved again.
                if (picture is not null) Destroy(picture);
                SetExportButtonInteractable(true);
                yield break;
            }
            DoFramedImageAnimation(picture!);
        }

        /// <summary>
        /// Takes over the texture: it is destroyed here when there is no frame to show it in,
        /// otherwise at the end of the animation.
        /// </summary>
        public void DoFramedImageAnimation(Texture2D texture)
        {
            if (framedImageGO is null || framedImageGO.GetComponent<RectTransform>() is not { } rect)
            {
                Destroy(texture);
                return;
            }
            framedImageGO.SetActive(true);
            rect.Transform.SetAsLastSibling();
            rect.AnchoredPosition = Vector2.Zero;
            rect.Transform.LocalScale = Vector3.One;
            var (w, h) = (canvasSize.X, canvasSize.Y);
            // The frame is 110 units lower than the canvas and keeps its aspect: a 1024 × 768
            // canvas gives about 877 × 658.
            rect.SizeDelta = new Vector2((h - 110f) * w / Math.Max(1f, h), h - 110f);
            if (framedImageGO.GetComponentInChildren<RawImage>(true) is { } raw) raw.Texture = texture;
            StartCoroutine(FramedImageAnimation(rect, texture));
        }

        private static float QuadIn(float t, float b, float c, float d) => EasingEquations.QuadIn(t, b, c, d);

        private static float QuadOut(float t, float b, float c, float d) => EasingEquations.QuadOut(t, b, c, d);

        /// <summary>
        /// As in the float easings, c is the change from b and not the end value.
        /// </summary>
        private static Vector2 QuadInOut(float t, Vector2 b, Vector2 c, float d) => b + c * EasingEquations.QuadInOut(t, 0f, 1f, d);

        private IEnumerator FramedImageAnimation(RectTransform rect, Texture2D texture)
        {
            // A newer run raises the counter, which ends this run's flight loop and turns false
            // the condition given to the flash.
            int id = ++framedImageAnimationID;
            yield return SaveFlash.Play(rect, faderImage, () => id == framedImageAnimationID);
            var panel = tempMenuAndGalleryPanel?.GetComponent<RectTransform>();
            // For a panel 400 wide at x 0 and a canvas 768 high, the target is (45 - 200, 45 -
            // 384) = (-155, -339).
            var target = new Vector2(45f - (panel?.Rect.Width ?? 0f) * 0.5f + (panel?.AnchoredPosition.X ?? 0f), 45f - canvasSize.Y * 0.5f);
            bool panelShown = false;
            for (float t = 0f; t < 1.5f && id == framedImageAnimationID; t += Time.DeltaTime)
            {
                rect.AnchoredPosition = QuadInOut(t, Vector2.Zero, target, 1.5f);
                float s = QuadIn(t, 1f, -1f, 1.5f);
                rect.Transform.LocalScale = new Vector3(s, s, 1f);
                // The eased value is a speed in degrees per second, rising to 1500, so it is
                // multiplied by the frame time; over 1.5 seconds it adds up to roughly 750
                // degrees.
                float turn = QuadIn(t, 0f, 1500f, 1.5f) * Time.DeltaTime;
                rect.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(new Vector3(0f, 0f, -1f), turn * MathF.PI / 180f);
                // Doubling t completes the pivot's change at 0.75 seconds, ending at (0.5, -0.4).
                rect.Pivot = QuadInOut(2f * t, new Vector2(0.5f, 0.5f), new Vector2(0f, -0.9f), 1.5f);
                // Passed after 1.05 seconds; the flag keeps the panel from being shown again on
                // each later frame.
                if (!panelShown && t / 1.5f > 0.7f)
                {
                    panelShown = true;
                    tempMenuAndGalleryPanel?.Show(60f);
                    rect.Transform.SetAsLastSibling();
                }
                yield return null;
            }
            framedImageGO?.SetActive(false);
            faderImage?.GameObject.SetActive(false);
            yield return new WaitForSeconds(0.1f);
            var icon = tempMenuAndGalleryPanel?.animatingIconRect;
            if (icon is not null)
            {
                for (float t = 0f; t < 0.05f; t += Time.DeltaTime)
                {
                    float s = QuadOut(t, 1f, 0.2f, 0.05f);
                    icon.Transform.LocalScale = new Vector3(s, s, 1f);
                    yield return null;
                }
                for (float t = 0f; t < 0.2f; t += Time.DeltaTime)
                {
                    float s = QuadIn(t, 1.2f, -0.2f, 0.2f);
                    icon.Transform.LocalScale = new Vector3(s, s, 1f);
                    yield return null;
                }
                // Both loops stop short of their exact end value, so the scale is set to one
                // outright.
                icon.Transform.LocalScale = Vector3.One;
            }
            // The image is cleared only if it still shows this run's texture, so a newer run's
            // picture stays; clearing comes before the texture is destroyed.
            if (framedImageGO?.GetComponentInChildren<RawImage>(true) is { } raw && ReferenceEquals(raw.Texture, texture)) raw.Texture = null;
            Destroy(texture);
            AnimationsFinished++;
        }
    }
}
