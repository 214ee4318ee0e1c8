/*
 * Runs the character controller in a simulated app whose frames last 0.02 s, so waits given in
 * frames convert to time: 100 frames are 2 s. Each test opens its own environment, gets a
 * character from OnFloor, calls one of the controller's actions and then steps the host, because
 * walks, jumps, meals and sleep play out over many frames. Results are read from the controller's
 * public state, its agent and animator, and from lists that record which callbacks ran. StepUntil
 * returns whether its condition came true within the given number of frames, so asserting it also
 * sets a deadline.
 */
using System.Numerics;
using Velk.Core.Behaviours;
using Velk.ShapesColors;
using Wumblet.App.Tests.Localisation;
using Wumblet.Engine;
using ItemType = Velk.Core.Inventory.InventoryDescriptor.ItemType;
using Wumblet.App.Rewards;
using Wumblet.App.Character;

namespace Wumblet.App.Tests.Character;

public class WumbletControllerTests
{
    /// <summary>
    /// The floor is laid before the character is created, and one frame is stepped so both are live
    /// when the test takes over. The destinations used below stay within 10 units of the origin on
    /// each axis.
    /// </summary>
    private static WumbletController OnFloor(AppTestEnvironment env, Vector3 at, float yaw = 0f)
    {
        var floor = new GameObject(GladeWorld.FloorName).AddComponent<NavMeshSurface>();
        floor.AgentRadius = 0.45f;
        floor.AddRectangle(Vector2.Zero, new Vector2(30, 30));
        var c = WumbletModel.Create(at, yaw);
        env.Host.Step();
        return c;
    }

    [Fact]
    public void TheControllerIsTheScenesInstanceUntilItIsDestroyed()
    {
        using var env = new AppTestEnvironment(frameTime: 0.02f);
        var c = OnFloor(env, Vector3.Zero);
        Assert.Same(c, WumbletController.Instance);
        EngineObject.Destroy(c.GameObject);
        env.Host.Step();
        Assert.Null(WumbletController.Instance);
    }

    [Fact]
    public void OnlyTheSecondOfTwoDestinationsCallsBackOnceOnArrival()
    {
        using var env = new AppTestEnvironment(frameTime: 0.02f);
        var c = OnFloor(env, Vector3.Zero);
        var calls = new List<string>();
        c.SetDestination(new Vector3(4, 0, 4), () => calls.Add("first"));
        // Five frames, 0.1 s, put the first walk under way, so the next call replaces a running
        // walk and not a finished one.
        env.Host.Step(5);
        c.SetDestination(new Vector3(-3, 0, 2), () => calls.Add("second"));
        // The flag has to be down here, otherwise the wait below would end at once and prove
        // nothing.
        Assert.False(c.destinationReached);
        Assert.True(env.Host.StepUntil(() => c.destinationReached, 2000));
        // Another 30 frames, 0.6 s, leave room for a late first callback or a repeated second one,
        // which the exact list comparison would show.
        env.Host.Step(30);
        Assert.Equal(new[] { "second" }, calls);
        Assert.True(Vector3.Distance(c.Transform.Position, new Vector3(-3, 0, 2)) < 0.3f, $"at {c.Transform.Position}");
    }

    [Fact]
    public void ADestinationStraightBehindStartsAtATenthOfTheSpeedAndFarGoalsRun()
    {
        using var env = new AppTestEnvironment(frameTime: 0.02f);
        var c = OnFloor(env, Vector3.Zero);
        // The character faces +z; the destination lies straight behind it, 10 units away.
        c.SetDestination(new Vector3(0, 0, -10));
        env.Host.Step();
        Assert.Equal(0.1f * c.walkSpeed, c.Agent!.Speed, 3);
        // A walk multiplier of 2 marks running, and 1, checked after arrival, marks the ordinary
        // walk.
        Assert.True(env.Host.StepUntil(() => c.CharacterAnimator!.GetFloat(WumbletAnimation.WalkMultiplier) == 2f, 400));
        // Running, and faster as the character turns towards the goal.
        Assert.True(env.Host.StepUntil(() => c.Agent.Speed > c.walkSpeed, 100), $"running speed {c.Agent.Speed}");
        Assert.True(env.Host.StepUntil(() => c.destinationReached, 2000));
        Assert.Equal(1f, c.CharacterAnimator!.GetFloat(WumbletAnimation.WalkMultiplier));
    }

    [Fact]
    public void ATouchJumpsOnTheSpotWithoutAccelerationAndTheHeadStaysStill()
    {
        using var env = new AppTestEnvironment(frameTime: 0.02f);
        var c = OnFloor(env, Vector3.Zero);
        c.OnPointerDown(new MyTouch(0));
        Assert.True(env.Host.StepUntil(() => c.isJumping, 10));
        env.Host.Step();
        Assert.Equal(0f, c.Agent!.Acceleration);
        // The rotation is recorded in mid-jump, before a target 5 units to the side is given. The
        // comparison is exact, so even a slight turn in the three frames would fail.
        var head = c.headTransform!.LocalRotation;
        c.LookAtTarget(c.Transform.Position + new Vector3(5, 1, 0));
        env.Host.Step(3);
        Assert.Equal(head, c.headTransform.LocalRotation);
        Assert.True(env.Host.StepUntil(() => !c.isJumping, 100));
        // The agent's acceleration is compared two frames after the jump ends. If it stayed at
        // zero, the agent could not pick up speed for its next walk.
        env.Host.Step(2);
        Assert.Equal(c.acceleration, c.Agent.Acceleration);
    }

    [Fact]
    public void EatingCrawlsThroughTheFoodGrowsTheBodyAndFreesTheCharacterAfterwards()
    {
        using var env = new AppTestEnvironment(frameTime: 0.02f);
        var c = OnFloor(env, Vector3.Zero);
        var body = c.GetComponent<Velk.ShapesColors.WumbletBody>()!;
        // Read before the meal, because eating changes it: one apple is expected to add 0.1.
        float weight = body.weight;
        var food = FoodModels.Create(ItemType.FruitApple, new Vector3(3, 0, 3))!;
        env.Host.Step();
        c.Eat(food);
        Assert.False(c.interactable);
        // A tap elsewhere while eating does not move the character.
        c.SetDestination(new Vector3(-8, 0, -8));
        Assert.NotEqual(new Vector3(-8, 0, -8), c.Destination);
        // Two signals are awaited in turn, each for up to 30 s: isEating for the meal itself, then
        // the end of the whole routine, after which the character must be free again.
        Assert.True(env.Host.StepUntil(() => c.isEating, 1500));
        Assert.True(env.Host.StepUntil(() => !c.IsEatRoutineRunning, 1500));
        Assert.True(c.interactable);
        Assert.Equal(weight + 0.1f, body.weight, 4);
        Assert.Equal(2f, c.walkSpeed);
        // The food may outlast the routine, so it gets up to 300 more frames to disappear.
        Assert.True(env.Host.StepUntil(() => !food.Exists(), 300));
        c.SetDestination(new Vector3(-2, 0, -2));
        Assert.Equal(new Vector3(-2, 0, -2), c.Destination);
    }

    [Fact]
    public void StoppingAMealHalfwayRemovesTheFoodAndItsShadowAndRestoresTheWalk()
    {
        using var env = new AppTestEnvironment(frameTime: 0.02f);
        var c = OnFloor(env, Vector3.Zero);
        var food = FoodModels.Create(ItemType.FruitPear, new Vector3(-3, 0, 2))!;
        env.Host.Step();
        // The shadow is an object of its own, so it is fetched while the food still exists and
        // checked separately afterwards.
        var shadow = food.Shadow!;
        c.Eat(food);
        Assert.True(env.Host.StepUntil(() => c.isEating, 1500));
        c.StopEating();
        env.Host.Step();
        Assert.False(food.Exists());
        Assert.False(shadow.Exists());
        Assert.True(c.interactable);
        Assert.False(c.isEating);
        Assert.Equal(2f, c.walkSpeed);
        Assert.True(c.Agent!.Enabled);
        Assert.False(c.CharacterAnimator!.GetBool(WumbletAnimation.Eating));
    }

    [Fact]
    public void BalloonBurstsCallBackOnlyWhenNotSuperseded()
    {
        using var env = new AppTestEnvironment(frameTime: 0.02f);
        var c = OnFloor(env, Vector3.Zero);
        new GameObject("level").AddComponent<GameController>();
        var calls = new List<string>();
        // A burst of zero balloons calls back within the call itself: the list is checked with no
        // frame stepped in between.
        c.SpawnMultipleBalloons(0, () => calls.Add("none"));
        Assert.Equal(new[] { "none" }, calls);
        c.SpawnMultipleBalloons(3, () => calls.Add("first"));
        env.Host.Step(5);
        // This burst starts 0.1 s into the first one and replaces it, so "first" is never
        // recorded. The final count of 3 is the two balloons of this burst plus one from the five
        // frames the first had.
        c.SpawnMultipleBalloons(2, () => calls.Add("second"));
        env.Host.StepSeconds(2f);
        Assert.Equal(new[] { "none", "second" }, calls);
        Assert.Equal(3, GameObject.FindAllInScenes<Balloon>().Length);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)] // its first occasional blink came due as the waking ended
    [InlineData(7)]
    public void WhileAsleepTheEyesStayClosedAndWakingFreesTheCharacter(int seed)
    {
        // The seed draws the occasional blinks.
        using var env = new AppTestEnvironment(frameTime: 0.02f, seed: seed);
        var c = OnFloor(env, Vector3.Zero);
        c.Sleep(new Vector3(0, 90, 0));
        Assert.False(c.interactable);
        env.Host.StepSeconds(1f);
        Assert.True(c.EyesClosed);
        // A blink requested during sleep must not leave the eyes open a second later.
        c.Blink(2);
        env.Host.StepSeconds(1f);
        Assert.True(c.EyesClosed);
        bool woke = false;
        c.WakeUp(0.1f, () => woke = true);
        // The checks below follow the frame in which the callback ran, so the character must be
        // free and its eyes open by the end of that frame.
        Assert.True(env.Host.StepUntil(() => woke, 300));
        Assert.True(c.interactable);
        Assert.False(c.EyesClosed);
        Assert.False(c.CharacterAnimator!.GetBool(WumbletAnimation.Sleep));
    }
}
