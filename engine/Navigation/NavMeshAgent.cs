using System.Numerics;

namespace Wumblet.Engine;

/// <summary>
/// Walks its object over the navigation mesh to a destination: paths are computed at once when the destination
/// is set (and again when the mesh changes), the agent accelerates towards each corner in turn, turns towards its
/// way at <see cref="AngularSpeed"/>, brakes before the end and stops within <see cref="StoppingDistance"/>.
/// Agents move after Update and tweens. The object stands <see cref="BaseOffset"/> above the agent's point on the mesh.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    private float _speed = 3.5f;
    private float _angularSpeed = 120f;
    private float _acceleration = 8f;
    private float _stoppingDistance;
    private float _radius = 0.5f;
    private float _height = 2f;
    private float _baseOffset;
    private bool _autoBraking = true;
    private bool _updatePosition = true;
    private bool _updateRotation = true;
    private bool _autoTraverse = true;
    private int _areaMask = NavMeshAreas.AllAreas;

    [NonSerialized] private NavMeshPath _path = new();
    [NonSerialized] private Vector3 _pos;
    [NonSerialized] private int _tri = -1;
    [NonSerialized] private int _corner;
    [NonSerialized] private Vector3 _velocity;
    [NonSerialized] private Vector3 _desired;
    [NonSerialized] private Vector3 _destination;
    [NonSerialized] private bool _hasDestination;
    [NonSerialized] private bool _isStopped;
    [NonSerialized] private int _syncedVersion = -1;
    [NonSerialized] private int _triVersion = -1;
    [NonSerialized] private OffMeshLinkData _link;
    [NonSerialized] private bool _onLink;
    [NonSerialized] private bool _traversing;
    [NonSerialized] private NavMeshWorld? _world;

    public float Speed { get => _speed; set => _speed = MathF.Max(0, value); }
    /// <summary>Degrees per second.</summary>
    public float AngularSpeed { get => _angularSpeed; set => _angularSpeed = MathF.Max(0, value); }
    public float Acceleration { get => _acceleration; set => _acceleration = MathF.Max(0, value); }
    public float StoppingDistance { get => _stoppingDistance; set => _stoppingDistance = MathF.Max(0, value); }
    /// <summary>Keeps the agent this far from non-carving obstacles.</summary>
    public float Radius { get => _radius; set => _radius = MathF.Max(0, value); }
    public float Height { get => _height; set => _height = MathF.Max(0, value); }
    public float BaseOffset { get => _baseOffset; set => _baseOffset = value; }
    /// <summary>Slow down before the destination so as to stop on it.</summary>
    public bool AutoBraking { get => _autoBraking; set => _autoBraking = value; }
    /// <summary>When false the agent moves its own point (<see cref="NextPosition"/>) and leaves the transform alone.</summary>
    public bool UpdatePosition { get => _updatePosition; set => _updatePosition = value; }
    public bool UpdateRotation { get => _updateRotation; set => _updateRotation = value; }
    /// <summary>When true the agent crosses off-mesh links by itself; otherwise it waits on the link for <see cref="CompleteOffMeshLink"/>.</summary>
    public bool AutoTraverseOffMeshLink { get => _autoTraverse; set => _autoTraverse = value; }
    public int AreaMask { get => _areaMask; set => _areaMask = value; }

    /// <summary>Where the agent goes (setting it is <see cref="SetDestination"/>).</summary>
    public Vector3 Destination
    {
        get => _hasDestination ? _destination : Position;
        set => SetDestination(value);
    }

    public NavMeshPath Path => _path;
    public bool HasPath => _path.CornerCount > 0 && _path.Status != NavMeshPathStatus.PathInvalid;
    /// <summary>Paths are computed at once, so this is always false.</summary>
    public bool PathPending => false;
    public NavMeshPathStatus PathStatus => _path.Status;
    public bool IsPathStale => _world is not null && _path.MeshVersion != _world.Version;

    public bool IsStopped
    {
        get => _isStopped;
        set => _isStopped = value;
    }

    public Vector3 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>The velocity the agent wants: towards its next corner at its speed (zero when arrived or stopped).</summary>
    public Vector3 DesiredVelocity => _desired;

    /// <summary>The agent's point on the mesh (the transform is this plus the base offset when it updates position).</summary>
    public Vector3 NextPosition
    {
        get => _pos;
        set => Warp(value + new Vector3(0, _baseOffset, 0));
    }

    private Vector3 Position => _pos;

    /// <summary>The corner the agent is heading for.</summary>
    public Vector3 SteeringTarget => HasPath && _corner < _path.CornerCount ? _path.CornerList[_corner] : _pos;

    /// <summary>Distance left along the path (0 without a path).</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return 0f;
            var corners = _path.CornerList;
            if (_corner >= corners.Count) return 0f;
            float d = Vector3.Distance(_pos, corners[_corner]);
            for (int i = _corner + 1; i < corners.Count; i++) d += Vector3.Distance(corners[i - 1], corners[i]);
            return d;
        }
    }

    public bool IsOnNavMesh => _tri >= 0 || _onLink;
    public bool IsOnOffMeshLink => _onLink;
    public OffMeshLinkData CurrentOffMeshLinkData => _onLink ? _link : default;

    public OffMeshLinkData NextOffMeshLinkData
    {
        get
        {
            if (!HasPath) return default;
            for (int i = _corner; i < _path.LinkAt.Count; i++)
                if (_path.LinkAt[i] >= 0) return LinkData(i);
            return default;
        }
    }

    /// <summary>Computes a path to the destination and starts following it; false when the agent is not on the mesh.</summary>
    public bool SetDestination(Vector3 target)
    {
        var world = EnsureWorld();
        world.EnsureBuilt();
        if (!IsOnNavMesh && !TryPlace(world, Transform.Position))
        {
            Log.Error("NavMeshAgent::SetDestination - \"SetDestination\" can only be called on an active agent that has been placed on a NavMesh.");
            return false;
        }
        // The mesh was rebuilt since the agent was placed (an obstacle switched off, say): its triangle is stale.
        if (!_onLink && _triVersion != world.Mesh.Version) TryPlace(world, _pos + new Vector3(0, _baseOffset, 0));
        _destination = target;
        _hasDestination = true;
        if (_onLink) return true; // the path is made again when the link is done
        return Repath(world);
    }

    /// <summary>Follows a path computed elsewhere.</summary>
    public bool SetPath(NavMeshPath path)
    {
        if (path.Status == NavMeshPathStatus.PathInvalid || path.CornerCount == 0) return false;
        _path.CopyFrom(path);
        _corner = Math.Min(1, _path.CornerCount - 1);
        _destination = path.CornerList[^1];
        _hasDestination = true;
        return true;
    }

    public void ResetPath()
    {
        _path.ClearCorners();
        _hasDestination = false;
        _corner = 0;
    }

    /// <summary>Places the agent at the mesh point nearest to <paramref name="position"/> (the object's position) at once.</summary>
    public bool Warp(Vector3 position)
    {
        var world = EnsureWorld();
        world.EnsureBuilt();
        _onLink = false;
        _traversing = false;
        _velocity = Vector3.Zero;
        bool ok = TryPlace(world, position);
        if (ok && _updatePosition) WriteTransform();
        if (ok && _hasDestination) Repath(world);
        return ok;
    }

    /// <summary>Moves the agent by an offset, kept on the mesh.</summary>
    public void Move(Vector3 offset)
    {
        var world = EnsureWorld();
        var mesh = world.EnsureBuilt();
        if (_tri < 0) return;
        _pos = mesh.MoveAlongSurface(_pos, _tri, _pos + offset, _areaMask, out _tri);
        if (_updatePosition) WriteTransform();
    }

    /// <summary>Ends the crossing of the current off-mesh link: the agent stands at its end and goes on.</summary>
    public void CompleteOffMeshLink()
    {
        if (!_onLink) return;
        var world = EnsureWorld();
        var mesh = world.EnsureBuilt();
        var end = _link.EndPos;
        _onLink = false;
        _traversing = false;
        _tri = mesh.Nearest(end, 2f, _areaMask, out var p, out _);
        _pos = _tri >= 0 ? p : end;
        if (_updatePosition) WriteTransform();
        if (_hasDestination) Repath(world);
    }

    /// <summary>A path from the agent to the target, without following it.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath path)
    {
        var mesh = EnsureWorld().EnsureBuilt();
        return mesh.FindPath(_pos, target, _areaMask, path) && path.Status != NavMeshPathStatus.PathInvalid;
    }

    public bool Raycast(Vector3 target, out NavMeshHit hit) => EnsureWorld().EnsureBuilt().Raycast(_pos, target, _areaMask, out hit);

    private NavMeshWorld EnsureWorld() => _world ??= NavMeshWorld.For(Runtime);

    private bool TryPlace(NavMeshWorld world, Vector3 objectPosition)
    {
        var foot = objectPosition - new Vector3(0, _baseOffset, 0);
        _tri = world.Mesh.Nearest(foot, MathF.Max(1f, _height), _areaMask, out var p, out _);
        _triVersion = world.Mesh.Version;
        if (_tri < 0) return false;
        _pos = p;
        _syncedVersion = -1;
        return true;
    }

    private bool Repath(NavMeshWorld world)
    {
        var mesh = world.Mesh;
        if (!mesh.FindPath(_pos, _destination, _areaMask, _path))
        {
            _path.ClearCorners();
            return false;
        }
        _corner = _path.LinkAt.Count > 0 && _path.LinkAt[0] >= 0 ? 0 : Math.Min(1, _path.CornerCount - 1);
        SkipReachedCorners();
        return true;
    }

    private void SkipReachedCorners()
    {
        var corners = _path.CornerList;
        while (_corner < corners.Count - 1 && _path.LinkAt[_corner] < 0 && HorizontalDistance(_pos, corners[_corner]) < 0.01f) _corner++;
    }

    private static float HorizontalDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    private OffMeshLinkData LinkData(int cornerIndex)
    {
        var mesh = _world?.Mesh;
        int li = _path.LinkAt[cornerIndex];
        var data = new OffMeshLinkData { Valid = true, Activated = true, StartPos = _path.CornerList[cornerIndex] };
        if (cornerIndex + 1 < _path.CornerCount) data.EndPos = _path.CornerList[cornerIndex + 1];
        if (mesh is not null && li >= 0 && li < mesh.Links.Length)
        {
            data.OffMeshLink = mesh.Links[li].Source;
            data.Activated = data.OffMeshLink?.Activated ?? true;
        }
        return data;
    }

    // ------------------------------------------------------------ stepping

    internal void Step(NavMeshWorld world, float dt)
    {
        var mesh = world.Mesh;
        // The transform was moved by someone else: take the agent along.
        if (_updatePosition && _syncedVersion != Transform.Version && !_onLink)
        {
            if (!TryPlace(world, Transform.Position)) { _velocity = Vector3.Zero; return; }
            if (_hasDestination && HasPath) Repath(world);
        }
        else if (_tri < 0 && !_onLink)
        {
            if (!TryPlace(world, Transform.Position)) return;
            if (_hasDestination) Repath(world);
        }
        if (_hasDestination && !_onLink && (_path.MeshVersion != mesh.Version || _triVersion != mesh.Version))
        {
            TryPlace(world, _pos + new Vector3(0, _baseOffset, 0));
            Repath(world);
        }
        if (dt <= 0f)
        {
            if (_updatePosition && !_onLink && _tri >= 0) WriteTransform();
            return;
        }

        if (_onLink)
        {
            StepLink(world, dt);
            return;
        }

        _desired = Vector3.Zero;
        if (HasPath && !_isStopped)
        {
            var corners = _path.CornerList;
            SkipReachedCorners();
            if (_corner < corners.Count)
            {
                var target = corners[_corner];
                float remaining = RemainingDistance;
                bool last = _corner == corners.Count - 1;
                if (last && remaining <= _stoppingDistance + 1e-4f)
                {
                    _desired = Vector3.Zero;
                    _velocity = Vector3.Zero;
                }
                else
                {
                    var to = target - _pos;
                    to.Y = 0;
                    float len = to.Length();
                    float speed = _speed;
                    if (_autoBraking && _acceleration > 0f)
                    {
                        float brake = MathF.Max(0f, remaining - _stoppingDistance);
                        speed = MathF.Min(speed, MathF.Sqrt(2f * _acceleration * brake) + 0.05f);
                    }
                    if (len > 1e-5f) _desired = to / len * speed;
                }
            }
        }

        // Accelerate towards the desired velocity (an acceleration of 0 never moves the agent).
        var dv = _desired - _velocity;
        float maxDv = _acceleration * dt;
        _velocity = dv.LengthSquared() <= maxDv * maxDv ? _desired : _velocity + Vector3.Normalize(dv) * maxDv;

        if (_velocity.LengthSquared() > 0f)
        {
            var step = _velocity * dt;
            // Do not run past the corner we head for.
            if (HasPath && _corner < _path.CornerCount)
            {
                var corner = _path.CornerList[_corner];
                float toCorner = HorizontalDistance(_pos, corner);
                float stepLen = new Vector2(step.X, step.Z).Length();
                bool last = _corner == _path.CornerCount - 1;
                float stopAt = last ? MathF.Max(0f, toCorner - _stoppingDistance) : toCorner;
                if (stepLen >= stopAt && stepLen > 0)
                {
                    var dir = corner - _pos; dir.Y = 0;
                    step = dir.LengthSquared() > 0 ? Vector3.Normalize(dir) * stopAt : Vector3.Zero;
                    if (last) _velocity = stopAt <= 1e-5f ? Vector3.Zero : _velocity;
                    if (!last) ArriveAtCorner();
                }
            }
            var next = _pos + step;
            next = world.KeepOutOfObstacles(next, _radius, _height);
            _pos = mesh.MoveAlongSurface(_pos, _tri, next, _areaMask, out _tri);
        }
        if (HasPath && _corner < _path.CornerCount && _path.LinkAt[_corner] >= 0 && HorizontalDistance(_pos, _path.CornerList[_corner]) < 0.05f)
            EnterLink();

        if (_updateRotation) Turn(dt, _velocity.LengthSquared() > 1e-6f ? _velocity : _desired);
        if (_updatePosition) WriteTransform();
    }

    private void ArriveAtCorner()
    {
        if (_path.LinkAt[_corner] >= 0) return;
        _corner = Math.Min(_corner + 1, _path.CornerCount - 1);
    }

    private void EnterLink()
    {
        _link = LinkData(_corner);
        _onLink = true;
        _traversing = _autoTraverse;
        _tri = -1;
        _corner = Math.Min(_corner + 1, _path.CornerCount - 1);
    }

    private void StepLink(NavMeshWorld world, float dt)
    {
        if (!_traversing)
        {
            _velocity = Vector3.Zero;
            _desired = Vector3.Zero;
            return;
        }
        var to = _link.EndPos - _pos;
        float len = to.Length();
        float step = MathF.Max(0.01f, _speed) * dt;
        if (len <= step)
        {
            _pos = _link.EndPos;
            if (_updatePosition) WriteTransform();
            CompleteOffMeshLink();
            return;
        }
        _velocity = to / len * _speed;
        _desired = _velocity;
        _pos += to / len * step;
        if (_updateRotation) Turn(dt, _velocity);
        if (_updatePosition) WriteTransform();
    }

    private void Turn(float dt, Vector3 dir)
    {
        dir.Y = 0;
        if (dir.LengthSquared() < 1e-8f) return;
        var target = Quat.LookRotation(dir, Vec3.Up);
        Transform.Rotation = Quat.RotateTowards(Transform.Rotation, target, _angularSpeed * dt);
    }

    private void WriteTransform()
    {
        Transform.Position = _pos + new Vector3(0, _baseOffset, 0);
        _syncedVersion = Transform.Version;
    }

    protected override void OnEnable()
    {
        var world = EnsureWorld();
        world.Add(this);
        world.EnsureBuilt();
        _velocity = Vector3.Zero;
        _onLink = false;
        if (!TryPlace(world, Transform.Position))
            Log.Warning($"NavMeshAgent::OnEnable - '{Name}' is not close enough to the NavMesh; it is placed when one appears");
        else _syncedVersion = Transform.Version;
    }

    /// <summary>A disabled agent forgets its path and destination (set a new one after enabling it).</summary>
    protected override void OnDisable()
    {
        _world?.Remove(this);
        _tri = -1;
        _onLink = false;
        _traversing = false;
        _velocity = Vector3.Zero;
        _desired = Vector3.Zero;
        ResetPath();
    }
}
