using System.Numerics;
using Velk.Core.Behaviours;
using Velk.Core.Inventory;
using Velk.ShapesColors;
using Wumblet.Engine;

namespace Velk.Garden
{
    /// <summary>A ripe strawberry on its plant: a tap pops it off and throws it to a free place, where the character eats it.</summary>
    public sealed class StrawberryFruit : Behaviour, IInteractable
    {
        public StrawberryPlant? plant;
        public Collider? fruitCollider;
        public InventoryPlacement? placement;

        public bool Picked { get; private set; }

        protected override void Awake()
        {
            fruitCollider = GetComponent<SphereCollider>();
            placement = GameObject.FindInScenes<InventoryPlacement>();
        }

        public void OnPointerDown(MyTouch touch) => Pick();

        /// <summary>Picks the fruit; false (the fruit stays on its plant) when it is not ripe or every place is taken.</summary>
        public bool Pick()
        {
            if (Picked || plant is null || !plant.HasAvailableFood()) return false;
            var food = GetComponent<WumbletFood>();
            placement ??= GameObject.FindInScenes<InventoryPlacement>();
            if (food is null || placement is null || placement.GetFreePlace(true) is null)
            {
                plant.WiggleStrawberry();
                return false;
            }
            (GameObject.FindInScenes<GardenAudio>())?.PlayStrawberryPop();
            Picked = true;
            plant.ClearFruit();
            Transform.SetParent(null, true);
            if (fruitCollider is not null) fruitCollider.Enabled = false;
            food.hide = false;
            food.ResetShadowSize();
            placement.AddFood(food, true, true);
            Transform.TweenScale(Vector3.One, 0.75f);
            return true;
        }

        public void OnPointerDrag(MyTouch touch) { }
        public void OnPointerUp(MyTouch touch) { }
        public void OnPointerUpAsButton(MyTouch touch) { }
    }
}
