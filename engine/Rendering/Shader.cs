using System.Collections.Concurrent;
using Wumblet.Engine.Rendering;

namespace Wumblet.Engine;

/// <summary>Which faces a material hides (engine winding: clockwise seen from the camera is the front).</summary>
public enum CullMode { Off = 0, Front = 1, Back = 2 }

/// <summary>How a shader colours a fragment; the headless rasteriser and the backend both read it.</summary>
public enum ShaderKind
{
    /// <summary>Main texture (scale/offset) × colour × vertex colour.</summary>
    Unlit,
    /// <summary>Unlit, with a soft key light and a sky/ground ambient fill from <see cref="RenderSettings"/>.</summary>
    Lit,
    /// <summary>Writes coverage into the mask of its camera instead of colour (alpha above "_Cutoff").</summary>
    Mask,
    /// <summary>"_MainTex" and "_Texture2" (each with its scale/offset) mixed by "_Blend" (0..1) as premultiplied
    /// colours, × colour × vertex colour.</summary>
    TextureBlend,
    /// <summary>A shader with its own GLSL; the headless rasteriser draws it as <see cref="Unlit"/>.</summary>
    Custom,
    /// <summary>"_MainTex" × "_Mask" × colour × vertex colour; the mask has its own scale/offset ("_Mask_ST") and reads
    /// the second UV set when "_MaskUV2" is 1.</summary>
    MaskedTexture,
    /// <summary>A tissue-paper brush stroke: "_MainTex" (the brush shape) × "_TissueTex" (the tissue pattern, mapped by
    /// world position x, y through "_TissueTex_ST", so it stays put under the strokes) × colour × vertex colour, its
    /// alpha × "_Alpha" (default 1, for fades).</summary>
    TissueStroke,
    /// <summary>A cut-out picture piece: "_MainTex" × colour × vertex colour, cut by four edge masks read on the second UV
    /// set ("_Mask" left, "_Mask2" right, "_Mask3" top, "_Mask4" bottom; each drawn for a right-hand edge and turned to its
    /// side: left (1 − u, v), right (u, v), top (v, u), bottom (1 − v, u); the alpha of each is multiplied), over a drop
    /// shadow of the same outline in "_ShadowColor". The shadow moves each side's outline outward by
    /// (1 − component) × 2 / "_ShadowThickness" of the quad ("_ShadowDistLXComponent", …LY, …RX, …RY, …TY, …BY; 1 turns
    /// that part off) and its opacity is "_ShadowColor".a × clamp(0.25 + 0.15 × "_ShadowStrength", 0, 1).</summary>
    JigsawPiece,
}

/// <summary>
/// A GLSL 330 program with its fixed state (queue, blending, culling, depth writes). The built-in shaders are found
/// by name with <see cref="Find"/>; others are made with <see cref="Create"/>.
/// </summary>
public sealed class Shader : EngineObject
{
    private static readonly ConcurrentDictionary<string, Shader> Registry = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, int> PropertyIds = new(StringComparer.Ordinal);
    private static readonly List<string> PropertyNames = new();
    private static readonly object IdGate = new();

    /// <summary>Render queues: opaque geometry draws first with depth writes, transparent ones after, sorted.</summary>
    public const int GeometryQueue = 2000, AlphaTestQueue = 2450, TransparentQueue = 3000, OverlayQueue = 4000;
    /// <summary>Queues from here on are drawn sorted back to front (by sorting layer and order first).</summary>
    public const int FirstTransparentQueue = 2501;

    static Shader() => BuiltinShaders.RegisterAll();

    private Shader(string name, ShaderKind kind, int queue, BlendMode blend, CullMode cull, bool zWrite, string vertex, string fragment)
    {
        Name = name; Kind = kind; RenderQueue = queue; Blend = blend; Cull = cull; ZWrite = zWrite;
        VertexSource = vertex; FragmentSource = fragment;
        Inputs = InputsOf(kind);
    }

    public ShaderKind Kind { get; }

    /// <summary>The named inputs of the shader's kind besides "_MainTex" and "_Color" (none for custom shaders).</summary>
    public IReadOnlyList<ShaderInput> Inputs { get; }

    private static readonly ShaderInput[] NoInputs = Array.Empty<ShaderInput>();
    private static readonly ShaderInput[] BlendInputs = { ShaderInput.Texture("_Texture2"), ShaderInput.Float("_Blend", 0f) };
    private static readonly ShaderInput[] MaskedInputs = { ShaderInput.Texture("_Mask"), ShaderInput.Float("_MaskUV2", 0f) };
    private static readonly ShaderInput[] TissueInputs = { ShaderInput.Texture("_TissueTex"), ShaderInput.Float("_Alpha", 1f) };
    private static readonly ShaderInput[] PieceInputs =
    {
        ShaderInput.Texture("_Mask"), ShaderInput.Texture("_Mask2"), ShaderInput.Texture("_Mask3"), ShaderInput.Texture("_Mask4"),
        ShaderInput.Float("_ShadowStrength", 0.5f), ShaderInput.Float("_ShadowThickness", 1.25f),
        ShaderInput.Float("_ShadowDistLXComponent", 1f), ShaderInput.Float("_ShadowDistLYComponent", 1f),
        ShaderInput.Float("_ShadowDistRXComponent", 1f), ShaderInput.Float("_ShadowDistRYComponent", 1f),
        ShaderInput.Float("_ShadowDistTYComponent", 1f), ShaderInput.Float("_ShadowDistBYComponent", 1f),
    };

    private static ShaderInput[] InputsOf(ShaderKind kind) => kind switch
    {
        ShaderKind.TextureBlend => BlendInputs,
        ShaderKind.MaskedTexture => MaskedInputs,
        ShaderKind.TissueStroke => TissueInputs,
        ShaderKind.JigsawPiece => PieceInputs,
        _ => NoInputs,
    };
    /// <summary>Default render queue of materials made with this shader.</summary>
    public int RenderQueue { get; }
    public BlendMode Blend { get; }
    /// <summary>Default culling; a material's "_Cull" float (0 off, 1 front, 2 back) overrides it.</summary>
    public CullMode Cull { get; }
    public bool ZWrite { get; }
    /// <summary>GLSL 330 vertex stage (see <see cref="BuiltinShaders"/> for the inputs every stage gets).</summary>
    public string VertexSource { get; }
    /// <summary>GLSL 330 fragment stage; it writes premultiplied colour.</summary>
    public string FragmentSource { get; }
    /// <summary>Bumped when the sources change; backends recompile by it.</summary>
    public int Version { get; } = 1;
    /// <summary>Backend data (compiled program).</summary>
    public object? NativeHandle { get; set; }

    public bool IsTransparent => RenderQueue >= FirstTransparentQueue;

    /// <summary>A built-in or created shader by name; null (and a warning) when none has the name.</summary>
    public static Shader? Find(string name)
    {
        if (name is not null && Registry.TryGetValue(name, out var s)) return s;
        Log.Warning($"Shader::Find - no shader named \"{name}\"");
        return null;
    }

    /// <summary>Names of every known shader.</summary>
    public static IReadOnlyCollection<string> Names => Registry.Keys.ToArray();

    /// <summary>
    /// Makes (or replaces) a shader from GLSL 330. The vertex stage may be null for the standard one. The fragment
    /// stage gets the inputs fragTexCoord, fragTexCoord2, fragColor (straight alpha), fragNormal, fragPosition and may
    /// call wumbletMask() (0 where a mask hides the fragment) and wumbletTint(); it writes finalColor, premultiplied.
    /// </summary>
    public static Shader Create(string name, string? vertexSource, string fragmentSource, int renderQueue = TransparentQueue,
        BlendMode blend = BlendMode.Alpha, CullMode cull = CullMode.Off, bool zWrite = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(fragmentSource);
        var s = new Shader(name, ShaderKind.Custom, renderQueue, blend, cull, zWrite, vertexSource ?? BuiltinShaders.StandardVertex, fragmentSource) { Name = name };
        Registry[name] = s;
        return s;
    }

    internal static Shader Builtin(string name, ShaderKind kind, int queue, BlendMode blend, CullMode cull, bool zWrite, string fragment)
    {
        var s = new Shader(name, kind, queue, blend, cull, zWrite, BuiltinShaders.StandardVertex, fragment) { Name = name };
        Registry[name] = s;
        return s;
    }

    internal static void Alias(string alias, Shader s) => Registry[alias] = s;

    /// <summary>A number for a property name, the same for the whole run.</summary>
    public static int PropertyToID(string name)
    {
        if (PropertyIds.TryGetValue(name, out var id)) return id;
        lock (IdGate)
        {
            if (PropertyIds.TryGetValue(name, out id)) return id;
            id = PropertyNames.Count;
            PropertyNames.Add(name);
            PropertyIds[name] = id;
            return id;
        }
    }

    public static string IDToProperty(int id)
    {
        lock (IdGate) return id >= 0 && id < PropertyNames.Count ? PropertyNames[id] : "";
    }

    // Ids of the properties the engine itself reads.
    public static readonly int ColorId = PropertyToID("_Color");
    public static readonly int MainTexId = PropertyToID("_MainTex");
    public static readonly int Texture2Id = PropertyToID("_Texture2");
    public static readonly int BlendId = PropertyToID("_Blend");
    public static readonly int CutoffId = PropertyToID("_Cutoff");
    public static readonly int CullId = PropertyToID("_Cull");
    public static readonly int MaskTexId = PropertyToID("_Mask");
    public static readonly int MaskUV2Id = PropertyToID("_MaskUV2");
    public static readonly int TissueTexId = PropertyToID("_TissueTex");
    public static readonly int AlphaId = PropertyToID("_Alpha");
    public static readonly int ShadowColorId = PropertyToID("_ShadowColor");
}
