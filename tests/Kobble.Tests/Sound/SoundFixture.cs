/*
 * Builds a headless game for the sound tests, with a backend that records audio events. The
 * constructor writes the given preferences and swaps in that backend before it creates the scene;
 * WithManager then adds the volume manager, and Source adds audio sources with a handler of the
 * chosen kind. Manager stays null until WithManager has run, so a test that uses it must call that
 * first.
 */
using Kobble.Menu;
using Kobble.Platform;
using Kobble.Platform.Audio;
using Kobble.Platform.Nodes;
using Kobble.Platform.Storage;
using Kobble.State;

namespace Kobble.Tests.Sound;

/// <summary>A scene with a volume manager (authored defaults 0.9 sound, 0.7 music) and audio sources that follow it.</summary>
sealed class SoundScene
{
    public const float DefaultSound = 0.9f, DefaultMusic = 0.7f;

    public readonly GameRuntime Rt;
    public readonly Scene Scene;
    public readonly RecordingAudioBackend Audio = new();
    public PB_GameAudioManager Manager = null!;

    public SoundScene(PreferenceStore? store = null, float? storedSound = null, float? storedMusic = null, int? firstTimePlay = null)
    {
        Rt = GameRuntime.CreateHeadless(store ?? new MemoryPreferenceStore());
        // Null leaves the key unwritten, which keeps a first run distinct from a stored level of
        // 0.
        if (storedSound is float s) Rt.Prefs.SetFloat(PrefKeys.SoundVolume, s);
        if (storedMusic is float m) Rt.Prefs.SetFloat(PrefKeys.MusicVolume, m);
        if (firstTimePlay is int f) Rt.Prefs.SetInt(PrefKeys.FirstTimePlay, f);
        Rt.GetService<AudioOutput>().Backend = Audio;
        Scene = Rt.CreateScene(1);
    }

    public SoundScene WithManager()
    {
        Manager = Scene.CreateNode("Audio Manager").AddBehaviour<PB_GameAudioManager>(m =>
        {
            m.SoundPercentage = DefaultSound;
            m.MusicPercenetage = DefaultMusic;
        });
        return this;
    }

    /// <summary>An audio source authored at <paramref name="volume"/> with a handler of that kind.</summary>
    public AudioSource Source(string name, GameSound kind, float volume)
    {
        var node = Scene.CreateNode(name);
        var source = node.AddBehaviour<AudioSource>(a => a.Volume = volume);
        node.AddBehaviour<PB_GameAudioHandler>(h => h.GameSoundType = kind);
        return source;
    }

    /// <summary>
    /// Read from the preferences, not from the manager, so a test sees what was stored; a key never
    /// written reads 0.
    /// </summary>
    public float StoredSound => Rt.Prefs.GetFloat(PrefKeys.SoundVolume);
    public float StoredMusic => Rt.Prefs.GetFloat(PrefKeys.MusicVolume);
    public int FirstTimePlay => Rt.Prefs.GetInt(PrefKeys.FirstTimePlay);
}
