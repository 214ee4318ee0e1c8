namespace Velk.Music.Octaves
{
    /// <summary>The notes of one cluster: its big note and its small notes.</summary>
    public record struct ClusterSet(NoteSet mainNote, NoteSet[] octaveNotes);
}
