using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using Tallowick.Core;
using Wumblet.App.Activities.Jigsaw;
using Wumblet.Engine;

namespace Velk.Jigsaw
{
    /// <summary>
    /// Reads the list of collection pictures ("Data/Config/default/jigsawConfig.xml" in the app's data): under the root
    /// "Jigsaws", one element per picture with "id" ("Velk_" + n + "_thumbnail"), "enabled", "bundle_id" (the
    /// collection bundle) and "season". A missing or unreadable list is a logged error and gives no pictures, so the
    /// menu keeps its built-in ones.
    /// </summary>
    public sealed class JigsawDataLoader
    {
        public const string DefaultConfigPath = "Data/Config/default/jigsawConfig";
        public const string BuiltInConfigPath = "Data/Config/jigsawConfig";
        public const string PersistentConfigFile = "jigsawConfig.xml";
        public const string RootElement = "Jigsaws";

        /// <summary>The folder of the app's data the list is read from (null: the app's own data folder).</summary>
        public string? DataFolder;
        /// <summary>Where the thumbnails come from (default: painted by the app, named by identifier).</summary>
        public Func<JigsawThumbnailTemplate> ThumbnailTemplate = JigsawCollectionPictures.ThumbnailTemplate;

        /// <summary>The path the list is read from: the default list while the app has a version, as every build has.</summary>
        public static string ConfigPath()
        {
            if (!string.IsNullOrEmpty(Application.Version)) return DefaultConfigPath;
            return PlayerPrefKeys.RemoteBuild ? Path.Combine(Application.PersistentDataPath, PersistentConfigFile) : BuiltInConfigPath;
        }

        public List<JigsawData> BuildXMLData()
        {
            string path = ConfigPath();
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Template Config Path {0}", path));
            string? file = Path.IsPathRooted(path) ? (File.Exists(path) ? path : null) : AppData.ResolveIn(DataFolder ?? AppData.Root, path);
            if (file is null)
            {
                Log.Error("JigsawMenuController::BuildXMLData Error - Unable to find template: " + path);
                return new List<JigsawData>();
            }
            string text;
            try { text = File.ReadAllText(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("JigsawMenuController::BuildXMLData Error - Unable to find template: " + path + " (" + Log.Escape(e.Message) + ")");
                return new List<JigsawData>();
            }
            return Parse(text, path);
        }

        /// <summary>The pictures of a list's text; an unreadable text is a logged error and no pictures.</summary>
        public List<JigsawData> Parse(string text, string path)
        {
            var result = new List<JigsawData>();
            XDocument doc;
            try { doc = XDocument.Parse(text); }
            catch (XmlException e)
            {
                Log.Error("JigsawMenuController::BuildXMLData Error - the picture list " + path + " is not readable: " + Log.Escape(e.Message));
                return result;
            }
            var root = doc.Root;
            if (root is null || root.Name.LocalName != RootElement)
            {
                Log.Error("JigsawMenuController::BuildXMLData - \"Jigsaws\" element missing!");
                return result;
            }
            var sprites = ThumbnailTemplate().Templates;
            foreach (var e in root.Descendants())
            {
                if (e.Attribute("id") is null && e.Attribute("enabled") is null && e.Attribute("bundle_id") is null && e.Attribute("season") is null) continue;
                var id = e.Attribute("id")?.Value;
                if (string.IsNullOrEmpty(id))
                {
                    Log.Error("JigsawMenuController::BuildXMLData - \"Jigsaws\" element missing id attribute");
                    continue;
                }
                if (string.Equals(e.Attribute("enabled")?.Value, "False", StringComparison.OrdinalIgnoreCase)) continue;
                var bundle = e.Attribute("bundle_id");
                if (bundle is not null && bundle.Value.Length == 0) continue;
                var thumbnail = sprites.FirstOrDefault(s => string.Equals(s.Name.ToLowerInvariant(), id.ToLowerInvariant(), StringComparison.Ordinal));
                if (thumbnail is null) Log.Error(string.Format(CultureInfo.InvariantCulture, "JigsawMenuController::BuildXMLData - \"Jigsaws\" element missing sprite {0}", Log.Escape(id)));
                var season = JigsawSeasonalCategory.None;
                var seasonText = e.Attribute("season")?.Value;
                if (!string.IsNullOrEmpty(seasonText) && (!Enum.TryParse(seasonText, true, out season) || !Enum.IsDefined(season)))
                {
                    Log.Warning("JigsawMenuController::BuildXMLData - unknown season " + Log.Escape(seasonText) + " of " + Log.Escape(id));
                    season = JigsawSeasonalCategory.None;
                }
                result.Add(new JigsawData(result.Count, id, bundle?.Value ?? "", thumbnail, season != JigsawSeasonalCategory.None, season));
            }
            return result.OrderBy(d => d.Index).ToList();
        }
    }
}
