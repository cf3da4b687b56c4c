using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Rendering;

namespace Kobble.Pet;

/// <summary>
/// An explosive gas can: the pet's head attack sets it off. It vanishes in a burst of flame and its
/// <see cref="Explosion"/>, an inactive node carrying an <see cref="ExplosionEffect"/>, comes alive at its place,
/// knocking the pet over and throwing it clear.
/// </summary>
public sealed class GasCanBehaviour : Behaviour
{
    public float power = 10f;
    public float radius = 4f;

    /// <summary>The flame burst, shown on the blast.</summary>
    public SceneNode? Blast;

    /// <summary>The explosion, waiting inactive until the can goes off; made on the blast if the can has none.</summary>
    public SceneNode? Explosion;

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
        var blast = Explosion;
        if (!blast.IsAlive() || blast.GetBehaviour<ExplosionEffect>() is null)
        {
            blast = Scene.CreateNode("Explosion");
            blast.SetActive(false);
            blast.AddBehaviour<ExplosionEffect>(e => { e.power = power; e.radius = radius; });
        }
        blast.SetParent(null, worldPositionStays: true);
        blast.Position = Node.Position;
        blast.SetActive(true);
        if (Blast.IsAlive())
        {
            Blast.SetParent(blast, worldPositionStays: true);
            Blast.SetActive(true);
        }
        foreach (var r in Node.GetBehavioursInChildren<MeshRenderer>()) r.Enabled = false;
        foreach (var c in Node.GetBehaviours<Collider>()) c.Enabled = false;
        Destroy(blast, 3f);
    }
}
