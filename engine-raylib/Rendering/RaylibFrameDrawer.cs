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
public sealed unsafe class RaylibFrameDrawer : IRaylibFrameDrawer, IGraphicsDevice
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
        Rlgl.UnloadTexture(_white);
        foreach (var page in _pages) Rlgl.UnloadTexture(page.Id);
        _pages.Clear();
        foreach (var p in _programs) p.Clear();
        _streams.Clear(); _textures.Clear(); _meshes.Clear(); _targets.Clear(); _maskTargets.Clear();
        _ready = false;
    }

    // ---- Frame -----------------------------------------------------------------------------------------------

    private void DrawFrame(RenderFrame frame)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        try { DrawFrameCore(frame); }
        finally { LastDrawMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds; }
    }

    private void DrawFrameCore(RenderFrame frame)
    {
        _drawnFrame = frame;
        _drawnVersion = frame.Version;
        _presented = false;
        _streamVersion++;
        DrawCalls = 0;
        if (_atlasFull && _atlasFreed) ResetAtlas();
        Rlgl.DrawRenderBatchActive();

        int rw = Raylib_cs.Raylib.GetRenderWidth(), rh = Raylib_cs.Raylib.GetRenderHeight();
        _scaleX = frame.Width > 0 ? (float)rw / frame.Width : 1f;
        _scaleY = frame.Height > 0 ? (float)rh / frame.Height : 1f;

        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, rw, rh);
        Rlgl.DisableScissorTest();
        Rlgl.EnableDepthMask();
        Clear(frame.ScreenClearColor, true, true);
        _screenDepthWritten = false;
        GL.glDepthFunc(GL.LEQUAL);
        var defaultNormal = new Vector3(0, 0, -1);
        Rlgl.SetVertexAttributeDefault(2, &defaultNormal, (int)ShaderAttributeDataType.Vec3, 1);
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        _blendState = -2;

        foreach (var pass in frame.Passes)
        {
            try { DrawPass(pass); }
            catch (Exception e) { Log.Exception(e); }
        }

        // Back to raylib's own defaults.
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
        Rlgl.DisableFramebuffer();
        Rlgl.DisableScissorTest();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        GL.glDepthFunc(GL.LESS);
        Rlgl.Viewport(0, 0, rw, rh);
    }

    private static void Clear(Color c, bool color, bool depth)
    {
        if (color)
        {
            var pm = new Color(c.R * c.A, c.G * c.A, c.B * c.A, c.A).ToColor32();
            Rlgl.ClearColor(pm.R, pm.G, pm.B, pm.A);
        }
        if (color && depth) Rlgl.ClearScreenBuffers();
        else if (color) GL.glClear(GL.COLOR_BUFFER_BIT);
        else if (depth) GL.glClear(GL.DEPTH_BUFFER_BIT);
    }

    private ClipRect Scale(ClipRect r) => _pass.Target is null && (_scaleX != 1f || _scaleY != 1f)
        ? new ClipRect((int)MathF.Round(r.X * _scaleX), (int)MathF.Round(r.Y * _scaleY), (int)MathF.Round(r.Width * _scaleX), (int)MathF.Round(r.Height * _scaleY))
        : r;

    private void BindTarget(RenderPass pass)
    {
        if (pass.Target is RenderTexture rt)
        {
            var gt = TargetFor(rt);
            Rlgl.EnableFramebuffer(gt.Rt.Id);
            _targetWidth = gt.Width; _targetHeight = gt.Height;
            _passTarget = gt;
        }
        else
        {
            _passTarget = null;
            Rlgl.DisableFramebuffer();
            _targetWidth = Raylib_cs.Raylib.GetRenderWidth(); _targetHeight = Raylib_cs.Raylib.GetRenderHeight();
        }
    }

    private void DrawPass(RenderPass pass)
    {
        _pass = pass;
        BindTarget(pass);
        _viewport = Scale(pass.Viewport).Intersect(new ClipRect(0, 0, _targetWidth, _targetHeight));
        if (_viewport.Width <= 0 || _viewport.Height <= 0) return;
        var vp = _viewport;
        Rlgl.Viewport(vp.X, vp.Y, vp.Width, vp.Height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(vp.X, vp.Y, vp.Width, vp.Height);

        bool camera = pass.Kind == RenderPassKind.Camera;
        if (pass.ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Depth)
        {
            Rlgl.EnableDepthMask();
            bool solid = pass.ClearFlags == CameraClearFlags.SolidColor;
            if (solid && pass.ClearColor.A < 0.999f)
            {
                Clear(pass.ClearColor, false, true);
                FillViewport(pass.ClearColor);
            }
            else Clear(pass.ClearColor, solid, true);
            if (vp.X == 0 && vp.Y == 0 && vp.Width == _targetWidth && vp.Height == _targetHeight) DepthWritten = false;
        }

        _maskTexture = 0;
        if (pass.HasMask)
        {
            var mt = MaskTarget(_targetWidth, _targetHeight);
            Rlgl.EnableFramebuffer(mt.Id);
            Rlgl.Viewport(vp.X, vp.Y, vp.Width, vp.Height);
            Rlgl.Scissor(vp.X, vp.Y, vp.Width, vp.Height);
            Clear(Color.Clear, true, false);
            Rlgl.DisableDepthTest();
            Rlgl.DisableBackfaceCulling();
            SetBlend(EBlend.Opaque);
            DrawListRange(pass.MaskList, 0, pass.MaskList.Batches.Count, maskWrite: true);
            _maskTexture = mt.Texture.Id;
            BindTarget(pass);
            Rlgl.Viewport(vp.X, vp.Y, vp.Width, vp.Height);
        }

        // Depth is tested only once something in the viewport wrote it: against a cleared depth every fragment passes,
        // and the software rasteriser then skips reading depth for each one.
        _camera = camera;
        UseDepthTest(false);
        if (pass.OpaqueMeshes.Count > 0)
        {
            Rlgl.EnableDepthMask();
            foreach (var m in pass.OpaqueMeshes) DrawMesh(m, opaque: true);
        }
        Rlgl.DisableDepthMask();
        foreach (var c in pass.Commands)
        {
            if (c.Kind == PassCommandKind.Batches) DrawListRange(pass.DrawList, c.Start, c.Count, maskWrite: false);
            else DrawMesh(pass.Meshes[c.Start], opaque: false);
        }
        Rlgl.EnableDepthMask();
        Rlgl.DisableVertexArray();
        Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// Switches the depth test on for camera passes whose depth holds written values, or that are about to write it
    /// (<paramref name="writes"/>, which marks the depth as written).
    /// </summary>
    private void UseDepthTest(bool writes)
    {
        if (_camera && writes) DepthWritten = true;
        if (_camera && DepthWritten) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest();
    }

    private bool DepthWritten
    {
        get => _passTarget?.DepthWritten ?? _screenDepthWritten;
        set { if (_passTarget is not null) _passTarget.DepthWritten = value; else _screenDepthWritten = value; }
    }

    private void FillViewport(Color c)
    {
        _fill.Clear();
        var vp = _pass.Viewport;
        _fill.AddRect(null, vp.X, vp.Y, vp.Width, vp.Height, c);
        Rlgl.DisableDepthTest();
        DrawListRange(_fill, 0, _fill.Batches.Count, maskWrite: false, pixelSpace: true);
    }

    // ---- Batches ---------------------------------------------------------------------------------------------

    private void DrawListRange(DrawList list, int first, int count, bool maskWrite, bool pixelSpace = false)
    {
        if (count <= 0 || list.IndexCount == 0) return;
        var stream = Upload(list, allowAtlas: !maskWrite && !ReferenceEquals(list, _fill));
        Rlgl.EnableVertexArray(stream.Vao);
        Rlgl.DisableBackfaceCulling();
        var mvp = pixelSpace ? SceneRenderer.PixelProjection(_pass.Viewport) : _pass.ViewProjection;
        // Consecutive batches often differ only in their texture: then only the texture is rebound.
        GpuShader? lastShader = null;
        object? lastMaterial = null;
        PropertySheet? lastProps = null;
        var lastMask = SpriteMaskInteraction.None;
        bool lastPremultiplied = false, any = false;
        ETexture? lastMain = null;
        Vector4 lastST = default;
        for (int b = first; b < first + count && b < list.Batches.Count; b++)
        {
            var batch = list.Batches[b];
            if (batch.IndexCount <= 0) continue;
            var clip = batch.Clip is ClipRect c ? Scale(c).Intersect(_viewport) : _viewport;
            if (clip.Width <= 0 || clip.Height <= 0) continue;
            var mat = batch.Material as Material;
            var shader = mat?.Shader ?? UiShader;
            if (maskWrite && shader.Kind != ShaderKind.Mask) shader = MaskShader;
            var mask = maskWrite || _maskTexture == 0 ? SpriteMaskInteraction.None : batch.Mask;
            var gs = ShaderFor(shader, mask != SpriteMaskInteraction.None ? VariantMasked : 0);
            bool premultiplied = batch.Blend == EBlend.Premultiplied;
            // Blend changes make rlgl flush its own batch, which may switch programs: set it first.
            SetBlend(maskWrite ? EBlend.Opaque : batch.Blend);
            if (!ReferenceEquals(gs, lastShader))
            {
                Rlgl.EnableShader(gs.Id);
                SetMatrices(gs, mvp, Matrix4x4.Identity);
            }
            ETexture? main;
            Vector4 st;
            if (batch.Texture is not null) { main = batch.Texture; st = new Vector4(1, 1, 0, 0); }
            else main = RenderRecorder.ResolveMainTexture(mat, batch.Properties, out st);
            int atlasSlot = b < stream.Atlased.Length ? stream.Atlased[b] : 0;
            bool atlased = atlasSlot > 0;
            uint page = atlased ? _pages[atlasSlot - 1].Id : 0;
            int indexCount = batch.IndexCount;
            if (atlased)
            {
                // Following batches on the same atlas page with the same state draw in the same call.
                while (b + 1 < first + count && b + 1 < list.Batches.Count && stream.Atlased[b + 1] == atlasSlot)
                {
                    var next = list.Batches[b + 1];
                    if (next.IndexStart != batch.IndexStart + indexCount || next.Blend != batch.Blend || next.Clip != batch.Clip
                        || !ReferenceEquals(next.Material, batch.Material) || !ReferenceEquals(next.Properties, batch.Properties) || next.Mask != batch.Mask) break;
                    indexCount += next.IndexCount;
                    b++;
                }
                main = _pages[atlasSlot - 1].Marker;
            }
            if (!any || !ReferenceEquals(gs, lastShader) || !ReferenceEquals(mat, lastMaterial) || !ReferenceEquals(batch.Properties, lastProps)
                || mask != lastMask || premultiplied != lastPremultiplied)
            {
                SetMaterial(gs, shader, mat, batch.Properties, atlased ? null : main, st, premultiplied, mask);
                if (atlased) BindTexture(SlotMain, page);
            }
            else if (!ReferenceEquals(main, lastMain) || st != lastST)
            {
                BindTexture(SlotMain, atlased ? page : TextureId(main));
                Uniform(gs.MainTexST, st);
            }
            any = true;
            lastShader = gs; lastMaterial = mat; lastProps = batch.Properties; lastMask = mask; lastPremultiplied = premultiplied;
            lastMain = main; lastST = st;
            Rlgl.Scissor(clip.X, clip.Y, clip.Width, clip.Height);
            Rlgl.EnableVertexArray(stream.Vao);
            GL.glDrawElements(GL.TRIANGLES, indexCount, GL.UNSIGNED_INT, (IntPtr)(batch.IndexStart * 4));
            DrawCalls++;
        }
        Rlgl.Scissor(_viewport.X, _viewport.Y, _viewport.Width, _viewport.Height);
    }

    private GpuStream Upload(DrawList list, bool allowAtlas)
    {
        if (!_streams.TryGetValue(list, out var s))
        {
            s = new GpuStream();
            _streams[list] = s;
        }
        if (s.UploadedVersion == _streamVersion && !ReferenceEquals(list, _fill)) return s;
        s.UploadedVersion = _streamVersion;
        int vBytes = list.VertexCount * Unsafe.SizeOf<Vertex>();
        int iBytes = list.IndexCount * sizeof(int);
        if (s.Vao == 0 || vBytes > s.VertexBytes || iBytes > s.IndexBytes)
        {
            s.Unload();
            s.VertexBytes = Math.Max(vBytes, Math.Max(s.VertexBytes * 2, 64 * 1024));
            s.IndexBytes = Math.Max(iBytes, Math.Max(s.IndexBytes * 2, 32 * 1024));
            s.Vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(s.Vao);
            s.Vbo = Rlgl.LoadVertexBuffer(null, s.VertexBytes, true);
            int stride = Unsafe.SizeOf<Vertex>();
            Attribute(0, 3, Rlgl.FLOAT, false, stride, 0);
            Attribute(1, 2, Rlgl.FLOAT, false, stride, 12);
            Attribute(3, 4, Rlgl.UNSIGNED_BYTE, true, stride, 20);
            Attribute(5, 2, Rlgl.FLOAT, false, stride, 24);
            Rlgl.DisableVertexAttribute(2);
            s.Ebo = Rlgl.LoadVertexBufferElement(null, s.IndexBytes, true);
        }
        Rlgl.EnableVertexArray(s.Vao);
        var vertices = allowAtlas ? MapToAtlas(list, s) : list.Vertices;
        if (!allowAtlas && s.Atlased.Length > 0) Array.Clear(s.Atlased);
        fixed (Vertex* v = vertices) Rlgl.UpdateVertexBuffer(s.Vbo, v, vBytes, 0);
        fixed (int* i = list.Indices) Rlgl.UpdateVertexBufferElements(s.Ebo, i, iBytes, 0);
        return s;
    }

    /// <summary>
    /// Marks the batches whose texture can live in the atlas (small, bilinear, clamped, without mipmaps, drawn by the
    /// UI or default sprite shader, coordinates inside the texture) and returns the list's vertices with their
    /// coordinates moved into the atlas; other vertices are unchanged.
    /// </summary>
    private ReadOnlySpan<Vertex> MapToAtlas(DrawList list, GpuStream s)
    {
        var batches = list.Batches;
        if (s.Atlased.Length < batches.Count) s.Atlased = new int[Math.Max(batches.Count, s.Atlased.Length * 2)];
        else Array.Clear(s.Atlased);
        bool anyAtlas = false;
        var indices = list.Indices;
        var source = list.Vertices;
        for (int b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            if (!AtlasEligible(batch) || !UvsInside(source, indices.Slice(batch.IndexStart, batch.IndexCount))) continue;
            if (!EnsureInAtlas(batch.Texture!)) continue;
            if (!anyAtlas)
            {
                if (_vertexScratch.Length < source.Length) { _vertexScratch = new Vertex[source.Length * 2]; _vertexMapped = new byte[source.Length * 2]; }
                source.CopyTo(_vertexScratch);
                Array.Clear(_vertexMapped, 0, source.Length);
                anyAtlas = true;
            }
            var gt = (GpuTexture)batch.Texture!.NativeHandle!;
            s.Atlased[b] = gt.AtlasPage + 1;
            float sx = batch.Texture.Width / (float)AtlasSize, sy = batch.Texture.Height / (float)AtlasSize;
            float ox = (gt.AtlasX + AtlasPad) / (float)AtlasSize, oy = (gt.AtlasY + AtlasPad) / (float)AtlasSize;
            foreach (int i in indices.Slice(batch.IndexStart, batch.IndexCount))
            {
                if (_vertexMapped[i] != 0) continue;
                _vertexMapped[i] = 1;
                ref var v = ref _vertexScratch[i];
                v.UV = new Vector2(ox + v.UV.X * sx, oy + v.UV.Y * sy);
            }
        }
        return anyAtlas ? _vertexScratch.AsSpan(0, source.Length) : source;
    }

    /// <summary>
    /// Empties the atlas page between frames once it is full and textures in it were freed: the live ones take new
    /// places as they are drawn.
    /// </summary>
    private void ResetAtlas()
    {
        foreach (var t in _textures) { t.AtlasX = t.AtlasY = t.AtlasPage = -1; t.AtlasVersion = int.MinValue; }
        foreach (var page in _pages) page.ShelfX = page.ShelfY = page.ShelfHeight = 0;
        _atlasFull = _atlasFreed = false;
    }

    private static bool AtlasEligible(in DrawBatch batch)
    {
        var t = batch.Texture;
        if (t is null || t is RenderTexture || !t.Exists()) return false;
        if (t.Width > AtlasMaxSide || t.Height > AtlasMaxSide || t.MipChain || t.FilterMode != FilterMode.Bilinear || t.WrapMode != TextureWrapMode.Clamp) return false;
        if (batch.Material is not null && !ReferenceEquals(batch.Material, Material.DefaultSprite)) return false;
        return batch.Properties is null;
    }

    private static bool UvsInside(ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices)
    {
        const float eps = 1e-4f;
        foreach (int i in indices)
        {
            var uv = vertices[i].UV;
            if (uv.X < -eps || uv.Y < -eps || uv.X > 1 + eps || uv.Y > 1 + eps) return false;
        }
        return true;
    }

    /// <summary>Gives the texture a place in the atlas and copies its current pixels there; false when the atlas is full.</summary>
    private bool EnsureInAtlas(ETexture tex)
    {
        var gt = tex.NativeHandle as GpuTexture;
        if (gt is null)
        {
            gt = new GpuTexture { Owner = new WeakReference<ETexture>(tex) };
            tex.NativeHandle = gt;
            _textures.Add(gt);
        }
        int w = tex.Width + 2 * AtlasPad, h = tex.Height + 2 * AtlasPad;
        if (gt.AtlasX < 0)
        {
            int placed = -1;
            for (int p = 0; p < _pages.Count && placed < 0; p++)
                if (TryPlace(_pages[p], w, h, out gt.AtlasX, out gt.AtlasY)) placed = p;
            if (placed < 0 && _pages.Count < AtlasMaxPages)
            {
                var page = new AtlasPage { Id = Rlgl.LoadTexture(null, AtlasSize, AtlasSize, PixelFormat.UncompressedR8G8B8A8, 1) };
                Rlgl.TextureParameters(page.Id, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
                Rlgl.TextureParameters(page.Id, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
                Rlgl.TextureParameters(page.Id, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
                Rlgl.TextureParameters(page.Id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
                _pages.Add(page);
                if (TryPlace(page, w, h, out gt.AtlasX, out gt.AtlasY)) placed = _pages.Count - 1;
            }
            if (placed < 0) { gt.AtlasX = gt.AtlasY = -1; _atlasFull = true; return false; }
            gt.AtlasPage = placed;
            gt.AtlasVersion = int.MinValue;
        }
        if (gt.AtlasVersion == tex.Version) return true;
        // Premultiplied like any other upload, with a border that repeats the edge pixels (clamping within the page).
        int bytes = w * h * 4;
        if (_scratch.Length < bytes) _scratch = new byte[bytes];
        bool alphaOnly = tex.IsAlphaOnly;
        var px = alphaOnly ? null : tex.Pixels;
        var coverage = alphaOnly ? tex.AlphaPixels : null;
        for (int y = 0, o = 0; y < h; y++)
        {
            int sy = Math.Clamp(y - AtlasPad, 0, tex.Height - 1);
            for (int x = 0; x < w; x++, o += 4)
            {
                int i = sy * tex.Width + Math.Clamp(x - AtlasPad, 0, tex.Width - 1);
                if (coverage is not null) { _scratch[o] = _scratch[o + 1] = _scratch[o + 2] = _scratch[o + 3] = coverage[i]; continue; }
                var c = px![i];
                int a = c.A;
                _scratch[o] = (byte)((c.R * a + 127) / 255);
                _scratch[o + 1] = (byte)((c.G * a + 127) / 255);
                _scratch[o + 2] = (byte)((c.B * a + 127) / 255);
                _scratch[o + 3] = (byte)a;
            }
        }
        fixed (byte* p = _scratch) Rlgl.UpdateTexture(_pages[gt.AtlasPage].Id, gt.AtlasX, gt.AtlasY, w, h, PixelFormat.UncompressedR8G8B8A8, p);
        gt.AtlasVersion = tex.Version;
        return true;
    }

    /// <summary>Takes a w×h place on the page's shelves (left to right, then a new shelf above); false when it does not fit.</summary>
    private static bool TryPlace(AtlasPage page, int w, int h, out int x, out int y)
    {
        int sx = page.ShelfX, sy = page.ShelfY, sh = page.ShelfHeight;
        if (sx + w > AtlasSize) { sx = 0; sy += sh; sh = 0; }
        x = y = -1;
        if (sy + h > AtlasSize) return false;
        x = sx; y = sy;
        page.ShelfX = sx + w; page.ShelfY = sy; page.ShelfHeight = Math.Max(sh, h);
        return true;
    }

    // ---- Meshes ----------------------------------------------------------------------------------------------

    private void DrawMesh(in MeshCommand cmd, bool opaque)
    {
        var mesh = cmd.Mesh;
        if (!mesh.Exists() || (uint)cmd.SubMesh >= (uint)mesh.SubMeshCount) return;
        var gm = MeshFor(mesh);
        if (gm is null || cmd.SubMesh >= gm.SubCount.Length || gm.SubCount[cmd.SubMesh] == 0) return;
        var mat = cmd.Material;
        var shader = mat.Shader;
        var main = RenderRecorder.ResolveMainTexture(mat, cmd.Properties, out var st);
        // With no main texture the texel is white: the plain build skips the texture fetch for every pixel.
        int variant = (cmd.Mask != SpriteMaskInteraction.None && _maskTexture != 0 ? VariantMasked : 0) | (main is null || !main.Exists() ? VariantPlainMain : 0);
        var gs = ShaderFor(shader, variant);
        UseDepthTest(opaque || shader.ZWrite);
        SetBlend(opaque ? EBlend.Opaque : shader.Blend);
        Rlgl.EnableShader(gs.Id);
        SetMatrices(gs, cmd.World * _pass.ViewProjection, cmd.World);
        SetMaterial(gs, shader, mat, cmd.Properties, main, st, false, cmd.Mask);
        if (opaque || shader.ZWrite) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
        switch (mat.Cull)
        {
            case CullMode.Off: Rlgl.DisableBackfaceCulling(); break;
            // The engine's fronts wind clockwise, which OpenGL calls back faces.
            case CullMode.Back: Rlgl.EnableBackfaceCulling(); Rlgl.SetCullFace(0); break;
            case CullMode.Front: Rlgl.EnableBackfaceCulling(); Rlgl.SetCullFace(1); break;
        }
        Rlgl.EnableVertexArray(gm.Vao);
        GL.glDrawElements(GL.TRIANGLES, gm.SubCount[cmd.SubMesh], GL.UNSIGNED_INT, (IntPtr)(gm.SubStart[cmd.SubMesh] * 4));
        DrawCalls++;
        Rlgl.DisableBackfaceCulling();
        if (!opaque) Rlgl.DisableDepthMask();
    }

    private GpuMesh? MeshFor(Mesh mesh)
    {
        var gm = mesh.NativeHandle as GpuMesh;
        if (gm is null)
        {
            gm = new GpuMesh { Owner = new WeakReference<Mesh>(mesh) };
            mesh.NativeHandle = gm;
            _meshes.Add(gm);
        }
        if (gm.Version == mesh.Version) return gm;
        gm.Version = mesh.Version;
        int n = mesh.VertexCount;
        if (_meshScratch.Length < n) _meshScratch = new MeshVertex[Math.Max(n, _meshScratch.Length * 2)];
        var pos = mesh.VertexSpan; var nrm = mesh.NormalSpan; var uv = mesh.UVSpan; var uv2 = mesh.UV2Span; var col = mesh.ColorSpan;
        for (int i = 0; i < n; i++)
            _meshScratch[i] = new MeshVertex
            {
                Position = pos[i],
                Normal = nrm.Length > 0 ? nrm[i] : new Vector3(0, 0, -1),
                UV = uv.Length > 0 ? uv[i] : default,
                UV2 = uv2.Length > 0 ? uv2[i] : default,
                Color = col.Length > 0 ? col[i] : Color32.White,
            };
        if (nrm.Length == 0 && n > 0) SmoothNormals(mesh, _meshScratch);
        int total = mesh.TotalIndexCount;
        if (_indexScratch.Length < total) _indexScratch = new uint[Math.Max(total, _indexScratch.Length * 2)];
        gm.SubStart = new int[mesh.SubMeshCount];
        gm.SubCount = new int[mesh.SubMeshCount];
        int at = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.IndexSpan(s);
            gm.SubStart[s] = at;
            gm.SubCount[s] = tris.Length;
            for (int i = 0; i < tris.Length; i++) _indexScratch[at + i] = (uint)tris[i];
            at += tris.Length;
        }
        int vBytes = Math.Max(1, n) * sizeof(MeshVertex), iBytes = Math.Max(1, total) * sizeof(uint);
        if (gm.Vao == 0 || vBytes > gm.VertexBytes || iBytes > gm.IndexBytes)
        {
            gm.Unload();
            gm.VertexBytes = vBytes; gm.IndexBytes = iBytes;
            gm.Vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(gm.Vao);
            fixed (MeshVertex* v = _meshScratch) gm.Vbo = Rlgl.LoadVertexBuffer(v, vBytes, mesh.IsDynamic);
            int stride = sizeof(MeshVertex);
            Attribute(0, 3, Rlgl.FLOAT, false, stride, 0);
            Attribute(2, 3, Rlgl.FLOAT, false, stride, 12);
            Attribute(1, 2, Rlgl.FLOAT, false, stride, 24);
            Attribute(5, 2, Rlgl.FLOAT, false, stride, 32);
            Attribute(3, 4, Rlgl.UNSIGNED_BYTE, true, stride, 40);
            fixed (uint* i = _indexScratch) gm.Ebo = Rlgl.LoadVertexBufferElement(i, iBytes, mesh.IsDynamic);
        }
        else
        {
            Rlgl.EnableVertexArray(gm.Vao);
            fixed (MeshVertex* v = _meshScratch) Rlgl.UpdateVertexBuffer(gm.Vbo, v, n * sizeof(MeshVertex), 0);
            fixed (uint* i = _indexScratch) Rlgl.UpdateVertexBufferElements(gm.Ebo, i, total * sizeof(uint), 0);
        }
        Rlgl.DisableVertexArray();
        return gm;
    }

    /// <summary>Normals for meshes that carry none, so lit materials still shade them (the mesh is not changed).</summary>
    private static void SmoothNormals(Mesh mesh, MeshVertex[] verts)
    {
        int n = mesh.VertexCount;
        for (int i = 0; i < n; i++) verts[i].Normal = Vector3.Zero;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.IndexSpan(s);
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                var f = Vector3.Cross(verts[b].Position - verts[a].Position, verts[c].Position - verts[a].Position);
                verts[a].Normal += f; verts[b].Normal += f; verts[c].Normal += f;
            }
        }
        for (int i = 0; i < n; i++) verts[i].Normal = verts[i].Normal.LengthSquared() > 0 ? Vector3.Normalize(verts[i].Normal) : new Vector3(0, 0, -1);
    }

    // ---- State -----------------------------------------------------------------------------------------------

    private void SetBlend(EBlend mode)
    {
        int key = (int)mode;
        if (mode == EBlend.Premultiplied) key = (int)EBlend.Alpha;
        if (key == _blendState) return;
        _blendState = key;
        switch (mode)
        {
            case EBlend.Opaque:
                Rlgl.DisableColorBlend();
                return;
            case EBlend.Additive:
                Rlgl.SetBlendFactorsSeparate(Rlgl.ONE, Rlgl.ONE, 0, Rlgl.ONE, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
                break;
            case EBlend.Multiply:
                Rlgl.SetBlendFactorsSeparate(Rlgl.DST_COLOR, Rlgl.ONE_MINUS_SRC_ALPHA, 0, Rlgl.ONE, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
                break;
            default:
                Rlgl.SetBlendFactorsSeparate(Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
                break;
        }
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.CustomSeparate);
    }

    private static void SetMatrices(GpuShader gs, in Matrix4x4 mvp, in Matrix4x4 model)
    {
        // rlgl takes matrices for column vectors; the engine's are for row vectors, hence the transposes.
        if (gs.Mvp >= 0) Rlgl.SetUniformMatrix(gs.Mvp, Matrix4x4.Transpose(mvp));
        if (gs.Model >= 0) Rlgl.SetUniformMatrix(gs.Model, Matrix4x4.Transpose(model));
        if (gs.Normal >= 0)
        {
            Matrix4x4.Invert(model, out var inv);
            Rlgl.SetUniformMatrix(gs.Normal, inv);
        }
    }

    private static void Uniform(int loc, Vector4 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1); }
    private static void Uniform(int loc, Vector3 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1); }
    private static void Uniform(int loc, Vector2 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1); }
    private static void Uniform(int loc, float v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1); }
    private static void Uniform(int loc, int v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1); }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private void BindTexture(int slot, uint id)
    {
        Rlgl.ActiveTextureSlot(slot);
        Rlgl.EnableTexture(id);
    }

    private void SetMaterial(GpuShader gs, Shader shader, Material? mat, PropertySheet? props, ETexture? main, Vector4 st, bool premultipliedInput, SpriteMaskInteraction mask)
    {
        var color = mat?.Color.ToVector4() ?? Vector4.One;
        if (props is not null && props.TryGet(Shader.ColorId, MaterialPropertyKind.Color, out var pc)) color = pc.Value;
        Uniform(gs.Color, color);
        BindTexture(SlotMain, TextureId(main));
        Uniform(gs.MainTex, SlotMain);
        Uniform(gs.MainTexST, st);
        Uniform(gs.Premultiplied, premultipliedInput ? 1 : 0);
        float cutoff = mat?.GetFloat(Shader.CutoffId) ?? 0f;
        if (props is not null && props.TryGet(Shader.CutoffId, MaterialPropertyKind.Float, out var pcut)) cutoff = pcut.Value.X;
        Uniform(gs.Cutoff, cutoff);
        bool masked = mask != SpriteMaskInteraction.None && _maskTexture != 0;
        Uniform(gs.MaskMode, !masked ? 0 : mask == SpriteMaskInteraction.VisibleInsideMask ? 1 : 2);
        if (masked)
        {
            BindTexture(SlotMask, _maskTexture);
            Uniform(gs.MaskTex, SlotMask);
            Uniform(gs.TargetSize, new Vector2(_targetWidth, _targetHeight));
        }
        BindTexture(SlotBlank, _white);
        if (shader.Kind == ShaderKind.Lit)
        {
            Uniform(gs.LightDir, RenderSettings.KeyLightDirection.Normalized());
            Uniform(gs.LightColor, Rgb(RenderSettings.KeyLightColor));
            Uniform(gs.AmbientSky, Rgb(RenderSettings.AmbientSkyColor));
            Uniform(gs.AmbientGround, Rgb(RenderSettings.AmbientGroundColor));
            Uniform(gs.CameraPos, _pass.CameraPosition);
            Uniform(gs.Opaque, shader.Blend == EBlend.Opaque ? 1f : 0f);
        }

        // Every other property of the material and block, by name; values a previous draw set and this one lacks are reset.
        gs.WrittenBefore.Clear();
        gs.WrittenBefore.AddRange(gs.Written);
        gs.Written.Clear();
        int slot = SlotFirstExtra;
        var inputs = shader.Inputs;
        if (mat is not null) WriteProperties(gs, mat.Properties, props, inputs, ref slot, blockPass: false);
        if (props is not null) WriteProperties(gs, props, null, inputs, ref slot, blockPass: true);
        // The kind's named inputs, resolved as the headless rasteriser resolves them: block, material, default.
        foreach (var input in inputs)
        {
            int loc = Location(gs, input.Id);
            if (input.Kind == MaterialPropertyKind.Texture)
            {
                var tex = input.ResolveTexture(mat, props, out var inputST);
                int stLoc = STLocation(gs, input.Id);
                if (stLoc >= 0) { Uniform(stLoc, inputST); gs.Written.Add((stLoc, MaterialPropertyKind.Vector)); }
                if (loc < 0) continue;
                int texSlot = tex is null || slot >= SlotBlank ? SlotBlank : slot++;
                if (texSlot != SlotBlank) BindTexture(texSlot, TextureId(tex));
                Uniform(loc, texSlot);
                gs.Written.Add((loc, MaterialPropertyKind.Texture));
            }
            else if (loc >= 0)
            {
                Uniform(loc, input.ResolveFloat(mat, props));
                gs.Written.Add((loc, MaterialPropertyKind.Float));
            }
        }
        foreach (var (loc, kind) in gs.WrittenBefore)
        {
            bool still = false;
            foreach (var w in gs.Written) if (w.loc == loc) { still = true; break; }
            if (still) continue;
            switch (kind)
            {
                case MaterialPropertyKind.Texture: Uniform(loc, SlotBlank); break;
                case MaterialPropertyKind.Float: Uniform(loc, 0f); break;
                default: Uniform(loc, Vector4.Zero); break;
            }
        }
        gs.WrittenBefore.Clear();
        Rlgl.ActiveTextureSlot(0);
    }

    private static bool IsInput(IReadOnlyList<ShaderInput> inputs, int id)
    {
        for (int i = 0; i < inputs.Count; i++) if (inputs[i].Id == id) return true;
        return false;
    }

    private static bool IsStandard(int id) => id == Shader.ColorId || id == Shader.MainTexId || id == Shader.CutoffId;

    private void WriteProperties(GpuShader gs, PropertySheet sheet, PropertySheet? overrides, IReadOnlyList<ShaderInput> inputs, ref int slot, bool blockPass)
    {
        foreach (var p in sheet.Items)
        {
            if (IsStandard(p.Id) || IsInput(inputs, p.Id)) continue;
            if (overrides is not null && overrides.IndexOf(p.Id, p.Kind) >= 0) continue; // the block's value wins
            int loc = Location(gs, p.Id);
            if (p.Kind == MaterialPropertyKind.Texture)
            {
                int stLoc = STLocation(gs, p.Id);
                if (stLoc >= 0 && (!blockPass || p.HasScaleOffset)) { Uniform(stLoc, p.Value); gs.Written.Add((stLoc, MaterialPropertyKind.Vector)); }
                if (loc < 0 || slot >= SlotBlank) continue;
                BindTexture(slot, TextureId(p.Texture));
                Uniform(loc, slot);
                slot++;
                gs.Written.Add((loc, MaterialPropertyKind.Texture));
                continue;
            }
            if (loc < 0) continue;
            if (p.Kind == MaterialPropertyKind.Float) Uniform(loc, p.Value.X);
            else Uniform(loc, p.Value);
            gs.Written.Add((loc, p.Kind));
        }
    }

    private static int Location(GpuShader gs, int id)
    {
        if (gs.Locations.TryGetValue(id, out var loc)) return loc;
        loc = UniformLocation(gs.Id, Shader.IDToProperty(id));
        gs.Locations[id] = loc;
        return loc;
    }

    private static int STLocation(GpuShader gs, int id)
    {
        if (gs.STLocations.TryGetValue(id, out var loc)) return loc;
        loc = UniformLocation(gs.Id, Shader.IDToProperty(id) + "_ST");
        gs.STLocations[id] = loc;
        return loc;
    }

    private static int UniformLocation(uint program, string name)
    {
        var bytes = Encoding.UTF8.GetBytes(name + "\0");
        fixed (byte* b = bytes) return Rlgl.GetLocationUniform(program, (sbyte*)b);
    }

    // ---- Shaders ---------------------------------------------------------------------------------------------

    private static Shader UiShader => _ui ??= Shader.Find("UI/Default")!;
    private static Shader MaskShader => _mask ??= Shader.Find("Sprites/Mask")!;
    private static Shader? _ui, _mask;

    private GpuShader ShaderFor(Shader shader, int variant = 0)
    {
        var cache = _programs[variant];
        if (cache.TryGetValue(shader, out var gs)) return gs;
        uint id = Compile(shader.VertexSource, shader.FragmentSource, variant);
        if (id == 0 || id == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"RaylibFrameDrawer::ShaderFor - the shader \"{shader.Name}\" did not compile; drawing it unlit");
            var fallback = ReferenceEquals(shader, UiShader) ? null : ShaderFor(UiShader, variant);
            if (fallback is not null) { cache[shader] = fallback; return fallback; }
        }
        gs = new GpuShader { Id = id };
        gs.Mvp = UniformLocation(id, "mvp");
        gs.Model = UniformLocation(id, "matModel");
        gs.Normal = UniformLocation(id, "matNormal");
        gs.Color = UniformLocation(id, "_Color");
        gs.MainTex = UniformLocation(id, "_MainTex");
        gs.MainTexST = UniformLocation(id, "_MainTex_ST");
        gs.Cutoff = UniformLocation(id, "_Cutoff");
        gs.MaskMode = UniformLocation(id, "_MaskMode");
        gs.MaskTex = UniformLocation(id, "_MaskTex");
        gs.TargetSize = UniformLocation(id, "_TargetSize");
        gs.Premultiplied = UniformLocation(id, "_PremultipliedInput");
        gs.LightDir = UniformLocation(id, "_LightDir");
        gs.LightColor = UniformLocation(id, "_LightColor");
        gs.AmbientSky = UniformLocation(id, "_AmbientSky");
        gs.AmbientGround = UniformLocation(id, "_AmbientGround");
        gs.CameraPos = UniformLocation(id, "_CameraPos");
        gs.Opaque = UniformLocation(id, "_Opaque");
        cache[shader] = gs;
        return gs;
    }

    /// <summary>Compiles a program; the shared prelude goes right after the fragment stage's #version line.</summary>
    private static uint Compile(string vertex, string fragment, int variant)
    {
        int nl = fragment.IndexOf('\n');
        string prelude = ((variant & VariantMasked) != 0 ? "#define WUMBLET_MASK 1\n" : "") + ((variant & VariantPlainMain) != 0 ? "#define WUMBLET_PLAIN_MAIN 1\n" : "")
            + BuiltinShaders.FragmentPrelude + "\n";
        string fs = nl >= 0 && fragment.TrimStart().StartsWith("#version", StringComparison.Ordinal)
            ? fragment[..(nl + 1)] + prelude + fragment[(nl + 1)..]
            : "#version 330\n" + prelude + fragment;
        var vb = Encoding.UTF8.GetBytes(vertex + "\0");
        var fb = Encoding.UTF8.GetBytes(fs + "\0");
        fixed (byte* v = vb)
        fixed (byte* f = fb)
            return Rlgl.LoadShaderCode((sbyte*)v, (sbyte*)f);
    }

    // ---- Textures and targets --------------------------------------------------------------------------------

    private uint TextureId(ETexture? tex)
    {
        if (tex is null || !tex.Exists()) return _white;
        if (tex is RenderTexture rt) return TargetFor(rt).Rt.Texture.Id;
        var gt = tex.NativeHandle as GpuTexture;
        if (gt is null)
        {
            gt = new GpuTexture { Owner = new WeakReference<ETexture>(tex) };
            tex.NativeHandle = gt;
            _textures.Add(gt);
        }
        bool wantMips = tex.MipChain || tex.FilterMode == FilterMode.Trilinear;
        if (gt.Version != tex.Version || gt.Width != tex.Width || gt.Height != tex.Height || gt.Mips != wantMips) UploadTexture(tex, gt, wantMips);
        if (gt.Wrap != tex.WrapMode || gt.Filter != tex.FilterMode) ApplySampling(gt, tex.WrapMode, tex.FilterMode);
        return gt.Id;
    }

    private void UploadTexture(ETexture tex, GpuTexture gt, bool mips)
    {
        int w = tex.Width, h = tex.Height;
        // Alpha-only textures (glyph pages) keep half the memory in the driver: grey + alpha, both the coverage, which
        // the sampler reads back as premultiplied white.
        bool grey = tex.Format == TextureFormat.Alpha8 && w % 2 == 0;
        int bpp = grey ? 2 : 4;
        var format = grey ? PixelFormat.UncompressedGrayAlpha : PixelFormat.UncompressedR8G8B8A8;
        if (gt.Id == 0 || gt.Width != w || gt.Height != h || gt.Mips != mips || gt.GreyAlpha != grey)
        {
            if (gt.Id != 0) Rlgl.UnloadTexture(gt.Id);
            gt.Id = Rlgl.LoadTexture(null, w, h, format, 1);
            gt.Filter = (FilterMode)(-1);
            gt.GreyAlpha = grey;
        }
        // Converted and sent in bands of rows, so the scratch stays small whatever the texture's size.
        int rows = Math.Clamp(UploadBandPixels / w, 1, h);
        if (_scratch.Length < rows * w * bpp) _scratch = new byte[rows * w * bpp];
        bool alphaOnly = tex.IsAlphaOnly;
        var px = alphaOnly ? null : tex.Pixels;
        var coverage = alphaOnly ? tex.AlphaPixels : null;
        for (int y0 = 0; y0 < h; y0 += rows)
        {
            int n = Math.Min(rows, h - y0);
            if (grey)
            {
                for (int i = y0 * w, end = (y0 + n) * w, o = 0; i < end; i++, o += 2)
                    _scratch[o] = _scratch[o + 1] = coverage![i];
            }
            else if (coverage is not null)
            {
                for (int i = y0 * w, end = (y0 + n) * w, o = 0; i < end; i++, o += 4)
                    _scratch[o] = _scratch[o + 1] = _scratch[o + 2] = _scratch[o + 3] = coverage[i];
            }
            else
            {
                for (int i = y0 * w, end = (y0 + n) * w, o = 0; i < end; i++, o += 4)
                {
                    var c = px![i];
                    int a = c.A;
                    _scratch[o] = (byte)((c.R * a + 127) / 255);
                    _scratch[o + 1] = (byte)((c.G * a + 127) / 255);
                    _scratch[o + 2] = (byte)((c.B * a + 127) / 255);
                    _scratch[o + 3] = (byte)a;
                }
            }
            fixed (byte* p = _scratch) Rlgl.UpdateTexture(gt.Id, 0, y0, w, n, format, p);
        }
        if (mips)
        {
            int levels = 1;
            Rlgl.GenTextureMipmaps(gt.Id, w, h, format, &levels);
            gt.Filter = (FilterMode)(-1);
        }
        gt.Version = tex.Version; gt.Width = w; gt.Height = h; gt.Mips = mips;
    }

    private static void ApplySampling(GpuTexture gt, TextureWrapMode wrap, FilterMode filter)
    {
        int w = wrap switch { TextureWrapMode.Repeat => Rlgl.TEXTURE_WRAP_REPEAT, TextureWrapMode.Mirror => Rlgl.TEXTURE_WRAP_MIRROR_REPEAT, _ => Rlgl.TEXTURE_WRAP_CLAMP };
        Rlgl.TextureParameters(gt.Id, Rlgl.TEXTURE_WRAP_S, w);
        Rlgl.TextureParameters(gt.Id, Rlgl.TEXTURE_WRAP_T, w);
        int mag = filter == FilterMode.Point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
        int min = filter == FilterMode.Point ? (gt.Mips ? Rlgl.TEXTURE_FILTER_MIP_NEAREST : Rlgl.TEXTURE_FILTER_NEAREST)
            : gt.Mips ? Rlgl.TEXTURE_FILTER_MIP_LINEAR : Rlgl.TEXTURE_FILTER_LINEAR;
        Rlgl.TextureParameters(gt.Id, Rlgl.TEXTURE_MAG_FILTER, mag);
        Rlgl.TextureParameters(gt.Id, Rlgl.TEXTURE_MIN_FILTER, min);
        gt.Wrap = wrap; gt.Filter = filter;
    }

    private GpuTarget TargetFor(RenderTexture rt)
    {
        if (rt.ReleaseRequested && _targets.Remove(rt, out var old))
        {
            Raylib_cs.Raylib.UnloadRenderTexture(old.Rt);
            rt.ReleaseRequested = false;
        }
        if (_targets.TryGetValue(rt, out var gt) && gt.Width == rt.Width && gt.Height == rt.Height) return gt;
        if (gt is not null) Raylib_cs.Raylib.UnloadRenderTexture(gt.Rt);
        var r = Raylib_cs.Raylib.LoadRenderTexture(rt.Width, rt.Height);
        Raylib_cs.Raylib.SetTextureFilter(r.Texture, TextureFilter.Bilinear);
        gt = new GpuTarget { Rt = r, Width = rt.Width, Height = rt.Height, Owner = new WeakReference<RenderTexture>(rt) };
        _targets[rt] = gt;
        rt.Create();
        // A new target starts clear.
        Rlgl.EnableFramebuffer(r.Id);
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, rt.Width, rt.Height);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableFramebuffer();
        return gt;
    }

    private RenderTexture2D MaskTarget(int w, int h)
    {
        if (_maskTargets.TryGetValue((w, h), out var t)) return t;
        t = Raylib_cs.Raylib.LoadRenderTexture(w, h);
        _maskTargets[(w, h)] = t;
        return t;
    }

    /// <summary>Frees GPU copies of textures, meshes and targets whose engine objects are gone.</summary>
    private void Sweep()
    {
        _textures.RemoveAll(t =>
        {
            if (t.Owner.TryGetTarget(out var o) && o.Exists()) return false;
            if (t.Id != 0) Rlgl.UnloadTexture(t.Id);
            _atlasFreed |= t.AtlasX >= 0;
            return true;
        });
        _meshes.RemoveAll(m =>
        {
            if (m.Owner.TryGetTarget(out var o) && o.Exists()) return false;
            m.Unload();
            return true;
        });
        foreach (var (rt, gt) in _targets.ToArray())
            if (!rt.Exists())
            {
                Raylib_cs.Raylib.UnloadRenderTexture(gt.Rt);
                _targets.Remove(rt);
            }
    }

    /// <summary>Declares and switches on one vertex attribute of the bound vertex array.</summary>
    private static void Attribute(int index, int size, int type, bool normalised, int stride, int offset)
    {
        Rlgl.SetVertexAttribute((uint)index, size, type, normalised, stride, offset);
        Rlgl.EnableVertexAttribute((uint)index);
    }
}
