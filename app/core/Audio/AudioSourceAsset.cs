using System.Globalization;
using System.Collections;
using System.Numerics;
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.App.Core;

namespace Tallowick.Audio
{
    /// <summary>
    /// A sound bank on a scene object: entries with a text id, played by id. Each play gets an audio source of its own
    /// (an instance), so sounds of one object overlap and can be stopped by id or faded out. The object's own audio
    /// source is the template of every instance's settings (mixer group and the like) and plays the toggle sounds.
    /// Entries are authored in code or loaded from a sound bank file (<see cref="LoadBank"/>).
    /// </summary>
    public sealed class AudioSourceAsset : Behaviour
    {
        public enum AudioAssetType
        {
            OneShot = 0,
            Loop = 1,
            RandomShot = 2,
            Toggle = 3,
        }

        /// <summary>One entry of the bank.</summary>
        public sealed class AudioAsset
        {
            /// <summary>The id (compared without regard to letter case).</summary>
            public string AudioDescription = "";
            public AudioAssetType AudioAssetType;
            /// <summary>Authored; not read.</summary>
            public bool isAudioToggle;
            public AudioClip? AudioClip01;
            public AudioClip? AudioClip02;
            public AudioClip? AudioClip03;
            public float Volume = 1f;
        }

        /// <summary>A sound playing on an instance source of its own.</summary>
        public readonly struct AudioInstance
        {
            public AudioInstance(string name, AudioSource audioSource)
            {
                this.name = name;
                AudioSource = audioSource;
            }

            /// <summary>The upper-cased id.</summary>
            public readonly string name;
            public readonly AudioSource AudioSource;
        }

        public List<AudioAsset> Assets = new();
        public readonly List<AudioInstance> AudioSourceInstances = new();

        private bool playOnAwake = true;
        private bool started;
        private bool toggle;
        private Coroutine? toggleRoutine;
        private Coroutine? fadeRoutine;

        /// <summary>The object's own audio source (added when the object has none).</summary>
        public AudioSource AudioSource { get; private set; } = null!;

        /// <summary>
        /// When set (the default) the own source is disabled from creation until the component's first frame, so nothing
        /// plays in the frame the object is made; when clear it is enabled from creation.
        /// </summary>
        public bool PlayOnAwake
        {
            get => playOnAwake;
            set
            {
                playOnAwake = value;
                if (AudioSource.Exists() && !started) AudioSource.Enabled = !value;
            }
        }

        protected override void Awake()
        {
            AudioSource = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
            AudioSource.PlayOnAwake = false;
            if (playOnAwake) AudioSource.Enabled = false;
        }

        protected override void Start()
        {
            started = true;
            if (AudioSource.Exists()) AudioSource.Enabled = true;
        }

        protected override void OnDestroy()
        {
            // Instances left at the scene root end with their owner.
            foreach (var instance in AudioSourceInstances)
                if (instance.AudioSource.Exists() && !instance.AudioSource.Transform.IsChildOf(Transform)) Destroy(instance.AudioSource.GameObject);
            AudioSourceInstances.Clear();
        }

        /// <summary>Adds the entries of a sound bank file; false (logged) when it cannot be loaded.</summary>
        public bool LoadBank(string path)
        {
            var bank = AudioData.LoadBank(path);
            if (bank is null) return false;
            Assets.AddRange(bank.CreateAssets());
            return true;
        }

        public void Play(string audioId) => Play(audioId, true);

        /// <summary>Plays the entry on a new instance and returns the instance's object; null when it did not play.</summary>
        public GameObject? Play(string audioId, bool setParent)
        {
            if (!AudioSource.Exists() || !AudioSource.Enabled) return null;
            var entry = Find(audioId);
            if (entry is null) return null;
            var clip = entry.AudioAssetType == AudioAssetType.RandomShot ? RandomClip(entry) : entry.AudioClip01;
            if (clip is null)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "AudioSourceAsset::Play - '{0}' of [{1}] has no clip", audioId, Name));
                return null;
            }
            var name = audioId.ToUpperInvariant();
            var go = new GameObject(name);
            if (setParent)
            {
                go.Transform.SetParent(Transform, false);
                go.Transform.LocalPosition = Vector3.Zero;
            }
            var source = go.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            source.OutputAudioMixerGroup = AudioSource.OutputAudioMixerGroup;
            source.SpatialBlend = AudioSource.SpatialBlend;
            source.MinDistance = AudioSource.MinDistance;
            source.MaxDistance = AudioSource.MaxDistance;
            source.RolloffMode = AudioSource.RolloffMode;
            AudioSourceInstances.Add(new AudioInstance(name, source));

            source.Clip = clip;
            source.Loop = entry.AudioAssetType == AudioAssetType.Loop;
            source.Volume = entry.Volume;
            source.Stop();
            source.Play();
            if (entry.AudioAssetType is AudioAssetType.OneShot or AudioAssetType.RandomShot)
                CoroutineService.Service.InitializeCoroutine(StopWhenDone(audioId, clip.Length));
            return go;
        }

        /// <summary>Destroys every instance of the id.</summary>
        public void Stop(string audioId)
        {
            var name = audioId.ToUpperInvariant();
            for (int i = AudioSourceInstances.Count - 1; i >= 0; i--)
            {
                var instance = AudioSourceInstances[i];
                if (instance.name != name) continue;
                AudioSourceInstances.RemoveAt(i);
                if (instance.AudioSource.Exists()) Destroy(instance.AudioSource.GameObject);
            }
        }

        /// <summary>Fades the id's instances out over <paramref name="fadeDuration"/> seconds, then destroys them; a running fade is abandoned.</summary>
        public void Stop(string audioId, float fadeDuration)
        {
            if (fadeRoutine is not null) StopCoroutine(fadeRoutine);
            fadeRoutine = null;
            if (!IsActiveAndEnabled || fadeDuration <= 0f)
            {
                Stop(audioId);
                return;
            }
            fadeRoutine = StartCoroutine(FadeOut(audioId, fadeDuration));
        }

        /// <summary>Stops the object's own source.</summary>
        public void Stop()
        {
            if (AudioSource.Exists()) AudioSource.Stop();
        }

        /// <summary>Switches a toggle sound on (opening clip, then the loop) or off (closing clip).</summary>
        public void Toggle(string audioId, bool toggle)
        {
            var entry = Find(audioId);
            if (entry is null)
            {
                Log.Error("AudioAsset id [" + audioId + "] not found. GameObject [" + Name + "]");
                return;
            }
            if (toggle == this.toggle) return;
            this.toggle = toggle;
            if (toggle)
            {
                if (toggleRoutine is not null) StopCoroutine(toggleRoutine);
                toggleRoutine = IsActiveAndEnabled ? StartCoroutine(ToggleOn(entry)) : null;
                return;
            }
            if (toggleRoutine is not null) StopCoroutine(toggleRoutine);
            toggleRoutine = null;
            PlayOwn(entry.AudioClip03, entry.Volume, loop: false);
        }

        private IEnumerator ToggleOn(AudioAsset entry)
        {
            if (entry.AudioClip01 is { } opening)
            {
                PlayOwn(opening, entry.Volume, loop: false);
                yield return new WaitForUnscaledSeconds(opening.Length);
            }
            PlayOwn(entry.AudioClip02, entry.Volume, loop: true);
            toggleRoutine = null;
        }

        private void PlayOwn(AudioClip? clip, float volume, bool loop)
        {
            if (!AudioSource.Exists()) return;
            if (clip is null)
            {
                AudioSource.Stop();
                return;
            }
            AudioSource.Clip = clip;
            AudioSource.Loop = loop;
            AudioSource.Volume = volume;
            AudioSource.Play();
        }

        private IEnumerator FadeOut(string audioId, float fadeDuration)
        {
            var name = audioId.ToUpperInvariant();
            var taken = AudioSourceInstances.Where(i => i.name == name && i.AudioSource.Exists())
                .Select(i => (source: i.AudioSource, volume: i.AudioSource.Volume)).ToList();
            float elapsed = 0f;
            while (elapsed < fadeDuration)
            {
                elapsed += Time.DeltaTime;
                foreach (var (source, volume) in taken)
                    if (source.Exists()) source.Volume = Math.Clamp(volume * (1f - elapsed / fadeDuration), 0f, 1f);
                yield return WaitForEndOfFrame.Instance;
            }
            foreach (var (source, _) in taken)
                if (source.Exists()) source.Volume = 0f;
            fadeRoutine = null;
            Stop(audioId);
        }

        /// <summary>
        /// The one-shot timer: once the clip has played (real time) every instance of the id goes, including ones
        /// played after this one, so a repeat within a clip's length is cut when the first play's timer fires.
        /// </summary>
        private IEnumerator StopWhenDone(string audioId, float seconds)
        {
            yield return new WaitForUnscaledSeconds(seconds);
            if (!this.Exists()) yield break;
            Stop(audioId);
        }

        private AudioAsset? Find(string audioId)
        {
            foreach (var a in Assets)
                if (string.Equals(a.AudioDescription, audioId, StringComparison.OrdinalIgnoreCase)) return a;
            return null;
        }

        private static AudioClip? RandomClip(AudioAsset entry)
        {
            var clips = new List<AudioClip>(3);
            if (entry.AudioClip01 is not null) clips.Add(entry.AudioClip01);
            if (entry.AudioClip02 is not null) clips.Add(entry.AudioClip02);
            if (entry.AudioClip03 is not null) clips.Add(entry.AudioClip03);
            return clips.Count == 0 ? null : clips[Rng.Range(0, clips.Count)];
        }
    }
}
