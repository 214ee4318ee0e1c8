using System.Collections;
using Wumblet.App.Startup.Native;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.Core
{
    /// <summary>
    /// Labels the parent centre's notifications option by the parent's earlier choice on the prompt, and hides the
    /// option on this platform (notifications need no permission here).
    /// </summary>
    public sealed class NotificationSettingOptionDisabler : Behaviour
    {
        public const string LOCALIZATION_CHANGE_SETTINGS = "ParentCenter/Settings/pcst_notifications";
        public const string LOCALIZATION_OPT_IN = "ParentCenter/Settings/pcst_notifications_optin";
        public const string MaybeLaterKey = "Notification/MaybeLater";

        public UIText? displayText;
        private Coroutine? waiting;

        /// <summary>True when the parent chose to be asked later on the prompt.</summary>
        public static bool ChoseMaybeLater => StoredSettings.GetInt(MaybeLaterKey, 0) == 1;

        protected override void OnEnable() => UpdateText();

        protected override void Start() => GameObject.SetActive(false);

        protected override void OnDisable()
        {
            if (waiting is not null) StopCoroutine(waiting);
            waiting = null;
        }

        public void UpdateText()
        {
            if (displayText is null) return;
            displayText.Text = ChoseMaybeLater
                ? StartupUi.TermOr(LOCALIZATION_OPT_IN, "Turn on notifications")
                : StartupUi.TermOr(LOCALIZATION_CHANGE_SETTINGS, "Notification settings");
        }

        /// <summary>Refreshes the label once the platform's own prompt has closed (three frame ends later).</summary>
        public void ListenForNativePromptDismiss()
        {
            if (!GameObject.ActiveInHierarchy) return;
            if (waiting is not null) StopCoroutine(waiting);
            waiting = StartCoroutine(WaitAndUpdate());
        }

        private IEnumerator WaitAndUpdate()
        {
            for (int i = 0; i < 3; i++) yield return WaitForEndOfFrame.Instance;
            waiting = null;
            UpdateText();
        }
    }
}
