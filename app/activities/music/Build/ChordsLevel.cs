/*
 * Builds the chords level in code and returns its activated root. Sets supplies the chords: in a
 * row the first pair is the big note and the other three are the cluster, so the F row gives F3
 * over F3, A3 and C4. Build creates three small notes and one big note, and registers them both
 * with the ChordController, which holds the sets, and with the ChordNoteClusterController, which
 * animates them. A press plays the note's sound and then starts its animation, unless the cluster
 * is busy.
 */
using System.Numerics;
using Velk.Core.UI;
using Velk.Music;
using Velk.Music.Chords;
using Velk.Music.Notes;
using Velk.Music.Octaves;
using Velk.Music.UI;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.Music
{
    /// <summary>The chords level: a big note opens into the three notes of a chord; each closing brings the next chord.</summary>
    public static class ChordsLevel
    {
        /// <summary>
        /// The big note sits here and the small notes are offset from it, so changing this moves
        /// the whole group.
        /// </summary>
        public static readonly Vector2 Centre = new(170, -10);

        /// <summary>C major, F major, G major, A minor: the big note is the chord's root.</summary>
        public static List<ChordSet> Sets() => new (MusicNote n, int o)[][]
        {
            new[] { (MusicNote.C, 3), (MusicNote.C, 3), (MusicNote.E, 3), (MusicNote.G, 3) },
            new[] { (MusicNote.F, 3), (MusicNote.F, 3), (MusicNote.A, 3), (MusicNote.C, 4) },
            new[] { (MusicNote.G, 3), (MusicNote.G, 3), (MusicNote.B, 3), (MusicNote.D, 4) },
            new[] { (MusicNote.A, 3), (MusicNote.A, 3), (MusicNote.C, 4), (MusicNote.E, 4) },
        }.Select(c => new ChordSet { set = new ClusterSet(new NoteSet(c[0].n, c[0].o), c.Skip(1).Select(x => new NoteSet(x.n, x.o)).ToArray()) }).ToList();

        public static GameObject Build()
        {
            var level = LevelKit.Create("Level_Chords", Color.Hex("#D8F5E4"), Palette.PaleSky, Color.Hex("#9FD67E"));
            var content = level.Content;
            var player = LevelKit.NotePlayer(content, MusicSounds.Instrument.Piano);
            var chordGo = UIFactory.CreateRect("Chords", content, Vector2.Zero).Stretch().GameObject;
            var binder = chordGo.AddComponent<ChordPatternBinder>();
            // The second argument alternates 5, 4, 5, 4 over the four colours.
            binder.bigDotPatterns = new[] { Palette.BerryPink, Palette.Purple, Palette.SkyBlue, Palette.WarmOrange }.Select((c, i) => MusicArt.NoteDisc(c, 5 - (i % 2), 256)).ToList();
            binder.smallDotPatterns = Enumerable.Range(0, 6).Select(i => MusicArt.NoteDisc(Palette.Hue(i), i)).ToList();
            var chords = chordGo.AddComponent<ChordController>();
            chords.sets = Sets();
            var holder = UIFactory.CreateRect("Cluster", chordGo.Transform, Vector2.Zero).Stretch();
            var cluster = holder.GameObject.AddComponent<ChordNoteClusterController>();
            cluster.popSfx = MusicSounds.Pop();
            // Offsets from Centre, two below and one above; the first note lands at (-45, -130).
            var spots = new[] { new Vector2(-215, -120), new Vector2(0, 200), new Vector2(215, -120) };
            for (int i = 0; i < 3; i++)
            {
                var img = LevelKit.Note(holder.Transform, "ChordNote_" + i, binder.smallDotPatterns[i], 150, Centre + spots[i], player, MusicNote.C, 3);
                var wiggle = img.GameObject.AddComponent<NoteWiggleController>();
                wiggle.wiggleDistance = 5f;
                wiggle.velocity = 0.25f;
                var p = img.GetComponent<OctaveNotePlayer>()!;
                // Written by index, so octaveNotes must already have three slots, whereas
                // octavesNotes below grows by Add. Both keep the order of spots.
                chords.cluster.octaveNotes[i] = p;
                // Declared inside the loop, like img and p, so each handler keeps its own note
                // rather than sharing the last one.
                var t = img.Transform;
                LevelKit.OnPress(img.GameObject, () =>
                {
                    // A note already in the click buffer, or a running animation, swallows the
                    // press before the sound, so sound and animation stay paired.
                    if (cluster.noteClickBuffer.Contains(img) || cluster.playingAnimation) return;
                    p.PlayNote();
                    cluster.PlayClusterNote(t);
                });
                cluster.octavesNotes.Add(img);
            }
            var big = LevelKit.Note(holder.Transform, "BigNote", binder.bigDotPatterns[0], 260, Centre, player, MusicNote.C, 3);
            chords.cluster.mainNote = big.GetComponent<OctaveNotePlayer>();
            cluster.middleNote = big;
            LevelKit.OnPress(big.GameObject, () =>
            {
                if (cluster.playingAnimation) return;
                chords.cluster.mainNote?.PlayNote();
                cluster.PlayMiddleNote();
            });
            // Comes last, when the lists, references and press handlers are in place; new wiring
            // belongs above it.
            level.Root.SetActive(true);
            return level.Root;
        }
    }
}
