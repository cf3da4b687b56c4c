using Kobble.Platform.Nodes;

namespace Kobble.Platform.Audio;

/// <summary>The ears of the scene, usually on the main camera. The one enabled last is the runtime's listener.</summary>
public sealed class AudioListener : Behaviour
{
    protected internal override void OnEnable() => Runtime.GetService<AudioOutput>().Listener = this;

    protected internal override void OnDisable()
    {
        var output = Runtime.GetService<AudioOutput>();
        if (ReferenceEquals(output.Listener, this)) output.Listener = null;
    }
}
