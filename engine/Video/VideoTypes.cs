namespace Wumblet.Engine.Video;

/// <summary>
/// The picture a video player draws into: RGBA bytes, top row first, <see cref="Width"/> × <see cref="Height"/>.
/// <see cref="Version"/> grows by one with every new frame, so a renderer uploads it only when it changed. Main thread only.
/// </summary>
public sealed class VideoFrameTarget
{
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Width × Height × 4 bytes (empty before the first frame).</summary>
    public byte[] Pixels { get; private set; } = Array.Empty<byte>();

    public int Version { get; private set; }

    /// <summary>Raised on the main thread after each new frame.</summary>
    public event Action<VideoFrameTarget>? Updated;

    /// <summary>Copies a frame in (the buffer is reused while the size stays the same).</summary>
    public void Write(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) throw new ArgumentException("the frame is smaller than its size says");
        if (Width != width || Height != height || Pixels.Length != width * height * 4)
        {
            Width = width;
            Height = height;
            Pixels = new byte[width * height * 4];
        }
        rgba[..Pixels.Length].CopyTo(Pixels);
        Version++;
        Updated?.Invoke(this);
    }

    /// <summary>Fills the frame with one colour (sizes it first when needed).</summary>
    public void Fill(byte r, byte g, byte b, byte a, int width, int height)
    {
        if (Width != width || Height != height || Pixels.Length != width * height * 4)
        {
            Width = width;
            Height = height;
            Pixels = new byte[width * height * 4];
        }
        for (int i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = r;
            Pixels[i + 1] = g;
            Pixels[i + 2] = b;
            Pixels[i + 3] = a;
        }
        Version++;
        Updated?.Invoke(this);
    }
}

/// <summary>
/// A player of one video clip: prepare, play, pause, stop, position and events, all on the main thread.
/// <see cref="VideoPlayer"/> decodes real files; <see cref="FakeVideoPlayer"/> plays a known length on the frame clock for tests.
/// </summary>
public interface IVideoPlayer
{
    /// <summary>A file path or file:// address.</summary>
    string Url { get; set; }
    bool IsPrepared { get; }
    bool IsPlaying { get; }
    bool IsPaused { get; }
    bool IsLooping { get; set; }
    /// <summary>When true (default) the clock starts only once the first frame is shown.</summary>
    bool WaitForFirstFrame { get; set; }
    /// <summary>Index of the frame shown (−1 before the first).</summary>
    long Frame { get; set; }
    ulong FrameCount { get; }
    /// <summary>Play position in seconds.</summary>
    double Time { get; set; }
    /// <summary>Length in seconds (0 until prepared).</summary>
    double Length { get; }
    float FrameRate { get; }
    int Width { get; }
    int Height { get; }
    VideoFrameTarget FrameTarget { get; }

    void Prepare();
    void Play();
    void Pause();
    void Stop();

    event Action<IVideoPlayer>? PrepareCompleted;
    event Action<IVideoPlayer>? Started;
    /// <summary>Raised when the end of the clip is reached (then, when looping, it plays again from the start).</summary>
    event Action<IVideoPlayer>? LoopPointReached;
    event Action<IVideoPlayer, string>? ErrorReceived;
}

/// <summary>Makes the video players of the app; tests register one that makes fakes.</summary>
public interface IVideoPlayerFactory
{
    IVideoPlayer AddTo(GameObject gameObject);
}

public static class VideoPlayers
{
    /// <summary>Adds a player to an object: the engine's <see cref="IVideoPlayerFactory"/> service decides which (default: <see cref="VideoPlayer"/>).</summary>
    public static IVideoPlayer AddTo(GameObject gameObject) =>
        gameObject.Runtime.GetService<IVideoPlayerFactory>()?.AddTo(gameObject) ?? gameObject.AddComponent<VideoPlayer>();
}
