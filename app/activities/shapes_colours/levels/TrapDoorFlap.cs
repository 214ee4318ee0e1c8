using System.Numerics;
using Wumblet.Engine;

namespace Wumblet.App.Activities.ShapesColours
{
    /// <summary>A trap-door flap: swings open on its hinge over half a second with a little overshoot; a spinning door also turns slowly.</summary>
    public sealed class TrapDoorFlap : Behaviour
    {
        public int side = 1;
        public bool spin;
        private float t;

        protected override void Update()
        {
            t += Time.DeltaTime;
            float u = Mathx.Clamp01(t / 0.5f);
            float open = Velk.ShapesColors.Tween.CubicOut(u, 0f, 100f, 1f);
            Transform.LocalEulerAngles = new Vector3(0f, 0f, open * side);
            if (spin && Transform.Parent is { } p) p.Rotate(new Vector3(0f, 40f * Time.DeltaTime / 2f, 0f), true);
        }
    }
}
