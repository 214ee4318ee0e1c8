/*
 * Checks how scripted and posted input reaches game code. ScriptedInput.Parse turns text lines
 * into a script, a HeadlessHost plays it frame by frame, and the test reads the static Input state
 * after each Step. Malformed lines must fail while parsing, with their line number and a telling
 * message. Mouse events posted straight to the host must also show up as touches of finger 0.
 */
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Wumblet.Engine.Tests.Core;

public class InputScriptTests
{
    [Fact]
    public void ScriptLinesParseAndFeedOnTheirFrameOrSecond()
    {
        var script = ScriptedInput.Parse(new[]
        {
            "# a tap and a key",
            "f3 touch-down 0 100 50",
            "f3 touch-up 0 100 50   # same frame: seen over two frames",
            "0.1 key-down Escape",
            "0.1 text \"héllo # not a comment\"",
        });
        using var h = new HeadlessHost(0.05f, height: 720) { Script = script };
        var phases = new List<(int frame, TouchPhase phase, float y)>();
        bool back = false; string typed = "";
        // At 0.05 s a frame, with frame 1 at time 0, the events for 0.1 s fall on frame 3, so six
        // frames cover the script.
        for (int i = 0; i < 6; i++)
        {
            h.Step();
            foreach (var t in Input.Touches) phases.Add((Time.FrameCount, t.Phase, t.Position.Y));
            back |= Input.BackKeyDown;
            typed += Input.InputString;
        }
        // Script y counts down from the top and touch y up from the bottom: 720 - 50 = 670. The
        // release waits for frame 4 so that the tap is not lost.
        Assert.Equal(new[] { (3, TouchPhase.Began, 670f), (4, TouchPhase.Ended, 670f) }, phases);
        Assert.True(back);
        Assert.Equal("héllo # not a comment", typed);
    }

    [Theory]
    [InlineData("f1 tap 0 1 1", 1, "unknown event")]
    [InlineData("soon touch-down 0 1 1", 1, "neither a frame")]
    [InlineData("f1 key-down NoSuchKey", 1, "unknown key")]
    [InlineData("f1 mouse-down left 5", 1, "argument 3")]
    [InlineData("f1 touch-down 0 10 1e40", 1, "argument 3 must be a number")]
    [InlineData("f1 mouse-move NaN 4", 1, "argument 1 must be a number")]
    [InlineData("1e400 touch-up 0 1 1", 1, "neither a frame")]
    public void BadLinesReportTheirLineNumber(string line, int expectedLine, string fragment)
    {
        var e = Assert.Throws<ScriptedInputException>(() => ScriptedInput.Parse(new[] { line }));
        Assert.Equal(expectedLine, e.Line);
        Assert.Contains(fragment, e.Message);
    }

    [Fact]
    public void MouseIsFingerZeroOnTheDesktop()
    {
        using var h = new HeadlessHost();
        h.Post(InputEvent.MouseDown(MouseButton.Left, 10, 10));
        h.Step();
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.Equal(1, Input.TouchCount);
        Assert.Equal(0, Input.GetTouch(0).FingerId);
        h.Post(InputEvent.MouseMove(30, 10));
        h.Step();
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).Phase);
        // The delta spans the two steps: 30 - 10 = 20.
        Assert.Equal(20f, Input.GetTouch(0).DeltaPosition.X);
    }
}
