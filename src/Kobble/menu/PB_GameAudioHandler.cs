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
/// Sits beside an audio source and plays it at its authored volume times the player's level of its kind,
/// following every change while enabled.
/// </summary>
public sealed class PB_GameAudioHandler : Behaviour
{
    public GameSound GameSoundType;

    /// <summary>The audio source on this node, found on start.</summary>
    public AudioSource? AS;

    /// <summary>The source's authored volume, read on start.</summary>
    public float InitialValue;

    // Levels told before start are skipped: the start applies the level then in force.
    [NonSerialized] bool _started;

    protected override void OnEnable()
    {
        if (GameSoundType == GameSound.MusicManage) PB_GameAudioManager.GameMusicAudioUpdate += UpdateMusic;
        else PB_GameAudioManager.GameSoundAudioUpdate += UpdateSound;
        // Back on after being off: catch up with any change missed meanwhile.
        if (_started) ApplyCurrentLevel();
    }

    protected override void OnDisable()
    {
        if (GameSoundType == GameSound.MusicManage) PB_GameAudioManager.GameMusicAudioUpdate -= UpdateMusic;
        else PB_GameAudioManager.GameSoundAudioUpdate -= UpdateSound;
    }

    protected override void Start()
    {
        AS = GetBehaviour<AudioSource>();
        if (AS) InitialValue = AS!.Volume;
        _started = true;
        ApplyCurrentLevel();
    }

    public void UpdateSound(float level) => Apply(level);

    public void UpdateMusic(float level) => Apply(level);

    void ApplyCurrentLevel()
    {
        var manager = PB_GameAudioManager.Instance;
        if (manager) Apply(GameSoundType == GameSound.MusicManage ? manager!.MusicPercenetage : manager!.SoundPercentage);
    }

    void Apply(float level)
    {
        if (_started && AS) AS!.Volume = InitialValue * level;
    }
}
