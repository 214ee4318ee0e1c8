/*
 * Links a snap to the flower that grows from it. Init subscribes to the snap's events; seeding
 * then creates the flower, and finished watering makes it grow and stand up. Reset has to run for
 * each new day, because a watered pot ignores further watering until then.
 */
using System.Numerics;
using Wumblet.Engine;

namespace Velk.Garden
{
    /// <summary>A flower pot: a seed planted on its snap grows a flower, and each day's completed watering grows it further.</summary>
    public sealed class FlowerPot : Behaviour
    {
        public Snap? snapPoint;
        public GardenManager? gardenManager;
        public Flower? flower;
        public Seed? seed;
        private bool watered;
        public int currentDay;

        public bool Watered => watered;

        /// <summary>
        /// Each call subscribes again, so it should run once per pot.
        /// </summary>
        public void Init(GardenManager manager)
        {
            gardenManager = manager;
            if (snapPoint is null) return;
            snapPoint.OnSeeded += SeedIt;
            snapPoint.OnWateringEnter += WaterEnter;
            snapPoint.OnWateringTime += CompleteWatering;
        }

        public void Reset(int day)
        {
            watered = false;
            currentDay = day;
            if (flower is not null)
            {
                // Setting value and target together makes the droop immediate instead of eased.
                flower.erection = 0.6f;
                flower.erectionTarget = 0.6f;
            }
        }

        public void SeedIt(Seed seed)
        {
            this.seed = seed;
            var type = seed.plantType;
            if (type?.flowerTemplate is null || snapPoint is null) return;
            flower = type.flowerTemplate(Transform);
            flower.plantType = type;
            flower.Transform.Position = snapPoint.Transform.Position;
            flower.Transform.LocalScale = new Vector3(0.8f);
            if (gardenManager?.camera is { } cam)
            {
                var to = cam.Transform.Position - flower.Transform.Position;
                // Dropping the height difference keeps the flower upright. With the camera
                // straight above nothing is left to normalise, so the turn is skipped.
                to.Y = 0f;
                if (to.LengthSquared() > 1e-6f) flower.Transform.Rotation = Quat.LookRotation(Vector3.Normalize(to));
            }
            flower.Transform.Rotation = flower.Transform.Rotation * Quat.Euler(0f, Rng.Range(-20f, 20f), 0f);
            gardenManager?.Audio?.PlaySeed();
        }

        public void WaterEnter()
        {
            if (flower is not null) flower.wiggle = 100f;
        }

        public void Wiggle()
        {
            if (flower is not null) flower.wiggle = 100f;
        }

        public void CompleteWatering()
        {
            // Flower.Grow would drop a request made during growth, yet the day would be used up,
            // so watering doesn't count until the joint is finished.
            if (watered || flower is null || flower.Growing) return;
            watered = true;
            var progression = flower.plantType?.dayGrowProgression ?? new[] { 1 };
            // Days past the end reuse the last entry: with { 2, 2 }, day 3 becomes index 1 and
            // grows 2 joints.
            currentDay = Math.Min(currentDay, progression.Length - 1);
            gardenManager?.Audio?.PlayFlowerPlantGrowing();
            flower.Grow(progression[Math.Max(0, currentDay)]);
            flower.erectionTarget = 1f;
        }
    }
}
