using System.Collections;
using Kobble.Platform.Animation;
using Kobble.Platform.Characters;
using Kobble.Platform.Navigation;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Time;

namespace Kobble.World;

/// <summary>
/// An animal the pet's tongue can catch: caught, it goes limp (its wandering, navigation and animation stop and
/// its bones fall under physics); 4 s of game time after each release message it gets up where it lies and
/// roams again. The tongue reaches it by the messages "ActivateRagDollFromOtherScript" and "DeActivateRagDollFun".
/// </summary>
public sealed class GameAnimalsRagDoll : Behaviour
{
    public const float RecoverSeconds = 4f;
    public const string CaughtLog = "Collided with Cat  ";

    public AnimalWander? AI;
    public NavMeshAgent? NavAi;
    public Animator? Anim;

    /// <summary>The animal's bones (on its node when unset).</summary>
    public PersonRagdoll? Ragdoll;

    /// <summary>The animal is limp.</summary>
    public bool check;

    protected override void Awake()
    {
        if (!Ragdoll) Ragdoll = GetBehaviour<PersonRagdoll>();
    }

    /// <summary>The pet's tongue caught the animal.</summary>
    public void ActivateRagDollFromOtherScript()
    {
        Runtime.Log.Error(CaughtLog);
        check = true;
        RagdollActivate(true);
        var hud = ItemInteractManager.Instance;
        if (hud.IsAlive()) hud.PlayDogHit();
    }

    /// <summary>The pet let go: the animal recovers 4 s from now (each message on its own).</summary>
    public void DeActivateRagDollFun() => StartRoutine(Recover());

    IEnumerator Recover()
    {
        yield return Wait.Seconds(RecoverSeconds);
        check = false;
        RagdollActivate(false);
    }

    /// <summary>Limp (true) or roaming (false).</summary>
    public void RagdollActivate(bool Active)
    {
        if (AI.IsAlive()) AI.Enabled = !Active;
        if (NavAi.IsAlive()) NavAi.Enabled = !Active;
        if (Anim.IsAlive()) Anim.Enabled = !Active;
        if (!Ragdoll.IsAlive()) return;
        if (Active) Ragdoll.State = RagdollState.Ragdolled;
        else Ragdoll.State = RagdollState.BlendToAnim; // gets up where it lies
    }
}
