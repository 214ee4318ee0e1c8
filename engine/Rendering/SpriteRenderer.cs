/*
 * Turns sprites into textured geometry, either drawn in colour or written into a camera's mask.
 * Both renderers place the corners around the sprite's pivot in local space, move them to world
 * space with the object's matrix and hand them to the RenderRecorder. Record reads Sprite without
 * a null check, so HasGeometry must hold before it is called. LocalBounds repeats the corner
 * arithmetic of Record, so a change to size, pivot or flipping in one has to be made in the other.
 */
using System.Numerics;
using Wumblet.Engine.Rendering;

namespace Wumblet.Engine;

public enum SpriteDrawMode { Simple, Sliced }

/// <summary>
/// Draws a <see cref="Engine.Sprite"/> as a quad around the object's origin (at the sprite's pivot), tinted by
/// <see cref="Color"/>, mirrored about the pivot by <see cref="FlipX"/>/<see cref="FlipY"/>. Sliced drawing stretches
/// the sprite to <see cref="Size"/> keeping its borders.
/// </summary>
public sealed class SpriteRenderer : Renderer, ITweenColorTarget
{
    /// <summary>
    /// Null until Size is assigned; until then Size follows whichever sprite is current, and
    /// afterwards a change of sprite no longer affects it.
    /// </summary>
    private Vector2? _size;

    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    public SpriteDrawMode DrawMode { get; set; }

    /// <summary>Size in world units when sliced (the sprite's own size until set).</summary>
    public Vector2 Size
    {
        get => _size ?? Sprite?.Size ?? Vector2.Zero;
        set => _size = value;
    }

    protected override Material? DefaultMaterial => Engine.Material.DefaultSprite;
    protected internal override bool HasGeometry => Sprite is not null && Sprite.Texture is not null;

    /// <summary>
    /// Simple drawing ignores an assigned Size and takes the sprite's own. LocalBounds and Record
    /// both read this, which keeps them in agreement.
    /// </summary>
    private Vector2 DrawSize => DrawMode == SpriteDrawMode.Sliced ? Size : Sprite?.Size ?? Vector2.Zero;

    public override Bounds LocalBounds
    {
        get
        {
            if (Sprite is null) return default;
            var size = DrawSize;
            var min = -Sprite.Pivot * size;
            var max = min + size;
            // Mirroring about the pivot negates both edges and swaps them so that min stays below
            // max: a width of 4 with pivot 0.25 spans -1 to 3, and flipped spans -3 to 1.
            if (FlipX) (min.X, max.X) = (-max.X, -min.X);
            if (FlipY) (min.Y, max.Y) = (-max.Y, -min.Y);
            return Bounds.FromMinMax(new Vector3(min, 0), new Vector3(max, 0));
        }
    }

    protected internal override void Record(RenderRecorder r)
    {
        var sprite = Sprite!;
        var mat = GetDrawMaterial() ?? Engine.Material.DefaultSprite;
        var m = Transform.LocalToWorldMatrix;
        var size = DrawSize;
        float x0 = -sprite.Pivot.X * size.X, y0 = -sprite.Pivot.Y * size.Y;
        float x1 = x0 + size.X, y1 = y0 + size.Y;
        var (uvMin, uvMax) = sprite.UV;
        Color32 c = Color;
        float fx = FlipX ? -1f : 1f, fy = FlipY ? -1f : 1f;
        // The flip negates local positions that are already relative to the pivot, and the UVs
        // stay as they are, so the picture mirrors about the pivot.
        Vector3 P(float x, float y) => Vector3.Transform(new Vector3(x * fx, y * fy, 0), m);

        var border = sprite.Border;
        if (DrawMode != SpriteDrawMode.Sliced || border == Vector4.Zero)
        {
            // Corners run bottom-left, top-left, top-right, bottom-right, and the UVs must follow
            // the same order.
            r.AddQuad(sprite.Texture, mat, P(x0, y0), P(x0, y1), P(x1, y1), P(x1, y0),
                uvMin, new Vector2(uvMin.X, uvMax.Y), uvMax, new Vector2(uvMax.X, uvMin.Y), c);
            return;
        }

        // Nine slices on a 4×4 grid of vertices; borders shrink evenly when the size is smaller than both together.
        float ppu = sprite.PixelsPerUnit;
        float l = border.X / ppu, b = border.Y / ppu, rr = border.Z / ppu, t = border.W / ppu;
        // Borders of 0.3 and 0.1 in a width of 0.2 give a scale of 0.5, so they become 0.15 and
        // 0.05 and the middle column has no width. The test against 0 prevents a division by zero
        // when the size is negative and there are no borders.
        float sx = l + rr > size.X && l + rr > 0 ? size.X / (l + rr) : 1f;
        float sy = b + t > size.Y && b + t > 0 ? size.Y / (b + t) : 1f;
        Span<float> xs = stackalloc float[] { x0, x0 + l * sx, x1 - rr * sx, x1 };
        Span<float> ys = stackalloc float[] { y0, y0 + b * sy, y1 - t * sy, y1 };
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        // UV borders are not scaled by sx or sy, so a squeezed border still shows its whole strip
        // of the texture.
        Span<float> us = stackalloc float[] { uvMin.X, uvMin.X + border.X / tw, uvMax.X - border.Z / tw, uvMax.X };
        Span<float> vs = stackalloc float[] { uvMin.Y, uvMin.Y + border.Y / th, uvMax.Y - border.W / th, uvMax.Y };
        // 16 vertices make 9 cells, each of two triangles: 9 * 6 = 54 indices.
        r.Allocate(sprite.Texture, mat, 16, 54, out var verts, out var idx, out int bv);
        for (int j = 0; j < 4; j++)
            for (int i = 0; i < 4; i++)
                verts[j * 4 + i] = new Vertex(P(xs[i], ys[j]), new Vector2(us[i], vs[j]), c);
        int k = 0;
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                // Vertices lie row by row, so +1 is the next column and +4 the row above. Indices
                // count from bv, the base vertex. Cell i = 2, j = 1 starts at bv + 6 and uses
                // offsets 6, 10, 11 and 6, 11, 7.
                int v0 = bv + j * 4 + i;
                idx[k++] = v0; idx[k++] = v0 + 4; idx[k++] = v0 + 5;
                idx[k++] = v0; idx[k++] = v0 + 5; idx[k++] = v0 + 1;
            }
    }
}

/// <summary>
/// Writes a sprite's shape into its camera's mask (pixels whose alpha is above <see cref="AlphaCutoff"/>), so
/// renderers with <see cref="Renderer.MaskInteraction"/> show only inside (or outside) it. Draws no colour.
/// </summary>
public sealed class SpriteMask : Renderer
{
    /// <summary>
    /// Created the first time AlphaCutoff differs from the material's value, then reused by later
    /// Record calls.
    /// </summary>
    private Material? _own;

    public Sprite? Sprite { get; set; }
    public float AlphaCutoff { get; set; } = 0.2f;

    protected override Material? DefaultMaterial => Engine.Material.DefaultMask;
    protected internal override bool HasGeometry => Sprite is not null;
    protected internal override bool WritesMask => true;

    public override Bounds LocalBounds
    {
        get
        {
            if (Sprite is null) return default;
            var min = -Sprite.Pivot * Sprite.Size;
            return Bounds.FromMinMax(new Vector3(min, 0), new Vector3(min + Sprite.Size, 0));
        }
    }

    protected internal override void Record(RenderRecorder r)
    {
        var sprite = Sprite!;
        var mat = GetDrawMaterial();
        // Only a material with a mask shader is accepted; any other falls back to the default
        // mask.
        if (mat is null || mat.Shader.Kind != ShaderKind.Mask) mat = Engine.Material.DefaultMask;
        if (mat.GetFloat(Shader.CutoffId) != AlphaCutoff)
        {
            // The cutoff goes into a separate material because setting it on mat would change it
            // for everything else that shares mat.
            _own ??= new Material(mat) { Name = "SpriteMask (Instance)" };
            _own.SetFloat(Shader.CutoffId, AlphaCutoff);
            mat = _own;
        }
        var m = Transform.LocalToWorldMatrix;
        var size = sprite.Size;
        float x0 = -sprite.Pivot.X * size.X, y0 = -sprite.Pivot.Y * size.Y;
        float x1 = x0 + size.X, y1 = y0 + size.Y;
        var (uvMin, uvMax) = sprite.UV;
        Vector3 P(float x, float y) => Vector3.Transform(new Vector3(x, y, 0), m);
        r.AddQuad(sprite.Texture, mat, P(x0, y0), P(x0, y1), P(x1, y1), P(x1, y0),
            uvMin, new Vector2(uvMin.X, uvMax.Y), uvMax, new Vector2(uvMax.X, uvMin.Y), Color32.White);
    }
}
