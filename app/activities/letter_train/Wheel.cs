using Wumblet.Engine;

namespace Velk.LetterTrain
{
    /// <summary>A wheel that turns with its vehicle's speed; a driven wheel keeps spinning while the vehicle is held.</summary>
    public sealed class Wheel : Behaviour
    {
        public Vehicle? parentVehicle;
        public float radius = 1f;
        public float rotationSpeedMultiplier = 1f;
        public bool isWheelDrive;
        public float wheelLength;

        protected override void Start() => wheelLength = 2f * MathF.PI * radius;

        protected override void Update()
        {
            if (parentVehicle is null || parentVehicle.Velocity == 0f) return;
            if (!isWheelDrive && parentVehicle.IsHeld) return;
            if (wheelLength <= 0f) wheelLength = 2f * MathF.PI * radius;
            float degrees = parentVehicle.Velocity / wheelLength * 360f * rotationSpeedMultiplier * Time.DeltaTime;
            Transform.Rotate(Vec3.Forward, degrees);
        }
    }
}
