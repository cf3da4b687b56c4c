using Kobble.Platform.Nodes;
using Kobble.State;

namespace Kobble.Menu;

/// <summary>Puts the player's owner on the training stage: one model per catalogue entry waits inactive, the chosen one comes out.</summary>
public sealed class TrainingCharacterManager : Behaviour
{
    /// <summary>One owner model per catalogue entry, in catalogue order.</summary>
    public List<SceneNode> Characters = [];

    /// <summary>The handler of the owner on stage.</summary>
    public TrainingCharacterAnimHandler? CharAnim;

    /// <summary>The owner model on stage.</summary>
    public SceneNode? temp;

    protected override void Start()
    {
        if (Characters.Count == 0) return;
        int index = StoredIndex.Pick(GameConstantsPicker.getCharacterSelect(), Characters.Count, PrefKeys.OwnerSelect, Runtime.Log);
        temp = Characters[index];
        if (!temp.IsAlive()) return;
        temp.SetActive(true);
        CharAnim = temp.GetBehaviour<TrainingCharacterAnimHandler>();
    }
}
