using System.Numerics;
using Kobble.Menu;
using Kobble.Platform.Audio;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using Kobble.Platform.UI;

namespace Kobble.Scenes.Prefabs;

/// <summary>
/// The sound and music pieces a scene is built from: the scene's volume manager, the handler that makes an audio
/// source follow the player's level, and the settings panel with its two sliders.
/// </summary>
public static class SoundSettings
{
    public const float PanelWidth = 900f, PanelHeight = 460f;

    static readonly Color Ink = Color.FromHex("#3B2F2A");
    static readonly Color Cream = Color.FromHex("#FFF8EC");
    static readonly Color Track = Color.FromHex("#E4D8C6");
    static readonly Color SoundColor = Color.FromHex("#F2A33A");
    static readonly Color MusicColor = Color.FromHex("#4A8FE0");

    /// <summary>The scene's volume manager. Create it before any node that carries an audio handler.</summary>
    public static PB_GameAudioManager AudioManager(Scene scene, SceneNode? parent = null) =>
        scene.CreateNode("Game Audio Manager", parent).AddBehaviour<PB_GameAudioManager>();

    /// <summary>Makes an audio source play at its volume times the player's sound or music level.</summary>
    public static PB_GameAudioHandler Listen(AudioSource source, GameSound kind) =>
        source.Node.AddBehaviour<PB_GameAudioHandler>(h => h.GameSoundType = kind);

    /// <summary>
    /// A settings card (<see cref="PanelWidth"/> x <see cref="PanelHeight"/> canvas units) with a "Sound" and a
    /// "Music" slider from 0 to 1, anchored at <paramref name="anchor"/> of <paramref name="parent"/>. Opening it
    /// shows the stored levels; moving a slider changes the level of the scene's <see cref="PB_GameAudioManager"/>.
    /// </summary>
    public static SceneNode SettingsPanel(Scene scene, SceneNode parent, Vector2? anchor = null, Vector2 position = default, string title = "Settings")
    {
        var root = scene.CreateNode("Sound Settings", parent);
        RectTransform.Of(root).Place(anchor ?? new Vector2(0.5f), position, new Vector2(PanelWidth, PanelHeight));
        root.AddBehaviour<Image>(i => { i.Color = Cream; i.Rounded = 40f; });

        Label(scene, root, "Title", title, 64f, new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(PanelWidth - 80, 90), bold: true);
        var sound = Row(scene, root, "Sound", SpriteIcon.Sound, SoundColor, 170f);
        var music = Row(scene, root, "Music", SpriteIcon.Music, MusicColor, 320f);
        sound.OnValueChanged.AddListener(sound, static (s, _) => { if (PB_GameAudioManager.Instance is { } m) m.ChangeSound(s); });
        music.OnValueChanged.AddListener(music, static (s, _) => { if (PB_GameAudioManager.Instance is { } m) m.ChangeMusic(s); });

        root.AddBehaviour<SettingSetterScript>(s => { s.Sound = sound; s.Music = music; });
        return root;
    }

    /// <summary>An icon, a label and a slider on one line, <paramref name="top"/> units below the card's top.</summary>
    static Slider Row(Scene scene, SceneNode card, string name, SpriteIcon icon, Color color, float top)
    {
        var row = scene.CreateNode(name, card);
        RectTransform.Of(row).Place(new Vector2(0.5f, 0f), new Vector2(0, top), new Vector2(PanelWidth - 100, 100));

        var iconNode = scene.CreateNode("Icon", row);
        RectTransform.Of(iconNode).Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(84));
        iconNode.AddBehaviour<Image>(i => { i.Sprite = Sprite.Of(icon, Color.White, SpriteShape.Circle, color); i.RaycastTarget = false; });

        Label(scene, row, "Label", name, 48f, new Vector2(0f, 0.5f), new Vector2(110, 0), new Vector2(200, 80), TextAnchor.MiddleLeft);

        var track = scene.CreateNode(name + " Slider", row);
        RectTransform.Of(track).Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(480, 36));
        track.AddBehaviour<Image>(i => { i.Color = Track; i.Rounded = 18f; });

        var fill = scene.CreateNode("Fill", track);
        var fillRect = RectTransform.Of(fill);
        fillRect.Stretch();
        fill.AddBehaviour<Image>(i => { i.Color = color; i.Rounded = 18f; i.RaycastTarget = false; });

        var handle = scene.CreateNode("Handle", track);
        var handleRect = RectTransform.Of(handle);
        handleRect.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(64), new Vector2(0.5f));
        handle.AddBehaviour<Image>(i => { i.Sprite = Sprite.Circle(Color.White, "Slider handle"); i.RaycastTarget = false; });

        return track.AddBehaviour<Slider>(s =>
        {
            s.FillRect = fillRect;
            s.HandleRect = handleRect;
            s.MinValue = 0f;
            s.MaxValue = 1f;
        });
    }

    static Text Label(Scene scene, SceneNode parent, string name, string content, float fontSize, Vector2 anchor, Vector2 position, Vector2 size,
        TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var n = scene.CreateNode(name, parent);
        RectTransform.Of(n).Place(anchor, position, size);
        return n.AddBehaviour<Text>(t =>
        {
            t.Content = content;
            t.FontSize = fontSize;
            t.Alignment = align;
            t.Color = Ink;
            t.Bold = bold;
            t.RaycastTarget = false;
        });
    }
}
