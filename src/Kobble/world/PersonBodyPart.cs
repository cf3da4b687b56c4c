using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;

namespace Kobble.World;

/// <summary>
/// On each ragdoll bone of a person: while the person lies limp its bones are what the pet touches, so the pet's
/// catches and knocks on them reach the person as if they met its standing body.
/// </summary>
public sealed class PersonBodyPart : Behaviour
{
    public AgentBehaviourScript? Person;

    protected override void OnTriggerEnter(Collider other)
    {
        if (Person.IsAlive()) Person.TriggeredByPet(other);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (Person.IsAlive()) Person.TouchedByPet(collision);
    }
}
