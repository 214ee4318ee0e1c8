/*
 * Turns recorded frames into arrays of colour, depth and mask on the CPU and answers pixel reads
 * from them. A read renders the frame first if its identity or version differs from the last one
 * rendered, then copies out the screen or a render texture. Each pass clears its viewport, fills
 * the mask, draws opaque meshes and then runs its commands in order, since each step tests or
 * blends against what the earlier ones left. Batches and meshes share one route: a draw's state is
 * resolved once, its vertices go to clip space, triangles are cut at the near and far planes, and
 * the pixel loop tests, shades and blends. Targets and still-world copies outlive a render, so
 * their size and version checks decide what may be reused.
 */
using System.Numerics;

namespace Wumblet.Engine.Rendering;

/// <summary>
/// A small CPU rasteriser of recorded frames, for read-back without a GPU (headless runs and tests): solid and
/// textured triangles sampled as the window's GPU samples them (bilinear on premultiplied texels unless a texture
/// asks for point sampling; no mip levels), alpha blending, clip rectangles, masks and a depth buffer. Lit shaders get
/// the key light, ambient fill, highlight and rim per pixel; the built-in kinds with named inputs (masked texture, tissue stroke,
/// texture blend) are shaded as their GLSL does; custom shaders are drawn as unlit.
/// </summary>
public sealed class SoftwareRasterizer
{
    /// <summary>
    /// Three arrays of equal length, one entry per pixel, indexed as y * Width + x with row 0 at
    /// the bottom. Every drawing step relies on that shared index.
    /// </summary>
    private sealed class Target
    {
        public int Width, Height;
        public Color32[] Color = Array.Empty<Color32>();
        public float[] Depth = Array.Empty<float>();
        public byte[] Mask = Array.Empty<byte>();

        /// <summary>
        /// Fits the arrays to a size without clearing them: kept arrays hold their old contents,
        /// and a new depth array holds 0, the nearest depth, until a clear writes 1. Storage of
        /// exactly w * h entries becomes the colour array itself, so drawing writes straight into
        /// the caller's pixels.
        /// </summary>
        public void Ensure(int w, int h, Color32[]? storage = null)
        {
            if (storage is not null && storage.Length == w * h) Color = storage;
            else if (Color.Length != w * h) Color = new Color32[w * h];
            // Depth and mask are allocated together, so the length of one vouches for both.
            if (Depth.Length != w * h) { Depth = new float[w * h]; Mask = new byte[w * h]; }
            Width = w; Height = h;
        }
    }

    /// <summary>A camera's still world: the colour and depth of its viewport after its clear and still meshes.</summary>
    private sealed class StillImage
    {
        /// <summary>
        /// A new image has version 0, and the still path is taken only for versions other than 0,
        /// so an unsaved image cannot pass for a current one.
        /// </summary>
        public int Version, Width, Height;
        public ClipRect Viewport;
        public Target? Target;
        public Color32[] Color = Array.Empty<Color32>();
        public float[] Depth = Array.Empty<float>();

        /// <summary>
        /// Packs the viewport's rows tightly and records what they were taken from, which the
        /// caller compares before restoring. With a target 100 wide and a viewport at (10, 5), row
        /// 0 is read from index 510 and stored at 0.
        /// </summary>
        public void Save(Target t, ClipRect vp, int version)
        {
            int n = vp.Width * vp.Height;
            if (Color.Length != n) { Color = new Color32[n]; Depth = new float[n]; }
            for (int y = 0; y < vp.Height; y++)
            {
                int from = (vp.Y + y) * t.Width + vp.X;
                Array.Copy(t.Color, from, Color, y * vp.Width, vp.Width);
                Array.Copy(t.Depth, from, Depth, y * vp.Width, vp.Width);
            }
            Version = version; Target = t; Width = t.Width; Height = t.Height; Viewport = vp;
        }

        /// <summary>
        /// Puts the saved rows back at the saved viewport, overwriting colour and depth there,
        /// including what the pass's clear has just written. The caller must have checked that
        /// target, size and viewport still match, because the offsets are worked out from them.
        /// </summary>
        public void Restore(Target t)
        {
            var vp = Viewport;
            for (int y = 0; y < vp.Height; y++)
            {
                int to = (vp.Y + y) * t.Width + vp.X;
                Array.Copy(Color, y * vp.Width, t.Color, to, vp.Width);
                Array.Copy(Depth, y * vp.Width, t.Depth, to, vp.Width);
            }
        }
    }

    /// <summary>
    /// Keyed by camera identity and held weakly, so a kept image does not keep its camera alive.
    /// </summary>
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Camera, StillImage> _still = new();

    /// <summary>Keeps each camera's still world between renders (off: every mesh is drawn every render).</summary>
    public bool KeepsStillWorld { get; set; } = true;

    /// <summary>
    /// Batches this picks are left out of the render (null: every batch is drawn). A check of the screen draws the
    /// frame once more without its text, to see what lies behind it.
    /// </summary>
    public Func<DrawBatch, bool>? SkipsBatch { get; set; }

    /// <summary>Times a camera's still world was drawn anew (the other renders restored it).</summary>
    public int StillBuilds { get; private set; }

    private readonly Target _screen = new();
    /// <summary>
    /// Looked up by reference, so each render texture object has its own target whatever its
    /// equality says.
    /// </summary>
    private readonly Dictionary<RenderTexture, Target> _textures = new(ReferenceEqualityComparer.Instance);

    public int Width => _screen.Width;
    public int Height => _screen.Height;
    /// <summary>The screen as last rendered, bottom row first.</summary>
    public ReadOnlySpan<Color32> ScreenPixels => _screen.Color;

    /// <summary>
    /// Resets the whole screen's colour and depth before the passes run, with a size of at least 1
    /// by 1. Render textures are not reset here: they keep their contents until a pass clears or
    /// draws over them.
    /// </summary>
    public void Render(RenderFrame frame)
    {
        _screen.Ensure(Math.Max(1, frame.Width), Math.Max(1, frame.Height));
        Array.Fill(_screen.Color, frame.ScreenClearColor.ToColor32());
        Array.Fill(_screen.Depth, 1f);
        foreach (var pass in frame.Passes) RenderPass(pass);
    }

    /// <summary>Pixels of a render texture as last rendered (its own pixel array).</summary>
    public Color32[]? TexturePixels(RenderTexture rt) => _textures.TryGetValue(rt, out var t) ? t.Color : null;

    /// <summary>
    /// Passes the texture's current size and pixel array on each call, so a resized texture or a
    /// replaced array is picked up before the pass draws.
    /// </summary>
    private Target TargetOf(RenderPass pass)
    {
        if (pass.Target is not RenderTexture rt) return _screen;
        if (!_textures.TryGetValue(rt, out var t)) _textures[rt] = t = new Target();
        t.Ensure(rt.Width, rt.Height, rt.Pixels);
        return t;
    }

    private void RenderPass(RenderPass pass)
    {
        var t = TargetOf(pass);
        // From here on the pass works only with the part of the viewport that lies on the target,
        // which keeps the row arithmetic of the clear, mask and still copies within the arrays.
        var vp = pass.Viewport.Intersect(new ClipRect(0, 0, t.Width, t.Height));
        if (vp.Width <= 0 || vp.Height <= 0) return;
        bool depth = pass.Kind == RenderPassKind.Camera;

        // A depth clear resets depth alone, a solid colour clear resets both, and other flags
        // leave the earlier passes' pixels and depth in place.
        if (pass.ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Depth)
        {
            for (int y = vp.Y; y < vp.Y + vp.Height; y++)
                for (int x = vp.X; x < vp.X + vp.Width; x++)
                {
                    int i = y * t.Width + x;
                    t.Depth[i] = 1f;
                    // A clear colour with alpha below 0.999 is laid over the existing pixels
                    // instead of replacing them: black at alpha 0.5 halves what was there.
                    if (pass.ClearFlags == CameraClearFlags.SolidColor)
                        t.Color[i] = pass.ClearColor.A >= 0.999f ? pass.ClearColor.ToColor32() : Blend(t.Color[i], pass.ClearColor, BlendMode.Alpha);
                }
        }

        // World passes go through the view and projection; other spaces use the projection alone
        // and, as set in the context below, are not depth tested.
        var vpm = pass.Space == PassSpace.World ? pass.ViewProjection : pass.Projection;
        var ctx = new PassContext { Pass = pass, Target = t, Viewport = vp, ViewProjection = vpm, DepthTest = depth && pass.Space == PassSpace.World };

        // The mask is rebuilt for each pass that has one, and completely, before any colour is
        // drawn, because the pixel loop reads it for every masked item. Passes without a mask
        // leave old values behind, which does no harm to them as their draws turn the mask test
        // off.
        if (pass.HasMask)
        {
            for (int y = vp.Y; y < vp.Y + vp.Height; y++) Array.Clear(t.Mask, y * t.Width + vp.X, vp.Width);
            DrawList(ref ctx, pass.MaskList, 0, pass.MaskList.Batches.Count, writeMask: true);
        }
        if (KeepsStillWorld && pass.StillVersion != 0 && depth && pass.Camera is Camera cam)
        {
            // The still world: drawn once per version and copied back while it holds.
            var img = _still.GetValue(cam, static _ => new StillImage());
            // The copy holds only for the same version, target, size and viewport; a change in any
            // of them forces a redraw and a new save.
            if (img.Version != pass.StillVersion || !ReferenceEquals(img.Target, t) || img.Width != t.Width || img.Height != t.Height || img.Viewport != vp)
            {
                // Still meshes are drawn and saved before the moving ones. A moving mesh drawn
                // ahead of the save would be baked into the copy and reappear at its old place on
                // later renders.
                foreach (var m in pass.OpaqueMeshes) if (m.Still) DrawMesh(ref ctx, m, opaque: true);
                img.Save(t, vp, pass.StillVersion);
                StillBuilds++;
            }
            else img.Restore(t);
            foreach (var m in pass.OpaqueMeshes) if (!m.Still) DrawMesh(ref ctx, m, opaque: true);
        }
        else foreach (var m in pass.OpaqueMeshes) DrawMesh(ref ctx, m, opaque: true);
        // Commands run in recorded order because blended results depend on it. For batches, Start
        // and Count give a range of the draw list; otherwise Start is the index of a single mesh.
        foreach (var c in pass.Commands)
        {
            if (c.Kind == PassCommandKind.Batches) DrawList(ref ctx, pass.DrawList, c.Start, c.Count, writeMask: false);
            else DrawMesh(ref ctx, pass.Meshes[c.Start], opaque: false);
        }
    }

    private struct PassContext
    {
        public RenderPass Pass;
        public Target Target;
        public ClipRect Viewport;
        public Matrix4x4 ViewProjection;
        public bool DepthTest;
    }

    /// <summary>
    /// The state of one batch or submesh with blocks, materials and defaults already resolved, so
    /// the pixel loop makes no property lookups. Fields a draw does not set stay zero or null, and
    /// a null texture samples as white.
    /// </summary>
    private struct Shading
    {
        public Texture2D? Texture;
        public Vector4 ST;
        public Vector4 Tint;
        public BlendMode Blend;
        public SpriteMaskInteraction Mask;
        public ClipRect Clip;
        public bool WriteMask;
        public bool WriteDepth;
        public bool Lit;
        public float Cutoff;
        public bool PremultipliedInput;
        public CullMode Cull;
        public ShaderKind Kind;
        public Texture2D? Second;
        public Vector4 SecondST;
        public float Amount;
        public bool SecondOnUV2;
        public PieceShading? Piece;
    }

    /// <summary>The inputs of a jigsaw piece: four edge masks and the shadow's colour, strength, thickness and components.</summary>
    private sealed class PieceShading
    {
        public Texture2D? Left, Right, Top, Bottom;
        public Vector4 ShadowColor;
        public float Strength, Thickness, LX, LY, RX, RY, TY, BY;
    }

    /// <summary>
    /// Holds the position before the division by W. Attributes are linear in this space, so
    /// clipping can interpolate them directly; the division and its correction come later, in
    /// Triangle.
    /// </summary>
    private struct ClipVertex
    {
        public Vector4 Clip;
        public Vector2 UV;
        public Vector4 Color;
        public Vector3 Normal;
        public Vector2 UV2;
        public Vector3 World;
    }

    /// <summary>
    /// Draws a range of batches, either as colour or, with writeMask, as marks in the mask. Mask
    /// drawing turns the mask test off, so mask shapes do not cut one another.
    /// </summary>
    private void DrawList(ref PassContext ctx, DrawList list, int first, int count, bool writeMask)
    {
        var verts = list.Vertices;
        var idx = list.Indices;
        for (int b = first; b < first + count && b < list.Batches.Count; b++)
        {
            var batch = list.Batches[b];
            // With no mask in the pass, nothing is inside one: inside-only items draw nothing, outside-only ones everywhere.
            if (!writeMask && !ctx.Pass.HasMask && batch.Mask == SpriteMaskInteraction.VisibleInsideMask) continue;
            // Mask batches are asked about too, so leaving one out also changes which masked items
            // show.
            if (SkipsBatch is { } skips && skips(batch)) continue;
            var mat = batch.Material as Material;
            var sh = new Shading
            {
                Blend = batch.Blend,
                Mask = writeMask || !ctx.Pass.HasMask ? SpriteMaskInteraction.None : batch.Mask,
                Clip = batch.Clip is ClipRect cr ? cr.Intersect(ctx.Viewport) : ctx.Viewport,
                WriteMask = writeMask,
                Tint = Vector4.One,
                ST = new Vector4(1, 1, 0, 0),
                PremultipliedInput = batch.Blend == BlendMode.Premultiplied,
                Cull = CullMode.Off,
            };
            // The batch's own texture wins and keeps the neutral scale and offset set above; only
            // a texture resolved from the material or block brings its own.
            if (batch.Texture is not null) sh.Texture = batch.Texture;
            else sh.Texture = RenderRecorder.ResolveMainTexture(mat, batch.Properties, out sh.ST);
            if (mat is not null) ApplyMaterial(ref sh, mat, batch.Properties);
            // Takes indices three at a time and drops an incomplete last group: a count of 7 draws
            // two triangles.
            for (int i = batch.IndexStart; i + 2 < batch.IndexStart + batch.IndexCount; i += 3)
            {
                var a = ToClip(verts[idx[i]], ctx.ViewProjection);
                var bb = ToClip(verts[idx[i + 1]], ctx.ViewProjection);
                var c = ToClip(verts[idx[i + 2]], ctx.ViewProjection);
                ClippedTriangle(ref ctx, in sh, a, bb, c);
            }
        }
    }

    /// <summary>
    /// Fills in what depends on the material, with a property block's value replacing the
    /// material's. It leaves the main texture and its scale and offset alone, as both callers have
    /// settled them beforehand.
    /// </summary>
    private static void ApplyMaterial(ref Shading sh, Material mat, PropertySheet? props)
    {
        var color = mat.Color.ToVector4();
        if (props is not null && props.TryGet(Shader.ColorId, MaterialPropertyKind.Color, out var pc)) color = pc.Value;
        sh.Tint = color;
        var shader = mat.Shader;
        sh.Kind = shader.Kind;
        sh.Lit = shader.Kind == ShaderKind.Lit;
        sh.Cutoff = mat.GetFloat(Shader.CutoffId);
        if (props is not null && props.TryGet(Shader.CutoffId, MaterialPropertyKind.Float, out var pcut)) sh.Cutoff = pcut.Value.X;
        var inputs = shader.Inputs;
        // Piece inputs are read by position, so this mapping must match the order of the shader's
        // Inputs list: four masks, then strength, thickness and six shadow components. Reordering
        // that list would assign the wrong values without an error. The early return keeps these
        // inputs out of the two-input case below.
        if (shader.Kind == ShaderKind.JigsawPiece)
        {
            var shadow = mat.GetColor(Shader.ShadowColorId).ToVector4();
            if (props is not null && props.TryGet(Shader.ShadowColorId, MaterialPropertyKind.Color, out var ps)) shadow = ps.Value;
            sh.Piece = new PieceShading
            {
                Left = inputs[0].ResolveTexture(mat, props, out _), Right = inputs[1].ResolveTexture(mat, props, out _),
                Top = inputs[2].ResolveTexture(mat, props, out _), Bottom = inputs[3].ResolveTexture(mat, props, out _),
                ShadowColor = shadow,
                Strength = inputs[4].ResolveFloat(mat, props), Thickness = inputs[5].ResolveFloat(mat, props),
                LX = inputs[6].ResolveFloat(mat, props), LY = inputs[7].ResolveFloat(mat, props),
                RX = inputs[8].ResolveFloat(mat, props), RY = inputs[9].ResolveFloat(mat, props),
                TY = inputs[10].ResolveFloat(mat, props), BY = inputs[11].ResolveFloat(mat, props),
            };
            return;
        }
        if (inputs.Count < 2) return;
        // Every kind with inputs has one texture and one number: the second texture, the mask or the tissue.
        sh.Second = inputs[0].ResolveTexture(mat, props, out sh.SecondST);
        sh.Amount = inputs[1].ResolveFloat(mat, props);
        // For a masked texture the number acts as a switch: above 0.5 the mask is sampled with the
        // second UV set, otherwise with the first.
        sh.SecondOnUV2 = shader.Kind == ShaderKind.MaskedTexture && sh.Amount > 0.5f;
    }

    /// <summary>
    /// Batch positions already serve as world positions, so they are kept unchanged for shaders
    /// that need them. A normal facing -Z is filled in for lighting.
    /// </summary>
    private static ClipVertex ToClip(in Vertex v, in Matrix4x4 m) => new()
    {
        Clip = Vector4.Transform(new Vector4(v.Position, 1f), m),
        UV = v.UV,
        Color = new Vector4(v.Color.R, v.Color.G, v.Color.B, v.Color.A) / 255f,
        Normal = new Vector3(0, 0, -1),
        UV2 = v.UV2,
        World = v.Position,
    };

    /// <summary>
    /// Opaque drawing forces opaque blending and depth writes; otherwise the shader decides both. A
    /// destroyed mesh or a submesh index out of range draws nothing, the unsigned comparison
    /// catching negative indices as well.
    /// </summary>
    private void DrawMesh(ref PassContext ctx, in MeshCommand cmd, bool opaque)
    {
        var mesh = cmd.Mesh;
        if (!mesh.Exists() || (uint)cmd.SubMesh >= (uint)mesh.SubMeshCount) return;
        if (!ctx.Pass.HasMask && cmd.Mask == SpriteMaskInteraction.VisibleInsideMask) return; // no mask: nothing is inside one
        var mat = cmd.Material;
        var sh = new Shading
        {
            Blend = opaque ? BlendMode.Opaque : mat.Shader.Blend,
            Mask = ctx.Pass.HasMask ? cmd.Mask : SpriteMaskInteraction.None,
            Clip = ctx.Viewport,
            WriteDepth = opaque || mat.Shader.ZWrite,
            Cull = mat.Cull,
        };
        sh.Texture = RenderRecorder.ResolveMainTexture(mat, cmd.Properties, out sh.ST);
        ApplyMaterial(ref sh, mat, cmd.Properties);
        // Vectors are multiplied from the left, so the world matrix comes first and the camera's
        // second.
        var mvp = cmd.World * ctx.ViewProjection;
        // Normals need the inverse transpose to stay perpendicular under uneven scale. With x
        // doubled, the tangent (1, -1, 0) becomes (2, -1, 0) and the normal (1, 1, 0) becomes
        // (0.5, 1, 0), whose dot product is still 0; the plain matrix would give (2, 1, 0) and 3.
        Matrix4x4.Invert(cmd.World, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        var tris = mesh.IndexSpan(cmd.SubMesh);
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            var a = MeshVertex(mesh, tris[i], mvp, cmd.World, normalMatrix);
            var b = MeshVertex(mesh, tris[i + 1], mvp, cmd.World, normalMatrix);
            var c = MeshVertex(mesh, tris[i + 2], mvp, cmd.World, normalMatrix);
            ClippedTriangle(ref ctx, in sh, a, b, c);
        }
    }

    /// <summary>
    /// Optional vertex streams may be empty: a missing colour becomes white, so it leaves the
    /// texture and tint unchanged, missing UVs become zero and a missing normal faces -Z.
    /// </summary>
    private static ClipVertex MeshVertex(Mesh mesh, int k, in Matrix4x4 mvp, in Matrix4x4 world, in Matrix4x4 normalMatrix)
    {
        var col = mesh.ColorSpan;
        var uv = mesh.UVSpan;
        var uv2 = mesh.UV2Span;
        var nrm = mesh.NormalSpan;
        Color32 c32 = col.Length > 0 ? col[k] : Color32.White;
        return new ClipVertex
        {
            Clip = Vector4.Transform(new Vector4(mesh.VertexSpan[k], 1f), mvp),
            UV = uv.Length > 0 ? uv[k] : default,
            UV2 = uv2.Length > 0 ? uv2[k] : default,
            World = Vector3.Transform(mesh.VertexSpan[k], world),
            Color = new Vector4(c32.R, c32.G, c32.B, c32.A) / 255f,
            Normal = nrm.Length > 0 ? Vector3.TransformNormal(nrm[k], normalMatrix).Normalized() : new Vector3(0, 0, -1),
        };
    }

    /// <summary>
    /// Clips a triangle to the near and far planes (-w ≤ z ≤ w) as the GPU does, so a floor reaching behind the camera
    /// still draws its visible part, then rasterises the pieces.
    /// </summary>
    private void ClippedTriangle(ref PassContext ctx, in Shading sh, in ClipVertex a, in ClipVertex b, in ClipVertex c)
    {
        // Signed distances to the two planes, zero or more meaning inside. Triangles wholly
        // inside, tested next, skip the clipping work.
        static float Near(in ClipVertex v) => v.Clip.Z + v.Clip.W;
        static float Far(in ClipVertex v) => v.Clip.W - v.Clip.Z;
        if (Near(a) >= 0 && Near(b) >= 0 && Near(c) >= 0 && Far(a) >= 0 && Far(b) >= 0 && Far(c) >= 0)
        {
            Triangle(ref ctx, in sh, a, b, c);
            return;
        }
        // Each plane adds at most one corner to a convex shape, so a triangle ends with five at
        // most and nine entries leave room.
        Span<ClipVertex> poly = stackalloc ClipVertex[9];
        Span<ClipVertex> next = stackalloc ClipVertex[9];
        poly[0] = a; poly[1] = b; poly[2] = c;
        int n = 3;
        // The buffers swap roles: the near cut goes into next and the far cut back into poly,
        // which is where the loop below reads the result.
        n = ClipPlane(poly, n, next, far: false);
        n = ClipPlane(next, n, poly, far: true);
        // A fan from the first corner keeps the winding that culling depends on. Five corners give
        // three triangles, and fewer than three give none.
        for (int i = 1; i + 1 < n; i++) Triangle(ref ctx, in sh, poly[0], poly[i], poly[i + 1]);
    }

    /// <summary>Sutherland–Hodgman against one plane; attributes are linear in clip space, so they are cut alike.</summary>
    private static int ClipPlane(ReadOnlySpan<ClipVertex> input, int count, Span<ClipVertex> output, bool far)
    {
        int m = 0;
        for (int i = 0; i < count; i++)
        {
            var cur = input[i];
            var nxt = input[(i + 1) % count];
            float dc = far ? cur.Clip.W - cur.Clip.Z : cur.Clip.Z + cur.Clip.W;
            float dn = far ? nxt.Clip.W - nxt.Clip.Z : nxt.Clip.Z + nxt.Clip.W;
            // Corners on the plane count as inside. The crossing point is added after its start
            // corner, which keeps the outline in order.
            if (dc >= 0) output[m++] = cur;
            if ((dc >= 0) != (dn >= 0))
            {
                // The fraction of the way to the plane: distances 1 and -3 give 1 / 4 = 0.25. The
                // two lie on different sides here, so the divisor cannot be zero.
                float t = dc / (dc - dn);
                output[m++] = new ClipVertex
                {
                    Clip = Vector4.Lerp(cur.Clip, nxt.Clip, t),
                    UV = Vector2.Lerp(cur.UV, nxt.UV, t),
                    UV2 = Vector2.Lerp(cur.UV2, nxt.UV2, t),
                    Color = Vector4.Lerp(cur.Color, nxt.Color, t),
                    Normal = Vector3.Lerp(cur.Normal, nxt.Normal, t),
                    World = Vector3.Lerp(cur.World, nxt.World, t),
                };
            }
        }
        return m;
    }

    /// <summary>
    /// Projects one clipped triangle, drops it if degenerate or culled, and visits the pixel
    /// centres of its bounding box. The order of work per pixel is coverage, depth, mask, shading,
    /// then the writes, so rejected pixels are never shaded.
    /// </summary>
    private void Triangle(ref PassContext ctx, in Shading sh, in ClipVertex a, in ClipVertex b, in ClipVertex c)
    {
        // Clipped to the near plane already; a vertex at the eye itself cannot be projected.
        if (a.Clip.W <= 1e-6f || b.Clip.W <= 1e-6f || c.Clip.W <= 1e-6f) return;
        var vp = ctx.Viewport;
        // Maps -1..1 onto the viewport and depth onto 0 (near) to 1 (far), which is why clears
        // fill depth with 1. With a viewport 200 wide starting at 0, x / w = 0.5 lands at 150.
        Vector3 Screen(Vector4 clip)
        {
            float iw = 1f / clip.W;
            // Positions snap to a 256th of a pixel, as the GPU's fixed-point rasteriser does.
            float x = vp.X + (clip.X * iw + 1f) * 0.5f * vp.Width, y = vp.Y + (clip.Y * iw + 1f) * 0.5f * vp.Height;
            return new Vector3(MathF.Round(x * 256f) / 256f, MathF.Round(y * 256f) / 256f, (clip.Z * iw + 1f) * 0.5f);
        }
        var p0 = Screen(a.Clip); var p1 = Screen(b.Clip); var p2 = Screen(c.Clip);
        // Twice the signed area, positive when counter-clockwise with y up. Slivers near zero must
        // go before 1 / area is taken; they include the doubled corners clipping can produce when
        // a vertex lies exactly on a plane.
        float area = (p1.X - p0.X) * (p2.Y - p0.Y) - (p1.Y - p0.Y) * (p2.X - p0.X);
        if (MathF.Abs(area) < 1e-9f) return;
        // Engine winding: clockwise on screen (negative area with y up) is the front.
        if (sh.Cull == CullMode.Back && area > 0) return;
        if (sh.Cull == CullMode.Front && area < 0) return;

        var clip = sh.Clip;
        var t = ctx.Target;
        // The box is cut to the clip rectangle and then to the target, so the pixel index stays in
        // range. The upper bounds are inclusive, so an empty clip rectangle gives a maximum below
        // the minimum and draws nothing.
        int minX = Math.Max(clip.X, (int)MathF.Floor(MathF.Min(p0.X, MathF.Min(p1.X, p2.X))));
        int maxX = Math.Min(clip.X + clip.Width - 1, (int)MathF.Ceiling(MathF.Max(p0.X, MathF.Max(p1.X, p2.X))));
        int minY = Math.Max(clip.Y, (int)MathF.Floor(MathF.Min(p0.Y, MathF.Min(p1.Y, p2.Y))));
        int maxY = Math.Min(clip.Y + clip.Height - 1, (int)MathF.Ceiling(MathF.Max(p0.Y, MathF.Max(p1.Y, p2.Y))));
        minX = Math.Max(minX, 0); minY = Math.Max(minY, 0);
        maxX = Math.Min(maxX, t.Width - 1); maxY = Math.Min(maxY, t.Height - 1);
        if (minX > maxX || minY > maxY) return;

        float iw0 = 1f / a.Clip.W, iw1 = 1f / b.Clip.W, iw2 = 1f / c.Clip.W;
        float invArea = 1f / area;
        // Each edge is numbered after the vertex opposite it, matching e0, e1 and e2 below.
        // Ownership is the same along a whole edge, so it is worked out once per triangle.
        bool tie0 = OwnsEdge(p1, p2, area), tie1 = OwnsEdge(p2, p0, area), tie2 = OwnsEdge(p0, p1, area);
        // Negated to point towards the light, as the dot products with the normal expect.
        var lightDir = -RenderSettings.KeyLightDirection.Normalized();
        var sky = RenderSettings.AmbientSkyColor.ToVector4();
        var ground = RenderSettings.AmbientGroundColor.ToVector4();
        var lightColor = RenderSettings.KeyLightColor.ToVector4();

        for (int y = minY; y <= maxY; y++)
        {
            float py = y + 0.5f;
            for (int x = minX; x <= maxX; x++)
            {
                float px = x + 0.5f;
                // Each edge function is twice the area of the triangle formed by the pixel centre
                // and one edge, and the three add up to area. For (0, 0), (4, 0), (0, 4) and the
                // centre (0.5, 0.5) they are 12, 2 and 2 of 16, giving weights 0.75, 0.125 and
                // 0.125.
                float e0 = (p1.X - px) * (p2.Y - py) - (p1.Y - py) * (p2.X - px);
                float e1 = (p2.X - px) * (p0.Y - py) - (p2.Y - py) * (p0.X - px);
                float e2 = (p0.X - px) * (p1.Y - py) - (p0.Y - py) * (p1.X - px);
                // Inside when every edge function has the triangle's sign; a pixel centre exactly on an edge belongs
                // to one of the two triangles sharing it (the fill rule), so translucent quads show no seam.
                if (!Covers(e0, area, tie0) || !Covers(e1, area, tie1) || !Covers(e2, area, tie2)) continue;
                float w0 = e0 * invArea, w1 = e1 * invArea;
                float w2 = 1f - w0 - w1;
                int i = y * t.Width + x;
                // Depth has already been divided by W, so it is linear on screen and takes the
                // plain weights, not the corrected ones below.
                float z = w0 * p0.Z + w1 * p1.Z + w2 * p2.Z;
                // Equal depth passes, so of two surfaces at the same depth the one drawn later is
                // applied on top.
                if (ctx.DepthTest && z > t.Depth[i]) continue;
                if (sh.Mask != SpriteMaskInteraction.None)
                {
                    bool inside = t.Mask[i] != 0;
                    if (inside != (sh.Mask == SpriteMaskInteraction.VisibleInsideMask)) continue;
                }
                // Perspective-correct attributes.
                float q0 = w0 * iw0, q1 = w1 * iw1, q2 = w2 * iw2;
                // Dividing by W and renormalising leans the weights towards nearer vertices:
                // halfway between W = 1 and W = 3, the weights 0.5 and 0.5 become 0.75 and 0.25.
                float qs = 1f / (q0 + q1 + q2);
                q0 *= qs; q1 *= qs; q2 *= qs;
                var uv = a.UV * q0 + b.UV * q1 + c.UV * q2;
                var vc = a.Color * q0 + b.Color * q1 + c.Color * q2;
                // Kinds without a case of their own sample the main texture only. The jigsaw case
                // receives the raw vertex colour because it applies that and the tint itself,
                // before adding the shadow; the multiplication below is therefore skipped for it.
                var color = sh.Kind switch
                {
                    ShaderKind.TextureBlend => BlendSample(in sh, uv),
                    ShaderKind.MaskedTexture => Sample(sh.Texture, uv * new Vector2(sh.ST.X, sh.ST.Y) + new Vector2(sh.ST.Z, sh.ST.W))
                        * Sample(sh.Second, (sh.SecondOnUV2 ? a.UV2 * q0 + b.UV2 * q1 + c.UV2 * q2 : uv) * new Vector2(sh.SecondST.X, sh.SecondST.Y) + new Vector2(sh.SecondST.Z, sh.SecondST.W)),
                    ShaderKind.TissueStroke => TissueSample(in sh, uv, a.World * q0 + b.World * q1 + c.World * q2),
                    ShaderKind.JigsawPiece when sh.Piece is { } piece => PieceSample(in sh, piece, uv, a.UV2 * q0 + b.UV2 * q1 + c.UV2 * q2, vc),
                    _ => Sample(sh.Texture, uv * new Vector2(sh.ST.X, sh.ST.Y) + new Vector2(sh.ST.Z, sh.ST.W)),
                };
                // Blend multiplies by alpha later, so premultiplied vertex colours are divided
                // back first: (0.25, 0, 0) at alpha 0.5 becomes (0.5, 0, 0). Zero alpha is left
                // alone to avoid dividing by zero.
                if (sh.PremultipliedInput && vc.W > 0) vc = new Vector4(vc.X / vc.W, vc.Y / vc.W, vc.Z / vc.W, vc.W);
                if (sh.Piece is null) color *= vc * sh.Tint;
                if (sh.WriteMask)
                {
                    // The alpha must exceed the cutoff, so a fully clear pixel marks nothing even
                    // at cutoff 0. Mask drawing leaves colour and depth untouched.
                    if (color.W > sh.Cutoff) t.Mask[i] = 1;
                    continue;
                }
                if (sh.Lit)
                {
                    var n = (a.Normal * q0 + b.Normal * q1 + c.Normal * q2).Normalized();
                    // Light wraps 0.3 past the edge of the lit side: a dot product of -0.3 gives
                    // 0, 0 gives about 0.23 and 1 gives 1. The next line eases both ends, taking
                    // 0.23 to about 0.14.
                    float d = Mathx.Clamp01((Vector3.Dot(n, lightDir) + 0.3f) / 1.3f);
                    d = d * d * (3f - 2f * d);
                    // Ambient light runs from the ground colour for a normal facing down to the
                    // sky colour for one facing up, with an even mix at the horizon.
                    var amb = Vector4.Lerp(ground, sky, n.Y * 0.5f + 0.5f);
                    var light = amb + lightColor * (d * 0.85f);
                    // The highlight and rim of the window's shader, added on top of the lit colour.
                    var world = a.World * q0 + b.World * q1 + c.World * q2;
                    var v = (ctx.Pass.CameraPosition - world).Normalized();
                    var hv = (lightDir + v).Normalized();
                    float sp = MathF.Max(Vector3.Dot(n, hv), 0f);
                    // Five squarings raise the value to the 32nd power, which narrows the
                    // highlight. It is dropped below for surfaces facing away from the light.
                    sp *= sp; sp *= sp; sp *= sp; sp *= sp; sp *= sp;
                    float specular = Vector3.Dot(n, lightDir) >= 0f ? sp * 0.18f : 0f;
                    // The rim is zero where the surface faces the camera and grows to 0.12 of the
                    // sky colour at a grazing angle.
                    float f = 1f - MathF.Max(Vector3.Dot(n, v), 0f);
                    float rim = f * f * f * 0.12f;
                    var extra = lightColor * specular + sky * rim;
                    color = new Vector4(color.X * light.X + extra.X, color.Y * light.Y + extra.Y, color.Z * light.Z + extra.Z, color.W);
                }
                if (sh.Blend == BlendMode.Opaque) color.W = 1f;
                t.Color[i] = Blend(t.Color[i], Engine.Color.FromVector4(color), sh.Blend);
                // Batches leave WriteDepth unset, so they are hidden by nearer meshes but do not
                // hide anything drawn after them.
                if (sh.WriteDepth) t.Depth[i] = z;
            }
        }
    }

    /// <summary>Whether a triangle of signed <paramref name="area"/> keeps the pixel centres lying exactly on its edge
    /// from <paramref name="from"/> to <paramref name="to"/>: as the GPU does with the window's origin at the bottom
    /// left, left and bottom edges keep them (walked counter-clockwise: pointing down, or right when level); the
    /// neighbour walks the edge the other way and does not.</summary>
    private static bool OwnsEdge(Vector3 from, Vector3 to, float area)
    {
        float dx = to.X - from.X, dy = to.Y - from.Y;
        // Reversing a clockwise triangle's edges lets one test serve both windings.
        if (area < 0) { dx = -dx; dy = -dy; }
        // The exact comparison with zero works because positions were snapped to 256ths, so level
        // edges have equal y values.
        return dy < 0 || (dy == 0 && dx > 0);
    }

    private static bool Covers(float e, float area, bool ownsTie) => area > 0 ? e > 0 || (e == 0 && ownsTie) : e < 0 || (e == 0 && ownsTie);

    /// <summary>The two textures mixed as premultiplied colours (as the GPU mixes its premultiplied texels).</summary>
    private static Vector4 BlendSample(in Shading sh, Vector2 uv)
    {
        // Mixing premultiplied keeps the hidden colour of clear texels out. Opaque red and fully
        // clear green at 0.5 give red at alpha 0.5; mixing straight colours would give a muddy
        // (0.5, 0.5, 0).
        var a = Premultiply(Sample(sh.Texture, uv * new Vector2(sh.ST.X, sh.ST.Y) + new Vector2(sh.ST.Z, sh.ST.W)));
        var b = Premultiply(Sample(sh.Second, uv * new Vector2(sh.SecondST.X, sh.SecondST.Y) + new Vector2(sh.SecondST.Z, sh.SecondST.W)));
        return Straight(Vector4.Lerp(a, b, Mathx.Clamp01(sh.Amount)));
    }

    /// <summary>
    /// The tissue is sampled by world x and y rather than by the stroke's UV, so its pattern runs
    /// on unbroken across neighbouring strokes. The amount scales only the alpha.
    /// </summary>
    private static Vector4 TissueSample(in Shading sh, Vector2 uv, Vector3 world)
    {
        var brush = Sample(sh.Texture, uv * new Vector2(sh.ST.X, sh.ST.Y) + new Vector2(sh.ST.Z, sh.ST.W));
        var tissue = Sample(sh.Second, new Vector2(world.X, world.Y) * new Vector2(sh.SecondST.X, sh.SecondST.Y) + new Vector2(sh.SecondST.Z, sh.SecondST.W));
        var c = brush * tissue;
        c.W *= Mathx.Clamp01(sh.Amount);
        return c;
    }

    /// <summary>The piece (tinted picture cut by its four masks) over its shadow, as the window's shader draws it.</summary>
    private static Vector4 PieceSample(in Shading sh, PieceShading p, Vector2 uv, Vector2 q, Vector4 vertexColor)
    {
        // Multiplies the alphas of the four masks, so any one of them can cut the piece away,
        // while a missing mask counts as 1. Coordinates are mirrored or swapped per side: (0.1,
        // 0.4) reads left at (0.9, 0.4), right at (0.1, 0.4), top at (0.4, 0.1) and bottom at
        // (0.6, 0.1).
        float Cover(Vector2 l, Vector2 r, Vector2 t, Vector2 b) =>
            Sample(p.Left, new Vector2(1f - l.X, l.Y)).W * Sample(p.Right, r).W * Sample(p.Top, new Vector2(t.Y, t.X)).W * Sample(p.Bottom, new Vector2(1f - b.Y, b.X)).W;
        var main = Sample(sh.Texture, uv * new Vector2(sh.ST.X, sh.ST.Y) + new Vector2(sh.ST.Z, sh.ST.W));
        var vc = vertexColor;
        if (sh.PremultipliedInput && vc.W > 0) vc = new Vector4(vc.X / vc.W, vc.Y / vc.W, vc.Z / vc.W, vc.W);
        var piece = Premultiply(main * vc * sh.Tint) * Cover(q, q, q, q);
        // A larger thickness gives a smaller shift; the floor of 0.01 avoids division by zero and
        // caps the factor at 200. At thickness 2 the factor is 1, so an LX of 0.9 moves the left
        // mask by 0.1, and a component of 1 does not move its mask.
        float k = 2f / MathF.Max(p.Thickness, 0.01f);
        float shadow = Cover(q + new Vector2(1f - p.LX, 1f - p.LY) * k, q + new Vector2(-(1f - p.RX), 1f - p.RY) * k,
            q + new Vector2(0f, -(1f - p.TY)) * k, q + new Vector2(0f, 1f - p.BY) * k);
        // Strength 0 still gives a quarter of the shadow's alpha, and strength 5 or more gives all
        // of it.
        float sa = p.ShadowColor.W * Mathx.Clamp(0.25f + 0.15f * p.Strength, 0f, 1f) * shadow;
        // The shadow fills only what the piece leaves uncovered: where the piece's alpha is 1 it
        // adds nothing.
        var result = piece + new Vector4(p.ShadowColor.X * sa, p.ShadowColor.Y * sa, p.ShadowColor.Z * sa, sa) * (1f - piece.W);
        return Straight(result);
    }

    private static Vector4 Premultiply(Vector4 c) => new(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);

    /// <summary>
    /// Almost clear colours become zero instead of being divided by a tiny alpha.
    /// </summary>
    private static Vector4 Straight(Vector4 p) => p.W > 1e-6f ? new Vector4(p.X / p.W, p.Y / p.W, p.Z / p.W, p.W) : Vector4.Zero;

    /// <summary>A texel at normalised coordinates as straight colour: point sampling for point-filtered textures,
    /// otherwise bilinear between the four nearest texel centres, weighted as premultiplied colours.</summary>
    private static Vector4 Sample(Texture2D? tex, Vector2 uv)
    {
        // White is neutral under multiplication, so an untextured draw shows its vertex colour and
        // tint.
        if (tex is null) return Vector4.One;
        if (tex.FilterMode == FilterMode.Point)
            return Texel(tex, (int)MathF.Floor(uv.X * tex.Width), (int)MathF.Floor(uv.Y * tex.Height));
        // Texel centres lie at half positions, hence the 0.5. At width 4, u = 0.5 gives 1.5, an
        // even mix of texels 1 and 2.
        float fx = uv.X * tex.Width - 0.5f, fy = uv.Y * tex.Height - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        var p00 = Premultiply(Texel(tex, x0, y0));
        var p10 = Premultiply(Texel(tex, x0 + 1, y0));
        var p01 = Premultiply(Texel(tex, x0, y0 + 1));
        var p11 = Premultiply(Texel(tex, x0 + 1, y0 + 1));
        var p = Vector4.Lerp(Vector4.Lerp(p00, p10, tx), Vector4.Lerp(p01, p11, tx), ty);
        return Straight(p);
    }

    private static Vector4 Texel(Texture2D tex, int x, int y)
    {
        // Reads the coverage directly for clamped alpha-only textures, clamping here because
        // bilinear sampling asks for neighbours beyond the edge, such as x = -1. Other textures
        // leave such coordinates to GetPixel.
        if (tex.IsAlphaOnly && tex.WrapMode == TextureWrapMode.Clamp)
        {
            // Alpha-only textures (glyph pages) are white with the stored coverage as alpha.
            int i = Math.Clamp(y, 0, tex.Height - 1) * tex.Width + Math.Clamp(x, 0, tex.Width - 1);
            return new Vector4(1f, 1f, 1f, tex.AlphaPixels[i] / 255f);
        }
        return tex.GetPixel(x, y).ToVector4();
    }

    /// <summary>
    /// Takes a straight source colour, clamps its alpha and rounds the result back to bytes.
    /// Additive and multiply keep the target's alpha. Premultiplied mode falls into the ordinary
    /// case because its colours were divided back earlier.
    /// </summary>
    private static Color32 Blend(Color32 dst, Color src, BlendMode mode)
    {
        var d = ((Color)dst).ToVector4();
        var s = src.ToVector4();
        float a = Mathx.Clamp01(s.W);
        Vector4 r = mode switch
        {
            BlendMode.Opaque => s with { W = 1f },
            BlendMode.Additive => new Vector4(d.X + s.X * a, d.Y + s.Y * a, d.Z + s.Z * a, d.W),
            BlendMode.Multiply => new Vector4(d.X * (1 - a + s.X * a), d.Y * (1 - a + s.Y * a), d.Z * (1 - a + s.Z * a), d.W),
            _ => new Vector4(s.X * a + d.X * (1 - a), s.Y * a + d.Y * (1 - a), s.Z * a + d.Z * (1 - a), a + d.W * (1 - a)),
        };
        return Engine.Color.FromVector4(r).ToColor32();
    }
}

/// <summary>The read-back device of headless runs: rasterises the recorded frame on the CPU when asked.</summary>
public sealed class SoftwareGraphicsDevice : IGraphicsDevice
{
    private readonly SoftwareRasterizer _raster = new();
    private int _renderedVersion = -1;
    private RenderFrame? _renderedFrame;

    public string Name => "software";
    public SoftwareRasterizer Rasterizer => _raster;

    /// <summary>
    /// Renders only when the frame object or its Version differs from the last one rendered, so
    /// several reads of one frame share a render. A frame edited without a new Version is not
    /// redrawn, and neither is one for which only the rasteriser's settings changed. The result is
    /// packed by rows, the lowest first, so the span needs width * height entries.
    /// </summary>
    public void ReadPixels(RenderFrame frame, RenderTexture? target, int x, int y, int width, int height, Span<Color32> into)
    {
        if (!ReferenceEquals(frame, _renderedFrame) || frame.Version != _renderedVersion)
        {
            _raster.Render(frame);
            _renderedFrame = frame;
            _renderedVersion = frame.Version;
        }
        ReadOnlySpan<Color32> src;
        int w, h;
        if (target is null) { src = _raster.ScreenPixels; w = _raster.Width; h = _raster.Height; }
        else
        {
            var px = _raster.TexturePixels(target);
            // No pass has drawn into this texture, so the read returns cleared pixels rather than
            // failing.
            if (px is null) { into.Clear(); return; }
            src = px; w = target.Width; h = target.Height;
        }
        for (int j = 0; j < height; j++)
            for (int i = 0; i < width; i++)
            {
                int sx = x + i, sy = y + j;
                // The rectangle may reach past the image, and pixels outside come back clear. The
                // unsigned comparison covers both ends, since -1 becomes a very large number.
                into[j * width + i] = (uint)sx < (uint)w && (uint)sy < (uint)h ? src[sy * w + sx] : Color32.Clear;
            }
    }
}
