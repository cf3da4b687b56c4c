using System.Numerics;
using Kobble.Content;
using Kobble.Objectives;
using Kobble.Platform.Audio;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using Kobble.Platform.UI;
using Kobble.Platform.UI.TouchControls;
using Kobble.World;
using static Kobble.Content.Palette.Ui;
using static Kobble.Prefabs.UiKit;

namespace Kobble.Prefabs;

/// <summary>
/// The in-level heads-up display: the game controls (joystick, camera drag area, action buttons, pause), the
/// energy bar, the score, the item meter's tab, the objective rows, the timed level's counter and clock, the
/// floating points labels and the screen pointers' layer. <see cref="Build"/> puts it under a canvas node and
/// returns its parts; its <see cref="ItemInteractManager"/> is the scene's shared HUD.
/// </summary>
public static class HudPrefab
{
    /// <summary>
    /// The layout holds together down to 1280 x 720 units, the area the HUD gets at the largest interface scale in a
    /// 16:9 window: the gap to the window's edges, the top row's buttons, the energy bar and the objective rows' width.
    /// </summary>
    public const float Edge = 24f, TopButton = 110f, TopButtonStep = 122f, ObjectivesWidth = 520f;

    /// <summary>Where the right column starts: under the top banner (480 x 75 canvas units), even at the smallest scale.</summary>
    public const float RightColumnTop = 110f;

    public static readonly Vector2 EnergySize = new(440, 56);

    public sealed class Parts
    {
        public required SceneNode Root;
        public required ItemInteractManager Manager;

        /// <summary>What <see cref="ItemInteractManager.DeActivateGameUI"/> hides: the controls, the pause button, the energy bar.</summary>
        public required SceneNode Controls, PauseButtonNode, EnergyPanel;

        public required OnScreenJoystick Joystick;
        public required Dictionary<string, OnScreenButton> Buttons;
        public required Image EnergyBar;
        public required Text ScoreText;
        public required ItemMeterTabHolder Tab;

        /// <summary>The objective panel (the manager's level-objective dialog) and its rows.</summary>
        public required SceneNode ObjectivePanel;
        public required UILevelObjectiveManager Rows;

        /// <summary>The timed level's panel (inactive): its report counter and its clock.</summary>
        public required SceneNode TimedPanel;
        public required Text CounterText, TimerText;

        /// <summary>The layer screen pointers are made under, below the controls.</summary>
        public required SceneNode PointerLayer;

        /// <summary>The free-roam objective button (inactive).</summary>
        public required SceneNode ObjectiveButton;
    }

    /// <summary>
    /// The bursts a quest hit shows where it happened (stars, hearts, sparkles): inactive templates in the world,
    /// copied, placed and shown by <see cref="ItemInteractManager.GetHitPoint"/>'s callers.
    /// </summary>
    static List<SceneNode> HitEffects(Scene scene)
    {
        var holder = scene.CreateNode("Hit effects");
        var list = new List<SceneNode>(3);
        foreach (var (name, start, end) in new[] { ("Stars", Palette.Yellow, Palette.White), ("Hearts", Palette.Pink, Palette.Red), ("Sparkles", Palette.White, Palette.Sky) })
        {
            var n = scene.CreateNode("Hit " + name, holder);
            n.SetActive(false);
            n.AddBehaviour<ParticleEmitter>(e =>
            {
                e.Bursts = [new ParticleBurst(0f, 18)]; e.Rate = 0f; e.Looping = false; e.Duration = 0.8f; e.Lifetime = 0.7f;
                e.StartSpeed = 2.6f; e.SpreadAngle = 75f; e.StartSize = 0.18f; e.EndSize = 0.04f;
                e.StartColor = start; e.EndColor = end.WithAlpha(0f); e.Gravity = new Vector3(0, -2.5f, 0); e.MaxParticles = 24;
            });
            list.Add(n);
        }
        return list;
    }

    /// <summary>The HUD over the whole of <paramref name="canvas"/>.</summary>
    public static Parts Build(SceneNode canvas)
    {
        var root = Fill(canvas, "HUD");
        root.AddBehaviour<PlayfieldUi>(); // in play the arrows and Enter steer the pet, not a menu focus
        root.AddBehaviour<InterfaceScaleRoot>();
        var sounds = canvas.Runtime.GetService<GameSounds>();
        root.AddBehaviour<AudioSource>();

        var pointers = Fill(root, "Pointers");
        var labels = Fill(root, "Points labels");
        var controls = BuildControls(root, out var joystick, out var buttons);
        controls.AddBehaviour<TouchControlsVisibility>(v => { v.Controls = [controls]; v.Mode = TouchControlsModeOf(canvas); });
        var pause = IconButton(root, "Pause", SpriteIcon.Pause, Ink.WithAlpha(0.75f), TopLeft, new Vector2(Edge, Edge), TopButton);
        var pauseControl = pause.Node.AddBehaviour<OnScreenButton>(b => b.ButtonName = Platform.Input.Controls.PauseButton);

        // the left column: the energy bar under the top buttons, the objective rows under it
        var energyPanel = Box(root, "Energy", TopLeft, new Vector2(Edge, 150), EnergySize);
        Icon(energyPanel, "Heart", Sprite.Of(SpriteIcon.Heart, Decline), MiddleLeft, Vector2.Zero, 56, new Vector2(0f, 0.5f));
        var energy = Bar(energyPanel, "Energy bar", MiddleRight, Vector2.Zero, new Vector2(EnergySize.X - 70, 36), Accept, new Vector2(1f, 0.5f));

        var scorePanel = Panel(root, "Score", TopCenter, new Vector2(0, Edge), new Vector2(300, 100), Cream.WithAlpha(0.92f), 50);
        scorePanel.RaycastTarget = false;
        Icon(scorePanel.Node, "Star", Sprite.Of(SpriteIcon.Star, Gold), MiddleLeft, new Vector2(24, 0), 62, new Vector2(0f, 0.5f));
        var score = Label(scorePanel.Node, "Score text", "0", 58, Center, new Vector2(36, 0), new Vector2(200, 90), bold: true);

        var tab = BuildTab(root);
        var (objectivePanel, rows) = BuildRows(root);
        var (timed, counter, clock) = BuildTimedPanel(root);

        var pointLabel = Label(labels, "Points label", "+0", 60, TopLeft, Vector2.Zero, new Vector2(240, 80), color: Gold, bold: true, pivot: new Vector2(0.5f));
        pointLabel.Node.SetActive(false); // a template: its copies float up and go
        pointLabel.Effect = TextEffect.Outline;
        pointLabel.EffectColor = Ink;
        pointLabel.Node.AddBehaviour<FloatingPointsLabel>();

        var objectiveButton = IconButton(root, "Objective button", SpriteIcon.Info, Calm, TopLeft, new Vector2(Edge + 2 * TopButtonStep, Edge), TopButton).Node; // free roam only: last in the row
        objectiveButton.AddBehaviour<ShownOffUnderDialogs>(); // it stays on show under the pause, unlike the others
        objectiveButton.SetActive(false);

        var manager = root.AddBehaviour<ItemInteractManager>(m =>
        {
            m.IMTH = tab;
            m.GameUI = [controls, pause.Node, energyPanel];
            m.PointObject = pointLabel.Node;
            m.pointText = pointLabel;
            m.ScoreText = score;
            m.LevelObjectDialog = objectivePanel;
            m.WinParticles = BuildCelebration(root);
            m.HitPoints = HitEffects(canvas.Scene);
            m.CoinSound = sounds.Coin;
            m.BoneSound = sounds.Bone;
            m.HeartBeat = sounds.Heartbeat;
            m.DogHit = sounds.Hit;
            m.ClockTick = sounds.ClockTick;
            m.LevelObjectAchieve = sounds.Achieve;
        });
        buttons[Platform.Input.Controls.PauseButton] = pauseControl;

        return new Parts
        {
            Root = root,
            Manager = manager,
            Controls = controls,
            PauseButtonNode = pause.Node,
            EnergyPanel = energyPanel,
            Joystick = joystick,
            Buttons = buttons,
            EnergyBar = energy,
            ScoreText = score,
            Tab = tab,
            ObjectivePanel = objectivePanel,
            Rows = rows,
            TimedPanel = timed,
            CounterText = counter,
            TimerText = clock,
            PointerLayer = pointers,
            ObjectiveButton = objectiveButton,
        };
    }

    /// <summary>The stored choice of when the touch controls show (an unknown value is auto).</summary>
    internal static TouchControlsMode TouchControlsModeOf(SceneNode node) =>
        node.Runtime.Prefs.GetInt(State.PrefKeys.TouchControls) switch { 1 => TouchControlsMode.Always, 2 => TouchControlsMode.Never, _ => TouchControlsMode.Auto };

    /// <summary>The camera drag area over the right of the screen, the joystick and the action buttons.</summary>
    static SceneNode BuildControls(SceneNode root, out OnScreenJoystick joystick, out Dictionary<string, OnScreenButton> buttons)
    {
        var controls = Fill(root, "Game controls");

        var pad = controls.Scene.CreateNode("Camera drag area", controls);
        var padRect = RectTransform.Of(pad);
        padRect.AnchorMin = new Vector2(0.35f, 0f);
        padRect.AnchorMax = new Vector2(1f, 1f);
        padRect.SizeDelta = Vector2.Zero;
        pad.AddBehaviour<Image>(i => i.Color = Color.Clear);
        pad.AddBehaviour<OnScreenTouchPad>();

        var stickBase = Box(controls, "Joystick", BottomLeft, new Vector2(50, -30), new Vector2(200));
        stickBase.AddBehaviour<Image>(i => i.Sprite = new Sprite { Name = "Joystick base", Shape = SpriteShape.Ring, ShapeColor = Color.White.WithAlpha(0.55f) });
        var knob = Box(stickBase, "Knob", Center, Vector2.Zero, new Vector2(90));
        knob.AddBehaviour<Image>(i => { i.Sprite = Sprite.Circle(Color.White.WithAlpha(0.85f), "Joystick knob"); i.RaycastTarget = false; });
        joystick = stickBase.AddBehaviour<OnScreenJoystick>(j => j.Knob = RectTransform.Of(knob));

        buttons = [];
        // The action buttons sit in an arc round the thumb's resting place, the most used ones largest. The arc
        // keeps to the bottom right 420 x 330 units, so that it clears the right column even at the largest scale.
        Action(controls, buttons, Platform.Input.Controls.Jump, SpriteIcon.Jump, Accept, new Vector2(-Edge, -Edge), 150);
        Action(controls, buttons, Platform.Input.Controls.Attack, SpriteIcon.Attack, Decline, new Vector2(-190, -30), 130);
        Action(controls, buttons, Platform.Input.Controls.Toungue, SpriteIcon.Tongue, Warm, new Vector2(-34, -196), 130);
        Action(controls, buttons, Platform.Input.Controls.Run, SpriteIcon.Speed, Calm, new Vector2(-336, -40), 100);
        Action(controls, buttons, Platform.Input.Controls.InteractionButt, SpriteIcon.Hand, Calm, new Vector2(-190, -184), 100);
        Action(controls, buttons, Platform.Input.Controls.FeedButton, SpriteIcon.Food, Gold, new Vector2(-326, -264), 90);
        Action(controls, buttons, Platform.Input.Controls.Sad, SpriteIcon.Bark, Grey, new Vector2(-320, -168), 90);
        Action(controls, buttons, Platform.Input.Controls.TimeButton, SpriteIcon.Clock, Ink.WithAlpha(0.8f), new Vector2(-Edge, RightColumnTop + 170), TopButton - 10, TopRight);
        return controls;
    }

    static void Action(SceneNode parent, Dictionary<string, OnScreenButton> into, string control, SpriteIcon icon, Color color, Vector2 position, float size, Vector2? anchor = null)
    {
        var node = Box(parent, control, anchor ?? BottomRight, position, new Vector2(size));
        var normal = Sprite.Of(icon, Color.White, SpriteShape.Circle, color.WithAlpha(0.85f));
        var pressed = Sprite.Of(icon, color, SpriteShape.Circle, Color.White);
        node.AddBehaviour<Image>(i => i.Sprite = normal);
        into[control] = node.AddBehaviour<OnScreenButton>(b => { b.ButtonName = control; b.NormalSprite = normal; b.PressedSprite = pressed; });
    }

    /// <summary>The item meter's tab at the top right, under the wallet: "Vase x 3".</summary>
    static ItemMeterTabHolder BuildTab(SceneNode root)
    {
        var node = Box(root, "Item meter", TopRight, new Vector2(-Edge, RightColumnTop + 96), new Vector2(420, 70));
        // The name grows to the left when it pulses and the count to the right, so they never cover the cross.
        Text Part(string name, string text, Vector2 position, float width, TextAnchor align, Color color, Vector2 pivot)
        {
            var t = Label(node, name, text, 46, MiddleLeft, position, new Vector2(width, 70), align, color, bold: true, pivot: pivot);
            t.Effect = TextEffect.Outline;
            t.EffectColor = Ink;
            t.Alpha = 0f;
            return t;
        }
        var name = Part("Item name", "", new Vector2(250, 0), 250, TextAnchor.MiddleRight, Color.White, new Vector2(1f, 0.5f));
        // a long name ("Flower pot") stays on the tab's one line, between the wallet and the buttons under it
        name.Wrap = false;
        name.ShrinkToFit = true;
        name.MinFontSize = 28;
        var cross = Part("Cross", "x", new Vector2(258, 0), 40, TextAnchor.MiddleCenter, Gold, new Vector2(0f, 0.5f));
        var number = Part("Item number", "0", new Vector2(304, 0), 116, TextAnchor.MiddleLeft, Gold, new Vector2(0f, 0.5f));
        return node.AddBehaviour<ItemMeterTabHolder>(t => { t.ItemName = name; t.CrossText = cross; t.ItemNUmber = number; });
    }

    /// <summary>The objective panel: a list container that grows by one row per objective, and the row template.</summary>
    static (SceneNode Panel, UILevelObjectiveManager Rows) BuildRows(SceneNode root)
    {
        var panel = Box(root, "Objectives", TopLeft, new Vector2(Edge, 276), new Vector2(ObjectivesWidth, 0));
        var container = panel.Scene.CreateNode("Rows", panel);
        var rect = RectTransform.Of(container);
        rect.AnchorMin = new Vector2(0f, 0f);
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = Vector2.Zero;
        container.AddBehaviour<Image>(i => { i.Color = Cream.WithAlpha(0.85f); i.Rounded = 24; i.RaycastTarget = false; });

        var row = Box(container, "Row", TopLeft, Vector2.Zero, new Vector2(ObjectivesWidth, UILevelObjectiveManager.RowHeight));
        var tick = Icon(row, "Tick", Sprite.Of(SpriteIcon.Check, Color.White, SpriteShape.Circle, Accept), MiddleLeft, new Vector2(12, -4), 44, new Vector2(0f, 0.5f));
        var detail = Label(row, "Detail", "", 31, MiddleLeft, new Vector2(64, -6), new Vector2(ObjectivesWidth - 64 - 120, 54), TextAnchor.MiddleLeft, pivot: new Vector2(0f, 0.5f));
        detail.ShrinkToFit = true;
        detail.MinFontSize = 22f;
        var counter = Label(row, "Counter", "0 / 0", 32, MiddleRight, new Vector2(-14, -6), new Vector2(100, 54), TextAnchor.MiddleRight, bold: true, pivot: new Vector2(1f, 0.5f));
        var bar = Bar(row, "Progress", BottomCenter, new Vector2(0, -6), new Vector2(ObjectivesWidth - 40, 10), Accept, new Vector2(0.5f, 1f));
        bar.FillAmount = 0f;
        tick.Node.SetActive(false);
        row.AddBehaviour<UILevelObjectiveRow>(r => { r.DetailText = detail; r.CounterText = counter; r.CountFillerImage = bar; r.TickImage = tick.Node; });
        row.SetActive(false);

        var rows = panel.AddBehaviour<UILevelObjectiveManager>(m => { m.RowObject = row; m.TabInstantiateTo = container; });
        panel.SetActive(false);
        return (panel, rows);
    }

    /// <summary>The timed level's panel under the score: the clock and the reports so far.</summary>
    static (SceneNode Panel, Text Counter, Text Clock) BuildTimedPanel(SceneNode root)
    {
        var panel = Panel(root, "Timed objective", TopCenter, new Vector2(0, 140), new Vector2(320, 80), Cream.WithAlpha(0.92f), 40);
        panel.RaycastTarget = false;
        Icon(panel.Node, "Clock icon", Sprite.Of(SpriteIcon.Clock, Warm), MiddleLeft, new Vector2(16, 0), 52, new Vector2(0f, 0.5f));
        var clock = Label(panel.Node, "Clock", "1:00", 42, MiddleLeft, new Vector2(76, 0), new Vector2(110, 72), TextAnchor.MiddleLeft, bold: true, pivot: new Vector2(0f, 0.5f));
        var counter = Label(panel.Node, "Counter", "0 / 0", 42, MiddleRight, new Vector2(-18, 0), new Vector2(116, 72), TextAnchor.MiddleRight, bold: true, pivot: new Vector2(1f, 0.5f));
        panel.Node.SetActive(false);
        return (panel.Node, counter, clock);
    }

    /// <summary>The celebration a won level shows before its dialog: it pops up and goes by itself.</summary>
    static SceneNode BuildCelebration(SceneNode root)
    {
        // under the objective banner, the stars over the words
        var node = Box(root, "Celebration", Center, new Vector2(0, 20), new Vector2(1200, 340));
        node.SetActive(false);
        var text = Label(node, "Well done", "WELL DONE!", 140, BottomCenter, Vector2.Zero, new Vector2(1200, 200), color: Gold, bold: true);
        text.Effect = TextEffect.Outline;
        text.EffectColor = Ink;
        for (int i = 0; i < 3; i++)
            Icon(node, "Star " + i, Sprite.Of(SpriteIcon.Star, Gold), TopCenter, new Vector2((i - 1) * 150, i == 1 ? 0 : 20), i == 1 ? 130 : 100);
        node.AddBehaviour<Rewards.MessagePopAnimation>(a => { a.HoldSeconds = 1.8f; });
        return node;
    }
}
