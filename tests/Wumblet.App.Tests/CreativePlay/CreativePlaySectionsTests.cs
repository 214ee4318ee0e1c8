using System.Numerics;
using Velk.Core.Link;
using Velk.CreativePlay;
using Wumblet.App.Activities.CreativePlay;
using Wumblet.App.Hub;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Wumblet.App.Tests.CreativePlay;

/// <summary>Headless plays of the creative-play sections: the puzzles section and its deep link, the arts section and its gallery.</summary>
public class CreativePlaySectionsTests
{
    private static FlickNavigation Menu() => GameObject.Find(CreatePlayPuzzles.MenuObjectName)!.GetComponent<FlickNavigation>()!;

    [Fact]
    public void The_puzzles_section_shows_the_built_puzzles_turns_to_a_linked_page_and_opens_a_puzzle_once()
    {
        using var rig = new CreativePlayRig(installBundle: false, startScene: HubSigns.MainMenuScene);
        var scenes = rig.App.Runtime.Scenes;
        scenes.Register("SCN_Jigsaw_Menu", _ => new GameObject("JigsawMenu"));
        scenes.Register("SCN_MatchingPairs_Menu", _ => new GameObject("PairsMenu"));
        int puzzleLoads = 0;
        scenes.SceneLoaded += (s, _) => { if (s.Name == CreatePlayPuzzles.SceneName) puzzleLoads++; };
        Assert.Contains(HubSigns.MainMenu, s => s.Scene == CreatePlayPuzzles.SceneName);

        // From another scene the link opens the section and turns its carousel to the third page (clamped to the second, the last).
        new CreativePlayPuzzlesLinkHandler().HandleLink(new List<string> { LinkDispatcher.VALUE_PUZZLES_SUBMENU, "3" });
        Assert.True(rig.App.Host.StepUntil(() => rig.Scene == CreatePlayPuzzles.SceneName, 120));
        rig.Seconds(1f);
        var menu = Menu();
        Assert.Equal(2, menu.PageCount);
        Assert.Equal(1, menu.Focus);
        Assert.Equal(1, menu.currentTargetPos);
        Assert.True(rig.App.Logs.Contains("BreadCrumbClicked: 2"));

        // While it is open a link does not load it again; a page that is no number leaves the carousel alone.
        new CreativePlayPuzzlesLinkHandler().HandleLink(new List<string> { LinkDispatcher.VALUE_PUZZLES_SUBMENU, "abc" });
        rig.Seconds(1f);
        Assert.True(rig.App.Logs.Contains("Invalid page number for Creative Puzzle menu, aborting link handling"));
        Assert.Equal(1, menu.Focus);
        new CreativePlayPuzzlesLinkHandler().HandleLink(new List<string> { LinkDispatcher.VALUE_PUZZLES_SUBMENU, "1" });
        rig.Seconds(1f);
        Assert.Equal(0, menu.Focus);
        Assert.Equal(1, puzzleLoads);

        // A tap on the jigsaw card: the tap sound, a 2.5 s cover, then its scene; a second tap meanwhile only warns.
        rig.Seconds(2f);
        var section = GameObject.FindInScenes<CreatePlayPuzzles>()!;
        rig.Tap(CreativePlayRig.ScreenCentre(menu.panels[0].GameObject));
        Assert.True(section.loadingScene);
        section.MatchingPairsActivityClicked();
        Assert.True(rig.App.Logs.Contains("Scene SCN_MatchingPairs_Menu is already being loaded."));
        rig.Seconds(1.5f);
        Assert.Equal(CreatePlayPuzzles.SceneName, rig.Scene);
        Assert.True(rig.App.Host.StepUntil(() => rig.Scene == "SCN_Jigsaw_Menu", 120));
    }

    [Theory]
    [InlineData("creative_play", CreatePlayArts.SceneName)]
    [InlineData("creative_puzzles", CreatePlayPuzzles.SceneName)]
    public void The_hubs_sign_opens_its_section_and_back_returns_to_the_hub(string sign, string scene)
    {
        using var rig = new CreativePlayRig(installBundle: false, startScene: HubSigns.MainMenuScene);
        rig.Seconds(3f);
        var hub = GameObject.FindInScenes<Velk.Main.MainMenuManager>()!;
        var index = HubSigns.Available(HubSigns.MainMenu, rig.App.Runtime.Scenes).FindIndex(s => s.Id == sign);
        Assert.Equal(scene, hub.items[index].SceneToLoad);
        var board = hub.items[index].Transform.Position + new Vector3(0f, SignView.BoardHeight, 0f);
        var at = Camera.Main!.WorldToScreenPoint(board);
        rig.Tap(new Vector2(at.X, at.Y));
        Assert.True(rig.App.Host.StepUntil(() => rig.Scene == scene, 600), "the section opens from its sign");
        rig.Seconds(3f);
        rig.App.Host.Post(InputEvent.KeyDown(KeyCode.Escape));
        rig.Step();
        rig.App.Host.Post(InputEvent.KeyUp(KeyCode.Escape));
        Assert.True(rig.App.Host.StepUntil(() => rig.Scene == HubSigns.MainMenuScene, 600), "back returns to the hub");
    }

    [Fact]
    public void Without_a_built_puzzle_the_section_shows_one_page_that_says_more_come_soon()
    {
        using var rig = new CreativePlayRig(installBundle: false, startScene: "SCN_Empty");
        // A build without the puzzles: their scenes taken out before the section opens.
        foreach (var row in HubSigns.CreativePuzzles) rig.App.Runtime.Scenes.Unregister(row.Scene);
        rig.App.Runtime.Scenes.LoadScene(CreatePlayPuzzles.SceneName);
        rig.Step(2);
        var menu = Menu();
        Assert.Equal(1, menu.PageCount);
        Assert.NotNull(GameObject.Find("ComingSoon"));
        Assert.False(menu.leftArrow!.GameObject.ActiveSelf);
        Assert.False(menu.rightArrow!.GameObject.ActiveSelf);
    }
}
