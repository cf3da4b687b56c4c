using Kobble.Platform.Nodes;

namespace Kobble.World;

/// <summary>
/// Where the owner joins a level: as soon as the pet (the active node tagged "Player") is in the level, the
/// scene's <see cref="GameCharacterManager"/> places the chosen owner here to follow it, and the pet is given an
/// <see cref="OwnerObjectiveReaction"/> so that the owner reacts whenever an objective is achieved.
/// </summary>
public sealed class GameCharacterSpawn : Behaviour
{
    const float LookupSeconds = 0.25f;

    [NonSerialized] float _nextLookup;

    protected override void Update()
    {
        _nextLookup -= Runtime.Time.DeltaTime;
        if (_nextLookup > 0f) return;
        _nextLookup = LookupSeconds; // a walk over the scene tree: not every frame
        var pet = Scene.FindWithTag(Tags.Player);
        var manager = GameCharacterManager.Instance;
        if (pet is null || !manager.IsAlive()) return;
        manager.SetCharacter(Node, pet);
        if (pet.GetBehaviour<OwnerObjectiveReaction>() is null) pet.AddBehaviour<OwnerObjectiveReaction>();
        Enabled = false;
    }
}

/// <summary>
/// On the pet: the level's objective sequencer tells the pet of each achieved objective (the message it plays its
/// objective effect on), and this passes the news to the owner.
/// </summary>
public sealed class OwnerObjectiveReaction : Behaviour
{
    /// <summary>The sequencer's objective-achieved message to the pet.</summary>
    public void SpwanLevelObjectParticle()
    {
        var manager = GameCharacterManager.Instance;
        if (manager.IsAlive()) manager.ActivateObjectiveAchieveBehaviour();
    }
}
