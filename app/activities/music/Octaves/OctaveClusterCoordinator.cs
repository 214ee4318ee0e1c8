using Wumblet.Engine;

namespace Velk.Music.Octaves
{
    /// <summary>Counts the emptied clusters; when all are empty every big note comes back with the next key.</summary>
    public sealed class OctaveClusterCoordinator : Behaviour
    {
        public List<OctaveNoteClusterController> clusters = new();
        public OctavesNoteKeyController? keyController;
        public int disabledClusterCounter;
        /// <summary>How many arrangements were completed (every cluster emptied).</summary>
        public int ArrangementsCompleted { get; private set; }

        protected override void Awake() => keyController = GetComponent<OctavesNoteKeyController>();

        /// <summary>Subscribes to the clusters (the level builder calls it once they are set).</summary>
        public void Bind(IEnumerable<OctaveNoteClusterController> list)
        {
            clusters = list.ToList();
            foreach (var c in clusters) c.OnClusterDisappear += IncrementDisabledClusterCounter;
        }

        public void IncrementDisabledClusterCounter()
        {
            disabledClusterCounter++;
            if (disabledClusterCounter >= clusters.Count) NextArrangement();
        }

        public void NextArrangement()
        {
            foreach (var c in clusters) c.ToggleOctaves();
            disabledClusterCounter = 0;
            ArrangementsCompleted++;
            keyController?.AssignNextKey();
        }
    }
}
