/*
 * Exercises animation by stepping a headless host in fixed 0.125 s frames and checking the
 * resulting states, poses and callbacks. The tests build clips, curves and controllers in code and
 * attach them to fresh objects, then compare results with values worked out from the elapsed
 * frames. Curve evaluation and direct clip sampling are checked without stepping the host.
 * EventReceiver and StateLog turn engine callbacks into ordered strings, so both the fact and the
 * order of a call can be asserted.
 */
using System.Numerics;
using Wumblet.Engine.Hosting;

namespace Wumblet.Engine.Tests.Animation;

/// <summary>
/// Animation events find their target by method name on a component of the animated object, so
/// renaming a method here breaks the event that carries its name.
/// </summary>
public sealed class EventReceiver : Behaviour
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Private on purpose of the check: the event must reach it by name. The frame number in the
    /// text pins down when the call came, not just that it came.
    /// </summary>
    private void OnWaveHit(string what) => Calls.Add($"hit {what} f{Time.FrameCount}");
    public void Step(int n) => Calls.Add($"step {n}");
    public void Plain() => Calls.Add("plain");
}

public sealed class StateLog : StateMachineBehaviour
{
    /// <summary>
    /// Static because AddBehaviour takes only the type, which leaves the test no instance to hand a
    /// list to. While it is null the callbacks record nothing.
    /// </summary>
    public static List<string>? Sink;
    public override void OnStateEnter(Animator a, AnimatorStateInfo info, int layer) => Sink?.Add($"enter {info.Name}");
    public override void OnStateExit(Animator a, AnimatorStateInfo info, int layer) => Sink?.Add($"exit {info.Name}");
}

public class AnimationTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so frame counts start afresh and
    /// Dispose ends the host afterwards. A step of 0.125 is exact in binary, so summed clip times
    /// land exactly on marks such as 0.5 and 0.75.
    /// </summary>
    private readonly HeadlessHost _host = new(0.125f, seed: 2);
    public void Dispose() => _host.Dispose();

    private static AnimationClip Rise(string name, float height, float length = 1f, bool loop = false)
    {
        var c = new AnimationClip(name) { IsLooping = loop };
        // The empty path addresses the animated object itself. Height is linear in time, so Y
        // reads back the clip time: height 2 over 1 s gives Y = 1 at 0.5 s.
        c.SetTransformCurve("", "localPosition.y", AnimationCurve.Linear(0, 0, length, height));
        return c;
    }

    [Fact]
    public void TriggerStartsAStateWhoseEventCallsTheNamedMethodAtItsClipTime()
    {
        var wave = Rise("wave", 1f);
        wave.AddEvent(new AnimationEvent(0.5f, "OnWaveHit").With("paw"));
        wave.AddEvent(new AnimationEvent(0.75f, "Step").With(3));
        var c = new AnimatorController("c").Trigger("wave");
        var idle = c.AddState("Idle");
        var waving = c.AddState("Wave", wave);
        // A zero fade makes the switch complete in the frame where the condition holds, which
        // keeps the frame arithmetic below exact.
        idle.AddTransition(waving).If("wave").Fade(0f);
        waving.AddTransition(idle).ExitAt(1f).Fade(0f);

        var go = new GameObject("bear");
        var rec = go.AddComponent<EventReceiver>();
        var anim = go.AddComponent<Animator>();
        anim.Controller = c;
        _host.Step(3);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        anim.SetTrigger("wave");
        _host.Step(); // frame 4: the transition fires, the wave starts at 0
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Wave"));
        Assert.False(anim.GetBool("wave"), "the transition used the trigger");
        _host.Step(6); // frames 5..10: wave time 0.125 .. 0.75
        // Frame 4 is wave time 0, so 0.5 falls on frame 8 and 0.75 on frame 10. Both events must
        // fire once, in time order, with their own argument type.
        Assert.Equal(new[] { "hit paw f8", "step 3" }, rec.Calls);
        var info = anim.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(0.75f, info.NormalizedTime, 4);
        Assert.Equal(1f, info.Length);
        Assert.Equal(0.75f, go.Transform.LocalPosition.Y, 4);
        // Two more frames bring the wave from 0.75 to 1.0, just reaching the exit time.
        _host.Step(2);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"), "exit time 1 returns to idle");
    }

    [Fact]
    public void ConditionsOnIntsBoolsAndFloats_ByNameOrHash_SpeedZeroPauses()
    {
        var c = new AnimatorController("c").Int("State").Bool("Eating").Float("Speed");
        var idle = c.AddState("Idle");
        var tapped = c.AddState("Tapped", Rise("tap", 1f, 2f));
        var eat = c.AddState("Eat");
        var run = c.AddState("Run");
        // This transition can fire from whichever state is current, so State has to go back to 0
        // before the later steps can settle in Idle and Run.
        c.AddAnyStateTransition(tapped).Equal("State", 1).Fade(0f);
        idle.AddTransition(eat).If("Eating").Fade(0f);
        idle.AddTransition(run).Greater("Speed", 0.1f).Fade(0f);
        tapped.AddTransition(idle).Equal("State", 0).Fade(0f);
        var anim = new GameObject("a").AddComponent<Animator>();
        anim.Controller = c;

        // Set by hash here and by name further down; both must reach the same parameter.
        anim.SetInteger(Animator.HashOf("State"), 1);
        _host.Step(2);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Tapped"));
        anim.Speed = 0f;
        float n = anim.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        _host.Step(4);
        // Compared without a tolerance: at speed 0 the time must not move at all over four frames.
        Assert.Equal(n, anim.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        anim.Speed = 1f;
        anim.SetInteger("State", 0);
        _host.Step();
        // Set only after a step has taken Tapped back to Idle, since the transition to Run leaves
        // from Idle.
        anim.SetFloat("Speed", 0.5f);
        _host.Step();
        // IsName also accepts the path with the layer name in front, while ShortNameHash covers
        // the state name alone.
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Base Layer.Run"));
        Assert.Equal(Animator.HashOf("Run"), anim.GetCurrentAnimatorStateInfo(0).ShortNameHash);

        using var capture = new LogCapture();
        anim.SetBool("Missing", true);
        Assert.True(capture.Contains("parameter 'Missing' does not exist"));
    }

    [Fact]
    public void StringToHashIsFnv1aOfUtf8()
    {
        // With no bytes to mix in, FNV-1a returns its 32-bit offset basis. The unchecked casts
        // keep the bit pattern where the unsigned value exceeds int.MaxValue.
        Assert.Equal(unchecked((int)2166136261u), Animator.HashOf(""));
        Assert.Equal(unchecked((int)0xe40c292cu), Animator.HashOf("a"));
        Assert.Equal(unchecked((int)0xfa6ff160u), Animator.HashOf("jumpOnSpot"));
        Assert.Equal(unchecked((int)0x1e9de8c1u), Animator.HashOf("é")); // the bytes C3 A9, not the UTF-16 unit
        Assert.NotEqual(Animator.HashOf("Eat"), Animator.HashOf("eat"));
    }

    [Fact]
    public void CrossFadeBlendsTheTwoPoses_AndStateBehavioursHearEnterAndExit()
    {
        var log = new List<string>();
        StateLog.Sink = log;
        var c = new AnimatorController("c");
        c.AddState("Low", AnimationClip.FromCode("low", 1f, (go, t, w) => { }, loop: true)).AddBehaviour<StateLog>();
        var lowClip = new AnimationClip("lowc") { IsLooping = true };
        lowClip.SetTransformCurve("", "localPosition.x", AnimationCurve.Constant(0, 1, 0f));
        // Replaces the do-nothing code clip before the controller is assigned, so Low holds X at 0
        // and the blend has a known start.
        c.State("Low").Motion = lowClip;
        var high = new AnimationClip("high") { IsLooping = true };
        high.SetTransformCurve("", "localPosition.x", AnimationCurve.Constant(0, 1, 10f));
        c.AddState("High", high).AddBehaviour<StateLog>();
        var go = new GameObject("a");
        var anim = go.AddComponent<Animator>();
        anim.Controller = c;
        _host.Step(2);
        Assert.Equal(new[] { "enter Low" }, log);
        anim.CrossFadeInFixedTime("High", 0.5f);
        Assert.True(anim.IsInTransition(0));
        _host.Step(2); // 0.25 s into a 0.5 s fade
        // Half of the fade has passed, so the pose is 0 × 0.5 + 10 × 0.5 = 5.
        Assert.Equal(5f, go.Transform.LocalPosition.X, 3);
        _host.Step(2);
        Assert.False(anim.IsInTransition(0));
        Assert.Equal(10f, go.Transform.LocalPosition.X, 3);
        // The new state is entered before the old one is left, because both are live during the
        // fade.
        Assert.Equal(new[] { "enter Low", "enter High", "exit Low" }, log);
        // The field outlives this test, so it is cleared to stop later behaviours writing into
        // this list.
        StateLog.Sink = null;
    }

    [Fact]
    public void CurvesAnimateChildrenByPath_ComponentPropertiesAndActivity()
    {
        var root = new GameObject("root");
        var arm = new GameObject("arm");
        arm.Transform.SetParent(root.Transform, false);
        var hand = new GameObject("hand");
        hand.Transform.SetParent(arm.Transform, false);
        var light = hand.AddComponent<Glow>();
        var clip = new AnimationClip("wave");
        clip.SetTransformCurve("arm", "localEulerAngles.z", AnimationCurve.Linear(0, 0, 1, 90));
        clip.SetCurve("arm/hand", typeof(Glow), "Strength", AnimationCurve.Linear(0, 0, 1, 2));
        clip.SetCurve("arm/hand", typeof(Glow), "Tint.a", AnimationCurve.Linear(0, 1, 1, 0));
        // The infinite out tangent makes a step: the value stays 1 until the key at 0.9 and is 0
        // from there on. A sloped curve would give in-between values for an on/off property.
        clip.SetCurve("arm/hand", typeof(GameObject), "m_IsActive", new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(0.9f, 0)));
        // Sampling poses the hierarchy at once, with no player and no host step. Halfway through,
        // 0 to 90 gives 45, 0 to 2 gives 1, and alpha 1 to 0 gives 0.5.
        clip.SampleAnimation(root, 0.5f);
        Assert.Equal(45f, arm.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(1f, light.Strength, 4);
        Assert.Equal(0.5f, light.Tint.A, 4);
        Assert.True(hand.ActiveSelf);
        clip.SampleAnimation(root, 1f);
        Assert.False(hand.ActiveSelf);
    }

    /// <summary>
    /// Gives the clip a float property and a colour to drive by name; "Tint.a" changes one channel
    /// of the colour.
    /// </summary>
    public sealed class Glow : Behaviour
    {
        public float Strength { get; set; }
        public Color Tint { get; set; } = Color.White;
    }

    [Fact]
    public void LegacyPlayerPlaysCrossFadesAndStopsAtTheEndOfAOnceClip()
    {
        var go = new GameObject("legacy");
        var player = go.AddComponent<Engine.Animation>();
        player.PlayAutomatically = false;
        player.AddClip(Rise("up", 2f, 1f), "up");
        var spin = new AnimationClip("side") { WrapMode = AnimationWrapMode.Loop };
        spin.SetTransformCurve("", "localPosition.x", AnimationCurve.Linear(0, 0, 0.5f, 1));
        player.AddClip(spin, "side");
        Assert.True(player.Play("up"));
        _host.Step(5); // frame 1 has no time; then 4 × 0.125
        Assert.Equal(1f, go.Transform.LocalPosition.Y, 3);
        Assert.True(player.IsPlayingClip("up"));
        player["up"]!.Speed = 2f;
        // At speed 2 each step adds 0.25 s, so 0.5 grows to 1.25 and passes the 1 s end. The once
        // clip then stops and Y is back at 0 rather than held at 2.
        _host.Step(3);
        Assert.False(player.IsPlaying);
        Assert.Equal(0f, go.Transform.LocalPosition.Y, 3);

        player.Play("side");
        // Six steps make 0.75 s, beyond the 0.5 s clip, so it has had to wrap.
        _host.Step(6);
        Assert.True(player.IsPlaying, "a looping clip keeps playing");
        player.CrossFade("up", 0.25f);
        // Three steps cover 0.375 s: enough to finish the 0.25 s fade and drop "side", but short
        // of the end of "up" even at speed 2.
        _host.Step(3);
        Assert.False(player.IsPlayingClip("side"));
        Assert.True(player.IsPlayingClip("up"));
    }

    [Fact]
    public void CurvesUseHermiteTangentsAndClampOutsideTheirKeys()
    {
        var lin = AnimationCurve.Linear(0, 0, 2, 4);
        Assert.Equal(2f, lin.Evaluate(1f), 5);
        Assert.Equal(0f, lin.Evaluate(-3f));
        Assert.Equal(4f, lin.Evaluate(10f));
        var ease = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 5);
        // With flat tangents the curve is 3t² − 2t³, so t = 0.2 gives 0.12 − 0.016 = 0.104.
        Assert.Equal(0.104f, ease.Evaluate(0.2f), 3);
        Assert.Equal(3f, AnimationCurve.Constant(0, 1, 3f).Evaluate(0.4f));
        var step = new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 5));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));
        var tangent = new AnimationCurve(new Keyframe(0, 0, 0, 2), new Keyframe(1, 1, 0, 0));
        // The out tangent of 2 adds 2 × 0.081 to the 0.028 of a flat start, about 0.19 at t = 0.1.
        Assert.True(tangent.Evaluate(0.1f) > 0.15f, "a steep out tangent lifts the start");
        Assert.Equal(0f, new AnimationCurve().Evaluate(1f));
    }

    [Fact]
    public void AimConstraintBlendsTowardsItsSourceAfterLateUpdate()
    {
        var head = new GameObject("head");
        var target = new GameObject("target");
        target.Transform.Position = new Vector3(5, 0, 0);
        var aim = head.AddComponent<AimConstraint>();
        aim.AddSource(new ConstraintSource(target.Transform));
        aim.Weight = 1f;
        _host.Step();
        Assert.True(Vector3.Distance(head.Transform.Forward, Vec3.Right) < 1e-3f, $"forward {head.Transform.Forward}");
        aim.Weight = 0.5f;
        _host.Step();
        // Full aim is a 90° turn from +Z to +X, so half weight gives 45°. Blending from the last
        // frame's result, already at +X, would stay at 90°; the blend must start from the rest
        // rotation.
        Assert.Equal(45f, Vec3.Angle(head.Transform.Forward, Vec3.Forward), 1);
        aim.Weight = 0f;
        _host.Step();
        Assert.True(Quat.Angle(head.Transform.Rotation, Quaternion.Identity) < 0.01f);
        // Turning the head by hand must not disturb a full-weight aim, which again ends at +X.
        head.Transform.Rotation = Quat.Euler(0, 180, 0);
        aim.Weight = 1f;
        _host.Step();
        Assert.True(Vector3.Distance(head.Transform.Forward, Vec3.Right) < 1e-3f);
    }
}
