using Kobble.Platform.Audio;
using Kobble.Platform.Nodes;

namespace Kobble.Menu;

/// <summary>
/// Sits beside the pet model's animator, where its clips' events land, and passes them on to the pet's
/// <see cref="MainMenuDogAnimationHandler"/> above (which keeps the sounds and lives on when the model is hidden).
/// </summary>
public sealed class DogModelClipEvents : Behaviour
{
    public MainMenuDogAnimationHandler? Handler;

    protected override void Awake()
    {
        if (!Handler.IsAlive()) Handler = Node.GetBehaviourInParent<MainMenuDogAnimationHandler>();
    }

    public void playWalk() { if (Handler.IsAlive()) Handler.playWalk(); }
    public void playHit() { if (Handler.IsAlive()) Handler.playHit(); }
    public void playLick() { if (Handler.IsAlive()) Handler.playLick(); }
    public void playTongueOut() { if (Handler.IsAlive()) Handler.playTongueOut(); }
    public void playEating() { if (Handler.IsAlive()) Handler.playEating(); }
    public void playAudio(AudioClip clip) { if (Handler.IsAlive()) Handler.playAudio(clip); }
}
