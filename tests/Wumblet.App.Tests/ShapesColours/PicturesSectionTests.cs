/*
 * Plays the pictures section headlessly, from the tap on the hub's sign to the object that marks
 * the section's end. The single test opens the section's card and goes through eight levels,
 * telling them apart by the type of their parameters: tangrams are solved by the rig, while wheels
 * levels are filled here, one drag at a time. Each round remembers the current controller, so that
 * the next round can wait for a different one. Screen2 turns world points into finger positions,
 * and SpinWheel uses it to flick a wheel once during the run.
 */
using System.Numerics;
using Velk.ShapesColors;
using Wumblet.App.Activities.ShapesColours;
using Wumblet.App.Tests.Permissions;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.ShapesColours;

/// <summary>The pictures section played from the hub: tangram pictures and wheels levels (floor and train) to the section's end.</summary>
public sealed class PicturesSectionTests
{
    /// <summary>
    /// Gives the point in the coordinates that input events use. WorldToScreenPoint counts Y from
    /// the bottom and touches count it from the top, so Y is mirrored: on a screen 720 high, 700
    /// becomes 20.
    /// </summary>
    private static Vector2 Screen2(Vector3 world)
    {
        var sp = MainCamera.Instance!.camera!.WorldToScreenPoint(world);
        return new Vector2(sp.X, Screen.Height - sp.Y);
    }

    /// <summary>A finger on the wheel's hub turns it a quarter round and lets go: it spins on and friction stops it.</summary>
    private static void SpinWheel(ShapesPlayRig rig, Transform wheel)
    {
        var spin = wheel.GetComponent<WheelSpin>()!;
        // Taken before the touch, so that the turn can be measured from the wheel's resting angle.
        float before = wheel.LocalEulerAngles.Z;
        var centre = wheel.Position;
        var host = rig.Host;
        var start = Screen2(centre + new Vector3(0.9f, 0f, 0f));
        host.Post(InputEvent.TouchDown(3, start.X, start.Y));
        host.Step();
        // Six moves of 15° follow a circle of radius 0.9 from the wheel's right side (0°) to its
        // top (90°), one move a frame. The last move ends at (0, 0.9), where the finger then
        // lifts.
        for (int i = 1; i <= 6; i++)
        {
            float a = i * 15f * MathF.PI / 180f;
            var p = Screen2(centre + new Vector3(MathF.Cos(a) * 0.9f, MathF.Sin(a) * 0.9f, 0f));
            host.Post(InputEvent.TouchMove(3, p.X, p.Y));
            host.Step();
        }
        host.Post(InputEvent.TouchUp(3, Screen2(centre + new Vector3(0f, 0.9f, 0f)).X, Screen2(centre + new Vector3(0f, 0.9f, 0f)).Y));
        host.Step();
        Assert.True(spin.spinVelocity < 0f, "a counter-clockwise flick spins on: " + spin.spinVelocity);
        // DeltaAngle copes with the wrap at 360°, and the absolute value accepts either sign. The
        // finger went round 90°, so the wheel must have followed by more than half of that.
        Assert.True(MathF.Abs(Mathx.DeltaAngle(before, wheel.LocalEulerAngles.Z)) > 45f);
        Assert.True(host.StepUntil(() => spin.spinVelocity == 0f, 400), "friction stops the wheel");
    }

    [Fact]
    public void The_pictures_section_is_played_from_the_hub_to_its_end_with_tangrams_wheels_and_the_train()
    {
        using var rig = new ShapesPlayRig();
        rig.TapSign(ShapesMenuScene.SceneName);
        Assert.True(rig.Reaches(ShapesMenuScene.SceneName));
        rig.Host.StepSeconds(3f);
        var button = GameObject.Find("Card_" + Velk.Core.ActivityIDs.ActivityID.TANGRAMS)!.Transform.Find("Face")!.GetComponent<Button>()!;
        UiTaps.Tap(rig.Host, button);
        // The first tap only gets the bundle downloaded; the same card is tapped again below to
        // enter the level scene.
        Assert.True(rig.Host.StepUntil(() => ShapesContent.Manager!.IsAssetBundleAvailable(ShapesContent.BundleName), TimeSpan.FromSeconds(60)),
            "the shapes bundle downloads:\n" + string.Join("\n", rig.Errors()));
        rig.Host.StepSeconds(1f);
        UiTaps.Tap(rig.Host, button);
        Assert.True(rig.Reaches(ShapesScene.SceneName), "still on " + rig.Scene);

        GameController? previous = null;
        bool spun = false, rodeTrain = false;
        for (int level = 0; level < 8; level++)
        {
            // The old controller may still be the instance while the next level loads, so the wait
            // asks for another one that already has its parameters. 900 frames of 0.05 s allow 45
            // s.
            Assert.True(rig.Host.StepUntil(() => GameController.Instance is { } gc && gc != previous && gc.levelParameters is not null, 900),
                "level " + level + " starts:\n" + string.Join("\n", rig.App.Logs.Lines.TakeLast(30).Select(l => l.message)));
            previous = GameController.Instance;
            var parameters = previous!.levelParameters!;
            Assert.Equal(level, SceneLoader.lastLevelIndex);
            rig.Host.StepSeconds(7f);
            if (parameters is TangramLevelParameters tangram)
            {
                // A tangram at an odd index fails here, so levels 1, 3, 5 and 7 have to be wheels
                // levels.
                Assert.Equal(0, level % 2);
                rig.SolveLevel(tangram);
                Assert.True(tangram.completedLevelPerfectly);
                Assert.True(rig.Host.StepUntil(() => rig.App.Logs.Contains("Level Done!"), 100));
                continue;
            }
            var wheels = Assert.IsType<WheelsLevelParameters>(parameters);
            Assert.NotNull(wheels.wheels);
            // One flick in the whole run is enough, so only the first wheels level gets it.
            if (!spun)
            {
                SpinWheel(rig, wheels.wheels!.wheelTransforms[0]);
                spun = true;
            }
            var train = GameObject.FindInScenes<TrainController>();
            Assert.Equal(wheels.includeTrain, train is not null);
            if (train is not null)
            {
                // On a train level the shapes ride as children of wagons, which is why the loop
                // below has to pick shapes by where they are at that moment.
                Assert.All(wheels.shapes, s => Assert.IsType<Wagon>(s.Transform.Parent!.GetComponent<Wagon>()));
                rodeTrain = true;
            }
            // Each try either drags one shape or waits half a second, so 60 tries bound the loop
            // even if no pair ever comes within reach.
            for (int tries = 0; tries < 60 && wheels.holes.Any(h => h.content.Count == 0); tries++)
            {
                // Pairs an empty hole whose target is at least 0.15 high with a loose shape of the
                // same form. The shape must be more than 40 pixels inside the left and right
                // edges, so that the finger can press it.
                var pair = wheels.holes.Where(h => h.content.Count == 0 && h.SnapTarget.Position.Y >= 0.15f)
                    .SelectMany(h => wheels.shapes.Where(s => s.draggable && !s.IsReturning && s.matchingShapeIndex == h.matchingShapeIndex
                        && Screen2(s.Transform.Position).X is var sx && sx > 40f && sx < Screen.Width - 40f).Select(s => (h, s)))
                    .FirstOrDefault();
                // With no match FirstOrDefault gives a tuple of nulls. Time then has to pass for
                // shapes or wheels to move into reach.
                if (pair.s is null)
                {
                    rig.Host.StepSeconds(0.5f);
                    continue;
                }
                rig.Drag(pair.s, pair.h.SnapTarget.Position);
                rig.Host.StepSeconds(1.6f);
            }
            Assert.All(wheels.holes, h => Assert.Single(h.content));
            var door = wheels.wheels!.door!;
            Assert.True(rig.Host.StepUntil(() => MathF.Abs(door.LocalEulerAngles.Y - Wheels.DoorOpenAngle) < 0.5f, 200), "the door opens");
            Assert.False(wheels.wheels.levelExitObstacle!.Enabled);
        }
        // Guards against a run that passes without ever meeting a wheels level or a train.
        Assert.True(spun && rodeTrain);
        Assert.True(rig.Host.StepUntil(() => GameObject.Find(ShapesSectionEnd.ObjectName) is not null, 1500), "the section ends after its last level:\n"
            + string.Join("\n", rig.App.Logs.Lines.TakeLast(40).Select(l => l.message)));
        var errors = rig.Errors();
        Assert.True(errors.Length == 0, string.Join("\n", errors));
    }
}
