using System.Numerics;
using Wumblet.Engine.Rendering;

namespace Wumblet.Engine;

/// <summary>Whether a renderer is drawn only inside or only outside the masks drawn by its camera.</summary>
public enum SpriteMaskInteraction { None, VisibleInsideMask, VisibleOutsideMask }

/// <summary>
/// Base of everything a camera draws. Draw order: opaque meshes first (depth tested, front to back), then the rest
/// sorted by sorting layer (<see cref="SortingLayers"/>), <see cref="SortingOrder"/> inside the layer, render queue and
/// distance (back to front). A renderer is drawn by every enabled camera whose culling mask holds its object's layer.
/// </summary>
public abstract class Renderer : Behaviour, IDenseMember
{
    private string _sortingLayerName = "Default";
    private int _sortingLayerIndex;
    private int _sortingLayerVersion = -1;
    private Material?[] _materials = { null };
    // Copies made by Instantiate share the arrays below; writers replace them instead of editing them in place.
    [NonSerialized] private Material? _ownedInstance;
    [NonSerialized] private PropertySheet? _properties;
    [NonSerialized] private int _denseIndex = -1;
    int IDenseMember.DenseIndex { get => _denseIndex; set => _denseIndex = value; }
    [NonSerialized] internal int VisibleFrame = -1;

    /// <summary>Name of the sorting layer; unknown names draw on "Default".</summary>
    public string SortingLayerName
    {
        get => _sortingLayerName;
        set { _sortingLayerName = string.IsNullOrEmpty(value) ? "Default" : value; _sortingLayerVersion = -1; }
    }

    /// <summary>Position of the sorting layer from the back.</summary>
    public int SortingLayerIndex
    {
        get
        {
            if (_sortingLayerVersion != SortingLayers.Version)
            {
                _sortingLayerIndex = SortingLayers.IndexOf(_sortingLayerName);
                _sortingLayerVersion = SortingLayers.Version;
            }
            return _sortingLayerIndex;
        }
    }

    public int SortingOrder { get; set; }

    /// <summary>
    /// Drawn anew every frame, never kept in its camera's still world (something that changes in ways the renderer
    /// cannot see, such as a shader animated by time). Meshes that move or change are found without it.
    /// </summary>
    public bool Moves { get; set; }

    /// <summary>Draw only inside (or only outside) the masks of the camera (<see cref="SpriteMask"/>, mask-shader renderers).</summary>
    public SpriteMaskInteraction MaskInteraction { get; set; }

    /// <summary>Kept for authored settings; this renderer casts no shadows.</summary>
    public bool CastShadows { get; set; }
    public bool ReceiveShadows { get; set; }

    /// <summary>Enabled on an active object (also while its scene is being built, before OnEnable ran).</summary>
    public bool IsDrawing => Enabled && !IsDestroyed && !IsDestroyPending && GameObject.ActiveInHierarchy;

    /// <summary>Drawn by some camera in the last recorded frame.</summary>
    public bool IsVisible => VisibleFrame >= 0 && VisibleFrame >= (EngineRuntime.CurrentOrNull?.GetService<SceneRenderer>()?.Frame.FrameNumber ?? int.MaxValue);

    // ---- Materials ------------------------------------------------------------------------------------------

    /// <summary>The first material, shared with whoever else uses it.</summary>
    public Material? SharedMaterial
    {
        get => _materials[0];
        set => SetSlot(0, value);
    }

    private void SetSlot(int i, Material? m)
    {
        var copy = (Material?[])_materials.Clone();
        copy[i] = m;
        _materials = copy;
    }

    /// <summary>
    /// This renderer's own copy of its first material, made on first use (named "… (Instance)") so changes do not
    /// reach other renderers. A material set here counts as this renderer's own (it is not copied again).
    /// </summary>
    public Material Material
    {
        get
        {
            var shared = _materials[0];
            if (shared is not null && ReferenceEquals(shared, _ownedInstance)) return shared;
            var source = shared ?? DefaultMaterial ?? Engine.Material.DefaultSprite;
            var copy = new Material(source) { Name = source.Name + " (Instance)" };
            SetSlot(0, copy);
            _ownedInstance = copy;
            return copy;
        }
        set
        {
            SetSlot(0, value);
            _ownedInstance = value;
        }
    }

    public Material?[] SharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set => _materials = value is { Length: > 0 } ? (Material?[])value.Clone() : new Material?[] { null };
    }

    /// <summary>Own copies of every material (see <see cref="Material"/>).</summary>
    public Material[] Materials
    {
        get
        {
            var r = new Material[_materials.Length];
            for (int i = 0; i < r.Length; i++)
            {
                if (i == 0) { r[0] = Material; continue; }
                var m = _materials[i] ?? DefaultMaterial ?? Engine.Material.DefaultSprite;
                if (!m.Name.EndsWith(" (Instance)", StringComparison.Ordinal))
                {
                    m = new Material(m) { Name = m.Name + " (Instance)" };
                    SetSlot(i, m);
                }
                r[i] = m;
            }
            return r;
        }
        set => SharedMaterials = value;
    }

    /// <summary>Material used to draw sub-mesh (or part) <paramref name="index"/>: the set one, else the renderer's default.</summary>
    public Material? GetDrawMaterial(int index = 0)
    {
        var m = _materials[Math.Min(index, _materials.Length - 1)];
        return m ?? DefaultMaterial;
    }

    /// <summary>The material drawn when none is set (null: nothing is drawn).</summary>
    protected virtual Material? DefaultMaterial => null;

    /// <summary>Stores a copy of the block's values; they override the material's for this renderer only (null clears).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null || block.IsEmpty) { _properties = null; return; }
        _properties ??= new PropertySheet();
        _properties.CopyFrom(block.Sheet);
    }

    /// <summary>Copies this renderer's block values into <paramref name="into"/> (cleared first).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock into)
    {
        into.Clear();
        if (_properties is not null) into.Sheet.CopyFrom(_properties);
    }

    public bool HasPropertyBlock => _properties is not null;
    internal PropertySheet? Properties => _properties;

    // ---- Geometry -------------------------------------------------------------------------------------------

    /// <summary>Bounds in world space (what culling uses).</summary>
    public virtual Bounds Bounds => LocalBounds.Transformed(Transform.LocalToWorldMatrix);

    /// <summary>Bounds in the object's own space.</summary>
    public virtual Bounds LocalBounds => default;

    /// <summary>False while there is nothing to draw (no sprite, empty mesh…): such renderers are skipped.</summary>
    protected internal virtual bool HasGeometry => true;

    /// <summary>True when this renderer writes the camera's mask instead of colour.</summary>
    protected internal virtual bool WritesMask => GetDrawMaterial()?.Shader.Kind == ShaderKind.Mask;

    /// <summary>True for meshes drawn in the opaque (depth-writing) part of a pass.</summary>
    internal virtual bool IsOpaque => false;

    /// <summary>Sort position of the renderer for distance sorting (the centre of its bounds).</summary>
    protected internal virtual Vector3 SortPoint => Bounds.Center;

    /// <summary>Records this renderer's geometry for one camera (world space).</summary>
    protected internal abstract void Record(RenderRecorder recorder);

    internal override void InternalCreated()
    {
        base.InternalCreated();
        Graphics.World(EngineRuntime.Current).Add(this);
    }

    internal override void InternalDestroyed()
    {
        EngineRuntime.CurrentOrNull?.GetService<SceneRenderer>()?.Remove(this);
        base.InternalDestroyed();
    }
}
