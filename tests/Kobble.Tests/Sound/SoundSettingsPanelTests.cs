/*
 * Checks the sound settings panel on a bare canvas, without loading a menu. Make builds the sound
 * scene, its volume manager and the panel, and hands back the two sliders held by the panel's
 * setter. Each test then activates the panel or a copy of it and compares the controls with the
 * preferences or with the effective volume of the sources.
 */
using System.Numerics;
using Kobble.Menu;
using Kobble.Platform.Nodes;
using Kobble.Platform.UI;
using Kobble.Scenes.Prefabs;
using Kobble.State;

namespace Kobble.Tests.Sound;

public class SoundSettingsPanelTests
{
    static (SoundScene s, SceneNode panel, Slider sound, Slider music) Make(float? storedSound = null, float? storedMusic = null, int? first = null)
    {
        var s = new SoundScene(storedSound: storedSound, storedMusic: storedMusic, firstTimePlay: first).WithManager();
        var canvas = s.Scene.CreateNode("Canvas");
        canvas.AddBehaviour<Canvas>();
        RectTransform.Of(canvas).Stretch();
        var panel = SoundSettings.SettingsPanel(s.Scene, canvas);
        // The panel starts inactive, so each test chooses when it opens and can add sources or
        // change preferences beforehand.
        panel.SetActive(false);
        var setter = panel.GetBehaviour<SettingSetterScript>()!;
        return (s, panel, setter.Sound!, setter.Music!);
    }

    [Fact]
    public void OnTheFirstRunThePanelShowsTheDefaults()
    {
        var (s, panel, sound, music) = Make();
        panel.SetActive(true);
        s.Rt.Step();
        Assert.Equal((SoundScene.DefaultSound, SoundScene.DefaultMusic), (sound.Value, music.Value));
    }

    [Fact]
    public void OpeningThePanelShowsTheStoredLevels()
    {
        var (s, panel, sound, music) = Make(0.3f, 0f, 1);
        panel.SetActive(true);
        s.Rt.Step();
        Assert.Equal((0.3f, 0f), (sound.Value, music.Value));

        s.Manager.SetMusicVolume(0.6f);                  // changed elsewhere while the panel was shut
        // Only the off-and-on switch comes between the manager's change and the check, so enabling
        // the panel must by itself reread the level, with no frame run.
        panel.SetActive(false);
        panel.SetActive(true);
        Assert.Equal(0.6f, music.Value);
    }

    [Fact]
    public void DraggingASliderStoresTheLevelAndEveryFollowingSourceTakesItAtOnce()
    {
        var (s, panel, sound, music) = Make(0.5f, 0.5f, 1);
        var bark = s.Source("Bark", GameSound.SoundManager, 0.8f);
        var song = s.Source("Song", GameSound.MusicManage, 0.6f);
        panel.SetActive(true);
        s.Rt.Step();
        // Effective volume is the authored volume times the level: 0.8 * 0.5 = 0.4 and 0.6 * 0.5 =
        // 0.3.
        Assert.Equal((0.4f, 0.3f), (bark.EffectiveVolume, song.EffectiveVolume));

        // Press at the right end of the sound slider's track.
        var track = RectTransform.Of(sound.Node).ScreenRect;
        // Half a pixel inside the right edge still hits the track, and gives a value close to 1,
        // hence the two-decimal checks below.
        s.Rt.ClickWhenReady(new Vector2(track.X + track.Width - 0.5f, track.Y + track.Height * 0.5f));
        s.Rt.RunFrames(2);
        Assert.Equal(1f, sound.Value, 2);
        Assert.Equal(1f, s.StoredSound, 2);
        Assert.Equal(0.8f, bark.EffectiveVolume, 2);
        Assert.Equal(0.3f, song.EffectiveVolume);

        // Set in code with no frame run afterwards, so both the store and the song must follow
        // within the assignment.
        music.Value = 0f;
        Assert.Equal((0f, 0f), (s.StoredMusic, song.EffectiveVolume));
        Assert.Equal(0.8f, bark.EffectiveVolume, 2);
    }

    [Fact]
    public void ACopyOfThePanelDrivesTheLevelsThroughItsOwnSliders()
    {
        var (s, panel, sound, _) = Make(0.5f, 0.5f, 1);
        var copy = panel.Instantiate(panel.Parent);
        copy.SetActive(true);
        var copied = copy.GetBehaviour<SettingSetterScript>()!;
        // The copy's setter must point at the copied slider; a reference left on the source
        // panel's slider would fail here.
        Assert.NotSame(sound, copied.Sound);
        Assert.Equal(0.5f, copied.Sound!.Value);

        copied.Sound.Value = 0.2f;
        Assert.Equal(0.2f, s.StoredSound);
        Assert.Equal(0.5f, sound.Value);
    }

    [Fact]
    public void TheDetailButtonStepsTheRenderScaleThroughItsChoicesAndStoresEach()
    {
        var (s, panel, _, _) = Make(0.5f, 0.5f, 1);
        s.Rt.Prefs.SetInt(PrefKeys.RenderScale, 30); // out of range in the save: read as the nearest choice
        panel.SetActive(true);
        s.Rt.Step();
        var button = panel.FindDeep("Detail Button")!;
        var label = button.FindChild("Label")!.GetBehaviour<Text>()!;
        Assert.Equal("50%", label.Content);

        var seen = new List<string>();
        // The round starts from 50%, the last choice, so the first click wraps to Auto and the
        // last one comes back to 50%.
        for (int i = 0; i < RenderScaleChoice.Choices.Length; i++)
        {
            var r = RectTransform.Of(button).ScreenRect;
            s.Rt.Input.Click(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
            s.Rt.RunFrames(2);
            seen.Add(label.Content + "=" + s.Rt.Prefs.GetInt(PrefKeys.RenderScale));
        }
        Assert.Equal(["Auto=0", "100%=100", "90%=90", "80%=80", "70%=70", "60%=60", "50%=50"], seen);
    }
}
