using Velk.Music;
using Velk.Music.Drums;
using Velk.Music.Quorvel;
using Wumblet.App.Activities.Music;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using AnimationState = Velk.Music.Quorvel.AnimationState;

namespace Wumblet.App.Tests.Music;

/// <summary>The drums level on the virtual audio device: clicks on their samples, taps judged against the beat, stalls.</summary>
public class MusicDrumsTests
{
    /// <summary>Sample positions where the output rises out of silence (the clicks: nothing else sounds meanwhile).</summary>
    private static List<long> Onsets(float[] stereo, long fromFrame)
    {
        var list = new List<long>();
        int quiet = 0;
        for (long f = fromFrame; f < stereo.Length / 2; f++)
        {
            float v = MathF.Abs(stereo[f * 2]);
            if (v > 0.01f && quiet > 480) list.Add(f);
            quiet = v > 0.0005f ? 0 : quiet + 1;
        }
        return list;
    }

    private static List<VoiceStartClicks> Clicks(MusicRig rig) =>
        rig.Device.StartedVoices.Where(v => v.Clip?.Name == "MetronomeClick").Select(v => new VoiceStartClicks(v.StartSample)).ToList();

    private readonly record struct VoiceStartClicks(long Sample);

    [Theory]
    [InlineData("Slow", 80)]
    [InlineData("Fast", 120)]
    public void Clicks_land_on_their_samples_taps_on_the_beat_hit_off_beat_taps_miss_and_a_stall_brings_no_burst(string toggleName, int bpm)
    {
        using var rig = new MusicRig(DrumsLevel.Build);
        var drums = DrumsController.Instance!;
        var bear = QuorvelAnimationController.Instance!;
        Assert.Equal(BpmSettings.Off, drums.CurrentBpmSetting);
        Assert.True(bear.CheckingIdleness);
        double interval = 60.0 / bpm;

        // The toggle starts the metronome: the first click about 0.5 s later, then one every 60 / bpm seconds.
        rig.Tap(rig.Find<Toggle>("Tempo_" + toggleName));
        double switchedAt = rig.Dsp;
        Assert.Equal(bpm, drums.rhythm!.Bpm);
        Assert.False(bear.CheckingIdleness);
        long captureFrom = rig.Device.CapturedFrames;
        var predicted = new List<double>();
        rig.Until(() =>
        {
            if (predicted.Count == 0 || predicted[^1] != drums.rhythm.PrevTick) predicted.Add(drums.rhythm.PrevTick);
            return predicted.Count >= 4;
        }, 6f, "four clicks to be scheduled");
        Assert.InRange(predicted[0] - switchedAt, 0.4, 0.56);
        rig.Seconds(0.3f);
        for (int i = 1; i < predicted.Count; i++) Assert.Equal(interval, predicted[i] - predicted[i - 1], 6);

        // Each rendered click starts on the sample its tick names (within a millisecond).
        var onsets = Onsets(rig.Device.CapturedOutput, captureFrom);
        Assert.True(onsets.Count >= 4, "clicks heard: " + onsets.Count);
        for (int i = 0; i < 4; i++) Assert.InRange(onsets[i] - predicted[i] * 48000, -48, 48);
        Assert.Equal(AnimationState.BootyStomp, bear.currentState);
        Assert.Equal(drums.GetAnimationSpeed(drums.CurrentBpmSetting), bear.anim!.Speed);

        // On the beat, on the lit drum: the combo grows and a burst flies; off the beat or on another drum it resets.
        void WaitForTick(double offset)
        {
            double target = drums.rhythm.NextTick + offset;
            rig.Until(() => rig.Dsp >= target - MusicRig.FrameTime / 2, 3f, "the beat");
        }
        for (int hit = 1; hit <= 3; hit++)
        {
            WaitForTick(0.0);
            var lit = drums.players[drums.currentTick];
            rig.Tap(lit);
            Assert.Equal(hit, drums.comboMeter);
        }
        Assert.NotNull(GameObject.Find("HitBurst(Clone)") ?? GameObject.Find("HitBurst"));
        WaitForTick(interval / 2);
        rig.Tap(drums.players[drums.currentTick]);
        Assert.Equal(0, drums.comboMeter);
        WaitForTick(0.0);
        rig.Tap(drums.players[(drums.currentTick + 1) % drums.players.Count]);
        Assert.Equal(0, drums.comboMeter);
        var drumSounds = rig.Voices().Count(n => n is "Snare" or "TomLow" or "TomMid" or "TomHigh");
        Assert.Equal(5, drumSounds);

        // A stall: the audio runs on for 2 s while no frame runs; the missed clicks are not played in a burst,
        // and the next click lands on the beat grid.
        double grid0 = predicted[0];
        rig.Device.Render(2 * 48000);
        int clicksBefore = Clicks(rig).Count;
        rig.Seconds(1.5f);
        var after = Clicks(rig).Skip(clicksBefore).Select(c => c.Sample).ToList();
        Assert.InRange(after.Count, 1, (int)Math.Ceiling(1.5 / interval) + 1);
        for (int i = 1; i < after.Count; i++) Assert.InRange(after[i] - after[i - 1], interval * 48000 - 1, interval * 48000 + 1);
        double beats = (after[0] / 48000.0 - grid0) / interval;
        Assert.Equal(Math.Round(beats), beats, 3);
        // Hits after the stall are judged against the click on the grid.
        WaitForTick(0.0);
        rig.Tap(drums.players[drums.currentTick]);
        Assert.Equal(1, drums.comboMeter);

        // Off again: silence, the bear back to idle with its idleness check.
        rig.Tap(rig.Find<Toggle>("Tempo_" + toggleName));
        Assert.Equal(BpmSettings.Off, drums.CurrentBpmSetting);
        int clicks = Clicks(rig).Count;
        rig.Seconds(2f);
        Assert.Equal(clicks, Clicks(rig).Count);
        Assert.True(bear.CheckingIdleness);
        Assert.Equal(1f, bear.anim!.Speed);
        var errors = rig.App.Logs.Lines.Where(l => l.type is LogType.Error or LogType.Exception).Select(l => l.message).ToArray();
        Assert.True(errors.Length == 0, string.Join("\n", errors));
    }
}
