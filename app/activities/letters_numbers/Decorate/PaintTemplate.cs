using Velk.RUR123.Tracing;
using Wumblet.Engine;

namespace Velk.RUR123.PaintTool
{
    /// <summary>
    /// A decorate template: the strokes of a letter or number as dashed guide lines to paint over. The template's own
    /// filled shape is not drawn.
    /// </summary>
    public sealed class PaintTemplate : Behaviour
    {
        public const string SortingLayer = "DashedLines";
        public const int m_LineCornerVertices = 10;

        public Material? m_DashedLineMaterial;
        public LineRenderer[] dashedLineRenderers = Array.Empty<LineRenderer>();
        public float m_DashedLineWidth = 0.15f;
        public List<TraceLine> traceLines = new();

        protected override void Start()
        {
            var own = GetComponentInParent<MeshRenderer>();
            if (own is not null) own.Enabled = false;
        }

        /// <summary>Builds one dashed line along each stroke (the lines' points are world positions).</summary>
        public void SetupTemplate()
        {
            ClearLines();
            dashedLineRenderers = new LineRenderer[traceLines.Count];
            for (int i = 0; i < traceLines.Count; i++)
            {
                var line = traceLines[i];
                line.GenerateSplinePoints();
                var dashed = SplineTracingController.GenerateLineRenderer(line.m_SplinePoints, m_DashedLineWidth, m_DashedLineMaterial, LineTextureMode.Tile, m_LineCornerVertices);
                dashed.SortingLayerName = SortingLayer;
                dashed.SharedMaterial?.SetTextureScale("_MainTex", System.Numerics.Vector2.One);
                dashed.GameObject.Transform.Position = new System.Numerics.Vector3(0f, 0f, -0.2f);
                dashed.GameObject.Layer = GameObject.Layer;
                dashedLineRenderers[i] = dashed;
            }
        }

        /// <summary>Shows or hides the guide lines (hidden for the saved picture).</summary>
        public void DisplayLineRenderers(bool enabled)
        {
            foreach (var l in dashedLineRenderers)
                if (l.Exists()) l.GameObject.SetActive(enabled);
        }

        private void ClearLines()
        {
            foreach (var l in dashedLineRenderers)
                if (l.Exists()) Destroy(l.GameObject);
            dashedLineRenderers = Array.Empty<LineRenderer>();
        }

        protected override void OnDestroy() => ClearLines();
    }
}
