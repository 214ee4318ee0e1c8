using Wumblet.Engine;
using Wumblet.App.Shell;

namespace Velk.Core.UI.ParentCenter
{
    /// <summary>
    /// A strip of tabs, each with the panel it shows. Exactly one tab is selected after any activation; a click on a
    /// tab first raises <see cref="OnSelectTab"/>. With <see cref="autoActivate"/> the tab at
    /// <see cref="autoActivateIndex"/> is selected on the first frame and each time the strip is enabled again.
    /// </summary>
    public sealed class ParentCenterMenuTabGroup : Behaviour
    {
        public sealed class Tab
        {
            public ParentCenterMenuTab? button;
            public GameObject? panel;
        }

        public Action? OnSelectTab;
        public List<Tab> tabs = new();
        public bool autoActivate;
        public int autoActivateIndex;
        public bool inited;

        /// <summary>The tab selected last (null before any).</summary>
        public Tab? Selected { get; private set; }

        public int SelectedIndex => Selected is null ? -1 : tabs.IndexOf(Selected);

        protected override void Start()
        {
            foreach (var tab in tabs)
            {
                var t = tab;
                tab.button?.button?.OnClick.AddListener(() => ButtonClicked(t));
            }
            if (autoActivate) AutoActivate();
            inited = true;
        }

        protected override void OnEnable()
        {
            if (inited && autoActivate) AutoActivate();
        }

        private void AutoActivate()
        {
            if (autoActivateIndex >= 0 && autoActivateIndex < tabs.Count) ActivateTab(tabs[autoActivateIndex]);
        }

        public void ButtonClicked(Tab tab)
        {
            OnSelectTab?.Invoke();
            ActivateTab(tab);
        }

        public void ActivateTab(Tab tab)
        {
            DeactivateAll();
            tab.button?.Select();
            tab.panel?.SetActive(true);
            Selected = tab;
        }

        public void ActivateFirstTab()
        {
            if (tabs.Count > 0) ButtonClicked(tabs[0]);
        }

        public void ActivateTabAtIndex(int index)
        {
            if (index < 0 || index >= tabs.Count)
            {
                Log.Error("No valid index provided");
                return;
            }
            ButtonClicked(tabs[index]);
        }

        public void DeactivateAll()
        {
            foreach (var t in tabs)
            {
                t.button?.Unselect();
                t.panel?.SetActive(false);
            }
            Selected = null;
        }
    }
}
