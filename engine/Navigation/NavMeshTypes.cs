using System.Numerics;

namespace Wumblet.Engine;

public enum NavMeshPathStatus
{
    /// <summary>The path reaches the destination.</summary>
    PathComplete,
    /// <summary>The destination cannot be reached; the path ends at the nearest reachable point.</summary>
    PathPartial,
    /// <summary>No path (start not on the mesh).</summary>
    PathInvalid,
}

/// <summary>Result of a mesh query. A miss has <see cref="Hit"/> false and infinite coordinates.</summary>
public struct NavMeshHit
{
    public Vector3 Position;
    public Vector3 Normal;
    public float Distance;
    /// <summary>Bit of the area the point lies in.</summary>
    public int Mask;
    public bool Hit;

    internal static NavMeshHit Miss => new() { Position = Vec3.PositiveInfinity, Normal = Vector3.Zero, Distance = float.PositiveInfinity };
}

/// <summary>A computed path: its corners from the start to the (reached) destination.</summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> CornerList = new();
    /// <summary>For each corner: the off-mesh link that starts there, or -1.</summary>
    internal readonly List<int> LinkAt = new();
    internal int MeshVersion = -1;

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>The corners (a new array each call; see <see cref="GetCornersNonAlloc"/>).</summary>
    public Vector3[] Corners => CornerList.ToArray();
    public int CornerCount => CornerList.Count;

    /// <summary>Copies as many corners as fit; returns how many there are.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(results.Length, CornerList.Count);
        for (int i = 0; i < n; i++) results[i] = CornerList[i];
        return CornerList.Count;
    }

    public void ClearCorners()
    {
        CornerList.Clear();
        LinkAt.Clear();
        Status = NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Length along the corners.</summary>
    public float Length
    {
        get
        {
            float d = 0;
            for (int i = 1; i < CornerList.Count; i++) d += Vector3.Distance(CornerList[i - 1], CornerList[i]);
            return d;
        }
    }

    internal void CopyFrom(NavMeshPath other)
    {
        CornerList.Clear();
        CornerList.AddRange(other.CornerList);
        LinkAt.Clear();
        LinkAt.AddRange(other.LinkAt);
        Status = other.Status;
        MeshVersion = other.MeshVersion;
    }
}

/// <summary>The off-mesh link an agent stands on (or comes to next).</summary>
public struct OffMeshLinkData
{
    public Vector3 StartPos;
    public Vector3 EndPos;
    public bool Activated;
    public bool Valid;
    /// <summary>The link component, when the link came from one.</summary>
    public OffMeshLink? OffMeshLink;
}

/// <summary>Areas of the mesh: names and costs. 0 "Walkable", 1 "Not Walkable", 2 "Jump" are built in.</summary>
public static class NavMeshAreas
{
    public const int Walkable = 0;
    public const int NotWalkable = 1;
    public const int Jump = 2;
    public const int AllAreas = -1;
}
