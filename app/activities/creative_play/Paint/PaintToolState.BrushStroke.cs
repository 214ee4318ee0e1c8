using System.Globalization;
using System.Numerics;
using Tallowick.Core;
using Wumblet.App.Activities.CreativePlay;
using Wumblet.App.Core.Painting;
using Wumblet.Engine;

namespace Velk.CreativePlay;

public sealed partial class PaintToolState
{
    /// <summary>
    /// A brush stroke of the collage: screen positions through the creative-play main camera, numbered objects
    /// "BrushStroke(n)" on the layer and sorting layer "BrushStrokes", registered with the clone registry, with
    /// pressure, bounds and deletion.
    /// </summary>
    public sealed class BrushStroke : BrushStrokeBase, ICanvasStroke
    {
        public const string LayerName = "BrushStrokes";
        public const string SortingLayer = "BrushStrokes";

        private static readonly AppSlot<int> Counter = new(0);

        /// <summary>Strokes made so far in this run; never reset.</summary>
        public static int counter { get => Counter.Value; set => Counter.Value = value; }

        public MyBounds bounds = new(Vector2.Zero, Vector2.Zero);

        public BrushStroke(float size, Material brushMaterial, Color color) : base(NextName(), size, brushMaterial, color)
        {
            logFoldFixes = true;
            CloneObjectsController.In(gameObject.App()).AddClone(gameObject);
            int layer = LayerMask.NameToLayer(LayerName);
            gameObject.Layer = layer >= 0 ? layer : LayerMask.Define(LayerName);
            SetSortingLayerAndOrder(SortingLayer, counter);
        }

        private static string NextName()
        {
            counter++;
            return "BrushStroke(" + counter.ToString(CultureInfo.InvariantCulture) + ")";
        }

        public void SetSortingLayerAndOrder(string layerName, int order)
        {
            renderer.SortingLayerName = layerName;
            renderer.SortingOrder = order;
        }

        /// <summary>The width of new geometry becomes the nominal width times <paramref name="pressure"/>, clamped.</summary>
        public void ApplyPressure(float pressure, float clampMin, float clampMax)
        {
            float w = brushSize * pressure;
            dynamicBrushSize = float.IsFinite(w) ? Math.Clamp(w, clampMin, clampMax) : brushSize;
        }

        private static Vector2 ToWorld(Vector2 screen) => MainCamera.Existing is { } cam ? cam.ScreenToWorld(screen) : screen;

        /// <summary>Begins the path at a screen position.</summary>
        public void StartStroke(Vector2 screenPosition) => BeginAt(ToWorld(screenPosition));

        /// <summary>Moves the live end to a screen position, rebuilds the mesh and samples when due.</summary>
        public void UpdateStroke(Vector2 screenPosition) => MoveTo(ToWorld(screenPosition));

        public override void RecalculateBounds()
        {
            base.RecalculateBounds();
            var b = mesh.Bounds;
            bounds = new MyBounds(new Vector2(b.Min.X, b.Min.Y), new Vector2(b.Max.X, b.Max.Y));
        }

        /// <summary>Destroys the mesh, the material instance and the scene object.</summary>
        public void Delete()
        {
            if (renderer.SharedMaterial is { } material) EngineObject.Destroy(material);
            EngineObject.Destroy(mesh);
            if (gameObject.Exists()) EngineObject.Destroy(gameObject);
        }

        /// <summary>The stroke's scene object, which the trash carries into the bin and back with the glued canvas.</summary>
        public GameObject? StrokeObject => gameObject;
    }
}
