using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.Engine.Hosting;

namespace Wumblet.Bench;

/// <summary>
/// Mixing 32 voices (resampled mono at varied pitch, stereo, looping, routed through mixer groups while a snapshot
/// transition ramps) in device-sized blocks of 48 kHz stereo audio: steady-state time per second of audio and bytes
/// allocated per block.
/// </summary>
public static class AudioMixBenchmark
{
    public static void Run()
    {
        foreach (int block in new[] { 256, 1024 })
        {
            using var host = new HeadlessHost();
            var device = new VirtualAudioDevice(followFrameClock: false, record: false);
            var system = AudioSystem.Install(host.Runtime, device, maxVoices: 32);
            host.Step();

            var mixer = new AudioMixer("Main", system);
            var music = mixer.AddGroup("Music");
            var sfx = mixer.AddGroup("Effects");
            var ui = mixer.AddGroup("UI", sfx);
            mixer.AddSnapshot("On");
            var quiet = mixer.AddSnapshot("Quiet").SetVolume(music, -20f).SetVolume(sfx, -6f);
            var groups = new[] { music, sfx, ui, null };

            var mono441 = AudioSynth.Tone(440f, 2.3f, 0.2f, Waveform.Triangle, sampleRate: 44_100);
            var mono48 = AudioSynth.Noise(1.7f, 0.1f, NoiseColor.Pink);
            var stereo = AudioClip.FromSamples("stereo", Enumerable.Range(0, 48_000 * 3 * 2).Select(i => MathF.Sin(i * 0.01f) * 0.1f).ToArray(), 2, 48_000);
            var clips = new[] { mono441, mono48, stereo };
            var sources = new List<AudioSource>();
            for (int i = 0; i < 32; i++)
            {
                var src = new GameObject("voice" + i).AddComponent<AudioSource>();
                src.Clip = clips[i % clips.Length];
                src.Loop = true;
                src.Volume = 0.3f + 0.02f * i;
                src.Pitch = 0.75f + 0.5f * (i % 7) / 6f;
                src.PanStereo = (i % 5 - 2) / 2f;
                src.OutputAudioMixerGroup = groups[i % groups.Length];
                src.Play();
                sources.Add(src);
            }

            var buffer = new float[block * 2];
            // A long transition: the snapshot ramps all through the warm-up and the timed windows.
            quiet.TransitionTo(600f);
            var r = Steady.Measure(() => system.Render(buffer));
            double blocksPerSecond = 48_000.0 / block;
            double msPerSecond = r.MicrosecondsPerCall * blocksPerSecond / 1000;
            int playing = sources.Count(s => s.IsPlaying);
            Console.WriteLine($"32 voices, {block,4}-frame blocks: {msPerSecond,6:F2} ms per second of audio ({1000 / msPerSecond,5:F0}× real time), " +
                              $"{r.BytesPerCall:F1} bytes/block (warm-up {r.WarmUpSeconds:F1} s), {playing} voices playing");
        }
    }
}
