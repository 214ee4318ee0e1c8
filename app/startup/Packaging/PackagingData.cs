using System.Globalization;
using System.Diagnostics.CodeAnalysis;
using System.Xml;
using System.Xml.Serialization;
using Tallowick.AppClips;
using Tallowick.AppWidget;
using Tallowick.Stickers;
using Wumblet.Engine;

namespace Wumblet.App.Startup.Packaging
{
    /// <summary>
    /// Reads the iOS packaging data files of this folder (App Clip, widget, sticker pack and app icon catalogue). Only
    /// the build tools use them; nothing in the running app reads them.
    /// </summary>
    public static class PackagingData
    {
        public const string AppClipFile = "AppClipPack.xml";
        public const string AppWidgetFile = "AppWidgetPack.xml";
        public const string StickerFile = "StickerPack.xml";
        public const string AppIconFile = "AppIconCatalog.xml";

        /// <summary>The folder of the data files in a source tree (…/app/startup/Packaging), found from <paramref name="start"/> upwards.</summary>
        public static string? FindFolder(string start)
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "app", "startup", "Packaging");
                if (File.Exists(Path.Combine(candidate, AppIconFile))) return candidate;
            }
            return null;
        }

        /// <summary>A data file read as <typeparamref name="T"/>; null (logged) when it cannot be read.</summary>
        // Interpreted serializer mode where code cannot be generated at run time (the native build keeps the members).
        [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "interpreted serializer mode; members kept")]
        public static T? Load<T>(string path) where T : class
        {
            try
            {
                using var stream = File.OpenRead(path);
                using var reader = XmlReader.Create(stream, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
                var value = (T?)new XmlSerializer(typeof(T)).Deserialize(reader);
                if (value is null) return null;
                var name = Path.GetFileNameWithoutExtension(path);
                switch (value)
                {
                    case AppClipPack clip: clip.name = name; clip.Signing.Kind = SigningKind.AppClip; break;
                    case AppWidgetPack widget: widget.name = name; widget.Signing.Kind = SigningKind.AppWidget; break;
                    case StickerPack stickers: stickers.name = name; stickers.Signing.Kind = SigningKind.Stickers; break;
                }
                return value;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or XmlException)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "PackagingData::Load - '{0}' could not be read: {1}", path, e.InnerException?.Message ?? e.Message));
                return null;
            }
        }
    }
}
