using Wumblet.Engine.Rendering;
using System.Numerics;

namespace Wumblet.Engine;

public enum MaterialPropertyKind : byte { Float, Vector, Color, Texture }

/// <summary>One named value of a material or property block. Textures carry their scale (XY) and offset (ZW).</summary>
public struct MaterialProperty
{
    public int Id;
    public MaterialPropertyKind Kind;
    public Vector4 Value;
    public Texture2D? Texture;
    /// <summary>For textures: the scale and offset were set (always true in materials).</summary>
    public bool HasScaleOffset;
    public string Name => Shader.IDToProperty(Id);
}

/// <summary>A small list of named values looked up by property id (no allocation on reads).</summary>
public sealed class PropertySheet
{
    private MaterialProperty[] _items = new MaterialProperty[8];
    private int _count;

    public int Count => _count;
    public ReadOnlySpan<MaterialProperty> Items => _items.AsSpan(0, _count);
    /// <summary>Bumped by every change.</summary>
    public int Version { get; private set; }

    public int IndexOf(int id, MaterialPropertyKind kind)
    {
        for (int i = 0; i < _count; i++)
            if (_items[i].Id == id && _items[i].Kind == kind) return i;
        return -1;
    }

    public bool TryGet(int id, MaterialPropertyKind kind, out MaterialProperty p)
    {
        int i = IndexOf(id, kind);
        p = i >= 0 ? _items[i] : default;
        return i >= 0;
    }

    public bool Has(int id)
    {
        for (int i = 0; i < _count; i++) if (_items[i].Id == id) return true;
        return false;
    }

    /// <summary>The slot of the property, added when missing (a new slot is a change).</summary>
    private ref MaterialProperty Slot(int id, MaterialPropertyKind kind)
    {
        int i = IndexOf(id, kind);
        if (i < 0)
        {
            if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
            i = _count++;
            _items[i] = new MaterialProperty { Id = id, Kind = kind, Value = kind == MaterialPropertyKind.Texture ? new Vector4(1, 1, 0, 0) : default };
            Version++;
        }
        return ref _items[i];
    }

    // A value set to what it already is changes nothing: the version (which tells a frame redrawn where it changed
    // what to draw again) moves only with a real change, so a material given the same colour every frame keeps it.

    public void SetValue(int id, MaterialPropertyKind kind, Vector4 v)
    {
        ref var p = ref Slot(id, kind);
        if (p.Value == v) return;
        p.Value = v;
        Version++;
    }

    public void SetTexture(int id, Texture2D? t)
    {
        ref var p = ref Slot(id, MaterialPropertyKind.Texture);
        if (ReferenceEquals(p.Texture, t)) return;
        p.Texture = t;
        Version++;
    }

    public void SetTextureScale(int id, Vector2 s)
    {
        ref var p = ref Slot(id, MaterialPropertyKind.Texture);
        if (p.HasScaleOffset && p.Value.X == s.X && p.Value.Y == s.Y) return;
        p.Value = new Vector4(s.X, s.Y, p.Value.Z, p.Value.W);
        p.HasScaleOffset = true;
        Version++;
    }

    public void SetTextureOffset(int id, Vector2 o)
    {
        ref var p = ref Slot(id, MaterialPropertyKind.Texture);
        if (p.HasScaleOffset && p.Value.Z == o.X && p.Value.W == o.Y) return;
        p.Value = new Vector4(p.Value.X, p.Value.Y, o.X, o.Y);
        p.HasScaleOffset = true;
        Version++;
    }

    public void CopyFrom(PropertySheet other)
    {
        if (_items.Length < other._count) _items = new MaterialProperty[other._items.Length];
        Array.Copy(other._items, _items, other._count);
        _count = other._count;
        Version++;
    }

    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
        Version++;
    }
}

/// <summary>
/// A shader with its values (colour, textures with scale and offset, floats, vectors) and render queue.
/// <c>new Material(other)</c> copies; a renderer's <c>Material</c> is its own copy, <c>SharedMaterial</c> the shared one.
/// </summary>
public class Material : EngineObject, ITweenColorTarget
{
    private Shader _shader;
    private int _renderQueue = -1;

    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        _shader = shader;
        Name = shader.Name;
        Properties.SetValue(Shader.ColorId, MaterialPropertyKind.Color, Vector4.One);
    }

    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _shader = source._shader;
        _renderQueue = source._renderQueue;
        Name = source.Name;
        Properties.CopyFrom(source.Properties);
    }

    /// <summary>The values by property id (read by renderers and backends).</summary>
    public PropertySheet Properties { get; } = new();

    public Shader Shader
    {
        get => _shader;
        set { ArgumentNullException.ThrowIfNull(value); _shader = value; Changed(); }
    }

    /// <summary>Changes of shader, queue or any value.</summary>
    public int Version => Properties.Version + _localVersion;
    private int _localVersion;
    private void Changed() => _localVersion++;

    /// <summary>The queue of this material: its own when set, otherwise the shader's. -1 resets to the shader's.</summary>
    public int RenderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : _shader.RenderQueue;
        set { _renderQueue = value < 0 ? -1 : value; Changed(); }
    }

    public bool IsTransparent => RenderQueue >= Shader.FirstTransparentQueue;

    /// <summary>"_Color" (white unless set).</summary>
    public Color Color
    {
        get => GetColor(Shader.ColorId);
        set => SetColor(Shader.ColorId, value);
    }

    /// <summary>"_MainTex".</summary>
    public Texture2D? MainTexture
    {
        get => GetTexture(Shader.MainTexId);
        set => SetTexture(Shader.MainTexId, value);
    }

    public Vector2 MainTextureScale
    {
        get => GetTextureScale(Shader.MainTexId);
        set => SetTextureScale(Shader.MainTexId, value);
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(Shader.MainTexId);
        set => SetTextureOffset(Shader.MainTexId, value);
    }

    public bool HasProperty(string name) => Properties.Has(Shader.PropertyToID(name));

    public void SetColor(string name, Color c) => SetColor(Shader.PropertyToID(name), c);
    public void SetColor(int id, Color c) => Properties.SetValue(id, MaterialPropertyKind.Color, c.ToVector4());
    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));
    public Color GetColor(int id) => Properties.TryGet(id, MaterialPropertyKind.Color, out var p) ? Color.FromVector4(p.Value) : Color.Clear;

    public void SetFloat(string name, float v) => SetFloat(Shader.PropertyToID(name), v);
    public void SetFloat(int id, float v) => Properties.SetValue(id, MaterialPropertyKind.Float, new Vector4(v, 0, 0, 0));
    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));
    public float GetFloat(int id) => Properties.TryGet(id, MaterialPropertyKind.Float, out var p) ? p.Value.X : 0f;

    public void SetInt(string name, int v) => SetFloat(name, v);
    public int GetInt(string name) => (int)GetFloat(name);

    public void SetVector(string name, Vector4 v) => SetVector(Shader.PropertyToID(name), v);
    public void SetVector(int id, Vector4 v) => Properties.SetValue(id, MaterialPropertyKind.Vector, v);
    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));
    public Vector4 GetVector(int id) => Properties.TryGet(id, MaterialPropertyKind.Vector, out var p) ? p.Value : default;

    public void SetTexture(string name, Texture2D? t) => SetTexture(Shader.PropertyToID(name), t);
    public void SetTexture(int id, Texture2D? t) => Properties.SetTexture(id, t);
    public Texture2D? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));
    public Texture2D? GetTexture(int id) => Properties.TryGet(id, MaterialPropertyKind.Texture, out var p) ? p.Texture : null;

    public void SetTextureScale(string name, Vector2 s) => SetTextureScale(Shader.PropertyToID(name), s);
    public void SetTextureScale(int id, Vector2 s) => Properties.SetTextureScale(id, s);
    public Vector2 GetTextureScale(string name) => GetTextureScale(Shader.PropertyToID(name));
    public Vector2 GetTextureScale(int id) => Properties.TryGet(id, MaterialPropertyKind.Texture, out var p) ? new Vector2(p.Value.X, p.Value.Y) : Vector2.One;

    public void SetTextureOffset(string name, Vector2 o) => SetTextureOffset(Shader.PropertyToID(name), o);
    public void SetTextureOffset(int id, Vector2 o) => Properties.SetTextureOffset(id, o);
    public Vector2 GetTextureOffset(string name) => GetTextureOffset(Shader.PropertyToID(name));
    public Vector2 GetTextureOffset(int id) => Properties.TryGet(id, MaterialPropertyKind.Texture, out var p) ? new Vector2(p.Value.Z, p.Value.W) : Vector2.Zero;

    /// <summary>Copies every value (not the shader) from another material.</summary>
    public void CopyPropertiesFromMaterial(Material other) => Properties.CopyFrom(other.Properties);

    /// <summary>Face culling: the "_Cull" float when set, otherwise the shader's.</summary>
    public CullMode Cull => Properties.TryGet(Shader.CullId, MaterialPropertyKind.Float, out var p) ? (CullMode)Math.Clamp((int)p.Value.X, 0, 2) : _shader.Cull;

    /// <summary>The default material of sprites ("Sprites/Default"), shared.</summary>
    public static Material DefaultSprite => _defaultSprite ??= new Material(Shader.Find("Sprites/Default")!) { Name = "Sprites-Default" };
    /// <summary>The default material of meshes ("Standard"), shared.</summary>
    public static Material DefaultLit => _defaultLit ??= new Material(Shader.Find("Standard")!) { Name = "Default-Material" };
    /// <summary>The default material of lines and particles ("Particles/Alpha Blended"), shared.</summary>
    public static Material DefaultLine => _defaultLine ??= new Material(Shader.Find("Particles/Alpha Blended")!) { Name = "Default-Line" };
    /// <summary>The material of sprite masks ("Sprites/Mask"), shared.</summary>
    public static Material DefaultMask => _defaultMask ??= new Material(Shader.Find("Sprites/Mask")!) { Name = "Sprites-Mask" };
    private static Material? _defaultSprite, _defaultLit, _defaultLine, _defaultMask;
}

/// <summary>
/// Per-renderer values that override its material's without touching the (shared) material itself.
/// A renderer keeps a copy: <see cref="Renderer.SetPropertyBlock"/> after changing the block.
/// </summary>
public sealed class MaterialPropertyBlock
{
    internal readonly PropertySheet Sheet = new();

    public bool IsEmpty => Sheet.Count == 0;
    public void Clear() => Sheet.Clear();

    public void SetColor(string name, Color c) => Sheet.SetValue(Shader.PropertyToID(name), MaterialPropertyKind.Color, c.ToVector4());
    public void SetFloat(string name, float v) => Sheet.SetValue(Shader.PropertyToID(name), MaterialPropertyKind.Float, new Vector4(v, 0, 0, 0));
    public void SetInt(string name, int v) => SetFloat(name, v);
    public void SetVector(string name, Vector4 v) => Sheet.SetValue(Shader.PropertyToID(name), MaterialPropertyKind.Vector, v);
    public void SetTexture(string name, Texture2D? t) => Sheet.SetTexture(Shader.PropertyToID(name), t);
    public void SetTextureScaleAndOffset(string name, Vector2 scale, Vector2 offset)
    {
        int id = Shader.PropertyToID(name);
        Sheet.SetTextureScale(id, scale);
        Sheet.SetTextureOffset(id, offset);
    }

    public Color GetColor(string name) => Sheet.TryGet(Shader.PropertyToID(name), MaterialPropertyKind.Color, out var p) ? Color.FromVector4(p.Value) : Color.Clear;
    public float GetFloat(string name) => Sheet.TryGet(Shader.PropertyToID(name), MaterialPropertyKind.Float, out var p) ? p.Value.X : 0f;
    public Vector4 GetVector(string name) => Sheet.TryGet(Shader.PropertyToID(name), MaterialPropertyKind.Vector, out var p) ? p.Value : default;
    public Texture2D? GetTexture(string name) => Sheet.TryGet(Shader.PropertyToID(name), MaterialPropertyKind.Texture, out var p) ? p.Texture : null;
    public bool HasProperty(string name) => Sheet.Has(Shader.PropertyToID(name));
}
