using System.Numerics;
using Kobble.Platform.Diagnostics;
using Kobble.Platform.Nodes;

namespace Kobble.Platform.Navigation;

/// <summary>
/// Walks its node along paths of the scene's <see cref="NavMap"/>: it speeds up, slows down before the end,
/// turns toward where it goes and keeps its feet on the floor (the node sits <see cref="BaseOffset"/> above it).
/// It moves the node directly, with no physics body. A destination it cannot reach takes it to the closest
/// point it can; while disabled it stays where it is and forgets its path.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    /// <summary>Top speed, metres a second.</summary>
    public float Speed = 3.5f;
    /// <summary>Turning speed, degrees a second.</summary>
    public float AngularSpeed = 120f;
    /// <summary>Speeding up and braking, metres a second squared.</summary>
    public float Acceleration = 8f;
    /// <summary>The agent stops this far from the end of its path.</summary>
    public float StoppingDistance;
    /// <summary>Height of the node above the floor it walks on.</summary>
    public float BaseOffset;
    /// <summary>Slow down so as to stop at the end rather than overshoot.</summary>
    public bool AutoBraking = true;
    /// <summary>Turn the node toward the direction of travel.</summary>
    public bool UpdateRotation = true;

    /// <summary>
    /// A destination that moves (a followed target) and leaves the path behind gives a new search at most this
    /// often, seconds of game time. That search runs over a few frames (<see cref="NavMap.SearchWorkPerFrame"/>);
    /// meanwhile the agent walks the path it has.
    /// </summary>
    public const float RepathInterval = 0.25f;
    const int MaxCorners = 32;

    [NonSerialized] NavMap? _map;
    [NonSerialized] List<Vector3> _corners = new(MaxCorners);
    [NonSerialized] List<float> _after = new(MaxCorners); // path length from each corner to the end
    [NonSerialized] List<Vector3> _shelf = new(MaxCorners); // the path dropped on disable, for an enable in place
    [NonSerialized] int _shelfNext, _shelfVersion;
    [NonSerialized] NavPathStatus _shelfStatus;
    [NonSerialized] int _next, _layer = -1, _pathVersion;
    [NonSerialized] float _speed, _sinceSearch = RepathInterval;
    [NonSerialized] Vector3 _destination, _velocity, _written;
    [NonSerialized] bool _hasDestination, _isStopped, _wroteOnce, _searchDue;
    [NonSerialized] NavPathStatus _status = NavPathStatus.Invalid;

    /// <summary>The point last asked for with <see cref="SetDestination"/>.</summary>
    public Vector3 Destination => _destination;

    public bool HasPath => _corners.Count > 1;

    public NavPathStatus PathStatus => _status;

    /// <summary>The current path, from its start to its end.</summary>
    public IReadOnlyList<Vector3> PathCorners => _corners;

    /// <summary>Distance left along the path (0 without one).</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return 0f;
            if (_next >= _corners.Count) return 0f;
            return Flat(_corners[_next] - Node.Position) + _after[_next];
        }
    }

    /// <summary>The agent's movement this frame, metres a second.</summary>
    public Vector3 Velocity => _velocity;

    /// <summary>A stopped agent keeps its path but does not move along it.</summary>
    public bool IsStopped
    {
        get => _isStopped;
        set
        {
            _isStopped = value;
            if (value) { _speed = 0f; _velocity = Vector3.Zero; }
        }
    }

    NavMap Map => _map ??= Scene.GetSystem<NavMap>();

    protected internal override void OnEnable()
    {
        Map.Register(this);
        // enabled again where it was disabled, on an unchanged map: the path it had still holds
        if (_shelf.Count > 1 && _wroteOnce && _shelfVersion == Map.Version && Node.Position == _written)
        {
            (_corners, _shelf) = (_shelf, _corners);
            _corners[0] = _written - new Vector3(0f, BaseOffset, 0f);
            _next = _shelfNext;
            _status = _shelfStatus;
            _pathVersion = _shelfVersion;
            MeasurePath();
        }
        else
        {
            _layer = -1;
            _wroteOnce = false;
        }
        _shelf.Clear();
    }

    protected internal override void OnDisable()
    {
        _map?.Unregister(this);
        _shelf.Clear();
        if (HasPath)
        {
            (_shelf, _corners) = (_corners, _shelf);
            _shelfNext = _next;
            _shelfVersion = _pathVersion;
            _shelfStatus = _status;
        }
        ClearPath();
        _velocity = Vector3.Zero;
        _speed = 0f;
    }

    /// <summary>
    /// Finds a path to a point and starts walking it. False when the agent is disabled or off the map; a point
    /// that cannot be reached gives a path to the closest point that can (<see cref="NavPathStatus.Partial"/>).
    /// An agent with a path keeps it, its end moved when the move allows; otherwise it walks it on while a new
    /// one is searched for over the next frames, at most once a <see cref="RepathInterval"/>. An agent without a
    /// path gets it at once unless its search is long; then it stands, <see cref="PathPending"/>, until it has it.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        _hasDestination = true;
        if (!IsActiveAndEnabled) return false;
        if (HasPath && _pathVersion == Map.Version)
        {
            if (TryMoveEnd(target))
            {
                _searchDue = false;
                Map.CancelSearch(this);
                return true;
            }
            _searchDue = true;
            if (_sinceSearch >= RepathInterval) Map.RequestSearch(this);
            return true;
        }
        return HasPath ? Repath() : RequestFirstPath();
    }

    /// <summary>A search is queued or under way for this agent.</summary>
    internal bool Searching => _map is { } map && map.IsSearchingFor(this);

    /// <summary>The agent has no path yet: the one it asked for is being searched over the coming frames.</summary>
    public bool PathPending => !HasPath && Searching;

    /// <summary>
    /// A first path, for an agent standing without one: found at once when the search takes at most
    /// <see cref="NavMap.FirstPathWorkAtOnce"/>, as most do; a longer one is carried over the next frames like a
    /// followed target's, the agent standing until it has it (<see cref="PathPending"/>), so that no frame takes a
    /// whole long search.
    /// </summary>
    bool RequestFirstPath()
    {
        var map = Map;
        if (map.IsSearchingFor(this)) return true; // asked again while it waits: the search in line goes on
        map.Prepare();
        var probe = CallProbe.Active;
        probe?.Begin();
        _status = map.FindPathWithinFrame(Feet, _destination, _corners, out int startLayer, out bool deferred);
        probe?.End(this, deferred ? "first path search, carried over" : "first path search");
        _pathVersion = map.Version;
        _searchDue = false;
        if (deferred)
        {
            map.RequestSearch(this);
            return true;
        }
        return TookWholePath(map, startLayer);
    }

    internal Vector3 Feet => Node.Position - new Vector3(0f, BaseOffset, 0f);

    /// <summary>Drops the path; the agent stops where it is.</summary>
    public void ResetPath()
    {
        _hasDestination = false;
        ClearPath();
        _speed = 0f;
        _velocity = Vector3.Zero;
    }

    /// <summary>Moves the agent at once to the walkable point nearest a position; false (and no move) when none is near.</summary>
    public bool Warp(Vector3 position)
    {
        var map = Map;
        if (!map.SamplePosition(position, map.SnapDistance, out var onMap)) return false;
        WriteNode(onMap + new Vector3(0f, BaseOffset, 0f));
        _layer = map.Locate(onMap);
        _speed = 0f;
        _velocity = Vector3.Zero;
        if (_hasDestination && IsActiveAndEnabled) Repath();
        return true;
    }

    bool Repath()
    {
        var map = Map;
        map.Prepare();
        map.CancelSearch(this);
        var probe = CallProbe.Active;
        probe?.Begin();
        _status = map.FindPath(Node.Position - new Vector3(0f, BaseOffset, 0f), _destination, _corners, out int startLayer);
        probe?.End(this, "whole path search");
        _pathVersion = map.Version;
        _searchDue = false;
        return TookWholePath(map, startLayer);
    }

    bool TookWholePath(NavMap map, int startLayer)
    {
        _sinceSearch = 0f;
        if (_status == NavPathStatus.Invalid)
        {
            ClearPath();
            return false;
        }
        if (_layer < 0)
        {
            // feet off any walkable floor (inside an obstacle's footprint, say sitting on a bench): walk from the
            // snapped start rather than up onto whatever lies above
            var feet = Node.Position - new Vector3(0f, BaseOffset, 0f);
            _layer = map.IsWalkable(feet) ? map.Locate(feet) : startLayer;
        }
        _next = 1;
        MeasurePath();
        return true;
    }

    /// <summary>
    /// A destination that moved (a followed target) without a new search: when the agent sees the new end it
    /// goes straight there; when the last corner before the end still sees an end moved a little, only the end
    /// moves. Saves a search every frame.
    /// </summary>
    bool TryMoveEnd(Vector3 target)
    {
        var map = Map;
        if (_layer < 0 || !map.IsWalkableLayer(_layer)) return false;
        // a target just off the walkable area (on a bench, by a wall) ends at the nearest point beside it
        int endLayer = map.EndNear(target, map.RegionOf(_layer), 1.5f, out var end, out bool reached);
        if (endLayer < 0) return false;
        var here = Node.Position - new Vector3(0f, BaseOffset, 0f);
        if (map.LineOfSight(here, _layer, end, endLayer))
        {
            _corners.Clear();
            _corners.Add(here);
            _corners.Add(end);
            _next = 1;
        }
        else
        {
            int last = _corners.Count - 1;
            var oldEnd = _corners[last];
            if (Flat(end - oldEnd) > 1.5f) return false;
            if (_next < last && Sees(map, _corners[last - 1], end, endLayer)) _corners[last] = end;
            // the end went round a corner: walk on through where it was
            else if (_corners.Count < MaxCorners && Sees(map, oldEnd, end, endLayer)) _corners.Add(end);
            else return false;
        }
        _status = reached ? NavPathStatus.Complete : NavPathStatus.Partial;
        MeasurePath();
        return true;
    }

    static bool Sees(NavMap map, Vector3 from, Vector3 end, int endLayer)
    {
        int fromLayer = map.Locate(from);
        return fromLayer >= 0 && map.IsWalkableLayer(fromLayer) && map.LineOfSight(from, fromLayer, end, endLayer);
    }

    void MeasurePath()
    {
        _after.Clear();
        for (int i = 0; i < _corners.Count; i++) _after.Add(0f);
        for (int i = _corners.Count - 2; i >= 0; i--) _after[i] = _after[i + 1] + Flat(_corners[i + 1] - _corners[i]);
    }

    /// <summary>
    /// The result of a search over frames, from where the agent stood when it began: the agent, which walked on
    /// meanwhile, joins it at the furthest of its first corners it can see; seeing none, it asks again.
    /// </summary>
    internal void TakePath(NavPathStatus status, List<Vector3> corners, List<int> layers)
    {
        var map = Map;
        if (status == NavPathStatus.Invalid || corners.Count < 2)
        {
            ClearPath();
            return;
        }
        var here = Feet;
        if (_layer < 0) _layer = map.IsWalkable(here) ? map.Locate(here) : layers[0];
        if (!HasPath)
        {
            // it stood where the search began: the path as found, as a whole search gives it
            _corners.Clear();
            _corners.AddRange(corners);
            Took(status, map);
            return;
        }
        int join = -1;
        if (_layer >= 0 && map.IsWalkableLayer(_layer))
        {
            for (int k = Math.Min(2, corners.Count - 1); k >= 0 && join < 0; k--)
                if (map.LineOfSight(here, _layer, corners[k], layers[k])) join = k;
        }
        if (join < 0)
        {
            map.RequestSearch(this);
            return;
        }
        _corners.Clear();
        _corners.Add(here);
        for (int k = Math.Max(join, 1); k < corners.Count; k++) _corners.Add(corners[k]);
        if (join == 0) _corners.Insert(1, corners[0]);
        Took(status, map);
    }

    void Took(NavPathStatus status, NavMap map)
    {
        _next = 1;
        _status = status;
        _pathVersion = map.Version;
        _sinceSearch = 0f;
        _searchDue = false;
        MeasurePath();
    }

    void ClearPath()
    {
        _map?.CancelSearch(this);
        _corners.Clear();
        _after.Clear();
        _next = 0;
        _status = NavPathStatus.Invalid;
        _searchDue = false;
        _sinceSearch = RepathInterval;
    }

    /// <summary>One frame of walking, called by the map after Update.</summary>
    internal void Step(float dt)
    {
        var map = Map;
        var pos = Node.Position;
        _sinceSearch += dt;
        if (_wroteOnce && Vector3.DistanceSquared(pos, _written) > 1e-8f)
        {
            // something else moved the node (a tween, a teleport): walk on from where it is now
            _layer = -1;
            if (_hasDestination) Repath();
        }
        else if (_hasDestination && _pathVersion != map.Version) Repath();
        else if (_searchDue && _sinceSearch >= RepathInterval) map.RequestSearch(this);

        if (!HasPath || _isStopped)
        {
            _speed = 0f;
            _velocity = Vector3.Zero;
            return;
        }

        float remaining = RemainingDistance - StoppingDistance;
        if (remaining <= 1e-4f)
        {
            _speed = 0f;
            _velocity = Vector3.Zero;
            return;
        }
        float wanted = Speed;
        if (AutoBraking) wanted = MathF.Min(wanted, MathF.Sqrt(2f * MathF.Max(Acceleration, 0.01f) * remaining));
        _speed = wanted < _speed ? wanted : MathUtil.MoveTowards(_speed, wanted, Acceleration * dt);
        float travel = MathF.Min(_speed * dt, remaining);

        var flat = new Vector3(pos.X, 0f, pos.Z);
        var start = flat;
        while (travel > 1e-6f && _next < _corners.Count)
        {
            var c = _corners[_next];
            var to = new Vector3(c.X, 0f, c.Z) - flat;
            float len = to.Length();
            if (len <= travel)
            {
                flat += to;
                travel -= len;
                if (_next < _corners.Count - 1) _next++;
                else break;
            }
            else
            {
                flat += to / len * travel;
                travel = 0f;
            }
            _layer = map.Follow(_layer, new Vector3(flat.X, pos.Y - BaseOffset, flat.Z));
        }

        float y = _layer >= 0 ? map.FloorAt(_layer, flat.X, flat.Z) + BaseOffset : pos.Y;
        var moved = new Vector3(flat.X, y, flat.Z);
        _velocity = (moved - pos) / dt;
        var heading = flat - start;
        if (UpdateRotation && heading.LengthSquared() > 1e-10f) Turn(heading, dt);
        WriteNode(moved);
    }

    void Turn(Vector3 heading, float dt)
    {
        var f = Node.Forward;
        float current = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
        float target = MathF.Atan2(heading.X, heading.Z) * MathUtil.Rad2Deg;
        float yaw = current + Math.Clamp(MathUtil.DeltaAngle(current, target), -AngularSpeed * dt, AngularSpeed * dt);
        Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
    }

    void WriteNode(Vector3 p)
    {
        Node.Position = p;
        _written = Node.Position;
        _wroteOnce = true;
    }

    static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
