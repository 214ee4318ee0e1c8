/*
 * Draws the pictures of the built-in shelf on request and returns null for a path it has none for.
 * Draw takes the path: it strips the built-in prefix, sends strap names to DrawStrap, and for
 * product names asks Table for the product's art, has SplitName cut the file name apart and hands
 * both to DrawProduct. Table reads the art file on first use and keeps the result behind
 * TableLock. A picture is drawn anew on each call and counted in DrawCount.
 */
using Tallowick.Core;
using System.Numerics;
using System.Xml.Linq;
using Wumblet.App.Startup.Packaging;
using Wumblet.Engine;
using TWBookshelf;
using Wumblet.App.Core;

namespace Wumblet.App.Startup
{
    /// <summary>
    /// The pictures of the built-in shelf, drawn in code from "TWBookshelf/Art" of the built-in shelf so that no binary
    /// pictures ship: for each product a rounded card in its colours with its motif, at the sizes and kinds the file
    /// lists, and the corner straps. A path it does not know gives no picture (as a missing file would).
    /// </summary>
    public static class TWBookshelfArt
    {
        public const string ArtPath = "Art";
        public const string StrapsPath = "Textures/straps/";

        /// <summary>
        /// Sizes, Kinds and Locales hold the same text that SplitName produces, such as "x32",
        /// "brick" and "_en", because Draw looks the pieces up by exact, case-sensitive match.
        /// </summary>
        private sealed record ProductArt(string Name, Color Bottom, Color Top, Color Accent, string Motif, HashSet<string> Sizes, HashSet<string> Kinds, HashSet<string> Locales);

        /// <summary>
        /// Null until Table has run; from then on it holds a dictionary, which is empty when the
        /// art file is missing or does not parse.
        /// </summary>
        private static Dictionary<string, ProductArt>? table { get => _tableSlot.Value; set => _tableSlot.Value = value; }
        private static readonly AppSlot<Dictionary<string, ProductArt>?> _tableSlot = new(default(Dictionary<string, ProductArt>?)!);
        private static readonly object TableLock = new();

        /// <summary>Pictures drawn so far (diagnostics).</summary>
        public static int DrawCount { get => DrawCountSlot.Value; private set => DrawCountSlot.Value = value; }
        private static readonly AppSlot<int> DrawCountSlot = new(default(int)!);

        /// <summary>The picture for a built-in data path, or null when the built-in shelf has none there.</summary>
        public static Texture2D? Draw(string dataPath)
        {
            // BuiltInPath("") yields "CrossSell/TWBookshelf/", so
            // "CrossSell/TWBookshelf/Products/abc/brick_en@32x" leaves "Products/abc/brick_en@32x"
            // and then the two parts "abc" and "brick_en@32x".
            var prefix = TWBookshelfResourceManager.BuiltInPath("");
            if (!dataPath.StartsWith(prefix, StringComparison.Ordinal)) return null;
            var rel = dataPath[prefix.Length..];
            if (rel.StartsWith(StrapsPath, StringComparison.Ordinal)) return DrawStrap(rel[StrapsPath.Length..]);
            if (!rel.StartsWith(TWBookshelfHelper.ProductsResourcePath, StringComparison.Ordinal)) return null;
            var parts = rel[TWBookshelfHelper.ProductsResourcePath.Length..].Split('/');
            if (parts.Length != 2 || !Table().TryGetValue(parts[0], out var art)) return null;
            if (!SplitName(parts[1], out var kind, out var locale, out var size)) return null;
            // All the lists asked here must allow the request. Icons carry no locale in their
            // names, so the locale list is not asked for them. A product left at the default lists
            // has "icon" and "icon@32x" but not "icon@2x".
            if (!art.Kinds.Contains(kind) || !art.Sizes.Contains(size) || (kind != "icon" && !art.Locales.Contains(locale))) return null;
            return DrawProduct(art, kind, size, parts[0] + "/" + parts[1]);
        }

        /// <summary>"brick_en@32x" → brick, _en, x32; "icon@2x" → icon, "", x2.</summary>
        private static bool SplitName(string name, out string kind, out string locale, out string size)
        {
            size = "x1";
            int at = name.IndexOf('@');
            if (at >= 0)
            {
                size = "x" + name[(at + 1)..].TrimEnd('x');
                name = name[..at];
            }
            kind = new[] { "icon", "brick", "book" }.FirstOrDefault(k => name.StartsWith(k, StringComparison.Ordinal)) ?? "";
            locale = kind.Length > 0 ? name[kind.Length..] : "";
            return kind.Length > 0;
        }

        /// <summary>
        /// Side length in pixels of a square picture, and the height of the other kinds. "x32"
        /// takes the last arm and so is drawn at 256, like "x4".
        /// </summary>
        private static int Pixels(string size) => size switch { "x1" => 64, "x2" => 128, "x4" => 256, _ => 256 };

        private static Texture2D DrawProduct(ProductArt art, string kind, string size, string name)
        {
            int h = Pixels(size);
            // At x1 this gives an icon of 64 × 64, a brick of 128 × 64 and a book of 48 × 64.
            int w = kind == "brick" ? h * 2 : kind == "book" ? h * 3 / 4 : h;
            var p = new Painter(Painter.NewTexture(w, h, name));
            p.Gradient(art.Bottom, art.Top);
            // Soft bubbles in the background.
            p.Disc(w * 0.15f, h * 0.82f, h * 0.12f, Color.White.WithAlpha(0.25f));
            p.Disc(w * 0.88f, h * 0.2f, h * 0.16f, Color.White.WithAlpha(0.2f));
            // The centre lies below the lower edge, so just the top of the ellipse shows, up to
            // 0.2 of the height (-0.1 + 0.3), as a hill. Setting A to 1 keeps the darkened colour
            // opaque.
            p.Ellipse(w * 0.5f, -h * 0.1f, w * 0.75f, h * 0.3f, (art.Bottom * 0.85f) with { A = 1f });
            // The shorter side sets the motif and corner sizes, so that they fit a narrow book as
            // well: at x1 a book has s = 48 and a motif radius of 14.4.
            float s = MathF.Min(w, h);
            float cx = kind == "brick" ? w * 0.3f : w * 0.5f, cy = h * 0.54f;
            DrawMotif(p, art.Motif, cx, cy, s * 0.3f, art.Accent);
            if (kind == "brick")
            {
                // A row of happy dots stands for the title on the wide picture.
                for (int i = 0; i < 4; i++) p.Disc(w * (0.58f + i * 0.1f), h * 0.5f, h * 0.05f, i % 2 == 0 ? art.Accent : Color.White);
            }
            p.RoundCorners(s * 0.18f);
            DrawCount++;
            return p.Done();
        }

        /// <summary>
        /// Draws around (cx, cy) with y pointing up. The radius r is a scale and not a strict
        /// bound, as parts such as the drop's tip reach 1.1 r. Later shapes cover earlier ones, so
        /// the order of calls within a case matters.
        /// </summary>
        private static void DrawMotif(Painter p, string motif, float cx, float cy, float r, Color accent)
        {
            var white = Color.White;
            switch (motif)
            {
                case "flower":
                    for (int i = 0; i < 6; i++)
                    {
                        float a = i * MathF.PI / 3;
                        p.Disc(cx + MathF.Cos(a) * r * 0.55f, cy + MathF.Sin(a) * r * 0.55f, r * 0.42f, white);
                    }
                    p.Disc(cx, cy, r * 0.38f, accent);
                    break;
                case "drop":
                    p.Polygon(new[] { new Vector2(cx, cy + r * 1.1f), new Vector2(cx - r * 0.62f, cy + r * 0.05f), new Vector2(cx + r * 0.62f, cy + r * 0.05f) }, white);
                    p.Disc(cx, cy - r * 0.1f, r * 0.7f, white);
                    p.Disc(cx - r * 0.25f, cy + r * 0.05f, r * 0.15f, accent);
                    break;
                case "star":
                    p.Star(cx, cy, r * 1.1f, white);
                    p.Star(cx, cy, r * 0.55f, accent);
                    break;
                case "note":
                    p.Ellipse(cx - r * 0.35f, cy - r * 0.55f, r * 0.42f, r * 0.32f, white);
                    p.RoundedRect(cx - r * 0.05f, cy - r * 0.55f, cx + r * 0.12f, cy + r * 0.9f, r * 0.05f, white);
                    p.RoundedRect(cx - r * 0.05f, cy + r * 0.55f, cx + r * 0.75f, cy + r * 0.9f, r * 0.12f, accent);
                    break;
                case "shapes":
                    p.Disc(cx - r * 0.45f, cy + r * 0.35f, r * 0.45f, white);
                    p.RoundedRect(cx + r * 0.05f, cy - r * 0.9f, cx + r * 0.95f, cy, r * 0.12f, accent);
                    p.Polygon(new[] { new Vector2(cx - r * 0.9f, cy - r * 0.9f), new Vector2(cx - r * 0.05f, cy - r * 0.9f), new Vector2(cx - r * 0.47f, cy - r * 0.1f) }, white);
                    break;
                case "moon":
                    p.Disc(cx, cy, r * 0.85f, white);
                    p.Disc(cx + r * 0.38f, cy + r * 0.25f, r * 0.7f, accent);
                    p.Star(cx + r * 0.7f, cy - r * 0.55f, r * 0.25f, white);
                    break;
                // Also taken when the art file gives no Motif, since Table then stores an empty
                // string.
                default:
                    p.Disc(cx, cy, r * 0.8f, white);
                    p.Star(cx, cy, r * 0.5f, accent);
                    break;
            }
        }

        /// <summary>The corner straps: "strapfree" (a green ribbon with a star) and "sale" (an orange tag), in any locale and size.</summary>
        private static Texture2D? DrawStrap(string name)
        {
            bool free = name.StartsWith("strapfree", StringComparison.Ordinal);
            bool sale = name.StartsWith("sale", StringComparison.Ordinal);
            if (!free && !sale) return null;
            int at = name.IndexOf('@');
            int px = Pixels(at >= 0 ? "x" + name[(at + 1)..].TrimEnd('x') : "x1");
            var p = new Painter(Painter.NewTexture(px, px, name));
            p.Clear(Color.Clear);
            var colour = free ? Color.Hex("#36c26a") : Color.Hex("#ff8a3d");
            // A ribbon across the top-right corner.
            p.Polygon(new[]
            {
                new Vector2(px * 0.35f, px), new Vector2(px * 0.65f, px), new Vector2(px, px * 0.65f), new Vector2(px, px * 0.35f),
            }, colour);
            // The ribbon lies between x + y = 1.35 px and 1.65 px; the star at 0.74 + 0.74 = 1.48
            // sits close to its middle line of 1.5.
            p.Star(px * 0.74f, px * 0.74f, px * 0.11f, Color.White, 0.45f, -MathF.PI / 4);
            DrawCount++;
            return p.Done();
        }

        private static Dictionary<string, ProductArt> Table()
        {
            // The dictionary is filled while the lock is held, so no caller gets it half built.
            lock (TableLock)
            {
                if (table is not null) return table;
                // Stored before the file is read: on a missing file or a parse error the empty
                // dictionary stays, and later calls return it without another attempt.
                table = new Dictionary<string, ProductArt>(StringComparer.Ordinal);
                var path = TWBookshelfResourceManager.BuiltInPath(ArtPath);
                if (!AppData.Exists(path)) return table;
                try
                {
                    var root = XDocument.Parse(AppData.LoadText(path) ?? "").Root;
                    foreach (var e in root?.Elements("Product") ?? Enumerable.Empty<XElement>())
                    {
                        var name = (string?)e.Attribute("Name");
                        if (!TWBookshelfHelper.IsPlainName(name)) continue;
                        // Splits on spaces and commas. The fallback stands in for an absent
                        // attribute; one that is present but empty gives an empty set, which
                        // allows nothing.
                        static HashSet<string> Set(string? text, string fallback) =>
                            new((text ?? fallback).Split(new[] { ' ', ',' }, StringSplitOptions.RemoveEmptyEntries), StringComparer.Ordinal);
                        // The indexer lets a later Product of the same name replace the earlier
                        // one.
                        table[name!] = new ProductArt(name!,
                            ColourOf(e, "Bottom", "#5fc8f5"), ColourOf(e, "Top", "#bfe9ff"), ColourOf(e, "Accent", "#ffe066"),
                            (string?)e.Attribute("Motif") ?? "",
                            Set((string?)e.Attribute("Sizes"), "x32 x1"), Set((string?)e.Attribute("Kinds"), "icon"), Set((string?)e.Attribute("Locales"), "_en"));
                    }
                }
                catch (Exception ex) when (ex is System.Xml.XmlException or InvalidOperationException)
                {
                    Log.Error("TWBookshelfArt - the built-in shelf's art file could not be read: " + ex.Message);
                }
                return table;
            }
        }

        private static Color ColourOf(XElement e, string attribute, string fallback) =>
            Color.TryParseHex((string?)e.Attribute(attribute), out var c) ? c : Color.Hex(fallback);
    }
}
