/*
 * Keeps the key pictures in step with the instrument chosen in MusicNotePlayer. Start sets the
 * current pictures without animation, and later OnNoteChange events run AnimatePatternSwitch,
 * which calls SetPattern halfway through the flip. The flip shares each key's scale with
 * FreeplayNoteAnimController, so it blocks and unblocks that component's dips as it goes.
 */
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.Music.Freeplay
{
    /// <summary>On an instrument switch the keys flip over (shrink to nothing across, new pictures, grow back).</summary>
    public sealed class FreeplayPatternBinder : Behaviour
    {
        public MusicNotePlayer? musicPlayer;
        public List<FreeplayNoteInstrumentPattern> patterns = new();
        public List<Image> noteImage = new();
        public List<Image>? semitoneImage;
        public Sequence? sequence;

        protected override void Start()
        {
            if (musicPlayer is null) return;
            var status = musicPlayer.GetCurrentBankStatus();
            musicPlayer.OnNoteChange += OnChange;
            SetPattern(status);
        }

        protected override void OnDestroy()
        {
            if (musicPlayer is not null) musicPlayer.OnNoteChange -= OnChange;
            sequence?.Kill();
        }

        private void OnChange(object? sender, NoteBankChangeArgs status) => AnimatePatternSwitch(status);

        public void SetPattern(NoteBankChangeArgs status)
        {
            // An index with no pattern leaves the present pictures in place; the flip itself still
            // plays.
            if (status.currentIndex < 0 || status.currentIndex >= patterns.Count) return;
            var p = patterns[status.currentIndex];
            // The shorter list sets the limit, so keys beyond the pattern's sprites keep their old
            // picture.
            for (int i = 0; i < noteImage.Count && i < p.mainNotesSprites.Length; i++) noteImage[i].Sprite = p.mainNotesSprites[i];
            if (semitoneImage is null) return;
            for (int j = 0; j < semitoneImage.Count && j < p.semitoneSprites.Length; j++) semitoneImage[j].Sprite = p.semitoneSprites[j];
        }

        public void AnimatePatternSwitch(NoteBankChangeArgs status)
        {
            // Killing the running flip first also runs its OnKill handler, which unblocks the
            // natural keys before the new flip is built.
            sequence?.Kill();
            var seq = Tweens.Sequence();
            bool first = true;
            foreach (var img in AllKeys())
            {
                var key = img;
                var shrink = key.Transform.TweenScaleX(0f, 0.2f).SetEase(Ease.InQuad);
                var anim = key.GetComponent<FreeplayNoteAnimController>();
                if (anim is not null) shrink.OnComplete(() => anim.BlockAnimation = true);
                // The first tween is appended and the rest join it, so the keys move together.
                // Eight keys take 0.2 s this way, where appending each would take 1.6 s.
                if (first) seq.Append(shrink); else seq.Join(shrink);
                first = false;
            }
            // Placed between the two halves, when the keys have no width, so the change of picture
            // is not seen.
            seq.AppendCallback(() => SetPattern(status));
            // Starts a second joined group, which follows the picture change instead of joining
            // the shrink.
            first = true;
            foreach (var img in AllKeys())
            {
                var key = img;
                var grow = key.Transform.TweenScaleX(1f, 0.2f).SetEase(Ease.OutQuad);
                var anim = key.GetComponent<FreeplayNoteAnimController>();
                if (anim is not null) grow.OnComplete(() => anim.BlockAnimation = false);
                if (first) seq.Append(grow); else seq.Join(grow);
                first = false;
            }
            // A flip cut short by a newer one must not leave a key blocked.
            seq.OnKill(() => { foreach (var a in noteImage) if (a.GetComponent<FreeplayNoteAnimController>() is { } c) c.BlockAnimation = false; });
            sequence = seq;
        }

        /// <summary>
        /// Without semitone keys the flip covers the natural keys alone.
        /// </summary>
        private IEnumerable<Image> AllKeys() => semitoneImage is null ? noteImage : noteImage.Concat(semitoneImage);
    }
}
