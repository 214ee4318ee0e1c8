using System.Collections;
using System.Numerics;
using Tallowick.AgeGate;
using Tallowick.Audio;
using Tallowick.Core;
using Tallowick.DotsTransition;
using Tallowick.Inputs;
using Tallowick.Linking;
using Tallowick.UI;
using Velk.Core;
using Velk.Core.Analytics;
using Velk.Core.CrossSell;
using Velk.Core.Inventory;
using Velk.Core.UI.Navigation;
using Velk.ShapesColors;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Hub;
using Wumblet.App.Character;
using Wumblet.App.Shell;
using Wumblet.App.Core;
using Wumblet.App.Startup;

namespace Velk.Main
{
    /// <summary>
    /// The main menu: the title character in the glade among its signs. A sign tap walks the character towards the sign
    /// and, once it is near or half a second has passed, fades forward into the sign's scene. The hub also starts the
    /// background music, opens the news panel and (behind the parental gate) the parent centre, offers the privacy
    /// page, the store page, the social pages and the feedback mail (each behind the gate), and answers the back key on
    /// a fresh visit with the quit question.
    /// </summary>
    public sealed class MainMenuManager : Behaviour, IHardwareButtonListener, Velk.Core.UI.ParentCenter.IParentCenterController, Wumblet.App.Shell.IParentCenterHost
    {
        public const string QuitQuestion = "Do you want to quit?";
        public const string MusicChannel = "BackgroundMusic";
        public const string SettingsButtonSound = "velk_ui_settings_button";
        public const string SettingsHomeSound = "velk_ui_settings_home_button";
        public const string MainMenuCompleteEvent = "main_menu_complete";
        public const float ShowTime = 2.5f;

        public MenuNavigationItem[] items = Array.Empty<MenuNavigationItem>();
        public WumbletController? wumblet;
        public AudioSourceAsset? menuItemsAudioAsset;
        public Canvas? canvas;
        public Button? WhatsNewButtonCentre;
        public Button? ParentCenterButton;
        public Button? PrivacyPolicyButton;
        public HubNewsPanel? newsContentPanelCentre;
        public CrossSellController? crossSellController;
        /// <summary>Where thrown treats lie; the dots' heap stays away while one lies there (it would hide it).</summary>
        public Velk.Core.Inventory.InventoryPlacement? placement;
        public LinkTable links = LinkTable.FromConfiguration();

        /// <summary>The parent centre's view (made on first use by <see cref="OpenParentCentre"/>).</summary>
        public Velk.Core.UI.ParentCenter.ParentCenterView? parentCenterView;

        public bool committedToNavItem;
        public bool menuClicked;
        public bool isLoading;
        public bool parentCentreIsLoading;

        private SignWalk? signWalk;
        private IHardwareButtonService? hardwareButtonSvc;
        private IAudioManagementService? audioService;
        private Firebase.Tallowick.IFirebaseCoreService? messagingWrapper;

        /// <summary>The scene a committed sign tap is loading (diagnostics and tests).</summary>
        public string? LoadingScene { get; private set; }

        protected override void Awake()
        {
            audioService = Service<IAudioManagementService>();
            if (audioService is not null) AudioSettingRules.ApplyStoredSetting(audioService, 1f, 0f);
            signWalk = GetComponent<SignWalk>() ?? GameObject.AddComponent<SignWalk>();
            messagingWrapper = Firebase.Tallowick.FirebaseService.In(this.App());
            if (messagingWrapper is not null) messagingWrapper.OnFIAMActionUrlMessageClicked += OnFIAMActionUrlMessageClicked;
        }

        /// <summary>A tapped in-app message with an action link: the hub only notes it (the link opens elsewhere, behind the gate).</summary>
        private void OnFIAMActionUrlMessageClicked(string url, bool ageGate) => Log.Info("FIAM ActionUrlMessageClicked");

        protected override void Start()
        {
            SetButtonsInteractable(true);
            isLoading = false;
            parentCentreIsLoading = false;
            SetVisible(WhatsNewButtonCentre, false);

            hardwareButtonSvc = Service<IHardwareButtonService>();
            hardwareButtonSvc?.PushListener(this);
            Service<IUIOverlay>()?.Show(new EmptyContext(true), UIOverlayTransitionType.FORWARD, ShowTime);

            for (int i = 0; i < items.Length; i++)
            {
                items[i].indexHelper = i;
                items[i].Clicked.AddListener(ClickedItem);
            }

            StartMusic();
            SetVisible(WhatsNewButtonCentre, true);
            newsContentPanelCentre?.SetNewsContent();

            Input.MultiTouchEnabled = true;
            UIDotsController.In(this.App()).Initialize();
            UIDotsController.InteractionEnabled = true;
            Screen.SleepTimeout = SleepTimeout.SystemSetting;

            var analytics = Service<AnalyticsService>();
            analytics?.LogScreenView(AnalyticsNames.screenMainMenu, nameof(MainMenuManager));
            analytics?.Send(MainMenuCompleteEvent);
        }

        protected override void OnDestroy()
        {
            foreach (var item in items)
                if (item.Exists()) item.Clicked.RemoveListener(ClickedItem);
            // A news panel still shown (its card opened a scene) listens above the hub: it leaves first.
            if (newsContentPanelCentre.Exists()) newsContentPanelCentre!.HideView();
            hardwareButtonSvc?.PopListener(this);
            if (messagingWrapper is not null) messagingWrapper.OnFIAMActionUrlMessageClicked -= OnFIAMActionUrlMessageClicked;
        }

        /// <summary>The hub's audio set-up again, when the parents turn sound back on: the state and a new background clip.</summary>
        public void InitialiseAudioSettings() => StartMusic();

        private void StartMusic()
        {
            if (audioService is null) return;
            bool on = AudioSettingRules.ReadStoredSetting();
            if (on && audioService.MusicEnabled)
            {
                audioService.SetAudioState(AudioState.On, 1f);
                audioService.PlayRandomClip(MusicChannel);
            }
            else audioService.SetAudioState(AudioState.Silent, 1f);
        }

        /// <summary>A sign was tapped: its sound plays and the character walks towards it (a newer tap supersedes it).</summary>
        public void ClickedItem(MenuNavigationItem item)
        {
            menuClicked = true;
            SetButtonsInteractable(false);
            if (committedToNavItem || parentCentreIsLoading) return;
            if (menuItemsAudioAsset is { } bank && item.indexHelper >= 0 && item.indexHelper < bank.Assets.Count)
                bank.Play(bank.Assets[item.indexHelper].AudioDescription);
            var target = item.Transform.Position + new Vector3(0f, 0f, -1f);
            if (wumblet is null || signWalk is null)
            {
                CommitTo(item);
                return;
            }
            signWalk.Begin(wumblet, target, () => CommitTo(item));
        }

        private void CommitTo(MenuNavigationItem item)
        {
            committedToNavItem = true;
            Log.Info("MainMenuManager - opening " + item.SceneToLoad);
            void Load()
            {
                isLoading = true;
                LoadingScene = item.SceneToLoad;
                var op = SceneTransitions.LoadAsync(item.SceneToLoad);
                if (op is null)
                {
                    // Nothing was loaded: the hub stays usable.
                    isLoading = false;
                    committedToNavItem = false;
                    return;
                }
                UIOverlay.In(this.App()).StartCoroutine(WaitForLoad(op));
            }
            var overlay = Service<IUIOverlay>();
            if (overlay is null) Load();
            else overlay.Hide(Load, UIOverlayTransitionType.FORWARD, SceneTransitions.ForwardTime);
        }

        private IEnumerator WaitForLoad(SceneLoadOperation op)
        {
            while (!op.IsDone) yield return null;
            isLoading = false;
        }

        /// <summary>The back key: on a fresh visit the quit question; ignored after a sign tap or while the parent centre opens.</summary>
        public void BackButton()
        {
            if (menuClicked || committedToNavItem || parentCentreIsLoading) return;
            Service<IDialogService>()?.ShowUserDialog(QuitQuestion, DialogButtonOptions.YesNo, result =>
            {
                if (result != DialogResult.Yes) return;
                // A phone sends the app to the background; the desktop window closes.
                Log.Info("MainMenuManager - quit");
                Application.Quit();
            });
        }

        // ----- The parent centre -----

        /// <summary>The parent-centre button: the parental gate first; a pass opens the parent centre.</summary>
        public void TryShowParentCenter()
        {
            if (ParentCenterButton is not null && !ParentCenterButton.Interactable) return;
            SetButtonsInteractable(false);
            if (isLoading) return;
            parentCentreIsLoading = true;
            UIDotsController.In(this.App()).ClearScreen(false, UIOverlayTransitionType.NONE);
            if (parentCenterView is not null && parentCenterView.IsShown)
            {
                OpenParentCentre();
                return;
            }
            var gate = Service<IAgeGateService>();
            bool shown = gate is not null && gate.ShowAgeGate(OnParentGateClosed);
            if (!shown)
            {
                SetButtonsInteractable(true);
                parentCentreIsLoading = false;
            }
        }

        private void OnParentGateClosed(string result)
        {
            SetButtonsInteractable(true);
            parentCentreIsLoading = false;
            if (AgeGateHandler.Passed(result))
            {
                OpenParentCentre();
                return;
            }
            BringBaseDotsWhenClear();
            OutboundLinks.ShowParentsOnlyError();
        }

        /// <summary>Creates the parent centre's view when missing and shows it (the one place that knows the view).</summary>
        public void OpenParentCentre()
        {
            if (canvas is null) return;
            if (parentCenterView is null)
            {
                var locale = Service<Tallowick.Localisation.ILocalisationService>()?.CurrentLocale?.UniqueIdentifier;
                parentCenterView = Velk.Core.UI.ParentCenter.ParentCenterView.Create(this, this, canvas.Transform, ParentCenterButton?.GameObject,
                    locale, AudioSettingRules.ReadStoredSetting());
                if (crossSellController.Exists())
                {
                    parentCenterView.CrossSellTogglePressed += crossSellController!.ParentCenterTogglePressed;
                    crossSellController.parentCenterView = parentCenterView;
                    crossSellController.UpdateDisplay();
                }
            }
            parentCenterView.Transform.SetAsLastSibling();
            parentCenterView.ShowHomeView();
            // The cross-sell button (on the shelf's canvas, over the hub's) stays away while the parent centre is
            // open; closing the parent centre refreshes it.
            if (crossSellController.Exists()) crossSellController!.DisableCrossSellButton();
            parentCenterView.PlaySettingsAudio();
        }

        /// <summary>
        /// Brings the heap of dots back unless a reward waits in the basket or a thrown treat still lies in the glade:
        /// the basket brings them back itself once the last treat is eaten.
        /// </summary>
        public void BringBaseDotsWhenClear()
        {
            if (InventoryManager.In(this.App()).HasItems() || (placement.Exists() && placement!.HasFood())) return;
            UIDotsController.In(this.App()).BringBaseDots();
        }

        /// <summary>Back from the parent centre: the hub's buttons come back and the dots return when no reward waits.</summary>
        public void ParentCenterBackButtonPressed()
        {
            SetButtonsInteractable(true);
            menuItemsAudioAsset?.Play(SettingsHomeSound);
            Service<AnalyticsService>()?.LogScreenView(AnalyticsNames.screenMainMenu, nameof(MainMenuManager));
            BringBaseDotsWhenClear();
            parentCenterView?.ButtonBackPressed();
            parentCentreIsLoading = false;
            if (crossSellController.Exists()) crossSellController!.UpdateDisplay();
        }

        /// <summary>The parents' sound switch.</summary>
        public void SetAudioState(bool on)
        {
            if (audioService is not null) AudioSettingRules.StoreSetting(audioService, on);
            else
            {
                Log.Info("Setting Audio to " + (on ? "On" : "Off"));
                StoredSettings.SetInt(AudioSettingRules.AudioEnabledKey, on ? 1 : 0);
            }
        }

        /// <summary>The parents' language choice: the first supported locale with that identifier; an unknown one changes nothing.</summary>
        public void SetLanguage(string localeUniqueIdentifier)
        {
            Log.Info("Setting language to " + localeUniqueIdentifier);
            var localisation = Service<Tallowick.Localisation.ILocalisationService>();
            var locale = localisation?.SupportedLocales.FirstOrDefault(l => l.UniqueIdentifier == localeUniqueIdentifier);
            if (locale is not null) localisation!.CurrentLocale = locale;
        }

        /// <summary>Plays the onboarding video full screen (downloaded first when it is not on the device).</summary>
        public void PlayOnboardingVideo() => Wumblet.App.Shell.OnboardingVideo.Play();

        // ----- The news panel -----

        public void TryShowWhatsNewCenter()
        {
            SetInteractable(ParentCenterButton, false);
            SetInteractable(PrivacyPolicyButton, false);
            SetVisible(ParentCenterButton, false);
            SetVisible(PrivacyPolicyButton, false);
            crossSellController?.DisableCrossSellButton();
            isLoading = true;
            newsContentPanelCentre?.ShowView(WhatsNewCenterBackButtonPressed);
            menuItemsAudioAsset?.Play(SettingsButtonSound);
        }

        public void WhatsNewCenterBackButtonPressed()
        {
            SetVisible(ParentCenterButton, true);
            SetVisible(PrivacyPolicyButton, true);
            SetInteractable(ParentCenterButton, true);
            SetInteractable(PrivacyPolicyButton, true);
            if (crossSellController.Exists()) crossSellController!.UpdateDisplay();
            isLoading = false;
            menuItemsAudioAsset?.Play(SettingsHomeSound);
            newsContentPanelCentre?.HideView();
        }

        /// <summary>Offers the notification onboarding; "main_menu_complete" is sent after any answer.</summary>
        public void OfferNotificationOnboarding()
        {
            var dialogs = Service<IDialogService>() as Velk.Core.UI.Dialogs.IVornDialogService;
            NotificationsHelper.RegisterPromptShown();
            if (dialogs is null)
            {
                Service<AnalyticsService>()?.Send(MainMenuCompleteEvent);
                return;
            }
            dialogs.ShowNotificationOnboardingDialog(result =>
            {
                if (result == DialogResult.Yes) NotificationsHelper.RequestAuthorization(false);
                else if (result != DialogResult.No) Log.Error("Invalid result for notifications onboarding");
                Service<AnalyticsService>()?.Send(MainMenuCompleteEvent);
            });
        }

        // ----- Ways out of the child's area: every one passes the parental gate -----

        public void LaunchPrivacyPolicy() => OutboundLinks.OpenAfterGate(links.PrivacyPolicy);

        public void ShowPrivacyPolicyButton() => SetVisible(PrivacyPolicyButton, !DeviceProfileKidsMode());

        public void HidePrivacyPolicyButton() => SetVisible(PrivacyPolicyButton, false);

        public void LaunchMoreApps() => OutboundLinks.OpenAfterGate(links.OurApps);

        /// <summary>Opens a web page after the gate; one of the social pages also raises its press counter.</summary>
        public void OpenWebURL(string? url)
        {
            if (url is null) return;
            OutboundLinks.AfterGate(() =>
            {
                if (links.CounterOf(url) is { } key) StoredSettings.SetInt(key, StoredSettings.GetInt(key, 0) + 1);
                OutboundLinks.Open(url);
            }, _ => OutboundLinks.ShowParentsOnlyError());
        }

        /// <summary>The feedback mail, after the gate: raises the feedback counter and opens the mail link.</summary>
        public void SendFeedbackEmail()
        {
            OutboundLinks.AfterGate(() =>
            {
                string key = PlayerPrefKeys.NumSocialButtonsPressed_Feedback;
                StoredSettings.SetInt(key, StoredSettings.GetInt(key, 0) + 1);
                OutboundLinks.OpenMail(links.SupportMail, LinkTable.FeedbackSubject);
            }, _ => OutboundLinks.ShowParentsOnlyError());
        }

        // ----- Helpers -----

        private void SetButtonsInteractable(bool on)
        {
            SetInteractable(ParentCenterButton, on);
            SetInteractable(WhatsNewButtonCentre, on);
            SetInteractable(PrivacyPolicyButton, on);
        }

        private static void SetInteractable(Button? button, bool on)
        {
            if (button.Exists()) button!.Interactable = on;
        }

        private static void SetVisible(Button? button, bool on)
        {
            if (!button.Exists()) return;
            // The button's holder carries its shadow too.
            var holder = button!.Transform.Parent ?? button.Transform;
            holder.GameObject.SetActive(on);
        }

        private static bool DeviceProfileKidsMode() => Wumblet.Engine.Hosting.DeviceProfile.Current.KidsMode;

        private static T? Service<T>() where T : class => ServiceContainer.HasService<T>() ? ServiceContainer.GetService<T>() : null;
    }
}
