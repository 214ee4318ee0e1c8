using System.Numerics;
using Velk.ShapesColors;
using Wumblet.App.Activities.ShapesColours;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Wumblet.Bench;

/// <summary>The set-up and the measured finger sway the shapes benchmarks share.</summary>
internal static class ShapesBench
{
    /// <summary>Loads a bench scene holding the shapes stage with <paramref name="level"/> and plays it for <paramref name="seconds"/>.</summary>
    public static T Load<T>(HeadlessHost host, Func<T> level, float seconds) where T : LevelParameters
    {
        T? made = null;
        host.Runtime.Scenes.Register("Bench", _ =>
        {
            ShapesScene.RegisterTemplates();
            Templates.Instantiate(ShapesScene.CameraRigTemplate);
            Templates.Instantiate(ShapesScene.AudioManagerTemplate);
            made = level();
            GameController.levelParametersToLoad = made;
            Templates.Instantiate(ShapesScene.GameSceneTemplate);
        });
        host.Runtime.Scenes.LoadScene("Bench");
        host.StepSeconds(seconds);
        return made!;
    }

    /// <summary>
    /// A finger pressed at <paramref name="press"/> sways between <paramref name="from"/> and <paramref name="to"/>
    /// (screen points, origin at the bottom) at <paramref name="speed"/> radians a frame; after 300 frames of warm-up the
    /// whole frame and the recording alone are measured and printed under <paramref name="label"/>.
    /// </summary>
    public static void MeasureSway(HeadlessHost host, string label, Vector3 press, Vector3 from, Vector3 to, float speed)
    {
        host.Post(InputEvent.TouchDown(0, press.X, Screen.Height - press.Y));
        host.Step();
        int f = 0;
        void Frame()
        {
            float u = 0.5f + 0.5f * MathF.Sin(f++ * speed);
            host.Post(InputEvent.TouchMove(0, from.X + (to.X - from.X) * u, Screen.Height - (from.Y + (to.Y - from.Y) * u)));
            host.Step();
        }
        for (int i = 0; i < 300; i++) Frame();
        Console.WriteLine($"{label} frame (update + record): {Steady.Measure(Frame)}");
        Console.WriteLine($"{label} record only:             {RecordTimer.Install(host.Runtime).Measure(Frame)}");
    }
}
