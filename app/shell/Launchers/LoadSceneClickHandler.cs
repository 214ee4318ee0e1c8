using AssetBundles;
using Tallowick.Core;
using Tallowick.Messaging;
using Velk.Core.UI.Navigation;
using Wumblet.Engine;
using Wumblet.App.Shell;

namespace Velk.Core.UI
{
    /// <summary>
    /// The general launcher: makes sure the activity's content is on the device (a content download button on the same
    /// object starts the download instead when it is not), hands the activity its payload on a messaging channel (one
    /// queued message at most, the newest), covers the screen (FORWARD, 2.5 s) and loads the scene by name or as an
    /// addressable scene.
    /// </summary>
    public class LoadSceneClickHandler : ItemButtonClickHandler
    {
        public const string SavedNameKey = "Velk.MyName.SavedName";

        public string sceneName = "";
        public string alternativeSceneName = "";
        public bool isSceneAddressable;

        /// <summary>The payload handed to the activity (set at run time by menus that build their buttons).</summary>
        public MessagePayload? Payload { get; set; }

        /// <summary>A channel and the object queued on it for the activity.</summary>
        public sealed class MessagePayload
        {
            public MessagePayload(string channel, object? context)
            {
                Channel = channel;
                Context = context;
            }

            public string Channel { get; }
            public object? Context { get; }
        }

        public override void InvokeItemAction()
        {
            var download = GetComponent<ContentDownloadButton>();
            if (download is not null && !download.CheckAssetBundleOnDevice())
            {
                // The content is missing: download it; the child taps again once it is there. Nothing is queued, so no
                // payload waits for an activity that is not opening.
                download.ButtonPressed();
                return;
            }
            QueuePayload();
            if (download is not null && download.bundleKeys == AssetBundleKeys.BundleNameKeys.Velk_SPELL_MY_NAME_CONTENT_BUNDLE
                && !string.IsNullOrEmpty(StoredSettings.GetString(SavedNameKey, "")) && !string.IsNullOrEmpty(alternativeSceneName))
                sceneName = alternativeSceneName;
            var overlay = ServiceContainer.GetService<IUIOverlay>();
            string target = sceneName;
            bool addressable = isSceneAddressable;
            void Load()
            {
                // The overlay runs the addressable load: it outlives this menu's scene.
                if (addressable) AddressableContent.LoadScene(UIOverlay.In(this.App()), target);
                else SceneTransitions.LoadAsync(target);
            }
            if (overlay is null) Load();
            else overlay.Hide(Load, UIOverlayTransitionType.FORWARD, SceneTransitions.ForwardTime);
        }

        private void QueuePayload()
        {
            if (Payload is not { } payload) return;
            var messaging = MessagingManager.In(this.App());
            if (messaging.HasQueueItems(payload.Channel))
            {
                Log.Warning("Removing old queued message from " + payload.Channel.ToUpperInvariant());
                messaging.DequeueMessage(payload.Channel);
            }
            messaging.QueueMessage(payload.Channel, new SimpleBroadcast(0, payload.Context));
        }
    }
}
