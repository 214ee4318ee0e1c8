using Wumblet.Engine;

namespace Velk.Music.Octaves
{
    /// <summary>The instrument button of the octaves activity: every cluster gets another instrument and its dot pattern.</summary>
    public sealed class OctavesIntrumentController : Behaviour
    {
        public MusicNotePlayer[] clusters = Array.Empty<MusicNotePlayer>();
        public MusicNoteBank[] instruments = Array.Empty<MusicNoteBank>();
        public OctavesPatternBinder[] binders = Array.Empty<OctavesPatternBinder>();

        protected override void Start()
        {
            if (instruments.Length == 0) return;
            Give(instruments[0]);
        }

        /// <summary>An instrument other than the current one, drawn among the others (with one instrument, it stays).</summary>
        public void AssignRandomInstruments()
        {
            if (instruments.Length == 0 || clusters.Length == 0) return;
            var current = clusters[0].Bank;
            var others = instruments.Where(b => !ReferenceEquals(b, current)).ToArray();
            if (others.Length == 0) return;
            Give(others[Rng.Range(0, others.Length)]);
        }

        private void Give(MusicNoteBank bank)
        {
            foreach (var p in clusters) p.SetRandomBank(bank);
            foreach (var b in binders) b.ChangePattern(bank);
        }
    }
}
