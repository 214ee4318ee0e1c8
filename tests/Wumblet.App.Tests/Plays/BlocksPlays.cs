/*
 * Plays the building-blocks sandbox from the hub through simulated touches and checks that the
 * controls respond. The controls present at the start are collected by name, and each step adds
 * the name of the one it has exercised; at the end none may be left over. Later steps depend on
 * earlier ones: the sweep needs the block dragged out before, and the restart comes late because
 * it clears the blocks. The play then goes back through the shapes menu to the hub.
 */
using System.Numerics;
using Velk.ShapesColors.BuildingBlocks;
using Wumblet.App.Activities.BuildingBlocks;
using Wumblet.App.Hub;
using Wumblet.App.Tests.Layout;
using Wumblet.Engine;

namespace Wumblet.App.Tests.Plays;

/// <summary>The building-blocks sandbox, which has no end: reached from the hub's shapes sign, every control answers, back leads home.</summary>
public sealed class BlocksPlays
{
    private const string ShapesMenu = "SCN_Shapes_Menu";

    /// <summary>
    /// Looked up anew on each call, so code that runs after the restart does not hold on to a menu
    /// from before it.
    /// </summary>
    private static UIMenu Menu() => GameObject.FindInScenes<UIMenu>()!;

    private static void UntilSandbox(ChildRoad road)
    {
        road.UntilScene(BuildingBlocksScene.SceneName);
        // An active scene is not enough: the manager must exist and the menu must hold icons,
        // since the steps index into that list.
        road.Until(() => BuildingManager.Instance is not null && GameObject.FindInScenes<UIMenu>() is { scrollContentMenuElements.Count: > 0 }, 10f, "the sandbox loads");
        road.Seconds(3f);
    }

    [Fact]
    public void Building_blocks_every_control_answers_a_child_and_back_leads_home()
    {
        using var road = new ChildRoad();
        road.TapSign(ShapesMenu);
        road.UntilScene(ShapesMenu);
        road.Seconds(3f);
        road.Tap("BuildingBlocksButton/Face");
        UntilSandbox(road);
        road.Stop("the sandbox");
        // Taken before any block exists, so it lists only what the sandbox starts with. A control
        // added to that scene fails the check at the end until a step here exercises it.
        var controls = ControlMap.Collect().Select(c => c.Name).ToHashSet();
        var answered = new HashSet<string>();
        // Records the object that handles the touch, which may differ from the component passed
        // in, so that the names match those collected above.
        void Answered(Component c) => answered.Add(ControlMap.Path(ControlMap.HandlerOf(c.GameObject)!));
        var cam = Camera.Main!;

        // Each icon: a tap steps its colour.
        foreach (var icon in Menu().scrollContentMenuElements.ToList())
        {
            int before = icon.colorIndex;
            road.Tap(icon);
            Assert.Equal(before + 1, icon.colorIndex);
            Answered(icon);
        }

        // An icon dragged out of the menu makes its block under the finger; the block then follows a drag of its own.
        var cube = Menu().scrollContentMenuElements[0];
        var blocksBefore = GameObject.FindAllInScenes<BuildingBlock>().ToHashSet();
        var iconAt = ChildRoad.Middle(road.ControlOf(cube).Visible);
        var middle = new Vector2(Screen.Width * 0.55f, Screen.Height * 0.45f);
        road.Drag(iconAt, middle, steps: 12, hold: 10);
        road.Seconds(2f);
        // Exactly one block may be new compared with the set taken before the drag; none or two
        // fails.
        var block = Assert.Single(GameObject.FindAllInScenes<BuildingBlock>(), b => !blocksBefore.Contains(b));
        var at = block.Transform.Position;
        var blockScreen = ChildRoad.ScreenOf(cam, at);
        road.Drag(blockScreen, blockScreen + new Vector2(-150f, 60f), steps: 10, hold: 10);
        road.Seconds(2f);
        Assert.True(Vector3.Distance(at, block.Transform.Position) > 0.2f, "the block follows the finger");
        Answered(block);

        // The character: a press on the floor sends it walking there; it can be picked up and carried.
        var wumblet = Velk.ShapesColors.BuildingBlocks.Wumblet.In(road.App.Context)!;
        var start = wumblet.Transform.Position;
        var floor = ChildRoad.Controls("Floor").Single();
        var target = ChildRoad.ScreenOf(cam, start + new Vector3(1.2f, 0f, 0f));
        // Makes sure that the floor is what a touch at this point reaches, so that a covered spot
        // is not mistaken for a character that does not walk.
        Assert.Equal(floor.Handler, ControlMap.TapAt(target).handler);
        road.TapAt(target);
        road.Seconds(4f);
        Assert.True(Vector3.Distance(start, wumblet.Transform.Position) > 0.3f, "the character walks to the tapped floor");
        answered.Add(floor.Name);
        var held = ChildRoad.Middle(ChildRoad.Controls("SandboxWumblet").Single().Visible);
        road.Down(held);
        road.Host.Step(3);
        Assert.True(wumblet.isDragged, "the character is picked up");
        // Lifts the finger 20 pixels a frame, up to 120, and the release below happens at that
        // same last point, so letting go adds no jump.
        for (int i = 1; i <= 6; i++)
        {
            road.Move(held + new Vector2(0f, 20f * i));
            road.Host.Step();
        }
        road.Up(held + new Vector2(0f, 120f));
        road.Seconds(3f);
        Assert.False(wumblet.isDragged, "the character is let go");
        Answered(wumblet);

        // A sweep over the empty scene pushes the block.
        at = block.Transform.Position;
        var blockAt = ChildRoad.ScreenOf(cam, at);
        // Starts 150 pixels left of the block and at least 150 above it, but not below 60% of the
        // screen height. On a 720 pixel high screen with the block at 200, that is max(350, 432) =
        // 432.
        var from = new Vector2(blockAt.X - 150f, MathF.Max(blockAt.Y + 150f, Screen.Height * 0.6f));
        // The sweep has to begin on the backdrop; starting on another control would drag that one
        // instead.
        Assert.EndsWith("Backdrop", ControlMap.Path(ControlMap.TapAt(from).handler!));
        road.Drag(from, blockAt + new Vector2(60f, 0f), steps: 8, hold: 0);
        road.Seconds(2f);
        Assert.True(Vector3.Distance(at, block.Transform.Position) > 0.1f, "the sweep pushes the block");
        answered.Add(ChildRoad.Controls("Backdrop").Single().Name);

        // The scene's buttons: the sound style, the letters menu and back, the restart.
        var sfx = SFXManager.Instance!;
        var style = sfx.sfxStyle;
        road.Tap("SoundStyleButton/Face");
        Assert.NotEqual(style, sfx.sfxStyle);
        answered.Add(ChildRoad.Controls("SoundStyleButton/Face").Single().Name);
        road.Tap("MenuSwitchButton/Face");
        road.Seconds(1f);
        // One icon for each letter of the alphabet; switching back must bring the 7 shape icons
        // again.
        Assert.Equal(26, Menu().scrollContentMenuElements.Count);
        road.Stop("the letter blocks");
        road.Tap("MenuSwitchButton/Face");
        road.Seconds(1f);
        Assert.Equal(7, Menu().scrollContentMenuElements.Count);
        answered.Add(ChildRoad.Controls("MenuSwitchButton/Face").Single().Name);
        // The old manager is kept for comparison. It is still alive just after the tap, so waiting
        // only for some manager would succeed before the restart has happened.
        var manager = BuildingManager.Instance;
        answered.Add(ChildRoad.Controls("RestartButton/Face").Single().Name);
        road.Tap("RestartButton/Face");
        road.Until(() => BuildingManager.Instance != manager && BuildingManager.Instance is not null, 10f, "the sandbox starts afresh");
        UntilSandbox(road);
        Assert.Empty(GameObject.FindAllInScenes<BuildingBlock>());

        answered.Add(ChildRoad.Controls("BackButton").Single().Name);
        // One-sided on purpose: the block created during play is in the answered set but not among
        // the starting controls.
        Assert.Empty(controls.Except(answered));
        road.Back(ShapesMenu);
        road.Seconds(3f);
        road.Back(HubScene.SceneName);
        road.AssertClean();
    }
}
