using System.Numerics;
using System.Xml;
using Tallowick.Core;
using Wumblet.Engine;

namespace Tallowick.Reader
{
    /// <summary>A drawable reader element: a textured quad with a drawing order, and the element events of the page.</summary>
    public class UIElement : UIRect
    {
        private sealed class OrderCounter { public int Value; }

        /// <summary>The drawing-order counter shared by all elements of the page being built.</summary>
        public static int OrderInLayer
        {
            get => AppRuntimeContext.Current.GetOrAdd(() => new OrderCounter()).Value;
            set => AppRuntimeContext.Current.GetOrAdd(() => new OrderCounter()).Value = value;
        }

        public StretchMode Stretch;
        public Vector2 AccelerometerFactor;
        public MeshRenderer? Renderer;
        protected int sortingOrder;
        public bool initiated;

        /// <summary>Raised when the element is touched (before the touch goes on to its parent element).</summary>
        public event Action<UIElement, Vector2>? Touched;

        /// <summary>Raised for every element event of the page ("OnBeginPage", "OnBeginScreen"…), with the screen when it has one.</summary>
        public event Action<UIElement, string, StoryScreen?>? PageEvent;

        public int SortingOrder
        {
            get => sortingOrder;
            set { sortingOrder = value; if (Renderer is not null) Renderer.SortingOrder = value; }
        }

        public override void Initiate(XmlNode node, UIRect? parentRect)
        {
            base.Initiate(node, parentRect);
            Stretch = node.Attr("stretch") switch { "None" => StretchMode.None, "Uniform" => StretchMode.Uniform, "UniformToFill" => StretchMode.UniformToFill, _ => StretchMode.Fill };
            var acc = (node.Attr("accelerometermagnitude") ?? node.Attr("accelerometerfactor") ?? "0,0").Split(',');
            if (acc.Length == 2) AccelerometerFactor = new Vector2(Parsing.ParseFloat(acc[0], 0f), Parsing.ParseFloat(acc[1], 0f));
            GameObject.AddComponent<MeshFilter>().Mesh = BuildQuadMesh(Vertices);
            Renderer = GameObject.AddComponent<MeshRenderer>();
            Renderer.Enabled = false;
            OrderInLayer++;
            SortingOrder = OrderInLayer;
            initiated = true;
        }

        /// <summary>A quad over the corners, with texture coordinates mirrored by the flips.</summary>
        public Mesh BuildQuadMesh(Vector2[] corners)
        {
            float u0 = FlipX ? 1 : 0, u1 = FlipX ? 0 : 1;
            var uv = FlipY
                ? new[] { new Vector2(u0, 1), new Vector2(u0, 0), new Vector2(u1, 0), new Vector2(u1, 1) }
                : new[] { new Vector2(u0, 0), new Vector2(u0, 1), new Vector2(u1, 1), new Vector2(u1, 0) };
            var mesh = new Mesh { Name = "ReaderQuad" };
            mesh.Vertices = corners.Select(c => new Vector3(c, 0f)).ToArray();
            mesh.SetUVs(0, uv);
            mesh.Triangles = new[] { 0, 1, 3, 3, 1, 2 };
            return mesh;
        }

        /// <summary>The nearest canvas up the tree, stopping at a control template.</summary>
        public UICanvas? GetTopParentCanvasOrControlTemplate()
        {
            UIElement e = this;
            while (e.ParentUIRect is UIElement parent && e.GameObject.Name != "controltemplate") e = parent;
            return e as UICanvas;
        }

        /// <summary>The touch: this element's reactions, then its parent element's.</summary>
        public virtual void OnTouch(Vector2 screenPosition)
        {
            Log.Info(GameObject.Name + " touched");
            Touched?.Invoke(this, screenPosition);
            if (ParentUIRect is UIElement parent) parent.OnTouch(screenPosition);
            else Log.Info("Touch stops propagating here");
        }

        protected void RaisePageEvent(string name, StoryScreen? screen = null) => PageEvent?.Invoke(this, name, screen);

        public virtual void OnSignal(string signal) => RaisePageEvent("OnSignal:" + signal);
        public virtual void OnBeginPageFadeIn() => RaisePageEvent(nameof(OnBeginPageFadeIn));
        public virtual void OnBeginPage() => RaisePageEvent(nameof(OnBeginPage));
        public virtual void OnBeginPageFadeOut() => RaisePageEvent(nameof(OnBeginPageFadeOut));
        public virtual void OnBeginScreenFadeIn(StoryScreen screen) => RaisePageEvent(nameof(OnBeginScreenFadeIn), screen);
        public virtual void OnBeginScreen(StoryScreen screen) => RaisePageEvent(nameof(OnBeginScreen), screen);
        public virtual void OnBeginScreenFadeOut(StoryScreen screen) => RaisePageEvent(nameof(OnBeginScreenFadeOut), screen);
        public virtual void OnScreenTransition(StoryScreen from, StoryScreen to) => RaisePageEvent(nameof(OnScreenTransition), to);
        public virtual void OnScreenVOComplete(StoryScreen screen) => RaisePageEvent(nameof(OnScreenVOComplete), screen);
        public virtual void OnKidPrompt(StoryScreen screen) => RaisePageEvent(nameof(OnKidPrompt), screen);
        public virtual void OnBeingPressed() => RaisePageEvent(nameof(OnBeingPressed));
        public virtual void OnBeingPressedEnd() => RaisePageEvent(nameof(OnBeingPressedEnd));
    }
}
