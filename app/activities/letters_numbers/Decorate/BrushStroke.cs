using System.Numerics;
using Wumblet.App.Core.Painting;
using Wumblet.Engine;

namespace Velk.RUR123.PaintTool
{
    /// <summary>
    /// A tissue stroke of the decorate activity: the shared stroke mesh fed with world positions (z ignored), one
    /// object "BrushStroke" per stroke, no pressure (its drawn width is always its nominal width), no bounds of its own
    /// and no clone registry; the paint tool sets its sorting.
    /// </summary>
    public sealed class BrushStroke : BrushStrokeBase
    {
        public const string ObjectName = "BrushStroke";

        public BrushStroke(float size, Material brushMaterial, Color color) : base(ObjectName, size, brushMaterial, color)
        {
        }

        /// <summary>Begins the path at a world position.</summary>
        public void StartStroke(Vector3 worldPosition) => BeginAt(new Vector2(worldPosition.X, worldPosition.Y));

        /// <summary>Moves the live end to a world position, rebuilds the mesh and samples when due.</summary>
        public void UpdateStroke(Vector3 worldPosition) => MoveTo(new Vector2(worldPosition.X, worldPosition.Y));
    }
}
