using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Velk;
using Velk.UI;
using Velk.UI.Layout;

namespace Wumblet.App.Shell
{
    /// <summary>
    /// Keeps a screen laid out for a fixed size whole inside its parent (the safe area): the rectangle keeps its
    /// size, is centred, and shrinks evenly when the parent is smaller.
    /// </summary>
    public sealed class FitInside : Behaviour
    {
        public Vector2 designSize = new(1280, 720);

        protected override void OnEnable() => Apply();

        protected override void Update() => Apply();

        public void Apply()
        {
            if (GetComponent<RectTransform>() is not { } rt || Transform.Parent?.GameObject.GetComponent<RectTransform>() is not { } parent) return;
            var size = parent.Rect.Size;
            if (size.X <= 0 || size.Y <= 0) return;
            float scale = Math.Min(1f, Math.Min(size.X / designSize.X, size.Y / designSize.Y));
            if (rt.SizeDelta != designSize || rt.AnchorMin != new Vector2(0.5f) || rt.AnchorMax != new Vector2(0.5f))
                rt.SetLayout(new Vector2(0.5f), new Vector2(0.5f), designSize, Vector2.Zero);
            if (Transform.LocalScale.X != scale) Transform.LocalScale = new Vector3(scale, scale, 1);
        }
    }
}
