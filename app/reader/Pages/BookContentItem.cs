using System.Xml;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>One page of a book: its title, page document, transition durations and page sounds.</summary>
    public sealed class BookContentItem
    {
        public string Title = "";
        public XmlDocument XmlDoc = new() { XmlResolver = null };
        public float TransitionDurationIn = 0.5f;
        public float TransitionDurationOut = 0.5f;
        public string BGMusicSourcePath = "";
        public float BGMusicVolume = 0.3f;
        public string AmbientSourcePath = "";
        public float AmbientVolume = 1f;

        /// <summary>The most elements one page document may have; a page with more is left empty.</summary>
        public const int MaxElementsPerPage = 4000;

        /// <summary>True when the page document loaded and parsed.</summary>
        public bool HasDocument => XmlDoc.DocumentElement is not null;

        /// <summary>Reads the item's attributes and loads its page document at once through <paramref name="loadText"/>.</summary>
        public BookContentItem(XmlNode node, Func<string, string?> loadText)
        {
            Title = node.Attr("title") ?? "";
            TransitionDurationIn = node.AttrTime("transitioninduration", 0.5f);
            TransitionDurationOut = node.AttrTime("transitionoutduration", 0.5f);
            BGMusicSourcePath = node.Attr("backgroundmusicsource") ?? "";
            BGMusicVolume = node.AttrFloat("backgroundmusicvolume", 0.3f);
            AmbientSourcePath = node.Attr("ambientloopsource") ?? "";
            AmbientVolume = node.AttrFloat("ambientloopvolume", 1f);
            var source = node.Attr("source") ?? "";
            var text = string.IsNullOrEmpty(source) ? null : loadText(source);
            if (text is null)
            {
                Log.Info("[Reader] BookReaderContentItem::Ctor - Could not load XML source at '" + source + "'.");
                return;
            }
            try { XmlDoc.LoadLowerCase(text); }
            catch (XmlException e)
            {
                Log.Error("[Reader] BookReaderContentItem::Ctor - The page document '" + source + "' is not valid XML: " + e.Message);
                XmlDoc = new XmlDocument { XmlResolver = null };
                return;
            }
            int elements = XmlDoc.SelectNodes("//*")?.Count ?? 0;
            if (elements > MaxElementsPerPage)
            {
                Log.Error("[Reader] BookReaderContentItem::Ctor - The page document '" + source + "' has " + elements
                    + " elements; a page has at most " + MaxElementsPerPage + ", so it is left empty.");
                XmlDoc = new XmlDocument { XmlResolver = null };
            }
        }
    }
}
