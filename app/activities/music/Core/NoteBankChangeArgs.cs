namespace Velk.Music
{
    /// <summary>What an instrument switch reports: how many banks, the index of the current one, and the bank.</summary>
    public sealed class NoteBankChangeArgs : EventArgs
    {
        public int bankCount;
        public int currentIndex;
        public MusicNoteBank? currentBank;
    }
}
