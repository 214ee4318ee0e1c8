using System.Numerics;
using Raylib_cs;
using Wumblet.Engine.Rendering;

namespace Wumblet.Engine.Raylib;

/// <summary>
/// The frame drawer: frames composed in a still world's work image. The kept image is copied into the work image
/// (one format, so the driver copies memory), the rest of the camera pass and every later pass that draws into the
/// window draw there, and the work image's colour is copied to the window at the end of the frame. The work image
/// keeps the frame it holds: when the frame after draws the same passes, it is redrawn only inside the rectangles
/// where something it draws changed (restored from the kept image there, then every pass drawn clipped to them).
/// </summary>
public sealed unsafe partial class RaylibFrameDrawer
{
    /// <summary>One thing a composed frame draws: a pass's own state (<see cref="Pass"/>), a mesh or a batch, and where.</summary>
    private struct DrawnItem
    {
        public int Hash;
        public ClipRect Rect;
        public bool Pass, Live;
    }

    /// <summary>The still world whose work image the window's passes draw into this frame (null: they draw into the window).</summary>
    private StillTarget? _composing;
    /// <summary>Every scissor of the frame lies inside this rectangle (null: no limit): the part of a frame redrawn.</summary>
    private ClipRect? _limit;
    private readonly List<ClipRect> _changed = new();
    private int _draws;
    private bool _composeFailed;
    /// <summary>A texture was uploaded while this frame was drawn (and, in <see cref="_uploadedBefore"/>, the frame before).</summary>
    private bool _uploaded, _uploadedBefore;

    /// <summary>Rectangles one frame is redrawn in at most (more are merged).</summary>
    public const int MaxChangedRects = 4;
    /// <summary>Share of the viewport above which a changed frame is redrawn whole.</summary>
    private const float WholeShare = 0.6f;

    /// <summary>
    /// A composed frame is redrawn only where it changed (the default); off, every composed frame is drawn whole into
    /// the work image (to compare the two).
    /// </summary>
    public bool RedrawsChangedOnly { get; set; } = true;

    /// <summary>Frames redrawn only where they changed (the rest kept from the frame before in the work image).</summary>
    public int PartialComposes { get; private set; }

    /// <summary>Frames composed in a work image, and the pixels they redrew in all (a frame drawn whole counts its viewport).</summary>
    public long ComposedFrames { get; private set; }
    public long RedrawnPixels { get; private set; }
    /// <summary>The pixels of the windows those frames were composed for, in all (the share redrawn is RedrawnPixels over this).</summary>
    public long ComposedPixels { get; private set; }

    private ClipRect Limit(ClipRect r) => _limit is { } l ? r.Intersect(l) : r;

    /// <summary>The window's passes compose in a work image when the still world's pass fills the window.</summary>
    private bool CanCompose(RenderPass pass, StillTarget st)
    {
        var vp = _viewport;
        return pass.Target is null && _drawnFrame is not null && vp.X == 0 && vp.Y == 0 && vp.Width == st.Width && vp.Height == st.Height;
    }

    /// <summary>
    /// True when the pass will compose the frame in its still world's work image (see <see cref="CanCompose"/>): the
    /// window's own clears are then not needed, as the work image's colour covers the whole window at the end.
    /// </summary>
    private bool WillCompose(RenderPass pass, int width, int height)
    {
        if (!KeepsStillWorld || _restoreFailed || !RestoresStillByCopy || _copyFailed || _composing is not null || pass.StillVersion == 0 || pass.OpaqueMeshes.Count == 0
            || pass.Kind != RenderPassKind.Camera || pass.Target is not null || pass.HasMask || pass.Camera is null
            || !_stills.TryGetValue(pass.Camera, out var st) || st.Fbo == 0 || st.WorkFbo == 0 || st.Width != width || st.Height != height) return false;
        var vp = pass.Viewport;
        if (_scaleX != 1f || _scaleY != 1f)
            vp = new ClipRect((int)MathF.Round(vp.X * _scaleX), (int)MathF.Round(vp.Y * _scaleY), (int)MathF.Round(vp.Width * _scaleX), (int)MathF.Round(vp.Height * _scaleY));
        vp = vp.Intersect(new ClipRect(0, 0, width, height));
        return vp.X == 0 && vp.Y == 0 && vp.Width == width && vp.Height == height;
    }

    /// <summary>
    /// Restores the kept image into the work image (whole, or the rectangle being redrawn) and binds the work image;
    /// false when the driver cannot make one (the triangle restore is used from then on).
    /// </summary>
    private bool RestoreByCopy(RenderPass pass, StillTarget st)
    {
        Rlgl.DrawRenderBatchActive();
        if (st.WorkFbo == 0 && !MakeImage(st.Width, st.Height, out st.WorkFbo, out st.WorkColor, out st.WorkDepth))
        {
            Log.Warning("RaylibFrameDrawer::RestoreByCopy - the work image is not complete on this driver; restoring by drawing");
            _copyFailed = true;
            st.UnloadWork();
            BindTarget(pass);
            return false;
        }
        if (st.DecidedDraw != _draws) Decide(pass, st);
        _composing = st;
        // A copy under a scissor would be drawn by the driver instead of copied: the rectangle is the copy's own.
        Rlgl.DisableScissorTest();
        var r = _limit ?? new ClipRect(0, 0, st.Width, st.Height);
        if (r.Width > 0 && r.Height > 0)
        {
            GL.glBindFramebuffer(GL.READ_FRAMEBUFFER, st.Fbo);
            GL.glBindFramebuffer(GL.DRAW_FRAMEBUFFER, st.WorkFbo);
            GL.glBlitFramebuffer(r.X, r.Y, r.X + r.Width, r.Y + r.Height, r.X, r.Y, r.X + r.Width, r.Y + r.Height,
                GL.COLOR_BUFFER_BIT | GL.DEPTH_BUFFER_BIT, GL.NEAREST);
            DrawCalls++;
        }
        BindTarget(pass);
        var vp = _viewport;
        var sc = Limit(vp);
        Rlgl.Viewport(vp.X, vp.Y, vp.Width, vp.Height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(sc.X, sc.Y, Math.Max(0, sc.Width), Math.Max(0, sc.Height));
        StillCopies++;
        DepthWritten = true;
        return true;
    }

    /// <summary>
    /// Notes what this frame draws from the still world's pass on and, when the work image holds the frame before and
    /// the same passes draw the same kinds of things, where they differ: the frame is then redrawn only there.
    /// </summary>
    private void Decide(RenderPass pass, StillTarget st)
    {
        st.DecidedDraw = _draws;
        var items = st.Spare;
        items.Clear();
        bool comparable = Collect(pass, st, items);
        var before = st.Items;
        st.Items = items;
        st.Spare = before;
        _changed.Clear();
        st.Partial = RedrawsChangedOnly && comparable && !_uploadedBefore && st.ComposedDraw == _draws - 1 && st.ComposedVersion == st.Version && before.Count == items.Count;
        if (!st.Partial) return;
        var vp = _viewport;
        for (int i = 0; i < items.Count && st.Partial; i++)
        {
            var now = items[i];
            var was = before[i];
            if (now.Hash == was.Hash && !now.Live && !was.Live) continue;
            if (now.Pass || was.Pass) { st.Partial = false; break; }
            AddChanged(now.Rect.Intersect(vp));
            AddChanged(was.Rect.Intersect(vp));
        }
        if (!st.Partial) { _changed.Clear(); return; }
        MergeRects(_changed, MaxChangedRects);
        long area = 0;
        foreach (var r in _changed) area += (long)r.Width * r.Height;
        if (area > WholeShare * vp.Width * vp.Height)
        {
            st.Partial = false;
            _changed.Clear();
            return;
        }
        PartialComposes++;
        RedrawnPixels += area - (long)vp.Width * vp.Height; // counted whole in EndCompose
        _limit = _changed.Count > 0 ? _changed[0] : new ClipRect(0, 0, 0, 0);
    }

    private void AddChanged(ClipRect r)
    {
        if (r.Width > 0 && r.Height > 0) _changed.Add(r);
    }

    /// <summary>
    /// What the frame draws from <paramref name="pass"/> on (its moving part, then every later pass); false when a later
    /// pass draws elsewhere or keeps a still world of its own, so only a whole redraw is right.
    /// </summary>
    private bool Collect(RenderPass pass, StillTarget st, List<DrawnItem> items)
    {
        var passes = _drawnFrame!.Passes;
        bool after = false, comparable = true;
        foreach (var p in passes)
        {
            if (!after && !ReferenceEquals(p, pass)) continue;
            bool first = !after;
            after = true;
            if (!first && (p.Target is not null || p.StillVersion != 0)) comparable = false;
            if (!first && p.OpaqueMeshes.Count == 0 && p.Commands.Count == 0 && p.ClearFlags is CameraClearFlags.Nothing) continue;
            var vp = ScreenViewport(p);
            items.Add(new DrawnItem { Hash = HashCode.Combine(FrameSignature.OfPassState(p), first ? st.Version : 0, first && st.Fbo == 0 ? _drawnFrame.ScreenClearColor : default), Pass = true });
            var mvp = p.ViewProjection;
            foreach (var m in p.OpaqueMeshes)
            {
                if (m.Still && first && st.Fbo != 0) continue;
                int hash = FrameSignature.OfMesh(m, out bool live);
                items.Add(new DrawnItem { Hash = hash, Live = live, Rect = MeshRect(m, mvp, vp) });
            }
            foreach (var c in p.Commands)
            {
                if (c.Kind == PassCommandKind.Mesh)
                {
                    var m = p.Meshes[c.Start];
                    int hash = FrameSignature.OfMesh(m, out bool live);
                    items.Add(new DrawnItem { Hash = hash, Live = live, Rect = MeshRect(m, mvp, vp) });
                    continue;
                }
                for (int b = c.Start; b < c.Start + c.Count && b < p.DrawList.Batches.Count; b++)
                {
                    int hash = FrameSignature.OfBatch(p.DrawList, b, out bool live);
                    items.Add(new DrawnItem { Hash = hash, Live = live, Rect = BatchRect(p.DrawList, b, mvp, vp) });
                }
            }
        }
        return comparable;
    }

    /// <summary>The pass's viewport in the window's pixels (as <see cref="DrawPass"/> sets it for a pass drawing into the window).</summary>
    private ClipRect ScreenViewport(RenderPass p)
    {
        var r = p.Viewport;
        if (_scaleX != 1f || _scaleY != 1f)
            r = new ClipRect((int)MathF.Round(r.X * _scaleX), (int)MathF.Round(r.Y * _scaleY), (int)MathF.Round(r.Width * _scaleX), (int)MathF.Round(r.Height * _scaleY));
        return r.Intersect(new ClipRect(0, 0, _targetWidth, _targetHeight));
    }

    private static ClipRect MeshRect(in MeshCommand m, in Matrix4x4 viewProjection, ClipRect vp)
    {
        if (m.Mesh is null) return default;
        var b = m.Mesh.Bounds;
        var world = m.World * viewProjection;
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            corners[i] = b.Center + new Vector3((i & 1) != 0 ? b.Extents.X : -b.Extents.X, (i & 2) != 0 ? b.Extents.Y : -b.Extents.Y, (i & 4) != 0 ? b.Extents.Z : -b.Extents.Z);
        return ScreenRect(corners, world, vp);
    }

    private ClipRect BatchRect(DrawList list, int index, in Matrix4x4 viewProjection, ClipRect vp)
    {
        var batch = list.Batches[index];
        var indices = list.Indices.Slice(batch.IndexStart, batch.IndexCount);
        int min = int.MaxValue, max = -1;
        foreach (int i in indices) { if (i < min) min = i; if (i > max) max = i; }
        if (max < min) return default;
        var vertices = list.Vertices;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = min; i <= max; i++)
        {
            if (!Project(vertices[i].Position, viewProjection, vp, out var s)) return vp;
            x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y); x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
        }
        var r = Padded(x0, y0, x1, y1).Intersect(vp);
        if (batch.Clip is ClipRect c)
        {
            if (_scaleX != 1f || _scaleY != 1f)
                c = new ClipRect((int)MathF.Round(c.X * _scaleX), (int)MathF.Round(c.Y * _scaleY), (int)MathF.Round(c.Width * _scaleX), (int)MathF.Round(c.Height * _scaleY));
            r = r.Intersect(c);
        }
        return r;
    }

    private static ClipRect ScreenRect(ReadOnlySpan<Vector3> points, in Matrix4x4 m, ClipRect vp)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in points)
        {
            if (!Project(p, m, vp, out var s)) return vp;
            x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y); x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
        }
        return Padded(x0, y0, x1, y1).Intersect(vp);
    }

    /// <summary>A point through the matrix onto the viewport's pixels, as the window's viewport transform maps it; false behind the eye.</summary>
    private static bool Project(Vector3 p, in Matrix4x4 m, ClipRect vp, out Vector2 screen)
    {
        var h = Vector4.Transform(new Vector4(p, 1), m);
        screen = default;
        if (h.W <= 1e-5f || !float.IsFinite(h.X) || !float.IsFinite(h.Y)) return false;
        screen = new Vector2(vp.X + (h.X / h.W + 1) * 0.5f * vp.Width, vp.Y + (h.Y / h.W + 1) * 0.5f * vp.Height);
        return true;
    }

    /// <summary>The pixels a box of these bounds may touch, with a margin for edge rules and filtering.</summary>
    private static ClipRect Padded(float x0, float y0, float x1, float y1)
    {
        const float clampTo = 1 << 20;
        x0 = Math.Clamp(x0, -clampTo, clampTo); y0 = Math.Clamp(y0, -clampTo, clampTo);
        x1 = Math.Clamp(x1, -clampTo, clampTo); y1 = Math.Clamp(y1, -clampTo, clampTo);
        int ix0 = (int)MathF.Floor(x0) - 2, iy0 = (int)MathF.Floor(y0) - 2, ix1 = (int)MathF.Ceiling(x1) + 2, iy1 = (int)MathF.Ceiling(y1) + 2;
        return new ClipRect(ix0, iy0, Math.Max(0, ix1 - ix0), Math.Max(0, iy1 - iy0));
    }

    /// <summary>Merges overlapping rectangles, then the pairs that cost the least extra area, until at most <paramref name="max"/> are left.</summary>
    internal static void MergeRects(List<ClipRect> rects, int max)
    {
        bool merged = true;
        while (merged)
        {
            merged = false;
            for (int i = 0; i < rects.Count && !merged; i++)
                for (int j = i + 1; j < rects.Count; j++)
                {
                    var u = Union(rects[i], rects[j]);
                    if (Area(u) > Area(rects[i]) + Area(rects[j])) continue;
                    rects[i] = u;
                    rects.RemoveAt(j);
                    merged = true;
                    break;
                }
        }
        while (rects.Count > max)
        {
            int bi = 0, bj = 1;
            long best = long.MaxValue;
            for (int i = 0; i < rects.Count; i++)
                for (int j = i + 1; j < rects.Count; j++)
                {
                    long extra = Area(Union(rects[i], rects[j])) - Area(rects[i]) - Area(rects[j]);
                    if (extra < best) { best = extra; bi = i; bj = j; }
                }
            rects[bi] = Union(rects[bi], rects[bj]);
            rects.RemoveAt(bj);
        }
    }

    private static long Area(ClipRect r) => (long)r.Width * r.Height;

    private static ClipRect Union(ClipRect a, ClipRect b)
    {
        int x0 = Math.Min(a.X, b.X), y0 = Math.Min(a.Y, b.Y);
        int x1 = Math.Max(a.X + a.Width, b.X + b.Width), y1 = Math.Max(a.Y + a.Height, b.Y + b.Height);
        return new ClipRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// The work image of frames that have no still world (canvases, overlay cameras, cameras with no kept meshes):
    /// nothing is kept but the frame before, so a changed rectangle is restored by the frame's own clear. Its
    /// <see cref="StillTarget.Fbo"/> stays 0.
    /// </summary>
    private readonly StillTarget _frameImage = new();

    /// <summary>
    /// Composes frames with no still world in a work image too, so that a frame is redrawn only where it changed
    /// (the default; off on a multisampled window, as <see cref="KeepsStillWorld"/>).
    /// </summary>
    public bool ComposesFrames { get; set; } = true;

    /// <summary>
    /// True when the frame is composed in <see cref="_frameImage"/>: every pass draws into the window, none has a
    /// still world of its own (that one composes from its pass on) and the window is not multisampled. An overlay
    /// camera's 3D stage (the gallery's) is composed this way too.
    /// </summary>
    private bool WillComposeFrame(RenderFrame frame, int width, int height)
    {
        if (!ComposesFrames || !KeepsStillWorld || _copyFailed || frame.Passes.Count == 0 || width <= 0 || height <= 0) return false;
        foreach (var p in frame.Passes)
            if (p.Target is not null || p.StillVersion != 0) return false;
        return true;
    }

    /// <summary>
    /// Draws a frame with no still world in the frame's work image: whole, or only inside the rectangles where what it
    /// draws changed since the frame before (each cleared with the frame's clear colour, then every pass drawn clipped
    /// to it); the work image is then copied to the window.
    /// </summary>
    private bool DrawComposedFrame(RenderFrame frame, int width, int height)
    {
        var st = _frameImage;
        if (st.WorkFbo != 0 && (st.Width != width || st.Height != height)) st.UnloadWork();
        if (st.WorkFbo == 0)
        {
            st.Width = width; st.Height = height;
            if (!MakeImage(width, height, out st.WorkFbo, out st.WorkColor, out st.WorkDepth))
            {
                Log.Warning("RaylibFrameDrawer::DrawComposedFrame - the work image is not complete on this driver; drawing into the window");
                _copyFailed = true;
                st.UnloadWork();
                return false;
            }
        }
        st.LastUsed = _frames;
        _viewport = new ClipRect(0, 0, width, height);
        Decide(frame.Passes[0], st);
        _composing = st;
        int parts = st.Partial ? _changed.Count : 1;
        for (int r = 0; r < parts; r++)
        {
            _limit = st.Partial ? _changed[r] : null;
            var sc = _limit ?? _viewport;
            Rlgl.EnableFramebuffer(st.WorkFbo);
            Rlgl.Viewport(0, 0, width, height);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(sc.X, sc.Y, sc.Width, sc.Height);
            Rlgl.EnableDepthMask();
            Clear(frame.ScreenClearColor, true, true);
            _screenDepthWritten = false;
            foreach (var p in frame.Passes) DrawPassGuarded(p);
        }
        _limit = null;
        EndCompose();
        return true;
    }

    /// <summary>
    /// Draws the frame's passes; when the still world's pass starts a frame redrawn only where it changed, the passes
    /// from it on are drawn once for each changed rectangle, clipped to it.
    /// </summary>
    private void DrawPasses(RenderFrame frame, bool composeFrame)
    {
        _draws++;
        // A frame that uploaded textures as it drew is drawn whole once more: what it drew before an upload was
        // drawn in a state the frames after never see again.
        _uploadedBefore = _uploaded;
        _uploaded = false;
        _composeFailed = false;
        if (composeFrame)
        {
            if (DrawComposedFrame(frame, _frameImage.Width, _frameImage.Height)) return;
            // The driver could not make the work image: drawn into the window as before.
            Rlgl.DisableFramebuffer();
            Rlgl.DisableScissorTest();
            Clear(frame.ScreenClearColor, true, true);
            _screenDepthWritten = false;
        }
        var passes = frame.Passes;
        for (int i = 0; i < passes.Count; i++)
        {
            DrawPassGuarded(passes[i]);
            if (_composing is not { Partial: true } st || st.DecidedDraw != _draws) continue;
            for (int j = i + 1; j < passes.Count; j++) DrawPassGuarded(passes[j]);
            for (int r = 1; r < _changed.Count; r++)
            {
                _limit = _changed[r];
                for (int j = i; j < passes.Count; j++) DrawPassGuarded(passes[j]);
            }
            break;
        }
        _limit = null;
        EndCompose();
    }

    private void DrawPassGuarded(RenderPass pass)
    {
        try { DrawPass(pass); }
        catch (Exception e)
        {
            Log.Exception(e);
            _composeFailed = true;
        }
    }

    /// <summary>Ends a frame composed in a work image: its colour copied to the window, which is bound again.</summary>
    private void EndCompose()
    {
        var st = _composing;
        if (st is null) return;
        _composing = null;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        GL.glBindFramebuffer(GL.READ_FRAMEBUFFER, st.WorkFbo);
        GL.glBindFramebuffer(GL.DRAW_FRAMEBUFFER, 0);
        GL.glBlitFramebuffer(0, 0, st.Width, st.Height, 0, 0, st.Width, st.Height, GL.COLOR_BUFFER_BIT, GL.NEAREST);
        Rlgl.DisableFramebuffer();
        DrawCalls++;
        // The window's own depth holds only its clear.
        _screenDepthWritten = false;
        st.ComposedDraw = _composeFailed ? -1 : _draws;
        st.ComposedVersion = st.Version;
        ComposedFrames++;
        ComposedPixels += (long)st.Width * st.Height;
        RedrawnPixels += (long)st.Width * st.Height;
    }
}
