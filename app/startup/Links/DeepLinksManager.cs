/*
 * Listens for deep links while its object lives and runs each as a command. Awake subscribes to
 * DeepLinkActivation, then follows the launch link; both routes meet in onDeepLinkActivated, which
 * has IDeepLinkSystem parse the link and executes the result. That service must be registered
 * before Awake, or the launch link is dropped.
 */
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;
using Wumblet.App.Startup;

namespace Tallowick.Linking
{
    /// <summary>Receives the app's deep links and runs them; handles the launch link when it is created.</summary>
    public sealed class DeepLinksManager : Behaviour, IDisposable
    {
        public const string NoLink = "[none]";

        public string deeplinkURL = NoLink;
        private bool subscribed;

        protected override void Awake()
        {
            base.Awake();
            DeepLinkActivation.DeepLinkActivated += onDeepLinkActivated;
            subscribed = true;
            var launch = DeepLinkActivation.AbsoluteURL;
            if (launch.Length > 0) onDeepLinkActivated(launch);
            else deeplinkURL = NoLink;
            foreach (var other in AppOptions.Current.Links)
                if (!ReferenceEquals(other, launch) && other != launch)
                    Log.Warning("DeepLinksManager - launch argument not followed (not the first link of the app's scheme): " + Log.Escape(other));
        }

        public void onDeepLinkActivated(string url)
        {
            Log.Info("DeepLinksManager onDeepLinkActivated: DeepLink url " + Log.Escape(url));
            // Set before parsing, so it names the latest link even when that link fails.
            deeplinkURL = url;
            var system = ServiceContainer.GetService<IDeepLinkSystem>();
            if (system is null) return;
            DeepLink link;
            try { link = system.Parse(url); }
            catch (Exception e)
            {
                Log.Exception(e);
                return;
            }
            link.Execute();
        }

        public void Dispose()
        {
            // OnDestroy calls Dispose as well, so a second call must do nothing.
            if (!subscribed) return;
            DeepLinkActivation.DeepLinkActivated -= onDeepLinkActivated;
            subscribed = false;
        }

        protected override void OnDestroy()
        {
            Dispose();
            base.OnDestroy();
        }
    }
}
