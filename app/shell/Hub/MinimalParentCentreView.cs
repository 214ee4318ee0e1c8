/*
 * Builds a hidden overlay with a sound switch and a back button, and shows or hides it on request.
 * Create wires the buttons to the view's own methods, and ShowView then reveals it and starts
 * listening for the back key. Leaving by button or key goes through BackButton to the hub, and
 * ButtonBackPressed undoes what ShowView did. The sound state isn't kept here: it is read from the
 * stored setting each time it is needed.
 */
using System.Numerics;
using Tallowick.Audio;
using Tallowick.Core;
using Tallowick.Inputs;
using Velk.Core.UI;
using Velk.Core.UI.Shell;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.Main
{
    /// <summary>
    /// A small parents' corner shown after the parental gate: the sound switch and a way back to the hub (the back
    /// button or the back key). It stands in for the full parent centre.
    /// </summary>
    public sealed class MinimalParentCentreView : Behaviour, IHardwareButtonListener
    {
        public MainMenuManager? hub;
        private Button? soundButton;

        public bool IsShown => GameObject.ActiveSelf;

        /// <summary>Builds the view (hidden) under <paramref name="parent"/>.</summary>
        public static MinimalParentCentreView Create(MainMenuManager hub, Transform parent)
        {
            var root = UIFactory.CreateRect("ParentCenter", parent, Vector2.Zero).Stretch();
            // Switched off before the view is added and filled, so IsShown is false until ShowView
            // runs.
            root.GameObject.SetActive(false);
            var view = root.GameObject.AddComponent<MinimalParentCentreView>();
            view.hub = hub;
            var dim = UIFactory.CreateImage(root.Transform, "Dim", Vector2.Zero, new Color(0.12f, 0.2f, 0.35f, 0.55f));
            dim.RectTransform.Stretch();
            var panel = ShellUi.Panel(root.Transform, "Panel", new Vector2(760, 460), Palette.Cream, 48);
            var body = panel.Transform;
            var title = UIFactory.CreateText(body, "Title", "Parents' corner", 56, Palette.DeepBlue, new Vector2(640, 80));
            title.Bold = true;
            title.RectTransform.AnchoredPosition = new Vector2(0, 150);
            var note = UIFactory.CreateText(body, "Note", "More settings for grown-ups are on their way.", 30, Palette.SoftInk, new Vector2(640, 60));
            note.RectTransform.AnchoredPosition = new Vector2(0, 80);
            view.soundButton = ShellUi.PillButton(body, "SoundButton", "", new Vector2(420, 100), Palette.LeafGreen, 40);
            // The button sits on a holder, so the holder is what moves. The two holders' centres
            // are 120 apart and the buttons 100 tall, which leaves a gap of 20.
            view.soundButton.Transform.Parent!.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -30);
            view.soundButton.OnClick.AddListener(view.ToggleSound);
            var back = ShellUi.PillButton(body, "BackButton", "Back to play", new Vector2(420, 100), Palette.SkyBlue, 40);
            back.Transform.Parent!.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -150);
            back.OnClick.AddListener(view.BackButton);
            return view;
        }

        public void ShowView()
        {
            GameObject.SetActive(true);
            Transform.SetAsLastSibling();
            RefreshSoundLabel();
            // Pairs with the pop in ButtonBackPressed, so each showing needs one hiding. With no
            // button service registered, only the on-screen button leads back.
            Service<IHardwareButtonService>()?.PushListener(this);
        }

        /// <summary>Hides the view (called by the hub when the parent leaves).</summary>
        public void ButtonBackPressed()
        {
            Service<IHardwareButtonService>()?.PopListener(this);
            GameObject.SetActive(false);
        }

        /// <summary>The back button or key: the hub takes the parent back.</summary>
        public void BackButton()
        {
            // Without a hub the view hides itself, so the parent can still leave.
            if (hub.Exists()) hub!.ParentCenterBackButtonPressed();
            else ButtonBackPressed();
        }

        private void ToggleSound()
        {
            // Inverts the stored setting, not the label: stored on passes false to the hub. The
            // refresh then reads the setting again, so the label shows what was stored, not what
            // was asked for.
            bool on = !AudioSettingRules.ReadStoredSetting();
            hub?.SetAudioState(on);
            RefreshSoundLabel();
        }

        /// <summary>
        /// Also fills the label that Create left empty.
        /// </summary>
        private void RefreshSoundLabel()
        {
            if (soundButton is null) return;
            bool on = AudioSettingRules.ReadStoredSetting();
            if (ShellUi.LabelOf(soundButton) is { } label) label.Text = on ? "Sound: on" : "Sound: off";
            if (soundButton.TargetGraphic is { } face) face.Color = on ? Palette.LeafGreen : Palette.SoftInk;
        }

        private static T? Service<T>() where T : class => ServiceContainer.HasService<T>() ? ServiceContainer.GetService<T>() : null;
    }
}
