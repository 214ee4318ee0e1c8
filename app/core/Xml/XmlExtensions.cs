using Tallowick.Collections;

namespace System.Xml;

/// <summary>The app's shared XML reading and writing functions (configuration, locale files, the reader's manifest).</summary>
public static class XmlExtensions
{
    /// <summary>A key/value pair written as an XML attribute.</summary>
    public readonly record struct Attribute(string Key, string Value);

    /// <summary>Reading: comments and insignificant white space are skipped.</summary>
    public static XmlReaderSettings ReaderSettings { get; } = new()
    {
        IgnoreComments = true,
        IgnoreWhitespace = true,
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
    };

    /// <summary>Writing: indented, with "\n" line ends.</summary>
    public static XmlWriterSettings WriterSettings { get; } = new()
    {
        Indent = true,
        NewLineChars = "\n",
        NewLineHandling = NewLineHandling.Replace,
        Encoding = new Text.UTF8Encoding(false),
    };

    /// <summary>
    /// Reads consecutive empty <c>Meta</c> elements (attributes <c>Key</c> and <c>Value</c>) into <paramref name="store"/>;
    /// a repeated key keeps the last value. Stops at the first node that is not a <c>Meta</c> start element.
    /// A <c>Meta</c> element with content fails with <see cref="XmlException"/>.
    /// </summary>
    public static IDataStore ReadMeta(XmlReader reader, IDataStore store)
    {
        while (reader.NodeType == XmlNodeType.Element && reader.Name == "Meta")
        {
            var key = reader.GetAttribute("Key");
            var value = reader.GetAttribute("Value");
            if (key is not null) store[key] = value ?? "";
            if (reader.IsEmptyElement)
            {
                reader.Read();
                continue;
            }
            reader.Read();
            if (reader.NodeType != XmlNodeType.EndElement)
                throw new XmlException($"A Meta element must be empty (key '{key}').", null, LineOf(reader), PositionOf(reader));
            reader.Read();
        }
        return store;
    }

    public static void WriteMeta(XmlWriter writer, string key, string value)
    {
        writer.WriteStartElement("Meta");
        writer.WriteAttributeString("Key", key);
        writer.WriteAttributeString("Value", value);
        writer.WriteEndElement();
    }

    public static IReadOnlyDataStore WriteMeta(XmlWriter writer, IReadOnlyDataStore store)
    {
        foreach (var (k, v) in store.Items) WriteMeta(writer, k, v);
        return store;
    }

    /// <summary>Writes element <paramref name="name"/> with the attributes in order and the callback's content.</summary>
    public static void WriteElement(XmlWriter writer, string name, Action<XmlWriter>? callback, params Attribute[] attributes)
    {
        writer.WriteStartElement(name);
        foreach (var a in attributes) writer.WriteAttributeString(a.Key, a.Value);
        callback?.Invoke(writer);
        writer.WriteEndElement();
    }

    /// <summary>Writes element <paramref name="name"/> whose text content is <paramref name="value"/>.</summary>
    public static void WriteElement(XmlWriter writer, string name, string value) => writer.WriteElementString(name, value);

    /// <summary>The text content of element <paramref name="name"/>; an empty element gives the empty text.</summary>
    public static string ReadElement(XmlReader reader, string name)
    {
        reader.MoveToContent();
        if (reader.IsEmptyElement)
        {
            reader.Skip();
            return "";
        }
        reader.ReadStartElement(name);
        var text = reader.NodeType == XmlNodeType.EndElement ? "" : reader.ReadContentAsString();
        reader.ReadEndElement();
        return text;
    }

    private static int LineOf(XmlReader reader) => reader is IXmlLineInfo li ? li.LineNumber : 0;

    private static int PositionOf(XmlReader reader) => reader is IXmlLineInfo li ? li.LinePosition : 0;
}
