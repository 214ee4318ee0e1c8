/*
 * Builds the level assets of two sections and renders the sounds those levels refer to, all in
 * memory as pairs of relative path and bytes. Levels walks the play order, hands each index to
 * ScaleLevel or PatternLevel, and has ShapesLevels.Asset turn the returned type name and fields
 * into a file. Sounds is a separate entry point whose Marimba, Knock and Sparkle supply waveforms
 * to Render. The two halves meet only through file names: Refs writes numbered references that the
 * sounds and pictures must satisfy, so names and counts have to change together.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Velk.ShapesColors;
using Wumblet.App.Activities.ShapesColours;
using Wumblet.Engine;

namespace ContentPipeline;

/// <summary>
/// The levels of the scale section (pillars by size, size grass, bridges by turns) and of the patterns section
/// (colour patterns, food patterns, pillars by shade by turns), and their sounds: rising marimba notes, wooden domino
/// knocks, the flower's sparkle and the disc's knock-down.
/// </summary>
public static class KindLevels
{
    /// <summary>
    /// Both section names do double duty: Handles matches on them, and Levels uses them as the
    /// folder and as the prefix of the asset name, so a new spelling also moves the built files.
    /// </summary>
    public const string ScaleSection = "Scale";
    public const string PatternsSection = "Patterns";
    /// <summary>
    /// Has to stay within the length of Scale, which Sounds indexes up to this count. The levels
    /// also write this many note and domino references, so it sets both sides at once.
    /// </summary>
    public const int Notes = 8;

    /// <summary>C major from C5 up: the notes a hole plays as it fills and the pitches of the domino knocks.</summary>
    private static readonly float[] Scale = { 523.25f, 587.33f, 659.25f, 698.46f, 783.99f, 880f, 987.77f, 1046.5f };

    /// <summary>
    /// The match is exact and case-sensitive. Callers should ask here first, because Levels takes
    /// any name other than ScaleSection to be the patterns section.
    /// </summary>
    public static bool Handles(string section) => section is ScaleSection or PatternsSection;

    /// <summary>
    /// Runs lazily, so each clip is rendered only when the caller reaches it. The numbering starts
    /// at 0, as it does in Refs.
    /// </summary>
    public static IEnumerable<(string path, byte[] bytes)> Sounds()
    {
        for (int k = 0; k < Notes; k++)
        {
            yield return ($"Audio/note_{k}.wav", Marimba(Scale[k], 0.7f));
            // The knock sounds an octave below the note of the same index: domino_0 is at about
            // 261.6 Hz where note_0 is at 523.25 Hz.
            yield return ($"Audio/domino_{k}.wav", Knock(Scale[k] * 0.5f, 0.35f));
        }
        // Two variants, matching the count of 2 that the size grass level passes to Refs for
        // flower_grow.
        yield return ("Audio/flower_grow_0.wav", Sparkle(new[] { 783.99f, 987.77f, 1174.66f, 1567.98f }, 0.8f));
        yield return ("Audio/flower_grow_1.wav", Sparkle(new[] { 659.25f, 880f, 1046.5f, 1318.51f }, 0.8f));
        yield return ("Audio/knock_down.wav", Knock(180f, 0.5f));
    }

    /// <summary>The section's levels in play order, each an asset of its kind.</summary>
    public static IEnumerable<(string path, byte[] bytes)> Levels(string section, int count, string refRoot)
    {
        // A count of zero or less yields nothing. The count may exceed the six distinct settings,
        // since the index wraps over the kinds and later rounds repeat.
        for (int i = 0; i < count; i++)
        {
            // Two digits in the invariant culture keep names and paths the same on every machine
            // and in play order when sorted by name, up to index 99. Index 3 of the scale section
            // gives Scale_03 in Scale/03.asset.
            string name = section + "_" + i.ToString("00", CultureInfo.InvariantCulture);
            var (type, fields) = section == ScaleSection ? ScaleLevel(i, refRoot) : PatternLevel(i, refRoot);
            fields["numOfReplayLevel"] = 1;
            yield return ($"{section}/{i.ToString("00", CultureInfo.InvariantCulture)}.asset", ShapesLevels.Asset("Velk.ShapesColors." + type, name, fields));
        }
    }

    /// <summary>
    /// Builds n references numbered from 0. The stem decides the extension: "audio/note" with 8
    /// gives audio/note_0.wav to audio/note_7.wav behind refRoot, while "buckets/color" gives .png
    /// names. A sound stem therefore has to contain "audio/" in lower case.
    /// </summary>
    private static JsonArray Refs(string refRoot, string stem, int n) =>
        new(Enumerable.Range(0, n).Select(k => (JsonNode)new JsonObject { ["$ref"] = $"{refRoot}{stem}_{k}" + (stem.Contains("audio/") ? ".wav" : ".png") }).ToArray());

    /// <summary>
    /// The query is run to its end here by ToArray, so lambdas passed in may use a caller's loop
    /// variable without seeing a later value of it.
    /// </summary>
    private static JsonArray Names(IEnumerable<string> names) => new(names.Select(n => (JsonNode)n).ToArray());

    private static JsonArray Ints(params int[] values) => new(values.Select(v => (JsonNode)v).ToArray());

    private static JsonObject Camera(float y, float z, float pitch, float size) => new()
    {
        ["position"] = new JsonArray(0f, y, z),
        ["eulerAngles"] = new JsonArray(pitch, 0f, 0f),
        ["orthographicSize"] = size,
    };

    /// <summary>
    /// The remainder of i by 3 picks the kind and the quotient picks the round. Index 4 is size
    /// grass in round 1. Round 0 has its own easier settings, and the rounds from 1 up share one
    /// set, so indexes 3 and 6 differ only in name and path.
    /// </summary>
    private static (string, JsonObject) ScaleLevel(int i, string refRoot)
    {
        int round = i / 3;
        switch (i % 3)
        {
            case 0:
                return ("PillarsScaledLevelParameters", new JsonObject
                {
                    ["pattern"] = round == 0 ? Ints(1, 0, 1, 1) : Ints(1, 0, 0, 1, 0),
                    ["holePrefab"] = PillarTemplates.Place,
                    ["pillarPrefabsPool"] = Names(Enumerable.Range(0, PillarTemplates.Sizes).Select(PillarTemplates.Pillar)),
                    ["colorTexturesPool"] = Refs(refRoot, "buckets/color", BucketTemplate.BalloonColors.Count),
                    ["variableColors"] = round > 0,
                    ["shapePutInHoleAudioClips"] = Refs(refRoot, "audio/domino", Notes),
                    ["cameraSettings"] = Camera(8.4f, -12.2f, 33.3f, 6.5f),
                });
            case 1:
                var entries = new JsonArray();
                // One entry per grass type, each listing its holes and items over the same range
                // of sizes, so position s in one pool matches position s in the other.
                for (int e = 0; e < GrassTemplates.Types.Length; e++)
                    entries.Add(new JsonObject
                    {
                        ["holePrefabsPool"] = Names(Enumerable.Range(0, GrassTemplates.Sizes).Select(s => GrassTemplates.Hole(e, s))),
                        ["shapePrefabsPool"] = Names(Enumerable.Range(0, GrassTemplates.Sizes).Select(s => GrassTemplates.Item(e, s))),
                    });
                return ("SizeGrassLevelParameters", new JsonObject
                {
                    ["holesAndShapes"] = entries,
                    ["holesOrder"] = round == 0 ? "Sequential" : "Random",
                    ["noOfHoleShapeTypes"] = round == 0 ? 1 : 2,
                    ["noOfSizesPerHoleShapeType"] = round == 0 ? 3 : 2,
                    ["noOfShapeItemsPerHole"] = round == 0 ? 2 : 3,
                    ["flowerPrefabs"] = Names(Enumerable.Range(0, GrassTemplates.FlowerKinds).Select(GrassTemplates.Flower)),
                    ["flowerGrowAudioClips"] = Refs(refRoot, "audio/flower_grow", 2),
                    ["shapePutInHoleAudioClips"] = Refs(refRoot, "audio/note", Notes),
                    ["cameraSettings"] = Camera(7.9f, -11.97f, 33.3f, 6.2f),
                });
            default:
                var blocks = new JsonArray();
                var slots = new JsonArray();
                for (int s = 0; s < BridgeTemplates.Sets; s++)
                {
                    // A for loop has one variable for all its passes, so the lambdas below capture
                    // this copy, which belongs to a single pass.
                    int set = s;
                    blocks.Add(new JsonObject { ["prefabs"] = Names(Enumerable.Range(0, BridgeTemplates.Sizes).Select(z => BridgeTemplates.Block(set, z))) });
                    slots.Add(new JsonObject { ["prefabs"] = Names(Enumerable.Range(0, BridgeTemplates.Sizes).Select(z => BridgeTemplates.Slot(set, z))) });
                }
                // For the food pool, each food is paired with its index before the small ones are
                // filtered out, because Template takes the position in the full Foods list. If
                // only foods 1 and 4 were big, the pool would hold templates 1 and 4, not 0 and 1.
                return ("BridgeLevelParameters", new JsonObject
                {
                    ["leftPlatformPrefab"] = BridgeTemplates.LeftPlatform,
                    ["rightPlatformPrefab"] = BridgeTemplates.RightPlatform,
                    ["randomOrder"] = round > 0,
                    ["shapesPrefabsPools"] = blocks,
                    ["holePrefabsPools"] = slots,
                    ["pattern"] = round == 0 ? Ints(1, 0, 1) : Ints(1, 0, 0, 1, 0),
                    ["foodPrefabsPool"] = Names(FoodTemplates.Foods.Select((f, k) => (f, k)).Where(x => x.f.big).Select(x => FoodTemplates.Template(x.k))),
                    ["shapePutInHoleAudioClips"] = Refs(refRoot, "audio/put_in_hole", 3),
                    ["cameraSettings"] = Camera(7.9f, -13f, 33.3f, 6f),
                });
        }
    }

    private static (string, JsonObject) PatternLevel(int i, string refRoot)
    {
        int round = i / 3;
        // Built once but attached in at most one case per call. A JsonNode can have only one
        // parent, so adding this object to two places would throw.
        var camera = Camera(10f, -24.8f, 28f, 8.5f);
        switch (i % 3)
        {
            case 0:
                // The full and partial patterns must line up character by character, with "?"
                // standing for a gap. In round 1, "ab?a?c" against "abcabc" leaves out the c at
                // index 2 and the b at index 4.
                return ("PatternColorLevelParameters", new JsonObject
                {
                    ["patternFull"] = round == 0 ? "ababab" : "abcabc",
                    ["patternPartial"] = round == 0 ? "ababa?" : "ab?a?c",
                    ["noOfDistractors"] = round == 0 ? 1 : 2,
                    ["patternOnlyDistractors"] = round == 0,
                    ["holePrefab"] = PatternTemplates.Spot,
                    ["shapePrefab"] = PatternTemplates.Disc,
                    ["colorTexturesPools"] = new JsonArray(
                        new JsonObject { ["textures"] = Refs(refRoot, "colors/shape", Wumblet.App.Core.Palette.Hues.Count) },
                        new JsonObject { ["textures"] = Refs(refRoot, "buckets/color", BucketTemplate.BalloonColors.Count) }),
                    ["shapePutInHoleAudioClips"] = Refs(refRoot, "audio/put_in_hole", 3),
                    ["cameraSettings"] = camera,
                });
            case 1:
                // The same notation as the colour patterns. Round 0 leaves out the last a and b of
                // "abab"; round 1 leaves out both b's of "abcabc".
                return ("PatternFoodLevelParameters", new JsonObject
                {
                    ["patternFull"] = round == 0 ? "abab" : "abcabc",
                    ["patternPartial"] = round == 0 ? "ab??" : "a?ca?c",
                    ["noOfDistractors"] = 1,
                    ["patternOnlyDistractors"] = true,
                    ["holePrefab"] = PatternTemplates.Spot,
                    ["foodPrefabsPool"] = Names(Enumerable.Range(0, FoodTemplates.Foods.Length).Select(FoodTemplates.Template)),
                    ["shapePutInHoleAudioClips"] = Refs(refRoot, "audio/put_in_hole", 3),
                    ["cameraSettings"] = camera,
                });
            default:
                // Three alternatives per round, equal in length and in number of zeros: four
                // entries with one zero in round 0, five entries with two zeros in round 1.
                var patterns = round == 0
                    ? new[] { Ints(1, 0, 1, 1), Ints(1, 1, 0, 1), Ints(0, 1, 1, 1) }
                    : new[] { Ints(1, 0, 1, 0, 1), Ints(0, 1, 1, 0, 1), Ints(1, 1, 0, 1, 0) };
                return ("PillarsShadedLevelParameters", new JsonObject
                {
                    ["patterns"] = new JsonArray(patterns.Select(p => (JsonNode)new JsonObject { ["pattern"] = p }).ToArray()),
                    ["gradientDirection"] = round == 0 ? "LightToDark" : "DarkToLight",
                    ["holePrefab"] = PillarTemplates.ShadedPlace,
                    ["pillarPrefabs"] = Names(Enumerable.Range(0, PillarTemplates.ShadedKinds).Select(PillarTemplates.ShadedPillar)),
                    ["shadedTexturesPool"] = Refs(refRoot, "buckets/shades", BucketTemplate.BalloonColors.Count),
                    ["shapePutInHoleAudioClips"] = Refs(refRoot, "audio/domino", Notes),
                    ["cameraSettings"] = Camera(7.9f, -11.97f, 33.3f, 5.4f),
                });
        }
    }

    // ----- Sounds -----

    private const int Rate = 22050;

    /// <summary>
    /// Calls sample once per output sample with t rising from 0, an order that Knock's noise source
    /// depends on. A duration of 0.5 s gives 11025 samples.
    /// </summary>
    private static byte[] Render(float duration, Func<float, float> sample)
    {
        var samples = new short[(int)(duration * Rate)];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = (float)i / Rate;
            // Full level until the last 25 ms (1/40 s), then a straight ramp towards zero, so that
            // a note still ringing at the cut does not end in a click.
            float fadeOut = MathF.Min(1f, (duration - t) * 40f);
            // The factor 0.6 leaves headroom for summed partials: Knock's weights add up to 1.6,
            // which becomes at most 0.96 of full scale. The clamp covers louder sums, which would
            // otherwise not fit a short.
            samples[i] = (short)Math.Clamp(sample(t) * fadeOut * 0.6f * short.MaxValue, short.MinValue, short.MaxValue);
        }
        return Wav.Write(samples, Rate);
    }

    /// <summary>A soft mallet on a wooden bar: the fundamental with a bright fourth partial, fast attack, ringing decay.</summary>
    private static byte[] Marimba(float f, float duration) => Render(duration, t =>
        MathF.Min(1f, t * 400f) * (MathF.Sin(MathF.Tau * f * t) * MathF.Exp(-t * 5f) + 0.35f * MathF.Sin(MathF.Tau * f * 4f * t) * MathF.Exp(-t * 18f)));

    /// <summary>A hollow wooden knock: a click of noise and a short pitched body.</summary>
    private static byte[] Knock(float f, float duration)
    {
        // A fixed seed, created anew for each clip, makes the noise repeatable, so a rebuild does
        // not change the bytes and with them the bundle's content hash.
        var noise = new Random(7);
        return Render(duration, t =>
            MathF.Min(1f, t * 900f) * (0.7f * MathF.Sin(MathF.Tau * f * t) * MathF.Exp(-t * 22f)
                + 0.4f * MathF.Sin(MathF.Tau * f * 2.76f * t) * MathF.Exp(-t * 40f)
                + 0.5f * ((float)noise.NextDouble() * 2f - 1f) * MathF.Exp(-t * 120f)));
    }

    /// <summary>A rising sparkle: the notes one after another, each a bell that rings on under the next.</summary>
    private static byte[] Sparkle(float[] notes, float duration) => Render(duration, t =>
    {
        // Dividing by one more than the number of notes leaves the last note two steps to ring.
        // Four notes in 0.8 s start at 0, 0.16, 0.32 and 0.48 s.
        float s = 0f, step = duration / (notes.Length + 1);
        for (int k = 0; k < notes.Length; k++)
        {
            float lt = t - k * step;
            // Later notes start later still, so the first one that has not begun ends the loop.
            if (lt < 0f) break;
            s += 0.45f * MathF.Min(1f, lt * 300f) * MathF.Sin(MathF.Tau * notes[k] * lt) * MathF.Exp(-lt * 6f);
        }
        return s;
    });
}
