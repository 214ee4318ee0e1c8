/*
 * Keeps a shadow at a fixed height below its caster and blends it to transparent as the caster
 * rises. The first OnEnable remembers the parent as caster and detaches the shadow; from then on
 * LateUpdate places it each frame.
 */
using System.Numerics;
using Wumblet.Engine;

namespace Velk.ShapesColors
{
    /// <summary>A blob shadow that stays on the floor under its caster and fades as the caster rises.</summary>
    public sealed class DynamicShadow : Behaviour
    {
        public float yPos;
        public float minYDistance;
        public float maxYDistance = 1f;
        public Color shadowColor = new(0f, 0f, 0f, 1f);
        public Renderer? shadowRenderer;
        private Transform? casterTrasnform;
        private Color fadeOutColor;
        private Quaternion startRotation;
        private bool started;

        protected override void OnEnable()
        {
            if (started) return;
            started = true;
            casterTrasnform = Transform.Parent;
            shadowRenderer ??= GetComponent<Renderer>();
            fadeOutColor = shadowColor with { A = 0f };
            startRotation = Transform.LocalRotation;
            // Once detached, the shadow no longer inherits the caster's height, tilt or scale. The
            // parent and the local rotation must be read before this call.
            Transform.SetParent(null, true);
        }

        protected override void LateUpdate()
        {
            // As a separate object the shadow is not destroyed along with its caster, so it
            // removes itself.
            if (casterTrasnform is null || !casterTrasnform.Exists())
            {
                Destroy(GameObject);
                return;
            }
            var p = casterTrasnform.Position;
            Transform.Position = new Vector3(p.X, yPos, p.Z);
            Transform.LocalRotation = startRotation;
            float span = maxYDistance - minYDistance;
            // With limits 0 and 1, a caster at height 0.25 gives a shadow faded by a quarter.
            // Equal limits would divide by zero, so they act as a switch: full shadow up to the
            // limit, none above it.
            float f = span != 0f ? Math.Clamp((p.Y - minYDistance) / span, 0f, 1f) : (p.Y > minYDistance ? 1f : 0f);
            if (shadowRenderer is not null) shadowRenderer.Material.Color = Color.Lerp(shadowColor, fadeOutColor, f);
        }
    }
}
