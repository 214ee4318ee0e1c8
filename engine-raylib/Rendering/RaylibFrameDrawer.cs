using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Wumblet.Engine.Rendering;
using EBlend = Wumblet.Engine.Rendering.BlendMode;
using ETexture = Wumblet.Engine.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Wumblet.Engine.Raylib;

/// <summary>
/// Draws the engine's recorded frame with rlgl and GLSL 330: textures uploaded premultiplied by their version,
/// meshes in their own buffers, draw-list batches from one vertex stream per list (one draw call per batch),
/// masks through a coverage target, clip rectangles through scissor. Every camera composes into the window's
/// multisampled back buffer, which is also what read-back and screenshots read.
/// </summary>
public sealed unsafe partial class RaylibFrameDrawer : IRaylibFrameDrawer, IGraphicsDevice
{
    private sealed class GpuTexture
    {
        public uint Id;
        public int Version = int.MinValue;
        public int Width, Height;
        public TextureWrapMode Wrap;
        public FilterMode Filter;
        public bool Mips;
        /// <summary>Stored as grey + alpha (two bytes a pixel): alpha-only textures, drawn white.</summary>
        public bool GreyAlpha;
        public WeakReference<ETexture> Owner = null!;
        /// <summary>Place in the sprite atlas (-1: not in it), its page, and the texture version copied there.</summary>
        public int AtlasX = -1, AtlasY = -1, AtlasPage = -1, AtlasVersion = int.MinValue;
    }

    private sealed class GpuTarget
    {
        public RenderTexture2D Rt;
        public int Width, Height;
        public WeakReference<RenderTexture> Owner = null!;
        /// <summary>Something wrote depth since the target's depth was last cleared.</summary>
        public bool DepthWritten;
    }

    /// <summary>A vertex array with its vertex and index buffers.</summary>
    private class GpuBuffers
    {
        public uint Vao, Vbo, Ebo;
        public int VertexBytes, IndexBytes;

        public void Unload()
        {
            if (Vao == 0) return;
            Rlgl.UnloadVertexBuffer(Vbo);
            Rlgl.UnloadVertexBuffer(Ebo);
            Rlgl.UnloadVertexArray(Vao);
            Vao = Vbo = Ebo = 0;
        }
    }

    private sealed class GpuMesh : GpuBuffers
    {
        public int Version = int.MinValue;
        public int[] SubStart = Array.Empty<int>();
        public int[] SubCount = Array.Empty<int>();
        public WeakReference<Mesh> Owner = null!;
    }

    private sealed class GpuStream : GpuBuffers
    {
        public int UploadedVersion = -1;
        /// <summary>Per batch of the uploaded list: 1 + the atlas page its texture coordinates point into (0: none).</summary>
        public int[] Atlased = Array.Empty<int>();
    }

    private sealed class GpuShader
    {
        public uint Id;
        public int Mvp, Model, Normal, Color, MainTex, MainTexST, Cutoff, MaskMode, MaskTex, TargetSize, Premultiplied;
        public int LightDir, LightColor, AmbientSky, AmbientGround, CameraPos, Opaque;
        public readonly Dictionary<int, int> Locations = new();
        public readonly Dictionary<int, int> STLocations = new();
        public readonly List<(int loc, MaterialPropertyKind kind)> Written = new();
        public readonly List<(int loc, MaterialPropertyKind kind)> WrittenBefore = new();
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MeshVertex
    {
        public Vector3 Position;
        public Vector3 Normal;
        public Vector2 UV;
        public Vector2 UV2;
        public Color32 Color;
    }

    private const int SlotMain = 0, SlotMask = 1, SlotFirstExtra = 2, SlotBlank = 7;
    /// <summary>
    /// The unit active while a texture is made, filled or set up: the window library binds it there and then binds
    /// nothing, which on a unit a draw had already bound would leave that draw sampling no texture.
    /// </summary>
    private const int SlotUpload = 8;

    /// <summary>Built programs by variant: 1 = reads the pass's mask, 2 = plain main texel (a mesh with no main texture).</summary>
    private readonly Dictionary<Shader, GpuShader>[] _programs =
        { new(ReferenceEqualityComparer.Instance), new(ReferenceEqualityComparer.Instance), new(ReferenceEqualityComparer.Instance), new(ReferenceEqualityComparer.Instance) };
    private const int VariantMasked = 1, VariantPlainMain = 2;
    private readonly Dictionary<DrawList, GpuStream> _streams = new(ReferenceEqualityComparer.Instance);
    private readonly List<GpuTexture> _textures = new();
    private readonly List<GpuMesh> _meshes = new();
    private readonly Dictionary<RenderTexture, GpuTarget> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(int, int), RenderTexture2D> _maskTargets = new();
    private readonly DrawList _fill = new();
    private byte[] _scratch = Array.Empty<byte>();
    private MeshVertex[] _meshScratch = Array.Empty<MeshVertex>();
    private uint[] _indexScratch = Array.Empty<uint>();
    private uint _white;
    private bool _ready;
    // Small generated sprite textures share atlas pages, so sprites that alternate between them still draw in one call.
    // Pages are made as they fill (4 MB each), up to AtlasMaxPages.
    public const int AtlasSize = 1024, AtlasMaxSide = 128, AtlasPad = 2, AtlasMaxPages = 4;
    /// <summary>Pixels converted per band of a texture upload (the scratch buffer's size, in pixels).</summary>
    private const int UploadBandPixels = 64 * 1024;

    private sealed class AtlasPage
    {
        public uint Id;
        public int ShelfX, ShelfY, ShelfHeight;
        /// <summary>Stands for the page as the "last bound main texture" of a batch run.</summary>
        public readonly ETexture Marker = new(1, 1) { Name = "atlas" };
    }

    private readonly List<AtlasPage> _pages = new();
    private bool _atlasFull, _atlasFreed;
    private Vertex[] _vertexScratch = Array.Empty<Vertex>();
    private byte[] _vertexMapped = Array.Empty<byte>();
    private RenderFrame? _drawnFrame;
    private int _drawnVersion = -1;
    private bool _presented = true;
    private int _frames;
    private int _blendState = -2;
    private int _streamVersion;
    private EngineRuntime? _runtime;

    // Per pass.
    private RenderPass _pass = null!;
    private int _targetWidth, _targetHeight;
    private ClipRect _viewport;
    private uint _maskTexture;
    private bool _camera;
    /// <summary>The screen's depth holds values written since its last clear.</summary>
    private bool _screenDepthWritten;
    private GpuTarget? _passTarget;
    private float _scaleX = 1, _scaleY = 1;

    public string Name => "raylib";

    /// <summary>Draw calls issued by the last drawn frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>CPU time of the last frame's drawing (uploads and GL calls, without the GPU's own work).</summary>
    public double LastDrawMilliseconds { get; private set; }

    public void Initialise()
    {
        GL.Touch();
        var pixel = stackalloc byte[] { 255, 255, 255, 255 };
        _white = Rlgl.LoadTexture(pixel, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1);
        _ready = true;
    }

    /// <summary>Hooks this drawer into an engine as its read-back device.</summary>
    public void Attach(EngineRuntime runtime)
    {
        _runtime = runtime;
        Graphics.World(runtime).Device = this;
    }

    public void Draw(EngineRuntime runtime)
    {
        if (!ReferenceEquals(_runtime, runtime)) Attach(runtime);
        var frame = Graphics.World(runtime).Frame;
        if (!ReferenceEquals(frame, _drawnFrame) || frame.Version != _drawnVersion || _presented) DrawFrame(frame);
        _presented = true;
        if (++_frames % 120 == 0) Sweep();
    }

    public void ReadPixels(RenderFrame frame, RenderTexture? target, int x, int y, int width, int height, Span<Color32> into)
    {
        into.Clear();
        if (!_ready) return;
        if (!ReferenceEquals(frame, _drawnFrame) || frame.Version != _drawnVersion || _presented) DrawFrame(frame);
        int fw, fh;
        if (target is null)
        {
            Rlgl.DisableFramebuffer();
            fw = Raylib_cs.Raylib.GetRenderWidth(); fh = Raylib_cs.Raylib.GetRenderHeight();
        }
        else
        {
            if (!_targets.TryGetValue(target, out var gt)) return;
            Rlgl.EnableFramebuffer(gt.Rt.Id);
            fw = gt.Width; fh = gt.Height;
        }
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y), x1 = Math.Min(fw, x + width), y1 = Math.Min(fh, y + height);
        if (x1 > x0 && y1 > y0)
        {
            int w = x1 - x0, h = y1 - y0;
            var buffer = new Color32[w * h];
            GL.glPixelStorei(GL.PACK_ALIGNMENT, 1);
            fixed (Color32* p = buffer) GL.glReadPixels(x0, y0, w, h, GL.RGBA, GL.UNSIGNED_BYTE, p);
            for (int j = 0; j < h; j++)
                for (int i = 0; i < w; i++)
                {
                    var c = buffer[j * w + i];
                    if (target is null) c = c with { A = 255 };
                    else if (c.A is > 0 and < 255)
                        c = new Color32((byte)Math.Min(255, c.R * 255 / c.A), (byte)Math.Min(255, c.G * 255 / c.A), (byte)Math.Min(255, c.B * 255 / c.A), c.A);
                    into[(y0 - y + j) * width + (x0 - x + i)] = c;
                }
        }
        Rlgl.DisableFramebuffer();
    }

    public void Shutdown()
    {
        if (!_ready) return;
        foreach (var s in _programs.SelectMany(p => p.Values).Select(g => g.Id).Distinct()) Rlgl.UnloadShaderProgram(s);
        foreach (var s in _streams.Values) s.Unload();
        foreach (var t in _textures) Rlgl.UnloadTexture(t.Id);
        foreach (var m in _meshes) m.Unload();
        foreach (var t in _targets.Values) Raylib_cs.Raylib.UnloadRenderTexture(t.Rt);
        foreach (var t in _maskTargets.Values) Raylib_cs.Raylib.UnloadRenderTexture(t);
        UnloadStills();
        Rlgl.UnloadTexture(_white);
        foreach (var page in _pages) Rlgl.UnloadTexture(page.Id);
        _pages.Clear();
        foreach (var p in _programs) p.Clear();
        _streams.Clear(); _textures.Clear(); _meshes.Clear(); _targets.Clear(); _maskTargets.Clear();
        _ready = false;
    }
}
