using System.Xml;
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>A style resource: a control template keyed by target type and optional key ("Button.Big").</summary>
    public sealed class Style : Resource
    {
        public XmlNode? controlTemplateNode;

        public Style(XmlNode node) : base(node)
        {
            var target = node.Attr("targettype") ?? "";
            var key = node.Attr("key");
            Key = string.IsNullOrEmpty(key) ? target : target + "." + key;
            controlTemplateNode = node.SelectSingleNode("./setter/setter.value/controltemplate");
        }
    }
}
