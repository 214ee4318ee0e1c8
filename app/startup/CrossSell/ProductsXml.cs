using System.Xml;
using System.Xml.Serialization;

namespace TWBookshelfXml
{
    /// <summary>The products file: each product per store.</summary>
    [XmlRoot("Products", Namespace = "")]
    public sealed class ProductsXml
    {
        [XmlElement("Product")] public Product[]? products;
    }
}
