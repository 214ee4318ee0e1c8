using System.Numerics;
using Tallowick.Audio;
using Wumblet.Engine;

namespace Velk.RUR123.PaintTool
{
    /// <summary>
    /// The decorate activity's paint tool: up to three touches (index 0, 1, 2) each grow a tissue stroke from their
    /// press to their release. Every new stroke copies the source material with the current brush shape and tissue
    /// and draws over all earlier ones (each one render queue higher). Removing strokes is the controller's work.
    /// </summary>
    public sealed class PaintToolState
    {
        public const string SortingLayer = "BrushStrokes";
        public const string TouchSound = "paint_on_touch";
        /// <summary>A stroke narrower than this is finished.</summary>
        public const float MinBrushSize = 0.2f;

        public PaintToolData paintToolData;
        public BrushStroke?[] activeBrushStrokes = new BrushStroke?[3];
        public List<BrushStroke> brushStrokes;
        public int mainTextShaderPropertyID;
        public int tissueTextShaderPropertyID;
        public int colorShaderPropertyID;
        public int lastBrushStrokeRenderQueue;
        public GameObject brushHolder;
        public AudioSourceAsset? audioSourceRef;
        /// <summary>The camera that turns screen positions into world positions (the scene's main camera when none).</summary>
        public Camera? camera;

        public PaintToolState(PaintToolData paintToolData)
        {
            mainTextShaderPropertyID = Shader.PropertyToID("_MainTex");
            tissueTextShaderPropertyID = Shader.PropertyToID("_TissueTex");
            colorShaderPropertyID = Shader.PropertyToID("_Color");
            this.paintToolData = paintToolData.Copy();
            brushStrokes = new List<BrushStroke>();
            brushHolder = new GameObject("Brush Holder");
        }

        /// <summary>A new stroke with the current settings, one render queue above the newest.</summary>
        public BrushStroke CreateNewBrushStroke()
        {
            var source = paintToolData.sourceMaterial ?? new Material(Shader.Find("Unlit/TissueStroke")!);
            var material = new Material(source) { Name = "DecorateStroke" };
            var colour = material.Color;
            material.SetTexture(mainTextShaderPropertyID, paintToolData.brushTexture);
            material.SetTexture(tissueTextShaderPropertyID, paintToolData.tissueTexture);
            if (lastBrushStrokeRenderQueue == 0) lastBrushStrokeRenderQueue = material.RenderQueue;
            var stroke = new BrushStroke(paintToolData.sourceBrushSize, material, colour);
            // The stroke draws with its own copy.
            EngineObject.Destroy(material);
            stroke.renderer.SharedMaterial!.RenderQueue = lastBrushStrokeRenderQueue + 1;
            lastBrushStrokeRenderQueue++;
            return stroke;
        }

        private static bool InRange(int brushIndex) => brushIndex >= 0 && brushIndex < 3;

        private Vector3 ToWorld(Vector3 screenPosition)
        {
            var cam = camera.Exists() ? camera : Camera.Main;
            return cam is null ? screenPosition : cam.ScreenToWorldPoint(screenPosition);
        }

        /// <summary>The touch of <paramref name="brushIndex"/> went down: a new stroke starts there.</summary>
        public void Pressed(Vector3 screenPosition, int brushIndex)
        {
            if (!InRange(brushIndex)) return;
            audioSourceRef?.Play(TouchSound);
            var world = ToWorld(screenPosition);
            var stroke = CreateNewBrushStroke();
            stroke.renderer.SortingLayerName = SortingLayer;
            brushStrokes.Add(stroke);
            stroke.gameObject.Transform.SetParent(brushHolder.Transform, false);
            activeBrushStrokes[brushIndex] = stroke;
            stroke.StartStroke(world);
            stroke.UpdateStroke(world);
        }

        /// <summary>The touch moved: its stroke grows; a stroke grown too thin is finished.</summary>
        public void Moved(Vector3 screenPosition, int brushIndex)
        {
            if (!InRange(brushIndex)) return;
            var world = ToWorld(screenPosition);
            if (activeBrushStrokes[brushIndex] is not { } stroke) return;
            if (!stroke.gameObject.Exists())
            {
                // Undone or faded out while the finger was still down.
                activeBrushStrokes[brushIndex] = null;
                return;
            }
            stroke.UpdateStroke(world);
            if (stroke.brushSize < MinBrushSize) EndBrushStroke(brushIndex);
        }

        public void Released(Vector3 screenPosition, int brushIndex)
        {
            if (!InRange(brushIndex)) return;
            EndBrushStroke(brushIndex);
        }

        public void EndBrushStroke(int brushIndex)
        {
            if (!InRange(brushIndex) || activeBrushStrokes[brushIndex] is not { } stroke) return;
            if (stroke.gameObject.Exists()) stroke.RecalculateBounds();
            activeBrushStrokes[brushIndex] = null;
        }
    }
}
