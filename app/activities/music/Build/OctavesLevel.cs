/*
 * Builds the octaves level and returns its root, already active. Each pass of the main loop makes
 * one cluster with its own player, three small notes, a big note and a pattern binder, and records
 * them in lists. After the loop those lists go to the coordinator and the instrument controller,
 * which sit with the key controller on the shared Octaves object. Index order ties the parts
 * together: cluster c takes hue c, slot j takes octave 2 + j, and pattern k belongs to bank k.
 */
using System.Numerics;
using Velk.Core.UI;
using Velk.Music;
using Velk.Music.Notes;
using Velk.Music.Octaves;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.Music
{
    /// <summary>
    /// The octaves level: three clusters side by side; a big note opens into a column of the same note in three octaves
    /// (low at the bottom); when all are emptied the next key comes. The instrument button changes sound and dots.
    /// </summary>
    public static class OctavesLevel
    {
        /// <summary>
        /// One row per key, one note per cluster: the natural notes stacked in thirds on C, D, E
        /// and F. Build makes three clusters, so a row needs three entries.
        /// </summary>
        public static readonly MusicNote[][] Keys =
        {
            new[] { MusicNote.C, MusicNote.E, MusicNote.G },
            new[] { MusicNote.D, MusicNote.F, MusicNote.A },
            new[] { MusicNote.E, MusicNote.G, MusicNote.B },
            new[] { MusicNote.F, MusicNote.A, MusicNote.C },
        };

        /// <summary>
        /// The order matters: banks, dot patterns and Shade are all matched by position here, and
        /// the caption starts with the first entry.
        /// </summary>
        public static readonly MusicSounds.Instrument[] Instruments = { MusicSounds.Instrument.Piano, MusicSounds.Instrument.Marimba, MusicSounds.Instrument.MusicBox };
        private static readonly Color[] ClusterHues = { Palette.BerryPink, Palette.SkyBlue, Palette.LeafGreen };

        /// <summary>
        /// Builds new set objects on each call. Each note of a key becomes a big note in octave 3
        /// with small notes in octaves 2, 3 and 4, low first, so C gives C3 over C2, C3, C4.
        /// </summary>
        public static List<OctaveSet> Sets() => Keys.Select(k => new OctaveSet
        {
            set = k.Select(n => new ClusterSet(new NoteSet(n, 3), new[] { new NoteSet(n, 2), new NoteSet(n, 3), new NoteSet(n, 4) })).ToList(),
        }).ToList();

        public static GameObject Build()
        {
            var level = LevelKit.Create("Level_Octaves", Color.Hex("#FFE3EF"), Palette.PaleLemon, Color.Hex("#A8DD8A"));
            var content = level.Content;
            var banks = Instruments.Select(MusicSounds.Bank).ToArray();
            var coordGo = UIFactory.CreateRect("Octaves", content, Vector2.Zero).Stretch().GameObject;
            var keys = coordGo.AddComponent<OctavesNoteKeyController>();
            keys.sets = Sets();
            var coordinator = coordGo.AddComponent<OctaveClusterCoordinator>();
            var instruments = coordGo.AddComponent<OctavesIntrumentController>();
            var players = new List<MusicNotePlayer>();
            var binders = new List<OctavesPatternBinder>();
            var clusters = new List<OctaveNoteClusterController>();
            for (int c = 0; c < 3; c++)
            {
                // Cluster centres fall at x = -130, 170 and 470.
                var x = -130f + c * 300f;
                var holder = UIFactory.CreateRect("Cluster_" + c, coordGo.Transform, Vector2.Zero).Stretch();
                var player = LevelKit.NotePlayer(holder.Transform, Instruments);
                players.Add(player);
                var cluster = holder.GameObject.AddComponent<OctaveNoteClusterController>();
                cluster.popSfx = MusicSounds.Pop();
                var record = new OctaveClusterPlayers();
                for (int j = 0; j < 3; j++)
                {
                    // Slots 0, 1 and 2 sit at y = -165, 0 and 165 and start as C in octaves 2, 3
                    // and 4, the same low-to-high order as the small notes in Sets.
                    var img = LevelKit.Note(holder.Transform, "Octave_" + j, MusicArt.NoteDisc(ClusterHues[c], j), 120, new Vector2(x, -165f + j * 165f), player, MusicNote.C, 2 + j);
                    var p = img.GetComponent<OctaveNotePlayer>()!;
                    record.octaveNotes[j] = p;
                    var t = img.Transform;
                    if (j != 1)
                        LevelKit.OnPress(img.GameObject, () =>
                        {
                            if (cluster.noteClickBuffer.Contains(img)) return;
                            p.PlayNote();
                            cluster.PlayClusterNote(t);
                        });
                    cluster.octavesNotes.Add(img);
                }
                var big = LevelKit.Note(holder.Transform, "BigNote", MusicArt.NoteDisc(ClusterHues[c], 5, 256), 280, new Vector2(x, 0), player, MusicNote.C, 3);
                record.mainNote = big.GetComponent<OctaveNotePlayer>();
                cluster.middleNote = big;
                LevelKit.OnPress(big.GameObject, cluster.PlayMiddleNote);
                keys.clusters.Add(record);
                clusters.Add(cluster);
                var binder = holder.GameObject.AddComponent<OctavesPatternBinder>();
                binder.banks = banks.ToList();
                // One pattern per bank, in bank order. The big note takes dot pattern 5, 4 or 3
                // for k = 0, 1, 2. The small notes take 0 to 2 for k = 0 and 3 to 5 for k = 1; for
                // k = 2 the sum j + 6 passes 5, so they fall back to 0 to 2 and differ from the
                // first instrument by shade only.
                binder.patterns = Instruments.Select((_, k) => new OctavesNoteIntrumentPattern
                {
                    bigDotSprite = MusicArt.NoteDisc(Shade(ClusterHues[c], k), 5 - k, 256),
                    clusterSprites = new[] { 0, 1, 2 }.Select(j => (Sprite?)MusicArt.NoteDisc(Shade(ClusterHues[c], k), j + k * 3 > 5 ? j : j + k * 3)).ToArray(),
                }).ToList();
                binders.Add(binder);
            }
            coordinator.Bind(clusters);
            instruments.clusters = players.ToArray();
            instruments.instruments = banks;
            instruments.binders = binders.ToArray();
            var caption = LevelKit.Caption(content, "InstrumentName", LevelKit.InstrumentName(banks[0]), new Vector2(470, 215));
            LevelKit.RoundButton(content, "InstrumentButton", MusicArt.InstrumentButton(Palette.Purple), new Vector2(560, 290), 110, () =>
            {
                // The caption is read from the first cluster's player after the assignment; read
                // before it, the name would be that of the instrument being left.
                instruments.AssignRandomInstruments();
                caption.Text = LevelKit.InstrumentName(players[0].Bank);
            });
            level.Root.SetActive(true);
            return level.Root;
        }

        /// <summary>An instrument's shade of a cluster's colour: as it is, deeper, or paler.</summary>
        private static Color Shade(Color c, int instrument) => instrument switch
        {
            1 => Palette.Darker(c, 0.18f),
            2 => Palette.Lighter(c, 0.3f),
            _ => c,
        };
    }
}
