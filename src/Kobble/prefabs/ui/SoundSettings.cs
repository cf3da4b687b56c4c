using Kobble.Menu;
using Kobble.Platform.Audio;
using Kobble.Platform.Nodes;
using Kobble.Platform.UI;

namespace Kobble.Prefabs;

/// <summary>
/// The sound and music pieces a scene is built from: the scene's volume manager, the handler that makes an audio
/// source follow the player's level, and the one that makes a button click.
/// </summary>
public static class SoundSettings
{
    /// <summary>The scene's volume manager. Create it before any node that carries an audio handler.</summary>
    public static PB_GameAudioManager AudioManager(Scene scene, SceneNode? parent = null) =>
        scene.CreateNode("Game Audio Manager", parent).AddBehaviour<PB_GameAudioManager>();

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Scene, ButtonSoundHandler> Clicks = new();

    /// <summary>Makes a button click when pressed, through the scene's one <see cref="ButtonSoundHandler"/>.</summary>
    public static Button Clicking(Button button)
    {
        var scene = button.Node.Scene;
        var handler = Clicks.GetValue(scene, static s =>
        {
            var node = s.CreateNode("Button sounds");
            node.AddBehaviour<AudioSource>(a => a.Volume = 0.7f);
            var clips = s.Runtime.GetService<GameSounds>().ButtonClicks;
            return node.AddBehaviour<ButtonSoundHandler>(h => h.ButtonSounds = [.. clips]);
        });
        button.OnClick.AddListener(handler, static h => h.PlayAudioOfButton());
        return button;
    }

    /// <summary>Makes an audio source play at its volume times the player's sound or music level.</summary>
    public static PB_GameAudioHandler Listen(AudioSource source, GameSound kind) =>
        source.Node.AddBehaviour<PB_GameAudioHandler>(h => h.GameSoundType = kind);
}
