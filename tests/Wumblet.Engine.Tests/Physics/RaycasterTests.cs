/*
 * Taps a headless 1280 by 720 window and checks that each press reaches the object whose collider
 * lies under it. One test sets up an event system, a camera with a raycaster for either physics
 * world, and a 2D and a 3D target, then taps both targets and an empty spot. Each target keeps its
 * own log, so a press sent to the wrong object shows in the lists compared at the end.
 */
using System.Numerics;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.UI;

namespace Wumblet.Engine.Tests.Physics;

public sealed class PressLog : Behaviour, IPointerDownHandler
{
    public readonly List<string> Presses = new();
    public void OnPointerDown(PointerEventData e) => Presses.Add(FormattableString.Invariant($"{Name} {e.PointerCurrentRaycast.WorldPosition.X:0.0}"));
}

public class RaycasterTests : IDisposable
{
    private readonly HeadlessHost _host = new(1f / 60f, seed: 1, width: 1280, height: 720);
    public void Dispose() => _host.Dispose();

    [Fact]
    public void TouchesReachCollidersThroughTheCamerasPhysicsRaycasters()
    {
        new GameObject("(Singleton) Event System").AddComponent<EventSystem>();
        var camGo = new GameObject("camera");
        camGo.Transform.Position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 5;
        camGo.AddComponent<Physics2DRaycaster>();
        camGo.AddComponent<PhysicsRaycaster>();

        var dot = new GameObject("dot");
        dot.AddComponent<CircleCollider2D>().Radius = 0.5f;
        var dotLog = dot.AddComponent<PressLog>();
        var block = new GameObject("block");
        block.Transform.Position = new Vector3(3, 0, 0);
        block.AddComponent<BoxCollider>();
        var blockLog = block.AddComponent<PressLog>();
        _host.Step();

        // Screen origin is bottom-left; the window's is top-left. 72 pixels a unit (720 / 10).
        _host.Tap(640, 360);
        _host.Step(2);
        _host.Tap(640 + 3 * 72, 360);
        _host.Step(2);
        // An empty spot: world x is (100 - 640) / 72 = -7.5 and y is (360 - 100) / 72 = 3.6, so
        // neither log may grow.
        _host.Tap(100, 100);
        _host.Step(2);
        Assert.Equal(new[] { "dot 0.0" }, dotLog.Presses);
        Assert.Equal(new[] { "block 3.0" }, blockLog.Presses); // the centre of its front face
    }
}
