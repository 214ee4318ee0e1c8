using System.Numerics;

namespace Wumblet.Engine;

/// <summary>
/// A named input of a built-in shader kind beyond "_MainTex" and "_Color": a texture (white when a material leaves it
/// unset; its scale/offset "_Name_ST" (1, 1, 0, 0) unless set) or a float with its default. Both backends resolve it
/// the same way: a property block's value first, then the material's, then <see cref="Default"/>.
/// </summary>
public readonly record struct ShaderInput(string Name, MaterialPropertyKind Kind, float Default = 0f)
{
    public int Id => Shader.PropertyToID(Name);

    public static ShaderInput Texture(string name) => new(name, MaterialPropertyKind.Texture);
    public static ShaderInput Float(string name, float value) => new(name, MaterialPropertyKind.Float, value);

    /// <summary>The texture a draw uses for this input and its scale/offset (block first, then the material).</summary>
    public Texture2D? ResolveTexture(Material? material, PropertySheet? block, out Vector4 scaleOffset)
    {
        scaleOffset = new Vector4(1, 1, 0, 0);
        Texture2D? tex = null;
        int id = Id;
        if (material is not null && material.Properties.TryGet(id, MaterialPropertyKind.Texture, out var mp))
        {
            tex = mp.Texture;
            scaleOffset = mp.Value;
        }
        if (block is not null && block.TryGet(id, MaterialPropertyKind.Texture, out var bp))
        {
            if (bp.Texture is not null) tex = bp.Texture;
            if (bp.HasScaleOffset) scaleOffset = bp.Value;
        }
        return tex.Exists() ? tex : null;
    }

    /// <summary>The float a draw uses for this input (block first, then the material, then the default).</summary>
    public float ResolveFloat(Material? material, PropertySheet? block)
    {
        int id = Id;
        if (block is not null && block.TryGet(id, MaterialPropertyKind.Float, out var bp)) return bp.Value.X;
        if (material is not null && material.Properties.TryGet(id, MaterialPropertyKind.Float, out var mp)) return mp.Value.X;
        return Default;
    }
}
