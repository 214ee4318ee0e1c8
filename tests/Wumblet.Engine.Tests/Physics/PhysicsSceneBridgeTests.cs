using System.Numerics;
using Wumblet.Engine.Hosting;

namespace Wumblet.Engine.Tests.Physics;

/// <summary>Enter, stay and exit as one handler hears them, in either world.</summary>
public sealed class BridgeLog : Behaviour, ICollisionHandler, ICollisionHandler2D
{
    public readonly List<string> Events = new();
    public int Stays;
    public void OnCollisionEnter(Collision c) => Events.Add($"enter {c.GameObject.Name}");
    public void OnCollisionStay(Collision c) => Stays++;
    public void OnCollisionExit(Collision c) => Events.Add($"exit {c.GameObject.Name}");
    public void OnCollisionEnter2D(Collision2D c) => Events.Add($"enter {c.GameObject.Name}");
    public void OnCollisionStay2D(Collision2D c) => Stays++;
    public void OnCollisionExit2D(Collision2D c) => Events.Add($"exit {c.GameObject.Name}");
}

/// <summary>
/// Both worlds run through the one scene bridge: a body falls on a floor and rests (its transform written back,
/// one enter, stays only while it moves), a moved transform takes its body along before a query, and a floor that
/// goes away sends the exit and lets the sleeper fall.
/// </summary>
public class PhysicsSceneBridgeTests : IDisposable
{
    private readonly HeadlessHost _host = new(1f / 50f, seed: 7);
    public void Dispose() => _host.Dispose();

    public abstract class WorldCase
    {
        public abstract Behaviour Floor();
        public abstract GameObject Ball(Vector3 at);
        public abstract bool Sleeping(GameObject ball);
        /// <summary>The name of what a ray straight down from the point hits first, or null.</summary>
        public abstract string? HitBelow(Vector3 from);
    }

    private sealed class World3D : WorldCase
    {
        public override Behaviour Floor()
        {
            var g = new GameObject("floor");
            g.Transform.Position = new Vector3(0, -0.5f, 0);
            var c = g.AddComponent<BoxCollider>();
            c.Size = new Vector3(40, 1, 40);
            return c;
        }

        public override GameObject Ball(Vector3 at)
        {
            var g = new GameObject("ball");
            g.Transform.Position = at;
            g.AddComponent<SphereCollider>().Radius = 0.5f;
            g.AddComponent<Rigidbody>();
            return g;
        }

        public override bool Sleeping(GameObject ball) => ball.GetComponent<Rigidbody>()!.IsSleeping();

        public override string? HitBelow(Vector3 from) =>
            Engine.Physics.Raycast(from, -Vec3.Up, out var hit) ? hit.Collider!.GameObject.Name : null;
    }

    private sealed class World2D : WorldCase
    {
        public override Behaviour Floor()
        {
            var g = new GameObject("floor");
            g.Transform.Position = new Vector3(0, -0.5f, 0);
            var c = g.AddComponent<BoxCollider2D>();
            c.Size = new Vector2(40, 1);
            return c;
        }

        public override GameObject Ball(Vector3 at)
        {
            var g = new GameObject("ball");
            g.Transform.Position = at;
            g.AddComponent<CircleCollider2D>().Radius = 0.5f;
            g.AddComponent<Rigidbody2D>();
            return g;
        }

        public override bool Sleeping(GameObject ball) => ball.GetComponent<Rigidbody2D>()!.IsSleeping();

        public override string? HitBelow(Vector3 from) =>
            Physics2D.Raycast(from.ToVector2(), -Vec2.Up) is { Collider: { } c } ? c.GameObject.Name : null;
    }

    public static TheoryData<string> Worlds => new() { "3d", "2d" };

    [Theory]
    [MemberData(nameof(Worlds))]
    public void BridgeSyncsBodiesAndTransformsAndDispatchesContacts(string world)
    {
        WorldCase w = world == "3d" ? new World3D() : new World2D();
        var floor = w.Floor();
        var ball = w.Ball(new Vector3(0, 3, 0));
        var log = ball.AddComponent<BridgeLog>();

        Assert.True(_host.StepUntil(() => w.Sleeping(ball), maxFrames: 600), "the ball comes to rest");
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(new[] { "enter floor" }, log.Events);
        Assert.True(log.Stays > 0, "stays are sent while the ball settles");
        int stays = log.Stays;
        _host.Step(20);
        Assert.Equal(stays, log.Stays);

        // A transform moved by hand takes its body along before the next query.
        ball.Transform.Position = new Vector3(6, 0.5f, 0);
        Assert.Equal("ball", w.HitBelow(new Vector3(6, 5, 0)));
        Assert.Equal("floor", w.HitBelow(new Vector3(0, 5, 0)));

        // The floor goes away: the exit is sent, the sleeper wakes and falls, queries no longer find the floor.
        // (The 3D library may drop and remake the contact of a body moved by hand: the ball is on the floor again.)
        _host.Step(5);
        Assert.Equal("enter floor", log.Events[^1]);
        int heard = log.Events.Count;
        floor.Enabled = false;
        _host.Step(30);
        Assert.Equal(new[] { "exit floor" }, log.Events.Skip(heard));
        Assert.True(ball.Transform.Position.Y < 0f, $"the ball falls once the floor is gone (y {ball.Transform.Position.Y})");
        Assert.Null(w.HitBelow(new Vector3(0, 5, 0)));
    }
}
