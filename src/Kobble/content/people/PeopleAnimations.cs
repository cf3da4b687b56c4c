using System.Numerics;
using Kobble.Platform;
using Kobble.Platform.Animation;
using Kobble.Platform.Models;
using Kobble.World;
using static Kobble.World.DGS_BehaviourNode;

namespace Kobble.Content;

/// <summary>
/// The people's animation state machine: idle and walking by "Forward", and, while "BehaviourCheck" is set, the
/// pose named by the behaviour parameter that is set (each spot behaviour, "Surprised", "Pointing Forward").
/// Clips fit each look's height, so a running game keeps one controller per look.
/// </summary>
public static class PeopleAnimations
{
    public const string Idle = "Idle", Walk = "Walk";
    const float WalkFrom = 0.1f, Blend = 0.25f;

    sealed class Cache { public readonly Dictionary<BipedParams, AnimatorController> ByLook = []; }

    /// <summary>The controller for people of this look in this running game.</summary>
    public static AnimatorController Controller(GameRuntime rt, BipedParams look)
    {
        var cache = rt.GetService<Cache>().ByLook;
        if (!cache.TryGetValue(look, out var c)) cache[look] = c = Create(look);
        return c;
    }

    public static AnimatorController Create(BipedParams look)
    {
        var c = new AnimatorController("Person");
        c.AddFloat(AgentBehaviourScript.ForwardParam).AddBool(AgentBehaviourScript.BehaviourCheckParam);
        foreach (var name in Parameters) c.AddBool(name);
        c.AddBool(AgentBehaviourScriptGameplay.SurprisedParam).AddBool(AgentBehaviourScriptGameplay.PointingForwardParam);

        c.AddState(Idle, BipedClips.Idle(look), loop: true);
        c.AddState(Walk, BipedClips.Walk(look), loop: true);
        c.AddTransition(Idle, Walk).Greater(AgentBehaviourScript.ForwardParam, WalkFrom).Blend(Blend);
        c.AddTransition(Walk, Idle).Less(AgentBehaviourScript.ForwardParam, WalkFrom).Blend(Blend);

        Pose(c, ParameterOf(Behaviours.Sitting), BipedClips.Sit(look));
        Pose(c, ParameterOf(Behaviours.Excited), BipedClips.Excited(look));
        Pose(c, ParameterOf(Behaviours.Clapping), BipedClips.Clap(look));
        Pose(c, ParameterOf(Behaviours.Yelling), BipedClips.Yell(look));
        Pose(c, ParameterOf(Behaviours.Cheering), BipedClips.Cheer(look));
        Pose(c, ParameterOf(Behaviours.Idle2Pushup), PushUps(look));
        Pose(c, ParameterOf(Behaviours.SittingIdle), Sitting("SittingIdle", look, BipedClips.Idle(look), "Head", "Chest"));
        Pose(c, ParameterOf(Behaviours.CheeringSitting), Sitting("CheeringSitting", look, BipedClips.Cheer(look), "ArmL", "ArmR", "Head"));
        Pose(c, AgentBehaviourScriptGameplay.SurprisedParam, BipedClips.Surprised(look));
        Pose(c, AgentBehaviourScriptGameplay.PointingForwardParam, BipedClips.Point(look));
        c.DefaultState = Idle;
        return c;
    }

    /// <summary>A pose state of the same name as its parameter, entered from anywhere while a behaviour plays, left when either ends.</summary>
    static void Pose(AnimatorController c, string parameter, AnimationClip clip)
    {
        c.AddState(parameter, clip);
        c.AddAnyStateTransition(parameter).If(AgentBehaviourScript.BehaviourCheckParam).If(parameter).Blend(Blend);
        c.AddTransition(parameter, Idle).IfNot(AgentBehaviourScript.BehaviourCheckParam).Blend(Blend);
        c.AddTransition(parameter, Idle).IfNot(parameter).Blend(Blend);
    }

    /// <summary>Sitting (the end pose of the sit-down clip), with the given joints moving as in another clip.</summary>
    static AnimationClip Sitting(string name, BipedParams look, AnimationClip moves, params string[] joints)
    {
        var clip = new AnimationClip(name, moves.Length, loop: true);
        foreach (var curve in BipedClips.Sit(look).Curves)
        {
            if (Array.IndexOf(joints, curve.Joint) >= 0 || curve.Keys.Count == 0) continue;
            var seated = curve.Keys[^1];
            clip.Key(curve.Joint, 0f, seated.Rotation, seated.Offset).Key(curve.Joint, 1f, seated.Rotation, seated.Offset);
        }
        foreach (var curve in moves.Curves)
        {
            if (Array.IndexOf(joints, curve.Joint) < 0) continue;
            foreach (var key in curve.Keys) clip.Key(curve.Joint, key.Time, key.Rotation, key.Offset);
        }
        return clip;
    }

    /// <summary>Face down on straight arms, bending them twice a second.</summary>
    static AnimationClip PushUps(BipedParams look)
    {
        // as low as lying on the ground (the end of the fall clip), then up by the arms' reach
        var lying = BipedClips.Fall(look).Curve("Root").Keys[^1].Offset;
        var high = new Vector3(0f, lying.Y * 0.7f, 0f);
        var low = new Vector3(0f, lying.Y * 0.85f, 0f);
        var clip = new AnimationClip("Idle2Pushup", 1f, loop: true);
        foreach (var (t, hips, elbow) in new[] { (0f, high, 0f), (0.5f, low, -70f), (1f, high, 0f) })
        {
            clip.Key("Root", t, new Vector3(70f, 0f, 0f), hips);
            clip.Key("ArmL", t, new Vector3(-70f - elbow * 0.4f, 0f, 0f)).Key("ArmR", t, new Vector3(-70f - elbow * 0.4f, 0f, 0f));
            clip.Key("ForearmL", t, new Vector3(elbow, 0f, 0f)).Key("ForearmR", t, new Vector3(elbow, 0f, 0f));
            clip.Key("Head", t, new Vector3(-30f, 0f, 0f));
        }
        return clip;
    }
}
