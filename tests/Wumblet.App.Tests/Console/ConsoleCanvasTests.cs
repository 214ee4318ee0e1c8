using System.Numerics;
using Tallowick.UI;
using Velk.Core.UI;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Rendering;
using Wumblet.Engine.UI;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Wumblet.App.Tests.DebugConsole;

/// <summary>The console on screen: what its canvas records after taps and typed keys.</summary>
public class ConsoleCanvasTests
{
    private static readonly Color32 CommandInk = Color.Hex("#BBB");
    private static readonly Color32 ErrorInk = Color.Hex("#FBB");
    private static readonly Color32 WarningInk = Color.Hex("#FFC");

    private sealed class Rig : IDisposable
    {
        public readonly AppTestHost App = new();
        public readonly ConsoleView Console;
        public readonly DebugConsoleCanvas View;

        public Rig()
        {
            UIFactory.CreateEventSystem();
            Console = DebugConsoleFactory.Create();
            View = Assert.IsType<DebugConsoleCanvas>(Console.View);
            App.Step();
        }

        public void Step(int frames = 1) => App.Step(frames);

        public void Tap(RectTransform rt)
        {
            Span<Vector3> c = stackalloc Vector3[4];
            rt.GetWorldCorners(c);
            App.Host.Tap((c[0].X + c[2].X) / 2, Screen.Height - (c[0].Y + c[2].Y) / 2);
            Step(2);
        }

        public void Type(string text)
        {
            App.Host.Post(InputEvent.Typed(text));
            Step();
        }

        public void Press(KeyCode key)
        {
            App.Host.Post(InputEvent.KeyDown(key));
            Step();
            App.Host.Post(InputEvent.KeyUp(key));
            Step();
        }

        public RenderPass Pass() => Graphics.Frame.Passes.Single(p =>
            p.Kind == RenderPassKind.ScreenOverlay && p.Provider?.SortingOrder == DebugConsoleCanvas.CanvasSortingOrder);

        /// <summary>Vertices of the recorded console pass in exactly this colour.</summary>
        public Vertex[] Ink(Color32 color) => Pass().DrawList.Vertices.ToArray().Where(v => v.Color == color).ToArray();

        public static Rect ScreenRect(RectTransform rt)
        {
            Span<Vector3> c = stackalloc Vector3[4];
            rt.GetWorldCorners(c);
            return Rect.MinMax(c[0].X, c[0].Y, c[2].X, c[2].Y);
        }

        public void Dispose() => App.Dispose();
    }

    [Fact]
    public void The_console_starts_closed_and_the_buttons_open_and_close_the_panel()
    {
        using var rig = new Rig();
        Assert.False(rig.View.IsPanelShown);
        Assert.False(rig.Console.IsShown);
        Assert.Empty(rig.Ink(Palette.NightPanel));
        Assert.NotEmpty(rig.Ink(Palette.Purple));

        rig.Tap(rig.View.ShowButton.GetComponent<RectTransform>()!);
        Assert.True(rig.Console.IsShown);
        Assert.True(rig.View.InputAcceptsTyping);
        Assert.NotEmpty(rig.Ink(Palette.NightPanel));
        Assert.Empty(rig.Ink(Palette.Purple));
        // The panel lies across the top of the screen.
        var panel = Rig.ScreenRect(rig.View.Panel.GetComponent<RectTransform>()!);
        Assert.True(panel.YMax > Screen.Height - 20 && panel.YMin > Screen.Height * 0.3f && panel.Width > Screen.Width - 40);

        rig.Tap(rig.View.HideButton.RectTransform);
        Assert.False(rig.Console.IsShown);
        Assert.Empty(rig.Ink(Palette.NightPanel));
        Assert.NotEmpty(rig.Ink(Palette.Purple));
    }

    [Fact]
    public void Typed_Tab_and_Return_run_through_the_console_and_draw_in_the_level_colours()
    {
        using var rig = new Rig();
        rig.Tap(rig.View.ShowButton.GetComponent<RectTransform>()!);
        Log.Warning("careful");

        // Completion preview: the rest of "help" in grey after the typed letters.
        rig.Type("HE");
        Assert.Equal("<color=#0000>HE</color>lp", rig.View.Preview.Text);
        Assert.NotEmpty(rig.Ink(DebugConsoleCanvas.PreviewColor));
        rig.Press(KeyCode.Tab);
        Assert.Equal("help", rig.View.Input.Text);
        Assert.Equal(4, rig.View.Input.CaretPosition);

        // Return runs it; the input line keeps its focus and takes the next command straight away.
        rig.Press(KeyCode.Return);
        Assert.Equal("", rig.View.Input.Text);
        Assert.True(rig.View.InputAcceptsTyping);
        rig.Type("Clear");
        rig.Press(KeyCode.Return);
        rig.Step();

        var lines = rig.View.Output.Text.Split('\n');
        Assert.Equal(new[]
        {
            "<color=#BBB>> Clear</color>",
            "<color=#FBB><b>'Clear' is not a recognised command, did you mean clear.</b></color>",
        }, lines[^2..]);
        Assert.Contains("<color=#BBB>> help</color>", lines);
        Assert.Contains("<color=#FFC>careful</color>", lines);

        // The frame draws each level in its colour, in the order of the lines: warning, commands, error at the bottom.
        var warning = rig.Ink(WarningInk);
        var commands = rig.Ink(CommandInk);
        var errors = rig.Ink(ErrorInk);
        Assert.NotEmpty(warning);
        Assert.NotEmpty(commands);
        Assert.NotEmpty(errors);
        float Top(Vertex[] v) => v.Max(x => x.Position.Y);
        float Bottom(Vertex[] v) => v.Min(x => x.Position.Y);
        Assert.True(Bottom(warning) > Top(errors));
        Assert.True(Bottom(commands) > Top(errors));
        // The error line is the lowest of the lines, just above the input line.
        var input = Rig.ScreenRect(rig.View.Input.GetComponent<RectTransform>()!);
        Assert.True(Bottom(errors) > input.YMax);
        Assert.True(Bottom(errors) - input.YMax < 40);
        // The typed text is drawn in the monospace face.
        Assert.Equal("DejaVu Sans Mono", rig.View.Output.EffectiveFont.Name);
    }

    [Fact]
    public void Forty_lines_are_kept_and_the_older_ones_are_clipped_to_the_panel()
    {
        using var rig = new Rig();
        rig.Tap(rig.View.ShowButton.GetComponent<RectTransform>()!);
        for (int i = 1; i <= 45; i++) Log.Info("line " + i);
        rig.Step();

        var lines = rig.View.Output.Text.Split('\n');
        Assert.Equal(40, lines.Length);
        Assert.Equal("line 6", lines[0]);
        Assert.Equal("line 45", lines[^1]);

        // Every glyph is drawn inside the lines' viewport clip: none spills over the header or the screen below.
        var viewport = Rig.ScreenRect(rig.View.Scroll.Viewport!);
        var pass = rig.Pass();
        var clipped = pass.DrawList.Batches.Where(b => b.Clip is not null).ToList();
        Assert.NotEmpty(clipped);
        foreach (var b in clipped)
        {
            var clip = b.Clip!.Value;
            Assert.InRange(clip.Y, (int)viewport.YMin - 1, (int)viewport.YMin + 1);
            Assert.InRange(clip.Y + clip.Height, (int)viewport.YMax - 1, (int)viewport.YMax + 1);
        }
        // The newest line sits at the bottom of the viewport.
        var newest = rig.View.Output;
        Assert.Equal(0f, rig.View.Scroll.VerticalNormalizedPosition, 0.01f);
        Assert.True(Rig.ScreenRect(newest.RectTransform).YMin >= viewport.YMin - 1);
    }

    [Fact]
    public void Keys_do_nothing_while_the_console_is_closed()
    {
        using var rig = new Rig();
        rig.Type("help");
        rig.Press(KeyCode.Return);
        Assert.Equal("", rig.View.Input.Text);
        Assert.DoesNotContain("<color=#BBB>> help</color>", rig.View.Output.Text);
    }

    [Fact]
    public void Start_up_creates_the_console_on_screen_under_the_object_it_shows_or_hides()
    {
        var options = new Wumblet.Engine.Hosting.AppOptions();
        options.ConfigOverrides.Add(new("App.DebugConsole", "true"));
        using var app = new AppTestHost(options);
        app.Boot();
        app.Step(2);

        var console = ConsoleView.Instance!;
        var view = Assert.IsType<DebugConsoleCanvas>(console.View);
        Assert.Equal("DebugConsole", console.ConsoleRoot!.Name);
        Assert.True(view.Canvas.Transform.IsChildOf(console.ConsoleRoot.Transform));
        Assert.NotNull(EventSystem.Current);
        Assert.Equal("(Singleton) Event System", EventSystem.Current!.GameObject.Name);
        // The output is laid out once a frame and only while the panel is shown: a hidden console costs nothing
        // per log line, and opening it shows what came meanwhile.
        view.SetPanelShown(false);
        app.Step();
        var before = view.Output.Text;
        Log.Info("after start-up");
        app.Step();
        Assert.Equal(before, view.Output.Text);
        view.SetPanelShown(true);
        app.Step();
        Assert.Contains("\nafter start-up", view.Output.Text); // start-up may log after it (the memory clean-up runs over frames)
    }
}
