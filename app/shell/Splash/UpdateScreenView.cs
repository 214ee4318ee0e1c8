using System.Numerics;
using Tallowick.AppStore;
using Velk.Core.UI;
using Velk.Core.UI.Shell;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.Main
{
    /// <summary>The splash's update screen: a new version is ready; "Update" (for grown-ups, behind the gate) or "Not now".</summary>
    public sealed class UpdateScreenView : Behaviour, IAppStoreUpdateScreen
    {
        public Button? updateButton;
        public Button? carryOnButton;
        public UIText? message;
        private Action? goToStore;
        private Action? carryOn;

        public static UpdateScreenView Create(Transform parent)
        {
            var root = UIFactory.CreateRect("UpdateScreen", parent, Vector2.Zero).Stretch();
            var view = root.GameObject.AddComponent<UpdateScreenView>();
            var bg = UIFactory.CreateImage(root.Transform, "Background", Vector2.Zero, Color.Hex("#B7E9F1"));
            bg.RectTransform.Stretch();
            var panel = ShellUi.Panel(root.Transform, "Panel", new Vector2(820, 460), Palette.Cream, 48).Transform;
            var title = UIFactory.CreateText(panel, "Title", "Something new!", 60, Palette.DeepPink, new Vector2(700, 90));
            title.Bold = true;
            title.RectTransform.AnchoredPosition = new Vector2(0, 150);
            view.message = UIFactory.CreateText(panel, "Message", "A new version of Wumblet is ready. Ask a grown-up to update it.", 32, Palette.Ink, new Vector2(700, 110));
            view.message.RectTransform.AnchoredPosition = new Vector2(0, 50);
            view.updateButton = ShellUi.PillButton(panel, "UpdateButton", "Update", new Vector2(300, 100), Palette.LeafGreen, 42);
            view.updateButton.Transform.Parent!.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-170, -120);
            view.carryOnButton = ShellUi.PillButton(panel, "NotNowButton", "Not now", new Vector2(300, 100), Palette.SkyBlue, 42);
            view.carryOnButton.Transform.Parent!.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(170, -120);
            view.updateButton.OnClick.AddListener(() => view.goToStore?.Invoke());
            view.carryOnButton.OnClick.AddListener(() => view.carryOn?.Invoke());
            root.GameObject.SetActive(false);
            return view;
        }

        public void ShowUpdateScreen(string version, Action goToStore, Action carryOn)
        {
            this.goToStore = goToStore;
            this.carryOn = carryOn;
            GameObject.SetActive(true);
            Transform.SetAsLastSibling();
        }

        public void HideUpdateScreen() => GameObject.SetActive(false);
    }
}
