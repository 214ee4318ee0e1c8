using System.Xml;
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>A narrated text block: the story screen reads these aloud.</summary>
    public sealed class VOTextBlock : TextBlock
    {
        public static new VOTextBlock Build(XmlNode node, UIRect? parentRect) => Create<VOTextBlock>(node, parentRect, b => b.PrepareParentOf(parentRect));
    }
}
