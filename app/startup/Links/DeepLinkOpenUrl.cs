/*
 * Opens a web address carried by a link, provided OutboundLinks allows it and the gate is passed.
 */
using Wumblet.Engine;
using Wumblet.App.Startup;

namespace Tallowick.Linking
{
    public sealed class DeepLinkOpenUrl : DeepLink
    {
        public override void Execute()
        {
            Log.Info("DeepLinkOpenUrl: DeepLinkOpenUrl Execute()");
            var escaped = _params.Base;
            if (string.IsNullOrEmpty(escaped))
            {
                Log.Error("DeepLinkOpenUrl: the link names no address");
                return;
            }
            // The address comes escaped because Parse splits at slashes: "a%2Fb" arrives whole and
            // becomes "a/b" here. The check below sees the same text that is opened.
            var url = Uri.UnescapeDataString(escaped);
            if (!OutboundLinks.IsAllowed(url))
            {
                Log.Error("DeepLinkOpenUrl: refused an address that is not a web address: " + Log.Escape(url));
                return;
            }
            OutboundLinks.AfterGate(() => OutboundLinks.Open(url));
        }
    }
}
