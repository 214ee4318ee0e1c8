using Wumblet.Engine;

namespace Wumblet.App.Startup
{
    /// <summary>Addresses of remote files from settings: an http(s) or file address, or a folder of the app's data.</summary>
    public static class RemoteAddresses
    {
        /// <summary>
        /// <paramref name="setting"/> as a base address ending in "/": an http, https or file address as given; any
        /// other text is a folder relative to the app's built-in data, read through file://.
        /// </summary>
        public static string ResolveBase(string setting)
        {
            var value = setting.Trim();
            if (Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme is "http" or "https" or "file"))
                return value.EndsWith('/') ? value : value + "/";
            var folder = Path.GetFullPath(Path.Combine(Application.DataPath, value));
            var address = new Uri(folder).AbsoluteUri;
            return address.EndsWith('/') ? address : address + "/";
        }
    }
}
