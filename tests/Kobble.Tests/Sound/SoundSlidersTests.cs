/*
 * Checks the sound, music and 3D detail controls on the settings screen as the player reaches it,
 * by clicks from the loaded main menu. Open fills a store, starts the game on it, clicks through
 * to the settings screen and returns a Menu holding the runtime, the screen and its sliders. The
 * tests then work the controls or reopen the screen, and read the outcome from the controls, the
 * preferences and sources added through Menu.Source.
 */
using System.Numerics;
using Kobble.Menu;
using Kobble.Platform;
using Kobble.Platform.Audio;
using Kobble.Platform.Nodes;
using Kobble.Platform.Storage;
using Kobble.Platform.UI;
using Kobble.State;
using static Kobble.Tests.Park.MenuScreens;

namespace Kobble.Tests.Sound;

/// <summary>The sound and music sliders of the settings screen, opened from the main menu.</summary>
public class SoundSlidersTests
{
    // The main menu's authored levels, kept until the player first changes them.
    const float MenuSound = 1f, MenuMusic = 0.6f;

    /// <summary>
    /// Page is the node that carries the setter for both sliders, the part a test copies; Screen is
    /// the whole dialog around it.
    /// </summary>
    sealed record Menu(GameRuntime Rt, SettingsScreen Screen, SceneNode Page, Slider Sound, Slider Music)
    {
        public float StoredSound => Rt.Prefs.GetFloat(PrefKeys.SoundVolume);
        public float StoredMusic => Rt.Prefs.GetFloat(PrefKeys.MusicVolume);

        /// <summary>
        /// Toggles the node with no frame run, so what the sliders show afterwards comes from
        /// enabling the screen.
        /// </summary>
        public void Reopen()
        {
            Screen.Node.SetActive(false);
            Screen.Node.SetActive(true);
        }

        /// <summary>An audio source in the menu authored at <paramref name="volume"/>, following the player's level.</summary>
        public AudioSource Source(string name, GameSound kind, float volume)
        {
            var node = Rt.ActiveScene!.CreateNode(name);
            var source = node.AddBehaviour<AudioSource>(a => a.Volume = volume);
            node.AddBehaviour<PB_GameAudioHandler>(h => h.GameSoundType = kind);
            return source;
        }
    }

    static Menu Open(float? storedSound = null, float? storedMusic = null, int? first = null, Action<PreferenceStore>? save = null)
    {
        // The store is filled before the runtime exists, so the menu scene already starts with the
        // saved values; a null argument leaves its key unwritten.
        var store = new MemoryPreferenceStore();
        if (storedSound is float s) store.SetFloat(PrefKeys.SoundVolume, s);
        if (storedMusic is float m) store.SetFloat(PrefKeys.MusicVolume, m);
        if (first is int f) store.SetInt(PrefKeys.FirstTimePlay, f);
        // Runs last, so a test can add keys or replace the ones written above.
        save?.Invoke(store);
        var rt = GameRuntime.CreateHeadless(store, seed: 1);
        rt.LoadScene(1);
        rt.RunFrames(2);
        Click(rt, "PlayIntro");
        Click(rt, "SettingsButton");
        var screen = rt.ActiveScene!.FindBehaviour<SettingsScreen>()!;
        rt.Advance(UiLayer.PressGuardSeconds + 0.05f); // a dialog takes no press in its first moments
        var setter = screen.Node.FindDeep("Sound and camera page")!.GetBehaviour<SettingSetterScript>()!;
        return new Menu(rt, screen, setter.Node, setter.Sound!, setter.Music!);
    }

    [Fact]
    public void OnTheFirstRunTheScreenShowsTheDefaults()
    {
        var menu = Open();
        Assert.Equal((MenuSound, MenuMusic), (menu.Sound.Value, menu.Music.Value));
    }

    [Fact]
    public void OpeningTheScreenShowsTheStoredLevels()
    {
        var menu = Open(0.3f, 0f, 1);
        Assert.Equal((0.3f, 0f), (menu.Sound.Value, menu.Music.Value));

        PB_GameAudioManager.Instance!.SetMusicVolume(0.6f); // changed elsewhere while the screen was shut
        menu.Reopen();
        Assert.Equal(0.6f, menu.Music.Value);
    }

    [Fact]
    public void DraggingASliderStoresTheLevelAndEveryFollowingSourceTakesItAtOnce()
    {
        var menu = Open(0.5f, 0.5f, 1);
        var bark = menu.Source("Bark", GameSound.SoundManager, 0.8f);
        var song = menu.Source("Song", GameSound.MusicManage, 0.6f);
        // The new sources get a frame to take up the level before their volumes are compared: 0.8
        // * 0.5 and 0.6 * 0.5.
        menu.Rt.Step();
        Assert.Equal((0.4f, 0.3f), (bark.EffectiveVolume, song.EffectiveVolume));

        // Press at the right end of the sound slider's track.
        var track = RectTransform.Of(menu.Sound.Node).ScreenRect;
        // Half a pixel in from the right edge, so the press lands on the track; the value comes
        // near 1 but need not be exact.
        menu.Rt.ClickWhenReady(new Vector2(track.X + track.Width - 0.5f, track.Y + track.Height * 0.5f));
        menu.Rt.RunFrames(2);
        Assert.Equal(1f, menu.Sound.Value, 2);
        Assert.Equal(1f, menu.StoredSound, 2);
        Assert.Equal(0.8f, bark.EffectiveVolume, 2);
        Assert.Equal(0.3f, song.EffectiveVolume);

        menu.Music.Value = 0f;
        Assert.Equal((0f, 0f), (menu.StoredMusic, song.EffectiveVolume));
        Assert.Equal(0.8f, bark.EffectiveVolume, 2);
    }

    [Fact]
    public void ACopyOfTheSoundPageDrivesTheLevelsThroughItsOwnSliders()
    {
        var menu = Open(0.5f, 0.5f, 1);
        var copy = menu.Page.Instantiate(menu.Page.Parent);
        copy.SetActive(true);
        var copied = copy.GetBehaviour<SettingSetterScript>()!;
        Assert.NotSame(menu.Sound, copied.Sound);
        Assert.Equal(0.5f, copied.Sound!.Value);

        copied.Sound.Value = 0.2f;
        Assert.Equal(0.2f, menu.StoredSound);
        // The copy writes the shared preference, yet the slider it was copied from keeps its own
        // value.
        Assert.Equal(0.5f, menu.Sound.Value);
    }

    [Fact]
    public void TheDetailButtonStepsTheRenderScaleThroughItsChoicesAndStoresEach()
    {
        // out of range in the save: read as the nearest choice
        var menu = Open(0.5f, 0.5f, 1, save: p => p.SetInt(PrefKeys.RenderScale, 30));
        var rt = menu.Rt;
        // The detail button belongs to another tab than the sound page, so that tab is opened
        // before the button is clicked.
        Click(rt, menu.Screen.Node.FindDeep("Tab Display")!);
        var button = menu.Screen.Node.FindDeep("3D detail Button")!;
        var label = button.FindChild("Label")!.GetBehaviour<Text>()!;
        Assert.Equal("50%", label.Content);

        var seen = new List<string>();
        // Starting at 50%, the last choice, one click per choice makes a full round: a wrap to
        // Auto, then 100% down to 50% again.
        for (int i = 0; i < RenderScaleChoice.Choices.Length; i++)
        {
            Click(rt, button);
            seen.Add(label.Content + "=" + rt.Prefs.GetInt(PrefKeys.RenderScale));
        }
        Assert.Equal(["Auto=0", "100%=100", "90%=90", "80%=80", "70%=70", "60%=60", "50%=50"], seen);
    }
}
