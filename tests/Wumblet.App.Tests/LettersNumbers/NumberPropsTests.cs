/*
 * Runs scene props inside a booted app and checks what they spawn, where they end up and when they
 * hold back. The test runner builds a new instance for each case, so the constructor's app, fixed
 * frame time and random seed are not carried over from one case to the next. Tests enter a scene
 * through Open, and time then moves only when the app is stepped. The ant and ink tests send real
 * touches at pixels, while the others put a component on an object of their own, or use one from
 * the scene, and read its public state.
 */
using System.Numerics;
using Tallowick.Messaging;
using Velk;
using Velk.RUR123;
using Velk.RUR123.Messaging;
using Wumblet.App;
using Wumblet.App.Activities.LettersNumbers;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Wumblet.App.Tests.LettersNumbers;

/// <summary>The props of the number scenes: ants and ink splats on empty touches, the flying bird's moves, the background, the zoo animal and the star.</summary>
public sealed class NumberPropsTests : IDisposable
{
    private const float Dt = 1f / 30f;
    private readonly AppTestHost app;

    public NumberPropsTests()
    {
        // The fixed frame time makes step counts equal to seconds (30 steps are 1 s), and the seed
        // makes random choices repeat between runs.
        app = new AppTestHost(new AppOptions(), frameTime: Dt, seed: 7);
        app.Boot();
        app.Step(2);
    }

    public void Dispose() => app.Dispose();

    private void Open(string scene, int number = 3)
    {
        // The payload is queued before the scene is loaded, so that it is waiting when the scene's
        // controller starts. It carries a zero-based index: number 3 goes out as 2.
        MessagingManager.Instance.QueueMessage(ActivityStringConstants.NUMBER_CHANNEL, new ActivitySettingsEvent(number - 1, NumbersMenuScenes.Collection(), NumberActivityController.DefaultBundle()));
        app.Runtime.Scenes.LoadScene(scene);
        app.Step(3);
    }

    /// <summary>A press and release at a pixel (origin top-left).</summary>
    private void Press(float x, float y)
    {
        app.Host.Post(InputEvent.TouchDown(0, x, y));
        // Down and up are handled in separate frames, so the press is seen as held for one frame.
        app.Step();
        app.Host.Post(InputEvent.TouchUp(0, x, y));
        app.Step();
    }

    private static Vector2 ButtonPixel(string name)
    {
        var rt = GameObject.Find(name)!.GetComponent<Wumblet.Engine.UI.RectTransform>()!;
        var canvas = rt.Transform.Parent!.GetComponent<Wumblet.Engine.UI.RectTransform>()!;
        // Canvas units become pixels by the height ratio. The anchored position is taken from the
        // canvas centre with y up, and pixels count from the top, hence the minus on y. This holds
        // only for a centre-anchored direct child of the canvas.
        float k = Screen.Height / canvas.Rect.Height;
        return new Vector2(Screen.Width / 2f + rt.AnchoredPosition.X * k, Screen.Height / 2f - rt.AnchoredPosition.Y * k);
    }

    [Fact]
    public void At_most_eight_ants_walk_at_once_and_a_button_press_makes_none()
    {
        Open(NumberQuantityScene.SceneName);
        var spawner = GameObject.FindInScenes<PrefabSpawnOnTouch>()!;
        Assert.Equal(1, spawner.numberOfAnts);
        app.Host.StepSeconds(3f);
        // The number at the top is a button: a press on it makes no ant.
        var number = ButtonPixel("Number");
        Press(number.X, number.Y);
        Assert.Equal(1, spawner.numberOfAnts);
        // One ant already walks, so twelve touches would make 13 without the cap.
        for (int i = 0; i < 12; i++) Press(640 + 30 * (i % 3), 600);
        Assert.Equal(spawner.MaxNumberOfAnts, spawner.numberOfAnts);
        Assert.Equal(8, spawner.GameObject.GetComponentsInChildren<AntController>().Length);
        // They walk off the screen and are gone; then a touch brings one again.
        for (int i = 0; i < 400 && spawner.numberOfAnts == 8; i++) app.Step();
        // The loop above gives up after 400 steps, about 13 s, and stops as soon as one ant has
        // gone. The count is read afresh because several may leave in the same frame.
        int left = spawner.numberOfAnts;
        Assert.True(left < 8);
        Press(700, 600);
        Assert.Equal(left + 1, spawner.numberOfAnts);
    }

    [Fact]
    public void An_ink_splat_comes_where_an_empty_spot_is_touched_and_fades_away()
    {
        Open(NumberQuantityScene.FruityScene);
        var spawner = GameObject.FindInScenes<InkPrefabSpawnOnTouch>()!;
        int InkCount() => spawner.GameObject.GetComponentsInChildren<InkController>().Length;
        int before = InkCount();
        app.Host.StepSeconds(3f);
        // The baseline is taken again after the wait, because splats present at the start may have
        // faded by then.
        before = InkCount();
        var number = ButtonPixel("Number");
        Press(number.X, number.Y);
        Assert.Equal(before, InkCount());
        Press(640, 620);
        Assert.Equal(before + 1, InkCount());
        app.Host.StepSeconds(2.5f);
        Assert.Equal(0, InkCount());
    }

    [Theory]
    [InlineData(NumberQuantityScene.SceneName, false)]
    [InlineData(AppBootstrap.EmptyScene, true)]
    public void End_of_move_callbacks_run_only_outside_the_number_scenes(string scene, bool runs)
    {
        Open(scene);
        // A camera is added only if the scene brought none, so both cases have a main camera.
        if (Camera.Main is null)
        {
            var cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            cam.Orthographic = true;
            cam.OrthographicSize = 5f;
        }
        var go = new GameObject("PropUnderTest");
        var move = go.AddComponent<AnimateOnOffScreen>();
        move.AnimationInformation = new[]
        {
            new AnimateOnOffScreen.AnimationInfo
            {
                AnimationLength = 0.3f, fromPosition = AnimateOnOffScreen.AnimationInfo.ScreenPosition.left,
                toPosition = AnimateOnOffScreen.AnimationInfo.ScreenPosition.topRight, SetPositionAtEndOfAnimation = true,
            },
        };
        int calls = 0;
        move.animationOnOffScreenCallBack.Add(() => calls++);
        // One step lets the new component start before its animation is asked for.
        app.Step();
        move.StartAnimation(0);
        // Twice the 0.3 s length, so the move is surely over. The end position is checked in both
        // cases: only the callback depends on the scene.
        app.Host.StepSeconds(0.6f);
        Assert.Equal(runs ? 1 : 0, calls);
        var end = move.Point(AnimateOnOffScreen.AnimationInfo.ScreenPosition.topRight);
        Assert.Equal(end.X, go.Transform.Position.X, 3);
        Assert.Equal(end.Y, go.Transform.Position.Y, 3);
    }

    [Fact]
    public void One_background_is_made_and_a_second_controller_switches_itself_off()
    {
        Open(Velk.RUR123.CountNumber.CountNumberController.SceneName);
        var first = GameObject.FindInScenes<AnimatedCharacterBackgroundController>()!;
        Assert.NotNull(first.go);
        Assert.False(first.isDuplicate);
        var second = new GameObject("SecondBackground").AddComponent<AnimatedCharacterBackgroundController>();
        app.Step(2);
        Assert.True(second.isDuplicate);
        Assert.False(second.Enabled);
        Assert.Null(second.go);
        app.Host.StepSeconds(0.5f);
        Assert.Equal(first.Transparency, first.img!.Color.A, 3);
    }

    [Theory]
    [InlineData(0f, false, 1f)]
    [InlineData(-2f, true, -1f)]
    [InlineData(1.5f, false, 1.5f)]
    public void A_zoo_animal_of_no_scale_stands_at_scale_one(float scale, bool flip, float expectedX)
    {
        Open(AppBootstrap.EmptyScene);
        var record = new ZooCharacter { AnimalPrefab = parent => new GameObject("Animal"), AnimalScale = scale, FlipHorizontally = flip, AnimalVerticalOffset = 0.5f };
        var go = new GameObject("Zoo");
        go.Transform.Position = new Vector3(1, 2, 0);
        var zoo = go.AddComponent<InstantiateRandomZooCharacter>();
        zoo.ZooCharacter = new[] { record };
        app.Step();
        // A scale of zero or below counts as 1, and the flip then negates x alone: -2 with flip
        // gives x = -1 and y = 1.
        Assert.Equal(expectedX, zoo.animalGO!.Transform.LocalScale.X, 4);
        Assert.Equal(MathF.Abs(expectedX), zoo.animalGO.Transform.LocalScale.Y, 4);
        // The zoo object's y of 2 plus the offset 0.5, whatever the scale.
        Assert.Equal(2.5f, zoo.animalGO.Transform.Position.Y, 4);
    }

    [Fact]
    public void The_last_of_several_stars_is_never_chosen()
    {
        Open(AppBootstrap.EmptyScene);
        var made = new int[3];
        for (int i = 0; i < 20; i++)
        {
            var s = new GameObject("Star" + i).AddComponent<LoadRandomStar>();
            // The makers share one tally across the 20 objects, so the sums below also prove that
            // one star is made per object.
            s.StarArray = Enumerable.Range(0, 3).Select(k => (Func<Transform, GameObject>)(_ => { made[k]++; return new GameObject("S"); })).ToArray();
        }
        app.Step();
        Assert.Equal(20, made[0] + made[1]);
        Assert.Equal(0, made[2]);
    }
}
