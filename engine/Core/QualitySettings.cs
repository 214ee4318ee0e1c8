namespace Wumblet.Engine;

/// <summary>
/// The engine's rendering quality levels: the app picks one by index; renderers read <see cref="Level"/> or listen to
/// <see cref="LevelChanged"/> to choose their settings.
/// </summary>
public static class QualitySettings
{
    private static readonly string[] DefaultNames = { "Low", "Medium", "High" };
    private static string?[] _pipelineOverrides { get => _pipelineOverridesSlot.Value; set => _pipelineOverridesSlot.Value = value; }
    private static readonly PerRuntime<string?[]> _pipelineOverridesSlot = PerRuntime<string?[]>.Made(() => new string?[DefaultNames.Length]);

    public static IReadOnlyList<string> Names => DefaultNames;

    /// <summary>Index of the level in force (the highest at start).</summary>
    public static int Level { get => LevelSlot.Value; private set => LevelSlot.Value = value; }
    private static readonly PerRuntime<int> LevelSlot = new(DefaultNames.Length - 1);

    public static string LevelName => DefaultNames[Level];

    /// <summary>
    /// Multisample anti-aliasing of the window: 0 off, 2/4/8 samples, -1 (the default) lets the host choose: off on a
    /// software renderer (every sample costs CPU), 4 samples on a GPU. Read when the window opens.
    /// </summary>
    public static int AntiAliasing { get; set; } = -1;

    /// <summary>Name of the project's default render pipeline, or null for the built-in one.</summary>
    public static string? DefaultRenderPipeline { get => DefaultRenderPipelineSlot.Value; set => DefaultRenderPipelineSlot.Value = value; }
    private static readonly PerRuntime<string?> DefaultRenderPipelineSlot = new(default(string?)!);

    /// <summary>Raised with the new index and whether expensive changes should be applied at once.</summary>
    public static event Action<int, bool>? LevelChanged { add => LevelChangedSlot.Value += value; remove => LevelChangedSlot.Value -= value; }
    private static readonly PerRuntime<Action<int, bool>?> LevelChangedSlot = new((Action<int, bool>?)null);

    /// <summary>Switches to a level (clamped to the defined ones).</summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        index = Math.Clamp(index, 0, DefaultNames.Length - 1);
        if (index == Level) return;
        Level = index;
        LevelChangedSlot.Value?.Invoke(index, applyExpensiveChanges);
    }

    /// <summary>The render pipeline that overrides the default at a level, or null.</summary>
    public static string? GetRenderPipelineAt(int index) =>
        index >= 0 && index < _pipelineOverrides.Length ? _pipelineOverrides[index] : null;

    public static void SetRenderPipelineAt(int index, string? pipeline)
    {
        if (index >= 0 && index < _pipelineOverrides.Length) _pipelineOverrides[index] = pipeline;
    }

    /// <summary>Back to the start state (a fresh engine in tests).</summary>
    public static void Reset()
    {
        Level = DefaultNames.Length - 1;
        DefaultRenderPipeline = null;
        AntiAliasing = -1;
        _pipelineOverrides = new string?[DefaultNames.Length];
        LevelChangedSlot.Value = null;
    }
}
