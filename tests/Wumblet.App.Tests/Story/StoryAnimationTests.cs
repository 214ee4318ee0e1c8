/*
 * Steps story animations through an app host with a known frame time and checks where they stand
 * part-way, when they end and what their running flags say. Make puts each animation on its own
 * object with linear easing, so the expected value is frames times frame time as a share of the
 * duration. The tests fire an animation, step some frames, compare, and then step until isRunning
 * drops. They also cover what may interrupt, refuse or follow a run.
 */
using System.Numerics;
using Tallowick.TweenAnimations;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;

namespace Wumblet.App.Tests.Story;

public class StoryAnimationTests
{
    private static T Make<T>() where T : StoryAnimations, new()
    {
        var go = new GameObject(typeof(T).Name);
        var a = go.AddComponent<T>();
        a.easingType = Ease.Linear;
        return a;
    }

    /// <summary>
    /// Brings an angle above 180 into the negative half, so a tilt read as 350 becomes -10 and can
    /// be compared with a signed expectation.
    /// </summary>
    private static float Z(StoryAnimations a)
    {
        float z = a.Transform.LocalEulerAngles.Z;
        return z > 180 ? z - 360 : z;
    }

    [Fact]
    public void A_bob_shares_its_duration_among_cycles_refuses_a_second_run_and_completes_back_home()
    {
        using var app = new AppTestHost(frameTime: 0.01f);
        var bob = Make<BobAnim>();
        bob.perCycle = false;
        bob.totalCycles = 4;
        // With perCycle off, the 2 s are split over 4 cycles: 0.5 s each, 0.25 s out and 0.25 s
        // back.
        bob.duration = 2f;
        bob.offset = new Vector3(0, 1, 0);
        bob.Fire();
        // The second call comes while the first run is active and must leave runningCount at 1.
        bob.Fire();
        Assert.Equal((1, true), (bob.runningCount, bob.isRunning));
        app.Step(13);                                    // a quarter of the first out-and-back
        // 0.13 s of the 0.25 s way out puts the bob near 0.52 of its offset.
        Assert.InRange(bob.Transform.LocalPosition.Y, 0.4f, 0.6f);
        // 198 frames make 1.98 s, just short of the full 2 s, so the bob must still be running and
        // then end within five more frames.
        app.Step(185);
        Assert.True(bob.isRunning);
        Assert.True(app.Host.StepUntil(() => !bob.isRunning, 5));
        Assert.Equal(0f, bob.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_run_whose_sequence_is_killed_elsewhere_ends_so_nothing_waits_for_it()
    {
        using var app = new AppTestHost();
        var bob = Make<BobAnim>();
        app.Step();
        bob.Fire();
        app.Step(5);
        bob.currentSequence!.Kill();
        // No frame is stepped after the kill, so the flags must be cleared by the kill itself and
        // not by a later update.
        Assert.Equal((false, false, 0), (bob.isRunning, bob.runningLatch, bob.runningCount));
        bob.Fire();                                      // and it can run again
        Assert.True(bob.runningLatch);
    }

    [Theory]
    // Rebound rock of 10 degrees over 1 s, one cycle: the tilt after each quarter.
    [InlineData(25, -10f)]
    [InlineData(50, 0f)]
    [InlineData(75, 10f)]
    [InlineData(101, 0f)]
    public void A_rebound_rock_swings_out_across_and_back(int frames, float z)
    {
        using var app = new AppTestHost(frameTime: 0.01f);
        var rock = Make<RockAnim>();
        rock.angle = 10f;
        app.Step();
        rock.Fire();
        // The swing covers 10 degrees in each quarter second. 25 frames reach -10, 50 pass through
        // 0, 75 reach 10, and 101 lie one frame past the end.
        app.Step(frames);
        // The tilt moves 0.4 degrees a frame, so the tolerance allows for two frames.
        Assert.Equal(z, Z(rock), 0.8f);
    }

    [Fact]
    public void A_spin_of_two_turns_turns_720_degrees_and_a_cascade_starts_the_next_animation()
    {
        using var app = new AppTestHost(frameTime: 0.01f);
        var spin = Make<SpinAnim>();
        spin.spins = 2;
        var next = Make<Hold>();
        next.duration = 0.2f;
        spin.cascadeCallback = new StoryAnimations[] { next };
        app.Step();
        spin.Fire();
        app.Step(13);
        // 13 frames turn 720 * 0.13 = 93.6 degrees, which the tolerance of 4 still accepts.
        Assert.Equal(-90f, Z(spin), 4f);              // 0.125 s of 1 s: a quarter turn clockwise
        Assert.False(next.isRunning);
        Assert.True(app.Host.StepUntil(() => !spin.isRunning, 100));
        // The total is 2 * 360 and positive, although the tilt itself runs negative.
        Assert.Equal(720f, spin.angleChange);
        // Stepping stops on the frame in which the spin ends, so the 0.2 s hold that it starts is
        // still under way here.
        Assert.True(next.isRunning);
    }

    [Fact]
    public void A_constrained_translate_goes_to_each_end_once_and_a_relay_counts_no_run()
    {
        using var app = new AppTestHost(frameTime: 0.05f);
        var move = Make<TranslateAnim>();
        move.duration = 0.2f;
        move.offset = new Vector3(2, 0, 0);
        app.Step();
        move.MoveTo();
        Assert.True(app.Host.StepUntil(() => !move.isRunning, 20));
        // The object already stands at the far end, so a second MoveTo starts no run and does not
        // add the offset again.
        move.MoveTo();
        Assert.False(move.isRunning);
        // Six frames are 0.3 s, longer than the 0.2 s move, so a second move started by mistake
        // would show in the position.
        app.Step(6);
        Assert.Equal(2f, move.Transform.LocalPosition.X, 3);
        move.MoveFrom();
        Assert.True(app.Host.StepUntil(() => !move.isRunning, 20));
        Assert.Equal(0f, move.Transform.LocalPosition.X, 3);

        var relay = Make<Relay>();
        int calls = 0;
        relay.actions.Add(() => calls++);
        relay.Fire();
        // The relay makes its calls inside Fire and is not left running, so both values can be
        // read without a step.
        Assert.Equal((1, false), (calls, relay.isRunning));
    }

    [Fact]
    public void A_colour_preset_out_of_range_changes_nothing_and_an_interruptible_fade_turns_back()
    {
        using var app = new AppTestHost(frameTime: 0.05f);
        var colour = Make<ChangeColour>();
        colour.sprite = colour.GameObject.AddComponent<SpriteRenderer>();
        colour.colourPresets = new[] { Vector4.One, Vector4.One, Vector4.One };
        // Three presets have the indexes 0 to 2, which makes 3 the first one outside.
        colour.UpdateColour(3);
        Assert.True(app.Logs.Contains("Preset index out of range."));
        Assert.False(colour.isRunning);

        var fade = Make<FadeObject>();
        var sprite = fade.GameObject.AddComponent<SpriteRenderer>();
        sprite.Color = new Color(1, 1, 1, 0);
        fade.sprite = new[] { sprite };
        fade.interuptable = true;
        fade.FadeIn(0);
        app.Step(10);                                     // half way in
        float mid = sprite.Color.A;
        // The fade in is still running; interuptable lets the opposite fade take over instead of
        // being refused.
        fade.FadeOut(0);
        app.Step();
        Assert.True(sprite.Color.A < mid);                // turned back from where it was
        Assert.True(app.Host.StepUntil(() => !fade.isRunning, 40));
        Assert.Equal(0f, sprite.Color.A, 3);
    }

    [Fact]
    public void A_flip_book_shows_its_frames_in_turn_on_the_real_time_clock_and_returns_to_the_first()
    {
        using var app = new AppTestHost(frameTime: 0.01f);
        var book = new GameObject("FlipBook");
        book.SetActive(false);                           // frames are taken when the component wakes
        var flip = book.AddComponent<SpriteAnimationAnim>();
        flip.Targets = Enumerable.Range(0, 3).Select(i =>
        {
            var go = new GameObject("f" + i);
            go.Transform.SetParent(flip.Transform, false);
            return go.AddComponent<SpriteRenderer>();
        }).ToList();
        flip.duration = 0.3f;
        flip.GameObject.SetActive(true);
        string Shown() => string.Join(",", flip.Targets.Where(t => t.Enabled).Select(t => t.Name));
        Assert.Equal("f0", Shown());
        app.Step();
        // A time scale of 0 stops scaled time, so the book can advance only on the real-time
        // clock.
        app.Runtime.Time.TimeScale = 0f;
        flip.Fire();
        var seen = new List<string> { Shown() };
        while (flip.isRunning && seen.Count < 100)
        {
            app.Step();
            // A frame is noted when it differs from the last one noted, so the list holds the
            // order of frames and not how long each was shown.
            if (seen[^1] != Shown()) seen.Add(Shown());
        }
        Assert.Equal(new[] { "f0", "f1", "f2", "f0" }, seen);

        var single = Make<SpriteAnimationAnim>();
        single.Fire();                                   // fewer than two frames: completes at once
        Assert.False(single.isRunning);
    }
}

