using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;

namespace Kobble.Pet;

/// <summary>Marks a food source (a bowl, a picnic basket). The pet's body decides what touching it means.</summary>
public sealed class DogFoodBehaviour : Behaviour
{
    protected override void OnCollisionEnter(Collision collision) { }
}
