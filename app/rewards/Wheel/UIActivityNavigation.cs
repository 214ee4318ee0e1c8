using Tallowick.Core;
using Tallowick.DotsTransition;
using Tallowick.Inputs;
using Velk.Core.Inventory;
using Velk.Core.UI.Navigation;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Rewards;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Velk.Core.UI.Rewards
{
    /// <summary>
    /// The activity-end panel: each button fills the screen with dots and, behind the overlay's transition, grants a
    /// reward (by the basket's rules) and opens its scene. The back key closes the panel without changing scene. The
    /// overlay's view holds one (the complete-activity button opens it); a scene may place its own.
    /// </summary>
    public sealed class UIActivityNavigation : Behaviour, IHardwareButtonListener, IActivityNavigationPanel
    {
        public const float TransitionInTime = 2.5f;
        public const float TransitionOutTime = 2.5f;

        /// <summary>One button of the panel and the scene it opens.</summary>
        public sealed class NavigationButton
        {
            public Button? button;
            public string sceneToLoad = "";
            /// <summary>Opens the scene that is active when the button is pressed (play the activity again).</summary>
            public bool reloadActiveScene;
        }

        public NavigationButton[] navigationButtons = Array.Empty<NavigationButton>();
        private InventoryReward? reward;
        private bool leaving;

        /// <summary>True from a button's press until its scene has loaded.</summary>
        public bool Leaving => leaving;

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

        /// <summary>Shows the panel (the complete-activity button and an auto-showing context open it).</summary>
        public void Open()
        {
            leaving = false;
            if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        }

        /// <summary>The scene a button opens: its own, or the scene active now.</summary>
        public string SceneOf(NavigationButton nav) =>
            nav.reloadActiveScene ? Runtime.Scenes.ActiveScene.Name : nav.sceneToLoad;

        private void Click(NavigationButton nav)
        {
            if (leaving) return;
            string scene = SceneOf(nav);
            if (scene.Length == 0)
            {
                Log.Error("UIActivityNavigation::Click - the button '" + nav.button?.GameObject.Name + "' names no scene");
                return;
            }
            leaving = true;
            UIDotsController.In(this.App()).FillScreen();
            void Go()
            {
                reward?.GiveReward();
                SceneTransitions.LoadNow(scene);
                if (this.Exists()) GameObject.SetActive(false);
                leaving = false;
            }
            var overlay = Service<IUIOverlay>();
            if (overlay is null) Go();
            else overlay.AnimatedTransition(Go, TransitionInTime, TransitionOutTime);
        }

        /// <summary>The back key closes the panel, unless a button's scene change is under way.</summary>
        public void BackButton()
        {
            if (!leaving) GameObject.SetActive(false);
        }

        private T? Service<T>() where T : class => this.App().Services.Find<T>();
    }
}
