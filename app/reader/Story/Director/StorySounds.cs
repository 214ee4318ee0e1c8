/*
 * Turns a sound name into a clip and plays it from a short-lived object at the given place. Play
 * asks Clip, which tries the cache, then the recipes in Makers, then the localisation service for
 * names starting with "vo:", and caches the outcome. PlayGroup draws one name and goes the same
 * way. In and Current hand out the instance kept by an app context, so its callers share the
 * clips.
 */
using Tallowick.Audio;
using Tallowick.Core;
using Tallowick.Localisation;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Tallowick;
using Tallowick.Book;

namespace Wumblet.App.Reader;

/// <summary>
/// The named sounds of story scenes, made once per run: synthesised effects ("buzz", "chime", "pop", "snore",
/// "munch", "tune"…) and narration, named "vo:" plus a voice-over key. Sound groups are lists of names of which
/// one is played. An unknown name logs a warning and plays nothing.
/// </summary>
public sealed class StorySounds
{
    /// <summary>
    /// Keys ignore case, so "Pop" and "pop" share an entry. A null value means the name was tried
    /// and gave no clip.
    /// </summary>
    private readonly Dictionary<string, AudioClip?> clips = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, string[]> groups = new(StringComparer.OrdinalIgnoreCase)
    {
        ["bees"] = new[] { "buzz", "buzzlow" },
        ["happy"] = new[] { "chime", "pop" },
    };

    /// <summary>
    /// Holds functions, not clips, so a sound is synthesised only when it is first asked for.
    /// </summary>
    private static readonly Dictionary<string, Func<AudioClip>> Makers = new(StringComparer.OrdinalIgnoreCase)
    {
        ["buzz"] = () => AudioSynth.Sweep(210, 260, 0.45f, 0.18f, Waveform.Sawtooth, Envelope.Soft, "buzz"),
        ["buzzlow"] = () => AudioSynth.Sweep(170, 200, 0.4f, 0.18f, Waveform.Sawtooth, Envelope.Soft, "buzzlow"),
        ["chime"] = () => AudioSynth.Chord(new[] { 784f, 988f, 1175f }, 0.7f, 0.3f, Waveform.Sine, Envelope.Pluck, "chime"),
        ["pop"] = () => AudioSynth.Sweep(500, 900, 0.12f, 0.35f, Waveform.Sine, Envelope.Hit, "pop"),
        ["snore"] = () => AudioSynth.Sweep(90, 70, 0.8f, 0.25f, Waveform.Triangle, Envelope.Soft, "snore"),
        ["munch"] = () => AudioSynth.Noise(0.18f, 0.25f, NoiseColor.Pink, Envelope.Hit),
        ["grow"] = () => AudioSynth.Sweep(392, 784, 0.5f, 0.3f, Waveform.Sine, Envelope.Soft, "grow"),
        ["shine"] = () => AudioSynth.Chord(new[] { 523f, 659f, 784f, 1047f }, 1.0f, 0.25f, Waveform.Sine, Envelope.Soft, "shine"),
        ["tune"] = () => AudioSynth.Chord(new[] { 523f, 659f, 784f }, 1.2f, 0.3f, Waveform.Triangle, Envelope.Pluck, "tune"),
    };

    /// <summary>The sounds of the running app.</summary>
    public static StorySounds Current => AppRuntimeContext.Current.GetOrAdd(() => new StorySounds());

    /// <summary>The sounds of <paramref name="context"/>'s app.</summary>
    public static StorySounds In(AppRuntimeContext context) => context.GetOrAdd(() => new StorySounds());

    /// <summary>Names that <see cref="Play"/> knows without a voice-over.</summary>
    public static IEnumerable<string> EffectNames => Makers.Keys;

    /// <summary>
    /// The length test turns away a bare "vo:" without a key. For narration, true speaks only of
    /// the name's form; the key isn't looked up.
    /// </summary>
    public static bool IsKnown(string name) =>
        Makers.ContainsKey(name) || name.StartsWith("vo:", StringComparison.OrdinalIgnoreCase) && name.Length > 3;

    /// <summary>
    /// Repeats the keys of groups, so adding a group means changing both places.
    /// </summary>
    public static bool IsGroup(string name) => name is "bees" or "happy";

    /// <summary>Plays a named sound at a place; false when nothing could be played.</summary>
    public bool Play(string name, System.Numerics.Vector3 origin)
    {
        var clip = Clip(name);
        if (clip is null) return false;
        // A new object for each play lets a sound overlap itself.
        var go = new GameObject("StorySound " + name);
        go.Transform.Position = origin;
        var source = go.AddComponent<AudioSource>();
        source.OutputAudioMixerGroup = AppAudioMixer.Current.Group(name.StartsWith("vo:", StringComparison.OrdinalIgnoreCase)
            ? AppAudioMixer.VoiceGroup : AppAudioMixer.EffectsGroup);
        source.Clip = clip;
        source.Play();
        // The margin keeps the object until the clip has ended: a clip of 0.5 seconds has its
        // object removed after 0.6.
        GameObject.Destroy(go, clip.Length + 0.1f);
        return true;
    }

    public bool PlayGroup(string groupName, System.Numerics.Vector3 origin)
    {
        if (!groups.TryGetValue(groupName, out var names) || names.Length == 0)
        {
            Log.Warning("StorySounds: no sound group named " + groupName);
            return false;
        }
        return Play(names[Rng.Range(0, names.Length)], origin);
    }

    private AudioClip? Clip(string name)
    {
        if (clips.TryGetValue(name, out var known)) return known;
        AudioClip? clip = null;
        if (Makers.TryGetValue(name, out var make)) clip = make();
        else if (name.StartsWith("vo:", StringComparison.OrdinalIgnoreCase))
        {
            // Without the service this is null, and the narration ends in the warning below.
            var localisation = ServiceContainer.HasService<ILocalisationService>() ? ServiceContainer.GetService<ILocalisationService>() : null;
            if (localisation is not null && localisation.TryGetVoiceOverClip(name[3..], out var vo, false)) clip = vo?.Clip;
            if (clip is null) Log.Warning("StorySounds: the narration " + name[3..] + " is not available");
        }
        else Log.Warning("StorySounds: no sound named " + name);
        // Failures are stored too, so a missing name logs its warning once and isn't looked up
        // again by this instance.
        clips[name] = clip;
        return clip;
    }
}

