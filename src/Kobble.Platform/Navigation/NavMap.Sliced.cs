using System.Numerics;

namespace Kobble.Platform.Navigation;

// Searches for agents that already walk a path (a followed target that moved on), and first paths too long to find
// at once: queued, and run a slice of work a frame so that no frame takes a whole long search; the agent walks its
// old path, or stands, until the new one is ready.
public sealed partial class NavMap
{
    /// <summary>
    /// Work a frame for searches carried over frames: layers expanded plus cells crossed by the sight tests of
    /// the string pulling. A few hundredths of a millisecond; a search across a large house takes some frames.
    /// </summary>
    public int SearchWorkPerFrame = 100;

    /// <summary>
    /// The most search work an agent's first path gets at once, when it is asked for (layers expanded): most
    /// searches need far less; a longer one is carried over frames like a followed target's.
    /// </summary>
    public int FirstPathWorkAtOnce = 1000;

    readonly PathSearch _sliced = new();
    readonly List<NavMeshAgent> _waiting = new(16); // room for a crowd, so that queueing allocates nothing
    NavMeshAgent? _searching;
    bool _smoothing;
    int _slicedVersion, _slicedStartLayer, _slicedGoalLayer, _smoothAt, _smoothTo, _anchorLayer;
    Vector3 _slicedStart, _slicedGoal, _anchor;
    NavPathStatus _slicedStatus;
    readonly List<Vector3> _slicedCorners = new(32);
    readonly List<int> _slicedLayers = new(32);
    long _sightSteps;

    /// <summary>Work done by searches carried over frames, all told (for tests and benchmarks).</summary>
    internal long SlicedWork { get; private set; }

    /// <summary>Puts an agent in line for a search over frames toward its destination; it stays in line once.</summary>
    internal void RequestSearch(NavMeshAgent agent)
    {
        if (_searching == agent || _waiting.Contains(agent)) return;
        _waiting.Add(agent);
    }

    /// <summary>Takes an agent out of line, and drops its search if it is under way.</summary>
    internal void CancelSearch(NavMeshAgent agent)
    {
        if (_searching == agent)
        {
            _searching = null;
            return;
        }
        _waiting.Remove(agent);
    }

    internal bool IsSearchingFor(NavMeshAgent agent) => _searching == agent || _waiting.Contains(agent);

    /// <summary>The map changed under a search under way: its agent goes back to the front of the line.</summary>
    void AbandonSlicedSearch()
    {
        if (_searching is not { } agent) return;
        _searching = null;
        _waiting.Insert(0, agent);
    }

    void RunSlicedSearches()
    {
        int budget = Math.Max(1, SearchWorkPerFrame);
        bool begun = false;
        while (budget > 0)
        {
            if (_searching is null)
            {
                // one new search a frame at most, so a crowd spreads its searches over frames
                if (begun || !BeginNext()) return;
                begun = true;
                continue;
            }
            if (_slicedVersion != Version)
            {
                AbandonSlicedSearch();
                continue;
            }
            int used;
            if (!_smoothing)
            {
                bool done = _sliced.Run(budget, out bool found, out used);
                if (done)
                {
                    if (found) BeginSmoothing();
                    else Finish(NavPathStatus.Invalid); // cannot happen within one region
                }
            }
            else used = SmoothSome(budget);
            used = Math.Max(used, 1);
            budget -= used;
            SlicedWork += used;
        }
    }

    bool BeginNext()
    {
        while (_waiting.Count > 0)
        {
            var agent = _waiting[0];
            _waiting.RemoveAt(0);
            if (!agent.IsActiveAndEnabled) continue;
            _searching = agent;
            _slicedVersion = Version;
            _smoothing = false;
            _slicedCorners.Clear();
            _slicedLayers.Clear();
            if (!Ends(agent.Feet, agent.Destination, out _slicedStartLayer, out _slicedStart, out _slicedGoalLayer, out _slicedGoal, out _slicedStatus))
            {
                Finish(NavPathStatus.Invalid);
                return true;
            }
            Searches++;
            Corner(_slicedStart, _slicedStartLayer);
            if (_slicedGoalLayer == _slicedStartLayer || LineOfSight(_slicedStart, _slicedStartLayer, _slicedGoal, _slicedGoalLayer))
            {
                Corner(_slicedGoal, _slicedGoalLayer);
                Finish(_slicedStatus);
                return true;
            }
            _sliced.Begin(_grid, _slicedStartLayer, _slicedGoalLayer);
            return true;
        }
        return false;
    }

    void BeginSmoothing()
    {
        _smoothing = true;
        _anchor = _slicedStart;
        _anchorLayer = _slicedStartLayer;
        _smoothAt = 0;
        _smoothTo = 1;
    }

    /// <summary>The string pulling of <see cref="Smooth"/>, a piece at a time; returns the work done.</summary>
    int SmoothSome(int budget)
    {
        var path = _sliced.CellPath;
        int n = path.Count;
        long before = _sightSteps;
        while (_smoothAt < n - 1)
        {
            int spent = (int)(_sightSteps - before);
            if (spent >= budget) return spent;
            int next = _smoothTo + 1;
            if (next < n && LineOfSight(_anchor, _anchorLayer, PathPoint(path, next, _slicedGoal), path[next]))
            {
                _smoothTo = next;
                _sightSteps++; // a test costs something even between neighbours
                continue;
            }
            _anchor = PathPoint(path, _smoothTo, _slicedGoal);
            _anchorLayer = path[_smoothTo];
            Corner(_anchor, _anchorLayer);
            _smoothAt = _smoothTo;
            _smoothTo = _smoothAt + 1;
        }
        int used = (int)(_sightSteps - before);
        Finish(_slicedStatus);
        return used;
    }

    void Corner(Vector3 point, int layer)
    {
        _slicedCorners.Add(point);
        _slicedLayers.Add(layer);
    }

    void Finish(NavPathStatus status)
    {
        var agent = _searching;
        _searching = null;
        _smoothing = false;
        if (agent is not null && agent.IsActiveAndEnabled) agent.TakePath(status, _slicedCorners, _slicedLayers);
    }
}
