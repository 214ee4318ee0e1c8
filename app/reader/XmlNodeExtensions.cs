using System.Text;
using System.Xml;
using System.Xml.Xsl;

namespace Tallowick.Reader
{
    /// <summary>XML helpers of the reader: the lower-casing loader and the text of text elements.</summary>
    public static class XmlNodeExtensions
    {
        private const string LowerCaseXslt = """
            <xsl:stylesheet version="1.0" xmlns:xsl="http://www.w3.org/1999/XSL/Transform">
              <xsl:output method="xml" indent="yes"/>
              <xsl:variable name="upper" select="'ABCDEFGHIJKLMNOPQRSTUVWXYZ'"/>
              <xsl:variable name="lower" select="'abcdefghijklmnopqrstuvwxyz'"/>
              <xsl:template match="*">
                <xsl:element name="{translate(name(), $upper, $lower)}" namespace="{namespace-uri()}">
                  <xsl:apply-templates select="@*|node()"/>
                </xsl:element>
              </xsl:template>
              <xsl:template match="@*">
                <xsl:attribute name="{translate(name(), $upper, $lower)}" namespace="{namespace-uri()}">
                  <xsl:value-of select="."/>
                </xsl:attribute>
              </xsl:template>
              <xsl:template match="comment()|processing-instruction()"/>
            </xsl:stylesheet>
            """;

        // The compiled transform is immutable after Load and safe to share; it runs no scripts and no document().
        private static readonly XslCompiledTransform LowerCaseTransform = CreateTransform();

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

        private static XslCompiledTransform CreateTransform()
        {
            var xslt = new XslCompiledTransform();
            using var reader = XmlReader.Create(new StringReader(LowerCaseXslt), SafeReaderSettings());
            xslt.Load(reader, new XsltSettings(enableDocumentFunction: false, enableScript: false), stylesheetResolver: null);
            return xslt;
        }

        /// <summary>
        /// Loads <paramref name="xml"/> into <paramref name="doc"/> with every element and attribute name in lower
        /// case (letters A to Z only); values, text and namespaces stay as written; comments and processing
        /// instructions are dropped. Throws <see cref="XmlException"/> for text that is not well-formed.
        /// </summary>
        public static void LoadLowerCase(this XmlDocument doc, string xml)
        {
            doc.XmlResolver = null;
            using var input = XmlReader.Create(new StringReader(StripBom(xml)), SafeReaderSettings());
            var output = new StringBuilder(xml.Length + 64);
            var writerSettings = LowerCaseTransform.OutputSettings!.Clone();
            writerSettings.OmitXmlDeclaration = true;
            using (var writer = XmlWriter.Create(output, writerSettings))
                LowerCaseTransform.Transform(input, arguments: null, writer, documentResolver: null);
            using var result = XmlReader.Create(new StringReader(output.ToString()), SafeReaderSettings());
            doc.PreserveWhitespace = false;
            doc.Load(result);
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
