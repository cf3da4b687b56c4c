/*
 * Builds the whole screen of a chapter scene in code and returns it as a Parts object. Build
 * creates the layers, fills them through the helper methods, and attaches the HUD, wallet and
 * message behaviours with their references set. Buttons that call the game controller cannot be
 * connected yet, so they are gathered as GmsButton pairs. Parts.Wire later receives the
 * controller, fills its fields and binds those pairs, so it has to run before the pause and end
 * dialogs can respond. Timed levels also call Parts.AddTimedStart for their start card.
 */
using System.Numerics;
using Kobble.Ads;
using Kobble.Level;
using Kobble.Objectives;
using Kobble.Platform.Audio;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using Kobble.Platform.UI;
using Kobble.Rewards;
using Kobble.State;
using Kobble.World;
using static Kobble.Scenes.Prefabs.UiKit;

namespace Kobble.Scenes.Prefabs;

/// <summary>
/// A chapter scene's screen: the HUD (coins, score, item meter, objective rows), messages, screen pointers, the
/// objective, pause, won and lost dialogs, the extra-time offer of timed levels and the loading screen, with the
/// scene-wide behaviours that own them (the HUD manager, the wallet, the message manager).
/// </summary>
public static class LevelUi
{
    /// <summary>
    /// The handles a scene needs after Build. The members are required, so a new one has to be set
    /// in Build's initializer or the code does not compile.
    /// </summary>
    public sealed class Parts
    {
        /// <summary>
        /// Controls is an empty full-screen layer when Build returns; nothing in Build puts a node
        /// into it.
        /// </summary>
        public required SceneNode Canvas, Controls, Popups, Pointers;
        public required ItemInteractManager Hud;
        public required SceneNode OnScreenPointer, OffScreenPointer;
        public required SceneNode PauseMenu, ObjectiveMenu, PauseObjectiveDialog, ModeObjectiveDialog, ObjectiveButton;
        public required SceneNode WinDialog, LooseDialog, LooseDialogLowEnergy, LoadingScreen;
        public required UILevelObjectiveManager Rows;
        /// <summary>
        /// This is the running score in the HUD's Score panel, not the floating "+0" label, which
        /// goes only to the HUD manager.
        /// </summary>
        public required Text PointText;
        public required SceneNode ExtraTimeOffer;
        public required Text TimedCounter, TimedClock;

        /// <summary>Binds the dialogs' buttons and the controller's scene fields.</summary>
        public void Wire(GameManagerScript gms)
        {
            // The controller's fields take the nodes as they are, most of them inactive. Wire
            // activates nothing; it only hands over references.
            gms.PauseMenu = PauseMenu;
            gms.ObjectiveMenu = ObjectiveMenu;
            gms.PauseObjectiveDialog = PauseObjectiveDialog;
            gms.ModeObjectiveDialog = ModeObjectiveDialog;
            gms.WinDialog = WinDialog;
            gms.LooseDialog = LooseDialog;
            gms.LooseDialogLowEnergy = LooseDialogLowEnergy;
            gms.ObjectiveButton = ObjectiveButton;
            gms.LoadingScreen = LoadingScreen;
            gms.OnScreenEnemyIndecators = OnScreenPointer;
            gms.OffScreenEnemyIndecators = OffScreenPointer;
            gms.parentOfIndicators = Pointers;
            gms.UILOM = Rows;
            gms.PointText = PointText;
            // Each pass adds a listener to every stored button, so call Wire once per Parts; a
            // second call would register the actions again.
            foreach (var b in _gmsButtons) b.Bind(gms);
            // These three nodes carry an ObjectiveMenuHandler themselves, which the null-forgiving
            // operator relies on. If the handler moved to a child or parent node, this line would
            // throw.
            foreach (var h in new[] { ObjectiveMenu, PauseObjectiveDialog, ModeObjectiveDialog })
                h.GetBehaviour<ObjectiveMenuHandler>()!.GMS = gms;
        }

        /// <summary>
        /// Filled at the end of Build and read by Wire. It holds the pause menu's and end dialogs'
        /// buttons; the objective menu, the video offers and the timed start card connect theirs
        /// directly.
        /// </summary>
        internal readonly List<GmsButton> _gmsButtons = [];

        /// <summary>The start card of a timed level: its text and a start button that starts the objects and the clock.</summary>
        public void AddTimedStart(Scene s, SceneNode level, ObjectiveObjectHandler handler, string text)
        {
            // Lives in the Popups layer, next to the extra-time offer, and so beneath the Dialogs
            // layer.
            var panel = Fill(s, Popups, "TimedStart", Shade);
            Card(s, panel, "Card", new Vector2(1100, 620), "Beat the clock!", out var card);
            Label(s, card, "Objective", text, 44f, TopCenter, new Vector2(0, 150), new Vector2(960, 240), Ink);
            var go = TextButton(s, card, "StartButton", "Start", BottomCenter, new Vector2(0, -60), new Vector2(440, 130), Accept, SpriteIcon.Play);
            // Hidden here; the TimedLevelStart below gets the panel and can show it.
            panel.SetActive(false);
            // Attached to the level's node and not to the panel, so it does not sit on the node
            // that was just made inactive. It must exist before the start button's listener, which
            // receives it as its argument.
            var starter = level.AddBehaviour<TimedLevelStart>(t => { t.Handler = handler; t.Panel = panel; });
            go.OnClick.AddListener(starter, static t => t.Begin());
        }
    }

    /// <summary>
    /// Keeps a button together with the controller call it should make, for the time between Build,
    /// when there is no controller, and Wire, when there is one.
    /// </summary>
    internal sealed record GmsButton(Button Button, Action<GameManagerScript> Call)
    {
        public void Bind(GameManagerScript gms)
        {
            // Copied to a local so that the listener captures the delegate alone and not the whole
            // record.
            var call = Call;
            Button.OnClick.AddListener(gms, g => call(g));
        }
    }

    static readonly Color Gold = Color.FromHex("#F5C542");

    /// <summary>
    /// Creates everything in one pass, where order matters twice: later siblings lie over earlier
    /// ones, and a behaviour can be given only nodes and texts that already exist. Most dialogs,
    /// templates and popups end up inactive. The result still needs Parts.Wire.
    /// </summary>
    public static Parts Build(Scene scene)
    {
        // The six layers below are stacked in the order they are created: pointers lowest, then
        // controls, HUD, messages, popups and dialogs. Moving a line changes what covers what.
        var canvas = UiKit.Canvas(scene, "LevelCanvas", sortOrder: 0);
        var pointers = Fill(scene, canvas, "Pointers");
        var controls = Fill(scene, canvas, "Controls");
        var hudNode = Fill(scene, canvas, "HUD");
        var messages = Fill(scene, canvas, "Messages");
        var popups = Fill(scene, canvas, "Popups");
        var dialogs = Fill(scene, canvas, "Dialogs");
        // Passed to each EndDialog call, which adds to it, and copied into Parts at the very end.
        var buttons = new List<GmsButton>();
        var sounds = scene.Runtime.GetService<GameSounds>();

        // coins and bones, top centre
        var wallet = Rect(scene, hudNode, "Wallet", TopCenter, new Vector2(0, 30), new Vector2(520, 90));
        Panel(scene, wallet, "Back", Center, Vector2.Zero, new Vector2(520, 90), new Color(0, 0, 0, 0.35f), 45f);
        var coinIcon = Rect(scene, wallet, "CoinIcon", MiddleLeft, new Vector2(20, 0), new Vector2(70, 70));
        coinIcon.AddBehaviour<Image>(i => i.Sprite = Sprite.Of(SpriteIcon.Coin, Gold));
        var coins = Label(scene, wallet, "Coins", "0", 48f, MiddleLeft, new Vector2(100, 0), new Vector2(160, 80), Color.White, TextAnchor.MiddleLeft, bold: true);
        var boneIcon = Rect(scene, wallet, "BoneIcon", MiddleLeft, new Vector2(280, 0), new Vector2(70, 70));
        boneIcon.AddBehaviour<Image>(i => i.Sprite = Sprite.Of(SpriteIcon.Bone, Color.White));
        var bones = Label(scene, wallet, "Bones", "0", 48f, MiddleLeft, new Vector2(360, 0), new Vector2(140, 80), Color.White, TextAnchor.MiddleLeft, bold: true);
        // hudNode carries this source, the wallet behaviour and, further down, the HUD manager.
        hudNode.AddBehaviour<AudioSource>();
        hudNode.AddBehaviour<CoinsManagerScript>(w =>
        {
            // The wallet takes arrays of texts, so another coin or bone display can be added here
            // without touching the rest.
            w.CoinTextObjects = [coins];
            w.BoneTextObjects = [bones];
            w.CoinSound = sounds.Coin;
            w.BoneSound = sounds.Bone;
            w.ButtonSound = sounds.ButtonClick;
        });

        // score and the item meter, right under the top buttons
        var scorePanel = Rect(scene, hudNode, "Score", TopRight, new Vector2(-30, 160), new Vector2(300, 80));
        Panel(scene, scorePanel, "Back", Center, Vector2.Zero, new Vector2(300, 80), new Color(0, 0, 0, 0.35f), 40f);
        var starIcon = Rect(scene, scorePanel, "Star", MiddleLeft, new Vector2(14, 0), new Vector2(60, 60));
        starIcon.AddBehaviour<Image>(i => i.Sprite = Sprite.Of(SpriteIcon.Star, Color.FromHex("#F7D046")));
        var score = Label(scene, scorePanel, "ScoreText", "0", 48f, MiddleLeft, new Vector2(90, 0), new Vector2(200, 80), Color.White, TextAnchor.MiddleLeft, bold: true);
        var tab = Rect(scene, hudNode, "ItemMeter", TopRight, new Vector2(-30, 260), new Vector2(420, 70));
        var itemName = Label(scene, tab, "ItemName", "", 40f, MiddleRight, new Vector2(-150, 0), new Vector2(260, 70), Color.White, TextAnchor.MiddleRight, bold: true);
        var cross = Label(scene, tab, "Cross", "x", 36f, MiddleRight, new Vector2(-100, 0), new Vector2(40, 70), Color.White);
        var number = Label(scene, tab, "ItemNumber", "", 48f, MiddleRight, new Vector2(0, 0), new Vector2(90, 70), Gold, TextAnchor.MiddleLeft, bold: true);
        // The meter starts invisible through alpha while its node stays active, unlike the panels
        // that are hidden with SetActive.
        foreach (var t in new[] { itemName, cross, number }) { t.Effect = TextEffect.Outline; t.Alpha = 0f; }
        var meter = tab.AddBehaviour<ItemMeterTabHolder>(m => { m.ItemName = itemName; m.ItemNUmber = number; m.CrossText = cross; });
        var pointLabel = Rect(scene, hudNode, "PointsLabel", TopLeft, Vector2.Zero, new Vector2(200, 70));
        // The text sits on the label's own node and not on a child, so the node handed over as
        // PointObject and the text handed over as pointText move together.
        var pointText = pointLabel.AddBehaviour<Text>(t => { t.Content = "+0"; t.FontSize = 52f; t.Color = Gold; t.Bold = true; t.Effect = TextEffect.Outline; t.RaycastTarget = false; });
        pointLabel.AddBehaviour<FloatingPointsLabel>();
        pointLabel.SetActive(false);

        // objective rows, left under the energy bar
        var rowsPanel = Rect(scene, hudNode, "Objectives", TopLeft, new Vector2(30, 190), new Vector2(560, 0));
        var rowTemplate = ObjectiveRow(scene, rowsPanel);
        // The template is already a child of the panel that is named as the target for new rows,
        // so it shares the panel with them and must stay inactive.
        var rows = rowsPanel.AddBehaviour<UILevelObjectiveManager>(m => { m.RowObject = rowTemplate; m.TabInstantiateTo = rowsPanel; });
        rowsPanel.SetActive(false);

        // the timed level's counter and clock
        var timedPanel = Rect(scene, hudNode, "TimedCounter", TopLeft, new Vector2(30, 190), new Vector2(420, 90));
        Panel(scene, timedPanel, "Back", Center, Vector2.Zero, new Vector2(420, 90), new Color(0, 0, 0, 0.4f), 45f);
        // The times and counts written here are starting text only; the real values have to be set
        // through Parts.TimedClock and Parts.TimedCounter.
        var clock = Label(scene, timedPanel, "Clock", "1:00", 48f, MiddleLeft, new Vector2(30, 0), new Vector2(160, 80), Color.White, TextAnchor.MiddleLeft, bold: true);
        var counter = Label(scene, timedPanel, "Counter", "0 / 0", 48f, MiddleRight, new Vector2(-30, 0), new Vector2(200, 80), Gold, TextAnchor.MiddleRight, bold: true);
        timedPanel.SetActive(false);

        // the win's confetti
        var confetti = Rect(scene, hudNode, "WinConfetti", TopCenter, new Vector2(0, 0), new Vector2(1920, 10));
        confetti.SetActive(false);

        // Comes after the meter, labels, rows panel and confetti, since it stores references to
        // all of them.
        var hud = hudNode.AddBehaviour<ItemInteractManager>(h =>
        {
            h.IMTH = meter;
            h.PointObject = pointLabel;
            // The floating "+0" text. The running total is ScoreText on the next line, which Parts
            // calls PointText; mixing them up would write the total into the popup label.
            h.pointText = pointText;
            h.ScoreText = score;
            h.WinParticles = confetti;
            h.LevelObjectDialog = rowsPanel;
            h.CoinSound = sounds.Coin;
            h.BoneSound = sounds.Bone;
            h.HeartBeat = sounds.Heartbeat;
            h.DogHit = sounds.Hit;
            h.ClockTick = sounds.ClockTick;
            h.LevelObjectAchieve = sounds.Achieve;
        });

        // messages
        messages.AddBehaviour<AudioSource>();
        messages.AddBehaviour<NotificationManager>(n =>
        {
            // Message creates the node right here, while the manager is being set up. The first
            // three start with empty text, and only ObjectiveDone carries a fixed one.
            n.MessageToUser = Message(scene, messages, "BigMessage", 96f, new Vector2(0, 330), Color.FromHex("#FFF1C9"));
            n.MessageToUserMini = Message(scene, messages, "SmallMessage", 60f, new Vector2(0, 460), Color.White);
            n.NotificationObj = Message(scene, messages, "Notification", 52f, new Vector2(0, 560), Color.White);
            n.LevelObjectNotification = Message(scene, messages, "ObjectiveDone", 64f, new Vector2(0, 400), Gold, "Objective complete!");
        });

        // pointer templates
        var onScreen = Rect(scene, pointers, "TargetIcon", TopLeft, Vector2.Zero, new Vector2(110, 110));
        onScreen.AddBehaviour<Image>(i => { i.Sprite = Sprite.Of(SpriteIcon.ArrowDown, Color.White, SpriteShape.Circle, Color.FromHex("#E5533D")); i.RaycastTarget = false; });
        onScreen.SetActive(false);
        var offScreen = Rect(scene, pointers, "EdgeArrow", TopLeft, Vector2.Zero, new Vector2(110, 110));
        offScreen.AddBehaviour<Image>(i => { i.Sprite = Sprite.Of(SpriteIcon.Paw, Color.White, SpriteShape.Circle, Color.FromHex("#F2A33A")); i.RaycastTarget = false; });
        offScreen.SetActive(false);
        // Centres the pivot so that a position given to a pointer means its middle. With a corner
        // pivot, a picture of 110 would appear 55 off in both directions.
        RectTransform.Of(onScreen).Pivot = new Vector2(0.5f);
        RectTransform.Of(offScreen).Pivot = new Vector2(0.5f);

        // dialogs
        var objectiveMenu = ObjectiveDialog(scene, dialogs, "ObjectiveMenu", "Your mission", withButtons: true);
        var pause = Fill(scene, dialogs, "PauseMenu", Shade);
        Card(scene, pause, "Card", new Vector2(1100, 760), "Paused", out var pauseCard);
        // A node of its own inside the card, because Wire looks for the ObjectiveMenuHandler on
        // exactly the node stored as PauseObjectiveDialog.
        var pauseObjective = Rect(scene, pauseCard, "PauseObjective", TopCenter, new Vector2(0, 130), new Vector2(960, 260));
        var pauseText = Label(scene, pauseObjective, "Text", "", 40f, Center, Vector2.Zero, new Vector2(960, 260), Ink);
        pauseObjective.AddBehaviour<ObjectiveMenuHandler>(h => h.ObjectiveText = pauseText);
        // Measured from the card's bottom edge, the icon buttons fill 50 to 170 and Resume starts
        // at 200, which leaves 30 between the two lines.
        buttons.Add(new(TextButton(scene, pauseCard, "Resume", "Resume", BottomCenter, new Vector2(0, -200), new Vector2(520, 120), Accept, SpriteIcon.Play), g => g.UnPause()));
        buttons.Add(new(IconButton(scene, pauseCard, "Restart", SpriteIcon.Restart, BottomCenter, new Vector2(-200, -50), 120f, Warm), g => g.RestartLevl()));
        buttons.Add(new(IconButton(scene, pauseCard, "Levels", SpriteIcon.Star, BottomCenter, new Vector2(0, -50), 120f, Calm), g => g.JumpToMainLevlSelection()));
        buttons.Add(new(IconButton(scene, pauseCard, "Home", SpriteIcon.Home, BottomCenter, new Vector2(200, -50), 120f, Decline), g => g.JumpToMainMenu()));
        pause.SetActive(false);

        // Placed in the HUD layer without shade or card, so it can stay up during play, whereas
        // the other objective texts belong to dialogs.
        var modeObjective = Rect(scene, hudNode, "FreeRoamObjective", TopCenter, new Vector2(0, 140), new Vector2(900, 80));
        var modeText = Label(scene, modeObjective, "Text", "Free roam: explore the park!", 40f, Center, Vector2.Zero, new Vector2(900, 80), Color.White, bold: true);
        modeText.Effect = TextEffect.Outline;
        modeObjective.AddBehaviour<ObjectiveMenuHandler>(h => h.ObjectiveText = modeText);
        modeObjective.SetActive(false);
        var objectiveButton = Rect(scene, hudNode, "ObjectiveButton", TopLeft, new Vector2(30, 190), new Vector2(1, 1));
        objectiveButton.SetActive(false);

        var win = EndDialog(scene, dialogs, "WinDialog", "Level complete!", won: true, buttons, out var winTexts);
        // The figures from EndDialog are passed on by role: bones become BiscuitText, and the
        // double button becomes the reward button.
        var winScreen = win.AddBehaviour<WinMenuScreen>(w => { w.CoinText = winTexts.Coins; w.BiscuitText = winTexts.Bones; w.ScoreText = winTexts.Score; w.rewardButton = winTexts.Double; });
        // Double is set whenever won is true, as in the call above, so the null-forgiving operator
        // holds here; it would not for a lost dialog.
        winTexts.Double!.OnClick.AddListener(winScreen, static w => w.ShowRewardedVideo());
        // The two lost dialogs have the same layout and behaviour type and differ in title. They
        // are separate nodes because the controller has a field for each way of losing.
        var lostTime = EndDialog(scene, dialogs, "LooseDialog", "Time's up!", won: false, buttons, out var timeTexts);
        lostTime.AddBehaviour<LooseMenuScreen>(l => { l.CoinText = timeTexts.Coins; l.BiscuitText = timeTexts.Bones; l.PointText = timeTexts.Score; });
        var lostEnergy = EndDialog(scene, dialogs, "LooseDialogLowEnergy", "Out of energy", won: false, buttons, out var energyTexts);
        lostEnergy.AddBehaviour<LooseMenuScreen>(l => { l.CoinText = energyTexts.Coins; l.BiscuitText = energyTexts.Bones; l.PointText = energyTexts.Score; });

        // the extra-time offer of a timed level
        var extra = Fill(scene, popups, "ExtraTimeOffer", Shade);
        Card(scene, extra, "Card", new Vector2(1000, 620), "Time's up!", out var extraCard);
        // The 60 is text only; the added time is not set here, so a change to one needs a change
        // to the other.
        Label(scene, extraCard, "Text", "Watch a short video for 60 more seconds?", 44f, TopCenter, new Vector2(0, 160), new Vector2(860, 200), Ink);
        var watch = TextButton(scene, extraCard, "WatchButton", "Watch", BottomCenter, new Vector2(230, -60), new Vector2(400, 120), Accept, SpriteIcon.Video);
        var decline = TextButton(scene, extraCard, "DeclineButton", "No, thanks", BottomCenter, new Vector2(-230, -60), new Vector2(400, 120), Decline, SpriteIcon.Cross);
        var timeOffer = extra.AddBehaviour<LevelTimerRewarded>(r => r.rewardButton = watch);
        watch.OnClick.AddListener(timeOffer, static o => o.ShowRewardedVideo());
        decline.OnClick.AddListener(timeOffer, static o => o.CancelReward());
        extra.SetActive(false);

        // Added to the canvas last, so that it lies over all six layers, dialogs included.
        var loading = LoadingScreen(scene, canvas);

        var parts = new Parts
        {
            Canvas = canvas, Controls = controls, Popups = popups, Pointers = pointers, Hud = hud,
            OnScreenPointer = onScreen, OffScreenPointer = offScreen,
            PauseMenu = pause, ObjectiveMenu = objectiveMenu, PauseObjectiveDialog = pauseObjective, ModeObjectiveDialog = modeObjective,
            ObjectiveButton = objectiveButton, WinDialog = win, LooseDialog = lostTime, LooseDialogLowEnergy = lostEnergy,
            LoadingScreen = loading, Rows = rows, PointText = score, ExtraTimeOffer = extra, TimedCounter = counter, TimedClock = clock,
        };
        // Has to follow the last EndDialog call. By now the list holds 13 buttons: 4 from the
        // pause menu and 3 from each of the three end dialogs. One added to the local list after
        // this line would never be bound by Wire.
        parts._gmsButtons.AddRange(buttons);
        return parts;
    }

    /// <summary>
    /// Builds the one inactive row that serves as the pattern for the objective list.
    /// UILevelObjectiveRow gets direct references to the parts that change (text, count, bar,
    /// tick), so nothing has to be looked up by name.
    /// </summary>
    static SceneNode ObjectiveRow(Scene s, SceneNode parent)
    {
        var row = Rect(s, parent, "Row", TopLeft, Vector2.Zero, new Vector2(560, 64));
        Panel(s, row, "Back", Center, Vector2.Zero, new Vector2(560, 60), new Color(0, 0, 0, 0.35f), 30f);
        var detail = Label(s, row, "Detail", "", 32f, MiddleLeft, new Vector2(24, -8), new Vector2(380, 40), Color.White, TextAnchor.MiddleLeft, bold: true);
        // Ends 70 from the right edge. The tick needs 12 + 48 = 60 of that, so the two stay 10
        // apart when the tick is shown.
        var count = Label(s, row, "Counter", "0 / 0", 34f, MiddleRight, new Vector2(-70, -8), new Vector2(120, 40), Gold, TextAnchor.MiddleRight, bold: true);
        Panel(s, row, "BarBack", BottomLeft, new Vector2(24, -8), new Vector2(450, 10), new Color(1, 1, 1, 0.25f), 5f);
        // Same place and size as BarBack, so the gold covers the pale track from one end as
        // FillAmount rises from 0 to 1.
        var fill = Panel(s, row, "Bar", BottomLeft, new Vector2(24, -8), new Vector2(450, 10), Gold, 5f);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        var tick = Rect(s, row, "Tick", MiddleRight, new Vector2(-12, 0), new Vector2(48, 48));
        tick.AddBehaviour<Image>(i => i.Sprite = Sprite.Of(SpriteIcon.Check, Color.White, SpriteShape.Circle, Accept));
        tick.SetActive(false);
        row.AddBehaviour<UILevelObjectiveRow>(r => { r.DetailText = detail; r.CounterText = count; r.CountFillerImage = fill; r.TickImage = tick; });
        row.SetActive(false);
        return row;
    }

    /// <summary>
    /// Builds one hidden message line and returns its outer node, which holds the handler, a sound
    /// source and the pop animation, while the text sits in a child. Leaving out the text gives an
    /// empty line to be filled later.
    /// </summary>
    static SceneNode Message(Scene s, SceneNode parent, string name, float size, Vector2 at, Color colour, string text = "")
    {
        // The box height follows the font size: a size of 60 gives 96, so larger text gets more
        // room without a separate parameter.
        var n = Rect(s, parent, name, TopCenter, at, new Vector2(1400, size * 1.6f));
        var label = Label(s, n, "Text", text, size, Center, Vector2.Zero, new Vector2(1400, size * 1.6f), colour, bold: true);
        label.Effect = TextEffect.Outline;
        n.AddBehaviour<AudioSource>();
        n.AddBehaviour<NotificationHandlerUIObject>(h => h.TabText = label);
        n.AddBehaviour<MessagePopAnimation>();
        n.SetActive(false);
        return n;
    }

    /// <summary>
    /// Returns a hidden dialog whose panel carries the ObjectiveMenuHandler, as Wire expects. Its
    /// text starts empty and is reachable through the handler's ObjectiveText.
    /// </summary>
    static SceneNode ObjectiveDialog(Scene s, SceneNode dialogs, string name, string title, bool withButtons)
    {
        var panel = Fill(s, dialogs, name, Shade);
        Card(s, panel, "Card", new Vector2(1100, 680), title, out var card);
        var paw = Rect(s, card, "Paw", TopLeft, new Vector2(40, 30), new Vector2(90, 90));
        paw.AddBehaviour<Image>(i => i.Sprite = Sprite.Of(SpriteIcon.Paw, Warm));
        var text = Label(s, card, "Objective", "", 44f, TopCenter, new Vector2(0, 150), new Vector2(960, 300), Ink);
        var handler = panel.AddBehaviour<ObjectiveMenuHandler>(h => h.ObjectiveText = text);
        if (withButtons)
        {
            // Offsets here are measured to the buttons' centres: this one spans -70 to 370 and
            // Later spans -410 to -110, so they stay 40 apart.
            var go = TextButton(s, card, "StartButton", "Let's go!", BottomCenter, new Vector2(150, -60), new Vector2(440, 130), Accept, SpriteIcon.Play);
            var cancel = TextButton(s, card, "CancelButton", "Later", BottomCenter, new Vector2(-260, -60), new Vector2(300, 130), ButtonGrey);
            // Connected at once because the target is the handler on this panel, not the
            // controller; the handler receives its GMS later, in Wire.
            go.OnClick.AddListener(handler, static h => h.StartObjective());
            cancel.OnClick.AddListener(handler, static h => h.ObjectiveCancel());
        }
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Private to this class. GameControls has its own field with the same name and value, so a
    /// change here does not reach the buttons there.
    /// </summary>
    static readonly Color ButtonGrey = Color.FromHex("#7D8590");

    /// <summary>
    /// The texts an end dialog shows its results in, returned so that Build can give them to the
    /// right screen behaviour. Double is null for a lost dialog.
    /// </summary>
    sealed record EndTexts(Text Coins, Text Bones, Text Score, Button? Double);

    /// <summary>
    /// Shared by the won and lost dialogs. It adds its controller buttons to the caller's list and
    /// returns the changing texts through the out parameter. The behaviour that fills those texts
    /// is left to the caller, since it differs between winning and losing.
    /// </summary>
    static SceneNode EndDialog(Scene s, SceneNode dialogs, string name, string title, bool won, List<GmsButton> buttons, out EndTexts texts)
    {
        var panel = Fill(s, dialogs, name, Shade);
        Card(s, panel, "Card", new Vector2(1100, 800), title, out var card);
        // Builds one result line under the card and returns only its value text, the part that
        // changes. The label serves as both the node's name and the visible caption. It uses card,
        // so it can be called only after Card has run.
        Text Figure(string label, SpriteIcon icon, float y)
        {
            var line = Rect(s, card, label, TopCenter, new Vector2(0, y), new Vector2(700, 90));
            var iconNode = Rect(s, line, "Icon", MiddleLeft, new Vector2(120, 0), new Vector2(80, 80));
            iconNode.AddBehaviour<Image>(i => i.Sprite = Sprite.Of(icon, icon == SpriteIcon.Coin ? Gold : Ink));
            Label(s, line, "Name", label, 44f, MiddleLeft, new Vector2(220, 0), new Vector2(220, 80), Ink, TextAnchor.MiddleLeft);
            return Label(s, line, "Value", "0", 56f, MiddleRight, new Vector2(-120, 0), new Vector2(200, 80), Ink, TextAnchor.MiddleRight, bold: true);
        }
        // The lines are 90 high and start 100 apart, leaving 10 between them; the last ends at
        // 440, above the double button at 470.
        var coins = Figure("Coins", SpriteIcon.Coin, 150);
        var bones = Figure("Bones", SpriteIcon.Bone, 250);
        var score = Figure("Score", SpriteIcon.Star, 350);
        Button? doubleIt = null;
        if (won)
        {
            // Not added to the buttons list, because its click goes to the WinMenuScreen that
            // Build attaches and not to the controller.
            doubleIt = TextButton(s, card, "DoubleButton", "Watch: x2 reward", TopCenter, new Vector2(0, 470), new Vector2(560, 110), Calm, SpriteIcon.Video, 40f);
            // Makes the same controller call as the star button below, so both lead to the level
            // selection.
            buttons.Add(new(TextButton(s, card, "NextButton", "Next level", BottomCenter, new Vector2(170, -50), new Vector2(440, 120), Accept, SpriteIcon.Play), g => g.JumpToMainLevlSelection()));
        }
        else
        {
            buttons.Add(new(TextButton(s, card, "RetryButton", "Try again", BottomCenter, new Vector2(170, -50), new Vector2(440, 120), Accept, SpriteIcon.Restart), g => g.RestartLevl()));
        }
        // Centred at -170 and 120 wide, it ends at -110, while the wide button beside it starts at
        // 170 - 220 = -50. The home button keeps a gap of 50 on the other side.
        buttons.Add(new(IconButton(s, card, "Levels", SpriteIcon.Star, BottomCenter, new Vector2(-170, -50), 120f, Calm), g => g.JumpToMainLevlSelection()));
        buttons.Add(new(IconButton(s, card, "Home", SpriteIcon.Home, BottomCenter, new Vector2(-340, -50), 120f, Decline), g => g.JumpToMainMenu()));
        panel.SetActive(false);
        texts = new EndTexts(coins, bones, score, doubleIt);
        return panel;
    }

    /// <summary>The full-screen loading panel with its progress bar.</summary>
    public static SceneNode LoadingScreen(Scene s, SceneNode canvas)
    {
        // Uses a solid colour where the dialogs use Shade, so that the level does not show through
        // while loading.
        var panel = Fill(s, canvas, "LoadingScreen", Color.FromHex("#7CC35A"));
        var paw = Rect(s, panel, "Paw", Center, new Vector2(0, -160), new Vector2(200, 200));
        paw.AddBehaviour<Image>(i => i.Sprite = Sprite.Of(SpriteIcon.Paw, Color.White));
        Label(s, panel, "Text", "Loading...", 72f, Center, new Vector2(0, 40), new Vector2(900, 120), Color.White, bold: true).Effect = TextEffect.Shadow;
        Panel(s, panel, "BarBack", Center, new Vector2(0, 160), new Vector2(900, 50), new Color(0, 0, 0, 0.3f), 25f);
        // Centred on the same point as BarBack and smaller, 880 by 34 against 900 by 50, which
        // leaves a rim of 10 at the ends and 8 above and below.
        var fill = Panel(s, panel, "Bar", Center, new Vector2(0, 160), new Vector2(880, 34), Color.FromHex("#F7D046"), 17f);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        // The behaviour gets the fill image and sits on the panel itself, so the returned node is
        // all a caller needs to keep.
        panel.AddBehaviour<LoadingScreenAsyncScript>(l => l.fillImage = fill);
        panel.SetActive(false);
        return panel;
    }
}
