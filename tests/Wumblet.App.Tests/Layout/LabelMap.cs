using System.Drawing;
using System.Globalization;
using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.Rendering;
using Wumblet.Engine.UI;

namespace Wumblet.App.Tests.Layout;

/// <summary>
/// The text labels on the screen as it is now, each with the screen pixels its letters fill (origin bottom-left) and
/// how readable they are against what lies behind them. What lies behind is the last recorded frame drawn once more
/// by the software rasteriser without the batches of glyph pages (every text left out); a letter's colour is the
/// colour its face quad is drawn with (rich-text colours, fades and canvas groups included), laid over an outline
/// of its own where it has one at least <see cref="ReadableOutlinePixels"/> wide. A label whose letters the frame as
/// drawn does not show in that colour lies under something (a veil, a panel) and is left out.
/// </summary>
internal static class LabelMap
{
    /// <summary>Contrast at least this between text and what lies behind it (relative luminance, as for the web).</summary>
    public const double MinContrast = 4.5;

    /// <summary>The share of a label's letter pixels allowed below <see cref="MinContrast"/> (a stroke crossing a sparkle).</summary>
    public const double LowShareAllowed = 0.1;

    /// <summary>An outline this wide on the screen (pixels) is the edge the letters are read against.</summary>
    public const float ReadableOutlinePixels = 1.5f;

    /// <summary>Letters drawn fainter than this are not there to be read (ghost letters behind a menu).</summary>
    private const float ShownAlpha = 0.25f;

    /// <summary>
    /// One label: its text, the bounds of its letter pixels on the screen, and the contrast that all but
    /// <see cref="LowShareAllowed"/> of them reach, with the colours of that pixel (text as drawn, and behind it).
    /// </summary>
    public sealed record Label(UIText Text, RectangleF Ink, double Contrast, Color32 Fore, Color32 Back)
    {
        public string Name => ControlMap.Path(Text.GameObject);

        public override string ToString()
        {
            var t = Text.ParsedText.ReplaceLineEndings(" ").Trim();
            if (t.Length > 24) t = t[..23] + "…";
            return string.Create(CultureInfo.InvariantCulture, $"label \"{t}\" {Name} at ({Ink.X:0},{Ink.Y:0} {Ink.Width:0}x{Ink.Height:0})");
        }
    }

    public static bool IsGlyphPage(DrawBatch b) => b.Texture is { Format: TextureFormat.Alpha8 };

    /// <summary>The screen of the last recorded frame (bottom row first), with or without its text, its width and height.</summary>
    public static (Color32[] pixels, int width, int height) Render(bool withText)
    {
        var raster = new SoftwareRasterizer { SkipsBatch = withText ? null : IsGlyphPage, KeepsStillWorld = false };
        raster.Render(Graphics.World(EngineRuntime.Current).Frame);
        return (raster.ScreenPixels.ToArray(), raster.Width, raster.Height);
    }

    /// <summary>How far (0..1 a channel) a letter's pixel may be from the colour its face would give before something is taken to lie over it.</summary>
    private const float CoveredDifference = 0.12f;

    public static List<Label> Collect()
    {
        var (back, bw, bh) = Render(withText: false);
        var (front, _, _) = Render(withText: true);
        var found = new List<Label>();
        foreach (var text in GameObject.FindAllInScenes<UIText>())
        {
            if (!text.IsActiveAndEnabled || string.IsNullOrWhiteSpace(text.ParsedText)) continue;
            if (text.Canvas is not { IsActiveAndEnabled: true } canvas || !canvas.RootCanvas.IsActiveAndEnabled) continue;
            var cam = canvas.EventCamera;
            if (cam is Camera { TargetTexture: not null }) continue; // drawn into a picture, not onto the screen
            if (cam is not null && !cam.IsActive) continue;
            // A label faded by its group or a cross-fade is on its way in or out, or greyed out as not answering now.
            float alpha = text.TintColor.A * CanvasGroup.InheritedAlpha(text.Transform);
            if (alpha < 0.99f) continue;
            var clip = ClipOf(text.Transform, cam, bw, bh);
            if (clip.IsEmpty) continue;
            if (Measure(text, cam, clip, alpha, back, front, bw) is { } label) found.Add(label);
        }
        return found;
    }

    /// <summary>The screen rectangle the label may draw in: the window cut to every mask above it.</summary>
    private static RectangleF ClipOf(Transform t, ICanvasCamera? cam, int w, int h)
    {
        var rect = new RectangleF(0, 0, w, h);
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            var go = p.GameObject;
            bool clips = go.GetComponent<Mask>() is { IsActiveAndEnabled: true } || go.GetComponent<RectMask2D>() is { IsActiveAndEnabled: true };
            if (!clips || go.GetComponent<RectTransform>() is not { } mrt) continue;
            rect = RectangleF.Intersect(rect, ControlMap.ScreenRect(mrt, cam));
            if (rect.IsEmpty) return RectangleF.Empty;
        }
        return rect;
    }

    private static Vector2 ToScreen(Vector3 local, in Matrix4x4 m, ICanvasCamera? cam)
    {
        var world = Vector3.Transform(local, m);
        if (cam is null) return new Vector2(world.X, world.Y);
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private static Label? Measure(UIText text, ICanvasCamera? cam, RectangleF clip, float alpha, Color32[] back, Color32[] front, int bw)
    {
        var quads = text.DrawnQuads;
        var verts = quads.Vertices;
        var m = text.Transform.LocalToWorldMatrix;
        var tint = text.TintColor;
        // Per character: its face is its last quad; ring copies before it (eight or more) are its outline, and a
        // single quad before those its drop shadow.
        var quadsOf = new Dictionary<int, List<int>>();
        for (int q = 0; q < quads.Count; q++)
        {
            int ch = quads.CharacterOf(q);
            if (!quadsOf.TryGetValue(ch, out var list)) quadsOf[ch] = list = new List<int>();
            list.Add(q);
        }
        var contrasts = new List<(double ratio, Color32 fore, Color32 back)>();
        int solid = 0, covered = 0;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var (ch, list) in quadsOf)
        {
            int face = list[^1];
            if (quads.TextureOf(face) is not { IsAlphaOnly: true } page) continue;
            var fc = verts[face * 4].Color;
            var fore = new Vector4(fc.R / 255f * tint.R, fc.G / 255f * tint.G, fc.B / 255f * tint.B, fc.A / 255f * alpha);
            if (fore.W < ShownAlpha) continue;
            var bl = ToScreen(verts[face * 4].Position, m, cam);
            var tl = ToScreen(verts[face * 4 + 1].Position, m, cam);
            var br = ToScreen(verts[face * 4 + 3].Position, m, cam);
            Vector4? outline = null;
            int rings = list.Count - 1;
            if (rings >= 8)
            {
                // The outline's width is how far its outermost copy stands from the face.
                float width = 0;
                int widest = -1;
                for (int k = rings % 8 == 0 ? 0 : 1; k < rings; k++)
                {
                    float d = Vector2.Distance(ToScreen(verts[list[k] * 4].Position, m, cam), bl);
                    if (d > width) { width = d; widest = list[k]; }
                }
                if (width >= ReadableOutlinePixels)
                {
                    var rc = verts[widest * 4].Color;
                    outline = new Vector4(rc.R / 255f * tint.R, rc.G / 255f * tint.G, rc.B / 255f * tint.B, rc.A / 255f * alpha);
                }
            }
            var uvMin = verts[face * 4].UV;
            var uvMax = verts[face * 4 + 2].UV;
            var ex = br - bl;
            var ey = tl - bl;
            float det = ex.X * ey.Y - ex.Y * ey.X;
            if (MathF.Abs(det) < 1e-3f) continue;
            var tr = bl + ex + ey;
            int px0 = (int)MathF.Floor(MathF.Max(clip.Left, MathF.Min(MathF.Min(bl.X, tl.X), MathF.Min(br.X, tr.X))));
            int px1 = (int)MathF.Ceiling(MathF.Min(clip.Right, MathF.Max(MathF.Max(bl.X, tl.X), MathF.Max(br.X, tr.X))));
            int py0 = (int)MathF.Floor(MathF.Max(clip.Top, MathF.Min(MathF.Min(bl.Y, tl.Y), MathF.Min(br.Y, tr.Y))));
            int py1 = (int)MathF.Ceiling(MathF.Min(clip.Bottom, MathF.Max(MathF.Max(bl.Y, tl.Y), MathF.Max(br.Y, tr.Y))));
            var alphaPixels = page.AlphaPixels;
            for (int y = py0; y < py1; y++)
                for (int x = px0; x < px1; x++)
                {
                    // Where the pixel centre falls in the quad (a parallelogram), then in the glyph's part of the page.
                    var d = new Vector2(x + 0.5f, y + 0.5f) - bl;
                    float u = (d.X * ey.Y - d.Y * ey.X) / det, v = (ex.X * d.Y - ex.Y * d.X) / det;
                    if (u < 0 || u > 1 || v < 0 || v > 1) continue;
                    int tx = Math.Clamp((int)((uvMin.X + u * (uvMax.X - uvMin.X)) * page.Width), 0, page.Width - 1);
                    int ty = Math.Clamp((int)((uvMin.Y + v * (uvMax.Y - uvMin.Y)) * page.Height), 0, page.Height - 1);
                    byte ink = alphaPixels[ty * page.Width + tx];
                    if (ink < 128) continue;
                    var b = back[y * bw + x];
                    var behind = new Vector3(b.R / 255f, b.G / 255f, b.B / 255f);
                    if (outline is { } o) behind = Vector3.Lerp(behind, new Vector3(o.X, o.Y, o.Z), o.W);
                    var shown = Vector3.Lerp(behind, new Vector3(fore.X, fore.Y, fore.Z), fore.W);
                    contrasts.Add((Contrast(shown, behind), ToColor32(shown), ToColor32(behind)));
                    if (ink >= 230)
                    {
                        // Inside a stroke the screen shows the face's colour, unless something is drawn over the label.
                        var f = front[y * bw + x];
                        var seen = new Vector3(f.R / 255f, f.G / 255f, f.B / 255f);
                        var diff = Vector3.Abs(seen - shown);
                        solid++;
                        if (MathF.Max(diff.X, MathF.Max(diff.Y, diff.Z)) > CoveredDifference) covered++;
                    }
                    x0 = MathF.Min(x0, x); y0 = MathF.Min(y0, y); x1 = MathF.Max(x1, x + 1); y1 = MathF.Max(y1, y + 1);
                }
        }
        // A label under a veil or a panel (a fade, a cover) is not read as it stands: what covers it is another finding.
        if (contrasts.Count == 0 || covered * 2 > solid) return null;
        contrasts.Sort((a, b) => a.ratio.CompareTo(b.ratio));
        var at = contrasts[(int)(contrasts.Count * LowShareAllowed)];
        return new Label(text, RectangleF.FromLTRB(x0, y0, x1, y1), at.ratio, at.fore, at.back);
    }

    private static Color32 ToColor32(Vector3 c) => new((byte)MathF.Round(c.X * 255), (byte)MathF.Round(c.Y * 255), (byte)MathF.Round(c.Z * 255), 255);

    /// <summary>The relative luminance of a colour given in gamma-encoded 0..1 channels.</summary>
    public static double Luminance(Vector3 c)
    {
        static double Lin(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Lin(c.X) + 0.7152 * Lin(c.Y) + 0.0722 * Lin(c.Z);
    }

    /// <summary>The contrast ratio of two colours (1 to 21).</summary>
    public static double Contrast(Vector3 a, Vector3 b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    public static string Hex(Color32 c) => string.Create(CultureInfo.InvariantCulture, $"#{c.R:X2}{c.G:X2}{c.B:X2}");
}
