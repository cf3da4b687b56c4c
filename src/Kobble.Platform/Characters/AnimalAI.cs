using System.Numerics;
using Kobble.Platform.Navigation;
using Kobble.Platform.Nodes;

namespace Kobble.Platform.Characters;

/// <summary>
/// An animal that roams: it strolls to random spots of its area (a centre and a radius), pauses a while at
/// each, and runs away from the node tagged "Player" when that comes close. It walks with the node's
/// <see cref="NavMeshAgent"/> when there is one, else it moves its node straight over the ground plan.
/// Switching it off (<see cref="Behaviour.Enabled"/>) stops it where it is.
/// </summary>
public sealed class AnimalWander : Behaviour
{
    public enum Mood { Resting, Strolling, Fleeing }

    public const string PlayerTag = "Player";

    /// <summary>Centre of the roaming area; unset (null), the spot the animal starts at.</summary>
    public Vector3? AreaCentre;
    public float AreaRadius = 6f;
    /// <summary>Seconds of rest at each spot, picked at random between the two.</summary>
    public float PauseMin = 1.5f, PauseMax = 4f;
    public float WalkSpeed = 1.2f;
    public float FleeSpeed = 4f;
    /// <summary>The player closer than this starts a flight.</summary>
    public float FleeRadius = 4f;
    /// <summary>How far ahead of the player a flight aims.</summary>
    public float FleeDistance = 6f;
    /// <summary>Degrees a second, when moving without an agent.</summary>
    public float TurnSpeed = 360f;

    [NonSerialized] NavMeshAgent? _agent;
    [NonSerialized] SceneNode? _player;
    [NonSerialized] float _playerLookup, _restLeft, _fleeReplan;
    [NonSerialized] Vector3 _target, _centre;
    [NonSerialized] bool _centreSet;

    public Mood State { get; private set; } = Mood.Resting;
    public bool IsFleeing => State == Mood.Fleeing;

    /// <summary>Where the animal is heading (its stroll spot or its flight point).</summary>
    public Vector3 Target => _target;

    protected internal override void OnEnable()
    {
        _agent = Node.GetBehaviour<NavMeshAgent>();
        if (!_centreSet)
        {
            _centre = AreaCentre ?? Node.Position;
            _centreSet = true;
        }
        Rest();
    }

    protected internal override void OnDisable()
    {
        if (_agent.IsAlive() && _agent.IsActiveAndEnabled) _agent.ResetPath();
    }

    protected internal override void Update()
    {
        float dt = Runtime.Time.DeltaTime;
        if (dt <= 0f) return;
        if (AreaCentre is Vector3 c) _centre = c;

        var player = FindPlayer(dt);
        float playerDist = player is null ? float.PositiveInfinity : Flat(Node.Position - player.Position).Length();

        if (playerDist < FleeRadius)
        {
            _fleeReplan -= dt;
            if (State != Mood.Fleeing || _fleeReplan <= 0f || Arrived()) Flee(player!);
        }
        else if (State == Mood.Fleeing && playerDist > FleeRadius * 1.5f) Rest();

        switch (State)
        {
            case Mood.Resting:
                _restLeft -= dt;
                if (_restLeft <= 0f) Stroll();
                break;
            case Mood.Strolling:
                if (Arrived()) Rest();
                break;
            case Mood.Fleeing:
                if (Arrived() && playerDist >= FleeRadius) Rest();
                break;
        }
        if (State != Mood.Resting && !_agent) MoveDirectly(dt);
    }

    SceneNode? FindPlayer(float dt)
    {
        if (_player.IsAlive() && (!_player.ActiveInHierarchy || !_player.CompareTag(PlayerTag))) _player = null;
        if (_player == null)
        {
            _player = null;
            _playerLookup -= dt;
            if (_playerLookup <= 0f)
            {
                _playerLookup = 0.5f; // a walk over the scene tree: not every frame
                _player = Scene.FindWithTag(PlayerTag);
            }
        }
        return _player;
    }

    void Rest()
    {
        State = Mood.Resting;
        _restLeft = Runtime.Random.Range(PauseMin, MathF.Max(PauseMin, PauseMax));
        if (_agent.IsAlive() && _agent.IsActiveAndEnabled) _agent.ResetPath();
    }

    void Stroll()
    {
        float angle = Runtime.Random.Range(0f, MathF.Tau);
        float dist = AreaRadius * MathF.Sqrt(Runtime.Random.Value); // even over the disc
        _target = _centre + new Vector3(MathF.Sin(angle) * dist, 0f, MathF.Cos(angle) * dist);
        State = Mood.Strolling;
        Go(WalkSpeed);
    }

    void Flee(SceneNode player)
    {
        var away = Flat(Node.Position - player.Position);
        away = away.LengthSquared() < 1e-6f ? Flat(Node.Forward) : Vector3.Normalize(away);
        if (away.LengthSquared() < 1e-6f) away = Vector3.UnitZ;
        _target = FleePoint(away);
        State = Mood.Fleeing;
        _fleeReplan = 0.5f;
        Go(FleeSpeed);
    }

    // turns off the way straight from the player tried in order, degrees, and the flight's share of its distance
    static readonly float[] FleeTurns = [0f, 30f, -30f, 60f, -60f, 90f, -90f];
    static readonly float[] FleeReach = [1f, 0.5f];

    /// <summary>
    /// Where a flight aims: of the ways close to straight away from the player, the first the animal can run in a
    /// straight line over the map. A point beyond a fence would send it round the fence, often back past the
    /// player, and the search for that detour can cover half the map in one frame.
    /// </summary>
    Vector3 FleePoint(Vector3 away)
    {
        var straight = Node.Position + away * FleeDistance;
        if (!_agent.IsAlive() || !_agent.IsActiveAndEnabled || Scene.FindSystem<NavMap>() is not { } map) return straight;
        map.Prepare();
        var feet = _agent.Feet;
        int from = map.Locate(feet);
        if (from < 0 || !map.IsWalkableLayer(from)) return straight;
        foreach (float reach in FleeReach)
        {
            foreach (float turn in FleeTurns)
            {
                var way = Vector3.Transform(away, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathUtil.Deg2Rad));
                var end = feet + way * (FleeDistance * reach);
                int to = map.Locate(end);
                if (to >= 0 && map.IsWalkableLayer(to) && map.LineOfSight(feet, from, end, to))
                    return Node.Position + way * (FleeDistance * reach);
            }
        }
        return straight;
    }

    void Go(float speed)
    {
        if (!_agent.IsAlive()) return;
        _agent.Speed = speed;
        if (!_agent.IsActiveAndEnabled || !_agent.SetDestination(_target)) Rest();
    }

    bool Arrived()
    {
        if (_agent.IsAlive()) return !_agent.PathPending && (!_agent.HasPath || _agent.RemainingDistance <= _agent.StoppingDistance + 0.1f);
        return Flat(_target - Node.Position).Length() < 0.1f;
    }

    void MoveDirectly(float dt)
    {
        float speed = State == Mood.Fleeing ? FleeSpeed : WalkSpeed;
        var pos = Node.Position;
        var to = Flat(_target - pos);
        float len = to.Length();
        if (len < 1e-4f) return;
        var step = to / len * MathF.Min(len, speed * dt);
        Node.Position = pos + step;
        var f = Node.Forward;
        float current = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
        float wanted = MathF.Atan2(to.X, to.Z) * MathUtil.Rad2Deg;
        float yaw = current + Math.Clamp(MathUtil.DeltaAngle(current, wanted), -TurnSpeed * dt, TurnSpeed * dt);
        Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
