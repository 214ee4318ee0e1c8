/*
 * Holds one shelf entry as read from XML; an absent Type or Strap leaves that enum at its zero
 * value.
 */
using System.Xml;
using System.Xml.Serialization;
using TWBookshelf;

namespace TWBookshelfXml
{
    public sealed class ItemElement
    {
        [XmlAttribute("Product")] public string? Product;
        [XmlAttribute("Type")] public TextureType type;
        [XmlAttribute("Strap")] public Promo promo;
    }
}
