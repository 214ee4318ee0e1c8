using System.Numerics;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Velk.MyName
{
    /// <summary>
    /// Splashes the pond when its object crosses the surface: a letter or duck dropping in, a letter pulled out, the
    /// finger dragged through the water. The splash's strength is the object's vertical speed (down at most 30, up at
    /// most 10); after a splash the next waits more than ten physics steps.
    /// </summary>
    public sealed class Splasher : Behaviour
    {
        public ProceduralWater? water;
        /// <summary>Its renderer, when it has one: the bottom of its bounds is what crosses the surface.</summary>
        public Renderer? rndrer;
        public float prevBoundsMin;
        public Vector3 velocity;
        public uint frameCount;

        protected override void Start() => Restart();

        /// <summary>Starts afresh where the object now is (its owner runs it again after moving it).</summary>
        public void Restart()
        {
            rndrer ??= GetComponent<Renderer>();
            prevBoundsMin = Bottom();
            water = GameController.In(this.App())?.MainWater ?? water;
        }

        private float Bottom() => rndrer is not null ? rndrer.Bounds.Min.Y : Transform.Position.Y;

        protected override void FixedUpdate()
        {
            if (water is null || !water.waterInited) return;
            var x = Transform.Position.X;
            float s = water.GetWorldPointOnSurface(Transform.Position).Y;
            float p = Bottom();
            velocity = new Vector3(0, Math.Clamp((p - prevBoundsMin) / Time.FixedDeltaTime, -30f, 10f), 0);
            if (frameCount > 10 && (p - s) * (prevBoundsMin - s) < 0)
            {
                water.Splash(new Vector3(x, p, 0), new Vector2(0, velocity.Y));
                frameCount = 0;
            }
            prevBoundsMin = p;
            frameCount++;
        }
    }
}
