/*
 * Turns a named trigger into a deadline in game time, which each update compares with the clock to
 * ease both doors towards open or shut.
 */
using System.Numerics;
using Wumblet.Engine;

namespace Wumblet.App.Activities.Coding
{
    /// <summary>The trapdoor's two doors: a "spawn_coin" trigger swings them open and, after a moment, shut again.</summary>
    public sealed class TrapdoorRig : Behaviour
    {
        public Transform? leftDoor, rightDoor;
        public float openSeconds = 1.2f;
        private float _openUntil = float.NegativeInfinity;
        private float _angle;

        public void SetTrigger(string name)
        {
            // A repeated trigger restarts the wait from now instead of adding to it.
            if (name == "spawn_coin") _openUntil = Time.GameTime + openSeconds;
        }

        public bool IsOpen => _angle > 1f;

        protected override void Update()
        {
            float target = Time.GameTime < _openUntil ? 100f : 0f;
            // The cap at 1 keeps a long frame from overshooting; with frames of 0.02 s the opening
            // angle goes 0, 20, 36 degrees.
            _angle += (target - _angle) * Math.Min(1f, Time.DeltaTime * 10f);
            if (leftDoor is not null) leftDoor.LocalRotation = Quaternion.CreateFromAxisAngle(Vec3.Forward, _angle * MathF.PI / 180f);
            if (rightDoor is not null) rightDoor.LocalRotation = Quaternion.CreateFromAxisAngle(Vec3.Forward, -_angle * MathF.PI / 180f);
        }
    }
}
