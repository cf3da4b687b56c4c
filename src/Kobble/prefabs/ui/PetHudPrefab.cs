using System.Numerics;
using Kobble.Ads;
using Kobble.Content;
using Kobble.Menu;
using Kobble.Platform.Audio;
using Kobble.Platform.Input;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using Kobble.Platform.UI;
using Kobble.Platform.UI.TouchControls;
using Kobble.State;
using static Kobble.Content.Palette.Ui;
using static Kobble.Prefabs.UiKit;

namespace Kobble.Prefabs;

/// <summary>
/// What a chapter scene adds to the level UI for its pet: the wallet's coin and bone counters, the hunger hint
/// under the energy bar, the energy-refill offer, the pictures of the action buttons for cats and horses, and the
/// feed and interaction buttons hidden until something offers them, and the unstick button that takes the tongue
/// button's place while the pet's tongue holds something.
/// </summary>
public static class PetHudPrefab
{
    public sealed class Parts
    {
        public required SceneNode HungerHint, RefillOffer, FeedButton, InteractionButton;
        public required SceneNode AttackButton, StickButton, UnstickButton;
        public required Image EnergyBar;
    }

    public static Parts Build(LevelUiPrefab ui)
    {
        var hud = ui.Hud;
        var root = hud.Root;
        var feed = hud.Buttons[Controls.FeedButton].Node;
        var interact = hud.Buttons[Controls.InteractionButt].Node;
        feed.SetActive(false);
        interact.SetActive(false);

        Wallet(root);

        var hint = Box(hud.EnergyPanel, "Hunger hint", TopLeft, new Vector2(0, 60), new Vector2(HudPrefab.ObjectivesWidth, 56));
        var text = Label(hint, "Text", "Hungry! Follow the arrows to food", 34, Center, Vector2.Zero, new Vector2(HudPrefab.ObjectivesWidth, 56), color: Color.White, align: TextAnchor.MiddleLeft, bold: true);
        text.ShrinkToFit = true;
        text.MinFontSize = 24f;
        text.Effect = TextEffect.Outline;
        text.EffectColor = Ink;
        hint.SetActive(false);

        var stick = hud.Buttons[Controls.Toungue];
        var unstick = Unstick(stick);
        PetPictures(root, hud.Buttons, unstick);
        return new Parts
        {
            HungerHint = hint, RefillOffer = RefillOffer(ui.Canvas), FeedButton = feed, InteractionButton = interact, EnergyBar = hud.EnergyBar,
            AttackButton = hud.Buttons[Controls.Attack].Node, StickButton = stick.Node, UnstickButton = unstick.Node,
        };
    }

    /// <summary>The same button as the tongue's, in its place with a hand on it, hidden until something is held.</summary>
    static OnScreenButton Unstick(OnScreenButton stick)
    {
        var node = stick.Node.Instantiate(stick.Node.Parent);
        node.Name = "Untongue";
        var button = node.GetBehaviour<OnScreenButton>()!;
        button.NormalSprite = Sprite.Of(SpriteIcon.Hand, Color.White, SpriteShape.Circle, Warm.WithAlpha(0.85f));
        button.PressedSprite = Sprite.Of(SpriteIcon.Hand, Warm, SpriteShape.Circle, Color.White);
        node.GetBehaviour<Image>()!.Sprite = button.NormalSprite;
        node.SetActive(false);
        return button;
    }

    /// <summary>The coins and bones the player owns, top right under the banner and over the item meter.</summary>
    static void Wallet(SceneNode root)
    {
        var sounds = root.Runtime.GetService<GameSounds>();
        var panel = Panel(root, "Wallet", TopRight, new Vector2(-HudPrefab.Edge, HudPrefab.RightColumnTop), new Vector2(370, 90), Cream.WithAlpha(0.92f), 45);
        panel.RaycastTarget = false;
        Icon(panel.Node, "Coin", Sprite.Of(SpriteIcon.Coin, Gold), MiddleLeft, new Vector2(18, 0), 58, new Vector2(0f, 0.5f));
        var coins = Label(panel.Node, "Coins", "0", 44, MiddleLeft, new Vector2(84, 0), new Vector2(110, 80), TextAnchor.MiddleLeft, bold: true, pivot: new Vector2(0f, 0.5f));
        Icon(panel.Node, "Bone", Sprite.Of(SpriteIcon.Bone, Warm), MiddleLeft, new Vector2(200, 0), 58, new Vector2(0f, 0.5f));
        var bones = Label(panel.Node, "Bones", "0", 44, MiddleLeft, new Vector2(266, 0), new Vector2(96, 80), TextAnchor.MiddleLeft, bold: true, pivot: new Vector2(0f, 0.5f));
        foreach (var t in new[] { coins, bones })
        {
            t.ShrinkToFit = true;
            t.MinFontSize = 28f;
        }
        panel.Node.AddBehaviour<AudioSource>();
        panel.Node.AddBehaviour<CoinsManagerScript>(w =>
        {
            w.CoinTextObjects = [coins];
            w.BoneTextObjects = [bones];
            // the pet's pick-ups sound through the HUD: the wallet stays quiet about coins and bones
            w.ButtonSound = sounds.ButtonClick;
        });
    }

    /// <summary>The energy ran out: a video fills the bar up to 150, declining ends the level.</summary>
    static SceneNode RefillOffer(SceneNode canvas)
    {
        var root = Modal(canvas, "Energy refill");
        root.SetActive(false);
        var card = Panel(root, "Card", Center, Vector2.Zero, new Vector2(1000, 620), Cream, 48).Node;
        Icon(card, "Energy", Sprite.Of(SpriteIcon.Energy, Color.White, SpriteShape.Circle, Decline), TopCenter, new Vector2(0, -80), 170, new Vector2(0.5f, 0f));
        Label(card, "Title", "Out of energy!", 80, TopCenter, new Vector2(0, 110), new Vector2(900, 110), bold: true);
        Label(card, "Offer", "Your pet is too tired to go on. Watch a short video to fill its energy up to 150?", 44, TopCenter,
            new Vector2(0, 230), new Vector2(880, 160)).Wrap = true;
        var watch = TextButton(card, "Watch", "Full energy", BottomCenter, new Vector2(150, -50), new Vector2(560, 120), Accept, SpriteIcon.Video, 46);
        var decline = TextButton(card, "Decline", "No thanks", BottomCenter, new Vector2(-300, -50), new Vector2(300, 120), Grey, SpriteIcon.None, 40);
        watch.Interactable = false;
        EscapePresses(root, decline);
        var offer = root.AddBehaviour<DogHealthReward>(o => o.rewardButton = watch);
        watch.OnClick.AddListener(offer, static o => o.ShowRewardedVideo());
        decline.OnClick.AddListener(offer, static o => o.CancelReward());
        return root;
    }

    static Sprite Round(SpriteIcon icon, Color colour) => Sprite.Of(icon, Color.White, SpriteShape.Circle, colour.WithAlpha(0.85f));

    /// <summary>Cats and horses get their own pictures on the attack, jump and tongue buttons.</summary>
    static void PetPictures(SceneNode root, Dictionary<string, OnScreenButton> buttons, OnScreenButton unstick)
    {
        var cat = Palette.Purple;
        var horse = Color.FromHex("#A8743C");
        root.AddBehaviour<PetButtonImageSetter>(p =>
        {
            p.Attack = buttons[Controls.Attack];
            p.Jump = buttons[Controls.Jump];
            p.Tongue = buttons[Controls.Toungue];
            p.DeTongue = unstick;
            p.CatAttacks = Round(SpriteIcon.Attack, cat);
            p.CatJumps = Round(SpriteIcon.Star, cat);
            p.CatTongues = Round(SpriteIcon.Tongue, cat);
            p.CatDeTongues = Round(SpriteIcon.Hand, cat);
            p.HorseAttacks = Round(SpriteIcon.Shield, horse);
            p.HorseJumps = Round(SpriteIcon.ArrowUp, horse);
            p.HorseTongues = Round(SpriteIcon.Tongue, horse);
            p.HorseDeTongues = Round(SpriteIcon.Hand, horse);
        });
    }
}
