/*
 * Covers how butterflies are shared out among their spots and how the cocoon opens into a
 * butterfly. The spot tests create the spots first and then call Init on a manager, which gives
 * each butterfly three sit points. The cocoon test walks one object through its states, Cocoon,
 * Closed, Opening and Butterfly, by presses and by elapsed time. All run at 30 frames a second, so
 * frame counts turn into seconds by dividing by 30.
 */
using System.Numerics;
using Velk.Core;
using Velk.Core.UI;
using Velk.Subitizing;
using Wumblet.App.Tests.Localisation;
using Wumblet.Engine;
using Wumblet.App.Activities.Metamorphosis;
using Wumblet.App.Character;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Wumblet.App.Tests.Character;

public class ButterflySpotTests
{
    private static List<ButterflySpot> Spots(int n) => Enumerable.Range(0, n).Select(i =>
    {
        var go = new GameObject("Spot" + i);
        go.Transform.Position = new Vector3(i * 3f, 1f, 2f);
        return go.AddComponent<ButterflySpot>();
    }).ToList();

    /// <summary>
    /// The var pattern names the new component inside the expression; the tuple sets its template
    /// and hands the component back. The template must be there before Init, which makes the
    /// butterflies.
    /// </summary>
    private static ButterflyManager Manager() =>
        new GameObject("Butterflies").AddComponent<ButterflyManager>() is var m
            ? (m.butterflyTemplate = p => ButterflyModel.Create<ButterflyController>(p, Array.Empty<Transform>(), Palette.BerryPink), m).m
            : throw new InvalidOperationException();

    /// <summary>
    /// Four spots serve up to ten butterflies, so spots are shared; a request for 25 is cut to 10.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(25, 10)]
    public void AsManyButterfliesAsAskedUpToTheMaximum(int asked, int made)
    {
        using var env = new AppTestEnvironment(frameTime: 1f / 30f);
        Spots(4);
        var m = Manager();
        m.Init(asked, null);
        Assert.Equal(made, m.butterflies.Count);
        Assert.All(m.butterflies, b => Assert.Equal(3, b.sitPoints.Length));
    }

    [Fact]
    public void WithTwoSpotsOneButterflySitsOnTheFirstTheSecondAndTheFirstAgain()
    {
        using var env = new AppTestEnvironment(frameTime: 1f / 30f);
        var spots = Spots(2);
        var m = Manager();
        m.Init(1, null);
        var b = m.butterflies.Single();
        Assert.NotSame(b.sitPoints[0], b.sitPoints[1]);
        // Three sit points from two spots have to repeat one: first, second, first, so that no two
        // in a row are the same.
        Assert.Same(b.sitPoints[0], b.sitPoints[2]);
        Assert.Equal(b.sitPoints[0].Position, b.Transform.Position);
        Assert.All(spots, s => Assert.Contains(b, s.assignedButterflies));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void OneSpotOrNoneNeverHangsTheFrame(int spotCount)
    {
        using var env = new AppTestEnvironment(frameTime: 1f / 30f);
        Spots(spotCount);
        var m = Manager();
        m.Init(2, null);
        // Without a spot no butterfly is made, and the check at the end then passes over an empty
        // list.
        Assert.Equal(spotCount == 0 ? 0 : 2, m.butterflies.Count);
        // Frames run on: the butterflies rest on their one spot and fly again after their rest.
        Assert.Equal(300, env.Host.Run(300));
        // With one spot all sit points are the same place, so after 300 frames, ten seconds, the
        // butterflies must still be there.
        Assert.All(m.butterflies, b => Assert.True(Vector3.Distance(b.Transform.Position, b.sitPoints[0].Position) < 0.01f));
    }

    [Fact]
    public void AMovedSpotSendsItsRestingButterfliesOff()
    {
        using var env = new AppTestEnvironment(frameTime: 1f / 30f);
        var spots = Spots(3);
        var m = Manager();
        m.Init(1, null);
        var b = m.butterflies[0];
        // A rest of 30 seconds is far longer than the few frames that follow, so a take-off can
        // only come from the moved spot.
        b.restTimeMin = b.restTimeMax = 30f;
        // The first flight ends on a spot; there it rests for long.
        Assert.True(env.Host.StepUntil(() => !b.Flying, 600));
        env.Host.Step(5);
        Assert.False(b.Flying);
        // The spot is found by position, as the butterfly rests right on it; First throws if it
        // rests on none.
        var restingOn = spots.First(s => Vector3.Distance(s.Transform.Position, b.Transform.Position) < 0.01f);
        restingOn.Transform.Position += new Vector3(0f, 0f, 0.5f);
        env.Host.Step();
        Assert.True(b.Flying);
    }
}

public class MetamorphosisTests
{
    [Fact]
    public void APressInTheFirstTwoSecondsAfterTheLiftDoesNothingAndALaterOneOpensTheCocoonIntoTheButterfly()
    {
        using var env = new AppTestEnvironment(frameTime: 1f / 30f);
        var cam = new GameObject("cam").AddComponent<Camera>();
        var meta = MetamorphosisModel.Create();
        meta.Transform.Position = new Vector3(-35f, 0f, 0f);
        meta.Camera = cam;
        meta.Init();
        Assert.IsType<MetamorphosisCocoon>(meta.CurrentState);
        // The camera is placed relative to the model: (-35, 0, 0) plus (1, 4, -7).
        Assert.Equal(new Vector3(-34f, 4f, -7f), cam.Transform.Position);
        // Down and up each get a frame of their own, so the press is seen as begun before it ends.
        void Press()
        {
            env.Host.Post(InputEvent.MouseDown(MouseButton.Left, 640, 360));
            env.Host.Step();
            env.Host.Post(InputEvent.MouseUp(MouseButton.Left, 640, 360));
            env.Host.Step();
        }
        Press();
        var closed = Assert.IsType<MetamorphosisClosed>(meta.CurrentState);
        env.Host.StepSeconds(1.5f);
        Press();
        // The same state object must still be current, which also rules out that Closed was left
        // and entered anew.
        Assert.Same(closed, meta.CurrentState);
        Assert.True(meta.trunk.Exists());
        // 1.5 and 0.6 seconds and the frames of the press add up to just over two, so the trunk is
        // gone and the next press counts.
        env.Host.StepSeconds(0.6f);
        Assert.False(meta.trunk.Exists());
        Press();
        Assert.IsType<MetamorphosisOpening>(meta.CurrentState);
        env.Host.StepSeconds(3.8f);
        var fly = Assert.IsType<MetamorphosisButterfly>(meta.CurrentState);
        Assert.True(meta.butterfly!.IsPlayingClip(SubitizingMetamorphosis.HatchClip));
        Assert.Equal(1, meta.cocoonPieces.Count(p => p.Exists()));
        env.Host.StepSeconds(3.6f);
        Assert.True(fly.active);
        Assert.True(meta.butterfly.IsPlayingClip(SubitizingMetamorphosis.FlyLoopClip));
        // Once its flight out has ended, with no finger down, the butterfly stays where it is.
        env.Host.StepSeconds(1.2f);
        // Where the butterfly hovers with no finger down; both the standing still and the later
        // pull to the right are measured from here.
        var at = meta.butterfly.Transform.Position;
        env.Host.StepSeconds(1f);
        Assert.True(Vector3.Distance(at, meta.butterfly.Transform.Position) < 0.05f);
        // A held finger to the right draws it to the right.
        env.Host.Post(InputEvent.MouseDown(MouseButton.Left, 1100, 360));
        env.Host.StepSeconds(1.5f);
        Assert.True(meta.butterfly.Transform.Position.X > at.X + 0.3f);
        // The finger moves the butterfly sideways while its depth stays the same.
        Assert.Equal(at.Z, meta.butterfly.Transform.Position.Z, 3);
        env.Host.Post(InputEvent.MouseUp(MouseButton.Left, 1100, 360));
    }
}
