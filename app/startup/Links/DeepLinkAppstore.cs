/*
 * Opens another app's store page from a link, taking the store id from the link's second segment
 * and refusing a link without one before the gate is shown.
 */
using Tallowick.AppStore;
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.App.Startup;

namespace Tallowick.Linking
{
    /// <summary>"showproduct": after the parental gate, the store page of the app whose store id is the argument.</summary>
    public sealed class DeepLinkAppstore : DeepLink
    {
        public override void Execute()
        {
            Log.Info("DeepLinkAppstore: DeepLinkAppstore Execute()");
            var appId = _params.Base;
            if (string.IsNullOrEmpty(appId))
            {
                Log.Error("DeepLinkAppstore: the link names no app");
                return;
            }
            OutboundLinks.AfterGate(() =>
            {
                // Looked up once the gate is passed, so a missing handler is logged only then.
                var store = ServiceContainer.HasService<IAppStoreHandler>() ? ServiceContainer.GetService<IAppStoreHandler>() : null;
                if (store is null) Log.Error("DeepLinkAppstore: no store handler exists");
                else store.OnOpenAppInStore(appId, true);
            });
        }
    }
}
