using System.Numerics;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Tallowick.Reader
{
    /// <summary>
    /// The bars round the page: where the window is wider (or taller) than the page's screen, the page camera sees past
    /// the screen's edges, and a picture that reaches beyond them (a wide sky, a sun half off the page) would show
    /// there. Four plain quads on the chrome camera, behind every piece of chrome, cover the window outside the current
    /// screen's rectangle each frame, so the page's art is seen inside the page only.
    /// </summary>
    public sealed class PageBars : Behaviour
    {
        /// <summary>How far in front of the chrome camera the bars lie: behind every chrome element.</summary>
        public const float Depth = 80f;

        public StoryPageBuilder? builder;
        public Camera? chromeCamera;
        public Color colour = Palette.Cream;
        private readonly MeshRenderer[] bars = new MeshRenderer[4];

        /// <summary>The part of the window the page shows, as fractions of it (origin bottom-left); the whole window when there is no page.</summary>
        public System.Drawing.RectangleF PageArea { get; private set; } = new(0, 0, 1, 1);

        protected override void Awake()
        {
            var material = new Material(Shader.Find("Unlit/Transparent")!) { Color = colour };
            var mesh = new Mesh { Name = "PageBar" };
            mesh.SetVertices(new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 1, 0), new Vector3(1, 0, 0) });
            mesh.SetUVs(0, new Vector2[4]);
            mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 }, 0);
            mesh.RecalculateBounds();
            for (int i = 0; i < bars.Length; i++)
            {
                var go = new GameObject("PageBar" + i) { Layer = GameObject.Layer };
                go.Transform.SetParent(Transform, false);
                go.AddComponent<MeshFilter>().Mesh = mesh;
                var r = go.AddComponent<MeshRenderer>();
                r.Material = material;
                r.SortingOrder = short.MinValue;
                r.Enabled = false;
                bars[i] = r;
            }
        }

        protected override void LateUpdate()
        {
            var page = builder?.PageCamera;
            var screen = builder?.CurrentStoryScreen ?? (builder is { StoryScreens.Count: > 0 } b ? b.StoryScreens[0] : null);
            if (page is null || chromeCamera is null || screen is null || screen.Width <= 0 || screen.Height <= 0)
            {
                PageArea = new System.Drawing.RectangleF(0, 0, 1, 1);
                foreach (var r in bars) r.Enabled = false;
                return;
            }
            float size = page.OrthographicSize, aspect = page.Aspect;
            float fw = Math.Clamp(screen.Width / (2f * size * aspect), 0f, 1f), fh = Math.Clamp(screen.Height / (2f * size), 0f, 1f);
            PageArea = new System.Drawing.RectangleF((1 - fw) / 2, (1 - fh) / 2, fw, fh);
            // The chrome camera's view in its own units, centred on it.
            float ch = 2f * chromeCamera.OrthographicSize, cw = ch * chromeCamera.Aspect;
            float x0 = -cw / 2, x1 = cw / 2, y0 = -ch / 2, y1 = ch / 2;
            float px0 = x0 + cw * PageArea.Left, px1 = x0 + cw * PageArea.Right, py0 = y0 + ch * PageArea.Top, py1 = y0 + ch * PageArea.Bottom;
            const float over = 2f; // a hair past the page's edge and the window's, so no seam shows
            Place(bars[0], x0 - over, y0 - over, px0, y1 + over);
            Place(bars[1], px1, y0 - over, x1 + over, y1 + over);
            Place(bars[2], px0 - over, y0 - over, px1 + over, py0);
            Place(bars[3], px0 - over, py1, px1 + over, y1 + over);
        }

        private static void Place(MeshRenderer bar, float x0, float y0, float x1, float y1)
        {
            bool shown = x1 - x0 > 0.5f && y1 - y0 > 0.5f;
            bar.Enabled = shown;
            if (!shown) return;
            bar.Transform.LocalPosition = new Vector3(x0, y0, Depth);
            bar.Transform.LocalScale = new Vector3(x1 - x0, y1 - y0, 1f);
        }
    }
}
