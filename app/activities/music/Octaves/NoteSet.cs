namespace Velk.Music.Octaves
{
    /// <summary>A note in an octave.</summary>
    public record struct NoteSet(MusicNote note, int octave);
}
