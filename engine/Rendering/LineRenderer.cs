using System.Numerics;
using Wumblet.Engine.Rendering;

namespace Wumblet.Engine;

public enum LineAlignment
{
    /// <summary>The band faces the camera.</summary>
    View,
    /// <summary>The band lies in the plane of the object's transform (facing along its z axis).</summary>
    TransformZ,
}

public enum LineTextureMode
{
    /// <summary>The texture spans the whole line once (u 0..1 by length).</summary>
    Stretch,
    /// <summary>The texture repeats once per world unit of length (scale it with the material's texture scale).</summary>
    Tile,
}

/// <summary>
/// A band of triangles along a polyline. Each position gives a right and a left vertex (v = 0 and 1); an inner corner
/// adds <see cref="NumCornerVertices"/> vertices on its outer side (a round join), each end adds
/// <see cref="NumCapVertices"/> (a round cap). An open line of n positions thus has 2n + corners·(n − 2) + 2·caps
/// vertices and 2(n − 1) + corners·(n − 2) + 2·caps triangles. A looped line of n positions repeats its first position
/// at the end (m = n + 1 points, each a corner, no caps): 2m + corners·m vertices, 2(m − 1) + corners·m triangles.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = new Vector3[2];
    private int _count;
    // A copy made by Instantiate shares the array until it first writes to it.
    [NonSerialized] private LineRenderer? _positionsOwner;
    [NonSerialized] private Vector3[] _scratchPoints = Array.Empty<Vector3>();
    [NonSerialized] private float[] _scratchLength = Array.Empty<float>();

    private Vector3[] Writable(int capacity)
    {
        if (!ReferenceEquals(_positionsOwner, this) || capacity > _positions.Length)
        {
            var a = new Vector3[Math.Max(capacity, _positions.Length)];
            _positions.AsSpan(0, Math.Min(_count, a.Length)).CopyTo(a);
            _positions = a;
            _positionsOwner = this;
        }
        return _positions;
    }

    public int PositionCount
    {
        get => _count;
        set
        {
            value = Math.Max(0, value);
            var p = Writable(value > _positions.Length ? Math.Max(value, _positions.Length * 2) : value);
            for (int i = _count; i < value; i++) p[i] = Vector3.Zero;
            _count = value;
        }
    }

    public void SetPosition(int index, Vector3 p)
    {
        if ((uint)index >= (uint)_count) { Log.Error($"LineRenderer::SetPosition - index {index} is out of range of {_count} positions"); return; }
        Writable(_count)[index] = p;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)_count ? _positions[index] : Vector3.Zero;

    /// <summary>Replaces the positions (the count follows).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    public void SetPositions(Vector3[] positions) => SetPositions((ReadOnlySpan<Vector3>)positions);

    public int GetPositions(Span<Vector3> into)
    {
        int n = Math.Min(into.Length, _count);
        _positions.AsSpan(0, n).CopyTo(into);
        return n;
    }

    public float WidthMultiplier { get; set; } = 1f;
    public float StartWidth { get; set; } = 1f;
    public float EndWidth { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public int NumCornerVertices { get; set; }
    public int NumCapVertices { get; set; }
    public LineTextureMode TextureMode { get; set; }
    public LineAlignment Alignment { get; set; }
    /// <summary>Positions are in world space (true) or in the object's own space.</summary>
    public bool UseWorldSpace { get; set; } = true;
    public bool Loop { get; set; }

    /// <summary>Width at a fraction (0..1) of the line's length.</summary>
    public float WidthAt(float t) => Mathx.LerpUnclamped(StartWidth, EndWidth, Mathx.Clamp01(t)) * WidthMultiplier;

    protected override Material? DefaultMaterial => Engine.Material.DefaultLine;
    protected internal override bool HasGeometry => _count >= 2;

    public override Bounds Bounds
    {
        get
        {
            if (_count == 0) return default;
            var m = Transform.LocalToWorldMatrix;
            var first = UseWorldSpace ? _positions[0] : Vector3.Transform(_positions[0], m);
            var b = new Bounds(first, Vector3.Zero);
            for (int i = 1; i < _count; i++) b.Encapsulate(UseWorldSpace ? _positions[i] : Vector3.Transform(_positions[i], m));
            b.Expand(MathF.Max(MathF.Abs(StartWidth), MathF.Abs(EndWidth)) * MathF.Abs(WidthMultiplier));
            return b;
        }
    }

    public override Bounds LocalBounds => Bounds;

    /// <summary>Vertices and triangle indices this line records (for a line that is not degenerate).</summary>
    public (int vertices, int indices) GeometryCount
    {
        get
        {
            if (_count < 2) return (0, 0);
            int g = Math.Max(0, NumCornerVertices), k = Loop ? 0 : Math.Max(0, NumCapVertices);
            int n = Loop ? _count + 1 : _count;
            int corners = Loop ? n : n - 2;
            int verts = 2 * n + g * corners + 2 * k;
            int tris = 2 * (n - 1) + g * corners + 2 * k;
            return (verts, tris * 3);
        }
    }

    protected internal override void Record(RenderRecorder r)
    {
        var mat = GetDrawMaterial() ?? Engine.Material.DefaultLine;
        var (vertexCount, indexCount) = GeometryCount;
        if (vertexCount == 0) return;

        // World-space points (a loop repeats the first at the end).
        int n = Loop ? _count + 1 : _count;
        if (_scratchPoints.Length < n) { _scratchPoints = new Vector3[n]; _scratchLength = new float[n]; }
        var pts = _scratchPoints;
        var m = Transform.LocalToWorldMatrix;
        for (int i = 0; i < _count; i++) pts[i] = UseWorldSpace ? _positions[i] : Vector3.Transform(_positions[i], m);
        if (Loop) pts[n - 1] = pts[0];
        var len = _scratchLength;
        len[0] = 0;
        for (int i = 1; i < n; i++) len[i] = len[i - 1] + Vector3.Distance(pts[i - 1], pts[i]);
        float total = len[n - 1] > 0 ? len[n - 1] : 1f;

        var facing = Transform.Forward;
        int g = Math.Max(0, NumCornerVertices), caps = Loop ? 0 : Math.Max(0, NumCapVertices);
        r.Allocate(null, mat, vertexCount, indexCount, out var vs, out var ix, out int bv);
        var w = new Writer(vs, ix, bv);
        int prevR = -1, prevL = -1;

        Vector3 ViewDir(Vector3 p) => Alignment == LineAlignment.TransformZ ? facing
            : r.Orthographic ? r.CameraForward : (p - r.CameraPosition).Normalized();
        Vector3 Left(Vector3 d, Vector3 p)
        {
            var l = Vector3.Cross(ViewDir(p), d);
            return l.LengthSquared() > 1e-12f ? Vector3.Normalize(l) : Vec3.Up;
        }
        Vector3 Dir(int i) // direction of segment i → i+1
        {
            var d = pts[i + 1] - pts[i];
            return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : (i > 0 ? Dir(i - 1) : Vec3.Right);
        }
        float U(int i) => TextureMode == LineTextureMode.Tile ? len[i] : len[i] / total;

        for (int i = 0; i < n; i++)
        {
            var p = pts[i];
            float t = len[i] / total;
            float half = WidthAt(t) * 0.5f;
            Color32 col = Color.Lerp(StartColor, EndColor, t);
            float u = U(i);
            bool end = i == 0 || i == n - 1;
            int inR, inL, outR, outL;
            if (end && !Loop)
            {
                var d = i == 0 ? Dir(0) : Dir(n - 2);
                var left = Left(d, p) * half;
                inR = outR = w.Put(p - left, u, 0, col);
                inL = outL = w.Put(p + left, u, 1, col);
                if (caps > 0)
                {
                    // Round cap: a fan from one edge around the end to the other edge.
                    var back = (i == 0 ? -d : d) * half;
                    var side = i == 0 ? -left : left;
                    int anchor = i == 0 ? inR : inL, closing = i == 0 ? inL : inR;
                    int last = -1;
                    for (int k = 1; k <= caps; k++)
                    {
                        float a = MathF.PI * k / (caps + 1);
                        var q = p + side * MathF.Cos(a) + back * MathF.Sin(a);
                        float v = (float)k / (caps + 1);
                        int vk = w.Put(q, u, i == 0 ? v : 1f - v, col);
                        if (k > 1) w.Tri(anchor, last, vk);
                        last = vk;
                    }
                    w.Tri(anchor, last, closing);
                }
            }
            else
            {
                var d0 = i == 0 ? Dir(n - 2) : Dir(i - 1);
                var d1 = i == n - 1 ? Dir(0) : Dir(i);
                var n0 = Left(d0, p);
                var n1 = Left(d1, p);
                var tangent = (d0 + d1).LengthSquared() > 1e-8f ? Vector3.Normalize(d0 + d1) : d1;
                var miter = Left(tangent, p);
                float cos = Vector3.Dot(miter, n0);
                float scale = cos > 0.25f ? 1f / cos : 4f;
                if (g == 0)
                {
                    inR = outR = w.Put(p - miter * half * scale, u, 0, col);
                    inL = outL = w.Put(p + miter * half * scale, u, 1, col);
                }
                else
                {
                    bool turnsLeft = Vector3.Dot(Vector3.Cross(d0, d1), ViewDir(p)) > 0;
                    // The inner side takes one mitred vertex; the outer side an arc of g + 1 vertices.
                    float outerV = turnsLeft ? 0 : 1;
                    var innerSide = turnsLeft ? miter : -miter;
                    int inner = w.Put(p + innerSide * half * scale, u, 1 - outerV, col);
                    var o0 = turnsLeft ? -n0 : n0;
                    var o1 = turnsLeft ? -n1 : n1;
                    int prevArc = -1, firstArc = -1;
                    for (int k = 0; k <= g; k++)
                    {
                        var dir = Vec3.Slerp(o0, o1, (float)k / g);
                        int vk = w.Put(p + dir.Normalized() * half, u, outerV, col);
                        if (k == 0) firstArc = vk;
                        else if (turnsLeft) w.Tri(inner, vk, prevArc);
                        else w.Tri(inner, prevArc, vk);
                        prevArc = vk;
                    }
                    if (turnsLeft) { inL = outL = inner; inR = firstArc; outR = prevArc; }
                    else { inR = outR = inner; inL = firstArc; outL = prevArc; }
                }
            }
            if (prevR >= 0)
            {
                w.Tri(prevR, prevL, inL);
                w.Tri(prevR, inL, inR);
            }
            prevR = outR; prevL = outL;
        }
    }

    private ref struct Writer(Span<Vertex> vertices, Span<int> indices, int baseVertex)
    {
        private readonly Span<Vertex> _v = vertices;
        private readonly Span<int> _i = indices;
        private int _vi, _ii;

        public int Put(Vector3 p, float u, float v, Color32 c)
        {
            _v[_vi] = new Vertex(p, new Vector2(u, v), c);
            return baseVertex + _vi++;
        }

        public void Tri(int a, int b, int c) { _i[_ii++] = a; _i[_ii++] = b; _i[_ii++] = c; }
    }
}
