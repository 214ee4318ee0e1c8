using System.Collections.Concurrent;
using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tallowick.Localisation;
using Tallowick.Localisation.Serialization;
using Tallowick.Localisation.VoiceOver;
using Wumblet.App.Content;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace ContentPipeline;

/// <summary>Speaks one word or phrase: 16-bit mono samples at the synthesiser's rate.</summary>
public interface ISpeechSynthesiser
{
    /// <summary>What makes the synthesiser's sound (a change makes every clip again).</summary>
    string Settings { get; }

    /// <summary>Null when the synthesiser can run, else why it cannot.</summary>
    string? Unavailable();

    (short[] samples, int rate) Speak(string voice, string text);
}

/// <summary>espeak-ng run once per word: the text goes in on standard input, the WAV comes back on standard output.</summary>
public sealed class EspeakSynthesiser : ISpeechSynthesiser
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);

    public string Program { get; init; } = "espeak-ng";
    /// <summary>Words per minute (espeak's default is 175; a slower, friendly pace for children).</summary>
    public int Speed { get; init; } = 140;
    /// <summary>0 to 99 (espeak's default is 50).</summary>
    public int Pitch { get; init; } = 62;
    /// <summary>Voice variant added to each voice ("f3": a bright female voice); empty for none.</summary>
    public string Variant { get; init; } = "f3";

    /// <summary>What changes the sound of every clip (part of each clip's text hash).</summary>
    public string Settings => string.Create(CultureInfo.InvariantCulture, $"espeak-ng s{Speed} p{Pitch} +{Variant}");

    public string? Unavailable()
    {
        try
        {
            using var p = Start("--version");
            p.StandardInput.Close();
            _ = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(Timeout)) { Kill(p); return $"{Program} did not answer"; }
            return p.ExitCode == 0 ? null : $"{Program} --version failed";
        }
        catch (Win32Exception) { return $"{Program} is not installed (Debian package espeak-ng)"; }
    }

    public (short[] samples, int rate) Speak(string voice, string text)
    {
        var v = Variant.Length > 0 ? voice + "+" + Variant : voice;
        using var p = Start("-v", v, "-s", Speed.ToString(CultureInfo.InvariantCulture), "-p", Pitch.ToString(CultureInfo.InvariantCulture),
            "-b", "1", "--stdout", "--stdin");
        var err = p.StandardError.ReadToEndAsync();
        using var output = new MemoryStream();
        var copy = p.StandardOutput.BaseStream.CopyToAsync(output);
        // The text travels on standard input, so no word is ever read as an option.
        p.StandardInput.Write(text);
        p.StandardInput.Close();
        if (!copy.Wait(Timeout) || !p.WaitForExit(Timeout)) { Kill(p); throw new IOException($"{Program} timed out on '{text}'"); }
        if (p.ExitCode != 0 || output.Length == 0) throw new IOException($"{Program} failed on '{text}' with voice '{v}': {err.Result.Trim()}");
        return Wav.ReadMono16(output.GetBuffer().AsSpan(0, (int)output.Length));
    }

    private Process Start(params string[] args)
    {
        var psi = new ProcessStartInfo(Program)
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            StandardInputEncoding = new UTF8Encoding(false),
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi) ?? throw new Win32Exception($"{Program} did not start");
    }

    private static void Kill(Process p)
    {
        try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
    }
}

public sealed class VoiceOverOptions
{
    /// <summary>The localisation data folder: "Locales.xml", "VoiceOver.xml", "Strings.xml", "VoiceOverTexts.xml".</summary>
    public string Localisation { get; set; } = "app/resources/Data/Localisation";
    /// <summary>Where the clips go, under their voice-over paths ("out/voice/Audio/VoiceOver/EN/...wav").</summary>
    public string Output { get; set; } = "out/voice";
    public ISpeechSynthesiser Synthesiser { get; set; } = new EspeakSynthesiser();
    /// <summary>Clips synthesised at once.</summary>
    public int Parallelism { get; set; } = Math.Max(1, Environment.ProcessorCount);
    /// <summary>Silence between words, after a word that ends a phrase (",", ".", "!", "?"), before the first and after the last, in seconds.</summary>
    public float WordGap { get; set; } = 0.06f;
    public float PhraseGap { get; set; } = 0.25f;
    public float Lead { get; set; } = 0.05f;
    public float Tail { get; set; } = 0.15f;
    /// <summary>Receives the step's warnings (standard error by default).</summary>
    public Action<string> Warn { get; set; } = m => Console.Error.WriteLine("content-pipeline: warning: " + m);
}

/// <summary>
/// Synthesises the voice-over clips: for each key of "VoiceOver.xml" and each of its locales, the text the key stands
/// for is spoken word by word in the locale's voice and written as a WAV at the clip's path under the output folder,
/// with the words' times beside it ("name.words.json"). A manifest of text hashes keeps clips whose text and voice did
/// not change; clips whose key or locale is gone are removed.
/// </summary>
public static class VoiceOvers
{
    public const string ManifestFile = ".voice-manifest.json";
    /// <summary>Raised when the way clips are made changes, so every clip is made again.</summary>
    private const int FormatVersion = 1;
    private const float SilenceThreshold = 0.01f;
    private const float TrimPad = 0.015f;

    public sealed record Result(int Clips, int Synthesised, int Unchanged, int Removed, int Failed, bool SynthesiserMissing, TimeSpan Took);

    public sealed record Job(string Key, string Locale, string Path, string Voice, string Text, string Hash);

    public static Result Run(VoiceOverOptions o)
    {
        var sw = Stopwatch.StartNew();
        var output = System.IO.Path.GetFullPath(o.Output);
        var jobs = Plan(o);
        var old = ReadManifest(output, o.Warn);
        var todo = jobs.Where(j => !(old.TryGetValue(j.Path, out var h) && h == j.Hash && File.Exists(WavFile(output, j.Path)) && File.Exists(WordsFile(output, j.Path)))).ToList();
        var done = new ConcurrentDictionary<string, string>(StringComparer.Ordinal);
        foreach (var j in jobs.Except(todo)) done[j.Path] = j.Hash;

        if (todo.Count > 0 && o.Synthesiser.Unavailable() is { } why)
        {
            o.Warn($"{why}; {todo.Count} voice-over clip(s) are not synthesised");
            return new Result(jobs.Count, 0, jobs.Count - todo.Count, 0, 0, true, sw.Elapsed);
        }

        int failed = 0;
        // Warnings from the workers are kept by job and reported after the loop, in the plan's order.
        var failures = new ConcurrentDictionary<int, string>();
        Parallel.ForEach(todo, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, o.Parallelism) }, (j, _, index) =>
        {
            try
            {
                var (wav, words) = Synthesise(o, j);
                Write(WavFile(output, j.Path), wav);
                Write(WordsFile(output, j.Path), words);
                done[j.Path] = j.Hash;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or Win32Exception)
            {
                Interlocked.Increment(ref failed);
                failures[(int)index] = $"the voice-over '{j.Key}' ({j.Locale}) was not synthesised: {e.Message}";
            }
        });
        foreach (var (_, warning) in failures.OrderBy(f => f.Key)) o.Warn(warning);

        int removed = 0;
        var current = jobs.Select(j => j.Path).ToHashSet(StringComparer.Ordinal);
        foreach (var gone in old.Keys.Where(p => !current.Contains(p)))
        {
            bool any = false;
            foreach (var f in new[] { WavFile(output, gone), WordsFile(output, gone) })
                if (File.Exists(f)) { File.Delete(f); any = true; }
            if (any) removed++;
        }
        WriteManifest(output, done);
        return new Result(jobs.Count, todo.Count - failed, jobs.Count - todo.Count, removed, failed, false, sw.Elapsed);
    }

    /// <summary>The clips the localisation data asks for, in key and locale order (one per clip path).</summary>
    public static List<Job> Plan(VoiceOverOptions o)
    {
        var jobs = new List<Job>();
        var voiceOver = Path.Combine(o.Localisation, "VoiceOver.xml");
        if (!File.Exists(voiceOver)) { o.Warn($"no voice-over table at {voiceOver}"); return jobs; }
        var table = ReadItems(voiceOver);
        var texts = ReadItems(Path.Combine(o.Localisation, "VoiceOverTexts.xml"));
        var strings = ReadItems(Path.Combine(o.Localisation, "Strings.xml"));
        var locales = ReadLocales(Path.Combine(o.Localisation, "Locales.xml"));
        var first = locales[0].UniqueIdentifier;
        var settings = o.Synthesiser.Settings;
        var gaps = string.Create(CultureInfo.InvariantCulture, $"{o.WordGap}/{o.PhraseGap}/{o.Lead}/{o.Tail}");
        var seen = new Dictionary<string, Job>(StringComparer.Ordinal);
        foreach (var item in table.Values.OrderBy(i => i.Key, StringComparer.Ordinal))
            foreach (var (locale, clipPath) in item.Translations.OrderBy(t => t.Key, StringComparer.Ordinal))
            {
                if (string.IsNullOrWhiteSpace(clipPath)) continue;
                var path = clipPath.Trim().Replace('\\', '/');
                if (!SafePath.IsRelativeAssetPath(path))
                {
                    o.Warn($"the voice-over path '{clipPath}' of '{item.Key}' is not a plain relative path; skipped");
                    continue;
                }
                var text = TextFor(item.Key, locale, first, texts, strings);
                if (text is null) { o.Warn($"no text to speak for the voice-over '{item.Key}' in '{locale}' (add it to VoiceOverTexts.xml)"); continue; }
                var voice = VoiceOf(locales, locale);
                var hash = Hex(SHA256.HashData(Encoding.UTF8.GetBytes($"{FormatVersion}\n{settings}\n{gaps}\n{voice}\n{text}")));
                var job = new Job(item.Key, locale, path, voice, text, hash);
                if (seen.TryGetValue(path, out var other))
                {
                    if (other.Hash != hash) o.Warn($"'{item.Key}' ({locale}) and '{other.Key}' ({other.Locale}) share the clip '{path}' with different texts; the first is kept");
                    continue;
                }
                seen[path] = job;
                jobs.Add(job);
            }
        return jobs;
    }

    /// <summary>
    /// What a voice-over key says in a locale: its entry in the voice-over texts, else the string of the same key
    /// without its "VO_" start, else the string of the key itself (the locale's text, else the first locale's).
    /// </summary>
    private static string? TextFor(string key, string locale, string first, Dictionary<string, StringItemDefinition> texts, Dictionary<string, StringItemDefinition> strings)
    {
        static string? In(Dictionary<string, StringItemDefinition> map, string k, string locale, string first)
        {
            if (!map.TryGetValue(k, out var item)) return null;
            if (item.Translations.TryGetValue(locale, out var t) && !string.IsNullOrWhiteSpace(t)) return t.Trim();
            return item.Translations.TryGetValue(first, out var f) && !string.IsNullOrWhiteSpace(f) ? f.Trim() : null;
        }
        return In(texts, key, locale, first)
               ?? (key.StartsWith("VO_", StringComparison.Ordinal) ? In(strings, key[3..], locale, first) : null)
               ?? In(strings, key, locale, first);
    }

    /// <summary>The espeak voice of a locale: its first culture code in lower case ("en-GB" gives "en-gb"); "en" when it has none.</summary>
    private static string VoiceOf(List<LocaleDefinition> locales, string id)
    {
        var locale = locales.FirstOrDefault(l => l.UniqueIdentifier == id);
        var code = locale?.Locales.FirstOrDefault(c => !string.IsNullOrWhiteSpace(c))?.Trim();
        if (code is null) return "en";
        // Culture codes are letters, digits and dashes; anything else is not passed on to the synthesiser.
        return code.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_') ? code.Replace('_', '-').ToLowerInvariant() : "en";
    }

    /// <summary>Speaks a job word by word: the WAV bytes and the word-timing file bytes.</summary>
    public static (byte[] wav, byte[] words) Synthesise(VoiceOverOptions o, Job job)
    {
        var words = job.Text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0) throw new InvalidDataException("the text is empty");
        var samples = new List<short>();
        var timings = new List<VoiceOverWord>();
        int rate = 0;
        void Silence(float seconds) { for (int n = (int)(seconds * rate); n > 0; n--) samples.Add(0); }
        for (int i = 0; i < words.Length; i++)
        {
            var (spoken, r) = o.Synthesiser.Speak(job.Voice, words[i]);
            if (rate == 0) { rate = r; Silence(o.Lead); }
            else if (r != rate) throw new InvalidDataException($"the synthesiser changed its rate from {rate} to {r} Hz");
            var (from, to) = Trim(spoken, rate);
            if (to <= from) throw new InvalidDataException($"the word '{words[i]}' came back silent");
            float start = samples.Count / (float)rate;
            for (int s = from; s < to; s++) samples.Add(spoken[s]);
            timings.Add(new VoiceOverWord(words[i], start, samples.Count / (float)rate));
            if (i < words.Length - 1) Silence(EndsPhrase(words[i]) ? o.PhraseGap : o.WordGap);
        }
        Silence(o.Tail);
        return (Wav.Write(samples.ToArray(), rate), VoiceOverWordTimings.Write(job.Text, timings));
    }

    private static bool EndsPhrase(string word) => word[^1] is ',' or '.' or '!' or '?' or ';' or ':';

    /// <summary>The sounding part of a word: from a little before its first loud sample to a little after its last.</summary>
    private static (int from, int to) Trim(short[] s, int rate)
    {
        int threshold = (int)(SilenceThreshold * short.MaxValue), pad = (int)(TrimPad * rate);
        int first = Array.FindIndex(s, v => Math.Abs((int)v) > threshold);
        if (first < 0) return (0, 0);
        int last = Array.FindLastIndex(s, v => Math.Abs((int)v) > threshold);
        return (Math.Max(0, first - pad), Math.Min(s.Length, last + 1 + pad));
    }

    private static string WavFile(string output, string path) => Path.Combine(output, path + ".wav");

    private static string WordsFile(string output, string path) => Path.Combine(output, path + VoiceOverWordTimings.FileSuffix);

    private static void Write(string file, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        AtomicFile.WriteAllBytes(file, bytes);
    }

    private static Dictionary<string, StringItemDefinition> ReadItems(string file) =>
        File.Exists(file) ? Parsed(file, xml => StringItemSerializer.Deserialize(xml, file)) : new Dictionary<string, StringItemDefinition>(StringComparer.Ordinal);

    private static List<LocaleDefinition> ReadLocales(string file)
    {
        var list = File.Exists(file) ? Parsed(file, LocaleSerializer.Deserialize) : new List<LocaleDefinition>();
        if (list.Count == 0) list.Add(LocaleDefinition.Default);
        return list;
    }

    /// <summary>A localisation file read by <paramref name="parse"/>; a broken file fails the build with its name.</summary>
    private static T Parsed<T>(string file, Func<string, T> parse)
    {
        try { return parse(File.ReadAllText(file)); }
        catch (System.Xml.XmlException e) { throw new InvalidDataException($"{file}: {e.Message}", e); }
    }

    /// <summary>Clip path to text hash of the clips made before; empty when there is no readable manifest (everything is made again).</summary>
    private static Dictionary<string, string> ReadManifest(string output, Action<string> warn)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        var file = Path.Combine(output, ManifestFile);
        if (!File.Exists(file)) return result;
        try
        {
            var root = JsonNode.Parse(File.ReadAllBytes(file))?.AsObject();
            if (root?["format"]?.GetValue<int>() != FormatVersion) return result;
            foreach (var (path, hash) in root["clips"]?.AsObject() ?? new JsonObject())
                if (hash?.GetValue<string>() is { } h && SafePath.IsRelativeAssetPath(path)) result[path] = h;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException)
        {
            warn($"the voice-over manifest {file} is unreadable ({e.Message}); every clip is made again");
            result.Clear();
        }
        return result;
    }

    private static void WriteManifest(string output, IDictionary<string, string> clips)
    {
        var map = new JsonObject();
        foreach (var (path, hash) in clips.OrderBy(c => c.Key, StringComparer.Ordinal)) map[path] = hash;
        var root = new JsonObject { ["format"] = FormatVersion, ["clips"] = map };
        Write(Path.Combine(output, ManifestFile), Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n"));
    }

    private static string Hex(byte[] b) => Convert.ToHexString(b).ToLowerInvariant();
}
