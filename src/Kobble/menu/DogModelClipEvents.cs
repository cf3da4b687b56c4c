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
        if (!Handler) Handler = Node.GetBehaviourInParent<MainMenuDogAnimationHandler>();
    }

    public void playWalk() { if (Handler) Handler!.playWalk(); }
    public void playHit() { if (Handler) Handler!.playHit(); }
    public void playLick() { if (Handler) Handler!.playLick(); }
    public void playTongueOut() { if (Handler) Handler!.playTongueOut(); }
    public void playEating() { if (Handler) Handler!.playEating(); }
    public void playAudio(AudioClip clip) { if (Handler) Handler!.playAudio(clip); }
}
