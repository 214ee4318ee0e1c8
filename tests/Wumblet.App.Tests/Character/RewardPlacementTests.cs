/*
 * Exercises the reward side of the character's world: food thrown from the basket to a place, the
 * meal that follows, butterflies moving between sit points, and the duck. Tests that need the
 * character build a walkable floor, the character and the placement through Scene, then advance
 * the engine frame by frame. The inventory is reached through one shared instance, so an item has
 * to be added there before a throw can use it. Waits are counted in frames, so their length in
 * seconds depends on the frame time given to the host.
 */
using System.Numerics;
using Velk.Core;
using Velk.Core.Behaviours;
using Velk.Core.Inventory;
using Velk.ShapesColors;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using ItemType = Velk.Core.Inventory.InventoryDescriptor.ItemType;
using Wumblet.App.Rewards;
using Wumblet.App.Character;

namespace Wumblet.App.Tests.Character;

public class RewardPlacementTests
{
    /// <summary>
    /// With no places given, as in the duck test, positions becomes an empty array rather than
    /// null.
    /// </summary>
    private static (WumbletController c, InventoryPlacement placement) Scene(AppTestHost app, params Vector3[] places)
    {
        var floor = new GameObject("Walkable").AddComponent<NavMeshSurface>();
        floor.AddRectangle(Vector2.Zero, new Vector2(30, 30));
        var c = WumbletModel.Create(Vector3.Zero);
        var placement = new GameObject("placement").AddComponent<InventoryPlacement>();
        // The array keeps the order of the arguments, so positions[i] stands at places[i] and a
        // test can address a place by its index.
        placement.positions = places.Select((p, i) => { var t = new GameObject("place" + i).Transform; t.Position = p; return t; }).ToArray();
        placement.wumbletController = c;
        app.Step();
        return (c, placement);
    }

    [Fact]
    public void AThrowWithNoFreePlaceIsRefusedAndTheItemStaysInTheBasket()
    {
        using var app = new AppTestHost(frameTime: 0.02f);
        // One place 2 units away (too near the character) and one already taken.
        var (c, placement) = Scene(app, new Vector3(2, 0, 0), new Vector3(6, 0, 6));
        // A child under the place is what makes it count as taken. The other place is empty but
        // only 2 units from the character at the origin.
        new GameObject("stone").Transform.SetParent(placement.positions[1], false);
        InventoryManager.Instance.AddItem(ItemType.FruitPlum);
        var basket = InventoryBasket.Create(new Vector3(-4, 0, -4), placement);
        app.Step();
        // The two queries apply different rules. FreePlaces counts the empty place although it is
        // near, giving 1, while HasFreePlace also wants distance from the character and so answers
        // false. The throw follows the stricter one.
        Assert.False(placement.HasFreePlace());
        Assert.Equal(1, placement.FreePlaces());
        Assert.False(basket.ThrowFood());
        Assert.Equal(new[] { ItemType.FruitPlum }, InventoryManager.Instance.GetItems().Items());
        Assert.Empty(GameObject.FindAllInScenes<WumbletFood>());
    }

    [Fact]
    public void AThrownFoodLandsOnItsPlaceAndTheCharacterGoesToEatIt()
    {
        using var app = new AppTestHost(frameTime: 0.02f);
        var (c, placement) = Scene(app, new Vector3(5, 0, 0));
        InventoryManager.Instance.AddItem(ItemType.FruitApple);
        var basket = InventoryBasket.Create(new Vector3(-4, 0, -4), placement);
        app.Step();
        Assert.True(basket.ThrowFood());
        // The item leaves the inventory at the throw, before the food has landed.
        Assert.False(InventoryManager.Instance.HasItems());
        var food = GameObject.FindInScenes<WumbletFood>()!;
        // The food becomes a child of its place as soon as it is thrown, which keeps the place
        // taken during the flight. Landing shows only later, when the food joins foodToEat with
        // its local position at zero.
        Assert.Same(placement.positions[0], food.Transform.Parent);
        Assert.True(app.Host.StepUntil(() => placement.foodToEat.Count == 1, 300));
        Assert.Equal(Vector3.Zero, food.Transform.LocalPosition);
        // The food is taken off the list by the time the eating routine runs, so an empty
        // foodToEat here does not mean the meal is over. The end is the food object ceasing to
        // exist and the character becoming interactable again, within 2000 frames or 40 seconds.
        Assert.True(app.Host.StepUntil(() => c.IsEatRoutineRunning, 300));
        Assert.Empty(placement.foodToEat);
        Assert.True(app.Host.StepUntil(() => !food.Exists() && c.interactable, 2000));
        Assert.False(basket.interactable);
    }

    [Theory]
    [InlineData(5f, 1.0f)]
    [InlineData(0f, 0f)]
    public void AFlightLastsTheSquareRootOfTwoFifthsOfItsLength(float length, float seconds)
    {
        Assert.Equal(seconds, WumbletFood.FlightDuration(length), 4);
    }

    [Fact]
    public void ButterfliesWithFewerThanTwoSitPointsStayPutAndNeverRepeatASitPoint()
    {
        using var app = new AppTestHost(frameTime: 0.05f);
        // With a single sit point there is nowhere else to fly, so this butterfly has to keep the
        // position it was created at, (1, 1, 1), and not even move to its point.
        var lone = ButterflyModel.Create<ButterflyController>(new Vector3(1, 1, 1), new[] { new GameObject("only").Transform }, Wumblet.App.Core.Palette.Purple);
        var points = Enumerable.Range(0, 3).Select(i => { var t = new GameObject("sit" + i).Transform; t.Position = new Vector3(i * 2f, 0.5f, 3); return t; }).ToArray();
        var b = ButterflyModel.Create<Butterfly>(new Vector3(0, 2, 0), points, Wumblet.App.Core.Palette.BerryPink);
        b.flightSpeed = 4f;
        app.Step();
        Assert.Same(b, Butterfly.Instance);
        var visited = new List<int>();
        for (int i = 0; i < 2000 && visited.Count < 6; i++)
        {
            // Comparing the index before and after one frame records a visit once, however many
            // frames the butterfly then sits. The loop ends at six visits or after 2000 frames,
            // which is 100 seconds.
            int before = b.PreviousSitPointIndex;
            app.Step();
            if (b.PreviousSitPointIndex != before) visited.Add(b.PreviousSitPointIndex);
            // The tap comes early in the flight sequence; its only checked effect is the log line
            // looked for at the end.
            if (i == 10) b.OnPointerDown(new Wumblet.Engine.UI.PointerEventData(null));
        }
        Assert.True(visited.Count >= 4);
        for (int i = 1; i < visited.Count; i++) Assert.NotEqual(visited[i - 1], visited[i]);
        Assert.Equal(new Vector3(1, 1, 1), lone.Transform.Position);
        Assert.False(lone.Flying);
        Assert.True(app.Logs.Contains("Butterfly pointer down"));
    }

    [Fact]
    public void WithNoSpotsNoButterflyIsMadeAndAWarningIsLogged()
    {
        using var app = new AppTestHost();
        // An empty list of spots yields an empty flock and a warning instead of an exception.
        Assert.Empty(ButterflyModel.CreateFlock(3, Array.Empty<Transform>(), null));
        Assert.Contains(app.Logs.Lines, l => l.type == LogType.Warning && l.message.Contains("no butterfly spots"));
        Assert.Empty(GameObject.FindAllInScenes<ButterflyController>());
        var spots = new[] { new GameObject("a").Transform, new GameObject("b").Transform };
        // The size of the flock comes from the requested count, not from the number of spots: two
        // spots still give three butterflies.
        Assert.Equal(3, ButterflyModel.CreateFlock(3, spots, null).Count);
    }

    [Fact]
    public void TheDuckIsPokedAndBurstsAndTheCharacterEndsWithTheWalkingSpeedItHad()
    {
        using var app = new AppTestHost(frameTime: 0.02f);
        var (c, _) = Scene(app);
        // The speed is set by the test before the duck starts, so that the final check compares
        // with the speed the character had at that moment.
        c.walkSpeed = 2.5f;
        var duck = (WumbletFoodDuck)FoodModels.Create(ItemType.SpecialDuck, new Vector3(3, 0, 3))!;
        app.Step();
        c.Duck(duck);
        // Interaction is locked inside the call itself, with no frame in between. It comes back
        // only once the eating routine has ended, which may be up to 200 frames after the duck is
        // gone.
        Assert.False(c.interactable);
        Assert.True(app.Host.StepUntil(() => !duck.Exists(), 2000));
        Assert.True(app.Host.StepUntil(() => !c.IsEatRoutineRunning, 200));
        Assert.True(c.interactable);
        Assert.Equal(2.5f, c.walkSpeed);
    }

    [Theory]
    [InlineData(0f, 1f, 11.868f)]
    [InlineData(0.5f, 1f, -1.768f)]
    [InlineData(1f, 1f, 0f)]
    public void TheDuckWobbleStartsStrongAndDiesDown(float elapsed, float duration, float expected)
    {
        Assert.Equal(expected, WumbletFoodDuck.WobbleAngle(elapsed, duration), 3);
        // Within 13 k² degrees throughout.
        for (float t = 0f; t <= 1f; t += 0.05f)
        {
            // k is the share of the wobble still to come, so the limit shrinks with its square. At
            // t = 0.5 it is 13 × 0.25 = 3.25, and the angle of -1.768 lies within it; the extra
            // 1e-4 absorbs rounding as the limit nears zero.
            float k = 1f - t;
            Assert.True(MathF.Abs(WumbletFoodDuck.WobbleAngle(t, 1f)) <= 13f * k * k + 1e-4f);
        }
    }
}
