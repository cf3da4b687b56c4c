using System.Numerics;
using Kobble.Menu;
using Kobble.Platform.Audio;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using Kobble.Platform.UI;
using static Kobble.Scenes.Prefabs.UiKit;

namespace Kobble.Scenes.Prefabs;

/// <summary>
/// The sound and music pieces a scene is built from: the scene's volume manager, the handler that makes an audio
/// source follow the player's level, and the settings card with its two sliders and the 3D view's detail.
/// </summary>
public static class SoundSettings
{
    public static readonly Vector2 PanelSize = new(900f, 600f);

    static readonly Color Track = Color.FromHex("#E4D8C6");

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

    /// <summary>
    /// A settings card of <see cref="PanelSize"/> centred in <paramref name="parent"/>, with a "Sound" and a "Music"
    /// slider from 0 to 1. Opening it shows the stored levels; moving a slider changes the level of the scene's
    /// <see cref="PB_GameAudioManager"/>. Returns the card's root, which carries the <see cref="SettingSetterScript"/>.
    /// </summary>
    public static SceneNode SettingsPanel(Scene scene, SceneNode parent, string title = "Settings")
    {
        var root = Card(scene, parent, "Sound Settings", PanelSize, title, out var body);
        var sound = Row(scene, body, "Sound", SpriteIcon.Sound, Warm, 170f);
        var music = Row(scene, body, "Music", SpriteIcon.Music, Calm, 320f);
        sound.OnValueChanged.AddListener(sound, static (s, _) => { if (PB_GameAudioManager.Instance is { } m) m.ChangeSound(s); });
        music.OnValueChanged.AddListener(music, static (s, _) => { if (PB_GameAudioManager.Instance is { } m) m.ChangeMusic(s); });
        root.AddBehaviour<SettingSetterScript>(s => { s.Sound = sound; s.Music = music; });
        DetailRow(scene, body, 470f);
        return root;
    }

    /// <summary>"Detail" and a button that steps the 3D view's resolution (Auto, 100% down to 50%).</summary>
    static void DetailRow(Scene scene, SceneNode card, float top)
    {
        var row = Rect(scene, card, "Detail", TopCenter, new Vector2(0, top), new Vector2(PanelSize.X - 100, 100));
        var iconNode = Rect(scene, row, "Icon", MiddleLeft, Vector2.Zero, new Vector2(84));
        iconNode.AddBehaviour<Image>(i => { i.Sprite = Sprite.Of(SpriteIcon.Settings, Color.White, SpriteShape.Circle, Grey); i.RaycastTarget = false; });
        Label(scene, row, "Label", "Detail", 48f, MiddleLeft, new Vector2(110, 0), new Vector2(200, 80), align: TextAnchor.MiddleLeft);
        var button = TextButton(scene, row, "Detail Button", "Auto", MiddleRight, Vector2.Zero, new Vector2(240, 84), Calm);
        var choice = row.AddBehaviour<RenderScaleChoice>(c => c.Label = button.Node.FindChild("Label")!.GetBehaviour<Text>());
        button.OnClick.AddListener(choice, static c => c.Next());
    }

    /// <summary>An icon, a label and a slider on one line, <paramref name="top"/> units below the card's top.</summary>
    static Slider Row(Scene scene, SceneNode card, string name, SpriteIcon icon, Color color, float top)
    {
        var row = Rect(scene, card, name, TopCenter, new Vector2(0, top), new Vector2(PanelSize.X - 100, 100));
        var iconNode = Rect(scene, row, "Icon", MiddleLeft, Vector2.Zero, new Vector2(84));
        iconNode.AddBehaviour<Image>(i => { i.Sprite = Sprite.Of(icon, Color.White, SpriteShape.Circle, color); i.RaycastTarget = false; });
        Label(scene, row, "Label", name, 48f, MiddleLeft, new Vector2(110, 0), new Vector2(200, 80), align: TextAnchor.MiddleLeft);

        var track = Panel(scene, row, name + " Slider", MiddleRight, Vector2.Zero, new Vector2(480, 36), Track, 18f).Node;
        var fill = Fill(scene, track, "Fill");
        fill.AddBehaviour<Image>(i => { i.Color = color; i.Rounded = 18f; i.RaycastTarget = false; });
        var handle = Rect(scene, track, "Handle", MiddleLeft, Vector2.Zero, new Vector2(64));
        RectTransform.Of(handle).Pivot = Center;
        handle.AddBehaviour<Image>(i => { i.Sprite = Sprite.Circle(Color.White, "Slider handle"); i.RaycastTarget = false; });

        return track.AddBehaviour<Slider>(s =>
        {
            s.FillRect = RectTransform.Of(fill);
            s.HandleRect = RectTransform.Of(handle);
            s.MinValue = 0f;
            s.MaxValue = 1f;
        });
    }
}
