using System.Numerics;
using Wumblet.Engine;

namespace Wumblet.App.Core.Painting;

/// <summary>
/// One painted line: the centre-line points of a finger's path, sampled as it moves, and the textured band of
/// triangles built along them, with a rounded cap at each end. The part behind the last sample is committed and never
/// changes again except for its last vertex pair; the live segment from the last sample to the finger is a provisional
/// tail rebuilt on every update. Positions are world positions in the plane z = 0; widths are world units.
/// <para>
/// Texture layout: the lower half (v 0 to 0.5) is the body, right edge at v 0 and left edge at v 0.5, with u running
/// along the stroke at 0.25 per width of length (the texture repeats along u); the upper half holds the caps, right
/// edge at v 0.5 and left edge at v 1, the start cap from u 0 (outer edge) to 0.125 and the end cap from 0.875 to 1
/// (outer edge). "Left" and "right" are seen along the direction of drawing.
/// </para>
/// The collage's strokes and the decorate activity's strokes derive from this one implementation.
/// </summary>
public abstract class BrushStrokeBase
{
    /// <summary>Which provisional tail the live segment has.</summary>
    public enum TailType
    {
        /// <summary>No sample yet: start cap, body and end cap.</summary>
        Start = 0,
        /// <summary>The live segment turns by less than <see cref="maxAcuteAngle"/>: a wedge, the body and the end cap.</summary>
        Smooth = 1,
        /// <summary>It turns by <see cref="maxAcuteAngle"/> or more: the joint is built as two caps.</summary>
        Acute = 2,
    }

    /// <summary>The direction that means "no direction known yet".</summary>
    public static readonly Vector3 NoDirection = new(0f, 0f, -1f);

    /// <summary>Squared distance under which two points are the same point.</summary>
    public const float CoincideSquared = 1e-10f;

    /// <summary>A turn of more than this many degrees either way reshapes the committed end pair.</summary>
    public const float FoldCorrectionAngle = 5f;

    public GameObject gameObject;
    public List<Vector2> baseVerts = new();
    public float brushSize;
    public float dynamicBrushSize;
    public float length;
    public float prevDynamicBrushSize;
    public Vector2 prevVertPos;
    public Vector3 prevVector = NoDirection;
    public float sumUVDist;
    public float maxDirVectorMagnitude;
    public MeshFilter meshFilter;
    public MeshRenderer renderer;
    public Mesh mesh;
    public float maxAcuteAngle = 40f;
    public float detailReduction = 0.1f;
    public List<Vector3> meshVerts = new();
    public List<Vector2> uv = new();
    public List<int> tris = new();
    public TailType tailType = TailType.Start;
    public Vector3[] tailVerts = Array.Empty<Vector3>();
    public Vector2[] tailUVs = Array.Empty<Vector2>();
    public int[] tailTris = Array.Empty<int>();

    /// <summary>Whether a right-turn fold correction writes the debug line "Fixing".</summary>
    protected bool logFoldFixes;

    private readonly List<Vector3> allVerts = new();
    private readonly List<Vector2> allUVs = new();
    private readonly List<int> allTris = new();
    private readonly List<Vector2> triangle = new(3) { default, default, default };

    /// <summary>
    /// Makes the stroke's scene object named <paramref name="name"/> with its own mesh and a renderer that draws it with
    /// an instance of <paramref name="brushMaterial"/> tinted <paramref name="color"/>; all three widths are
    /// <paramref name="size"/>.
    /// </summary>
    protected BrushStrokeBase(string name, float size, Material brushMaterial, Color color)
    {
        gameObject = new GameObject(name);
        meshFilter = gameObject.AddComponent<MeshFilter>();
        mesh = new Mesh { Name = name };
        mesh.MarkDynamic();
        meshFilter.Mesh = mesh;
        renderer = gameObject.AddComponent<MeshRenderer>();
        renderer.CastShadows = false;
        renderer.ReceiveShadows = false;
        renderer.SharedMaterial = new Material(brushMaterial) { Name = brushMaterial.Name, Color = color };
        brushSize = dynamicBrushSize = prevDynamicBrushSize = size;
    }

    private static bool Finite(Vector2 p) => float.IsFinite(p.X) && float.IsFinite(p.Y);

    /// <summary>Begins the path at world point <paramref name="p"/> (a point that is not finite begins nothing).</summary>
    protected void BeginAt(Vector2 p)
    {
        baseVerts.Clear();
        if (!Finite(p)) return;
        baseVerts.Add(p);
        baseVerts.Add(p);
        prevVertPos = p;
        prevVector = NoDirection;
        maxDirVectorMagnitude = 0f;
        sumUVDist = 0f;
        length = 0f;
        StartMesh();
    }

    /// <summary>
    /// Moves the live end to world point <paramref name="q"/>, rebuilds the mesh, and samples when due: the mesh of
    /// this update is the one built before the sample. A point that is not finite, or a path not begun, changes nothing.
    /// </summary>
    protected void MoveTo(Vector2 q)
    {
        if (baseVerts.Count < 2 || !Finite(q)) return;
        var delta = new Vector3(q - prevVertPos, 0f);
        baseVerts[^1] = q;
        UpdateMesh();
        if (!ShouldSample(prevVector, delta)) return;
        baseVerts.Add(q);
        float step = delta.Length();
        sumUVDist += step / SafeWidth(dynamicBrushSize) * 0.25f;
        length += step;
        prevVector = Vector3.Normalize(delta);
        prevVertPos = q;
        prevDynamicBrushSize = dynamicBrushSize;
        SampleMeshDataLists();
    }

    private static float SafeWidth(float w) => w > 1e-4f ? w : 1e-4f;

    /// <summary>Replaces the committed vertices, texture coordinates and indices by new empty lists.</summary>
    public void StartMesh()
    {
        meshVerts = new List<Vector3>();
        uv = new List<Vector2>();
        tris = new List<int>();
    }

    /// <summary>
    /// The sampling decision for the displacement <paramref name="delta"/> from the last sample, whose segment ran along
    /// <paramref name="p"/>: the live end left the straight continuation by more than <see cref="detailReduction"/>,
    /// turned back by more than that, or went further than the width clamped to [0.1, 1].
    /// </summary>
    public bool ShouldSample(Vector3 p, Vector3 delta)
    {
        bool sample;
        var side = Vector3.Cross(delta, p);
        if (side.LengthSquared() > detailReduction * detailReduction) sample = true;
        else
        {
            float m = delta.Length();
            if (m > maxDirVectorMagnitude) maxDirVectorMagnitude = m;
            sample = maxDirVectorMagnitude - m > detailReduction || m > Math.Clamp(brushSize, 0.1f, 1f);
        }
        if (sample) maxDirVectorMagnitude = 0f;
        return sample;
    }

    /// <summary>Half-width offset to the left of unit direction <paramref name="v"/>.</summary>
    private static Vector3 N(Vector3 v, float w) => new Vector3(-v.Y, v.X, 0f) * (0.5f * w);

    /// <summary>Half-width extension forwards along <paramref name="v"/>.</summary>
    private static Vector3 H(Vector3 v, float w) => v * (0.5f * w);

    /// <summary>The unsigned angle between two vectors, in degrees (0 when either is zero).</summary>
    private static float Angle(Vector3 a, Vector3 b)
    {
        float denominator = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        float c = Math.Clamp(Vector3.Dot(a, b) / denominator, -1f, 1f);
        return MathF.Acos(c) * (180f / MathF.PI);
    }

    /// <summary>A random unit direction of the plane (a tap's dot turns this way).</summary>
    private static Vector3 RandomDirection()
    {
        var r = Rng.InsideUnitCircle;
        return r.LengthSquared() < 1e-12f ? Vec3.Right : new Vector3(Vector2.Normalize(r), 0f);
    }

    private bool Clockwise(Vector3 a, Vector3 b, Vector3 c)
    {
        triangle[0] = new Vector2(a.X, a.Y);
        triangle[1] = new Vector2(b.X, b.Y);
        triangle[2] = new Vector2(c.X, c.Y);
        return GameUtils.Geometry.IsOrderClockWise(triangle);
    }

    // One set of tail arrays per tail type, reused by every update (they are the tail's fields while in use).
    private readonly Vector3[][] tailVertsByType = { new Vector3[12], new Vector3[7], new Vector3[16] };
    private readonly Vector2[][] tailUVsByType = { new Vector2[12], new Vector2[7], new Vector2[16] };
    private readonly int[][] tailTrisByType = { new int[18], new int[15], new int[24] };

    private void Use(TailType type)
    {
        tailVerts = tailVertsByType[(int)type];
        tailUVs = tailUVsByType[(int)type];
        tailTris = tailTrisByType[(int)type];
    }

    private static void Set<T>(T[] into, params ReadOnlySpan<T> values) => values.CopyTo(into);

    /// <summary>
    /// Writes quads into <see cref="tailTris"/> from index <paramref name="at"/>: for each offset j the triangles
    /// (M+j, M+j+1, M+j+3) and (M+j, M+j+3, M+j+2).
    /// </summary>
    private void Quads(int M, int at, params ReadOnlySpan<int> offsets)
    {
        foreach (int j in offsets)
        {
            tailTris[at++] = M + j; tailTris[at++] = M + j + 1; tailTris[at++] = M + j + 3;
            tailTris[at++] = M + j; tailTris[at++] = M + j + 3; tailTris[at++] = M + j + 2;
        }
    }

    /// <summary>Rebuilds the tail for the live segment and writes the committed part plus the tail into the mesh.</summary>
    public void UpdateMesh()
    {
        int n = baseVerts.Count;
        if (n < 2) return;
        var a = new Vector3(baseVerts[n - 2], 0f);
        var b = new Vector3(baseVerts[n - 1], 0f);
        float s = dynamicBrushSize, sp = prevDynamicBrushSize;
        var p = prevVector;
        float S = sumUVDist;
        int M = meshVerts.Count, T = tris.Count;

        Vector3 d;
        if ((b - a).LengthSquared() < CoincideSquared) d = p == NoDirection ? RandomDirection() : p;
        else d = Vector3.Normalize(b - a);
        float angle = Angle(p, d);
        tailType = n == 2 ? TailType.Start : angle < maxAcuteAngle ? TailType.Smooth : TailType.Acute;
        float t = Vector3.Cross(d, p).Z >= 0f ? angle : -angle;

        var L = N(d, s);
        var E = H(d, s);
        var Lb = N(d, sp);
        var Hb = H(d, sp);
        var La = N(p, sp);
        var Ha = H(p, sp);
        float m = (b - a).Length() / SafeWidth(s) * 0.25f;

        switch (tailType)
        {
            case TailType.Start:
                Use(TailType.Start);
                Set(tailVerts, a - E - L, a - E + L, a - L, a + L, a - L, a + L, b - L, b + L, b - L, b + L, b + E - L, b + E + L);
                Set(tailUVs,
                    new(0f, 0.5f), new(0f, 1f), new(0.125f, 0.5f), new(0.125f, 1f),
                    new(0f, 0f), new(0f, 0.5f), new(m, 0f), new(m, 0.5f),
                    new(0.875f, 0.5f), new(0.875f, 1f), new(1f, 0.5f), new(1f, 1f));
                Quads(M, 0, 0, 4, 8);
                break;

            case TailType.Smooth:
                Use(TailType.Smooth);
                Set(tailVerts, t < 0f ? a - Lb : a + Lb, b - L, b + L, b - L, b + L, b + E - L, b + E + L);
                Set(tailUVs,
                    t < 0f ? new(S, 0f) : new(S, 0.5f), new(S + m, 0f), new(S + m, 0.5f),
                    new(0.875f, 0.5f), new(0.875f, 1f), new(1f, 0.5f), new(1f, 1f));
                if (t < 0f) Set(tailTris, M - 2, M - 1, M, M, M - 1, M + 2, M, M + 2, M + 1);
                else Set(tailTris, M - 2, M - 1, M, M - 2, M, M + 2, M - 2, M + 2, M + 1);
                Quads(M, 9, 3);
                ReshapeEndPair(a, p, d, t, La, Lb, T);
                break;

            default:
                meshVerts[M - 1] = a + La;
                meshVerts[M - 2] = a - La;
                Use(TailType.Acute);
                Set(tailVerts,
                    a - La, a + La, a + Ha - La, a + Ha + La,
                    a - Hb - Lb, a - Hb + Lb, a - Lb, a + Lb,
                    a - Lb, a + Lb, b - L, b + L,
                    b - L, b + L, b + E - L, b + E + L);
                Set(tailUVs,
                    new(0.875f, 0.5f), new(0.875f, 1f), new(1f, 0.5f), new(1f, 1f),
                    new(0f, 0.5f), new(0f, 1f), new(0.125f, 0.5f), new(0.125f, 1f),
                    new(S, 0f), new(S, 0.5f), new(S + m, 0f), new(S + m, 0.5f),
                    new(0.875f, 0.5f), new(0.875f, 1f), new(1f, 0.5f), new(1f, 1f));
                Quads(M, 0, 0, 4, 8, 12);
                break;
        }

        allVerts.Clear();
        allVerts.AddRange(meshVerts);
        allVerts.AddRange(tailVerts);
        allUVs.Clear();
        allUVs.AddRange(uv);
        allUVs.AddRange(tailUVs);
        allTris.Clear();
        allTris.AddRange(tris);
        allTris.AddRange(tailTris);
        mesh.Clear();
        mesh.SetVertices(allVerts);
        mesh.SetUVs(0, allUVs);
        mesh.SetTriangles(allTris, 0);
    }

    /// <summary>
    /// Reshapes the committed end pair for a smooth turn: on a turn of more than 5 degrees the inner corner moves to
    /// where the two inner edges cross and folded triangles are collapsed; otherwise the pair is square to the last
    /// segment. A crossing that is not finite (nearly parallel edges) leaves the pair square.
    /// </summary>
    private void ReshapeEndPair(Vector3 a, Vector3 p, Vector3 d, float t, Vector3 La, Vector3 Lb, int T)
    {
        int M = meshVerts.Count;
        if (t < -FoldCorrectionAngle)
        {
            var x = GameUtils.Geometry.GetCrossingPoint(a + La, p, a + Lb, d);
            if (float.IsFinite(x.X) && float.IsFinite(x.Y))
            {
                meshVerts[M - 1] = x;
                meshVerts[M - 2] = a - La;
                if (!Clockwise(meshVerts[tris[T - 6]], meshVerts[tris[T - 5]], meshVerts[tris[T - 4]]))
                    meshVerts[tris[T - 4]] = meshVerts[tris[T - 5]];
                if (!Clockwise(tailVerts[0], x, tailVerts[2]))
                    tailVerts[2] = tailVerts[4] = x;
                return;
            }
        }
        else if (t > FoldCorrectionAngle)
        {
            var x = GameUtils.Geometry.GetCrossingPoint(a - La, p, a - Lb, d);
            if (float.IsFinite(x.X) && float.IsFinite(x.Y))
            {
                meshVerts[M - 1] = a + La;
                meshVerts[M - 2] = x;
                if (!Clockwise(meshVerts[tris[T - 3]], meshVerts[tris[T - 2]], meshVerts[tris[T - 1]]))
                {
                    if (logFoldFixes) Log.Info("Fixing");
                    meshVerts[tris[T - 1]] = meshVerts[tris[T - 3]];
                }
                if (!Clockwise(x, tailVerts[2], tailVerts[1]))
                    tailVerts[1] = tailVerts[3] = x;
                return;
            }
        }
        meshVerts[M - 1] = a + La;
        meshVerts[M - 2] = a - La;
    }

    /// <summary>Commits the fixed part of the tail after a sample; the end cap stays provisional.</summary>
    public void SampleMeshDataLists()
    {
        (int verts, int indices) = tailType switch
        {
            TailType.Start => (8, 12),
            TailType.Smooth => (3, 9),
            _ => (12, 18),
        };
        verts = Math.Min(verts, tailVerts.Length);
        indices = Math.Min(indices, tailTris.Length);
        for (int i = 0; i < verts; i++)
        {
            meshVerts.Add(tailVerts[i]);
            uv.Add(tailUVs[i]);
        }
        for (int i = 0; i < indices; i++) tris.Add(tailTris[i]);
    }

    /// <summary>Recomputes the mesh's bounds.</summary>
    public virtual void RecalculateBounds() => mesh.RecalculateBounds();
}
