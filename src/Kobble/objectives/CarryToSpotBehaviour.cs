using System.Collections;
using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Time;

namespace Kobble.Objectives;

/// <summary>
/// A thing to carry: the pet grabs it with the tongue and lets go of it over its drop spot. Its objective reporter
/// listens for <see cref="DroppedTag"/>, which nothing in the world carries, so touching, butting or catching it
/// never counts; once it has come to rest within <see cref="Radius"/> of <see cref="Spot"/> after the tongue let
/// go of it, this reports it.
/// </summary>
public sealed class CarryToSpotBehaviour : Behaviour
{
    /// <summary>The tag the reporter of a carried thing listens for; only this behaviour reports it.</summary>
    public const string DroppedTag = "DroppedAtSpot";

    /// <summary>How long a dropped thing falls before it is judged where it lies.</summary>
    public const float SettleSeconds = 0.6f;

    public Vector3 Spot;
    public float Radius = 1.5f;

    /// <summary>Dropped within its spot and reported.</summary>
    public bool Delivered;

    [NonSerialized] TimedRoutine? _settle;

    /// <summary>Whether the thing lies (or hangs) over its spot now.</summary>
    public bool OverSpot
    {
        get
        {
            var d = Node.Position - Spot;
            return d.X * d.X + d.Z * d.Z <= Radius * Radius;
        }
    }

    /// <summary>The pet's tongue let go of this thing (the head's release message).</summary>
    public void AttackAfterTongue(string text)
    {
        if (Delivered || text != Tags.DogHeadAttack) return;
        StopRoutine(_settle);
        _settle = StartRoutine(Settle());
    }

    IEnumerator Settle()
    {
        yield return Wait.Seconds(SettleSeconds);
        _settle = null;
        if (Delivered || !OverSpot) yield break;
        Delivered = true;
        var mission = GetBehaviour<LevelObjectiveItemsHandler>();
        if (mission.IsAlive()) mission.AttackAfterTongue(DroppedTag);
        var timed = GetBehaviour<LevelObjectiveBehaviour>();
        if (timed.IsAlive()) timed.AttackAfterTongue(DroppedTag);
    }
}
