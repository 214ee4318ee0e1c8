/*
 * Checks when SignWalk calls back after a sign is tapped and which of two overlapping walks gets
 * to call. Setup provides a floor, the character at the origin and the walk component; each test
 * then calls Begin and steps the host, watching the callback through captured variables.
 */
using System.Numerics;
using Wumblet.App.Tests.Localisation;
using Wumblet.Engine;
using Wumblet.App.Character;

namespace Wumblet.App.Tests.Character;

public class SignWalkTests
{
    private static (Velk.ShapesColors.WumbletController c, SignWalk walk) Setup(AppTestEnvironment env)
    {
        var floor = new GameObject("Walkable").AddComponent<NavMeshSurface>();
        floor.AddRectangle(Vector2.Zero, new Vector2(30, 30));
        var c = WumbletModel.Create(Vector3.Zero);
        var walk = new GameObject("hub").AddComponent<SignWalk>();
        env.Host.Step();
        return (c, walk);
    }

    [Theory]
    [InlineData(5f, 0.5f)]
    [InlineData(1.2f, 0f)]
    public void TheFadeBeginsAfterHalfASecondOrAtOnceWhenAlreadyNear(float distance, float expectedSeconds)
    {
        using var env = new AppTestEnvironment(frameTime: 0.02f);
        var (c, walk) = Setup(env);
        float? committedAt = null;
        float t = 0f;
        // The callback reads t as it stands when called, and t grows only after each step. A call
        // in the 26th frame therefore records 25 × 0.02 = 0.50, and one in the first frame records
        // 0.
        walk.Begin(c, new Vector3(0, 0, distance), () => committedAt = t);
        for (int i = 0; i < 100 && committedAt is null; i++)
        {
            env.Host.Step();
            t += 0.02f;
        }
        Assert.NotNull(committedAt);
        Assert.InRange(committedAt!.Value, expectedSeconds - 0.001f, expectedSeconds + 0.03f);
        if (distance > 1.5f) Assert.True(Vector3.Distance(c.Transform.Position, new Vector3(0, 0, distance)) > 1.5f, "the fade begins before the character arrives");
    }

    [Fact]
    public void ASecondTapSupersedesTheFirst()
    {
        using var env = new AppTestEnvironment(frameTime: 0.02f);
        var (c, walk) = Setup(env);
        var calls = new List<string>();
        walk.Begin(c, new Vector3(5, 0, 5), () => calls.Add("first"));
        // Ten frames are 0.2 seconds, less than the half second a distant walk needs, so the first
        // callback is still pending when the second walk begins. The two seconds afterwards would
        // be enough for both.
        env.Host.Step(10);
        walk.Begin(c, new Vector3(-5, 0, 5), () => calls.Add("second"));
        env.Host.StepSeconds(2f);
        Assert.Equal(new[] { "second" }, calls);
        Assert.Equal(new Vector3(-5, 0, 5), c.Destination);
    }
}
