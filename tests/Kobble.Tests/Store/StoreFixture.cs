using Kobble.Platform;
using Kobble.Platform.Diagnostics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Services;
using Kobble.Platform.UI;
using Kobble.Prefabs;
using Kobble.State;
using Kobble.Tests.State;

namespace Kobble.Tests.Store;

/// <summary>
/// The store corner of the main menu, headless: a canvas, a wallet, the pet store or the owner store with its
/// models on a turntable, and (optionally) the accessory screen that dresses them. Values written by
/// <c>prefs</c> are in the store before anything opens; nothing is open until a test opens it.
/// </summary>
sealed class StoreFixture
{
    public readonly GameRuntime Rt;
    public readonly InspectableStore Store;
    public readonly Scene Scene;
    public readonly SceneNode Canvas;
    public readonly CoinsManagerScript Wallet;

    public StoreFixture(Action<Platform.Storage.PreferenceStore>? prefs = null)
    {
        Store = new InspectableStore();
        Rt = GameRuntime.CreateHeadless(Store, seed: 1);
        prefs?.Invoke(Store);
        Rt.SetService(new RewardedVideo { LoadSeconds = 0.5f, VideoSeconds = 2f, EndCardSeconds = 0.5f });
        Scene = Rt.CreateScene(1);
        Canvas = UiKit.Canvas(Scene, "Canvas");
        Wallet = Scene.CreateNode("Wallet").AddBehaviour<CoinsManagerScript>();
    }

    public SceneNode Anchor(string name = "Preview") => Scene.CreateNode(name);

    public int Coins => Rt.Prefs.GetInt(PrefKeys.Coins);
    public int Bones => Rt.Prefs.GetInt(PrefKeys.Bones);
    public RewardedVideo Video => Rt.GetService<RewardedVideo>();

    /// <summary>Shows a panel (as the menu does) and lets a frame run.</summary>
    public void Open(SceneNode panel)
    {
        panel.SetActive(true);
        Rt.Step();
    }

    public void Close(SceneNode panel)
    {
        panel.SetActive(false);
        Rt.Step();
    }

    /// <summary>Clicks a widget at its centre, as a player would.</summary>
    public void Click(SceneNode widget)
    {
        Rt.ClickWhenReady(RectTransform.Of(widget).ScreenRect.Center);
        Rt.RunFrames(2);
    }

    public void Click(Button button) => Click(button.Node);

    public static bool Shown(SceneNode? node) => node is not null && node.ActiveInHierarchy;

    /// <summary>The open copies of a pop-up template (its active siblings of the same name).</summary>
    public static int OpenCopies(SceneNode template)
    {
        int n = 0;
        foreach (var c in template.Parent!.Children) if (c != template && c.Name == template.Name && c.ActiveSelf) n++;
        return n;
    }

    public int Warnings(string text) => Rt.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>Lets the shared video load, shows it through the offer's button and watches it to its reward and its end.</summary>
    public void WatchOffer(Kobble.Ads.RewardedVideoOffer offer)
    {
        Rt.RunUntil(() => offer.rewardButton!.Interactable, 300, "the offer's video to load");
        offer.ShowRewardedVideo();
        Rt.RunUntil(() => Video.HasEarnedReward, 300, "the video to earn its reward");
        Assert.True(Video.RewardDelivery.Wait(TimeSpan.FromSeconds(10)), "the reward event was raised");
        Rt.Step();
        Rt.RunUntil(() => !Video.IsShowing, 120, "the video to close");
    }
}
