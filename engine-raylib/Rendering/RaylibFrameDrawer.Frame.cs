/*
 * Plays a recorded frame onto the window or into render textures. DrawFrame times DrawFrameCore,
 * which works out the window scale, sets the GL state the passes start from, hands them to
 * DrawPasses and then puts raylib's defaults back. DrawPasses brings each pass to DrawPass,
 * several times when a composed frame is redrawn in separate rectangles. DrawPass works in a fixed
 * order: target, viewport, clear, mask, opaque meshes, then commands. The helpers read _pass,
 * _viewport, _passTarget and _camera as it left them, so they depend on that order.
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

/// <summary>The frame drawer: frame.</summary>
public sealed unsafe partial class RaylibFrameDrawer
{
    // ---- Frame -----------------------------------------------------------------------------------------------

    private void DrawFrame(RenderFrame frame)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        // The finally records the time even when the draw throws. It is the time spent issuing the
        // calls, as nothing here waits for the GPU to finish.
        try { DrawFrameCore(frame); }
        finally { LastDrawMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds; }
    }

    private void DrawFrameCore(RenderFrame frame)
    {
        _drawnFrame = frame;
        _drawnVersion = frame.Version;
        _presented = false;
        _streamVersion++;
        DrawCalls = 0;
        if (_atlasFull && _atlasFreed) ResetAtlas();
        // Whatever raylib has batched is flushed first, so that it is drawn under the state it was
        // queued in and not under the state set below.
        Rlgl.DrawRenderBatchActive();

        int rw = Raylib_cs.Raylib.GetRenderWidth(), rh = Raylib_cs.Raylib.GetRenderHeight();
        // Window pixels per frame unit: a frame 1280 wide on a window rendering 1920 pixels gives
        // 1.5. A frame of zero size gets 1, which avoids a division by zero.
        _scaleX = frame.Width > 0 ? (float)rw / frame.Width : 1f;
        _scaleY = frame.Height > 0 ? (float)rh / frame.Height : 1f;

        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, rw, rh);
        Rlgl.DisableScissorTest();
        Rlgl.EnableDepthMask();
        bool composeFrame = WillComposeFrame(frame, rw, rh);
        // An image of the old size must be unloaded before the new size is stored: DrawPasses
        // hands these same fields to DrawComposedFrame as the wanted size, so the size check there
        // would find them equal and keep the old image.
        if (composeFrame && (_frameImage.Width != rw || _frameImage.Height != rh)) _frameImage.UnloadWork();
        if (composeFrame) { _frameImage.Width = rw; _frameImage.Height = rh; }
        // A frame composed in a work image clears there; one whose first pass restores its kept world all of it needs none.
        if (!composeFrame && (frame.Passes.Count == 0 || !WillCompose(frame.Passes[0], rw, rh))) Clear(frame.ScreenClearColor, true, true);
        _screenDepthWritten = false;
        GL.glDepthFunc(GL.LEQUAL);
        // A vertex array that does not enable attribute 2, the normal, reads this constant for
        // every vertex.
        var defaultNormal = new Vector3(0, 0, -1);
        Rlgl.SetVertexAttributeDefault(2, &defaultNormal, (int)ShaderAttributeDataType.Vec3, 1);
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        _blendState = -2;

        DrawPasses(frame, composeFrame);

        // Back to raylib's own defaults.
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
        Rlgl.DisableFramebuffer();
        Rlgl.DisableScissorTest();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        // The passes ran with LEQUAL, which lets a surface drawn again at the same depth pass the
        // test; LESS goes back for raylib's own drawing.
        GL.glDepthFunc(GL.LESS);
        Rlgl.Viewport(0, 0, rw, rh);
    }

    private static void Clear(Color c, bool color, bool depth)
    {
        if (color)
        {
            // The colour is premultiplied by its alpha: (1, 0.5, 0, 0.5) clears to (0.5, 0.25, 0,
            // 0.5).
            var pm = new Color(c.R * c.A, c.G * c.A, c.B * c.A, c.A).ToColor32();
            Rlgl.ClearColor(pm.R, pm.G, pm.B, pm.A);
        }
        // GL clears obey the scissor and the depth mask, so the caller's scissor chooses the area
        // cleared, and depth writes must be on for the depth part to have an effect.
        if (color && depth) Rlgl.ClearScreenBuffers();
        else if (color) GL.glClear(GL.COLOR_BUFFER_BIT);
        else if (depth) GL.glClear(GL.DEPTH_BUFFER_BIT);
    }

    /// <summary>
    /// Only passes drawing into the window are scaled; a render texture's rectangles are already in
    /// its own pixels. Position and size are rounded separately, halves to the even number: at 1.5,
    /// X 10 and width 101 become 15 and 152.
    /// </summary>
    private ClipRect Scale(ClipRect r) => _pass.Target is null && (_scaleX != 1f || _scaleY != 1f)
        ? new ClipRect((int)MathF.Round(r.X * _scaleX), (int)MathF.Round(r.Y * _scaleY), (int)MathF.Round(r.Width * _scaleX), (int)MathF.Round(r.Height * _scaleY))
        : r;

    /// <summary>
    /// Besides binding, this sets the target size and _passTarget, which DepthWritten uses to pick
    /// whose flag it reads, so it must run before any depth decision of the pass.
    /// </summary>
    private void BindTarget(RenderPass pass)
    {
        if (pass.Target is RenderTexture rt)
        {
            var gt = TargetFor(rt);
            Rlgl.EnableFramebuffer(gt.Rt.Id);
            _targetWidth = gt.Width; _targetHeight = gt.Height;
            _passTarget = gt;
        }
        else
        {
            _passTarget = null;
            // A frame composed in a still world's work image: the window's passes draw there.
            if (_composing is not null) Rlgl.EnableFramebuffer(_composing.WorkFbo);
            else Rlgl.DisableFramebuffer();
            _targetWidth = Raylib_cs.Raylib.GetRenderWidth(); _targetHeight = Raylib_cs.Raylib.GetRenderHeight();
        }
    }

    private void DrawPass(RenderPass pass)
    {
        _pass = pass;
        BindTarget(pass);
        _viewport = Scale(pass.Viewport).Intersect(new ClipRect(0, 0, _targetWidth, _targetHeight));
        if (_viewport.Width <= 0 || _viewport.Height <= 0) return;
        var vp = _viewport;
        // Redrawing a part of a composed frame: nothing is drawn outside it.
        var sc = Limit(vp);
        if (sc.Width <= 0 || sc.Height <= 0) return;
        Rlgl.Viewport(vp.X, vp.Y, vp.Width, vp.Height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(sc.X, sc.Y, sc.Width, sc.Height);

        bool camera = pass.Kind == RenderPassKind.Camera;
        // A pass that composes in its still world's work image restores all of it there: clearing would be undone.
        bool restoresAll = _composing is null && WillCompose(pass, _targetWidth, _targetHeight);
        // The "or" belongs to the pattern, so restoresAll suppresses both kinds of clear.
        if (pass.ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Depth && !restoresAll)
        {
            Rlgl.EnableDepthMask();
            bool solid = pass.ClearFlags == CameraClearFlags.SolidColor;
            // A GL clear replaces pixels and cannot blend, so a translucent colour is filled in as
            // a rectangle after the depth alone is cleared.
            if (solid && pass.ClearColor.A < 0.999f)
            {
                Clear(pass.ClearColor, false, true);
                FillViewport(pass.ClearColor);
            }
            else Clear(pass.ClearColor, solid, true);
            // The flag covers the whole target, so it is reset only when the viewport does too;
            // after a smaller clear, depth written outside the viewport may remain.
            if (vp.X == 0 && vp.Y == 0 && vp.Width == _targetWidth && vp.Height == _targetHeight) DepthWritten = false;
        }

        _maskTexture = 0;
        if (pass.HasMask)
        {
            // The mask is drawn at the target's size with the pass's viewport and scissor, so its
            // pixels line up with what is drawn later. The pass's own target is then bound again.
            var mt = MaskTarget(_targetWidth, _targetHeight);
            Rlgl.EnableFramebuffer(mt.Id);
            Rlgl.Viewport(vp.X, vp.Y, vp.Width, vp.Height);
            Rlgl.Scissor(sc.X, sc.Y, sc.Width, sc.Height);
            Clear(Color.Clear, true, false);
            Rlgl.DisableDepthTest();
            Rlgl.DisableBackfaceCulling();
            SetBlend(EBlend.Opaque);
            DrawListRange(pass.MaskList, 0, pass.MaskList.Batches.Count, maskWrite: true);
            _maskTexture = mt.Texture.Id;
            BindTarget(pass);
            Rlgl.Viewport(vp.X, vp.Y, vp.Width, vp.Height);
            Rlgl.Scissor(sc.X, sc.Y, sc.Width, sc.Height);
        }

        // Depth is tested only once something in the viewport wrote it: against a cleared depth every fragment passes,
        // and the software rasteriser then skips reading depth for each one.
        _camera = camera;
        UseDepthTest(false);
        if (pass.OpaqueMeshes.Count > 0)
        {
            Rlgl.EnableDepthMask();
            DrawOpaque(pass);
        }
        // Commands start with depth writes off; DrawMesh turns them on for a shader with ZWrite
        // and off again afterwards.
        Rlgl.DisableDepthMask();
        foreach (var c in pass.Commands)
        {
            if (c.Kind == PassCommandKind.Batches) DrawListRange(pass.DrawList, c.Start, c.Count, maskWrite: false);
            else DrawMesh(pass.Meshes[c.Start], opaque: false);
        }
        // Depth writes go back on because a later depth clear would otherwise do nothing.
        Rlgl.EnableDepthMask();
        Rlgl.DisableVertexArray();
        Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// Switches the depth test on for camera passes whose depth holds written values, or that are about to write it
    /// (<paramref name="writes"/>, which marks the depth as written).
    /// </summary>
    private void UseDepthTest(bool writes)
    {
        // The flag is set before it is tested because OpenGL writes no depth while the depth test
        // is disabled: the first writer after a clear must already have the test on.
        if (_camera && writes) DepthWritten = true;
        if (_camera && DepthWritten) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest();
    }

    private bool DepthWritten
    {
        // Each render texture target carries its own flag, and the window and work image share
        // _screenDepthWritten, so switching targets between passes does not mix them up.
        get => _passTarget?.DepthWritten ?? _screenDepthWritten;
        set { if (_passTarget is not null) _passTarget.DepthWritten = value; else _screenDepthWritten = value; }
    }

    private void FillViewport(Color c)
    {
        // The rectangle is the pass's unscaled viewport, not _viewport. With the depth test off,
        // the fill covers it whatever the depth holds and leaves depth untouched.
        _fill.Clear();
        var vp = _pass.Viewport;
        _fill.AddRect(null, vp.X, vp.Y, vp.Width, vp.Height, c);
        Rlgl.DisableDepthTest();
        DrawListRange(_fill, 0, _fill.Batches.Count, maskWrite: false, pixelSpace: true);
    }
}
