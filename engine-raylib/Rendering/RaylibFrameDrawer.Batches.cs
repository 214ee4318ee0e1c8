/*
 * Draws a range of a draw list's batches as indexed triangles, packing small textures into shared
 * atlas pages so that neighbouring batches can go out in one call. DrawListRange asks Upload for
 * the list's GPU buffers; Upload lets MapToAtlas move texture coordinates, and that relies on
 * EnsureInAtlas and TryPlace to find room and copy pixels. GpuStream.Atlased carries the result
 * back per batch: 0 for its own texture, otherwise the page index plus one. Coordinates already
 * uploaded point at fixed places on a page, so ResetAtlas belongs between frames, before lists are
 * mapped again.
 */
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

/// <summary>The frame drawer: batches.</summary>
public sealed unsafe partial class RaylibFrameDrawer
{
    // ---- Batches ---------------------------------------------------------------------------------------------

    private void DrawListRange(DrawList list, int first, int count, bool maskWrite, bool pixelSpace = false)
    {
        if (count <= 0 || list.IndexCount == 0) return;
        // Mask writes and the _fill list ask for plain coordinates. If the list was already
        // uploaded for this stream version, the flag changes nothing: the cached vertices and
        // their Atlased slots still agree with each other.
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
            // With no mask in the pass, nothing is inside one: inside-only items draw nothing.
            if (!maskWrite && _maskTexture == 0 && batch.Mask == SpriteMaskInteraction.VisibleInsideMask) continue;
            // A batch clip is scaled and cut to the viewport; a batch without one gets the whole
            // viewport. An empty result skips the batch before any state is touched.
            var clip = Limit(batch.Clip is ClipRect c ? Scale(c).Intersect(_viewport) : _viewport);
            if (clip.Width <= 0 || clip.Height <= 0) continue;
            var mat = batch.Material as Material;
            var shader = mat?.Shader ?? UiShader;
            if (maskWrite && shader.Kind != ShaderKind.Mask) shader = MaskShader;
            // Without a mask texture the interaction falls back to None, so batches visible
            // outside the mask draw in full with the unmasked shader variant.
            var mask = maskWrite || _maskTexture == 0 ? SpriteMaskInteraction.None : batch.Mask;
            var gs = ShaderFor(shader, mask != SpriteMaskInteraction.None ? VariantMasked : 0);
            bool premultiplied = batch.Blend == EBlend.Premultiplied;
            // Blend changes make rlgl flush its own batch, which may switch programs: set it first.
            SetBlend(maskWrite ? EBlend.Opaque : batch.Blend);
            // lastShader is updated at the end of the loop body, so the material test further down
            // still sees this change and sets the material again for the new program.
            if (!ReferenceEquals(gs, lastShader))
            {
                Rlgl.EnableShader(gs.Id);
                SetMatrices(gs, mvp, Matrix4x4.Identity);
            }
            ETexture? main;
            Vector4 st;
            // The batch's own texture wins and uses scale 1, offset 0. Otherwise material and
            // properties supply both the texture and its scale and offset.
            if (batch.Texture is not null) { main = batch.Texture; st = new Vector4(1, 1, 0, 0); }
            else main = RenderRecorder.ResolveMainTexture(mat, batch.Properties, out st);
            // Atlased can be shorter than the batch list, for instance empty on a list that was
            // never mapped; a missing slot counts as not atlased.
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
                    // One call draws one contiguous index range, so the next batch must start
                    // where the run ends: a run from 0 with 6 indices takes a batch starting at 6
                    // and grows to 12. Advancing b keeps the outer loop from drawing merged
                    // batches twice.
                    if (next.IndexStart != batch.IndexStart + indexCount || next.Blend != batch.Blend || next.Clip != batch.Clip
                        || !ReferenceEquals(next.Material, batch.Material) || !ReferenceEquals(next.Properties, batch.Properties) || next.Mask != batch.Mask) break;
                    indexCount += next.IndexCount;
                    b++;
                }
                // The page's marker stands in for the separate textures, so two runs on the same
                // page compare equal below and need no rebinding.
                main = _pages[atlasSlot - 1].Marker;
            }
            if (!any || !ReferenceEquals(gs, lastShader) || !ReferenceEquals(mat, lastMaterial) || !ReferenceEquals(batch.Properties, lastProps)
                || mask != lastMask || premultiplied != lastPremultiplied)
            {
                // An atlased batch passes no main texture here, and the page is bound to the main
                // slot afterwards; in the other order SetMaterial could replace it.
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
            // With an index buffer bound, the last argument is a byte offset, and indices take 4
            // bytes: IndexStart 6 becomes 24.
            GL.glDrawElements(GL.TRIANGLES, indexCount, GL.UNSIGNED_INT, (IntPtr)(batch.IndexStart * 4));
            DrawCalls++;
        }
        // Puts the scissor back to the viewport so the last batch's clip does not cut later
        // drawing. Sizes stop at 0 because GL rejects negative ones.
        var vs = Limit(_viewport);
        Rlgl.Scissor(vs.X, vs.Y, Math.Max(0, vs.Width), Math.Max(0, vs.Height));
    }

    private GpuStream Upload(DrawList list, bool allowAtlas)
    {
        if (!_streams.TryGetValue(list, out var s))
        {
            s = new GpuStream();
            _streams[list] = s;
        }
        // A list is sent once per stream version and reused by later draws. _fill is sent on each
        // call, so new contents within the same version still reach the GPU.
        if (s.UploadedVersion == _streamVersion && !ReferenceEquals(list, _fill)) return s;
        s.UploadedVersion = _streamVersion;
        int vBytes = list.VertexCount * Unsafe.SizeOf<Vertex>();
        int iBytes = list.IndexCount * sizeof(int);
        // Overflow of either buffer replaces the vertex array and both buffers. The minimums of 64
        // KiB and 32 KiB keep small lists from reallocating as they grow.
        if (s.Vao == 0 || vBytes > s.VertexBytes || iBytes > s.IndexBytes)
        {
            s.Unload();
            s.VertexBytes = Math.Max(vBytes, Math.Max(s.VertexBytes * 2, 64 * 1024));
            s.IndexBytes = Math.Max(iBytes, Math.Max(s.IndexBytes * 2, 32 * 1024));
            s.Vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(s.Vao);
            s.Vbo = Rlgl.LoadVertexBuffer(null, s.VertexBytes, true);
            int stride = Unsafe.SizeOf<Vertex>();
            // These offsets must match the memory layout of Vertex: three floats at 0, two floats
            // at 12, four bytes normalised to 0..1 at 20, two floats at 24. Reordering its fields
            // means changing them here.
            Attribute(0, 3, Rlgl.FLOAT, false, stride, 0);
            Attribute(1, 2, Rlgl.FLOAT, false, stride, 12);
            Attribute(3, 4, Rlgl.UNSIGNED_BYTE, true, stride, 20);
            Attribute(5, 2, Rlgl.FLOAT, false, stride, 24);
            Rlgl.DisableVertexAttribute(2);
            s.Ebo = Rlgl.LoadVertexBufferElement(null, s.IndexBytes, true);
        }
        // The index buffer binding belongs to the bound vertex array, so this one must be current
        // before the updates below; otherwise another array would end up with this stream's
        // indices.
        Rlgl.EnableVertexArray(s.Vao);
        var vertices = allowAtlas ? MapToAtlas(list, s) : list.Vertices;
        // Slots left from an earlier mapped upload would make the draw sample an atlas page with
        // coordinates that were never moved.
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
            // Both cheap tests come before the placement, so a batch that fails them takes no room
            // on a page.
            if (!AtlasEligible(batch) || !UvsInside(source, indices.Slice(batch.IndexStart, batch.IndexCount))) continue;
            if (!EnsureInAtlas(batch.Texture!)) continue;
            if (!anyAtlas)
            {
                // The copy is made at the first atlased batch, leaving the list's own vertices
                // untouched and costing nothing when no batch qualifies.
                if (_vertexScratch.Length < source.Length) { _vertexScratch = new Vertex[source.Length * 2]; _vertexMapped = new byte[source.Length * 2]; }
                source.CopyTo(_vertexScratch);
                Array.Clear(_vertexMapped, 0, source.Length);
                anyAtlas = true;
            }
            var gt = (GpuTexture)batch.Texture!.NativeHandle!;
            s.Atlased[b] = gt.AtlasPage + 1;
            // Scale and offset turn 0..1 within the texture into 0..1 within the page, past the
            // border. For a texture 32 wide at AtlasX 100, U 0.5 lands on pixel 100 + AtlasPad +
            // 16.
            float sx = batch.Texture.Width / (float)AtlasSize, sy = batch.Texture.Height / (float)AtlasSize;
            float ox = (gt.AtlasX + AtlasPad) / (float)AtlasSize, oy = (gt.AtlasY + AtlasPad) / (float)AtlasSize;
            foreach (int i in indices.Slice(batch.IndexStart, batch.IndexCount))
            {
                // Triangles share vertices, as when a quad's 6 indices name 4 of them; moving a
                // vertex a second time would scale it twice.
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
        // AtlasX below 0 means no place, which makes EnsureInAtlas place the texture again. The
        // page textures stay allocated; just their shelves start over.
        foreach (var t in _textures) { t.AtlasX = t.AtlasY = t.AtlasPage = -1; t.AtlasVersion = int.MinValue; }
        foreach (var page in _pages) page.ShelfX = page.ShelfY = page.ShelfHeight = 0;
        _atlasFull = _atlasFreed = false;
    }

    /// <summary>
    /// A page has one mip level, linear filtering and clamped wrapping, so a texture with other
    /// settings would look different there. Requiring the default sprite material or none, and no
    /// properties, keeps other materials' textures and parameters out.
    /// </summary>
    private static bool AtlasEligible(in DrawBatch batch)
    {
        var t = batch.Texture;
        if (t is null || t is RenderTexture || !t.Exists()) return false;
        if (t.Width > AtlasMaxSide || t.Height > AtlasMaxSide || t.MipChain || t.FilterMode != FilterMode.Bilinear || t.WrapMode != TextureWrapMode.Clamp) return false;
        if (batch.Material is not null && !ReferenceEquals(batch.Material, Material.DefaultSprite)) return false;
        return batch.Properties is null;
    }

    /// <summary>
    /// The page clamps at its own edge, not at the texture's, so coordinates further out would pick
    /// up neighbouring textures. The tolerance admits rounding: 1.00005 passes, 1.001 does not.
    /// </summary>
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
            // The weak reference lets the texture be collected although _textures still holds this
            // record.
            gt = new GpuTexture { Owner = new WeakReference<ETexture>(tex) };
            tex.NativeHandle = gt;
            _textures.Add(gt);
        }
        int w = tex.Width + 2 * AtlasPad, h = tex.Height + 2 * AtlasPad;
        if (gt.AtlasX < 0)
        {
            int placed = -1;
            // TryPlace writes -1 to both coordinates when it fails, so the texture stays unplaced
            // until a page accepts it.
            for (int p = 0; p < _pages.Count && placed < 0; p++)
                if (TryPlace(_pages[p], w, h, out gt.AtlasX, out gt.AtlasY)) placed = p;
            if (placed < 0 && _pages.Count < AtlasMaxPages)
            {
                Rlgl.ActiveTextureSlot(SlotUpload);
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
        // A matching version means the pixels are already on the page. A changed texture keeps its
        // place and is copied over it.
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
                // Coverage goes into all four channels, which is white premultiplied by that
                // alpha.
                if (coverage is not null) { _scratch[o] = _scratch[o + 1] = _scratch[o + 2] = _scratch[o + 3] = coverage[i]; continue; }
                var c = px![i];
                int a = c.A;
                // Adding 127 rounds to nearest: 101 at alpha 128 gives 13055 / 255 = 51, where
                // plain division would give 50.
                _scratch[o] = (byte)((c.R * a + 127) / 255);
                _scratch[o + 1] = (byte)((c.G * a + 127) / 255);
                _scratch[o + 2] = (byte)((c.B * a + 127) / 255);
                _scratch[o + 3] = (byte)a;
            }
        }
        Rlgl.ActiveTextureSlot(SlotUpload);
        fixed (byte* p = _scratch) Rlgl.UpdateTexture(_pages[gt.AtlasPage].Id, gt.AtlasX, gt.AtlasY, w, h, PixelFormat.UncompressedR8G8B8A8, p);
        gt.AtlasVersion = tex.Version;
        return true;
    }

    /// <summary>Takes a w×h place on the page's shelves (left to right, then a new shelf above); false when it does not fit.</summary>
    private static bool TryPlace(AtlasPage page, int w, int h, out int x, out int y)
    {
        // Works on copies of the shelf position, so a failed attempt leaves the page as it was and
        // a smaller texture may still fit. On an empty page with room, 36×36 then 36×20 go to
        // (0,0) and (36,0); the shelf height stays 36, so the next shelf starts at y 36.
        int sx = page.ShelfX, sy = page.ShelfY, sh = page.ShelfHeight;
        if (sx + w > AtlasSize) { sx = 0; sy += sh; sh = 0; }
        x = y = -1;
        if (sy + h > AtlasSize) return false;
        x = sx; y = sy;
        page.ShelfX = sx + w; page.ShelfY = sy; page.ShelfHeight = Math.Max(sh, h);
        return true;
    }
}
