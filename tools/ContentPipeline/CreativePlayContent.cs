/*
 * Produces the bytes of creative-play assets from recipes. Generate picks the maker by kind: menu
 * JSON, a texture painted pixel by pixel, or a WAV. Menu and thumbnails share the template list
 * All, whose pieces come from the outline helpers in y-up world units; MenuSetting writes the
 * points out, while Thumbnail tests pixels against them with Inside and EdgeDistance. Outlines
 * must be closed, since EdgeDistance does not join the last point to the first. Tissue uses seeded
 * noise, so the same recipe gives the same sheet.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace ContentPipeline;

/// <summary>
/// Creative play's generated content: the painting templates (outline pieces in world units, their thumbnails and the
/// menu settings that list them), tissue sheets and their bookmarks, picture frames and the synthesised effects.
/// </summary>
public static class CreativePlayContent
{
    /// <summary>
    /// Generators asks this before it calls Generate, so a new kind has to be added both here and
    /// in the switch below.
    /// </summary>
    public static bool Handles(string kind) => kind is "cp-menu" or "cp-thumbnail" or "cp-tissue" or "cp-bookmark" or "cp-frame" or "cp-sound";

    /// <summary>
    /// The thumbnail folder, size and seed have defaults, while color and score must be in the
    /// recipe.
    /// </summary>
    public static byte[] Generate(string kind, JsonObject recipe) => kind switch
    {
        "cp-menu" => Encoding.UTF8.GetBytes(MenuSetting(recipe["thumbnails"]?.GetValue<string>() ?? "CreativePlay/Thumbnails/")),
        "cp-thumbnail" => Thumbnail(TemplateNamed(recipe["name"]?.GetValue<string>() ?? ""), recipe["size"]?.GetValue<int>() ?? 256).EncodeToPNG(),
        "cp-tissue" => Tissue(Color.Hex(recipe["color"]!.GetValue<string>()), recipe["seed"]?.GetValue<int>() ?? 1).EncodeToPNG(),
        "cp-bookmark" => Bookmark(Color.Hex(recipe["color"]!.GetValue<string>())).EncodeToPNG(),
        "cp-frame" => Frame(Color.Hex(recipe["color"]!.GetValue<string>())).EncodeToPNG(),
        "cp-sound" => Sound(recipe["score"]?.GetValue<string>() ?? throw new InvalidDataException("a creative-play sound needs a score")),
        _ => throw new InvalidDataException("unknown creative-play kind " + kind),
    };

    /// <summary>One template: its name and its pieces (closed outlines, the first point repeated) with a colour for the thumbnail.</summary>
    public sealed record TemplateShape(string Name, IReadOnlyList<(string piece, Vector2[] outline, string colour)> Pieces);

    /// <summary>
    /// Copies the points, so the caller's list is untouched, and turns n points into n + 1. An
    /// empty input throws at list[0].
    /// </summary>
    private static Vector2[] Closed(IEnumerable<Vector2> points)
    {
        var list = points.ToList();
        list.Add(list[0]);
        return list.ToArray();
    }

    /// <summary>
    /// Stretches a unit circle to the radii, rotates it by turn (radians, anticlockwise with y up)
    /// and then moves it to c. Rotating before the stretch would leave the ellipse unturned.
    /// </summary>
    private static Vector2[] Ellipse(Vector2 c, float rx, float ry, int n = 40, float turn = 0f)
    {
        var pts = new List<Vector2>();
        float cs = MathF.Cos(turn), sn = MathF.Sin(turn);
        for (int i = 0; i < n; i++)
        {
            float a = -2f * MathF.PI * i / n;
            var p = new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
            pts.Add(c + new Vector2(p.X * cs - p.Y * sn, p.X * sn + p.Y * cs));
        }
        return Closed(pts);
    }

    /// <summary>
    /// Reads the numbers as x, y pairs and ignores a lone last number. The closing point is added
    /// here, so callers leave it out.
    /// </summary>
    private static Vector2[] Poly(params float[] xy)
    {
        var pts = new List<Vector2>();
        for (int i = 0; i + 1 < xy.Length; i += 2) pts.Add(new Vector2(xy[i], xy[i + 1]));
        return Closed(pts);
    }

    private static Vector2[] Rect(float x0, float y0, float x1, float y1) => Poly(x0, y0, x0, y1, x1, y1, x1, y0);

    /// <summary>An apple: a round body with a dip at the top.</summary>
    private static Vector2[] AppleBody()
    {
        var pts = new List<Vector2>();
        for (int i = 0; i < 48; i++)
        {
            float a = MathF.PI / 2f - 2f * MathF.PI * i / 48;
            // The eighth power keeps the dip narrow, and Max keeps it off the lower half. At the
            // top r is 2.3 * 0.82 * 0.94, about 1.77; at the sides it is 2.3 * 1.06, about 2.44.
            float r = 2.3f * (1f - 0.18f * MathF.Pow(MathF.Max(0f, MathF.Sin(a)), 8f)) * (1f + 0.06f * MathF.Cos(2f * a));
            float y = MathF.Sin(a) * r * 0.95f;
            pts.Add(new Vector2(MathF.Cos(a) * r * 1.05f, y - (MathF.Sin(a) < -0.7f ? 0.12f * MathF.Sin(3f * MathF.Cos(a)) : 0f)));
        }
        return Closed(pts);
    }

    /// <summary>
    /// Goes out along the left edge to the tip and back along the right. The sine is 0 at both ends
    /// and 1 halfway, so width is the reach to one side and the leaf is twice that across.
    /// </summary>
    private static Vector2[] Leaf(Vector2 root, float length, float width, float angle)
    {
        var pts = new List<Vector2>();
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var side = new Vector2(-dir.Y, dir.X);
        for (int i = 0; i <= 16; i++)
        {
            float t = i / 16f;
            pts.Add(root + dir * (t * length) + side * (MathF.Sin(t * MathF.PI) * width));
        }
        // Runs from 15 to 1 because the edges meet at tip and root, which are already in the list.
        // That makes 17 + 15 points plus the closing one.
        for (int i = 15; i >= 1; i--)
        {
            float t = i / 16f;
            pts.Add(root + dir * (t * length) - side * (MathF.Sin(t * MathF.PI) * width));
        }
        return Closed(pts);
    }

    /// <summary>
    /// Alternates the radii clockwise from the top, r1 first. The sun passes 1.9 and 3.0, so its
    /// tips lie on r1 and its notches on r0.
    /// </summary>
    private static Vector2[] Star(Vector2 c, float r0, float r1, int points)
    {
        var pts = new List<Vector2>();
        for (int i = 0; i < points * 2; i++)
        {
            float a = MathF.PI / 2f - MathF.PI * i / points;
            float r = i % 2 == 0 ? r1 : r0;
            pts.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
        return Closed(pts);
    }

    /// <summary>A cloud-like crown made of bumps round an ellipse.</summary>
    private static Vector2[] Crown(Vector2 c, float rx, float ry, int bumps)
    {
        var pts = new List<Vector2>();
        int n = bumps * 8;
        for (int i = 0; i < n; i++)
        {
            float a = -2f * MathF.PI * i / n;
            // The absolute sine is 0 between bumps and 1 at each peak, so the edge moves between
            // the ellipse and 10% outside it. A full turn holds one arch per bump, each with 8
            // steps: 7 bumps use 56 points.
            float k = 1f + 0.1f * MathF.Abs(MathF.Sin(a * bumps / 2f));
            pts.Add(c + new Vector2(MathF.Cos(a) * rx * k, MathF.Sin(a) * ry * k));
        }
        return Closed(pts);
    }

    /// <summary>Every template, in menu order.</summary>
    public static IReadOnlyList<TemplateShape> All { get; } = new TemplateShape[]
    {
        new("01-Apple", new[]
        {
            ("Apple", AppleBody(), "#F25C5C"),
            ("Stem", Poly(-0.12f, 1.45f, -0.32f, 2.55f, -0.1f, 2.62f, 0.12f, 1.5f), "#9C6634"),
            ("Leaf", Leaf(new Vector2(-0.05f, 2.15f), 1.5f, 0.45f, 0.35f), "#6CC551"),
        }),
        new("02-Fish", new[]
        {
            ("Body", Ellipse(new Vector2(0.4f, 0f), 2.6f, 1.6f), "#FF9A3C"),
            ("Tail", Poly(-2.0f, 0f, -3.9f, 1.5f, -3.5f, 0f, -3.9f, -1.5f), "#FFD23F"),
            ("Fin", Poly(0.2f, 1.45f, 1.0f, 2.4f, 1.6f, 1.3f), "#F25C9A"),
            ("Eye", Ellipse(new Vector2(1.9f, 0.45f), 0.32f, 0.32f, 20), "#FFFFFF"),
        }),
        new("03-House", new[]
        {
            ("Walls", Rect(-2.4f, -2.6f, 2.4f, 0.8f), "#FFD23F"),
            ("Roof", Poly(-3.0f, 0.8f, 0f, 3.1f, 3.0f, 0.8f), "#F25C5C"),
            ("Door", Rect(-0.6f, -2.6f, 0.6f, -0.6f), "#9C6634"),
            ("Window", Rect(1.0f, -0.9f, 1.9f, 0.1f), "#4FB3F0"),
            ("Chimney", Rect(1.5f, 1.5f, 2.1f, 2.8f), "#C83A78"),
        }),
        new("04-Flower", new[]
        {
            ("Stem", Rect(-0.15f, -3.0f, 0.15f, 0.2f), "#3F9A34"),
            ("Leaf", Leaf(new Vector2(0.1f, -1.9f), 1.6f, 0.45f, 0.5f), "#6CC551"),
            ("PetalTop", Ellipse(new Vector2(0f, 2.2f), 0.65f, 1.0f, 32), "#F25C9A"),
            ("PetalRight", Ellipse(new Vector2(1.15f, 1.3f), 1.0f, 0.65f, 32, 0.35f), "#9B6BD8"),
            ("PetalLeft", Ellipse(new Vector2(-1.15f, 1.3f), 1.0f, 0.65f, 32, -0.35f), "#9B6BD8"),
            ("PetalLowRight", Ellipse(new Vector2(0.75f, 0.2f), 0.65f, 0.9f, 32, 0.6f), "#F25C9A"),
            ("PetalLowLeft", Ellipse(new Vector2(-0.75f, 0.2f), 0.65f, 0.9f, 32, -0.6f), "#F25C9A"),
            ("Middle", Ellipse(new Vector2(0f, 1.15f), 0.7f, 0.7f, 32), "#FFD23F"),
        }),
        new("05-Butterfly", new[]
        {
            ("WingLeftTop", Ellipse(new Vector2(-1.6f, 1.0f), 1.5f, 1.2f, 40, 0.4f), "#4FB3F0"),
            ("WingRightTop", Ellipse(new Vector2(1.6f, 1.0f), 1.5f, 1.2f, 40, -0.4f), "#4FB3F0"),
            ("WingLeftLow", Ellipse(new Vector2(-1.2f, -1.1f), 1.0f, 0.85f, 36, -0.3f), "#9B6BD8"),
            ("WingRightLow", Ellipse(new Vector2(1.2f, -1.1f), 1.0f, 0.85f, 36, 0.3f), "#9B6BD8"),
            ("Body", Ellipse(new Vector2(0f, 0f), 0.32f, 2.2f, 32), "#2B3047"),
        }),
        new("06-Boat", new[]
        {
            ("Hull", Poly(-3.2f, -1.0f, -2.2f, -2.6f, 2.2f, -2.6f, 3.2f, -1.0f), "#C98B4F"),
            ("Mast", Rect(-0.12f, -1.0f, 0.12f, 2.9f), "#9C6634"),
            ("Sail", Poly(0.25f, -0.6f, 0.25f, 2.8f, 2.6f, -0.6f), "#FFFFFF"),
            ("SmallSail", Poly(-0.25f, -0.6f, -0.25f, 2.0f, -1.9f, -0.6f), "#FF9A3C"),
            ("Wave", Poly(-3.8f, -2.4f, -3.8f, -2.0f, -1.9f, -2.7f, 0f, -2.1f, 1.9f, -2.7f, 3.8f, -2.0f, 3.8f, -2.4f, 3.8f, -3.1f, -3.8f, -3.1f), "#4FB3F0"),
        }),
        new("07-Sun", new[]
        {
            ("Rays", Star(new Vector2(0f, 0.2f), 1.9f, 3.0f, 10), "#FF9A3C"),
            ("Sun", Ellipse(new Vector2(0f, 0.2f), 1.8f, 1.8f, 48), "#FFD23F"),
        }),
        new("08-Tree", new[]
        {
            ("Trunk", Poly(-0.5f, -3.0f, -0.35f, 0.3f, 0.35f, 0.3f, 0.5f, -3.0f), "#9C6634"),
            ("Crown", Crown(new Vector2(0f, 1.1f), 2.5f, 1.8f, 7), "#6CC551"),
            ("AppleLeft", Ellipse(new Vector2(-1.1f, 1.0f), 0.35f, 0.35f, 20), "#F25C5C"),
            ("AppleRight", Ellipse(new Vector2(1.0f, 1.6f), 0.35f, 0.35f, 20), "#F25C5C"),
            ("Grass", Poly(-3.2f, -3.0f, -3.2f, -2.6f, 3.2f, -2.6f, 3.2f, -3.0f), "#3F9A34"),
        }),
        new("09-Rocket", new[]
        {
            ("Body", Poly(-0.9f, -2.0f, -0.9f, 1.2f, 0.9f, 1.2f, 0.9f, -2.0f), "#DCE3EE"),
            ("Nose", Poly(-0.9f, 1.2f, 0f, 3.0f, 0.9f, 1.2f), "#F25C5C"),
            ("FinLeft", Poly(-0.9f, -0.6f, -2.0f, -2.6f, -0.9f, -2.0f), "#9B6BD8"),
            ("FinRight", Poly(0.9f, -0.6f, 0.9f, -2.0f, 2.0f, -2.6f), "#9B6BD8"),
            ("Window", Ellipse(new Vector2(0f, 0.2f), 0.5f, 0.5f, 28), "#4FB3F0"),
            ("Flame", Poly(-0.6f, -2.0f, 0f, -3.2f, 0.6f, -2.0f), "#FF9A3C"),
        }),
    };

    public static TemplateShape TemplateNamed(string name) =>
        All.FirstOrDefault(t => t.Name == name) ?? throw new InvalidDataException("no creative-play template named " + name);

    /// <summary>
    /// Keeps a decimal point in every culture; a decimal comma would turn one coordinate into two
    /// array entries.
    /// </summary>
    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>The menu settings asset: camera depths, start flags and one painting template per menu item.</summary>
    public static string MenuSetting(string thumbnailFolder)
    {
        // The JSON is put together as text, so names and the folder go in unescaped and must not
        // hold quotes or backslashes.
        var sb = new StringBuilder();
        sb.Append("{\n  \"$type\": \"Velk.CreativePlay.MenuSetting\",\n  \"name\": \"MenuSetting\",\n  \"fields\": {\n");
        sb.Append("    \"mainCameraDepth\": 1, \"UICameraDepth\": 2, \"forceTutorial\": false, \"startWithPaintActivity\": true,\n");
        sb.Append("    \"menuData\": { \"seasonOrdering\": \"Dont_Reorder\", \"menuItems\": [\n");
        for (int i = 0; i < All.Count; i++)
        {
            var t = All[i];
            sb.Append("      { \"index\": ").Append(i).Append(", \"isFree\": true, \"contentAddressables\": { \"$type\": \"Velk.CreativePlay.VornPaintingContent\", ");
            // Folder and name are joined without a separator, so the folder has to end in a slash,
            // as the default in Generate does.
            sb.Append("\"activityName\": \"").Append(t.Name).Append("\", \"thumbsnail\": \"").Append(thumbnailFolder).Append(t.Name).Append("\", \"scaleMultiplier\": 1, \"posOffset\": [0, 0],\n        \"meshes\": [\n");
            for (int p = 0; p < t.Pieces.Count; p++)
            {
                // The colour is dropped because the menu carries only geometry.
                var (piece, outline, _) = t.Pieces[p];
                sb.Append("          { \"name\": \"").Append(piece).Append("\", \"vertices\": [");
                sb.Append(string.Join(", ", outline.Select(v => "[" + F(v.X) + ", " + F(v.Y) + "]")));
                sb.Append("], \"subMeshes\": [[]] }").Append(p + 1 < t.Pieces.Count ? ",\n" : "\n");
            }
            sb.Append("        ] } }").Append(i + 1 < All.Count ? ",\n" : "\n");
        }
        sb.Append("    ] }\n  }\n}\n");
        return sb.ToString();
    }

    /// <summary>
    /// Even-odd test with a ray to the right. In a closed outline the last and first points
    /// coincide; that pair, like a level edge, fails the comparison of Y, which also keeps the
    /// divisor from being zero.
    /// </summary>
    private static bool Inside(Vector2 p, Vector2[] o)
    {
        bool inside = false;
        for (int i = 0, j = o.Length - 1; i < o.Length; j = i++)
            if ((o[i].Y > p.Y) != (o[j].Y > p.Y) && p.X < (o[j].X - o[i].X) * (p.Y - o[i].Y) / (o[j].Y - o[i].Y) + o[i].X) inside = !inside;
        return inside;
    }

    /// <summary>
    /// Takes the nearest of the segments between neighbouring points, in world units. With fewer
    /// than two points the result is float.MaxValue.
    /// </summary>
    private static float EdgeDistance(Vector2 p, Vector2[] o)
    {
        float best = float.MaxValue;
        for (int i = 0; i + 1 < o.Length; i++)
        {
            var a = o[i];
            var ab = o[i + 1] - a;
            // Projects p on the segment. The clamp keeps the nearest point between the ends, and
            // 1e-6 avoids a division by zero when two points coincide.
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }

    /// <summary>The template coloured in on white with soft ink outlines (what the picker shows).</summary>
    public static Texture2D Thumbnail(TemplateShape t, int size)
    {
        var tex = new Texture2D(size, size) { Name = t.Name };
        // The view covers -3.6 to 3.6 on both axes, about 0.028 units a pixel at size 256. Parts
        // beyond it, such as the fish tail at x = -3.9, are cut off.
        const float half = 3.6f;
        float px = 2f * half / size;
        var ink = Color.Hex("#2B3047");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(-half + (x + 0.5f) * px, -half + (y + 0.5f) * px);
                var c = new Color(1f, 1f, 1f, 0f);
                // Pieces paint in list order and a later fill covers what lies under it, so the
                // fish's eye has to come after its body.
                foreach (var (_, outline, colour) in t.Pieces)
                {
                    if (Inside(p, outline)) c = Color.Hex(colour);
                    float d = EdgeDistance(p, outline);
                    // Ink is at its full 85% up to 1.2 pixels from the edge and fades to nothing
                    // at 2.2; at 1.7 it is 42.5%. Alpha is set to 1 first, since the line also
                    // falls on clear pixels outside the shape.
                    if (d < px * 2.2f) c = Color.Lerp(c with { A = 1f }, ink, Math.Clamp((px * 2.2f - d) / px, 0f, 1f) * 0.85f);
                }
                tex.SetPixel(x, y, c);
            }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// The same inputs give the same value from 0 to 1. The products overflow even for small inputs
    /// and rely on C#'s default unchecked arithmetic to wrap.
    /// </summary>
    private static float Hash(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    /// <summary>
    /// Blends the hashes of the four grid points around x, y. Grid points wrap at period, which
    /// must be positive, so the noise repeats after that many cells.
    /// </summary>
    private static float Smooth(float x, float y, int seed, int period)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        // A remainder keeps the sign of its input in C#, hence the second step: with period 8, -1
        // stays -1, then becomes 7.
        int x0 = ((ix % period) + period) % period, y0 = ((iy % period) + period) % period;
        int x1 = (x0 + 1) % period, y1 = (y0 + 1) % period;
        float a = Hash(x0, y0, seed), b = Hash(x1, y0, seed), c = Hash(x0, y1, seed), d = Hash(x1, y1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>A sheet of tissue paper: the colour with soft clouds, fine fibres and crinkles; it tiles.</summary>
    public static Texture2D Tissue(Color colour, int seed, int size = 256)
    {
        var tex = new Texture2D(size, size) { Name = "Tissue" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Eight base cells span the sheet at any size. From left to right each noise
                // period is 8 times its scale along u, so the side edges meet.
                float u = (float)x / size * 8f, v = (float)y / size * 8f;
                float cloud = Smooth(u, v, seed, 8) * 0.6f + Smooth(u * 2f, v * 2f, seed + 7, 16) * 0.4f;
                // Scaled by 16 along u but 2 along v, so cells are eight times as tall as wide and
                // read as upright threads.
                float fibre = Smooth(u * 16f, v * 2f, seed + 13, 128);
                // Close to 0 only where the noise crosses 0.5, which gives thin lines.
                float crinkle = MathF.Abs(Smooth(u * 3f + v, v * 3f, seed + 29, 24) - 0.5f);
                // Creases darken by at most 0.06. With all terms k lies between 0.73 and 1.01, so
                // bright channels need the clamp below.
                float k = 0.9f + 0.14f * (cloud - 0.5f) + 0.08f * (fibre - 0.5f) - 0.1f * MathF.Max(0f, 0.06f - crinkle) * 10f;
                tex.SetPixel(x, y, new Color(Math.Clamp(colour.R * k, 0f, 1f), Math.Clamp(colour.G * k, 0f, 1f), Math.Clamp(colour.B * k, 0f, 1f), 0.93f));
            }
        tex.Apply();
        return tex;
    }

    /// <summary>A tissue's bookmark tab: straight top, rounded bottom, a lighter fold along its left edge.</summary>
    public static Texture2D Bookmark(Color colour, int w = 84, int h = 120)
    {
        var tex = new Texture2D(w, h) { Name = "Bookmark" };
        // Must not exceed half of w, because Math.Clamp below throws when its lower bound passes
        // the upper one.
        float r = w * 0.42f;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float fx = x + 0.5f, fy = y + 0.5f;
                float inside;
                if (fy < r)
                {
                    // Picks the nearest point on the line between the two corner centres, so the
                    // corners curve and the columns from r to w - r get a flat base.
                    float cx = Math.Clamp(fx, r, w - r);
                    inside = Math.Clamp(r - Vector2.Distance(new Vector2(fx, fy), new Vector2(cx, r)) + 0.5f, 0f, 1f);
                }
                else inside = Math.Clamp(MathF.Min(fx, w - fx) + 0.5f, 0f, 1f);
                float fold = fx < w * 0.22f ? 1.12f : 1f;
                float shade = 0.92f + 0.08f * (fy / h);
                var c = new Color(Math.Clamp(colour.R * fold * shade, 0f, 1f), Math.Clamp(colour.G * fold * shade, 0f, 1f), Math.Clamp(colour.B * fold * shade, 0f, 1f), inside);
                tex.SetPixel(x, y, c);
            }
        tex.Apply();
        return tex;
    }

    /// <summary>A rounded picture frame: a coloured ring with a white inner edge and a clear middle.</summary>
    public static Texture2D Frame(Color colour, int size = 128)
    {
        var tex = new Texture2D(size, size) { Name = "Frame" };
        float radius = size * 0.16f, ring = size * 0.1f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // q is the nearest point of a rectangle inset by radius. Distance from it gives a
                // straight edge along the sides and a round one in the corners.
                var q = Vector2.Clamp(p, new Vector2(radius), new Vector2(size - radius));
                float outer = radius - Vector2.Distance(p, q);
                float depth = MathF.Min(MathF.Min(p.X, size - p.X), MathF.Min(p.Y, size - p.Y));
                // The outer edge is softened over a pixel, while the hole begins abruptly at ring
                // and has square corners, as depth is measured to the nearest side.
                float a = Math.Clamp(outer + 0.5f, 0f, 1f) * (depth < ring ? 1f : 0f);
                var c = depth > ring - 2.5f ? Color.White : colour;
                tex.SetPixel(x, y, c with { A = a });
            }
        tex.Apply();
        return tex;
    }

    /// <summary>A sound written as a score (see app/resources/Audio/README.md), rendered to a 16-bit WAV file.</summary>
    public static byte[] Sound(string score)
    {
        var samples = SoundScore.Parse(score).RenderSamples();
        var pcm = new short[samples.Length];
        // The clamp makes loud peaks clip instead of wrapping to the opposite sign: 1.2 becomes
        // 32767.
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)Math.Clamp(samples[i] * short.MaxValue, short.MinValue, short.MaxValue);
        return Wav.Write(pcm, SoundScore.SampleRate);
    }
}
