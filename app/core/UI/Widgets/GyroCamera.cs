using System.Numerics;
using Wumblet.Engine;

namespace Velk.Core.Effects
{
    /// <summary>
    /// A camera that sways a little as the device is turned: the gyroscope's rotation rate moves it sideways (turning
    /// about the device's y axis) and up and down (about x), up to 0.3 units sideways and 0.4 up or down from where it
    /// started. Where there is no gyroscope it stays put.
    /// </summary>
    public class GyroCamera : Behaviour
    {
        public const float MaxSideways = 0.3f;
        public const float MaxVertical = 0.4f;

        public float amount = 0.4f;
        /// <summary>The start position (local), taken when the component is created.</summary>
        public Vector3 pos;
        /// <summary>The accumulated offset from <see cref="pos"/>.</summary>
        public Vector3 change;

        protected override void Awake()
        {
            pos = Transform.LocalPosition;
            Input.Gyro.Enabled = true;
        }

        protected override void Update()
        {
            var r = Input.Gyro.RotationRate;
            float dt = Time.DeltaTime;
            change.X -= r.Y * amount * dt;
            change.Y += r.X * amount * dt;
            change.X = Math.Clamp(change.X, -MaxSideways, MaxSideways);
            change.Y = Math.Clamp(change.Y, -MaxVertical, MaxVertical);
            Transform.LocalPosition = pos + change;
        }
    }
}
