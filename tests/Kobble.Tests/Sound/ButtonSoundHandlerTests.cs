/*
 * Checks the click sound of menu buttons, first on ButtonSoundHandler alone and then through the
 * real main menu. Each press plays the next clip of the list through the AudioSource on the same
 * node, and a recording audio backend keeps what was played for the tests to compare.
 */
using Kobble.Menu;
using Kobble.Platform.Audio;

namespace Kobble.Tests.Sound;

public class ButtonSoundHandlerTests
{
    static readonly AudioClip[] Clicks = [new("click 1", new float[10], 22050), new("click 2", new float[10], 22050), new("click 3", new float[10], 22050)];

    /// <summary>
    /// A start index outside the list goes to the first clip and isn't wrapped: 7 with three clips
    /// would wrap to 1, but 0 is expected. The same holds for -2.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0, 1, 2, 0, 1, 2, 0 })]
    [InlineData(7, new[] { 0, 1, 2, 0 })]           // an index past the list starts again at the first clip
    [InlineData(-2, new[] { 0, 1 })]
    public void SuccessivePressesCycleThroughTheClipsInOrder(int startCount, int[] expected)
    {
        var s = new SoundScene();
        var node = s.Scene.CreateNode("Buttons");
        var source = node.AddBehaviour<AudioSource>();
        var clicks = node.AddBehaviour<ButtonSoundHandler>(b => { b.ButtonSounds = [.. Clicks]; b.count = startCount; });

        for (int i = 0; i < expected.Length; i++) clicks.PlayAudioOfButton();
        Assert.Equal(expected.Select(i => Clicks[i].Name), s.Audio.PlaysOn(source).Select(e => e.Clip!.Name));
    }

    /// <summary>
    /// Covers a handler with a source but no clips, and one with clips but no source.
    /// </summary>
    [Fact]
    public void WithoutClipsOrASourceAPressPlaysNothing()
    {
        var s = new SoundScene();
        var silent = s.Scene.CreateNode("No clips").AddBehaviour<ButtonSoundHandler>();
        silent.Node.AddBehaviour<AudioSource>();
        var noSource = s.Scene.CreateNode("No source").AddBehaviour<ButtonSoundHandler>(b => b.ButtonSounds = [.. Clicks]);
        silent.PlayAudioOfButton();
        noSource.PlayAudioOfButton();
        noSource.PlayAudioOfButton();
        Assert.Empty(s.Audio.Plays);
        // The count moves on with each press even though there was no source to play on.
        Assert.Equal(2, noSource.count);
    }
}

public class MenuClickSoundTests
{
    [Fact]
    public void The_menus_buttons_click_in_turn_through_the_scenes_one_handler_and_a_locked_button_stays_quiet()
    {
        var rt = Kobble.Platform.GameRuntime.CreateHeadless(new Kobble.Platform.Storage.MemoryPreferenceStore(), seed: 1);
        var audio = new RecordingAudioBackend();
        // Replaced before the scene loads, so that the menu's sounds all reach the recorder.
        rt.GetService<AudioOutput>().Backend = audio;
        rt.LoadScene(1);
        rt.RunFrames(3);
        var clicks = rt.GetService<GameSounds>().ButtonClicks;
        var handler = Assert.Single(rt.ActiveScene!.FindBehaviours<ButtonSoundHandler>());
        var source = handler.GetBehaviour<AudioSource>()!;

        Kobble.Tests.Park.MenuScreens.Click(rt, "PlayIntro");
        Kobble.Tests.Park.MenuScreens.Click(rt, "PlayButton");
        Kobble.Tests.Park.MenuScreens.Click(rt, "FreeRoamButton");    // locked for a new player: no click
        Assert.Equal([clicks[0], clicks[1]], audio.PlaysOn(source).Select(e => e.Clip!));
    }
}
