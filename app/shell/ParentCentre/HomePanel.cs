/*
 * Captures the closed layout once in Start, then returns to it through Open at the end of Start
 * and on each later enabling. Open also clears the tab selection and activates the default tab;
 * the tab group's OnSelectTab event leads to SelectSection, which only shows the content. Resizing
 * is separate: SectionIn and SectionOut animate the frame, content and carousel between the
 * captured layout and the grown one.
 */
using System.Collections;
using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Shell;

namespace Velk.Core.UI.ParentCenter
{
    /// <summary>
    /// The parent centre's home tab: a strip of sections; choosing one shows the section's content, and the frame
    /// grows (and the carousel moves down) to make room for it. Each time the panel opens it starts on section 7.
    /// </summary>
    public sealed class HomePanel : Behaviour
    {
        public const int DefaultSection = 7;
        public static readonly Vector2 Grow = new(0, 110);
        /// <summary>
        /// Subtracted from the carousel's position, unlike Grow, which is added to sizes: a
        /// carousel at y 40 ends at y -90.
        /// </summary>
        public static readonly Vector2 CarouselDrop = new(0, 130);

        public float animationTime = 0.1f;
        public ParentCenterView? parentCenterView;
        public ParentCenterMenuTabGroup? sectionTabGroup;
        public GameObject? sectionContentPanel;
        public RectTransform? backgroundFrame, contentPanel, carousel;
        public bool sectionEnabled;
        public Vector2 originalFrameSize, originalContentSize, originalCarouselPosition;
        public bool inited;

        protected override void Start()
        {
            // Subscribed before Open, so a selection raised by activating the default tab reaches
            // SelectSection.
            if (sectionTabGroup is not null) sectionTabGroup.OnSelectTab += SelectSection;
            originalFrameSize = backgroundFrame?.SizeDelta ?? default;
            originalContentSize = contentPanel?.SizeDelta ?? default;
            originalCarouselPosition = carousel?.AnchoredPosition ?? default;
            inited = true;
            Open();
        }

        protected override void OnEnable()
        {
            // Until Start has captured the layout the originals are zero vectors, and Open would
            // shrink the frame and content to nothing.
            if (inited) Open();
        }

        private void Open()
        {
            // The layout is set directly, without animation, because the panel may have been left
            // with a section grown.
            if (backgroundFrame is not null) backgroundFrame.SizeDelta = originalFrameSize;
            if (contentPanel is not null) contentPanel.SizeDelta = originalContentSize;
            if (carousel is not null) carousel.AnchoredPosition = originalCarouselPosition;
            sectionEnabled = false;
            sectionContentPanel?.SetActive(false);
            // Clearing has to come before activating; the other way round it would drop the
            // default tab just chosen.
            sectionTabGroup?.DeactivateAll();
            sectionTabGroup?.ActivateTabAtIndex(DefaultSection);
        }

        protected override void OnDisable()
        {
            // Sizes are left as they are here; Open restores them at the next enabling.
            sectionEnabled = false;
            sectionTabGroup?.DeactivateAll();
            sectionContentPanel?.SetActive(false);
        }

        public void SelectSection()
        {
            sectionEnabled = true;
            sectionContentPanel?.SetActive(true);
        }

        /// <summary>Grows the frame for an open section (hosted by the parent centre's view, so it outlives this panel's routines).</summary>
        public void SectionIn() => Host.StartCoroutine(Animate(originalFrameSize, originalFrameSize + Grow, originalContentSize, originalContentSize + Grow,
            originalCarouselPosition, originalCarouselPosition - CarouselDrop));

        /// <summary>
        /// Starts from the present sizes rather than the fully grown ones, so a partly grown frame
        /// shrinks without first jumping to full size.
        /// </summary>
        public void SectionOut() => Host.StartCoroutine(Animate(backgroundFrame?.SizeDelta ?? default, originalFrameSize, contentPanel?.SizeDelta ?? default,
            originalContentSize, carousel?.AnchoredPosition ?? default, originalCarouselPosition));

        /// <summary>
        /// Falls back to this panel when the view is missing or not active and enabled.
        /// </summary>
        private Behaviour Host => parentCenterView is not null && parentCenterView.IsActiveAndEnabled ? parentCenterView : this;

        private IEnumerator Animate(Vector2 frameFrom, Vector2 frameTo, Vector2 contentFrom, Vector2 contentTo, Vector2 carouselFrom, Vector2 carouselTo)
        {
            float t = 0;
            while (t <= animationTime)
            {
                // Squaring the elapsed share makes the move start slowly and speed up: at 0.05 s
                // of 0.1 s k is 0.25, so the frame has gained 27.5 of its 110.
                float k = Math.Clamp((t / animationTime) * (t / animationTime), 0, 1);
                if (backgroundFrame is not null) backgroundFrame.SizeDelta = Vector2.Lerp(frameFrom, frameTo, k);
                if (contentPanel is not null) contentPanel.SizeDelta = Vector2.Lerp(contentFrom, contentTo, k);
                if (carousel is not null) carousel.AnchoredPosition = Vector2.Lerp(carouselFrom, carouselTo, k);
                yield return null;
                t += Time.DeltaTime;
            }
            // Frames seldom land exactly on animationTime, so the end values are set outright.
            // With 0.03 s frames the last pass has t = 0.09 and k = 0.81, and the next t, 0.12,
            // leaves the loop.
            if (backgroundFrame is not null) backgroundFrame.SizeDelta = frameTo;
            if (contentPanel is not null) contentPanel.SizeDelta = contentTo;
            if (carousel is not null) carousel.AnchoredPosition = carouselTo;
        }
    }
}
