using System.Globalization;
using System.Numerics;
using Tallowick.Core;
using Wumblet.Engine;

namespace Velk.CreativePlay;

/// <summary>
/// One piece of tissue paper cut out and lying on the collage canvas: a filled mesh of its closed clockwise outline
/// whose texture coordinates are world positions (so it shows the part of the sheet it was cut from), the outline and
/// a larger tap area in world coordinates for hit tests, and its own drop shadow, dashed highlight and blend preview.
/// </summary>
public sealed class CutoutShape
{
    public const string LayerName = "Cutouts";
    public const string SortingLayer = "Cutouts";
    public const string ShadowSortingLayer = "Shadows";
    public const string PreviewSortingLayer = "BlendedPreviews";
    /// <summary>How far the tap area reaches beyond the outline (world units).</summary>
    public const float TapAreaReach = 0.67f;

    private static readonly AppSlot<int> Counter = new(0);

    public GameObject gameObject;
    /// <summary>The closed clockwise outline in local coordinates (the list handed to the constructor).</summary>
    public List<Vector2> outline;
    public List<Vector2> worldOutline;
    public List<Vector2> tapAreaOutline;
    public List<Vector2> tapAreaWorldOutline;
    public MyBounds bounds;
    public MyBounds worldBounds;
    public MyLine? highlight;
    public int sortingOrder;
    public MeshRenderer solidBaseRenderer;
    public MeshRenderer? paintOverRenderer;
    public Texture2D? mainTexture;
    public MeshRenderer? blendPreviewRenderer;
    public MyShadowLine? shadow;
    public bool isLiftOff;
    public GameObject? blendedPreview;
    public Vector2 centroid;
    public Mesh mesh;

    /// <summary>Shapes made so far in this run (names them, gives each its first sorting order); never reset.</summary>
    public static int shapeCounter { get => Counter.Value; set => Counter.Value = value; }

    public CutoutShape(List<Vector2> oLine, Material sharedMat)
    {
        if (!Geometry.IsOrderClockWise(oLine)) oLine.Reverse();
        if (oLine.Count > 0 && (oLine[^1] - oLine[0]).LengthSquared() >= Geometry.CoincideSquared) oLine.Add(oLine[0]);
        gameObject = new GameObject("CutOutShape" + shapeCounter.ToString(CultureInfo.InvariantCulture));
        CloneObjectsController.In(gameObject.App()).AddClone(gameObject);
        gameObject.Transform.Position = Vector3.Zero;
        gameObject.Layer = CutoutLayerIndex();
        var filter = gameObject.AddComponent<MeshFilter>();
        solidBaseRenderer = gameObject.AddComponent<MeshRenderer>();
        solidBaseRenderer.CastShadows = false;
        solidBaseRenderer.ReceiveShadows = false;
        solidBaseRenderer.SharedMaterial = sharedMat;
        solidBaseRenderer.SortingLayerName = SortingLayer;
        bounds = Geometry.GetOutlineBounds(oLine);
        var points = oLine.ToArray();
        var vertices = new Vector3[points.Length];
        var uv = new Vector2[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            vertices[i] = new Vector3(points[i].X, points[i].Y, 0f);
            uv[i] = points[i];
        }
        mesh = new Mesh { Name = gameObject.Name };
        mesh.SetVertices(vertices);
        mesh.SetUVs(0, uv);
        mesh.SetTriangles(Geometry.Triangulate(points), 0);
        filter.Mesh = mesh;
        SetSortingOrder(shapeCounter);
        outline = oLine;
        worldOutline = new List<Vector2>(oLine);
        worldBounds = new MyBounds(bounds);
        tapAreaOutline = GetExtrudedOutline(outline, TapAreaReach);
        tapAreaWorldOutline = new List<Vector2>(tapAreaOutline);
        shapeCounter++;
    }

    /// <summary>The engine layer "Cutouts" (named on first use).</summary>
    private static int CutoutLayerIndex()
    {
        int l = LayerMask.NameToLayer(LayerName);
        return l >= 0 ? l : LayerMask.Define(LayerName);
    }

    public void SetSortingOrder(int order)
    {
        sortingOrder = order;
        solidBaseRenderer.SortingOrder = 2 * order + 1;
    }

    /// <summary>Places <see cref="worldOutline"/>, <see cref="tapAreaWorldOutline"/> and <see cref="worldBounds"/> by the object's position and z turn.</summary>
    public void UpdateWorldOutlineAndBounds()
    {
        var t = gameObject.Transform;
        var p = new Vector2(t.Position.X, t.Position.Y);
        var r = Wumblet.Engine.Quat.Euler(0f, 0f, t.EulerAngles.Z);
        Vector2 Place(Vector2 v)
        {
            var turned = Vector3.Transform(new Vector3(v, 0f), r);
            return p + new Vector2(turned.X, turned.Y);
        }
        for (int i = 0; i < outline.Count; i++) worldOutline[i] = Place(outline[i]);
        for (int i = 0; i < tapAreaOutline.Count; i++) tapAreaWorldOutline[i] = Place(tapAreaOutline[i]);
        Span<Vector2> corners = stackalloc Vector2[4]
        {
            Place(bounds.min), Place(bounds.max), Place(new Vector2(bounds.min.X, bounds.max.Y)), Place(new Vector2(bounds.max.X, bounds.min.Y)),
        };
        var min = corners[0];
        var max = corners[0];
        foreach (var c in corners)
        {
            min = Vector2.Min(min, c);
            max = Vector2.Max(max, c);
        }
        worldBounds.SetMinMax(min, max);
        worldBounds.center = Place(bounds.center);
    }

    /// <summary>Shows the shape in another tissue blended with its own (a child object sharing the mesh).</summary>
    public void MakeBlendedPreview(Shader blendShader, Texture2D? blendTexture, float blend)
    {
        DeleteBlendedPreview();
        blendedPreview = new GameObject("BlendedPreview");
        blendedPreview.Transform.SetParent(gameObject.Transform, false);
        blendedPreview.Transform.LocalPosition = Vector3.Zero;
        blendedPreview.Transform.LocalRotation = Quaternion.Identity;
        blendedPreview.AddComponent<MeshFilter>().SharedMesh = mesh;
        blendPreviewRenderer = blendedPreview.AddComponent<MeshRenderer>();
        blendPreviewRenderer.CastShadows = false;
        blendPreviewRenderer.ReceiveShadows = false;
        var own = solidBaseRenderer.SharedMaterial;
        var material = new Material(blendShader) { Name = "BlendedPreview" };
        material.SetTexture("_MainTex", own?.MainTexture);
        material.SetTexture("_Texture2", blendTexture);
        material.SetFloat("_Blend", blend);
        var scale = own?.MainTextureScale ?? Vector2.One;
        var offset = own?.MainTextureOffset ?? Vector2.Zero;
        material.SetTextureScale("_MainTex", scale);
        material.SetTextureScale("_Texture2", scale);
        material.SetTextureOffset("_MainTex", offset);
        material.SetTextureOffset("_Texture2", offset);
        blendPreviewRenderer.SharedMaterial = material;
        blendPreviewRenderer.SortingLayerName = PreviewSortingLayer;
        blendPreviewRenderer.SortingOrder = sortingOrder;
    }

    public void DeleteBlendedPreview()
    {
        if (blendedPreview.Exists()) EngineObject.Destroy(blendedPreview);
        blendedPreview = null;
    }

    /// <summary>Shows the dashed outline; a shape that has one already only shows it again (first colour, width and bias stay).</summary>
    public void HighlightOutline(Material mat, Color c, float width, float bias)
    {
        if (highlight is not null)
        {
            highlight.gameObject.SetActive(true);
            return;
        }
        highlight = new MyLine(c, width, mat, bias);
        var points = new List<Vector2>(outline);
        if (points.Count > 0 && (points[^1] - points[0]).LengthSquared() >= Geometry.CoincideSquared) points.Add(points[0]);
        highlight.SetPositions(points);
        highlight.gameObject.Transform.SetParent(gameObject.Transform, false);
        highlight.gameObject.Transform.LocalPosition = Vector3.Zero;
        highlight.gameObject.Transform.LocalRotation = Quaternion.Identity;
    }

    public void TurnOffHighlight()
    {
        if (highlight is not null) highlight.gameObject.SetActive(false);
    }

    /// <summary>Shows the drop shadow, making it from <paramref name="mat"/> the first time.</summary>
    public void DropShadow(Material mat)
    {
        Log.Info(gameObject.Name + " isLiftOff: " + (isLiftOff ? "True" : "False"));
        if (isLiftOff) return;
        if (shadow is not null) shadow.gameObject.SetActive(true);
        else
        {
            shadow = new MyShadowLine(outline, mat, 0.35f);
            shadow.SetSortingLayer(ShadowSortingLayer);
        }
        isLiftOff = true;
        Attach(shadow.gameObject);
    }

    /// <summary>Shows the shadow made earlier by <see cref="DropShadow(Material)"/>.</summary>
    public void DropShadow()
    {
        if (isLiftOff) return;
        if (shadow is null)
        {
            Log.Error(gameObject.Name + " has no shadow to show");
            return;
        }
        shadow.gameObject.SetActive(true);
        isLiftOff = true;
        Attach(shadow.gameObject);
    }

    public void TurnOffShadow()
    {
        if (shadow is not null) shadow.gameObject.SetActive(false);
        isLiftOff = false;
    }

    private void Attach(GameObject child)
    {
        child.Transform.SetParent(gameObject.Transform, false);
        child.Transform.LocalPosition = Vector3.Zero;
        child.Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Destroys the shadow, the highlight, the mesh and the object.</summary>
    public void Destroy()
    {
        shadow?.Destroy();
        highlight?.Destroy();
        EngineObject.Destroy(mesh);
        EngineObject.Destroy(gameObject);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Unit-vector slerp of the plane.</summary>
    private static Vector2 Slerp(Vector2 a, Vector2 b, float t)
    {
        var v = Helpers.SlerpVector(new Vector3(a, 0f), new Vector3(b, 0f), t);
        return new Vector2(v.X, v.Y);
    }

    /// <summary>The clockwise outline grown outwards by <paramref name="r"/>: arcs on convex corners, mitres on concave ones, small loops cut out.</summary>
    private static List<Vector2> GetExtrudedOutline(List<Vector2> oLine, float r)
    {
        int s0 = 0;
        for (int i = 1; i < oLine.Count; i++)
            if (oLine[i].Y < oLine[s0].Y) s0 = i;
        var ring = new List<Vector2>(oLine.Count);
        int end = oLine.Count;
        if (end > 1 && (oLine[^1] - oLine[0]).LengthSquared() < Geometry.CoincideSquared) end--;
        for (int i = s0; i < end; i++) ring.Add(oLine[i]);
        for (int i = 0; i < s0; i++) ring.Add(oLine[i]);
        int m = ring.Count;
        var e = new List<Vector2>(m * 3);
        if (m < 2) return e;
        var prevDir = Vector2.Normalize(ring[0] - ring[m - 1]);
        var prevN = new Vector2(-prevDir.Y, prevDir.X);
        for (int j = 0; j < m; j++)
        {
            var dir = Vector2.Normalize(ring[(j + 1) % m] - ring[j]);
            var curN = new Vector2(-dir.Y, dir.X);
            float turn = Cross(prevDir, dir);
            float angle = MyShadowLine.UnsignedAngle(prevDir, dir);
            if (angle < 10f) e.Add(ring[j] + prevN * r);
            else if (turn <= 0f)
            {
                e.Add(ring[j] + prevN * r);
                int k = (int)MathF.Floor(angle / 30f);
                for (int t = 1; t <= k; t++) e.Add(ring[j] + Slerp(prevN, curN, (float)t / (k + 1)) * r);
                e.Add(ring[j] + curN * r);
            }
            else e.Add(Geometry.GetCrossingPoint(ring[j] + curN * r, dir, ring[j] + prevN * r, prevDir));
            prevDir = dir;
            prevN = curN;
        }
        RemoveLoops(e);
        return e;
    }

    /// <summary>Cuts out the small loops that offset points form at concave parts, walking forwards from the start.</summary>
    private static void RemoveLoops(List<Vector2> e)
    {
        int q = e.Count;
        if (q < 4) return;
        int j = 0;
        while (true)
        {
            if (j + 2 < q - 1)
            {
                int best = -1;
                float bestDistance = float.PositiveInfinity;
                var bestPoint = Vector2.Zero;
                var a = e[j + 1] - e[j];
                for (int s = j + 2; s <= q - 2; s++)
                {
                    var b = e[s + 1] - e[s];
                    if (!(Cross(a, b) > 0f) || !Geometry.DoSegmentsIntersect(e[j], e[j + 1], e[s], e[s + 1])) continue;
                    var x = Geometry.GetCrossingPoint(e[j], a, e[s], b);
                    float d = (x - e[j]).LengthSquared();
                    if (d < bestDistance)
                    {
                        bestDistance = d;
                        best = s;
                        bestPoint = x;
                    }
                }
                if (best >= 0)
                {
                    e.RemoveRange(j + 1, best - j);
                    e.Insert(j + 1, bestPoint);
                    q = e.Count;
                }
            }
            j++;
            if (j >= q - 3) break;
        }
    }
}
