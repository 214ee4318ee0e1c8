using Velk.Music.Notes;

namespace Velk.Music.Octaves
{
    /// <summary>The note players of a cluster: its big note and its three small notes.</summary>
    public sealed class OctaveClusterPlayers
    {
        public OctaveNotePlayer? mainNote;
        public OctaveNotePlayer?[] octaveNotes = new OctaveNotePlayer?[3];
    }
}
