using System.Numerics;
using Velk.Core.UI.Rewards;
using Wumblet.App.Rewards;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.Shell;

/// <summary>A press anywhere on the drawn wheel spins it; only the background around it leaves.</summary>
public class RewardWheelTapTests
{
    [Theory]
    [InlineData(0f, 0f)]      // the yellow hub in the middle
    [InlineData(0.05f, 0.05f)]
    [InlineData(0.3f, 0f)]
    [InlineData(-0.2f, 0.35f)]
    [InlineData(0f, -0.45f)]  // near the rim
    public void A_press_on_the_wheel_spins_it_and_does_not_leave(float fx, float fy)
    {
        var (app, wheel, exits) = WheelScene();
        using var _ = app;
        var disc = wheel.transformToRotate!;
        var c = disc.GetWorldCorners();
        var centre = (c[0] + c[2]) / 2f;
        float size = c[2].X - c[0].X;
        var p = new Vector2(centre.X + fx * size, centre.Y + fy * size);
        app.Host.Tap(p.X, Screen.Height - p.Y);
        app.Step(2);
        Assert.True(wheel.LastPrize is not null, "the wheel did not spin");
        Assert.Equal(0, exits());
    }

    [Fact]
    public void A_press_on_the_background_leaves_by_the_exit()
    {
        var (app, wheel, exits) = WheelScene();
        using var _ = app;
        app.Host.Tap(60, Screen.Height - 60);
        app.Step(2);
        Assert.Null(wheel.LastPrize);
        Assert.Equal(1, exits());
    }

    /// <summary>The reward wheel's own scene, shown and still; <c>exits</c> counts the presses that left by the exit.</summary>
    private static (AppTestHost app, UISpinningWheel wheel, Func<int> exits) WheelScene()
    {
        var options = new AppOptions();
        options.ConfigOverrides.Add(new("Debug.StartScene", RewardDemoScene.SceneName));
        var app = new AppTestHost(options, frameTime: 0.05f);
        app.Boot();
        app.Step(3);
        app.Host.StepSeconds(3f);
        var wheel = GameObject.FindInScenes<UISpinningWheel>()!;
        int exits = 0;
        wheel.exitBackground!.OnClick.AddListener(() => exits++);
        return (app, wheel, () => exits);
    }
}
