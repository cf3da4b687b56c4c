using System.Collections;
using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Time;

namespace Kobble.World;

/// <summary>
/// A person of the mission levels (and the owner who follows the pet): the plain person, standing still within
/// 6 m of its target, stepping down onto raised "TopSurface" floors, and reacting to an achieved objective with
/// surprise or by pointing ahead.
/// </summary>
public sealed class AgentBehaviourScriptGameplay : AgentBehaviourScript
{
    public const string SurprisedParam = "Surprised", PointingForwardParam = "Pointing Forward";
    public const float SurprisedSeconds = 2.5f, PointingSeconds = 4f;
    public const float TopSurfaceOffset = -0.2f;

    /// <summary>Walking aims this far below the target (its feet rather than its middle).</summary>
    public static readonly Vector3 DestinationDrop = new(0f, 1f, 0f);

    /// <summary>The person can react to an achieved objective.</summary>
    public bool achievebehaviourcheck = true;

    protected override float StopDistance => 6f;

    protected override void Walk(SceneNode target)
    {
        if (Vector3.Distance(Node.Position, target.Position) > StopDistance)
        {
            SetAgent(true);
            SetFloat(ForwardParam, WalkForward);
            if (Nav.IsAlive() && Nav.IsActiveAndEnabled) Nav.SetDestination(target.Position - DestinationDrop);
        }
        else
        {
            SetAgent(false);
            SetFloat(ForwardParam, 0f);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        base.OnTriggerEnter(other);
        var node = other.Node;
        if (node.CompareTag(Tags.TopSurface)) SetBaseOffset(TopSurfaceOffset);
        else if (node.CompareTag(Tags.GroundSurface)) SetBaseOffset(0f);
    }

    void SetBaseOffset(float offset)
    {
        if (Nav.IsAlive()) Nav.BaseOffset = offset;
    }

    /// <summary>
    /// An objective was achieved: the person stops and is surprised (2.5 s) or points ahead (4 s), one or the
    /// other at random, then walks on. A reaction while one runs is ignored, and so is one asked of a person that
    /// is not in the level (its node inactive), which could never end it.
    /// </summary>
    public void ObjectAchieveBehaviour()
    {
        if (!achievebehaviourcheck || !Node.ActiveInHierarchy) return;
        achievebehaviourcheck = false;
        if (Runtime.Random.Range(0, 2) == 1) PointingForwardButtonCheck();
        else SurprisedButtonCheck();
        StartWalk = false;
    }

    /// <summary>Follows the target again (true) or stops (false).</summary>
    public void moveActivator(bool a) => StartWalk = a;

    /// <summary>The surprise: the pose for 2.5 s, then walking on.</summary>
    public void SurprisedButtonCheck()
    {
        BehaviourOn();
        SetBool(SurprisedParam, true);
        StartRoutine(DeactivateSurprised());
    }

    /// <summary>Pointing ahead: the pose for 4 s, then walking on.</summary>
    public void PointingForwardButtonCheck()
    {
        BehaviourOn();
        SetBool(PointingForwardParam, true);
        StartRoutine(DeactivatePointingForward());
    }

    /// <summary>A behaviour plays: any spot behaviour is dropped first.</summary>
    public void BehaviourOn()
    {
        ClearBehaviour();
        SetBool(BehaviourCheckParam, true);
    }

    public void BehaviourOff() => SetBool(BehaviourCheckParam, false);

    IEnumerator DeactivateSurprised()
    {
        yield return Wait.Seconds(SurprisedSeconds);
        BehaviourOff();
        SetBool(SurprisedParam, false);
        EndReaction();
    }

    IEnumerator DeactivatePointingForward()
    {
        yield return Wait.Seconds(PointingSeconds);
        SetBool(PointingForwardParam, false);
        BehaviourOff();
        EndReaction();
    }

    /// <summary>Ready for the next objective; walks on unless the pet caught or knocked it down meanwhile.</summary>
    void EndReaction()
    {
        achievebehaviourcheck = true;
        if (IsUp) StartWalk = true;
    }
}
