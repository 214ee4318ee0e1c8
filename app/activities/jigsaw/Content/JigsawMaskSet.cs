using Wumblet.Engine;

namespace Wumblet.App.Activities.Jigsaw
{
    /// <summary>
    /// The edge masks of the pieces. A piece is a quad of 3 × 3 cells with its own cell in the middle; every mask is drawn
    /// for the piece's right-hand edge (at u = 2/3 of the quad; the shader turns it to the other sides), opaque on the
    /// piece's side. <see cref="Straight"/> is a border edge; <see cref="Connectors"/>[k] has tab k reaching out of the
    /// cell; <see cref="Inverted"/>[k] is the matching blank: the connector mirrored about the edge's own line
    /// (u' = 4/3 − u, which is where the neighbour's quad has the same point) and inverted, so each alpha of a blank is
    /// exactly 255 minus the alpha of the tab at the same place on the screen.
    /// </summary>
    public sealed class JigsawMaskSet
    {
        /// <summary>Pixels across and up; a multiple of 3, so the edge lies between two pixel columns.</summary>
        public const int Size = 192;
        public const int Third = Size / 3;
        public const int VariantCount = 5;

        public Texture2D Straight { get; private init; } = null!;
        public Texture2D[] Connectors { get; private init; } = Array.Empty<Texture2D>();
        public Texture2D[] Inverted { get; private init; } = Array.Empty<Texture2D>();

        /// <summary>Shape of tab k (0-based): a round knob on a neck, its place, size and lean differing per variant.</summary>
        private static readonly (float along, float radius, float neck, float reach, float lean)[] Shapes =
        {
            // Small enough that the tabs of two edges meeting at a corner never touch each other.
            (0.50f, 0.045f, 0.022f, 0.060f, 0.000f),
            (0.48f, 0.047f, 0.023f, 0.062f, 0.004f),
            (0.52f, 0.043f, 0.021f, 0.058f, -0.004f),
            (0.49f, 0.046f, 0.024f, 0.063f, -0.003f),
            (0.51f, 0.044f, 0.022f, 0.061f, 0.003f),
        };

        /// <summary>How far the longest tab reaches out of its cell, and the radius of the largest knob, in cells (a cell is a third of the quad).</summary>
        public static float TabReach => Shapes.Max(t => t.reach + t.radius) * 3f;
        public static float KnobRadius => Shapes.Max(t => t.radius) * 3f;

        public static JigsawMaskSet Create()
        {
            var connectors = new Texture2D[VariantCount];
            var inverted = new Texture2D[VariantCount];
            for (int k = 0; k < VariantCount; k++)
            {
                var tab = TabCoverage(k);
                connectors[k] = Texture("Jigsaw_Connector_" + (k + 1), (i, j) => i < 2 * Third ? (byte)255 : tab[j * Size + i]);
                inverted[k] = Texture("Jigsaw_ConnectorInverted_" + (k + 1), (i, j) => i < Third ? (byte)255 : (byte)(255 - ConnectorAlpha(tab, 4 * Third - 1 - i, j)));
            }
            return new JigsawMaskSet
            {
                Straight = Texture("Jigsaw_Edge", (i, _) => i < 2 * Third ? (byte)255 : (byte)0),
                Connectors = connectors,
                Inverted = inverted,
            };
        }

        private static byte ConnectorAlpha(byte[] tab, int i, int j) => i < 2 * Third ? (byte)255 : tab[j * Size + i];

        /// <summary>Coverage (4 × 4 samples a pixel) of the tab outside the edge, for the columns right of it.</summary>
        private static byte[] TabCoverage(int k)
        {
            var (along, radius, neck, reach, lean) = Shapes[k];
            var a = new byte[Size * Size];
            float edge = 2f / 3f;
            for (int j = 0; j < Size; j++)
                for (int i = 2 * Third; i < Size; i++)
                {
                    int hits = 0;
                    for (int sy = 0; sy < 4; sy++)
                        for (int sx = 0; sx < 4; sx++)
                        {
                            float x = (i + (sx + 0.5f) / 4f) / Size - edge, y = (j + (sy + 0.5f) / 4f) / Size;
                            float cy = along + lean * (x / reach);
                            float dx = x - reach, dy = y - cy;
                            bool knob = dx * dx + dy * dy < radius * radius;
                            // The neck narrows from the edge to the knob, so the tab reads as a proper jigsaw tab.
                            float w = neck * (1f - 0.25f * Math.Clamp(x / reach, 0f, 1f));
                            bool stem = x >= 0f && x <= reach && MathF.Abs(y - cy) < w;
                            if (knob || stem) hits++;
                        }
                    a[j * Size + i] = (byte)((hits * 255 + 8) / 16);
                }
            return a;
        }

        private static Texture2D Texture(string name, Func<int, int, byte> alpha)
        {
            var t = new Texture2D(Size, Size) { Name = name, WrapMode = TextureWrapMode.Clamp, FilterMode = FilterMode.Bilinear };
            var px = new Color32[Size * Size];
            for (int j = 0; j < Size; j++)
                for (int i = 0; i < Size; i++)
                    px[j * Size + i] = new Color32(255, 255, 255, alpha(i, j));
            t.SetPixels32(px);
            t.Apply();
            return t;
        }
    }
}
