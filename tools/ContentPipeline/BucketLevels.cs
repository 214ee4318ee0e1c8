/*
 * Builds the levels of a bucket-sorting game and the pictures they use. Ramp turns level numbers
 * into Level records, and LevelAsset turns one record into serialized parameters that refer to
 * textures by stem and index. Textures paints those files from the same colour and shape lists, so
 * stems and counts must stay in step between the two. Labels of both kinds go through Picture,
 * which asks a delegate for the colour at each point.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Velk.Core.UI;
using Wumblet.App.Activities.ShapesColours;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace ContentPipeline;

/// <summary>
/// The bucket levels of the shade section: colour buckets and shape buckets by turns, growing from two buckets to
/// three, with distractors and shaded items later; their label, colour and seven-shade textures.
/// </summary>
public static class BucketLevels
{
    public const string Section = "Shade";

    /// <summary>One bucket level of the ramp: by colour (else by shape), buckets, items, distractors, shades.</summary>
    public sealed record Level(bool ByColor, int Buckets, int Items, int Distractors, bool Shaded, int Replays);

    private static int ColorCount => BucketTemplate.BalloonColors.Count;

    public static List<Level> Ramp(int count)
    {
        var levels = new List<Level>();
        for (int i = 0; i < count; i++)
        {
            bool byColor = i % 2 == 0;
            // Two buckets for levels 0 and 1 and three from level 2 on, because i / 2 is a
            // whole-number division.
            int buckets = Math.Min(3, 2 + i / 2);
            int items = buckets * 2 + (i >= 4 ? 1 : 0);
            // Levels 2 and 3 get one distractor, 4 to 7 get two and 8 to 11 get three.
            int distractors = i >= 2 ? 1 + i / 4 : 0;
            // Every second colour level is shaded: 2, 6, 10 and so on. Level 4 comes out as by
            // colour, 3 buckets, 7 items, 2 distractors, unshaded.
            levels.Add(new Level(byColor, buckets, items, distractors, byColor && i % 4 == 2, 1));
        }
        return levels;
    }

    /// <summary>Plain colours, seven-shade strips (light to dark) and the labels: colour discs and shape pictures.</summary>
    public static IEnumerable<(string path, byte[] bytes)> Textures()
    {
        for (int k = 0; k < ColorCount; k++)
        {
            var hue = BucketTemplate.BalloonColors[k];
            yield return ($"Buckets/color_{k}.png", ShapesLevels.Swatch(hue, 1f).EncodeToPNG());
            yield return ($"Buckets/shades_{k}.png", Shades(hue).EncodeToPNG());
            yield return ($"Buckets/label_color_{k}.png", ColorLabel(hue).EncodeToPNG());
        }
        for (int t = 0; t < ShapeOutlines.Names.Length; t++)
            yield return ($"Buckets/label_shape_{t}.png", ShapeLabel(t).EncodeToPNG());
    }

    public static byte[] LevelAsset(Level l, string section, int index, string refRoot)
    {
        // Makes new nodes on each call, since a JsonNode can have only one parent.
        JsonArray Refs(string stem, int n) => new(Enumerable.Range(0, n).Select(k => (JsonNode)new JsonObject { ["$ref"] = $"{refRoot}buckets/{stem}_{k}.png" }).ToArray());
        int types = ShapeOutlines.Names.Length;
        var fields = new JsonObject
        {
            ["bucketPrefab"] = BucketTemplate.Name,
            ["labelTextures"] = l.ByColor ? Refs("label_color", ColorCount) : Refs("label_shape", types),
            ["shapesPrefabsPool"] = new JsonArray(Enumerable.Range(0, l.ByColor ? 5 : types).Select(t => (JsonNode)ShapesTemplates.ShapeTemplate(t)).ToArray()),
            ["shapesColorTextures"] = Refs(l.Shaded ? "shades" : "color", ColorCount),
            ["noOfBuckets"] = l.Buckets,
            ["noOfShapeItems"] = l.Items,
            ["numOfReplayLevel"] = l.Replays,
            ["cameraSettings"] = new JsonObject
            {
                ["position"] = new JsonArray(0f, 10.5f, -13.5f),
                ["eulerAngles"] = new JsonArray(36f, 0f, 0f),
                ["orthographicSize"] = 7.4f,
            },
        };
        if (l.ByColor)
        {
            fields["shaded"] = l.Shaded;
            fields["noOfDistractorColors"] = l.Distractors;
        }
        else fields["noOfDistractorShapes"] = l.Distractors;
        var type = l.ByColor ? "Velk.ShapesColors.BucketColorLevelParameters" : "Velk.ShapesColors.BucketShapeLevelParameters";
        return ShapesLevels.Asset(type, section + "_" + index.ToString("00", CultureInfo.InvariantCulture), fields);
    }

    private static Texture2D Shades(Color hue)
    {
        const int cell = 8;
        var tex = new Texture2D(cell * 7, cell);
        for (int j = 0; j < 7; j++)
        {
            // Column 3 is the hue itself; lighter towards white on the left, darker on the right.
            float f = (j - 3) / 3f;
            // f runs from -1 to 1, so column 0 is 60% of the way to white and column 6 is 50% of
            // the way to the dark tone.
            var c = f < 0 ? Color.Lerp(hue, Color.White, -f * 0.6f) : Color.Lerp(hue, new Color(0.1f, 0.08f, 0.16f), f * 0.5f);
            for (int y = 0; y < cell; y++)
                for (int x = 0; x < cell; x++) tex.SetPixel(j * cell + x, y, c with { A = 1f });
        }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// The limit equals 0.72 squared, so the disc leaves a cream band between 0.72 and the rim at
    /// 0.9.
    /// </summary>
    private static Texture2D ColorLabel(Color hue) => Picture((u, v) => u * u + v * v < 0.36f * 0.36f * 4f ? hue : (Color?)null);

    private static Texture2D ShapeLabel(int type)
    {
        var outline = ShapeOutlines.Outline(type);
        // Scaling the point by 1.25 shrinks the drawn shape to 0.8 of its size: u = 0.8 on the
        // label tests x = 1 in the outline.
        return Picture((u, v) => Inside(outline, new Vector2(u, -v) * 1.25f) ? Palette.SoftInk : (Color?)null);
    }

    /// <summary>A round cream label with a soft rim; the drawing gives the colour inside (u, v from -1 to 1).</summary>
    private static Texture2D Picture(Func<float, float, Color?> draw)
    {
        const int size = 96;
        var cream = Color.Hex("#FFF8E8");
        var rim = Color.Hex("#E6DCC6");
        var tex = new Texture2D(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(u * u + v * v);
                // The rim wins over the drawing and also fills the corners, where r reaches about
                // 1.41; a null from the drawing means cream.
                var c = r > 0.9f ? rim : draw(u, v) ?? cream;
                tex.SetPixel(x, y, c with { A = 1f });
            }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Counts the edges that a ray going right from p crosses; an odd count means inside. Level
    /// edges fail the first comparison, so the division never sees a zero height.
    /// </summary>
    private static bool Inside(Vector2[] poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) && p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        return inside;
    }
}
