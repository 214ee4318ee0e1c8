using Tallowick.Core;
using Velk.Music.Quorvel;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.App.Core;

namespace Velk.Music
{
    /// <summary>
    /// Sounds notes with the current instrument as one-shots (overlapping notes ring together) and makes the bear
    /// dance a new move for each; the instrument is switched through the bank list, wrapping at both ends.
    /// </summary>
    public sealed class MusicNotePlayer : Behaviour
    {
        public List<MusicNoteBank> availableBanks = new();
        public event EventHandler<NoteBankChangeArgs>? OnNoteChange;
        private MusicNoteBank? currentBank;
        private AudioSource? source;

        public MusicNoteBank? Bank => currentBank;
        public AudioSource Source => source ??= GetComponent<AudioSource>() ?? AddComponent<AudioSource>();

        protected override void Awake() => source = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();

        /// <summary>Sets the banks and makes the first one current.</summary>
        public void SetBanks(IEnumerable<MusicNoteBank> banks)
        {
            availableBanks = banks.ToList();
            currentBank = availableBanks.Count > 0 ? availableBanks[0] : null;
        }

        public void PlayNote(MusicNote note) => PlayNote(note, 3);

        public void PlayNote(MusicNote note, int octave)
        {
            var clip = currentBank?.GetNoteAudioClip(note, octave);
            if (clip is null) Log.Warning("MusicNotePlayer - no clip for " + note + octave + " in " + (currentBank?.Name ?? "no bank"));
            else Source.PlayOneShot(clip, 1f);
            QuorvelAnimationController.In(this.App())?.PlayNoteReaction();
        }

        public void SelectNextBank() => Select(+1);

        public void SelectPreviousBank() => Select(-1);

        private void Select(int step)
        {
            int n = availableBanks.Count;
            if (n == 0) return;
            int i = currentBank is null ? -1 : availableBanks.IndexOf(currentBank);
            i = ((i + step) % n + n) % n;
            currentBank = availableBanks[i];
            OnNoteChange?.Invoke(this, GetCurrentBankStatus());
        }

        public NoteBankChangeArgs GetCurrentBankStatus() => new()
        {
            bankCount = availableBanks.Count,
            currentIndex = currentBank is null ? -1 : availableBanks.IndexOf(currentBank),
            currentBank = currentBank,
        };

        /// <summary>Makes <paramref name="bank"/> current without raising <see cref="OnNoteChange"/>.</summary>
        public void SetRandomBank(MusicNoteBank bank) => currentBank = bank;
    }
}
