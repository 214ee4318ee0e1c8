namespace Velk.Music
{
    /// <summary>The twelve note names; values 7 to 11 are the semitones.</summary>
    public enum MusicNote
    {
        A = 0, B = 1, C = 2, D = 3, E = 4, F = 5, G = 6,
        A_Sharp = 7, C_Sharp = 8, D_Sharp = 9, F_Sharp = 10, G_Sharp = 11,
    }
}
