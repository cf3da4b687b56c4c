using Kobble.Platform.Audio;
using Kobble.Platform.Nodes;
using Kobble.Platform.UI;

namespace Kobble.Menu;

/// <summary>A pop-up picture that shows one of its pictures, picked at random, each time it opens.</summary>
public sealed class OnenableImageChange : Behaviour
{
    public Image? MessageImage;
    public List<Sprite> Messages = [];
    public AudioClip? AwakeSound, CompleteSound;

    [NonSerialized] AudioSource? _source;

    protected override void Awake() => _source = GetBehaviour<AudioSource>();

    protected override void OnEnable()
    {
        if (MessageImage.IsAlive() && Messages.Count > 0) MessageImage.Sprite = Messages[Runtime.Random.Range(0, Messages.Count)];
    }

    /// <summary>Bound to the pop-up's animation events.</summary>
    public void PlayOnAwakeSound()
    {
        if (_source.IsAlive()) _source.PlayOneShot(AwakeSound);
    }

    public void PlayOnCompleteSound()
    {
        if (_source.IsAlive()) _source.PlayOneShot(CompleteSound);
    }

    public void DestroyObject() => Node.Destroy(1.5f);
}
