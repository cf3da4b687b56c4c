using Kobble.Menu;
using Kobble.Platform;
using Kobble.Platform.Animation;
using Kobble.Platform.Audio;
using Kobble.Platform.Nodes;
using Kobble.Platform.Scenes;
using Kobble.Platform.UI;
using Kobble.Rewards;
using Kobble.Scenes;
using Kobble.State;
using Kobble.Tests.State;

namespace Kobble.Tests.Training;

/// <summary>
/// The real training scene, loaded headless with the chosen pet, owner and bones; the main menu is an empty stand-in
/// so that leaving can be followed. Buttons are pressed with the pointer, as a player would.
/// </summary>
sealed class TrainingYard
{
    public readonly GameRuntime Rt;
    public readonly InspectableStore Store = new();
    public readonly RecordingAudioBackend Audio = new();
    public readonly Scene Scene;
    public readonly TrainingSceneManager Manager;
    double _pressedAt;

    public TrainingYard(int bones = 0, int pet = 0, int owner = 0)
    {
        var catalogue = new SceneCatalogue();
        catalogue.Register(new TrainingScene());
        catalogue.Register(1, "Main menu stand-in", static _ => { });
        Rt = GameRuntime.CreateHeadless(Store, seed: 1, catalogue);
        Rt.GetService<AudioOutput>().Backend = Audio;
        Rt.Prefs.SetInt(PrefKeys.Bones, bones);
        Rt.Prefs.SetInt(PrefKeys.PetSelect, pet);
        Rt.Prefs.SetInt(PrefKeys.OwnerSelect, owner);
        Rt.LoadScene(TrainingScene.Index);
        Scene = Rt.ActiveScene!;
        Manager = Scene.Find("TrainingSceneManager")!.GetBehaviour<TrainingSceneManager>()!;
        Rt.Step();
    }

    public MainMenuDogAnimationHandler Pet => Manager.DogAnim!.DogAnim!;
    public Animator PetModel => Pet.Anim!;
    public Animator PetBody => Pet.AnimMain!;
    public TrainingCharacterAnimHandler Owner => Manager.CharacterAnim!.CharAnim!;
    public Animator OwnerAnim => Owner.Anim!;
    public int Bones => Rt.Prefs.GetInt(PrefKeys.Bones);

    public Button Command(string name) => Scene.Find("TrainingCanvas")!.FindDeep(name)!.GetBehaviour<Button>()!;

    public List<Button> Commands
    {
        get
        {
            var list = new List<Button>();
            foreach (var name in TrainingScene.CommandButtons) list.Add(Command(name));
            return list;
        }
    }

    public bool AllLocked => Commands.TrueForAll(static b => !b.Interactable);
    public bool AllUnlocked => Commands.TrueForAll(static b => b.Interactable);

    /// <summary>Past the opening lock of the yard.</summary>
    public TrainingYard Opened()
    {
        Rt.Advance(TrainingSceneManager.OpeningFirstLockSeconds + TrainingSceneManager.OpeningSecondLockSeconds + 0.1f);
        return this;
    }

    /// <summary>Presses a button with the pointer (down in one frame, up in the next) and notes when.</summary>
    public void Press(Button button)
    {
        Rt.ClickWhenReady(RectTransform.Of(button.Node).ScreenRect.Center);
        Rt.RunFrames(2);
        _pressedAt = Rt.Time.Time;
    }

    public void Press(string name) => Press(Command(name));

    /// <summary>Runs the game until <paramref name="seconds"/> of game time after the last press.</summary>
    public void At(float seconds)
    {
        double left = _pressedAt + seconds - Rt.Time.Time;
        if (left > 0) Rt.Advance((float)left);
    }

    /// <summary>The command words on screen now.</summary>
    public List<string> Words
    {
        get
        {
            var words = new List<string>();
            foreach (var m in Scene.Find("TrainingCanvas")!.FindChild("Messages")!.GetBehavioursInChildren<NotificationHandlerUIObject>())
                if (m.TabText) words.Add(m.TabText!.Content);
            return words;
        }
    }

    /// <summary>Copies of the not-enough-bones pop-up on screen.</summary>
    public List<NotEnoughBonesPopup> Popups => [.. Scene.Find("TrainingCanvas")!.FindChild("Popups")!.GetBehavioursInChildren<NotEnoughBonesPopup>()];
}
