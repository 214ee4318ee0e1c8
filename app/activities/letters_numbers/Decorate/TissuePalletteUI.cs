/*
 * Builds the tissue strip and keeps track of the chosen thumbnail. SetupTissues makes and places
 * the thumbnails and connects each one's release event to TissueThumbnailReleased, which moves the
 * ring and passes the choice to the controller. The thumbnail maker and content panel must be set
 * beforehand, and a second SetupTissues call would add a second set of thumbnails beside the
 * first.
 */
using System.Globalization;
using System.Numerics;
using Velk.CreativePlay;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.RUR123.PaintTool.UI
{
    /// <summary>
    /// The scrolling strip of tissues at the top of the decorate screen: one thumbnail per tissue of the palette (and an
    /// extra one placed in the scene), the chosen one ringed; choosing one tells the controller.
    /// </summary>
    public sealed class TissuePalletteUI : Behaviour
    {
        public ScrollRect? scrollRect;
        /// <summary>Makes one thumbnail object under the given parent (the strip's ready-made thumbnail).</summary>
        public Func<Transform, GameObject>? thumbnailPrefab;
        public RectTransform? contentPannel;
        public List<RectTransform> scrollingElements = new();
        public DecoratorController? decoratorController;
        public float spacing = -6f;
        public float prefferedElementSize = 106f;
        public GameObject? whiteTexture;
        public TissueThumbnail? selectedThumbNail;

        protected override void Awake()
        {
            // On very wide screens the strip keeps clear of the corners.
            if (Screen.Width > 2 * Screen.Height && scrollRect?.GetComponent<RectTransform>() is { } rect)
            {
                // Applies only above 2:1, so 2400 × 1080 is inset and 2160 × 1080 is not. The
                // right offset is negative to move that edge inwards.
                rect.OffsetMin = new Vector2(217f, rect.OffsetMin.Y);
                rect.OffsetMax = new Vector2(-217f, rect.OffsetMax.Y);
            }
        }

        public void SetupTissues(DecoratorController controller, TissuePallette pallette)
        {
            decoratorController = controller;
            // The extra thumbnail shares the handler but is neither placed by the loop nor
            // considered for the first choice.
            if (whiteTexture?.GetComponent<TissueThumbnail>() is { } white) white.Released.AddListener(TissueThumbnailReleased);
            int n = pallette.sprites.Length;
            TissueThumbnail? first = null;
            for (int i = 0; i < n; i++)
            {
                if (thumbnailPrefab is null || contentPannel is null) break;
                var go = thumbnailPrefab(contentPannel.Transform);
                go.Name = "TissueBookmark(" + i.ToString(CultureInfo.InvariantCulture) + ")";
                go.SetActive(true);
                var thumb = go.GetComponent<TissueThumbnail>();
                // The slot stays empty, since positions follow i and not the number of thumbnails
                // made.
                if (thumb is null) continue;
                thumb.index = i;
                // The palette may have fewer tissues than sprites; such a thumbnail still appears,
                // with no texture.
                thumb.textureReference = i < pallette.tissues.Length ? pallette.tissues[i] : null;
                if (thumb.Image is not null && pallette.sprites[i] is { } sprite) thumb.Image.Sprite = Sprite.Create(sprite);
                thumb.Released.AddListener(TissueThumbnailReleased);
                if (go.GetComponent<RectTransform>() is { } r)
                {
                    r.AnchorMin = r.AnchorMax = new Vector2(0f, 0.5f);
                    r.Pivot = new Vector2(0f, 0.5f);
                    // Each step is 106 - 6 = 100 units, so index 3 starts at 300 and neighbours
                    // overlap by 6.
                    r.AnchoredPosition = new Vector2(i * (prefferedElementSize + spacing), 0f);
                    scrollingElements.Add(r);
                }
                first ??= thumb;
            }
            if (contentPannel is not null)
            {
                // Five thumbnails need 530 - 24 = 506, where the last one ends (400 + 106).
                // Math.Max keeps an empty palette at width 0.
                float width = prefferedElementSize * n + spacing * Math.Max(0, n - 1);
                contentPannel.SizeDelta = new Vector2(width, contentPannel.SizeDelta.Y);
            }
            // Choosing the first goes through the normal handler, so the controller, assigned
            // above, starts with a tissue.
            if (first is not null) TissueThumbnailReleased(first.GameObject);
        }

        /// <summary>
        /// The old ring goes off before the new one goes on, so releasing the chosen thumbnail
        /// again leaves it ringed. An object without a TissueThumbnail clears the selection and the
        /// controller is not told.
        /// </summary>
        public void TissueThumbnailReleased(GameObject releasedObject)
        {
            if (selectedThumbNail?.SelectedImage is { } ring) ring.GameObject.SetActive(false);
            selectedThumbNail = releasedObject.GetComponent<TissueThumbnail>();
            if (selectedThumbNail is null) return;
            selectedThumbNail.SelectedImage?.GameObject.SetActive(true);
            decoratorController?.TextureSelected(selectedThumbNail);
        }

        public void UndoBrushStroke() => decoratorController?.UndoBrushStroke();
    }
}
