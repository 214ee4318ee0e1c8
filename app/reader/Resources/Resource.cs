using System.Xml;
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>A named object of a book's resource files, found by its key.</summary>
    public class Resource
    {
        public string Key = "";

        public Resource() { }
        public Resource(XmlNode node) { Key = node.Attr("key") ?? ""; }
    }
}
