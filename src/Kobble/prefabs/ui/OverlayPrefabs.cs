using System.Numerics;
using Kobble.Ads;
using Kobble.Level;
using Kobble.Platform.Audio;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using Kobble.Platform.UI;
using Kobble.Rewards;
using static Kobble.Content.Palette.Ui;
using static Kobble.Prefabs.UiKit;

namespace Kobble.Prefabs;

/// <summary>
/// The full-screen loading panel every scene carries, on its own canvas above everything else. Built inactive;
/// <see cref="LoadingScreenAsyncScript.Open"/> shows it and loads a scene.
/// </summary>
public static class LoadingScreenPrefab
{
    public const int SortOrder = 5000;

    public static SceneNode Build(Scene scene)
    {
        var root = scene.CreateNode("Loading screen");
        root.SetActive(false);
        root.AddBehaviour<Canvas>(c => c.SortOrder = SortOrder);
        var back = Fill(root, "Background");
        back.AddBehaviour<Image>(i => i.Color = Color.FromHex("#FFE2A8"));
        Icon(root, "Paw", Sprite.Of(SpriteIcon.Paw, Color.White, SpriteShape.Circle, Warm), Center, new Vector2(0, -220), 220);
        Label(root, "Title", "Kobble", 120, Center, new Vector2(0, -30), new Vector2(1200, 160), bold: true);
        Label(root, "Loading", "Loading...", 48, Center, new Vector2(0, 90), new Vector2(1200, 80));
        var bar = Bar(root, "Progress", Center, new Vector2(0, 190), new Vector2(900, 44), Warm);
        bar.FillAmount = 0f;
        var failed = FailedMessage(scene);
        root.AddBehaviour<LoadingScreenAsyncScript>(l => { l.fillImage = bar; l.FailedMessage = failed; });
        return root;
    }

    public const string FailedText = "Sorry, this place could not be opened.";

    /// <summary>The note a failed load leaves over the screen the player stays on, for a few seconds.</summary>
    static SceneNode FailedMessage(Scene scene)
    {
        var root = scene.CreateNode("Load failed");
        root.SetActive(false);
        root.AddBehaviour<Canvas>(c => c.SortOrder = SortOrder + 1);
        var card = Panel(root, "Card", TopCenter, new Vector2(0, 140), new Vector2(1100, 130), Cream.WithAlpha(0.96f), 60);
        card.RaycastTarget = false;
        var text = Label(card.Node, "Text", FailedText, 48, Center, Vector2.Zero, new Vector2(1040, 120), bold: true);
        text.Wrap = true;
        root.AddBehaviour<Kobble.World.HideAfter>(h => { h.Seconds = 4f; h.Realtime = true; });
        return root;
    }
}

/// <summary>
/// The scene's <see cref="NotificationManager"/> and its message templates: the large and the small message,
/// the notification toast, the level-objective banner and the quest reward pop-up. Copies appear as children of
/// the manager's node, over the HUD.
/// </summary>
public static class MessagePrefabs
{
    /// <summary>
    /// Where toasts go over a level's HUD (canvas units, from the bottom centre): low in the middle, between the
    /// joystick and the action buttons, so that the score, the energy bar, the clock, the objective rows and the
    /// messages and celebrations in the middle of the screen stay clear. It holds at the largest interface scale.
    /// </summary>
    public static readonly Vector2 LevelToastAt = new(-90, -HudPrefab.Edge);

    public const float ToastTop = 785f, ToastWidth = 640f, ToastHeight = 130f, LevelToastWidth = 540f;

    /// <summary>Marks the level's toast area under the messages' root: delivered notifications go there, as the game's own notification does.</summary>
    public static void AddToastArea(NotificationManager messages) =>
        Box(messages.Node.Parent ?? messages.Node, "Toast area", BottomCenter, LevelToastAt, new Vector2(ToastWidth, ToastHeight), new Vector2(0.5f, 1f))
            .AddBehaviour<Kobble.Platform.Services.ToastArea>();

    /// <summary>A screen's toast area, in the middle column from <paramref name="top"/> (canvas units) down: shown while the screen is.</summary>
    public static void AddToastArea(SceneNode screen, float top) =>
        Box(screen, "Toast area", TopCenter, new Vector2(0, top), new Vector2(ToastWidth, ToastHeight), new Vector2(0.5f, 0f))
            .AddBehaviour<Kobble.Platform.Services.ToastArea>();

    public static NotificationManager Build(SceneNode canvas)
    {
        var root = Fill(canvas, "Messages");
        root.AddBehaviour<InterfaceScaleRoot>(); // the messages keep clear of the HUD at any interface scale
        var sounds = canvas.Runtime.GetService<GameSounds>();
        var big = TextMessage(root, "Message", new Vector2(0, -80), 120, Warm, sounds.ButtonClicks[2]);
        var mini = TextMessage(root, "Message (small)", new Vector2(0, 130), 72, Color.White, sounds.ButtonClicks[1]);
        var note = Toast(root, sounds.ButtonClicks[0]);
        // the banner over the won level's celebration (the middle of the screen), at any interface scale
        var banner = Banner(root, "Objective banner", "Objective complete!", SpriteIcon.Check, Accept, new Vector2(0, -230)); // under the top banner
        var reward = Banner(root, "Reward pop-up", "Quest reward ready!", SpriteIcon.Gift, Warm, Vector2.Zero, animated: false);
        return root.AddBehaviour<NotificationManager>(m =>
        {
            m.MessageToUser = big;
            m.MessageToUserMini = mini;
            m.NotificationObj = note;
            m.LevelObjectNotification = banner;
            m.RewardHolder = reward;
        });
    }

    static SceneNode TextMessage(SceneNode root, string name, Vector2 fromCentre, float fontSize, Color color, AudioClip sound)
    {
        var node = Box(root, name, Center, fromCentre, new Vector2(1600, fontSize * 1.6f), new Vector2(0.5f));
        node.SetActive(false);
        var text = Label(node, "Text", "", fontSize, Center, Vector2.Zero, new Vector2(1600, fontSize * 1.6f), color: color, bold: true);
        text.Effect = TextEffect.Outline;
        text.EffectColor = Ink;
        return Animated(node, text, sound);
    }

    static SceneNode Toast(SceneNode root, AudioClip sound)
    {
        var node = Box(root, "Notification", BottomCenter, LevelToastAt, new Vector2(LevelToastWidth, 120), new Vector2(0.5f, 1f));
        node.SetActive(false);
        node.AddBehaviour<Image>(i => { i.Color = Cream.WithAlpha(0.95f); i.Rounded = 60; i.RaycastTarget = false; });
        Icon(node, "Icon", Sprite.Of(SpriteIcon.Trophy, Color.White, SpriteShape.Circle, Gold), MiddleLeft, new Vector2(20, 0), 90, new Vector2(0f, 0.5f));
        var text = Label(node, "Text", "", 40, Center, new Vector2(55, 0), new Vector2(LevelToastWidth - 150, 110), bold: true);
        text.Wrap = true;
        text.ShrinkToFit = true;
        text.MinFontSize = 24f;
        return Animated(node, text, sound);
    }

    static SceneNode Animated(SceneNode node, Text text, AudioClip sound)
    {
        node.AddBehaviour<AudioSource>();
        node.AddBehaviour<NotificationHandlerUIObject>(h => { h.TabText = text; h.AwakeSound = sound; });
        node.AddBehaviour<MessagePopAnimation>();
        return node;
    }

    static SceneNode Banner(SceneNode root, string name, string text, SpriteIcon icon, Color color, Vector2 fromCentre, bool animated = true)
    {
        var node = Box(root, name, Center, fromCentre, new Vector2(900, 150), new Vector2(0.5f));
        node.SetActive(false);
        node.AddBehaviour<Image>(i => { i.Color = color; i.Rounded = 75; i.RaycastTarget = false; });
        Icon(node, "Icon", Sprite.Of(icon, color, SpriteShape.Circle, Color.White), MiddleLeft, new Vector2(24, 0), 110, new Vector2(0f, 0.5f));
        Label(node, "Text", text, 56, Center, new Vector2(60, 0), new Vector2(720, 140), color: Color.White, bold: true);
        if (animated) node.AddBehaviour<MessagePopAnimation>();
        return node;
    }
}

/// <summary>
/// The two templates of a screen pointer (an icon over a target in view, a marker at the screen edge for one out
/// of view) under a layer that covers the screen. The icon's pivot is its bottom centre, so it stands over its
/// target.
/// </summary>
public static class PointerPrefabs
{
    public sealed class Parts
    {
        public required SceneNode Layer, OnScreen, OffScreen;
    }

    public static Parts Build(SceneNode layer, string name, SpriteIcon icon, Color color)
    {
        var on = Box(layer, name + " pointer", TopLeft, Vector2.Zero, new Vector2(120), new Vector2(0.5f, 1f));
        on.SetActive(false);
        on.AddBehaviour<Image>(i => { i.Sprite = Sprite.Of(icon, Color.White, SpriteShape.Circle, color); i.RaycastTarget = false; });
        var off = Box(layer, name + " edge pointer", TopLeft, Vector2.Zero, new Vector2(110), new Vector2(0.5f));
        off.SetActive(false);
        off.AddBehaviour<Image>(i => { i.Sprite = Sprite.Of(icon, color, SpriteShape.Ring, color); i.RaycastTarget = false; });
        return new Parts { Layer = layer, OnScreen = on, OffScreen = off };
    }
}

/// <summary>
/// The pop-up a timed level shows when its time runs out: a video for 60 more seconds, or give up. Built
/// inactive; the timed objective opens it and sets itself on its <see cref="LevelTimerRewarded"/>.
/// </summary>
public static class ExtraTimePopupPrefab
{
    public sealed class Parts
    {
        public required SceneNode Root;
        public required LevelTimerRewarded Offer;
        public required Button WatchButton, DeclineButton;
    }

    public static Parts Build(SceneNode parent)
    {
        var root = Modal(parent, "Extra time");
        root.SetActive(false);
        var card = Panel(root, "Card", Center, Vector2.Zero, new Vector2(1000, 620), Cream, 48).Node;
        Icon(card, "Clock", Sprite.Of(SpriteIcon.Clock, Color.White, SpriteShape.Circle, Warm), TopCenter, new Vector2(0, -80), 170, new Vector2(0.5f, 0f));
        Label(card, "Title", "Time's up!", 80, TopCenter, new Vector2(0, 110), new Vector2(900, 110), bold: true);
        Label(card, "Offer", "Watch a short video for 60 more seconds?", 46, TopCenter, new Vector2(0, 230), new Vector2(880, 130));
        var watch = TextButton(card, "Watch", "60 more seconds", BottomCenter, new Vector2(150, -50), new Vector2(560, 120), Accept, SpriteIcon.Video, 46);
        var decline = TextButton(card, "Decline", "No thanks", BottomCenter, new Vector2(-300, -50), new Vector2(300, 120), Grey, SpriteIcon.None, 40);
        watch.Interactable = false;
        EscapePresses(root, decline);
        var offer = watch.Node.AddBehaviour<LevelTimerRewarded>(o => o.rewardButton = watch);
        watch.OnClick.AddListener(offer, static o => o.ShowRewardedVideo());
        decline.OnClick.AddListener(offer, static o => o.CancelReward());
        return new Parts { Root = root, Offer = offer, WatchButton = watch, DeclineButton = decline };
    }
}
