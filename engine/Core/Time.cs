using System.Diagnostics;

namespace Wumblet.Engine;

/// <summary>Where the runtime reads real time from. Hosts choose: a fixed step for tests, the wall clock for windows.</summary>
public interface IClock
{
    /// <summary>Seconds since the clock started.</summary>
    double Now { get; }
}

/// <summary>The wall clock.</summary>
public sealed class RealClock : IClock
{
    private readonly Stopwatch _sw = Stopwatch.StartNew();
    public double Now => _sw.Elapsed.TotalSeconds;
}

/// <summary>A clock that moves only when told: each frame advances by a fixed step.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }
    public void Advance(double seconds) => Now += seconds;
}

/// <summary>Frame timing of the running engine. All values are seconds.</summary>
public sealed class TimeState
{
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public float Time;
    public float UnscaledTime;
    public double TimeAsDouble;
    public double UnscaledTimeAsDouble;
    public float FixedDeltaTime = 0.02f;
    public float FixedTime;
    public float MaximumDeltaTime = 1f / 3f;
    public float TimeScale = 1f;
    public int FrameCount;
    public float SmoothDeltaTime;
    public double SceneLoadTime;
    public bool InFixedStep;
    public double StartRealTime;
    public IClock Clock = new RealClock();
}

/// <summary>Static view of the current engine's clock.</summary>
public static class Time
{
    private static TimeState S => EngineRuntime.Current.Time;

    /// <summary>Scaled seconds of this frame (the fixed step inside fixed-step callbacks).</summary>
    public static float DeltaTime => S.InFixedStep ? S.FixedDeltaTime : S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float SmoothDeltaTime => S.SmoothDeltaTime;
    /// <summary>Scaled game time at the start of this frame.</summary>
    public static float GameTime => S.InFixedStep ? S.FixedTime : S.Time;
    public static double GameTimeAsDouble => S.TimeAsDouble;
    public static float UnscaledTime => S.UnscaledTime;
    public static double UnscaledTimeAsDouble => S.UnscaledTimeAsDouble;
    public static float FixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = Math.Max(0.0001f, value); }
    public static float FixedTime => S.FixedTime;
    public static float MaximumDeltaTime { get => S.MaximumDeltaTime; set => S.MaximumDeltaTime = value; }
    public static int FrameCount => S.FrameCount;
    public static float TimeSinceLevelLoad => (float)(S.TimeAsDouble - S.SceneLoadTime);
    /// <summary>Real seconds since the engine started, read now (not at frame start).</summary>
    public static float RealtimeSinceStartup => (float)(S.Clock.Now - S.StartRealTime);
    public static double RealtimeSinceStartupAsDouble => S.Clock.Now - S.StartRealTime;

    /// <summary>Scale of game time: 0 pauses, 1 is real speed.</summary>
    public static float TimeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = value < 0 ? 0 : value;
    }
}

/// <summary>The seeded random source of the engine. Integer ranges exclude the upper end; float ranges include both.</summary>
public static class Rng
{
    [ThreadStatic] private static System.Random? _threadFallback;
    private static System.Random Source => EngineRuntime.CurrentOrNull?.Random ?? (_threadFallback ??= new System.Random());

    public static void InitState(int seed)
    {
        if (EngineRuntime.CurrentOrNull is { } rt) rt.Random = new System.Random(seed);
        else _threadFallback = new System.Random(seed);
    }

    /// <summary>An integer in [min, max); returns min when max ≤ min.</summary>
    public static int Range(int min, int max) => max <= min ? min : Source.Next(min, max);

    /// <summary>A float in [min, max]; returns min when max ≤ min.</summary>
    public static float Range(float min, float max)
    {
        if (max <= min) return min;
        // Inclusive of both ends: draw from 2^24 + 1 equally spaced values.
        int r = Source.Next(0, (1 << 24) + 1);
        return min + (max - min) * (r / (float)(1 << 24));
    }

    /// <summary>A float in [0, 1].</summary>
    public static float Value => Range(0f, 1f);

    public static System.Numerics.Vector2 InsideUnitCircle
    {
        get
        {
            float a = Range(0f, MathF.PI * 2f);
            float r = MathF.Sqrt(Value);
            return new System.Numerics.Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }

    public static System.Numerics.Vector3 OnUnitSphere
    {
        get
        {
            float z = Range(-1f, 1f), a = Range(0f, MathF.PI * 2f);
            float r = MathF.Sqrt(1f - z * z);
            return new System.Numerics.Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
        }
    }

    public static System.Numerics.Vector3 InsideUnitSphere => OnUnitSphere * MathF.Cbrt(Value);

    public static System.Numerics.Quaternion Rotation => Quat.Euler(Range(0f, 360f), Range(0f, 360f), Range(0f, 360f));

    public static System.Random Shared => Source;
}
