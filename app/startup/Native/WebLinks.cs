using System.Globalization;
using Wumblet.Engine;

namespace Wumblet.App.Startup.Native
{
    /// <summary>
    /// The checks of outbound links that the shelf, the link buttons and in-app messages share: only absolute http
    /// and https addresses leave the app, through the platform's URL opener, after the parental gate was passed.
    /// </summary>
    public static class WebLinks
    {
        public const string GateSuccess = Tallowick.AgeGate.AgeGateHandler.Success;

        /// <summary>True for an absolute http or https address with a host, or a page shipped in the app's data.</summary>
        public static bool IsWebAddress(string? url) => Wumblet.App.Startup.OutboundLinks.IsAllowed(url);

        /// <summary>True when the parental gate's result text means passed ("success", any letter case).</summary>
        public static bool GatePassed(string? result) => Tallowick.AgeGate.AgeGateHandler.Passed(result);

        /// <summary>Opens a web address with the platform's opener; any other address is refused and logged.</summary>
        public static bool OpenWebAddress(string? url, string origin)
        {
            if (!IsWebAddress(url))
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "{0} - refused to open an address that is not an http or https address: {1}", origin, Mask(url)));
                return false;
            }
            return Application.OpenURL(Wumblet.App.Startup.LinkTable.Resolve(url!));
        }

        /// <summary>An address for the log: its scheme and host, with the path and query hidden.</summary>
        public static string Mask(string? url)
        {
            if (string.IsNullOrEmpty(url)) return "(none)";
            if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Host.Length > 0)
                return uri.Scheme + "://" + uri.Host + (uri.PathAndQuery.Length > 1 ? "/…(" + uri.PathAndQuery.Length + ")" : "");
            int colon = url.IndexOf(':');
            return colon > 0 && colon < 16 ? url[..colon] + ":…(" + url.Length + ")" : "…(" + url.Length + ")";
        }
    }
}
