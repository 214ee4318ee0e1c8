using Tallowick.Core;
using Wumblet.App.Core;

namespace Wumblet.App.Content
{
    /// <summary>Content settings of the app configuration, overridable with --config KEY=VALUE.</summary>
    public static class ContentSettings
    {
        public const string HostKey = "Content.Host";
        public const string VideoHostKey = "Content.VideoHost";
        public const string MinVersionHostKey = "Content.MinVersionHost";
        public const string LocalHostFolderKey = "Content.LocalHostFolder";
        public const string PasswordKey = "Content.Password";
        /// <summary>Host value meaning the local content-host folder built by the content pipeline.</summary>
        public const string LocalHostValue = "local";
        public const string DefaultLocalHostFolder = "out/content-host";

        /// <summary>
        /// The app configuration's value (the command-line override applied there, over the file), else
        /// <paramref name="fallback"/>.
        /// </summary>
        public static string Get(string key, string fallback) =>
            AppRuntimeContext.Current.Configuration.TryGetValue(key, out var v) && v is not null ? v : fallback;

        internal static string DefaultHostUrl()
        {
            try { return ResolveHost(LocalHostValue); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "file:///"; }
        }

        /// <summary>
        /// A host value as a base URL ending in "/": URLs stay as they are; "local" is the local content-host folder; any
        /// other text is a folder path (relative paths are looked up from the app folder upwards).
        /// </summary>
        public static string ResolveHost(string value)
        {
            value = value.Trim();
            if (value.Length == 0 || value == LocalHostValue) value = Get(LocalHostFolderKey, DefaultLocalHostFolder);
            if (value.Contains("://", StringComparison.Ordinal) && Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme is "http" or "https" or "file"))
                return value.EndsWith('/') ? value : value + "/";
            return new Uri(FindFolder(value)).AbsoluteUri.TrimEnd('/') + "/";
        }

        /// <summary>A folder path: absolute as given, relative from the first of the app folder's ancestors that has it.</summary>
        public static string FindFolder(string path) => AppFolders.Find(path);
    }
}
