/*
 * Switches between one big note and its cluster of small notes by building tween sequences.
 * PlayMiddleNote opens the cluster, and PlayClusterNote records each tapped note in
 * noteClickBuffer and closes the cluster once the buffer is full. Both go through ToggleOctaves,
 * which flips octavesEnabled and chains the hide and spawn sequences. The virtual methods return
 * their sequence unchained, so a subclass can replace a step and ToggleOctaves still sets the
 * order.
 */
using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.Engine.UI;

namespace Velk.Music.Notes
{
    /// <summary>
    /// The show-and-collect cycle of one big note: a tap opens a cluster of small notes, each tapped small note fades
    /// away, and when all have been tapped the big note comes back. Every step is a 0.65 s tween.
    /// </summary>
    public class NoteClusterController : Behaviour
    {
        public const float TWEEN_TIME = 0.65f;
        public event Action? OnBigNoteReset;
        public Image? middleNote;
        public List<Image> octavesNotes = new();
        public AudioClip? popSfx;
        private AudioSource? source;
        public bool octavesEnabled;
        /// <summary>
        /// Small notes tapped since the cluster last opened, oldest first; it decides both which
        /// taps are ignored and when the cluster closes.
        /// </summary>
        public List<Image> noteClickBuffer = new();
        public bool playingAnimation;
        protected Sequence? running;

        public Image? MiddleNoteSprite => middleNote;
        public IReadOnlyList<Image> OctaveNotesSprite => octavesNotes;
        protected AudioSource Source => source ??= GetComponent<AudioSource>() ?? AddComponent<AudioSource>();

        /// <summary>
        /// One place more than there are notes, because AddToBuffer adds before it trims.
        /// </summary>
        protected override void Awake() => noteClickBuffer = new List<Image>(octavesNotes.Count + 1);

        protected override void Start()
        {
            foreach (var n in octavesNotes) n.GameObject.SetActive(false);
            // The first appearance is silent; only a return from the cluster plays the pop.
            SpawnMiddleNote(false);
        }

        /// <summary>
        /// Stops the current switch so that its remaining callbacks do not run on destroyed notes.
        /// </summary>
        protected override void OnDestroy() => running?.Kill();

        public virtual void PlayMiddleNote()
        {
            // A tap during a switch is dropped; otherwise it would flip octavesEnabled again and
            // start a second sequence on the same notes.
            if (playingAnimation) return;
            ToggleOctaves();
        }

        public virtual void PlayClusterNote(Transform noteTransform)
        {
            var note = noteTransform.GameObject.GetComponent<Image>();
            // A note counts once. The buffer is emptied only when the next cluster opens, so
            // tapped notes stay deaf while this one closes.
            if (note is null || noteClickBuffer.Contains(note)) return;
            var seq = Tweens.Sequence();
            note.Color = Color.White;
            seq.Append(note.Transform.TweenScale(0.9f, TWEEN_TIME));
            seq.Join(note.TweenFade(0f, TWEEN_TIME));
            seq.AppendCallback(() => note.GameObject.SetActive(false));
            AddToBuffer(note);
            // With three small notes, the third different tap brings the count to 3 and closes the
            // cluster.
            if (noteClickBuffer.Count >= octavesNotes.Count) ToggleOctaves();
        }

        protected void AddToBuffer(Image note)
        {
            noteClickBuffer.Add(note);
            // Drops the oldest entry, so the buffer never holds more than the number of small
            // notes.
            if (noteClickBuffer.Count > octavesNotes.Count) noteClickBuffer.RemoveAt(0);
        }

        public void ToggleOctaves()
        {
            playingAnimation = true;
            octavesEnabled = !octavesEnabled;
            var seq = Tweens.Sequence();
            // The flag has already been flipped, so it names the target state: false means the
            // cluster is closing, true that it is opening.
            if (!octavesEnabled)
            {
                seq.Append(HideCluster());
                // Listeners are told after the small notes are hidden and before the big note
                // starts to show.
                seq.AppendCallback(() => OnBigNoteReset?.Invoke());
                seq.Append(SpawnMiddleNote(true));
            }
            else
            {
                seq.Append(HideMiddleNote());
                seq.Append(SpawnCluster());
            }
            // Last in the chain, so taps on the big note stay blocked until the whole switch ends.
            // With three small notes, opening takes 0.65 + 3 × 0.65 = 2.6 s.
            seq.AppendCallback(() => playingAnimation = false);
            running = seq;
        }

        public void PlaySpawnSfx()
        {
            if (popSfx is not null) Source.PlayOneShot(popSfx, 1f);
        }

        /// <summary>
        /// Prepares an image for its entrance: active, slightly small and fully transparent, so
        /// that the scale and fade tweens have somewhere to go.
        /// </summary>
        protected static void ShowAt(Image img, float scale)
        {
            img.GameObject.SetActive(true);
            img.Transform.LocalScale = new Vector3(scale, scale, 1f);
            img.Color = Color.White.WithAlpha(0f);
        }

        public virtual Sequence HideCluster()
        {
            var seq = Tweens.Sequence();
            foreach (var n in octavesNotes)
            {
                // Read while the sequence is built, not while it plays. Notes that have finished
                // fading are skipped and cost no time; the one just tapped is still active and
                // gets its own step.
                if (!n.GameObject.ActiveSelf) continue;
                var note = n;
                seq.AppendCallback(() => note.Color = Color.White);
                seq.Append(note.Transform.TweenScale(0.9f, TWEEN_TIME));
                seq.Join(note.TweenFade(0f, TWEEN_TIME));
                seq.AppendCallback(() => note.GameObject.SetActive(false));
            }
            return seq;
        }

        public virtual Sequence SpawnCluster()
        {
            var seq = Tweens.Sequence();
            // Emptied when the cluster starts to open, so that the notes of the last round can be
            // tapped again.
            seq.AppendCallback(() => noteClickBuffer.Clear());
            foreach (var n in octavesNotes)
            {
                var note = n;
                // Done in a callback so that each note appears at its own turn; a direct call
                // would show them all while the sequence is being built.
                seq.AppendCallback(() => { ShowAt(note, 0.9f); PlaySpawnSfx(); });
                seq.Append(note.Transform.TweenScale(1f, TWEEN_TIME).SetEase(Ease.OutBack));
                seq.Join(note.TweenFade(1f, TWEEN_TIME));
            }
            return seq;
        }

        public virtual Sequence HideMiddleNote()
        {
            var seq = Tweens.Sequence();
            // An empty sequence, not null, lets ToggleOctaves append the result even without a big
            // note.
            if (middleNote is null) return seq;
            var big = middleNote;
            seq.AppendCallback(() => { big.Transform.LocalScale = Vector3.One; big.Color = Color.White; });
            seq.Append(big.Transform.TweenScale(0.9f, TWEEN_TIME));
            seq.Join(big.TweenFade(0f, TWEEN_TIME));
            seq.AppendCallback(() => big.GameObject.SetActive(false));
            return seq;
        }

        public virtual Sequence SpawnMiddleNote(bool playNote)
        {
            var seq = Tweens.Sequence();
            if (middleNote is null) return seq;
            var big = middleNote;
            seq.AppendCallback(() => { ShowAt(big, 0.9f); if (playNote) PlaySpawnSfx(); });
            seq.Append(big.Transform.TweenScale(1f, TWEEN_TIME).SetEase(Ease.OutBack));
            seq.Join(big.TweenFade(1f, TWEEN_TIME));
            return seq;
        }
    }
}
