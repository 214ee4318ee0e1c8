/*
 * Tests the pieces below the music levels one at a time: finding a note's clip, tuning, switching
 * banks, the metronome, the wiggle, the bear and the random draws. Most tests put the component on
 * a bare object and call it directly; the bear's test builds a whole level to have the bear with
 * its rig. Time is driven in two ways. The metronome reads a clock that the test sets by hand,
 * while the wiggle and the bear move on with the frames of a MusicRig.
 */
using System.Numerics;
using Velk.Music;
using Velk.Music.Chords;
using Velk.Music.Notes;
using Velk.Music.Octaves;
using Velk.Music.Quorvel;
using Velk.Music.UI;
using Wumblet.App.Activities.Music;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.Engine.UI;
using AnimationState = Velk.Music.Quorvel.AnimationState;

namespace Wumblet.App.Tests.Music;

/// <summary>The music vocabulary: clip lookups, instrument switches, the metronome's clock rules, wiggle, the bear.</summary>
public class MusicPartsTests
{
    /// <summary>A bank whose clips are named by their list and index, so a lookup says where it went.</summary>
    private static MusicNoteBank NamedBank()
    {
        var bank = new MusicNoteBank();
        // Three octaves of seven natural notes from octave 2, and one more C on top: 3 × 7 + 1 =
        // 22. The index is (octave - 2) × 7 plus the note's place, so A in octave 3 is 7 + 5 = 12.
        for (int i = 0; i < 22; i++) bank.scaleAudios.Add(AudioClip.Create("n" + i, 1, 1, 48000));
        // Three octaves of five semitones, counted the same way by fives: F_Sharp in octave 4 is
        // 10 + 2 = 12.
        for (int i = 0; i < 15; i++) bank.semitoneBank.scaleAudios.Add(AudioClip.Create("s" + i, 1, 1, 48000));
        return bank;
    }

    /// <summary>
    /// The cases sit on the edges of both lists. C in octave 5 is the last natural, index 21; D in
    /// that octave would be 22 and C_Sharp 15, each one past its list's end, so they must give null
    /// and not throw or wrap to another note.
    /// </summary>
    [Theory]
    [InlineData(MusicNote.C, 5, "n21")]
    [InlineData(MusicNote.D, 5, null)]
    [InlineData(MusicNote.C, 1, null)]
    [InlineData(MusicNote.C, 6, null)]
    [InlineData(MusicNote.A, 3, "n12")]
    [InlineData(MusicNote.C, 2, "n0")]
    [InlineData(MusicNote.B, 4, "n20")]
    [InlineData(MusicNote.F_Sharp, 4, "s12")]
    [InlineData(MusicNote.C_Sharp, 2, "s0")]
    [InlineData(MusicNote.A_Sharp, 4, "s14")]
    [InlineData(MusicNote.C_Sharp, 5, null)]
    public void A_note_in_an_octave_finds_its_clip_or_none(MusicNote note, int octave, string? clip) =>
        Assert.Equal(clip, NamedBank().GetNoteAudioClip(note, octave)?.Name);

    [Fact]
    public void The_synthesised_banks_are_complete_and_tuned_to_concert_pitch()
    {
        using var rig = new MusicRig();
        foreach (var instrument in Enum.GetValues<MusicSounds.Instrument>())
        {
            var bank = MusicSounds.Bank(instrument);
            Assert.Equal(22, bank.scaleAudios.Count);
            Assert.Equal(15, bank.semitoneBank.scaleAudios.Count);
            // A4 sounds at 440 Hz: count the rising zero crossings over its first 0.2 s.
            var a4 = bank.GetNoteAudioClip(MusicNote.A, 4)!;
            var data = new float[a4.Samples];
            a4.GetData(data, 0);
            // 9600 samples are 0.2 s at 48,000 a second. 440 Hz makes 88 rising crossings in that
            // time, and the range below accepts 86 to 90, which leaves room for a crossing cut off
            // at either end.
            int n = 9600, rising = 0;
            for (int i = 1; i < n; i++) if (data[i - 1] < 0 && data[i] >= 0) rising++;
            Assert.InRange(rising / 0.2, 430, 450);
            Assert.True(data.Max(MathF.Abs) < 1f, "no clipping");
        }
        Assert.Equal(261.63f, MusicSounds.Frequency(MusicSounds.Midi(MusicNote.C, 4)), 1);
        Assert.Equal(4, MusicSounds.Drums().drumSounds.Count);
    }

    [Fact]
    public void Instrument_switches_wrap_at_both_ends_and_report_their_status()
    {
        using var rig = new MusicRig();
        var go = new GameObject("Player");
        var player = go.AddComponent<MusicNotePlayer>();
        var banks = new[] { new MusicNoteBank { Name = "a" }, new MusicNoteBank { Name = "b" }, new MusicNoteBank { Name = "c" } };
        player.SetBanks(banks);
        var reports = new List<NoteBankChangeArgs>();
        player.OnNoteChange += (_, e) => reports.Add(e);
        player.SelectPreviousBank();
        // The player starts on bank 0, so one step back lands on index 2 of 3.
        Assert.Equal((3, 2), (reports[^1].bankCount, reports[^1].currentIndex));
        Assert.Same(banks[2], player.Bank);
        player.SelectNextBank();
        Assert.Same(banks[0], player.Bank);
        // The bank is handed in, not drawn here. The player takes it over, as the index shows, but
        // tells no listener.
        player.SetRandomBank(banks[1]);
        Assert.Equal(2, reports.Count); // no event
        Assert.Equal(1, player.GetCurrentBankStatus().currentIndex);
    }

    [Fact]
    public void The_metronome_schedules_a_fifth_of_a_second_ahead_and_after_a_stall_resumes_on_its_grid()
    {
        // The lambda below reads this variable itself, so each new value given to now moves the
        // metronome's clock.
        double now = 10.0;
        var rhythm = new RhythmSystem(null, 100, () => now);
        // Until it plays, the next tick lies two seconds ahead; starting it sets the tick to half
        // a second from now.
        Assert.Equal(12.0, rhythm.NextTick, 9);
        rhythm.IsPlaying = true;
        Assert.Equal(10.5, rhythm.NextTick, 9);
        now = 10.25;
        // The result is the time left until the next tick, 10.5 - 10.25. PrevTick does not move
        // until a click is scheduled.
        Assert.Equal(0.25, rhythm.CalculateNextTick()!.Value, 9); // not yet within 0.2 s
        now = 10.35;
        // 0.15 s before the tick is within the limit, so the click is scheduled. At 100 beats a
        // minute a beat lasts 0.6 s, which puts the next tick at 11.1.
        Assert.Equal(1.1 - 0.35, rhythm.CalculateNextTick()!.Value, 9); // scheduled at 10.5, next at 11.1
        Assert.Equal(10.5, rhythm.PrevTick, 9);
        now = 10.5 + 0.15;
        // Evaluate judges how near the clock is to a click: 0.15 s after the one at 10.5 still
        // counts, 0.25 s after it does not.
        Assert.True(rhythm.Evaluate());
        now = 10.5 + 0.25;
        Assert.False(rhythm.Evaluate());
        // Two seconds without a step: the next click is the first grid beat still ahead (10.5 + 5 × 0.6 = 13.5).
        now = 13.2;
        // 13.5 is taken at once although it is 0.3 s ahead, more than the usual 0.2. The beats
        // missed from 11.1 to 12.9 are dropped, not played late, and the time returned runs to the
        // beat after, 14.1.
        var left = rhythm.CalculateNextTick()!.Value;
        Assert.Equal(13.5, rhythm.PrevTick, 9);
        Assert.Equal(14.1 - 13.2, left, 9);
        rhythm.IsPlaying = false;
        Assert.Null(rhythm.CalculateNextTick());
    }

    [Fact]
    public void A_note_image_with_the_defaults_picks_a_new_target_each_second_and_stays_within_two_units()
    {
        using var rig = new MusicRig();
        var canvas = UIFactory.CreateCanvas("C");
        var img = UIFactory.CreateImage(canvas.Transform, "Note", new Vector2(50, 50), Color.White);
        img.RectTransform.AnchoredPosition = new Vector2(100, 100);
        var wiggle = img.GameObject.AddComponent<NoteWiggleController>();
        var targets = new HashSet<Vector2>();
        float far = 0f;
        // 150 frames are three seconds. The set keeps each target once however many frames it
        // lasts, so three entries mean three different targets.
        for (int i = 0; i < 150; i++)
        {
            rig.Step();
            targets.Add(wiggle.targetPosition);
            far = MathF.Max(far, Vector2.Distance(img.RectTransform.AnchoredPosition, new Vector2(100, 100)));
        }
        Assert.True(targets.Count >= 3, "targets: " + targets.Count);
        Assert.True(far <= 2f + 1e-4f, "strayed " + far);
    }

    [Fact]
    public void The_bear_never_repeats_a_move_ignores_a_tap_just_after_a_stroke_and_a_tap_cuts_a_glance()
    {
        using var rig = new MusicRig(NotesLevel.Build);
        var bear = QuorvelAnimationController.Instance!;
        var moves = new[] { AnimationState.HeadBob, AnimationState.BootyShake, AnimationState.BootyStomp, AnimationState.Dancing };
        // The move is drawn at random, so one call proves little. If repeats were allowed among
        // four moves, forty draws would almost surely show one.
        for (int i = 0; i < 40; i++)
        {
            var before = bear.currentState;
            bear.PlayNoteReaction();
            Assert.NotEqual(before, bear.currentState);
            Assert.Contains(bear.currentState, moves);
        }
        // The animator is read after a frame has run, so that the state has been passed on to its
        // State number.
        rig.Step();
        Assert.Equal((int)bear.currentState, bear.anim!.GetInteger("State"));

        var interaction = bear.interactionController!;
        interaction.Pet();
        Assert.Equal(AnimationState.Petted, bear.currentState);
        rig.Seconds(0.2f);
        bear.TapReaction();
        Assert.Equal(AnimationState.Petted, bear.currentState); // within 0.3 s of the stroke
        rig.Seconds(0.4f);
        Assert.Contains("BearHum", string.Join(",", rig.Voices()));
        bear.TapReaction();
        Assert.Equal(AnimationState.Tapped, bear.currentState);
        rig.Seconds(1.1f);
        Assert.Equal(AnimationState.Idle, bear.currentState); // the idleness check sends it back at once

        // A glance under way is cut by a tap: the weight goes back to 0 over a second.
        bear.TweenRigOverrideWeight(1f);
        rig.Seconds(0.5f);
        // The weight must be between its ends here, or the tap below would cut nothing and the
        // test would pass for the wrong reason.
        Assert.InRange(bear.aimConstraint!.Weight, 0.1f, 0.9f);
        bear.TapReaction();
        rig.Seconds(1.05f);
        Assert.Equal(0f, bear.aimConstraint.Weight, 3);

        // Without notes: head bob after 20 s, sitting after 35 s.
        rig.Seconds(21f);
        Assert.Equal(AnimationState.HeadBob, bear.currentState);
        // By the check above 22.05 s have passed since the last tap, between the two limits; these
        // 15 s make it 37.05, past the second.
        rig.Seconds(15f);
        Assert.Equal(AnimationState.Sitting, bear.currentState);
        Assert.True(bear.GetComponent<BearRig>()!.Shown.Sit > 0.9f);
    }

    [Fact]
    public void Random_draws_end_with_fewer_candidates_than_they_want()
    {
        using var rig = new MusicRig();
        // One instrument only: the button keeps it rather than drawing for ever.
        var go = new GameObject("Octaves");
        var player = go.AddComponent<MusicNotePlayer>();
        var only = new MusicNoteBank { Name = "only" };
        player.SetBanks(new[] { only });
        var instruments = go.AddComponent<OctavesIntrumentController>();
        instruments.clusters = new[] { player };
        instruments.instruments = new[] { only };
        instruments.AssignRandomInstruments();
        Assert.Same(only, player.Bank);

        // Two small-note pictures for three notes: the draw ends, the first two differ.
        var binder = go.AddComponent<ChordPatternBinder>();
        // Two separate objects, because the checks below compare sprites by reference and not by
        // looks.
        var pics = new[] { new Sprite(new Texture2D(2, 2), new System.Drawing.RectangleF(0, 0, 2, 2), new Vector2(0.5f)), new Sprite(new Texture2D(2, 2), new System.Drawing.RectangleF(0, 0, 2, 2), new Vector2(0.5f)) };
        binder.smallDotPatterns = pics.ToList();
        var cluster = new OctaveClusterPlayers();
        for (int i = 0; i < 3; i++)
        {
            var n = new GameObject("n" + i);
            n.AddComponent<Image>();
            cluster.octaveNotes[i] = n.AddComponent<OctaveNotePlayer>();
        }
        binder.ApplyRandomPattern(cluster);
        // With two pictures the third note has to repeat one, so it only needs to have a picture
        // at all.
        Assert.NotSame(cluster.octaveNotes[0]!.NoteSprite, cluster.octaveNotes[1]!.NoteSprite);
        Assert.NotNull(cluster.octaveNotes[2]!.NoteSprite);

        // With one set the random key is that set.
        var keys = go.AddComponent<OctavesNoteKeyController>();
        keys.sets = new List<OctaveSet> { new() };
        // No other key exists to change to, so the draw has to accept the current one and end.
        keys.AssignRandomKey();
        Assert.Equal(0, keys.currentIndex);
    }
}
