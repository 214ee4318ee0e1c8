using System.Collections;
using Tallowick.Audio;
using Tallowick.Configuration.Remote;
using Tallowick.Core;
using Tallowick.InAppReview;
using Tallowick.Inputs;
using Tallowick.Linking;
using Tallowick.Logs;
using Tallowick.Platform;
using Velk.Core.Analytics;
using Velk.Core.UI.Util;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Shell;
using Wumblet.App.Startup;
using Wumblet.App.Core;
using Wumblet.App.Startup.Native;

namespace Velk.Core.UI.ParentCenter
{
    /// <summary>
    /// The grown-ups' screen behind the parental gate: settings (spelling, sound, the app shelf, notifications),
    /// contact and sharing, the onboarding video, the bug report and, on staging builds, clearing the support
    /// identifier; its content is arranged in tabs. Every address it opens goes through the parental gate again and
    /// opens only when it is a web or mail address. The host (the main menu) creates it from the template
    /// "Prefabs/ParentCenter", calls <see cref="InitializeView"/> once, and shows and hides it.
    /// </summary>
    public class ParentCenterView : Behaviour, IHardwareButtonListener, ICrossSellToggleView
    {
        public const string TemplateName = "Prefabs/ParentCenter";
        public const string ButtonSound = "velk_ui_settings_button";
        public const string PromoVisibilityKey = "promo_visibility_override";
        public const string ShareSubjectTerm = "ParentCenter/pc_menu_share_subject";
        public const string ShareTextTerm = "ParentCenter/pc_menu_share_text";
        public const string NotificationMaybeLaterKey = "Notification/MaybeLater";

        /// <summary>When set, the back key runs this instead of the host's handler.</summary>
        public Action? CloseParentCenter;
        /// <summary>When set, the onboarding-video button runs this instead of the host's handler.</summary>
        public Action? PlayOnboardingVideoOut;
        public IParentCenterHost? mainMenuManager;
        public GameObject? parentCenterButton;
        public GameObject? parentCenterViewContent, settingsViewContent, carouselViewContent;
        public GameObject? clearUUIDButton, sendBugReportButton;
        public GameObject? languageToggleUK, languageToggleUS, audioOnToggle, audioOffToggle, crossSellOnToggle, crossSellOffToggle, crossSellDisabledToggle;
        public LanguageSwitchUiController? languageSwitch;
        public GameObject? onboadingVideoButton;
        public AudioSourceAsset? audioSourceAsset;
        public bool ShowParentCenterMarketingUpdates = true;
        public GameObject[] MarketingObjectsToHide = Array.Empty<GameObject>();
        public GameObject[] MarketingObjectsToShow = Array.Empty<GameObject>();
        public ParentCenterMenuTabGroup? contentSectionTabGroup;
        public BugReportDialogs? bugReportDialog;
        public bool sendBugReport;
        public IParentCenterController? controller;
        public bool promoEnabledOverride;
        public GameObject? promoObject;

        /// <summary>The Home tab's rotating banners of the maker's other apps (shown only while "more apps" is on).</summary>
        public GameObject? bannerCarousel;

        /// <summary>The locale identifiers of the two spellings.</summary>
        public const string UkLocaleIdentifier = "EN_UK";
        public const string UsLocaleIdentifier = "EN";

        /// <summary>The addresses of this build.</summary>
        public LinkTable Links = LinkTable.FromConfiguration();

        /// <summary>True while the view is shown (on the back-key stack).</summary>
        public bool IsShown { get; private set; }

        private static T? Service<T>() where T : class => ServiceContainer.HasService<T>() ? ServiceContainer.GetService<T>() : null;

        // ---------------------------------------------------------------- opening and closing

        /// <summary>
        /// Makes the view (hidden) from the template "Prefabs/ParentCenter" under <paramref name="parent"/>, for a host
        /// such as the main menu: the host receives the back key and the onboarding video, its parent-centre button is
        /// hidden while the view is open, and the controller gets the language and sound choices.
        /// </summary>
        public static ParentCenterView Create(IParentCenterHost host, IParentCenterController controller, Transform parent,
            GameObject? parentCenterButton, string? currentLocaleIdentifier, bool audioOn)
        {
            if (!Templates.Contains(TemplateName)) ParentCentreTemplate.Register();
            var go = Templates.Instantiate(TemplateName, parent);
            go.SetActive(false);
            go.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            go.Transform.LocalScale = System.Numerics.Vector3.One;
            var view = go.GetComponent<ParentCenterView>()!;
            view.mainMenuManager = host;
            view.parentCenterButton = parentCenterButton;
            view.InitializeView(controller, currentLocaleIdentifier, audioOn);
            return view;
        }

        public void InitializeView(IParentCenterController? controller, string? currentLocaleIdentifier, bool audioOn)
        {
            this.controller = controller;
            bool uk = currentLocaleIdentifier == UkLocaleIdentifier;
            languageToggleUK?.SetActive(uk);
            languageToggleUS?.SetActive(!uk);
            languageSwitch?.UpdateLanguageText(currentLocaleIdentifier);
            audioOnToggle?.SetActive(audioOn);
            audioOffToggle?.SetActive(!audioOn);
            if (!ShowParentCenterMarketingUpdates)
            {
                foreach (var o in MarketingObjectsToHide) o?.SetActive(false);
                foreach (var o in MarketingObjectsToShow) o?.SetActive(true);
            }
            UpdateBugReportButton();
        }

        private void UpdateBugReportButton()
        {
            var files = Service<IFileSystemService>();
            sendBugReportButton?.SetActive(files is not null && files.IsEnabled && !sendBugReport && SupportIdentifierController.HasUUID);
        }

        public void ShowView()
        {
            Service<IHardwareButtonService>()?.PushListener(this);
            IsShown = true;
            if (promoObject is not null)
            {
                bool show = false;
                if (promoEnabledOverride && Service<IRemoteConfig>() is { } remote && remote.TryGetValue<bool>(PromoVisibilityKey, out var visible)) show = visible;
                promoObject.SetActive(promoEnabledOverride && show);
            }
            clearUUIDButton?.SetActive(ProdEnvHider.IsStaging());
            carouselViewContent?.SetActive(false);
            settingsViewContent?.SetActive(false);
            parentCenterViewContent?.SetActive(true);
            parentCenterButton?.SetActive(false);
            GameObject.SetActive(true);
            Service<IInAppReviewService>()?.ShowInAppReview(null);
            Service<AnalyticsService>()?.LogScreenView(AnalyticsNames.screenParentCenter, nameof(ParentCenterView));
        }

        /// <summary>Shows the view and, one frame later, selects the first content tab through its click path.</summary>
        public void ShowHomeView()
        {
            ShowView();
            StartCoroutine(SelectFirstTabNextFrame());
        }

        private IEnumerator SelectFirstTabNextFrame()
        {
            yield return null;
            contentSectionTabGroup?.ActivateFirstTab();
        }

        public void CloseView()
        {
            GameObject.SetActive(false);
            parentCenterButton?.SetActive(true);
            bool wasShown = IsShown;
            IsShown = false;
            // Closing a view that is not on the back-key stack is not an error.
            if (!wasShown) return;
            try { Service<IHardwareButtonService>()?.PopListener(this); }
            catch (InvalidOperationException) { }
        }

        public void ButtonBackPressed() => CloseView();

        public void ParentCenterBackButtonPressed()
        {
            if (CloseParentCenter is not null) { CloseParentCenter(); return; }
            mainMenuManager?.ParentCenterBackButtonPressed();
        }

        public void BackButton() => ParentCenterBackButtonPressed();

        // ---------------------------------------------------------------- settings

        public void PlaySettingsAudio() => audioSourceAsset?.Play(ButtonSound);

        public void ButtonSettingsPressed()
        {
            PlaySettingsAudio();
            if (parentCenterButton is not null)
            {
                parentCenterButton.SetActive(true);
                if (parentCenterButton.GetComponent<Button>() is { } b) b.Interactable = true;
            }
            parentCenterViewContent?.SetActive(false);
            settingsViewContent?.SetActive(true);
        }

        /// <summary>Back from the settings to the content.</summary>
        public void ButtonSettingsBackPressed()
        {
            PlaySettingsAudio();
            settingsViewContent?.SetActive(false);
            parentCenterViewContent?.SetActive(true);
            parentCenterButton?.SetActive(false);
        }

        public void ToggleLanguage(string localeUniqueIdentifier)
        {
            PlaySettingsAudio();
            controller?.SetLanguage(localeUniqueIdentifier);
            languageSwitch?.UpdateLanguageText(localeUniqueIdentifier);
            bool uk = localeUniqueIdentifier == UkLocaleIdentifier;
            languageToggleUK?.SetActive(uk);
            languageToggleUS?.SetActive(!uk);
        }

        public void ToggleAudio(bool state)
        {
            PlaySettingsAudio();
            controller?.SetAudioState(state);
            if (state) controller?.InitialiseAudioSettings();
            audioOnToggle?.SetActive(state);
            audioOffToggle?.SetActive(!state);
        }

        public void ToggleCrossSell(bool state)
        {
            PlaySettingsAudio();
            OnCrossSellTogglePressed(state);
        }

        /// <summary>Raised with the state a pressed cross-sell toggle asks for.</summary>
        public event Action<bool>? CrossSellTogglePressed;

        public bool CrossSellToggleOn { get; private set; } = true;
        public bool CrossSellToggleInteractable { get; private set; }

        /// <summary>Shows the toggle on or off, available or not.</summary>
        public void SetCrossSellToggleState(bool on, bool interactable)
        {
            CrossSellToggleOn = on;
            CrossSellToggleInteractable = interactable;
            ApplyCrossSellToggleState(on, interactable);
        }

        /// <summary>Called by the toggle's control when it is pressed.</summary>
        public void OnCrossSellTogglePressed(bool state) => CrossSellTogglePressed?.Invoke(state);

        private void ApplyCrossSellToggleState(bool on, bool interactable)
        {
            crossSellOnToggle?.SetActive(on && interactable);
            crossSellOffToggle?.SetActive(!on && interactable);
            crossSellDisabledToggle?.SetActive(!interactable);
            // The banners of the maker's other apps go with the parents' "more apps" choice.
            bannerCarousel?.SetActive(on && ShowParentCenterMarketingUpdates);
        }

        public void ChangeNotificationsSettings()
        {
            if (StoredSettings.GetInt(NotificationMaybeLaterKey, 0) != 1)
            {
                NotificationsHelper.OpenDeviceSettings();
                return;
            }
            StoredSettings.SetInt(NotificationMaybeLaterKey, 1);
            NotificationsHelper.RequestAuthorization(false);
        }

        public const string ClearedIdTerm = "ParentCenter/Settings/pcst_id_cleared";

        /// <summary>Clears the support identifier and says so; the report button follows (it needs an identifier).</summary>
        public void ClearUUID()
        {
            SupportIdentifierService.ClearUUID();
            Log.Info("ParentCenterView::ClearUUID - the support identifier was cleared");
            UpdateBugReportButton();
            var text = Wumblet.App.Core.UITermLocalisation.GetTranslation(ClearedIdTerm);
            Service<Tallowick.UI.IDialogService>()?.ShowInfo(string.IsNullOrEmpty(text) || text == ClearedIdTerm ? "The support ID was cleared. A new one is made the next time it is needed." : text, null);
        }

        // ---------------------------------------------------------------- bug report and video

        public void SendBugReport()
        {
            if (bugReportDialog is null) return;
            bugReportDialog.ShowMainPanel(() =>
            {
                var files = Service<IFileSystemService>();
                if (files is null)
                {
                    Log.Error("ParentCenterView::SendBugReport - there is no file-system service");
                    bugReportDialog.ShowFail();
                    return;
                }
                files.UploadBugReport().Subscribe(new UploadObserver(this, files));
            });
        }

        private sealed class UploadObserver(ParentCenterView view, IFileSystemService files) : IObserver<bool>
        {
            private bool done;

            public void OnNext(bool value)
            {
                if (done) return;
                done = true;
                view.sendBugReport = true;
                view.sendBugReportButton?.SetActive(false);
                if (files.SavedReportPath is { } saved)
                {
                    Log.Info("ParentCenterView::SendBugReport - the bug report was kept as a file");
                    view.bugReportDialog?.ShowSaved(saved);
                    return;
                }
                Log.Info("ParentCenterView::SendBugReport - the bug report was sent");
                view.bugReportDialog?.ShowSuccess();
            }

            public void OnError(Exception error)
            {
                if (done) return;
                done = true;
                Log.Error("ParentCenterView::SendBugReport - the bug report failed: " + error.Message);
                view.bugReportDialog?.ShowFail();
            }

            public void OnCompleted() { }
        }

        public void PlayOnboardingVideo()
        {
            if (PlayOnboardingVideoOut is not null) { PlayOnboardingVideoOut(); return; }
            mainMenuManager?.PlayOnboardingVideo();
        }

        // ---------------------------------------------------------------- leaving the app

        /// <summary>The share sheet with the app's share subject and text.</summary>
        public void Share() =>
            ShareSheet.Share(UITermLocalisation.GetTranslation(ShareSubjectTerm), UITermLocalisation.GetTranslation(ShareTextTerm));

        /// <summary>Counts a press of one of the five pages, then opens the address (behind the gate).</summary>
        public void OpenWebURL(string url)
        {
            if (Links.CounterOf(url) is { } counter) Increase(counter);
            OpenGated(url);
        }

        public void SendFeedbackEmail()
        {
            Increase(PlayerPrefKeys.NumSocialButtonsPressed_Feedback);
            OpenGated(Links.FeedbackMailLink());
        }

        public void SendInfoEmail(string topic) => OpenGated(Links.InfoMailLink(topic));

        public void LaunchPrivacyPolicy() => OpenGated(Links.PrivacyPolicy);

        public void OpenLink(string hyperlink)
        {
            Log.Warning("Opening External Link: " + hyperlink);
            OpenGated(hyperlink);
        }

        private static void Increase(string key) => StoredSettings.SetInt(key, StoredSettings.GetInt(key, 0) + 1);

        /// <summary>Every address leaves the app through the parental gate, and only as a web or mail address.</summary>
        internal static void OpenGated(string url)
        {
            if (!OutboundLinks.IsAllowed(url, allowMailto: true, allowMailSubject: true))
            {
                Log.Error("ParentCenterView - refused an address that is not a web or mail address: " + url);
                return;
            }
            OutboundLinks.OpenAfterGate(url, allowMailto: true, allowMailSubject: true);
        }
    }
}
