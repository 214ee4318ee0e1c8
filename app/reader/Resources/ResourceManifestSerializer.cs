/*
 * Converts the resource manifest between XML and its in-memory form. Reading moves forward only:
 * Deserialize walks the file systems and ReadIndex the paths of one, and each must leave the
 * reader just past the element it consumed. The Serialize overloads write the same layout back.
 */
using System.Xml;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>Reads and writes the resource manifest XML (BookReaderManifest / FileSystemIndex Root / Path Key).</summary>
    public static class ResourceManifestSerializer
    {
        public static ResourceManifest Deserialize(Stream stream)
        {
            var manifest = new ResourceManifest();
            try
            {
                using var reader = XmlReader.Create(stream, XmlExtensions.ReaderSettings);
                reader.MoveToContent();
                // A different or empty root yields an empty manifest without an error being
                // logged.
                if (reader.NodeType != XmlNodeType.Element || reader.Name != "BookReaderManifest" || reader.IsEmptyElement) return manifest;
                reader.ReadStartElement("BookReaderManifest");
                reader.MoveToContent();
                while (reader.NodeType == XmlNodeType.Element && reader.Name == "FileSystemIndex")
                {
                    var index = ReadIndex(reader);
                    // Stored only once fully read; a later file system with the same Root replaces
                    // the earlier one.
                    manifest.MountedFileSystems[index.Root] = index;
                    reader.MoveToContent();
                }
                // The loop stops at the first node that is not a FileSystemIndex element; if that
                // is not the closing tag, this throws.
                reader.ReadEndElement();
            }
            catch (Exception e)
            {
                // Failures are logged, not passed on, so the caller gets the file systems
                // completed before the error.
                Log.Error($"[Reader] ResourceManifestSerializer::Deserialize - An exception of type '{e.GetType().Name}' occured with message: '{e.Message}'.");
                Log.Error(e.ToString());
            }
            return manifest;
        }

        private static ResourceFileSystemIndex ReadIndex(XmlReader reader)
        {
            var index = new ResourceFileSystemIndex { Root = reader.GetAttribute("Root") ?? "" };
            // An empty element has no closing tag, so the ReadEndElement below would act on a tag
            // that belongs to the parent.
            if (reader.IsEmptyElement) { reader.Read(); return index; }
            reader.ReadStartElement("FileSystemIndex");
            reader.MoveToContent();
            while (reader.NodeType == XmlNodeType.Element && reader.Name == "Path")
            {
                // The key must be fetched first, because reading the content moves the reader off
                // this element.
                var key = reader.GetAttribute("Key");
                var path = reader.IsEmptyElement ? ReadEmpty(reader) : reader.ReadElementContentAsString();
                // An entry without a key is dropped only after its content was consumed, so the
                // loop still advances. The path is checked with the "Books/" prefix it is loaded
                // under; that prefix hides a leading slash ("/a.png" becomes "Books//a.png"),
                // hence the separate test.
                if (key is null) { }
                else if (!ContentPaths.IsSafeRelative("Books/" + path) || path.StartsWith('/'))
                    Log.Error("[Reader] ResourceManifestSerializer::Deserialize - The path of '" + key + "' leaves the content root and is skipped.");
                else index.Paths[key] = path;
                reader.MoveToContent();
            }
            reader.ReadEndElement();
            return index;
        }

        private static string ReadEmpty(XmlReader reader) { reader.Read(); return ""; }

        public static void Serialize(ResourceManifest manifest, Stream stream)
        {
            using var writer = XmlWriter.Create(stream, XmlExtensions.WriterSettings);
            Serialize(manifest, writer);
        }

        public static void Serialize(ResourceManifest manifest, XmlWriter writer)
        {
            writer.WriteStartElement("BookReaderManifest");
            foreach (var index in manifest.MountedFileSystems.Values)
            {
                writer.WriteStartElement("FileSystemIndex");
                writer.WriteAttributeString("Root", index.Root);
                foreach (var (key, path) in index.Paths)
                {
                    writer.WriteStartElement("Path");
                    writer.WriteAttributeString("Key", key);
                    writer.WriteString(path);
                    writer.WriteEndElement();
                }
                writer.WriteEndElement();
            }
            writer.WriteEndElement();
            // The writer belongs to the caller and stays open, so buffered output is pushed out
            // here.
            writer.Flush();
        }
    }
}
