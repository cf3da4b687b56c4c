using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Rendering;

namespace Kobble.Pet;

/// <summary>
/// An explosive gas can: the pet's head attack sets it off. It vanishes in a burst of flame and an
/// <see cref="ExplosionEffect"/> at its place knocks the pet over and throws it clear.
/// </summary>
public sealed class GasCanBehaviour : Behaviour
{
    public float power = 10f;
    public float radius = 4f;

    /// <summary>The flame burst, shown on the blast.</summary>
    public SceneNode? Blast;

    public bool exploded;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Node.CompareTag(Tags.DogHeadAttack)) Explode();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Tag == Tags.DogHeadAttack) Explode();
    }

    public void Explode()
    {
        if (exploded) return;
        exploded = true;
        var blast = Scene.CreateNode("Explosion");
        blast.Position = Node.Position;
        blast.AddBehaviour<ExplosionEffect>(e => { e.power = power; e.radius = radius; });
        if (Blast)
        {
            Blast!.SetParent(blast, worldPositionStays: true);
            Blast.SetActive(true);
        }
        foreach (var r in Node.GetBehavioursInChildren<MeshRenderer>()) r.Enabled = false;
        foreach (var c in Node.GetBehaviours<Collider>()) c.Enabled = false;
        Destroy(blast, 3f);
    }
}
