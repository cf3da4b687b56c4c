using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Kobble.Platform.Nodes;

/// <summary>
/// A scene node or a behaviour. Once destroyed it tests as absent: <c>x == null</c> and <c>if (x)</c> both say
/// so, so a stale reference to a destroyed object skips its step like a missing one. (<c>x?.M()</c> and
/// <c>x is null</c> do not see destruction; compare with <c>== null</c>.) <c>x.IsAlive()</c> is the same test in
/// a form the nullable analysis reads: <c>if (x.IsAlive()) x.M();</c> needs no <c>!</c>; <c>x.OrNull()?.M()</c>
/// skips a destroyed object like a missing one.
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

public static class EngineObjectLife
{
    /// <summary>True when <paramref name="o"/> exists and is not destroyed, exactly as <c>if (o)</c>.</summary>
    public static bool IsAlive<T>([NotNullWhen(true)] this T? o) where T : EngineObject => o is not null && !o.Destroyed;

    /// <summary><paramref name="o"/> while it is alive, else null: what <c>?.</c> and <c>??</c> should see.</summary>
    public static T? OrNull<T>(this T? o) where T : EngineObject => o.IsAlive() ? o : null;
}
