using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Wumblet.Engine.Rendering;

/// <summary>
/// A hash of everything a recorded frame would put on the screen: passes, their targets and matrices, recorded
/// vertices and indices, batch state (textures and materials with their versions) and mesh commands. Two frames
/// with the same signature draw the same picture, so a window host can skip presenting a frame that did not change.
/// Computing it allocates nothing.
/// </summary>
public static class FrameSignature
{
    public static int Of(RenderFrame frame)
    {
        var h = new HashCode();
        h.Add(frame.Width); h.Add(frame.Height); h.Add(frame.ScreenClearColor);
        var passes = frame.Passes;
        for (int p = 0; p < passes.Count; p++)
        {
            var pass = passes[p];
            h.Add((int)pass.Kind); h.Add(Identity(pass.Target)); h.Add(pass.TargetWidth); h.Add(pass.TargetHeight);
            h.Add(pass.Viewport); h.Add((int)pass.Space); h.Add((int)pass.ClearFlags); h.Add(pass.ClearColor);
            AddMatrix(ref h, pass.View); AddMatrix(ref h, pass.Projection);
            AddList(ref h, pass.MaskList);
            AddList(ref h, pass.DrawList);
            AddMeshes(ref h, pass.OpaqueMeshes);
            AddMeshes(ref h, pass.Meshes);
            h.AddBytes(MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(pass.Commands)));
        }
        return h.ToHashCode();
    }

    private static int Identity(object? o) => o is null ? 0 : RuntimeHelpers.GetHashCode(o);

    private static void AddMatrix(ref HashCode h, in Matrix4x4 m) => h.AddBytes(MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in m)));

    private static void AddTexture(ref HashCode h, Texture2D? t)
    {
        h.Add(Identity(t));
        if (t is not null) h.Add(t.Version);
    }

    private static void AddMaterial(ref HashCode h, object? material, PropertySheet? properties)
    {
        h.Add(Identity(material));
        if (material is Material m) AddMaterialState(ref h, m);
        h.Add(Identity(properties));
        if (properties is not null) AddSheet(ref h, properties);
    }

    private static void AddMaterialState(ref HashCode h, Material m)
    {
        h.Add(m.Version);
        AddSheet(ref h, m.Properties);
    }

    /// <summary>Textures a material or sheet refers to can change their pixels without the sheet changing.</summary>
    private static void AddSheet(ref HashCode h, PropertySheet sheet)
    {
        h.Add(sheet.Version);
        foreach (ref readonly var item in sheet.Items)
            if (item.Texture is Texture2D t) AddTexture(ref h, t);
    }

    private static void AddList(ref HashCode h, DrawList list)
    {
        h.AddBytes(MemoryMarshal.AsBytes(list.Vertices));
        h.AddBytes(MemoryMarshal.AsBytes(list.Indices));
        var batches = list.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            AddTexture(ref h, b.Texture);
            h.Add((int)b.Blend); h.Add(b.Clip); h.Add(b.IndexStart); h.Add(b.IndexCount); h.Add((int)b.Mask);
            AddMaterial(ref h, b.Material, b.Properties);
        }
    }

    private static void AddMeshes(ref HashCode h, List<MeshCommand> meshes)
    {
        for (int i = 0; i < meshes.Count; i++)
        {
            var m = meshes[i];
            h.Add(Identity(m.Mesh)); h.Add(m.Mesh?.Version ?? 0); h.Add(m.SubMesh); h.Add((int)m.Mask);
            AddMatrix(ref h, m.World);
            AddMaterial(ref h, m.Material, m.Properties);
        }
    }

    /// <summary>
    /// A hash of a pass's own state (target, viewport, matrices, clears, its mask and the layout of its commands), not
    /// of the batches and meshes it draws (<see cref="OfBatch"/>, <see cref="OfMesh"/>).
    /// </summary>
    public static int OfPassState(RenderPass pass)
    {
        var h = new HashCode();
        h.Add((int)pass.Kind); h.Add(Identity(pass.Target)); h.Add(pass.TargetWidth); h.Add(pass.TargetHeight);
        h.Add(pass.Viewport); h.Add((int)pass.Space); h.Add((int)pass.ClearFlags); h.Add(pass.ClearColor);
        AddMatrix(ref h, pass.View); AddMatrix(ref h, pass.Projection);
        AddList(ref h, pass.MaskList);
        h.Add(pass.OpaqueMeshes.Count); h.Add(pass.Meshes.Count); h.Add(pass.DrawList.Batches.Count);
        h.AddBytes(MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(pass.Commands)));
        return h.ToHashCode();
    }

    /// <summary>
    /// A hash of what one batch of a list draws: its state and its vertices, indices taken relative to the first
    /// vertex it uses (a batch that moved in the list but draws the same hashes the same). <paramref name="live"/>: it
    /// samples a render texture, whose pixels change without a new version.
    /// </summary>
    public static int OfBatch(DrawList list, int index, out bool live)
    {
        var b = list.Batches[index];
        var h = new HashCode();
        var indices = list.Indices.Slice(b.IndexStart, b.IndexCount);
        int min = int.MaxValue, max = -1;
        foreach (int i in indices) { if (i < min) min = i; if (i > max) max = i; }
        if (max >= min)
        {
            h.AddBytes(MemoryMarshal.AsBytes(list.Vertices.Slice(min, max - min + 1)));
            foreach (int i in indices) h.Add(i - min);
        }
        AddTexture(ref h, b.Texture);
        h.Add((int)b.Blend); h.Add(b.Clip); h.Add((int)b.Mask);
        AddMaterial(ref h, b.Material, b.Properties);
        live = b.Texture is RenderTexture || SamplesTarget(b.Material as Material, b.Properties);
        return h.ToHashCode();
    }

    /// <summary>A hash of what one mesh command draws; <paramref name="live"/> as for <see cref="OfBatch"/>.</summary>
    public static int OfMesh(in MeshCommand m, out bool live)
    {
        var h = new HashCode();
        h.Add(Identity(m.Mesh)); h.Add(m.Mesh?.Version ?? 0); h.Add(m.SubMesh); h.Add((int)m.Mask);
        AddMatrix(ref h, m.World);
        AddMaterial(ref h, m.Material, m.Properties);
        live = SamplesTarget(m.Material, m.Properties);
        return h.ToHashCode();
    }

    private static bool SamplesTarget(Material? material, PropertySheet? properties)
    {
        return (material is not null && Has(material.Properties)) || (properties is not null && Has(properties));

        static bool Has(PropertySheet sheet)
        {
            foreach (ref readonly var item in sheet.Items)
                if (item.Texture is RenderTexture) return true;
            return false;
        }
    }
}
