using Tallowick.Core;
using Tallowick.DotsTransition;
using Tallowick.Inputs;
using Velk.Core.Inventory;
using Velk.Core.UI.Navigation;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.Core.UI.Rewards
{
    /// <summary>
    /// The activity-end panel: each button fills the screen with dots and, behind the overlay's transition, grants a
    /// reward (by the basket's rules) and opens its scene. The back key closes the panel without changing scene.
    /// </summary>
    public sealed class UIActivityNavigation : Behaviour, IHardwareButtonListener
    {
        /// <summary>One button of the panel and the scene it opens.</summary>
        public sealed class NavigationButton
        {
            public Button? button;
            public string sceneToLoad = "";
        }

        public NavigationButton[] navigationButtons = Array.Empty<NavigationButton>();
        private InventoryReward? reward;

        protected override void Awake()
        {
            reward = GetComponent<InventoryReward>();
            foreach (var nav in navigationButtons)
            {
                if (nav.button is null) continue;
                nav.button.OnClick.RemoveAllListeners();
                var target = nav;
                nav.button.OnClick.AddListener(() => Click(target));
            }
        }

        protected override void OnEnable()
        {
            Log.Info("UIActivityNavigation - listening to the back key");
            Service<IHardwareButtonService>()?.PushListener(this);
        }

        protected override void OnDisable()
        {
            Log.Info("UIActivityNavigation - no longer listening to the back key");
            Service<IHardwareButtonService>()?.PopListener(this);
        }

        private void Click(NavigationButton nav)
        {
            UIDotsController.Instance.FillScreen();
            void Go()
            {
                reward?.GiveReward();
                SceneTransitions.LoadNow(nav.sceneToLoad);
                if (this.Exists()) GameObject.SetActive(false);
            }
            var overlay = Service<IUIOverlay>();
            if (overlay is null) Go();
            else overlay.AnimatedTransition(Go, 2.5f, 2.5f);
        }

        public void BackButton() => GameObject.SetActive(false);

        private static T? Service<T>() where T : class => ServiceContainer.HasService<T>() ? ServiceContainer.GetService<T>() : null;
    }
}
