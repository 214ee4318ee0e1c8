using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Core
{
    /// <summary>
    /// Touch feedback of a button: a press squashes it a little, a release lets it spring back with a small
    /// overshoot. Runs on unscaled time, so it answers even while the game clock is paused.
    /// </summary>
    public sealed class PressSquash : UIBehaviour, IPointerDownHandler, IPointerUpHandler
    {
        public float PressedScale = 0.86f;
        public float Stiffness = 520f;
        public float Damping = 18f;

        private float scale = 1f, velocity;
        private float target = 1f;

        public float CurrentScale => scale;

        public void OnPointerDown(PointerEventData eventData) => target = PressedScale;

        public void OnPointerUp(PointerEventData eventData) => target = 1f;

        protected override void OnDisable()
        {
            target = scale = 1f;
            velocity = 0f;
            Transform.LocalScale = Vector3.One;
        }

        protected override void Update()
        {
            if (scale == target && velocity == 0f) return;
            float dt = Math.Min(Time.UnscaledDeltaTime, 1f / 30f);
            // Two half steps keep the spring steady on slow frames.
            for (int i = 0; i < 2; i++)
            {
                float h = dt * 0.5f;
                velocity += (Stiffness * (target - scale) - Damping * velocity) * h;
                scale += velocity * h;
            }
            if (MathF.Abs(target - scale) < 0.0005f && MathF.Abs(velocity) < 0.01f)
            {
                scale = target;
                velocity = 0f;
            }
            Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
    }
}
