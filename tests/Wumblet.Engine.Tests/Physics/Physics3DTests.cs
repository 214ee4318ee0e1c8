/*
 * Checks 3D rigid bodies, joints, triggers and queries by building small scenes, stepping a
 * headless host and reading back transforms, logged events and hits. The host is a field, so it
 * exists before a test creates objects, and Step then moves them at 1/50 s a step. Ground and Box
 * build the common scenery for both test classes, and CollisionLog records the callbacks of the
 * object it is attached to. Several tests change the scene between steps, so the order of changes,
 * steps and checks is part of what they verify.
 */
using System.Numerics;
using Wumblet.Engine.Hosting;

namespace Wumblet.Engine.Tests.Physics;

/// <summary>
/// Collision and trigger entries share one list, so a test that wants only one kind has to filter
/// by prefix.
/// </summary>
public sealed class CollisionLog : Behaviour, ICollisionHandler, ITriggerHandler
{
    public readonly List<string> Events = new();
    public Collision? LastEnter;
    /// <summary>
    /// The frame number makes the text depend on timing, so tests match enter entries by their
    /// start; the other entries carry no number and can be compared whole.
    /// </summary>
    public void OnCollisionEnter(Collision c) { Events.Add($"enter {c.GameObject.Name} f{Time.FrameCount}"); LastEnter = c; }
    public void OnCollisionExit(Collision c) => Events.Add($"exit {c.GameObject.Name}");
    public void OnTriggerEnter(Collider other) => Events.Add($"trigger-enter {other.GameObject.Name}");
    public void OnTriggerExit(Collider other) => Events.Add($"trigger-exit {other.GameObject.Name}");
}

public class Physics3DTests : IDisposable
{
    private readonly HeadlessHost _host = new(1f / 50f, seed: 3);
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The surface lies at the requested height: the box is 1 thick and centred half a unit below
    /// it. Without a Rigidbody it does not fall.
    /// </summary>
    internal static GameObject Ground(float top = 0f)
    {
        var g = new GameObject("ground");
        g.Transform.Position = new Vector3(0, top - 0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        return g;
    }

    /// <summary>
    /// Vector3.One is not a compile-time constant and cannot be a default argument, so null stands
    /// for a unit cube.
    /// </summary>
    internal static GameObject Box(string name, Vector3 pos, Vector3? size = null, float mass = 1f)
    {
        var b = new GameObject(name);
        b.Transform.Position = pos;
        b.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        b.AddComponent<Rigidbody>().Mass = mass;
        return b;
    }

    [Fact]
    public void BoxFallsAndComesToRestOnTheGround_ThenSleeps()
    {
        Ground();
        var box = Box("box", new Vector3(0, 3, 0));
        var log = box.AddComponent<CollisionLog>();
        var rb = box.GetComponent<Rigidbody>()!;
        _host.Step(150);
        // A unit cube on a surface at 0 has its centre at 0.5; the window allows a little sinking
        // in.
        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.51f);
        Assert.True(rb.Velocity.Length() < 0.05f);
        Assert.True(Quat.Angle(box.Transform.Rotation, Quaternion.Identity) < 1f);
        Assert.True(rb.IsSleeping());
        // Exactly one enter and, below, no exit: a bounce that broke contact would fail the test.
        var enter = Assert.Single(log.Events, e => e.StartsWith("enter ground", StringComparison.Ordinal));
        // The box fell about 2.5 units: it met the ground at roughly 7 m/s, and the ground's contact normal points up at it.
        Assert.InRange(log.LastEnter!.RelativeVelocity.Y, 5.5f, 8f);
        Assert.All(log.LastEnter.Contacts, c => Assert.True(c.Normal.Y > 0.99f));
        Assert.DoesNotContain(log.Events, e => e.StartsWith("exit", StringComparison.Ordinal));

        // Switching the ground's collider off ends the contact: an exit, and the box falls (waking up).
        Assert.True(rb.IsSleeping());
        GameObject.Find("ground")!.GetComponent<BoxCollider>()!.Enabled = false;
        // Ten steps of free fall cover about 0.2 units, from 0.5 to just under 0.3, so the box has
        // to wake at once to meet the limit.
        _host.Step(10);
        Assert.Contains("exit ground", log.Events);
        Assert.True(box.Transform.Position.Y < 0.3f);
    }

    [Fact]
    public void RayFromAboveHitsTheTopOfAStack_AndMasksAndDistanceLimitApply()
    {
        Ground();
        // Centres at 0.5, 1.5 and 2.5 make the boxes just touch, so the stack starts settled with
        // its top at y = 3. A ray from y = 10 therefore travels about 7.
        for (int i = 0; i < 3; i++) Box($"b{i}", new Vector3(0, 0.5f + i * 1.0f, 0));
        _host.Step(60);
        Assert.True(Engine.Physics.Raycast(new Vector3(0.1f, 10, 0.1f), Vec3.Down, out var hit));
        Assert.Equal("b2", hit.Collider.GameObject.Name);
        Assert.InRange(hit.Point.Y, 2.9f, 3.02f);
        Assert.InRange(hit.Distance, 6.98f, 7.1f);
        Assert.True(hit.Normal.Y > 0.99f);
        Assert.Same(hit.Collider.GetComponent<Rigidbody>()!.Transform, hit.Transform);

        // The ray ends at y = 5, two units above the stack.
        Assert.False(Engine.Physics.Raycast(new Vector3(0, 10, 0), Vec3.Down, 5f));
        var all = Engine.Physics.RaycastAll(new Vector3(0.1f, 10, 0.1f), Vec3.Down);
        // The order counts too: nearest first, with the ground last.
        Assert.Equal(new[] { "b2", "b1", "b0", "ground" }, all.Select(h => h.GameObject.Name).ToArray());

        GameObject.Find("b2")!.Layer = 8;
        // The mask has each bit set except 8, so b2 is passed over and b1 below it is hit. No step
        // lies between the layer change and the query, so the new layer has to count at once.
        Assert.True(Engine.Physics.Raycast(new Vector3(0.1f, 10, 0.1f), Vec3.Down, out hit, 100f, ~(1 << 8)));
        Assert.Equal("b1", hit.GameObject.Name);

        // The sphere reaches from y = 1.3 to 1.7, wholly inside b1, which spans 1 to 2.
        var near = Engine.Physics.OverlapSphere(new Vector3(0, 1.5f, 0), 0.2f);
        Assert.Equal("b1", Assert.Single(near).GameObject.Name);
        // Into a kept list (emptied first): the same colliders, no array.
        var kept = new List<Collider> { Stale() };
        // The list goes in holding a stale collider. If results were only appended, it would hold
        // two entries while the returned count says one.
        Assert.Equal(1, Engine.Physics.OverlapSphere(new Vector3(0, 1.5f, 0), 0.2f, kept));
        Assert.Equal("b1", Assert.Single(kept).GameObject.Name);
        // Nothing is found here, and the list must still be emptied of the previous result.
        Assert.Equal(0, Engine.Physics.OverlapSphere(new Vector3(0, 50f, 0), 0.2f, kept));
        Assert.Empty(kept);

        static Collider Stale() => new GameObject("stale").AddComponent<SphereCollider>();
    }

    [Fact]
    public void TriggerReportsEnterAndExit_AndDoesNotStopTheBody()
    {
        Ground();
        var zone = new GameObject("zone");
        zone.Transform.Position = new Vector3(0, 3, 0);
        var zc = zone.AddComponent<BoxCollider>();
        zc.IsTrigger = true;
        zc.Size = new Vector3(2, 1, 2);
        var zoneLog = zone.AddComponent<CollisionLog>();
        var ball = new GameObject("ball");
        ball.Transform.Position = new Vector3(0, 6, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        ball.AddComponent<Rigidbody>();
        var ballLog = ball.AddComponent<CollisionLog>();
        _host.Step(120);
        // The zone spans y = 2.5 to 3.5 and both objects carry a log, so each side must be told of
        // the other exactly once.
        Assert.Equal(new[] { "trigger-enter ball", "trigger-exit ball" }, zoneLog.Events);
        // The ball also logs its landing on the ground, so only the trigger entries are compared.
        Assert.Equal(new[] { "trigger-enter zone", "trigger-exit zone" }, ballLog.Events.Where(e => e.StartsWith("trigger", StringComparison.Ordinal)).ToArray());
        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.3f);
    }

    [Fact]
    public void APulsingSphereKeepsItsShapeAndIsHitAtItsNewSize_StaticAndResting()
    {
        Ground();
        var dot = new GameObject("dot");
        dot.Transform.Position = new Vector3(5, 3, 0);
        // No Rigidbody is added, so the dot hangs in place as the static case; the ball below is
        // the case of a body at rest.
        var dotCollider = dot.AddComponent<SphereCollider>();
        var ball = new GameObject("ball");
        ball.Transform.Position = new Vector3(-5, 0.5f, 0);
        var ballCollider = ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>();
        _host.Step(30);
        // Kept from before the scaling, so that the end of the test can show the same shape
        // objects are still in use.
        var dotShape = Assert.Single(dotCollider.Shapes);
        var ballShape = Assert.Single(ballCollider.Shapes);

        // The ray passes 0.8 to the side of the dot's centre: beyond its radius of 0.5 at scale 1,
        // within its radius of 1 at scale 2. A miss that strikes the ground counts as false.
        bool DotHit() => Engine.Physics.Raycast(new Vector3(5.8f, 10, 0), Vec3.Down, out var h) && h.GameObject == dot;
        Assert.False(DotHit());
        for (int i = 1; i <= 10; i++)
        {
            // The scale goes from 1.1 to 2.0, one change per step, so the resting ball is resized
            // while it touches the ground.
            dot.Transform.LocalScale = new Vector3(1f + 0.1f * i);
            ball.Transform.LocalScale = new Vector3(1f + 0.1f * i);
            _host.Step();
        }
        _host.Step(60);
        Assert.True(DotHit(), "the grown dot (radius 1) is under the ray");
        // With its radius doubled to 1, the ball must have been lifted from 0.5 to a rest height
        // of 1.
        Assert.InRange(ball.Transform.Position.Y, 0.95f, 1.05f);
        dot.Transform.LocalScale = Vector3.One;
        _host.Step();
        Assert.False(DotHit(), "the dot shrunk back is no longer under the ray");
        // Compares references, not values: resizing must adjust the existing shape, and replacing
        // it would fail here.
        Assert.Same(dotShape, Assert.Single(dotCollider.Shapes));
        Assert.Same(ballShape, Assert.Single(ballCollider.Shapes));
    }

    [Fact]
    public void IgnoredLayersFallThroughEachOther()
    {
        Ground();
        var low = Box("low", new Vector3(0, 0.5f, 0));
        var high = Box("high", new Vector3(0, 2.5f, 0));
        high.Layer = 9;
        low.Layer = 10;
        // Set before the first step, so the pair never collides. If it did, the high box would
        // stop on the low one at about 1.5 instead of reaching 0.5.
        Engine.Physics.IgnoreLayerCollision(9, 10);
        _host.Step(100);
        // The high box passes the low one and lands on the ground beside, overlapping it.
        Assert.InRange(high.Transform.Position.Y, 0.4f, 0.6f);
        // Passing false lifts the rule again, and the getter confirms it.
        Engine.Physics.IgnoreLayerCollision(9, 10, false);
        Assert.False(Engine.Physics.GetIgnoreLayerCollision(9, 10));
    }

    [Fact]
    public void CompoundBodyOffCentreColliderSetsTheCentreOfMass_AndKinematicMovePushes()
    {
        Ground();
        var lShape = Box("L", new Vector3(0, 0.5f, 0));
        var arm = new GameObject("arm");
        arm.Transform.SetParent(lShape.Transform, false);
        // The arm has no Rigidbody, so its collider joins the parent's body. Two equal boxes at
        // local x = 0 and x = 1 put the centre of mass at 0.5.
        arm.Transform.LocalPosition = new Vector3(1, 0, 0);
        arm.AddComponent<BoxCollider>();
        _host.Step(2);
        var rb = lShape.GetComponent<Rigidbody>()!;
        Assert.InRange(rb.CenterOfMass.X, 0.49f, 0.51f);
        Assert.Same(rb, arm.GetComponent<BoxCollider>()!.AttachedRigidbody);

        var pusher = Box("pusher", new Vector3(-3, 0.5f, 0));
        var prb = pusher.GetComponent<Rigidbody>()!;
        prb.IsKinematic = true;
        for (int i = 0; i < 100; i++)
        {
            // Moves 0.04 a step and ends at -3 + 99 * 0.04 = 0.96. The compound starts at x = 0 in
            // its path, so getting past 1.0 takes a real push.
            prb.MovePosition(new Vector3(-3 + i * 0.04f, 0.5f, 0));
            _host.Step();
        }
        Assert.InRange(pusher.Transform.Position.X, 0.9f, 1.0f);
        Assert.True(lShape.Transform.Position.X > 1.0f, $"pushed to {lShape.Transform.Position.X}");
    }

    [Fact]
    public void SpringHoldsABodyUnderItsAnchor_FixedJointCarriesAnother()
    {
        var hook = new GameObject("hook");
        hook.Transform.Position = new Vector3(0, 5, 0);
        var ball = new GameObject("ball");
        ball.Transform.Position = new Vector3(0, 4, 0);
        ball.AddComponent<SphereCollider>();
        var rb = ball.AddComponent<Rigidbody>();
        var spring = ball.AddComponent<SpringJoint>();
        // No connected body is set, so the spring pulls towards a fixed point in the world. The
        // hook marks that spot but takes no part in the joint.
        spring.AutoConfigureConnectedAnchor = false;
        spring.ConnectedAnchor = new Vector3(0, 5, 0);
        spring.Spring = 100f;
        spring.Damper = 5f;
        // The spring is slack up to a distance of 1 and pulls only beyond it, which is why the
        // stretch is measured from there.
        spring.MaxDistance = 1f;
        _host.Step(300);
        // Equilibrium: stretch = m·g / k = 0.098 beyond the 1 unit rest length.
        Assert.InRange(ball.Transform.Position.Y, 5f - 1.098f - 0.03f, 5f - 1.098f + 0.03f);
        Assert.True(rb.Velocity.Length() < 0.05f);

        // The rider's near face is at x = 0.7 and the ball reaches to 0.5, so they do not touch
        // and only the joint can carry the rider along.
        var rider = Box("rider", new Vector3(1.2f, 4, 0));
        rider.AddComponent<FixedJoint>().ConnectedBody = rb;
        // Only the ball is struck, so the rider's movement in z has to come through the joint,
        // while their distance stays near the initial 1.2.
        rb.AddForce(new Vector3(0, 0, 20f), ForceMode.Impulse);
        _host.Step(10);
        Assert.InRange(Vector3.Distance(rider.Transform.Position, ball.Transform.Position), 1.1f, 1.3f);
        Assert.True(rider.Transform.Position.Z > 0.5f);
    }
}

public class Physics3DMoreTests : IDisposable
{
    private readonly HeadlessHost _host = new(1f / 50f, seed: 4);
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Both grounds have their surface at y = 0 in the middle, so the same expectations serve a
    /// solid box and an open triangle mesh.
    /// </summary>
    [Theory]
    [InlineData("box")]
    [InlineData("mesh")]
    public void BallRestsOnBoxOrConcaveMeshGround_AndTheRayHitsTheGround(string groundKind)
    {
        var g = new GameObject("ground");
        if (groundKind == "box")
        {
            g.Transform.Position = new Vector3(0, -0.5f, 0);
            g.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        }
        else
        {
            // A shallow bowl of triangles: flat middle, raised rim.
            var verts = new List<Vector3>();
            var tris = new List<int>();
            // Lays out 5 by 5 vertices, 5 units apart, from -10 to 10. They are stored row by row,
            // so the vertex at (x, z) has index z * 5 + x, on which the triangles below rely.
            for (int z = 0; z <= 4; z++)
                for (int x = 0; x <= 4; x++)
                    verts.Add(new Vector3(x * 5 - 10, (x is 0 or 4 || z is 0 or 4) ? 1f : 0f, z * 5 - 10));
            for (int z = 0; z < 4; z++)
                for (int x = 0; x < 4; x++)
                {
                    // The cell's first corner; i + 1 is its neighbour in x and i + 5 its neighbour
                    // in z. For x = 1, z = 2 that is 11, giving triangles 11, 16, 12 and 12, 16,
                    // 17, both wound so that their right-hand normals point up.
                    int i = z * 5 + x;
                    tris.AddRange(new[] { i, i + 5, i + 1, i + 1, i + 5, i + 6 });
                }
            g.AddComponent<MeshCollider>().SetMesh(verts, tris);
        }
        var ball = new GameObject("ball");
        ball.Transform.Position = new Vector3(0.2f, 3, 0.3f);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        ball.AddComponent<Rigidbody>();
        _host.Step(150);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(Engine.Physics.Raycast(new Vector3(2, 5, 2), Vec3.Down, out var hit));
        Assert.Equal("ground", hit.GameObject.Name);
        Assert.InRange(hit.Point.Y, -0.01f, 0.01f);
    }

    [Fact]
    public void FrozenAxesAndDeactivationAndClones()
    {
        Physics3DTests.Ground();
        var a = Physics3DTests.Box("a", new Vector3(0, 3, 0));
        var rb = a.GetComponent<Rigidbody>()!;
        rb.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotation;
        // On mass 1 this means 50 units a second, so in 20 steps an unfrozen box would be 20 units
        // away. The torque tests the frozen rotation in the same way; y stays free.
        rb.AddForce(new Vector3(50, 0, 0), ForceMode.Impulse);
        rb.AddTorque(new Vector3(0, 0, 50), ForceMode.Impulse);
        _host.Step(20);
        Assert.Equal(0f, a.Transform.Position.X, 3);
        Assert.True(Quat.Angle(a.Transform.Rotation, Quaternion.Identity) < 0.1f);

        // A switched-off object leaves the world; switched on again it goes on from where it was.
        var b = Physics3DTests.Box("b", new Vector3(3, 4, 0));
        // Lets b start falling, so it is switched off in mid-air rather than at rest.
        _host.Step(5);
        b.SetActive(false);
        float y = b.Transform.Position.Y;
        _host.Step(20);
        // Compared exactly, since a body that is out of the world must not move at all.
        Assert.Equal(y, b.Transform.Position.Y);
        // The ray may still strike the ground under b; only a hit on b itself counts as a failure.
        Assert.False(Engine.Physics.Raycast(new Vector3(3, 10, 0), Vec3.Down, out var hit) && hit.GameObject == b);
        b.SetActive(true);
        _host.Step(100);
        Assert.InRange(b.Transform.Position.Y, 0.45f, 0.55f);

        // A copy is a body of its own.
        var copy = GameObject.Instantiate(b);
        // Moved away before the next step, so the copy falls on its own and must not disturb b,
        // which is already at rest.
        copy.Transform.Position = new Vector3(-3, 5, 0);
        _host.Step(100);
        Assert.InRange(copy.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(b.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void HingedDoorSwingsAboutItsAxis_AnchorStays()
    {
        var door = Physics3DTests.Box("door", new Vector3(1, 1, 0), new Vector3(2, 2, 0.1f));
        var rb = door.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        var hinge = door.AddComponent<HingeJoint>();
        // Half the door's width to the left of its centre at (1, 1, 0), so the pin stands at (0,
        // 1, 0) in the world.
        hinge.Anchor = new Vector3(-1, 0, 0);
        hinge.Axis = Vec3.Up;
        _host.Step(2);
        // Strikes the free edge at the height of the door's centre, so the impulse turns it about
        // y without tipping it.
        rb.AddForceAtPosition(new Vector3(0, 0, 5), new Vector3(2, 1, 0), ForceMode.Impulse);
        _host.Step(20);
        // The door spins fast (about 5 rad/s); the pin stays within a few centimetres.
        Assert.True(Vector3.Distance(hinge.WorldAnchor, new Vector3(0, 1, 0)) < 0.05f);
        Assert.True(Quat.Angle(door.Transform.Rotation, Quaternion.Identity) > 10f);
        // The length of the cross product of two unit vectors is the sine of the angle between
        // them, so 0.02 allows a tilt of about one degree.
        Assert.True(Vector3.Cross(door.Transform.Up, Vec3.Up).Length() < 0.02f, "turns about y only");
    }
}
