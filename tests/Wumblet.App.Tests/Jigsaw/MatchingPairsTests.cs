/*
 * Drives the pairs menu and the pairs game by taps and direct calls. One test downloads a set,
 * starts it, plays a wrong pair and then every right one, and leaves with Escape. The other builds
 * a menu from a made-up descriptor and checks tile order, shared bundles, grid sizes and the
 * reader configurations that a tile composes. Both get their menu from Open; TapCard and
 * FrontShown reach cards through StoryPageBuilder.Instance, so they need a page that the reader
 * has opened.
 */
using Tallowick.Reader;
using Velk.Core.Analytics;
using Velk.MatchingPairs;
using Wumblet.App.Activities.Jigsaw;
using Wumblet.App.Tests.Permissions;
using Wumblet.App.Tests.TestSupport;
using Wumblet.App.Tests.VideoPlayback;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Tallowick.Core;
using Wumblet.App.Reader;

namespace Wumblet.App.Tests.Jigsaw;

/// <summary>The matching-pairs menu and the pairs game that the reader plays. The sets' content comes from the local content host.</summary>
public class MatchingPairsTests
{
    /// <summary>
    /// With a descriptor, a test scene that builds its menu from it is registered first, since
    /// LoadScene finds the scene by that name; without one, the app's own menu scene is loaded.
    /// Time is stepped on before the menu is returned, so callers need no wait of their own.
    /// </summary>
    private static MatchingPairsMenuController Open(AppTestHost app, MatchPairsDescriptor? descriptor = null)
    {
        if (descriptor is not null) app.Runtime.Scenes.Register("SCN_TestPairsMenu", _ => MatchingPairsMenuBuilder.Build(descriptor));
        app.Runtime.Scenes.LoadScene(descriptor is null ? JigsawScenes.PairsMenuScene : "SCN_TestPairsMenu");
        app.Step(3);
        var menu = GameObject.FindInScenes<MatchingPairsMenuController>()!;
        app.Host.StepSeconds(2.7f);
        return menu;
    }

    /// <summary>
    /// Taps the middle of the card's back element, whichever face is up. Screen points count y from
    /// the bottom and taps count it from the top, hence the flip: on a screen 720 high, 200 becomes
    /// 520.
    /// </summary>
    private static void TapCard(AppTestHost app, PairsCard card)
    {
        var back = StoryPageBuilder.Instance!.GetUIElement(card.Back)!;
        var r = back.GetWorldRect();
        var p = StoryPageBuilder.Instance!.PageCamera!.WorldToScreenPoint(new System.Numerics.Vector3(r.X + r.Width / 2, r.Y + r.Height / 2, 0));
        app.Host.Tap(p.X, Screen.Height - p.Y);
        app.Step(2);
    }

    private static bool FrontShown(PairsCard card) => StoryPageBuilder.Instance!.GetUIElement(card.Front)!.Visibility;

    [Fact]
    public void A_pairs_game_is_opened_from_the_menu_played_to_its_end_and_left_back_to_the_menu()
    {
        using var app = new AppTestHost(frameTime: 0.05f);
        app.Boot();
        app.Step(3);
        var analytics = new RecordingAnalytics(new List<string>());
        // Registered before the menu opens, so that the start and completion events checked below
        // reach this recorder.
        ServiceContainer.AddService<AnalyticsService>(analytics);
        var menu = Open(app);
        Assert.Equal(2, menu.menuItems.Count);
        UiTaps.Tap(app.Host, menu.difficultyButtons[0].GetComponentInChildren<Wumblet.Engine.UI.Button>()!);
        Assert.Equal(0, menu.selectedDifficulty);
        var tile = menu.menuItems[0];
        Assert.False(menu.contentController.GetIsContentCached("velk_book_pairsgame"));
        // The first tap on a set that is not cached only downloads it, and the menu stays the
        // active scene. The second tap finds the content cached and starts the game.
        UiTaps.Tap(app.Host, tile.Button!);
        Assert.True(app.Host.StepUntil(() => menu.contentController.GetIsContentCached("velk_book_pairsgame"), TimeSpan.FromSeconds(60)), "the set downloads");
        Assert.Equal(JigsawScenes.PairsMenuScene, app.Runtime.Scenes.ActiveScene.Name);
        UiTaps.Tap(app.Host, tile.Button!);
        Assert.Equal("pairs_picnic", StoredSettings.GetString(PlayerPrefKeys.MatchPairsSavedPuzzle));
        var config = tile.bookItemData!.ReaderConfiguration;
        Assert.Equal(new[] { "pairsgame", "pairsgame" }, config.MountFS);
        // The variation is chosen at the tap, so either p1 or p2 is right; "small" follows from
        // difficulty 0.
        Assert.Matches(@"^pairsgame/small_p[12]/book\.xml$", config.EntryPoint);
        // Waits for three things together: the page has finished its transition, it carries a
        // PairsBoard, and all six cards are there. Tapping earlier could miss the cards.
        Assert.True(app.Host.StepUntil(() => StoryPageBuilder.Instance is { IsInTransitionProcess: false } page && page.GameObject.GetComponent<PairsBoard>() is { Cards.Count: 6 }, TimeSpan.FromSeconds(60)), "the board opens");
        Assert.Contains("activity_start:activity_name=matching_pairs", analytics.Events);
        app.Host.StepSeconds(1.5f);
        var board = StoryPageBuilder.Instance!.GameObject.GetComponent<PairsBoard>()!;
        Assert.Equal(3, board.PairCount);

        // Two different pictures turn back after a moment; nothing can be turned while they show.
        var a = board.Cards[0];
        var wrong = board.Cards.First(c => c.Pair != a.Pair);
        TapCard(app, a);
        TapCard(app, wrong);
        Assert.True(FrontShown(a) && FrontShown(wrong));
        Assert.Equal(1, board.WrongPairs);
        // Tapped while the two unmatched cards still show, so it must stay face down. The 1.2
        // seconds that follow are what turns the wrong pair back.
        var third = board.Cards.First(c => c != a && c != wrong);
        TapCard(app, third);
        Assert.False(FrontShown(third));
        app.Host.StepSeconds(1.2f);
        Assert.False(FrontShown(a) || FrontShown(wrong));

        // Every pair, found: the pairs stay face up.
        foreach (var group in board.Cards.GroupBy(c => c.Pair).ToList())
        {
            // Both cards of a group share one Pair value, so these two taps make a match. The
            // wrong pair must be face down by now, as a tap is ignored while unmatched cards show.
            foreach (var card in group) TapCard(app, card);
            Assert.All(group, c => Assert.True(FrontShown(c)));
            app.Host.StepSeconds(0.3f);
        }
        Assert.True(board.IsComplete);
        Assert.Contains("PairsBoard - PairsComplete", app.Logs.Messages);
        // The board is complete at once with the last pair, but the activity's own event comes
        // later, so it is waited for.
        Assert.True(app.Host.StepUntil(() => analytics.Events.Contains("activity_complete:activity_name=matching_pairs"), 200), "the well-done page ends the game");

        // Press and release are posted with a frame between them, so the key is seen held before
        // it goes up.
        app.Host.Post(InputEvent.KeyDown(KeyCode.Escape));
        app.Step();
        app.Host.Post(InputEvent.KeyUp(KeyCode.Escape));
        Assert.True(app.Host.StepUntil(() => app.Runtime.Scenes.ActiveScene.Name == JigsawScenes.PairsMenuScene, 300), "leaving the game returns to the pairs menu, not the bookshelf: " + app.Runtime.Scenes.ActiveScene.Name);
        Assert.DoesNotContain(app.Logs.Lines, l => l.type is LogType.Exception);
    }

    /// <summary>
    /// The paths hold the placeholders %ev and %pv, which a tile replaces with numbers from 1 up to
    /// the given counts. Diff(3, 2) can give pairsgame/res/e2_p1.xml together with
    /// pairsgame/l_p1/book.xml.
    /// </summary>
    private static MatchPairsDescriptor.SetDifficulty Diff(int ev, int pv) => new()
    {
        mount = "pairsgame", resource = "pairsgame/res/e%ev_p%pv.xml", launch = "pairsgame/l_p%pv/book.xml", variationsElements = ev, variationsPosition = pv,
    };

    [Fact]
    public void Tiles_follow_the_grid_sizes_their_set_has_share_a_label_and_compose_variations_in_range()
    {
        using var app = new AppTestHost(frameTime: 0.05f);
        app.Boot();
        app.Step(2);
        // This set is listed first but has order 1, while the last one has order 0, so the menu
        // must sort them; the inactive set between them must get no tile.
        var two = new MatchPairsDescriptor.Set { bookID = "two", order = 1, assetBundle = AssetBundles.AssetBundleKeys.BundleNameKeys.Velk_BOOK_PAIRSGAME, commonMount = "pairsgame", commonResources = new[] { "pairsgame/styles.xml" }, thumb = "pairs_two", difficultyParams = new[] { Diff(3, 2), Diff(3, 2) } };
        var three = new MatchPairsDescriptor.Set { bookID = "three", order = 0, assetBundle = AssetBundles.AssetBundleKeys.BundleNameKeys.Velk_BOOK_PAIRSGAME, commonMount = "pairsgame", thumb = "pairs_three", difficultyParams = new[] { Diff(1, 1), Diff(1, 1), Diff(1, 1) } };
        var hidden = new MatchPairsDescriptor.Set { bookID = "hidden", active = false, thumb = "pairs_hidden", difficultyParams = new[] { Diff(1, 1) } };
        var menu = Open(app, new MatchPairsDescriptor { sets = new[] { two, hidden, three } });
        Assert.Equal(new[] { "three", "two" }, menu.menuItems.Select(t => t.MatchingPairSet!.bookID));
        // Both visible sets name the same bundle, so one entry keyed by that bundle holds both
        // tiles.
        var shared = Assert.Single(menu.addressablesItems);
        Assert.Equal("velk_book_pairsgame", shared.Key);
        Assert.Equal(2, shared.Value.Items.Count);
        var tile = menu.menuItems[1];
        // Index 2 is the third grid size. The set "two" has only two, so its tile is disabled,
        // while "three" stays open to taps.
        menu.ButtonSelected(menu.difficultyButtons[2]);
        Assert.False(tile.IsInteractable);
        Assert.True(menu.menuItems[0].IsInteractable);
        menu.ButtonSelected(menu.difficultyButtons[1]);
        Assert.True(tile.IsInteractable);

        // The tile's own listeners are removed, so composing a book only adds to the list and
        // starts no reader.
        tile.OnClick.Clear();
        var seen = new List<(string channel, ReaderConfiguration config, string id, string bundle)>();
        tile.OnClick.Add((ch, payload, id, bundle) => seen.Add((ch, (ReaderConfiguration)payload!, id, bundle)));
        // Enough rounds to see every variation: with three equally likely values, the chance that
        // 60 draws miss one is below one in ten billion.
        for (int i = 0; i < 60; i++) tile.UpdateMenuBook();
        Assert.Equal(60, seen.Count);
        var evs = new HashSet<int>();
        foreach (var (channel, config, id, bundle) in seen)
        {
            Assert.Equal("Velk.Books.MessageChannel", channel);
            Assert.Equal(("pairs_two", "velk_book_pairsgame"), (id, bundle));
            // The set's common resources come first, so the composed path is at index 1.
            Assert.Equal(new[] { "pairsgame/styles.xml" }, config.Resources.Take(1));
            var m = System.Text.RegularExpressions.Regex.Match(config.Resources[1], @"^pairsgame/res/e(\d)_p(\d)\.xml$");
            Assert.True(m.Success, config.Resources[1]);
            int ev = int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(ev, 1, 3);
            evs.Add(ev);
            // The position number must be the same in the resource and the entry point: e3_p2
            // belongs with l_p2.
            Assert.Equal("pairsgame/l_p" + m.Groups[2].Value + "/book.xml", config.EntryPoint);
            Assert.Equal(ReadingMode.ReadAboutTheWorld, config.ReadingMode);
        }
        Assert.Equal(3, evs.Count);
        // The third grid size is not one this set has: the composition does nothing.
        menu.ButtonSelected(menu.difficultyButtons[2]);
        tile.UpdateMenuBook();
        Assert.Equal(60, seen.Count);
        // The menu stores the size that was picked, even though this tile cannot play it.
        Assert.Equal(2, StoredSettings.GetInt(PlayerPrefKeys.MatchPairsSavedDifficulty));
    }
}
