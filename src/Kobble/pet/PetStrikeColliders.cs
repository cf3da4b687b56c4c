using Kobble.Platform.Input;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;

namespace Kobble.Pet;

/// <summary>
/// The pet's knock and tongue colliders for people: a "HitAttack" trigger live while the head-attack collider is
/// (the button's 1.5 s or a whole boost), and a "TongueAttack" trigger on the tongue tip live while a shot is out.
/// Built before the head's own behaviour, so the knock is armed first and a person it meets is knocked over
/// before the head-attack collider's catch; both then follow their sources after every frame.
/// </summary>
public sealed class PetStrikeColliders : Behaviour
{
    public HeadObjectTriggerScript? Head;
    public Collider? HeadAttack;
    public Collider? Hit;
    public AttachToObjectScript? Tongue;
    public Collider? TongueTip;

    /// <summary>The tongue tip the "TongueAttack" trigger keeps to.</summary>
    public SceneNode? Tip;

    protected override void Update()
    {
        // the head arms its attack on this same press, later in this frame
        if (Hit.IsAlive() && Head.IsAlive() && Head.AttackCheck && Runtime.Input.GetButtonDown(Controls.Attack)) Hit.Enabled = true;
    }

    protected override void LateUpdate()
    {
        if (Hit.IsAlive()) Hit.Enabled = HeadAttack.IsAlive() && HeadAttack.Enabled;
        if (!TongueTip.IsAlive()) return;
        // only while the tip flies: once it sticks to something caught, the tongue no longer strikes
        TongueTip.Enabled = Tongue.IsAlive() && Tongue.tempcheck && !Tongue.Activatecheck;
        if (Tip.IsAlive()) TongueTip.Node.Position = Tip.Position;
    }
}
