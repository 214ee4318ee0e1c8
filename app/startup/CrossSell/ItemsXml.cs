using System.Xml;
using System.Xml.Serialization;

namespace TWBookshelfXml
{
    /// <summary>The items file: the shelf's entries in display order.</summary>
    [XmlRoot("Shelf", Namespace = "")]
    public sealed class ItemsXml
    {
        [XmlElement("Item")] public ItemElement[]? items;
    }
}
