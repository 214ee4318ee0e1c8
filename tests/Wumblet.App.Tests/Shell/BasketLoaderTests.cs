/*
 * Follows a BasketLoader from its first frame: with rewards in the inventory it puts an
 * InventoryBasket in its own place and goes, and with none it stays and shows nothing. The tests
 * share the inventory through InventoryManager.Instance, so rewards are added before the loader
 * gets its first frame. One test builds the loader by hand, and the other two load the hub scene
 * and watch the basket there, the last one together with the dots on the screen.
 */
using System.Numerics;
using Velk.Core.Inventory;
using Velk.Core.UI.Rewards;
using Velk.Main;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using ItemType = Velk.Core.Inventory.InventoryDescriptor.ItemType;
using Wumblet.App.Hub;
using Wumblet.App.Rewards;

namespace Wumblet.App.Tests.Shell;

public class BasketLoaderTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it, which the tests do with using.
    /// </summary>
    private static AppTestHost Booted()
    {
        var app = new AppTestHost(new AppOptions(), frameTime: 0.05f);
        app.Boot();
        app.Step(2);
        return app;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_loader_places_the_basket_where_it_stands_only_while_rewards_wait(int rewards)
    {
        using var app = Booted();
        for (int i = 0; i < rewards; i++) InventoryManager.Instance.AddItem(ItemType.FruitPear);
        var placement = new GameObject("FoodPlacement").AddComponent<InventoryPlacement>();
        var go = new GameObject("Loader");
        // Position, rotation and scale all differ from the defaults, so a basket that failed to
        // take over any of them would be caught.
        go.Transform.Position = new Vector3(-4f, 0.5f, 2f);
        go.Transform.Rotation = Quat.Euler(0f, 35f, 0f);
        go.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        var loader = go.AddComponent<BasketLoader>();
        Assert.Null(GameObject.FindInScenes<InventoryBasket>()); // nothing before the loader's first frame
        app.Step(3);

        var basket = GameObject.FindInScenes<InventoryBasket>();
        if (rewards == 0)
        {
            Assert.Null(basket);
            Assert.True(go.Exists(), "the loader stays while the basket is empty");
            // A reward that comes after the loader's first frame must not bring a basket.
            InventoryManager.Instance.AddItem(ItemType.FruitApple);
            app.Step(3);
            Assert.Null(GameObject.FindInScenes<InventoryBasket>()); // it looked on its first frame only
            return;
        }
        Assert.NotNull(basket);
        Assert.Same(basket, loader.Basket);
        Assert.False(go.Exists());
        Assert.True(Vector3.Distance(new Vector3(-4f, 0.5f, 2f), basket!.Transform.Position) < 1e-4f);
        // The angle has gone through a quaternion and back, so it is compared with a tolerance.
        Assert.True(MathF.Abs(35f - basket.Transform.EulerAngles.Y) < 0.01f);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1.5f), basket.Transform.LocalScale);
        Assert.Same(placement, basket.placement); // the scene's placement when none was given
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_main_menu_shows_its_basket_through_the_loader_while_rewards_wait(bool rewards)
    {
        using var app = Booted();
        if (rewards) InventoryManager.Instance.AddItem(ItemType.FruitPlum);
        app.Runtime.Scenes.LoadScene(HubScene.SceneName);
        app.Step(4);
        var baskets = GameObject.FindAllInScenes<InventoryBasket>();
        Assert.Equal(rewards ? 1 : 0, baskets.Length);
        // Basket and loader exclude each other: with a reward there is one basket and no loader,
        // without one there is a loader and no basket.
        Assert.Equal(!rewards, GameObject.FindInScenes<BasketLoader>() is not null);
        if (rewards) Assert.NotNull(baskets[0].placement);
    }

    [Fact]
    public void The_main_menus_basket_clears_the_dots_when_it_appears_and_brings_them_back_when_it_goes()
    {
        using var app = Booted();
        InventoryManager.Instance.AddItem(ItemType.FruitPlum);
        app.Runtime.Scenes.LoadScene(HubScene.SceneName);
        // Half a second is short of the second the basket waits, so the static dots can still be
        // seen here.
        app.Host.StepSeconds(0.5f);
        var dots = Tallowick.DotsTransition.UIDotsController.Instance.DotsEffectView!;
        Assert.True(dots.ScreenHasDots, "the hub shows its static dots");
        var basket = GameObject.FindInScenes<InventoryBasket>()!;
        // The basket shows itself after a second and first sends the dots away, so they never cover the character.
        Assert.True(app.Host.StepUntil(() => !dots.ScreenHasDots, 60));
        app.Host.StepSeconds(3f);
        // Three seconds later the base dots must still be away, as the basket is up and its food
        // not yet thrown.
        Assert.Equal(0, dots.ActiveBaseDots);
        Assert.True(basket.ThrowFood());
        // The last food thrown and eaten: the basket goes and the dots come back.
        Assert.True(app.Host.StepUntil(() => dots.ScreenHasDots, 1200), "the dots come back once the basket has gone");
        // Holds whether the basket was destroyed or just its model hidden. Exists is asked first,
        // so the model of a destroyed basket is not read.
        Assert.False(basket.Exists() && basket.model!.GameObject.ActiveSelf);
    }
}
