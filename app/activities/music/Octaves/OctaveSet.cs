namespace Velk.Music.Octaves
{
    /// <summary>One key of the octaves activity: the notes of every cluster.</summary>
    public sealed class OctaveSet
    {
        public List<ClusterSet> set = new();
    }
}
