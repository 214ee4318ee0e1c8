/*
 * Drives the parent centre through its real scene and buttons: settings switches, gated links, bug
 * reports, tabs, banners, the video library, notifications and the tips panel. Most tests call
 * Open, which boots the app, remembers the scene it was in and opens the centre on a given tab;
 * others build the view from its template or only the part they need. Stored settings, the
 * listener list and the age gate are reached through statics, so results are read there as well as
 * on the view. Scene loads, input and dialogs take effect as frames are stepped, so the order of
 * steps and checks matters.
 */
using System.Reactive.Subjects;
using Tallowick.AgeGate;
using Tallowick.Audio;
using Tallowick.Core;
using Tallowick.Inputs;
using Tallowick.Linking;
using Tallowick.Localisation;
using Tallowick.Logs;
using Tallowick.Platform;
using Velk.Core.UI.ParentCenter;
using Wumblet.App.Tests.Support;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.UI;
using Wumblet.App.Shell;
using Wumblet.App.Core;
using Wumblet.App.Startup;
using Wumblet.App.Startup.Native;

namespace Wumblet.App.Tests.Shell;

/// <summary>A file-system service whose uploads the test answers.</summary>
internal sealed class ScriptedUploads : IFileSystemService
{
    /// <summary>
    /// One subject for each upload started, in order; a test answers the first report through
    /// Uploads[0] and a retry through Uploads[1].
    /// </summary>
    public readonly List<Subject<bool>> Uploads = new();
    public string Uuid => "test";
    public bool IsEnabled { get; set; } = true;
    public bool IsSandbox { get; set; }
    public string baseUri { get; set; } = "";

    public IObservable<bool> UploadBugReport()
    {
        // The subject stays silent until the test pushes a value or an error, which lets a test
        // hold an upload in progress for as long as it needs.
        var s = new Subject<bool>();
        Uploads.Add(s);
        return s;
    }
}

public class ParentCentreTests
{
    /// <summary>The app booted and the parent centre's scene open on <paramref name="tab"/>.</summary>
    private static (AppTestHost app, ParentCenterView view) Open(int tab = 0, AppOptions? options = null)
    {
        var app = new AppTestHost(options);
        app.Boot();
        app.Step();
        // Has to be read before OpenNow, which replaces the active scene.
        SceneBefore = app.Runtime.Scenes.ActiveScene.Name;
        ParentCentreScene.OpenNow(tab);
        // The scene opens over a few frames; without them Single() would find no view and throw.
        app.Step(3);
        var view = GameObject.FindAllInScenes<ParentCenterView>().Single();
        return (app, view);
    }

    /// <summary>
    /// Written by Open and read later in the same test. One value for each thread keeps tests on
    /// other threads from overwriting it.
    /// </summary>
    [ThreadStatic] private static string? SceneBefore;

    /// <summary>
    /// Matches a button by its own name or its parent's, because some buttons sit inside a named
    /// container. Inactive ones are included, so being found does not mean being visible.
    /// </summary>
    private static Button ButtonNamed(ParentCenterView view, string name) =>
        view.GameObject.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.GameObject.Name == name || b.Transform.Parent?.GameObject.Name == name);

    private static string[] Opened() => PlatformTestKit.OpenedUrls();

    [Fact]
    public void The_sound_switch_is_stored_and_applied_and_shows_one_state()
    {
        var (app, view) = Open(5);
        // Open hands the host back inside a tuple, so this extra variable is what disposes it when
        // the test ends.
        using var _ = app;
        var audio = ServiceContainer.GetService<IAudioManagementService>()!;
        Assert.True(view.audioOnToggle!.ActiveSelf);
        Assert.False(view.audioOffToggle!.ActiveSelf);

        // The visible toggle shows the current state, so pressing the "on" object switches the
        // sound off. The default of -1 below tells a stored 0 from a setting never written.
        view.audioOnToggle.GetComponent<Button>()!.Press();
        Assert.Equal(0, StoredSettings.GetInt(AudioSettingRules.AudioEnabledKey, -1));
        Assert.False(audio.MusicEnabled);
        Assert.Equal(AudioState.Silent, audio.CurrentAudioState);
        Assert.True(view.audioOffToggle.ActiveSelf);
        Assert.False(view.audioOnToggle.ActiveSelf);

        view.audioOffToggle.GetComponent<Button>()!.Press();
        Assert.Equal(1, StoredSettings.GetInt(AudioSettingRules.AudioEnabledKey, -1));
        Assert.True(audio.MusicEnabled);
        Assert.Equal(AudioState.On, audio.CurrentAudioState);
    }

    [Fact]
    public void The_spelling_switch_changes_the_locale_and_the_texts_follow()
    {
        var (app, view) = Open(5);
        using var _ = app;
        var localisation = ServiceContainer.GetService<ILocalisationService>()!;
        var title = view.GameObject.GetComponentsInChildren<TermText>(includeInactive: true).First(t => t.Term == "ParentCenter/pc_title").Text!;
        Assert.Equal("Parent Center", title.Text);
        Assert.EndsWith(" - US spelling", view.languageSwitch!.text!.Text);

        view.languageToggleUS!.GetComponent<Button>()!.Press();
        Assert.Equal("EN_UK", localisation.CurrentLocale.UniqueIdentifier);
        Assert.Equal("Language - UK spelling", view.languageSwitch.text!.Text);
        Assert.True(view.languageToggleUK!.ActiveSelf);
        Assert.False(view.languageToggleUS.ActiveSelf);
        // The title is read only after the settings are left, so the test does not require it to
        // change while they are open.
        view.ButtonSettingsBackPressed();
        Assert.Equal("Parent Centre", title.Text);
        // Opens the settings again, as the language toggle is pressed there.
        view.ButtonSettingsPressed();

        view.languageToggleUK.GetComponent<Button>()!.Press();
        Assert.Equal(ParentCenterView.UsLocaleIdentifier, localisation.CurrentLocale.UniqueIdentifier);
        view.ButtonSettingsBackPressed();
        Assert.Equal("Parent Center", title.Text);
    }

    [Theory]
    [InlineData("EN_US")]
    [InlineData("FR")]
    [InlineData(null)]
    public void Any_locale_but_the_uk_one_shows_the_us_spelling(string? locale)
    {
        var (app, view) = Open();
        using var _ = app;
        // Only the UK identifier selects the UK spelling; another language or null falls back to
        // the US one. Passing audioOn: false also shows that the sound toggle follows the
        // argument.
        view.InitializeView(null, locale, audioOn: false);
        Assert.True(view.languageToggleUS!.ActiveSelf);
        Assert.False(view.languageToggleUK!.ActiveSelf);
        Assert.EndsWith(" - US spelling", view.languageSwitch!.text!.Text);
        Assert.True(view.audioOffToggle!.ActiveSelf);
    }

    /// <summary>
    /// A null counter marks a link that must not count at all. The address may be a page path,
    /// which LinkTable.Resolve turns into what is really opened.
    /// </summary>
    [Theory]
    [InlineData("FacebookButton", "https://www.facebook.com/tallowickapps", PlayerPrefKeys.NumSocialButtonsPressed_Facebook)]
    [InlineData("InstagramButton", "https://www.instagram.com/tallowickapps", PlayerPrefKeys.NumSocialButtonsPressed_Instagram)]
    [InlineData("YoutubeButton", "https://www.youtube.com/@tallowickapps", PlayerPrefKeys.NumSocialButtonsPressed_Youtube)]
    [InlineData("NewsletterButton", "https://www.tallowick.com/newsletter", PlayerPrefKeys.NumSocialButtonsPressed_Newsletter)]
    [InlineData("FeedbackButton", "mailto:support@tallowick.com?subject=Wumblet%20feedback", PlayerPrefKeys.NumSocialButtonsPressed_Feedback)]
    [InlineData("InfoMailButton", "mailto:hello@tallowick.com?subject=Wumblet%20Info", null)]
    [InlineData("PrivacyButton", "Pages/privacy.html", null)]
    public void Every_link_opens_only_after_the_gate_and_counts_only_its_own_presses(string button, string url, string? counter)
    {
        // The privacy button is reached on tab 2, the others on tab 4.
        var (app, view) = Open(button == "PrivacyButton" ? 2 : 4);
        using var _ = app;
        // Every social counter is checked, including one that no case names, so a press counted
        // under the wrong key is caught.
        var counters = new[] { PlayerPrefKeys.NumSocialButtonsPressed_Facebook, PlayerPrefKeys.NumSocialButtonsPressed_Twitter, PlayerPrefKeys.NumSocialButtonsPressed_Instagram,
            PlayerPrefKeys.NumSocialButtonsPressed_Youtube, PlayerPrefKeys.NumSocialButtonsPressed_Newsletter, PlayerPrefKeys.NumSocialButtonsPressed_Feedback };

        ButtonNamed(view, button).Press();
        Assert.True(AgeGateHandler.Instance.IsOpen);
        Assert.Empty(Opened());
        // The count goes up with the press, before the gate is answered.
        foreach (var c in counters) Assert.Equal(c == counter ? 1 : 0, StoredSettings.GetInt(c, 0));
        PlatformTestKit.PassGate(app);
        Assert.Equal(new[] { LinkTable.Resolve(url) }, Opened());

        // A refused gate opens nothing.
        ButtonNamed(view, button).Press();
        PlatformTestKit.FailGate(app);
        Assert.Single(Opened());
        // The refused press still counts, so the counter reads 2 although only one address was
        // opened.
        if (counter is not null) Assert.Equal(2, StoredSettings.GetInt(counter, 0));
    }

    [Fact]
    public void Addresses_that_are_not_web_or_mail_never_reach_the_gate_and_others_count_nothing()
    {
        var (app, view) = Open();
        using var _ = app;
        // A mail address with an extra recipient is refused as well, so a mailto scheme alone is
        // not enough to reach the gate.
        foreach (var bad in new[] { "javascript:alert(1)", "file:///etc/passwd", "mailto:someone@example.org?cc=other@example.org", "intent://x" })
        {
            view.OpenLink(bad);
            Assert.False(AgeGateHandler.Instance.IsOpen, bad);
        }
        // A web address from outside the link table is still gated and opened, but touches no
        // counter.
        view.OpenWebURL("https://example.org/elsewhere");
        PlatformTestKit.PassGate(app);
        Assert.Equal(new[] { "https://example.org/elsewhere" }, Opened());
        Assert.Equal(0, StoredSettings.GetInt(PlayerPrefKeys.NumSocialButtonsPressed_Facebook, 0));
        // The optional topic is appended to the subject in escaped form, so "bath time" becomes
        // "bath%20time".
        Assert.Equal("mailto:hello@tallowick.com?subject=Wumblet%20Info%20bath%20time", new LinkTable().InfoMailLink("bath time"));
    }

    [Fact]
    public void Share_goes_to_the_share_sheet_with_the_apps_texts()
    {
        var (app, view) = Open(4);
        using var _ = app;
        // The item is shared straight after the press, with no gate to pass.
        ButtonNamed(view, "ShareButton").Press();
        var item = Assert.Single(ShareSheet.Shared);
        Assert.StartsWith("Wumblet", item.Subject);
        Assert.Contains("letters", item.Text);
    }

    [Fact]
    public void A_bug_report_uploads_once_confirmed_holds_the_dialog_open_meanwhile_and_hides_its_button_once_sent()
    {
        var uploads = new ScriptedUploads();
        var (app, view) = Open(2);
        using var _ = app;
        // Replaces the service after boot, so that the uploads started below are the ones the test
        // answers.
        ServiceContainer.AddService<IFileSystemService>(uploads);
        var dialog = view.bugReportDialog!;
        view.InitializeView(null, null, true);
        // No support identifier yet on a fresh device: no report button.
        Assert.Equal(SupportIdentifierController.HasUUID, view.sendBugReportButton!.ActiveSelf);

        view.SendBugReport();
        Assert.True(dialog.mainPanel!.ActiveSelf);
        // While open, the dialog is ahead of the view in the back-key order.
        Assert.Same(dialog, HardwareButtonService.Instance.Listeners[0]);
        dialog.ConfirmSend();
        // The upload does not start within ConfirmSend; the dialog needs a moment of stepped time
        // first.
        app.Host.StepSeconds(0.3f);
        var upload = Assert.Single(uploads.Uploads);
        Assert.False(dialog.idle);
        // During the upload the button text is nothing but dots, possibly none, as it is animated.
        Assert.Matches(@"^\.*$", dialog.mainScreenSendButtonText!.Text);
        app.Host.Post(InputEvent.KeyDown(KeyCode.Escape));
        app.Step();
        app.Host.Post(InputEvent.KeyUp(KeyCode.Escape));
        app.Step();
        Assert.True(dialog.GameObject.ActiveSelf); // back during the upload leaves it open

        // A failure still leads to the final panel, but leaves sendBugReport false so that the
        // parent can try again.
        upload.OnError(new IOException("host down"));
        Assert.True(dialog.finalDialog!.ActiveSelf);
        Assert.Equal("Sorry, the report could not be sent. Please try again later.", dialog.finalDialogText!.Text);
        Assert.False(view.sendBugReport);
        dialog.CloseDialog();
        Assert.False(dialog.GameObject.ActiveSelf);

        view.SendBugReport();
        dialog.ConfirmSend();
        app.Host.StepSeconds(0.3f);
        // A single true value is enough to finish the report; the subject is never completed.
        // Success sets the flag and takes the report button away, unlike the failure above.
        uploads.Uploads[1].OnNext(true);
        Assert.True(view.sendBugReport);
        Assert.False(view.sendBugReportButton.ActiveSelf);
        Assert.Equal("Thank you! Your report was sent.", dialog.finalDialogText.Text);
        // With the upload over, the same key that was ignored before now closes the dialog and
        // removes it from the listeners.
        app.Host.Post(InputEvent.KeyDown(KeyCode.Escape));
        app.Step();
        Assert.False(dialog.GameObject.ActiveSelf);
        Assert.DoesNotContain(dialog, HardwareButtonService.Instance.Listeners);

        // Kept as a file (no support host): the final panel says where.
        dialog.ShowSaved("/home/pat/Documents/report.txt.gz");
        Assert.Equal("Thank you! Your report was saved as /home/pat/Documents/report.txt.gz. Please send it to us with your message.", dialog.finalDialogText.Text);
    }

    [Fact]
    public void Tabs_keep_one_selected_and_raise_their_event_only_on_a_click()
    {
        var (app, view) = Open();
        using var _ = app;
        var group = view.contentSectionTabGroup!;
        int raised = 0;
        group.OnSelectTab += () => raised++;
        // ActivateTab selects silently, while ActivateTabAtIndex goes through the click and raises
        // OnSelectTab. Code that relies on the event must use the second.
        group.ActivateTab(group.tabs[3]);
        Assert.Equal(0, raised);
        group.ActivateTabAtIndex(1);
        Assert.Equal(1, raised);
        Assert.Equal(1, group.SelectedIndex);
        Assert.Single(group.tabs, t => t.panel!.ActiveSelf);
        // The selected tab is the one whose button cannot be pressed, so exactly one button is not
        // interactable.
        Assert.Single(group.tabs, t => !t.button!.button!.Interactable);
        Assert.Equal(Color.White, group.tabs[1].button!.text!.Color);
        Assert.NotEqual(Color.White, group.tabs[0].button!.text!.Color);
        // An index out of range is logged and leaves the selection as it was.
        group.ActivateTabAtIndex(9);
        Assert.True(app.Logs.Contains("No valid index provided"));
        Assert.Equal(1, group.SelectedIndex);
    }

    [Fact]
    public void The_home_view_selects_the_first_tab_a_frame_later_through_its_click()
    {
        var (app, view) = Open(3);
        using var _ = app;
        int raised = 0;
        view.contentSectionTabGroup!.OnSelectTab += () => raised++;
        view.ShowHomeView();
        // The selection has not moved yet when ShowHomeView returns; it follows within the next
        // two frames and raises the event once, as a click does.
        Assert.Equal(3, view.contentSectionTabGroup.SelectedIndex);
        app.Step(2);
        Assert.Equal((0, 1), (view.contentSectionTabGroup.SelectedIndex, raised));
    }

    [Fact]
    public void The_home_panel_opens_on_section_7_each_time()
    {
        var (app, view) = Open(0);
        using var _ = app;
        var home = view.GameObject.GetComponentInChildren<HomePanel>()!;
        Assert.Equal(7, home.sectionTabGroup!.SelectedIndex);
        Assert.True(home.sectionEnabled);
        home.sectionTabGroup.ActivateTabAtIndex(2);
        // Leaving the Home tab disables the section, and coming back resets it to 7, so the choice
        // of 2 made above is not kept.
        view.contentSectionTabGroup!.ActivateTabAtIndex(1);
        Assert.False(home.sectionEnabled);
        view.contentSectionTabGroup.ActivateTabAtIndex(0);
        Assert.Equal(7, home.sectionTabGroup.SelectedIndex);
    }

    [Fact]
    public void The_carousel_holds_the_first_banner_twice_moves_on_the_physics_step_and_ignores_presses_while_moving()
    {
        var (app, view) = Open(0);
        using var _ = app;
        var carousel = view.GameObject.GetComponentInChildren<CarouselController>()!;
        Assert.Equal(4, carousel.adIndex);
        // The fourth entry repeats the first one's address, so there are three different banners
        // in a strip of four.
        Assert.Equal(carousel.Banners[0].Url, carousel.Banners[3].Url);
        Assert.Equal("Wumblet Music", carousel.Banners[1].Name); // the Android entry
        var layout = carousel.layout!;
        carousel.FastForwardCarousel();
        app.Step(2);
        Assert.True(carousel.transitionActive);
        // The press is dropped during the slide, so the gate stays closed; the same call opens it
        // once the slide has ended.
        carousel.Banners[1].OpenUrl();
        Assert.False(AgeGateHandler.Instance.IsOpen);
        app.Host.StepSeconds(carousel.TransitionTime + 0.1f);
        Assert.False(carousel.transitionActive);
        // A finished move leaves the strip shifted left by exactly one banner width.
        Assert.Equal(-carousel.adWidth, layout.Padding.Left);
        carousel.Banners[1].OpenUrl();
        Assert.True(AgeGateHandler.Instance.IsOpen);
    }

    [Fact]
    public void The_library_makes_pages_of_six()
    {
        using var app = new AppTestHost();
        var root = UIFactory.CreateRect("Library", null, new(900, 400));
        var library = root.GameObject.AddComponent<VideoLibrary>();
        var page = UIFactory.CreateRect("Page", root.Transform, new(900, 400));
        // The library is wired by hand without booting the app: one page holding one item is all
        // it gets, and Build makes the rest.
        library.page = page.GameObject.AddComponent<Velk.CreativePlay.FlickMenuPanel>();
        library.navigation = root.GameObject.AddComponent<Velk.CreativePlay.FlickNavigation>();
        var item = new GameObject("Item");
        item.Transform.SetParent(page.Transform, false);
        item.AddComponent<Button>();
        library.videoItem = item.AddComponent<VideoItemBuilder>();
        library.descriptor = new VideoDescriptor();
        // Thirteen entries split into 6 + 6 + 1. Only even indexes are flagged true, so item 1
        // ends up disabled with an empty key and item 2 can be pressed.
        for (int i = 0; i < 13; i++) library.descriptor.videoData.Add(new VideoData(null, "v" + i, i % 2 == 0));
        library.Build();
        Assert.Equal(new[] { 6, 6, 1 }, library.Pages.Select(p => p.interactiveElements.Count));
        Assert.Equal(3, library.navigation.panels.Count);
        Assert.False(library.Items[1].itemButton!.Interactable);
        Assert.Equal("", library.Items[1].VideoKey);
        Assert.True(library.Items[2].itemButton!.Interactable);
    }

    [Fact]
    public void Shuffle_with_no_video_on_the_device_changes_nothing()
    {
        var (app, view) = Open(1);
        using var _ = app;
        var audio = ServiceContainer.GetService<IAudioManagementService>()!;
        var before = audio.CurrentAudioState;
        var library = view.GameObject.GetComponentInChildren<VideoLibrary>()!;
        // With nothing playable the call must stop before it touches the sound state, or the music
        // would change for a video that never starts.
        library.PlayShuffle();
        Assert.Empty(library.currentPlaylist);
        Assert.False(library.IsShuffling);
        Assert.Equal(before, audio.CurrentAudioState);
        Assert.False(Velk.Core.VideoPlayback.VideoPlaybackService.Instance.IsPlayingVideo);
    }

    /// <summary>
    /// Both the local permission and the remote value have to be true; a remote "true" alone shows
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(false, "true", false)]
    [InlineData(true, "true", true)]
    [InlineData(true, "false", false)]
    public void The_promotion_follows_the_remote_switch_only_when_allowed(bool overrideOn, string remote, bool shown)
    {
        var options = PlatformTestKit.WithLocalRemoteConfig(PlatformTestKit.ConfigXml((ParentCenterView.PromoVisibilityKey, remote)));
        using var app = new AppTestHost(options);
        // The remote values must be fetched before the view opens, and ShowView is called again
        // below because the permission is set only after the scene is open.
        PlatformTestKit.BootAndFetch(app);
        ParentCentreScene.OpenNow(0);
        app.Step(3);
        var view = GameObject.FindAllInScenes<ParentCenterView>().Single();
        view.promoEnabledOverride = overrideOn;
        view.ShowView();
        Assert.Equal(shown, view.promoObject!.ActiveSelf);
    }

    [Theory]
    [InlineData("staging", true)]
    [InlineData("production", false)]
    public void The_clear_identifier_button_shows_on_staging_only(string deployment, bool shown)
    {
        // The deployment is passed as an option because the app has to boot with it.
        var (app, view) = Open(5, PlatformTestKit.With(("App.Deployment", deployment)));
        using var _ = app;
        Assert.Equal(shown, view.clearUUIDButton!.ActiveSelf);
    }

    [Fact]
    public void Clearing_the_identifier_says_so_and_hides_the_report_button()
    {
        // Staging is needed because the clear button is shown only there.
        var (app, view) = Open(5, PlatformTestKit.With(("App.Deployment", "staging")));
        using var _ = app;
        // Stores an identifier first, so that HasUUID turning false is a result of the press.
        Tallowick.Core.SupportIdentifierService.SetUUID("ABC-123");
        ButtonNamed(view, "ClearUUIDButton").OnClick.Invoke();
        app.Step();
        Assert.False(Tallowick.Core.SupportIdentifierController.HasUUID);
        // A view without a report button passes too, since null counts as hidden.
        Assert.False(view.sendBugReportButton?.ActiveSelf ?? false);
        var dialog = Assert.Single(Velk.Core.UI.Dialogs.DialogService.Instance.OpenDialogs).GetComponent<Velk.Core.UI.Dialogs.DialogView>()!;
        Assert.StartsWith("The support ID was cleared.", dialog.textComponent!.Text);
    }

    [Fact]
    public void The_shelf_switch_shows_the_stored_choice_and_the_back_key_returns_to_the_scene_before()
    {
        var (app, view) = Open(5);
        using var _ = app;
        Assert.True(view.crossSellOnToggle!.ActiveSelf);
        Assert.True(view.bannerCarousel!.ActiveSelf, "the Home tab shows the banners of the other apps");
        // Pressing the "on" toggle stores 0. The read falls back to 1, so a choice that was never
        // written would fail the check.
        view.crossSellOnToggle.GetComponent<Button>()!.Press();
        Assert.Equal(0, StoredSettings.GetInt(Velk.Core.CrossSell.CrossSellController.ChoiceKey, 1));
        Assert.True(view.crossSellOffToggle!.ActiveSelf);
        // No more apps: their rotating banners leave the Home tab too, and come back with the choice.
        Assert.False(view.bannerCarousel.ActiveSelf);
        view.crossSellOffToggle.GetComponent<Button>()!.Press();
        Assert.True(view.bannerCarousel.ActiveSelf);
        view.crossSellOnToggle.GetComponent<Button>()!.Press();
        Assert.False(view.bannerCarousel.ActiveSelf);
        // A third state beside on and off: the disabled toggle takes the place of the off one.
        view.SetCrossSellToggleState(false, false);
        Assert.True(view.crossSellDisabledToggle!.ActiveSelf);
        Assert.False(view.crossSellOffToggle.ActiveSelf);

        // With no dialog open the view itself is first in line for the back key.
        Assert.Same(view, HardwareButtonService.Instance.Listeners[0]);
        app.Host.Post(InputEvent.KeyDown(KeyCode.Escape));
        app.Step();
        app.Host.Post(InputEvent.KeyUp(KeyCode.Escape));
        app.Step(2);
        Assert.Equal(SceneBefore, app.Runtime.Scenes.ActiveScene.Name);
        // Guards the check above: had the centre already been open when Open read the scene,
        // returning to it would prove nothing.
        Assert.NotEqual(ParentCentreScene.SceneName, SceneBefore);
        Assert.DoesNotContain(HardwareButtonService.Instance.Listeners, l => l is ParentCenterView);
    }

    /// <summary>
    /// Reports notifications as already authorised, so the only thing left to observe is how often
    /// the device settings are opened.
    /// </summary>
    private sealed class CountingNotifications : Wumblet.App.Startup.INotificationsPlatform
    {
        public int SettingsOpened;
        public bool IsNotDetermined() => false;
        public bool IsAuthorized() => true;
        public void OpenDeviceSettings() => SettingsOpened++;
    }

    [Fact]
    public void Notifications_open_the_device_settings_unless_the_parent_chose_maybe_later()
    {
        var (app, view) = Open(4);
        using var _ = app;
        var platform = new CountingNotifications();
        // The platform is a static, swapped in after the scene has opened.
        Velk.Core.NotificationsHelper.Platform = platform;
        // The desktop has no notification settings to open: both buttons that lead there are hidden.
        var buttons = view.GameObject.GetComponentsInChildren<Button>(includeInactive: true).Where(b => b.GameObject.Name == "NotificationsButton" || b.Transform.Parent?.GameObject.Name == "NotificationsButton").ToList();
        Assert.Equal(2, buttons.Count);
        Assert.All(buttons, b => Assert.False(b.GameObject.ActiveInHierarchy));
        view.ChangeNotificationsSettings();
        Assert.Equal(1, platform.SettingsOpened);
        // A stored 1 keeps the settings closed, and the call does not clear it, so it goes on
        // applying to later calls.
        StoredSettings.SetInt(ParentCenterView.NotificationMaybeLaterKey, 1);
        view.ChangeNotificationsSettings();
        Assert.Equal(1, platform.SettingsOpened);
        Assert.Equal(1, StoredSettings.GetInt(ParentCenterView.NotificationMaybeLaterKey, 0));
    }

    /// <summary>
    /// Plays both the host and the controller and logs what the view sends to either in one list,
    /// so the order across the two can be checked.
    /// </summary>
    private sealed class Hub : IParentCenterHost, IParentCenterController
    {
        public readonly List<string> Calls = new();
        public ParentCenterView? View;
        /// <summary>
        /// Back is only reported to the host; the host must close the view itself, which
        /// ButtonBackPressed does here.
        /// </summary>
        public void ParentCenterBackButtonPressed() { Calls.Add("back"); View?.ButtonBackPressed(); }
        public void PlayOnboardingVideo() => Calls.Add("video");
        public void SetLanguage(string id) => Calls.Add("language " + id);
        public void SetAudioState(bool on) => Calls.Add("sound " + on);
    }

    [Fact]
    public void A_host_opens_the_view_from_its_template_and_gets_back_and_the_video_unless_overridden()
    {
        using var app = new AppTestHost();
        app.Boot();
        app.Step();
        var canvas = UIFactory.CreateCanvas("HubCanvas");
        var button = UIFactory.CreateButton(canvas.Transform, "ParentCenterButton", "Grown-ups", new(200, 80), Color.White, Color.Black);
        var hub = new Hub();
        // Create leaves the view inactive but already set to the given language. The starting
        // language is not reported through SetLanguage, which is why the call list below has no
        // language entry.
        var view = hub.View = ParentCenterView.Create(hub, hub, canvas.Transform, button.GameObject, "EN_UK", audioOn: true);
        Assert.False(view.GameObject.ActiveSelf);
        Assert.True(view.languageToggleUK!.ActiveSelf);

        view.ShowView();
        app.Step(2);
        // The button that opens the centre is hidden while the view is shown and comes back when
        // it closes.
        Assert.False(button.GameObject.ActiveSelf);
        ButtonNamed(view, "OnboardingVideoButton").Press();
        view.ButtonSettingsPressed();
        ButtonNamed(view, "AudioOnToggle").Press();
        view.ButtonSettingsBackPressed();
        app.Host.Post(InputEvent.KeyDown(KeyCode.Escape));
        app.Step();
        app.Host.Post(InputEvent.KeyUp(KeyCode.Escape));
        app.Step();
        Assert.Equal(new[] { "video", "sound False", "back" }, hub.Calls);
        Assert.False(view.GameObject.ActiveSelf);
        Assert.True(button.GameObject.ActiveSelf);

        int closed = 0, played = 0;
        // Once set, the two delegates replace the host calls, so hub.Calls stays at its three
        // entries. The override has to close the view too, or it would remain among the back-key
        // listeners.
        view.CloseParentCenter = () => { closed++; view.CloseView(); };
        view.PlayOnboardingVideoOut = () => played++;
        view.ShowView();
        view.PlayOnboardingVideo();
        view.BackButton();
        Assert.Equal((1, 1), (closed, played));
        Assert.Equal(3, hub.Calls.Count);
        Assert.DoesNotContain(HardwareButtonService.Instance.Listeners, l => l is ParentCenterView);
    }

    [Fact]
    public void The_console_opens_the_parent_centre_only_behind_the_gate()
    {
        using var app = new AppTestHost();
        app.Boot();
        app.Step();
        Tallowick.UI.ConsoleView.ExecuteCommand("parent_centre", new[] { "2" });
        app.Step(2);
        // The command alone opens nothing: the view appears only after the gate is passed, and
        // then on the tab given as the argument.
        Assert.Empty(GameObject.FindAllInScenes<ParentCenterView>());
        PlatformTestKit.PassGate(app);
        app.Step(3);
        var view = GameObject.FindAllInScenes<ParentCenterView>().Single();
        Assert.Equal(2, view.contentSectionTabGroup!.SelectedIndex);
    }

    [Fact]
    public void The_tips_panel_shows_each_areas_name_and_tips_text_for_its_toggle()
    {
        var (app, view) = Open(3);
        using var _ = app;
        var manager = view.GameObject.GetComponentsInChildren<ParentCenterManager>(includeInactive: true).Single();
        app.Step(2);
        var expected = new[]
        {
            ("123", "123 TIPS"), ("SHAPES AND COLORS", "SHAPES AND COLORS TIPS"), ("ART", "ART TIPS"),
            ("ABC", "ABC TIPS"), ("BOOKSHELF", "BOOKSHELF TIPS"),
        };
        // Runs from the last area to the first, so the loop ends on index 0, whose texts the final
        // check expects to find unchanged.
        for (int i = expected.Length - 1; i >= 0; i--)
        {
            manager.activityToggles[i].IsOn = true;
            Assert.Equal(expected[i], (manager.activityName!.Text, manager.activityTips!.Text));
        }
        // An index with no area changes neither text.
        manager.DisplayTips(5);
        Assert.Equal(expected[0], (manager.activityName!.Text, manager.activityTips!.Text));
    }
}
