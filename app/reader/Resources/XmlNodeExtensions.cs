using System.Text;
using System.Xml;
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>XML helpers of the reader: the lower-casing loader and the text of text elements.</summary>
    public static class XmlNodeExtensions
    {
        // Scratch of RenderableText, reused and emptied on every call; one per thread, so runtimes on other threads
        // (tests, tools) never share it.
        [ThreadStatic] private static StringBuilder? transformBuilder;

        /// <summary>Safe reader settings for outside XML: no DTD, no external entities.</summary>
        public static XmlReaderSettings SafeReaderSettings() => new()
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            IgnoreComments = false,
        };

        /// <summary>How deep book elements may nest; deeper trees are refused (the page builders walk them recursively).</summary>
        public const int MaxElementDepth = 128;

        /// <summary>How many attributes one book element may carry.</summary>
        public const int MaxAttributesPerElement = 512;

        /// <summary>
        /// Loads <paramref name="xml"/> into <paramref name="doc"/> with every element and attribute name in lower
        /// case (letters A to Z only); values, text and namespaces stay as written; comments and processing
        /// instructions are dropped. Throws <see cref="XmlException"/> for text that is not well-formed, for
        /// elements nested deeper than <see cref="MaxElementDepth"/> and for an element with more than
        /// <see cref="MaxAttributesPerElement"/> attributes.
        /// </summary>
        public static void LoadLowerCase(this XmlDocument doc, string xml)
        {
            doc.XmlResolver = null;
            var output = new StringBuilder(xml.Length + 64);
            using (var input = XmlReader.Create(new StringReader(StripBom(xml)), SafeReaderSettings()))
            using (var writer = XmlWriter.Create(output, new XmlWriterSettings { OmitXmlDeclaration = true, Indent = false }))
                CopyLowerCase(input, writer);
            using var result = XmlReader.Create(new StringReader(output.ToString()), SafeReaderSettings());
            doc.PreserveWhitespace = false;
            doc.Load(result);
        }

        // A streaming copy: elements and attributes renamed, text (and CDATA, as text) kept, white space kept as
        // written (the document drops what is insignificant), comments, processing instructions and the
        // declaration left out. Namespace declarations are written by the writer where the renamed names need them.
        private static void CopyLowerCase(XmlReader input, XmlWriter writer)
        {
            var attributes = new List<(string Prefix, string Name, string Namespace, string Value)>();
            var attributeIndex = new Dictionary<(string, string), int>();
            while (input.Read())
            {
                switch (input.NodeType)
                {
                    case XmlNodeType.Element:
                        if (input.Depth >= MaxElementDepth)
                            throw new XmlException("Elements are nested deeper than " + MaxElementDepth + " levels (at '" + input.LocalName + "').",
                                null, LineOf(input), PositionOf(input));
                        if (input.AttributeCount > MaxAttributesPerElement)
                            throw new XmlException("The element '" + input.LocalName + "' has " + input.AttributeCount + " attributes; at most "
                                + MaxAttributesPerElement + " are read.", null, LineOf(input), PositionOf(input));
                        bool empty = input.IsEmptyElement;
                        writer.WriteStartElement(Lower(input.Prefix), Lower(input.LocalName), input.NamespaceURI);
                        if (input.MoveToFirstAttribute())
                        {
                            // Two names that differ only in case become one attribute: the later value wins.
                            attributes.Clear();
                            attributeIndex.Clear();
                            do
                            {
                                if (input.NamespaceURI == XmlnsNamespace) continue;
                                var a = (Prefix: Lower(input.Prefix), Name: Lower(input.LocalName), Namespace: input.NamespaceURI, Value: input.Value);
                                if (attributeIndex.TryGetValue((a.Name, a.Namespace), out int same)) attributes[same] = a;
                                else
                                {
                                    attributeIndex.Add((a.Name, a.Namespace), attributes.Count);
                                    attributes.Add(a);
                                }
                            }
                            while (input.MoveToNextAttribute());
                            input.MoveToElement();
                            foreach (var a in attributes) writer.WriteAttributeString(a.Prefix, a.Name, a.Namespace, a.Value);
                        }
                        if (empty) writer.WriteEndElement();
                        break;
                    case XmlNodeType.EndElement:
                        writer.WriteFullEndElement();
                        break;
                    case XmlNodeType.Text:
                    case XmlNodeType.CDATA:
                    case XmlNodeType.Whitespace:
                    case XmlNodeType.SignificantWhitespace:
                        if (input.Depth > 0) writer.WriteString(input.Value);
                        break;
                }
            }
        }

        private static int LineOf(XmlReader r) => r is IXmlLineInfo info ? info.LineNumber : 0;

        private static int PositionOf(XmlReader r) => r is IXmlLineInfo info ? info.LinePosition : 0;

        private const string XmlnsNamespace = "http://www.w3.org/2000/xmlns/";

        private static string Lower(string name)
        {
            int i = 0;
            while (i < name.Length && name[i] is not (>= 'A' and <= 'Z')) i++;
            if (i == name.Length) return name;
            return string.Create(name.Length, name, static (span, n) =>
            {
                for (int k = 0; k < n.Length; k++) span[k] = n[k] is >= 'A' and <= 'Z' ? (char)(n[k] + 32) : n[k];
            });
        }

        private static string StripBom(string text) => text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;

        /// <summary>
        /// The displayed text of a text element: its direct text pieces trimmed and joined, each "sb2linebreak"
        /// child a line break; leading white space removed.
        /// </summary>
        public static string RenderableText(this XmlNode node)
        {
            var sb = transformBuilder ??= new StringBuilder(256);
            sb.Clear();
            foreach (XmlNode child in node.ChildNodes)
            {
                if (child.NodeType == XmlNodeType.Element)
                {
                    if (string.Equals(child.Name, "sb2linebreak", StringComparison.OrdinalIgnoreCase)) sb.Append(Environment.NewLine);
                }
                else if (child.NodeType is XmlNodeType.Text or XmlNodeType.CDATA or XmlNodeType.SignificantWhitespace or XmlNodeType.Whitespace)
                {
                    sb.Append((child.Value ?? "").Trim('\t', ' ', '\r', '\n'));
                }
            }
            var text = sb.ToString().TrimStart();
            sb.Clear();
            return text;
        }
    }
}
