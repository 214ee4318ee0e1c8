/*
 * Builds and drives the buttons that lie over one scene page. Create lays out home, next and done
 * on a canvas of its own and subscribes to the page's last beat, which shows either next or done;
 * Update then makes the shown one pulse, and also reads the back key. When a navigation overlay is
 * present, Start hands it a context whose back button stands in for the home button. Home and Next
 * share one flag, so the first of them to run decides where the reader goes.
 */
using System.Numerics;
using Wumblet.App.Startup.Packaging;
using Tallowick.Core;
using Velk.Core.UI;
using Velk.Core.UI.Navigation;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Velk;
using Velk.Books;
using Velk.Books.New;
using Wumblet.App.Shell;

namespace Wumblet.App.Reader
{
    /// <summary>
    /// The buttons over a scene-page: home (back to the shelf, also the back key) and, once the story has reached its
    /// last beat, the arrow to the next page, or on the last page a house that returns to the shelf (both bounce).
    /// </summary>
    public sealed class ScenePageChrome : Behaviour
    {
        /// <summary>
        /// Null on the loading scene and when a page template holds no ScenePage; then no last beat
        /// arrives and Next does nothing, while Home still works.
        /// </summary>
        public ScenePage? page;
        public Button? home, next;
        /// <summary>Shown at the last beat of the last page: back to the shelf.</summary>
        public Button? done;
        /// <summary>False on the loading scene, which stays covered until its page opens (or its loader gives up).</summary>
        public bool uncoverOnStart = true;
        /// <summary>
        /// Set by the first Home or Next and not reset, so further presses while the overlay closes
        /// or the page loads are ignored.
        /// </summary>
        private bool leaving;
        /// <summary>
        /// Seconds the visible end button has been pulsing; it feeds the sine in Update.
        /// </summary>
        private float bounce;

        public static ScenePageChrome Create(ScenePage? page)
        {
            var canvas = Wumblet.App.Reader.BookshelfArt.CreateCanvas("ScenePageChrome");
            canvas.SortingOrder = 20;
            var chrome = canvas.GameObject.AddComponent<ScenePageChrome>();
            chrome.page = page;
            Button Round(string name, string glyph, Vector2 at, Color color)
            {
                var b = UIFactory.CreateButton(canvas.Transform, name, glyph, new Vector2(130, 130), color, Color.White, 64);
                b.Image!.Sprite = UiSprites.Disc(128, name + "Disc");
                var rt = b.GetComponent<RectTransform>()!;
                rt.AnchoredPosition = at;
                return b;
            }
            chrome.home = Round("HomeButton", "", new Vector2(-860, 440), Palette.SkyBlue);
            var house = new Painter(Painter.NewTexture(96, 96, "HomeIcon")).Clear(Color.Clear)
                .Polygon(new[] { new Vector2(10, 50), new Vector2(48, 86), new Vector2(86, 50) }, Color.White)
                .RoundedRect(22, 10, 74, 54, 6, Color.White).RoundedRect(40, 10, 56, 34, 4, Palette.SkyBlue).Done();
            var icon = UIFactory.CreateImage(chrome.home.Transform, "Icon", new Vector2(80, 80), Color.White, Sprite.Create(house));
            // The icon lies over the button, so it must not take the touches meant for it.
            icon.RaycastTarget = false;
            chrome.done = Round("TheEndButton", "", new Vector2(860, -400), Palette.LeafGreen);
            UIFactory.CreateImage(chrome.done.Transform, "Icon", new Vector2(80, 80), Color.White, Sprite.Create(house)).RaycastTarget = false;
            chrome.done.OnClick.AddListener(chrome.Home);
            // This button and the next-page arrow share one position; both start hidden and
            // OnLastBeat shows just one of them.
            chrome.done.GameObject.SetActive(false);
            chrome.home.OnClick.AddListener(chrome.Home);
            chrome.next = Round("NextPageButton", ">", new Vector2(860, -400), Palette.WarmOrange);
            chrome.next.OnClick.AddListener(chrome.Next);
            chrome.next.GameObject.SetActive(false);
            if (page is not null) page.LastBeatReached += chrome.OnLastBeat;
            return chrome;
        }

        /// <summary>The navigation overlay uncovers the page; its back button takes the place of the home button.</summary>
        protected override void Start()
        {
            // The flag is read here and not in Create because the loading scene clears it on the
            // chrome that Create returns.
            if (uncoverOnStart) Uncover();
        }

        public void Uncover()
        {
            // Without an overlay there is nothing to uncover, and the home button must stay as the
            // visible way back.
            if (ServiceContainer.GetService<IUIOverlay>() is not { } overlay) return;
            home?.GameObject.SetActive(false);
            overlay.Show(new PageContext(this), UIOverlayTransitionType.FORWARD, 2.5f);
        }

        private sealed class PageContext : IUINavigationContext
        {
            private readonly ScenePageChrome chrome;
            public PageContext(ScenePageChrome chrome) => this.chrome = chrome;
            /// <summary>
            /// The overlay can still hold this context after the chrome is destroyed; the shelf is
            /// then opened through the current runtime instead.
            /// </summary>
            public Action? BackButtonAction => () => { if (chrome.Exists()) chrome.Home(); else ScenePageScenes.BackToShelf(); };
            public bool ActivityNavigationButton => false;
            public bool ActivityNavigationAutoShow => false;
            public string? ParentCentreVideo => null;
            public bool StaticDotsVisible => false;
        }

        private void OnLastBeat()
        {
            if (page is null) return;
            var shown = page.nextPage.Length > 0 ? next : done;
            if (shown.Exists()) shown!.GameObject.SetActive(true);
        }

        protected override void Update()
        {
            if (Input.GetKeyDown(KeyCode.Escape)) Home();
            // Null until the last beat, then the same choice as in OnLastBeat: done when there is
            // no next page, otherwise next.
            var target = page?.ReachedLastBeat != true ? null : page.nextPage.Length == 0 ? done : next;
            if (target is null || !target.GameObject.ActiveSelf) return;
            bounce += Time.DeltaTime;
            // The sine swings the scale between 0.92 and 1.08; a full pulse takes 2π / 6, about
            // 1.05 seconds.
            float s = 1f + 0.08f * MathF.Sin(bounce * 6f);
            target.Transform.LocalScale = new Vector3(s, s, 1);
        }

        public void Home()
        {
            if (leaving) return;
            leaving = true;
            ScenePageScenes.BackToShelf(this.Runtime);
        }

        public void Next()
        {
            if (leaving || page is null || page.nextPage.Length == 0) return;
            leaving = true;
            var address = page.nextPage;
            if (ServiceContainer.GetService<IUIOverlay>() is { } overlay)
                overlay.Hide(() => { if (this.Exists()) ScenePageScenes.OpenPage(this, address); }, UIOverlayTransitionType.FORWARD, 2.5f);
            else ScenePageScenes.OpenPage(this, address);
        }
    }
}
