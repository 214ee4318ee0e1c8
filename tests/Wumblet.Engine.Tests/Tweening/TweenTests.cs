/*
 * Tests the tween engine frame by frame in a headless host with a fixed step of 0.125 s. Each test
 * makes its tweens, steps the host and compares positions, callbacks or active flags with values
 * worked out by hand. The host's first step advances no time: a tween made before it still shows
 * its start value after it, and n steps amount to (n - 1) * 0.125 s. A tween made later moves in
 * its very first step. Time, Tweens and new GameObjects work on the current runtime, so the host
 * must stay current.
 */
using System.Numerics;
using Wumblet.Engine.Hosting;

namespace Wumblet.Engine.Tests.Tweening;

public class TweenTests : IDisposable
{
    // 1/8 s frames keep the arithmetic exact.
    private readonly HeadlessHost _host = new(0.125f, seed: 11);
    /// <summary>
    /// xUnit makes a new instance of the class for each test and disposes it afterwards, so no
    /// tween or time scale carries over.
    /// </summary>
    public void Dispose() => _host.Dispose();

    private static Transform Obj(string name = "obj") => new GameObject(name).Transform;

    [Fact]
    public void SequenceWithJoinAndCallbackRunsInTheRightFrames()
    {
        var t = Obj();
        var log = new List<string>();
        // Join starts the scale together with the move appended before it, and the next Append
        // waits for the longer of the two, so the callback comes at 0.5 s and not at 0.25 s.
        Tweens.Sequence()
            .Append(t.TweenMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .Join(t.TweenScale(2f, 0.25f).SetEase(Ease.Linear).OnComplete(() => log.Add($"scaled f{Time.FrameCount}")))
            .AppendCallback(() => log.Add($"callback f{Time.FrameCount} x={t.Position.X}"))
            .Append(t.TweenMoveX(3f, 0.25f).SetEase(Ease.Linear))
            .OnComplete(() => log.Add($"done f{Time.FrameCount}"));

        var xs = new List<float>();
        var scales = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            _host.Step();
            xs.Add(t.Position.X);
            scales.Add(t.LocalScale.X);
        }
        // The first move takes frames 1 to 5 (0 to 0.5 s). The second starts from the x = 1
        // reached there and covers 2 units in two frames, so it passes 2 and ends at 3 in frame 7.
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f, 1f, 2f, 3f, 3f }, xs);
        Assert.Equal(new[] { 1f, 1.5f, 2f, 2f, 2f, 2f, 2f, 2f }, scales);
        Assert.Equal(new[] { "scaled f3", "callback f5 x=1", "done f7" }, log);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void PunchReturnsExactlyToItsStart_AndSwingsBothWays()
    {
        var t = Obj();
        t.LocalPosition = new Vector3(1, 2, 3);
        t.LocalScale = new Vector3(2);
        var punch = t.TweenPunchPosition(new Vector3(0, 1, 0), 1f, vibrato: 8, elasticity: 0.5f);
        var scale = t.TweenPunchScale(new Vector3(0.5f), 0.5f);
        float minY = float.MaxValue, maxY = float.MinValue;
        // 12 steps are 1.375 s, enough for the longer punch of 1 s to end.
        for (int i = 0; i < 12; i++)
        {
            _host.Step();
            minY = MathF.Min(minY, t.LocalPosition.Y);
            maxY = MathF.Max(maxY, t.LocalPosition.Y);
        }
        // Compared without tolerance: the end must restore the start value itself, or repeated
        // punches would make an object drift.
        Assert.Equal(new Vector3(1, 2, 3), t.LocalPosition);
        Assert.Equal(new Vector3(2), t.LocalScale);
        Assert.True(maxY > 2.3f, $"max {maxY}");
        // The start is y = 2, so going below 1.95 proves a swing against the punch direction.
        Assert.True(minY < 1.95f, $"min {minY}");
        Assert.False(punch.IsActive);
        Assert.False(scale.IsActive);
    }

    [Fact]
    public void ShakeUsesTheSeededRandom_AndComesBack()
    {
        // Each call gets a host of its own, so the random sequence starts afresh from the seed and
        // the keyframes depend on nothing else.
        static Vector3[] Keys(int seed)
        {
            using var host = new HeadlessHost(0.125f, seed: seed);
            var t = new GameObject("s").Transform;
            return t.TweenShakePosition(1f, new Vector3(1, 1, 0)).Keyframes.ToArray();
        }
        Assert.Equal(Keys(4), Keys(4));
        Assert.NotEqual(Keys(4), Keys(5));
        // A strength of 0 on an axis must keep that axis still.
        Assert.All(Keys(4), k => Assert.Equal(0f, k.Z));
        // The hosts made in Keys became current in place of this one, so it must be made current
        // again before new objects and tweens are created.
        _host.Runtime.MakeCurrent();

        var t = Obj();
        t.TweenShakeRotation(0.5f, 30f);
        _host.Step(6);
        Assert.Equal(Quaternion.Identity, t.LocalRotation);
    }

    /// <summary>
    /// Where x ends for a move from 0 to 1: Restart ends at 1 each time; Yoyo ends at 0 after an
    /// even number of loops and at 1 after an odd one; Incremental adds 1 per loop, so three loops
    /// end at 3.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, 1f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 1f)]
    [InlineData(LoopType.Incremental, 3, 3f)]
    public void LoopsEndWhereTheirTypeSays(LoopType type, int loops, float expectedEnd)
    {
        var t = Obj();
        int steps = 0;
        t.TweenMoveX(1f, 0.25f).SetEase(Ease.Linear).SetLoops(loops, type).OnStepComplete(() => steps++);
        // One step at time zero, two steps of 0.125 s for each 0.25 s loop, and two spare ones
        // that must change nothing.
        _host.Step(1 + loops * 2 + 2);
        Assert.Equal(expectedEnd, t.Position.X, 4);
        Assert.Equal(loops, steps);
    }

    [Fact]
    public void DelayDefersTheStartValue_EndlessLoopsRunUntilKilled_KillCompletesOnRequest()
    {
        var t = Obj();
        var log = new List<string>();
        var tw = t.TweenMoveX(4f, 0.5f).SetEase(Ease.Linear).SetDelay(0.25f).SetLoops(-1, LoopType.Yoyo)
            .OnStart(() => log.Add($"start x={t.Position.X}"))
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));
        _host.Step();
        t.Position = new Vector3(2, 0, 0); // moved during the delay: the tween starts from here
        // The fourth step is at 0.375 s. Less the delay of 0.25 s, that is a quarter of the 0.5 s
        // loop: 2 + 2 * 0.25 = 2.5.
        _host.Step(3);
        Assert.Equal(new[] { "start x=2" }, log);
        Assert.Equal(2.5f, t.Position.X, 4); // 0.125 s into the first loop, from 2 towards 4

        _host.Step(40);
        Assert.True(tw.IsPlaying);
        // An endless tween has no last loop, so completing it goes to the target value 4, wherever
        // the yoyo was. OnComplete runs before OnKill.
        tw.Kill(complete: true);
        Assert.Equal(4f, t.Position.X, 4);
        Assert.Equal(new[] { "start x=2", "complete", "kill" }, log);
        Assert.False(tw.IsActive);

        var other = t.TweenMoveY(5f, 1f);
        // Killed without completing and before any step, so the value is never written.
        other.Kill();
        _host.Step(10);
        Assert.Equal(0f, t.Position.Y);
    }

    [Fact]
    public void TweenOfADestroyedObjectStopsQuietly_AndKillByTargetFindsOnlyItsOwn()
    {
        var a = Obj("a");
        var b = Obj("b");
        var ta = a.TweenMove(new Vector3(5, 0, 0), 1f);
        var tb = b.TweenMove(new Vector3(5, 0, 0), 1f);
        var tb2 = b.TweenScale(3f, 1f);
        // The tweens must be running before the object goes, so that the next steps meet a target
        // that is already destroyed.
        _host.Step(2);
        EngineObject.Destroy(a.GameObject);
        using var capture = new LogCapture();
        _host.Step(3);
        Assert.False(ta.IsActive);
        Assert.DoesNotContain(capture.Lines, l => l.type is LogType.Exception or LogType.Error or LogType.Warning);
        // Returns how many tweens it ended: the move and the scale of b.
        Assert.Equal(2, Tweens.Kill(b));
        Assert.False(tb.IsActive);
        Assert.False(tb2.IsActive);
        Assert.False(Tweens.IsTweening(b));
    }

    [Fact]
    public void GameTimeTweensPauseWithTheTimeScale_RealTimeOnesDoNot()
    {
        var g = Obj("g");
        var r = Obj("r");
        g.TweenMoveX(1f, 0.5f).SetEase(Ease.Linear);
        r.TweenMoveX(1f, 0.5f).SetEase(Ease.Linear).SetUpdate(true);
        _host.Step();
        Time.TimeScale = 0f;
        _host.Step(2);
        Assert.Equal(0f, g.Position.X);
        // The three steps so far are 0.25 s of real time, half of the tween, while game time is
        // still at zero.
        Assert.Equal(0.5f, r.Position.X, 4);
        Time.TimeScale = 1f;
        // Game time resumes where it stopped, so these four steps supply the full 0.5 s.
        _host.Step(4);
        Assert.Equal(1f, g.Position.X, 4);
    }

    [Fact]
    public void RotationBeyond360TurnsTwice_FastTakesTheShortWay()
    {
        var spin = Obj("spin");
        var angles = new List<float>();
        spin.TweenRotate(new Vector3(0, 720, 0), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear).OnUpdate(() => angles.Add(spin.EulerAngles.Y));
        var fast = Obj("fast");
        fast.TweenRotate(new Vector3(0, 270, 0), 1f).SetEase(Ease.Linear);
        // Five steps are 0.5 s, half of both turns: 360° for the spin, and for the other -45° of
        // the short -90° way to 270°, which reads as 315°.
        _host.Step(5);
        Assert.True(Quat.Angle(spin.Rotation, Quaternion.Identity) < 0.01f, "half way through 720° is a full turn");
        Assert.True(MathF.Abs(Mathx.DeltaAngle(fast.EulerAngles.Y, 315f)) < 0.1f, $"short way: {fast.EulerAngles.Y}");
        _host.Step(5);
        Assert.True(Quat.Angle(fast.Rotation, Quat.Euler(0, 270, 0)) < 0.01f);
        // Ten steps, but only nine updates: steps 1 to 9 cover 0 to 1 s including both ends, and
        // the finished tween is not updated again.
        Assert.Equal(9, angles.Count);
    }

    [Fact]
    public void CatmullRomPathPassesItsWaypoints_SpeedBasedTakesLengthOverSpeed_AndLooksAhead()
    {
        var t = Obj();
        var points = new[] { new Vector3(2, 0, 0), new Vector3(2, 0, 2), new Vector3(0, 0, 2) };
        var passed = new bool[points.Length];
        // With SetSpeedBased the 2 is a speed in units per second, not a duration.
        var path = t.TweenPath(points, 2f, PathType.CatmullRom).SetEase(Ease.Linear).SetSpeedBased();
        path.SetLookAt(t, 0.02f);
        path.OnUpdate(() =>
        {
            // At speed 2 a frame covers 0.25 units, so a position near each waypoint is sampled
            // even though no frame has to hit it exactly.
            for (int i = 0; i < points.Length; i++)
                if (Vector3.Distance(t.Position, points[i]) < 0.3f) passed[i] = true;
        });
        _host.Step();
        // The straight lines between the points add up to 6, and the curve through them is a
        // little longer.
        Assert.InRange(path.PathLength, 6f, 6.6f);
        Assert.Equal(path.PathLength / 2f, path.Duration, 3);
        _host.Step(4);
        Assert.True(t.Forward.X > 0.8f, $"looks along +x at the start, forward {t.Forward}");
        // 35 steps in all are 4.25 s, more than the longest path allowed above needs (6.6 / 2 =
        // 3.3 s).
        _host.Step(30);
        Assert.True(passed.All(p => p));
        Assert.Equal(new Vector3(0, 0, 2), t.Position);
    }

    [Fact]
    public void RelativeFromAndBlendableTweens()
    {
        var a = Obj("a");
        a.Position = new Vector3(1, 0, 0);
        // Relative: the 2 is added to the start value, so x ends at 1 + 2 = 3.
        a.TweenMoveX(2f, 0.25f).SetRelative();
        var b = Obj("b");
        b.TweenScale(3f, 0.25f).From();
        // From swaps the ends and applies the given value at once, before any step; the tween then
        // returns to the scale of 1.
        Assert.Equal(new Vector3(3), b.LocalScale);
        var c = Obj("c");
        c.TweenBlendableMoveBy(new Vector3(1, 0, 0), 0.5f);
        c.TweenBlendableMoveBy(new Vector3(0, 2, 0), 0.25f);
        // Blendable moves add their own offsets and never overwrite each other, so the total is (1
        // + 1, 2, 0) despite different durations and an ease that first runs backwards.
        c.TweenBlendableMoveBy(new Vector3(1, 0, 0), 0.5f).SetEase(Ease.InBack);
        _host.Step(6);
        Assert.Equal(3f, a.Position.X, 4);
        Assert.Equal(Vector3.One, b.LocalScale);
        Assert.True(Vector3.Distance(new Vector3(2, 2, 0), c.Position) < 1e-4f);
    }

    [Fact]
    public void EveryEaseStartsAtZeroAndEndsAtOne_DefaultIsOutQuad()
    {
        foreach (var e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, EaseFunctions.Evaluate(e, 0f));
            Assert.Equal(1f, EaseFunctions.Evaluate(e, 1f));
            float mid = EaseFunctions.Evaluate(e, 0.5f);
            Assert.False(float.IsNaN(mid), e.ToString());
        }
        // With an overshoot of 2 the flash goes there and back, so it ends at 0, unlike in the
        // loop above with the default overshoot.
        Assert.Equal(0f, EaseFunctions.Evaluate(Ease.Flash, 1f, overshoot: 2));
        // OutQuad at one half: 1 - 0.5 * 0.5 = 0.75.
        Assert.Equal(0.75f, EaseFunctions.Evaluate(Ease.OutQuad, 0.5f), 5);
        Assert.True(EaseFunctions.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.True(EaseFunctions.Evaluate(Ease.InBack, 0.2f) < 0f);
        Assert.Equal(Ease.OutQuad, Obj().TweenMoveX(1, 1).Ease);
        // A sequence defaults to linear, so it does not distort the timing of its children, which
        // have eases of their own.
        Assert.Equal(Ease.Linear, Tweens.Sequence().Ease);
    }

    [Fact]
    public void ColourTargetsFadeAndTint()
    {
        var target = new Swatch { Color = new Color(1, 0, 0, 1) };
        target.TweenFade(0f, 0.25f).SetEase(Ease.Linear);
        _host.Step(2);
        // The second step is at 0.125 s, half of the fade; only alpha has changed.
        Assert.Equal(new Color(1, 0, 0, 0.5f), target.Color);
        _host.Step(2);
        target.TweenColor(new Color(0, 0, 1, 1), 0.25f).SetEase(Ease.Linear);
        // The host is past its first step, so these two steps already make up the full 0.25 s.
        _host.Step(2);
        Assert.Equal(new Color(0, 0, 1, 1), target.Color);
    }

    /// <summary>
    /// The least a colour target needs: the tweens read and write this one property.
    /// </summary>
    private sealed class Swatch : ITweenColorTarget
    {
        public Color Color { get; set; }
    }

    [Fact]
    public void YoyoSequenceReplaysItsChildrenBackwards_AndRoutinesCanWaitForATween()
    {
        var t = Obj();
        var seq = Tweens.Sequence()
            .Append(t.TweenMoveX(1f, 0.25f).SetEase(Ease.Linear))
            .Append(t.TweenMoveY(1f, 0.25f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        var xs = new List<Vector2>();
        for (int i = 0; i < 10; i++) { _host.Step(); xs.Add(new Vector2(t.Position.X, t.Position.Y)); }
        // Index i is at i * 0.125 s. Index 4 ends the first loop, index 5 is already undoing the y
        // move, which came last, and index 8 is back at the start.
        Assert.Equal(new Vector2(1, 1), xs[4]);
        Assert.Equal(new Vector2(1, 0.5f), xs[5]);
        Assert.Equal(new Vector2(0, 0), xs[8]);
        Assert.False(seq.IsActive);

        // This local is the object that runs the coroutine; the engine host is still _host.
        var host = new GameObject("host").AddComponent<Waiter>();
        host.Go(t.TweenMoveZ(1f, 0.5f));
        _host.Step(3);
        // Three steps are 0.375 s of the 0.5 s tween, so the coroutine must still be waiting.
        Assert.False(host.Done);
        _host.Step(3);
        Assert.True(host.Done);
    }

    /// <summary>
    /// Done turns true only once the coroutine gets past its wait, so it shows when the tween
    /// released it.
    /// </summary>
    private sealed class Waiter : Behaviour
    {
        public bool Done;
        public void Go(Tweener t) => StartCoroutine(Run(t));
        private System.Collections.IEnumerator Run(Tweener t)
        {
            yield return t.WaitForCompletion();
            Done = true;
        }
    }
}
