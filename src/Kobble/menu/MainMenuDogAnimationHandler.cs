using System.Collections;
using System.Numerics;
using Kobble.Platform.Animation;
using Kobble.Platform.Audio;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Time;

namespace Kobble.Menu;

/// <summary>
/// The pet on show in the menu and the training yard: its tricks (jump, play dead, roll over, bark, sit), eating,
/// being petted and being hit, which knocks it into a ragdoll that gets back up. It drives two state machines:
/// <see cref="Anim"/>, the model's own, and <see cref="AnimMain"/>, which takes the store's and the tricks'
/// command parameters and moves the whole body. The lower-case operations are also the targets of clip events.
/// </summary>
public sealed class MainMenuDogAnimationHandler : Behaviour
{
    // parameters of the model's state machine
    public const string RunParam = "run", WalkParam = "walk", AttackParam = "attack", JumpParam = "jump", PlayDeadParam = "playdead",
        RollOverParam = "RollOver", FeedParam = "feed", PetParam = "pet", SitParam = "Sit", InputDogParam = "InputDog";

    // parameters of the body's state machine
    public const string MainJumpParam = "Jump", MainPlayDeadParam = "PlayDead", MainRollOverParam = "RollOver", MainHitParam = "hit",
        MainFeedParam = "feed", MainPetParam = "pet";

    public const float JumpSeconds = 1f, PlayDeadSeconds = 4.3f, RollOverSeconds = 2f, BarkSeconds = 2f;

    /// <summary>From handing the bone over to the first bite, and how long the crumbs fly.</summary>
    public const float BiteDelaySeconds = 1f, CrumbSeconds = 1f;

    public Animator? Anim;
    public Animator? AnimMain;

    /// <summary>The audio source on this node, found on start.</summary>
    public AudioSource? AS;

    public List<AudioClip> Bark = [], Walk = [], jump = [], Hit = [], Lick = [], Eating = [], TongueOut = [];

    /// <summary>The clip of each set played last.</summary>
    public int barkCount, walkCount, JumpCount, HitCount, lickCount, TongueCount, EatingCount;

    /// <summary>The bone handed to the pet when it eats (a template; each meal makes a copy).</summary>
    public SceneNode? DogBone;
    public SceneNode? Boneee;

    public SceneNode? FoodParticles, HitParticles;

    public List<Collider> BoneColliders = [];
    public List<Rigidbody> BoneRigidbody = [];

    /// <summary>A body node put back in place after the ragdoll (may be empty), and its local position.</summary>
    public SceneNode? defaultBody;
    public Vector3 defaultPosition;

    [NonSerialized] RagdollRig? _rig;

    protected override void Start()
    {
        barkCount = walkCount = JumpCount = HitCount = lickCount = 0;
        AS = GetBehaviour<AudioSource>();
        _rig = Node.GetBehaviourInChildren<RagdollRig>(includeInactive: true);
    }

    // ---------------------------------------------------------------- tricks

    public void PlayJump()
    {
        PlayNext(jump, ref JumpCount);
        setallNimationsOff();
        SetMain(MainJumpParam, true);
        SetAnim(JumpParam, true);
        StartRoutine(DeactivateJump());
    }

    IEnumerator DeactivateJump()
    {
        yield return Wait.Seconds(JumpSeconds);
        SetMain(MainJumpParam, false);
        setallNimationsOff();
    }

    public void PlayDead()
    {
        setallNimationsOff();
        SetMain(MainPlayDeadParam, true);
        SetAnim(PlayDeadParam, true);
        StartRoutine(DeactivatePlayDead());
    }

    IEnumerator DeactivatePlayDead()
    {
        yield return Wait.Seconds(PlayDeadSeconds);
        setallNimationsOff();
        SetMain(MainPlayDeadParam, false);
    }

    public void PlayRollOver()
    {
        SetMain(MainRollOverParam, true);
        setallNimationsOff();
        SetAnim(RollOverParam, true);
        StartRoutine(DeactivateRollOver());
    }

    IEnumerator DeactivateRollOver()
    {
        yield return Wait.Seconds(RollOverSeconds);
        setallNimationsOff();
        SetMain(MainRollOverParam, false);
    }

    /// <summary>Barks.</summary>
    public void AttackButtonCheck()
    {
        PlayNext(Bark, ref barkCount);
        setallNimationsOff();
        SetAnim(AttackParam, true);
        StartRoutine(DeactivateAttack());
    }

    IEnumerator DeactivateAttack()
    {
        yield return Wait.Seconds(BarkSeconds);
        SetAnim(AttackParam, false);
    }

    public void setallSitOn() => SetSit(true);

    public void setallSitOff()
    {
        SetSit(false);
        SetMain(MainPetParam, false);
    }

    void SetSit(bool on)
    {
        SetAnim(RunParam, false);
        SetAnim(WalkParam, false);
        SetAnim(AttackParam, false);
        SetAnim(JumpParam, false);
        SetAnim(FeedParam, false);
        SetAnim(PetParam, false);
        SetAnim(SitParam, on);
    }

    public void setallPetOn() => SetPet(true);

    public void setallPetOff()
    {
        SetPet(false);
        SetMain(MainPetParam, false);
    }

    void SetPet(bool on)
    {
        SetAnim(RunParam, false);
        SetAnim(WalkParam, false);
        SetAnim(AttackParam, false);
        SetAnim(JumpParam, false);
        SetAnim(FeedParam, false);
        SetAnim(PetParam, on);
    }

    /// <summary>Hands the pet a bone and lets it eat.</summary>
    public void setallFeedOn()
    {
        if (DogBone.IsAlive())
        {
            Boneee = DogBone.Instantiate(DogBone.Position, DogBone.Rotation, DogBone.Parent);
            Boneee.SetActive(true);
        }
        SetAnim(RunParam, false);
        SetAnim(WalkParam, false);
        SetAnim(AttackParam, false);
        SetAnim(JumpParam, false);
        StartRoutine(DeactivateFoodParticles());
    }

    IEnumerator DeactivateFoodParticles()
    {
        yield return Wait.Seconds(BiteDelaySeconds);
        SetAnim(FeedParam, true);
        playEating();
        if (FoodParticles.IsAlive()) FoodParticles.SetActive(true);
        yield return Wait.Seconds(CrumbSeconds);
        if (FoodParticles.IsAlive()) FoodParticles.SetActive(false);
    }

    public void setallFeedOff()
    {
        SetAnim(RunParam, false);
        SetAnim(WalkParam, false);
        SetAnim(AttackParam, false);
        SetAnim(JumpParam, false);
        SetAnim(FeedParam, false);
        SetMain(MainFeedParam, false);
    }

    // ---------------------------------------------------------------- store commands

    public void CommandHitDog()
    {
        PlayNext(Hit, ref HitCount);
        SetMain(MainHitParam, true);
    }

    public void CommandHitDogOff() => SetMain(MainHitParam, false);
    public void CommandFeedDog() => SetMain(MainFeedParam, true);
    public void CommandFeedDogOff() => SetMain(MainFeedParam, false);
    public void CommandPetDog() => SetMain(MainPetParam, true);
    public void CommandPetDogOff() => SetMain(MainPetParam, false);

    // ---------------------------------------------------------------- clip events

    public void playWalk() => PlayNext(Walk, ref walkCount);
    public void playHit() => PlayNext(Hit, ref HitCount);
    public void playLick() => PlayNext(Lick, ref lickCount);
    public void playTongueOut() => PlayNext(TongueOut, ref TongueCount);
    public void playEating() => PlayNext(Eating, ref EatingCount);

    /// <summary>Plays the given clip once.</summary>
    public void playAudio(AudioClip clip)
    {
        if (clip is not null && AS.IsAlive()) AS.PlayOneShot(clip);
    }

    public void PlayWalk(float speed)
    {
        if (Anim.IsAlive()) Anim.SetFloat(InputDogParam, speed);
    }

    public void RunButtonCheck()
    {
        setallNimationsOff();
        SetAnim(RunParam, true);
    }

    /// <summary>The collapse of a hit: the model falls as a ragdoll, with stars.</summary>
    public void playDeadOn()
    {
        if (Anim.IsAlive()) Anim.Node.SetActive(false);
        if (HitParticles.IsAlive()) HitParticles.SetActive(true);
        RagdollActivate(true);
    }

    /// <summary>The recovery: back on its feet, animated again.</summary>
    public void playDeadOff()
    {
        if (HitParticles.IsAlive()) HitParticles.SetActive(false);
        RagdollActivate(false);
        if (defaultBody.IsAlive())
        {
            defaultBody.LocalPosition = defaultPosition;
            defaultBody.Rotation = Quaternion.Identity;
        }
        CommandHitDogOff();
    }

    /// <summary>Active: the bones fall under gravity and the model's animation lets go; otherwise animated again.</summary>
    public void RagdollActivate(bool active)
    {
        if (!_rig.IsAlive()) Kobble.Pet.RagdollBones.Switch(BoneColliders, BoneRigidbody, active);
        if (Anim.IsAlive())
        {
            Anim.Enabled = !active;
            Anim.Node.SetActive(true);
        }
        // The rig switches the bones and joins them while they hang limp; it can only do so once the model is active again.
        if (_rig.IsAlive())
        {
            if (active) _rig.GoLimp();
            else _rig.Animate();
        }
    }

    /// <summary>Lowers "run", "walk", "attack", "jump", "playdead" and "RollOver" of the model.</summary>
    public void setallNimationsOff()
    {
        SetAnim(RunParam, false);
        SetAnim(WalkParam, false);
        SetAnim(AttackParam, false);
        SetAnim(JumpParam, false);
        SetAnim(PlayDeadParam, false);
        SetAnim(RollOverParam, false);
    }

    // ---------------------------------------------------------------- helpers

    /// <summary>Plays the clip after the last one played from the set, wrapping round; an empty set stays silent.</summary>
    void PlayNext(List<AudioClip> set, ref int count)
    {
        if (set.Count == 0) return;
        count++;
        if (count >= set.Count || count < 0) count = 0;
        if (AS.IsAlive()) AS.PlayOneShot(set[count]);
    }

    void SetAnim(string parameter, bool value)
    {
        if (Anim.IsAlive()) Anim.SetBool(parameter, value);
    }

    void SetMain(string parameter, bool value)
    {
        if (AnimMain.IsAlive()) AnimMain.SetBool(parameter, value);
    }
}
