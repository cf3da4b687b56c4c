using Kobble.Platform.Nodes;

namespace Kobble.World;

/// <summary>
/// A spot where people stop and do something (sit, clap, cheer...): a trigger tagged "BehaviourNode". A person
/// walking into it stops and plays <see cref="Behav"/>.
/// </summary>
public sealed class DGS_BehaviourNode : Behaviour
{
    /// <summary>What a person does at the spot; each name is also the person's animation parameter.</summary>
    public enum Behaviours
    {
        Sitting = 0,
        Excited = 1,
        Clapping = 2,
        Yelling = 3,
        Cheering = 4,
        Idle2Pushup = 5,
        SittingIdle = 6,
        CheeringSitting = 7,
    }

    static readonly string[] ParameterNames = Enum.GetNames<Behaviours>();

    public Behaviours Behav;

    /// <summary>What a person at the spot is meant to look at.</summary>
    public SceneNode? StareObject;

    public Behaviours GetBehaviour() => Behav;

    public SceneNode? GetBehaviourObject() => StareObject;

    /// <summary>The person's animation parameter of a behaviour: its name ("Clapping").</summary>
    public static string ParameterOf(Behaviours b) => (uint)b < (uint)ParameterNames.Length ? ParameterNames[(int)b] : b.ToString();

    /// <summary>The eight behaviour parameters, in order.</summary>
    public static IReadOnlyList<string> Parameters => ParameterNames;

    /// <summary>Behaviours done sitting: the person settles onto the spot (a seat) facing the way it faces.</summary>
    public static bool IsSeated(Behaviours b) => b is Behaviours.Sitting or Behaviours.SittingIdle or Behaviours.CheeringSitting;
}
