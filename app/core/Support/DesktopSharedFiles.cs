using Wumblet.Engine;

namespace Wumblet.App.Core
{
    /// <summary>
    /// The desktop's shared store: one text file per name in the folder that the maker's apps share,
    /// $XDG_DATA_HOME/tallowick/ (or ~/.local/share/tallowick/). A missing identifier file is created with a new
    /// identifier, unless the device profile names one ("SupportIdentifier"; empty means the store holds none).
    /// </summary>
    public sealed class DesktopSharedFiles : ISharedFilesStore
    {
        public const string MakerFolderName = "tallowick";

        private bool logging;

        /// <summary>
        /// Replaces the shared folder of the running engine (tests keep it in a temp folder); set before an engine
        /// starts, it is the folder that engine starts with.
        /// </summary>
        public static string? FolderOverride { get => FolderOverrideSlot.Value; set => FolderOverrideSlot.Value = value; }
        private static readonly PerRuntime<string?> FolderOverrideSlot = new(null);

        /// <summary>Configuration key naming the shared folder (empty: the default below).</summary>
        public const string KeySharedFolder = "Support.SharedFolder";

        /// <summary>Name of the stand-in folder inside a run's own persistent folder.</summary>
        public const string OwnSharedFolderName = "shared-" + MakerFolderName;

        /// <summary>
        /// The folder shared by the maker's apps: the "Support.SharedFolder" setting when it is set; else, for a run
        /// given its own persistent folder (--persistent-dir), a stand-in inside that folder, so such runs never touch
        /// the user's real one; else the user's real folder.
        /// </summary>
        public static string Folder
        {
            get
            {
                if (FolderOverride is { } o) return o;
                if ((Tallowick.Core.ServiceContainer.HasService<Tallowick.Configuration.Local.IConfigurationService>() ? Tallowick.Core.ServiceContainer.GetService<Tallowick.Configuration.Local.IConfigurationService>() : null) is { } config
                    && config.TryGetValue(KeySharedFolder, out var configured) && configured.Trim().Length > 0)
                    return Path.GetFullPath(configured.Trim());
                if (Wumblet.Engine.Hosting.AppOptions.Current.PersistentDir is not null)
                    return Path.Combine(Application.PersistentDataPath, OwnSharedFolderName);
                var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
                if (string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg))
                    xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
                return Path.Combine(xdg, MakerFolderName);
            }
        }

        public void EnableLogging() => logging = true;

        public void Retrieve(string fileName, Action<string?> onDataRetrieved)
        {
            ArgumentNullException.ThrowIfNull(onDataRetrieved);
            var path = PathOf(fileName);
            NativeBridge.AnswerOnWorker("SharedFiles.retrieve", () => onDataRetrieved(Read(path)));
        }

        public void SetUUID(string fileName, string uuid)
        {
            var path = PathOf(fileName);
            try
            {
                AtomicFile.WriteAllText(path, uuid ?? "");
                if (logging) Log.Info("SharedFiles::setUUID - stored the identifier in " + path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("SharedFiles::setUUID - could not write " + path + ": " + e.Message);
            }
        }

        private string? Read(string path)
        {
            try
            {
                if (File.Exists(path)) return File.ReadAllText(path).Trim();
                if (NativeBridge.Extra(NativeBridge.Keys.SupportIdentifier) is string given) return given.Trim();
                var id = Guid.NewGuid().ToString("N");
                AtomicFile.WriteAllText(path, id);
                if (logging) Log.Info("SharedFiles::retrieve - created a new identifier in " + path);
                return id;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("SharedFiles::retrieve - could not read " + path + ": " + e.Message);
                return null;
            }
        }

        private static string PathOf(string fileName)
        {
            if (!SafeNames.IsPathSegment(fileName)) throw new ArgumentException("not a plain file name: " + fileName, nameof(fileName));
            return Path.Combine(Folder, fileName);
        }
    }
}
