using System.Numerics;
using System.Runtime.CompilerServices;
using Kobble.Platform.Nodes;

namespace Kobble.Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the rig under its node. It finds the joints the controller's clips
/// name once (the node itself or its descendants, by name) and takes their current pose as the rest pose; each
/// frame's Animate phase advances the current state, raises clip events as
/// <see cref="SceneNode.SendMessage"/> calls on this node, takes at most one transition and writes the pose,
/// blending two states while a transition runs. Parameters keep their values while the animator is disabled.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>The state machine; a copy of the node shares it.</summary>
    public AnimatorController? Controller;

    /// <summary>Playback speed: every state plays this many times faster (0 holds the pose).</summary>
    public float Speed = 1f;

    /// <summary>Run on real time (menus while the game is paused) instead of game time.</summary>
    public bool UnscaledTime;

    [NonSerialized] CompiledController? _c;
    [NonSerialized] bool[] _bools = [];
    [NonSerialized] int[] _ints = [];
    [NonSerialized] float[] _floats = [];
    [NonSerialized] HashSet<string>? _warned;
    // parameters found by name, keyed by the name's reference: callers pass the same constant every frame
    [NonSerialized] readonly (string? Name, AnimatorParameterType Type, int Index)[] _found = new (string?, AnimatorParameterType, int)[8];

    [NonSerialized] int _state = -1, _from = -1;
    [NonSerialized] double _time, _fromTime;      // normalised, counting passes (2.25 = a quarter into the third pass)
    [NonSerialized] bool _fresh, _fromFresh;      // the state was just entered: events at its time 0 are still due
    [NonSerialized] float _blend, _blendDuration; // seconds into the running transition, and its length
    [NonSerialized] int _stateChanges;

    [NonSerialized] SceneNode?[] _joints = [];
    [NonSerialized] Quaternion[] _restRotation = [], _rotation = [], _fromRotation = [];
    [NonSerialized] Vector3[] _restPosition = [], _offset = [], _fromOffset = [];
    // the pose written to a joint the playing clip does not move, worked out as the general path would
    [NonSerialized] Quaternion[] _restPose = [];
    [NonSerialized] Vector3[] _restOffsetPosition = [];
    // per joint slot, the pair of keys each side's curve was last evaluated between
    [NonSerialized] int[] _segment = [], _fromSegment = [];
    [NonSerialized] bool _registered, _jointsBound;
    [NonSerialized] AnimatorController? _boundTo, _failed;
    [NonSerialized] int _failedVersion;
    [NonSerialized] internal bool InSystem;

    /// <summary>The state playing (the destination while a transition blends), or "" without a controller.</summary>
    public string CurrentStateName => Ready() ? _c!.States[_state].Name : "";

    public bool IsInState(string name) => Ready() && _c!.States[_state].Name == name;

    public bool IsInTransition => Ready() && _from >= 0;

    /// <summary>How far the current state has played, in passes (1 = one pass; a state that does not loop keeps counting).</summary>
    public float NormalizedTime => Ready() ? (float)_time : 0f;

    // ---------------------------------------------------------------- parameters

    public void SetBool(string name, bool value)
    {
        int i = Find(name, AnimatorParameterType.Bool);
        if (i >= 0) _bools[i] = value;
    }

    public bool GetBool(string name)
    {
        int i = Find(name, AnimatorParameterType.Bool);
        return i >= 0 && _bools[i];
    }

    public void SetInteger(string name, int value)
    {
        int i = Find(name, AnimatorParameterType.Int);
        if (i >= 0) _ints[i] = value;
    }

    public int GetInteger(string name)
    {
        int i = Find(name, AnimatorParameterType.Int);
        return i >= 0 ? _ints[i] : 0;
    }

    public void SetFloat(string name, float value)
    {
        int i = Find(name, AnimatorParameterType.Float);
        if (i >= 0) _floats[i] = float.IsFinite(value) ? value : 0f;
    }

    public float GetFloat(string name)
    {
        int i = Find(name, AnimatorParameterType.Float);
        return i >= 0 ? _floats[i] : 0f;
    }

    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken.</summary>
    public void SetTrigger(string name)
    {
        int i = Find(name, AnimatorParameterType.Trigger);
        if (i >= 0) _bools[i] = true;
    }

    public void ResetTrigger(string name)
    {
        int i = Find(name, AnimatorParameterType.Trigger);
        if (i >= 0) _bools[i] = false;
    }

    public bool HasParameter(string name) => Ready() && _c!.ParameterIndex.ContainsKey(name);

    /// <summary>Jumps straight to a state (no blend), at a normalised time into it.</summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        if (!Ready()) return;
        if (!_c!.StateIndex.TryGetValue(state, out int s))
        {
            WarnOnce(state, $"Animator on '{Node.Path}': no state '{state}' in '{Controller!.Name}'.");
            return;
        }
        Enter(s, 0f);
        _time = Math.Max(0f, normalizedTime);
        _fresh = _time == 0;
    }

    /// <summary>Finds the joints again and takes their current pose as the rest pose (after the rig was rebuilt).</summary>
    public void Rebind()
    {
        if (Ready()) BindJoints(_c!);
    }

    // ---------------------------------------------------------------- lifecycle

    protected internal override void OnEnable()
    {
        Ready();
        _registered = true;
        Scene.GetSystem<AnimationSystem>().Register(this);
    }

    protected internal override void OnDisable() => _registered = false;

    internal bool Registered => _registered;

    /// <summary>Builds the parameter and state tables when the controller is new or changed (parameters go back to their defaults).</summary>
    bool Ready()
    {
        var controller = Controller;
        if (controller is null) return false;
        if (_c is not null && ReferenceEquals(_boundTo, controller) && _c.Version == controller.Version) return true;
        CompiledController c;
        try { c = controller.Compile(); }
        catch (InvalidOperationException e)
        {
            if (!ReferenceEquals(_failed, controller) || _failedVersion != controller.Version)
                Runtime.Log.Warning($"Animator on '{Node.Path}': {e.Message}");
            _failed = controller;
            _failedVersion = controller.Version;
            return false;
        }
        _c = c;
        _boundTo = controller;
        Array.Clear(_found);
        int n = c.Parameters.Length;
        _bools = new bool[n];
        _ints = new int[n];
        _floats = new float[n];
        for (int i = 0; i < n; i++)
        {
            var p = c.Parameters[i];
            _bools[i] = p.DefaultBool;
            _ints[i] = p.DefaultInt;
            _floats[i] = p.DefaultFloat;
        }
        _jointsBound = false;
        _state = -1;
        Enter(c.DefaultState, 0f);
        return true;
    }

    bool Stale => !ReferenceEquals(_boundTo, Controller) || _c!.Version != Controller!.Version;

    /// <summary>Finds the joints the clips move, once, at the first frame the animator plays.</summary>
    void BindJoints(CompiledController c)
    {
        _jointsBound = true;
        int n = c.Joints.Length;
        _joints = new SceneNode?[n];
        _restRotation = new Quaternion[n];
        _restPosition = new Vector3[n];
        _rotation = new Quaternion[n];
        _offset = new Vector3[n];
        _fromRotation = new Quaternion[n];
        _fromOffset = new Vector3[n];
        _restPose = new Quaternion[n];
        _restOffsetPosition = new Vector3[n];
        _segment = new int[n];
        _fromSegment = new int[n];
        var root = Node;
        for (int i = 0; i < n; i++)
        {
            var joint = root.Name == c.Joints[i] ? root : root.FindDeep(c.Joints[i]);
            _joints[i] = joint;
            if (joint is null) continue;
            _restRotation[i] = joint.LocalRotation;
            _restPosition[i] = joint.LocalPosition;
            _restPose[i] = Quaternion.Normalize(_restRotation[i] * Quaternion.Identity);
            _restOffsetPosition[i] = _restPosition[i] + Vector3.Zero;
        }
    }

    int Find(string name, AnimatorParameterType type)
    {
        if (!Ready())
        {
            WarnOnce("", $"Animator on '{Node.Path}' has no controller; parameter '{name}' ignored.");
            return -1;
        }
        ref var found = ref _found[RuntimeHelpers.GetHashCode(name) & (_found.Length - 1)];
        if (found.Name is not null && ReferenceEquals(found.Name, name) && found.Type == type) return found.Index;
        if (_c!.ParameterIndex.TryGetValue(name, out int i) && _c.Parameters[i].Type == type)
        {
            found = (name, type, i);
            return i;
        }
        WarnOnce(name, $"Animator on '{Node.Path}': '{Controller!.Name}' has no {type.ToString().ToLowerInvariant()} parameter '{name}'.");
        return -1;
    }

    void WarnOnce(string key, string message)
    {
        _warned ??= [];
        if (_warned.Add(key)) Runtime.Log.Warning(message);
    }

    // ---------------------------------------------------------------- playback

    void Enter(int state, float blendSeconds)
    {
        if (blendSeconds > 0f && _state >= 0)
        {
            _from = _state;
            _fromTime = _time;
            _fromFresh = _fresh;
            _blend = 0f;
            _blendDuration = blendSeconds;
        }
        else _from = -1;
        _state = state;
        _time = 0;
        _fresh = true;
        _stateChanges++;
    }

    /// <summary>One frame: <paramref name="deltaTime"/> seconds of the animator's clock.</summary>
    internal void Advance(float deltaTime)
    {
        if (!Ready()) return;
        if (!_jointsBound) BindJoints(_c!);
        float dt = deltaTime * (float.IsFinite(Speed) && Speed > 0f ? Speed : 0f);
        int changes = _stateChanges;

        double before = _time;
        _time += dt * StateRate(_state);
        bool fresh = _fresh;
        _fresh = false;
        if (!FireEvents(_state, before, _time, fresh, changes)) return;

        double fromBefore = 0;
        if (_from >= 0)
        {
            fromBefore = _fromTime;
            _fromTime += dt * StateRate(_from);
            bool fromFresh = _fromFresh;
            _fromFresh = false;
            if (!FireEvents(_from, fromBefore, _fromTime, fromFresh, changes)) return;
            _blend += dt;
            if (_blend >= _blendDuration) _from = -1;
        }

        TryTransition(before, _time);
        WritePose();
    }

    float StateRate(int state)
    {
        var s = _c!.States[state];
        float speed = s.Speed;
        if (_c.SpeedParameterOf(state, out int p)) speed *= _floats[p];
        if (!(speed > 0f) || !float.IsFinite(speed)) return 0f;
        return speed / s.Length;
    }

    /// <summary>Raises the events whose moment the playhead passed from <paramref name="a"/> to <paramref name="b"/>: once per pass, even when a long frame jumps over several. False when an event changed the state or stopped the animator.</summary>
    bool FireEvents(int state, double a, double b, bool includeStart, int changes)
    {
        var s = _c!.States[state];
        var events = s.Clip?.Events;
        if (events is null || events.Count == 0) return true;
        const int MaxPasses = 8;
        long first = 0, last = 0;
        if (s.Loop)
        {
            first = (long)Math.Floor(a);
            last = (long)Math.Floor(b);
            if (last - first > MaxPasses) first = last - MaxPasses;
        }
        for (long k = first; k <= last; k++)
        {
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                double at = k + e.Time;
                if (at > b || at < a || (at == a && !includeStart)) continue;
                Node.SendMessage(e.Method, e.Argument);
                if (Destroyed || !_registered || !Live || _stateChanges != changes || Stale) return false;
            }
        }
        return true;
    }

    void TryTransition(double before, double now)
    {
        var c = _c!;
        for (int i = 0; i < c.AnyState.Length; i++)
        {
            var t = c.AnyState[i];
            if ((t.To == _state || (_from >= 0 && t.To == _from)) && !t.Source.CanTransitionToSelf) continue;
            if (Holds(t, before, now)) { Take(t); return; }
        }
        if (_from >= 0) return; // a running blend is not interrupted by the destination's own transitions
        var list = c.Transitions[_state];
        for (int i = 0; i < list.Length; i++)
            if (Holds(list[i], before, now)) { Take(list[i]); return; }
    }

    bool Holds(CompiledTransition t, double before, double now)
    {
        var exit = t.Source.ExitTime;
        if (exit is float e)
        {
            if (_c!.States[_state].Loop)
            {
                // a looping state reaches it at e, 1 + e, 2 + e...: one of them must lie in (before, now]
                double last = Math.Floor(now - e);
                if (last < 0 || last < Math.Floor(before - e) + 1) return false;
            }
            else if (now < e) return false;
        }
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Length; i++)
        {
            var cond = conditions[i];
            bool ok = cond.Type switch
            {
                AnimatorParameterType.Bool or AnimatorParameterType.Trigger => cond.Mode switch
                {
                    ConditionMode.If => _bools[cond.Parameter],
                    ConditionMode.IfNot => !_bools[cond.Parameter],
                    _ => false,
                },
                AnimatorParameterType.Int => Compare(_ints[cond.Parameter], cond.Mode, cond.Threshold),
                _ => Compare(_floats[cond.Parameter], cond.Mode, cond.Threshold),
            };
            if (!ok) return false;
        }
        return true;
    }

    static bool Compare(float value, ConditionMode mode, float threshold) => mode switch
    {
        ConditionMode.Greater => value > threshold,
        ConditionMode.Less => value < threshold,
        ConditionMode.Equals => value == threshold,
        ConditionMode.NotEqual => value != threshold,
        _ => false,
    };

    void Take(CompiledTransition t)
    {
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Length; i++)
            if (conditions[i].Type == AnimatorParameterType.Trigger) _bools[conditions[i].Parameter] = false;
        Enter(t.To, t.Source.Duration);
    }

    void WritePose()
    {
        if (_joints.Length == 0) return;
        bool blending = _from >= 0;
        Sample(_state, _time, _rotation, _offset, _segment, blending);
        float w = 1f;
        if (blending)
        {
            Sample(_from, _fromTime, _fromRotation, _fromOffset, _fromSegment, true);
            w = _blendDuration > 0f ? Math.Clamp(_blend / _blendDuration, 0f, 1f) : 1f;
        }
        var moves = _c!.Moves[_state];
        for (int i = 0; i < _joints.Length; i++)
        {
            var joint = _joints[i];
            if (joint is null || joint.IsDestroyed) continue;
            if (!blending && !moves[i])
            {
                joint.SetNormalizedLocalPose(_restOffsetPosition[i], _restPose[i]);
                continue;
            }
            var rot = _rotation[i];
            var off = _offset[i];
            if (w < 1f)
            {
                rot = Quaternion.Slerp(_fromRotation[i], rot, w);
                off = Vector3.Lerp(_fromOffset[i], off, w);
            }
            joint.SetLocalPose(_restPosition[i] + off, _restRotation[i] * rot);
        }
    }

    /// <summary>The state's pose into the slots its clip moves; with <paramref name="all"/> the others at rest too.</summary>
    void Sample(int state, double time, Quaternion[] rotation, Vector3[] offset, int[] segment, bool all)
    {
        if (all)
        {
            Array.Fill(rotation, Quaternion.Identity);
            Array.Clear(offset);
        }
        var s = _c!.States[state];
        var clip = s.Clip;
        if (clip is null) return;
        float t = s.Loop ? (float)(time - Math.Floor(time)) : (float)Math.Clamp(time, 0, 1);
        var slots = _c.CurveSlots[state];
        for (int k = 0; k < slots.Length; k++)
        {
            int slot = slots[k];
            clip.Curves[k].Evaluate(t, clip.Smooth, ref segment[slot], out rotation[slot], out offset[slot]);
        }
    }
}
