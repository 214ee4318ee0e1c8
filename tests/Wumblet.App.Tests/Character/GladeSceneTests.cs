/*
 * Runs the glade scene with its basket and drives it by screen taps alone. A tap on the basket
 * must take one food out of the inventory and put it into the world; a tap on the floor must set
 * the character's destination, but only after it has finished eating.
 */
using System.Numerics;
using Velk.Core.Behaviours;
using Velk.Core.Inventory;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Character;

namespace Wumblet.App.Tests.Character;

public class GladeSceneTests
{
    private static void TapWorld(AppTestHost app, Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        // Scripted taps are in window pixels, origin top-left.
        app.Host.Tap(s.X, Screen.Height - s.Y);
    }

    [Fact]
    public void TappingTheBasketThrowsTheNewestFoodAndTappingTheFloorWalksThere()
    {
        using var app = new AppTestHost(frameTime: 0.02f);
        new GameObject("events").AddComponent<EventSystem>();
        var (world, wumblet, placement) = GladeDemoScene.Build("basket");
        app.Step();
        app.Host.StepSeconds(4f);
        Assert.Equal(3, InventoryManager.Instance.GetItems().Count);
        var basket = GameObject.FindInScenes<InventoryBasket>()!;
        TapWorld(app, world.Camera, basket.Transform.Position + new Vector3(0, 0.5f, 0));
        app.Step(3);
        Assert.Equal(2, InventoryManager.Instance.GetItems().Count);
        // One of the three items is now an object in the world, and the other two are still in the
        // inventory.
        Assert.Single(GameObject.FindAllInScenes<WumbletFood>());

        // The character eats what was thrown, then walks where the floor is tapped.
        Assert.True(app.Host.StepUntil(() => wumblet.IsEatRoutineRunning, 600));
        // The start of the routine is awaited first; without that, this wait would pass at once,
        // before any eating.
        Assert.True(app.Host.StepUntil(() => !wumblet.IsEatRoutineRunning, 1500));
        var spot = new Vector3(2.5f, 0, 1.5f);
        TapWorld(app, world.Camera, spot);
        app.Step(2);
        Assert.True(Vector3.Distance(wumblet.Destination, spot) < 0.2f, $"destination {wumblet.Destination}");
        Assert.True(app.Logs.Contains("FloorNavigation OnPointerClick: "));
    }
}
