namespace Wumblet.Engine.Audio;

/// <summary>
/// The ear of the scene. Sound is 2D, so the component only marks where the listener lives; its static
/// <see cref="Volume"/> and <see cref="Pause"/> act on the whole output of the current engine.
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Global volume 0..1 applied to every source (except those that ignore it).</summary>
    public static float Volume
    {
        get => AudioSystem.Current?.ListenerVolume ?? 1f;
        set { if (AudioSystem.Current is { } s) s.ListenerVolume = value; }
    }

    /// <summary>While true every source holds still (except those that ignore it); the audio clock runs on.</summary>
    public static bool Pause
    {
        get => AudioSystem.Current?.ListenerPaused ?? false;
        set { if (AudioSystem.Current is { } s) s.ListenerPaused = value; }
    }
}

public enum AudioSpeakerMode
{
    Mono = 1,
    Stereo = 2,
}

/// <summary>Facts of the audio output of the current engine.</summary>
public static class AudioSettings
{
    /// <summary>The audio clock in seconds (samples mixed ÷ rate), exact to the sample; 0 without an engine.</summary>
    public static double DspTime => AudioSystem.Current?.DspTime ?? 0.0;

    public static int OutputSampleRate => AudioSystem.Current?.SampleRate ?? AudioSystem.DefaultSampleRate;

    public static AudioSpeakerMode SpeakerMode => AudioSpeakerMode.Stereo;

    /// <summary>Frames mixed per block between updates of gains and schedules.</summary>
    public static int BlockSize => AudioSystem.BlockFrames;
}
