/*
 * Starts the free-play scene and gives other scripts their way to the walker. Awake registers the
 * instance with the app, where interesting objects look it up; Start then turns on the music and
 * the complete-activity button and calls LoadPrizes to choose the toys. The stage hands over duck
 * and ball inactive, so they appear only once LoadPrizes has run.
 */
using Tallowick.Audio;
using Tallowick.Core;
using Tallowick.Messaging;
using Velk.Coding.Messaging;
using Velk.Core.UI.Navigation;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Velk.Coding.Playtime
{
    /// <summary>The free-play scene: music, the complete-activity button, and the toys of the finished level's prize.</summary>
    public sealed class PlaytimeManager : Behaviour
    {
        public const string _channelName = "SnapfenPlaytimeMusic";

        public PlaytimeWalker? _playtimeWalker;
        public GameObject? _ballGameObject, _duckGameObject;

        public static PlaytimeManager? Instance => AppRuntimeContext.CurrentOrNull?.GetInstance<PlaytimeManager>();
        /// <summary>The instance kept by <paramref name="context"/> (an object's own app).</summary>
        public static PlaytimeManager? In(Wumblet.App.Core.AppRuntimeContext context) => context.GetInstance<PlaytimeManager>();
        public PlaytimeWalker? PlaytimeWalker => _playtimeWalker;
        /// <summary>
        /// Stays null when no level was found and the default toys are shown.
        /// </summary>
        public PlaytimePrize? Prize { get; private set; }

        protected override void Awake()
        {
            var app = this.App();
            // Keeps one live manager per app: a newcomer destroys its own object and leaves the
            // registered one in place.
            if (app.GetInstance<PlaytimeManager>() is { } live && live != this && live.Exists())
            {
                Destroy(GameObject);
                return;
            }
            app.SetInstance(this);
        }

        protected override void OnDestroy() => this.App().ClearInstance(this);

        protected override void Start()
        {
            // Audio that is already on is left as it is, so its clip is not replaced.
            if (ServiceContainer.HasService<IAudioManagementService>() && ServiceContainer.GetService<IAudioManagementService>() is { } audio && audio.CurrentAudioState != AudioState.On)
            {
                audio.PlayRandomClip(_channelName);
                audio.SetAudioState(AudioState.On, 1f);
            }
            ServiceContainer.GetService<IUIOverlay>()?.DisplayCompleteActivityButton(true);
            LoadPrizes();
        }

        public void LoadPrizes()
        {
            var messaging = MessagingManager.In(this.App());
            // Reading takes the message off the queue, so a second call does not see it again. A
            // message of another kind, or one without a level, is used up too and leads to the
            // default below.
            if (messaging.HasQueueItems(ActivityStringConstants.CODING_CHANNEL)
                && messaging.DequeueMessage(ActivityStringConstants.CODING_CHANNEL) is CodingSettingsEvent { Level: { } level })
            {
                var prize = level.GetPlaytimePrize();
                Prize = prize;
                _duckGameObject?.SetActive(prize is PlaytimePrize.Duck or PlaytimePrize.DuckBall);
                _ballGameObject?.SetActive(prize is PlaytimePrize.Ball or PlaytimePrize.DuckBall);
                return;
            }
            Log.Error("No level settings have found, using default level.");
            _duckGameObject?.SetActive(true);
            _ballGameObject?.SetActive(true);
        }
    }
}
