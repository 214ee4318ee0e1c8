using System.Numerics;
using Wumblet.Engine;

namespace Velk.Subitizing
{
    /// <summary>The hatch the food falls through: two flaps that swing down while "Open" is set and close again.</summary>
    public sealed class TrapDoor : Behaviour
    {
        public const string OpenParameter = "Open";

        public Transform? leftFlap, rightFlap;
        public float openAngle = 100f;
        private float angle;
        private bool open;

        public bool IsOpen => open;

        public void SetBool(string name, bool value)
        {
            if (name == OpenParameter) open = value;
        }

        protected override void Update()
        {
            float target = open ? openAngle : 0f;
            angle += (target - angle) * MathF.Min(1f, 10f * Time.DeltaTime);
            if (leftFlap is not null) leftFlap.LocalEulerAngles = new Vector3(0f, 0f, -angle);
            if (rightFlap is not null) rightFlap.LocalEulerAngles = new Vector3(0f, 0f, angle);
        }
    }
}
