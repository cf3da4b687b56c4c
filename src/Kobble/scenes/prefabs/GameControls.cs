/*
 * Builds the touch controls of a level as nodes under a given canvas, hands them back in a Built
 * object, and separately builds the popup that offers an energy refill. Build creates five
 * top-level nodes, collects them in Group, and gets its buttons from Action, which ties each one
 * to a named control. AddPetPictures comes after Build, since it passes the four action buttons in
 * Built to a PetButtonImageSetter together with their alternative pictures. RefillOffer needs
 * neither of them and returns its popup inactive. Reactions during play belong to the behaviours
 * attached here, not to these methods.
 */
using System.Numerics;
using Kobble.Ads;
using Kobble.Menu;
using Kobble.Platform.Input;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using Kobble.Platform.UI;
using Kobble.Platform.UI.TouchControls;
using static Kobble.Scenes.Prefabs.UiKit;

namespace Kobble.Scenes.Prefabs;

/// <summary>
/// The in-level controls, the energy bar and the energy-refill offer. The controls are one group the HUD hides
/// and shows (while eating, after a knock, behind dialogs): the joystick at the bottom left, the camera drag area,
/// the action buttons at the bottom right, the feed and interaction buttons offered above them, and pause.
/// </summary>
public static class GameControls
{
    public sealed class Built
    {
        /// <summary>
        /// Holds just the parents (drag area, joystick, Actions, TopButtons, Energy). A button
        /// added under one of them is hidden along with it, but a new node placed straight under
        /// the canvas must be added here or it stays on screen when the group is hidden.
        /// </summary>
        public required List<SceneNode> Group;
        /// <summary>
        /// StickButton and UnstickButton are the nodes of Tongue and DeTongue below, for code that
        /// switches the buttons on and off instead of changing their pictures.
        /// </summary>
        public required SceneNode FeedButton, InteractionButton, StickButton, UnstickButton;
        public required OnScreenButton Attack, Jump, Tongue, DeTongue;
        public required Image EnergyBar;
        public required SceneNode HungerHint;
    }

    static readonly Color ButtonBlue = Color.FromHex("#4A8FE0");
    static readonly Color ButtonOrange = Color.FromHex("#F2A33A");
    static readonly Color ButtonGreen = Color.FromHex("#58B55A");
    static readonly Color ButtonPink = Color.FromHex("#E97A9A");
    static readonly Color ButtonPurple = Color.FromHex("#9A6AD6");
    static readonly Color ButtonGrey = Color.FromHex("#7D8590");

    /// <summary>
    /// Normal, pressed and pet pictures all come from here, so they share the circle and the white
    /// icon and differ in icon and disc colour alone.
    /// </summary>
    public static Sprite Round(SpriteIcon icon, Color colour) => Sprite.Of(icon, Color.White, SpriteShape.Circle, colour);

    public static Built Build(Scene scene, SceneNode canvas)
    {
        var group = new List<SceneNode>();

        // the camera drag area sits under everything else on the right half
        var pad = Rect(scene, canvas, "CameraTouchArea", TopRight, Vector2.Zero, new Vector2(960, 1080));
        // The picture is fully transparent and is there to be touched, so its RaycastTarget is
        // left alone, unlike the knob's below.
        pad.AddBehaviour<Image>(i => i.Color = Color.Clear);
        pad.AddBehaviour<OnScreenTouchPad>(p => p.Sensitivity = 0.04f);
        group.Add(pad);

        // joystick
        var stick = Rect(scene, canvas, "Joystick", BottomLeft, new Vector2(80, -80), new Vector2(300, 300));
        stick.AddBehaviour<Image>(i => i.Sprite = Sprite.Of(SpriteIcon.None, null, SpriteShape.Circle, new Color(1, 1, 1, 0.25f)));
        var knob = Rect(scene, stick, "Knob", Center, Vector2.Zero, new Vector2(130, 130));
        // The knob lies over the joystick's base, so it is taken out of hit testing. Otherwise a
        // touch on the middle would land on the knob and not on the node that carries
        // OnScreenJoystick.
        knob.AddBehaviour<Image>(i => { i.Sprite = Sprite.Of(SpriteIcon.Paw, ButtonBlue, SpriteShape.Circle, new Color(1, 1, 1, 0.85f)); i.RaycastTarget = false; });
        stick.AddBehaviour<OnScreenJoystick>(j => { j.Knob = RectTransform.Of(knob); j.Range = 120f; });
        group.Add(stick);

        // actions, bottom right
        var actions = Rect(scene, canvas, "Actions", BottomRight, new Vector2(-50, -50), new Vector2(520, 420));
        group.Add(actions);
        // Offsets start at the anchored corner and y grows downwards, so negative values move a
        // button left and up from the bottom right.
        var jump = Action(scene, actions, "JumpButton", Controls.Jump, SpriteIcon.Jump, ButtonGreen, new Vector2(-20, -20), 190);
        var attack = Action(scene, actions, "AttackButton", Controls.Attack, SpriteIcon.Attack, ButtonOrange, new Vector2(-230, -40), 150);
        var tongue = Action(scene, actions, "TongueButton", Controls.Toungue, SpriteIcon.Tongue, ButtonPink, new Vector2(-60, -230), 150);
        // Shares its place, size and control with the tongue button, so only one of the two should
        // be active at a time; this one starts hidden.
        var deTongue = Action(scene, actions, "UntongueButton", Controls.Toungue, SpriteIcon.Hand, ButtonPink, new Vector2(-60, -230), 150);
        deTongue.Node.SetActive(false);
        Action(scene, actions, "RunButton", Controls.Run, SpriteIcon.Speed, ButtonBlue, new Vector2(-390, -20), 110);
        Action(scene, actions, "SadButton", Controls.Sad, SpriteIcon.Heart, ButtonPurple, new Vector2(-250, -230), 110);

        // offered when touching food or a machine
        var feed = Action(scene, actions, "FeedButton", Controls.FeedButton, SpriteIcon.Food, ButtonGreen, new Vector2(-230, -330), 150).Node;
        feed.SetActive(false);
        var interact = Action(scene, actions, "InteractionButton", Controls.InteractionButt, SpriteIcon.Hand, ButtonOrange, new Vector2(-390, -330), 150).Node;
        interact.SetActive(false);

        // top right: slow motion and pause
        var top = Rect(scene, canvas, "TopButtons", TopRight, new Vector2(-30, 30), new Vector2(260, 110));
        group.Add(top);
        // Passes TopRight in place of Action's default corner. Pause sits in the panel's corner
        // and this button 130 further left, which leaves a gap of 30 between two buttons 100 wide.
        Action(scene, top, "SlowMotionButton", Controls.TimeButton, SpriteIcon.Clock, ButtonGrey, new Vector2(-130, 0), 100, TopRight);
        Action(scene, top, "PauseButton", Controls.PauseButton, SpriteIcon.Pause, ButtonGrey, Vector2.Zero, 100, TopRight);

        // energy, top left
        var energy = Rect(scene, canvas, "Energy", TopLeft, new Vector2(30, 30), new Vector2(520, 90));
        group.Add(energy);
        var heart = Rect(scene, energy, "Icon", MiddleLeft, Vector2.Zero, new Vector2(90, 90));
        heart.AddBehaviour<Image>(i => i.Sprite = Sprite.Of(SpriteIcon.Energy, Color.FromHex("#F7D046"), SpriteShape.Circle, Ink));
        Panel(scene, energy, "BarBack", MiddleLeft, new Vector2(100, 0), new Vector2(400, 44), new Color(0, 0, 0, 0.45f), 22f);
        // Inset by 6 on every side of BarBack: it starts at 106 against 100, and is 388 by 32
        // inside 400 by 44. Change both panels together to keep the rim even.
        var bar = Panel(scene, energy, "Bar", MiddleLeft, new Vector2(106, 0), new Vector2(388, 32), Color.FromHex("#58B55A"), 16f);
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 1f;
        bar.RaycastTarget = false;
        // Starts 92 down in a panel 90 high, so it hangs just below the bar, and as a child of
        // Energy it is hidden with the group.
        var hint = Rect(scene, energy, "HungerHint", TopLeft, new Vector2(100, 92), new Vector2(520, 60));
        Label(scene, hint, "Text", "Hungry! Follow the arrows to food", 34f, MiddleLeft, Vector2.Zero, new Vector2(520, 60), Color.White, TextAnchor.MiddleLeft, bold: true)
            .Effect = TextEffect.Outline;
        hint.SetActive(false);

        return new Built
        {
            Group = group,
            FeedButton = feed,
            InteractionButton = interact,
            StickButton = tongue.Node,
            UnstickButton = deTongue.Node,
            Attack = attack,
            Jump = jump,
            Tongue = tongue,
            DeTongue = deTongue,
            EnergyBar = bar,
            HungerHint = hint,
        };
    }

    /// <summary>
    /// Creates one round button and returns its behaviour; callers take Node from that when they
    /// need the node. The anchor is nullable because a default argument must be a compile-time
    /// constant, which a Vector2 cannot be; null means BottomRight.
    /// </summary>
    static OnScreenButton Action(Scene scene, SceneNode parent, string name, string control, SpriteIcon icon, Color colour, Vector2 at, float size,
        Vector2? anchor = null)
    {
        var n = Rect(scene, parent, name, anchor ?? BottomRight, at, new Vector2(size));
        n.AddBehaviour<Image>(i => i.Sprite = Round(icon, colour));
        return n.AddBehaviour<OnScreenButton>(b =>
        {
            b.ButtonName = control;
            b.NormalSprite = Round(icon, colour);
            // Darkens the disc to three quarters of its colour, then sets alpha to 1 so that the
            // pressed button stays opaque.
            b.PressedSprite = Round(icon, (colour * 0.75f) with { A = 1f });
        });
    }

    /// <summary>The action buttons' pictures for cats and horses.</summary>
    public static void AddPetPictures(Scene scene, SceneNode node, Built controls)
    {
        node.AddBehaviour<PetButtonImageSetter>(p =>
        {
            p.Attack = controls.Attack;
            p.Jump = controls.Jump;
            p.Tongue = controls.Tongue;
            p.DeTongue = controls.DeTongue;
            // Both pet sets keep the tongue and hand icons and change their colour. Cats also keep
            // the attack icon but jump with a star, while horses get a shield and an arrow.
            p.CatAttacks = Round(SpriteIcon.Attack, ButtonPurple);
            p.CatJumps = Round(SpriteIcon.Star, ButtonGreen);
            p.CatTongues = Round(SpriteIcon.Tongue, ButtonPurple);
            p.CatDeTongues = Round(SpriteIcon.Hand, ButtonPurple);
            p.HorseAttacks = Round(SpriteIcon.Shield, Color.FromHex("#A8743C"));
            p.HorseJumps = Round(SpriteIcon.ArrowUp, Color.FromHex("#A8743C"));
            p.HorseTongues = Round(SpriteIcon.Tongue, Color.FromHex("#A8743C"));
            p.HorseDeTongues = Round(SpriteIcon.Hand, Color.FromHex("#A8743C"));
        });
    }

    /// <summary>The energy-refill offer: a video refills the bar, declining ends the level.</summary>
    public static SceneNode RefillOffer(Scene scene, SceneNode canvas)
    {
        var popup = Fill(scene, canvas, "EnergyRefillOffer", Shade);
        Card(scene, popup, "Card", new Vector2(1000, 620), "Out of energy!", out var card);
        // The 150 is wording only; nothing in this method sets how much energy is given, so keep
        // the text in step with the reward.
        Label(scene, card, "Text", "Your pet is too tired to go on. Watch a short video to fill its energy bar up to 150?", 42f,
            TopCenter, new Vector2(0, 150), new Vector2(860, 220), Ink);
        var watch = TextButton(scene, card, "WatchButton", "Watch", BottomCenter, new Vector2(230, -60), new Vector2(400, 120), Accept, SpriteIcon.Video);
        var decline = TextButton(scene, card, "DeclineButton", "No, thanks", BottomCenter, new Vector2(-230, -60), new Vector2(400, 120), Decline, SpriteIcon.Cross);
        // Created after the watch button, which it stores, and before the listeners, which receive
        // it as their argument. That lets the lambdas be static and capture nothing.
        var offer = popup.AddBehaviour<DogHealthReward>(r => r.rewardButton = watch);
        watch.OnClick.AddListener(offer, static o => o.ShowRewardedVideo());
        decline.OnClick.AddListener(offer, static o => o.CancelReward());
        popup.SetActive(false);
        return popup;
    }
}
