using System.Numerics;

namespace Wumblet.Engine.Rendering;

/// <summary>Reads back what a recorded frame looks like once drawn (the screen or a render texture).</summary>
public interface IGraphicsDevice
{
    string Name { get; }
    /// <summary>
    /// Pixels (bottom row first) of a rectangle of the screen (<paramref name="target"/> null) or of a render texture,
    /// as drawn by <paramref name="frame"/>. Parts outside the target read as clear.
    /// </summary>
    void ReadPixels(RenderFrame frame, RenderTexture? target, int x, int y, int width, int height, Span<Color32> into);
}

/// <summary>
/// Records the frame in FramePhase.Render: every enabled camera (render-texture cameras first, each group by depth)
/// gets a pass of the renderers its culling mask and view hold, followed by the passes of providers bound to it;
/// screen overlay providers come last. Backends draw <see cref="Frame"/>.
/// </summary>
public sealed class SceneRenderer : IFrameSystem
{
    private readonly EngineRuntime _runtime;
    private readonly DenseList<Renderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Camera> _drawOrder = new();
    private readonly List<Camera> _overlayCameras = new();
    private readonly List<(IRenderPassProvider provider, int seq)> _providers = new();
    private readonly List<(IRenderPassProvider provider, int seq)> _providerOrder = new();
    private readonly RenderRecorder _recorder = new();
    private SortEntry[] _sorted = new SortEntry[256];
    private SortEntry[] _opaque = new SortEntry[64];
    private SortEntry[] _masks = new SortEntry[16];
    private int _providerSeq;

    internal SceneRenderer(EngineRuntime runtime)
    {
        _runtime = runtime;
        Device = new SoftwareGraphicsDevice();
    }

    public RenderFrame Frame { get; } = new();
    /// <summary>The device that reads back drawn frames: the software rasteriser headless, the GPU in a window.</summary>
    public IGraphicsDevice Device { get; set; }
    public IReadOnlyList<Renderer> Renderers => _renderers.Items;
    public IReadOnlyList<Camera> Cameras => _cameras;
    /// <summary>Colour of the screen before any camera draws.</summary>
    public Color ScreenClearColor { get; set; } = new Color32(135, 206, 235);
    /// <summary>
    /// Marks each camera pass's still world (<see cref="RenderPass.StillVersion"/>), so backends draw the opaque meshes
    /// that did not change once and reuse them while the camera stays. Off: every pass draws everything every frame.
    /// </summary>
    public bool KeepStillWorld
    {
        get => _keepStill;
        set
        {
            _keepStill = value;
            if (!value) foreach (var c in _cameras) c.Still?.Drop();
        }
    }
    private bool _keepStill = true;
    private int _stillVersions;

    /// <summary>Raised after each frame was recorded (in FramePhase.Render).</summary>
    public event Action<RenderFrame>? FrameRecorded;

    internal void Add(Renderer r) => _renderers.Add(r);
    internal void Remove(Renderer r) => _renderers.Remove(r);

    internal void Add(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void Remove(Camera c) => _cameras.Remove(c);

    /// <summary>Adds a provider of passes (a UI canvas); it is asked every frame until removed.</summary>
    public void AddPassProvider(IRenderPassProvider provider)
    {
        foreach (var p in _providers) if (ReferenceEquals(p.provider, provider)) return;
        _providers.Add((provider, _providerSeq++));
    }

    public void RemovePassProvider(IRenderPassProvider provider) => _providers.RemoveAll(p => ReferenceEquals(p.provider, provider));

    public void Tick(FramePhase phase)
    {
        if (phase == FramePhase.Render) Record();
    }

    /// <summary>Records the frame now (FramePhase.Render does it every frame).</summary>
    public void Record()
    {
        var frame = Frame;
        frame.Begin(_runtime.Time.FrameCount, Screen.Width, Screen.Height);
        frame.ScreenClearColor = ScreenClearColor;

        _drawOrder.Clear();
        foreach (var c in _cameras)
            if (c.IsDrawing) _drawOrder.Add(c);
        // Render-texture cameras first, then screen cameras; each by depth, ties in creation order.
        _drawOrder.Sort(static (a, b) =>
        {
            int ta = a.TargetTexture is null ? 1 : 0, tb = b.TargetTexture is null ? 1 : 0;
            if (ta != tb) return ta.CompareTo(tb);
            int d = a.Depth.CompareTo(b.Depth);
            return d != 0 ? d : a.InstanceId.CompareTo(b.InstanceId);
        });

        _overlayCameras.Clear();
        foreach (var c in _drawOrder)
            if (IsOverlayCamera(c)) _overlayCameras.Add(c);
        // Overlay cameras by their overlay order (a stable sort keeps the draw order for equal orders).
        if (_overlayCameras.Count > 1)
        {
            var sorted = _overlayCameras.OrderBy(c => c.OverlaySortingOrder!.Value).ToArray();
            _overlayCameras.Clear();
            _overlayCameras.AddRange(sorted);
        }

        _providerOrder.Clear();
        foreach (var p in _providers)
            if (p.provider.IsActive) _providerOrder.Add(p);
        _providerOrder.Sort(static (a, b) =>
        {
            int la = SortingLayers.IndexOf(a.provider.SortingLayerName), lb = SortingLayers.IndexOf(b.provider.SortingLayerName);
            if (la != lb) return la.CompareTo(lb);
            int o = a.provider.SortingOrder.CompareTo(b.provider.SortingOrder);
            return o != 0 ? o : a.seq.CompareTo(b.seq);
        });

        foreach (var cam in _drawOrder)
        {
            if (IsOverlayCamera(cam)) continue;
            var pass = frame.NewPass();
            RecordCamera(pass, cam, frame.FrameNumber);
            foreach (var (provider, _) in _providerOrder)
            {
                if (!ReferenceEquals(provider.Camera, cam)) continue;
                var op = frame.NewPass();
                SetupOverlay(op, RenderPassKind.CameraOverlay, provider, cam.TargetTexture, pass.Viewport, cam);
                RunProvider(op, provider);
            }
        }
        int nextOverlayCamera = 0;
        foreach (var (provider, _) in _providerOrder)
        {
            // Bound to a camera: drawn with it (or not at all while that camera is off).
            if (provider.Camera is not null) continue;
            int layer = SortingLayers.IndexOf(provider.SortingLayerName);
            nextOverlayCamera = RecordOverlayCameras(frame, nextOverlayCamera, layer, provider.SortingOrder);
            var op = frame.NewPass();
            SetupOverlay(op, RenderPassKind.ScreenOverlay, provider, null, new ClipRect(0, 0, frame.Width, frame.Height), null);
            RunProvider(op, provider);
        }
        RecordOverlayCameras(frame, nextOverlayCamera, int.MaxValue, int.MaxValue);
        Camera.Current = null;
        FrameRecorded?.Invoke(frame);
    }

    private static bool IsOverlayCamera(Camera cam) => cam.OverlaySortingOrder.HasValue && cam.TargetTexture is null;

    /// <summary>
    /// Records the overlay cameras (in draw order, from <paramref name="from"/>) that sort before an overlay of the given
    /// layer and order; returns the index of the next one still to draw.
    /// </summary>
    private int RecordOverlayCameras(RenderFrame frame, int from, int layer, int order)
    {
        int defaultLayer = SortingLayers.IndexOf("Default");
        int i = from;
        for (; i < _overlayCameras.Count; i++)
        {
            var cam = _overlayCameras[i];
            int camOrder = cam.OverlaySortingOrder!.Value;
            if (defaultLayer > layer || (defaultLayer == layer && camOrder >= order)) break;
            RecordCamera(frame.NewPass(), cam, frame.FrameNumber);
        }
        return i;
    }

    private static void RunProvider(RenderPass pass, IRenderPassProvider provider)
    {
        try { provider.BuildPass(pass); }
        catch (Exception e) { Log.Exception(e); }
        if (pass.Space == PassSpace.Pixels)
        {
            pass.View = Matrix4x4.Identity;
            pass.Projection = PixelProjection(pass.Viewport);
        }
        pass.CloseRun();
    }

    /// <summary>Orthographic projection of target pixels (origin bottom-left) inside a viewport to clip space.</summary>
    public static Matrix4x4 PixelProjection(ClipRect vp) =>
        Matrix4x4.CreateOrthographicOffCenter(vp.X, vp.X + Math.Max(1, vp.Width), vp.Y, vp.Y + Math.Max(1, vp.Height), -1000f, 1000f);

    private static void SetupOverlay(RenderPass pass, RenderPassKind kind, IRenderPassProvider provider, RenderTexture? target, ClipRect viewport, Camera? cam)
    {
        pass.Kind = kind;
        pass.Provider = provider;
        pass.Name = provider.GetType().Name;
        pass.Camera = cam;
        pass.Target = target;
        pass.TargetWidth = target?.Width ?? Screen.Width;
        pass.TargetHeight = target?.Height ?? Screen.Height;
        pass.Viewport = viewport;
        pass.Space = PassSpace.Pixels;
        pass.ClearFlags = CameraClearFlags.Nothing;
        if (cam is not null)
        {
            pass.View = cam.WorldToCameraMatrix;
            pass.Projection = cam.ProjectionMatrix;
            pass.CameraPosition = cam.Transform.Position;
            pass.Orthographic = cam.Orthographic;
        }
    }

    private void RecordCamera(RenderPass pass, Camera cam, int frameNumber)
    {
        Camera.Current = cam;
        var r = cam.PixelRect;
        pass.Kind = RenderPassKind.Camera;
        pass.Name = cam.Name;
        pass.Camera = cam;
        pass.Target = cam.TargetTexture;
        pass.TargetWidth = cam.TargetWidth;
        pass.TargetHeight = cam.TargetHeight;
        pass.Viewport = new ClipRect((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
        pass.Space = PassSpace.World;
        pass.View = cam.WorldToCameraMatrix;
        pass.Projection = cam.ProjectionMatrix;
        pass.CameraPosition = cam.Transform.Position;
        pass.Orthographic = cam.Orthographic;
        pass.ClearFlags = cam.ClearFlags == CameraClearFlags.Skybox ? CameraClearFlags.SolidColor : cam.ClearFlags;
        pass.ClearColor = cam.BackgroundColor;
        if (pass.Viewport.Width <= 0 || pass.Viewport.Height <= 0) return;

        var frustum = new Frustum(pass.ViewProjection);
        var rec = _recorder;
        rec.BeginCamera(cam, pass, frameNumber);
        var camPos = rec.CameraPosition;
        var fwd = rec.CameraForward;
        bool ortho = cam.Orthographic;
        int mask = cam.CullingMask;

        int nSorted = 0, nOpaque = 0, nMasks = 0;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var rd = _renderers[i];
            if (!rd.IsDrawing) continue;
            int layer = rd.GameObject.Layer;
            if ((uint)layer < 32 && (mask & (1 << layer)) == 0) continue;
            if (!rd.HasGeometry) continue;
            var b = rd.Bounds;
            if (!frustum.Intersects(b)) continue;
            var p = rd.SortPoint;
            float dist = ortho ? Vector3.Dot(p - camPos, fwd) : Vector3.Distance(p, camPos);
            var mat = rd.GetDrawMaterial();
            var e = new SortEntry(rd, rd.SortingLayerIndex, rd.SortingOrder, mat?.RenderQueue ?? Shader.TransparentQueue, dist, dist + b.Extents.Length(), rd.InstanceId);
            if (rd.WritesMask) Push(ref _masks, ref nMasks, e);
            else if (rd.IsOpaque) Push(ref _opaque, ref nOpaque, e);
            else Push(ref _sorted, ref nSorted, e);
            rd.VisibleFrame = frameNumber;
        }

        // Cached delegates: sorting with a comparison delegate allocates nothing.
        _masks.AsSpan(0, nMasks).Sort(TransparentOrder);
        _opaque.AsSpan(0, nOpaque).Sort(OpaqueOrder);
        _sorted.AsSpan(0, nSorted).Sort(TransparentOrder);

        Emit(rec, _masks, nMasks, DrawItemTarget.Mask);
        Emit(rec, _opaque, nOpaque, DrawItemTarget.Opaque);
        Emit(rec, _sorted, nSorted, DrawItemTarget.Sorted);
        pass.CloseRun();
        if (_keepStill) (cam.Still ??= new StillWorld()).Update(pass, ref _stillVersions);

        // Drop references so destroyed objects are not held until the next frame.
        Array.Clear(_masks, 0, nMasks);
        Array.Clear(_opaque, 0, nOpaque);
        Array.Clear(_sorted, 0, nSorted);
    }

    private static void Emit(RenderRecorder rec, SortEntry[] entries, int n, DrawItemTarget target)
    {
        for (int i = 0; i < n; i++)
        {
            ref var e = ref entries[i];
            rec.BeginItem(e.Renderer, target, e.Layer, e.Order, e.Queue, e.Distance);
            try { e.Renderer.Record(rec); }
            catch (Exception ex) { Log.Exception(ex); }
            rec.EndItem();
        }
    }

    private static void Push(ref SortEntry[] array, ref int n, in SortEntry e)
    {
        if (n == array.Length) Array.Resize(ref array, n * 2);
        array[n++] = e;
    }

    /// <param name="FarEdge">Distance to the far side of the bounds' sphere: the order of opaque geometry.</param>
    private readonly record struct SortEntry(Renderer Renderer, int Layer, int Order, int Queue, float Distance, float FarEdge, int Id);

    private static readonly Comparison<SortEntry> TransparentOrder = static (a, b) =>
    {
        if (a.Layer != b.Layer) return a.Layer.CompareTo(b.Layer);
        if (a.Order != b.Order) return a.Order.CompareTo(b.Order);
        if (a.Queue != b.Queue) return a.Queue.CompareTo(b.Queue);
        if (a.Distance != b.Distance) return b.Distance.CompareTo(a.Distance); // far first
        return a.Id.CompareTo(b.Id);
    };

    // Opaque geometry draws near to far by the far side of its bounds, so what stands on a floor or in front of a
    // backdrop draws before it: the floor's hidden pixels then fail the depth test instead of being shaded and painted
    // over (a large floor's centre is often nearer than the things on it). The picture is the same in any order.
    private static readonly Comparison<SortEntry> OpaqueOrder = static (a, b) =>
    {
        if (a.Queue != b.Queue) return a.Queue.CompareTo(b.Queue);
        if (a.FarEdge != b.FarEdge) return a.FarEdge.CompareTo(b.FarEdge); // near first
        return a.Id.CompareTo(b.Id);
    };
}

/// <summary>The six planes of a view-projection (OpenGL clip space), for box tests.</summary>
public readonly struct Frustum
{
    private readonly Vector4 _l, _r, _b, _t, _n, _f;

    public Frustum(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _l = c4 + c1; _r = c4 - c1; _b = c4 + c2; _t = c4 - c2; _n = c4 + c3; _f = c4 - c3;
    }

    private static bool Outside(Vector4 p, Vector3 c, Vector3 e) =>
        p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W + MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z < 0;

    public bool Intersects(in Bounds b)
    {
        var c = b.Center; var e = b.Extents;
        return !(Outside(_l, c, e) || Outside(_r, c, e) || Outside(_b, c, e) || Outside(_t, c, e) || Outside(_n, c, e) || Outside(_f, c, e));
    }
}

/// <summary>Entry points of the renderer: installing it into an engine, pass providers, frame read-back.</summary>
public static class Graphics
{
    /// <summary>Adds the scene renderer (and particle simulation) to an engine; calling it again returns the same one.</summary>
    public static SceneRenderer Install(EngineRuntime runtime)
    {
        var existing = runtime.GetService<SceneRenderer>();
        if (existing is not null) return existing;
        var sr = new SceneRenderer(runtime);
        runtime.SetService(sr);
        runtime.AddSystem(sr, FramePhase.Render, 0);
        ParticleSimulation.Install(runtime);
        return sr;
    }

    /// <summary>The scene renderer of an engine (installed on first use).</summary>
    public static SceneRenderer World(EngineRuntime runtime) => runtime.GetService<SceneRenderer>() ?? Install(runtime);

    /// <summary>The frame recorded last by the current engine.</summary>
    public static RenderFrame Frame => World(EngineRuntime.Current).Frame;

    public static void AddPassProvider(IRenderPassProvider provider) => World(EngineRuntime.Current).AddPassProvider(provider);
    public static void RemovePassProvider(IRenderPassProvider provider) => EngineRuntime.CurrentOrNull?.GetService<SceneRenderer>()?.RemovePassProvider(provider);

    /// <summary>Reads back a rectangle of the screen or a render texture as the last recorded frame drew it.</summary>
    internal static void ReadTarget(RenderTexture? target, int x, int y, int w, int h, Span<Color32> into)
    {
        var rt = EngineRuntime.CurrentOrNull;
        if (rt is null)
        {
            Log.Error("Texture2D::ReadPixels - no engine is running; the pixels stay clear");
            into.Clear();
            return;
        }
        var sr = World(rt);
        sr.Device.ReadPixels(sr.Frame, target, x, y, w, h, into);
    }
}
