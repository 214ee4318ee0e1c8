/*
 * Runs one cluster through two phases. While it is closed, a tap on the big note calls
 * ToggleOctaves; while it is open, the big note stands in for the small note at index 1, and its
 * tap is passed to PlayClusterNote. The accepted taps gather in noteClickBuffer, and the one that
 * fills it raises OnClusterDisappear, which OctaveClusterCoordinator counts before it toggles the
 * clusters again. The Hide and Spawn overrides only build and return sequences, and SpawnCluster's
 * sequence empties the buffer for the next round.
 */
using Tallowick.Core;
using System.Numerics;
using Velk.Music.Notes;
using Velk.Music.Quorvel;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Velk.Music.Octaves
{
    /// <summary>
    /// A cluster of the octaves activity: the big note sounds and shrinks into the middle of a row of three small notes
    /// (the same note in other octaves); when all three have been tapped the cluster reports that it is empty.
    /// </summary>
    public sealed class OctaveNoteClusterController : NoteClusterController
    {
        public event Action? OnClusterDisappear;
        private Vector2 bigHome;

        protected override void Awake()
        {
            base.Awake();
            if (middleNote is not null) bigHome = middleNote.RectTransform.AnchoredPosition;
        }

        private Image? Middle => octavesNotes.Count > 1 ? octavesNotes[1] : null;

        public override void PlayMiddleNote()
        {
            // The sound comes from the player on the small middle note, so it follows the octave
            // the key gave that note. With fewer than two small notes Middle is null and the tap
            // is silent.
            Middle?.GetComponent<OctaveNotePlayer>()?.PlayNote();
            QuorvelAnimationController.In(this.App())?.PlayNoteReaction();
            if (octavesEnabled)
            {
                if (Middle is not null) PlayClusterNote(Middle.Transform);
                return;
            }
            // During an animation the tap has already sounded and moved the bear, but it must not
            // toggle the cluster a second time.
            if (playingAnimation) return;
            ToggleOctaves();
        }

        public override void PlayClusterNote(Transform noteTransform)
        {
            var note = noteTransform.GameObject.GetComponent<Image>();
            if (note is null || middleNote is null) return;
            bool isMiddle = ReferenceEquals(note, Middle);
            var reacting = isMiddle ? middleNote : note;
            float to = isMiddle ? 0.2f : 0.9f;
            // The buffer is keyed by the small note even when the big one reacts, so a second tap
            // on a note that is still fading is not counted twice.
            if (noteClickBuffer.Contains(note)) return;
            var seq = Tweens.Sequence();
            reacting.Color = Color.White;
            seq.Append(reacting.Transform.TweenScale(to, TWEEN_TIME));
            seq.Join(reacting.TweenFade(0f, TWEEN_TIME));
            seq.AppendCallback(() => reacting.GameObject.SetActive(false));
            AddToBuffer(note);
            // Read after AddToBuffer so that the last tap counts itself: with three notes, the
            // third different one gives 3 >= 3. The event is appended last, so it fires once that
            // note has faded and been switched off.
            if (noteClickBuffer.Count >= octavesNotes.Count) seq.AppendCallback(() => OnClusterDisappear?.Invoke());
        }

        public override Sequence HideMiddleNote()
        {
            var seq = Tweens.Sequence();
            if (middleNote is null || Middle is null) return seq;
            var big = middleNote;
            var slot = Middle.RectTransform.AnchoredPosition;
            seq.AppendCallback(() => { big.Transform.LocalScale = Vector3.One; big.Color = Color.White; });
            seq.Append(big.Transform.TweenScale(0.4f, TWEEN_TIME));
            seq.Join(Tweens.To(() => big.RectTransform.AnchoredPosition, p => big.RectTransform.AnchoredPosition = p, slot, TWEEN_TIME));
            return seq;
        }

        public override Sequence SpawnCluster()
        {
            var seq = Tweens.Sequence();
            seq.AppendCallback(() => noteClickBuffer.Clear());
            for (int i = 0; i < octavesNotes.Count; i++)
            {
                // Index 1 stays hidden because the shrunken big note already occupies its slot.
                if (i == 1) continue;
                var note = octavesNotes[i];
                seq.AppendCallback(() => { ShowAt(note, 0.9f); PlaySpawnSfx(); });
                seq.Append(note.Transform.TweenScale(1f, TWEEN_TIME).SetEase(Ease.OutBack));
                seq.Join(note.TweenFade(1f, TWEEN_TIME));
            }
            return seq;
        }

        public override Sequence HideCluster()
        {
            var seq = Tweens.Sequence();
            for (int i = 0; i < octavesNotes.Count; i++)
            {
                // ActiveSelf is read while the sequence is being built, so notes already tapped
                // away add no empty steps to it.
                if (i == 1 || !octavesNotes[i].GameObject.ActiveSelf) continue;
                var note = octavesNotes[i];
                seq.AppendCallback(() => note.Color = Color.White);
                seq.Append(note.Transform.TweenScale(0.9f, TWEEN_TIME));
                seq.Join(note.TweenFade(0f, TWEEN_TIME));
                seq.AppendCallback(() => note.GameObject.SetActive(false));
            }
            return seq;
        }

        public override Sequence SpawnMiddleNote(bool playNote)
        {
            var seq = Tweens.Sequence();
            if (middleNote is null) return seq;
            var big = middleNote;
            seq.AppendCallback(() =>
            {
                // Made active at zero alpha so that the fade starts from nothing. The scale grows
                // from whatever was left, 0.4 after HideMiddleNote or 0.2 after a tap.
                big.GameObject.SetActive(true);
                big.Color = Color.White.WithAlpha(0f);
                // The flag decides only whether the spawn effect is heard; no musical note is
                // played here.
                if (playNote) PlaySpawnSfx();
            });
            seq.Append(big.Transform.TweenScale(1f, TWEEN_TIME).SetEase(Ease.OutBack));
            seq.Join(big.TweenFade(1f, TWEEN_TIME));
            return seq;
        }

        /// <summary>Where the big note stood when the level was built (it comes back from wherever it is, not moved).</summary>
        public Vector2 BigNoteHome => bigHome;
    }
}
