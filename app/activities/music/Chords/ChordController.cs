/*
 * Steps a chord cluster through a list of chords. Start assigns the first chord and pattern, then
 * subscribes to the child cluster's OnBigNoteReset; from then on each reset runs NextStage, which
 * counts, assigns and redraws.
 */
using Velk.Music.Notes;
using Velk.Music.Octaves;
using Wumblet.Engine;

namespace Velk.Music.Chords
{
    /// <summary>Each closing of the chord cluster brings the next chord, with fresh dot patterns.</summary>
    public sealed class ChordController : Behaviour
    {
        public OctaveClusterPlayers cluster = new();
        public List<ChordSet> sets = new();
        public int currentIndex;
        public ChordPatternBinder? patternBinder;
        private NoteClusterController? clusterController;
        /// <summary>How many chords were played through (the cluster closed).</summary>
        public int ChordsCompleted { get; private set; }

        protected override void Awake() => patternBinder = GetComponent<ChordPatternBinder>();

        protected override void Start()
        {
            // One before the first chord, because AssignNextKey steps forward before it reads.
            currentIndex = -1;
            AssignNextKey();
            ApplyRandomPattern();
            clusterController = GetComponentInChildren<NoteClusterController>();
            if (clusterController is not null) clusterController.OnBigNoteReset += NextStage;
        }

        /// <summary>
        /// Mirrors the subscription in Start; the field is still null if Start has not run.
        /// </summary>
        protected override void OnDestroy()
        {
            if (clusterController is not null) clusterController.OnBigNoteReset -= NextStage;
        }

        public void NextStage()
        {
            ChordsCompleted++;
            AssignNextKey();
            ApplyRandomPattern();
        }

        public void AssignNextKey()
        {
            // With no chords the index and notes stay as they are, though NextStage still counts.
            // Otherwise the index wraps: with four chords, 3 goes to 0.
            if (sets.Count == 0) return;
            currentIndex = (currentIndex + 1) % sets.Count;
            var s = sets[currentIndex].set;
            if (cluster.mainNote is { } main) { main.Note = s.mainNote.note; main.Octave = s.mainNote.octave; }
            // Stops at the shorter array and skips empty slots.
            for (int i = 0; i < cluster.octaveNotes.Length && i < s.octaveNotes.Length; i++)
                if (cluster.octaveNotes[i] is { } p) { p.Note = s.octaveNotes[i].note; p.Octave = s.octaveNotes[i].octave; }
        }

        public void ApplyRandomPattern() => patternBinder?.ApplyRandomPattern(cluster);
    }
}
