using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using System.Xml.Linq;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Tallowick.Audio;

namespace Wumblet.App.Core
{
    /// <summary>
    /// The app's sound data by data path without extension ("Audio/Effects/SoftPop"): clips, the persistent music
    /// lists and sound banks. A clip path names either a recorded file (WAV, OGG, MP3) or a sound file (XML, root
    /// <c>Sound</c>) that is rendered in code on first use; the formats are described in resources/Audio/README.md.
    /// Loaded objects are cached by path (<see cref="AppData.Load{T}"/>); rendered samples are also kept by content,
    /// so the same sound file is rendered once per process.
    /// </summary>
    public static class AudioData
    {
        public const string PersistentListFolder = "Audio/Persistent";

        // The loaders read formats and keep nothing of a runtime: they are registered once for the process.
        private static readonly Lazy<bool> Registration = new(static () =>
        {
            AppData.RegisterLoader(new ClipLoader());
            AppData.RegisterLoader(new ListLoader());
            AppData.RegisterLoader(new BankLoader());
            return true;
        });
        private static readonly ConcurrentDictionary<string, Lazy<float[]>> Rendered = new(StringComparer.Ordinal);

        /// <summary>Registers the data loaders of clips, lists and banks (once per process).</summary>
        public static void EnsureLoaders() => _ = Registration.Value;

        /// <summary>The clip at a data path, or null (logged) when there is none or it cannot be read.</summary>
        public static AudioClip? LoadClip(string path)
        {
            EnsureLoaders();
            return AppData.Load<AudioClip>(path);
        }

        public static AudioList? LoadList(string path)
        {
            EnsureLoaders();
            return AppData.Load<AudioList>(path);
        }

        /// <summary>The entries of a sound bank file, or null (logged) when there is none or it cannot be read.</summary>
        public static SoundBank? LoadBank(string path)
        {
            EnsureLoaders();
            return AppData.Load<SoundBank>(path);
        }

        /// <summary>Every music list under "Audio/Persistent", in the order of their names.</summary>
        public static List<AudioList> LoadPersistentLists()
        {
            var lists = new List<AudioList>();
            foreach (var name in AppData.List(PersistentListFolder))
            {
                var list = LoadList(PersistentListFolder + "/" + name);
                if (list is not null) lists.Add(list);
            }
            return lists;
        }

        /// <summary>Sounds at least this long (and every loop) are rendered only while they play.</summary>
        public const float DeferredSeconds = 2f;

        /// <summary>
        /// Renders a sound file's text to a clip. Short sounds are rendered now and their samples kept by content (all
        /// clips of one sound share them); loops and long sounds become deferred clips, rendered on a worker when a
        /// voice starts them and dropped when none plays them, so music that is not playing holds no memory.
        /// </summary>
        public static AudioClip RenderSound(string name, string xml)
        {
            var score = SoundScore.Parse(xml);
            if (IsLong(score)) return AudioClip.Deferred(name, score.LengthSamples, 1, SoundScore.SampleRate, score.RenderSamples);
            return AudioClip.Shared(name, Samples(xml).Value, 1, SoundScore.SampleRate);
        }

        private static bool IsLong(SoundScore score) => score.Loop || score.LengthSeconds >= DeferredSeconds;

        /// <summary>
        /// Renders the sound files among <paramref name="clipPaths"/> on a worker thread, so their first use finds them
        /// ready (a use that comes sooner waits for that rendering instead of starting another). Files are read here.
        /// </summary>
        public static Task PrerenderInBackground(IEnumerable<string> clipPaths)
        {
            var pending = new List<Lazy<float[]>>();
            foreach (var path in clipPaths)
            {
                var file = AppData.Resolve(path);
                if (file is null) continue;
                byte[] bytes;
                try { bytes = File.ReadAllBytes(file); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
                if (!LooksLikeXml(bytes)) continue;
                var xml = Text(bytes);
                try { if (IsLong(SoundScore.Parse(xml))) continue; } // rendered while it plays
                catch (FormatException) { continue; }
                catch (System.Xml.XmlException) { continue; }
                var samples = Samples(xml);
                if (!samples.IsValueCreated) pending.Add(samples);
            }
            if (pending.Count == 0) return Task.CompletedTask;
            return Task.Run(() =>
            {
                foreach (var samples in pending)
                {
                    // A broken file is reported where it is used; here it is only skipped.
                    try { _ = samples.Value; }
                    catch (Exception e) when (e is not OutOfMemoryException) { }
                }
            });
        }

        private static Lazy<float[]> Samples(string xml)
        {
            var key = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(xml)));
            return Rendered.GetOrAdd(key, _ => new Lazy<float[]>(() => SoundScore.Parse(xml).RenderSamples(), LazyThreadSafetyMode.ExecutionAndPublication));
        }

        internal static string NameOf(string path)
        {
            var p = path.Replace('\\', '/').TrimEnd('/');
            int slash = p.LastIndexOf('/');
            return slash >= 0 ? p[(slash + 1)..] : p;
        }

        internal static bool LooksLikeXml(byte[] bytes)
        {
            int i = 0;
            if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) i = 3;
            while (i < bytes.Length && bytes[i] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n') i++;
            return i < bytes.Length && bytes[i] == (byte)'<';
        }

        internal static string Text(byte[] bytes) => Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF');

        private sealed class ClipLoader : IDataAssetLoader
        {
            public bool CanLoad(Type type) => type == typeof(AudioClip);

            public object Load(string path, byte[] bytes, Type type)
            {
                var name = NameOf(path);
                // A sound file is rendered; anything else is decoded (a failed decode is logged and plays as silence).
                return LooksLikeXml(bytes) ? RenderSound(name, Text(bytes)) : AudioClip.Decode(name, bytes);
            }
        }

        private sealed class ListLoader : IDataAssetLoader
        {
            public bool CanLoad(Type type) => type == typeof(AudioList);
            public object Load(string path, byte[] bytes, Type type) => AudioList.Parse(NameOf(path), Text(bytes));
        }

        private sealed class BankLoader : IDataAssetLoader
        {
            public bool CanLoad(Type type) => type == typeof(SoundBank);
            public object Load(string path, byte[] bytes, Type type) => SoundBank.Parse(NameOf(path), Text(bytes));
        }

        internal static XElement ParseRoot(string xml, string rootName)
        {
            XElement root;
            try { root = XElement.Parse(xml); }
            catch (System.Xml.XmlException e) { throw new FormatException("not valid XML: " + e.Message, e); }
            if (root.Name.LocalName != rootName) throw new FormatException($"the root element is <{root.Name.LocalName}>, not <{rootName}>");
            return root;
        }
    }
}
