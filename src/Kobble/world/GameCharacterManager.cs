using Kobble.Platform.Nodes;
using Kobble.State;

namespace Kobble.World;

/// <summary>
/// The owner characters of a gameplay scene, one per catalogue owner, all inactive until placed: shows the
/// owner the player chose in the store, has it follow the pet and makes it react to achieved objectives. One per
/// scene, reached through <see cref="Instance"/>.
/// </summary>
public sealed class GameCharacterManager : Behaviour
{
    /// <summary>One owner character per catalogue entry, in catalogue order.</summary>
    public List<SceneNode> Characters = [];

    /// <summary>The selected owner (from 0).</summary>
    public int index;

    /// <summary>The live manager of the loaded scene: the first one created.</summary>
    public static GameCharacterManager? Instance => InstanceSlot<GameCharacterManager>.Current;

    protected override void Awake()
    {
        InstanceSlot<GameCharacterManager>.Claim(this);
        // a stored choice outside the list (an edited or older save) shows the first owner, with a warning
        index = StoredIndex.Pick(GameConstantsPicker.getCharacterSelect(), Characters.Count, PrefKeys.OwnerSelect, Runtime.Log);
    }

    protected override void OnDestroy()
    {
        InstanceSlot<GameCharacterManager>.Release(this);
    }

    /// <summary>The selected owner's person, or null when the list has no such character.</summary>
    public AgentBehaviourScriptGameplay? SelectedCharacter
    {
        get
        {
            if (index < 0 || index >= Characters.Count || !Characters[index]) return null;
            var agent = Characters[index].GetBehaviour<AgentBehaviourScriptGameplay>();
            return agent ? agent : null;
        }
    }

    /// <summary>Places the selected owner at <paramref name="spawn"/>, shows it and has it follow <paramref name="Dog"/>.</summary>
    public void SetCharacter(SceneNode? spawn, SceneNode? Dog)
    {
        var owner = SelectedCharacter;
        if (owner is null)
        {
            Runtime.Log.Warning($"Owner characters: no character {index} among {Characters.Count} to place.");
            return;
        }
        owner.ObjectPosition = Dog;
        var node = Characters[index];
        if (spawn.IsAlive()) node.Position = spawn.Position;
        node.SetActive(true);
    }

    /// <summary>The owner reacts to an achieved objective (surprise or pointing), and the objective's sound plays.</summary>
    public void ActivateObjectiveAchieveBehaviour()
    {
        var owner = SelectedCharacter;
        if (owner is not null) owner.ObjectAchieveBehaviour();
        var hud = ItemInteractManager.Instance;
        if (hud.IsAlive()) hud.PlayLevelObjectAchieve();
    }
}
