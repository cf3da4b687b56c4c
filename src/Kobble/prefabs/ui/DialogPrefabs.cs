using System.Numerics;
using Kobble.Level;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using Kobble.Platform.UI;
using static Kobble.Content.Palette.Ui;
using static Kobble.Prefabs.UiKit;

namespace Kobble.Prefabs;

/// <summary>
/// The objective dialog: the level's story and a start button (and a "not now" button that closes it). Built
/// inactive; its <see cref="ObjectiveMenuHandler"/> sends the buttons to the scene's controller.
/// </summary>
public static class ObjectiveDialogPrefab
{
    public sealed class Parts
    {
        public required SceneNode Root;
        public required ObjectiveMenuHandler Handler;
        public required Text ObjectiveText;
        public required Button StartButton, CancelButton;
    }

    public static Parts Build(SceneNode parent, string title = "Your mission", string start = "Let's go!", string cancel = "Not now")
    {
        var root = Modal(parent, "Objective dialog");
        root.SetActive(false); // built switched off: nothing in it runs until it opens
        var card = Panel(root, "Card", Center, Vector2.Zero, new Vector2(1200, 640), Cream, 48).Node;
        Icon(card, "Paw", Sprite.Of(SpriteIcon.Paw, Color.White, SpriteShape.Circle, Warm), TopCenter, new Vector2(0, -70), 150, new Vector2(0.5f, 0f));
        Label(card, "Title", title, 72, TopCenter, new Vector2(0, 90), new Vector2(1100, 100), bold: true);
        var text = Label(card, "Objective", "", 48, TopCenter, new Vector2(0, 200), new Vector2(1040, 240));
        text.Wrap = true;
        var go = TextButton(card, "Start", start, BottomCenter, new Vector2(170, -50), new Vector2(440, 120), Accept, SpriteIcon.Play, 52);
        var no = TextButton(card, "Cancel", cancel, BottomCenter, new Vector2(-280, -50), new Vector2(320, 120), Grey, SpriteIcon.None, 44);
        EscapePresses(root, no);
        FocusFirst(root, go);
        var handler = root.AddBehaviour<ObjectiveMenuHandler>(h => h.ObjectiveText = text);
        go.OnClick.AddListener(handler, static h => h.StartObjective());
        no.OnClick.AddListener(handler, static h => h.ObjectiveCancel());
        return new Parts { Root = root, Handler = handler, ObjectiveText = text, StartButton = go, CancelButton = no };
    }
}

/// <summary>
/// The pause dialog: the objective text (its own <see cref="ObjectiveMenuHandler"/>, the controller's pause
/// objective dialog) and the resume, restart, level-selection and main-menu buttons. Beside Resume, while a
/// mission waits for its start, a button opens the objective dialog again. Built inactive.
/// </summary>
public static class PauseDialogPrefab
{
    public sealed class Parts
    {
        public required SceneNode Root;
        public required SceneNode ObjectiveDialog;
        public required Text ObjectiveText;
        public required Button ResumeButton, RestartButton, LevelsButton, MenuButton, SettingsButton;

        /// <summary>Shown by the controller while the mission's objectives have not started; off otherwise.</summary>
        public required Button MissionButton;
    }

    public static Parts Build(SceneNode parent)
    {
        var root = Modal(parent, "Pause dialog");
        root.SetActive(false); // built switched off: nothing in it runs until it opens
        var card = Panel(root, "Card", Center, Vector2.Zero, new Vector2(1100, 760), Cream, 48).Node;
        Label(card, "Title", "Paused", 80, TopCenter, new Vector2(0, 40), new Vector2(760, 110), bold: true);
        var settings = IconButton(card, "Settings", SpriteIcon.Settings, Calm, TopLeft, new Vector2(40, 40), 100);
        var objective = Box(card, "Objective", TopCenter, new Vector2(0, 160), new Vector2(980, 200));
        var text = Label(objective, "Text", "", 42, Center, Vector2.Zero, new Vector2(980, 200));
        objective.AddBehaviour<ObjectiveMenuHandler>(h => h.ObjectiveText = text);
        // Resume alone, or Resume and the mission button side by side, centred
        var row = Box(card, "Play row", TopCenter, new Vector2(0, 400), new Vector2(1000, 120));
        row.AddBehaviour<StackLayout>(l => l.Spacing = 40);
        var resume = TextButton(row, "Resume", "Resume", TopLeft, Vector2.Zero, new Vector2(470, 120), Accept, SpriteIcon.Play, 52);
        var mission = TextButton(row, "Mission", "Start mission", TopLeft, Vector2.Zero, new Vector2(470, 120), Warm, SpriteIcon.Paw, 48);
        mission.Node.SetActive(false);
        var restart = TextButton(card, "Restart", "Restart", BottomCenter, new Vector2(-330, -50), new Vector2(300, 110), Warm, SpriteIcon.Restart, 40);
        var levels = TextButton(card, "Levels", "Levels", BottomCenter, new Vector2(0, -50), new Vector2(300, 110), Calm, SpriteIcon.Star, 40);
        var menu = TextButton(card, "Menu", "Menu", BottomCenter, new Vector2(330, -50), new Vector2(300, 110), Grey, SpriteIcon.Home, 40);
        EscapePresses(root, resume);
        FocusFirst(root, resume);
        root.GetBehaviour<UiLayer>()!.ClosesOnPauseKey = true;
        return new Parts { Root = root, ObjectiveDialog = objective, ObjectiveText = text, ResumeButton = resume, RestartButton = restart, LevelsButton = levels, MenuButton = menu, SettingsButton = settings, MissionButton = mission };
    }
}

/// <summary>
/// The free-roam objective card at the top of the screen, shown and hidden by the objective button. It goes by
/// itself after a few seconds of play, so that it does not stay over the view.
/// </summary>
public static class FreeRoamObjectivePrefab
{
    public const string DefaultText = "Free roam: explore, play and make some mischief!";
    public const float ShownSeconds = 6f;

    public static SceneNode Build(SceneNode parent)
    {
        // between the hunger hint and the action buttons, clear of the HUD at any interface scale
        var card = Panel(parent, "Free roam objective", TopCenter, new Vector2(0, 272), new Vector2(700, 90), Cream.WithAlpha(0.95f), 40);
        card.Node.SetActive(false);
        card.RaycastTarget = false;
        var text = Label(card.Node, "Text", DefaultText, 36, Center, Vector2.Zero, new Vector2(660, 84));
        text.Wrap = true;
        text.ShrinkToFit = true;
        text.MinFontSize = 24f;
        card.Node.AddBehaviour<ObjectiveMenuHandler>(h => h.ObjectiveText = text);
        card.Node.AddBehaviour<Kobble.World.HideAfter>(h => h.Seconds = ShownSeconds);
        return card.Node;
    }
}

/// <summary>
/// The level-won dialog: coins and bones counted up, the score, the doubling offer's button, and the restart,
/// level-selection and main-menu buttons. Built inactive; the win opens it.
/// </summary>
public static class WinDialogPrefab
{
    public sealed class Parts
    {
        public required SceneNode Root;
        public required WinMenuScreen Screen;
        public required Button DoubleButton, RestartButton, LevelsButton, MenuButton;
    }

    public static Parts Build(SceneNode parent)
    {
        var root = Modal(parent, "Won dialog");
        root.SetActive(false); // built switched off: nothing in it runs until it opens
        var card = Panel(root, "Card", Center, Vector2.Zero, new Vector2(1100, 860), Cream, 48).Node;
        for (int i = 0; i < 3; i++)
            Icon(card, "Star " + i, Sprite.Of(SpriteIcon.Star, Gold), TopCenter, new Vector2((i - 1) * 170, i == 1 ? -90 : -50), i == 1 ? 180 : 140, new Vector2(0.5f, 0f));
        // the middle badge is a different prize each win
        var badge = card.FindChild("Star 1")!;
        badge.AddBehaviour<Kobble.Menu.OnenableImageChange>(c =>
        {
            c.MessageImage = badge.GetBehaviour<Image>();
            c.Messages = [Sprite.Of(SpriteIcon.Star, Gold), Sprite.Of(SpriteIcon.Trophy, Gold), Sprite.Of(SpriteIcon.Heart, Decline)];
        });
        Label(card, "Title", "Level complete!", 80, TopCenter, new Vector2(0, 110), new Vector2(1000, 110), bold: true);
        var (coins, bones, score) = Figures(card);
        var twice = TextButton(card, "Double", "Double it!", TopCenter, new Vector2(0, 560), new Vector2(560, 120), Warm, SpriteIcon.Video, 52);
        var (restart, levels, menu) = LeaveButtons(card);
        EscapePresses(root, levels);
        FocusFirst(root, levels);
        var screen = root.AddBehaviour<WinMenuScreen>(w => { w.CoinText = coins; w.BiscuitText = bones; w.ScoreText = score; w.rewardButton = twice; });
        twice.Interactable = false;
        twice.OnClick.AddListener(screen, static w => w.ShowRewardedVideo());
        return new Parts { Root = root, Screen = screen, DoubleButton = twice, RestartButton = restart, LevelsButton = levels, MenuButton = menu };
    }

    /// <summary>The coin and bone figures side by side and the score under them.</summary>
    internal static (Text Coins, Text Bones, Text Score) Figures(SceneNode card, string scoreLabel = "Score")
    {
        Text Figure(string name, SpriteIcon icon, Color color, float x)
        {
            var box = Box(card, name, TopCenter, new Vector2(x, 250), new Vector2(400, 130));
            Icon(box, "Icon", Sprite.Of(icon, Color.White, SpriteShape.Circle, color), MiddleLeft, Vector2.Zero, 110, new Vector2(0f, 0.5f));
            return Label(box, "Figure", "0", 80, MiddleLeft, new Vector2(130, 0), new Vector2(260, 120), TextAnchor.MiddleLeft, bold: true, pivot: new Vector2(0f, 0.5f));
        }
        var coins = Figure("Coins", SpriteIcon.Coin, Gold, -220);
        var bones = Figure("Bones", SpriteIcon.Bone, Warm, 220);
        var row = Box(card, "Score", TopCenter, new Vector2(0, 410), new Vector2(800, 100));
        Label(row, "Label", scoreLabel, 48, MiddleLeft, Vector2.Zero, new Vector2(380, 90), TextAnchor.MiddleRight, pivot: new Vector2(0f, 0.5f));
        var score = Label(row, "Figure", "0", 64, MiddleRight, Vector2.Zero, new Vector2(380, 90), TextAnchor.MiddleLeft, bold: true, pivot: new Vector2(1f, 0.5f));
        return (coins, bones, score);
    }

    internal static (Button Restart, Button Levels, Button Menu) LeaveButtons(SceneNode card) =>
    (
        TextButton(card, "Restart", "Again", BottomCenter, new Vector2(-330, -50), new Vector2(300, 110), Accept, SpriteIcon.Restart, 40),
        TextButton(card, "Levels", "Levels", BottomCenter, new Vector2(0, -50), new Vector2(300, 110), Calm, SpriteIcon.Star, 40),
        TextButton(card, "Menu", "Menu", BottomCenter, new Vector2(330, -50), new Vector2(300, 110), Grey, SpriteIcon.Home, 40)
    );
}

/// <summary>A level-lost dialog (on time or on energy): coins and bones counted up, the points, and the leave buttons.</summary>
public static class LostDialogPrefab
{
    public sealed class Parts
    {
        public required SceneNode Root;
        public required LooseMenuScreen Screen;
        public required Button RestartButton, LevelsButton, MenuButton;
    }

    public static Parts Build(SceneNode parent, string title, SpriteIcon icon)
    {
        var root = Modal(parent, title);
        root.SetActive(false); // built switched off: nothing in it runs until it opens
        var card = Panel(root, "Card", Center, Vector2.Zero, new Vector2(1100, 760), Cream, 48).Node;
        Icon(card, "Icon", Sprite.Of(icon, Color.White, SpriteShape.Circle, Decline), TopCenter, new Vector2(0, -80), 160, new Vector2(0.5f, 0f));
        Label(card, "Title", title, 80, TopCenter, new Vector2(0, 100), new Vector2(1000, 110), bold: true);
        var (coins, bones, points) = WinDialogPrefab.Figures(card, "Points");
        var (restart, levels, menu) = WinDialogPrefab.LeaveButtons(card);
        EscapePresses(root, levels);
        FocusFirst(root, restart);
        var screen = root.AddBehaviour<LooseMenuScreen>(l => { l.CoinText = coins; l.BiscuitText = bones; l.PointText = points; });
        return new Parts { Root = root, Screen = screen, RestartButton = restart, LevelsButton = levels, MenuButton = menu };
    }
}
