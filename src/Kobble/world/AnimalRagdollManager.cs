using Kobble.Platform.Nodes;

namespace Kobble.World;

/// <summary>Marks the group holding a level's animals; the animals look after themselves.</summary>
public sealed class AnimalRagdollManager : Behaviour;
