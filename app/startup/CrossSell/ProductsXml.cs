using System.Collections.Concurrent;
using System.Text;
using System.Xml;
using System.Xml.Serialization;
using TWBookshelf;
using Wumblet.Engine;

namespace TWBookshelfXml
{
    /// <summary>The products file: each product per store.</summary>
    [XmlRoot("Products", Namespace = "")]
    public sealed class ProductsXml
    {
        [XmlElement("Product")] public Product[]? products;
    }
}
