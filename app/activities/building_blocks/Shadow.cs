using System.Collections;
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
            float y = Transform.Position.Y;
            if (y < ShowBelow && prevYPos >= ShowBelow) Fade(Color, 0.2f);
            else if (y >= ShowBelow && prevYPos < ShowBelow) Fade(Color with { A = 0f }, 0f);
            prevYPos = y;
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
