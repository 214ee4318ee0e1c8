using Velk.ShapesColors;
using Wumblet.Engine;

namespace Velk.Garden
{
    /// <summary>
    /// A point that seeds and the watering can are drawn to: a pot's soil or a strawberry area. Water falling on it
    /// for more than <see cref="timeToCompleteWater"/> s without a break completes its watering; a tap on it sends the
    /// can to water it on its own.
    /// </summary>
    public sealed class Snap : Behaviour, IInteractable
    {
        public event Action<Seed>? OnSeeded;
        public event Action? OnWateringEnter, OnWateringLeave, OnWateringTime;
        public Transform? snapPosition;
        public float additionalRadius;
        public bool seedable = true;
        public GardenManager? gardenManager;
        public float timeToCompleteWater = 0.6f;
        public float timeWaterEnter = -1f;

        public void Init(GardenManager manager) => gardenManager = manager;

        public void Seed(Seed seed)
        {
            seedable = false;
            OnSeeded?.Invoke(seed);
        }

        public void WaterOn()
        {
            timeWaterEnter = MathF.Max(Time.GameTime, 1e-4f);
            OnWateringEnter?.Invoke();
        }

        public void WaterOff()
        {
            timeWaterEnter = -1f;
            OnWateringLeave?.Invoke();
        }

        protected override void Update()
        {
            if (timeWaterEnter > 0f && Time.GameTime - timeWaterEnter > timeToCompleteWater)
            {
                timeWaterEnter = -1f;
                OnWateringTime?.Invoke();
            }
        }

        public void OnPointerDown(MyTouch touch) => gardenManager?.wateringCan?.LockSnap(this);
        public void OnPointerDrag(MyTouch touch) { }
        public void OnPointerUp(MyTouch touch) { }
        public void OnPointerUpAsButton(MyTouch touch) { }
    }
}
