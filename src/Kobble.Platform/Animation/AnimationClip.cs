using System.Numerics;
using System.Runtime.InteropServices;

namespace Kobble.Platform.Animation;

/// <summary>A pose of one joint at a moment of a clip: a rotation and a position offset from the joint's rest pose.</summary>
public readonly record struct JointKey(float Time, Quaternion Rotation, Vector3 Offset);

/// <summary>
/// A call a clip makes at a moment of its playback: the method of that name on the behaviours of the animator's
/// node, with <see cref="Argument"/> when the method takes one parameter.
/// </summary>
public readonly record struct AnimationEvent(float Time, string Method, object? Argument = null);

/// <summary>The keys of one joint over a clip, sorted by time.</summary>
public sealed class JointCurve(string joint)
{
    public string Joint { get; } = joint;
    public List<JointKey> Keys { get; } = [];

    // Per pair of neighbouring keys, the constants of the turn between them (what a slerp works out each call),
    // checked against the keys' rotations on use so that edited keys are picked up.
    Turn[] _turns = [];

    struct Turn
    {
        public Quaternion From, To;
        public float Omega, InvSinOmega, Sign;
        public bool Linear, Ready;
    }

    /// <summary>The joint's pose at normalised time <paramref name="t"/>; before the first and after the last key it holds.</summary>
    public void Evaluate(float t, bool smooth, out Quaternion rotation, out Vector3 offset)
    {
        int segment = 0;
        Evaluate(t, smooth, ref segment, out rotation, out offset);
    }

    /// <summary>
    /// As <see cref="Evaluate(float, bool, out Quaternion, out Vector3)"/>, the search for the pair of keys around
    /// <paramref name="t"/> starting from <paramref name="segment"/> (the pair found last time, kept by the caller).
    /// </summary>
    public void Evaluate(float t, bool smooth, ref int segment, out Quaternion rotation, out Vector3 offset)
    {
        ReadOnlySpan<JointKey> keys = CollectionsMarshal.AsSpan(Keys);
        if (keys.Length == 0) { rotation = Quaternion.Identity; offset = default; return; }
        if (t <= keys[0].Time || keys.Length == 1) { rotation = keys[0].Rotation; offset = keys[0].Offset; return; }
        int last = keys.Length - 1;
        if (t >= keys[last].Time) { rotation = keys[last].Rotation; offset = keys[last].Offset; return; }
        int i = (uint)segment < (uint)last ? segment : 0;
        while (i > 0 && !(keys[i].Time <= t)) i--;
        while (keys[i + 1].Time <= t) i++;
        segment = i;
        ref readonly var a = ref keys[i];
        ref readonly var b = ref keys[i + 1];
        float u = (t - a.Time) / (b.Time - a.Time);
        if (smooth) u = u * u * (3f - 2f * u);
        rotation = i < _turns.Length ? Slerp(ref TurnBetween(i, a.Rotation, b.Rotation), u) : Quaternion.Slerp(a.Rotation, b.Rotation, u);
        offset = Vector3.Lerp(a.Offset, b.Offset, u);
    }

    /// <summary>Makes room for the turn constants of every pair of keys (keys added straight to the list go without).</summary>
    internal void ReserveTurns()
    {
        if (_turns.Length < Keys.Count) Array.Resize(ref _turns, Keys.Count);
    }

    ref Turn TurnBetween(int i, Quaternion from, Quaternion to)
    {
        ref var turn = ref _turns[i];
        if (turn.Ready && turn.From == from && turn.To == to) return ref turn;
        // the same steps as Quaternion.Slerp, so a pose comes out the same to the bit
        float cos = Quaternion.Dot(from, to);
        turn.Sign = 1f;
        if (cos < 0f) { cos = -cos; turn.Sign = -1f; }
        turn.Linear = cos > 1f - 1e-6f;
        turn.Omega = turn.Linear ? 0f : MathF.Acos(cos);
        turn.InvSinOmega = turn.Linear ? 0f : 1 / MathF.Sin(turn.Omega);
        turn.From = from;
        turn.To = to;
        turn.Ready = true;
        return ref turn;
    }

    static Quaternion Slerp(ref Turn turn, float u)
    {
        float s1, s2;
        if (turn.Linear)
        {
            s1 = 1f - u;
            s2 = u * turn.Sign;
        }
        else
        {
            s1 = MathF.Sin((1f - u) * turn.Omega) * turn.InvSinOmega;
            s2 = MathF.Sin(u * turn.Omega) * turn.InvSinOmega * turn.Sign;
        }
        return turn.From * s1 + turn.To * s2;
    }
}

/// <summary>
/// A procedural clip: poses of a rig's named joints over normalised time (0 = start, 1 = end), played over
/// <see cref="Length"/> seconds, and events at normalised times. Rotations are relative to each joint's rest
/// rotation and offsets to its rest position; joints a clip does not name stay at rest while it plays. Between
/// keys the pose eases in and out (<see cref="Smooth"/>) or moves linearly.
/// </summary>
public sealed class AnimationClip
{
    public string Name;
    /// <summary>Seconds one pass lasts at speed 1.</summary>
    public float Length;
    public bool Loop;
    public bool Smooth = true;
    public List<JointCurve> Curves { get; } = [];
    public List<AnimationEvent> Events { get; } = [];

    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = length > 0f && float.IsFinite(length) ? length : 1f;
        Loop = loop;
    }

    /// <summary>Adds a key: the joint at normalised <paramref name="time"/> turned by these Euler angles (degrees) and moved by <paramref name="offset"/>.</summary>
    public AnimationClip Key(string joint, float time, Vector3 eulerDegrees, Vector3 offset = default) =>
        Key(joint, time, MathUtil.FromEulerDegrees(eulerDegrees), offset);

    public AnimationClip Key(string joint, float time, Quaternion rotation, Vector3 offset = default)
    {
        var curve = Curve(joint);
        var key = new JointKey(Math.Clamp(time, 0f, 1f), Quaternion.Normalize(rotation), offset);
        int i = curve.Keys.Count;
        while (i > 0 && curve.Keys[i - 1].Time > key.Time) i--;
        if (i > 0 && curve.Keys[i - 1].Time == key.Time) curve.Keys[i - 1] = key;
        else curve.Keys.Insert(i, key);
        curve.ReserveTurns();
        return this;
    }

    /// <summary>Adds an event at normalised <paramref name="time"/> (1 = the end of a pass).</summary>
    public AnimationClip Event(float time, string method, object? argument = null)
    {
        Events.Add(new AnimationEvent(Math.Clamp(time, 0f, 1f), method, argument));
        return this;
    }

    /// <summary>The curve of a joint, created empty on first use.</summary>
    public JointCurve Curve(string joint)
    {
        foreach (var c in Curves) if (c.Joint == joint) return c;
        var curve = new JointCurve(joint);
        Curves.Add(curve);
        return curve;
    }

    public override string ToString() => $"AnimationClip({Name}, {Length}s{(Loop ? ", loop" : "")})";
}
