using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Shell;

namespace Velk.Core.UI.ParentCenter
{
    /// <summary>The stores a banner entry can be for.</summary>
    public enum DevicePlatform { iOS = 0, GooglePlay = 1, Amazon = 2, Universal = 3 }

    /// <summary>One store's version of a banner: its name, address, analytics key and picture.</summary>
    public sealed record PlatformAdSetting(string Name, DevicePlatform AdPlatform, string Url, string LocalyticsKey, Sprite? Image);

    /// <summary>A banner of the carousel, with a version per store.</summary>
    public sealed record BannerAdSetting(PlatformAdSetting[] PlatformAdSettings);

    /// <summary>
    /// The parent centre's banner carousel: banners in a row whose left padding slides one banner width on the fixed
    /// physics step, every <see cref="TransitionDelay"/> seconds, with a smooth-step over <see cref="TransitionTime"/>.
    /// The first banner also stands last, so the wrap to the start is seamless. A drag sets the next move's direction.
    /// </summary>
    public sealed class CarouselController : Behaviour, IDragHandler, IBeginDragHandler
    {
        public bool showBannerAd;
        public int adWidth = 1024;
        public float TransitionDelay = 2f;
        public float TransitionTime = 1f;
        public BannerAdSetting[] BannerAdSettings = Array.Empty<BannerAdSetting>();
        public GameObject? AdImageHolder;
        public GameObject? CarouselBorder;
        public bool transitionActive;
        public int direction = 1;
        public int adIndex;
        public int transitionIndex;
        public float currentTransitionTime;
        public float leftPadding;
        public float timeLastTransitionEnded;
        public HorizontalLayoutGroup? layout;
        public ParentCenterView? view;

        /// <summary>The banners placed, in order.</summary>
        public List<CarouselAdvertController> Banners { get; } = new();

        protected override void Start()
        {
            view ??= GetComponentInParentView();
            showBannerAd = view?.ShowParentCenterMarketingUpdates ?? true;
            if (!showBannerAd)
            {
                GameObject.SetActive(false);
                CarouselBorder?.SetActive(false);
                return;
            }
            CarouselBorder?.SetActive(true);
            layout ??= GetComponent<HorizontalLayoutGroup>();
            leftPadding = layout?.Padding.Left ?? 0;
            timeLastTransitionEnded = Time.GameTime;
            direction = 1;
            transitionActive = false;
            PopulateCarousel();
        }

        private ParentCenterView? GetComponentInParentView()
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<ParentCenterView>() is { } v) return v;
            return null;
        }

        /// <summary>One banner per setting with an Android or universal entry, then the first one again.</summary>
        public void PopulateCarousel()
        {
            if (AdImageHolder is null) return;
            for (int i = 0; i <= BannerAdSettings.Length; i++)
            {
                if (BannerAdSettings.Length == 0) break;
                var setting = BannerAdSettings[i == BannerAdSettings.Length ? 0 : i];
                var entry = setting.PlatformAdSettings.FirstOrDefault(p => p.AdPlatform is DevicePlatform.GooglePlay or DevicePlatform.Universal);
                if (entry is not null) Place(entry);
                ResetCarousel();
            }
        }

        private void Place(PlatformAdSetting entry)
        {
            var banner = GameObject.Instantiate(AdImageHolder!, Transform, false);
            banner.SetActive(true);
            banner.Name = "Banner_" + adIndex;
            if (banner.GetComponent<Image>() is { } image && entry.Image is not null) image.Sprite = entry.Image;
            if (banner.GetComponentInChildren<UIText>() is { } label) label.Text = entry.Name;
            var template = AdImageHolder!.GetComponent<RectTransform>();
            if (banner.GetComponent<RectTransform>() is { } rt && template is not null && template.SizeDelta.X > 0)
                rt.SizeDelta = new Vector2(adWidth, adWidth * (template.SizeDelta.Y / template.SizeDelta.X));
            var advert = banner.GetComponent<CarouselAdvertController>() ?? banner.AddComponent<CarouselAdvertController>();
            advert.Name = entry.Name;
            advert.Url = entry.Url;
            advert.LocalyticsKey = entry.LocalyticsKey;
            advert.carousel = this;
            advert.view = view;
            Banners.Add(advert);
            adIndex++;
        }

        public void ResetCarousel()
        {
            transitionIndex = 0;
            SetPadding(0);
        }

        /// <summary>Forgets when the last move ended, so the next step starts one.</summary>
        public void FastForwardCarousel() => timeLastTransitionEnded = float.NegativeInfinity;

        /// <summary>Starts a move now.</summary>
        public void StartAnimatedTransition()
        {
            if (adIndex == 0) return;
            int index = transitionIndex;
            if (direction > 0 && index >= adIndex - 1) index = 0;
            else if (direction < 0 && index <= 0) index = adIndex - 1;
            transitionIndex = index;
            SetPadding(-(adWidth * index));
            leftPadding = -(adWidth * index);
            transitionIndex = index + direction;
            currentTransitionTime = 0;
            transitionActive = true;
        }

        protected override void FixedUpdate()
        {
            if (!showBannerAd) return;
            if (!transitionActive)
            {
                if (Time.GameTime - timeLastTransitionEnded > TransitionDelay) StartAnimatedTransition();
                return;
            }
            currentTransitionTime = Math.Min(currentTransitionTime + Time.FixedDeltaTime, TransitionTime);
            float s = TransitionTime <= 0 ? 1 : currentTransitionTime / TransitionTime;
            float a = s * s * s * (s * (6 * s - 15) + 10);
            SetPadding((int)(leftPadding + (-(adWidth * transitionIndex) - leftPadding) * a));
            if (a >= 1)
            {
                transitionActive = false;
                timeLastTransitionEnded = Time.GameTime;
                direction = 1;
            }
        }

        private RectOffset? ownPadding;

        private void SetPadding(float left)
        {
            if (layout is null) return;
            var p = layout.Padding;
            // The carousel's own padding, made once and changed in place: a move sets it every step.
            if (!ReferenceEquals(p, ownPadding)) ownPadding = new RectOffset((int)left, p.Right, p.Top, p.Bottom);
            else if (p.Left == (int)left) return;
            else ownPadding.Left = (int)left;
            layout.Padding = ownPadding;
        }

        public void OnBeginDrag(PointerEventData eventData) { }

        /// <summary>A drag to the left makes the next move go forward, to the right backward.</summary>
        public void OnDrag(PointerEventData eventData)
        {
            if (eventData.Delta.X < 0) direction = 1;
            else if (eventData.Delta.X > 0) direction = -1;
        }
    }
}
