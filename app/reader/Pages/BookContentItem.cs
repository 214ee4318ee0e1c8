using System.Xml;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>
    /// One page of a book: its title, page document, transition durations and page sounds. The page document is read
    /// and parsed when it is first needed, so opening a long book costs only its list of pages.
    /// </summary>
    public sealed class BookContentItem
    {
        public string Title = "";
        public float TransitionDurationIn = 0.5f;
        public float TransitionDurationOut = 0.5f;
        public string BGMusicSourcePath = "";
        public float BGMusicVolume = 0.3f;
        public string AmbientSourcePath = "";
        public float AmbientVolume = 1f;

        /// <summary>The most elements one page document may have; a page with more is left empty.</summary>
        public const int MaxElementsPerPage = 4000;

        private readonly string source;
        private Func<string, string?>? loadText;
        private XmlDocument? document;

        /// <summary>The page document (empty when it is missing, not valid XML or too large), read on first use.</summary>
        public XmlDocument XmlDoc
        {
            get => document ??= Load();
            set { document = value; loadText = null; }
        }

        /// <summary>True when the page document loaded and parsed.</summary>
        public bool HasDocument => XmlDoc.DocumentElement is not null;

        /// <summary>Whether the page document has been read yet.</summary>
        public bool IsLoaded => document is not null;

        /// <summary>
        /// Lets go of the page document read from the book's files (it is read again when next needed); a document
        /// given in code stays.
        /// </summary>
        public void ReleaseDocument()
        {
            if (loadText is not null) document = null;
        }

        /// <summary>Reads the item's attributes; its page document is read through <paramref name="loadText"/> when first needed.</summary>
        public BookContentItem(XmlNode node, Func<string, string?> loadText)
        {
            Title = node.Attr("title") ?? "";
            TransitionDurationIn = node.AttrTime("transitioninduration", 0.5f);
            TransitionDurationOut = node.AttrTime("transitionoutduration", 0.5f);
            BGMusicSourcePath = node.Attr("backgroundmusicsource") ?? "";
            BGMusicVolume = node.AttrFloat("backgroundmusicvolume", 0.3f);
            AmbientSourcePath = node.Attr("ambientloopsource") ?? "";
            AmbientVolume = node.AttrFloat("ambientloopvolume", 1f);
            source = node.Attr("source") ?? "";
            this.loadText = loadText;
        }

        private XmlDocument Load()
        {
            var empty = new XmlDocument { XmlResolver = null };
            var read = loadText;
            var text = string.IsNullOrEmpty(source) || read is null ? null : read(source);
            if (text is null)
            {
                Log.Info("[Reader] BookReaderContentItem::Ctor - Could not load XML source at '" + source + "'.");
                return empty;
            }
            var doc = new XmlDocument { XmlResolver = null };
            try { doc.LoadLowerCase(text); }
            catch (XmlException e)
            {
                Log.Error("[Reader] BookReaderContentItem::Ctor - The page document '" + source + "' is not valid XML: " + e.Message);
                return empty;
            }
            int elements = doc.SelectNodes("//*")?.Count ?? 0;
            if (elements > MaxElementsPerPage)
            {
                Log.Error("[Reader] BookReaderContentItem::Ctor - The page document '" + source + "' has " + elements
                    + " elements; a page has at most " + MaxElementsPerPage + ", so it is left empty.");
                return empty;
            }
            return doc;
        }
    }
}
