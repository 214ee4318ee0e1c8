/*
 * Plays four music levels by simulated touches and checks which clips start, in which order, and
 * what the notes and the bear do. Each test builds one level in its own MusicRig, steps it for up
 * to a second so that it settles, then alternates taps with Until, which runs frames until an
 * animation has ended. The list from Voices() grows for the whole test, so a check takes the part
 * after a stored count, or the last entries, or filters by instrument prefix. Expected clips are
 * written as names by Clip and compared in order. Each test closes with NoErrors, so an error in
 * the log fails it even when every sound was right.
 */
using Velk.Music;
using Velk.Music.Chords;
using Velk.Music.Freeplay;
using Velk.Music.Notes;
using Velk.Music.Octaves;
using Velk.Music.Quorvel;
using Wumblet.App.Activities.Music;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using AnimationState = Velk.Music.Quorvel.AnimationState;

namespace Wumblet.App.Tests.Music;

/// <summary>The note levels played by taps from their start to their end, with the sounds and the bear's moves they make.</summary>
public class MusicLevelsTests
{
    /// <summary>
    /// The states a note may bring. Idle is left out, so a bear that did not react fails the check
    /// against this list.
    /// </summary>
    private static readonly AnimationState[] Moves = { AnimationState.HeadBob, AnimationState.BootyShake, AnimationState.BootyStomp, AnimationState.Dancing };

    private static void NoErrors(MusicRig rig)
    {
        // The missing clip message is matched by its text, so it counts whatever log type it was
        // written with.
        var errors = rig.App.Logs.Lines.Where(l => l.type is LogType.Error or LogType.Exception || l.message.StartsWith("MusicNotePlayer - no clip", StringComparison.Ordinal)).Select(l => l.message).ToArray();
        Assert.True(errors.Length == 0, string.Join("\n", errors));
    }

    /// <summary>
    /// Must give the names the synthesised clips carry: the instrument's name, an underscore and
    /// the note's number from Midi.
    /// </summary>
    private static string Clip(MusicSounds.Instrument i, MusicNote n, int octave) => i + "_" + MusicSounds.Midi(n, octave);

    [Fact]
    public void Notes_the_big_note_opens_the_ring_each_small_note_sounds_once_and_the_big_note_returns_with_its_pop()
    {
        using var rig = new MusicRig(NotesLevel.Build);
        var cluster = rig.Level!.GetComponentInChildren<NoteClusterController>()!;
        int resets = 0;
        // Subscribed before the first appearance, so the single reset expected at the end also
        // shows that the appearance itself raises none.
        cluster.OnBigNoteReset += () => resets++;
        rig.Seconds(1f);
        // The first appearance is silent.
        Assert.DoesNotContain("NotePop", rig.Voices());
        var bear = QuorvelAnimationController.Instance!;
        var big = cluster.middleNote!;
        rig.Tap(big);
        Assert.True(cluster.octavesEnabled);
        // A second tap while the ring opens does nothing.
        rig.Tap(big);
        Assert.True(cluster.octavesEnabled);
        Assert.Contains(bear.currentState, Moves);
        rig.Until(() => !cluster.playingAnimation, 8f, "the ring to open");
        Assert.False(big.GameObject.ActiveSelf);
        // The count runs from the start of the test. The appearance was silent, so these six
        // belong to the opening; the seventh, checked further down, comes with the big note's
        // return.
        Assert.Equal(6, rig.Voices().Count(v => v == "NotePop"));
        var before = rig.Voices().Count;
        var states = new List<AnimationState>();
        // The loop walks a copy, so a tap that changed the cluster's list could not break the
        // enumeration.
        foreach (var small in cluster.octavesNotes.ToList())
        {
            var state = bear.currentState;
            rig.Tap(small);
            Assert.NotEqual(state, bear.currentState); // every note brings another move
            states.Add(bear.currentState);
            rig.Tap(small); // twice counts once
        }
        // Skipping the voices from before the ring was played leaves one marimba clip for each
        // small note, in ring order. Had a second tap sounded, the list would be longer and the
        // comparison would fail.
        var played = rig.Voices().Skip(before).Where(v => v.StartsWith("Marimba_", StringComparison.Ordinal)).ToList();
        Assert.Equal(NotesLevel.Ring.Select(r => Clip(MusicSounds.Instrument.Marimba, r.note, r.octave)), played);
        // Both conditions are needed: playingAnimation alone may be false before the return has
        // begun, when the big note is still inactive.
        rig.Until(() => !cluster.playingAnimation && big.GameObject.ActiveSelf, 6f, "the big note to return");
        rig.Seconds(0.8f);
        Assert.Equal(1, resets);
        Assert.False(cluster.octavesEnabled);
        Assert.Equal(1f, big.Color.A, 2);
        Assert.Equal(7, rig.Voices().Count(v => v == "NotePop"));
        // 1.5 s after the last note the bear is idle again.
        rig.Seconds(2.6f);
        Assert.Equal(AnimationState.Idle, bear.currentState);
        NoErrors(rig);
    }

    [Fact]
    public void Octaves_emptying_every_cluster_brings_the_next_key_and_the_instrument_button_always_changes_the_instrument()
    {
        using var rig = new MusicRig(OctavesLevel.Build);
        var coordinator = rig.Level!.GetComponentInChildren<OctaveClusterCoordinator>()!;
        var keys = coordinator.keyController!;
        var clusters = coordinator.clusters;
        var instruments = rig.Level.GetComponentInChildren<OctavesIntrumentController>()!;
        rig.Seconds(1f);
        var button = rig.Find<Image>("InstrumentButton");
        // Begins with the bank in use before any tap. Each tap is compared with the last entry
        // only, so an instrument may come again later, but not twice running.
        var seen = new List<MusicNoteBank?> { instruments.clusters[0].Bank };
        for (int i = 0; i < 4; i++)
        {
            rig.Tap(button);
            Assert.NotSame(seen[^1], instruments.clusters[0].Bank);
            Assert.All(instruments.clusters, p => Assert.Same(instruments.clusters[0].Bank, p.Bank));
            seen.Add(instruments.clusters[0].Bank);
        }
        var bank = instruments.clusters[0].Bank!;
        var binder = clusters[0].GetComponent<OctavesPatternBinder>()!;
        // patterns and banks run in parallel: the bank's index in banks picks its pictures in
        // patterns.
        Assert.Same(binder.patterns[binder.banks.IndexOf(bank)].bigDotSprite, clusters[0].middleNote!.Sprite);
        // The bank's name must be a member of the enum, because the clip names begin with it. The
        // button is not tapped again, so this instrument holds for both rounds.
        var instrument = Enum.Parse<MusicSounds.Instrument>(bank.Name);

        // The rounds start from key 0 and each ends by reading sets[round + 1], so the level needs
        // at least three keys.
        for (int round = 0; round < 2; round++)
        {
            var expected = new List<string>();
            // Read before the taps, because finishing the last cluster moves currentIndex on to
            // the next key.
            var set = keys.sets[keys.currentIndex].set;
            for (int c = 0; c < clusters.Count; c++)
            {
                var cluster = clusters[c];
                var n = set[c].mainNote.note;
                rig.Tap(cluster.middleNote!); // sounds the middle octave and opens
                expected.Add(Clip(instrument, n, 3));
                rig.Until(() => !cluster.playingAnimation, 6f, "the cluster to open");
                rig.Tap(cluster.middleNote!); // the big note now counts as the middle small note
                expected.Add(Clip(instrument, n, 3));
                rig.Tap(cluster.middleNote!); // again: sounds, but counts nothing more
                expected.Add(Clip(instrument, n, 3));
                // Small notes 0, 1 and 2 stand for octaves 2, 3 and 4. Number 1 is not tapped
                // here, since the big note has already counted for it, so each cluster adds five
                // clips in the octaves 3, 3, 3, 2, 4.
                rig.Tap(cluster.octavesNotes[0]);
                expected.Add(Clip(instrument, n, 2));
                rig.Tap(cluster.octavesNotes[2]);
                expected.Add(Clip(instrument, n, 4));
                rig.Seconds(0.8f);
                // Only the last cluster completes an arrangement: in round 0 the count stays 0
                // until then and becomes 1, in round 1 it goes from 1 to 2.
                Assert.Equal(c < clusters.Count - 1 ? round : round + 1, coordinator.ArrangementsCompleted);
            }
            // Earlier rounds and the button taps may have left voices of the same instrument, so
            // just the newest are taken, five for each cluster. An extra or missing sound shifts
            // them and fails the comparison.
            var played = rig.Voices().Where(v => v.StartsWith(instrument + "_", StringComparison.Ordinal)).TakeLast(expected.Count);
            Assert.Equal(expected, played);
            Assert.Equal(round + 1, keys.currentIndex);
            // The next round taps the big notes, so they must be active and at rest before it
            // starts.
            rig.Until(() => clusters.All(c => !c.playingAnimation && c.middleNote!.GameObject.ActiveSelf), 8f, "the big notes to return");
            // The big notes show the next key's notes.
            Assert.Equal(keys.sets[round + 1].set[0].mainNote.note, keys.clusters[0].mainNote!.Note);
        }
        keys.currentIndex = keys.sets.Count - 1;
        keys.AssignNextKey();
        Assert.Equal(0, keys.currentIndex); // after the last key the first comes again
        NoErrors(rig);
    }

    [Fact]
    public void Chords_each_closing_brings_the_next_chord_with_three_different_patterns_and_the_three_pops_sound_together()
    {
        using var rig = new MusicRig(ChordsLevel.Build);
        var chords = rig.Level!.GetComponentInChildren<ChordController>()!;
        var cluster = rig.Level.GetComponentInChildren<ChordNoteClusterController>()!;
        rig.Seconds(1f);
        var order = new List<int> { chords.currentIndex };
        // One round more than there are chords, so that the step from the last chord back to the
        // first is seen. With four chords, five rounds leave six entries in order, and the first
        // five must read 0, 1, 2, 3, 0.
        for (int k = 0; k < ChordsLevel.Sets().Count + 1; k++)
        {
            // Taken before the chord is played, since closing the cluster moves currentIndex on.
            var set = chords.sets[chords.currentIndex].set;
            Assert.Equal(3, cluster.octavesNotes.Select(n => n.Sprite).Distinct().Count());
            rig.Tap(cluster.middleNote!);
            rig.Until(() => !cluster.playingAnimation, 5f, "the chord to open");
            // The newest three pops are those of this opening. Voices are listed in starting
            // order, so when the first and the third share a start sample the second does too.
            var pops = rig.Device.StartedVoices.Where(v => v.Clip?.Name == "NotePop").TakeLast(3).Select(v => v.StartSample).ToList();
            Assert.Equal(pops[0], pops[2]);
            for (int i = 0; i < 3; i++) rig.Tap(cluster.octavesNotes[i]);
            // The last three piano voices are the small notes, which leaves out whatever the tap
            // on the big note sounded before them.
            var played = rig.Voices().Where(v => v.StartsWith("Piano_", StringComparison.Ordinal)).TakeLast(3);
            Assert.Equal(set.octaveNotes.Select(n => Clip(MusicSounds.Instrument.Piano, n.note, n.octave)), played);
            rig.Until(() => !cluster.playingAnimation && cluster.middleNote!.GameObject.ActiveSelf, 6f, "the big note to return");
            order.Add(chords.currentIndex);
        }
        Assert.Equal(new[] { 0, 1, 2, 3, 0 }, order.Take(5));
        Assert.Equal(ChordsLevel.Sets().Count + 1, chords.ChordsCompleted);
        NoErrors(rig);
    }

    [Fact]
    public void Free_play_keys_sound_their_notes_dip_and_an_instrument_flip_suppresses_the_dip_but_not_the_note()
    {
        using var rig = new MusicRig(FreeplayLevel.Build);
        rig.Seconds(0.5f);
        var player = rig.Level!.GetComponentInChildren<MusicNotePlayer>()!;
        var keyC = rig.Find<Image>("Key_C");
        var keyFs = rig.Find<Image>("Key_F_Sharp");
        rig.Tap(keyC);
        rig.Tap(keyFs);
        // The whole list of piano voices is compared, so this also shows that none sounded before
        // the first key was tapped.
        Assert.Equal(new[] { Clip(MusicSounds.Instrument.Piano, MusicNote.C, 3), Clip(MusicSounds.Instrument.Piano, MusicNote.F_Sharp, 3) },
            rig.Voices().Where(v => v.StartsWith("Piano_", StringComparison.Ordinal)));
        rig.Seconds(0.5f);
        // Previous from the first instrument wraps to the last.
        rig.Tap(rig.Find<Image>("PreviousInstrument"));
        Assert.Equal(2, player.GetCurrentBankStatus().currentIndex);
        rig.Seconds(0.22f); // the keys have shrunk: taps sound but do not dip
        var anim = keyC.GetComponent<FreeplayNoteAnimController>()!;
        Assert.True(anim.BlockAnimation);
        rig.Tap(keyC);
        // The new bank already sounds while the keys are still in the middle of their flip.
        Assert.Contains(Clip(MusicSounds.Instrument.MusicBox, MusicNote.C, 3), rig.Voices());
        // A sequence that is missing and one that has ended both count as no dip; only an active
        // one fails.
        Assert.Null(anim.sequence?.IsActive == true ? anim.sequence : null);
        // A quick second arrow tap restarts the flip with the newest instrument.
        rig.Tap(rig.Find<Image>("NextInstrument"));
        rig.Seconds(0.6f);
        Assert.Equal(0, player.GetCurrentBankStatus().currentIndex);
        var binder = rig.Level.GetComponentInChildren<FreeplayPatternBinder>()!;
        Assert.Same(binder.patterns[0].mainNotesSprites[0], keyC.Sprite);
        Assert.Equal(1f, keyC.Transform.LocalScale.X, 3);
        Assert.False(anim.BlockAnimation);
        // The same key that did not dip during the flip does so now. Tap runs just two frames, so
        // the dip is still under way when it is checked.
        rig.Tap(keyC);
        Assert.True(anim.sequence?.IsActive);
        Assert.Equal("Piano", rig.Find<UIText>("InstrumentName").Text);
        NoErrors(rig);
    }
}
