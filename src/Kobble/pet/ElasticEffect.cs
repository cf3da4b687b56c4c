using System.Numerics;
using Kobble.Platform;
using Kobble.Platform.Nodes;

namespace Kobble.Pet;

/// <summary>
/// A springy bone chain (the tongue): each bone below this node bends against its own motion and eases back to
/// its rest rotation, deeper bones faster.
/// </summary>
public sealed class ElasticEffect : Behaviour
{
    /// <summary>Degrees of bend per unit of lag.</summary>
    public float elasticity = 1f;
    /// <summary>0..1: higher springs back more slowly.</summary>
    public float slackness;
    public bool bendFirstChildOnly;
    public bool inverted;
    public List<ElasticSegment> elasticSegments = [];

    protected override void Awake()
    {
        int index = 0;
        AddSegments(Node, ref index);
    }

    void AddSegments(SceneNode parent, ref int index)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var bone = parent.GetChild(i);
            index++;
            if (bone.GetBehaviour<ElasticSegment>() is null)
            {
                int at = index;
                elasticSegments.Add(bone.AddBehaviour<ElasticSegment>(s =>
                {
                    s.index = at;
                    s.earlierPosition = bone.Position;
                    s.defaultRotation = bone.LocalRotation;
                }));
            }
            AddSegments(bone, ref index);
        }
    }

    protected override void LateUpdate()
    {
        float dt = Runtime.Time.DeltaTime;
        for (int i = 0; i < elasticSegments.Count; i++)
        {
            var segment = elasticSegments[i];
            if (!segment || (bendFirstChildOnly && segment.index > 1)) continue;
            var bone = segment.Node;
            var lag = bone.InverseTransformPoint(segment.earlierPosition);
            var bend = new Vector3(lag.Z, 0f, -lag.X) * elasticity;
            if (inverted) bend = -bend;
            var rotation = bone.LocalRotation * MathUtil.FromEulerDegrees(bend);
            float back = Math.Clamp((1f - slackness) * dt * (segment.index * 0.1f * 40f), 0f, 1f);
            bone.LocalRotation = Quaternion.Lerp(rotation, segment.defaultRotation, back);
            segment.earlierPosition = bone.Position;
        }
    }
}

/// <summary>One bone of an elastic chain: its place in the chain (the root is 0), last frame's position, rest rotation.</summary>
public sealed class ElasticSegment : Behaviour
{
    public int index;
    public Vector3 earlierPosition;
    public Quaternion defaultRotation;
}
