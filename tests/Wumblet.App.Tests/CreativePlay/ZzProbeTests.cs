/*
 * Appends the save button's state to a text file at three moments: with a template just opened,
 * three frames after a cut, and five seconds after a tap on save. It compares nothing, so the run
 * fails only when a step throws; the recorded lines are meant for reading.
 */
using System.Numerics;
using Velk.CreativePlay;
using Wumblet.App.Activities.CreativePlay;
using Wumblet.Engine;
using Wumblet.Engine.UI;
namespace Wumblet.App.Tests.CreativePlay;
public class ZzProbeTests
{
    [Fact]
    public void Probe()
    {
        using var rig = new CreativePlayRig();
        Screen.SetSize(1280, 720);
        var canvas = rig.OpenTemplate(0);
        var save = GameObject.Find("SaveButton")!.GetComponent<Button>()!;
        var g = save.TargetGraphic!;
        var lbl = save.GameObject.GetComponentInChildren<UIText>(true)!;
        // A function and not a stored string, so each call reads the button, its graphic and its
        // label afresh at that moment.
        string S() => $"inter={save.Interactable} col={g.Color} tint={g.TintColor} lbl={lbl.Color} lbltint={lbl.TintColor} dis={save.Colors.DisabledColor}";
        File.AppendAllText("/tmp/uc/probe.txt", "before " + S() + "\n");
        rig.CutOut(canvas.TemplatePieceOutlines()[0]);
        rig.Step(3);
        File.AppendAllText("/tmp/uc/probe.txt", "changed " + S() + "\n");
        rig.TapUi("SaveButton");
        rig.Seconds(5);
        File.AppendAllText("/tmp/uc/probe.txt", "after " + S() + "\n");
    }
}
