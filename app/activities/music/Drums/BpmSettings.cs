namespace Velk.Music.Drums
{
    /// <summary>The metronome's tempo choices.</summary>
    public enum BpmSettings { Slow = 0, Medium = 1, Fast = 2, Off = 3 }
}
