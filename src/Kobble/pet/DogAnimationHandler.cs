using Kobble.Content;
using Kobble.Platform.Animation;
using Kobble.Platform.Audio;
using Kobble.Platform.Input;
using Kobble.Platform.Nodes;
using Kobble.Platform.Time;
using Kobble.World;

namespace Kobble.Pet;

/// <summary>
/// Turns the action buttons into the pet's animation parameters, plays its sounds in turn, and receives the
/// events of its clips (end of a jump, an attack, eating, an interaction; walk steps and hits).
/// </summary>
public sealed class DogAnimationHandler : Behaviour
{
    // animation parameters
    public const string InputDogParam = "InputDog";
    public const string RunParam = "run";
    public const string WalkParam = "walk";
    public const string AttackParam = "attack";
    public const string AttackIndexParam = "AttackIndex";
    public const string JumpParam = "jump";
    public const string SadParam = "sad";
    public const string FeedParam = "feed";
    public const string InteractParam = "interact";

    /// <summary>How long the sad pose keeps the pet still, in seconds of game time.</summary>
    public const float SadSeconds = 2f;

    public ThirdPersonInputMobile? TPIM;
    public Animator? Anim;
    public AudioSource? AS;

    /// <summary>A jump, an attack, the sad pose may start.</summary>
    public bool Jump = true;
    public bool Attack = true;
    public bool SadCheck = true;

    public List<AudioClip> Bark = [], Walk = [], jump = [], Hit = [], Lick = [], Eating = [];
    public int barkCount, walkCount, JumpCount, HitCount, lickCount;

    /// <summary>The move axes as read this frame.</summary>
    public float tempVer, tempHori;

    protected override void Start()
    {
        barkCount = walkCount = JumpCount = HitCount = lickCount = 0;
        AS = Node.GetBehaviour<AudioSource>();
        Anim = Node.GetBehaviour<Animator>();
    }

    protected override void Update()
    {
        HandBackCutShort();
        if (Runtime.Time.TimeScale <= 0f) return; // the world stands still: the pet takes no input
        SadButtonCheck();
        JumpButtonCheck();
        AttackButtonCheck();
        WalkButtonCheck();
        RunButtonCheck();
        TongueCheck();
    }

    [NonSerialized] string _state = "";

    /// <summary>
    /// An action clip cut short by another (a jump over a meal, a meal or a sulk over a butt) never reaches the event
    /// at its end, so what that event hands back is handed back as the clip is left: otherwise the pet stays
    /// rooted, its butt or jump never comes back, or two actions take turns forever with the controls hidden. A jump
    /// and an attack hand back each other's locks at their own ends.
    /// </summary>
    void HandBackCutShort()
    {
        if (!Anim.IsAlive()) return;
        string was = _state, now = Anim.CurrentStateName;
        if (now == was) return;
        _state = now;
        bool toAttack = PetAnimations.IsAttack(now), toJump = now == PetAnimations.Jump;
        if (PetAnimations.IsAttack(was) && !toAttack && !toJump && !Attack)
        {
            Attack = true;
            Jump = true;
            SetBool(AttackParam, false);
            if (SadCheck && TPIM.IsAlive()) TPIM.MoveCheck = true; // a sulk keeps its own lock
        }
        else if (was == PetAnimations.Jump && !toJump && !toAttack && !Jump) JumpSetOff();
        else if (was == PetAnimations.Eat && GetBool(FeedParam)) setallFeedOff();
        else if (was == PetAnimations.Interact && GetBool(InteractParam)) StopInteraction();
        else if (was == PetAnimations.Sad && GetBool(SadParam)) SadSetOff();
    }

    bool GetBool(string name) => Anim.IsAlive() && Anim.GetBool(name);

    void SadButtonCheck()
    {
        if (!Runtime.Input.GetButtonDown(Controls.Sad) || !SadCheck) return;
        setallNimationsOff();
        SadCheck = false;
        if (TPIM.IsAlive()) TPIM.MoveCheck = false;
        SetBool(SadParam, true);
        StartRoutine(SadOver());
    }

    System.Collections.IEnumerator SadOver()
    {
        yield return Wait.Seconds(SadSeconds);
        SadCheck = true;
        if (TPIM.IsAlive()) TPIM.MoveCheck = true;
    }

    void JumpButtonCheck()
    {
        if (!Runtime.Input.GetButtonDown(Controls.Jump) || !Jump || (TPIM.IsAlive() && TPIM.Limp)) return;
        playJump();
        setallNimationsOff();
        Jump = false;
        if (TPIM.IsAlive()) TPIM.AskControllerToJump();
        SetBool(JumpParam, true);
        if (TPIM.IsAlive()) TPIM.MoveCheck = true;
    }

    void AttackButtonCheck()
    {
        if (!Runtime.Input.GetButtonDown(Controls.Attack) || !Attack) return;
        playBark();
        setallNimationsOff();
        Attack = false;
        if (Anim.IsAlive()) Anim.SetInteger(AttackIndexParam, Runtime.Random.Range(0, 4));
        SetBool(AttackParam, true);
        if (TPIM.IsAlive()) TPIM.MoveCheck = false; // the pet stands still until the attack clip ends
    }

    void WalkButtonCheck()
    {
        tempVer = Runtime.Input.GetAxis(Controls.VerticleMove);
        tempHori = Runtime.Input.GetAxis(Controls.HorizontalMove);
        if (WalkBlend(tempVer, tempHori) is float value && Anim.IsAlive()) Anim.SetFloat(InputDogParam, value);
    }

    /// <summary>
    /// The locomotion blend from the joystick: the larger push wins, the stick's edge is full speed, the dead
    /// zone is standing still. Null where no rule applies and the previous value stays.
    /// </summary>
    public static float? WalkBlend(float v, float h)
    {
        float? value = null;
        if (v > 0.05f) value = v;
        else if (v < -0.05f) value = h < 0.05f && h < v ? -h : -v;
        if (v < h && h > 0f) value = h;
        if (h == 1f || v == -1f || v == 1f || h == -1f) value = 1f;
        if (v > -0.05f && v < 0.05f && h > -0.05f && h < 0.05f) value = 0f;
        return value;
    }

    void RunButtonCheck()
    {
        if (!Runtime.Input.GetButtonDown(Controls.Run)) return;
        setallNimationsOff();
        SetBool(RunParam, true);
    }

    void TongueCheck()
    {
        if (Runtime.Input.GetButtonDown(Controls.Toungue)) playLick();
    }

    // ---------------------------------------------------------------- parameters

    void SetBool(string name, bool value)
    {
        if (Anim.IsAlive()) Anim.SetBool(name, value);
    }

    public void setallNimationsOff()
    {
        SetBool(RunParam, false);
        SetBool(WalkParam, false);
        SetBool(AttackParam, false);
        SetBool(JumpParam, false);
    }

    /// <summary>The pet starts eating: the eating sound, the eating pose, and the game controls hidden.</summary>
    public void setallFeedOn()
    {
        if (Eating.Count > 0) PlayOnce(Eating[0]);
        setallNimationsOff();
        SetBool(FeedParam, true);
        var hud = ItemInteractManager.Instance;
        if (hud.IsAlive()) hud.DeActivateGameUI();
    }

    /// <summary>Clip event at the end of eating.</summary>
    public void setallFeedOff()
    {
        setallNimationsOff();
        SetBool(FeedParam, false);
        var hud = ItemInteractManager.Instance;
        if (hud.IsAlive()) hud.ActivateGameUI();
    }

    /// <summary>Clip event at the end of a jump.</summary>
    public void JumpSetOff()
    {
        Jump = true;
        setallNimationsOff();
        Attack = true;
    }

    /// <summary>Clip event at the end of an attack.</summary>
    public void ActionSetOff()
    {
        if (TPIM.IsAlive()) TPIM.MoveCheck = true;
        Attack = true;
        SetBool(AttackParam, false);
        Jump = true;
    }

    /// <summary>
    /// Clip event at the end of the sulk clip: the pose is put away, so the pet does not sulk again each time
    /// it stands still and the next "sad" press plays it afresh.
    /// </summary>
    public void SadSetOff() => SetBool(SadParam, false);

    /// <summary>Clip event at the end of an interaction.</summary>
    public void StopInteraction()
    {
        setallNimationsOff();
        SetBool(InteractParam, false);
    }

    // ---------------------------------------------------------------- sounds

    public void playBark() => PlayNext(Bark, ref barkCount);
    public void playJump() => PlayNext(jump, ref JumpCount);
    public void playHit() => PlayNext(Hit, ref HitCount);
    public void playLick() => PlayNext(Lick, ref lickCount);

    /// <summary>Clip event of each step: the next walk sound and a footprint.</summary>
    public void playWalk()
    {
        PlayNext(Walk, ref walkCount);
        var feet = Node.GetBehaviour<DogFootStepHandler>();
        if (feet.IsAlive()) feet.GenerateFootStep();
    }

    /// <summary>Clip event that plays a given sound.</summary>
    public void playAudio(AudioClip clip) => PlayOnce(clip);

    /// <summary>The counter moves on first, wrapping to the start, so a fresh list plays its second clip first.</summary>
    void PlayNext(List<AudioClip> clips, ref int counter)
    {
        if (clips.Count == 0) return;
        counter++;
        if (counter >= clips.Count) counter = 0;
        PlayOnce(clips[counter]);
    }

    void PlayOnce(AudioClip? clip)
    {
        if (AS.IsAlive() && clip is not null) AS.PlayOneShot(clip);
    }
}
