namespace Kobble.Platform.Animation;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>A named parameter with its starting value.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultFloat = 0f, int DefaultInt = 0, bool DefaultBool = false);

public enum ConditionMode
{
    /// <summary>A bool is true, or a trigger is set (and is used up by the transition).</summary>
    If,
    /// <summary>A bool is false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>A test of one parameter. Ints and floats compare with <see cref="Threshold"/>.</summary>
public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);

/// <summary>A state: a clip (none: the rig rests), played at <see cref="Speed"/> times an optional float parameter.</summary>
public sealed class AnimatorState
{
    public required string Name { get; init; }
    public AnimationClip? Clip;
    public float Speed = 1f;
    /// <summary>A float parameter the speed is multiplied by (a walk that speeds up with the stick), or null.</summary>
    public string? SpeedParameter;
    public bool Loop;
    public List<AnimatorTransition> Transitions { get; } = [];

    /// <summary>Seconds one pass lasts at speed 1 (a state without a clip counts one second).</summary>
    public float Length => Clip?.Length ?? 1f;

    public override string ToString() => $"AnimatorState({Name})";
}

/// <summary>
/// A way from one state (or from any state) to another. It is taken when all its conditions hold and, when it
/// has an exit time, when the source state's normalised time reaches it (for a looping state: each pass); the
/// two poses then blend over <see cref="Duration"/> seconds.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>The source state's name, or null for a transition from any state.</summary>
    public string? From { get; init; }
    public required string To { get; init; }
    public List<AnimatorCondition> Conditions { get; } = [];
    /// <summary>Normalised time of the source state (1 = the end of a pass), or null for none.</summary>
    public float? ExitTime;
    /// <summary>Blend time in seconds.</summary>
    public float Duration = 0.15f;
    /// <summary>For a transition from any state: may it restart the state it leads to.</summary>
    public bool CanTransitionToSelf;

    public AnimatorTransition When(string parameter, ConditionMode mode, float threshold = 0f)
    {
        Conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public AnimatorTransition If(string boolOrTrigger) => When(boolOrTrigger, ConditionMode.If);
    public AnimatorTransition IfNot(string parameter) => When(parameter, ConditionMode.IfNot);
    public AnimatorTransition Greater(string parameter, float threshold) => When(parameter, ConditionMode.Greater, threshold);
    public AnimatorTransition Less(string parameter, float threshold) => When(parameter, ConditionMode.Less, threshold);
    public AnimatorTransition Equal(string parameter, float value) => When(parameter, ConditionMode.Equals, value);
    public AnimatorTransition NotEqual(string parameter, float value) => When(parameter, ConditionMode.NotEqual, value);

    public AnimatorTransition AtExitTime(float normalisedTime = 1f)
    {
        ExitTime = normalisedTime;
        return this;
    }

    public AnimatorTransition Blend(float seconds)
    {
        Duration = Math.Max(0f, seconds);
        return this;
    }

    public override string ToString() => $"AnimatorTransition({From ?? "Any"} -> {To})";
}

/// <summary>
/// A state machine definition, plain data shared by every animator that plays it: parameters with defaults,
/// states, transitions between them and from any state. The first state added is the entry state unless
/// <see cref="DefaultState"/> names another. Change it through the Add methods; animators pick changes up.
/// </summary>
public sealed class AnimatorController
{
    public string Name = "Controller";
    public string? DefaultState;
    public List<AnimatorParameter> Parameters { get; } = [];
    public List<AnimatorState> States { get; } = [];
    public List<AnimatorTransition> AnyStateTransitions { get; } = [];

    /// <summary>Bumped by every Add; animators rebuild their lookups when it moves.</summary>
    public int Version { get; private set; }

    CompiledController? _compiled;

    public AnimatorController(string name = "Controller") => Name = name;

    public AnimatorController AddBool(string name, bool value = false) => AddParameter(new(name, AnimatorParameterType.Bool, DefaultBool: value));
    public AnimatorController AddInt(string name, int value = 0) => AddParameter(new(name, AnimatorParameterType.Int, DefaultInt: value));
    public AnimatorController AddFloat(string name, float value = 0f) => AddParameter(new(name, AnimatorParameterType.Float, DefaultFloat: value));
    public AnimatorController AddTrigger(string name) => AddParameter(new(name, AnimatorParameterType.Trigger));

    public AnimatorController AddParameter(AnimatorParameter parameter)
    {
        foreach (var p in Parameters)
            if (p.Name == parameter.Name) throw new InvalidOperationException($"Controller '{Name}' already has a parameter '{parameter.Name}'.");
        Parameters.Add(parameter);
        Version++;
        return this;
    }

    /// <summary>Adds a state; it loops when <paramref name="loop"/> says so, else as its clip does.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f, bool? loop = null, string? speedParameter = null)
    {
        foreach (var s in States)
            if (s.Name == name) throw new InvalidOperationException($"Controller '{Name}' already has a state '{name}'.");
        var state = new AnimatorState { Name = name, Clip = clip, Speed = speed, Loop = loop ?? clip?.Loop ?? false, SpeedParameter = speedParameter };
        States.Add(state);
        Version++;
        return state;
    }

    public AnimatorTransition AddTransition(string from, string to)
    {
        var state = FindState(from) ?? throw new InvalidOperationException($"Controller '{Name}' has no state '{from}'.");
        var t = new AnimatorTransition { From = from, To = to };
        state.Transitions.Add(t);
        Version++;
        return t;
    }

    public AnimatorTransition AddAnyStateTransition(string to)
    {
        var t = new AnimatorTransition { From = null, To = to };
        AnyStateTransitions.Add(t);
        Version++;
        return t;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in States) if (s.Name == name) return s;
        return null;
    }

    /// <summary>The lookups animators run on, rebuilt after a change. Throws on a transition to a missing state or a test of a missing parameter.</summary>
    internal CompiledController Compile()
    {
        if (_compiled is not null && _compiled.Version == Version) return _compiled;
        _compiled = new CompiledController(this, Version);
        return _compiled;
    }
}

internal readonly record struct CompiledCondition(int Parameter, AnimatorParameterType Type, ConditionMode Mode, float Threshold);

internal sealed class CompiledTransition
{
    public required AnimatorTransition Source;
    public required int To;
    public required CompiledCondition[] Conditions;
}

/// <summary>A controller resolved to indices: parameters, states, transitions and the joints its clips move.</summary>
internal sealed class CompiledController
{
    public readonly int Version;
    public readonly AnimatorState[] States;
    public readonly AnimatorParameter[] Parameters;
    public readonly Dictionary<string, int> ParameterIndex = new(StringComparer.Ordinal);
    public readonly Dictionary<string, int> StateIndex = new(StringComparer.Ordinal);
    public readonly CompiledTransition[][] Transitions;
    public readonly CompiledTransition[] AnyState;
    public readonly int DefaultState;
    /// <summary>Every joint any clip moves; a state's curves map to these slots.</summary>
    public readonly string[] Joints;
    public readonly int[][] CurveSlots;
    /// <summary>Per state, per joint slot: whether the state's clip has a curve for it (the others stay at rest).</summary>
    public readonly bool[][] Moves;
    // each state's speed parameter as last resolved (the state's field can be set after compiling)
    readonly string?[] _speedNames;
    readonly int[] _speedSlots;

    public CompiledController(AnimatorController c, int version)
    {
        Version = version;
        States = c.States.ToArray();
        Parameters = c.Parameters.ToArray();
        for (int i = 0; i < Parameters.Length; i++) ParameterIndex[Parameters[i].Name] = i;
        for (int i = 0; i < States.Length; i++) StateIndex[States[i].Name] = i;
        if (States.Length == 0) throw new InvalidOperationException($"Controller '{c.Name}' has no state.");
        DefaultState = c.DefaultState is null ? 0 : StateIndex.TryGetValue(c.DefaultState, out var d) ? d
            : throw new InvalidOperationException($"Controller '{c.Name}': default state '{c.DefaultState}' does not exist.");

        foreach (var st in States)
            if (st.SpeedParameter is not null && (!ParameterIndex.TryGetValue(st.SpeedParameter, out int sp) || Parameters[sp].Type != AnimatorParameterType.Float))
                throw new InvalidOperationException($"Controller '{c.Name}': state '{st.Name}' takes its speed from '{st.SpeedParameter}', which is not a float parameter.");

        Transitions = new CompiledTransition[States.Length][];
        for (int i = 0; i < States.Length; i++)
        {
            var list = States[i].Transitions;
            Transitions[i] = new CompiledTransition[list.Count];
            for (int j = 0; j < list.Count; j++) Transitions[i][j] = CompileTransition(c, list[j]);
        }
        AnyState = new CompiledTransition[c.AnyStateTransitions.Count];
        for (int j = 0; j < AnyState.Length; j++) AnyState[j] = CompileTransition(c, c.AnyStateTransitions[j]);

        var joints = new List<string>();
        CurveSlots = new int[States.Length][];
        for (int i = 0; i < States.Length; i++)
        {
            var curves = States[i].Clip?.Curves;
            CurveSlots[i] = new int[curves?.Count ?? 0];
            for (int k = 0; k < CurveSlots[i].Length; k++)
            {
                int slot = joints.IndexOf(curves![k].Joint);
                if (slot < 0) { slot = joints.Count; joints.Add(curves[k].Joint); }
                CurveSlots[i][k] = slot;
            }
        }
        Joints = joints.ToArray();
        Moves = new bool[States.Length][];
        for (int i = 0; i < States.Length; i++)
        {
            Moves[i] = new bool[Joints.Length];
            foreach (int slot in CurveSlots[i]) Moves[i][slot] = true;
        }
        _speedNames = new string?[States.Length];
        _speedSlots = new int[States.Length];
    }

    /// <summary>The parameter a state takes its speed from, if it names one that exists.</summary>
    public bool SpeedParameterOf(int state, out int parameter)
    {
        var name = States[state].SpeedParameter;
        if (name is null) { parameter = -1; return false; }
        if (!ReferenceEquals(name, _speedNames[state]))
        {
            _speedSlots[state] = ParameterIndex.TryGetValue(name, out int p) ? p : -1;
            _speedNames[state] = name;
        }
        parameter = _speedSlots[state];
        return parameter >= 0;
    }

    CompiledTransition CompileTransition(AnimatorController c, AnimatorTransition t)
    {
        if (!StateIndex.TryGetValue(t.To, out int to))
            throw new InvalidOperationException($"Controller '{c.Name}': {t} leads to a state that does not exist.");
        var conditions = new CompiledCondition[t.Conditions.Count];
        for (int i = 0; i < conditions.Length; i++)
        {
            var cond = t.Conditions[i];
            if (!ParameterIndex.TryGetValue(cond.Parameter, out int p))
                throw new InvalidOperationException($"Controller '{c.Name}': {t} tests a parameter '{cond.Parameter}' that does not exist.");
            conditions[i] = new CompiledCondition(p, Parameters[p].Type, cond.Mode, cond.Threshold);
        }
        return new CompiledTransition { Source = t, To = to, Conditions = conditions };
    }
}
