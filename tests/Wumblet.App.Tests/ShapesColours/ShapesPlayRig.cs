/*
 * Boots the app on the hub and offers tests the finger and key gestures needed to reach and play a
 * shapes level. The constructor leaves the hub ready, TapSign and Reaches lead to other scenes,
 * and SolveLevel or FillHoles then play a level by repeated calls to Drag. Gestures are posted as
 * input events and take effect as the host steps, so each one advances the app's time. Dispose the
 * rig to shut the app down.
 */
using System.Numerics;
using ContentPipeline;
using Velk.Main;
using Wumblet.App.Hub;
using Velk.ShapesColors;
using Wumblet.App.Tests.Content;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.ShapesColours;

/// <summary>
/// The app on the hub with the sample content built into a local content host (frame time 0.05 s); a scripted finger
/// drags shapes onto holes at their screen points.
/// </summary>
internal sealed class ShapesPlayRig : IDisposable
{
    private readonly string _host = SampleContentHost.Folder;

    /// <summary>
    /// The overrides must be in the options before the app host is built. The hub's manager is
    /// looked up after three frames, and three more seconds pass before a test may tap.
    /// </summary>
    public ShapesPlayRig(int seed = 3)
    {
        var options = new AppOptions();
        options.ConfigOverrides.Add(new("Content.LocalHostFolder", _host));
        options.ConfigOverrides.Add(new("Debug.StartScene", HubScene.SceneName));
        App = new AppTestHost(options, frameTime: 0.05f, seed: seed);
        App.Boot();
        App.Step(3);
        Hub = GameObject.FindInScenes<MainMenuManager>()!;
        Host.StepSeconds(3f);
    }

    public AppTestHost App { get; }
    public MainMenuManager Hub { get; }
    public HeadlessHost Host => App.Host;
    public string Scene => App.Runtime.Scenes.ActiveScene.Name;

    public bool Reaches(string scene, int frames = 600) => Host.StepUntil(() => Scene == scene, frames);

    /// <summary>
    /// Works from the positions of the hub's signs, so it is for use while the hub is showing. The
    /// tap is aimed BoardHeight above the sign's origin, with Y mirrored for input.
    /// </summary>
    public void TapSign(string scene)
    {
        int index = Array.FindIndex(Hub.items, i => i.SceneToLoad == scene);
        Assert.True(index >= 0, "no sign for " + scene);
        var board = Hub.items[index].Transform.Position + new Vector3(0f, SignView.BoardHeight, 0f);
        var s = Camera.Main!.WorldToScreenPoint(board);
        Host.Tap(s.X, Screen.Height - s.Y);
    }

    /// <summary>
    /// Press and release get a frame each, so that the app sees the key go down before it comes up.
    /// </summary>
    public void PressBack()
    {
        Host.Post(InputEvent.KeyDown(KeyCode.Escape));
        App.Step();
        Host.Post(InputEvent.KeyUp(KeyCode.Escape));
        App.Step();
    }

    /// <summary>
    /// Collects errors, exceptions and asserts logged since the start, so a test can check at its
    /// end that the whole run stayed free of them.
    /// </summary>
    public string[] Errors() =>
        App.Logs.Lines.Where(l => l.type is LogType.Error or LogType.Exception or LogType.Assert).Select(l => l.message).ToArray();

    /// <summary>
    /// Needs the main camera of a running scene. Its Y counts from the bottom, while touch events
    /// count from the top.
    /// </summary>
    private static Vector2 Screen2(Vector3 world)
    {
        var sp = MainCamera.Instance!.camera!.WorldToScreenPoint(world);
        return new Vector2(sp.X, Screen.Height - sp.Y);
    }

    /// <summary>A finger presses the shape, moves to the hole in steps and lifts there.</summary>
    public void Drag(Shape shape, Vector3 to, int steps = 8)
    {
        // Both ends are fixed before the press, so a shape or hole that moves during the gesture
        // is not followed.
        var from = Screen2(shape.Transform.Position);
        var target = Screen2(to);
        Host.Post(InputEvent.TouchDown(0, from.X, from.Y));
        Host.Step();
        // With 8 steps the finger covers an eighth of the way each frame, and the last step lands
        // exactly on the target.
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, target, i / (float)steps);
            Host.Post(InputEvent.TouchMove(0, p.X, p.Y));
            Host.Step();
        }
        // The finger rests four frames on the target before it lifts, so the shape has time to
        // catch up.
        Host.Step(4);
        Host.Post(InputEvent.TouchUp(0, target.X, target.Y));
        Host.Step(2);
    }

    /// <summary>Drags every shape that has a matching empty hole into it.</summary>
    public void SolveLevel(LevelParameters level)
    {
        // Loops over a copy, so changes to the level's list during a drag cannot break the loop.
        foreach (var hole in level.holes.ToList())
        {
            var shape = level.shapes.FirstOrDefault(s => s.draggable && s.matchingShapeIndex == hole.matchingShapeIndex
                && s.matchingColorIndex == hole.matchingColorIndex && s.matchingSizeIndex == hole.matchingSizeIndex);
            Assert.NotNull(shape);
            Drag(shape!, hole.SnapTarget.Position);
            Assert.Contains(shape!, hole.content);
        }
    }

    /// <summary>
    /// Fills every hole to its capacity: each time the first loose shape whose three indices match a hole with room
    /// is dragged there (pattern spots, pillar places, grass holes, bridge slots alike).
    /// </summary>
    public void FillHoles(LevelParameters level)
    {
        // At most 64 drags; the loop normally ends earlier, when no hole with room has a fitting
        // shape left.
        for (int guard = 0; guard < 64; guard++)
        {
            var hole = level.holes.FirstOrDefault(h => h.content.Count < h.capacity && level.shapes.Any(s => Fits(s, h)));
            if (hole is null) break;
            var shape = level.shapes.First(s => Fits(s, hole));
            int before = hole.content.Count;
            int logAt = App.Logs.Lines.Count;
            Drag(shape, hole.SnapTarget.Position);
            if (hole.content.Count != before + 1)
            {
                var t = Screen2(hole.SnapTarget.Position);
                // Screen2 gave a Y from the top, so it is mirrored back to a Y from the bottom for
                // the hole search.
                var found = shape.SnappingHole(new System.Numerics.Vector2(t.X, Screen.Height - t.Y), shape.availableHoles);
                Console.WriteLine($"DRAGLOG found {found?.GameObject.Name} {found?.Transform.Position} same {found == hole}; shape {shape.matchingShapeIndex}/{shape.matchingColorIndex}/{shape.matchingSizeIndex} hole {hole.matchingShapeIndex}/{hole.matchingColorIndex}/{hole.matchingSizeIndex} offered {shape.availableHoles.Count}");
            }
            Assert.True(hole.content.Count == before + 1, shape.GameObject.Name + " goes into " + hole.GameObject.Name + Diagnose(shape, hole));
        }
        // Asks for one shape per hole, not a full one: a capacity of 3 passes with 1, and a
        // capacity of 0 passes empty.
        Assert.All(level.holes, h => Assert.True(h.content.Count >= Math.Min(h.capacity, 1), h.GameObject.Name + " is filled"));
    }

    /// <summary>
    /// Describes where shape and hole are on screen and what a ray through the shape's point hits,
    /// to show whether something covers the shape.
    /// </summary>
    private static string Diagnose(Shape shape, Hole hole)
    {
        var cam = MainCamera.Instance!.camera!;
        var sp = cam.WorldToScreenPoint(shape.Transform.Position);
        string hit = Physics.Raycast(cam.ScreenPointToRay(new System.Numerics.Vector2(sp.X, sp.Y)), out var h) ? h.Collider.GameObject.Name : "nothing";
        return $" (shape at {shape.Transform.Position}, screen {sp}, ray hits {hit}; hole target {hole.SnapTarget.Position} screen {cam.WorldToScreenPoint(hole.SnapTarget.Position)}; dragged {shape.isDragged}, returning {shape.IsReturning})";
    }

    /// <summary>
    /// A shape that is flying back or was not offered this hole does not count, even if its three
    /// indices match.
    /// </summary>
    private static bool Fits(Shape s, Hole h) => s.draggable && !s.IsReturning && s.availableHoles.Contains(h)
        && s.matchingShapeIndex == h.matchingShapeIndex && s.matchingColorIndex == h.matchingColorIndex && s.matchingSizeIndex == h.matchingSizeIndex;

    public void Dispose()
    {
        App.Dispose();
    }
}
