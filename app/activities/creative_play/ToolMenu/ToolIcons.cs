using System.Numerics;
using Wumblet.Engine;

namespace Wumblet.App.Activities.CreativePlay;

/// <summary>
/// The tool menu's pictures, drawn in code and anti-aliased: scissors, a paint brush, a cross, a picture frame, and
/// the scissors handle (a soft ring). Shapes are signed distances (negative inside), painted back to front.
/// </summary>
public static class ToolIcons
{
    internal delegate float Field(Vector2 p);

    internal static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    internal static float Ring(Vector2 p, Vector2 c, float r, float w) => MathF.Abs(Vector2.Distance(p, c) - r) - w / 2f;

    internal static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    /// <summary>A box centred at c with half sizes <paramref name="half"/> and corners rounded by r.</summary>
    internal static float Box(Vector2 p, Vector2 c, Vector2 half, float r)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    /// <summary>A blade: a segment that tapers from <paramref name="ra"/> at a to <paramref name="rb"/> at b.</summary>
    private static float Blade(Vector2 p, Vector2 a, Vector2 b, float ra, float rb)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - (ra + (rb - ra) * h);
    }

    internal static Texture2D Paint(int size, string name, params (Field field, Color colour)[] layers)
    {
        var tex = new Texture2D(size, size) { Name = name, FilterMode = FilterMode.Bilinear };
        var px = tex.Pixels;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Unit coordinates, origin bottom-left, one pixel = 1 / size.
                var p = new Vector2((x + 0.5f) / size, (y + 0.5f) / size);
                var c = new Color(0f, 0f, 0f, 0f);
                foreach (var (field, colour) in layers)
                {
                    float cover = Math.Clamp(0.5f - field(p) * size, 0f, 1f) * colour.A;
                    if (cover <= 0f) continue;
                    float a = cover + c.A * (1f - cover);
                    c = a <= 0f ? c : new Color(
                        (colour.R * cover + c.R * c.A * (1f - cover)) / a,
                        (colour.G * cover + c.G * c.A * (1f - cover)) / a,
                        (colour.B * cover + c.B * c.A * (1f - cover)) / a, a);
                }
                px[y * size + x] = c;
            }
        tex.Apply();
        return tex;
    }

    internal static readonly Color Shade = new(0.12f, 0.1f, 0.2f, 0.28f);

    /// <summary>Open scissors, handles down: two rings and two crossed blades.</summary>
    public static Texture2D Scissors(int size = 96)
    {
        var metal = Color.Hex("#E9EEF5");
        var edge = Color.Hex("#8A96A8");
        var grip = Wumblet.App.Core.Palette.BerryPink;
        var pivot = new Vector2(0.5f, 0.52f);
        Field blades = p => MathF.Min(Blade(p, pivot, new Vector2(0.22f, 0.92f), 0.06f, 0.015f), Blade(p, pivot, new Vector2(0.78f, 0.92f), 0.06f, 0.015f));
        Field arms = p => MathF.Min(Segment(p, pivot, new Vector2(0.34f, 0.3f), 0.035f), Segment(p, pivot, new Vector2(0.66f, 0.3f), 0.035f));
        Field rings = p => MathF.Min(Ring(p, new Vector2(0.3f, 0.2f), 0.12f, 0.07f), Ring(p, new Vector2(0.7f, 0.2f), 0.12f, 0.07f));
        return Paint(size, "ScissorsIcon",
            (p => blades(p - new Vector2(0.02f, -0.02f)), Shade),
            (p => blades(p) - 0.012f, edge),
            (blades, metal),
            (arms, grip),
            (p => rings(p - new Vector2(0.02f, -0.02f)), Shade),
            (rings, grip),
            (p => Circle(p, pivot, 0.035f), edge));
    }

    /// <summary>A paint brush leaning right, a drop of paint at its tip.</summary>
    public static Texture2D Brush(int size = 96)
    {
        var handle = Wumblet.App.Core.Palette.SunnyYellow;
        var ferrule = Color.Hex("#C9CFD8");
        var paint = Wumblet.App.Core.Palette.SkyBlue;
        Field stick = p => Segment(p, new Vector2(0.78f, 0.86f), new Vector2(0.5f, 0.48f), 0.06f);
        Field band = p => Segment(p, new Vector2(0.5f, 0.48f), new Vector2(0.43f, 0.38f), 0.07f);
        Field tuft = p => Blade(p, new Vector2(0.43f, 0.38f), new Vector2(0.24f, 0.12f), 0.075f, 0.01f);
        return Paint(size, "BrushIcon",
            (p => MathF.Min(stick(p - new Vector2(0.02f, -0.02f)), tuft(p - new Vector2(0.02f, -0.02f))), Shade),
            (stick, handle),
            (band, ferrule),
            (tuft, paint),
            (p => Circle(p, new Vector2(0.2f, 0.08f), 0.045f), paint));
    }

    /// <summary>A thick rounded cross.</summary>
    public static Texture2D Cross(int size = 64)
    {
        Field cross = p => MathF.Min(Segment(p, new Vector2(0.25f, 0.25f), new Vector2(0.75f, 0.75f), 0.08f), Segment(p, new Vector2(0.25f, 0.75f), new Vector2(0.75f, 0.25f), 0.08f));
        return Paint(size, "CrossIcon", (cross, Color.White));
    }

    /// <summary>A little picture in a frame: the gallery.</summary>
    public static Texture2D Frame(int size = 96)
    {
        var centre = new Vector2(0.5f, 0.5f);
        return Paint(size, "GalleryIcon",
            (p => Box(p - new Vector2(0.02f, -0.03f), centre, new Vector2(0.4f, 0.34f), 0.08f), Shade),
            (p => Box(p, centre, new Vector2(0.4f, 0.34f), 0.08f), Wumblet.App.Core.Palette.SunnyYellow),
            (p => Box(p, centre, new Vector2(0.3f, 0.24f), 0.03f), Color.Hex("#BFE6FF")),
            (p => Circle(p, new Vector2(0.36f, 0.6f), 0.06f), Color.White),
            (p => MathF.Max(Box(p, centre, new Vector2(0.3f, 0.24f), 0.03f), Segment(p, new Vector2(0.3f, 0.2f), new Vector2(0.55f, 0.5f), 0.12f)), Wumblet.App.Core.Palette.LeafGreen));
    }

    /// <summary>The scissors handle: a white ring with a pink line and a soft shadow around a clear middle.</summary>
    public static Texture2D Handle(int size = 96)
    {
        var c = new Vector2(0.5f, 0.5f);
        return Paint(size, "ScissorsHandle",
            (p => Ring(p, c + new Vector2(0.01f, -0.02f), 0.38f, 0.12f) - 0.02f, Shade),
            (p => Circle(p, c, 0.36f), new Color(1f, 1f, 1f, 0.25f)),
            (p => Ring(p, c, 0.38f, 0.1f), Color.White),
            (p => Ring(p, c, 0.38f, 0.03f), Wumblet.App.Core.Palette.BerryPink));
    }
}
