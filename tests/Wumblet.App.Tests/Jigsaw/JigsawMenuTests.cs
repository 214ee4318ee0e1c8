/*
 * Drives the jigsaw menu by taps, key presses and stored settings, and checks what it shows,
 * stores and hands on. Open loads either the app's own menu scene or a test scene built from given
 * data, then waits until touches get through. Settings that the menu should restore must therefore
 * be written after Boot and before Open. The longest test carries the settings file from one app
 * to a second one to stand for a restart.
 */
using System.Drawing;
using Tallowick.Messaging;
using Velk.Jigsaw;
using Velk_Core;
using Wumblet.App.Activities.Jigsaw;
using Wumblet.App.Content.Addressables;
using Wumblet.App.Tests.Permissions;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.Jigsaw;

/// <summary>
/// The jigsaw menu: tiles on pages, grid sizes and what is stored, a download and the hand-over to the puzzle, the
/// way back. The pictures come from the local content host that set-up builds.
/// </summary>
public class JigsawMenuTests
{
    private const string Channel = Velk.ActivityStringConstants.JIGSAW_CHANNEL;

    /// <summary>
    /// Without data the app's registered menu scene is loaded; with data a scene of another name is
    /// registered first, so the real one stays untouched. The app must have been booted.
    /// </summary>
    private static JigsawMenuController Open(AppTestHost app, VornMenu? data = null)
    {
        if (data is not null) app.Runtime.Scenes.Register("SCN_TestJigsawMenu", _ => JigsawMenuBuilder.Build(data));
        app.Runtime.Scenes.LoadScene(data is null ? JigsawScenes.MenuScene : "SCN_TestJigsawMenu");
        app.Step(3);
        var menu = GameObject.FindInScenes<JigsawMenuController>()!;
        // The overlay's show fade (2.5 s) takes the touches until it ends.
        app.Host.StepSeconds(2.7f);
        return menu;
    }

    private static void Tap(AppTestHost app, Component c) => UiTaps.Tap(app.Host, c);

    private static Button FaceOf(Component holder) => holder.GetComponentInChildren<Button>()!;

    /// <summary>
    /// Press and release are each given a frame of their own, so the menu sees a complete key
    /// stroke before the next one can begin.
    /// </summary>
    private static void PressBack(AppTestHost app)
    {
        app.Host.Post(InputEvent.KeyDown(KeyCode.Escape));
        app.Step();
        app.Host.Post(InputEvent.KeyUp(KeyCode.Escape));
        app.Step();
    }

    [Fact]
    public void A_picture_is_downloaded_on_a_tap_then_handed_over_with_the_chosen_grid_and_the_choices_survive_a_restart()
    {
        // Declared outside the using block because the first app's settings must outlive that app.
        string settings;
        using (var app = new AppTestHost(frameTime: 0.05f))
        {
            app.Boot();
            app.Step(3);
            var menu = Open(app);
            // A fresh install: six pictures and the collection's three on three pages, the middle grid size chosen, the first page shown.
            Assert.Equal(9, menu.tiles.Count);
            Assert.Equal(3, menu.horizontalScrollSnap!.PageCount);
            Assert.Equal(1, menu.selectedDifficulty);
            Assert.Equal(new Point(4, 3), menu.currentSelectedDifficulty);
            Assert.True(menu.difficultyButtons[1].IsShowingUnderlay);
            Assert.Equal(0, menu.horizontalScrollSnap.CurrentPage);
            Assert.All(menu.tiles, t => Assert.NotNull(t.ThumbnailImage!.Sprite));

            Tap(app, FaceOf(menu.difficultyButtons[0]));
            Assert.Equal(new Point(3, 2), menu.currentSelectedDifficulty);
            Assert.Equal(new[] { true, false, false }, menu.difficultyButtons.Select(b => b.IsShowingUnderlay));
            // The fallback passed here is 1, so reading 0 proves the choice was really stored.
            Assert.Equal(0, StoredSettings.GetInt(PlayerPrefKeys.JigsawSavedDifficulty, 1));

            // The fifth picture is on the second page: a tap there while it is not on the device only downloads it.
            menu.horizontalScrollSnap.GoToScreen(1, animate: false);
            app.Step(2);
            var tile = menu.tiles[4];
            Assert.False(tile.DownloadButton!.IsContentAvailable);
            // Plants an older hand-over on the channel, with another picture and a 6 x 4 grid,
            // which would give 24 pieces. The menu has to drop it, or the puzzle would take it
            // before the new one.
            MessagingManager.Instance.QueueMessage(Channel, new JigsawBroadcast(JigsawPictures.Paint("snow", 96, 72), null, new Point(6, 4)));
            Tap(app, tile.Button!);
            // One tap must start exactly one download.
            Assert.Equal(1, tile.DownloadButton.DownloadsStarted);
            Assert.True(app.Host.StepUntil(() => tile.DownloadButton.IsContentAvailable, TimeSpan.FromSeconds(60)), "the picture downloads");
            Assert.Equal(JigsawScenes.MenuScene, app.Runtime.Scenes.ActiveScene.Name);
            Assert.False(tile.DownloadProgressOverlay!.GameObject.ActiveSelf);

            // The second tap hands the picture over: the older message on the channel is dropped first.
            Tap(app, tile.Button!);
            Assert.Equal("garden", StoredSettings.GetString(PlayerPrefKeys.JigsawSavedPuzzle));
            // Had the older message stayed first in the queue, the puzzle would take it (6 x 4, another picture).
            Assert.True(app.Host.StepUntil(() => app.Context.GetInstance<PuzzleController>() is { CompoundPuzzlePieces.Count: 6 }, TimeSpan.FromSeconds(60)), "the puzzle opens at 3 x 2");
            Assert.Equal(JigsawPictures.Width, app.Context.GetInstance<PuzzleController>()!.GetComponent<JigsawPuzzleController>()!.puzzleSetting!.ImageTexture!.Width);
            // The file is read only after the shutdown, when the app has finished with its
            // settings.
            app.Runtime.Shutdown();
            settings = File.ReadAllText(Path.Combine(app.PersistentDir, "settings.json"));
        }
        using var again = new AppTestHost(frameTime: 0.05f);
        // Has to be in place before the second app boots, so that it starts with the first one's
        // choices.
        File.WriteAllText(Path.Combine(again.PersistentDir, "settings.json"), settings);
        again.Boot();
        again.Step(3);
        var restored = Open(again);
        Assert.Equal(new Point(3, 2), restored.currentSelectedDifficulty);
        Assert.True(restored.difficultyButtons[0].IsShowingUnderlay);
        // "garden" is tile 4, and 4 / 4 = 1, so the menu opens on the second page and not on the
        // first.
        Assert.Equal(1, restored.horizontalScrollSnap!.CurrentPage);
        Assert.Contains("Last Played Jigsaw garden found and available.", again.Logs.Messages);
    }

    /// <summary>
    /// Stored values 0 to 2 are used as they are; anything below or above that range, such as -1, 3
    /// or 99, must give 1 and not an index outside the three buttons.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(-1, 1)]
    [InlineData(3, 1)]
    [InlineData(99, 1)]
    public void A_stored_grid_size_outside_the_three_falls_back_to_the_middle_one(int stored, int shown)
    {
        using var app = new AppTestHost(frameTime: 0.05f);
        app.Boot();
        app.Step(2);
        // Written before the menu opens, because the menu takes its starting grid size from this
        // setting.
        StoredSettings.SetInt(PlayerPrefKeys.JigsawSavedDifficulty, stored);
        var menu = Open(app);
        Assert.Equal(shown, menu.selectedDifficulty);
        Assert.Equal(new[] { new Point(3, 2), new Point(4, 3), new Point(6, 4) }[shown], menu.currentSelectedDifficulty);
        Assert.True(menu.difficultyButtons[shown].IsShowingUnderlay);
    }

    /// <summary>
    /// Pages must be filled by the tiles really shown and not by positions in the menu data,
    /// otherwise a skipped entry would leave a gap.
    /// </summary>
    [Fact]
    public void An_entry_of_another_kind_is_skipped_without_moving_later_pictures_to_another_page()
    {
        using var app = new AppTestHost(frameTime: 0.05f);
        app.Boot();
        app.Step(2);
        var data = JigsawMenuBuilder.MenuData();
        // Goes in among the first pictures on purpose: if it still used up a place, the first page
        // would hold three tiles instead of four.
        data.menuItems.Insert(3, new VornMenuItem { index = 99, contentAddressables = new VornMenuContent { activityName = "colouring" } });
        // Stored before opening, so that the starting page also shows whether the skipped entry
        // shifted the count.
        StoredSettings.SetString(PlayerPrefKeys.JigsawSavedPuzzle, "garden");
        var menu = Open(app, data);
        Assert.Contains(app.Logs.Messages, m => m.EndsWith("tried to load incorrect activity type. Only accepts VornJigsawContent, but menu item was of type VornMenuContent", StringComparison.Ordinal));
        Assert.Equal(9, menu.tiles.Count);
        var pager = menu.horizontalScrollSnap!;
        Assert.Equal(3, pager.PageCount);
        Assert.Equal(4, pager.Content.Transform.GetChild(0).ChildCount);
        Assert.Equal(4, pager.Content.Transform.GetChild(1).ChildCount);
        Assert.Equal(1, pager.Content.Transform.GetChild(2).ChildCount);
        // The fifth picture shown ("garden") is on the second page, where the menu opens.
        Assert.Equal(1, pager.CurrentPage);
    }

    [Fact]
    public void The_back_key_leaves_once_for_the_puzzles_section_and_a_second_press_during_the_fade_changes_nothing()
    {
        using var app = new AppTestHost(frameTime: 0.05f);
        app.Boot();
        app.Step(2);
        // An empty scene under the section's name gives the menu somewhere to go without building
        // the real section.
        app.Runtime.Scenes.Register(JigsawMenuScenes.PuzzlesSection, _ => { });
        var menu = Open(app);
        PressBack(app);
        // Short enough that the menu is still fading out, so the second press arrives while it is
        // leaving; the log line below confirms that it was noticed and ignored.
        app.Host.StepSeconds(0.3f);
        PressBack(app);
        Assert.Contains("JigsawMenuController - back key ignored: the menu is already leaving", app.Logs.Messages);
        Assert.True(app.Host.StepUntil(() => app.Runtime.Scenes.ActiveScene.Name == JigsawMenuScenes.PuzzlesSection, 100), "the puzzles section opens");
        // The menu object must be gone together with its scene.
        Assert.False(menu.Exists());
    }
}
