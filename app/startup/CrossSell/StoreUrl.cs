using System.Xml;
using System.Xml.Serialization;

namespace TWBookshelfXml
{
    public sealed class StoreUrl
    {
        [XmlAttribute("URL")] public string? url;
        [XmlIgnore] public bool isLive;

        /// <summary>"IsLive": true exactly when the text, lower-cased, is "true"; written as "true" or "false".</summary>
        [XmlAttribute("IsLive")]
        public string _isLiveAsString
        {
            get => isLive ? "true" : "false";
            set => isLive = value is not null && value.ToLowerInvariant() == "true";
        }
    }
}
