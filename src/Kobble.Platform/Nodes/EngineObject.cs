using System.Runtime.CompilerServices;

namespace Kobble.Platform.Nodes;

/// <summary>
/// A scene node or a behaviour. Once destroyed it tests as absent: <c>x == null</c> and <c>if (x)</c> both say
/// so, so a stale reference to a destroyed object skips its step like a missing one. (<c>x?.M()</c> and
/// <c>x is null</c> do not see destruction; compare with <c>== null</c>.)
/// </summary>
public abstract class EngineObject
{
    internal bool Destroyed;

    public bool IsDestroyed => Destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aGone = a is null || a.Destroyed;
        bool bGone = b is null || b.Destroyed;
        if (aGone || bGone) return aGone && bGone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.Destroyed;

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);
}
