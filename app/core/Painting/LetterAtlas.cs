using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.Text;

namespace Wumblet.App.Core.Painting;

/// <summary>
/// Atlases for letter blocks: a grid of flat colour cells (cell 0 at the bottom left, row by row) and a grid of 26
/// letters drawn from a font's outlines (white on clear, 6 × 5 cells, the first letter at the bottom left), which a
/// masked-texture material cuts out of the colour cell.
/// </summary>
public static class LetterAtlas
{
    public const int LetterColumns = 6;
    public const int LetterRows = 5;

    /// <summary>A point-filtered grid of <paramref name="columns"/> × rows flat cells, one per colour (<paramref name="wrap"/> beyond its edges).</summary>
    public static Texture2D Colours(IReadOnlyList<Color> colours, int columns, int cell, string name, TextureWrapMode wrap = TextureWrapMode.Clamp)
    {
        int rows = (colours.Count + columns - 1) / columns;
        var tex = new Texture2D(cell * columns, cell * rows) { Name = name, FilterMode = FilterMode.Point, WrapMode = wrap };
        var px = new Color32[tex.Width * tex.Height];
        for (int y = 0; y < tex.Height; y++)
            for (int x = 0; x < tex.Width; x++)
            {
                int i = y / cell * columns + x / cell;
                px[y * tex.Width + x] = colours[Math.Min(i, colours.Count - 1)];
            }
        tex.SetPixels32(px);
        tex.Apply();
        return tex;
    }

    /// <summary>The 26 letters from <paramref name="first"/> on, each centred in its cell on the font's baseline, four samples a pixel.</summary>
    public static Texture2D Letters(FontFace face, char first, int cell, string name)
    {
        var tex = new Texture2D(cell * LetterColumns, cell * LetterRows) { Name = name };
        var px = new Color32[tex.Width * tex.Height];
        // One em fills 0.78 of a cell; the baseline sits a quarter up, so descenders fit below it.
        float em = cell * 0.78f;
        for (int i = 0; i < 26; i++)
        {
            var outline = face.GetGlyphOutline(first + i, 0.002f);
            if (outline.IsEmpty) continue;
            var m = outline.Metrics;
            int col = i % LetterColumns, row = i / LetterColumns;
            float ox = col * cell + cell / 2f - (m.Left + m.Right) / 2f * em;
            float oy = row * cell + cell * 0.24f;
            var edges = Edges(outline.Contours);
            for (int y = row * cell; y < (row + 1) * cell; y++)
                for (int x = col * cell; x < (col + 1) * cell; x++)
                {
                    int hits = 0;
                    for (int s = 0; s < 4; s++)
                    {
                        var p = new Vector2((x + 0.25f + 0.5f * (s & 1) - ox) / em, (y + 0.25f + 0.5f * (s >> 1) - oy) / em);
                        if (p.X < m.Left || p.X > m.Right || p.Y < m.Bottom || p.Y > m.Top) continue;
                        if (Winding(edges, p) != 0) hits++;
                    }
                    if (hits > 0) px[y * tex.Width + x] = new Color32(255, 255, 255, (byte)(hits * 255 / 4));
                }
        }
        tex.SetPixels32(px);
        tex.Apply();
        return tex;
    }

    private static (Vector2 a, Vector2 b)[] Edges(IReadOnlyList<Vector2[]> contours)
    {
        var list = new List<(Vector2, Vector2)>();
        foreach (var c in contours)
            for (int i = 0, j = c.Length - 1; i < c.Length; j = i++) list.Add((c[j], c[i]));
        return list.ToArray();
    }

    private static int Winding((Vector2 a, Vector2 b)[] edges, Vector2 p)
    {
        int wn = 0;
        foreach (var (a, b) in edges)
        {
            if (a.Y <= p.Y)
            {
                if (b.Y > p.Y && Cross(a, b, p) > 0) wn++;
            }
            else if (b.Y <= p.Y && Cross(a, b, p) < 0) wn--;
        }
        return wn;
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (p.X - a.X) * (b.Y - a.Y);
}
