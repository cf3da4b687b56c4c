using Kobble.Platform.Nodes;
using Kobble.State;

namespace Kobble.Menu;

/// <summary>Puts the player's pet on the training stage: one model per catalogue entry waits inactive, the chosen one comes out.</summary>
public sealed class TrainingDogManager : Behaviour
{
    /// <summary>One pet model per catalogue entry, in catalogue order.</summary>
    public List<SceneNode> CharactersDog = [];

    /// <summary>The handler of the pet on stage.</summary>
    public MainMenuDogAnimationHandler? DogAnim;

    /// <summary>The pet model on stage.</summary>
    public SceneNode? temp;

    protected override void Start()
    {
        if (CharactersDog.Count == 0) return;
        int index = StoredIndex.Pick(GameConstantsPicker.getBirdSelect(), CharactersDog.Count, PrefKeys.PetSelect, Runtime.Log);
        temp = CharactersDog[index];
        if (!temp.IsAlive()) return;
        temp.SetActive(true);
        DogAnim = temp.GetBehaviour<MainMenuDogAnimationHandler>();
    }
}
