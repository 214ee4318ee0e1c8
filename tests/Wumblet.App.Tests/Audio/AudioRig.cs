using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.Engine.Audio;

namespace Wumblet.App.Tests.Audio;

/// <summary>Sound helpers for app tests: a device the test renders by hand, constant-level clips and level readings.</summary>
internal static class AudioRig
{
    public const int Rate = AudioSystem.DefaultSampleRate;

    /// <summary>Installs an audio system whose virtual device mixes only when the test renders.</summary>
    public static VirtualAudioDevice ManualDevice(AppTestHost app)
    {
        var device = new VirtualAudioDevice(followFrameClock: false, record: true);
        AudioSystem.Install(app.Runtime, device);
        return device;
    }

    /// <summary>A clip of constant level: the output's level is the chain's gain times it.</summary>
    public static AudioClip Dc(string name, float seconds = 2f, float level = 0.5f) =>
        AudioClip.FromSamples(name, Enumerable.Repeat(level, (int)(seconds * Rate)).ToArray(), 1, Rate);

    /// <summary>A short quiet tone (distinct objects with distinct names for draws).</summary>
    public static AudioClip Tone(string name, float seconds = 0.5f) => AudioSynth.Tone(440, seconds, 0.2f, name: name);

    /// <summary>Mean absolute level of the left channel over the last <paramref name="seconds"/> of a render.</summary>
    public static double LevelOfLast(float[] interleaved, double seconds)
    {
        int frames = interleaved.Length / 2;
        int n = Math.Min(frames, (int)(seconds * Rate));
        double sum = 0;
        for (int i = frames - n; i < frames; i++) sum += Math.Abs(interleaved[i * 2]);
        return n == 0 ? 0 : sum / n;
    }

    public static AudioSource Source(string name, AudioClip clip, AudioMixerGroup? group, bool loop = true)
    {
        var go = new GameObject(name);
        var s = go.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        s.Clip = clip;
        s.Loop = loop;
        s.OutputAudioMixerGroup = group;
        return s;
    }
}
