using System.Text;
using System.Xml;
using System.Xml.Linq;
using Wumblet.Engine;

namespace Wumblet.App.Core;

/// <summary>Reader and writer settings shared by the locale files.</summary>
internal static class LocalisationXml
{
    public static readonly XmlReaderSettings ReaderSettings = new()
    {
        IgnoreComments = true,
        IgnoreWhitespace = true,
        IgnoreProcessingInstructions = true,
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
    };

    public static readonly XmlWriterSettings WriterSettings = new()
    {
        Indent = true,
        NewLineChars = "\n",
        NewLineHandling = NewLineHandling.Replace,
        Encoding = new UTF8Encoding(false),
    };

    /// <summary>Parses <paramref name="xml"/> and returns its root, which must be named <paramref name="rootName"/>.</summary>
    public static XElement ReadRoot(string xml, string rootName)
    {
        using var text = new StringReader(xml);
        using var reader = XmlReader.Create(text, ReaderSettings);
        var doc = XDocument.Load(reader);
        var root = doc.Root ?? throw new XmlException("The document has no root element.");
        if (root.Name.LocalName != rootName)
            throw new XmlException($"The root element is '{root.Name.LocalName}', expected '{rootName}'.");
        return root;
    }

    /// <summary>Writes the document built by <paramref name="write"/> to <paramref name="path"/> atomically.</summary>
    public static void WriteFile(string path, Action<XmlWriter> write)
    {
        using var ms = new MemoryStream();
        using (var writer = XmlWriter.Create(ms, WriterSettings))
        {
            writer.WriteStartDocument();
            write(writer);
            writer.WriteEndDocument();
        }
        AtomicFile.WriteAllBytes(path, ms.ToArray());
    }

    /// <summary>An element with text content and an end tag even when the text is empty.</summary>
    public static void WriteTextElement(XmlWriter writer, string name, string value, string? keyAttribute = null)
    {
        writer.WriteStartElement(name);
        if (keyAttribute is not null) writer.WriteAttributeString("Key", keyAttribute);
        writer.WriteString(value ?? "");
        writer.WriteFullEndElement();
    }
}
