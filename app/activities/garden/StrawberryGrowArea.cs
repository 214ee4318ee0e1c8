/*
 * Links a watering point to the strawberry plant that grows there. Init subscribes to the snap's
 * events and builds the plant from the template; water arriving makes the plant sway, and a
 * completed watering calls Refill on it once until Reset opens the next day. Call Init once, as a
 * second call would subscribe the handlers twice.
 */
using System.Numerics;
using Wumblet.Engine;

namespace Velk.Garden
{
    /// <summary>A strawberry patch: its plant grows with each day's watering and then ripens a strawberry.</summary>
    public sealed class StrawberryGrowArea : Behaviour
    {
        public Snap? snapPoint;
        public Func<Transform, StrawberryPlant>? strawberryPlantTemplate;
        public GardenManager? gardenManager;
        public StrawberryPlant? plant;
        private bool watered;

        public bool Watered => watered;

        public void Init(GardenManager manager)
        {
            gardenManager = manager;
            if (snapPoint is not null)
            {
                snapPoint.OnWateringEnter += WaterEnter;
                snapPoint.OnWateringLeave += WaterLeave;
                snapPoint.OnWateringTime += CompleteWatering;
            }
            if (strawberryPlantTemplate is null) return;
            plant = strawberryPlantTemplate(Transform);
            plant.Transform.LocalPosition = Vector3.Zero;
            // Must come before plant.Init, which records the current rotation as the one that
            // swaying returns to.
            plant.Transform.LocalRotation = Quat.Euler(0f, Rng.Range(-150f, 150f), 0f);
            plant.gardenManager = manager;
            plant.Init();
        }

        public void Reset()
        {
            watered = false;
            plant?.Reset();
        }

        public void CompleteWatering()
        {
            if (watered) return;
            if (plant is not null)
            {
                gardenManager?.Audio?.PlayStrawberryPlantGrowing();
                plant.Refill();
            }
            // Set even when there is no plant, so a patch without a template still counts as
            // watered.
            watered = true;
        }

        public bool HasAvailableFood() => plant is not null && plant.HasAvailableFood();

        public void WaterEnter() => plant?.Pluck();
        public void WaterLeave() { }
        public void Wiggle() => plant?.Wiggle();
        public void WiggleFood() => plant?.WiggleStrawberry();
    }
}
