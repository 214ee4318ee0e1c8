/*
 * Turns recorded draw lists into a texture on the CPU. Render walks the lists and their batches in
 * order, so later triangles blend over earlier ones, and limits each batch to its clip rectangle.
 * Triangle finds the covered pixels and mixes vertex colours and texture, and Blend puts the
 * result over what is already there. Depth is ignored; draw order alone decides what is in front.
 */
using System.Numerics;
using Wumblet.Engine.Rendering;

namespace Wumblet.Engine.Tests.UI;

/// <summary>
/// A small software rasteriser for recorded draw lists (textures sampled bilinearly, straight alpha blending,
/// clip rectangles), so tests can look at pixels without a window.
/// </summary>
internal static class DrawListRasterizer
{
    public static Texture2D Render(int width, int height, Color background, params DrawList[] lists)
    {
        var target = new Texture2D(width, height);
        target.Fill(background);
        // Triangle writes into this array while Render returns the texture, so Pixels must hand
        // out the live array and not a copy.
        var px = target.Pixels;
        foreach (var list in lists)
        {
            var verts = list.Vertices;
            var idx = list.Indices;
            foreach (var b in list.Batches)
            {
                int cx0 = 0, cy0 = 0, cx1 = width, cy1 = height;
                // The bounds include the low edge and exclude the high one. A clip at X = -10 with
                // width 50 becomes 0 to 40; a clip wholly outside leaves an empty range and draws
                // nothing.
                if (b.Clip is { } c) { cx0 = Math.Max(0, c.X); cy0 = Math.Max(0, c.Y); cx1 = Math.Min(width, c.X + c.Width); cy1 = Math.Min(height, c.Y + c.Height); }
                for (int t = b.IndexStart; t < b.IndexStart + b.IndexCount; t += 3)
                    Triangle(px, width, verts[idx[t]], verts[idx[t + 1]], verts[idx[t + 2]], b.Texture, cx0, cy0, cx1, cy1);
            }
        }
        return target;
    }

    private static void Triangle(Color32[] px, int width, Vertex a, Vertex b, Vertex c, Texture2D? tex, int cx0, int cy0, int cx1, int cy1)
    {
        var p0 = new Vector2(a.Position.X, a.Position.Y); var p1 = new Vector2(b.Position.X, b.Position.Y); var p2 = new Vector2(c.Position.X, c.Position.Y);
        // Twice the signed area. Its sign cancels in the weights below, so both winding orders are
        // drawn; an area near zero is skipped because it is the divisor.
        float area = Cross(p1 - p0, p2 - p0);
        if (MathF.Abs(area) < 1e-9f) return;
        int x0 = Math.Max(cx0, (int)MathF.Floor(MathF.Min(p0.X, MathF.Min(p1.X, p2.X))));
        int x1 = Math.Min(cx1 - 1, (int)MathF.Ceiling(MathF.Max(p0.X, MathF.Max(p1.X, p2.X))));
        int y0 = Math.Max(cy0, (int)MathF.Floor(MathF.Min(p0.Y, MathF.Min(p1.Y, p2.Y))));
        int y1 = Math.Min(cy1 - 1, (int)MathF.Ceiling(MathF.Max(p0.Y, MathF.Max(p1.Y, p2.Y))));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Barycentric weights at the pixel centre. For (0,0), (4,0), (0,4) and the centre
                // (0.5, 0.5) the area is 16 and the weights are 0.75, 0.125 and 0.125. A negative
                // weight means outside; the small tolerance keeps centres that lie on an edge.
                float w0 = Cross(p1 - p, p2 - p) / area, w1 = Cross(p2 - p, p0 - p) / area, w2 = 1 - w0 - w1;
                if (w0 < -1e-5f || w1 < -1e-5f || w2 < -1e-5f) continue;
                Color col = Color.Lerp(Color.Lerp(a.Color, b.Color, 0), b.Color, 0);
                col = (Color)a.Color * w0 + (Color)b.Color * w1 + (Color)c.Color * w2;
                if (tex is not null)
                {
                    var uv = a.UV * w0 + b.UV * w1 + c.UV * w2;
                    col *= tex.GetPixelBilinear(uv.X, uv.Y);
                }
                Blend(ref px[y * width + x], col);
            }
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static void Blend(ref Color32 dst, Color src)
    {
        float a = Mathx.Clamp01(src.A);
        Color d = dst;
        // Source over destination: white with alpha 0.5 over opaque black gives 0.5 grey with
        // alpha 1.
        dst = new Color(src.R * a + d.R * (1 - a), src.G * a + d.G * (1 - a), src.B * a + d.B * (1 - a), a + d.A * (1 - a)).ToColor32();
    }
}
