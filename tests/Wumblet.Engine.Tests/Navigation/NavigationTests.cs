/*
 * Checks agents, path queries, carving obstacles, off-mesh links and mesh rebuilds on small floors
 * built in code. Helpers create a floor, a wall and an agent, and the shared host then advances
 * the simulation in steps of 1/50 second. Mesh changes are picked up by the next step or by the
 * next path request, so some tests change an obstacle and query at once. Positions are compared
 * with tolerances because movement is simulated frame by frame.
 */
using System.Numerics;
using Wumblet.Engine.Hosting;

namespace Wumblet.Engine.Tests.Navigation;

public class NavigationTests : IDisposable
{
    /// <summary>
    /// Twenty steps are 0.4 seconds of simulated time; the step counts below depend on this rate.
    /// </summary>
    private readonly HeadlessHost _host = new(1f / 50f, seed: 1);
    public void Dispose() => _host.Dispose();

    /// <summary>A 20 × 10 floor at y 0 centred on the origin.</summary>
    private static NavMeshSurface Floor(float y = 0f, Vector2? center = null, Vector2? size = null)
    {
        var go = new GameObject("floor");
        go.Transform.Position = new Vector3(0, y, 0);
        var s = go.AddComponent<NavMeshSurface>();
        // The rectangle lies in the ground plane: the Vector2's Y is world Z.
        s.AddRectangle(center ?? Vector2.Zero, size ?? new Vector2(20, 10));
        return s;
    }

    /// <summary>A wall across x = 0 from z = -5 to z = 3 (a gap is left at the top).</summary>
    private static NavMeshObstacle Wall(bool carving = true)
    {
        var go = new GameObject("wall");
        // With a depth of 8 centred on z = -1 the wall spans -5 to 3. The floor ends at z = 5,
        // which leaves a gap 2 units wide.
        go.Transform.Position = new Vector3(0, 1, -1);
        var o = go.AddComponent<NavMeshObstacle>();
        o.Size = new Vector3(1, 2, 8);
        o.Carving = carving;
        return o;
    }

    private static NavMeshAgent Agent(Vector3 at)
    {
        var go = new GameObject("agent");
        go.Transform.Position = at;
        var a = go.AddComponent<NavMeshAgent>();
        // At this acceleration full speed is reached after 0.2 seconds, or 10 steps.
        a.Speed = 4f;
        a.Acceleration = 20f;
        a.AngularSpeed = 720f;
        return a;
    }

    [Fact]
    public void AgentWalksAroundAnObstacle_AndStopsWithinItsStoppingDistance()
    {
        Floor();
        Wall();
        var agent = Agent(new Vector3(-5, 0, 0));
        agent.StoppingDistance = 0.5f;
        _host.Step();
        Assert.True(agent.IsOnNavMesh);
        var target = new Vector3(5, 0, 0);
        Assert.True(agent.SetDestination(target));
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
        Assert.True(agent.Path.Corners.Any(c => c.Z > 3f), "the path goes through the gap above the wall");
        float maxZ = float.MinValue;
        for (int i = 0; i < 400 && agent.RemainingDistance > agent.StoppingDistance; i++)
        {
            _host.Step();
            maxZ = MathF.Max(maxZ, agent.Transform.Position.Z);
            var p = agent.Transform.Position;
            // Distance in the ground plane from the agent to the wall's rectangle, zero along an
            // axis where the agent is within its extent. At (0.8, 3.4) dx is 0.3 and dz is 0.4, so
            // the distance is 0.5 and passes.
            float dx = MathF.Max(0, MathF.Abs(p.X) - 0.5f), dz = MathF.Max(0, p.Z - 3f);
            Assert.True(MathF.Sqrt(dx * dx + dz * dz) > 0.45f, $"walked into the wall at {p}");
        }
        // The loop ends on reaching the stopping distance; these extra steps give the agent time
        // to brake before its speed and position are checked.
        _host.Step(20);
        float d = Vector3.Distance(agent.Transform.Position, target);
        Assert.InRange(d, 0.3f, 0.55f);
        Assert.True(maxZ > 3.3f);
        Assert.True(agent.Velocity.Length() < 0.01f);
        // A dot product of 0.7 allows roughly 45 degrees between the facing and the direction to
        // the target.
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.Normalize(target - agent.Transform.Position)) > 0.7f, "faces where it walked");
    }

    [Fact]
    public void SwitchingOnACarvingObstacleReroutesAWalkingAgent_AndOffAgainGivesTheStraightWay()
    {
        Floor();
        var wall = Wall();
        wall.Enabled = false;
        var agent = Agent(new Vector3(-6, 0, 0));
        _host.Step();
        agent.SetDestination(new Vector3(6, 0, 0));
        // Two corners are just the start and the end, so the path is a straight line.
        Assert.Equal(2, agent.Path.CornerCount);
        _host.Step(20);
        // In 0.4 seconds at 4 units per second it covers at most 1.6 units, so it is still well
        // short of the wall when that is switched on.
        Assert.True(agent.Transform.Position.Z < 0.1f && agent.Transform.Position.X < -2f);
        wall.Enabled = true;
        // One step is enough to re-plan; the destination is not given again.
        _host.Step();
        Assert.True(agent.Path.Corners.Any(c => c.Z > 3f), "re-planned around the wall");
        float maxZ = float.MinValue;
        for (int i = 0; i < 500 && agent.RemainingDistance > 0.01f; i++)
        {
            _host.Step();
            maxZ = MathF.Max(maxZ, agent.Transform.Position.Z);
        }
        Assert.True(maxZ > 3.3f);
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(6, 0, 0)) < 0.05f);

        wall.Carving = false;
        var path = new NavMeshPath();
        // Without carving the wall leaves no hole in the mesh, so the planned path runs straight
        // through it.
        Assert.True(NavMesh.CalculatePath(new Vector3(-6, 0, 0), new Vector3(6, 0, 0), NavMesh.AllAreas, path));
        Assert.Equal(2, path.CornerCount);
    }

    [Fact]
    public void ADestinationGivenRightAfterAnObstacleIsSwitchedOffIsReached()
    {
        var floor = Floor(size: new Vector2(30, 30));
        floor.AgentRadius = 0.45f;
        var post = new GameObject("post");
        post.Transform.Position = new Vector3(3, 0, 3);
        var obstacle = post.AddComponent<NavMeshObstacle>();
        obstacle.Shape = NavMeshObstacleShape.Capsule;
        obstacle.Radius = 0.3f;
        obstacle.Center = new Vector3(0, 0.3f, 0);
        obstacle.Carving = true;
        var agent = Agent(Vector3.Zero);
        _host.Step();
        agent.SetDestination(new Vector3(2.4f, 0, 0.7f));
        for (int i = 0; i < 200 && agent.RemainingDistance > 0.01f; i++) _host.Step();
        // The mesh is rebuilt inside the next call: the agent must stand on the new mesh, not on its old triangle.
        obstacle.Enabled = false;
        agent.SetDestination(new Vector3(3, 0, 1.3f));
        for (int i = 0; i < 300 && agent.RemainingDistance > 0.01f; i++) _host.Step();
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(3, 0, 1.3f)) < 0.05f, $"stuck at {agent.Transform.Position}");
    }

    [Fact]
    public void SamplePositionFindsTheNearestPoint_AndAMissIsInfinite()
    {
        Floor();
        Wall();
        Assert.True(NavMesh.SamplePosition(new Vector3(12, 0.5f, 0), out var hit, 3f));
        Assert.Equal(new Vector3(10, 0, 0), hit.Position);
        // The nearest floor point is 2 units away in x and 0.5 in y, about 2.06 in total and
        // within the range of 3.
        Assert.Equal(MathF.Sqrt(4 + 0.25f), hit.Distance, 3);
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 0, 0), out hit, 2f), "inside the carved wall: the nearest free point");
        // The wall's face is at 0.5, but the free mesh begins at 1: carving leaves a margin of
        // half a unit around the obstacle.
        Assert.InRange(MathF.Abs(hit.Position.X), 0.99f, 1.01f);
        Assert.False(NavMesh.SamplePosition(new Vector3(30, 0, 0), out hit, 1f));
        // Infinity cannot be taken for a real place, while a zero position would be a valid point
        // on this floor.
        Assert.True(float.IsPositiveInfinity(hit.Position.X) && float.IsPositiveInfinity(hit.Position.Y) && float.IsPositiveInfinity(hit.Position.Z));
        Assert.Equal(0, NavMesh.GetAreaFromName("Walkable"));
        Assert.Equal(-1, NavMesh.GetAreaFromName("Lava"));
    }

    [Fact]
    public void PathToAnUnreachableIslandIsPartial_AndALinkMakesItReachable()
    {
        Floor();
        var island = Floor(0.5f, new Vector2(0, 20), new Vector2(4, 4));
        var path = new NavMeshPath();
        // A partial path still returns true, so callers have to look at Status to learn whether
        // the target is reached.
        Assert.True(NavMesh.CalculatePath(new Vector3(0, 0, 0), new Vector3(0, 0.5f, 20), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        // The path ends at the floor's edge, z = 5, on the side facing the island.
        Assert.Equal(5f, path.Corners[^1].Z, 3);

        var linkGo = new GameObject("link");
        var link = linkGo.AddComponent<OffMeshLink>();
        // Both ends must lie on mesh: the floor reaches z = 5 and the island begins at z = 18.
        link.StartPoint = new Vector3(0, 0, 4.8f);
        link.EndPoint = new Vector3(0, 0.5f, 18.2f);
        Assert.True(NavMesh.CalculatePath(new Vector3(0, 0, 0), new Vector3(0, 0.5f, 20), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.True(path.Corners.Any(c => Vector3.Distance(c, link.EndPoint) < 0.01f), string.Join(" ", path.Corners));

        // An agent that does not cross links by itself waits on the link until told it is done.
        var agent = Agent(new Vector3(0, 0, 0));
        agent.AutoTraverseOffMeshLink = false;
        _host.Step();
        agent.SetDestination(new Vector3(0, 0.5f, 20));
        Assert.True(_host.StepUntil(() => agent.IsOnOffMeshLink, 200));
        Assert.Equal(link, agent.CurrentOffMeshLinkData.OffMeshLink);
        var end = agent.CurrentOffMeshLinkData.EndPos;
        _host.Step(10);
        Assert.True(agent.IsOnOffMeshLink);
        // With automatic crossing off the caller moves the agent itself, then reports completion
        // so that it walks the rest of its path.
        agent.Transform.Position = end;
        agent.CompleteOffMeshLink();
        Assert.False(agent.IsOnOffMeshLink);
        Assert.True(_host.StepUntil(() => agent.RemainingDistance < 0.01f, 200));
        Assert.Equal(20f, agent.Transform.Position.Z, 2);

        // Taking the island away leaves the agent off the mesh, without a path.
        island.Enabled = false;
        _host.Step();
        Assert.False(agent.IsOnNavMesh);
        Assert.Equal(NavMeshPathStatus.PathInvalid, agent.PathStatus);
    }

    [Fact]
    public void BaseOffsetAndUpdateFlagsAndWarp()
    {
        Floor();
        var agent = Agent(new Vector3(-3, 0, 0));
        agent.BaseOffset = 0.5f;
        _host.Step();
        Assert.Equal(0.5f, agent.Transform.Position.Y, 4);
        agent.UpdatePosition = false;
        agent.SetDestination(new Vector3(3, 0, 0));
        _host.Step(30);
        // With UpdatePosition off the simulated NextPosition moves on while the transform stays
        // where it was.
        Assert.Equal(-3f, agent.Transform.Position.X, 3);
        Assert.True(agent.NextPosition.X > -2f);
        // Warp takes a transform position, offset included: y = 0.5 minus the base offset of 0.5
        // gives the mesh point at y = 0.
        Assert.True(agent.Warp(new Vector3(2, 0.5f, 2)));
        Assert.Equal(new Vector3(2, 0, 2), agent.NextPosition);
        agent.IsStopped = true;
        _host.Step(30);
        Assert.True(agent.Velocity.Length() < 1e-3f);
        Assert.False(Agent(new Vector3(50, 0, 50)).IsOnNavMesh);
    }

    /// <summary>
    /// A carving obstacle that moves is carved again only once it has stood still for its stationary time: a bounce
    /// that lands where it was carved costs no rebuild, a move to a new place one, after it has rested there.
    /// </summary>
    [Fact]
    public void AMovingCarvingObstacleIsCarvedAgainOnlyOnceStill_AndABounceBackCostsNoRebuild()
    {
        Floor();
        var post = new GameObject("post");
        post.Transform.Position = new Vector3(-4, 0, 0);
        var obstacle = post.AddComponent<NavMeshObstacle>();
        obstacle.Shape = NavMeshObstacleShape.Capsule;
        obstacle.Radius = 0.5f;
        obstacle.Center = new Vector3(0, 0.5f, 0);
        obstacle.Carving = true;
        Agent(new Vector3(6, 0, 0));
        _host.Step(2);
        var world = NavMeshWorld.Existing(_host.Runtime)!;
        // Version goes up by one with each rebuild here, so comparing it with this value counts
        // rebuilds.
        int built = world.Version;
        // A place counts as carved when no mesh lies within 0.2 of it, or when the nearest mesh
        // point is more than 0.05 away.
        bool Carved(Vector3 at) => !NavMesh.SamplePosition(at, out var hit, 0.2f, NavMesh.AllAreas) || Vector3.Distance(hit.Position, at) > 0.05f;
        Assert.True(Carved(new Vector3(-4, 0, 0)));

        // Up and back down over 20 frames: moved well past the threshold, but back where it was carved.
        for (int i = 1; i <= 20; i++)
        {
            // Half a sine wave: at i = 10 the offset peaks at (0.3, 0.8, 0), and at i = 20 it is
            // back to practically zero.
            post.Transform.Position = new Vector3(-4, 0, 0) + new Vector3(0.3f, 0.8f, 0) * MathF.Sin(i / 20f * MathF.PI);
            _host.Step();
        }
        // These 0.8 seconds exceed the stationary time, so a rebuild that was merely delayed would
        // show up here.
        _host.Step(40);
        Assert.Equal(built, world.Version);

        // To a new place: the old carving stays while it has not rested there for the stationary time (0.5 s).
        post.Transform.Position = new Vector3(3, 0, 0);
        _host.Step(10);
        Assert.Equal(built, world.Version);
        Assert.True(Carved(new Vector3(-4, 0, 0)));
        // Together with the 10 steps before, the post has now rested for 0.8 seconds, past the 0.5
        // needed.
        _host.Step(30);
        // A single rebuild both cuts the new hole and fills the old one.
        Assert.Equal(built + 1, world.Version);
        Assert.True(Carved(new Vector3(3, 0, 0)));
        Assert.False(Carved(new Vector3(-4, 0, 0)));

        // Carved while moving when asked to.
        obstacle.CarveOnlyStationary = false;
        post.Transform.Position = new Vector3(1, 0, 0);
        _host.Step();
        Assert.Equal(built + 2, world.Version);
    }
}
