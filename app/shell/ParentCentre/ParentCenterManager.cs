using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Shell;

namespace Velk.Core.UI.ParentCenter
{
    /// <summary>
    /// The tips panel: a toggle per activity area shows that area's name and tips, with a frame at the chosen
    /// toggle; a switch between tips and settings shows one of the two panels.
    /// </summary>
    public sealed class ParentCenterManager : Behaviour
    {
        /// <summary>The name and the tips text of each area, by toggle index.</summary>
        public static readonly (string name, string tips)[] Areas =
        {
            ("123", "123 TIPS"),
            ("SHAPES AND COLORS", "SHAPES AND COLORS TIPS"),
            ("ART", "ART TIPS"),
            ("ABC", "ABC TIPS"),
            ("BOOKSHELF", "BOOKSHELF TIPS"),
        };

        public ToggleButton? settingsOrTipsToggle, languageToggle, musicToggle, moreAppsToggle;
        public GameObject? settingPanel, tipsPanel;
        public ToggleButton[] activityToggles = Array.Empty<ToggleButton>();
        public UIText? activityName, activityTips;
        public Image? c_Frame;

        /// <summary>The area whose tips are shown (-1 before any).</summary>
        public int ShownTips { get; private set; } = -1;

        protected override void Start()
        {
            if (languageToggle is not null) languageToggle.IsOn = true;
            if (musicToggle is not null) musicToggle.IsOn = false;
            if (moreAppsToggle is not null) moreAppsToggle.IsOn = false;
            foreach (var t in activityToggles)
            {
                t.IsOn = false;
                t.OnValueChanged.AddListener(Tips_ValueChanges);
            }
            if (activityToggles.Length > 0)
            {
                activityToggles[0].IsOn = true;
                MoveFrame(activityToggles[0]);
                DisplayTips(0);
            }
            if (settingsOrTipsToggle is not null)
            {
                settingsOrTipsToggle.IsOn = false;
                settingsOrTipsToggle.OnValueChanged.AddListener(SettingOrTipsToggle_ValueChanged);
            }
            SettingOrTipsToggle_ValueChanged(settingsOrTipsToggle?.IsOn ?? false);
        }

        public void Tips_ValueChanges(bool value)
        {
            foreach (var t in activityToggles)
            {
                if (!t.IsOn) continue;
                MoveFrame(t);
                DisplayTips(t.index);
            }
        }

        private void MoveFrame(ToggleButton toggle)
        {
            if (c_Frame is null) return;
            var p = c_Frame.Transform.LocalPosition;
            c_Frame.Transform.LocalPosition = new System.Numerics.Vector3(p.X, toggle.Transform.LocalPosition.Y + 4, p.Z);
        }

        public void SettingOrTipsToggle_ValueChanged(bool value)
        {
            settingPanel?.SetActive(value);
            tipsPanel?.SetActive(!value);
        }

        /// <summary>Shows area <paramref name="index"/>'s name and tips; another index changes nothing.</summary>
        public void DisplayTips(int index)
        {
            if (index < 0 || index >= Areas.Length) return;
            ShownTips = index;
            if (activityName is not null) activityName.Text = Areas[index].name;
            if (activityTips is not null) activityTips.Text = Areas[index].tips;
        }

        public void LanguageToggle_ValueChanged(bool value) { }
        public void MusicToggle_ValueChanged(bool value) { }
        public void MoreAppsToggle_ValueChanged(bool value) { }
        public void PrivacyPolicy_Pressed() { }
    }
}
