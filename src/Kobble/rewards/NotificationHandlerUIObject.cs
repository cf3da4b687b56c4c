/*
 * Gives a message copy its text and two one-shot sounds, then hands its node back to CopyStock:
 * NotificationManager sets the text before it activates the copy, and MessagePopAnimation calls
 * the sounds and the removal.
 */
using Kobble.Platform.Audio;
using Kobble.Platform.Nodes;
using Kobble.Platform.UI;
using Kobble.World;

namespace Kobble.Rewards;

/// <summary>A message on screen: its text and sounds. Its animation calls the sounds and removes it at the end.</summary>
public sealed class NotificationHandlerUIObject : Behaviour
{
    public const float DestroyDelaySeconds = 0.7f;

    public Text? TabText;
    [NonSerialized] public AudioSource? AS;
    public AudioClip? AwakeSound;
    public AudioClip? CompleteSound;
    public float DestroyTime = 2f;

    protected override void Awake() => AS = GetBehaviour<AudioSource>();

    public void ActivateTab(string b)
    {
        if (TabText.IsAlive()) TabText.Content = b;
    }

    public void PlayOnAwakeSound()
    {
        if (AS.IsAlive() && AwakeSound is not null) AS.PlayOneShot(AwakeSound);
    }

    public void PlayOnCompleteSound()
    {
        if (AS.IsAlive() && CompleteSound is not null) AS.PlayOneShot(CompleteSound);
    }

    /// <summary>
    /// The delay lets the complete sound ring out: with MessagePopAnimation's default times it
    /// starts at 1.45 s, this call comes at 1.75 s and the node goes back at about 2.45 s.
    /// </summary>
    public void DestroyObject() => Scene.GetSystem<CopyStock>().RecycleAfter(Node, DestroyDelaySeconds);
}
