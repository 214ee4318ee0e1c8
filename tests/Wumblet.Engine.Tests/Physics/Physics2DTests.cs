/*
 * Runs small 2D scenes in a headless host and checks positions, events and query results after a
 * set number of steps. A test builds its GameObjects without handing them to the host, yet Step
 * moves them, so the host has to exist before the first object. The step is 1/50 s, so Step(50) is
 * one simulated second. CollisionLog2D is attached to the object under observation and turns its
 * callbacks into strings, which the tests compare as whole lists. Position windows leave room for
 * solver tolerance, while the repeat-run test allows none.
 */
using System.Numerics;
using Wumblet.Engine.Hosting;

namespace Wumblet.Engine.Tests.Physics;

/// <summary>
/// Must sit on the object whose contacts matter, since it records the name of the other party.
/// Callbacks are appended as they arrive, so comparing the whole list checks order and count at
/// once, and a bounce would show up as extra entries.
/// </summary>
public sealed class CollisionLog2D : Behaviour, ICollisionHandler2D, ITriggerHandler2D
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Null until the first enter; a later enter overwrites it and an exit leaves it as it was.
    /// </summary>
    public Collision2D? LastEnter;
    public void OnCollisionEnter2D(Collision2D c) { Events.Add($"enter {c.GameObject.Name}"); LastEnter = c; }
    public void OnCollisionExit2D(Collision2D c) => Events.Add($"exit {c.GameObject.Name}");
    public void OnTriggerEnter2D(Collider2D other) => Events.Add($"trigger-enter {other.GameObject.Name}");
    public void OnTriggerExit2D(Collider2D other) => Events.Add($"trigger-exit {other.GameObject.Name}");
}

public class Physics2DTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and disposes it afterwards, so no
    /// bodies carry over between tests.
    /// </summary>
    private readonly HeadlessHost _host = new(1f / 50f, seed: 5);
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The box is 1 high and centred half a unit under the requested surface: top 0 gives a centre
    /// of -0.5 and a span from -1 to 0. It gets no Rigidbody2D, so it stays put.
    /// </summary>
    private static GameObject Floor(float top = 0f, float width = 40f)
    {
        var g = new GameObject("floor");
        g.Transform.Position = new Vector3(0, top - 0.5f, 0);
        g.AddComponent<BoxCollider2D>().Size = new Vector2(width, 1);
        return g;
    }

    /// <summary>
    /// The mass is given explicitly rather than following from the radius, so discs of different
    /// sizes weigh the same unless the caller says otherwise.
    /// </summary>
    private static GameObject Disc(string name, Vector2 p, float radius = 0.5f, float mass = 1f)
    {
        var g = new GameObject(name);
        g.Transform.Position = new Vector3(p, 0);
        g.AddComponent<CircleCollider2D>().Radius = radius;
        g.AddComponent<Rigidbody2D>().Mass = mass;
        return g;
    }

    [Fact]
    public void DiscFallsOntoTheFloorAndRests_WithEnterEventAndUpwardNormal()
    {
        Floor();
        var d = Disc("disc", new Vector2(0, 4));
        var log = d.AddComponent<CollisionLog2D>();
        _host.Step(150);
        // The floor's surface is at 0 and the radius is 0.5, so the centre should rest at 0.5,
        // give or take 0.02.
        Assert.InRange(d.Transform.Position.Y, 0.48f, 0.52f);
        Assert.Equal(new[] { "enter floor" }, log.Events);
        // The disc moves down, yet the value is positive: the velocity is that of the floor as
        // seen from the disc. The normal likewise points from the floor towards the disc.
        Assert.True(log.LastEnter!.RelativeVelocity.Y > 5f);
        Assert.True(log.LastEnter.GetContact(0).Normal.Y > 0.99f);
        Assert.True(d.GetComponent<Rigidbody2D>()!.IsSleeping());
    }

    [Fact]
    public void MassIsKeptWhateverTheColliderSize_AndGravityScaleZeroFloats()
    {
        var big = Disc("big", new Vector2(0, 5), radius: 3f, mass: 2f);
        var rb = big.GetComponent<Rigidbody2D>()!;
        rb.GravityScale = 0;
        _host.Step(50);
        // A disc of radius 3 covers about 28 square units, so a mass derived from area would be
        // far from the 2 that was set.
        Assert.Equal(2f, rb.Mass, 3);
        Assert.Equal(5f, big.Transform.Position.Y, 3);
        rb.Mass = 8f;
        // An impulse changes velocity by impulse / mass, here 8 / 8 = 1. Had the earlier mass of 2
        // still been in force, the result would be 4.
        rb.AddForce(new Vector2(8f, 0), ForceMode2D.Impulse);
        _host.Step(2);
        Assert.Equal(1f, rb.Velocity.X, 2);
    }

    [Fact]
    public void DraggedBodyFollowsAMovingTargetJoint()
    {
        var d = Disc("piece", new Vector2(0, 0));
        var rb = d.GetComponent<Rigidbody2D>()!;
        rb.GravityScale = 0;
        rb.Drag = 2f;
        var tj = d.AddComponent<TargetJoint2D>();
        tj.MaxForce = 1000f;
        tj.Frequency = 10f;
        for (int i = 0; i < 100; i++)
        {
            // The target is set before each step and advances 0.05 in x, or 2.5 units a second,
            // along a sine curve. It ends at i = 99, near (4.95, -0.97).
            tj.Target = new Vector2(i * 0.05f, MathF.Sin(i * 0.05f));
            _host.Step();
        }
        var target = tj.Target;
        // The body trails a moving target, so a lag of up to 0.25 is accepted, which is five steps
        // of x travel.
        Assert.True(Vector2.Distance(d.Transform.Position.ToVector2(), target) < 0.25f, $"at {d.Transform.Position} target {target}");
        // With the joint off, the body only coasts. At about the target's speed of 2.6 units a
        // second, 5 steps cover roughly a quarter of a unit, so 0.5 fails if something still
        // drives it.
        tj.Enabled = false;
        var at = d.Transform.Position;
        _host.Step(5);
        Assert.True(Vector3.Distance(at, d.Transform.Position) < 0.5f);
    }

    [Fact]
    public void EffectorPushesALighterBodyOutOfItsArea_OnlyWhileEnabled()
    {
        var heavy = new GameObject("heavy");
        var hrb = heavy.AddComponent<Rigidbody2D>();
        hrb.BodyType = RigidbodyType2D.Kinematic;
        var area = heavy.AddComponent<CircleCollider2D>();
        area.Radius = 2f;
        area.IsTrigger = true;
        area.UsedByEffector = true;
        var effector = heavy.AddComponent<PointEffector2D>();
        effector.ForceMagnitude = 20f;
        effector.ForceMode = EffectorForceMode2D.Constant;
        // Switched off before the first step, so the first 30 steps show that the trigger area
        // alone does not move the disc.
        effector.Enabled = false;

        // Placed off the centre on purpose: the push runs along the line from the centre, and that
        // gives it a direction into positive x and y.
        var light = Disc("light", new Vector2(0.5f, 0.2f), radius: 0.4f);
        var lrb = light.GetComponent<Rigidbody2D>()!;
        lrb.GravityScale = 0;
        lrb.Drag = 10f;
        _host.Step(30);
        Assert.True(Vector2.Distance(light.Transform.Position.ToVector2(), new Vector2(0.5f, 0.2f)) < 0.01f);

        effector.Enabled = true;
        // A force of 20 on mass 1 against a drag of 10 levels off near 2 units a second, so two
        // seconds are enough to cover the 1.5 units to the rim.
        _host.Step(100);
        var p = light.Transform.Position.ToVector2();
        Assert.True(p.Length() > 2.0f, $"still at {p}");
        Assert.True(p.X > 0 && p.Y > 0, "pushed away from the centre");
        Assert.Equal(Vector3.Zero, heavy.Transform.Position);
    }

    [Fact]
    public void HingeChainHangsFromAStaticAnchor_AndAnchorsStayTogether()
    {
        var anchor = new GameObject("anchor");
        anchor.Transform.Position = new Vector3(0, 5, 0);
        anchor.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
        // The first segment hinges on the static body; afterwards prev moves along so that each
        // segment hangs on the one before it.
        Rigidbody2D prev = anchor.GetComponent<Rigidbody2D>()!;
        var segs = new List<GameObject>();
        for (int i = 0; i < 5; i++)
        {
            var s = new GameObject($"seg{i}");
            s.Transform.Position = new Vector3(0.5f + i * 0.5f, 5, 0);
            s.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.1f);
            var rb = s.AddComponent<Rigidbody2D>();
            rb.Drag = 2f;
            rb.AngularDrag = 2f;
            var h = s.AddComponent<HingeJoint2D>();
            h.ConnectedBody = prev;
            // The pivot is the segment's left end. Segment 0 is centred at x = 0.5 and so pivots
            // at 0.25; segment 1 is centred at 1.0 and pivots at 0.75, the right end of segment 0.
            h.Anchor = new Vector2(-0.25f, 0);
            prev = rb;
            segs.Add(s);
        }
        // The chain starts out horizontal and swings down, so it needs these ten seconds and the
        // drag to come to rest.
        _host.Step(500);
        // Hanging straight down from the anchor: the last segment is about 2.5 units below it.
        var last = segs[^1].Transform.Position;
        // Hanging from (0.25, 5), the segment centres lie at y = 4.75, 4.25, 3.75, 3.25 and 2.75,
        // which puts the last one inside both windows.
        Assert.InRange(last.Y, 5 - 2.5f - 0.15f, 5 - 2.0f);
        Assert.InRange(last.X, 0f, 0.5f);
        foreach (var s in segs)
        {
            var h = s.GetComponent<HingeJoint2D>()!;
            Assert.True(Vector2.Distance(h.WorldAnchor, h.WorldConnectedAnchor) < 0.05f);
        }
    }

    [Fact]
    public void DisablingTheContainerEdgeLetsDotsFall_AndQueriesFindColliders()
    {
        var box = new GameObject("container");
        var edge = box.AddComponent<EdgeCollider2D>();
        // Four points give three edges: a wall at x = -3, a bottom at y = 0 and a wall at x = 3,
        // open at the top.
        edge.Points = new[] { new Vector2(-3, 4), new Vector2(-3, 0), new Vector2(3, 0), new Vector2(3, 4) };
        // Centres are 0.8 apart and diameters 0.6, so the dots fall side by side without touching.
        // ToList matters: the query is lazy, and without it each pass over dots would create new
        // objects.
        var dots = Enumerable.Range(0, 6).Select(i => Disc($"dot{i}", new Vector2(-2 + i * 0.8f, 2), 0.3f)).ToList();
        _host.Step(150);
        Assert.All(dots, d => Assert.InRange(d.Transform.Position.Y, 0.2f, 0.9f));

        var hit = Physics2D.Raycast(new Vector2(-2, 5), Vec2.Down);
        Assert.True(hit);
        Assert.Equal("dot0", hit.Collider!.GameObject.Name);
        Assert.Equal("dot1", Physics2D.OverlapPoint(dots[1].Transform.Position.ToVector2())!.GameObject.Name);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(10, 10)));

        // Checked before the edge goes, because the next step has to prove that losing their
        // support wakes sleeping bodies.
        Assert.All(dots, d => Assert.True(d.GetComponent<Rigidbody2D>()!.IsSleeping()));
        edge.Enabled = false;
        _host.Step(50);
        Assert.All(dots, d => Assert.True(d.Transform.Position.Y < -2f));
    }

    [Fact]
    public void TriggerAreaReportsEnterAndExit()
    {
        var zone = new GameObject("zone");
        zone.Transform.Position = new Vector3(0, 2, 0);
        var c = zone.AddComponent<BoxCollider2D>();
        c.Size = new Vector2(4, 1);
        c.IsTrigger = true;
        var log = zone.AddComponent<CollisionLog2D>();
        Disc("ball", new Vector2(0, 5), 0.2f);
        // The zone spans y = 1.5 to 2.5 and nothing lies beneath it, so in two seconds the ball
        // falls right through and leaves. Its travel per step there is well below the zone's
        // height, so the overlap is not skipped.
        _host.Step(100);
        Assert.Equal(new[] { "trigger-enter ball", "trigger-exit ball" }, log.Events);
    }

    [Fact]
    public void TwoIdenticalRunsEndBitIdentical()
    {
        // Each run has its own host, which is disposed before the next run starts. ToArray copies
        // the coordinates out while that host is still alive.
        static float[] Run()
        {
            using var host = new HeadlessHost(1f / 50f, seed: 9);
            var floor = new GameObject("floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider2D>().Size = new Vector2(20, 1);
            var bodies = new List<GameObject>();
            // Six columns, with each row shifted by 0.1 so the discs collide off-centre: i = 7
            // gives x = 0.7 - 2 + 0.1 = -1.2 and y = 3.8.
            for (int i = 0; i < 30; i++) bodies.Add(Disc($"d{i}", new Vector2((i % 6) * 0.7f - 2f + (i / 6) * 0.1f, 1 + i * 0.4f), 0.3f));
            host.Step(200);
            return bodies.SelectMany(b => new[] { b.Transform.Position.X, b.Transform.Position.Y }).ToArray();
        }
        // Compares 60 floats without a tolerance, so the slightest difference in solving order or
        // rounding fails the test.
        Assert.Equal(Run(), Run());
    }
}

public class Physics2DShapeTests : IDisposable
{
    private readonly HeadlessHost _host = new(1f / 50f, seed: 5);
    public void Dispose() => _host.Dispose();

    [Fact]
    public void ConcavePolygonCupHoldsABall()
    {
        var cup = new GameObject("cup");
        var poly = cup.AddComponent<PolygonCollider2D>();
        // A U: the ball falls into the notch and stays.
        poly.Points = new[] { new Vector2(-3, 0), new Vector2(3, 0), new Vector2(3, 4), new Vector2(2, 4), new Vector2(2, 1), new Vector2(-2, 1), new Vector2(-2, 4), new Vector2(-3, 4) };
        var ball = new GameObject("ball");
        ball.Transform.Position = new Vector3(0.5f, 6, 0);
        ball.AddComponent<CircleCollider2D>().Radius = 0.4f;
        ball.AddComponent<Rigidbody2D>();
        _host.Step(200);
        // The notch's bottom is at y = 1 and the radius is 0.4, hence a rest height of 1.4. The
        // inner walls at x = -2 and 2 keep the centre within 1.6 of the middle.
        Assert.InRange(ball.Transform.Position.Y, 1.35f, 1.45f);
        Assert.InRange(ball.Transform.Position.X, -1.6f, 1.6f);
        Assert.Same(poly, Physics2D.OverlapPoint(new Vector2(2.5f, 3f)));
        // This point is in the open notch, above the resting ball. A collider that filled in the
        // outline's convex hull would report a hit here.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0f, 3f)));
    }

    [Fact]
    public void KinematicBodyMovedByMovePositionPushesDynamicOnes_FreezeRotationHolds()
    {
        var floor = new GameObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(40, 1);
        var pusher = new GameObject("pusher");
        pusher.Transform.Position = new Vector3(-4, 0.5f, 0);
        pusher.AddComponent<BoxCollider2D>();
        var prb = pusher.AddComponent<Rigidbody2D>();
        prb.BodyType = RigidbodyType2D.Kinematic;
        var crate = new GameObject("crate");
        crate.Transform.Position = new Vector3(0, 0.5f, 0);
        crate.AddComponent<BoxCollider2D>();
        var crb = crate.AddComponent<Rigidbody2D>();
        crb.FreezeRotation = true;
        for (int i = 0; i < 100; i++)
        {
            // The target is renewed before each step, 0.06 further on, and ends at -4 + 99 * 0.06
            // = 1.94, so the pusher must finish between 1.9 and 2.0.
            prb.MovePosition(new Vector2(-4 + i * 0.06f, 0.5f));
            _host.Step();
        }
        Assert.InRange(pusher.Transform.Position.X, 1.9f, 2.0f);
        Assert.True(crate.Transform.Position.X > 2.4f, $"crate at {crate.Transform.Position}");
        // The push at the side and the friction below would tend to tip the crate; the frozen
        // rotation has to hold against both.
        Assert.Equal(0f, crb.Rotation, 2);
    }
}

public class Physics2DHierarchyTests : IDisposable
{
    private readonly HeadlessHost _host = new(1f / 50f, seed: 6);
    public void Dispose() => _host.Dispose();

    [Fact]
    public void PieceMovedUnderAnotherCompoundMovesWithIt_AndMassIsSetAtRunTime()
    {
        // The body sits on the parent and the collider on a child, so the child's shape belongs to
        // the parent's body. Passing false keeps the child's local pose, which puts the piece at
        // the parent's position.
        GameObject Compound(string name, Vector2 at)
        {
            var c = new GameObject(name);
            c.Transform.Position = new Vector3(at, 0);
            var rb = c.AddComponent<Rigidbody2D>();
            rb.GravityScale = 0;
            rb.Drag = 10;
            rb.FreezeRotation = true;
            var piece = new GameObject(name + "-piece");
            piece.Transform.SetParent(c.Transform, false);
            piece.AddComponent<BoxCollider2D>();
            return c;
        }
        var a = Compound("a", new Vector2(0, 0));
        var b = Compound("b", new Vector2(3, 0));
        _host.Step(2);
        var piece = b.Transform.GetChild(0);
        // Passing true keeps the world position, so the piece stays at x = 3 although its new
        // parent stands at 0.
        piece.SetParent(a.Transform, true);
        var arb = a.GetComponent<Rigidbody2D>()!;
        arb.Mass = 2f;
        _host.Step(2);
        Assert.Same(arb, piece.GetComponent<BoxCollider2D>()!.AttachedRigidbody);
        arb.Velocity = new Vector2(0, 5);
        // Drag 10 uses up most of the speed within these 0.2 s, leaving a travel of about 0.4,
        // just above the 0.3 asked for.
        _host.Step(10);
        Assert.True(piece.Position.Y > 0.3f, $"the moved piece rides along: {piece.Position}");
        Assert.Equal(3f, piece.Position.X, 3);
        // The query must find the piece where it has moved to, not where it was attached.
        Assert.Same(piece.GetComponent<BoxCollider2D>(), Physics2D.OverlapPoint(piece.Position.ToVector2()));
        Assert.Equal(2f, arb.Mass, 3);
    }
}
