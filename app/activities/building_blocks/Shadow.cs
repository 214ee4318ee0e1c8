using System.Collections;
using System.Numerics;
using Wumblet.Engine;

namespace Velk.ShapesColors.BuildingBlocks
{
    /// <summary>
    /// A flat shadow sprite under a block face: it fades in when the block comes down onto the floor and vanishes at
    /// once when it leaves it, so a held or stacked block casts no floor shadow.
    /// </summary>
    public class Shadow : Behaviour
    {
        public Color Color = new(0f, 0f, 0f, 0.3f);
        public const float ShadowCutOffYPos = 0.005f;
        private float prevYPos = float.PositiveInfinity;
        protected Renderer? spriteRenderer;
        private int fadeId;

        private bool lifted;
        private Vector3 restLocalPosition, liftedLocalPosition;

        /// <summary>
        /// Lowest height at which a shown shadow is drawn. A resting body sinks up to a centimetre into what carries it,
        /// which would take a shadow lying just inside its face under the floor's surface, out of sight.
        /// </summary>
        public const float FloorLift = 0.003f;

        protected override void Awake()
        {
            spriteRenderer = GetComponent<Renderer>();
            if (spriteRenderer is not null) spriteRenderer.Enabled = false;
        }

        /// <summary>
        /// How far above the cut-off a face may rest and still count as lying on the floor: the physics keeps a resting
        /// body a little above the floor, more so at the longer steps of a slow window, and a face that settles there
        /// must show its shadow all the same.
        /// </summary>
        public const float RestSlack = 0.02f;

        private static float ShowBelow => ShadowCutOffYPos + RestSlack;

        protected override void LateUpdate()
        {
            // Undo last frame's lift unless something else has placed the shadow since.
            if (lifted && Transform.LocalPosition == liftedLocalPosition) Transform.LocalPosition = restLocalPosition;
            lifted = false;
            float y = Transform.Position.Y;
            if (y < ShowBelow && prevYPos >= ShowBelow) Fade(Color, 0.2f);
            else if (y >= ShowBelow && prevYPos < ShowBelow) Fade(Color with { A = 0f }, 0f);
            prevYPos = y;
            if (y < FloorLift)
            {
                restLocalPosition = Transform.LocalPosition;
                Transform.Position = Transform.Position with { Y = FloorLift };
                liftedLocalPosition = Transform.LocalPosition;
                lifted = true;
            }
        }

        public bool Visible => spriteRenderer is { Enabled: true };

        public void Fade(Color target, float duration) => StartCoroutine(FadeRoutine(target, duration));

        private IEnumerator FadeRoutine(Color target, float duration)
        {
            int id = ++fadeId;
            if (spriteRenderer is null) yield break;
            var start = spriteRenderer.Enabled ? CurrentColor : CurrentColor with { A = 0f };
            spriteRenderer.Enabled = true;
            float t = 0f;
            while (t < duration && id == fadeId)
            {
                SetColor(Color.Lerp(start, target, t / duration));
                t += Time.DeltaTime;
                yield return null;
            }
            if (id != fadeId) yield break;
            SetColor(target);
            if (target.A == 0f) spriteRenderer.Enabled = false;
        }

        private Color CurrentColor => spriteRenderer?.Material.Color ?? Color;

        private void SetColor(Color c)
        {
            if (spriteRenderer is not null) spriteRenderer.Material.Color = c;
        }
    }
}
