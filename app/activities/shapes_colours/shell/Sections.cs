using Wumblet.App.Content;

namespace Velk.ShapesColors
{
    /// <summary>The section table, indexed by the activity ids of the sections.</summary>
    public sealed class Sections : DataAsset
    {
        public Section[] sections = Array.Empty<Section>();
    }
}
