using Tallowick.Core;
using Tallowick.Messaging;
using Tallowick.UI;
using Velk.Core.Analytics;
using Velk.Core.UI;
using Velk.Core.UI.Navigation;
using Velk.Music.Messaging;
using Velk.Music.Util;
using Wumblet.App.Activities.Music;
using Wumblet.Engine;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Velk.Music.Menu
{
    /// <summary>
    /// The loader of "SCN_MusicActivity": takes the level key from "QuorvelMusic", instantiates the level object and
    /// binds its canvas to the scene camera; "activity_start" goes out once the level is there, and a level that cannot
    /// be had shows the error dialog (the back button leads to the menu).
    /// </summary>
    public sealed class MusicActivityLoader : Behaviour
    {
        public Camera? sceneCamera;
        public string? LevelKey { get; private set; }
        public GameObject? Level { get; private set; }

        protected override void Start()
        {
            var messaging = MessagingManager.In(this.App());
            const string channel = ActivityStringConstants.QUORVEL_MUSIC_CHANNEL;
            if (!messaging.HasQueueItems(channel))
            {
                Log.Info("MusicActivityLoader - no level was chosen");
                return;
            }
            var message = messaging.DequeueMessage(channel) as MusicSettingEvent;
            messaging.ClearChannel(channel);
            if (message is null || message.levelName.Length == 0)
            {
                Failed("the message on \"" + channel + "\" names no level", null);
                return;
            }
            LevelKey = message.levelName;
            var key = message.levelName;
            // The load runs on a runner that outlives this scene, so a level arriving after the child left is destroyed.
            Behaviour runner = this.App().Services.Find<ICoroutineService>() as Behaviour ?? this;
            AddressableContent.InstantiateObject(runner, key, (instance, error) => Arrived(key, instance, error));
        }

        private void Arrived(string key, GameObject? instance, Exception? error)
        {
            if (!GameObject.Exists())
            {
                if (instance is not null) Destroy(instance);
                return;
            }
            if (instance is null)
            {
                Failed("the level \"" + Log.Escape(key) + "\" could not be loaded", error);
                return;
            }
            Level = instance;
            if (sceneCamera is not null) instance.GetComponent<CanvasCameraSetter>()?.SetCamera(sceneCamera);
            MusicServices.SendActivity(this, AnalyticsNames.activityStart, AnalyticsNames.activityMusic + "_" + MusicLevelKeys.NameOf(key));
        }

        private void Failed(string reason, Exception? error)
        {
            Log.Error("MusicActivityLoader - " + reason + (error is null ? "" : ": " + Log.Escape(error.Message)));
            MusicServices.Find<IDialogService>(this)?.ShowError(DialogString.ErrorGenericDownload.GetLocalisedString());
        }
    }
}
