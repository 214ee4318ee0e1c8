using System.Globalization;
using System.Text;
using System.Xml;
using Tallowick.Collections;
using Wumblet.Engine;

namespace Tallowick.Configuration.Local;

/// <summary>Reads and writes the app's configuration file: root <c>Configuration</c> holding empty <c>Meta</c> elements.</summary>
public static class ConfigurationSerializer
{
    /// <summary>
    /// The configuration in the built-in data at <paramref name="path"/>; an empty store when there is none, or when
    /// the file cannot be parsed (logged as an error).
    /// </summary>
    public static IDataStore LoadFromResources(string path)
    {
        var bytes = AppData.Exists(path) ? AppData.LoadBytes(path) : null;
        if (bytes is null)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "ConfigurationSerializer::LoadFromResources - no configuration data at '{0}'; using an empty configuration", path));
            return new DataStore();
        }
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            return Deserialize(stream);
        }
        catch (XmlException e)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "ConfigurationSerializer::LoadFromResources - '{0}' is not a valid configuration file ({1}); using an empty configuration", path, e.Message));
            return new DataStore();
        }
    }

    public static IDataStore Deserialize(Stream stream)
    {
        using var reader = XmlReader.Create(stream, XmlExtensions.ReaderSettings);
        return Deserialize(reader);
    }

    /// <summary>Reads the <c>Configuration</c> element the reader stands on (or reaches first); anything else gives no entries.</summary>
    public static IDataStore Deserialize(XmlReader reader)
    {
        var store = new DataStore();
        if (reader.ReadState == ReadState.Initial) reader.MoveToContent();
        if (reader.NodeType == XmlNodeType.Element && reader.Name == "Configuration")
        {
            if (reader.IsEmptyElement) return store;
            reader.ReadStartElement("Configuration");
            XmlExtensions.ReadMeta(reader, store);
            reader.ReadEndElement();
        }
        else if (reader.NodeType == XmlNodeType.Element)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "ConfigurationSerializer::Deserialize - root element is '{0}', not 'Configuration'; no entries read", reader.Name));
        }
        return store;
    }

    /// <summary>Writes <paramref name="data"/> as a configuration file at <paramref name="path"/> (replaced atomically).</summary>
    public static void Serialize(IReadOnlyDataStore data, string path)
    {
        var settings = XmlExtensions.WriterSettings.Clone();
        settings.Encoding = new UTF8Encoding(false);
        using (var buffer = new MemoryStream())
        {
            using (var writer = XmlWriter.Create(buffer, settings)) Serialize(data, writer);
            AtomicFile.WriteAllBytes(path, buffer.ToArray());
        }
    }

    public static void Serialize(IReadOnlyDataStore data, XmlWriter writer)
    {
        writer.WriteStartElement("Configuration");
        XmlExtensions.WriteMeta(writer, data);
        writer.WriteEndElement();
    }
}
