using System.Drawing;
using System.Globalization;
using System.Numerics;
using Velk.Main;
using Wumblet.App.Hub;
using Wumblet.App.Tests.Layout;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.Plays;

/// <summary>
/// The app booted on the hub with the sample content on a local content host, played by a scripted finger on the fixed
/// clock (0.05 s a frame): taps on controls found as the event system finds them, drags between screen or world points,
/// steps until something happens within a frame cap, and a layout check at each stop. Screen points are in pixels,
/// origin bottom-left (as cameras give them); the touches go in top-left as the platform posts them.
/// The plays of this folder take one activity each along the road a child takes; the roads of creative play
/// (CreativePlay/CreativePlayRoadTests), letters and tracing (LettersNumbers/LettersRoadTests, NumbersRoadTests), the
/// shape sorter (ShapesColours/ShapesRoadTests) and the books (Startup/PlayPathTests, Reader) have their own tests.
/// </summary>
internal sealed class ChildRoad : IDisposable
{
    public const float FrameTime = 0.05f;

    public ChildRoad(int seed = 3)
    {
        var options = new AppOptions();
        options.ConfigOverrides.Add(new("Content.LocalHostFolder", SampleContentHost.Folder));
        options.ConfigOverrides.Add(new("Debug.StartScene", HubScene.SceneName));
        App = new AppTestHost(options, frameTime: FrameTime, seed: seed);
        App.Boot();
        UntilScene(HubScene.SceneName, 5f);
        Seconds(3f);
    }

    public AppTestHost App { get; }
    public HeadlessHost Host => App.Host;
    public string Scene => App.Runtime.Scenes.ActiveScene.Name;

    /// <summary>What the layout check found at the stops so far.</summary>
    public List<string> LayoutProblems { get; } = new();

    public void Seconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Steps until the condition holds, at most <paramref name="seconds"/> of the fixed clock; fails with <paramref name="what"/> otherwise.</summary>
    public void Until(Func<bool> condition, float seconds, string what)
    {
        int cap = Math.Max(1, (int)MathF.Ceiling(seconds / FrameTime));
        Assert.True(Host.StepUntil(condition, cap), $"{what} (on {Scene} after {seconds} s){Tail()}");
    }

    /// <summary>Steps until the condition holds while work runs on real threads (a download, a bundle load): a real-time limit.</summary>
    public void UntilLoaded(Func<bool> condition, string what) =>
        Assert.True(Host.StepUntil(condition, TimeSpan.FromSeconds(60)), $"{what} (on {Scene}){Tail()}");

    public void UntilScene(string scene, float seconds = 30f) => Until(() => Scene == scene, seconds, "the scene " + scene + " opens");

    /// <summary>
    /// Findings of the layout check known and left as they are (the same as the whole-app layout check leaves).
    /// </summary>
    private static readonly string[] Known =
    {
        "Card_abc_lower/Face", "Card_letter_train/Face", "Carousel/Banners", // carousels: the side cards peek in
        "PageDots/Dot", // the jigsaw and matching-pairs menus: the middle size button's rectangle reaches over the page dots
        "Glade/Sign_music", // the hub: the creative-play sign's bounds stand in front of the music sign's middle
        "Toys/Ball", "Bubble", // the toy room's walker and bubbles pass over the toys
        "Butterfly", // the hub's butterfly flies about, past the edges and the buttons
        "Bed/BlockHolder", // the letter train: the blocks on the delivering truck's bed lie behind the truck's own collider
    };

    /// <summary>Checks the layout of the screen as it is now, noting what is wrong under <paramref name="where"/>.</summary>
    public void Stop(string where, params string[] known) => LayoutProblems.AddRange(LayoutCheck.Problems(where, Known.Concat(known).ToArray()));

    public string[] Errors() =>
        App.Logs.Lines.Where(l => l.type is LogType.Error or LogType.Exception or LogType.Assert).Select(l => l.message).ToArray();

    /// <summary>No error was logged and no stop found a layout problem.</summary>
    public void AssertClean()
    {
        var errors = Errors();
        Assert.True(errors.Length == 0, string.Join("\n", errors));
        Assert.True(LayoutProblems.Count == 0, string.Join("\n", LayoutProblems));
    }

    private string Tail() => "\n" + string.Join("\n", App.Logs.Lines.TakeLast(15).Select(l => l.message));

    // ---- the finger ----

    public void Down(Vector2 screen, int finger = 0) => Host.Post(InputEvent.TouchDown(finger, screen.X, Screen.Height - screen.Y));
    public void Move(Vector2 screen, int finger = 0) => Host.Post(InputEvent.TouchMove(finger, screen.X, Screen.Height - screen.Y));
    public void Up(Vector2 screen, int finger = 0) => Host.Post(InputEvent.TouchUp(finger, screen.X, Screen.Height - screen.Y));

    /// <summary>Touch down, a frame, touch up, a frame.</summary>
    public void TapAt(Vector2 screen)
    {
        Down(screen);
        Host.Step();
        Up(screen);
        Host.Step();
    }

    /// <summary>Touch down at one screen point, <paramref name="steps"/> moves a frame apart, <paramref name="hold"/> frames still, lift.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8, int hold = 2)
    {
        Down(from);
        Host.Step();
        for (int i = 1; i <= steps; i++)
        {
            Move(Vector2.Lerp(from, to, i / (float)steps));
            Host.Step();
        }
        for (int i = 0; i < hold; i++)
        {
            Move(to);
            Host.Step();
        }
        Up(to);
        Host.Step(2);
    }

    public static Vector2 ScreenOf(Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A drag between two world points as <paramref name="camera"/> shows them.</summary>
    public void DragWorld(Camera camera, Vector3 from, Vector3 to, int steps = 8, int hold = 2) =>
        Drag(ScreenOf(camera, from), ScreenOf(camera, to), steps, hold);

    /// <summary>A drag from the middle of a control (as a tap reaches it) to the middle of a UI object.</summary>
    public void Drag(Component from, Component to, int steps = 6, int hold = 1) =>
        Drag(Middle(ControlOf(from).Visible), Middle(ScreenRectOf(to.Transform)), steps, hold);

    // ---- controls ----

    /// <summary>The controls a tap reaches now whose path (up to four names, "Parent/Child") ends with <paramref name="name"/> or holds it as a whole name.</summary>
    public static List<ControlMap.Control> Controls(string name) =>
        ControlMap.Collect().Where(c => c.Name == name || c.Name.EndsWith("/" + name, StringComparison.Ordinal) || c.Name.Contains("/" + name + "/", StringComparison.Ordinal)).ToList();

    public static string Describe() => string.Join("\n", ControlMap.Collect().Select(c => c.ToString()));

    /// <summary>The screen rectangle of a UI object, seen through its canvas's camera.</summary>
    public static RectangleF ScreenRectOf(Transform t)
    {
        var rt = t.GetComponent<RectTransform>()!;
        var canvas = rt.GetComponentInParent<Canvas>()!.RootCanvas;
        return ControlMap.ScreenRect(rt, canvas.EventCamera);
    }

    public static Vector2 Middle(RectangleF r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    /// <summary>Taps the middle of the one control found by <paramref name="name"/>, after checking that a tap there reaches it.</summary>
    public void Tap(string name)
    {
        var found = Controls(name);
        Assert.True(found.Count == 1, $"one control named {name} on {Scene}, found {found.Count}:\n{Describe()}");
        Tap(found[0]);
    }

    /// <summary>Taps the control that handles taps on <paramref name="target"/> (its own object or a parent).</summary>
    public void Tap(Component target) => Tap(ControlOf(target));

    /// <summary>The control that takes taps on <paramref name="target"/> (its own object or a parent) as it shows now.</summary>
    public ControlMap.Control ControlOf(Component target)
    {
        var handler = ControlMap.HandlerOf(target.GameObject);
        Assert.True(handler is not null, target.GameObject.Name + " takes no tap now");
        var found = ControlMap.Collect().FirstOrDefault(c => c.Handler == handler);
        Assert.True(found is not null, $"{ControlMap.Path(handler!)} is not reachable on {Scene}:\n{Describe()}");
        return found!;
    }

    private void Tap(ControlMap.Control control)
    {
        var visible = RectangleF.Intersect(control.Visible, new RectangleF(0, 0, Screen.Width, Screen.Height));
        var point = Middle(visible);
        var (hit, handler) = ControlMap.TapAt(point);
        Assert.True(handler == control.Handler, string.Create(CultureInfo.InvariantCulture,
            $"a tap on the middle of {control} reaches {(hit is null ? "nothing" : ControlMap.Path(hit))}"));
        TapAt(point);
    }

    /// <summary>Whether a control found by <paramref name="name"/> takes taps now.</summary>
    public static bool Shows(string name) => Controls(name).Count > 0;

    // ---- the roads ----

    /// <summary>Taps the board of the hub's sign that opens <paramref name="scene"/>.</summary>
    public void TapSign(string scene)
    {
        var hub = GameObject.FindInScenes<MainMenuManager>()!;
        int index = Array.FindIndex(hub.items, i => i.SceneToLoad == scene);
        Assert.True(index >= 0, "the hub has a sign for " + scene);
        var board = hub.items[index].Transform.Position + new Vector3(0f, SignView.BoardHeight, 0f);
        TapAt(ScreenOf(Camera.Main!, board));
    }

    /// <summary>Taps the face of an area card ("Card_" + id).</summary>
    public void TapCard(string id) => Tap("Card_" + id + "/Face");

    /// <summary>The overlay's back button, tapped; then waits for <paramref name="scene"/>.</summary>
    public void Back(string scene, float seconds = 15f)
    {
        Tap("BackButton");
        UntilScene(scene, seconds);
    }

    /// <summary>From an activity's end: the overlay's tick, the end panel's home button, the hub.</summary>
    public void TickThenHome()
    {
        Until(() => Shows("CompleteActivityButton"), 10f, "the tick shows at the end");
        Tap("CompleteActivityButton");
        Until(() => Shows("HomeButton"), 3f, "the end panel opens");
        // The panel's veil and buttons cover the scene behind it by design.
        Stop("the end panel", "ActivityEndPanel/Veil takes it", "HomeButton/Face takes it", "AgainButton/Face takes it");
        Tap("HomeButton");
        UntilScene(HubScene.SceneName, 15f);
        Seconds(3f);
    }

    /// <summary>At an end with the reward wheel: a tap spins it, the prize goes into the basket and the hub opens.</summary>
    public void SpinWheelThenHome()
    {
        Until(() => Shows("SpinningWheel"), 15f, "the reward wheel shows at the end");
        Stop("the reward wheel");
        int items = Velk.Core.Inventory.InventoryManager.Instance.GetItems().Count;
        Tap("SpinningWheel");
        UntilScene(HubScene.SceneName, 25f);
        Assert.Equal(items + 1, Velk.Core.Inventory.InventoryManager.Instance.GetItems().Count);
        Seconds(3f);
    }

    public void Dispose() => App.Dispose();
}
