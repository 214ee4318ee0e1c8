/*
 * Holds the four brush settings that PaintToolState reads each time it creates a stroke, so a
 * change made here shapes later strokes and leaves finished ones alone.
 */
using Wumblet.Engine;

namespace Velk.RUR123.PaintTool
{
    /// <summary>The brush settings of new decorate strokes: width, the material each copies, brush shape and tissue.</summary>
    public sealed class PaintToolData
    {
        public float sourceBrushSize;
        public Material? sourceMaterial;
        public Texture2D? brushTexture;
        public Texture2D? tissueTexture;

        public PaintToolData(float sourceBrushSize, Material? sourceMaterial, Texture2D? brushTexture, Texture2D? tissueTexture)
        {
            this.sourceBrushSize = sourceBrushSize;
            this.sourceMaterial = sourceMaterial;
            this.brushTexture = brushTexture;
            this.tissueTexture = tissueTexture;
        }

        /// <summary>
        /// The copy is shallow: material and textures stay shared. PaintToolState keeps such a
        /// copy, so assigning to the caller's object afterwards does not change its brush.
        /// </summary>
        public PaintToolData Copy() => new(sourceBrushSize, sourceMaterial, brushTexture, tissueTexture);

        public void SetPaintToolData(PaintToolData other)
        {
            sourceBrushSize = other.sourceBrushSize;
            sourceMaterial = other.sourceMaterial;
            brushTexture = other.brushTexture;
            tissueTexture = other.tissueTexture;
        }
    }
}
