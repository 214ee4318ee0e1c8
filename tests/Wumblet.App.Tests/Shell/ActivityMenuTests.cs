/*
 * Checks how menu entries and scene launchers ask for content, download it and report progress,
 * and how a seasonal menu orders its rows. FakeContent stands in for the content controller: it
 * records queries and holds download callbacks, so a test decides when progress and completion
 * arrive. Tests wire a component while its object is inactive, activate it, step the app and then
 * tap. The seasonal test needs no app, because it reads the order straight from a VornMenu.
 */
using Velk.Core;
using Velk.Core.UI;
using Velk.RUR123;
using Velk_Core;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Shell;

namespace Wumblet.App.Tests.Shell;

public class ActivityMenuTests
{
    private sealed class FakeContent : IContentController
    {
        public readonly List<string> Asked = new();
        /// <summary>
        /// Keyed by content label. An entry stays after its done callback has run, so the content
        /// counts as downloading until the test clears the dictionary.
        /// </summary>
        public readonly Dictionary<string, (Action<bool>? done, Action<float>? progress)> Downloads = new();
        public bool Cached { get; set; }
        public void GetIsContentCached(object key, Action<bool>? onComplete)
        {
            // Recorded before the early return, so a query made during a download counts as a
            // request even though it gets no answer.
            Asked.Add(key.ToString()!);
            if (Downloads.ContainsKey(key.ToString()!)) return; // no answer while that content downloads
            onComplete?.Invoke(Cached);
        }
        public bool GetIsContentCached(object key) => Cached;
        /// <summary>
        /// A second download of the same label overwrites the stored callbacks. The launcher test
        /// relies on this: finding the same done delegate again proves that no new download was
        /// started.
        /// </summary>
        public void Download(object key, Action<bool>? onComplete, Action<float>? onProgress) => Downloads[key.ToString()!] = (onComplete, onProgress);
        public bool IsDownloading(object key) => Downloads.ContainsKey(key.ToString()!);
        public void Delete(object key) { }
    }

    /// <summary>
    /// Wires the controller, its one entry and the progress bar while the menu object is inactive,
    /// so that they are in place before activation. Content starts out uncached, so the first
    /// accepted tap leads to a download.
    /// </summary>
    private static (ActivityMenuController menu, FakeContent content, MenuEntity entity) MakeMenu()
    {
        var go = new GameObject("Menu");
        go.SetActive(false);
        var menu = go.AddComponent<ActivityMenuController>();
        var content = new FakeContent();
        menu.contentController = content;
        var entityObject = new GameObject("Entry");
        var entity = entityObject.AddComponent<MenuEntity>();
        entity.assetLabelReference = "music_drums";
        entity.DownloadOverlayImage = entityObject.AddComponent<Image>();
        menu.menuEntities = new[] { entity };
        var bar = new GameObject("Bar").AddComponent<DownloadProgressBar>();
        menu.downloadProgressBar = bar;
        go.SetActive(true);
        return (menu, content, entity);
    }

    [Theory]
    [InlineData(3, 1)]   // 0.05 s apart: the second tap is inside the 0.1 s window
    [InlineData(9, 2)]   // 0.15 s apart: both are taken
    public void Taps_closer_than_a_tenth_of_a_second_of_real_time_open_one_request(int framesApart, int requests)
    {
        using var shell = new ShellFixture();
        var (menu, content, entity) = MakeMenu();
        shell.App.Step();
        // Drops queries made while the menu was starting up, so that the count below covers the
        // two taps alone.
        content.Asked.Clear();
        Time.TimeScale = 0f; // the window is real time: a paused game clock changes nothing
        menu.CheckClickedElement(entity.GameObject);
        // The first tap started a download. Removing it leaves the time between the taps as the
        // one thing that can hold the second tap back.
        content.Downloads.Clear();
        shell.App.Step(framesApart);
        menu.CheckClickedElement(entity.GameObject);
        // The time scale is static, so it is restored before the assertion; a failed count then
        // does not leave later tests running with a stopped clock.
        Time.TimeScale = 1f;
        Assert.Equal(requests, content.Asked.Count);
    }

    /// <summary>
    /// The entry's overlay shows what is still missing, so progress 0.25 gives a fill of 1 - 0.25 =
    /// 0.75, and completion brings it to 0 and hides the bar. Finishing the download must not open
    /// the entry; that takes another tap.
    /// </summary>
    [Fact]
    public void A_download_shows_its_progress_on_the_entry_and_the_bar_and_leaves_the_entry_unopened()
    {
        using var shell = new ShellFixture();
        var (menu, content, entity) = MakeMenu();
        shell.App.Step();
        menu.CheckClickedElement(entity.GameObject);
        var (done, progress) = content.Downloads["music_drums"];
        progress!(0.25f);
        Assert.Equal(0.75f, entity.DownloadOverlayImage!.FillAmount, 3);
        Assert.True(menu.downloadProgressBar!.GameObject.ActiveSelf);

        // Ten frames are longer than the 0.1 s tap window, so the next tap is not dropped as a
        // double tap and gets as far as the downloading check.
        shell.App.Step(10);
        menu.CheckClickedElement(entity.GameObject);
        Assert.True(shell.App.Logs.Contains("Content is downloading"));
        done!(true);
        Assert.Equal(0f, entity.DownloadOverlayImage.FillAmount);
        Assert.False(menu.downloadProgressBar.GameObject.ActiveSelf);
        Assert.False(menu.loadingScene);
    }

    [Fact]
    public void An_addressable_launcher_downloads_missing_content_with_progress_and_ignores_taps_meanwhile()
    {
        using var shell = new ShellFixture();
        var content = new FakeContent();
        var go = new GameObject("Launcher");
        go.SetActive(false);
        var launcher = go.AddComponent<LoadSceneHandler>();
        launcher._contentController = content;
        launcher.scene = "music_scene";
        launcher.label = "music_content";
        var bar = new GameObject("Progress").AddComponent<DownloadProgressBar>();
        launcher.progressObjects.Add(bar.GameObject);
        go.SetActive(true);
        shell.App.Step();
        // The launcher was given the bar's object, not the component, so this shows that startup
        // found the one progress display on it.
        Assert.Single(launcher.progressDisplayer);

        launcher.InvokeItemAction();
        var (done, progress) = content.Downloads["music_content"];
        progress!(0.5f);
        // While it downloads the controller gives no answer: a second tap starts nothing and opens nothing.
        launcher.InvokeItemAction();
        Assert.Same(done, content.Downloads["music_content"].done);
        done!(true);
        // Completion alone opens nothing; the cover may start only after a later tap.
        Assert.False(shell.App.Logs.Contains("UIOverlay fading to white"));

        // Once the content is there, a tap covers the screen and opens the scene.
        content.Downloads.Clear();
        content.Cached = true;
        launcher.InvokeItemAction();
        Assert.True(shell.App.Logs.Contains("UIOverlay fading to white"));
    }

    /// <summary>
    /// Builds a new list on every call, with index giving the original position. The four rows have
    /// four different categories, so a result such as 3, 2, 1 shows directly which category moved
    /// or was dropped.
    /// </summary>
    private static List<VornMenuItem> Rows() => new()
    {
        new() { index = 1, isFree = false, seasonalCatagory = SeasonalCatagory.Default },
        new() { index = 2, isFree = true, seasonalCatagory = SeasonalCatagory.Winter },
        new() { index = 3, isFree = false, seasonalCatagory = SeasonalCatagory.Special },
        new() { index = 4, isFree = true, seasonalCatagory = SeasonalCatagory.Spring },
    };

    /// <summary>
    /// The Special row 3 leads in all four cases. With Winter current, bringing it to the front
    /// gives 2 before the default row 1 and Spring's 4, while Dont_Reorder puts both seasonal rows
    /// ahead of row 1. Hide_Non_Defaults drops Spring but keeps Winter while it is current; with
    /// Default as the season, Winter goes too and 3, 1 remain.
    /// </summary>
    [Theory]
    [InlineData(VornMenu.SeasonResponse.Bring_Current_To_Front, SeasonalCatagory.Winter, new[] { 3, 2, 1, 4 })]
    [InlineData(VornMenu.SeasonResponse.Dont_Reorder, SeasonalCatagory.Winter, new[] { 3, 2, 4, 1 })]
    [InlineData(VornMenu.SeasonResponse.Hide_Non_Defaults, SeasonalCatagory.Winter, new[] { 3, 2, 1 })]
    [InlineData(VornMenu.SeasonResponse.Hide_Non_Defaults, SeasonalCatagory.Default, new[] { 3, 1 })]
    public void A_seasonal_menu_orders_its_rows_by_the_season_and_never_changes_its_own_list(VornMenu.SeasonResponse response, SeasonalCatagory season, int[] order)
    {
        var menu = new VornMenu { seasonOrdering = response, currentSeason = season, menuItems = Rows() };
        Assert.Equal(order, menu.orderedItems.Select(r => r.index));
        // Read after orderedItems on purpose: sorting or filtering the source list in place would
        // show up here.
        Assert.Equal(new[] { 1, 2, 3, 4 }, menu.menuItems.Select(r => r.index));
        // A menu whose rows were never assigned must give an empty order instead of throwing.
        Assert.Empty(new VornMenu().orderedItems);
    }
}
