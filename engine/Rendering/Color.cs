/*
 * Represents colours in two forms, float channels for maths and byte channels for storage, with
 * conversions both ways. Arithmetic on the float form leaves results unclamped, so channels may
 * pass 1 until ToColor32 limits them. Hex text is read into bytes first and then widened to
 * floats, while HSV computes floats directly.
 */
using System.Globalization;
using System.Numerics;

namespace Wumblet.Engine;

/// <summary>A colour with float channels 0–1 (linear blend maths, sRGB values as authored).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float a) => this with { A = a };
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Mathx.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }
    /// <summary>
    /// Alpha is multiplied, scaled and added like the other channels, so adding two opaque colours
    /// gives alpha 2.
    /// </summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color operator *(Color a, float f) => new(a.R * f, a.G * f, a.B * f, a.A * f);
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public Vector4 ToVector4() => new(R, G, B, A);
    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
    /// <summary>
    /// Clamping must come before the cast, because a byte can't hold values outside 0–255. Rounding
    /// makes 0.5 (127.5) become 128, which converts back as about 0.502.
    /// </summary>
    public Color32 ToColor32() => new((byte)MathF.Round(Mathx.Clamp01(R) * 255f), (byte)MathF.Round(Mathx.Clamp01(G) * 255f), (byte)MathF.Round(Mathx.Clamp01(B) * 255f), (byte)MathF.Round(Mathx.Clamp01(A) * 255f));
    public static implicit operator Color(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    /// <summary>Parses "#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA" (the # is optional).</summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        // Callers that ignore the result get white on every failure path.
        color = White;
        if (string.IsNullOrEmpty(text)) return false;
        var s = text.StartsWith('#') ? text[1..] : text;
        // Short forms double each digit, so "F80" becomes "FF8800".
        if (s.Length is 3 or 4) s = string.Concat(s.Select(c => new string(c, 2)));
        if (s.Length is not (6 or 8)) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits carry no alpha; shifting makes room for an opaque one, so 0xFF8800 becomes
        // 0xFF8800FF and all lengths unpack alike below.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public static Color Hex(string text) => TryParseHex(text, out var c) ? c : throw new FormatException($"'{text}' is not a colour");

    public static Color HSV(float h, float s, float v, float a = 1f)
    {
        // Hue is in turns, not degrees, and wraps. The whole part of h picks one of six sectors
        // and f is the position inside it: hue 0.5 with s = v = 1 gives sector 3, f = 0, hence (0,
        // 1, 1).
        h = Mathx.Repeat(h, 1f) * 6f;
        int i = (int)MathF.Floor(h);
        float f = h - i, p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return (i % 6) switch
        {
            0 => new Color(v, t, p, a),
            1 => new Color(q, v, p, a),
            2 => new Color(p, v, t, a),
            3 => new Color(p, q, v, a),
            4 => new Color(t, p, v, a),
            _ => new Color(v, p, q, a),
        };
    }
}

/// <summary>A colour with byte channels, as stored in textures and vertices.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color32 White = new(255, 255, 255);
    public static readonly Color32 Clear = new(0, 0, 0, 0);
    public static implicit operator Color32(Color c) => c.ToColor32();
    /// <summary>
    /// Red sits in the lowest byte and alpha in the highest: (1, 2, 3, 4) packs to 0x04030201.
    /// </summary>
    public uint Packed => (uint)(R | (G << 8) | (B << 16) | (A << 24));
}
