/*
 * Posts touches to a scene with one collider and compares the calls that InputManager makes on the
 * object under the finger. Scene builds camera, target and manager and runs one frame before any
 * touch is posted. The tests cover press and release, the limit of two fingers, and touches ended
 * by force.
 */
using System.Numerics;
using Velk.ShapesColors;
using Wumblet.App.Tests.Localisation;
using Wumblet.Engine;

namespace Wumblet.App.Tests.Character;

public class InputManagerTests
{
    private sealed class Recorder : Behaviour, IInteractable
    {
        public readonly List<string> Calls = new();
        public readonly List<int> TapCounts = new();
        public void OnPointerDown(MyTouch touch) { Calls.Add("down"); TapCounts.Add(touch.tapCount); }
        /// <summary>
        /// Drags in a row are kept as one entry, so the expected lists do not depend on how many
        /// frames the finger was held.
        /// </summary>
        public void OnPointerDrag(MyTouch touch) { if (Calls.LastOrDefault() != "drag") Calls.Add("drag"); }
        public void OnPointerUp(MyTouch touch) => Calls.Add("up");
        public void OnPointerUpAsButton(MyTouch touch) => Calls.Add("button");
    }

    private static Recorder Scene(AppTestEnvironment env)
    {
        var cam = new GameObject("cam") { Tag = "MainCamera" };
        // From ten units back along z the camera has the target at the origin in view, and a touch
        // at 640, 360 lands on it.
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        var target = new GameObject("target");
        target.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        var r = target.AddComponent<Recorder>();
        new GameObject("input").AddComponent<InputManager>();
        env.Host.Step();
        return r;
    }

    /// <summary>
    /// Both releases give an up; only the one still over the target adds the button call, and that
    /// comes after the up.
    /// </summary>
    [Theory]
    [InlineData(640f, 360f, new[] { "down", "drag", "up", "button" })]
    [InlineData(40f, 40f, new[] { "down", "drag", "up" })]
    public void AReleaseOverThePressedObjectIsAButtonPressAndElsewhereOnlyAnUp(float releaseX, float releaseY, string[] expected)
    {
        using var env = new AppTestEnvironment();
        var r = Scene(env);
        env.Host.Post(InputEvent.TouchDown(0, 640, 360));
        env.Host.Step();
        env.Host.Post(InputEvent.TouchMove(0, releaseX, releaseY));
        env.Host.Step(2);
        env.Host.Post(InputEvent.TouchUp(0, releaseX, releaseY));
        env.Host.Step(2);
        Assert.Equal(expected, r.Calls);
    }

    [Fact]
    public void AThirdFingerGetsNoSlotAndAPressBesideTheTargetReachesNothing()
    {
        using var env = new AppTestEnvironment();
        var r = Scene(env);
        env.Host.Post(InputEvent.TouchDown(0, 630, 360));
        env.Host.Post(InputEvent.TouchDown(1, 640, 360));
        env.Host.Post(InputEvent.TouchDown(2, 650, 360));
        env.Host.Step();
        // All three fingers are on the target, yet only two are reported as down: there is no slot
        // for the third.
        Assert.Equal(2, r.Calls.Count(c => c == "down"));
        env.Host.Post(InputEvent.TouchUp(0, 630, 360));
        env.Host.Post(InputEvent.TouchUp(1, 640, 360));
        env.Host.Post(InputEvent.TouchUp(2, 650, 360));
        env.Host.Step(2);
        // Cleared so that the calls of the first three fingers cannot hide one caused by the press
        // beside the target.
        r.Calls.Clear();
        env.Host.Post(InputEvent.TouchDown(0, 20, 20));
        env.Host.Step();
        env.Host.Post(InputEvent.TouchUp(0, 20, 20));
        env.Host.Step(2);
        Assert.Empty(r.Calls);
    }

    [Fact]
    public void ForcingAllTouchesToEndSendsUpWithoutAButtonPress()
    {
        using var env = new AppTestEnvironment();
        var r = Scene(env);
        env.Host.Post(InputEvent.TouchDown(0, 640, 360));
        env.Host.Step(2);
        InputManager.Instance!.ForceEndAllTouches();
        // A finger held for two frames already gives a drag, although no move was posted. The
        // finger is still over the target, so the missing button call is due to the forced end.
        Assert.Equal(new[] { "down", "drag", "up" }, r.Calls);
        // An empty slot holds the shared NullTouch object and not null, hence the comparison by
        // reference.
        Assert.All(InputManager.Instance.Slots, s => Assert.Same(InputManager.NullTouch, s));
    }
}
