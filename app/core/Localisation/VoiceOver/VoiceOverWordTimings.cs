using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Wumblet.App.Core;

/// <summary>
/// The word-timing file written beside a synthesised clip ("vo_welcome.wav" + "vo_welcome.words.json"):
/// <c>{ "text": "Hello there", "words": [ { "word": "Hello", "start": 0.05, "end": 0.42 }, ... ] }</c>.
/// </summary>
public static class VoiceOverWordTimings
{
    /// <summary>What follows the clip's name (without its extension) in the timing file's name.</summary>
    public const string FileSuffix = ".words.json";

    /// <summary>Longest timing file read (a clip has a sentence or two).</summary>
    private const int MaxBytes = 256 * 1024;

    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static byte[] Write(string text, IEnumerable<VoiceOverWord> words)
    {
        var list = new JsonArray();
        foreach (var w in words)
            list.Add((JsonNode)new JsonObject { ["word"] = w.Text, ["start"] = Round(w.Start), ["end"] = Round(w.End) });
        var root = new JsonObject { ["text"] = text, ["words"] = list };
        return Encoding.UTF8.GetBytes(root.ToJsonString(WriteOptions) + "\n");
    }

    /// <summary>The words of a timing file; throws <see cref="InvalidDataException"/> when it is not one.</summary>
    public static IReadOnlyList<VoiceOverWord> Parse(byte[] bytes)
    {
        if (bytes.Length > MaxBytes) throw new InvalidDataException("the word-timing file is too large");
        try
        {
            var words = JsonNode.Parse(bytes)?["words"]?.AsArray() ?? throw new InvalidDataException("no word list");
            var result = new List<VoiceOverWord>(words.Count);
            float last = 0f;
            foreach (var node in words)
            {
                var text = node?["word"]?.GetValue<string>() ?? throw new InvalidDataException("a word without text");
                var start = node["start"]?.GetValue<float>() ?? throw new InvalidDataException("a word without a start");
                var end = node["end"]?.GetValue<float>() ?? throw new InvalidDataException("a word without an end");
                if (!float.IsFinite(start) || !float.IsFinite(end) || start < last || end < start)
                    throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture, "the word '{0}' has times out of order", text));
                result.Add(new VoiceOverWord(text, start, end));
                last = start;
            }
            return result;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            throw new InvalidDataException("not a word-timing file: " + e.Message, e);
        }
    }

    private static double Round(float seconds) => Math.Round(seconds, 3);
}
