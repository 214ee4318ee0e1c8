/*
 * Reads and writes the XML list of videos and reads the XML minimum version. Both readers go
 * through Parse and report malformed XML or a wrong root element as FormatException. They differ
 * on bad values: Read logs and drops the single entry, while ParseMinVersion fails as a whole.
 */
using System.Globalization;
using System.Text;
using System.Xml;
using System.Xml.Linq;
using Wumblet.Engine;
using AssetBundles;

namespace Wumblet.App.Content
{
    /// <summary>Reading and writing of "VideoManifest.xml" and of "minversion.xml".</summary>
    public static class VideoManifestFormat
    {
        private static XDocument Parse(byte[] bytes)
        {
            // A document with a DTD throws XmlException, which both callers turn into
            // FormatException, and with no resolver nothing external is fetched.
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreComments = true };
            using var ms = new MemoryStream(bytes);
            using var reader = XmlReader.Create(ms, settings);
            return XDocument.Load(reader);
        }

        /// <summary>The manifest; entries whose key and suffix are not a plain file name are dropped with an error.</summary>
        public static VideoManifest Read(byte[] bytes)
        {
            XDocument doc;
            try { doc = Parse(bytes); }
            catch (XmlException e) { throw new FormatException(e.Message, e); }
            if (doc.Root?.Name.LocalName != "VideoManifest") throw new FormatException("the root element is not VideoManifest");
            var m = new VideoManifest();
            foreach (var v in doc.Root.Elements("Videos").Elements("Video"))
            {
                var e = new VideoManifestEntry
                {
                    Key = (string?)v.Attribute("Key") ?? "",
                    Type = (string?)v.Attribute("Type") ?? "",
                    Extension = (string?)v.Attribute("Extension") ?? "",
                };
                var ver = (string?)v.Attribute("Version");
                // A missing version is allowed and becomes 0 below, but a present one must parse,
                // so Version="" is refused. The later int.Parse uses the same number style and
                // culture and cannot fail after this test.
                if (ver is not null && !int.TryParse(ver, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
                {
                    // One bad entry costs that video only, never the whole manifest.
                    Log.Error($"VideoManifest - refused entry '{Log.Escape(e.Key)}': its version '{Log.Escape(ver)}' is not a whole number");
                    continue;
                }
                e.Version = ver is null ? 0 : int.Parse(ver, CultureInfo.InvariantCulture);
                // The name check sees the joined name, so an empty key with suffix mp4 arrives
                // there as ".mp4"; the length test refuses it whatever that check says.
                if (!SafePath.IsPlainFileName(e.Key + "." + e.Extension) || e.Key.Length == 0)
                {
                    Log.Error($"VideoManifest - refused entry '{Log.Escape(e.Key + "." + e.Extension)}': not a plain file name");
                    continue;
                }
                m.entries.Add(e);
            }
            return m;
        }

        public static byte[] Write(VideoManifest manifest)
        {
            // XAttribute throws on a null value, so Key, Type and Extension must be set, if only
            // to "".
            var doc = new XDocument(new XElement("VideoManifest",
                new XElement("Videos", manifest.entries.Select(e => new XElement("Video",
                    new XAttribute("Key", e.Key), new XAttribute("Type", e.Type), new XAttribute("Extension", e.Extension),
                    new XAttribute("Version", e.Version.ToString(CultureInfo.InvariantCulture)))))));
            var sb = new StringBuilder();
            using (var w = XmlWriter.Create(sb, new XmlWriterSettings { Indent = true, NewLineChars = "\n", OmitXmlDeclaration = false, Encoding = Encoding.UTF8 }))
                doc.Save(w);
            // An XmlWriter over a StringBuilder declares utf-16 whatever its Encoding setting
            // says. The bytes returned are UTF-8, so the declaration has to be changed to match
            // them.
            return Encoding.UTF8.GetBytes(sb.ToString().Replace("utf-16", "utf-8", StringComparison.Ordinal) + "\n");
        }

        public static MinVersion ParseMinVersion(byte[] bytes)
        {
            XDocument doc;
            try { doc = Parse(bytes); }
            catch (XmlException e) { throw new FormatException(e.Message, e); }
            var root = doc.Root;
            if (root?.Name.LocalName != "MinVersion") throw new FormatException("the root element is not MinVersion");
            // Reads one version part: a missing attribute counts as 0, so Major="2" Minor="1"
            // gives 2.1.0, while text that is not an integer throws.
            int A(string n)
            {
                var t = (string?)root.Attribute(n);
                if (t is null) return 0;
                return int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new FormatException($"{n} '{t}' is not an integer");
            }
            return new MinVersion { Major = A("Major"), Minor = A("Minor"), Patch = A("Patch") };
        }
    }
}
