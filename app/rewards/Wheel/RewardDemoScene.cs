/*
 * Builds a scene in code that shows the reward wheel and the activity-end panel side by side.
 * Register ties Build to the scene name, and Build also returns the wheel and the panel to a
 * direct caller. Both halves follow the same order: create an inactive object, add and fill its
 * components, then activate it, because the components read their fields when they wake. The wheel
 * itself comes from SpinningWheelLoader, which builds it from the template during that activation.
 */
using System.Numerics;
using Wumblet.App.Startup.Packaging;
using Velk.Core.Inventory;
using Velk.Core.UI.Navigation;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Velk;
using Velk.Core;
using Velk.Core.UI;
using Velk.Core.UI.Rewards;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Wumblet.App.Rewards
{
    /// <summary>
    /// A hidden scene for looking at the rewards: a well-done screen with the reward wheel (tap it to spin) and, beside
    /// it, the activity-end panel's buttons. Opened with "--config Debug.StartScene=SCN_RewardDemo".
    /// </summary>
    public static class RewardDemoScene
    {
        public const string SceneName = "SCN_RewardDemo";

        public static void Register(SceneManager scenes) => scenes.Register(SceneName, _ => Build());

        public static (UISpinningWheel wheel, UIActivityNavigation panel) Build()
        {
            var canvas = ShellUi.Canvas("RewardCanvas", 0);
            var root = canvas.Transform;
            var sky = new Painter(Painter.NewTexture(4, 128, "RewardSky")).Gradient(Color.Hex("#FFE9B8"), Color.Hex("#D7F1FF")).Done();
            var bg = UIFactory.CreateRect("Sky", root, Vector2.Zero).Stretch().GameObject.AddComponent<RawImage>();
            bg.Texture = sky;
            bg.RaycastTarget = false;

            var panel = UIFactory.CreateRect("WheelPanel", root, Vector2.Zero).Stretch().GameObject;
            // Alpha 0 keeps this full-size image unseen. Its button reaches the wheel through the
            // loader, and the wheel makes it non-interactable during a spin.
            var exit = UIFactory.CreateImage(panel.Transform, "ExitBackground", Vector2.Zero, new Color(1f, 1f, 1f, 0f));
            exit.RectTransform.Stretch();
            var exitButton = exit.GameObject.AddComponent<Button>();
            var title = UIFactory.CreateText(panel.Transform, "Title", "Well done! Spin the wheel!", 58, Palette.DeepPink, new Vector2(1100, 90));
            title.Bold = true;
            title.RaycastTarget = false;
            title.RectTransform.AnchoredPosition = new Vector2(0, 300);
            var loaderGo = UIFactory.CreateRect("WheelLoader", panel.Transform, Vector2.Zero).GameObject;
            // The loader places the wheel in OnEnable and copies panel and exitBackground at that
            // moment, so it stays inactive until both are set.
            loaderGo.SetActive(false);
            loaderGo.Transform.LocalPosition = new Vector3(-170, -40, 0);
            loaderGo.Transform.LocalScale = new Vector3(1.05f, 1.05f, 1f);
            var loader = loaderGo.AddComponent<SpinningWheelLoader>();
            loader.panel = panel;
            loader.exitBackground = exitButton;
            loaderGo.SetActive(true);

            var navGo = UIFactory.CreateRect("ActivityNavigation", root, new Vector2(300, 400)).GameObject;
            // UIActivityNavigation.Awake attaches its click handlers to the buttons listed at that
            // time and looks for InventoryReward on this object, so both must be in place before
            // activation.
            navGo.SetActive(false);
            navGo.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(430, -40);
            navGo.AddComponent<InventoryReward>();
            var nav = navGo.AddComponent<UIActivityNavigation>();
            var home = ShellUi.PillButton(navGo.Transform, "HomeButton", "Home", new Vector2(260, 100), Palette.SkyBlue, 42);
            // The position goes on the button's parent, which carries the button along with it.
            home.Transform.Parent!.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, 60);
            var again = ShellUi.PillButton(navGo.Transform, "AgainButton", "Again!", new Vector2(260, 100), Palette.LeafGreen, 42);
            again.Transform.Parent!.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -80);
            nav.navigationButtons = new[]
            {
                new UIActivityNavigation.NavigationButton { button = home, sceneToLoad = SpinningWheelLoaderHome },
                new UIActivityNavigation.NavigationButton { button = again, sceneToLoad = SceneName },
            };
            navGo.SetActive(true);
            LoadSceneContextSetup.Add(new GameObject("ContextSetup"), SpinningWheelLoaderHome);
            // The loader has asked for its own object's destruction by now, but its Wheel property
            // still holds the wheel it placed.
            return (loader.Wheel!, nav);
        }

        private const string SpinningWheelLoaderHome = UISpinningWheel.MainMenuScene;
    }
}
