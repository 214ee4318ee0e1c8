using Firebase.Tallowick;
using Tallowick.UI;
using Wumblet.Engine;

namespace Wumblet.App.Startup
{
    /// <summary>
    /// Links typed into the debug console ("link URL"): a link of the app's scheme goes to the deep links, a web address
    /// to the dynamic links of the analytics client.
    /// </summary>
    public static class LinkCommands
    {
        public const string CommandName = "link";

        public static void Register() => ConsoleView.RegisterCommand(CommandName, args =>
        {
            if (args.Length != 1)
            {
                ConsoleView.Echo("Expecting \"link <url>\".", LogType.Error);
                return;
            }
            Handle(args[0]);
        });

        /// <summary>Hands one link to the running app; false when it is neither an app link nor a web address.</summary>
        public static bool Handle(string link)
        {
            link = (link ?? "").Trim();
            if (DeepLinkActivation.IsAppLink(link))
            {
                DeepLinkActivation.Activate(link);
                return true;
            }
            if (Uri.TryCreate(link, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            {
                var service = FirebaseService.Instance;
                if (service?.Client is LocalBackendClient local)
                {
                    local.ReceiveDynamicLink(uri);
                    return true;
                }
                Log.Warning("LinkCommands::Handle - the analytics client takes no dynamic links here: " + Log.Escape(link));
                return false;
            }
            Log.Error("LinkCommands::Handle - not a link of the app: " + Log.Escape(link));
            return false;
        }
    }
}
