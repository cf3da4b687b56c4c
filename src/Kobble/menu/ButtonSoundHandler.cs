using Kobble.Platform.Audio;
using Kobble.Platform.Nodes;

namespace Kobble.Menu;

/// <summary>Plays interface clicks, one clip per press, cycling through <see cref="ButtonSounds"/> in order.</summary>
public sealed class ButtonSoundHandler : Behaviour
{
    public List<AudioClip> ButtonSounds = [];

    /// <summary>The clip the next press plays.</summary>
    public int count;

    /// <summary>The audio source on this node.</summary>
    [NonSerialized] public AudioSource? AS;

    protected override void Awake() => AS = GetBehaviour<AudioSource>();

    /// <summary>Bound to interface buttons.</summary>
    public void PlayAudioOfButton()
    {
        if (ButtonSounds.Count == 0) return;
        if (count >= ButtonSounds.Count || count < 0) count = 0;
        if (AS.IsAlive()) AS.PlayOneShot(ButtonSounds[count]);
        count++;
        if (count == ButtonSounds.Count) count = 0;
    }
}
