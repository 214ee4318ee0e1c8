using System.Globalization;
using System.Numerics;
using Tallowick.Core;
using Tallowick.Events;
using Tallowick.UI;
using Velk.Core.VideoPlayback;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.App.Core;

namespace Tallowick.Audio
{
    /// <summary>
    /// Owns the app's global sound state and its music. States are mixer snapshots reached over a transition time; the
    /// mixer arrives with the main menu (<see cref="SetAudioMixer"/>), and state changes before it are ignored. Music plays
    /// on the persistent channels of the lists under "Audio/Persistent", on objects below this service's persistent
    /// object. While a full-screen video plays the service silences the app's music.
    /// </summary>
    public sealed class AudioManagementService : Singleton<AudioManagementService>, IAudioManagementService
    {
        public const string PersistentAudioManagerName = "Persistent Audio Manager";
        public const float VideoTransitionTime = 1f;

        private readonly Dictionary<string, AudioMixerGroup> mixerGroup = new(StringComparer.Ordinal);
        private AudioMixer? audioMixer;
        private AudioState currentAudioState = AudioState.On;
        private AudioState lastAudioState = AudioState.On;
        private PersistentAudioManager? persitentAudioManager;
        private bool musicEnabled = true;
        private readonly EventSlot<AudioState> onAudioStateChanged = new();
        private IVideoPlaybackSevice? observedVideo;

        public IEventRegister<AudioState> AudioStateChanged => onAudioStateChanged;
        public AudioState CurrentAudioState => currentAudioState;
        public AudioState LastAudioState => lastAudioState;
        public bool MusicEnabled { get => musicEnabled; set => musicEnabled = value; }

        /// <summary>The mixer handed over (none until the main menu hands it).</summary>
        public AudioMixer? AudioMixer => audioMixer;

        /// <summary>The persistent channels (made when the service is created).</summary>
        public PersistentAudioManager? PersistentAudio => persitentAudioManager;

        protected override void OnInitialize()
        {
            base.OnInitialize();
            var container = new GameObject(PersistentAudioManagerName);
            container.Transform.SetParent(Transform, false);
            container.Transform.LocalPosition = Vector3.Zero;
            var lists = AudioData.LoadPersistentLists();
            // The music is rendered off the main thread now, so the first scene that plays it does not wait.
            AudioData.PrerenderInBackground(lists.SelectMany(l => l.ClipPaths));
            // Until the main menu hands its mixer, channels play into the app mixer's groups of the same names.
            var defaultMixer = AppAudioMixer.Current;
            persitentAudioManager = new PersistentAudioManager(lists, container, defaultMixer.Group);
            mixerGroup.Clear();
            RegisterCommands();
        }

        protected override void Start()
        {
            base.Start();
            if (!ServiceContainer.HasService<IVideoPlaybackSevice>()) return;
            observedVideo = ServiceContainer.GetService<IVideoPlaybackSevice>();
            if (observedVideo is null) return;
            observedVideo.VideoStarted += OnVideoStarted;
            observedVideo.VideoEnded += OnVideoEnded;
        }

        protected override void OnDestroy()
        {
            if (observedVideo is not null)
            {
                observedVideo.VideoStarted -= OnVideoStarted;
                observedVideo.VideoEnded -= OnVideoEnded;
                observedVideo = null;
            }
            base.OnDestroy();
        }

        private void OnVideoStarted(VideoPlaybackStartedEventArgs args) => SetAudioState(AudioState.Silent, VideoTransitionTime);

        private void OnVideoEnded(VideoPlaybackEndedEventArgs args)
        {
            if (MusicEnabled) SetAudioState(AudioState.On, VideoTransitionTime);
        }

        public void SetAudioMixer(AudioMixer mixer)
        {
            ArgumentNullException.ThrowIfNull(mixer);
            audioMixer = mixer;
            mixerGroup.Clear();
            foreach (var group in mixer.FindMatchingGroups("Master/"))
            {
                // Names are expected to be unique; a repeated one keeps the first group.
                if (!mixerGroup.TryAdd(group.Name, group))
                    Log.Warning(string.Format(CultureInfo.InvariantCulture, "AudioManagementService::SetAudioMixer - the group name '{0}' is used twice; '{1}' is kept",
                        group.Name, mixerGroup[group.Name].Path));
            }
            persitentAudioManager?.RouteTo(GetMixerGroup);
        }

        public void SetAudioState(AudioState audioState, float transitionTime)
        {
            if (audioMixer is null) return;
            var name = audioState.ToString();
            if (!audioMixer.TryGetSnapshot(name, out var snapshot))
            {
                Log.Warning("Audio Mixer Snapshot " + name + " not found. The name must be an exact match.");
                return;
            }
            snapshot.TransitionTo(transitionTime);
            lastAudioState = currentAudioState;
            currentAudioState = audioState;
            onAudioStateChanged.Trigger(audioState);
        }

        public void PlayRandomClip(string channelName) => persitentAudioManager?.PlayRandomClip(channelName);

        public void PlayClipFromChannel(string channelName, string clipName) =>
            persitentAudioManager?.PlayClipFromChannel(channelName, clipName);

        public AudioSource? GetCurrentPersistentSource() => persitentAudioManager?.CurrentSource;

        public AudioMixerGroup? GetMixerGroup(string mixerGroupName) =>
            mixerGroup.TryGetValue(mixerGroupName, out var g) ? g : null;

        private static void RegisterCommands()
        {
            ConsoleView.RegisterCommand("audio_state", args =>
            {
                if (args.Length == 0 || !Enum.TryParse<AudioState>(args[0], ignoreCase: true, out var state) || !Enum.IsDefined(state))
                {
                    Log.Error("audio_state needs On, Off or Silent");
                    return;
                }
                float time = args.Length > 1 && float.TryParse(args[1], System.Globalization.NumberStyles.Float,
                    System.Globalization.CultureInfo.InvariantCulture, out var t) && t >= 0 ? t : 1f;
                var audio = ServiceContainer.GetService<IAudioManagementService>();
                if (audio is null) return;
                // From the console the app's mixer is handed over first when no scene has done it yet.
                if (audio is AudioManagementService { AudioMixer: null } own) own.SetAudioMixer(AppAudioMixer.Current.Mixer);
                audio.SetAudioState(state, time);
            });
            ConsoleView.RegisterCommand("play_music", args =>
            {
                if (args.Length == 0)
                {
                    Log.Error("play_music needs a channel name, such as BackgroundMusic");
                    return;
                }
                ServiceContainer.GetService<IAudioManagementService>()?.PlayRandomClip(args[0]);
            });
        }
    }
}
