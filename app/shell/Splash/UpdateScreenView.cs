/*
 * Shows the offer to update, building its contents only when needed. Create makes an inactive root
 * with this component, and EnsureBuilt, called from OnEnable and ShowUpdateScreen, adds the
 * background, panel, texts and buttons once. ShowUpdateScreen stores the two callbacks that the
 * buttons call, then brings the screen to the front. HideUpdateScreen only deactivates it, so the
 * built contents are kept for the next showing.
 */
using System.Numerics;
using Velk.Core.UI;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Velk;
using Velk.Main;
using Wumblet.App.Core;

namespace Wumblet.App.Shell
{
    /// <summary>The splash's update screen: a new version is ready; "Update" (for grown-ups, behind the gate) or "Not now".</summary>
    public sealed class UpdateScreenView : Behaviour, IAppStoreUpdateScreen
    {
        public Button? updateButton;
        public Button? carryOnButton;
        public UIText? message;
        private Action? goToStore;
        private Action? carryOn;

        /// <summary>
        /// The screen's root, hidden; its panel and buttons are built when it is first shown (most launches never show
        /// it, and the splash's first frame does not wait for them).
        /// </summary>
        public static UpdateScreenView Create(Transform parent)
        {
            var root = UIFactory.CreateRect("UpdateScreen", parent, Vector2.Zero).Stretch();
            // Deactivated before the component is added, so that OnEnable does not build the
            // contents here.
            root.GameObject.SetActive(false);
            return root.GameObject.AddComponent<UpdateScreenView>();
        }

        protected override void OnEnable() => EnsureBuilt();

        private void EnsureBuilt()
        {
            // message doubles as the built flag: a later call returns here and adds no second set
            // of buttons and listeners.
            if (message is not null) return;
            var bg = UIFactory.CreateImage(Transform, "Background", Vector2.Zero, Color.Hex("#B7E9F1"));
            bg.RectTransform.Stretch();
            var panel = ShellUi.Panel(Transform, "Panel", new Vector2(820, 460), Palette.Cream, 48).Transform;
            var title = UIFactory.CreateText(panel, "Title", "Something new!", 60, Palette.DeepPink, new Vector2(700, 90));
            title.Bold = true;
            title.RectTransform.AnchoredPosition = new Vector2(0, 150);
            message = UIFactory.CreateText(panel, "Message", "A new version of Wumblet is ready. Ask a grown-up to update it.", 32, Palette.Ink, new Vector2(700, 110));
            message.RectTransform.AnchoredPosition = new Vector2(0, 50);
            updateButton = ShellUi.PillButton(panel, "UpdateButton", "Update", new Vector2(300, 100), Palette.LeafGreen, 42);
            // The button sits inside a parent made by PillButton, and that parent is what gets
            // placed; moving the button alone would shift it within its parent.
            updateButton.Transform.Parent!.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-170, -120);
            carryOnButton = ShellUi.PillButton(panel, "NotNowButton", "Not now", new Vector2(300, 100), Palette.SkyBlue, 42);
            carryOnButton.Transform.Parent!.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(170, -120);
            // The lambdas read the fields at click time, so a later ShowUpdateScreen can swap the
            // callbacks without new listeners, and a click while a callback is null does nothing.
            updateButton.OnClick.AddListener(() => goToStore?.Invoke());
            carryOnButton.OnClick.AddListener(() => carryOn?.Invoke());
        }

        public void ShowUpdateScreen(string version, Action goToStore, Action carryOn)
        {
            this.goToStore = goToStore;
            this.carryOn = carryOn;
            EnsureBuilt();
            GameObject.SetActive(true);
            Transform.SetAsLastSibling();
        }

        public void HideUpdateScreen() => GameObject.SetActive(false);
    }
}
