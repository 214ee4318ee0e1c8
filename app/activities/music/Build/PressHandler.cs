using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Activities.Music
{
    /// <summary>
    /// Answers a touch the moment the finger lands (music must not wait for the release), and shows it: a soft halo
    /// swells out over the pressed object and fades, so a press is seen even with the sound off.
    /// </summary>
    public sealed class PressHandler : Behaviour, IPointerDownHandler
    {
        public event Action? Pressed;

        public void OnPointerDown(PointerEventData eventData) => Press();

        public void Press()
        {
            PressHalo.Show(this);
            Pressed?.Invoke();
        }
    }

    /// <summary>The halo of a press: from the pressed object's size to half as big again over <see cref="Life"/> s, fading out.</summary>
    public sealed class PressHalo : Behaviour
    {
        public const float Life = 0.4f;
        private Image? _image;
        private float _age;

        /// <summary>Puts a halo on <paramref name="pressed"/> (nothing for an object with no rectangle).</summary>
        public static PressHalo? Show(Component pressed)
        {
            var rt = pressed.GetComponent<RectTransform>();
            if (rt is null || !pressed.GameObject.ActiveInHierarchy) return null;
            // A child of the pressed object, centred on it: it moves and fades with it and never enters a layout.
            var image = UIFactory.CreateImage(pressed.Transform, "PressHalo", rt.Rect.Size, Color.White.WithAlpha(0.6f), UiSprites.Disc(128));
            image.RaycastTarget = false;
            image.RectTransform.AnchorMin = image.RectTransform.AnchorMax = image.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
            image.RectTransform.AnchoredPosition = (new Vector2(0.5f, 0.5f) - rt.Pivot) * rt.Rect.Size;
            var h = image.GameObject.AddComponent<PressHalo>();
            h._image = image;
            return h;
        }

        protected override void Update()
        {
            _age += Time.DeltaTime;
            float k = Math.Clamp(_age / Life, 0f, 1f);
            float s = 1f + 0.5f * (1f - (1f - k) * (1f - k));
            Transform.LocalScale = new Vector3(s, s, 1f);
            if (_image is not null) _image.Color = Color.White.WithAlpha(0.6f * (1f - k));
            if (k >= 1f) Destroy(GameObject);
        }
    }
}
