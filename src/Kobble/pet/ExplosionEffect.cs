using System.Collections;
using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Time;

namespace Kobble.Pet;

/// <summary>
/// An explosion: when it starts, a pet within its radius collapses, catches fire and half a second later is
/// thrown away from the blast. Nothing else in range is moved.
/// </summary>
public sealed class ExplosionEffect : Behaviour
{
    public const float PushDelaySeconds = 0.5f;

    public float power = 10f;
    public float radius = 5f;
    public float upforce = 1f;

    protected override void Start()
    {
        var point = Node.Position;
        var found = new List<Collider>();
        Scene.GetSystem<PhysicsWorld>().OverlapSphere(point, radius, found);
        for (int i = 0; i < found.Count; i++)
        {
            var collider = found[i];
            var body = collider.AttachedRigidbody;
            if (!body || !collider.Node.CompareTag(Tags.Player)) continue;
            var pet = collider.Node.GetBehaviourInParent<DogCollisionDetectionScript>();
            if (pet.IsAlive()) pet.ActivateRagDollFireFromOtherScript();
            StartRoutine(Push(body!, point));
        }
    }

    IEnumerator Push(Rigidbody body, Vector3 point)
    {
        yield return Wait.Seconds(PushDelaySeconds);
        if (body) body.AddExplosionForce(power, point, radius, upforce, ForceMode.Acceleration);
    }
}
