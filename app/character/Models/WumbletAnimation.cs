/*
 * Defines the character's motions as code and wires them into an animator controller. Each clip
 * factory passes Clip a function of time and weight that adds offsets to the WumbletPose of the
 * animated object, with Ripple and Ears supplying the movements that several clips share.
 * CreateController declares the parameters first, then makes one state per motion, and finally
 * joins them with transitions. Triggers can interrupt from any state, while the Speed,
 * WalkMultiplier, Eating and Sleep values steer the regular flow between idling, walking, running,
 * crawling and sleeping.
 */
using System.Numerics;
using Wumblet.Engine;
using B = Wumblet.App.Character.WumbletPose.Bone;
using Velk;
using Velk.ShapesColors;

namespace Wumblet.App.Character
{
    /// <summary>
    /// The wumblet's animation state machine, built in code: the parameters, triggers and states its controller and
    /// action front end use, each state playing a procedural clip that adds offsets to the <see cref="WumbletPose"/>.
    /// </summary>
    public static class WumbletAnimation
    {
        /// <summary>
        /// Speed and WalkMultiplier are registered as floats, Eating and Sleep as bools, and the
        /// names ending in Trigger as triggers; callers must set each one by its own kind.
        /// </summary>
        public const string Speed = "speed", WalkMultiplier = "walkAnimSpeedMultiplier", JumpOnSpotTrigger = "jumpOnSpot",
            Eating = "Eating", EatTrigger = "Eat", PokeTrigger = "Poke", Sleep = "Sleep", FlyUpTrigger = "FlyUp";
        public const string EatOutTrigger = "EatOut", HitTheBallTrigger = "HitTheBall", HitTheBallSmoothTrigger = "HitTheBallSmooth";
        public const string IdleTrigger = "trg_global_idle", WalkTrigger = "trg_global_walk", EatGlobalTrigger = "trg_global_eat", JumpTrigger = "trg_global_jump";
        /// <summary>
        /// A state name, not a parameter: it differs from the jumpOnSpot trigger only in its first
        /// letter.
        /// </summary>
        public const string JumpOnSpotState = "JumpOnSpot";

        private static WumbletPose? PoseOf(GameObject go) => go.GetComponent<WumbletPose>();

        /// <summary>
        /// The pose is looked up at every sample rather than captured, so one clip can serve any
        /// object. An object without a WumbletPose is left alone.
        /// </summary>
        private static AnimationClip Clip(string name, float length, bool loop, Action<WumbletPose, float, float> sample) =>
            AnimationClip.FromCode(name, length, (go, t, w) => { if (PoseOf(go) is { } p) sample(p, t, w); }, loop);

        /// <summary>A wave along the segments: each bone rises with the phase shifted by its place in the chain.</summary>
        private static void Ripple(WumbletPose p, float phase, float lift, float push, float w)
        {
            for (int i = 0; i < p.SegmentCount; i++)
            {
                // Each segment lags the one before it by 0.9 radians, so the wave runs from head
                // to tail. Seven segments span 5.4 radians, a little less than one full wave.
                float s = MathF.Sin(phase - i * 0.9f);
                // The lift is cut off at zero, so a segment never sinks below its rest height: it
                // rises while shifted forward and slides back on the ground, like a step.
                p.AddPosition((int)B.FirstSegment + i, new Vector3(0f, MathF.Max(0f, s) * lift, s * push), w);
            }
        }

        private static void Ears(WumbletPose p, float swing, float w)
        {
            // The sideways part has opposite signs left and right, which mirrors the ears. The
            // second bone hangs from the first, so its 0.6 share comes on top of the first bone's
            // turn and bends the ear.
            p.AddEuler(B.EarL0, new Vector3(swing, 0f, swing * 0.5f), w);
            p.AddEuler(B.EarL1, new Vector3(swing * 0.6f, 0f, 0f), w);
            p.AddEuler(B.EarR0, new Vector3(swing, 0f, -swing * 0.5f), w);
            p.AddEuler(B.EarR1, new Vector3(swing * 0.6f, 0f, 0f), w);
        }

        public static AnimationClip IdleClip() => Clip("Idle", 2.4f, true, (p, t, w) =>
        {
            // One full turn per clip length. The loops use only whole multiples of this angle, so
            // the last frame meets the first; a factor such as 1.5 would make the loop jump.
            float a = MathF.Tau * t / 2.4f;
            for (int i = 0; i < p.SegmentCount; i++)
                p.AddPosition((int)B.FirstSegment + i, new Vector3(0f, 0.02f * MathF.Sin(a - i * 0.35f), 0f), w);
            p.AddPosition(B.Head, new Vector3(0f, 0.025f * MathF.Sin(a + 0.6f), 0f), w);
            Ears(p, 6f * MathF.Sin(a * 2f), w);
        });

        public static AnimationClip WalkClip() => Clip("Walk", 0.8f, true, (p, t, w) =>
        {
            float a = MathF.Tau * t / 0.8f;
            Ripple(p, a, 0.09f, 0.04f, w);
            p.AddPosition(B.Head, new Vector3(0f, 0.04f * MathF.Sin(a * 2f), 0f), w);
            Ears(p, 12f * MathF.Sin(a), w);
        });

        public static AnimationClip RunClip() => Clip("Run", 0.5f, true, (p, t, w) =>
        {
            float a = MathF.Tau * t / 0.5f;
            Ripple(p, a, 0.14f, 0.06f, w);
            // The absolute value gives two bounces per cycle, both upwards, and the constant 0.03
            // keeps the head leaning forward.
            p.AddPosition(B.Head, new Vector3(0f, 0.06f * MathF.Abs(MathF.Sin(a)), 0.03f), w);
            Ears(p, -25f + 10f * MathF.Sin(a * 2f), w);
        });

        public static AnimationClip CrawlClip() => Clip("Crawl", 1.2f, true, (p, t, w) =>
        {
            float a = MathF.Tau * t / 1.2f;
            Ripple(p, a, 0.05f, 0.05f, w);
            // The lowered rig holds for the whole clip; there is no Ears call, so crawling adds no
            // ear movement.
            p.AddPosition(B.Rig, new Vector3(0f, -0.06f, 0f), w);
            p.AddPosition(B.Head, new Vector3(0f, -0.05f, 0.02f * MathF.Sin(a)), w);
        });

        public static AnimationClip JumpClip() => Clip("JumpOnSpot", 0.7f, false, (p, t, w) =>
        {
            float u = Math.Clamp(t / 0.7f, 0f, 1f);
            // The jump has three stages: a dip to -0.08 at u = 0.1, a flight from 0.2 to 0.85 that
            // peaks at 0.55 around u = 0.525, and a rest on the ground until the end. Both curves
            // are zero where they meet, so the height never jumps.
            float crouch = u < 0.2f ? MathF.Sin(u / 0.2f * MathF.PI) * -0.08f : 0f;
            float air = u >= 0.2f && u < 0.85f ? MathF.Sin((u - 0.2f) / 0.65f * MathF.PI) * 0.55f : 0f;
            p.AddPosition(B.Rig, new Vector3(0f, crouch + air, 0f), w);
            // The droop grows along the chain: at the peak the last segment hangs 0.12 * 0.55 =
            // 0.066 lower than the first. The Max avoids a division by zero for a body of one
            // segment.
            for (int i = 0; i < p.SegmentCount; i++)
                p.AddPosition((int)B.FirstSegment + i, new Vector3(0f, -air * 0.12f * i / MathF.Max(1, p.SegmentCount - 1), 0f), w);
            // Dividing by the peak values turns height into a share of the full swing: -35 degrees
            // at the top of the flight, 15 at the deepest crouch.
            Ears(p, air > 0f ? -35f * air / 0.55f : 15f * -crouch / 0.08f, w);
        });

        public static AnimationClip EatClip() => Clip("Eat", 1.0f, false, (p, t, w) =>
        {
            float u = Math.Clamp(t / 1.0f, 0f, 1f);
            // Two full nods in the clip, laid over one slow dip of the head. All terms are zero at
            // both ends, so the motion starts and finishes at the rest pose.
            float chomp = MathF.Sin(u * MathF.PI * 4f);
            p.AddPosition(B.Head, new Vector3(0f, -0.1f * MathF.Sin(u * MathF.PI) + 0.03f * chomp, 0.08f * MathF.Sin(u * MathF.PI)), w);
            Ears(p, 10f * chomp, w);
        });

        public static AnimationClip PokeClip() => Clip("Poke", 0.6f, false, (p, t, w) =>
        {
            float u = Math.Clamp(t / 0.6f, 0f, 1f);
            float thrust = MathF.Sin(u * MathF.PI);
            p.AddPosition(B.Head, new Vector3(0f, -0.05f * thrust, 0.22f * thrust), w);
            // The first segment follows with 0.08 against the head's 0.22, so the neck does not
            // appear to tear away.
            p.AddPosition((int)B.FirstSegment, new Vector3(0f, 0f, 0.08f * thrust), w);
        });

        public static AnimationClip SleepClip() => Clip("Sleep", 3.2f, true, (p, t, w) =>
        {
            float a = MathF.Tau * t / 3.2f;
            p.AddPosition(B.Rig, new Vector3(0f, -0.08f, 0f), w);
            // The fixed -0.08, -0.16, 0.05 and the ear angle of 30 are repeated as the starting
            // values of WakeClip; change both together or waking starts with a jolt.
            p.AddPosition(B.Head, new Vector3(0f, -0.16f + 0.015f * MathF.Sin(a), 0.05f), w);
            for (int i = 0; i < p.SegmentCount; i++)
                p.AddPosition((int)B.FirstSegment + i, new Vector3(0f, 0.03f * MathF.Sin(a - i * 0.2f), 0f), w);
            Ears(p, 30f, w);
        });

        public static AnimationClip WakeClip() => Clip("WakeUp", 1.2f, false, (p, t, w) =>
        {
            float u = Math.Clamp(t / 1.2f, 0f, 1f);
            // Fades the sleeping offsets out while stretch rises and falls on top: halfway the
            // head is at -0.08 + 0.1 = 0.02, already above rest, and at the end everything is
            // zero.
            float down = 1f - u;
            float stretch = MathF.Sin(u * MathF.PI);
            p.AddPosition(B.Rig, new Vector3(0f, -0.08f * down, 0f), w);
            p.AddPosition(B.Head, new Vector3(0f, -0.16f * down + 0.1f * stretch, 0.05f * down), w);
            Ears(p, 30f * down - 20f * stretch, w);
        });

        public static AnimationClip FlyUpClip() => Clip("FlyUp", 1.0f, true, (p, t, w) =>
        {
            float a = MathF.Tau * t;
            // The body hangs in a slope below the head, 0.06 lower per segment, so the seventh is
            // down by 0.36, while each sways sideways slightly out of step with its neighbour.
            for (int i = 0; i < p.SegmentCount; i++)
                p.AddPosition((int)B.FirstSegment + i, new Vector3(0.03f * MathF.Sin(a + i * 0.7f), -0.06f * i, 0f), w);
            Ears(p, -40f + 25f * MathF.Sin(a * 3f), w);
        });

        /// <summary>A new controller with the vocabulary of the character.</summary>
        public static AnimatorController CreateController()
        {
            var c = new AnimatorController("Wumblet");
            // WalkMultiplier starts at 1 because it scales the Walk state's playback; walking runs
            // at normal pace until a caller changes it.
            c.Float(Speed).Float(WalkMultiplier, 1f).Trigger(JumpOnSpotTrigger).Bool(Eating).Trigger(EatTrigger).Trigger(PokeTrigger)
             .Bool(Sleep).Trigger(FlyUpTrigger).Trigger(IdleTrigger).Trigger(WalkTrigger).Trigger(EatGlobalTrigger).Trigger(JumpTrigger);
            c.Trigger(EatOutTrigger).Trigger(HitTheBallTrigger).Trigger(HitTheBallSmoothTrigger);
            var idle = c.AddState("Idle", IdleClip());
            var walk = c.AddState("Walk", WalkClip());
            walk.SpeedParameter = WalkMultiplier;
            var run = c.AddState("Run", RunClip());
            // Plays the walk motion without the speed parameter and is entered by WalkTrigger, not
            // by Speed. Like FlyUp it has no exit of its own, so it loops until another trigger,
            // such as IdleTrigger, takes over.
            var actionWalk = c.AddState("ActionWalk", WalkClip());
            var crawl = c.AddState("Crawl", CrawlClip());
            var jump = c.AddState(JumpOnSpotState, JumpClip());
            var eat = c.AddState("Eat", EatClip());
            var poke = c.AddState("Poke", PokeClip());
            var sleep = c.AddState("Sleep", SleepClip());
            var wake = c.AddState("WakeUp", WakeClip());
            var fly = c.AddState("FlyUp", FlyUpClip());
            c.SetDefault("Idle");

            // Several triggers lead to the same state and differ at most in blend time: HitTheBall
            // enters Poke in 0.05, HitTheBallSmooth in 0.15.
            c.AddAnyStateTransition(jump).If(JumpOnSpotTrigger).Fade(0.05f);
            c.AddAnyStateTransition(jump).If(JumpTrigger).Fade(0.05f);
            c.AddAnyStateTransition(eat).If(EatTrigger).Fade(0.1f);
            c.AddAnyStateTransition(eat).If(EatGlobalTrigger).Fade(0.1f);
            c.AddAnyStateTransition(poke).If(PokeTrigger).Fade(0.08f);
            c.AddAnyStateTransition(eat).If(EatOutTrigger).Fade(0.1f);
            c.AddAnyStateTransition(poke).If(HitTheBallTrigger).Fade(0.05f);
            c.AddAnyStateTransition(poke).If(HitTheBallSmoothTrigger).Fade(0.15f);
            c.AddAnyStateTransition(fly).If(FlyUpTrigger).Fade(0.2f);
            c.AddAnyStateTransition(actionWalk).If(WalkTrigger).Fade(0.15f);
            c.AddAnyStateTransition(idle).If(IdleTrigger).Fade(0.2f);

            idle.AddTransition(walk).Greater(Speed, 0.1f).Fade(0.15f);
            idle.AddTransition(sleep).If(Sleep).Fade(0.4f);
            walk.AddTransition(idle).Less(Speed, 0.1f).Fade(0.2f);
            // Running needs both a multiplier above 1.5 and real movement, so a high multiplier on
            // a standing character does not start it.
            walk.AddTransition(run).Greater(WalkMultiplier, 1.5f).Greater(Speed, 0.1f).Fade(0.2f);
            walk.AddTransition(crawl).If(Eating).Fade(0.2f);
            walk.AddTransition(sleep).If(Sleep).Fade(0.4f);
            run.AddTransition(walk).Less(WalkMultiplier, 1.5f).Fade(0.2f);
            run.AddTransition(idle).Less(Speed, 0.1f).Fade(0.2f);
            jump.AddTransition(idle).ExitAt(1f).Fade(0.1f);
            // The bite always plays to its end; Eating then decides between crawling on for the
            // next bite and returning to idle.
            eat.AddTransition(crawl).If(Eating).ExitAt(1f).Fade(0.2f);
            eat.AddTransition(idle).IfNot(Eating).ExitAt(1f).Fade(0.2f);
            crawl.AddTransition(idle).IfNot(Eating).Fade(0.25f);
            poke.AddTransition(idle).ExitAt(1f).Fade(0.15f);
            // Sleep leads out through WakeUp, so clearing the bool plays the stretch before
            // idling.
            sleep.AddTransition(wake).IfNot(Sleep).Fade(0.2f);
            wake.AddTransition(idle).ExitAt(1f).Fade(0.2f);
            return c;
        }
    }
}
