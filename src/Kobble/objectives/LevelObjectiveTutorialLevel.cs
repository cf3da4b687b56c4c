using System.Collections;
using System.Numerics;
using Kobble.Platform.Input;
using Kobble.Platform.Nodes;
using Kobble.Platform.Time;
using Kobble.Platform.Tweening;
using Kobble.Platform.UI;
using Kobble.State;

namespace Kobble.Objectives;

/// <summary>
/// The first-play tutorial. It sits disabled on a mission level's node; the level's sequencer enables it on the very
/// first play. It brings in the controls one at a time, each with a ring and a tip, and moves on only once the
/// player has used the one shown: camera, joystick, jump, attack, tongue, then the health bar. Then every control
/// shrinks away and the level's mission begins. A control the scene does not have is left out.
/// </summary>
public sealed class LevelObjectiveTutorialLevel : Behaviour, ILevelObjectiveTutorial
{
    public const float HintStepSeconds = 0.4f;
    public const float IntroLeadSeconds = 1f;
    public const float PopSeconds = 0.3f;
    public const float HealthTipSeconds = 2f;
    public const float EndingLeadSeconds = 1.5f;
    public const float ShrinkSeconds = 1f;

    // The tips as a touch player reads them; the keyboard's and the pad's words are in Hint.
    public const string TouchPadTip = "DRAG ON THE SCREEN TO TURN THE CAMERA";
    public const string JoystickTip = "USE THE JOYSTICK TO MOVE THE PET";
    public const string JumpTip = "USE THE JUMP BUTTON TO JUMP";
    public const string AttackTip = "USE THE ATTACK BUTTON TO ATTACK OBJECTS";
    public const string TongueTip = "USE THE TONGUE BUTTON TO GRAB OBJECTS";
    public const string HealthTip = "WATCH YOUR HEALTH: WHEN IT RUNS LOW, EAT SOME FOOD";

    /// <summary>
    /// A tip in the words of the device the player last used: the keys and pad buttons bound now (the defaults
    /// when <paramref name="bindings"/> is null), or the touch screen's own words.
    /// </summary>
    public static string Hint(string tip, InputDevice device, InputBindings? bindings = null)
    {
        bindings ??= new InputBindings(new Platform.Storage.MemoryPreferenceStore());
        if (device == InputDevice.KeyboardMouse)
        {
            string Press(string action, string what, string? click = null) => BoundControls.Keys(bindings, action) is string k
                ? (click is null ? $"PRESS {k} {what}" : $"{click} OR PRESS {k} {what}")
                : click is null ? $"GIVE {InputBindings.Action(action).Label} A KEY IN THE SETTINGS {what}" : $"{click} {what}";
            return (tip switch
            {
                // the keys turn the camera only with the pet: steering answers this tip too
                TouchPadTip => BoundControls.SteerKeys(bindings) is string s
                    ? $"HOLD THE RIGHT MOUSE BUTTON AND DRAG, OR HOLD {s}, TO TURN THE CAMERA"
                    : "HOLD THE RIGHT MOUSE BUTTON AND DRAG TO TURN THE CAMERA",
                JoystickTip => BoundControls.MoveKeys(bindings) is string m ? $"USE {m} TO MOVE THE PET" : "SET THE MOVE KEYS IN THE SETTINGS TO MOVE THE PET",
                JumpTip => Press(Controls.Jump, "TO JUMP"),
                AttackTip => Press(Controls.Attack, "TO ATTACK OBJECTS", "CLICK"),
                TongueTip => Press(Controls.Toungue, "TO GRAB OBJECTS WITH THE TONGUE"),
                _ => tip,
            }).ToUpperInvariant();
        }
        if (device == InputDevice.Gamepad)
        {
            string Press(string action, string what) => BoundControls.Pad(bindings, action) is string b
                ? $"PRESS {b} {what}" : $"GIVE {InputBindings.Action(action).Label} A PAD BUTTON IN THE SETTINGS {what}";
            return (tip switch
            {
                TouchPadTip => "USE THE RIGHT STICK TO TURN THE CAMERA",
                JoystickTip => "USE THE LEFT STICK TO MOVE THE PET",
                JumpTip => Press(Controls.Jump, "TO JUMP"),
                AttackTip => Press(Controls.Attack, "TO ATTACK OBJECTS"),
                TongueTip => Press(Controls.Toungue, "TO GRAB OBJECTS WITH THE TONGUE"),
                _ => tip,
            }).ToUpperInvariant();
        }
        return tip;
    }

    [NonSerialized] string? _tip;
    [NonSerialized] InputDevice _tipDevice;

    public SceneNode? TipDialog;
    public Text? TipText;
    public SceneNode? TouchPadButton, TouchPadHand;
    public SceneNode? JoystickButton, JoystickCircle;
    public SceneNode? JumpButton, JumpButtonCircle;
    public SceneNode? AttackButton, AttackCircle;
    public SceneNode? TongueButton, TongueButtonCircle;

    /// <summary>The release-tongue button, kept hidden for the whole tutorial.</summary>
    public SceneNode? DeTongueButton;

    public SceneNode? HealthBar, HealthBarCircle;

    /// <summary>The step: even steps start an intro, odd steps wait for their control, 11 waits for the ending.</summary>
    public int stateOfTutorail;

    /// <summary>The scale a button had before it popped up.</summary>
    public Vector3 TempScale;

    protected override void Update()
    {
        if (DeTongueButton.IsAlive()) DeTongueButton.SetActive(false);
        FollowDevice();
        var input = Runtime.Input;
        switch (stateOfTutorail)
        {
            case 0:
                Begin(TouchPadButton, TouchPadIntro());
                break;
            case 1:
                if (input.GetAxis(Controls.VerticleTouch) != 0f || input.GetAxis(Controls.HorizontalTouch) != 0f
                    || (input.LastDevice == InputDevice.KeyboardMouse && input.GetAxis(Controls.HorizontalMove) != 0f))
                {
                    Hide(TouchPadHand);
                    Hide(TipDialog);
                    stateOfTutorail = 2;
                }
                break;
            case 2:
                Begin(JoystickButton, JoystickIntro());
                break;
            case 3:
                if (input.GetAxis(Controls.HorizontalMove) != 0f || input.GetAxis(Controls.VerticleMove) != 0f)
                {
                    Hide(JoystickCircle);
                    Hide(TipDialog);
                    stateOfTutorail = 4;
                }
                break;
            case 4:
                Begin(JumpButton, ButtonIntro(JumpButton, JumpButtonCircle, JumpTip, lead: true));
                break;
            case 5:
                if (input.GetButtonDown(Controls.Jump))
                {
                    Hide(JumpButtonCircle);
                    Hide(TipDialog);
                    stateOfTutorail = 6;
                }
                break;
            case 6:
                Begin(AttackButton, ButtonIntro(AttackButton, AttackCircle, AttackTip, lead: true));
                break;
            case 7:
                if (input.GetButtonDown(Controls.Attack))
                {
                    stateOfTutorail = 8;
                    Hide(AttackCircle);
                    Hide(TipDialog);
                }
                break;
            case 8:
                Begin(TongueButton, ButtonIntro(TongueButton, TongueButtonCircle, TongueTip, lead: false));
                break;
            case 9:
                if (input.GetButtonDown(Controls.Toungue))
                {
                    stateOfTutorail = 10;
                    Hide(TongueButtonCircle);
                    Hide(TipDialog);
                }
                break;
            case 10:
                stateOfTutorail = 11;
                StartRoutine(HealthIntro());
                break;
        }
    }

    /// <summary>An intro step: show the control and wait for it, or pass over it when the scene has no such control.</summary>
    void Begin(SceneNode? control, IEnumerator intro)
    {
        if (!control)
        {
            stateOfTutorail += 2;
            return;
        }
        stateOfTutorail++;
        StartRoutine(intro);
    }

    IEnumerator TouchPadIntro()
    {
        yield return Wait.Realtime(HintStepSeconds);
        Show(TouchPadButton);
        yield return Wait.Realtime(HintStepSeconds);
        Show(TouchPadHand);
        yield return Wait.Realtime(HintStepSeconds);
        ShowTip(TouchPadTip);
    }

    IEnumerator JoystickIntro()
    {
        yield return Wait.Realtime(IntroLeadSeconds);
        if (JoystickButton.IsAlive())
        {
            JoystickButton.LocalScale = Vector3.Zero;
            JoystickButton.SetActive(true);
        }
        yield return Wait.Realtime(PopSeconds);
        if (JoystickButton.IsAlive()) Tween.Scale(JoystickButton!, Vector3.One, PopSeconds).SetRealtime(true);
        yield return Wait.Realtime(HintStepSeconds);
        Show(JoystickCircle);
        yield return Wait.Realtime(HintStepSeconds);
        ShowTip(JoystickTip);
    }

    /// <summary>The jump, attack and tongue intros: the button pops up from nothing to its own size, then its ring, then the tip.</summary>
    IEnumerator ButtonIntro(SceneNode? button, SceneNode? ring, string tip, bool lead)
    {
        if (lead) yield return Wait.Realtime(IntroLeadSeconds);
        if (button.IsAlive())
        {
            TempScale = button.LocalScale;
            button.LocalScale = Vector3.Zero;
            button.SetActive(true);
        }
        yield return Wait.Realtime(PopSeconds);
        if (button.IsAlive()) Tween.Scale(button!, TempScale, PopSeconds).SetRealtime(true);
        yield return Wait.Realtime(HintStepSeconds);
        Show(ring);
        yield return Wait.Realtime(HintStepSeconds);
        ShowTip(tip);
    }

    IEnumerator HealthIntro()
    {
        Show(HealthBar);
        yield return Wait.Realtime(HintStepSeconds);
        Show(HealthBarCircle);
        yield return Wait.Realtime(HintStepSeconds);
        ShowTip(HealthTip);
        StartRoutine(HealthOutro());
    }

    IEnumerator HealthOutro()
    {
        yield return Wait.Realtime(HealthTipSeconds);
        Hide(HealthBarCircle);
        yield return Wait.Realtime(HintStepSeconds);
        Hide(TipDialog);
        StartRoutine(Ending());
    }

    IEnumerator Ending()
    {
        yield return Wait.Realtime(EndingLeadSeconds);
        Shrink(AttackButton);
        Shrink(JumpButton);
        Shrink(TongueButton);
        Shrink(HealthBar);
        Shrink(JoystickButton);
        Shrink(TouchPadButton);
        Hide(DeTongueButton);
        yield return Wait.Realtime(ShrinkSeconds);
        HideControls();
        yield return Wait.Realtime(ShrinkSeconds);
        HideControls();
        Runtime.Log.Error("TUTORIAL ENDED");
        var sequencer = GetBehaviour<LevelObjectiveManager>();
        if (sequencer.IsAlive()) sequencer.StartLevelAfterTutorial();
        Enabled = false;
    }

    void HideControls()
    {
        Hide(AttackButton);
        Hide(JumpButton);
        Hide(TongueButton);
        Hide(DeTongueButton);
        Hide(HealthBar);
        Hide(JoystickButton);
        Hide(TouchPadButton);
    }

    void ShowTip(string tip)
    {
        _tip = tip;
        _tipDevice = Runtime.Input.LastDevice;
        if (TipText.IsAlive()) TipText.Content = Hint(tip, _tipDevice, GameSettings.Of(Runtime).Bindings);
        Show(TipDialog);
    }

    /// <summary>A tip on show follows the player to another device.</summary>
    void FollowDevice()
    {
        if (_tip is null || !TipText.IsAlive() || Runtime.Input.LastDevice == _tipDevice) return;
        _tipDevice = Runtime.Input.LastDevice;
        TipText.Content = Hint(_tip, _tipDevice, GameSettings.Of(Runtime).Bindings);
    }

    static void Shrink(SceneNode? node)
    {
        if (node.IsAlive()) Tween.Scale(node!, Vector3.Zero, ShrinkSeconds).SetRealtime(true);
    }

    static void Show(SceneNode? node)
    {
        if (node.IsAlive()) node.SetActive(true);
    }

    static void Hide(SceneNode? node)
    {
        if (node.IsAlive()) node.SetActive(false);
    }
}
