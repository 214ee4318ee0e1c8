using Wumblet.Engine.Audio;
using Wumblet.App.Core;

namespace Tallowick.Localisation.VoiceOver;

/// <summary>
/// A resolved voice-over clip: the path it resolved to in the current locale, where it was found (a data file, a
/// catalogue key, a bundle asset path), the loaded sound, and the times of its spoken words when they are known.
/// </summary>
public sealed class VoiceOverClip
{
    public VoiceOverClip(string path, VoiceOverSource source, string location, AudioClip? clip = null, IReadOnlyList<VoiceOverWord>? words = null)
    {
        Path = path;
        Source = source;
        Location = location;
        Clip = clip;
        Words = words;
    }

    /// <summary>The voice-over path (from the voice-over table).</summary>
    public string Path { get; }

    public VoiceOverSource Source { get; }

    /// <summary>The data file, catalogue key or bundle asset path that holds the clip.</summary>
    public string Location { get; }

    /// <summary>The loaded sound (none only from loaders that look clips up without loading them).</summary>
    public AudioClip? Clip { get; }

    /// <summary>Length of the sound in seconds (0 without one).</summary>
    public float Length => Clip?.Length ?? 0f;

    /// <summary>The spoken words with their start and end in seconds, in order; none when the clip has no timings.</summary>
    public IReadOnlyList<VoiceOverWord>? Words { get; }

    public override string ToString() => Path;
}
