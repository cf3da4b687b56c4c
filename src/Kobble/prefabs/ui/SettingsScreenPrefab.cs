/*
 * Builds the settings screen as a tree of nodes and wires its controls to one SettingsScreen
 * behaviour on the root. Build makes the card, the tabs and the three pages. Each page builder
 * places its rows by index, hands the controls and texts to that SettingsScreen through its
 * fields, and makes clicks and slider moves call its methods. The value and choice texts are
 * created empty here, so what they show is set elsewhere. Tabs and pages are matched by position
 * alone, so both lists must keep the same order.
 */
using System.Numerics;
using Kobble.Menu;
using Kobble.Platform.Input;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using Kobble.Platform.UI;
using Kobble.State;
using static Kobble.Content.Palette.Ui;
using static Kobble.Prefabs.UiKit;

namespace Kobble.Prefabs;

/// <summary>
/// The settings screen over the whole of a canvas (built switched off): tabs for "Sound and camera", "Controls"
/// and "Display", a message line and a Back button. The sound and music sliders are the ones of the old sound card.
/// </summary>
public static class SettingsScreenPrefab
{
    public static readonly Vector2 CardSize = new(1760, 1000);
    /// <summary>
    /// Six rows of 100 fill the page height of 600 exactly, so a seventh row on a page built from
    /// SliderRow and ChoiceRow would run past its bottom edge.
    /// </summary>
    const float PageTop = 240, PageHeight = 600, RowHeight = 100;

    public sealed class Parts
    {
        public required SceneNode Root;
        public required SettingsScreen Screen;
        public required Button BackButton;
    }

    public static Parts Build(SceneNode parent)
    {
        var root = Modal(parent, "Settings screen");
        root.AddBehaviour<Kobble.Platform.Services.KeepsBannersAway>(); // the card reaches into the window's corners
        var scene = parent.Scene;
        var card = Panel(root, "Card", Center, Vector2.Zero, CardSize, Cream, 48).Node;
        Label(card, "Title", "Settings", 72, TopCenter, new Vector2(0, 30), new Vector2(1000, 100), bold: true);
        // Added before the pages because their builders store controls in it and pass it to their
        // listeners.
        var screen = root.AddBehaviour<SettingsScreen>();

        string[] tabs = ["Sound and camera", "Controls", "Display"];
        for (int i = 0; i < tabs.Length; i++)
        {
            // A for loop has one variable for all its passes, so a listener that captured i would
            // see 3 after the loop, whichever tab was pressed. The copy keeps 0, 1 or 2.
            int page = i;
            // Offsets of -440, 0 and 440 from the card's centre leave 20 units between tabs 420
            // wide. The formula centres three tabs only; a fourth would need another offset and
            // more room.
            var tab = TextButton(card, "Tab " + tabs[i], tabs[i], TopCenter, new Vector2((i - 1) * 440, 140), new Vector2(420, 84), Calm, fontSize: 38);
            tab.OnClick.AddListener(screen, s => s.ShowPage(page));
            screen.Tabs.Add(tab.Node.GetBehaviour<Image>()!);
        }

        // The order here must follow the tab names above, since a tab passes only its index to
        // ShowPage.
        screen.Pages.Add(SoundAndCamera(card, screen));
        screen.Pages.Add(ControlsPage(card, screen));
        screen.Pages.Add(DisplayPage(card, screen));

        screen.Message = Label(card, "Message", "", 36, BottomLeft, new Vector2(60, -50), new Vector2(1300, 90), TextAnchor.MiddleLeft);
        var back = TextButton(card, "Back", "Back", BottomRight, new Vector2(-50, -40), new Vector2(280, 110), Grey, SpriteIcon.ArrowLeft, 44);
        back.OnClick.AddListener(screen, static s => s.Back());
        EscapePresses(root, back, modal: true);
        root.SetActive(false);
        return new Parts { Root = root, Screen = screen, BackButton = back };
    }

    /// <summary>
    /// The width is the card's less 120, which is 1640, and centring the page leaves a margin of 60
    /// on either side.
    /// </summary>
    static SceneNode Page(SceneNode card, string name) =>
        Box(card, name, TopCenter, new Vector2(0, PageTop), new Vector2(CardSize.X - 120, PageHeight));

    static SceneNode SoundAndCamera(SceneNode card, SettingsScreen screen)
    {
        var page = Page(card, "Sound and camera page");
        var sound = SliderRow(page, 0, "Sound", 0f, 1f, Warm, out var soundValue);
        var music = SliderRow(page, 1, "Music", 0f, 1f, Calm, out var musicValue);
        // Without an audio manager the slider still moves and its value text still updates through
        // the second listener below; only the change to the sound is skipped.
        sound.OnValueChanged.AddListener(sound, static (s, _) => { if (PB_GameAudioManager.Instance is { } m) m.ChangeSound(s); });
        music.OnValueChanged.AddListener(music, static (s, _) => { if (PB_GameAudioManager.Instance is { } m) m.ChangeMusic(s); });
        var setter = page.AddBehaviour<SettingSetterScript>(s => { s.Sound = sound; s.Music = music; s.SoundValue = soundValue; s.MusicValue = musicValue; });
        sound.OnValueChanged.AddListener(setter, static (s, _) => s.ShowValues());
        music.OnValueChanged.AddListener(setter, static (s, _) => s.ShowValues());

        // The out argument writes the row's value text straight into the screen's field, so the
        // slider and its text are both in place before the listener is added.
        screen.MouseSensitivity = SliderRow(page, 2, "Mouse camera speed", GameSettings.MinSensitivity, GameSettings.MaxSensitivity, Accept, out screen.MouseSensitivityValue);
        screen.MouseSensitivity.OnValueChanged.AddListener(screen, static (s, v) => s.SetMouseSensitivity(v));
        screen.PadSensitivity = SliderRow(page, 3, "Pad camera speed", GameSettings.MinSensitivity, GameSettings.MaxSensitivity, Accept, out screen.PadSensitivityValue);
        screen.PadSensitivity.OnValueChanged.AddListener(screen, static (s, v) => s.SetPadSensitivity(v));
        screen.InvertXText = ChoiceRow(page, 4, "Invert camera left and right", screen, static s => s.ToggleInvertX());
        screen.InvertYText = ChoiceRow(page, 5, "Invert camera up and down", screen, static s => s.ToggleInvertY());
        return page;
    }

    static SceneNode DisplayPage(SceneNode card, SettingsScreen screen)
    {
        var page = Page(card, "Display page");
        screen.WindowModeText = ChoiceRow(page, 0, "Window", screen, static s => s.NextWindowMode());
        screen.FrameLimitText = ChoiceRow(page, 1, "Frame rate limit", screen, static s => s.NextFrameLimit());
        screen.InterfaceScale = SliderRow(page, 2, "Interface scale", GameSettings.MinInterfaceScale, GameSettings.MaxInterfaceScale, Warm, out screen.InterfaceScaleValue);
        screen.InterfaceScale.OnValueChanged.AddListener(screen, static (s, v) => s.SetInterfaceScale(v));
        screen.TouchControlsText = ChoiceRow(page, 3, "On-screen touch controls", screen, static s => s.NextTouchControls());
        screen.FpsCounterText = ChoiceRow(page, 4, "Frame-rate counter", screen, static s => s.ToggleFpsCounter());
        // The 3D view's resolution: the renderer's own choice of Auto, 100 % down to 50 %.
        var detail = ChoiceRow(page, 5, "3D detail", screen, static _ => { });
        // ChoiceRow returns the text inside the button, so this parent is the button's node,
        // despite the variable's name, and its parent in turn is the whole row. The row was made
        // with a listener that does nothing because RenderScaleChoice, not SettingsScreen, handles
        // this choice; its own listener goes on the button below.
        var row = detail.Node.Parent!;
        var choice = row.Parent!.AddBehaviour<RenderScaleChoice>(c => c.Label = detail);
        row.GetBehaviour<Button>()!.OnClick.AddListener(choice, static c => c.Next());
        return page;
    }

    static SceneNode ControlsPage(SceneNode card, SettingsScreen screen)
    {
        var page = Page(card, "Controls page");
        const float columnWidth = 780, rowHeight = 66, headerHeight = 50;
        var actions = InputBindings.Actions;
        // Rounds up, so an odd action falls in the left column: 13 actions give 7 and 6. The
        // column height is 50 + 66 per row, so 8 rows take 578 of the page's 600 and 9 would take
        // 644.
        int perColumn = (actions.Count + 1) / 2;
        for (int c = 0; c < 2; c++)
        {
            var column = Box(page, "Column " + c, TopLeft, new Vector2(c * (columnWidth + 60), 0), new Vector2(columnWidth, headerHeight + perColumn * rowHeight));
            Label(column, "Key header", "Keys", 32, TopLeft, new Vector2(270, 0), new Vector2(340, headerHeight), color: Grey, bold: true);
            Label(column, "Pad header", "Pad", 32, TopLeft, new Vector2(630, 0), new Vector2(150, headerHeight), color: Grey, bold: true);
            // The second condition ends the right column early when the count is odd. With 13
            // actions, row 5 of column 1 is index 12, the last, and row 6 would be index 13, past
            // the end.
            for (int r = 0; r < perColumn && c * perColumn + r < actions.Count; r++)
            {
                var action = actions[c * perColumn + r];
                var row = Box(column, action.Id, TopLeft, new Vector2(0, headerHeight + r * rowHeight), new Vector2(columnWidth, rowHeight - 8));
                Label(row, "Label", action.Label, 34, MiddleLeft, Vector2.Zero, new Vector2(260, rowHeight - 8), TextAnchor.MiddleLeft);
                var texts = new Text[3];
                for (int slot = 0; slot < 3; slot++)
                {
                    // BeginBinding gets 0 or 1 for the two keys and -1 for the pad, while the
                    // texts array keeps the pad at index 2. Being declared inside the loop, s is
                    // also a separate variable for each button's listener.
                    int s = slot < 2 ? slot : -1;
                    string id = action.Id;
                    // The buttons start at 270, 450 and 630, so the first key and the pad line up
                    // with the column headers at 270 and 630.
                    var button = TextButton(row, slot < 2 ? "Key " + (slot + 1) : "Pad", "", MiddleLeft, new Vector2(270 + slot * 180, 0),
                        new Vector2(170, rowHeight - 8), slot < 2 ? Ink.WithAlpha(0.8f) : Calm, fontSize: 25); // "Down arrow" fits
                    button.OnClick.AddListener(screen, x => x.BeginBinding(id, s));
                    texts[slot] = button.Node.FindChild("Label")!.GetBehaviour<Text>()!;
                }
                // Filed under the action's id, the same id the buttons pass to BeginBinding, in
                // the order first key, second key, pad.
                screen.BindingTexts[action.Id] = texts;
            }
        }
        // Starts 40 units right of the 420-wide reset button and ends at 1620, the right edge of
        // the second column.
        Label(page, "Escape note", "Esc always pauses and leaves menus.", 30, BottomLeft, new Vector2(460, 10),
            new Vector2(2 * columnWidth + 60 - 460, 84), TextAnchor.MiddleLeft, Grey);
        TextButton(page, "Reset", "Reset to defaults", BottomLeft, new Vector2(0, 10), new Vector2(420, 84), Decline, SpriteIcon.Restart, 36)
            .OnClick.AddListener(screen, static s => s.ResetBindings());
        return page;
    }

    /// <summary>A label and a slider with its value shown at the right, on row <paramref name="index"/> of a page.</summary>
    static Slider SliderRow(SceneNode page, int index, string name, float min, float max, Color color, out Text value)
    {
        var row = Box(page, name, TopLeft, new Vector2(0, index * RowHeight), new Vector2(CardSize.X - 120, RowHeight - 10));
        Label(row, "Label", name, 40, MiddleLeft, Vector2.Zero, new Vector2(640, RowHeight - 10), TextAnchor.MiddleLeft);
        var track = Panel(row, name + " Slider", MiddleLeft, new Vector2(700, 0), new Vector2(700, 36), Track, 18f).Node;
        var fill = Fill(track, "Fill");
        // Neither the fill nor the handle takes the pointer, so presses on them reach the track,
        // which carries the Slider.
        fill.AddBehaviour<Image>(i => { i.Color = color; i.Rounded = 18f; i.RaycastTarget = false; });
        var handle = Box(track, "Handle", MiddleLeft, Vector2.Zero, new Vector2(64), Center);
        handle.AddBehaviour<Image>(i => { i.Sprite = Sprite.Circle(Color.White, "Slider handle"); i.RaycastTarget = false; });
        value = Label(row, "Value", "", 40, MiddleRight, Vector2.Zero, new Vector2(180, RowHeight - 10), TextAnchor.MiddleRight, bold: true);
        return track.AddBehaviour<Slider>(s =>
        {
            s.FillRect = RectTransform.Of(fill);
            s.HandleRect = RectTransform.Of(handle);
            s.MinValue = min;
            s.MaxValue = max;
        });
    }

    /// <summary>A label and a button that shows the current choice and steps to the next one when pressed.</summary>
    static Text ChoiceRow(SceneNode page, int index, string name, SettingsScreen screen, Action<SettingsScreen> next)
    {
        var row = Box(page, name, TopLeft, new Vector2(0, index * RowHeight), new Vector2(CardSize.X - 120, RowHeight - 10));
        Label(row, "Label", name, 40, MiddleLeft, Vector2.Zero, new Vector2(640, RowHeight - 10), TextAnchor.MiddleLeft);
        var button = TextButton(row, name + " Button", "", MiddleLeft, new Vector2(700, 0), new Vector2(360, RowHeight - 14), Calm, fontSize: 38);
        button.OnClick.AddListener(screen, next);
        // The row has a child called "Label" too, holding the fixed name, so the search starts
        // from the button's node to get the text that changes.
        return button.Node.FindChild("Label")!.GetBehaviour<Text>()!;
    }
}
