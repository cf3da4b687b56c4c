/*
 * Builds the daily calendar and the surprise gift card through RewardPanels and uses them as a
 * player would, with clicks at screen positions or the submit key. Open prepares a headless game
 * with a wallet, a canvas filling a screen of the given size and a clock that tests can move.
 * Menu.Click presses the centre of a widget and runs two frames, so the effect is in place when it
 * returns. Results are then read from the preferences and from the widgets themselves.
 */
using Kobble.Content;
using Kobble.Platform;
using Kobble.Platform.Nodes;
using Kobble.Platform.Storage;
using Kobble.Platform.Time;
using Kobble.Platform.UI;
using Kobble.Prefabs;
using Kobble.Rewards;
using Kobble.State;

namespace Kobble.Tests.Rewards;

public class RewardPanelsTests
{
    /// <summary>
    /// A whole second in local time, so that the countdown texts below can be worked out exactly.
    /// </summary>
    static readonly DateTime Noon = new(2026, 12, 22, 12, 0, 0, DateTimeKind.Local);

    sealed class Menu
    {
        public required GameRuntime Rt;
        public required Scene Scene;
        public required SceneNode Canvas;
        public required FakeWallClock Clock;

        /// <summary>
        /// Clicks a place on the screen and not the button object, so a widget that is covered,
        /// misplaced or locked behaves here as it would for a player.
        /// </summary>
        public void Click(SceneNode widget)
        {
            Rt.ClickWhenReady(RectTransform.Of(widget).ScreenRect.Center);
            Rt.RunFrames(2);
        }
    }

    static Menu Open(int width = 1280, int height = 720)
    {
        var clock = new FakeWallClock(Noon);
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), wallClock: clock);
        // The size is set before canvas and panels exist, so they are laid out for it from the
        // start.
        rt.Screen.Width = width;
        rt.Screen.Height = height;
        var scene = rt.CreateScene(1);
        scene.CreateNode("Wallet").AddBehaviour<CoinsManagerScript>();
        var canvas = scene.CreateNode("Canvas");
        canvas.AddBehaviour<Canvas>();
        RectTransform.Of(canvas).Stretch();
        return new Menu { Rt = rt, Scene = scene, Canvas = canvas, Clock = clock };
    }

    static void AssertInside(Rect outer, Rect inner, string what)
    {
        // Allows for rounding in the layout: an edge at 1280.005 still counts as inside 1280, one
        // at 1280.02 does not.
        const float e = 0.01f;
        Assert.True(inner.X >= outer.X - e && inner.Y >= outer.Y - e && inner.Right <= outer.Right + e && inner.Bottom <= outer.Bottom + e,
            $"{what} {inner} is not inside {outer}");
    }

    /// <summary>
    /// The sizes cover a usual wide screen (ratio 1.78), a narrow one (1.33) and a very wide one
    /// (2.37), since the card has to fit them all.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void The_calendar_opens_when_a_day_is_due_and_pays_the_day_clicked_through_its_button(int width, int height)
    {
        var m = Open(width, height);
        var calendar = RewardPanels.DailyReward(m.Scene, m.Canvas);
        m.Rt.Advance(DailyRewardScript.OpenDelaySeconds + 0.1f);
        Assert.True(calendar.MainDailyRewardHolder!.ActiveInHierarchy);

        var card = RectTransform.Of(calendar.MainDailyRewardHolder.Find("Card/Card")!).ScreenRect;
        AssertInside(new Rect(0, 0, width, height), card, "the card");
        // The checks are nested: card within screen, entry within card, button within entry.
        // Together they show that each claim button can be reached.
        foreach (var entry in calendar.DRewardOBj)
        {
            AssertInside(card, entry.BgHolder!.RectTransform.ScreenRect, entry.BgHolder.Node.Name);
            AssertInside(entry.BgHolder.RectTransform.ScreenRect, RectTransform.Of(entry.Holder!.Node).ScreenRect, "its claim button");
        }

        // The locked entry is tried first, while the wallet is still empty, so a balance of 0
        // proves that the click paid nothing.
        var second = calendar.DRewardOBj[1];
        m.Click(second.Holder!.Node);   // locked: nothing happens
        Assert.Equal(0, m.Rt.Prefs.GetInt(PrefKeys.Coins));

        var first = calendar.DRewardOBj[0];
        m.Click(first.Holder!.Node);
        Assert.Equal((RewardPanels.DailyRewards[0].Coins, RewardPanels.DailyRewards[0].Bones),
            (m.Rt.Prefs.GetInt(PrefKeys.Coins), m.Rt.Prefs.GetInt(PrefKeys.Bones)));
        Assert.True(first.Tick!.ActiveSelf);
        Assert.Equal(Palette.Ui.Claimed, first.BgHolder!.Color);
        m.Rt.Advance(DailyRewardScript.CloseDelaySeconds + 0.1f);
        Assert.False(calendar.MainDailyRewardHolder.ActiveSelf);
    }

    [Fact]
    public void The_calendar_shows_each_days_amounts_and_closes_with_its_button()
    {
        var m = Open();
        var calendar = RewardPanels.DailyReward(m.Scene, m.Canvas);
        Assert.Equal(RewardPanels.DailyRewards.Select(r => r.Coins.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            calendar.DRewardOBj.Select(e => e.BgHolder!.Node.Find("Coins/Amount")!.GetBehaviour<Text>()!.Content));
        // Coins are compared as the text on the card, bones as the value the entry will pay.
        Assert.Equal(RewardPanels.DailyRewards.Select(r => r.Bones), calendar.DRewardOBj.Select(e => e.BoneValue));

        // The dialog must have opened by itself before its close button can be clicked.
        m.Rt.Advance(DailyRewardScript.OpenDelaySeconds + 0.1f);
        m.Click(calendar.MainDailyRewardHolder!.Find("Card/Card/Close")!);
        Assert.False(calendar.MainDailyRewardHolder.ActiveSelf);
        Assert.Equal(0, m.Rt.Prefs.GetInt(PrefKeys.UserRewardRecordClaim(0)));   // still there for the next visit
    }

    [Fact]
    public void Enter_on_the_opened_calendar_claims_the_days_reward_rather_than_closing_it()
    {
        var m = Open();
        // Focus is expected to be visible when the keyboard was the last device used, which
        // FocusShown checks below.
        m.Rt.Input.LastDevice = Platform.Input.InputDevice.KeyboardMouse;
        var calendar = RewardPanels.DailyReward(m.Scene, m.Canvas);
        // Waits out the opening delay and then the press guard as well, so that the key press
        // below is not made too early.
        m.Rt.Advance(DailyRewardScript.OpenDelaySeconds + UiLayer.PressGuardSeconds + 0.1f);
        var ui = m.Scene.GetSystem<UiSystem>();
        Assert.Same(calendar.DRewardOBj[0].Holder, ui.Focused);
        Assert.True(ui.FocusShown);

        m.Rt.Input.Press(Platform.Input.MenuControls.Submit);
        m.Rt.RunFrames(2);
        Assert.Equal(RewardPanels.DailyRewards[0].Coins, m.Rt.Prefs.GetInt(PrefKeys.Coins));
    }

    [Fact]
    public void The_gift_card_counts_down_and_its_claim_button_gives_the_gift_pet_when_ready()
    {
        var m = Open();
        var petStore = m.Scene.CreateNode("Pet Store");
        var gift = RewardPanels.SurpriseGift(m.Scene, m.Canvas, petStore);
        m.Rt.Step();
        Assert.Equal(1, m.Rt.Prefs.GetInt(PrefKeys.SurpriseGiftState));
        // Two days are 48:00:00. The first frame already takes a fraction off and the text drops
        // fractions, so 47:59:59 is shown.
        Assert.Equal("47:59:59", gift.TestField!.Content);
        // Moving the clock's start jumps ahead without running frames. 61 seconds off 48:00:00
        // leaves 47:58:59, and the frame time already spent brings the text to 47:58:58.
        m.Clock.Start = m.Clock.Start.AddSeconds(61);
        m.Rt.Step();
        Assert.Equal("47:58:58", gift.TestField!.Content); // the seconds count down where the player sees them

        // A click during the countdown must leave the pet's state empty.
        m.Click(gift.ClaimButton!.Node);
        Assert.Equal("", m.Rt.Prefs.GetString(PrefKeys.PetState(11)));

        m.Clock.Start = m.Clock.Start.AddDays(2);
        m.Rt.Step();
        Assert.Equal((SurpriseGiftNotification.Congratulations, 1f), (gift.TestField.Content, gift.Filler!.FillAmount));
        m.Click(gift.ClaimButton.Node);
        // Pet 11 is stored as owned under its own number, while the selection is saved as 10, one
        // lower. The gift state ends at 3, claimed.
        Assert.Equal(("1", 10, 3), (m.Rt.Prefs.GetString(PrefKeys.PetState(11)), m.Rt.Prefs.GetInt(PrefKeys.PetSelect), m.Rt.Prefs.GetInt(PrefKeys.SurpriseGiftState)));

        m.Click(gift.Node.FindDeep("Close")!);
        Assert.False(gift.Node.ActiveSelf);
    }

    [Fact]
    public void A_gift_card_built_closed_starts_nothing_until_it_is_opened()
    {
        var m = Open();
        var gift = RewardPanels.SurpriseGift(m.Scene, m.Canvas, open: false);
        m.Rt.RunFrames(3);
        Assert.Equal(0, m.Rt.Prefs.GetInt(PrefKeys.SurpriseGiftState));
        // Switching the card on is enough to start the countdown; the state is 1 before any
        // further frame has run.
        gift.Node.SetActive(true);
        Assert.Equal(1, m.Rt.Prefs.GetInt(PrefKeys.SurpriseGiftState));
    }
}
