/*
 * Loads the build-order scenes one after another at three window sizes and writes the layout
 * problems found to a text file; it asserts nothing, so findings alone do not fail it.
 */
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;

namespace Wumblet.App.Tests.Layout;

public class ProbeTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2400, 1080)]
    public void Probe(int w, int h)
    {
        using var app = new AppTestHost(frameTime: 0.05f);
        Screen.SetSize(w, h);
        app.Boot();
        app.Step(3);
        var all = new List<string>();
        foreach (var scene in app.Runtime.Scenes.BuildOrder.ToArray())
        {
            app.Runtime.Scenes.LoadScene(scene);
            app.Host.StepSeconds(2f);
            LayoutCheck.CloseDialogs();
            app.Host.StepSeconds(1.5f);
            all.Add("== " + scene);
            // The active scene can differ from the one requested, as some fall back to another.
            all.AddRange(LayoutCheck.Problems(app.Runtime.Scenes.ActiveScene.Name));
        }
        // Named by width alone, so two sizes sharing a width would overwrite each other; the
        // folder must already exist.
        File.WriteAllLines($"/tmp/plays54/probe{w}.txt", all);
    }
}
