using System.Text;
using Raylib_cs;
using Wumblet.Engine.Rendering;
using EBlend = Wumblet.Engine.Rendering.BlendMode;

namespace Wumblet.Engine.Raylib;

/// <summary>The frame drawer: still worlds kept in offscreen colour and depth images.</summary>
public sealed unsafe partial class RaylibFrameDrawer
{
    /// <summary>
    /// A camera's still world: a framebuffer the size of its target with a colour and a depth texture, and the work
    /// image of the same formats the frame is composed in when the kept one is restored by copying.
    /// </summary>
    private sealed class StillTarget
    {
        public uint Fbo, Color, Depth;
        public uint WorkFbo, WorkColor, WorkDepth;
        public int Width, Height, Version;
        /// <summary>The frame drawn last into the work image whole (see <see cref="Decide"/>), with what it drew.</summary>
        public int ComposedDraw = -1, ComposedVersion, DecidedDraw = -1;
        public bool Partial;
        public List<DrawnItem> Items = new(), Spare = new();
        public ClipRect Viewport;
        public GpuTarget? Target;
        public int LastUsed;

        public void Unload()
        {
            Free(ref Fbo, ref Color, ref Depth);
            UnloadWork();
        }

        public void UnloadWork()
        {
            Free(ref WorkFbo, ref WorkColor, ref WorkDepth);
            ComposedDraw = -1;
        }

        private static void Free(ref uint fbo, ref uint color, ref uint depth)
        {
            if (fbo != 0) Rlgl.UnloadFramebuffer(fbo);
            if (depth != 0) Rlgl.UnloadTexture(depth); // ignored when the framebuffer took it with it
            if (color != 0) Rlgl.UnloadTexture(color);
            fbo = color = depth = 0;
        }
    }

    /// <summary>Makes a framebuffer of the given size with a colour and a depth texture; false when the driver finds it incomplete.</summary>
    private static bool MakeImage(int width, int height, out uint fbo, out uint color, out uint depth)
    {
        Rlgl.ActiveTextureSlot(SlotUpload);
        color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        fbo = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        depth = Rlgl.LoadTextureDepth(width, height, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        return Rlgl.FramebufferComplete(fbo);
    }

    private readonly Dictionary<Camera, StillTarget> _stills = new(ReferenceEqualityComparer.Instance);
    private uint _restoreProgram, _restoreVao;
    private int _restoreColorLoc, _restoreDepthLoc;
    private bool _restoreFailed, _copyFailed;

    /// <summary>
    /// Keeps each camera's still world in an offscreen image (see <see cref="RenderPass.StillVersion"/>). The host turns it
    /// off on a multisampled window, whose edges a single-sampled image would lose.
    /// </summary>
    public bool KeepsStillWorld { get; set; } = true;

    /// <summary>
    /// Restores a kept still world by copying it into a work image the frame is composed in (the default), rather
    /// than by a full-screen triangle that writes colour and depth into the target.
    /// </summary>
    public bool RestoresStillByCopy { get; set; } = true;

    /// <summary>Times a still world was drawn anew (the other frames restored it).</summary>
    public int StillBuilds { get; private set; }

    /// <summary>Times a still world was restored by copying it into the work image.</summary>
    public int StillCopies { get; private set; }

    /// <summary>Draws the pass's opaque meshes; with a still world, restores it (drawn anew when its version changed) first.</summary>
    private void DrawOpaque(RenderPass pass)
    {
        bool still = KeepsStillWorld && !_restoreFailed && pass.StillVersion != 0 && pass.Camera is not null && _camera && _maskTexture == 0;
        if (!still || !DrawStill(pass))
        {
            foreach (var m in pass.OpaqueMeshes) DrawMesh(m, opaque: true);
            return;
        }
        foreach (var m in pass.OpaqueMeshes) if (!m.Still) DrawMesh(m, opaque: true);
    }

    private bool DrawStill(RenderPass pass)
    {
        if (_restoreProgram == 0 && !MakeRestoreProgram()) return false;
        var cam = pass.Camera!;
        if (!_stills.TryGetValue(cam, out var st)) _stills[cam] = st = new StillTarget();
        st.LastUsed = _frames;
        var vp = _viewport;
        if (st.Fbo == 0 || st.Width != _targetWidth || st.Height != _targetHeight)
        {
            st.Unload();
            st.Width = _targetWidth; st.Height = _targetHeight; st.Version = 0;
            if (!MakeImage(st.Width, st.Height, out st.Fbo, out st.Color, out st.Depth))
            {
                Log.Warning("RaylibFrameDrawer::DrawStill - the offscreen image is not complete on this driver; drawing every mesh every frame");
                st.Unload();
                _stills.Remove(cam);
                _restoreFailed = true;
                BindTarget(pass);
                return false;
            }
        }
        if (st.Version != pass.StillVersion || st.Viewport != vp || !ReferenceEquals(st.Target, _passTarget))
        {
            // Drawn anew: the clear and the still meshes into the image, as they would go to the target.
            Rlgl.EnableFramebuffer(st.Fbo);
            Rlgl.Viewport(vp.X, vp.Y, vp.Width, vp.Height);
            Rlgl.Scissor(vp.X, vp.Y, vp.Width, vp.Height);
            Rlgl.EnableDepthMask();
            Clear(pass.ClearColor, true, true);
            var target = _passTarget;
            bool written = DepthWritten;
            _passTarget = null;
            _screenDepthWritten = false;
            foreach (var m in pass.OpaqueMeshes) if (m.Still) DrawMesh(m, opaque: true);
            _passTarget = target;
            if (target is null) _screenDepthWritten = written;
            BindTarget(pass);
            Rlgl.Viewport(vp.X, vp.Y, vp.Width, vp.Height);
            Rlgl.Scissor(vp.X, vp.Y, vp.Width, vp.Height);
            st.Version = pass.StillVersion; st.Viewport = vp; st.Target = _passTarget;
            StillBuilds++;
        }

        if ((_composing is null || ReferenceEquals(_composing, st)) && RestoresStillByCopy && !_copyFailed && CanCompose(pass, st) && RestoreByCopy(pass, st)) return true;
        RestoreByTriangle(st);
        return true;
    }

    /// <summary>Restores colour and depth of the viewport by one triangle whose fragments write both.</summary>
    private void RestoreByTriangle(StillTarget st)
    {
        Rlgl.DrawRenderBatchActive();
        SetBlend(EBlend.Opaque);
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        GL.glDepthFunc(GL.ALWAYS);
        Rlgl.EnableShader(_restoreProgram);
        BindTexture(SlotMain, st.Color);
        BindTexture(SlotMask, st.Depth);
        Uniform(_restoreColorLoc, SlotMain);
        Uniform(_restoreDepthLoc, SlotMask);
        Rlgl.EnableVertexArray(_restoreVao);
        GL.glDrawArrays(GL.TRIANGLES, 0, 3);
        DrawCalls++;
        Rlgl.DisableVertexArray();
        BindTexture(SlotMask, _white);
        BindTexture(SlotMain, _white);
        Rlgl.ActiveTextureSlot(0);
        GL.glDepthFunc(GL.LEQUAL);
        DepthWritten = true;
    }

    private bool MakeRestoreProgram()
    {
        const string vs = """
            #version 330
            void main()
            {
                vec2 p = vec2(gl_VertexID == 1 ? 3.0 : -1.0, gl_VertexID == 2 ? 3.0 : -1.0);
                gl_Position = vec4(p, 0.0, 1.0);
            }
            """;
        const string fs = """
            #version 330
            uniform sampler2D stillColor;
            uniform sampler2D stillDepth;
            out vec4 finalColor;
            void main()
            {
                ivec2 at = ivec2(gl_FragCoord.xy);
                finalColor = texelFetch(stillColor, at, 0);
                gl_FragDepth = texelFetch(stillDepth, at, 0).r;
            }
            """;
        var vb = Encoding.UTF8.GetBytes(vs + "\0");
        var fb = Encoding.UTF8.GetBytes(fs + "\0");
        uint id;
        fixed (byte* v = vb)
        fixed (byte* f = fb)
            id = Rlgl.LoadShaderCode((sbyte*)v, (sbyte*)f);
        if (id == 0 || id == Rlgl.GetShaderIdDefault())
        {
            Log.Warning("RaylibFrameDrawer::MakeRestoreProgram - the still world's restore did not compile; drawing every mesh every frame");
            _restoreFailed = true;
            return false;
        }
        _restoreProgram = id;
        _restoreColorLoc = UniformLocation(id, "stillColor");
        _restoreDepthLoc = UniformLocation(id, "stillDepth");
        _restoreVao = Rlgl.LoadVertexArray();
        return true;
    }

    /// <summary>Frees the images of cameras that are gone or have not drawn one for a while.</summary>
    private void SweepStills()
    {
        if (_frameImage.WorkFbo != 0 && _frames - _frameImage.LastUsed > 60) _frameImage.UnloadWork();
        if (_stills.Count == 0) return;
        List<Camera>? gone = null;
        foreach (var (cam, st) in _stills)
            if (!cam.Exists() || _frames - st.LastUsed > 60) (gone ??= new()).Add(cam);
        if (gone is null) return;
        foreach (var cam in gone)
        {
            _stills[cam].Unload();
            _stills.Remove(cam);
        }
    }

    private void UnloadStills()
    {
        foreach (var st in _stills.Values) st.Unload();
        _stills.Clear();
        _frameImage.UnloadWork();
        if (_restoreProgram != 0) Rlgl.UnloadShaderProgram(_restoreProgram);
        if (_restoreVao != 0) Rlgl.UnloadVertexArray(_restoreVao);
        _restoreProgram = _restoreVao = 0;
    }
}
