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

        /// <summary>
        /// Loads <paramref name="xml"/> into <paramref name="doc"/> with every element and attribute name in lower
        /// case (letters A to Z only); values, text and namespaces stay as written; comments and processing
        /// instructions are dropped. Throws <see cref="XmlException"/> for text that is not well-formed.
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
            while (input.Read())
            {
                switch (input.NodeType)
                {
                    case XmlNodeType.Element:
                        bool empty = input.IsEmptyElement;
                        writer.WriteStartElement(Lower(input.Prefix), Lower(input.LocalName), input.NamespaceURI);
                        if (input.MoveToFirstAttribute())
                        {
                            // Two names that differ only in case become one attribute: the later value wins.
                            var attributes = new List<(string Prefix, string Name, string Namespace, string Value)>(input.AttributeCount);
                            do
                            {
                                if (input.NamespaceURI == XmlnsNamespace) continue;
                                var a = (Lower(input.Prefix), Lower(input.LocalName), input.NamespaceURI, input.Value);
                                int same = attributes.FindIndex(b => b.Name == a.Item2 && b.Namespace == a.NamespaceURI);
                                if (same >= 0) attributes[same] = a;
                                else attributes.Add(a);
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
