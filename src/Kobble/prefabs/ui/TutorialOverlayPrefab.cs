using System.Numerics;
using Kobble.Objectives;
using Kobble.Platform.Input;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using Kobble.Platform.UI;
using Kobble.Platform.UI.TouchControls;
using static Kobble.Content.Palette.Ui;
using static Kobble.Prefabs.UiKit;

namespace Kobble.Prefabs;

/// <summary>
/// The first-play tutorial's overlay over the HUD: working copies of the HUD's camera area, joystick, jump, attack
/// and tongue buttons and of its energy bar (the HUD's own stay hidden while the tutorial runs), a pulsing ring and
/// arrow for each, a sliding hand over the camera area, and the tip panel. Everything starts hidden; the tutorial
/// shows one control at a time. One overlay serves every mission level of a chapter:
/// <code>
/// var tutorial = TutorialOverlayPrefab.Build(ui);
/// tutorial.AddTo(missionLevel);   // for each LevelObjectiveManager
/// </code>
/// </summary>
public static class TutorialOverlayPrefab
{
    public sealed class Parts
    {
        public required SceneNode Root, TipDialog;
        public required Text TipText;
        public required SceneNode TouchPadButton, TouchPadHand;
        public required SceneNode JoystickButton, JoystickCircle;
        public required SceneNode JumpButton, JumpButtonCircle;
        public required SceneNode AttackButton, AttackCircle;
        public SceneNode? TongueButton, TongueButtonCircle;
        public required SceneNode HealthBar, HealthBarCircle;

        /// <summary>The release-tongue button, when the scene has one: hidden while the tutorial runs.</summary>
        public SceneNode? DeTongueButton;

        /// <summary>Gives a mission level the tutorial, disabled until its sequencer starts it on the first play.</summary>
        public LevelObjectiveTutorialLevel AddTo(LevelObjectiveManager level) =>
            level.Node.AddBehaviour<LevelObjectiveTutorialLevel>(t =>
            {
                t.TipDialog = TipDialog;
                t.TipText = TipText;
                t.TouchPadButton = TouchPadButton;
                t.TouchPadHand = TouchPadHand;
                t.JoystickButton = JoystickButton;
                t.JoystickCircle = JoystickCircle;
                t.JumpButton = JumpButton;
                t.JumpButtonCircle = JumpButtonCircle;
                t.AttackButton = AttackButton;
                t.AttackCircle = AttackCircle;
                t.TongueButton = TongueButton;
                t.TongueButtonCircle = TongueButtonCircle;
                t.DeTongueButton = DeTongueButton;
                t.HealthBar = HealthBar;
                t.HealthBarCircle = HealthBarCircle;
                t.Enabled = false;
            });
    }

    static readonly Color Highlight = Gold;

    /// <summary>How much wider than its control a ring is, so that its band clears the control's edge.</summary>
    const float RingMargin = 90f;

    public static Parts Build(LevelUiPrefab ui)
    {
        var hud = ui.Hud;
        var root = Fill(ui.Canvas, "Tutorial");
        root.SetSiblingIndex(hud.Root.SiblingIndex + 1); // over the HUD, under messages and dialogs
        root.AddBehaviour<InterfaceScaleRoot>(); // its copies of the HUD's widgets lie where the HUD's own do

        // the camera area (left clear: a veil over most of the view reads as a fault) with a hand sliding across it between two arrows
        var pad = Copy(hud.Controls.GetBehaviourInChildren<OnScreenTouchPad>(includeInactive: true)!.Node, root);
        var hand = Box(pad, "Hand hint", new Vector2(0.5f, 0.67f), Vector2.Zero, new Vector2(480, 160), new Vector2(0.5f)); // under the tip
        Icon(hand, "Left", Sprite.Of(SpriteIcon.ArrowLeft, Highlight), MiddleLeft, Vector2.Zero, 90, new Vector2(0f, 0.5f));
        Icon(hand, "Right", Sprite.Of(SpriteIcon.ArrowRight, Highlight), MiddleRight, Vector2.Zero, 90, new Vector2(1f, 0.5f));
        var finger = Icon(hand, "Hand", Sprite.Of(SpriteIcon.Hand, Color.White, SpriteShape.Circle, Highlight), Center, new Vector2(-90, 0), 140, new Vector2(0.5f));
        finger.Node.AddBehaviour<TutorialHint>(h => h.Swing = new Vector2(180, 0));
        hand.SetActive(false);

        var joystick = Copy(hud.Joystick.Node, root);
        var tongue = hud.Buttons.TryGetValue(Controls.Toungue, out var t) ? Copy(t.Node, root) : null;

        // the energy bar, following the HUD's own, over a pulsing glow with an arrow pointing at it
        var health = Box(root, "Health bar", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        SameRect(RectTransform.Of(hud.EnergyPanel), RectTransform.Of(health));
        var glow = Panel(health, "Glow", Center, Vector2.Zero, RectTransform.Of(hud.EnergyPanel).SizeDelta + new Vector2(60, 40),
            Highlight.WithAlpha(0.45f), 50, new Vector2(0.5f));
        glow.RaycastTarget = false;
        glow.Node.AddBehaviour<TutorialHint>(h => h.PulseScale = 1.06f);
        Icon(glow.Node, "Arrow", Sprite.Of(SpriteIcon.ArrowRight, Highlight), MiddleLeft, new Vector2(-20, 0), 90, new Vector2(1f, 0.5f));
        glow.Node.SetActive(false);
        Icon(health, "Heart", Sprite.Of(SpriteIcon.Heart, Decline), MiddleLeft, Vector2.Zero, 56, new Vector2(0f, 0.5f));
        var fill = Bar(health, "Energy bar", MiddleRight, Vector2.Zero, new Vector2(HudPrefab.EnergySize.X - 70, 36), Accept, new Vector2(1f, 0.5f));
        health.AddBehaviour<TutorialHealthBar>(b => { b.Source = hud.EnergyBar; b.Fill = fill; });
        health.SetActive(false);

        var jump = Copy(hud.Buttons[Controls.Jump].Node, root);
        var attack = Copy(hud.Buttons[Controls.Attack].Node, root);
        // the copies show and hide with the HUD's own controls; the tips name the keys or the pad's buttons instead
        root.AddBehaviour<TouchControlsVisibility>(v =>
        {
            v.Controls = [pad, joystick, tongue, jump, attack];
            v.Mode = HudPrefab.TouchControlsModeOf(root);
        });
        return new Parts
        {
            Root = root,
            TipDialog = TipPanel(root, out var tipText),
            TipText = tipText,
            TouchPadButton = pad,
            TouchPadHand = hand,
            JoystickButton = joystick,
            JoystickCircle = Ring(joystick),
            JumpButton = jump,
            JumpButtonCircle = Ring(jump),
            AttackButton = attack,
            AttackCircle = Ring(attack),
            TongueButton = tongue,
            TongueButtonCircle = tongue.IsAlive() ? Ring(tongue) : null,
            HealthBar = health,
            HealthBarCircle = glow.Node,
        };
    }

    /// <summary>The tip panel under the score: an info badge and the tip in large letters.</summary>
    static SceneNode TipPanel(SceneNode root, out Text text)
    {
        var tip = Panel(root, "Tip", TopCenter, new Vector2(0, 280), new Vector2(780, 120), Cream.WithAlpha(0.96f), 40, new Vector2(0.5f, 0f));
        tip.RaycastTarget = false;
        Icon(tip.Node, "Info", Sprite.Of(SpriteIcon.Info, Color.White, SpriteShape.Circle, Calm), MiddleLeft, new Vector2(20, 0), 90, new Vector2(0f, 0.5f));
        text = Label(tip.Node, "Tip text", "", 44, MiddleLeft, new Vector2(124, 0), new Vector2(630, 112), TextAnchor.MiddleCenter, bold: true, pivot: new Vector2(0f, 0.5f));
        text.Wrap = true;
        text.ShrinkToFit = true;
        text.MinFontSize = 28f;
        tip.Node.SetActive(false);
        return tip.Node;
    }

    /// <summary>A working, hidden copy of one of the HUD's controls, in the same place on the screen.</summary>
    static SceneNode Copy(SceneNode control, SceneNode root)
    {
        var copy = control.Instantiate(root);
        copy.Name = "Tutorial " + control.Name;
        copy.SetActive(false);
        return copy;
    }

    /// <summary>
    /// A pulsing ring round <paramref name="control"/> with an arrow pointing down at it. The ring belongs to the
    /// control, so it goes when the control goes, even if the player passed its step before it came up.
    /// </summary>
    static SceneNode Ring(SceneNode control)
    {
        var rect = RectTransform.Of(control);
        var holder = Fill(control, "Ring");
        float size = MathF.Max(rect.SizeDelta.X, rect.SizeDelta.Y) + RingMargin;
        var ring = Box(holder, "Circle", Center, Vector2.Zero, new Vector2(size), new Vector2(0.5f));
        ring.AddBehaviour<Image>(i => { i.Sprite = Sprite.Of(SpriteIcon.None, Highlight, SpriteShape.Ring, Highlight.WithAlpha(0.9f)); i.RaycastTarget = false; });
        ring.AddBehaviour<TutorialHint>(h => h.PulseScale = 1.12f);
        Icon(holder, "Arrow", Sprite.Of(SpriteIcon.ArrowDown, Highlight), TopCenter, new Vector2(0, -(size - rect.SizeDelta.Y) * 0.5f - 20), 90, new Vector2(0.5f, 1f));
        holder.SetActive(false);
        return holder;
    }

    static void SameRect(RectTransform from, RectTransform to)
    {
        to.AnchorMin = from.AnchorMin;
        to.AnchorMax = from.AnchorMax;
        to.Pivot = from.Pivot;
        to.AnchoredPosition = from.AnchoredPosition;
        to.SizeDelta = from.SizeDelta;
    }
}
