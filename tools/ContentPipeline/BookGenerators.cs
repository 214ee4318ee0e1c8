using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Security;
using System.Text;
using System.Text.Json.Nodes;
using Wumblet.App.Startup.Packaging;
using Tallowick.Localisation.VoiceOver;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace ContentPipeline;

/// <summary>
/// Generated files of the books: pictures painted from layers of simple shapes, and page narration spoken word by
/// word with espeak-ng, written as a WAV clip and as a SMIL timing file whose "par" entries name the text block's words.
/// </summary>
public static class BookGenerators
{
    private static readonly ConcurrentDictionary<string, (byte[] wav, IReadOnlyList<VoiceOverWord> words)> Spoken = new(StringComparer.Ordinal);

    /// <summary>The synthesiser the narration uses (espeak-ng unless a caller sets another).</summary>
    public static ISpeechSynthesiser Synthesiser { get; set; } = new EspeakSynthesiser();

    public static bool Handles(string kind) => kind is "picture" or "narration" or "smil" or "buzz" or "breeze" or "birdsong";

    public static byte[] Generate(string kind, JsonObject recipe) => kind switch
    {
        "picture" => Picture(recipe).EncodeToPNG(),
        "narration" => Speak(recipe).wav,
        "smil" => Smil(recipe),
        "buzz" or "breeze" or "birdsong" => Sound(kind, recipe),
        _ => throw new InvalidDataException($"unknown book file kind '{kind}'"),
    };

    /// <summary>
    /// A sound of a book page: "buzz" (a bee's wobbling hum), or a seamless ambient loop, "breeze" (soft wind that
    /// swells and settles) or "birdsong" (little chirps over a hush), as 16-bit mono WAV; "duration" in seconds.
    /// </summary>
    public static byte[] Sound(string kind, JsonObject recipe)
    {
        const int rate = 22050;
        var duration = F(recipe["duration"], kind == "buzz" ? 0.6f : 4f);
        if (duration <= 0 || duration > 12) throw new InvalidDataException("sound duration out of range");
        var count = (int)(duration * rate);
        var samples = new short[count];
        var random = new Random(kind.Length * 7919 + count);
        float low = 0, lower = 0;
        // Chirps of the birdsong: start times, pitches and lengths, fixed by the seed.
        var chirps = Enumerable.Range(0, (int)(duration * 1.5f)).Select(_ => (at: (float)random.NextDouble() * (duration - 0.3f), hz: 2200f + 1400f * (float)random.NextDouble(), len: 0.08f + 0.1f * (float)random.NextDouble())).ToArray();
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / rate;
            float v;
            switch (kind)
            {
                case "buzz":
                    var hz = 190f + 25f * MathF.Sin(2 * MathF.PI * 7 * t);
                    var phase = (t * hz) % 1f;
                    v = (2 * phase - 1) * 0.5f * MathF.Min(1f, t * 30f) * MathF.Min(1f, (duration - t) * 12f);
                    break;
                case "breeze":
                    // Pink-ish noise under a slow swell that starts and ends at the same level, so the loop has no seam.
                    var white = (float)(random.NextDouble() * 2 - 1);
                    low += (white - low) * 0.04f;
                    lower += (low - lower) * 0.1f;
                    v = lower * 2.2f * (0.55f + 0.45f * MathF.Sin(2 * MathF.PI * t / duration));
                    break;
                default:
                    var hush = (float)(random.NextDouble() * 2 - 1);
                    low += (hush - low) * 0.02f;
                    v = low * 0.25f;
                    foreach (var c in chirps)
                    {
                        var ct = t - c.at;
                        if (ct < 0 || ct > c.len) continue;
                        var f = c.hz * (1 + 0.25f * MathF.Sin(MathF.PI * ct / c.len));
                        v += MathF.Sin(2 * MathF.PI * f * ct) * MathF.Sin(MathF.PI * ct / c.len) * 0.35f;
                    }
                    break;
            }
            samples[i] = (short)Math.Clamp(v * 0.6f * short.MaxValue, short.MinValue, short.MaxValue);
        }
        return Wav.Write(samples, rate);
    }

    private static float F(JsonNode? n, float fallback = 0) => n is null ? fallback : n.GetValue<float>();

    /// <summary>A picture: "width", "height" and "layers", each a shape in pixel units with y up.</summary>
    public static Texture2D Picture(JsonObject recipe)
    {
        int w = recipe["width"]?.GetValue<int>() ?? 512, h = recipe["height"]?.GetValue<int>() ?? 384;
        if (w < 4 || h < 4 || w > 2048 || h > 2048) throw new InvalidDataException("picture size out of range");
        var p = new Painter(Painter.NewTexture(w, h, "picture")).Clear(Color.Clear);
        foreach (var node in recipe["layers"]?.AsArray() ?? new JsonArray())
        {
            var l = node!.AsObject();
            var c = Color.Hex(l["color"]?.GetValue<string>() ?? "#ffffff");
            switch (l["shape"]?.GetValue<string>())
            {
                case "gradient": p.Gradient(Color.Hex(l["bottom"]!.GetValue<string>()), Color.Hex(l["top"]!.GetValue<string>())); break;
                case "disc": p.Disc(F(l["x"]), F(l["y"]), F(l["r"]), c); break;
                case "ellipse": p.Ellipse(F(l["x"]), F(l["y"]), F(l["rx"]), F(l["ry"]), c); break;
                case "rect": p.RoundedRect(F(l["x0"]), F(l["y0"]), F(l["x1"]), F(l["y1"]), F(l["radius"]), c); break;
                case "star": p.Star(F(l["x"]), F(l["y"]), F(l["r"]), c, F(l["inner"], 0.45f), F(l["rotation"])); break;
                case "polygon":
                    var pts = l["points"]!.AsArray().Select(n => n!.AsArray()).Select(a => new Vector2(a[0]!.GetValue<float>(), a[1]!.GetValue<float>())).ToArray();
                    p.Polygon(pts, c);
                    break;
                default: throw new InvalidDataException("unknown picture shape '" + l["shape"] + "'");
            }
        }
        if (recipe["round"] is { } round) p.RoundCorners(round.GetValue<float>());
        return p.Done();
    }

    private static (byte[] wav, IReadOnlyList<VoiceOverWord> words) Speak(JsonObject recipe)
    {
        var text = recipe["text"]?.GetValue<string>() ?? throw new InvalidDataException("narration needs a text");
        var voice = recipe["voice"]?.GetValue<string>() ?? "en-us";
        return Spoken.GetOrAdd(voice + "\n" + text, _ =>
        {
            if (Synthesiser.Unavailable() is { } why) throw new InvalidDataException("narration cannot be spoken: " + why);
            var options = new VoiceOverOptions { Synthesiser = Synthesiser };
            var (wav, words) = VoiceOvers.Synthesise(options, new VoiceOvers.Job("book", voice, "book", voice, text, ""));
            return (wav, VoiceOverWordTimings.Parse(words));
        });
    }

    /// <summary>
    /// The SMIL timing file of a narrated text: one "par" per word, its "text" naming the word's id in the text
    /// block ("nodeInnerText_0_N" for the block's first line unless "ids" are given) and its "audio" the span.
    /// </summary>
    public static byte[] Smil(JsonObject recipe)
    {
        var (_, words) = Speak(recipe);
        var ids = recipe["ids"]?.AsArray().Select(n => n!.GetValue<string>()).ToArray();
        var clip = recipe["clip"]?.GetValue<string>() ?? "";
        var sb = new StringBuilder();
        sb.Append("<smil xmlns=\"http://www.w3.org/ns/SMIL\" version=\"3.0\">\n  <body>\n    <seq>\n");
        for (int i = 0; i < words.Count; i++)
        {
            var id = ids is not null && i < ids.Length ? ids[i] : "nodeInnerText_0_" + i.ToString(CultureInfo.InvariantCulture);
            sb.Append(CultureInfo.InvariantCulture, $"      <par><text src=\"{SecurityElement.Escape(id)}\"/><audio src=\"{SecurityElement.Escape(clip)}\" clipBegin=\"{words[i].Start:0.###}s\" clipEnd=\"{words[i].End:0.###}s\"/></par>\n");
        }
        sb.Append("    </seq>\n  </body>\n</smil>\n");
        return Encoding.UTF8.GetBytes(sb.ToString());
    }
}
