using System.Collections;
using Kobble.Platform.Animation;
using Kobble.Platform.Nodes;
using Kobble.Platform.Time;

namespace Kobble.Menu;

/// <summary>
/// The owner's reactions to the training commands. Each raises its bool and "BehaviourCheck" (after clearing the
/// idle behaviours) and lowers both again after a fixed time of game time. Reactions do not cancel each other.
/// </summary>
public sealed class TrainingCharacterAnimHandler : Behaviour
{
    public const string BehaviourCheck = "BehaviourCheck";
    public const string Waving = "Waving", Throw = "Throw", Surprised = "Surprised", Yelling = "Yelling",
        PointingForward = "Pointing Forward", Petting1 = "Petting1", Petting2 = "Petting2";

    /// <summary>The idle behaviours, cleared in this order when a reaction starts.</summary>
    public static readonly string[] IdleBehaviours =
        ["Sitting", "Excited", "Clapping", Yelling, "Cheering", "Idle2Pushup", "SittingIdle", "CheeringSitting"];

    public const float WavingSeconds = 4.5f, ThrowSeconds = 4.5f, SurprisedSeconds = 2.5f, ScaredSeconds = 3f,
        PointingForwardSeconds = 4f, Petting1Seconds = 1f, Petting2Seconds = 5f;

    /// <summary>The owner model's state machine, on the same node, found on start.</summary>
    public Animator? Anim;

    protected override void Start() => Anim = GetBehaviour<Animator>();

    public void WavingButtonCheck() => React(Waving, WavingSeconds, checkFirst: false);
    public void ThrowButtonCheck() => React(Throw, ThrowSeconds, checkFirst: false);
    public void SurprisedButtonCheck() => React(Surprised, SurprisedSeconds, checkFirst: true);
    public void ScaredButtonCheck() => React(Yelling, ScaredSeconds, checkFirst: true);
    public void PointingForwardButtonCheck() => React(PointingForward, PointingForwardSeconds, checkFirst: false);
    public void Petting1ButtonCheck() => React(Petting1, Petting1Seconds, checkFirst: false);
    public void Petting2ButtonCheck() => React(Petting2, Petting2Seconds, checkFirst: false);

    public void ClearBehaviour()
    {
        foreach (var idle in IdleBehaviours) Set(idle, false);
    }

    public void BehaviourOn()
    {
        ClearBehaviour();
        Set(BehaviourCheck, true);
    }

    public void BehaviourOff() => Set(BehaviourCheck, false);

    void React(string parameter, float seconds, bool checkFirst)
    {
        BehaviourOn();
        Set(parameter, true);
        StartRoutine(EndReaction(parameter, seconds, checkFirst));
    }

    /// <summary>Lowers a reaction and "BehaviourCheck"; some reactions lower "BehaviourCheck" first.</summary>
    IEnumerator EndReaction(string parameter, float seconds, bool checkFirst)
    {
        yield return Wait.Seconds(seconds);
        if (checkFirst) BehaviourOff();
        Set(parameter, false);
        if (!checkFirst) BehaviourOff();
    }

    void Set(string parameter, bool value)
    {
        if (Anim.IsAlive()) Anim.SetBool(parameter, value);
    }
}
