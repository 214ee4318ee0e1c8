using System.Numerics;

namespace Wumblet.Engine.Rendering;

public enum RenderPassKind
{
    /// <summary>A camera's view of the scene.</summary>
    Camera,
    /// <summary>Geometry of a provider (a camera-bound canvas) drawn into a camera's target right after it.</summary>
    CameraOverlay,
    /// <summary>Geometry of a provider (a screen-space overlay canvas) drawn over the screen after every camera.</summary>
    ScreenOverlay,
}

/// <summary>Coordinates of a pass's recorded vertices.</summary>
public enum PassSpace
{
    /// <summary>World space, drawn through the camera's view and projection.</summary>
    World,
    /// <summary>Pixels of the target, origin bottom-left, z ignored (drawn in list order).</summary>
    Pixels,
}

/// <summary>A mesh drawn by the GPU with its own transform (opaque meshes and large or lit transparent ones).</summary>
public struct MeshCommand
{
    public Mesh Mesh;
    public int SubMesh;
    public Matrix4x4 World;
    public Material Material;
    public PropertySheet? Properties;
    public SpriteMaskInteraction Mask;
    public Renderer? Renderer;
    /// <summary>Part of the pass's still world (see <see cref="RenderPass.StillVersion"/>).</summary>
    public bool Still;
}

public enum PassCommandKind { Batches, Mesh }

/// <summary>One step of a pass in draw order: a run of draw-list batches or one mesh command.</summary>
public readonly record struct PassCommand(PassCommandKind Kind, int Start, int Count);

/// <summary>Which part of a pass an item went to.</summary>
public enum DrawItemTarget { Opaque, Sorted, Mask }

/// <summary>What one renderer recorded into a pass (for tests and tools).</summary>
public struct DrawItem
{
    public Renderer? Renderer;
    public Material? Material;
    public PropertySheet? Properties;
    /// <summary>The main texture drawn (sprite texture, or the material's/block's "_MainTex").</summary>
    public Texture2D? Texture;
    public DrawItemTarget Target;
    public int SortingLayer;
    public int SortingOrder;
    public int RenderQueue;
    public float Distance;
    public SpriteMaskInteraction Mask;
    /// <summary>Range in <see cref="RenderPass.DrawList"/> (or <see cref="RenderPass.MaskList"/> for masks).</summary>
    public int FirstVertex, VertexCount, FirstIndex, IndexCount;
    /// <summary>First mesh command in <see cref="RenderPass.Meshes"/> or <see cref="RenderPass.OpaqueMeshes"/>, -1 when none.</summary>
    public int FirstMesh, MeshCount;
}

/// <summary>
/// One pass of a recorded frame: a target and viewport, a clear, masks, opaque meshes and the sorted rest.
/// Backends draw, for each pass: the clear; <see cref="MaskList"/> into the pass's mask; <see cref="OpaqueMeshes"/>
/// with depth writes; then <see cref="Commands"/> in order (batch runs of <see cref="DrawList"/> and entries of <see cref="Meshes"/>).
/// </summary>
public sealed class RenderPass
{
    public RenderPassKind Kind { get; internal set; }
    public string Name { get; internal set; } = "";
    public Camera? Camera { get; internal set; }
    public IRenderPassProvider? Provider { get; internal set; }
    /// <summary>Target texture, null for the screen.</summary>
    public RenderTexture? Target { get; internal set; }
    public int TargetWidth { get; internal set; }
    public int TargetHeight { get; internal set; }
    /// <summary>Area of the target drawn into, pixels, origin bottom-left.</summary>
    public ClipRect Viewport { get; internal set; }
    /// <summary>Space of the vertices; a provider may set <see cref="PassSpace.World"/> to draw through its camera.</summary>
    public PassSpace Space { get; set; }
    /// <summary>World to OpenGL eye space (see <see cref="Engine.Camera.WorldToCameraMatrix"/>).</summary>
    public Matrix4x4 View { get; internal set; } = Matrix4x4.Identity;
    /// <summary>Eye to clip space; for pixel passes an orthographic projection of the viewport's pixels.</summary>
    public Matrix4x4 Projection { get; internal set; } = Matrix4x4.Identity;
    public Matrix4x4 ViewProjection => View * Projection;
    public Vector3 CameraPosition { get; internal set; }
    public CameraClearFlags ClearFlags { get; internal set; } = CameraClearFlags.Nothing;
    public Color ClearColor { get; internal set; }
    public bool Orthographic { get; internal set; }
    /// <summary>
    /// Non-zero when the pass has a still world: its clear and the opaque meshes marked <see cref="MeshCommand.Still"/>
    /// look the same as the last time the camera drew this version. A backend may draw those once into an offscreen colour
    /// and depth image, restore it while the version stays, and draw only the other opaque meshes and the rest over it;
    /// drawing every mesh instead gives the same picture.
    /// </summary>
    public int StillVersion { get; internal set; }

    public DrawList DrawList { get; } = new();
    /// <summary>Coverage drawn into the pass's mask before anything else (read by batches with a mask interaction).</summary>
    public DrawList MaskList { get; } = new();
    public List<MeshCommand> OpaqueMeshes { get; } = new();
    public List<MeshCommand> Meshes { get; } = new();
    public List<PassCommand> Commands { get; } = new();
    public List<DrawItem> Items { get; } = new();

    public bool HasMask => MaskList.IndexCount > 0;

    private int _runStart;

    internal void Reset()
    {
        Kind = RenderPassKind.Camera; Name = ""; Camera = null; Provider = null; Target = null;
        Space = PassSpace.World; View = Matrix4x4.Identity; Projection = Matrix4x4.Identity;
        ClearFlags = CameraClearFlags.Nothing; ClearColor = default; Orthographic = false; CameraPosition = default; StillVersion = 0;
        DrawList.Clear(); MaskList.Clear(); OpaqueMeshes.Clear(); Meshes.Clear(); Commands.Clear(); Items.Clear();
        _runStart = 0;
    }

    /// <summary>Closes the open run of batches (before a mesh command, and at the end of the pass).</summary>
    internal void CloseRun()
    {
        int n = DrawList.Batches.Count;
        if (n > _runStart) Commands.Add(new PassCommand(PassCommandKind.Batches, _runStart, n - _runStart));
        _runStart = n;
        DrawList.BreakBatch();
    }

    internal void AddMesh(in MeshCommand m)
    {
        CloseRun();
        Commands.Add(new PassCommand(PassCommandKind.Mesh, Meshes.Count, 1));
        Meshes.Add(m);
    }

    /// <summary>Items recorded for a renderer (in draw order).</summary>
    public IEnumerable<DrawItem> ItemsOf(Renderer r) => Items.Where(i => ReferenceEquals(i.Renderer, r));

    /// <summary>The vertices a sorted or mask item recorded.</summary>
    public ReadOnlySpan<Vertex> VerticesOf(in DrawItem item) =>
        (item.Target == DrawItemTarget.Mask ? MaskList : DrawList).Vertices.Slice(item.FirstVertex, item.VertexCount);

    public override string ToString() => $"{Kind} {Name}";
}

/// <summary>A whole recorded frame: passes in draw order into the targets, the screen's last.</summary>
public sealed class RenderFrame
{
    private readonly List<RenderPass> _passes = new();
    private readonly List<RenderPass> _pool = new();

    public int FrameNumber { get; internal set; }
    /// <summary>Bumped by every recording (devices redraw when it changes).</summary>
    public int Version { get; internal set; }
    public int Width { get; internal set; }
    public int Height { get; internal set; }
    /// <summary>Colour the screen has before any camera draws.</summary>
    public Color ScreenClearColor { get; internal set; } = Color.Black;
    public IReadOnlyList<RenderPass> Passes => _passes;

    internal void Begin(int frame, int width, int height)
    {
        FrameNumber = frame; Width = width; Height = height; Version++;
        for (int i = 0; i < _passes.Count; i++) _pool.Add(_passes[i]);
        _passes.Clear();
    }

    internal RenderPass NewPass()
    {
        RenderPass p;
        if (_pool.Count > 0) { p = _pool[^1]; _pool.RemoveAt(_pool.Count - 1); }
        else p = new RenderPass();
        p.Reset();
        _passes.Add(p);
        return p;
    }

    /// <summary>The scene pass of a camera this frame, or null when it did not draw.</summary>
    public RenderPass? PassOf(Camera camera)
    {
        foreach (var p in _passes) if (p.Kind == RenderPassKind.Camera && ReferenceEquals(p.Camera, camera)) return p;
        return null;
    }

    public IEnumerable<RenderPass> CameraPasses => _passes.Where(p => p.Kind == RenderPassKind.Camera);
}

/// <summary>
/// Something outside the scene's renderers that adds geometry to the frame, such as a UI canvas. Providers are
/// asked in FramePhase.Render, in the order of their sorting layer and <see cref="SortingOrder"/> (then the order
/// they were added), and each fills one pass. A provider with a <see cref="Camera"/> is drawn into that camera's
/// target and viewport right after the camera (and not at all while that camera is off); one without is a screen
/// overlay drawn after every camera.
/// </summary>
public interface IRenderPassProvider
{
    /// <summary>The camera to draw with, or null for a screen-space overlay.</summary>
    Camera? Camera { get; }
    string SortingLayerName => "Default";
    int SortingOrder { get; }
    /// <summary>False skips the provider this frame.</summary>
    bool IsActive => true;
    /// <summary>
    /// Fills <see cref="RenderPass.DrawList"/> in pixels of the pass's target (origin bottom-left), or in world space
    /// after setting <see cref="RenderPass.Space"/> to World. <see cref="RenderPass.Viewport"/> tells the area.
    /// </summary>
    void BuildPass(RenderPass pass);
}
