/*
 * Simulates video playback without a decoder, as a state machine stepped once per Update. Prepare
 * only arms a countdown; Update finishes it, raises PrepareCompleted or ErrorReceived, and
 * afterwards advances the time while playing. Begin starts a run, ShowFrame turns the current time
 * into a painted frame, and Stop returns to Idle from any state. The factory hands its clip
 * settings to each player as it adds it, so fill them in before calling AddTo.
 */
namespace Wumblet.Engine.Video;

/// <summary>What a fake clip is: its length, frame rate and picture size, or the error it raises.</summary>
public sealed record FakeVideoClip(double Length, float FrameRate = 30f, int Width = 64, int Height = 36, string? Error = null);

/// <summary>
/// A video player for tests: it "plays" a clip of known length on the frame clock (unscaled time) with no decoder.
/// Preparing takes <see cref="PrepareFrames"/> frames; each frame paints the target with a colour that changes with the
/// frame index; the events come in the same order and on the same thread as the real player's.
/// </summary>
public sealed class FakeVideoPlayer : Behaviour, IVideoPlayer
{
    private enum State { Idle, Preparing, Prepared, Playing, Paused, Ended }

    [NonSerialized] private readonly VideoFrameTarget _target = new();
    [NonSerialized] private State _state;
    [NonSerialized] private int _prepareLeft;
    /// <summary>
    /// Remembers a Play made before preparation ends; Update acts on it after PrepareCompleted, and
    /// Stop cancels it.
    /// </summary>
    [NonSerialized] private bool _playRequested;
    [NonSerialized] private double _time;
    /// <summary>
    /// -1 means nothing painted since the last Stop, so ShowFrame cannot mistake frame 0 for one
    /// already shown.
    /// </summary>
    [NonSerialized] private long _frame = -1;
    private string _url = "";
    private bool _looping;
    private bool _waitForFirstFrame = true;

    /// <summary>The clip every url plays unless <see cref="Clips"/> names it.</summary>
    public FakeVideoClip Clip { get; set; } = new(10.0);

    /// <summary>Clips by url; a url not listed plays <see cref="Clip"/>, or fails when <see cref="UnknownUrlsFail"/>.</summary>
    public Dictionary<string, FakeVideoClip> Clips { get; } = new(StringComparer.Ordinal);

    public bool UnknownUrlsFail { get; set; }
    public int PrepareFrames { get; set; } = 1;

    /// <summary>Urls played, in order.</summary>
    public List<string> PlayedUrls { get; } = new();

    private FakeVideoClip Current => Clips.TryGetValue(_url, out var c) ? c : Clip;

    public string Url
    {
        get => _url;
        set { if (value != _url) { Stop(); _url = value ?? ""; } }
    }

    /// <summary>
    /// Ended counts as prepared: seeking still repaints, and Play can restart without preparing
    /// again.
    /// </summary>
    public bool IsPrepared => _state is State.Prepared or State.Playing or State.Paused or State.Ended;
    public bool IsPlaying => _state == State.Playing;
    public bool IsPaused => _state == State.Paused;
    public bool IsLooping { get => _looping; set => _looping = value; }
    public bool WaitForFirstFrame { get => _waitForFirstFrame; set => _waitForFirstFrame = value; }

    public long Frame
    {
        get => _frame;
        set => Time = value / (double)Math.Max(1f, Current.FrameRate);
    }

    public ulong FrameCount => IsPrepared || _state == State.Preparing ? (ulong)Math.Round(Current.Length * Current.FrameRate) : 0;
    public double Length => IsPrepared ? Current.Length : 0;
    public float FrameRate => Current.FrameRate;
    public int Width => Current.Width;
    public int Height => Current.Height;
    public VideoFrameTarget FrameTarget => _target;

    public double Time
    {
        get => _time;
        set
        {
            // NaN is replaced first because Math.Clamp would let it through. A time set before
            // preparation is kept and shown once preparation ends.
            _time = Math.Clamp(double.IsNaN(value) ? 0 : value, 0, Current.Length);
            if (IsPrepared) ShowFrame();
        }
    }

    public event Action<IVideoPlayer>? PrepareCompleted;
    // "new": Behaviour keeps an internal flag of the same name.
    public new event Action<IVideoPlayer>? Started;
    public event Action<IVideoPlayer>? LoopPointReached;
    public event Action<IVideoPlayer, string>? ErrorReceived;

    public void Prepare()
    {
        if (_state != State.Idle) return;
        _state = State.Preparing;
        _prepareLeft = Math.Max(1, PrepareFrames);
    }

    public void Play()
    {
        // Resuming from Paused bypasses Begin, so Started is not raised again and the url is not
        // listed twice.
        switch (_state)
        {
            case State.Idle: _playRequested = true; Prepare(); break;
            case State.Preparing: _playRequested = true; break;
            case State.Prepared: Begin(); break;
            case State.Paused: _state = State.Playing; break;
            case State.Ended: _time = 0; Begin(); break;
        }
    }

    public void Pause()
    {
        if (_state == State.Playing) _state = State.Paused;
    }

    public void Stop()
    {
        _state = State.Idle;
        _playRequested = false;
        _time = 0;
        _frame = -1;
    }

    protected override void OnDisable() => Stop();

    protected override void Update()
    {
        if (_state == State.Preparing)
        {
            // With PrepareFrames at 3 the counter goes 2, 1, 0 and preparation ends on the third
            // Update.
            if (--_prepareLeft > 0) return;
            bool known = Clips.ContainsKey(_url);
            var clip = Current;
            string? error = string.IsNullOrEmpty(_url) ? "no video file was given"
                : clip.Error ?? (UnknownUrlsFail && !known ? "the file does not exist" : null);
            if (error is not null)
            {
                // Stop comes before the event, so a handler finds the player Idle and may set
                // another url or prepare again.
                var url = _url;
                Stop();
                Log.Error($"VideoPlayer::Prepare - '{url}': {error}");
                ErrorReceived?.Invoke(this, error);
                return;
            }
            _state = State.Prepared;
            // Painted before the event so that handlers already find a picture in the target.
            ShowFrame();
            PrepareCompleted?.Invoke(this);
            // If a handler already called Play, Begin has cleared the request and playback does
            // not start twice.
            if (_playRequested) Begin();
            return;
        }
        if (_state != State.Playing) return;
        _time += Runtime.Time.UnscaledDeltaTime;
        var c = Current;
        // The small tolerance absorbs rounding error from summing frame deltas.
        if (_time >= c.Length - 1e-9)
        {
            _time = c.Length;
            ShowFrame();
            LoopPointReached?.Invoke(this);
            // A handler may have stopped or paused the player; its choice must not be overwritten
            // below.
            if (_state != State.Playing) return;
            // Looping restarts at exactly 0 and drops any overshoot, without raising Started
            // again.
            if (_looping) { _time = 0; ShowFrame(); }
            else _state = State.Ended;
            return;
        }
        ShowFrame();
    }

    private void Begin()
    {
        _playRequested = false;
        _state = State.Playing;
        PlayedUrls.Add(_url);
        Started?.Invoke(this);
    }

    private void ShowFrame()
    {
        var c = Current;
        long count = (long)Math.Round(c.Length * c.FrameRate);
        // A 10 s clip at 30 fps has frames 0 to 299; at time 10 the floor gives 300, which is cut
        // to 299. The 1e-6 keeps a time just under a frame boundary from falling back a frame.
        long f = Math.Min(Math.Max(0, count - 1), (long)Math.Floor(_time * c.FrameRate + 1e-6));
        if (f == _frame) return;
        _frame = f;
        // Frame 1 gives 37 and frame 7 gives 259 % 256 = 3; neighbouring frames always differ in
        // colour.
        byte v = (byte)(f * 37 % 256);
        _target.Fill(v, (byte)(255 - v), 128, 255, c.Width, c.Height);
    }
}

/// <summary>Makes <see cref="FakeVideoPlayer"/>s (register with <c>runtime.SetService&lt;IVideoPlayerFactory&gt;</c>).</summary>
public sealed class FakeVideoPlayerFactory : IVideoPlayerFactory
{
    public FakeVideoClip Clip { get; set; } = new(10.0);
    public Dictionary<string, FakeVideoClip> Clips { get; } = new(StringComparer.Ordinal);
    public List<FakeVideoPlayer> Made { get; } = new();

    public IVideoPlayer AddTo(GameObject gameObject)
    {
        var p = gameObject.AddComponent<FakeVideoPlayer>();
        p.Clip = Clip;
        // Entries are copied, so clips added to the factory later do not reach players already
        // made.
        foreach (var kv in Clips) p.Clips[kv.Key] = kv.Value;
        Made.Add(p);
        return p;
    }
}
