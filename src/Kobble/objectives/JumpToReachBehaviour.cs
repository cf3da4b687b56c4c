using Kobble.Platform.Characters;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;

namespace Kobble.Objectives;

/// <summary>
/// A thing up high that the pet must jump to. Its objective reporter listens for <see cref="JumpedTag"/>, which
/// nothing in the world carries, so a pet tall enough to brush it standing does not count; the pet's body
/// touching it while in the air from a jump does, this behaviour reporting it.
/// </summary>
public sealed class JumpToReachBehaviour : Behaviour
{
    /// <summary>The tag the reporter of a thing to jump to listens for; only this behaviour reports it.</summary>
    public const string JumpedTag = "JumpedUpTo";

    /// <summary>Reached in a jump and reported.</summary>
    public bool Reached;

    [NonSerialized] ThirdPersonMotor? _touching;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Tag != Tags.Player || collision.Node.GetBehaviour<ThirdPersonMotor>() is not { } motor) return;
        _touching = motor;
        Check();
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (collision.Tag == Tags.Player && collision.Node.GetBehaviour<ThirdPersonMotor>() == _touching) _touching = null;
    }

    // a pet leaning on it that then jumps stays in one contact: it is the jump that counts
    protected override void FixedUpdate() => Check();

    void Check()
    {
        if (Reached || !_touching.IsAlive() || !_touching.isJumping || _touching.isGrounded) return;
        // before the objectives start there is no reporter yet: a jump then counts for nothing
        var mission = GetBehaviour<LevelObjectiveItemsHandler>();
        var timed = GetBehaviour<LevelObjectiveBehaviour>();
        if (!mission.IsAlive() && !timed.IsAlive()) return;
        Reached = true;
        if (mission.IsAlive()) mission.AttackAfterTongue(JumpedTag);
        if (timed.IsAlive()) timed.AttackAfterTongue(JumpedTag);
    }
}
