using System.Collections.Concurrent;
using System.Text;
using System.Xml;
using System.Xml.Serialization;
using TWBookshelf;
using Wumblet.Engine;

namespace TWBookshelfXml
{
    /// <summary>The items file: the shelf's entries in display order.</summary>
    [XmlRoot("Shelf", Namespace = "")]
    public sealed class ItemsXml
    {
        [XmlElement("Item")] public ItemElement[]? items;
    }
}
