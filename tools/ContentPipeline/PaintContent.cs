using System.Numerics;
using System.Text.Json.Nodes;
using Wumblet.App.Core.Painting;
using Wumblet.Engine;

namespace ContentPipeline;

/// <summary>
/// The paints of creative play: the brush, crayon and finger stroke textures (in the layout the brush stroke reads),
/// the paint blobs of the palette (white, tinted by their colour) and their gloss, and the gradient of the cut-outs'
/// shadow bands.
/// </summary>
public static class PaintContent
{
    public static bool Handles(string kind) => kind is "cp-stroke" or "cp-blob" or "cp-blob-gloss" or "cp-shadow-band";

    public static byte[] Generate(string kind, JsonObject recipe) => kind switch
    {
        "cp-stroke" => BrushTextures.Make(StrokeKind(recipe["style"]?.GetValue<string>()), recipe["seed"]?.GetValue<int>() ?? 1).EncodeToPNG(),
        "cp-blob" => Blob(recipe["seed"]?.GetValue<int>() ?? 1).EncodeToPNG(),
        "cp-blob-gloss" => Gloss(recipe["seed"]?.GetValue<int>() ?? 1).EncodeToPNG(),
        "cp-shadow-band" => ShadowBandTexture.Make().EncodeToPNG(),
        _ => throw new InvalidDataException("unknown paint kind " + kind),
    };

    private static BrushTextures.Kind StrokeKind(string? style) => style switch
    {
        "brush" => BrushTextures.Kind.Brush,
        "crayon" => BrushTextures.Kind.Crayon,
        "finger" => BrushTextures.Kind.Finger,
        _ => throw new InvalidDataException("a stroke's style is brush, crayon or finger, not " + (style ?? "nothing")),
    };

    /// <summary>The blob's edge: a circle with three soft bulges turned by the seed (radius in units of the half size).</summary>
    private static float Edge(float angle, int seed) =>
        0.86f + 0.05f * MathF.Sin(3f * angle + seed * 1.7f) + 0.03f * MathF.Sin(5f * angle + seed * 2.3f);

    /// <summary>A round blob of paint, white with a soft darker rim and a shadow underneath.</summary>
    public static Texture2D Blob(int seed, int size = 128)
    {
        var tex = new Texture2D(size, size) { Name = "PaintBlob" + seed };
        float h = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f - h) / h, (y + 0.5f - h) / h);
                float r = p.Length(), edge = Edge(MathF.Atan2(p.Y, p.X), seed);
                float inside = Math.Clamp((edge - r) * h + 0.5f, 0f, 1f);
                // The shadow: the same shape a little lower, soft and faint.
                var q = p + new Vector2(0f, 0.07f);
                float sr = q.Length(), shadow = Math.Clamp((Edge(MathF.Atan2(q.Y, q.X), seed) + 0.04f - sr) * 8f, 0f, 1f) * 0.3f;
                float rim = MathF.Pow(Math.Clamp(r / edge, 0f, 1f), 6f);
                float light = Math.Clamp(0.5f - 0.5f * (p.Y * 0.6f - p.X * 0.3f), 0f, 1f);
                float shade = 0.86f + 0.14f * light - 0.16f * rim;
                float a = inside + shadow * (1f - inside);
                var c = inside > 0f ? new Color(shade, shade, shade, a) : new Color(0.2f, 0.15f, 0.1f, a);
                if (inside > 0f && inside < 1f) c = Color.Lerp(new Color(0.2f, 0.15f, 0.1f, a), new Color(shade, shade, shade, a), inside);
                tex.SetPixel(x, y, c);
            }
        tex.Apply();
        return tex;
    }

    /// <summary>The blob's gloss: a soft white crescent towards the upper left and a small sparkle.</summary>
    public static Texture2D Gloss(int seed, int size = 128)
    {
        var tex = new Texture2D(size, size) { Name = "PaintBlobGloss" + seed };
        float h = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f - h) / h, (y + 0.5f - h) / h);
                float edge = Edge(MathF.Atan2(p.Y, p.X), seed);
                float inner = Vector2.Distance(p, new Vector2(0.1f, -0.12f));
                float band = Math.Clamp((edge * 0.8f - p.Length()) * 10f, 0f, 1f) * Math.Clamp((inner - 0.62f) * 8f, 0f, 1f);
                float side = Math.Clamp((-p.X + p.Y) * 1.5f, 0f, 1f);
                float sparkle = Math.Clamp(1f - Vector2.Distance(p, new Vector2(-0.36f, 0.42f)) / 0.11f, 0f, 1f);
                float a = MathF.Max(band * side * 0.7f, sparkle * 0.95f);
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        tex.Apply();
        return tex;
    }
}
