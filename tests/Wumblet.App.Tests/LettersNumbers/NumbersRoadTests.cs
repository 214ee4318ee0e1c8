/*
 * Plays the number scenes from start to finish and checks the controllers' public state at each
 * stage. A test usually queues a number with Send, loads a scene with Open, and then waits with
 * Until for a stage to be reached before acting on it. Send must come before Open, since a scene
 * opened without a payload falls back to the number two. Input is given partly as real taps and
 * traces and partly by calling the controller's handlers directly. Waits are counted in frames of
 * 1/30 s, so time limits are app time and not wall time.
 */
using System.Numerics;
using Tallowick.Core;
using Tallowick.Messaging;
using Tallowick.UI;
using Velk;
using Velk.Core.UI.Navigation;
using Velk.RUR123;
using Velk.RUR123.Messaging;
using Velk.RUR123.NumberQuantity;
using Velk.RUR123.Tracing;
using Wumblet.App.Activities.LettersNumbers;
using Wumblet.App.Tests.Permissions;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine.UI;
using Wumblet.Engine;

namespace Wumblet.App.Tests.LettersNumbers;

/// <summary>
/// Plays of the number scenes on the fixed clock, entered as the numbers sub-menu enters them: the payload on
/// "Explore123", then taps, drags and Next presses as a child would make them.
/// </summary>
public sealed class NumbersRoadTests : IDisposable
{
    private readonly AppTestHost app;

    public NumbersRoadTests()
    {
        app = new AppTestHost(new Wumblet.Engine.Hosting.AppOptions(), frameTime: 1f / 30f, seed: 3);
        app.Boot();
        app.Step(2);
    }

    public void Dispose() => app.Dispose();

    private void Send(int index) =>
        MessagingManager.Instance.QueueMessage(ActivityStringConstants.NUMBER_CHANNEL, new ActivitySettingsEvent(index, NumbersMenuScenes.Collection(), NumberActivityController.DefaultBundle()));

    private T Open<T>(string scene) where T : Behaviour
    {
        app.Runtime.Scenes.LoadScene(scene);
        app.Step(4);
        // The lookup comes after four frames, so the controller returned has already started and
        // taken its payload.
        return GameObject.FindInScenes<T>()!;
    }

    private string Active => app.Runtime.Scenes.ActiveScene.Name;

    private void Until(Func<bool> condition, float seconds, string what)
    {
        // The condition is tested before each step, so a state already reached costs no frame. 30
        // is the frame rate set in the constructor; a change there must be made here too.
        for (int i = 0; i < seconds * 30f && !condition(); i++) app.Step();
        Assert.True(condition(), "timed out waiting for " + what);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    public void Tapping_every_dot_reveals_its_creature_then_the_numeral_is_traced_and_next_goes_on(int n)
    {
        Send(n - 1);
        var c = Open<NumberQuantityController>(NumberQuantityController.SceneName);
        Assert.Equal(n, c.theNumber);
        // The overlay's current context names the scene to go to, here the numbers sub-menu. A
        // missing service or another kind of context gives null, which fails the comparison
        // instead of throwing.
        Assert.Equal(NumbersMenuScenes.SubMenu, (ServiceContainer.GetService<IUIOverlay>()?.CurrentContext as LoadSceneContext)?.SceneName);
        Until(() => c.animatedAssets.Count == n, 6f, "the dots and creatures");
        // The creatures come from the numbers' settings assets: one set up to 5, the other above.
        Assert.Contains(c.creatureKind, n <= 5 ? new[] { "Ladybird", "Bee" } : new[] { "Fish", "Frog" });
        Assert.False(app.Logs.Contains("no creature settings"));
        Assert.All(c.animatedAssets, a => Assert.StartsWith(c.creatureKind + "_", a.Name));
        var camera = Camera.Main!;
        // No tracing is passed because this finger only taps; the numeral gets its own finger once
        // it exists.
        var finger = new TracingFinger(app, camera, null!);
        // Out of order: from the last dot back to the first; the creature comes out where the dot was.
        for (int i = n - 1; i >= 0; i--)
        {
            // The dot's place is read before the tap, as the creature is compared with where the
            // dot stood at that moment. Dot i belongs to creature i whatever the order of taps.
            var at = c.dots[i].Transform.Position;
            finger.Tap(at);
            Assert.True(c.animatedAssets[i].ActiveSelf, "creature " + i + " is out");
            Assert.Equal(at.X, c.animatedAssets[i].Transform.Position.X, 3);
            Assert.Equal(at.Y + c.AnimationPrefabOffsetPosition.Y, c.animatedAssets[i].Transform.Position.Y, 3);
        }
        Assert.Equal(n, c.dotsClicked);
        // Integer division that rounds up: if the layout entry for 7 were 4, (7 - 1) / 4 + 1 would
        // give 2 rows.
        Assert.Equal((n - 1) / NumberQuantityController.DefaultLayout[n - 1] + 1, c.rows);
        c.NextButtonPressed();
        Until(() => c.tracingStarted, 12f, "the numeral");
        // Lined up on the left half; the numeral on the right.
        Assert.All(c.animatedAssets, a => Assert.True(a.Transform.Position.X < 0f));
        Assert.True(c.tracingNumber!.Transform.Position.X > 0f);
        var tracing = c.tracingNumber.GetComponentInChildren<SplineTracingController>()!;
        Assert.True(new TracingFinger(app, camera, tracing).TraceAll(), "the numeral is traced");
        Until(() => c.completedTraceOnce, 3f, "the trace's completion");
        c.NextButtonPressed();
        app.Host.StepSeconds(5.5f);
        // Where Next leads depends on whether the fruit scene is registered. If it is not, the
        // road ends here: the sub-menu returns and the number is marked complete under its
        // zero-based index.
        if (app.Runtime.Scenes.Contains("SCN_123_FruityNumbers"))
        {
            Assert.Equal("SCN_123_FruityNumbers", Active);
        }
        else
        {
            Assert.Equal(NumbersMenuScenes.SubMenu, Active);
            Assert.Equal(1, CompletionMarks.Read(EntityCollectionType.NUMBER, n - 1));
        }
    }

    [Fact]
    public void Next_after_two_of_five_dots_reveals_the_rest_without_taps_and_ignores_later_dot_taps()
    {
        Send(4);
        var c = Open<NumberQuantityController>(NumberQuantityController.SceneName);
        Until(() => c.animatedAssets.Count == 5, 6f, "the dots");
        var finger = new TracingFinger(app, Camera.Main!, null!);
        finger.Tap(c.dots[0].Transform.Position);
        finger.Tap(c.dots[3].Transform.Position);
        c.NextButtonPressed();
        // The flag is set within the Next call itself, so the late tap below falls inside the
        // reveal.
        Assert.True(c.transitionDotsNotComplete);
        c.CheckDotClicked(c.dots[1]); // a late tap during the reveal changes nothing
        Assert.False(c.activityDots[1].Clicked);
        app.Host.StepSeconds(1.2f);
        Assert.All(c.animatedAssets, a => Assert.True(a.ActiveSelf));
        Until(() => c.tracingStarted, 12f, "the numeral");
        // The numeral has appeared but nobody has traced it, so revealing dots through Next must
        // not count as a trace.
        Assert.False(c.completedTraceOnce);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(10)]
    [InlineData(57)]
    public void A_number_outside_one_to_ten_plays_the_number_two(int index)
    {
        // The indices stand for the numbers 0, 11 and 58: one just below the range, one just above
        // and one far outside.
        Send(index);
        var c = Open<NumberQuantityController>(NumberQuantityController.SceneName);
        Assert.Equal(2, c.theNumber);
    }

    [Fact]
    public void Without_a_payload_the_number_two_is_played()
    {
        var c = Open<NumberQuantityController>(NumberQuantityController.SceneName);
        Assert.Equal(2, c.theNumber);
        Assert.Equal(1, c.activitySettingsEvent.selectedIndex);
    }

    [Fact]
    public void Four_fruits_are_eaten_one_by_one_then_the_character_runs_off_and_next_is_offered()
    {
        Send(3);
        var c = Open<Velk.RUR123.FruityNumber.FruityNumberController>(Velk.RUR123.FruityNumber.FruityNumberController.SceneName);
        Assert.Equal(4, c.theNumber);
        Assert.Equal(2, c.columns);
        var finger = new TracingFinger(app, Camera.Main!, null!);
        // A fruit counts as in play only when it is current and no longer outlined; a release
        // before that would not be taken as eating it.
        Until(() => c.currentFruit is not null && !c.currentFruit.Outlined, 8f, "the first fruit in play");
        // The button's parent object is what gets shown and hidden, so the check is on the parent.
        Assert.False(c.nextButton!.Transform.Parent!.GameObject.ActiveSelf);
        // An outlined fruit's tap makes the one in play wobble instead.
        c.OnFruitReleased(c.fruitsList[3]);
        app.Step(2);
        // The wobble may show on the controller or on the fruit's own behaviour, and either is
        // accepted.
        Assert.True(c.fruitWiggling || c.currentFruit!.wiggleBehavior!.IsWiggling);
        for (int i = 0; i < 4; i++)
        {
            Until(() => c.currentFruit?.index == i && !c.currentFruit.Outlined, 20f, "fruit " + i + " in play");
            Assert.Equal(i, c.fruitsEaten);
            c.OnFruitReleased(c.fruitsList[i]);
            // The count appears at once on release, while fruitsEaten rises only later, when the
            // fruit has been eaten; hence the wait that follows.
            Assert.True(c.fruitsNumberDisplay[i].ActiveSelf, "its count is shown");
            Until(() => c.fruitsEaten == i + 1, 20f, "fruit " + i + " eaten");
        }
        Assert.Equal(Velk.RUR123.FruityNumber.FruitActivityState.FinishedActivity, c.activityState);
        Assert.True(c.nextButton.Transform.Parent!.GameObject.ActiveSelf);
        c.NextButtonPressed();
        app.Host.StepSeconds(5.5f);
        Assert.Equal(app.Runtime.Scenes.Contains("SCN_123_CountNumber") ? "SCN_123_CountNumber" : NumbersMenuScenes.SubMenu, Active);
    }

    [Fact]
    public void The_sub_menu_shows_the_ticks_and_a_tap_on_three_opens_the_dots_for_three()
    {
        // Index 6 is the number 7. The mark goes to stored settings, which outlive the scene, so
        // the finally block deletes the key even when a check fails.
        CompletionMarks.Mark(EntityCollectionType.NUMBER, 6);
        try
        {
            Open<Explore123MenuController>(NumbersMenuScenes.SubMenu);
            app.Step(3);
            var seven = GameObject.Find("7")!.GetComponent<LetterCompleteCheck>()!;
            Assert.NotEqual(0, seven.KeyValue);
            Assert.Equal(0, GameObject.Find("3")!.GetComponent<LetterCompleteCheck>()!.KeyValue);
            Assert.False(GameObject.Find("3")!.GetComponent<MenuEntity>()!.DownloadOverlayImage!.Enabled, "the numbers never wait for a download");
            UiTaps.Tap(app.Host, GameObject.Find("3")!.GetComponent<Button>()!);
            Until(() => Active == NumberQuantityController.SceneName, 8f, "the number quantity scene");
            app.Step(3);
            Assert.Equal(3, GameObject.FindInScenes<NumberQuantityController>()!.theNumber);
        }
        finally
        {
            StoredSettings.DeleteKey(CompletionMarks.Key(EntityCollectionType.NUMBER, 6));
        }
    }

    [Theory]
    [InlineData(NumberQuantityController.SceneName)]
    [InlineData("SCN_123_FruityNumbers")]
    [InlineData("SCN_123_CountNumber")]
    public void A_tap_on_the_presented_number_shrinks_it_a_little_and_a_second_tap_waits_until_it_springs_back(string scene)
    {
        Send(5);
        var c = Open<NumberActivityController>(scene);
        // The number takes taps only after its presentation has ended, so its scale is read as the
        // settled one from here on.
        Until(() => c.textMeshButtonComponent!.Interactable, 6f, "the number presented");
        var number = c.textMeshNumber!;
        var settled = number.Transform.LocalScale;
        Assert.True(settled.X > 0.2f);
        var rt = number.RectTransform;
        float k = Wumblet.Engine.Screen.Height / c.canvasReference!.Rect.Height;
        // From canvas units about the centre, y up, to pixels from the top left, y down.
        float x = Wumblet.Engine.Screen.Width / 2f + rt.AnchoredPosition.X * k, y = Wumblet.Engine.Screen.Height / 2f - rt.AnchoredPosition.Y * k;
        app.Host.Post(InputEvent.TouchDown(0, x, y));
        app.Step();
        app.Host.Post(InputEvent.TouchUp(0, x, y));
        app.Step();
        // Checked one frame after the release, while the number is still shrunk; 0.2 s later it
        // must be back at its size and tappable.
        Assert.False(c.textMeshButtonComponent!.Interactable, "the next tap waits");
        Assert.Equal(settled.X * 0.95f, number.Transform.LocalScale.X, 3);
        app.Host.StepSeconds(0.2f);
        Assert.True(c.textMeshButtonComponent.Interactable);
        Assert.Equal(settled.X, number.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void The_number_is_said_big_in_the_middle_then_eases_in_over_a_second_to_a_quarter_of_its_size_at_the_top()
    {
        Send(3);
        var c = Open<NumberActivityController>("SCN_123_FruityNumbers");
        var number = c.textMeshNumber!;
        var rt = number.RectTransform;
        // While the number is said (before its presentation) it stands big in the middle.
        Assert.Equal(NumberQuantityScene.PresentedFromScale, number.Transform.LocalScale.X);
        Assert.Equal(Vector2.Zero, rt.AnchoredPosition);
        Until(() => c.textMeshButtonComponent!.Interactable, 6f, "the number presented");

        // Played again from the middle on the fixed clock (1/30 s a frame): quadratic ease-in, 1 s, to 0.25 and 0.35 h.
        float h = c.canvasReference!.Rect.Height, from = NumberQuantityScene.PresentedFromScale, to = from * c.scaleMultiplier;
        Assert.Equal(0.25f, c.scaleMultiplier);
        number.Transform.LocalScale = Vector3.One * from;
        rt.AnchoredPosition = Vector2.Zero;
        // The first presentation left the button interactable. Without this the checks below would
        // see that old state and not the end of the replay.
        c.DisableTextMeshButton();
        c.StartCoroutine(c.PresentNumberRoutine());
        // The StartCoroutine call counts as the first frame, so 14 steps reach frame 15, which is
        // half of the 30-frame second. Eased, that is 0.5 * 0.5 = 0.25 of the way.
        int frames = 1;
        for (; frames < 15; frames++) app.Step();
        Assert.Equal(from + (to - from) * 0.25f, number.Transform.LocalScale.X, 2); // half the time, a quarter of the way
        Assert.Equal(0.35f * h * 0.25f, rt.AnchoredPosition.Y, 0);
        for (; frames < 29; frames++) app.Step();
        Assert.False(c.textMeshButtonComponent!.Interactable, "not before the second is over");
        // The end may fall a frame or two around the full second, so the loop allows up to frame
        // 32 and stops once the button is back.
        for (; frames < 32 && !c.textMeshButtonComponent.Interactable; frames++) app.Step();
        Assert.True(c.textMeshButtonComponent.Interactable);
        Assert.Equal(to, number.Transform.LocalScale.X, 1);
        // The range is open upwards only: the last frame may carry the number slightly past 0.35
        // of the height, but it must not stop short.
        Assert.InRange(rt.AnchoredPosition.Y, 0.35f * h, 0.36f * h);
        Assert.Equal(0f, rt.AnchoredPosition.X);
    }
}
