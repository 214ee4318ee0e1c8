/*
 * Runs the shelf panel from opening to destruction. Start hides the panel, registers for the back
 * key and starts two coroutines side by side: OpenSlide moves the panel in, while Load waits for
 * the straps, the resource manager and the resources lock, then builds the cards one by one
 * through BuildItem. A tapped card goes through OnItemTapped, ShowGate and GatePassed to the store
 * page. Close starts CloseSlide, which frees the pictures and destroys the object. The slides
 * share openCloseCounter, and the closing flag stops further cards and taps.
 */
using System.Collections;
using System.Numerics;
using Tallowick.AgeGate;
using Tallowick.AppStore;
using Tallowick.Core;
using Tallowick.Inputs;
using Wumblet.App.Startup.Native;
using Tallowick.UI;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;
using Wumblet.App.Startup;

namespace TWBookshelf
{
    /// <summary>
    /// The shelf of the maker's other apps: a panel that slides in over the menu with a horizontally scrolling row
    /// of product cards. A tap on a card asks for the parental gate and, once it is passed and the device is online,
    /// opens the product's store page. The back key or the close control slides the panel out and frees its pictures.
    /// </summary>
    public sealed class TWBookshelfUI : Behaviour, IHardwareButtonListener
    {
        /// <summary>
        /// Time for the full distance; OpenSlide and CloseSlide take a proportional part of theirs
        /// when they start partway.
        /// </summary>
        public const float OpenSlideSeconds = 0.4f;
        public const float CloseSlideSeconds = 0.3f;
        public const float ItemFadeSeconds = 0.11f;
        public const string StrapsPath = "Textures/straps/";

        /// <summary>
        /// Must have a TWBookshelfUIItem at its root. While it is null, BuildItem drops each card
        /// and its picture.
        /// </summary>
        public Template? itemTemplate;
        private bool gateActive;
        public CanvasGroup? canvasGroup;
        public ScrollRect? scrollView;
        public RectTransform? shelfRect;
        public RectTransform? scrollContent;
        /// <summary>
        /// Static, so the straps outlive the panel and the next opening reuses them; they are not
        /// in the picture lists, so FreePictures leaves them alone.
        /// </summary>
        private static Texture2D? freeStrap { get => _freeStrapSlot.Value; set => _freeStrapSlot.Value = value; }
        private static readonly AppSlot<Texture2D?> _freeStrapSlot = new(default(Texture2D?)!);
        private static Texture2D? saleStrap { get => _saleStrapSlot.Value; set => _saleStrapSlot.Value = value; }
        private static readonly AppSlot<Texture2D?> _saleStrapSlot = new(default(Texture2D?)!);
        private static float lastScrollPosition { get => _lastScrollPositionSlot.Value; set => _lastScrollPositionSlot.Value = value; }
        private static readonly AppSlot<float> _lastScrollPositionSlot = new(default(float)!);
        public float strapSize = 72f;
        /// <summary>
        /// The shelf owns the pictures in both lists and destroys them in FreePictures; a picture
        /// enters a list only once BuildItem is about to use it.
        /// </summary>
        private readonly List<Texture2D> picturesFromDisk = new();
        private readonly List<Texture2D> picturesFromBuiltIn = new();
        /// <summary>
        /// Number of the newest slide. Each slide increments it and keeps its own copy, so a
        /// running slide stops once a later one has started.
        /// </summary>
        private int openCloseCounter;
        private bool pushed;
        /// <summary>
        /// Set by Close and not reset: a closing panel cannot be reopened, only destroyed.
        /// </summary>
        private bool closing;
        private bool loading;
        private readonly List<TWBookshelfUIItem> items = new();

        public event Action? BookshelfClosed;

        public bool IsGateActive => gateActive;
        public bool IsLoading => loading;
        public bool IsClosing => closing;
        public IReadOnlyList<TWBookshelfUIItem> Items => items.Where(i => i.Exists()).ToArray();
        public static float LastScrollPosition => lastScrollPosition;
        public int PicturesFromDisk => picturesFromDisk.Count;
        public int PicturesFromBuiltIn => picturesFromBuiltIn.Count;

        protected override void Start()
        {
            if (shelfRect is not null)
            {
                // Puts the panel its own width and height away from the rest position (0, 0),
                // which is where OpenSlide ends.
                var r = shelfRect.Rect;
                shelfRect.AnchoredPosition = new Vector2(-r.Width, -r.Height);
            }
            if (canvasGroup is not null) canvasGroup.Alpha = 0;
            if (scrollView is not null) scrollView.OnValueChanged.AddListener(ScrollPosChanged);
            if (ServiceContainer.HasService<IHardwareButtonService>() && ServiceContainer.GetService<IHardwareButtonService>() is { } back)
            {
                back.PushListener(this);
                pushed = true;
            }
            StartCoroutine(OpenSlide());
            StartCoroutine(Load());
        }

        /// <summary>
        /// Also covers a panel destroyed without Close: it gives back the lock if Load is still
        /// running, and the pictures if CloseSlide has not freed them.
        /// </summary>
        protected override void OnDestroy()
        {
            base.OnDestroy();
            if (pushed && ServiceContainer.HasService<IHardwareButtonService>() && ServiceContainer.GetService<IHardwareButtonService>() is { } back)
                back.PopListener(this);
            pushed = false;
            TWBookshelfResourcesLock.ReleaseLock(this);
            FreePictures();
        }

        public void BackButton() => Close();

        /// <summary>Keeps the horizontal scroll position for the next opening in this run.</summary>
        public void ScrollPosChanged(Vector2 position) => lastScrollPosition = position.X;

        // ---- slides ----

        private IEnumerator OpenSlide()
        {
            int mine = ++openCloseCounter;
            if (shelfRect is null) yield break;
            var start = shelfRect.AnchoredPosition;
            float height = MathF.Max(1, shelfRect.Rect.Height);
            // The time shrinks with the distance left: from Y = -height it is 0.4 s, from half the
            // height 0.2 s, from 0 nothing. The minimum height of 1 avoids dividing by zero.
            float duration = MathF.Abs(start.Y) / height * OpenSlideSeconds;
            float began = Time.UnscaledTime;
            while (openCloseCounter == mine)
            {
                float elapsed = Time.UnscaledTime - began;
                if (elapsed >= duration) break;
                float u = elapsed / duration;
                // Ease-out, fast at first and slowing towards the end: u = 0.5 gives -0.5 * -1.5 =
                // 0.75 of the way.
                float e = Math.Clamp(-u * (u - 2), 0, 1);
                shelfRect.AnchoredPosition = start + e * (Vector2.Zero - start);
                if (canvasGroup is not null) canvasGroup.Alpha = e;
                yield return null;
            }
            if (canvasGroup is not null) canvasGroup.Alpha = 1;
            // Only the newest slide may set the end position, otherwise an opening slide cut off
            // by Close would jump the panel back to rest.
            if (openCloseCounter == mine) shelfRect.AnchoredPosition = Vector2.Zero;
        }

        /// <summary>Slides the shelf out and raises <see cref="BookshelfClosed"/> at once; the shelf is destroyed at the end of the slide.</summary>
        public void Close()
        {
            if (closing || !this.Exists()) return;
            closing = true;
            if (canvasGroup is not null) canvasGroup.Interactable = false;
            StartCoroutine(CloseSlide());
            try { BookshelfClosed?.Invoke(); }
            catch (Exception e) { Log.Exception(e); }
        }

        private IEnumerator CloseSlide()
        {
            int mine = ++openCloseCounter;
            var start = shelfRect?.AnchoredPosition ?? Vector2.Zero;
            var size = shelfRect?.Rect.Size ?? Vector2.One;
            var end = new Vector2(-size.X, -size.Y);
            // Y runs from 0 at rest to -height when out, so a full slide takes (0 + 1) * 0.3 = 0.3
            // s and one that starts halfway (-0.5 + 1) * 0.3 = 0.15 s.
            float duration = (start.Y / MathF.Max(1, size.Y) + 1) * CloseSlideSeconds;
            float began = Time.UnscaledTime;
            while (openCloseCounter == mine)
            {
                float elapsed = Time.UnscaledTime - began;
                if (elapsed >= duration) break;
                float u = elapsed / duration;
                if (shelfRect is not null) shelfRect.AnchoredPosition = start + Math.Clamp(u * u, 0, 1) * (end - start);
                if (canvasGroup is not null) canvasGroup.Alpha = Math.Clamp(1 - u, 0, 1);
                yield return null;
            }
            if (canvasGroup is not null) canvasGroup.Alpha = 0;
            if (openCloseCounter != mine) yield break;
            FreePictures();
            Destroy(GameObject);
        }

        /// <summary>
        /// Called by both CloseSlide and OnDestroy; emptying the lists makes the second call do
        /// nothing instead of destroying the pictures twice.
        /// </summary>
        private void FreePictures()
        {
            foreach (var t in picturesFromDisk) Destroy(t);
            foreach (var t in picturesFromBuiltIn) Destroy(t);
            picturesFromDisk.Clear();
            picturesFromBuiltIn.Clear();
        }

        // ---- loading ----

        private IEnumerator Load()
        {
            loading = true;
            try
            {
                var locale = TWBookshelfHelper.GetLocaleSuffix(TWBookshelfHelper.GetCurrentLocale());
                var size = TWBookshelfHelper.GetSizeSuffix(TWBookshelfHelper.GetCurrentResolution());
                if (!freeStrap.Exists())
                {
                    var free = new TWBookshelfTextureResourceRequest(TWBookshelfResourceManager.BuiltInPath(StrapsPath + "strapfree" + locale + size));
                    while (!free.IsDone) yield return null;
                    freeStrap = free.GetTexture();
                }
                if (!saleStrap.Exists())
                {
                    var sale = new TWBookshelfTextureResourceRequest(TWBookshelfResourceManager.BuiltInPath(StrapsPath + "sale" + locale + size));
                    while (!sale.IsDone) yield return null;
                    saleStrap = sale.GetTexture();
                }

                while (TWBookshelfResourceManager.In(this.App()).OrNull() is not { IsReady: true }) yield return null;
                while (!TWBookshelfResourcesLock.RequestLock(this)) yield return null;
                // Used only after the manager is ready and the lock is held; the lock is kept
                // while the cards are built, and the finally block releases it.
                var manager = TWBookshelfResourceManager.In(this.App())!;
                var descriptors = manager.GetBookshelfItemDescriptors() ?? Array.Empty<BookshelfItemDesc>();
                var placeholders = new List<RectTransform>();
                var cardSize = CardSize();
                // Card-sized placeholders give the row its width before any picture arrives, so
                // the scroll position can be restored without waiting for the cards.
                foreach (var d in descriptors)
                {
                    var p = UIFactory.CreateRect("Placeholder " + d.product, scrollContent?.Transform, cardSize);
                    var le = p.GameObject.AddComponent<LayoutElement>();
                    le.PreferredWidth = cardSize.X;
                    le.PreferredHeight = cardSize.Y;
                    placeholders.Add(p);
                }
                // The normalised scroll position is a fraction of the scrollable width, so the
                // layout must be computed before it is set.
                if (scrollContent is not null) LayoutRebuilder.ForceRebuildLayoutImmediate(scrollContent);
                if (scrollView is not null) scrollView.HorizontalNormalizedPosition = lastScrollPosition;
                for (int i = 0; i < descriptors.Length && !closing; i++)
                {
                    yield return BuildItem(manager, descriptors[i], placeholders[i]);
                    yield return null; // the cards pop in one after another
                }
                foreach (var p in placeholders) if (p.Exists() && closing) Destroy(p.GameObject);
            }
            finally
            {
                TWBookshelfResourcesLock.ReleaseLock(this);
                loading = false;
            }
        }

        private static Vector2 CardSize() => new(TWBookshelfTemplates.CardWidth, TWBookshelfTemplates.CardHeight);

        private IEnumerator BuildItem(TWBookshelfResourceManager manager, BookshelfItemDesc item, RectTransform placeholder)
        {
            // Bits 2 and 4 choose item pictures over icons: IconsAndBricks (3 & 6 = 2) loads the
            // item picture, Icons (1 & 6 = 0) the icon.
            var request = manager.AssetPresentationOptions.UsesItemPictures() ? manager.LoadItemTextureAsync(item) : manager.LoadIconTextureAsync(item);
            while (!request.IsDone) yield return null;
            var texture = request.GetTexture();
            // An item without a picture gets no card, and its placeholder is removed. A texture
            // that did arrive is destroyed here because it is not yet in a list that FreePictures
            // goes through.
            if (texture is null || itemTemplate is null || !this.Exists())
            {
                if (texture is not null) Destroy(texture);
                Destroy(placeholder.GameObject);
                yield break;
            }
            (request.IsFromDisk ? picturesFromDisk : picturesFromBuiltIn).Add(texture);
            var go = itemTemplate.Instantiate(scrollContent?.Transform);
            var view = go.GetComponent<TWBookshelfUIItem>();
            // The card takes over the placeholder's place, which keeps the row in descriptor
            // order; the index must be read before the placeholder is destroyed.
            go.Transform.SetSiblingIndex(placeholder.Transform.SiblingIndex);
            Destroy(placeholder.GameObject);
            if (view is null)
            {
                Log.Error("TWBookshelfUI - the item template has no TWBookshelfUIItem at its root");
                yield break;
            }
            view.Item = item;
            items.Add(view);
            if (view.productImage is not null) view.productImage.Sprite = Sprite.Create(texture);
            if (view.bookshelfTitle is not null) view.bookshelfTitle.Text = TWBookshelfTexts.Get("CrossPromo/" + item.schemeName);
            if (view.bookShelfDescription is not null) view.bookShelfDescription.Text = TWBookshelfTexts.Get("CrossPromo/" + item.schemeName + ".description");
            if (view.strapImage is not null)
            {
                var strap = item.strap switch { Promo.Free => freeStrap, Promo.Sale => saleStrap, _ => null };
                view.strapImage.GameObject.SetActive(item.strap != Promo.None);
                view.strapImage.Texture = strap;
                view.strapImage.RectTransform.SizeDelta = new Vector2(strapSize, strapSize);
            }
            view.button?.OnClick.AddListener(() => OnItemTapped(item));
            if (view.canvasGroup is not null) StartCoroutine(Fade(view.canvasGroup, ItemFadeSeconds));
        }

        private static IEnumerator Fade(CanvasGroup group, float duration)
        {
            float began = Time.UnscaledTime;
            // Counts 0.017 s as already passed, so the card first shows at 0.017 / 0.11, about
            // 0.15 alpha, instead of zero, and the fade ends about 0.093 s later.
            float elapsed = MathF.Min(0.017f, duration);
            group.Alpha = elapsed / duration;
            while (elapsed < duration && group.Exists())
            {
                yield return null;
                elapsed = MathF.Min(0.017f, duration) + Time.UnscaledTime - began;
                if (group.Exists()) group.Alpha = Math.Clamp(elapsed / duration, 0, 1);
            }
            if (group.Exists()) group.Alpha = 1;
        }

        // ---- taps ----

        /// <summary>A tap on an item: the parental gate, then (online) its store page.</summary>
        public void OnItemTapped(BookshelfItemDesc item)
        {
            if (closing) return;
            Log.Info("Tapped: " + item.product);
            // With the panel at rest this slide lasts 0 s and only sets the final position and
            // alpha. During the opening it replaces the running slide and goes on from the current
            // position.
            StartCoroutine(OpenSlide());
            ShowGate(() => GatePassed(item), () => ShowError(DialogString.ErrorParentsOnly));
        }

        private void ShowGate(Action onSuccess, Action onFailure)
        {
            // Taps are ignored while a gate is open, and with no gate service the store page is
            // not opened at all.
            if (gateActive) return;
            var gate = ServiceContainer.HasService<IAgeGateService>() ? ServiceContainer.GetService<IAgeGateService>() : null;
            if (gate is null) return;
            // Set before the call, so that a callback running inside ShowAgeGate can clear it
            // without the flag being set again afterwards.
            gateActive = true;
            bool shown = gate.ShowAgeGate(result =>
            {
                gateActive = false;
                if (WebLinks.GatePassed(result)) onSuccess();
                else onFailure();
            });
            // No gate appeared, so the flag is cleared here to let the next tap try again.
            if (!shown) gateActive = false;
        }

        private static void GatePassed(BookshelfItemDesc item)
        {
            Log.Info("GatePassed: " + item.product);
            // Checked after the gate, so what counts is the connection at the moment the page
            // would open.
            if (Application.InternetReachability == NetworkReachability.Offline)
            {
                ShowError(DialogString.ErrorNoInternetConnection);
                return;
            }
            Log.Info("BookshelfUI::GatePassed - open browser for url " + item.storeUrl);
            if (!ServiceContainer.HasService<IAppStoreHandler>() || ServiceContainer.GetService<IAppStoreHandler>() is null)
            {
                Log.Info("TWBookshelfUI::GatePassed - IAppStoreHandler is NULL!");
                Log.Exception(new NullReferenceException("IAppStoreHandler is not registered"));
            }
            Log.Warning("TWBookshelfUI::GatePassed - url contains invalid id AND invalid campaign! Defaulting to Go To AppStore");
            WebLinks.OpenWebAddress(item.storeUrl, "TWBookshelfUI::GatePassed");
        }

        private static void ShowError(DialogString text)
        {
            // Without a dialog service the message is dropped.
            var dialogs = ServiceContainer.HasService<IDialogService>() ? ServiceContainer.GetService<IDialogService>() : null;
            dialogs?.ShowError(text.GetLocalisedString(), null, null);
        }
    }
}
