using Velk.Music.Octaves;
using Wumblet.Engine;

namespace Velk.Music.Chords
{
    /// <summary>Gives a chord's big note a random dot pattern and its small notes three different ones.</summary>
    public sealed class ChordPatternBinder : Behaviour
    {
        public List<Sprite> bigDotPatterns = new();
        public List<Sprite> smallDotPatterns = new();

        public void ApplyRandomPattern(OctaveClusterPlayers cluster)
        {
            if (cluster.mainNote is { } main && bigDotPatterns.Count > 0) main.NoteSprite = bigDotPatterns[Rng.Range(0, bigDotPatterns.Count)];
            var given = new List<Sprite>();
            foreach (var p in cluster.octaveNotes)
            {
                if (p is null || smallDotPatterns.Count == 0) continue;
                // Drawn among the pictures not given yet; when they run out a repeat is the only choice left.
                var left = smallDotPatterns.Where(s => !given.Contains(s)).ToList();
                var pick = left.Count > 0 ? left[Rng.Range(0, left.Count)] : smallDotPatterns[Rng.Range(0, smallDotPatterns.Count)];
                given.Add(pick);
                p.NoteSprite = pick;
            }
        }
    }
}
