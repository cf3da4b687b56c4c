/*
 * Runs a chapter in free roam on a headless runtime and follows the objective card from its
 * greeting, through its timed disappearance, to being toggled by the HUD button. FreeRoam prepares
 * the preferences, loads the scene and steps it once. The theory then stays on that one runtime,
 * so each check starts from the state the previous step left.
 */
using Kobble.Level;
using Kobble.Platform;
using Kobble.Platform.Input;
using Kobble.Platform.Storage;
using Kobble.Platform.UI;
using Kobble.Prefabs;
using Kobble.State;

namespace Kobble.Tests.Park;

/// <summary>Free roam as a player meets it: the card that says what to do, and its button.</summary>
public class FreeRoamTests
{
    static GameRuntime FreeRoam(int chapter)
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 1);
        rt.Prefs.SetInt(PrefKeys.DogPlayerFirstPay, 1);
        // A stored 1 selects free roam, and it is written before LoadScene so that the scene finds
        // it on starting.
        rt.Prefs.SetInt(PrefKeys.GameModeSelect, 1);
        rt.LoadScene(PrefKeys.Chapters[chapter].BuildIndex);
        rt.Step();
        return rt;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void The_free_roam_card_says_what_to_do_then_clears_the_view_and_its_button_brings_it_back(int chapter)
    {
        var rt = FreeRoam(chapter);
        var gms = rt.ActiveScene!.FindBehaviour<GameManagerScript>()!;
        var card = gms.ModeObjectiveDialog!;
        var button = gms.ObjectiveButton!;
        Assert.True(card.ActiveInHierarchy, "the card greets the player");
        // At 60 frames a second this stops one second before ShownSeconds, and the 120 frames
        // below end one second after it, so the moment of hiding is bracketed from both sides.
        rt.RunFrames((int)(60 * (FreeRoamObjectivePrefab.ShownSeconds - 1f)));
        Assert.True(card.ActiveInHierarchy, "long enough to read");
        rt.RunFrames(2 * 60);
        Assert.False(card.ActiveInHierarchy, "then it clears the view");

        rt.ClickWhenReady(RectTransform.Of(button).ScreenRect.Center);
        rt.RunFrames(2);
        Assert.True(card.ActiveInHierarchy, "the button shows it again");
        rt.ClickWhenReady(RectTransform.Of(button).ScreenRect.Center);
        rt.RunFrames(2);
        Assert.False(card.ActiveInHierarchy, "and hides it");

        // paused, the button is under the pause dialog like the rest of the HUD
        rt.Input.Press(Controls.PauseButton);
        rt.RunFrames(30);
        Assert.True(gms.PauseMenu!.ActiveInHierarchy);
        var hit = rt.ActiveScene!.FindSystem<UiSystem>()!.Raycast(RectTransform.Of(button).ScreenRect.Center);
        Assert.True(hit is not null && hit.Node.IsChildOf(gms.PauseMenu!), $"paused, the objective button's place shows {hit?.Node.Path}");
    }
}
