/*
 * Builds a font family from its XML node, loading the faces through ResourceLoader during
 * construction, so the book's loaders must be installed first.
 */
using System.Xml;
using Wumblet.Engine.Text;
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>A font-family resource: a size and the fonts of its four faces.</summary>
    public sealed class FontFamily : Resource
    {
        public float Size = 15f;
        public Font? NormalFont, ItalicFont, BoldFont, BoldItalicFont;

        public FontFamily(XmlNode node) : base(node)
        {
            Size = node.AttrFloat("size", 15f);
            // A face without an element stays null and nothing is loaded; trimming keeps
            // surrounding white space out of the resource path.
            Font? Face(string name) => node.SelectSingleNode(name) is { } n ? ResourceLoader.LoadFont(n.InnerText.Trim()) : null;
            NormalFont = Face("normal");
            ItalicFont = Face("italic");
            BoldFont = Face("bold");
            BoldItalicFont = Face("bolditalic");
        }
    }
}
