/*
 * Boots a fresh headless app for each test, opens the coin-stacking scene for a chosen number and
 * checks it from outside through scripted touches and the controller's own state. Open has to run
 * first: it queues the number's settings, loads the scene and returns the controller that the
 * other helpers read. A play then alternates between Waiting, which steps frames until a coin can
 * be taken, and Tap, Drag or Flick, which post touches and step the same clock. Time moves only
 * when a test steps the app, so every wait is a number of frames and not real time.
 */
using System.Numerics;
using Tallowick.Messaging;
using Velk;
using Velk.RUR123;
using Velk.RUR123.CountNumber;
using Velk.RUR123.Messaging;
using Wumblet.App.Activities.LettersNumbers;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Wumblet.App.Tests.LettersNumbers;

/// <summary>
/// Plays of the count scene on the fixed clock with scripted touches: coins tapped or dragged onto the stack, a
/// drop away from the stack flying back, a quick flick that does not count, the hint wiggle, the character fed.
/// </summary>
public sealed class CountNumberTests : IDisposable
{
    /// <summary>
    /// Both the app's frame time and the divisor in Until, so a limit given in seconds turns into
    /// the right number of frames; the two must stay equal.
    /// </summary>
    private const float Dt = 1f / 30f;
    private readonly AppTestHost app;

    /// <summary>
    /// xUnit builds a new instance for each test case, so no case shares an app with another. The
    /// fixed seed keeps random choices the same from run to run.
    /// </summary>
    public CountNumberTests()
    {
        app = new AppTestHost(new AppOptions(), frameTime: Dt, seed: 5);
        app.Boot();
        app.Step(2);
    }

    public void Dispose() => app.Dispose();

    /// <summary>
    /// Opens the scene for the number n. The settings carry a zero-based index, so n = 3 is sent as
    /// 2 and the controller's theNumber comes out as 3. The message is queued before the load so
    /// that it is already waiting when the scene starts; the three frames let it start before the
    /// controller is looked up.
    /// </summary>
    private CountNumberController Open(int n)
    {
        MessagingManager.Instance.QueueMessage(ActivityStringConstants.NUMBER_CHANNEL, new ActivitySettingsEvent(n - 1, NumbersMenuScenes.Collection(), NumberActivityController.DefaultBundle()));
        app.Runtime.Scenes.LoadScene(CountNumberController.SceneName);
        app.Step(3);
        return GameObject.FindInScenes<CountNumberController>()!;
    }

    /// <summary>
    /// Tests the condition before each frame, so one that already holds costs no step. A limit of
    /// 12 seconds allows about 360 frames, after which the assert fails with the given text instead
    /// of looping on.
    /// </summary>
    private void Until(Func<bool> condition, float seconds, string what)
    {
        for (int i = 0; i < seconds / Dt && !condition(); i++) app.Step();
        Assert.True(condition(), "timed out waiting for " + what);
    }

    /// <summary>
    /// A coin's position is at its foot, so half its height is added to press the middle of the
    /// coin.
    /// </summary>
    private static Vector3 Middle(Coin coin) => coin.Transform.Position + new Vector3(0, CountArt.CoinHeight / 2f, 0);

    /// <summary>
    /// Both conditions are needed: a coin can be present while dragging is still locked, and a
    /// touch at that moment would not take it.
    /// </summary>
    private Coin Waiting(CountNumberController c)
    {
        Until(() => c.spawnedCoin is not null && c.canDrag, 12f, "a coin at the dispenser");
        return c.spawnedCoin!;
    }

    /// <summary>A press on the point, moves in steps of <paramref name="pixels"/> through the others, a release on the last.</summary>
    private void Drag(params Vector3[] world) => new TracingFinger(app, Camera.Main!, null!).Drag(world);

    /// <summary>
    /// Crosses the whole way in three moves, one frame each, and lets go at once. The end may lie
    /// right on the slot, so speed is what sets this apart from a valid drag.
    /// </summary>
    private void Flick(Vector3 from, Vector3 to)
    {
        var camera = Camera.Main!;
        // World points project to pixels counted from the bottom, while posted touches count from
        // the top, hence the flipped y.
        Vector2 S(Vector3 w) { var s = camera.WorldToScreenPoint(w); return new Vector2(s.X, Screen.Height - s.Y); }
        var a = S(from);
        var b = S(to);
        app.Host.Post(InputEvent.TouchDown(0, a.X, a.Y));
        app.Step();
        // The steps land at 1/3, 2/3 and 3/3 of the way, so the last move is already on the
        // release point.
        for (int i = 1; i <= 3; i++)
        {
            var p = Vector2.Lerp(a, b, i / 3f);
            app.Host.Post(InputEvent.TouchMove(0, p.X, p.Y));
            app.Step();
        }
        app.Host.Post(InputEvent.TouchUp(0, b.X, b.Y));
        app.Step(2);
    }

    private void Tap(Vector3 world) => new TracingFinger(app, Camera.Main!, null!).Tap(world);

    /// <summary>True while a sound of the scene's bank with that id is playing.</summary>
    private static bool Playing(CountNumberController c, string id) =>
        c.audioSourceAsset!.AudioSourceInstances.Any(i => i.name == id.ToUpperInvariant() && i.AudioSource.Exists());

    /// <summary>
    /// A plan needs exactly n letters that place a coin (t or d); m and f must leave the count
    /// alone. "mdtd" for 3 counts 0, 1, 2, 3, and "dfdtdd" for 5 counts 1, 1, 2, 3, 4, 5.
    /// </summary>
    [Theory]
    [InlineData(1, "t")]
    [InlineData(3, "mdtd")]
    [InlineData(5, "dfdtdd")]
    public void The_coins_are_stacked_then_the_character_crosses_and_eats_and_next_offers_the_way_on(int n, string plan)
    {
        // t: a tap on the waiting coin; d: a drag into the free slot; m: a drag dropped away from the stack; f: a quick flick onto the slot.
        var c = Open(n);
        Assert.Equal(n, c.theNumber);
        var slotBase = c.stack!.snappingTarget!.Position;
        foreach (var step in plan)
        {
            var coin = Waiting(c);
            int before = c.coinStackedCounter;
            // Taken while the coin waits at the dispenser, as the place a rejected coin has to
            // return to.
            var home = coin.Transform.Position;
            switch (step)
            {
                case 't':
                    Tap(Middle(coin));
                    Assert.Equal(before + 1, c.coinStackedCounter);
                    break;
                case 'd':
                    // Wanders around the slot and lets go slightly off it; the exact position
                    // checked further down therefore comes from snapping, not from the finger. The
                    // FreeSlot arguments are read before the touch starts, so they refer to the
                    // same slot.
                    Drag(Middle(coin), new Vector3(-3f, 0f, 0f), c.FreeSlot + new Vector3(0.2f, 0.3f, 0), c.FreeSlot + new Vector3(-0.1f, 0.2f, 0), c.FreeSlot + new Vector3(0.1f, 0.25f, 0));
                    Assert.Equal(before + 1, c.coinStackedCounter);
                    break;
                case 'm':
                case 'f':
                    if (step == 'm') Drag(Middle(coin), new Vector3(-3f, 1f, 0f));
                    else Flick(Middle(coin), c.FreeSlot + new Vector3(0, 0.2f, 0));
                    Assert.Equal(before, c.coinStackedCounter);
                    Assert.False(coin.CoinPlacedSuccessfully);
                    Assert.True(Playing(c, CountSounds.ItemPutDown), "the coin flies back with its sound");
                    // The flight back takes time, so position and canDrag are compared only after
                    // these 18 frames.
                    app.Host.StepSeconds(0.6f);
                    Assert.True(c.canDrag, "the coin can be taken again");
                    Assert.Equal(home.X, coin.Transform.Position.X, 3);
                    Assert.Equal(home.Y, coin.Transform.Position.Y, 3);
                    break;
            }
            if (step is 't' or 'd')
            {
                // The coin sits in its slot: 0.71 world units per coin above the stack's base.
                Assert.True(coin.CoinPlacedSuccessfully);
                Assert.True(Playing(c, CountSounds.StackingPrefix + c.coinStackedCounter), "the stacking chime of " + c.coinStackedCounter);
                string excited = CountNumberController.ExcitedPrefix + n;
                // Checked only on the last coin, and only if the sound bank has an excited line
                // for this number; otherwise the condition skips it.
                if (c.coinStackedCounter == n && c.audioSourceAsset!.Assets.Any(a => a.AudioDescription == excited)) Assert.True(Playing(c, excited));
                Assert.Equal(c.coinStackedCounter, coin.index);
                // The index starts at 1, so the first coin sits on the base itself and the third
                // two offsets above it, 2 × 0.71 = 1.42.
                Assert.Equal(slotBase.Y + c.coinHeightOffSet * (coin.index - 1), coin.Transform.Position.Y, 3);
                Assert.Equal(slotBase.X, coin.Transform.Position.X, 3);
            }
        }
        Assert.Equal(n, c.coinStackedCounter);
        Assert.Equal(n, c.coinQueue.Count);
        // Selecting the messages makes a failure print the logged errors themselves.
        Assert.Empty(app.Logs.Lines.Where(l => l.type is LogType.Error or LogType.Exception).Select(l => l.message));
        // The stack's top meets the platform's top.
        Assert.Equal(c.platformStart!.Transform.Position.Y, slotBase.Y + n * c.coinHeightOffSet, 3);
        var fruit = c.currentFruit!;
        // Eaten counts as either destroyed or switched off. Exists is asked first so that the
        // hierarchy is not read on a destroyed object.
        Until(() => !fruit.Exists() || !fruit.GameObject.ActiveInHierarchy, 20f, "the fruit eaten");
        Until(() => c.Finished, 20f, "the character off the screen");
        Assert.True(c.wumblet!.Transform.Position.X > 0.5f * c.screenWidth);
        Assert.True(c.buttonNex!.ActiveSelf);
        c.NextButtonPressed();
        app.Host.StepSeconds(5.5f);
        // The way on depends on whether the decorate scene is registered: either it becomes the
        // active scene, or the app logs its absence, returns to the numbers menu and sets the
        // completion mark itself.
        if (app.Runtime.Scenes.Contains(CountNumberController.DecorateScene))
        {
            Assert.Equal(CountNumberController.DecorateScene, app.Runtime.Scenes.ActiveScene.Name);
            Assert.True(MessagingManager.Instance.HasQueueItems(ActivityStringConstants.DECORATE_CHANNEL) || app.Runtime.Scenes.ActiveScene.Name == CountNumberController.DecorateScene);
        }
        else
        {
            Assert.Equal(NumbersMenuScenes.SubMenu, app.Runtime.Scenes.ActiveScene.Name);
            Assert.True(app.Logs.Contains("the scene SCN_DecorateActivity is not in this build; back to the numbers menu"));
            Assert.Equal(1, CompletionMarks.Read(EntityCollectionType.NUMBER, n - 1));
            // Removes the mark just read, so that it does not stay in the stored settings after
            // the test.
            StoredSettings.DeleteKey(CompletionMarks.Key(EntityCollectionType.NUMBER, n - 1));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(10)]
    public void The_platforms_stand_n_coins_high_with_only_the_pillar_of_n(int n)
    {
        var c = Open(n);
        float design = CountNumberScene.DesignPlatformY(c.coinHeightOffSet);
        // Each coin missing from ten lowers the platform by one coin height, and 0.15 comes off in
        // any case: n = 10 gives design - 0.15, n = 3 gives design - 4.97 - 0.15.
        float y = design - 0.71f * (10 - n) - 0.15f;
        Assert.Equal(y, c.platformStart!.Transform.Position.Y, 4);
        Assert.Equal(y, c.platformEnd!.Transform.Position.Y, 4);
        // For n = 3, piece 2 must show on both platforms and pieces 3 to 9 on neither; pieces 0
        // and 1 are not looked at here.
        for (int k = 0; k < 10; k++)
        {
            if (k == n - 1) Assert.True(c.platformStartGeo[k].GameObject.ActiveSelf && c.platformEndGeo[k].GameObject.ActiveSelf, "piece " + k);
            if (k >= n) Assert.False(c.platformStartGeo[k].GameObject.ActiveSelf || c.platformEndGeo[k].GameObject.ActiveSelf, "piece " + k);
        }
        Assert.Equal(y + c.shadowSpacement, c.platformStartShadow!.Position.Y, 4);
        Assert.Equal(y + c.shadowSpacement - 0.16f, c.hole!.Transform.Position.Y, 4);
        Assert.Equal(y, c.dispenserPosition.Y, 4);
    }

    [Theory]
    [InlineData(0, 0.11f, true)]
    [InlineData(0, 0.13f, false)]
    [InlineData(3, 0.11f, true)]
    [InlineData(3, 0.13f, false)]
    public void The_snap_zone_is_twelve_percent_of_the_screen_height_around_the_rising_free_slot(int stacked, float fraction, bool snaps)
    {
        var c = Open(5);
        // Pushing coins straight onto the queue raises the free slot without any touches, since
        // FreeSlot follows the number of coins in it.
        for (int i = 0; i < stacked; i++) c.coinQueue.Push(CountNumberScene.Coin(CountArt.SoftShadow("S")));
        var expected = c.stack!.snappingTarget!.Position + new Vector3(0, 0.71f * stacked, 0);
        Assert.Equal(expected.Y, c.FreeSlot.Y, 4);
        var p = Camera.Main!.WorldToScreenPoint(c.FreeSlot);
        // (0.6, 0.8) has length 1, so the point lies exactly the given fraction of the screen
        // height away, on a slant. 0.11 and 0.13 fall just inside and just outside the limit of
        // 0.12. The y is not flipped: GetSnappingPosition takes pixels counted from the bottom.
        var at = new Vector2(p.X, p.Y) + new Vector2(0.6f, 0.8f) * (fraction * Screen.Height);
        Assert.Equal(snaps, c.GetSnappingPosition(at));
    }

    [Fact]
    public void A_waiting_coin_wiggles_after_four_quiet_seconds_and_again_and_a_drag_stops_the_hint()
    {
        var c = Open(2);
        var coin = Waiting(c);
        // The checks fall at 4.2, 5.2 and 8.4 seconds of waiting: just after the first hint
        // begins, after it has ended, and just after the second begins.
        app.Host.StepSeconds(4.2f);
        Assert.True(c.incentiveCoin);
        Assert.True(coin.GetComponent<Velk.WiggleBehavior>()!.IsWiggling);
        app.Host.StepSeconds(1f);
        Assert.False(c.incentiveCoin);
        app.Host.StepSeconds(3.2f);
        Assert.True(c.incentiveCoin, "the hint comes again every 4 s");
        app.Host.StepSeconds(1f);
        // Read once the second hint is over. The drag must raise the id as well as leave the hint
        // off.
        int id = c.incentiveID;
        Drag(Middle(coin), new Vector3(-2f, 1f, 0f));
        Assert.True(c.incentiveID > id);
        Assert.False(c.incentiveCoin);
    }

    [Fact]
    public void The_top_coin_of_the_stack_stays_put_and_previous_goes_back_to_the_fruits_with_the_same_number()
    {
        var c = Open(4);
        Tap(Middle(Waiting(c)));
        var first = c.coinQueue.Peek();
        var at = first.Transform.Position;
        // Waits for the next coin so that dragging is unlocked; the stacked coin then stays
        // because it is stacked, not because input is off.
        Waiting(c);
        Drag(Middle(first), new Vector3(-3f, 1f, 0f));
        Assert.Equal(at, first.Transform.Position);
        Assert.Equal(1, c.coinStackedCounter);
        c.PreviousButtonPressed();
        app.Host.StepSeconds(5.5f);
        Assert.Equal(NumberQuantityScene.FruityScene, app.Runtime.Scenes.ActiveScene.Name);
        app.Step(2);
        Assert.Equal(4, GameObject.FindInScenes<Velk.RUR123.FruityNumber.FruityNumberController>()!.theNumber);
    }

    [Fact]
    public void Next_leaves_the_payload_on_decorate_and_clears_a_stale_name()
    {
        bool standIn = !app.Runtime.Scenes.Contains(CountNumberController.DecorateScene);
        // An empty scene gives the load a target where nothing reads the channel, so the payload
        // can still be inspected afterwards. If the real scene is registered, the test ends before
        // those checks.
        if (standIn) app.Runtime.Scenes.Register(CountNumberController.DecorateScene, _ => { });
        MessagingManager.Instance.QueueMessage(ActivityStringConstants.MyNameChannel, new SimpleBroadcast(0, "Zoë"));
        var c = Open(1);
        Tap(Middle(Waiting(c)));
        Until(() => c.Finished, 25f, "the character off the screen");
        c.NextButtonPressed();
        // The second press must not queue another payload; the last assert finds the channel empty
        // after one message is taken.
        c.NextButtonPressed();
        app.Host.StepSeconds(5.5f);
        Assert.Equal(CountNumberController.DecorateScene, app.Runtime.Scenes.ActiveScene.Name);
        Assert.False(MessagingManager.Instance.HasQueueItems(ActivityStringConstants.MyNameChannel));
        if (!standIn) return;
        var payload = Assert.IsType<ActivitySettingsEvent>(MessagingManager.Instance.DequeueMessage(ActivityStringConstants.DECORATE_CHANNEL));
        Assert.Equal(0, payload.selectedIndex);
        Assert.NotNull(payload.entityCollection);
        Assert.False(MessagingManager.Instance.HasQueueItems(ActivityStringConstants.DECORATE_CHANNEL), "queued once for two presses");
    }

    [Fact]
    public void With_fewer_coin_looks_than_coins_the_looks_come_round_again()
    {
        var c = Open(3);
        // Two looks for three coins must give looks 0, 1, 0.
        c.coinMaterials = c.coinMaterials.Take(2).ToList();
        var looks = new List<Material?>();
        for (int i = 0; i < 3; i++)
        {
            var coin = Waiting(c);
            // The shared material is read so that it can be compared with the controller's own
            // list entries.
            looks.Add(coin.Renderer!.SharedMaterial);
            Tap(Middle(coin));
        }
        Assert.Equal(3, c.coinStackedCounter);
        Assert.Equal(new[] { c.coinMaterials[0], c.coinMaterials[1], c.coinMaterials[0] }, looks);
    }

    [Fact]
    public void Back_in_the_middle_of_the_stacking_leads_to_the_numbers_menu()
    {
        var c = Open(4);
        Tap(Middle(Waiting(c)));
        // The back target is set while the scene is open; Escape then leads to this scene.
        Assert.Equal(NumbersMenuScenes.SubMenu, (Tallowick.Core.ServiceContainer.GetService<Velk.Core.UI.Navigation.IUIOverlay>()?.CurrentContext as Velk.Core.UI.Navigation.LoadSceneContext)?.SceneName);
        app.Host.Post(InputEvent.KeyDown(KeyCode.Escape));
        app.Step();
        app.Host.Post(InputEvent.KeyUp(KeyCode.Escape));
        Until(() => app.Runtime.Scenes.ActiveScene.Name == NumbersMenuScenes.SubMenu, 4f, "the numbers menu");
        Assert.True(app.Runtime.Input.MultiTouchEnabled, "every finger plays again outside the count scene");
    }
}
