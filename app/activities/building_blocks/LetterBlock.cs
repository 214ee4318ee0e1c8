using System.Numerics;
using Wumblet.Engine;

namespace Velk.ShapesColors.BuildingBlocks
{
    /// <summary>A block with a letter on its face: colour and letter are cells of a colour atlas and a letter-mask atlas.</summary>
    public sealed class LetterBlock : BuildingBlock
    {
        public Renderer? faceRenderer;
        public Renderer? frameRenderer;
        public float letterMaskGridRows = 5f;
        public float letterMaskGridColumns = 6f;
        public float colorTextureGridColumns = 3f;
        public float colorTextureGridRows = 3f;

        protected override int ColorCount => (int)(colorTextureGridColumns * colorTextureGridRows);

        public override void SetColor(int colorIndex)
        {
            int cols = (int)colorTextureGridColumns;
            var scale = new Vector2(1f / colorTextureGridColumns, 1f / colorTextureGridRows);
            var offset = new Vector2(Mod(colorIndex, cols) / colorTextureGridColumns, (colorIndex / cols) / colorTextureGridRows);
            foreach (var r in new[] { faceRenderer, frameRenderer })
            {
                if (r is null) continue;
                r.Material.MainTextureScale = scale;
                r.Material.MainTextureOffset = offset;
            }
        }

        /// <summary>The letter's cell of the mask atlas; upper and lower case give the same cell.</summary>
        public void SetLetter(char letter)
        {
            int index = (letter & 31) - 1;
            var cell = LetterCell(index, letterMaskGridColumns, letterMaskGridRows);
            if (faceRenderer is null) return;
            faceRenderer.Material.SetTextureScale(Shader.PropertyToID("_Mask"), new Vector2(1f / letterMaskGridColumns, 1f / letterMaskGridRows));
            faceRenderer.Material.SetTextureOffset(Shader.PropertyToID("_Mask"), cell);
        }

        /// <summary>The offset of a letter's cell in a grid of the given columns and rows.</summary>
        public static Vector2 LetterCell(int index, float columns, float rows) =>
            new(Mod(index, (int)MathF.Round(columns)) / columns, (index / (int)MathF.Round(columns)) / rows);
    }
}
