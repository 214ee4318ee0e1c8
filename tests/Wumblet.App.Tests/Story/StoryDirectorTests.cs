/*
 * Runs a story director on hand-made beat events and checks how the beat number moves and when the
 * start of a beat is announced. The Director helper wires one up with three events, wakes it and
 * steps past its startup delay, so the tests begin at beat 0. Raising an event may move the beat
 * at once, while the announcement reaches the EventRecorder in a later step.
 */
using Tallowick.Book;
using Tallowick.SOTools;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Wumblet.App.Tests.Story;

public class StoryDirectorTests
{
    private static (StoryDirector director, IntVariable beat, GameEvent[] schedule, EventRecorder starts) Director(AppTestHost app)
    {
        var go = new GameObject("Director");
        // The object stays inactive until its fields and the recorder are in place, so the
        // director does not wake half set up.
        go.SetActive(false);
        var d = go.AddComponent<StoryDirector>();
        // 7 lies outside the three beats, so reading 0 later shows that the director sets the beat
        // itself.
        d.storyBeat = new IntVariable { Value = 7 };
        d.beatUpdateEventSchedule = new[] { new GameEvent(), new GameEvent(), new GameEvent() };
        d.actorUpdateTrigger = new GameEvent();
        d.startupDelay = 0.1f;
        var starts = new EventRecorder(d.actorUpdateTrigger);
        go.SetActive(true);
        app.Step(10);
        return (d, d.storyBeat, d.beatUpdateEventSchedule, starts);
    }

    [Theory]
    // Events raised (by beat number of the schedule, one per frame), and the beat after each.
    [InlineData(new[] { 0, 1, 2 }, new[] { 1, 2, 0 })]
    [InlineData(new[] { 2, 1, 0 }, new[] { 0, 0, 1 })]   // only the current beat's event counts
    [InlineData(new[] { 0, 0, 1 }, new[] { 1, 1, 2 })]
    public void Beats_advance_on_their_own_event_and_start_again_after_the_last(int[] raised, int[] beats)
    {
        using var app = new AppTestHost();
        var (_, beat, schedule, _) = Director(app);
        Assert.Equal(0, beat.Value);
        for (int i = 0; i < raised.Length; i++)
        {
            // For 2, 1, 0 the first two events are not those of beat 0 and change nothing; the
            // third moves the beat to 1.
            schedule[raised[i]].Raise();
            app.Step(2);
            Assert.Equal(beats[i], beat.Value);
        }
        Assert.Equal(raised.SequenceEqual(new[] { 0, 1, 2 }), app.Logs.Contains("Resetting Level"));
    }

    [Fact]
    public void The_current_event_raised_twice_in_one_frame_advances_twice_and_both_starts_announce_the_final_beat()
    {
        using var app = new AppTestHost();
        var (_, beat, schedule, starts) = Director(app);
        int before = starts.Frames.Count;
        schedule[0].Raise();
        // The director still hears the first beat's event within this frame, so the second raise
        // moves the beat from 1 to 2.
        schedule[0].Raise();
        Assert.Equal(2, beat.Value);
        app.Step(2);
        Assert.Equal(before + 2, starts.Frames.Count);
        Assert.Equal(2, app.Logs.Count("Broadcasting update to cue: 2"));
        schedule[2].Raise();   // the director now listens to the last beat's event only
        app.Step(2);
        Assert.Equal(0, beat.Value);
    }

    [Fact]
    public void The_opening_fade_clears_in_its_time_and_the_first_beat_comes_after_the_startup_delay()
    {
        using var app = new AppTestHost();
        var go = new GameObject("Director");
        go.SetActive(false);
        var d = go.AddComponent<StoryDirector>();
        var screen = new GameObject("Fade").AddComponent<SpriteRenderer>();
        d.fade.fadeScreen = screen;
        d.fade.fadeTime = 1f;
        d.storyBeat = new IntVariable();
        d.beatUpdateEventSchedule = new[] { new GameEvent() };
        d.actorUpdateTrigger = new GameEvent();
        d.startupDelay = 1.5f;
        var starts = new EventRecorder(d.actorUpdateTrigger);
        go.SetActive(true);
        // 31 frames are about half of the 1 s fade, 71 in all pass its end but not the 1.5 s
        // delay, and 101 pass both.
        app.Step(31);
        Assert.InRange(screen.Color.A, 0.4f, 0.6f);
        app.Step(40);
        Assert.Equal(0f, screen.Color.A);
        Assert.True(screen.Enabled);
        Assert.Empty(starts.Frames);
        app.Step(30);
        Assert.Single(starts.Frames);
    }
}
