/*
 * Overrides the cluster's opening so that all small notes grow and fade in at once, as one
 * sequence returned to the caller.
 */
using Velk.Music.Notes;
using Wumblet.Engine;

namespace Velk.Music.Chords
{
    /// <summary>The chords cluster: its three small notes pop up together, the notes of one chord.</summary>
    public sealed class ChordNoteClusterController : NoteClusterController
    {
        public override void PlayClusterNote(Transform noteTransform) => base.PlayClusterNote(noteTransform);

        public override Sequence SpawnCluster()
        {
            var seq = Tweens.Sequence();
            seq.AppendCallback(() =>
            {
                noteClickBuffer.Clear();
                foreach (var n in octavesNotes) { ShowAt(n, 0.9f); PlaySpawnSfx(); }
            });
            bool first = true;
            foreach (var n in octavesNotes)
            {
                var grow = n.Transform.TweenScale(1f, TWEEN_TIME).SetEase(Ease.OutBack);
                // Only the first tween is appended, so it starts after the callback; the rest join
                // it, and three notes take one TWEEN_TIME, not three.
                if (first) seq.Append(grow); else seq.Join(grow);
                seq.Join(n.TweenFade(1f, TWEEN_TIME));
                first = false;
            }
            return seq;
        }
    }
}
