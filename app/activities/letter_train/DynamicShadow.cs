/*
 * Start cuts the shadow loose from its parent, and LateUpdate then places, fades and scales it
 * from the parent's position each frame until the parent is gone.
 */
using System.Numerics;
using Wumblet.Engine;

namespace Velk.LetterTrain
{
    /// <summary>A flat shadow on the ground under its object, lighter and smaller the higher the object is.</summary>
    public sealed class DynamicShadow : Behaviour
    {
        public Color color = new(0f, 0f, 0f, 0.35f);
        public float fadeOffHeight = 1f;
        public float offset;
        public float fadeOffScaleMultiplier = 0.5f;
        public Renderer? rend;
        public Transform? parent;
        public Vector3 initScale;

        protected override void Start()
        {
            parent = Transform.Parent;
            Transform.SetParent(null, true);
            rend = GetComponent<Renderer>();
            // Read after detaching, so the parent's own scale is no longer a separate factor in
            // it.
            initScale = Transform.LocalScale;
        }

        protected override void LateUpdate()
        {
            if (!parent.Exists())
            {
                Destroy(GameObject);
                return;
            }
            var p = parent.Position;
            Transform.EulerAngles = new Vector3(90f, 0f, -parent.EulerAngles.Y);
            Transform.Position = new Vector3(p.X, 0f, p.Z);
            // With the default fields, a parent at height 0.5 gives k = 0.5, so alpha is 0.175 and
            // scale 0.75 of initScale.
            float k = Mathx.Clamp01(1f - (p.Y - offset) / fadeOffHeight);
            if (rend?.Material is { } m) m.Color = new Color(color.R, color.G, color.B, color.A * k);
            Transform.LocalScale = initScale * (fadeOffScaleMultiplier + (1f - fadeOffScaleMultiplier) * k);
        }
    }
}
