/*
 * Keeps a Jitter constraint behind each listed spring joint that can have one, and retunes it
 * before the world steps. UpdateSprings runs after queued bodies are added and node poses copied,
 * calling Rebuild for joints marked Dirty. Rebuild first calls Release, then picks a ball socket
 * or a distance limit and keeps the joined bodies awake. SpringBodyRemoved handles a body's
 * departure by marking its joints Dirty for the next pass.
 */
using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Kobble.Platform.Nodes;

namespace Kobble.Platform.Physics;

public sealed partial class PhysicsWorld
{
    void UpdateSprings(float dt)
    {
        // Backwards, because RemoveAt shifts the entries after i.
        for (int i = _springs.Count - 1; i >= 0; i--)
        {
            var joint = _springs[i];
            if (joint.Dirty) Rebuild(joint);
            if (joint.Constraint is null)
            {
                // A joint whose connected body is not in the world yet stays listed: AddBody marks
                // it Dirty again.
                if (!joint.IsActiveAndEnabled || joint.ConnectedBody is null) _springs.RemoveAt(i);
                continue;
            }
            Vector3 anchor = joint.Node.TransformPoint(joint.Anchor);
            // A spring of stiffness k and damping c as a soft constraint: softness 1/(c + h k), bias h k/(c + h k).
            float k = MathF.Max(0f, joint.Spring), c = MathF.Max(0f, joint.Damper);
            // With k = 100, c = 1 and dt = 0.02 this is 3, so softness is 0.333 and bias 0.667.
            // With k and c both zero the constraint is disabled instead of dividing by zero.
            float denominator = c + dt * k;
            bool acts = denominator > 1e-6f;
            if (joint.Constraint.IsEnabled != acts) joint.Constraint.IsEnabled = acts;
            if (!acts) continue;
            float softness = 1f / denominator, bias = dt * k / denominator;
            switch (joint.Constraint)
            {
                case BallSocket socket:
                    socket.Anchor1 = anchor;
                    socket.Softness = softness;
                    socket.Bias = bias;
                    break;
                case DistanceLimit limit:
                    limit.Anchor1 = anchor;
                    limit.Softness = softness;
                    limit.Bias = bias;
                    break;
            }
        }
    }

    void Rebuild(SpringJoint joint)
    {
        joint.Dirty = false;
        // Must precede the saving of deactivation times below, or the TimeSpan.MaxValue set by the
        // last build would be saved as the body's own.
        Release(joint);
        var connected = joint.ConnectedBody;
        if (!joint.IsActiveAndEnabled || connected is null || connected.Body is null) return;
        var own = OwnBody(joint.Node);
        if (ReferenceEquals(own, connected)) return;
        var body1 = own?.Body ?? _world!.NullBody;
        var body2 = connected.Body;
        Vector3 anchorA = joint.Node.TransformPoint(joint.Anchor);
        // Derived only once, so a later rebuild keeps the first attachment point and not wherever
        // the bodies have drifted.
        if (joint.AutoConfigureConnectedAnchor && !joint.AnchorConfigured)
            joint.ConnectedAnchor = connected.Node.InverseTransformPoint(anchorA);
        joint.AnchorConfigured = true;
        Vector3 anchorB = connected.Node.TransformPoint(joint.ConnectedAnchor);
        if (joint.MaxDistance <= 1e-4f && joint.MinDistance <= 1e-4f)
        {
            var socket = _world!.CreateConstraint<BallSocket>(body1, body2);
            socket.Initialize(anchorA);
            // Initialize puts both anchors at one point; moving the second gives the spring its
            // stretch.
            socket.Anchor2 = anchorB;
            joint.Constraint = socket;
        }
        else
        {
            var limit = _world!.CreateConstraint<DistanceLimit>(body1, body2);
            float d = Vector3.Distance(anchorA, anchorB);
            float min = MathF.Max(0f, joint.MinDistance), max = MathF.Max(min, joint.MaxDistance);
            // Limits are relative to the present distance: at d = 3 with a range of 1 to 2 they
            // are -2 and -1, which pulls the anchors together.
            limit.Initialize(anchorA, anchorB, new LinearLimit(min - d, max - d));
            joint.Constraint = limit;
        }
        joint.Body1 = own?.Body;
        joint.Body2 = body2;
        joint.SavedDeactivation2 = body2.DeactivationTime;
        body2.DeactivationTime = TimeSpan.MaxValue;
        body2.SetActivationState(true);
        if (joint.Body1 is not null)
        {
            joint.SavedDeactivation1 = joint.Body1.DeactivationTime;
            joint.Body1.DeactivationTime = TimeSpan.MaxValue;
        }
    }

    void Release(SpringJoint joint)
    {
        if (joint.Constraint is null) return;
        if (joint.Constraint.IsValid) _world!.Remove(joint.Constraint);
        joint.Constraint = null;
        if (joint.Body1 is { IsValid: true }) joint.Body1.DeactivationTime = joint.SavedDeactivation1;
        if (joint.Body2 is { IsValid: true }) joint.Body2.DeactivationTime = joint.SavedDeactivation2;
        joint.Body1 = joint.Body2 = null;
    }

    /// <summary>A body left the world: springs on it lost their constraint with it and are rebuilt if they can be.</summary>
    void SpringBodyRemoved(Rigidbody rb)
    {
        // Needs rb.Body still set: a null would match joints whose Body1 is null. RemoveBody
        // therefore clears it afterwards.
        for (int i = 0; i < _springs.Count; i++)
        {
            var joint = _springs[i];
            if (ReferenceEquals(joint.Body1, rb.Body) || ReferenceEquals(joint.Body2, rb.Body))
            {
                var other = ReferenceEquals(joint.Body1, rb.Body) ? joint.Body2 : joint.Body1;
                var saved = ReferenceEquals(joint.Body1, rb.Body) ? joint.SavedDeactivation2 : joint.SavedDeactivation1;
                if (other is { IsValid: true }) other.DeactivationTime = saved;
                joint.Constraint = null;
                joint.Body1 = joint.Body2 = null;
                joint.Dirty = true;
            }
        }
    }

    /// <summary>
    /// Nearest body in the world, from the node upwards; on null, Rebuild ties the spring to the
    /// world's NullBody.
    /// </summary>
    static Rigidbody? OwnBody(SceneNode node)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            var list = n.BehaviourList;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody { Body: not null } rb) return rb;
        }
        return null;
    }
}
