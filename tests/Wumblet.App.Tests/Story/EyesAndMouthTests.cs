/*
 * Tests the face animation of Eyes and Mouth, which show a state by switching sprite renderers on
 * and off and pass through in-between frames on the way. The first two tests build the frames with
 * Frame, run the coroutines on an ActorPoses component and compare the enabled names given by
 * Shown. The last test goes through a whole scene instead, where a pose counts its running face
 * changes in activeTasks and the actor's completion waits for them.
 */
using Tallowick.Book;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Wumblet.App.Tests.Story;

public class EyesAndMouthTests
{
    private static SpriteRenderer Frame(GameObject owner, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(owner.Transform, false);
        return go.AddComponent<SpriteRenderer>();
    }

    /// <summary>
    /// Keeps the order of the given frames, so the open frame is named first when it stays visible
    /// with another.
    /// </summary>
    private static string Shown(IEnumerable<SpriteRenderer> frames) => string.Join(",", frames.Where(f => f.Enabled).Select(f => f.Name));

    [Theory]
    // In-between frames, hide the open frame; what the eyes show while closing and when each view first appears (s).
    [InlineData(2, true, "t0@0 t1@0.05 closed@0.1", 0.15f)]
    [InlineData(2, false, "open,t0@0 open,t1@0.05 open,closed@0.1", 0.15f)]
    [InlineData(0, true, "closed@0", 0.1f)]
    [InlineData(0, false, "open,closed@0", 0.1f)]
    public void Eyes_step_their_frames_on_the_real_time_clock(int between, bool hideOpen, string views, float closedAfter)
    {
        // Fine enough that the tolerance of 1.5 frames, 0.006 s, cannot hide a missing step of
        // 0.05 s.
        const float dt = 0.004f;
        using var app = new AppTestHost(frameTime: dt);
        var owner = new GameObject("Face");
        var eyes = new Eyes
        {
            hideOpenOnBlink = hideOpen,
            openFrame = Frame(owner, "open"),
            transitionFrames = Enumerable.Range(0, between).Select(i => Frame(owner, "t" + i)).ToArray(),
            closedFrame = Frame(owner, "closed"),
        };
        eyes.Setup();
        // The 0.2 s is divided by the in-between frames plus open and closed: two in-betweens give
        // 0.05 s, none gives 0.1 s. Closing leaves the open frame at once, so it lasts three steps
        // (0.15 s) or one (0.1 s).
        Assert.Equal(0.2f / (between + 2), eyes.blinkFramerate, 4);
        Assert.Equal("open", Shown(eyes.eyeFrames));
        var runner = owner.AddComponent<ActorPoses>();
        app.Step();
        app.Runtime.Time.TimeScale = 0f;        // game time stopped: the face keeps moving
        double t0 = app.Host.Clock.Now;
        var firstSeen = new Dictionary<string, double>();
        // TryAdd keeps the first time a view is seen. Nothing is removed, so the keys come out in
        // order of appearance, which the comparison with the expected views relies on.
        void Note() => firstSeen.TryAdd(Shown(eyes.eyeFrames), app.Host.Clock.Now - t0);
        runner.StartCoroutine(eyes.CloseEyes());
        // A coroutine runs to its first wait as soon as it is started, so the view at 0 s must be
        // noted before the first step.
        Note();
        while (eyes.GetEyeState() != Eyes.EyeState.Closed && app.Host.Clock.Now - t0 < 1)
        {
            app.Step();
            Note();
        }
        Assert.Equal(closedAfter, (float)(app.Host.Clock.Now - t0), 1.5 * dt);
        var expected = views.Split(' ').Select(v => v.Split('@')).ToList();
        Assert.Equal(expected.Select(e => e[0]), firstSeen.Keys);
        foreach (var e in expected)
            Assert.Equal(float.Parse(e[1], System.Globalization.CultureInfo.InvariantCulture), (float)firstSeen[e[0]], 1.5 * dt);

        runner.StartCoroutine(eyes.CloseEyes()); // already closed: nothing
        Assert.False(eyes.runningLatch);
        runner.StartCoroutine(eyes.OpenEyes());
        Assert.True(app.Host.StepUntil(() => eyes.GetEyeState() == Eyes.EyeState.Open, 100));
        Assert.Equal("open", Shown(eyes.eyeFrames));
    }

    [Fact]
    public void A_mouth_goes_through_its_in_between_frames_and_back_and_refuses_a_profile_without_a_frame()
    {
        using var app = new AppTestHost(frameTime: 0.01f);
        var owner = new GameObject("Face");
        var runner = owner.AddComponent<ActorPoses>();
        var smile = Frame(owner, "smile");
        var half = Frame(owner, "half");
        var open = Frame(owner, "open");
        var grin = Frame(owner, "grin");
        var mouth = new Mouth
        {
            defaultFrame = smile,
            transitionFrames = new[] { half },
            expressionFrames = new[]
            {
                new Mouth.MouthExpressionProfile { expressionSprite = open },
                new Mouth.MouthExpressionProfile { expressionSprite = grin, useDefaultTransition = false },
                new Mouth.MouthExpressionProfile(),
            },
        };
        // Switched off here so that the smile is the one frame showing at the start.
        foreach (var f in new[] { half, open, grin }) f.Enabled = false;
        mouth.Setup();
        var frames = new[] { smile, half, open, grin };

        mouth.PrepareExpression(0);
        Assert.Equal(0.2f / 3, mouth.expressionFramerate, 4);
        bool done = false;
        // The profile comes from PrepareExpression; the 0 here is not its index, as the same 0 is
        // passed for profile 1 below.
        runner.StartCoroutine(mouth.ChangeExpression(0, Mouth.Direction.Forwards, () => done = true));
        Assert.Equal("half", Shown(frames));
        Assert.True(app.Host.StepUntil(() => done, 30));
        Assert.Equal("open", Shown(frames));

        done = false;
        runner.StartCoroutine(mouth.ChangeExpression(0, Mouth.Direction.Reverse, () => done = true));
        Assert.True(app.Host.StepUntil(() => done, 30));
        Assert.Equal("smile", Shown(frames));

        mouth.PrepareExpression(1);                 // no in-betweens: one step
        runner.StartCoroutine(mouth.ChangeExpression(0, Mouth.Direction.Forwards, null));
        Assert.Equal("grin", Shown(frames));

        // The profile without a sprite is refused and profile 1 stays current, which is why asking
        // for 1 again is reported as no change.
        mouth.PrepareExpression(2);
        Assert.True(app.Logs.Contains("Mouth: Invalid expression setup."));
        mouth.PrepareExpression(1);
        Assert.True(app.Logs.Contains("New expression is the same as the current one, aborting"));
    }

    [Fact]
    public void A_behaviour_that_changes_the_face_completes_only_after_the_mouth_has_finished()
    {
        using var app = new AppTestHost(frameTime: 0.01f);
        // The keyword of actor a changes the face of b, a sun that the replacement puts into the
        // actor list ahead of a. The completion therefore has to wait on another actor's pose.
        var scene = StoryTestKit.Build(app, StoryTestKit.OneActor(extraKeywords: """
            , "BehaviourC": [{ "op": "pose.expression", "target": "b.Show", "args": [0] }, { "op": "pose.previousExpression", "target": "b.Show", "args": [0.3] }]
            """).Replace("\"id\": \"a\", \"kind\": \"generic\", \"look\": \"honeycomb\"", "\"id\": \"a\", \"kind\": \"generic\", \"look\": \"honeycomb\"")
            .Replace("\"actors\": [{", "\"actors\": [{ \"id\": \"b\", \"kind\": \"sun\", \"start\": { \"pose\": \"Show\" } }, {"));
        var actor = (ActorGeneric)scene.Parts.Actors["a"];
        var pose = scene.Parts.Poses["b.Show"];
        var done = new EventRecorder(scene.Parts.Events["tapDone"]);
        actor.BehaviourC();
        app.Step();
        // Both the change and the delayed return are counted from the start, so the gap between
        // them cannot look like the end.
        Assert.Equal(2, pose.activeTasks);
        Assert.True(app.Host.StepUntil(() => done.Frames.Count == 1, 200));
        Assert.Equal(0, pose.activeTasks);
        // Forward change (0.2 s) and the return after 0.3 s (0.2 s): not before half a second.
        Assert.True(app.Runtime.Time.FrameCount >= 50);
        pose.ChangeFacialExpression(9);             // no such profile: nothing counted
        Assert.Equal(0, pose.activeTasks);
    }
}
