/*
 * Checks how InputRaycastService turns finger gestures into events on scene objects. A press casts
 * a ray through the main camera, the object it hits becomes the current one, and later releases,
 * taps, drags and long presses are reported for that object. Rig builds the scope, the gesture
 * service, the raycast service and the camera, and records the raised events with their frames,
 * while Target records the calls made on the object itself. Tests place boxes, convert world
 * points to window pixels, play them as a script and compare the recordings.
 */
using System.Numerics;
using Tallowick.Core;
using Tallowick.Inputs;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.App.Core;

namespace Wumblet.App.Tests.Inputs;

public class RaycastGestureTests
{
    /// <summary>A raycast target that records the calls it gets, as "Call@frame".</summary>
    private sealed class Target : RaycastTarget
    {
        public readonly List<string> Calls = new();
        public TouchInfo? Touch;
        private int Frame => EngineRuntime.Current.Time.FrameCount;
        /// <summary>
        /// Each override records first and then calls the base, so the order in the list is the
        /// order of arrival and the base behaviour stays in play.
        /// </summary>
        public override void OnPressed() { Calls.Add($"OnPressed@{Frame}"); base.OnPressed(); }
        public override void OnReleased() { Calls.Add($"OnReleased@{Frame}"); base.OnReleased(); }
        public override void OnTapped() { Calls.Add($"OnTapped@{Frame}"); base.OnTapped(); }
        public override void OnDrag(TouchInfo touchInfo) { Calls.Add($"OnDrag@{Frame}"); Touch = touchInfo; base.OnDrag(touchInfo); }
    }

    /// <summary>A 1280 x 720 screen, a main camera at z -10 looking along +z, and the gesture and raycast services.</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// A field initializer, so the scope exists before the constructor body creates the
        /// services on it.
        /// </summary>
        public readonly AppServiceScope Scope = new(1280, 720);
        public readonly IInputGestureService Gestures;
        public readonly InputRaycastService Raycasts;
        public readonly List<string> Events = new();

        public Rig(bool mainCamera = true)
        {
            Gestures = Scope.CreateGestureServices();
            Raycasts = new InputRaycastService(Gestures);
            // The service is not handed this camera. Tests without one pass false, and then Window
            // needs a camera of its own to convert through.
            if (mainCamera) Camera = MakeCamera("Main Camera", new Vector3(0, 0, -10));
            Raycasts.RaycastPressed.AddListener(o => Add("Pressed", o));
            Raycasts.RaycastReleased.AddListener(o => Add("Released", o));
            Raycasts.RaycastTapped.AddListener(o => Add("Tapped", o));
            Raycasts.RaycastLongPressed.AddListener(o => Add("LongPressed", o));
            Raycasts.RaycastDragBegan.AddListener((o, t) => Events.Add($"DragBegan:{o.Name}:{t.index}@{Scope.Host.Frame}"));
        }

        public Camera? Camera;

        /// <summary>
        /// The default mask of -1 has all bits set, so the camera renders each layer unless a test
        /// removes one.
        /// </summary>
        public static Camera MakeCamera(string name, Vector3 position, int cullingMask = -1)
        {
            // The tag marks it as a main camera, which is how a camera can be found without
            // SetCamera.
            var go = new GameObject(name) { Tag = "MainCamera" };
            go.Transform.Position = position;
            var cam = go.AddComponent<Camera>();
            cam.CullingMask = cullingMask;
            return cam;
        }

        public static GameObject Box(string name, Vector3 position, int layer = 0)
        {
            var go = new GameObject(name) { Layer = layer };
            go.Transform.Position = position;
            go.AddComponent<BoxCollider>();
            return go;
        }

        /// <summary>Window pixel (origin top-left) where <paramref name="world"/> shows through the main camera.</summary>
        public Vector2 Window(Vector3 world, Camera? through = null)
        {
            // The camera counts y from the bottom, the script from the top: on the 720 px screen a
            // point at 500 becomes 220.
            var s = (through ?? Camera!).WorldToScreenPoint(world);
            return new Vector2(s.X, Screen.Height - s.Y);
        }

        public void Run(params string[] script)
        {
            Scope.Host.Script = ScriptedInput.Parse(script);
            // Script frames count from the start of the host, not from this call, and have to lie
            // within the 120 frames stepped here. An empty script steps a single frame.
            Scope.Host.Step(script.Length == 0 ? 1 : 120);
        }

        private void Add(string name, GameObject o) => Events.Add($"{name}:{o.Name}@{Scope.Host.Frame}");
        public override string ToString() => string.Join(" ", Events);
        public void Dispose() => Scope.Dispose();
    }

    [Fact]
    public void A_tap_on_a_collider_presses_releases_and_taps_it_and_calls_its_targets_in_order()
    {
        using var rig = new Rig();
        var box = Rig.Box("Box", Vector3.Zero);
        var target = box.AddComponent<Target>();
        var second = box.AddComponent<Target>();
        var tapped = new List<GameObject>();
        target.Tapped.AddListener(o => tapped.Add(o));
        var p = rig.Window(Vector3.Zero);

        // Invariant formatting keeps a decimal point in the coordinates on machines whose culture
        // writes a comma.
        rig.Run(FormattableString.Invariant($"f10 touch-down 0 {p.X} {p.Y}"), FormattableString.Invariant($"f14 touch-up 0 {p.X} {p.Y}"));

        Assert.Equal("Pressed:Box@10 Released:Box@14 Tapped:Box@14", rig.ToString());
        // OnDrag arrives in the press frame without any movement. It hands over the touch record,
        // so a target can follow the finger from the start.
        Assert.Equal(new[] { "OnPressed@10", "OnDrag@10", "OnReleased@14", "OnTapped@14" }, target.Calls);
        Assert.Equal(target.Calls, second.Calls);
        // The target follows the live touch record of the finger.
        Assert.Same(rig.Gestures.GetTouch(0), target.Touch);
        Assert.Equal(new[] { box }, tapped);
        Assert.Null(rig.Raycasts.CurrentObject);
        // An ordinary release leaves no LastObject behind; being replaced by ForceCurrentObject
        // does, as a later test shows.
        Assert.Null(rig.Raycasts.LastObject);
    }

    [Theory]
    [InlineData("a layer the camera does not render", 9, 0f)]
    [InlineData("farther than 500 units", 0, 600f)]
    public void A_press_that_hits_nothing_it_may_raises_nothing(string name, int layer, float depth)
    {
        using var rig = new Rig();
        // Clears bit 9, so layer 9 alone is left out. The mask is set before SetCamera because the
        // service's hittable layers follow the camera's mask.
        rig.Camera!.CullingMask = ~(1 << 9);
        rig.Raycasts.SetCamera(rig.Camera);
        var far = Rig.Box("Far", new Vector3(0, 0, depth), layer);
        // The box is enlarged so that a miss cannot be blamed on aim. In the layer case it is
        // about 10 units from the camera, well in reach, and the mask alone stops it; at depth 600
        // it is about 610 units away.
        far.Transform.LocalScale = new Vector3(50, 50, 1);
        var target = far.AddComponent<Target>();
        var p = rig.Window(new Vector3(0, 0, depth));

        rig.Run(FormattableString.Invariant($"f10 touch-down 0 {p.X} {p.Y}"), FormattableString.Invariant($"f14 touch-up 0 {p.X} {p.Y}"));

        Assert.True(rig.Events.Count == 0, $"{name}: {rig}");
        Assert.Empty(target.Calls);
        Assert.Null(rig.Raycasts.CurrentObject);
    }

    [Fact]
    public void A_drag_reaches_the_pressed_object_and_is_no_tap_and_a_hold_is_a_long_press()
    {
        using var rig = new Rig();
        var box = Rig.Box("Box", Vector3.Zero);
        box.Transform.LocalScale = new Vector3(4, 4, 1);
        var p = rig.Window(Vector3.Zero);

        rig.Run(FormattableString.Invariant($"f10 touch-down 0 {p.X} {p.Y}"),
            FormattableString.Invariant($"f12 touch-move 0 {p.X + 30} {p.Y}"), FormattableString.Invariant($"f14 touch-move 0 {p.X + 60} {p.Y}"),
            FormattableString.Invariant($"f20 touch-up 0 {p.X + 60} {p.Y}"),
            FormattableString.Invariant($"f30 touch-down 1 {p.X} {p.Y}"), FormattableString.Invariant($"f100 touch-up 1 {p.X} {p.Y}"));

        // The threshold is 5 % of 720, 36 px: 30 px at frame 12 is no drag yet, 60 px at frame 14
        // is. The release after 10 frames would be quick enough for a tap, so it is the drag that
        // rules it out. Finger 1 goes down at 30 and long-presses at 30 + 64 = 94.
        Assert.Equal("Pressed:Box@10 DragBegan:Box:0@14 Released:Box@20 Pressed:Box@30 LongPressed:Box@94 Released:Box@100", rig.ToString());
    }

    [Fact]
    public void One_pressed_object_for_all_fingers_a_second_press_replaces_it()
    {
        using var rig = new Rig();
        var left = Rig.Box("Left", new Vector3(-3, 0, 0));
        var right = Rig.Box("Right", new Vector3(3, 0, 0));
        var a = rig.Window(new Vector3(-3, 0, 0));
        var b = rig.Window(new Vector3(3, 0, 0));

        rig.Run(FormattableString.Invariant($"f10 touch-down 0 {a.X} {a.Y}"), FormattableString.Invariant($"f12 touch-down 1 {b.X} {b.Y}"),
            FormattableString.Invariant($"f30 touch-up 0 {a.X} {a.Y}"), FormattableString.Invariant($"f32 touch-up 1 {b.X} {b.Y}"),
            // A press that misses clears the pressed object: its release releases nothing.
            FormattableString.Invariant($"f40 touch-down 0 {a.X} {a.Y}"), $"f42 touch-down 1 10 10", FormattableString.Invariant($"f50 touch-up 0 {a.X} {a.Y}"), $"f52 touch-up 1 10 10");

        // Finger 0 lifts off Left at frame 30, but Right holds the single slot by then and gets
        // the release; Left never gets one. That empties the slot, so finger 1 releases nothing at
        // 32. The holds of 20 frames are too long for taps.
        Assert.Equal("Pressed:Left@10 Pressed:Right@12 Released:Right@30 Pressed:Left@40", rig.ToString());
    }

    [Fact]
    public void After_a_scene_change_the_next_press_casts_through_the_new_main_camera()
    {
        // Starts without a camera because each scene creates its own when it loads.
        using var rig = new Rig(mainCamera: false);
        var host = rig.Scope.Host;
        Camera? second = null;
        host.Runtime.Scenes.Register("First", _ =>
        {
            rig.Camera = Rig.MakeCamera("First Camera", new Vector3(0, 0, -10));
            Rig.Box("First Box", Vector3.Zero);
        });
        host.Runtime.Scenes.Register("Second", _ =>
        {
            second = Rig.MakeCamera("Second Camera", new Vector3(5, 0, -10), cullingMask: ~(1 << 9));
            Rig.Box("Second Box", new Vector3(5, 0, 0));
        });
        host.Runtime.Scenes.LoadScene("First");
        host.Step(2);
        // Ties the service to the first camera explicitly, so the test covers replacing a known
        // camera and not just finding one.
        rig.Raycasts.SetCamera(rig.Camera);
        Assert.Same(rig.Camera, rig.Raycasts.Camera);

        host.Runtime.Scenes.LoadScene("Second");
        host.Step(2);
        // The service's camera is now destroyed, and nobody calls SetCamera again: the next press
        // has to find the new one.
        Assert.False(rig.Camera.Exists());
        // The box of the second scene is straight ahead of its camera: the middle of the screen.
        rig.Run("f10 touch-down 0 640 360", "f12 touch-up 0 640 360");

        Assert.Same(second, rig.Raycasts.Camera);
        // The mask must be taken over along with the camera, or layers of the old scene would
        // still decide what can be hit.
        Assert.Equal(~(1 << 9), rig.Raycasts.HittableLayers.Value);
        Assert.StartsWith("Pressed:Second Box@", rig.ToString());
    }

    [Fact]
    public void Without_any_camera_presses_change_nothing()
    {
        using var rig = new Rig(mainCamera: false);
        var box = Rig.Box("Box", Vector3.Zero);
        // Gives the slot a content to lose. A press that misses clears it, as the two-finger test
        // shows, but a press without a camera must leave it alone.
        rig.Raycasts.ForceCurrentObject(box, 0);

        rig.Scope.Host.Script = ScriptedInput.Parse(new[] { "f10 touch-down 0 640 360" });
        rig.Scope.Host.Step(20);

        Assert.Same(box, rig.Raycasts.CurrentObject);
        Assert.Empty(rig.Events);
        // Presses are ignored quietly, whereas asking for a ray directly throws.
        Assert.Throws<InvalidOperationException>(() => rig.Raycasts.GetRayFromScreenPosition(new Vector3(640, 360, 0)));
        rig.Raycasts.SetCamera(null);
        Assert.Null(rig.Raycasts.Camera);
    }

    [Fact]
    public void Forcing_an_object_releases_the_pressed_one_first()
    {
        using var rig = new Rig();
        var box = Rig.Box("Box", Vector3.Zero);
        var target = box.AddComponent<Target>();
        var other = new GameObject("Other");
        var p = rig.Window(Vector3.Zero);
        // The script has no touch-up, so the finger is still down when the 120 frames are over.
        rig.Run(FormattableString.Invariant($"f10 touch-down 0 {p.X} {p.Y}"));

        rig.Raycasts.ForceCurrentObject(other, 3);

        // The release is raised at once inside ForceCurrentObject, with no further step. Just the
        // end is compared because the long hold has added other events.
        Assert.EndsWith("Released:Box@120", rig.ToString());
        Assert.Equal("OnReleased@120", target.Calls[^1]);
        Assert.Same(other, rig.Raycasts.CurrentObject);
        Assert.Same(box, rig.Raycasts.LastObject);
    }

    [Fact]
    public void An_object_destroyed_while_pressed_gets_no_release()
    {
        using var rig = new Rig();
        var box = Rig.Box("Box", Vector3.Zero);
        var target = box.AddComponent<Target>();
        var p = rig.Window(Vector3.Zero);
        rig.Scope.Host.Script = ScriptedInput.Parse(new[] { FormattableString.Invariant($"f10 touch-down 0 {p.X} {p.Y}"), FormattableString.Invariant($"f14 touch-up 0 {p.X} {p.Y}") });
        // Stops after the press at frame 10 and before the release at 14, so the box is destroyed
        // while it is the current object.
        rig.Scope.Host.Step(11);
        EngineObject.Destroy(box);
        rig.Scope.Host.Step(10);

        // The finger does lift at frame 14, but neither the event nor the target's call may reach
        // the destroyed object.
        Assert.Equal("Pressed:Box@10", rig.ToString());
        Assert.Equal(new[] { "OnPressed@10", "OnDrag@10" }, target.Calls);
    }

    [Fact]
    public void The_ray_through_a_screen_point_comes_from_the_ray_camera()
    {
        using var rig = new Rig();
        // The middle of the 1280 x 720 screen, so the ray runs along the camera's axis: x and y
        // stay 0 and the direction is +z.
        var ray = rig.Raycasts.GetRayFromScreenPosition(new Vector3(640, 360, 0));
        Assert.Equal(0f, ray.Origin.X, 3);
        Assert.Equal(0f, ray.Origin.Y, 3);
        Assert.Equal(1f, ray.Direction.Z, 3);
        // SetCamera was not called; the service found the main camera by itself.
        Assert.Same(rig.Camera, rig.Raycasts.Camera);
    }

    [Fact]
    public void Start_up_registers_the_raycast_service_over_the_gesture_service()
    {
        using var app = new TestSupport.AppTestHost();
        app.Boot();
        // IsType demands exactly this class, so a subclass registered in its place would fail.
        Assert.IsType<InputRaycastService>(ServiceContainer.GetService<IInputRaycastService>());
        Assert.True(app.Logs.Contains("GameLoader::CreateRaycastService - InputRaycastService (IInputRaycastService)"));
    }
}
