using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Activities.LettersNumbers
{
    /// <summary>Keeps a label of a screen canvas over a point of the world (a sign's face) as that point moves.</summary>
    public sealed class WorldLabel : Behaviour
    {
        public Transform? target;
        public Vector3 offset;

        protected override void LateUpdate()
        {
            var camera = Camera.Main;
            if (target is null || !target.Exists() || camera is null || GetComponent<RectTransform>() is not { } rt) return;
            var canvas = rt.Transform.Parent?.GetComponent<RectTransform>();
            float k = (canvas?.Rect.Height ?? Screen.Height) / Math.Max(1, Screen.Height);
            var s = camera.WorldToScreenPoint(target.Position + offset);
            rt.AnchoredPosition = new Vector2((s.X - Screen.Width / 2f) * k, (s.Y - Screen.Height / 2f) * k);
        }
    }
}
