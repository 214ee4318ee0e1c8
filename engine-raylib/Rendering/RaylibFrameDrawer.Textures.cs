/*
 * Keeps GPU copies of engine textures and render targets in step with their engine objects.
 * TextureId is the way in: it turns a texture into a GL id, uploading through UploadTexture when
 * the contents, size or mip setting changed and then calling ApplySampling if wrap or filter
 * differ, while render textures go to TargetFor. Uploads select SlotUpload first, so that they do
 * not disturb the textures bound for drawing. The drawer holds textures by weak reference, and
 * Sweep later frees the copies whose owners are gone.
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

/// <summary>The frame drawer: textures and targets.</summary>
public sealed unsafe partial class RaylibFrameDrawer
{
    // ---- Textures and targets --------------------------------------------------------------------------------

    private uint TextureId(ETexture? tex)
    {
        // A null or destroyed texture draws as white, so callers need no check of their own.
        if (tex is null || !tex.Exists()) return _white;
        // May create or resize the target as a side effect, which changes framebuffer state; see
        // TargetFor.
        if (tex is RenderTexture rt) return TargetFor(rt).Rt.Texture.Id;
        var gt = tex.NativeHandle as GpuTexture;
        if (gt is null)
        {
            // The weak reference keeps the drawer from holding the engine texture alive, and the
            // entry in _textures is what lets Sweep find the GPU copy once the owner is gone.
            gt = new GpuTexture { Owner = new WeakReference<ETexture>(tex) };
            tex.NativeHandle = gt;
            _textures.Add(gt);
        }
        // Trilinear filtering blends between mip levels, so it asks for them even when the texture
        // has no mip chain set.
        bool wantMips = tex.MipChain || tex.FilterMode == FilterMode.Trilinear;
        bool upload = gt.Version != tex.Version || gt.Width != tex.Width || gt.Height != tex.Height || gt.Mips != wantMips;
        if (upload || gt.Wrap != tex.WrapMode || gt.Filter != tex.FilterMode) Rlgl.ActiveTextureSlot(SlotUpload);
        if (upload) { UploadTexture(tex, gt, wantMips); _uploaded = true; }
        // Has to follow the upload, which may reset gt.Filter to force this step.
        if (gt.Wrap != tex.WrapMode || gt.Filter != tex.FilterMode) ApplySampling(gt, tex.WrapMode, tex.FilterMode);
        return gt.Id;
    }

    private void UploadTexture(ETexture tex, GpuTexture gt, bool mips)
    {
        int w = tex.Width, h = tex.Height;
        // Alpha-only textures (glyph pages) keep half the memory in the driver: grey + alpha, both the coverage, which
        // the sampler reads back as premultiplied white.
        bool grey = tex.Format == TextureFormat.Alpha8 && w % 2 == 0;
        // The even width required above makes a two-byte row a multiple of four bytes: 6 pixels
        // take 12. Odd widths use four bytes per pixel.
        int bpp = grey ? 2 : 4;
        var format = grey ? PixelFormat.UncompressedGrayAlpha : PixelFormat.UncompressedR8G8B8A8;
        // Storage is made anew only when its size, mip setting or format changes; a mere version
        // change overwrites the pixels in place and keeps the id.
        if (gt.Id == 0 || gt.Width != w || gt.Height != h || gt.Mips != mips || gt.GreyAlpha != grey)
        {
            if (gt.Id != 0) Rlgl.UnloadTexture(gt.Id);
            gt.Id = Rlgl.LoadTexture(null, w, h, format, 1);
            // Matches no real filter mode, so TextureId sees a difference and sets the sampling of
            // the new texture.
            gt.Filter = (FilterMode)(-1);
            gt.GreyAlpha = grey;
        }
        // Converted and sent in bands of rows, so the scratch stays small whatever the texture's size.
        int rows = Math.Clamp(UploadBandPixels / w, 1, h);
        // The buffer only grows and is reused by later uploads, so bytes past the current band may
        // be left over from earlier ones. Width and height must be at least 1, since the width
        // divides and the height is the clamp's upper bound.
        if (_scratch.Length < rows * w * bpp) _scratch = new byte[rows * w * bpp];
        bool alphaOnly = tex.IsAlphaOnly;
        var px = alphaOnly ? null : tex.Pixels;
        var coverage = alphaOnly ? tex.AlphaPixels : null;
        // With 10 rows and bands of 4, this sends rows 0 to 3, 4 to 7, then the last two.
        for (int y0 = 0; y0 < h; y0 += rows)
        {
            int n = Math.Min(rows, h - y0);
            if (grey)
            {
                for (int i = y0 * w, end = (y0 + n) * w, o = 0; i < end; i++, o += 2)
                    _scratch[o] = _scratch[o + 1] = coverage![i];
            }
            else if (coverage is not null)
            {
                for (int i = y0 * w, end = (y0 + n) * w, o = 0; i < end; i++, o += 4)
                    _scratch[o] = _scratch[o + 1] = _scratch[o + 2] = _scratch[o + 3] = coverage[i];
            }
            else
            {
                for (int i = y0 * w, end = (y0 + n) * w, o = 0; i < end; i++, o += 4)
                {
                    var c = px![i];
                    int a = c.A;
                    // Colour is premultiplied here, as the blend factors expect. Adding 127 rounds
                    // to nearest: 101 at alpha 128 gives (12928 + 127) / 255 = 51, where plain
                    // division would give 50.
                    _scratch[o] = (byte)((c.R * a + 127) / 255);
                    _scratch[o + 1] = (byte)((c.G * a + 127) / 255);
                    _scratch[o + 2] = (byte)((c.B * a + 127) / 255);
                    _scratch[o + 3] = (byte)a;
                }
            }
            fixed (byte* p = _scratch) Rlgl.UpdateTexture(gt.Id, 0, y0, w, n, format, p);
        }
        // Runs after the last band because the smaller levels are computed from the full image.
        // The filter is invalidated again so that ApplySampling sets it once the levels exist.
        if (mips)
        {
            int levels = 1;
            Rlgl.GenTextureMipmaps(gt.Id, w, h, format, &levels);
            gt.Filter = (FilterMode)(-1);
        }
        // Recorded last, these are the values TextureId compares to decide whether the next use
        // needs an upload.
        gt.Version = tex.Version; gt.Width = w; gt.Height = h; gt.Mips = mips;
    }

    private static void ApplySampling(GpuTexture gt, TextureWrapMode wrap, FilterMode filter)
    {
        int w = wrap switch { TextureWrapMode.Repeat => Rlgl.TEXTURE_WRAP_REPEAT, TextureWrapMode.Mirror => Rlgl.TEXTURE_WRAP_MIRROR_REPEAT, _ => Rlgl.TEXTURE_WRAP_CLAMP };
        Rlgl.TextureParameters(gt.Id, Rlgl.TEXTURE_WRAP_S, w);
        Rlgl.TextureParameters(gt.Id, Rlgl.TEXTURE_WRAP_T, w);
        // Magnification never reads smaller levels, so only the minifying filter depends on mips.
        // Every mode but Point gets the linear filters, so bilinear and trilinear sample alike
        // once mips exist.
        int mag = filter == FilterMode.Point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
        int min = filter == FilterMode.Point ? (gt.Mips ? Rlgl.TEXTURE_FILTER_MIP_NEAREST : Rlgl.TEXTURE_FILTER_NEAREST)
            : gt.Mips ? Rlgl.TEXTURE_FILTER_MIP_LINEAR : Rlgl.TEXTURE_FILTER_LINEAR;
        Rlgl.TextureParameters(gt.Id, Rlgl.TEXTURE_MAG_FILTER, mag);
        Rlgl.TextureParameters(gt.Id, Rlgl.TEXTURE_MIN_FILTER, min);
        gt.Wrap = wrap; gt.Filter = filter;
    }

    private GpuTarget TargetFor(RenderTexture rt)
    {
        // Dropping the entry makes the lookup below miss, so a released target that is used again
        // gets a fresh, cleared one.
        if (rt.ReleaseRequested && _targets.Remove(rt, out var old))
        {
            Raylib_cs.Raylib.UnloadRenderTexture(old.Rt);
            rt.ReleaseRequested = false;
        }
        if (_targets.TryGetValue(rt, out var gt) && gt.Width == rt.Width && gt.Height == rt.Height) return gt;
        // Reached with a target only when its size no longer matches; the old one is freed before
        // its entry is replaced.
        if (gt is not null) Raylib_cs.Raylib.UnloadRenderTexture(gt.Rt);
        Rlgl.ActiveTextureSlot(SlotUpload);
        var r = Raylib_cs.Raylib.LoadRenderTexture(rt.Width, rt.Height);
        Raylib_cs.Raylib.SetTextureFilter(r.Texture, TextureFilter.Bilinear);
        gt = new GpuTarget { Rt = r, Width = rt.Width, Height = rt.Height, Owner = new WeakReference<RenderTexture>(rt) };
        _targets[rt] = gt;
        rt.Create();
        // A new target starts clear.
        Rlgl.EnableFramebuffer(r.Id);
        // An active scissor rectangle would limit the clear to part of the target. Afterwards the
        // scissor test stays off, the viewport has this target's size and no framebuffer is bound.
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, rt.Width, rt.Height);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableFramebuffer();
        return gt;
    }

    private RenderTexture2D MaskTarget(int w, int h)
    {
        // One target per size is kept and shared by its users. Unlike TargetFor, this does not
        // clear a new one.
        if (_maskTargets.TryGetValue((w, h), out var t)) return t;
        Rlgl.ActiveTextureSlot(SlotUpload);
        t = Raylib_cs.Raylib.LoadRenderTexture(w, h);
        _maskTargets[(w, h)] = t;
        return t;
    }

    /// <summary>Frees GPU copies of textures, meshes and targets whose engine objects are gone.</summary>
    private void Sweep()
    {
        _textures.RemoveAll(t =>
        {
            // An owner counts as gone when it was collected or when it was destroyed while still
            // referenced.
            if (t.Owner.TryGetTarget(out var o) && o.Exists()) return false;
            if (t.Id != 0) Rlgl.UnloadTexture(t.Id);
            // Set when a freed texture had a place in the atlas, and left set if it already was.
            _atlasFreed |= t.AtlasX >= 0;
            return true;
        });
        _meshes.RemoveAll(m =>
        {
            if (m.Owner.TryGetTarget(out var o) && o.Exists()) return false;
            m.Unload();
            return true;
        });
        // Loops over a copy, because entries are removed from the dictionary on the way.
        foreach (var (rt, gt) in _targets.ToArray())
            if (!rt.Exists())
            {
                Raylib_cs.Raylib.UnloadRenderTexture(gt.Rt);
                _targets.Remove(rt);
            }
        SweepStills();
        TrimMeshScratch();
    }

    /// <summary>Declares and switches on one vertex attribute of the bound vertex array.</summary>
    private static void Attribute(int index, int size, int type, bool normalised, int stride, int offset)
    {
        // OpenGL ties the attribute to the vertex buffer bound at this moment, so the buffer must
        // be bound before the call as well as the vertex array. Stride and offset are in bytes.
        Rlgl.SetVertexAttribute((uint)index, size, type, normalised, stride, offset);
        Rlgl.EnableVertexAttribute((uint)index);
    }
}
