/*
 * Runs a playback state machine on the main thread around at most one decode session. Prepare
 * probes the clip on a worker task and StartSession launches the decoders; Update then sees the
 * first picture arrive, and while playing it advances the clock, shows the picture that is due and
 * detects the end. Seeking, looping and replaying swap the session through Restart, while Stop and
 * Fail lead back to Idle. A generation number ties a probe result to the run that asked for it, so
 * late results are dropped.
 */
using System.Diagnostics;
using Wumblet.Engine.Audio;

namespace Wumblet.Engine.Video;

/// <summary>
/// Plays a local video file: ffprobe reads its size, length and frame rate; ffmpeg children decode RGBA frames into
/// <see cref="FrameTarget"/> and the sound track into the mixer. The picture follows the sound's clock (samples played);
/// a clip without sound, or past the end of its sound, follows the frame clock.
/// Prepared means the first frame is decoded and shown. Events are raised on the main thread. A missing tool, a missing
/// file or a clip that cannot be decoded raises <see cref="ErrorReceived"/> (and is logged); the children are always
/// ended on stop, on destroy and when the app quits.
/// </summary>
public sealed class VideoPlayer : Behaviour, IVideoPlayer, IVoiceSettings
{
    /// <summary>
    /// Preparing covers both the probe and the wait for the first picture. Ended has no session any
    /// more, so leaving it by Play or a seek starts new decoders.
    /// </summary>
    private enum State { Idle, Preparing, Prepared, Playing, Paused, Ended }

    private string _url = "";
    private bool _looping;
    private bool _waitForFirstFrame = true;
    private bool _playOnAwake;
    private float _volume = 1f;
    private bool _mute;
    private AudioMixerGroup? _group;
    private AudioSource? _targetAudioSource;
    private int _targetWidth;
    private int _targetHeight;
    private float _prepareTimeout = 20f;

    [NonSerialized] private readonly VideoFrameTarget _frameTarget = new();
    [NonSerialized] private State _state;
    /// <summary>
    /// Survives Stop and is cleared only by a new Url, so preparing the same file again skips
    /// ffprobe.
    /// </summary>
    [NonSerialized] private VideoProbe? _probe;
    [NonSerialized] private string? _probedPath;
    [NonSerialized] private VideoDecodeSession? _session;
    [NonSerialized] private VoiceHandle _voice = VoiceHandle.None;
    [NonSerialized] private AudioSystem? _voiceSystem;
    /// <summary>
    /// Raised by Stop and Prepare; a callback that captured an older value must do nothing.
    /// </summary>
    [NonSerialized] private int _generation;
    /// <summary>
    /// Play was called before the clip was ready; Update acts on it once the first picture is
    /// shown.
    /// </summary>
    [NonSerialized] private bool _playRequested;
    /// <summary>
    /// A restarted run has not shown its first picture yet, so its clock and sound are held back.
    /// </summary>
    [NonSerialized] private bool _firstFramePending;
    [NonSerialized] private bool _clockRunning;
    [NonSerialized] private double _time;
    [NonSerialized] private long _frame = -1;
    [NonSerialized] private CancellationTokenSource? _probeCancel;
    [NonSerialized] private Stopwatch? _prepareWatch;

    public string Url
    {
        get => _url;
        set
        {
            value ??= "";
            // Setting the same address again changes nothing, even during playback; a different
            // one stops playback and forgets the probe.
            if (value == _url) return;
            Stop();
            _url = value;
            _probe = null;
            _probedPath = null;
        }
    }

    public bool IsLooping { get => _looping; set => _looping = value; }
    /// <summary>
    /// Matters only when a playing clip is restarted by a seek, loop or replay: true holds clock
    /// and sound until the new run's first picture. Preparing waits for that picture either way.
    /// </summary>
    public bool WaitForFirstFrame { get => _waitForFirstFrame; set => _waitForFirstFrame = value; }
    /// <summary>Prepare and play when the component is enabled (default false).</summary>
    public bool PlayOnAwake { get => _playOnAwake; set => _playOnAwake = value; }

    /// <summary>Volume of the sound track when it plays without a target audio source.</summary>
    public float Volume { get => _volume; set => _volume = Math.Clamp(value, 0f, 1f); }
    public bool Mute { get => _mute; set => _mute = value; }
    public AudioMixerGroup? OutputAudioMixerGroup { get => _group; set => _group = value; }

    /// <summary>When set, the sound track takes this source's volume, mute, pan and group.</summary>
    public AudioSource? TargetAudioSource { get => _targetAudioSource; set => _targetAudioSource = value; }

    /// <summary>Size of the decoded picture (0: the clip's own; one side 0 keeps the aspect). Set before preparing.</summary>
    public int TargetWidth { get => _targetWidth; set => _targetWidth = Math.Max(0, value); }
    public int TargetHeight { get => _targetHeight; set => _targetHeight = Math.Max(0, value); }

    /// <summary>Real seconds the first frame may take before preparing fails.</summary>
    public float PrepareTimeout { get => _prepareTimeout; set => _prepareTimeout = Math.Max(1f, value); }

    /// <summary>
    /// Ended counts as prepared because the probe is kept and Play can restart without preparing
    /// again.
    /// </summary>
    public bool IsPrepared => _state is State.Prepared or State.Playing or State.Paused or State.Ended;
    public bool IsPlaying => _state == State.Playing;
    public bool IsPaused => _state == State.Paused;

    public long Frame
    {
        get => _frame;
        // Ignored until the clip has been probed, as the frame rate is unknown. At 30 fps, frame
        // 90 seeks to 3 s.
        set { if (_probe is { } p) Time = value / p.FrameRate; }
    }

    public ulong FrameCount => (ulong)(_probe?.FrameCount ?? 0);
    public double Length => _probe?.Duration ?? 0;
    public float FrameRate => (float)(_probe?.FrameRate ?? 0);
    /// <summary>
    /// Without a session this is the size of the picture last written to the target.
    /// </summary>
    public int Width => _session?.Width ?? _frameTarget.Width;
    public int Height => _session?.Height ?? _frameTarget.Height;
    public VideoFrameTarget FrameTarget => _frameTarget;

    /// <summary>Play position in seconds; setting it restarts the decoders there.</summary>
    public double Time
    {
        get => Length > 0 ? Math.Min(_time, Length) : _time;
        set
        {
            double t = Math.Max(0, double.IsNaN(value) ? 0 : value);
            if (_probe is { } p && p.Duration > 0) t = Math.Min(t, p.Duration);
            _time = t;
            // With no session, as in Idle or during the probe, the time is only stored and the
            // session starts there later. Otherwise new decoders are needed, because a session
            // cannot seek.
            if (_session is not null || _state == State.Ended) Restart(t, keepPlaying: _state == State.Playing, paused: _state == State.Paused);
        }
    }

    /// <summary>Ids of the decoder children started by this player (tests check that they ended).</summary>
    internal List<int> StartedProcessIds { get; } = new();

    public event Action<IVideoPlayer>? PrepareCompleted;
    // "new": Behaviour keeps an internal flag of the same name.
    public new event Action<IVideoPlayer>? Started;
    public event Action<IVideoPlayer>? LoopPointReached;
    public event Action<IVideoPlayer, string>? ErrorReceived;

    public void Prepare()
    {
        if (_state != State.Idle) return;
        var rt = Runtime;
        string? path = ResolvePath(_url, out var problem);
        int gen = ++_generation;
        if (path is null)
        {
            // Reports through ErrorReceived like any other failure; a Stop in between changes the
            // generation and drops the message.
            rt.RunOnMainThread(() => { if (gen == _generation) Fail("Prepare", problem!); });
            _state = State.Preparing;
            return;
        }
        _state = State.Preparing;
        // The probe's time counts towards PrepareTimeout, though Update checks the limit only once
        // a session exists.
        _prepareWatch = Stopwatch.StartNew();
        if (_probe is not null && _probedPath == path)
        {
            StartSession(_time);
            return;
        }
        _probeCancel = new CancellationTokenSource();
        var token = _probeCancel.Token;
        _ = Task.Run(() =>
        {
            VideoProbe? probe = null;
            string? error = null;
            try { probe = FfmpegTools.Probe(path, token); }
            catch (VideoException e) { error = e.Message; }
            catch (OperationCanceledException) { return; }
            catch (Exception e) { error = "probing failed: " + e.Message; }
            rt.RunOnMainThread(() =>
            {
                // If Stop ran during the probe, _generation has moved past gen, and starting
                // decoders now would revive a stopped player.
                if (gen != _generation || IsDestroyed) return;
                if (probe is null) { Fail("Prepare", error!); return; }
                _probe = probe;
                _probedPath = path;
                StartSession(_time);
            });
        });
    }

    public void Play()
    {
        switch (_state)
        {
            case State.Playing:
                return;
            case State.Paused:
                // The session was kept while paused, so playback goes on from the buffered
                // pictures and samples.
                _state = State.Playing;
                _voiceSystem?.SetOwnerPaused(this, false);
                return;
            case State.Prepared:
                BeginPlay();
                return;
            case State.Ended:
                Restart(0, keepPlaying: true, paused: false);
                return;
            case State.Idle:
                _playRequested = true;
                Prepare();
                return;
            case State.Preparing:
                _playRequested = true;
                return;
        }
    }

    public void Pause()
    {
        // Update does nothing more in Paused, so time and picture stand still, and the decoders
        // stall once their buffers are full.
        if (_state != State.Playing) return;
        _state = State.Paused;
        _voiceSystem?.SetOwnerPaused(this, true);
    }

    /// <summary>Ends playback: the decoder children are killed, the position returns to the start, the player is no longer prepared.</summary>
    public void Stop()
    {
        // Comes first, so a probe result already on its way is out of date whatever follows. Stop
        // may be called in any state and repeatedly.
        _generation++;
        _probeCancel?.Cancel();
        _probeCancel = null;
        EndSession();
        _state = State.Idle;
        _playRequested = false;
        _firstFramePending = false;
        _clockRunning = false;
        _time = 0;
        _frame = -1;
    }

    protected override void OnEnable()
    {
        if (_playOnAwake && _url.Length > 0) Play();
    }

    /// <summary>
    /// Disabling ends the run completely, so enabling again starts from the beginning rather than
    /// resuming.
    /// </summary>
    protected override void OnDisable() => Stop();
    protected override void OnDestroy() => Stop();
    protected override void OnApplicationQuit() => Stop();

    protected override void Update()
    {
        var s = _session;
        if (s is null) return;
        // Checked before the state, so a decoder failure also surfaces while prepared or paused.
        if (s.Error is { } err) { Fail(_state == State.Preparing ? "Prepare" : "Play", err); return; }

        if (_state == State.Preparing)
        {
            if (s.PeekIndex() >= 0)
            {
                Present(s, long.MaxValue, firstOnly: true);
                // The state changes before the event so that a handler can already call Play,
                // Pause or Stop; the test after it respects what the handler did.
                _state = State.Prepared;
                _prepareWatch = null;
                PrepareCompleted?.Invoke(this);
                if (_playRequested && _state == State.Prepared) BeginPlay();
            }
            else if (_prepareWatch is { } w && w.Elapsed.TotalSeconds > _prepareTimeout)
            {
                Fail("Prepare", $"the first frame did not arrive within {_prepareTimeout:0} s");
            }
            return;
        }
        if (_state != State.Playing) return;

        if (_firstFramePending)
        {
            if (s.PeekIndex() < 0)
            {
                if (!s.VideoEnded) return; // waiting for the first frame of this run
            }
            else
            {
                // Shows the oldest picture only, so a new run begins with its first picture even
                // if several are ready.
                Present(s, long.MaxValue, firstOnly: true);
                _firstFramePending = false;
                StartClock(s);
            }
        }

        AdvanceClock(s);
        var p = _probe!;
        // The small addition absorbs rounding: 2.5 s at 30 fps is picture 75, and a product of
        // 74.9999999 still gives 75.
        long due = (long)Math.Floor(_time * p.FrameRate + 1e-6);
        Present(s, due, firstOnly: false);

        // Sound may outlast the picture; the last picture then stays until the ring is drained or
        // the voice is gone.
        if (s.VideoEnded && (s.Audio is null || s.Audio.Ended || !VoiceActive())) ReachedEnd();
    }

    /// <summary>
    /// False as well when no voice was started, for example without an audio system; the frame
    /// clock then drives the picture.
    /// </summary>
    private bool VoiceActive() => _voiceSystem is { } sys && sys.IsActive(_voice);

    private void BeginPlay()
    {
        _playRequested = false;
        _state = State.Playing;
        if (_session is { } s && !_firstFramePending) StartClock(s);
    }

    /// <summary>
    /// Restart with WaitForFirstFrame set also gets here through Update, so Started is raised for
    /// that run too.
    /// </summary>
    private void StartClock(VideoDecodeSession s)
    {
        _clockRunning = true;
        StartVoice(s);
        Started?.Invoke(this);
    }

    private void AdvanceClock(VideoDecodeSession s)
    {
        if (!_clockRunning) return;
        var ring = s.Audio;
        // A run from 10 s with 24,000 frames played at 48 kHz stands at 10.5 s. Max keeps time
        // from running backwards, and when the ring runs dry before its end, time waits for the
        // sound.
        if (ring is not null && !ring.Ended && VoiceActive())
            _time = Math.Max(_time, s.StartTime + ring.FramesConsumed / (double)AudioSystem.DefaultSampleRate);
        else
            _time += FrameDelta();
        if (Length > 0 && _time > Length) _time = Length;
    }

    /// <summary>
    /// Unscaled time keeps the clip at normal speed when the game's time scale changes.
    /// </summary>
    private double FrameDelta() => Runtime.Time.UnscaledDeltaTime;

    private void Present(VideoDecodeSession s, long upTo, bool firstOnly)
    {
        // With firstOnly the limit is the oldest index, so upTo is ignored; -1 means nothing is
        // ready.
        long limit = firstOnly ? s.PeekIndex() : upTo;
        if (limit < 0) return;
        if (!s.TryTakeFrame(limit, out long index, out var pixels)) return;
        // The buffer goes back even if Write throws, otherwise the pool would lose it.
        try { _frameTarget.Write(pixels, s.Width, s.Height); }
        finally { s.Return(pixels); }
        _frame = index;
    }

    private void ReachedEnd()
    {
        LoopPointReached?.Invoke(this);
        if (_state != State.Playing) return; // a handler stopped or paused it
        if (_looping)
        {
            Restart(0, keepPlaying: true, paused: false);
            return;
        }
        EndSession();
        _state = State.Ended;
        _clockRunning = false;
    }

    /// <summary>
    /// Replaces the session and needs an earlier probe. When the new one cannot start, Fail has
    /// already reset the player to Idle, so the state must not be set afterwards.
    /// </summary>
    private void Restart(double time, bool keepPlaying, bool paused)
    {
        if (_probe is null || _probedPath is null) return;
        EndSession();
        _time = time;
        if (!StartSession(time)) return;
        if (keepPlaying)
        {
            _state = State.Playing;
            _firstFramePending = _waitForFirstFrame;
            // Without waiting, time runs while the decoders start up, and pictures that arrive
            // late are skipped to catch up.
            _clockRunning = !_waitForFirstFrame;
            if (_clockRunning) StartVoice(_session!);
        }
        else
        {
            _state = paused ? State.Paused : State.Prepared;
            // Clock and sound stay off; after Play, Update starts them once the new run's first
            // picture is there.
            _firstFramePending = true;
            _clockRunning = false;
        }
    }

    private bool StartSession(double time)
    {
        var p = _probe!;
        var (w, h) = OutputSize(p);
        var session = new VideoDecodeSession(_probedPath!, p, w, h, time, withAudio: true);
        try { session.Start(); }
        catch (VideoException e)
        {
            Fail("Prepare", e.Message);
            return false;
        }
        // Stored only after a successful start; a session that failed to start has left no child
        // behind.
        _session = session;
        StartedProcessIds.AddRange(session.ProcessIds);
        return true;
    }

    private void StartVoice(VideoDecodeSession s)
    {
        // Keeps the player to one voice at a time. Without sound or an audio system it returns
        // with none, and the frame clock takes over.
        StopVoice();
        if (s.Audio is null) return;
        var sys = AudioSystem.Current;
        if (sys is null) return;
        IVoiceSettings settings = _targetAudioSource.Exists() ? _targetAudioSource : this;
        _voice = sys.StartStream(s.Audio, settings, this);
        _voiceSystem = _voice.IsNone ? null : sys;
    }

    private void StopVoice()
    {
        _voiceSystem?.StopOwner(this);
        _voiceSystem = null;
        _voice = VoiceHandle.None;
    }

    private void EndSession()
    {
        // The voice stops before the session is disposed, as it reads from that session's ring.
        StopVoice();
        _session?.Dispose();
        _session = null;
    }

    /// <summary>
    /// With a 1920x1080 clip, a width of 640 and a height of 0 give 640x360. Both sides end up
    /// within 1 to 4096, so a picture takes at most 67,108,864 bytes, which fits the session's int
    /// size.
    /// </summary>
    private (int w, int h) OutputSize(VideoProbe p)
    {
        int w = _targetWidth, h = _targetHeight;
        if (w <= 0 && h <= 0) { w = p.Width; h = p.Height; }
        else if (w <= 0) w = Math.Max(1, (int)Math.Round(h * p.Width / (double)p.Height));
        else if (h <= 0) h = Math.Max(1, (int)Math.Round(w * p.Height / (double)p.Width));
        w = Math.Clamp(w, 1, 4096);
        h = Math.Clamp(h, 1, 4096);
        return (w, h);
    }

    private void Fail(string where, string message)
    {
        var url = _url;
        // Stops before raising the event, so a handler finds the player idle and may set another
        // Url or prepare again.
        Stop();
        Log.Error($"VideoPlayer::{where} - '{url}': {message}");
        ErrorReceived?.Invoke(this, message);
    }

    /// <summary>A local file path from a path or file:// address; null with a reason otherwise.</summary>
    internal static string? ResolvePath(string url, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(url)) { problem = "no video file was given"; return null; }
        string path;
        // Only text with a scheme is parsed as an address; LocalPath then decodes escapes, so %20
        // becomes a space. A plain path keeps such characters literally.
        if (url.Contains("://", StringComparison.Ordinal))
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !uri.IsFile)
            {
                problem = "only local files can be played (download the video first)";
                return null;
            }
            path = uri.LocalPath;
        }
        else path = url;
        // A relative path is resolved against the current directory; the full form is also what
        // Prepare compares with _probedPath.
        try { path = System.IO.Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            problem = "the path is not valid";
            return null;
        }
        if (!File.Exists(path)) { problem = "the file does not exist"; return null; }
        return path;
    }

    // ---- The sound track's settings when no target audio source is set ----
    float IVoiceSettings.VoiceVolume => _mute ? 0f : _volume;
    float IVoiceSettings.VoicePitch => 1f;
    float IVoiceSettings.VoicePan => 0f;
    /// <summary>
    /// Looping is done by restarting the decoders, as the ring is a one-way stream that cannot be
    /// rewound.
    /// </summary>
    bool IVoiceSettings.VoiceLoop => false;
    AudioMixerGroup? IVoiceSettings.VoiceGroup => _group;
    bool IVoiceSettings.VoiceIgnoresListenerPause => false;
    bool IVoiceSettings.VoiceIgnoresListenerVolume => false;
    int IVoiceSettings.VoicePriority => 0;
}
