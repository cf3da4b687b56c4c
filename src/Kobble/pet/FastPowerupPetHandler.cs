using System.Collections;
using Kobble.Platform.Animation;
using Kobble.Platform.Characters;
using Kobble.Platform.Nodes;
using Kobble.Platform.Time;

namespace Kobble.Pet;

/// <summary>
/// The speed boost: for 17 s of game time the pet walks and runs twice as fast, its animations play at double
/// speed, its boost effects show and its head attack stays armed. A boost during a boost changes nothing.
/// </summary>
public sealed class FastPowerupPetHandler : Behaviour
{
    public const float BoostSeconds = 17f;
    public const float BoostFactor = 2f;

    /// <summary>Boost effects, shown while boosted.</summary>
    public List<SceneNode> Particles = [];
    public ThirdPersonMotor? VTC;
    public HeadObjectTriggerScript? Head;
    public Animator? Anim;
    public float tempwalkSpeed, tempRunSpeed;
    /// <summary>No boost is running.</summary>
    public bool check = true;

    protected override void Start()
    {
        VTC = GetBehaviour<ThirdPersonMotor>();
        var body = GetBehaviour<DogCollisionDetectionScript>();
        if (body.IsAlive())
        {
            Head = body.HOTS;
            Anim = body.Anim;
        }
    }

    public void ActivateBoost()
    {
        if (!check) return;
        if (Anim.IsAlive()) Anim.Speed = BoostFactor;
        ShowParticles(true);
        Runtime.Log.Error("Activate Power");
        if (VTC.IsAlive())
        {
            tempwalkSpeed = VTC.freeWalkSpeed;
            tempRunSpeed = VTC.freeRunningSpeed;
            VTC.freeWalkSpeed = tempwalkSpeed * BoostFactor;
            VTC.freeRunningSpeed = tempRunSpeed * BoostFactor;
        }
        StartRoutine(EndBoost());
        check = false;
        if (Head.IsAlive()) Head.ActivatePowerAttack();
    }

    /// <summary>Gives the controller back its speeds from before the boost.</summary>
    public void DeActivateBoost()
    {
        if (!VTC.IsAlive()) return;
        VTC.freeWalkSpeed = tempwalkSpeed;
        VTC.freeRunningSpeed = tempRunSpeed;
    }

    IEnumerator EndBoost()
    {
        yield return Wait.Seconds(BoostSeconds);
        Finish();
    }

    // A pet switched off mid-boost loses its end routine: it ends the boost there and then instead.
    protected override void OnDisable()
    {
        if (!check) Finish();
    }

    void Finish()
    {
        if (Anim.IsAlive()) Anim.Speed = 1f;
        if (Head.IsAlive()) Head.DeActivatePowerAttack();
        DeActivateBoost();
        check = true;
        ShowParticles(false);
    }

    void ShowParticles(bool on)
    {
        for (int i = 0; i < Particles.Count; i++)
            if (Particles[i]) Particles[i].SetActive(on);
    }
}
