/*
 * Checks single details of the menus and HUD by reading widget state, such as drawn font size,
 * label text and button state, where the layout audit looks for overlaps. Each test builds its own
 * runtime through LayoutCases at 1280x720 and 100 % scale, with preferences set before the scene
 * loads, then finds widgets by node name.
 */
using Kobble.Level;
using Kobble.Menu;
using Kobble.Platform.Input;
using Kobble.Platform.Nodes;
using Kobble.Platform.UI;
using Kobble.State;

namespace Kobble.Tests.Layout;

/// <summary>What the play-testers read off the screens: type sizes, the values beside sliders, buttons that cannot be pressed.</summary>
public class MenuLookTests
{
    /// <summary>
    /// Expects the text on a direct child named Label; a renamed node ends in a null reference, not
    /// a failed assertion.
    /// </summary>
    static Text Label(SceneNode root, string button) => root.FindDeep(button)!.FindChild("Label")!.GetBehaviour<Text>()!;

    [Fact]
    public void The_main_menu_draws_Play_and_Exit_in_one_type_size()
    {
        var rt = LayoutCases.Runtime(1280, 720, 100, _ => { });
        rt.LoadScene(1);
        rt.RunFrames(2);
        rt.ActiveScene!.FindBehaviour<DS_MainMenuScript>()!.MainMenuFunction();
        rt.Advance(1f);
        var main = rt.ActiveScene!.Roots.Select(r => r.FindDeep("MainMenu")).First(n => n is not null)!;
        // DrawnFontSize is the size after any shrinking to fit, so a longer caption that had to
        // shrink would differ here.
        Assert.Equal(Label(main, "PlayButton").DrawnFontSize, Label(main, "ExitButton").DrawnFontSize);
    }

    [Fact]
    public void The_sound_and_music_sliders_show_their_level_as_it_changes()
    {
        var rt = LayoutCases.Runtime(1280, 720, 100, p => { p.SetFloat(PrefKeys.SoundVolume, 1f); p.SetFloat(PrefKeys.MusicVolume, 0.6f); });
        rt.LoadScene(1);
        rt.RunFrames(2);
        var screen = rt.ActiveScene!.Roots.Select(r => r.FindDeep("Settings screen")).First(n => n is not null)!.GetBehaviour<SettingsScreen>()!;
        screen.Open();
        rt.RunFrames(2);
        var page = screen.Node.FindDeep("Sound and camera page")!;
        Text Value(string row) => page.FindChild(row)!.FindChild("Value")!.GetBehaviour<Text>()!;
        Assert.Equal(("100 %", "60 %"), (Value("Sound").Content, Value("Music").Content));

        // No frame runs between these changes and the assertion, so the labels must follow the
        // sliders at once. A value of 0.25 reads as "25 %".
        page.FindDeep("Music Slider")!.GetBehaviour<Slider>()!.Value = 0.25f;
        page.FindDeep("Sound Slider")!.GetBehaviour<Slider>()!.Value = 0f;
        Assert.Equal(("0 %", "25 %"), (Value("Sound").Content, Value("Music").Content));
    }

    [Fact]
    public void The_free_roam_info_button_reads_as_off_while_the_pause_is_open()
    {
        var rt = LayoutCases.Runtime(1280, 720, 100, p => { p.SetInt(PrefKeys.DogPlayerFirstPay, 1); p.SetInt(PrefKeys.GameModeSelect, 1); });
        rt.LoadScene(BuildIndices.Park);
        rt.Advance(3f);
        var info = rt.ActiveScene!.Roots.Select(r => r.FindDeep("Objective button")).First(n => n is not null)!.GetBehaviour<Button>()!;
        Assert.Equal(SelectionState.Normal, info.CurrentState);

        rt.Input.Press(Controls.PauseButton);
        rt.RunFrames(3);
        Assert.Equal(SelectionState.Disabled, info.CurrentState);

        // The last check catches a button that stays disabled once the pause is over.
        rt.ActiveScene!.FindBehaviour<GameManagerScript>()!.UnPause();
        rt.RunFrames(3);
        Assert.Equal(SelectionState.Normal, info.CurrentState);
    }
}
