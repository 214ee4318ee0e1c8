using System.Numerics;

namespace Wumblet.Engine;

/// <summary>
/// Queries of the navigation mesh of the running engine (built from the enabled <see cref="NavMeshSurface"/>s,
/// carving <see cref="NavMeshObstacle"/>s and <see cref="OffMeshLink"/>s; rebuilt when they change).
/// Area masks have one bit per area; <see cref="AllAreas"/> takes every area.
/// </summary>
public static class NavMesh
{
    public const int AllAreas = NavMeshAreas.AllAreas;

    private static NavMeshWorld W => NavMeshWorld.For(EngineRuntime.Current);

    /// <summary>
    /// The mesh point nearest to <paramref name="sourcePosition"/> within <paramref name="maxDistance"/>. A miss
    /// returns false with a hit whose position is (∞, ∞, ∞).
    /// </summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask = AllAreas)
    {
        var mesh = W.EnsureBuilt();
        int t = mesh.Nearest(sourcePosition, maxDistance, areaMask, out var p, out float d);
        if (t < 0)
        {
            hit = NavMeshHit.Miss;
            return false;
        }
        hit = new NavMeshHit { Position = p, Distance = d, Normal = Vec3.Up, Mask = 1 << (mesh.Tris[t].Area & 31), Hit = true };
        return true;
    }

    /// <summary>
    /// A path from source to target: its corners include both ends (or the reachable point nearest the target for a
    /// partial path). False (and an invalid path) when the source is not within 2 units of the mesh.
    /// </summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        var mesh = W.EnsureBuilt();
        bool ok = mesh.FindPath(sourcePosition, targetPosition, areaMask, path);
        if (!ok) path.ClearCorners();
        return ok && path.Status != NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Walks the mesh in a straight line; true (with the border point) when a border is met before the target.</summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask = AllAreas) =>
        W.EnsureBuilt().Raycast(sourcePosition, targetPosition, areaMask, out hit);

    /// <summary>Index of a named area ("Walkable" 0, "Not Walkable" 1, "Jump" 2, or one named with <see cref="SetAreaName"/>); -1 if none.</summary>
    public static int GetAreaFromName(string name)
    {
        var names = W.AreaNames;
        for (int i = 0; i < names.Length; i++)
            if (names[i] == name) return i;
        return -1;
    }

    public static void SetAreaName(int area, string name)
    {
        if ((uint)area >= 32) throw new ArgumentOutOfRangeException(nameof(area));
        W.AreaNames[area] = name;
    }

    /// <summary>Cost per unit of walking through an area (1 by default, "Jump" 2).</summary>
    public static float GetAreaCost(int area) => (uint)area < 32 ? W.AreaCosts[area] : 1f;

    public static void SetAreaCost(int area, float cost)
    {
        if ((uint)area >= 32) throw new ArgumentOutOfRangeException(nameof(area));
        W.AreaCosts[area] = MathF.Max(1f, cost);
    }

    /// <summary>Rebuilds the mesh now (normally it happens by itself before the next query or agent step).</summary>
    public static void Rebuild()
    {
        W.MarkDirty();
        W.EnsureBuilt();
    }

    /// <summary>The mesh's triangles (for drawing and checks).</summary>
    public static NavMeshTriangulation CalculateTriangulation()
    {
        var mesh = W.EnsureBuilt();
        var indices = new int[mesh.Tris.Length * 3];
        var areas = new int[mesh.Tris.Length];
        for (int i = 0; i < mesh.Tris.Length; i++)
        {
            indices[3 * i] = mesh.Tris[i].A;
            indices[3 * i + 1] = mesh.Tris[i].B;
            indices[3 * i + 2] = mesh.Tris[i].C;
            areas[i] = mesh.Tris[i].Area;
        }
        return new NavMeshTriangulation((Vector3[])mesh.Verts.Clone(), indices, areas);
    }
}

/// <summary>Vertices, three indices a triangle, and the area of each triangle.</summary>
public sealed record NavMeshTriangulation(Vector3[] Vertices, int[] Indices, int[] Areas);
