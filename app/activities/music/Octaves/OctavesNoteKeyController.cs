using Wumblet.Engine;

namespace Velk.Music.Octaves
{
    /// <summary>The keys of the octaves activity: each set gives every cluster its notes; sets cycle in order.</summary>
    public sealed class OctavesNoteKeyController : Behaviour
    {
        public List<OctaveClusterPlayers> clusters = new(3);
        public List<OctaveSet> sets = new();
        public int currentIndex;

        protected override void Start() => SetUpNotes();

        public void SetUpNotes()
        {
            if (sets.Count == 0) return;
            var set = sets[currentIndex].set;
            for (int i = 0; i < clusters.Count && i < set.Count; i++)
            {
                var c = clusters[i];
                if (c.mainNote is { } main) { main.Note = set[i].mainNote.note; main.Octave = set[i].mainNote.octave; }
                for (int j = 0; j < c.octaveNotes.Length && j < set[i].octaveNotes.Length; j++)
                    if (c.octaveNotes[j] is { } p) { p.Note = set[i].octaveNotes[j].note; p.Octave = set[i].octaveNotes[j].octave; }
            }
        }

        public void AssignNextKey()
        {
            if (sets.Count == 0) return;
            currentIndex = (currentIndex + 1) % sets.Count;
            SetUpNotes();
        }

        /// <summary>A random key other than the last set (with one set, that set).</summary>
        public void AssignRandomKey()
        {
            if (sets.Count == 0) return;
            currentIndex = Rng.Range(0, Math.Max(1, sets.Count - 1));
            SetUpNotes();
        }
    }
}
