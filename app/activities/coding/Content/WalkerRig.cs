/*
 * Keeps running angles and countdowns that the triggers and the speed parameter set, and that the
 * late update advances and turns into poses. Callers only change this state; the parts move at the
 * next late update, which skips any part not assigned. Progress runs on frame time scaled by the
 * playback rate, so a rate of 0 holds the countdowns too, and they carry on from there afterwards.
 */
using System.Numerics;
using Wumblet.Engine;

namespace Wumblet.App.Activities.Coding
{
    /// <summary>
    /// The wind-up walker's animation, drawn procedurally from the parameters its actions set: "speed" bobs the body
    /// and swings the feet, "windup" turns the key on its back, "confused" spins the body, "reset" stands it straight.
    /// <see cref="Speed"/> 0 freezes it in place (a pause).
    /// </summary>
    public sealed class WalkerRig : Behaviour
    {
        public Transform? body, key, footLeft, footRight, spinner;
        public float Speed = 1f;
        private float _speedParam;
        private float _phase;
        private float _keySpin;
        private float _keyTurn;
        private float _spin;
        private float _spinLeft;

        public float GetFloat(string name) => name == "speed" ? _speedParam : 0f;

        public void SetFloat(string name, float value)
        {
            if (name == "speed") _speedParam = value;
        }

        public void SetTrigger(string name)
        {
            switch (name)
            {
                case "windup": _keySpin = 2.5f; break;
                case "confused": _spinLeft = 720f; break;
                case "reset": _spinLeft = 0f; _spin = 0f; break;
            }
        }

        public bool IsSpinning => _spinLeft > 0f;

        protected override void LateUpdate()
        {
            float dt = Time.DeltaTime * Speed;
            _phase += dt * 9f * _speedParam;
            if (_keySpin > 0f)
            {
                _keyTurn += dt * 900f;
                _keySpin -= dt;
            }
            else _keyTurn += dt * 120f * _speedParam;
            if (_spinLeft > 0f)
            {
                // The last step is cut to what is left, so the countdown ends at exactly 0. From
                // rest, 720 degrees at 800 a second take 0.9 s and make two whole turns, so
                // setting the angle back to 0 on the next frame shows no jump.
                float step = Math.Min(_spinLeft, dt * 800f);
                _spin += step;
                _spinLeft -= step;
            }
            else if (_spin != 0f) _spin = 0f;
            // The absolute value gives two bounces for each swing cycle of the feet, and the speed
            // factor brings the body to its rest height at 0.
            if (body is not null) body.LocalPosition = new Vector3(0f, 0.05f * MathF.Abs(MathF.Sin(_phase)) * _speedParam, 0f);
            if (key is not null) key.LocalRotation = Quaternion.CreateFromAxisAngle(Vec3.Forward, _keyTurn * MathF.PI / 180f);
            if (footLeft is not null) footLeft.LocalRotation = Quaternion.CreateFromAxisAngle(Vec3.Right, 0.5f * MathF.Sin(_phase) * _speedParam);
            if (footRight is not null) footRight.LocalRotation = Quaternion.CreateFromAxisAngle(Vec3.Right, -0.5f * MathF.Sin(_phase) * _speedParam);
            if (spinner is not null) spinner.LocalRotation = Quaternion.CreateFromAxisAngle(Vec3.Up, _spin * MathF.PI / 180f);
        }
    }
}
