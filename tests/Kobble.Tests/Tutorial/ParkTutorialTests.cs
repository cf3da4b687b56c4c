using System.Numerics;
using Kobble.Level;
using Kobble.Objectives;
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
    sealed class Park
    {
        public readonly GameRuntime Rt;
        public readonly LevelObjectiveTutorialLevel Tutorial;

        public Park(int firstPlayDone)
        {
            Rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 3);
            Rt.Prefs.SetInt(PrefKeys.DogPlayerFirstPay, firstPlayDone);
            Rt.Prefs.SetInt(PrefKeys.LevelSelected, 0);
            Rt.Prefs.SetInt(PrefKeys.GameModeSelect, 0);
            Rt.LoadScene(2);
            Rt.Step();
            Tutorial = Scene.FindBehaviours<LevelObjectiveTutorialLevel>(includeInactive: true).Single(t => t.Node.ActiveInHierarchy);
        }

        public Scene Scene => Rt.ActiveScene!;
        public GameManagerScript Controller => Scene.FindBehaviour<GameManagerScript>()!;
        public ItemInteractManager Hud => ItemInteractManager.Instance!;
        public bool Shows(string tip) => Tutorial.TipDialog!.ActiveInHierarchy && Tutorial.TipText!.Content == tip;
        static Vector2 Centre(SceneNode n) => RectTransform.Of(n).ScreenRect.Center;

        public void Tap(SceneNode widget)
        {
            Assert.True(widget.ActiveInHierarchy, widget.Path + " is on screen");
            Rt.Input.Click(Centre(widget));
            Rt.RunFrames(2);
        }

        public void Drag(Vector2 from, Vector2 by)
        {
            var input = Rt.Input;
            input.SetPointer(from, true);
            Rt.Step();
            for (int i = 1; i <= 8; i++)
            {
                input.SetPointer(from + by * (i / 8f), true);
                Rt.Step();
            }
            input.SetPointer(from + by, false);
            Rt.Step();
        }

        /// <summary>Answers the tip on screen with its on-screen control, as a player's finger would.</summary>
        public void Answer()
        {
            var t = Tutorial;
            var screen = new Vector2(Rt.Screen.Width, Rt.Screen.Height);
            if (Shows(TouchPadTip)) Drag(screen * new Vector2(0.6f, 0.8f), new Vector2(120, 0));
            else if (Shows(JoystickTip)) Drag(Centre(t.JoystickButton!), new Vector2(0, -60));
            else if (Shows(JumpTip)) Tap(t.JumpButton!);
            else if (Shows(AttackTip)) Tap(t.AttackButton!);
            else if (Shows(TongueTip)) Tap(t.TongueButton!);
            else Rt.Step();
        }
    }

    [Fact]
    public void A_first_play_teaches_every_control_on_screen_then_the_mission_starts_with_the_real_controls()
    {
        var park = new Park(firstPlayDone: 0);
        var t = park.Tutorial;
        park.Rt.RunUntil(() => t.Enabled, 60 * 7, "the tutorial, 6 s in");
        park.Rt.RunFrames(2);
        Assert.False(park.Hud.GameUI[0].ActiveSelf); // the HUD's own controls make way

        var tips = new List<string>();
        for (int frame = 0; frame < 60 * 40 && t.Enabled; frame++)
        {
            string tip = t.TipDialog!.ActiveSelf ? t.TipText!.Content : "";
            if (tip != "" && (tips.Count == 0 || tips[^1] != tip))
            {
                tips.Add(tip);
                // the tip reads well at 1280x720, on screen
                var rect = RectTransform.Of(t.TipText!.Node);
                Assert.True(t.TipText.FontSize * rect.ScaleFactor >= 24f);
                Assert.True(new Rect(0, 0, 1280, 720).Contains(RectTransform.Of(t.TipDialog).ScreenRect.Center));
            }
            park.Answer();
        }
        Assert.False(t.Enabled);
        Assert.Equal([TouchPadTip, JoystickTip, JumpTip, AttackTip, TongueTip, HealthTip], tips);
        Assert.True(park.Rt.Log.Contains("TUTORIAL ENDED"));
        Assert.Equal(1, park.Rt.Prefs.GetInt(PrefKeys.DogPlayerFirstPay));

        var dialog = park.Controller.ObjectiveMenu!;
        park.Rt.RunUntil(() => dialog.ActiveInHierarchy, 60 * 3, "the objective dialog");
        park.Tap(dialog.FindDeep("Start")!);
        var jump = park.Hud.GameUI[0].FindDeep("Jump")!;
        Assert.True(jump.ActiveInHierarchy);
        Assert.Equal(Vector3.One, jump.LocalScale);
        Assert.All(t.Node.Scene.Find("Level UI")!.FindChild("Tutorial")!.Children, n => Assert.False(n.ActiveSelf));
    }

    [Fact]
    public void A_later_play_goes_straight_to_the_objective_and_the_tutorial_never_shows()
    {
        var park = new Park(firstPlayDone: 1);
        var dialog = park.Controller.ObjectiveMenu!;
        int frames = park.Rt.RunUntil(() => dialog.ActiveInHierarchy, 60 * 7, "the objective dialog");
        Assert.InRange(frames / 60f, 4.9f, 5.2f); // 4 s, the objective text, then 1 s
        Assert.False(park.Tutorial.Enabled);
        Assert.Equal(0, park.Tutorial.stateOfTutorail);
        Assert.All(park.Scene.Find("Level UI")!.FindChild("Tutorial")!.Children, n => Assert.False(n.ActiveSelf));
    }
}
