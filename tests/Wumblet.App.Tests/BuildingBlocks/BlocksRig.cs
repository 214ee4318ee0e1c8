using System.Globalization;
using System.Numerics;
using Velk.ShapesColors.BuildingBlocks;
using Wumblet.App.Activities.BuildingBlocks;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Wumblet.App.Tests.BuildingBlocks;

/// <summary>The app booted into the building-blocks sandbox, with scripted touches in window pixels (origin top-left).</summary>
public sealed class BlocksRig : IDisposable
{
    public AppTestHost App { get; }
    public HeadlessHost Host => App.Host;

    public BlocksRig(int seed = 1, (int w, int h)? screen = null)
    {
        App = new AppTestHost(seed: seed);
        if (screen is { } size) Screen.SetSize(size.w, size.h);
        App.Boot();
        App.Runtime.Scenes.LoadScene(BuildingBlocksScene.SceneName);
        Assert.True(Host.StepUntil(() => BuildingManager.Instance is not null && Menu is { scrollContentMenuElements.Count: > 0 }, 600), "the sandbox loads");
        Host.Step(5);
    }

    public BuildingManager Manager => BuildingManager.Instance!;
    public UIMenu? Menu => GameObject.FindInScenes<UIMenu>();
    public Camera Camera => Camera.Main!;
    public SFXManager Sfx => SFXManager.Instance!;

    /// <summary>Window pixel where a world point shows.</summary>
    public Vector2 Window(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, Screen.Height - s.Y);
    }

    /// <summary>Window pixel of the centre of the menu icon.</summary>
    public Vector2 IconAt(int index)
    {
        var rt = Menu!.scrollContentMenuElements[index].GetComponent<Wumblet.Engine.UI.RectTransform>()!;
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        var c = (corners[0] + corners[2]) * 0.5f;
        return new Vector2(c.X, Screen.Height - c.Y);
    }

    private static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>Drags the icon's block out of the menu to the window point (a move every frame), holds, then lets go.</summary>
    public BuildingBlock DragOut(int icon, Vector2 to, int holdFrames = 20, Vector2? flick = null)
    {
        var from = IconAt(icon);
        int f = Host.Frame + 1;
        var lines = new List<string> { $"f{f} touch-down 0 {F(from.X)} {F(from.Y)}" };
        int steps = 12;
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            lines.Add($"f{f + i} touch-move 0 {F(p.X)} {F(p.Y)}");
        }
        int end = f + steps + holdFrames;
        var last = to;
        if (flick is { } v)
        {
            for (int i = 1; i <= 4; i++) { last = to + v * i; lines.Add($"f{end + i} touch-move 0 {F(last.X)} {F(last.Y)}"); }
            end += 4;
        }
        lines.Add($"f{end + 1} touch-up 0 {F(last.X)} {F(last.Y)}");
        Host.Script = ScriptedInput.Parse(lines);
        var before = GameObject.FindAllInScenes<BuildingBlock>().ToHashSet();
        Host.Step(end + 2 - Host.Frame);
        var made = GameObject.FindAllInScenes<BuildingBlock>().Where(b => !before.Contains(b)).ToList();
        Assert.True(made.Count == 1, "one block is pulled out of the menu, not " + made.Count + " " + string.Join(" / ", lines) + "\n" + string.Join("\n", App.Logs.Lines.TakeLast(20).Select(l => l.message)));
        return made[0];
    }

    /// <summary>A finger path in window pixels: down at the first point, a move a frame through the rest, up after the last.</summary>
    public void Swipe(IReadOnlyList<Vector2> points, int finger = 0)
    {
        int f = Host.Frame + 1;
        var lines = new List<string> { $"f{f} touch-down {finger} {F(points[0].X)} {F(points[0].Y)}" };
        for (int i = 1; i < points.Count; i++) lines.Add($"f{f + i} touch-move {finger} {F(points[i].X)} {F(points[i].Y)}");
        var last = points[^1];
        lines.Add($"f{f + points.Count} touch-up {finger} {F(last.X)} {F(last.Y)}");
        Host.Script = ScriptedInput.Parse(lines);
        Host.Step(points.Count + 2);
    }

    /// <summary>A finger path between two window points in <paramref name="steps"/> moves.</summary>
    public void Swipe(Vector2 from, Vector2 to, int steps = 12, int holdFrames = 0)
    {
        var points = new List<Vector2>();
        for (int i = 0; i <= steps; i++) points.Add(Vector2.Lerp(from, to, i / (float)steps));
        for (int i = 0; i < holdFrames; i++) points.Add(to);
        Swipe(points);
    }

    public void Tap(Vector2 window) => Swipe(new[] { window, window });

    /// <summary>Taps the centre of a UI element.</summary>
    public void Tap(Component element)
    {
        var rt = element.GetComponent<Wumblet.Engine.UI.RectTransform>()!;
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        var c = (corners[0] + corners[2]) * 0.5f;
        Tap(new Vector2(c.X, Screen.Height - c.Y));
    }

    public void Dispose() => App.Dispose();
}
