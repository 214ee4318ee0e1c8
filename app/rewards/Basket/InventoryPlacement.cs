/*
 * Keeps thrown food on fixed ground places and decides when the title character eats it. AddFood
 * picks a free place, parents the food there and starts its flight; the food joins foodToEat when
 * the flight's callback runs. Update counts timeToCheck down and, once it is used up, EatSomeFood
 * hands one listed food to the controller. A place counts as taken from the moment of parenting,
 * so food still in flight already holds its place.
 */
using Velk.Core.Behaviours;
using Velk.ShapesColors;
using Wumblet.Engine;

namespace Velk.Core.Inventory
{
    /// <summary>
    /// The places on the ground where thrown food lands (a place is free while it has no child), the food waiting to
    /// be eaten, and the schedule on which the title character goes to eat it.
    /// </summary>
    public sealed class InventoryPlacement : Behaviour
    {
        /// <summary>
        /// Governs two choices, the place in GetFreePlace and the food in EatSomeFood. When false,
        /// the first suitable place in array order and the nearest food are taken.
        /// </summary>
        public bool random = true;
        public WumbletController? wumbletController;
        public float minDistanceFromWumblet = 3f;
        public Transform[] positions = Array.Empty<Transform>();
        public List<WumbletFood> foodToEat = new();
        public float timeToCheck;
        public float[] timeToCheckInterval = { 1f, 3f };

        protected override void Awake() => wumbletController ??= GameObject.FindInScenes<WumbletController>();

        private bool FarEnough(Transform place) =>
            wumbletController is null || Vector3Distance(place, wumbletController.Transform) > minDistanceFromWumblet;

        private static float Vector3Distance(Transform a, Transform b) => System.Numerics.Vector3.Distance(a.Position, b.Position);

        private static bool IsFree(Transform place) => place.ChildCount == 0;

        public bool HasFreePlace() => positions.Any(p => p.Exists() && IsFree(p) && FarEnough(p));

        /// <summary>
        /// Ignores the distance to the character, so this can be above zero while HasFreePlace is
        /// false.
        /// </summary>
        public int FreePlaces() => positions.Count(p => p.Exists() && IsFree(p));

        public bool HasFood() => positions.Any(p => p.Exists() && p.ChildCount > 0);

        /// <summary>
        /// With random on, force takes the first free place in array order whatever its distance
        /// from the character; with random off, force changes nothing.
        /// </summary>
        public Transform? GetFreePlace(bool force)
        {
            if (random && !force)
            {
                // One pass draws a random key per candidate and keeps the smallest, which gives
                // them equal chances without building a list; best stays null when none qualifies.
                Transform? best = null;
                float bestKey = float.MaxValue;
                foreach (var p in positions)
                {
                    if (!p.Exists() || !IsFree(p) || !FarEnough(p)) continue;
                    float key = Rng.Value;
                    if (key < bestKey) { bestKey = key; best = p; }
                }
                return best;
            }
            if (random) return positions.FirstOrDefault(p => p.Exists() && IsFree(p));
            return positions.FirstOrDefault(p => p.Exists() && IsFree(p) && FarEnough(p));
        }

        /// <summary>Sends the food to a free place; false (the food untouched) when there is none.</summary>
        public bool AddFood(WumbletFood food, bool eatRightAway, bool force)
        {
            var place = GetFreePlace(force);
            if (place is null) return false;
            food.Transform.SetParent(place, true);
            food.FlyTo(place, () =>
            {
                // Listed on landing, so food in the air can't be picked; 0.3 then replaces
                // whatever countdown was left.
                foodToEat.Add(food);
                if (eatRightAway) timeToCheck = 0.3f;
            });
            return true;
        }

        public void Eat(float time) => timeToCheck = time;

        public void Clear()
        {
            foreach (var f in foodToEat)
            {
                if (!f.Exists()) continue;
                f.DestroyShadow();
                Destroy(f.GameObject);
            }
            foodToEat.Clear();
        }

        protected override void Update()
        {
            if (timeToCheck <= 0f)
            {
                if (wumbletController is not null && wumbletController.interactable) EatSomeFood();
                // Rolled even if the character wasn't interactable, so by default a missed turn is
                // retried 1 to 3 seconds later.
                timeToCheck = Rng.Range(timeToCheckInterval[0], timeToCheckInterval[1]);
            }
            timeToCheck -= Time.DeltaTime;
        }

        private void EatSomeFood()
        {
            foodToEat.RemoveAll(f => !f.Exists());
            if (wumbletController is null || foodToEat.Count == 0) return;
            WumbletFood? pick = null;
            if (random)
            {
                float bestKey = float.MaxValue;
                foreach (var f in foodToEat)
                {
                    if (!wumbletController.Reachable(f.Transform.Position)) continue;
                    float key = Rng.Value;
                    if (key < bestKey) { bestKey = key; pick = f; }
                }
            }
            else pick = foodToEat.OrderBy(f => System.Numerics.Vector3.Distance(f.Transform.Position, wumbletController.Transform.Position)).First();
            if (pick is null) return;
            // Taken off the list before the handover, or a later check could pick the same food
            // while it is still wiggling and fading.
            foodToEat.Remove(pick);
            if (pick is WumbletFoodDuck duck) wumbletController.Duck(duck);
            else wumbletController.Eat(pick);
        }
    }
}
