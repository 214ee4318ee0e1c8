using System.Numerics;
using Wumblet.Engine;
using static Wumblet.App.Activities.CreativePlay.ToolIcons;

namespace Wumblet.App.Activities.CreativePlay;

/// <summary>
/// The pictures of the tutorial's hand, drawn in code: a friendly cartoon hand pointing up with its index finger (a
/// round palm, curled fingers, thumb, a sunny cuff and a soft shadow), the same hand pressing down (smaller, its shadow
/// close under it), and the ring that pulses where the finger taps. The fingertip sits at <see cref="Fingertip"/>; the
/// pictures "from above" show the same hand reaching down (for controls along the bottom edge), lit the same way.
/// </summary>
public static class HintArt
{
    /// <summary>The fingertip in unit coordinates of the hand pictures (origin bottom-left).</summary>
    public static readonly Vector2 Fingertip = new(0.4f, 0.95f);

    private static readonly Color Skin = Color.Hex("#FFD9BC");
    private static readonly Color SkinEdge = Color.Hex("#D98E6A");
    private static readonly Color Nail = Color.Hex("#FFF1E8");

    private static float Smooth(float a, float b, float k)
    {
        float h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0f, 1f);
        return b + (a - b) * h - k * h * (1f - h);
    }

    /// <summary>The hand: its pointing finger up to the fingertip; <paramref name="pressed"/> shortens the finger a little.</summary>
    private static float Hand(Vector2 p, bool pressed)
    {
        float tipY = Fingertip.Y - 0.075f;
        float finger = Segment(p, new Vector2(Fingertip.X, pressed ? 0.56f : 0.52f), new Vector2(Fingertip.X, tipY), 0.075f);
        float palm = Box(p, new Vector2(0.53f, 0.36f), new Vector2(0.2f, 0.17f), 0.11f);
        float curled = MathF.Min(MathF.Min(Circle(p, new Vector2(0.55f, 0.5f), 0.075f), Circle(p, new Vector2(0.66f, 0.47f), 0.07f)), Circle(p, new Vector2(0.74f, 0.41f), 0.062f));
        float thumb = Segment(p, new Vector2(0.38f, 0.33f), new Vector2(0.25f, 0.47f), 0.06f);
        return Smooth(Smooth(Smooth(finger, palm, 0.05f), curled, 0.02f), thumb, 0.04f);
    }

    private static float Cuff(Vector2 p) => Box(p, new Vector2(0.53f, 0.15f), new Vector2(0.2f, 0.075f), 0.05f);

    /// <summary>The creases between the curled fingers and the palm.</summary>
    private static float Creases(Vector2 p) => MathF.Min(
        MathF.Min(Segment(p, new Vector2(0.5f, 0.44f), new Vector2(0.58f, 0.43f), 0.008f), Segment(p, new Vector2(0.61f, 0.41f), new Vector2(0.69f, 0.39f), 0.008f)),
        Segment(p, new Vector2(0.33f, 0.38f), new Vector2(0.4f, 0.3f), 0.008f));

    private static Texture2D Draw(int size, string name, bool pressed, bool fromAbove)
    {
        // Pressed: a little smaller around the fingertip, the shadow nearly under the hand. From above: the hand
        // turned upside down, its shadow still falling down and right.
        float k = pressed ? 0.86f : 1f;
        Vector2 Scaled(Vector2 p)
        {
            if (fromAbove) p = new Vector2(p.X, 1f - p.Y);
            return Fingertip + (p - Fingertip) / k;
        }
        var shadowOffset = pressed ? new Vector2(0.012f, -0.018f) : new Vector2(0.04f, -0.055f);
        var soft = new Color(0.16f, 0.1f, 0.2f, pressed ? 0.34f : 0.24f);
        return Paint(size, name,
            // A soft shadow: the same shapes with a wide, gentle edge.
            (p => MathF.Min(Hand(Scaled(p - shadowOffset), pressed), Cuff(Scaled(p - shadowOffset))) * 0.16f, soft),
            (p => Hand(Scaled(p), pressed) - 0.014f, SkinEdge),
            (p => Hand(Scaled(p), pressed), Skin),
            (p => Creases(Scaled(p)), SkinEdge),
            (p => Box(Scaled(p), new Vector2(Fingertip.X, Fingertip.Y - 0.07f), new Vector2(0.034f, 0.03f), 0.028f), Nail),
            (p => Cuff(Scaled(p)) - 0.012f, Wumblet.App.Core.Palette.DeepBlue),
            (p => Cuff(Scaled(p)), Wumblet.App.Core.Palette.SkyBlue),
            (p => Box(Scaled(p), new Vector2(0.53f, 0.18f), new Vector2(0.15f, 0.012f), 0.01f), new Color(1f, 1f, 1f, 0.55f)));
    }

    /// <summary>The open hand, pointing (up, or down when it reaches <paramref name="fromAbove"/>).</summary>
    public static Texture2D HandUp(bool fromAbove = false, int size = 192) => Draw(size, fromAbove ? "HintHandUpFromAbove" : "HintHandUp", pressed: false, fromAbove);

    /// <summary>The hand pressing the screen.</summary>
    public static Texture2D HandDown(bool fromAbove = false, int size = 192) => Draw(size, fromAbove ? "HintHandDownFromAbove" : "HintHandDown", pressed: true, fromAbove);

    /// <summary>The tap ring: a white ring with a soft glow (tinted by the image's colour).</summary>
    public static Texture2D TapRing(int size = 128)
    {
        var c = new Vector2(0.5f, 0.5f);
        return Paint(size, "HintTapRing",
            (p => Ring(p, c, 0.4f, 0.12f) * 0.3f, new Color(1f, 1f, 1f, 0.35f)),
            (p => Ring(p, c, 0.4f, 0.07f), Color.White));
    }
}
