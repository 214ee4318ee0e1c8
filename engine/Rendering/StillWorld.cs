using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Wumblet.Engine.Rendering;

/// <summary>
/// Decides, for one camera, which of its opaque meshes make up its still world: meshes whose mesh, transform, material,
/// property block and textures stayed the same for a few frames while the camera and the lighting did not change.
/// Backends draw the pass's clear and those meshes once into an offscreen colour and depth image, restore that image
/// on the following frames and draw only the rest over it (<see cref="RenderPass.StillVersion"/>). A mesh that changes
/// again after it was kept waits twice as long before it is kept once more, so something that moves in bursts settles
/// out of the image instead of rebuilding it often.
/// </summary>
internal sealed class StillWorld
{
    /// <summary>Frames a mesh (and the camera) must stay unchanged before the image keeps it.</summary>
    public const int SettleFrames = 3;
    private const int MaxSettleFrames = 240;

    private struct Entry
    {
        public Matrix4x4 World;
        public Mesh Mesh;
        public int MeshVersion;
        public Material Material;
        public int MaterialVersion;
        public PropertySheet? Properties;
        public int PropertiesVersion;
        public int TextureStamp;
        public int Stable;
        public int Threshold;
        public int Seen;
        public bool Kept;
    }

    private readonly struct Key : IEquatable<Key>
    {
        public readonly Renderer Renderer;
        public readonly int Ordinal;
        public Key(Renderer r, int ordinal) { Renderer = r; Ordinal = ordinal; }
        public bool Equals(Key o) => ReferenceEquals(Renderer, o.Renderer) && Ordinal == o.Ordinal;
        public override bool Equals(object? obj) => obj is Key k && Equals(k);
        public override int GetHashCode() => RuntimeHelpers.GetHashCode(Renderer) * 31 + Ordinal;
    }

    private readonly Dictionary<Key, Entry> _entries = new();
    private readonly List<Key> _stale = new();
    private int _frame;
    private int _kept;
    private int _cameraStable;
    private Matrix4x4 _view, _projection;
    private ClipRect _viewport;
    private int _targetWidth, _targetHeight;
    private Color _clear;
    private Vector3 _lightDir;
    private Color _light, _sky, _ground;
    private RenderTexture? _target;

    /// <summary>Version of the kept image (0: none); a new number whenever what it holds changes.</summary>
    public int Version { get; private set; }

    /// <summary>Marks the pass's kept meshes and sets its <see cref="RenderPass.StillVersion"/>.</summary>
    public void Update(RenderPass pass, ref int versions)
    {
        _frame++;
        bool eligible = pass.Kind == RenderPassKind.Camera && pass.Space == PassSpace.World
                        && pass.ClearFlags == CameraClearFlags.SolidColor && pass.ClearColor.A >= 0.999f && !pass.HasMask;
        bool cameraChanged = NoteCamera(pass);
        _cameraStable = cameraChanged ? 0 : _cameraStable + 1;

        var meshes = CollectionsMarshal.AsSpan(pass.OpaqueMeshes);
        var items = CollectionsMarshal.AsSpan(pass.Items);
        bool broken = false;
        int keptSeen = 0, ready = 0;
        foreach (ref readonly var item in items)
        {
            if (item.Target != DrawItemTarget.Opaque || item.FirstMesh < 0 || item.Renderer is null) continue;
            for (int k = 0; k < item.MeshCount; k++)
            {
                ref var cmd = ref meshes[item.FirstMesh + k];
                ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, new Key(item.Renderer, k), out bool exists);
                int stamp = TextureStamp(cmd.Material, cmd.Properties, out bool live);
                bool same = exists && e.World == cmd.World && ReferenceEquals(e.Mesh, cmd.Mesh) && e.MeshVersion == cmd.Mesh.Version
                            && ReferenceEquals(e.Material, cmd.Material) && e.MaterialVersion == cmd.Material.Version
                            && ReferenceEquals(e.Properties, cmd.Properties) && e.PropertiesVersion == (cmd.Properties?.Version ?? 0)
                            && e.TextureStamp == stamp && !live && !item.Renderer.Moves && e.Seen == _frame - 1;
                if (same) e.Stable++;
                else
                {
                    if (e.Kept) broken = true;
                    // Kept once and changed again: wait longer before keeping it again.
                    e.Threshold = !exists || e.Threshold == 0 ? SettleFrames
                        : e.Stable >= e.Threshold ? Math.Min(MaxSettleFrames, e.Threshold * 2) : e.Threshold;
                    e.Stable = 0;
                    e.World = cmd.World; e.Mesh = cmd.Mesh; e.MeshVersion = cmd.Mesh.Version;
                    e.Material = cmd.Material; e.MaterialVersion = cmd.Material.Version;
                    e.Properties = cmd.Properties; e.PropertiesVersion = cmd.Properties?.Version ?? 0;
                    e.TextureStamp = stamp;
                }
                e.Seen = _frame;
                if (e.Kept) keptSeen++;
                else if (e.Stable >= e.Threshold) ready++;
            }
        }
        // A kept mesh that was not drawn this frame (hidden, culled, destroyed) leaves a hole the image would still show.
        if (keptSeen != _kept) broken = true;
        Sweep();

        if (!eligible || cameraChanged || broken) Drop();
        if (eligible && _cameraStable >= SettleFrames && ready > 0)
        {
            // Something settled: keep everything that is ready in a new image.
            _kept = 0;
            foreach (var key in _entries.Keys)
            {
                ref var e = ref CollectionsMarshal.GetValueRefOrNullRef(_entries, key);
                e.Kept = e.Seen == _frame && e.Stable >= e.Threshold;
                if (e.Kept) _kept++;
            }
            Version = ++versions;
        }

        pass.StillVersion = _kept > 0 ? Version : 0;
        if (pass.StillVersion == 0) return;
        foreach (ref readonly var item in items)
        {
            if (item.Target != DrawItemTarget.Opaque || item.FirstMesh < 0 || item.Renderer is null) continue;
            for (int k = 0; k < item.MeshCount; k++)
                meshes[item.FirstMesh + k].Still = CollectionsMarshal.GetValueRefOrNullRef(_entries, new Key(item.Renderer, k)).Kept;
        }
    }

    /// <summary>Forgets the image (the meshes keep their settled counts).</summary>
    public void Drop()
    {
        if (_kept == 0 && Version == 0) return;
        foreach (var key in _entries.Keys) CollectionsMarshal.GetValueRefOrNullRef(_entries, key).Kept = false;
        _kept = 0;
        Version = 0;
    }

    private void Sweep()
    {
        foreach (var (key, e) in _entries)
            if (e.Seen != _frame) _stale.Add(key);
        foreach (var key in _stale)
        {
            if (_entries.Remove(key, out var e) && e.Kept) _kept--;
        }
        _stale.Clear();
    }

    private bool NoteCamera(RenderPass pass)
    {
        bool changed = pass.View != _view || pass.Projection != _projection || !pass.Viewport.Equals(_viewport)
                       || pass.TargetWidth != _targetWidth || pass.TargetHeight != _targetHeight || pass.ClearColor != _clear
                       || !ReferenceEquals(pass.Target, _target)
                       || RenderSettings.KeyLightDirection != _lightDir || RenderSettings.KeyLightColor != _light
                       || RenderSettings.AmbientSkyColor != _sky || RenderSettings.AmbientGroundColor != _ground;
        _view = pass.View; _projection = pass.Projection; _viewport = pass.Viewport;
        _targetWidth = pass.TargetWidth; _targetHeight = pass.TargetHeight; _clear = pass.ClearColor; _target = pass.Target;
        _lightDir = RenderSettings.KeyLightDirection; _light = RenderSettings.KeyLightColor;
        _sky = RenderSettings.AmbientSkyColor; _ground = RenderSettings.AmbientGroundColor;
        return changed;
    }

    /// <summary>
    /// A number that changes when a texture the mesh samples changes its pixels; <paramref name="live"/> when it samples
    /// a render texture (drawn anew every frame).
    /// </summary>
    private static int TextureStamp(Material material, PropertySheet? block, out bool live)
    {
        live = false;
        int stamp = 17;
        Add(material.Properties, ref stamp, ref live);
        if (block is not null) Add(block, ref stamp, ref live);
        return stamp;

        static void Add(PropertySheet sheet, ref int stamp, ref bool live)
        {
            foreach (ref readonly var p in sheet.Items)
            {
                if (p.Kind != MaterialPropertyKind.Texture || p.Texture is null) continue;
                if (p.Texture is RenderTexture) live = true;
                stamp = unchecked(stamp * 31 + p.Texture.Version);
            }
        }
    }
}
