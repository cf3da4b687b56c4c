using Kobble.Platform.Audio;
using Kobble.Platform.Nodes;

namespace Kobble.Menu;

/// <summary>Which volume level an audio source follows.</summary>
public enum GameSound
{
    SoundManager = 0,
    MusicManage = 1,
}

/// <summary>
/// Sits beside an audio source and says which of the player's levels it follows. The audio output applies the level
/// to every source (an effect unless a handler says music), so the source keeps its authored volume.
/// </summary>
public sealed class PB_GameAudioHandler : Behaviour
{
    public GameSound GameSoundType;

    /// <summary>The audio source on this node, found on creation.</summary>
    public AudioSource? AS;

    /// <summary>The source's authored volume.</summary>
    public float InitialValue;

    protected override void Awake()
    {
        AS ??= GetBehaviour<AudioSource>();
        if (!AS.IsAlive()) return;
        InitialValue = AS.Volume;
        AS.Mix = GameSoundType == GameSound.MusicManage ? AudioMix.Music : AudioMix.Effects;
    }
}
