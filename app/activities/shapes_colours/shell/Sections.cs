using Wumblet.App.Content;

namespace Velk.ShapesColors
{
    /// <summary>The section table, indexed by the activity ids of the sections.</summary>
    public sealed class Sections : DataAsset
    {
        [MaxCount(64)]
        public Section[] sections = Array.Empty<Section>();
    }
}
