using Velk.Music;
using Velk.Music.Drums;
using Wumblet.App.Activities.Music;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.Engine.Hosting;
using Wumblet.Engine.Rendering;

namespace Wumblet.Bench;

/// <summary>
/// The music activities: the mixer with 16 sounding note voices (synthesised piano and marimba notes, looped so
/// all 16 stay on) in 1,024-frame blocks, and a steady frame of the drums level with the metronome at its fast tempo
/// (clicks scheduled on the sample clock, the drums flashing in turn, the bear stomping, a drum beaten every half
/// second), the whole frame and the recording alone, with bytes allocated per call.
/// </summary>
public static class MusicBenchmark
{
    public static void Run()
    {
        using (var host = new HeadlessHost())
        {
            var device = new VirtualAudioDevice(followFrameClock: false, record: false);
            var system = AudioSystem.Install(host.Runtime, device);
            host.Step();
            var banks = new[] { MusicSounds.Bank(MusicSounds.Instrument.Piano), MusicSounds.Bank(MusicSounds.Instrument.Marimba) };
            for (int i = 0; i < 16; i++)
            {
                var src = new GameObject("note" + i).AddComponent<AudioSource>();
                src.Clip = banks[i % 2].GetNoteAudioClip(MusicSounds.Naturals[i % 7], 2 + i % 3);
                src.Loop = true;
                src.Play();
            }
            var buffer = new float[1024 * 2];
            var r = Steady.Measure(() => system.Render(buffer));
            double msPerSecond = r.MicrosecondsPerCall * (48_000.0 / 1024) / 1000;
            Console.WriteLine($"music mixer, 16 note voices: {msPerSecond,6:F2} ms per second of audio ({1000 / msPerSecond,5:F0}× real time), {r.BytesPerCall:F1} bytes/block");
        }

        using (var host = new HeadlessHost(1f / 60f, seed: 1, width: 1280, height: 720))
        {
            AudioSystem.Install(host.Runtime, new VirtualAudioDevice(record: false));
            if (!Templates.Contains(HitBurst.TemplateKey)) Templates.Register(HitBurst.TemplateKey, HitBurst.Create);
            host.Runtime.Scenes.Register("Bench", _ => DrumsLevel.Build());
            host.Runtime.Scenes.LoadScene("Bench");
            host.Step(5);
            var drums = DrumsController.Instance!;
            drums.ChangeBpmSettings(BpmSettings.Fast);
            void Frame()
            {
                if (host.Frame % 30 == 0) drums.players[drums.currentTick].PlayDrum();
                host.Step();
            }
            for (int i = 0; i < 300; i++) Frame();
            Console.WriteLine($"drums frame (update + record): {Steady.Measure(Frame)}");
                Console.WriteLine($"drums record only:             {RecordTimer.Install(host.Runtime).Measure(Frame)}");
        }
    }
}
