using System.Numerics;
using Kobble.Level;
using Kobble.Platform;
using Kobble.Platform.Nodes;
using Kobble.Platform.Storage;
using Kobble.Platform.UI;
using Kobble.State;
using Kobble.World;
using static Kobble.Objectives.LevelObjectiveTutorialLevel;

namespace Kobble.Tests.Tutorial;

/// <summary>The Park's first level on a fresh install and on a later play, played through what is on screen.</summary>
public class ParkTutorialTests
{
    static GameRuntime FirstLevel(int firstPlayDone)
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 3);
        rt.Prefs.SetInt(PrefKeys.DogPlayerFirstPay, firstPlayDone);
        rt.Prefs.SetInt(PrefKeys.LevelSelected, 0);
        rt.Prefs.SetInt(PrefKeys.GameModeSelect, 0);
        rt.LoadScene(2);
        rt.Step();
        return rt;
    }

    static SceneNode Overlay(GameRuntime rt) => rt.ActiveScene!.Find("Level UI")!.FindChild("Tutorial")!;

    [Fact]
    public void A_first_play_teaches_every_control_on_screen_then_the_mission_starts_with_the_real_controls()
    {
        var rt = FirstLevel(firstPlayDone: 0);
        var player = new TutorialPlayer(rt);
        var hud = ItemInteractManager.Instance!;
        var tips = new List<string>();
        player.PlayThrough(tip =>
        {
            tips.Add(tip);
            Assert.False(hud.GameUI[0].ActiveSelf); // the HUD's own controls make way
            var text = player.Tutorial.TipText!;
            Assert.True(text.FontSize * RectTransform.Of(text.Node).ScaleFactor >= 24f, "the tip reads well at 1280x720");
            Assert.True(new Rect(0, 0, 1280, 720).Contains(RectTransform.Of(player.Tutorial.TipDialog!).ScreenRect.Center));
        });
        Assert.Equal([TouchPadTip, JoystickTip, JumpTip, AttackTip, TongueTip, HealthTip], tips);
        Assert.True(rt.Log.Contains("TUTORIAL ENDED"));
        Assert.Equal(1, rt.Prefs.GetInt(PrefKeys.DogPlayerFirstPay));

        var dialog = rt.ActiveScene!.FindBehaviour<GameManagerScript>()!.ObjectiveMenu!;
        rt.RunUntil(() => dialog.ActiveInHierarchy, 60 * 3, "the objective dialog");
        player.Tap(dialog.FindDeep("Start")!);
        var jump = hud.GameUI[0].FindDeep("Jump")!;
        Assert.True(jump.ActiveInHierarchy);
        Assert.Equal(Vector3.One, jump.LocalScale);
        Assert.All(Overlay(rt).Children, n => Assert.False(n.ActiveSelf));
    }

    [Fact]
    public void A_later_play_goes_straight_to_the_objective_and_the_tutorial_never_shows()
    {
        var rt = FirstLevel(firstPlayDone: 1);
        var tutorial = new TutorialPlayer(rt).Tutorial;
        var dialog = rt.ActiveScene!.FindBehaviour<GameManagerScript>()!.ObjectiveMenu!;
        int frames = rt.RunUntil(() => dialog.ActiveInHierarchy, 60 * 7, "the objective dialog");
        Assert.InRange(frames / 60f, 4.9f, 5.2f); // 4 s, the objective text, then 1 s
        Assert.False(tutorial.Enabled);
        Assert.Equal(0, tutorial.stateOfTutorail);
        Assert.All(Overlay(rt).Children, n => Assert.False(n.ActiveSelf));
    }
}
