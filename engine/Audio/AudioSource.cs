using System.Numerics;

namespace Wumblet.Engine.Audio;

public enum AudioRolloffMode
{
    Logarithmic,
    Linear,
    Custom,
}

/// <summary>
/// Plays clips into the mixer (2D: no position, no distance). One main clip (<see cref="Play"/>, <see cref="PlayScheduled"/>)
/// with a play position that can be read and set, plus any number of overlapping <see cref="PlayOneShot"/> sounds.
/// Volume, pitch, pan, mute, loop and the output group apply live to everything the source plays.
/// </summary>
public sealed class AudioSource : Behaviour, IVoiceSettings
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _pan;
    private bool _mute;
    private bool _loop;
    private bool _playOnAwake = true;
    private bool _ignoreListenerPause;
    private bool _ignoreListenerVolume;
    private int _priority = 128;
    private float _spatialBlend;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;
    private AudioRolloffMode _rolloffMode = AudioRolloffMode.Logarithmic;
    private AudioMixerGroup? _output;

    [NonSerialized] private VoiceHandle _main = VoiceHandle.None;
    [NonSerialized] private AudioSystem? _mainSystem;
    [NonSerialized] private double _startPosition;
    [NonSerialized] private bool _paused;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            StopMain();
            _clip = value;
            _startPosition = 0;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume { get => _volume; set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }

    /// <summary>Playback speed and pitch, 0..3 (1: as recorded).</summary>
    public float Pitch { get => _pitch; set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f); }

    /// <summary>Stereo balance, −1 (left) .. 1 (right).</summary>
    public float PanStereo { get => _pan; set => _pan = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f); }

    public bool Mute { get => _mute; set => _mute = value; }
    public bool Loop { get => _loop; set => _loop = value; }

    /// <summary>Play the clip when the source is enabled (default true).</summary>
    public bool PlayOnAwake { get => _playOnAwake; set => _playOnAwake = value; }

    public bool IgnoreListenerPause { get => _ignoreListenerPause; set => _ignoreListenerPause = value; }
    public bool IgnoreListenerVolume { get => _ignoreListenerVolume; set => _ignoreListenerVolume = value; }

    /// <summary>0 (most important) .. 256 (least); the voice limit steals from the least important first.</summary>
    public int Priority { get => _priority; set => _priority = Math.Clamp(value, 0, 256); }

    /// <summary>Kept for authored data; sound is always 2D.</summary>
    public float SpatialBlend { get => _spatialBlend; set => _spatialBlend = Math.Clamp(value, 0f, 1f); }
    /// <summary>Kept for authored data; sound is always 2D.</summary>
    public float MinDistance { get => _minDistance; set => _minDistance = Math.Max(0f, value); }
    /// <summary>Kept for authored data; sound is always 2D.</summary>
    public float MaxDistance { get => _maxDistance; set => _maxDistance = Math.Max(0f, value); }
    /// <summary>Kept for authored data; sound is always 2D.</summary>
    public AudioRolloffMode RolloffMode { get => _rolloffMode; set => _rolloffMode = value; }

    /// <summary>The mixer group this source plays into (null: straight to the output).</summary>
    public AudioMixerGroup? OutputAudioMixerGroup { get => _output; set => _output = value; }

    /// <summary>True while the main clip or a one-shot is scheduled or sounding (false while paused).</summary>
    public bool IsPlaying
    {
        get
        {
            var sys = _mainSystem ?? System(create: false);
            return sys is not null && sys.IsOwnerSounding(this);
        }
    }

    /// <summary>Play position of the main clip in samples of the clip; setting it seeks (or sets where the next Play starts).</summary>
    public int TimeSamples
    {
        get => (int)Math.Floor(Position + 1e-9);
        set => Position = value;
    }

    /// <summary>Play position of the main clip in seconds.</summary>
    public float Time
    {
        get => _clip is { Frequency: > 0 } c ? (float)(Position / c.Frequency) : 0f;
        set { if (_clip is { Frequency: > 0 } c) Position = value * (double)c.Frequency; }
    }

    private double Position
    {
        get
        {
            if (_mainSystem is { } sys)
            {
                double p = sys.GetPosition(_main);
                if (!double.IsNaN(p)) return _clip is { Samples: > 0 } c && _loop ? p % c.Samples : p;
                Forget();
            }
            return _startPosition;
        }
        set
        {
            double max = _clip?.Samples ?? 0;
            double p = double.IsNaN(value) ? 0 : Math.Clamp(value, 0, max);
            if (_mainSystem is { } sys && sys.IsActive(_main)) sys.SetPosition(_main, p);
            else _startPosition = p;
        }
    }

    /// <summary>Starts the main clip from the set position (restarting it when it plays).</summary>
    public void Play() => StartMain(-1);

    /// <summary>Starts the main clip after a delay in seconds of audio time.</summary>
    public void PlayDelayed(float delaySeconds)
    {
        var sys = System(create: true);
        if (sys is null) return;
        StartMain(sys.SamplesMixed + (long)Math.Round(Math.Max(0, delaySeconds) * (double)sys.SampleRate));
    }

    /// <summary>Starts the main clip at an exact time of <see cref="AudioSettings.DspTime"/> (at once when that time has passed).</summary>
    public void PlayScheduled(double dspTime)
    {
        var sys = System(create: true);
        if (sys is null) return;
        StartMain((long)Math.Round(dspTime * sys.SampleRate));
    }

    /// <summary>Moves the start of a scheduled, not yet sounding main clip.</summary>
    public void SetScheduledStartTime(double dspTime)
    {
        if (_mainSystem is { } sys) sys.SetStartSample(_main, (long)Math.Round(dspTime * sys.SampleRate));
    }

    /// <summary>Ends the main clip at an exact time of <see cref="AudioSettings.DspTime"/>.</summary>
    public void SetScheduledEndTime(double dspTime)
    {
        if (_mainSystem is { } sys) sys.SetEndSample(_main, (long)Math.Round(dspTime * sys.SampleRate));
    }

    /// <summary>Plays a clip once, overlapping whatever the source plays; it follows the source's volume, pitch and group.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            Log.Warning("AudioSource::PlayOneShot - no clip given");
            return;
        }
        if (!CanPlay()) return;
        var sys = System(create: true);
        if (sys is null) return;
        if (_paused) { _paused = false; sys.SetOwnerPaused(this, false); }
        sys.StartClip(clip, this, this, isMain: false, Math.Max(0f, volumeScale), 0, -1);
    }

    /// <summary>Stops the main clip and every one-shot; the position returns to the start.</summary>
    public void Stop()
    {
        var sys = _mainSystem ?? System(create: false);
        sys?.StopOwner(this);
        Forget();
        _startPosition = 0;
        _paused = false;
    }

    /// <summary>Holds everything the source plays where it is.</summary>
    public void Pause()
    {
        var sys = _mainSystem ?? System(create: false);
        if (sys is null) return;
        sys.SetOwnerPaused(this, true);
        _paused = true;
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        (_mainSystem ?? System(create: false))?.SetOwnerPaused(this, false);
    }

    /// <summary>Plays a clip once on a temporary object that removes itself afterwards (2D: the position is not used).</summary>
    public static AudioSource PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
    {
        var go = new GameObject("One shot audio");
        go.Transform.Position = position;
        var src = go.AddComponent<AudioSource>();
        src.Clip = clip;
        src.Volume = volume;
        src.Play();
        Destroy(go, clip.Length * Math.Max(1f, 1f / Math.Max(0.01f, src.Pitch)) + 0.1f);
        return src;
    }

    protected override void OnEnable()
    {
        if (_playOnAwake && _clip is not null) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    private void StartMain(long startSample)
    {
        if (_clip is null)
        {
            Log.Warning($"AudioSource::Play - '{Name}' has no clip");
            return;
        }
        if (!CanPlay()) return;
        var sys = System(create: true);
        if (sys is null) return;
        double start = _startPosition;
        if (_mainSystem is not null)
        {
            double p = _mainSystem.GetPosition(_main);
            // A clip that sounds now ends where a scheduled restart begins (gapless), or at once.
            if (startSample > _mainSystem.SamplesMixed && _mainSystem.IsActive(_main) && !_mainSystem.IsPaused(_main))
                _mainSystem.SetEndSample(_main, startSample);
            else
                _mainSystem.Stop(_main);
            // A restart of a clip that played starts from the beginning unless a position was set since.
            if (!double.IsNaN(p)) start = 0;
        }
        if (_paused) { _paused = false; sys.SetOwnerPaused(this, false); }
        _startPosition = 0;
        if (start >= _clip.Samples) start = 0;
        _main = sys.StartClip(_clip, this, this, isMain: true, 1f, start, startSample);
        _mainSystem = _main.IsNone ? null : sys;
    }

    private void StopMain()
    {
        if (_mainSystem is { } sys) sys.Stop(_main);
        Forget();
    }

    private void Forget()
    {
        _main = VoiceHandle.None;
        _mainSystem = null;
    }

    private bool CanPlay()
    {
        if (IsDestroyed) return false;
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"AudioSource::Play - cannot play the disabled audio source '{Name}'");
            return false;
        }
        return true;
    }

    private AudioSystem? System(bool create) =>
        create ? AudioSystem.For(OwnRuntime) : OwnRuntime?.GetService<AudioSystem>();

    // ---- What the mixer reads (render thread; plain field reads) ----
    float IVoiceSettings.VoiceVolume => _mute ? 0f : _volume;
    float IVoiceSettings.VoicePitch => _pitch;
    float IVoiceSettings.VoicePan => _pan;
    bool IVoiceSettings.VoiceLoop => _loop;
    AudioMixerGroup? IVoiceSettings.VoiceGroup => _output;
    bool IVoiceSettings.VoiceIgnoresListenerPause => _ignoreListenerPause;
    bool IVoiceSettings.VoiceIgnoresListenerVolume => _ignoreListenerVolume;
    int IVoiceSettings.VoicePriority => _priority;
}
