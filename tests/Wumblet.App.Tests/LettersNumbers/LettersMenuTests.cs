/*
 * Checks the letters and numbers sub-menus: fetching the bundle, filtering taps, the payload sent
 * to an activity, completion marks, the gallery and where back leads. FakeAssets completes no load
 * or download by itself; it keeps the callbacks, and the test invokes them to choose both outcome
 * and moment. Rig boots the app, registers the doubles, runs an optional preparation step and
 * opens a menu; Tap then feeds the menu an entry and Queued empties the letters channel to show
 * what was sent. The letter activity tests borrow FakeAssets for their settings.
 */
using AssetBundles;
using Tallowick.Core;
using Tallowick.Messaging;
using Tallowick.UI;
using Velk;
using Velk.RUR123;
using Velk.RUR123.Messaging;
using Wumblet.App.Activities.LettersNumbers;
using Wumblet.App.Tests.Content;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;

namespace Wumblet.App.Tests.LettersNumbers;

public class LettersMenuTests
{
    /// <summary>An asset manager whose bundle state the test sets; loads and downloads report when the test says so.</summary>
    internal sealed class FakeAssets : IAssetManager
    {
        /// <summary>
        /// Only the test changes Available. DownloadPending is raised by a download request, and
        /// the test has to lower it again, since invoking a stored callback leaves it as it was.
        /// </summary>
        public bool Available, DownloadPending;
        public float Progress;
        /// <summary>
        /// Counts of requests, not of completions, so a repeated attempt shows as 2 even when the
        /// first one failed.
        /// </summary>
        public int Loads, Downloads;
        /// <summary>
        /// Each new request overwrites the callbacks kept here, so a test must answer one request
        /// before it causes the next.
        /// </summary>
        public Action<bool, string>? PendingLoad;
        public Action<string>? PendingDownload;
        public Action<string, string>? PendingFailure;
        /// <summary>Assets by path, and every path asked for.</summary>
        public readonly Dictionary<string, object> Assets = new(StringComparer.Ordinal);
        /// <summary>
        /// Filled only by the GetAsset overload that takes extensions, in order of asking and with
        /// repeats.
        /// </summary>
        public readonly List<string> Asked = new();

        public bool IsAssetBundleAvailable(string assetBundleName) => Available;
        public bool IsAssetBundleDownloadActiveOrPending(string assetBundleName) => DownloadPending;
        public float GetDownloadProgress(string assetBundleName) => Progress;
        /// <summary>
        /// Records the request and returns, so the bundle counts as loading until the test calls
        /// PendingLoad with success or failure.
        /// </summary>
        public void LoadAssetBundleAsync(string assetBundleName, Action<bool, string>? onComplete) { Loads++; PendingLoad = onComplete; }
        public void DownloadAssetBundleAsync(string assetBundleName, Action<string>? onComplete, Action<string, string>? onFail, bool showPopupErrors)
        {
            // Nothing is reported here: the menu stays in its downloading state, with the progress
            // read from Progress, until the test invokes one of the two callbacks.
            Downloads++;
            DownloadPending = true;
            PendingDownload = onComplete;
            PendingFailure = onFail;
        }

        public bool CanDownloadNoPrompt() => true;
        /// <summary>
        /// Agrees at once, within the call, so no prompt stands between a tap and its download.
        /// </summary>
        public void CanDownloadWithPrompt(bool largeFile, Action? onYes, Action? onNo) => onYes?.Invoke();
        /// <summary>
        /// Returns null whatever was registered; only the overload with extensions looks into
        /// Assets.
        /// </summary>
        public T? GetAsset<T>(string assetBundleName, string assetPath, bool cacheRequired) where T : class => null;
        public T? GetAsset<T>(string assetBundleName, string assetPath, bool cacheRequired, string[] extensions) where T : class
        {
            Asked.Add(assetPath);
            // An asset registered under the right path but with another type also comes back as
            // null, just like a missing one.
            return Assets.TryGetValue(assetPath, out var a) ? a as T : null;
        }
        public T? GetAssetWithExtension<T>(string assetBundleName, string assetPath, bool cacheRequired) where T : class => null;
        /// <summary>
        /// The asynchronous overloads fail before they return, so callers go straight to their
        /// failure path without a frame passing.
        /// </summary>
        public void GetAssetAsync<T>(string a, string p, bool c, Action<T?>? done, Action<string>? failed) where T : class => failed?.Invoke("fake");
        public void GetAssetAsync<T>(string a, string p, bool c, Action<T?>? done, Action<string>? failed, string[] e) where T : class => failed?.Invoke("fake");
        public void GetAssetAsyncWithExtension<T>(string a, string p, bool c, Action<T?>? done, Action<string>? failed) where T : class => failed?.Invoke("fake");
        public void LoadAssetBundle(string assetBundleName) { }
        public void ReleaseAssetBundle(string assetBundleName) { }
        public void DownloadAssetBundlesAsync(string[] names, Action<string>? onComplete, Action<string, string>? onFail, bool showPopupErrors) { }
        public long GetSizeOfAssetBundleBytes(string assetBundleName) => 0;
        public long GetTotalAssetBundleSizeBytes() => 0;
        public void ClearCache() { }
        public void ClearCache(bool releaseAllBundles) { }
        public bool IsVideoAvailable(string videoTitle) => false;
        public void DownloadVideoAsync(string videoTitle, Action<string>? onComplete, Action<string, string>? onFail, bool showPopupErrors) { }
        public float GetVideoDownloadProgress(string videoTitle) => 0;
        public string GetVideoPath(string videoTitle) => "";
        public VideoDownloadState GetVideoState(string videoTitle) => default;
        public void ClearAllDownloads() { }
    }

    private sealed class Rig : IDisposable
    {
        public readonly AppTestHost App = new(seed: 2);
        public readonly FakeAssets Assets = new();
        public readonly RecordingDialogService Dialogs = new();
        /// <summary>
        /// Set as the constructor's last step, so code run through beforeMenu cannot use it yet.
        /// </summary>
        public ExploreABCMenuController Menu = null!;

        public Rig(bool lower = true, Action? beforeMenu = null)
        {
            App.Boot();
            App.Step(2);
            ServiceContainer.AddService<IAssetManager>(Assets);
            ServiceContainer.AddService<IDialogService>(Dialogs);
            // Runs when services and messaging exist but the menu does not, which is the place for
            // stored marks or queued messages that the menu deals with while opening.
            beforeMenu?.Invoke();
            App.Runtime.Scenes.LoadScene(lower ? LettersMenuScenes.LowerMenu : LettersMenuScenes.UpperMenu);
            App.Step(3);
            Menu = GameObject.FindInScenes<ExploreABCMenuController>()!;
        }

        public GameObject Entry(int i) => Menu.menuEntities[i].GameObject;

        /// <summary>A tap on an entry, a moment after the last one (past the tap filter).</summary>
        public void Tap(int i)
        {
            App.Host.StepSeconds(0.2f);
            Menu.CheckClickedElement(Entry(i));
        }

        /// <summary>
        /// Empties the channel: a second call returns only what was sent since, and messages of
        /// other types are discarded.
        /// </summary>
        public List<ActivitySettingsEvent> Queued()
        {
            var list = new List<ActivitySettingsEvent>();
            while (MessagingManager.Instance.HasQueueItems(ActivityStringConstants.LETTER_CHANNEL))
                if (MessagingManager.Instance.DequeueMessage(ActivityStringConstants.LETTER_CHANNEL) is ActivitySettingsEvent e) list.Add(e);
            return list;
        }

        public void Dispose() => App.Dispose();
    }

    [Fact]
    public void A_bundle_that_fails_to_load_is_not_marked_available_the_error_shows_and_the_next_tap_tries_again()
    {
        using var rig = new Rig();
        Assert.False(rig.Menu.isBundleAvailable);
        // Set after the menu has opened, so the tap finds a bundle that is on the device but not
        // loaded. That leads to a load request rather than a download.
        rig.Assets.Available = true; // downloaded meanwhile, not yet loaded
        rig.Tap(0);
        Assert.Equal(1, rig.Assets.Loads);
        rig.Assets.PendingLoad!(false, "broken bundle");
        Assert.False(rig.Menu.isBundleAvailable);
        Assert.False(rig.Menu.isDownloadingBundle);
        // A load that failed says so; the "still downloading" text is for a tap while a download runs.
        Assert.Equal(new[] { DialogString.ErrorGenericDownload.GetLocalisedString() }, rig.Dialogs.Errors);
        Assert.Empty(rig.Queued());
        // The failure must leave neither the available nor the downloading flag set, or this tap
        // would not ask for a second load.
        rig.Tap(0);
        Assert.Equal(2, rig.Assets.Loads);
        rig.Assets.PendingLoad!(true, "ok");
        Assert.True(rig.Menu.isBundleAvailable);
        Assert.Empty(rig.Queued()); // that tap only loaded the bundle
        rig.Tap(0);
        var sent = Assert.Single(rig.Queued());
        Assert.Equal(0, sent.selectedIndex);
        Assert.True(sent.activityBundleData.isRemoteBuild);
        Assert.Equal("velk_rur123_abc_premiumcontent", sent.activityBundleData.bundleName);
    }

    [Fact]
    public void A_missing_bundle_downloads_on_the_first_tap_a_tap_meanwhile_shows_the_downloading_error_and_a_failure_allows_a_new_download()
    {
        using var rig = new Rig();
        // Available is still false, so this tap starts a download instead of a load.
        rig.Tap(3);
        Assert.Equal(1, rig.Assets.Downloads);
        Assert.True(rig.Menu.isDownloadingBundle);
        rig.Assets.Progress = 0.4f;
        rig.App.Step(2);
        Assert.True(rig.Menu.DownloadProgressBarRef!.GameObject.ActiveSelf, "the bar shows the download");
        // The overlay shows what is left to fetch: 1 - 0.4 = 0.6, compared to three decimals.
        Assert.Equal(0.6f, rig.Menu.menuEntities[3].DownloadOverlayImage!.FillAmount, 3);
        rig.Tap(3);
        Assert.Equal(new[] { DialogString.ErrorDownloading.GetLocalisedString() }, rig.Dialogs.Errors);
        Assert.Equal(1, rig.Assets.Downloads);
        // Lowered by hand before the failure is reported, since the fake would otherwise still
        // claim a running download and the next tap would show the downloading error again.
        rig.Assets.DownloadPending = false;
        rig.Assets.PendingFailure!("velk_rur123_abc_premiumcontent", "no network");
        Assert.False(rig.Menu.isDownloadingBundle);
        // A failed download covers the entry fully again instead of leaving it at 0.6.
        Assert.Equal(1f, rig.Menu.menuEntities[3].DownloadOverlayImage!.FillAmount);
        rig.Tap(3);
        Assert.Equal(2, rig.Assets.Downloads);
        rig.Assets.Progress = 1f;
        rig.Assets.PendingDownload!("velk_rur123_abc_premiumcontent");
        rig.App.Step(2);
        // The menu counts the bundle as available although the fake's Available is still false, so
        // the download's success callback alone has to be enough.
        Assert.True(rig.Menu.isBundleAvailable);
        Assert.All(rig.Menu.menuEntities, e => Assert.False(e.DownloadOverlayImage!.Enabled));
        // The letter whose tap started the download opens once it is there, with no second tap.
        Assert.Equal(3, Assert.Single(rig.Queued()).selectedIndex);
    }

    [Fact]
    public void Taps_closer_than_the_interval_are_ignored_and_none_is_taken_while_the_activity_loads()
    {
        using var rig = new Rig(beforeMenu: () => { });
        rig.Assets.Available = true;
        rig.Menu.isBundleAvailable = true;
        // The menu is called directly below, because the rig's Tap steps 0.2 s first and would put
        // the second tap outside the filter. This one step clears the filter for the first tap.
        rig.App.Host.StepSeconds(0.2f);
        rig.Menu.CheckClickedElement(rig.Entry(1));
        rig.Menu.CheckClickedElement(rig.Entry(2)); // the same instant
        var sent = Assert.Single(rig.Queued());
        Assert.Equal(1, sent.selectedIndex);
        // Tap waits out the filter, so this flag is the only thing left that can refuse the entry.
        rig.Menu.loadingScene = true;
        rig.Tap(2);
        Assert.Empty(rig.Queued());
    }

    [Fact]
    public void Stale_payloads_on_the_letters_channel_are_dropped_when_the_menu_opens()
    {
        using var rig = new Rig(beforeMenu: () =>
        {
            // Two messages are queued because taking just one off the channel would leave the
            // second to be mistaken for a new choice.
            MessagingManager.Instance.QueueMessage(ActivityStringConstants.LETTER_CHANNEL, new ActivitySettingsEvent { selectedIndex = 7 });
            MessagingManager.Instance.QueueMessage(ActivityStringConstants.LETTER_CHANNEL, new ActivitySettingsEvent { selectedIndex = 9 });
        });
        Assert.Empty(rig.Queued());
    }

    [Fact]
    public void In_the_capitals_menu_the_third_entry_is_letter_28_says_the_third_name_and_reads_its_own_mark()
    {
        // The mark is stored before the menu opens, so that the ticks find it when they are set
        // up.
        using var rig = new Rig(lower: false, beforeMenu: () => StoredSettings.SetInt("Velk.ABC.Completed_28", 5));
        var entry = rig.Menu.menuEntities[2];
        Assert.Equal("C", entry.GameObject.Name);
        Assert.Equal(28, entry.identifier);
        // Identifiers run on from the small letters, so the third capital is 26 + 2 = 28, but the
        // voice list starts at 0 for A. Without subtracting 26 the index would point past the
        // capitals' 26 names.
        Assert.Equal("VO_Letter_C", rig.Menu.clickElementLocalisedVO[28 - 26]);
        var tick = entry.GetComponent<LetterCompleteCheck>()!;
        Assert.Equal(5, tick.KeyValue); // any value but 0 is completed
        Assert.Same(tick.completedSprite, tick.targetImage!.Sprite);
        // The neighbour, letter 29, has no stored value and must stay unticked, which shows that
        // each entry reads its own key.
        var other = rig.Menu.menuEntities[3].GetComponent<LetterCompleteCheck>()!;
        Assert.Equal(0, other.KeyValue);
        Assert.Same(other.notCompletedSprite, other.targetImage!.Sprite);
        // Skips the fetching steps, so a single tap sends the payload straight away.
        rig.Menu.isBundleAvailable = true;
        rig.Tap(2);
        var sent = Assert.Single(rig.Queued());
        Assert.Equal(28, sent.selectedIndex);
        Assert.Same(rig.Menu.entityCollectionSetting, sent.entityCollection);
        // Letters and numbers use different key prefixes, so letter 0 and number 0 cannot
        // overwrite each other's marks.
        Assert.Equal("Velk.ABC.Completed_28", CompletionMarks.Key(EntityCollectionType.LETTER, 28));
        Assert.Equal("Velk.123.Completed_0", CompletionMarks.Key(EntityCollectionType.NUMBER, 0));
    }

    [Fact]
    public void The_letters_area_opens_its_menus_and_the_learn_to_read_shelf_whose_back_leads_to_the_letters_menu()
    {
        using var rig = new Rig();
        rig.App.Runtime.Scenes.LoadScene(LettersMenuScenes.AreaMenu);
        rig.App.Step(3);
        var rows = GameObject.FindInScenes<Wumblet.App.Hub.AreaMenu>()!.Rows.Select(r => r.Scene).ToArray();
        // The comparison covers order as well as content, so adding, removing or moving a row in
        // the area menu changes this list.
        Assert.Equal(new[] { LettersMenuScenes.LowerMenu, LettersMenuScenes.UpperMenu, LettersMenuScenes.LearnToRead, "SCN_VadodUdArez_EnterName", "SCN_LetterTrain" }, rows);
        rig.App.Runtime.Scenes.LoadScene(LettersMenuScenes.LearnToRead);
        rig.App.Step(3);
        Assert.NotNull(GameObject.FindInScenes<Velk.Books.BookshelfLearnToReadManager>());
        var context = ServiceContainer.GetService<Velk.Core.UI.Navigation.IUIOverlay>()!.CurrentContext as Velk.Core.UI.Navigation.LoadSceneContext;
        Assert.Equal(LettersMenuScenes.AreaMenu, context!.SceneName);
    }

    [Theory]
    [InlineData(LettersMenuScenes.LowerMenu, Velk.Core.UI.Navigation.CreativePlayInternalContext.BackTarget.ABC_LOWER_SUBMENU, "SCN_ABC_MainMenu")]
    [InlineData(LettersMenuScenes.UpperMenu, Velk.Core.UI.Navigation.CreativePlayInternalContext.BackTarget.ABC_UPPER_SUBMENU, "SCN_ABC_MainMenu")]
    [InlineData("SCN_123_SubMenu", Velk.Core.UI.Navigation.CreativePlayInternalContext.BackTarget.NUM_123_SUBMENU, "SCN_123_MainMenu")]
    public void Each_sub_menu_shows_a_gallery_button_that_opens_the_decorated_pictures_and_back_leads_to_its_area(string scene, Velk.Core.UI.Navigation.CreativePlayInternalContext.BackTarget back, string area)
    {
        using var app = new AppTestHost(seed: 2);
        app.Boot();
        app.Step(2);
        app.Runtime.Scenes.LoadScene(scene);
        app.Step(3);
        var menu = GameObject.FindInScenes<ActivitySubMenuController>()!;
        // The button is read through whichever of the two menu classes is present; a menu of
        // another type gives null and fails the next check.
        var button = (menu as ExploreABCMenuController)?.galleryButton ?? (menu as Explore123MenuController)?.galleryButton;
        Assert.NotNull(button);
        Assert.True(button!.ActiveInHierarchy, "the menu shows its gallery button");
        // Inactive objects are included because the gallery begins switched off. Single throws if
        // the scene holds none or more than one.
        var gallery = GameObject.FindAllInScenes<Velk.CreativePlay.Gallery>(includeInactive: true).Single();
        Assert.False(gallery.GameObject.ActiveSelf);

        button.GetComponentInChildren<Wumblet.Engine.UI.Button>()!.OnClick.Invoke();
        app.Host.StepSeconds(3f); // the overlay covers the menu, then the gallery opens under it
        Assert.True(gallery.GameObject.ActiveInHierarchy);
        var overlay = ServiceContainer.GetService<Velk.Core.UI.Navigation.IUIOverlay>()!;
        var context = Assert.IsType<Velk.Core.UI.Navigation.CreativePlayInternalContext>(overlay.CurrentContext);
        // The context must name the sub-menu the gallery was opened from, since GoBack returns
        // there and not to the area.
        Assert.Equal(back, context.backTarget);

        context.GoBack();
        app.Host.StepSeconds(3f);
        Assert.False(gallery.GameObject.ActiveInHierarchy);
        // Once the gallery is closed the overlay holds a scene context again, so the next back
        // press leaves the sub-menu for its area.
        Assert.Equal(area, (overlay.CurrentContext as Velk.Core.UI.Navigation.LoadSceneContext)?.SceneName);
    }

    [Fact]
    public void A_payload_made_with_no_arguments_holds_the_defaults()
    {
        var e = new ActivitySettingsEvent();
        // Minus one stands for no selection, because 0 is already the first letter.
        Assert.Equal(-1, e.selectedIndex);
        // Null and an empty string are both accepted as no root scene.
        Assert.True(string.IsNullOrEmpty(e.rootScene));
        Assert.Null(e.entityCollection);
        Assert.Null(e.activityBundleData.bundleName);
        Assert.False(e.activityBundleData.isRemoteBuild);
        Assert.Equal(0, e.m_Type);
    }
}
