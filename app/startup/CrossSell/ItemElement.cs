using System.Collections.Concurrent;
using System.Text;
using System.Xml;
using System.Xml.Serialization;
using TWBookshelf;
using Wumblet.Engine;

namespace TWBookshelfXml
{
    public sealed class ItemElement
    {
        [XmlAttribute("Product")] public string? Product;
        [XmlAttribute("Type")] public TextureType type;
        [XmlAttribute("Strap")] public Promo promo;
    }
}
