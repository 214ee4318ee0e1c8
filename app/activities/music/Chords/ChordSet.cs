using Velk.Music.Octaves;

namespace Velk.Music.Chords
{
    /// <summary>One chord: the big note and the three chord notes.</summary>
    public sealed class ChordSet
    {
        public ClusterSet set;
    }
}
