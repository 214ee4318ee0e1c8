/*
 * Builds the notes level in code and returns its root, already active. Build makes one cluster
 * controller, hands it six small notes placed from Ring and one big note, and gives each of them a
 * press handler. All seven share one Marimba player. A handler first checks the cluster's state,
 * then sounds its note, then tells the cluster.
 */
using System.Numerics;
using Velk.Core.UI;
using Velk.Music;
using Velk.Music.Notes;
using Velk.Music.UI;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.Music
{
    /// <summary>The notes level: one big note; its tap opens a ring of six small notes, each sounding as it is collected.</summary>
    public static class NotesLevel
    {
        public static readonly Vector2 Centre = new(170, 0);
        public static readonly (MusicNote note, int octave)[] Ring =
            { (MusicNote.C, 3), (MusicNote.D, 3), (MusicNote.E, 3), (MusicNote.G, 3), (MusicNote.A, 3), (MusicNote.C, 4) };

        public static GameObject Build()
        {
            var level = LevelKit.Create("Level_Notes", Color.Hex("#CDEBFF"), Palette.PaleLilac, Color.Hex("#B8E39C"));
            var content = level.Content;
            var player = LevelKit.NotePlayer(content, MusicSounds.Instrument.Marimba);
            var holder = UIFactory.CreateRect("Cluster", content, Vector2.Zero).Stretch();
            var cluster = holder.GameObject.AddComponent<NoteClusterController>();
            cluster.popSfx = MusicSounds.Pop();
            for (int i = 0; i < Ring.Length; i++)
            {
                // Starts at the top (90 degrees) and goes clockwise in equal steps on a slightly
                // wide ellipse: i = 0 lands at (170, 215), i = 1 at 30 degrees, about (365, 108),
                // and i = 3 at the bottom, (170, -215).
                float a = MathF.PI / 2 - i * MathF.PI * 2 / Ring.Length;
                var at = Centre + new Vector2(MathF.Cos(a) * 225f, MathF.Sin(a) * 215f);
                var (note, octave) = Ring[i];
                var img = LevelKit.Note(holder.Transform, "Small_" + i, MusicArt.NoteDisc(MusicArt.NoteColor(note), i % 6), 130, at, player, note, octave);
                var wiggle = img.GameObject.AddComponent<NoteWiggleController>();
                wiggle.wiggleDistance = 6f;
                wiggle.velocity = 0.25f;
                var p = img.GetComponent<OctaveNotePlayer>()!;
                var t = img.Transform;
                LevelKit.OnPress(img.GameObject, () =>
                {
                    // A note already in the click buffer, or a press during the cluster's
                    // animation, is dropped before the sound, so a note is heard only when the
                    // cluster is told of it.
                    if (cluster.noteClickBuffer.Contains(img) || cluster.playingAnimation) return;
                    p.PlayNote();
                    cluster.PlayClusterNote(t);
                });
                cluster.octavesNotes.Add(img);
            }
            var big = UIFactory.CreateImage(holder.Transform, "BigNote", new Vector2(270, 270), Color.White, MusicArt.NoteDisc(Palette.BerryPink, 5, 256));
            big.RectTransform.AnchoredPosition = Centre;
            var bigNote = big.GameObject.AddComponent<MusicNoteEntity>();
            bigNote.note = MusicNote.C;
            bigNote.player = player;
            cluster.middleNote = big;
            LevelKit.OnPress(big.GameObject, () =>
            {
                if (cluster.playingAnimation) return;
                bigNote.PlayNote();
                cluster.PlayMiddleNote();
            });
            // Activation is the last step, once the cluster has its notes and handlers; keep new
            // wiring above it.
            level.Root.SetActive(true);
            return level.Root;
        }
    }
}
