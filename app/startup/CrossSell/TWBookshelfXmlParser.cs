using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Xml;
using System.Xml.Serialization;
using Wumblet.Engine;

namespace TWBookshelf
{
    /// <summary>
    /// Reads and writes the shelf's three XML formats. Holds no state and may run on any thread. A file that cannot be
    /// read, has another root, or holds an unknown enumeration text is logged as an exception and gives the empty record.
    /// </summary>
    public static class TWBookshelfXmlParser
    {
        /// <summary>Files above this size are refused (the shelf's files are a few kilobytes).</summary>
        public const int MaxFileBytes = 4 * 1024 * 1024;

        private static readonly ConcurrentDictionary<Type, XmlSerializer> Serializers = new();

        // The serializer reads and writes these records through reflection (its interpreted mode) where code cannot be
        // generated at run time, as in the native build, whose descriptor keeps the members it reads.
        [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "interpreted serializer mode; members kept")]
        private static XmlSerializer SerializerOf(Type t) => Serializers.GetOrAdd(t, static type => new XmlSerializer(type));

        private static readonly XmlReaderSettings ReaderSettings = new()
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            IgnoreComments = true,
            MaxCharactersInDocument = MaxFileBytes,
        };

        /// <summary>The record read from <paramref name="bytes"/> (encoding from the document, UTF-8 by default), or the empty record.</summary>
        [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "interpreted serializer mode; members kept")]
        public static T DeserialezeXML<T>(byte[]? bytes) where T : class, new()
        {
            try
            {
                if (bytes is null || bytes.Length == 0) throw new InvalidDataException("the file is empty");
                if (bytes.Length > MaxFileBytes) throw new InvalidDataException("the file is larger than " + MaxFileBytes + " bytes");
                using var stream = new MemoryStream(bytes, writable: false);
                using var reader = XmlReader.Create(stream, ReaderSettings);
                return SerializerOf(typeof(T)).Deserialize(reader) as T ?? throw new InvalidDataException("the file holds no record");
            }
            catch (Exception e)
            {
                Log.Exception(e.InnerException is { } inner ? new InvalidDataException(typeof(T).Name + ": " + e.Message + " " + inner.Message, inner) : e);
                return new T();
            }
        }

        /// <summary>The record read from the file at <paramref name="path"/>, or the empty record.</summary>
        public static T DeserialiseXml<T>(string path) where T : class, new()
        {
            byte[] bytes;
            try
            {
                var info = new FileInfo(path);
                if (info.Exists && info.Length > MaxFileBytes) throw new InvalidDataException(path + " is larger than " + MaxFileBytes + " bytes");
                bytes = File.ReadAllBytes(path);
            }
            catch (Exception e)
            {
                Log.Exception(e);
                return new T();
            }
            return DeserialezeXML<T>(bytes);
        }

        /// <summary>Writes <paramref name="record"/> to <paramref name="path"/> in UTF-8, replacing the file atomically.</summary>
        [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "interpreted serializer mode; members kept")]
        public static void SerializeResourceXML<T>(T record, string path) where T : class
        {
            try
            {
                using var ms = new MemoryStream();
                using (var writer = XmlWriter.Create(ms, new XmlWriterSettings { Encoding = new UTF8Encoding(false), Indent = true }))
                {
                    var ns = new XmlSerializerNamespaces();
                    ns.Add("", "");
                    SerializerOf(typeof(T)).Serialize(writer, record, ns);
                }
                AtomicFile.WriteAllBytes(path, ms.ToArray());
            }
            catch (Exception e)
            {
                Log.Error("Error serialising to path " + path);
                Log.Exception(e);
            }
        }
    }
}
