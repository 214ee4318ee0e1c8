using Tallowick.Core;
using System.Numerics;
using Velk.Core.Behaviours;
using Velk.Core.Inventory;
using Velk.Core.UI;
using Velk.ShapesColors;
using Velk.ShapesColors.Models;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.UI;
using Wumblet.App.Rewards;
using Velk;
using Velk.Core;
using Wumblet.App.Shell;

namespace Wumblet.App.Character
{
    /// <summary>
    /// A hidden scene showing the title character in the glade: tap the floor to walk, tap the character to make it
    /// jump, tap the basket to throw food. The configuration value "Debug.GladeDemo" picks what it shows at once:
    /// "walk" (a walk across the meadow), "eat" (an apple to eat), "basket" (three rewards waiting in the basket).
    /// </summary>
    public static class GladeDemoScene
    {
        public const string SceneName = "SCN_WumbletGlade";
        public const string ModeKey = "Debug.GladeDemo";

        public static void Register(SceneManager scenes) => scenes.Register(SceneName, _ => Build(AppOptions.Current.ConfigOverride(ModeKey) ?? ""));

        /// <summary>The glade with the character, its food places, a butterfly and (when there are rewards and
        /// <paramref name="withBasket"/>) the basket; a scene that places its basket itself passes false.</summary>
        public static (GladeWorld world, WumbletController wumblet, InventoryPlacement placement) Build(string mode, bool withBasket = true)
        {
            var world = GladeWorld.Build();
            world.Camera.GameObject.AddComponent<PhysicsRaycaster>();
            var wumblet = WumbletModel.Create(new Vector3(0.8f, 0f, -2.4f), 215f);
            var floor = world.FloorCollider.GameObject.AddComponent<FloorNavigation>();
            floor.wumbletController = wumblet;
            var placementGo = new GameObject("FoodPlacement");
            var placement = placementGo.AddComponent<InventoryPlacement>();
            placement.positions = world.FoodPlaces.ToArray();
            placement.wumbletController = wumblet;
            var butterfly = ButterflyModel.Create<Butterfly>(world.SitPoints[0].Position, world.SitPoints.ToArray(), Palette.BerryPink);
            butterfly.wumbletController = wumblet;
            butterfly.flightSpeed = 1.6f;
            switch (mode)
            {
                case "walk":
                    wumblet.GameObject.AddComponent<DemoDriver>().Walk = new Vector3(-3.5f, 0f, 1.6f);
                    break;
                case "eat":
                    var apple = FoodModels.Create(InventoryDescriptor.ItemType.FruitApple, new Vector3(-1.6f, 0f, -2.6f));
                    if (apple is not null)
                    {
                        apple.Transform.Rotation = Quat.Euler(0f, 90f, 0f);
                        wumblet.GameObject.AddComponent<DemoDriver>().Food = apple;
                    }
                    break;
                case "basket":
                    var inventory = InventoryManager.In(wumblet.App());
                    if (!inventory.HasItems())
                        foreach (var t in new[] { InventoryDescriptor.ItemType.FruitOrange, InventoryDescriptor.ItemType.FruitStrawberry, InventoryDescriptor.ItemType.FruitApple })
                            inventory.AddItem(t);
                    break;
            }
            if (withBasket && InventoryManager.In(wumblet.App()).HasItems()) InventoryBasket.Create(world.BasketSpot.Position, placement);
            return (world, wumblet, placement);
        }

        /// <summary>Starts the demo's scripted walk or meal on the character's first frame.</summary>
        private sealed class DemoDriver : Behaviour
        {
            public Vector3? Walk;
            public WumbletFood? Food;

            protected override void Start()
            {
                var c = GetComponent<WumbletController>()!;
                if (Walk is { } w) c.SetDestination(w);
                if (Food is not null) c.Eat(Food);
            }
        }
    }
}
