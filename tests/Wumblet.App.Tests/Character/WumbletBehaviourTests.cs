/*
 * Drives the character through queued jump and move actions and counts the finish events they
 * raise. Setup registers the action service, builds the floor and leaves the character with
 * WumbletBehaviour as its driver. Nothing moves unless Run is called, since it updates the queue
 * and then steps the engine once per frame. Listeners are added before the action they are meant
 * to count.
 */
using System.Numerics;
using Tallowick.ActionManagement;
using Tallowick.Core;
using Velk.Core.Behaviours;
using Wumblet.App.Tests.Localisation;
using Wumblet.Engine;
using Wumblet.App.Character;

namespace Wumblet.App.Tests.Character;

public class WumbletBehaviourTests
{
    private static (WumbletBehaviour b, ActionManagementService actions) Setup(AppTestEnvironment env, Vector2 floorSize)
    {
        var actions = new ActionManagementService();
        // The same instance is registered and returned, so a test updates and counts the very
        // queue that the behaviour adds to.
        ServiceContainer.AddService<IActionManagementService>(actions);
        var floor = new GameObject("Walkable").AddComponent<NavMeshSurface>();
        // The walkable area shrinks by the agent's radius at its edges, so the value is kept small
        // to leave ground on the 0.6 floor for the character and a short walk.
        floor.AgentRadius = 0.1f;
        floor.AddRectangle(Vector2.Zero, floorSize);
        // The number activities drive the character through its actions alone, without the controller.
        var c = WumbletModel.Create(Vector3.Zero);
        var go = c.GameObject;
        // The step lets the removal of the controller take effect before the behaviour is added,
        // so the two never steer the character together.
        EngineObject.Destroy(c);
        env.Host.Step();
        var b = go.AddComponent<WumbletBehaviour>();
        return (b, actions);
    }

    private static void Run(AppTestEnvironment env, ActionManagementService actions, int frames)
    {
        for (int i = 0; i < frames; i++) { actions.Update(); env.Host.Step(); }
    }

    [Fact]
    public void AJumpWithNoWalkablePointNearbyJumpsInPlaceAndFinishes()
    {
        using var env = new AppTestEnvironment(frameTime: 0.02f);
        // A floor so small that every jump target (0.5 to 1.5 away on both axes) lies off it.
        var (b, actions) = Setup(env, new Vector2(0.6f, 0.6f));
        Assert.True(b.IsOnNavMesh);
        int jumps = 0, moves = 0;
        b.JumpActionFinished.AddListener(() => jumps++);
        b.MoveActionFinished.AddListener(() => moves++);
        var start = b.Transform.Position;
        b.Jump();
        Run(env, actions, 10);
        Assert.Equal(1, jumps);
        Assert.Equal(0, moves);
        // The jump must leave the queue even though it found no landing point; an entry left there
        // would hold up the walk that follows.
        Assert.Equal(0, actions.Count(b));
        Assert.True(Vector3.Distance(start, b.Transform.Position) < 0.05f);
        // The queue is not blocked: a walk afterwards runs.
        b.MoveToPosition(new Vector3(0.1f, 0, 0.1f), false);
        Run(env, actions, 100);
        Assert.Equal(1, moves);
    }

    [Fact]
    public void OnlyTheSecondOfTwoMovesRaisesItsFinish()
    {
        using var env = new AppTestEnvironment(frameTime: 0.02f);
        var (b, actions) = Setup(env, new Vector2(20, 20));
        int moves = 0;
        b.MoveActionFinished.AddListener(() => moves++);
        b.MoveToPosition(new Vector3(4, 0, 4), false);
        // Five frames are only 0.1 seconds, so the first walk is still under way when the second
        // replaces it. It therefore ends without raising its event, and the count stays at 1 after
        // 600 more frames.
        Run(env, actions, 5);
        b.MoveToPosition(new Vector3(-3, 0, 2), true);
        Run(env, actions, 600);
        Assert.Equal(1, moves);
        Assert.True(Vector3.Distance(b.Transform.Position, new Vector3(-3, 0, 2)) < 0.2f, $"at {b.Transform.Position}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void JumpOnTheSpotJumpsOnlyOnTheLastTargetAndOtherwiseRunsThereWithoutAJump(bool onTarget)
    {
        using var env = new AppTestEnvironment(frameTime: 0.02f);
        var (b, actions) = Setup(env, new Vector2(20, 20));
        var target = new Vector3(2f, 0f, 1.5f);
        // This walk is what gives LastTargetPosition its value. The listeners are added only after
        // it, so its own finish is not counted.
        b.MoveToPosition(target, true);
        Run(env, actions, 400);
        Assert.True(Vector3.Distance(b.Transform.Position, target) < 0.2f);
        // The offset puts the character about 3.6 units from the last target, clearly outside
        // anything that could pass as standing on it.
        b.Transform.Position = onTarget ? b.LastTargetPosition : b.LastTargetPosition + new Vector3(-3f, 0f, -2f);
        int jumps = 0, moves = 0;
        b.JumpActionFinished.AddListener(() => jumps++);
        b.MoveActionFinished.AddListener(() => moves++);
        b.JumpOnSpotAndContinue();
        Run(env, actions, 400);
        // The two outcomes exclude each other: on the target there is one jump and no move, away
        // from it one move and no jump. Either way the character ends on the last target.
        Assert.Equal(onTarget ? 1 : 0, jumps);
        Assert.Equal(onTarget ? 0 : 1, moves);
        Assert.True(Vector3.Distance(b.Transform.Position, b.LastTargetPosition) < 0.05f, $"at {b.Transform.Position}");
    }
}
