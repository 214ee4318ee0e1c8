using Tallowick.Core;
using Wumblet.Engine;

namespace Velk.CreativePlay;

/// <summary>
/// Owns the creative-play tools and runs exactly one of them (or none) each frame. Changing to the tool already
/// active does nothing; changing to none only ends the active one.
/// </summary>
public sealed class StatePatternTools : Behaviour
{
    public Material? dashedLineMaterial;
    public float brushSize = 1f;
    public Color brushColor = new(0f, 1f, 0f, 1f);
    public bool isFingerPainting;
    public bool readPressure = true;
    public Texture2D? brushTexture;
    public Shader? brushShader;
    public Texture2D?[] smudgeTextures = Array.Empty<Texture2D?>();
    public Shader? sortableTransparentShader;
    public Shader? sortableSolidShader;
    public Template? fingerPrintPrefab;
    public Texture2D?[] fingerPrintTextures = Array.Empty<Texture2D?>();

    public IToolState? currentState;
    public IToolState? prevState;
    /// <summary>The scissors, active while a tissue sheet lies over the canvas.</summary>
    public IToolState? scissorsToolState;
    /// <summary>The tool at rest.</summary>
    public IToolState? moveToolState;
    public IToolState? paintToolState;

    /// <summary>Makes the tool at rest for this build (the scene sets it before the tools start).</summary>
    public Func<StatePatternTools, IToolState>? createMoveTool;

    public static StatePatternTools? Instance
    {
        get => AppRuntimeContext.CurrentOrNull?.GetInstance<StatePatternTools>();
    }

    /// <summary>The live instance kept by <paramref name="context"/> (an object's own app).</summary>
    public static StatePatternTools? In(AppRuntimeContext context) => context.GetInstance<StatePatternTools>();

    protected override void Awake()
    {
        this.App().SetInstance(this);
        Application.TargetFrameRate = 60;
    }

    protected override void OnDestroy() => this.App().ClearInstance(this);

    protected override void Start()
    {
        moveToolState ??= createMoveTool?.Invoke(this);
        scissorsToolState ??= new ScissorsToolState(this, dashedLineMaterial);
        paintToolState ??= new PaintToolState(this);
        if (moveToolState is not null) ChangeState(moveToolState);
    }

    protected override void Update() => currentState?.UpdateState();

    public void ChangeState(IToolState? nextState)
    {
        prevState = currentState;
        if (currentState is not null && !ReferenceEquals(nextState, currentState)) currentState.EndState();
        currentState = nextState;
        if (nextState is not null && !ReferenceEquals(nextState, prevState)) nextState.InitState();
    }
}
