using Kobble.Platform.Nodes;

namespace Kobble.World;

/// <summary>Marks an owner character; its following is the person's own walking.</summary>
public sealed class GameCharacterFollow : Behaviour;
