/*
 * Builds a news panel that starts hidden, fills it from the news service and handles its closing.
 * Create makes the fixed layout, SetNewsContent replaces the items and their cards, and ShowView
 * and HideView switch visibility. Filling and showing are independent, so a caller needs both for
 * a visible panel with news. Showing also pushes the panel on the hardware back-button stack, and
 * hiding or destroying it takes it off.
 */
using System.Numerics;
using Tallowick.Core;
using Tallowick.Inputs;
using Velk.Core.News;
using Velk.Core.UI;
using Velk.Core.UI.Navigation;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Velk;
using Velk.Main;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Wumblet.App.Hub
{
    /// <summary>
    /// The hub's news panel: a card for each news item, newest first; a card whose scene is in this build opens it.
    /// Closed with its back button or the back key.
    /// </summary>
    public sealed class HubNewsPanel : Behaviour, IHardwareButtonListener
    {
        /// <summary>
        /// Four cards, 210 wide and 230 apart, span 3 * 230 + 210 = 900, which fits the 920 wide
        /// card row.
        /// </summary>
        public const int MaxCards = 4;
        private Transform? cards;
        private Action? onBack;
        private readonly List<NewsContentItem> items = new();

        public IReadOnlyList<NewsContentItem> Items => items;
        public bool IsShown => GameObject.ActiveSelf;

        public static HubNewsPanel Create(Transform parent)
        {
            var root = UIFactory.CreateRect("NewsPanel", parent, Vector2.Zero).Stretch();
            root.GameObject.SetActive(false);
            var panel = root.GameObject.AddComponent<HubNewsPanel>();
            var dim = UIFactory.CreateImage(root.Transform, "Dim", Vector2.Zero, new Color(0.12f, 0.2f, 0.35f, 0.5f));
            dim.RectTransform.Stretch();
            var body = ShellUi.Panel(root.Transform, "Panel", new Vector2(1000, 520), Palette.Cream, 48).Transform;
            var title = UIFactory.CreateText(body, "Title", "What's new?", 60, Palette.DeepPink, new Vector2(800, 90));
            title.Bold = true;
            title.RectTransform.AnchoredPosition = new Vector2(0, 190);
            panel.cards = UIFactory.CreateRect("Cards", body, new Vector2(920, 260)).Transform;
            var back = ShellUi.RoundButton(body, "BackButton", 96, Palette.SkyBlue, ShellSprites.Glyph.ChevronLeft);
            back.Transform.Parent!.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-430, 190);
            back.OnClick.AddListener(panel.BackButton);
            return panel;
        }

        /// <summary>Reads the news items and builds their cards.</summary>
        public void SetNewsContent()
        {
            items.Clear();
            var service = ServiceContainer.HasService<INewsContentService>() ? ServiceContainer.GetService<INewsContentService>() : null;
            if (service is null) return;
            void Fill(List<NewsContentItem> list)
            {
                // Cleared again because Fill may run later as a callback; two pending loads would
                // otherwise append their items twice.
                items.Clear();
                // Sorting comes before Take, so the oldest items are the ones dropped; equal dates
                // keep the service's order.
                items.AddRange(list.OrderByDescending(i => i.DateAdded).Take(MaxCards));
                BuildCards();
            }
            // Loaded data fills the panel immediately; otherwise Items stays empty until the
            // service calls Fill.
            if (service.IsXMLDataLoaded) Fill(service.NewsContentList);
            else service.LoadXMLData(Fill);
        }

        private void BuildCards()
        {
            if (cards is null) return;
            // ToList takes a snapshot, so destroying children cannot disturb the enumeration.
            foreach (var child in cards.Children.ToList()) Destroy(child.GameObject);
            var colors = new[] { Palette.LeafGreen, Palette.Purple, Palette.WarmOrange, Palette.SkyBlue };
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i];
                // Centres the row on zero: four items give -345, -115, 115 and 345, a single item
                // gives 0.
                float x = (i - (items.Count - 1) / 2f) * 230f;
                var card = ShellUi.PillButton(cards, "Card_" + item.ContentName, Pretty(item.ContentName), new Vector2(210, 210), colors[i % colors.Length], 30);
                card.Transform.Parent!.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(x, -50);
                string scene = item.ContentScene;
                bool available = !string.IsNullOrEmpty(scene) && this.Runtime.Scenes.Contains(scene);
                // An item with no scene, or one not registered, still gets a card, but it cannot
                // be pressed.
                card.Interactable = available;
                if (available) card.OnClick.AddListener(() => SceneTransitions.Forward(scene));
            }
        }

        private static string Pretty(string name) => name.Replace('_', ' ').Trim();

        /// <summary>True while the shown panel is on the back-button stack (pushed once when shown, popped once).</summary>
        private bool backListening;

        public void ShowView(Action? back)
        {
            // Set before the early return below, so showing an open panel again replaces its back
            // action without a second push.
            onBack = back;
            GameObject.SetActive(true);
            Transform.SetAsLastSibling();
            if (backListening) return;
            backListening = true;
            Service<IHardwareButtonService>()?.PushListener(this);
        }

        public void HideView()
        {
            StopBackListening();
            GameObject.SetActive(false);
        }

        private void StopBackListening()
        {
            if (!backListening) return;
            // Cleared before popping, so HideView followed by OnDestroy pops only once.
            backListening = false;
            Service<IHardwareButtonService>()?.PopListener(this);
        }

        // A news item opens its scene with the panel still shown: the panel leaves the stack as the hub goes.
        protected override void OnDestroy()
        {
            StopBackListening();
            base.OnDestroy();
        }

        /// <summary>
        /// A supplied back action replaces hiding, so that action must call HideView itself if the
        /// panel is to close.
        /// </summary>
        public void BackButton()
        {
            if (onBack is { } back) back();
            else HideView();
        }

        /// <summary>
        /// Gives null for an unregistered service, letting callers skip the push or pop with ?.
        /// </summary>
        private static T? Service<T>() where T : class => ServiceContainer.HasService<T>() ? ServiceContainer.GetService<T>() : null;
    }
}
