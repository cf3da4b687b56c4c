/*
 * Builds a small mission level with a tutorial wired to plain nodes, and logs what the tutorial
 * does to them. The constructor creates the nodes and steps one frame; after that Until, Run, Use
 * and PlayUntil advance the runtime one frame at a time and call Record after each. Record
 * compares the nodes, tip text and enabled flag with the frame before and adds the differences to
 * Events, stamped with real time. A test that steps Rt directly skips the recording, and a change
 * made then is logged at the next Record.
 */
using System.Numerics;
using Kobble.Level;
using Kobble.Objectives;
using Kobble.Platform.Input;
using Kobble.Platform.Nodes;
using Kobble.Platform.UI;
using Kobble.State;
using Kobble.Tests.Level;

namespace Kobble.Tests.Tutorial;

/// <summary>
/// A mission level on its first play, with the tutorial on the sequencer's node and plain nodes for its controls,
/// rings and tip. <see cref="Record"/> notes, frame by frame, what the tutorial shows and hides, on real time.
/// </summary>
sealed class TutorialScene
{
    public readonly ControllerScene S;
    public readonly LevelObjectiveManager Level;
    public readonly LevelObjectiveTutorialLevel Tutorial;
    public readonly Text ObjectiveText;
    /// <summary>
    /// Kept in order of creation, which is also the order of events within one frame: TipDialog
    /// comes before the rings, and the tip text and enabled flag follow all nodes.
    /// </summary>
    readonly List<(string Name, SceneNode Node)> _watched = [];

    /// <summary>
    /// Names in missing get no node, so the tutorial's reference stays null, as in a scene without
    /// that control. TipDialog cannot be among them, because the tip text is built on it.
    /// </summary>
    public TutorialScene(int firstPlayDone = 0, params string[] missing)
    {
        S = new ControllerScene(prefs: p => p.Int(PrefKeys.DogPlayerFirstPay, firstPlayDone));
        var pause = S.F.Node("Pause objective");
        ObjectiveText = S.F.Text("Text", pause);
        pause.AddBehaviour<ObjectiveMenuHandler>(h => h.ObjectiveText = ObjectiveText);
        S.Gms.PauseObjectiveDialog = pause;
        Level = S.Sequencer(("Vase", 1, 1));

        SceneNode? Part(string name, bool active = false)
        {
            if (missing.Contains(name)) return null;
            var node = S.F.Node(name, active: active);
            _watched.Add((name, node));
            return node;
        }
        var tip = Part("TipDialog")!;
        var tipText = S.F.Text("TipText", tip);
        Tutorial = Level.Node.AddBehaviour<LevelObjectiveTutorialLevel>(t =>
        {
            t.TipDialog = tip;
            t.TipText = tipText;
            t.TouchPadButton = Part("TouchPadButton");
            t.TouchPadHand = Part("TouchPadHand");
            t.JoystickButton = Part("JoystickButton");
            t.JoystickCircle = Part("JoystickCircle");
            t.JumpButton = Part("JumpButton");
            t.JumpButtonCircle = Part("JumpButtonCircle");
            t.AttackButton = Part("AttackButton");
            t.AttackCircle = Part("AttackCircle");
            t.TongueButton = Part("TongueButton");
            t.TongueButtonCircle = Part("TongueButtonCircle");
            // Starts switched on so that the tutorial hiding it shows up as an event.
            t.DeTongueButton = Part("DeTongueButton", active: true);
            t.HealthBar = Part("HealthBar");
            t.HealthBarCircle = Part("HealthBarCircle");
            // The tutorial starts disabled; on a first play the level enables it about 6 s in.
            t.Enabled = false;
        });
        // A size other than 1 lets a test tell a button growing back to its own scale from one
        // growing to full size. It is set before the first frame runs.
        if (Tutorial.JumpButton is { } jump) jump.LocalScale = new Vector3(0.8f);
        S.F.Rt.Step();
    }

    public Kobble.Platform.GameRuntime Rt => S.F.Rt;
    /// <summary>
    /// Real time, which a changed TimeScale does not slow.
    /// </summary>
    public double Now => Rt.Time.RealTime;

    /// <summary>What changed this frame: "+Node" shown, "-Node" hidden, "tip TEXT", "enabled"/"disabled".</summary>
    public readonly List<(double At, string What)> Events = [];
    readonly Dictionary<string, bool> _was = [];
    string _tip = "";
    bool _enabled;

    public void Record()
    {
        foreach (var (name, node) in _watched)
        {
            bool now = node.ActiveSelf;
            // The first call only stores a starting state for the nodes, so those that begin
            // active or hidden log nothing.
            if (_was.TryGetValue(name, out bool before) && before != now) Events.Add((Now, (now ? "+" : "-") + name));
            _was[name] = now;
        }
        string tip = Tutorial.TipText!.Content;
        // The text is compared whether or not the dialog is open, and hiding the dialog logs no
        // tip event.
        if (tip != _tip) Events.Add((Now, "tip " + tip));
        _tip = tip;
        if (Tutorial.Enabled != _enabled) Events.Add((Now, Tutorial.Enabled ? "enabled" : "disabled"));
        _enabled = Tutorial.Enabled;
    }

    /// <summary>Runs frames, recording, until the condition holds.</summary>
    public void Until(Func<bool> condition, float seconds, string because)
    {
        // The condition is tested before each frame, so one that already holds costs none. For 7 s
        // there are 421 tests, the last after 420 frames.
        for (int i = 0; i < seconds * 60f + 1; i++)
        {
            if (condition()) return;
            Rt.Step();
            Record();
        }
        Assert.Fail("timed out waiting for " + because);
    }

    /// <summary>Runs <paramref name="seconds"/> of frames, recording.</summary>
    public void Run(float seconds)
    {
        // Rounds to whole frames: 0.5 s less one frame is 29.
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            Rt.Step();
            Record();
        }
    }

    /// <summary>Uses the control for one frame: an axis pushed, or a button pressed.</summary>
    public void Use(string control)
    {
        var input = Rt.Input;
        bool axis = Controls.Axes.Contains(control);
        // The axis is pushed for exactly one frame and reset after recording; a button is only
        // pressed.
        if (axis) input.SetAxis(control, 0.7f);
        else input.Press(control);
        Rt.Step();
        Record();
        if (axis) input.SetAxis(control, 0f);
    }

    public bool Shows(string tip) => Tutorial.TipDialog!.ActiveSelf && Tutorial.TipText!.Content == tip;

    /// <summary>Each tip and the control that answers it.</summary>
    public static readonly (string Tip, string Control)[] Answers =
    [
        (LevelObjectiveTutorialLevel.TouchPadTip, Controls.HorizontalTouch),
        (LevelObjectiveTutorialLevel.JoystickTip, Controls.VerticleMove),
        (LevelObjectiveTutorialLevel.JumpTip, Controls.Jump),
        (LevelObjectiveTutorialLevel.AttackTip, Controls.Attack),
        (LevelObjectiveTutorialLevel.TongueTip, Controls.Toungue),
    ];

    /// <summary>Plays like a player who reads each tip and then uses its control, until the condition holds.</summary>
    public void PlayUntil(Func<bool> condition, float seconds, string because)
    {
        // Each pass runs one frame, with or without a control, so the limit is in game frames as
        // in Until.
        for (int i = 0; i < seconds * 60f + 1; i++)
        {
            if (condition()) return;
            string? control = null;
            foreach (var (tip, c) in Answers)
                if (Shows(tip)) control = c;
            if (control is null)
            {
                Rt.Step();
                Record();
            }
            else Use(control);
        }
        Assert.Fail("timed out waiting for " + because);
    }
}
