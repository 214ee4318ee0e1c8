using Tallowick.Core;
using System.Numerics;
using Tallowick.DotsTransition;
using Velk.Core.Inventory;
using Velk.Core.UI.Navigation;
using Wumblet.Engine;
using Wumblet.App.Rewards;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Velk.Core.UI.Rewards
{
    /// <summary>
    /// Places the picnic basket from its built-in template where the loader stands, on the loader's first frame, when
    /// rewards wait in the inventory; with an empty inventory the loader stays and nothing is shown.
    /// </summary>
    public sealed class BasketLoader : Behaviour
    {
        public const string BasketPath = "Reward/pfb_menu_picnic_basket";

        public string basketTemplatePath = BasketPath;

        /// <summary>The food places the basket throws onto; the scene's first placement when not set.</summary>
        public InventoryPlacement? placement;

        /// <summary>The basket placed (none while the inventory was empty).</summary>
        public InventoryBasket? Basket { get; private set; }

        /// <summary>A loader at <paramref name="spot"/> for the scene's <paramref name="placement"/>.</summary>
        public static BasketLoader Place(Transform spot, InventoryPlacement? placement)
        {
            var go = new GameObject("BasketLoader");
            go.Transform.Position = spot.Position;
            go.Transform.Rotation = spot.Rotation * Quat.Euler(0f, 20f, 0f); // its handle turned a little to the camera
            var loader = go.AddComponent<BasketLoader>();
            loader.placement = placement;
            return loader;
        }

        /// <summary>Registers the basket's template (once per run): the basket of the character scenes.</summary>
        public static void RegisterTemplate()
        {
            if (!Templates.TryGet(BasketPath, out _)) Templates.Register(BasketPath, () => InventoryBasket.Create(Vector3.Zero, null).GameObject);
        }

        protected override void Start() => InstantiateBasket();

        public void InstantiateBasket()
        {
            if (Basket is not null || !InventoryManager.In(this.App()).HasItems()) return;
            RegisterTemplate();
            if (!Templates.TryGet(basketTemplatePath, out var template))
            {
                Log.Error("BasketLoader - no template at " + basketTemplatePath);
                return;
            }
            var go = template.Instantiate(Transform.Position, Transform.Rotation);
            go.Transform.LocalScale = Transform.LocalScale;
            var basket = go.GetComponent<InventoryBasket>();
            if (basket is null)
            {
                Log.Error("BasketLoader - the template at " + basketTemplatePath + " is no basket");
                Destroy(go);
                return;
            }
            basket.placement ??= placement ?? GameObject.FindInScenes<InventoryPlacement>();
            // The dots leave the screen while the basket shows (they would heap over the character) and come back
            // once it has gone.
            basket.DotsClearScreen ??= bringBack => UIDotsController.In(this.App()).ClearScreen(bringBack,
                bringBack ? UIOverlayTransitionType.FORWARD : UIOverlayTransitionType.BACKWARD);
            Basket = basket;
            Destroy(GameObject);
        }
    }
}
