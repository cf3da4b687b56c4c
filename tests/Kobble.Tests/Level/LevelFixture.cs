using System.Numerics;
using Kobble.Ads;
using Kobble.Platform;
using Kobble.Platform.Nodes;
using Kobble.Platform.Scenes;
using Kobble.Platform.Services;
using Kobble.Platform.UI;
using Kobble.State;
using Kobble.Tests.State;
using Kobble.World;

namespace Kobble.Tests.Level;

/// <summary>
/// A small chapter scene for level-flow tests: a canvas, a wallet, the HUD manager with a score text, and helpers
/// for texts, images and buttons. The catalogue holds empty scenes 1 to 7, so leaving a scene can load one.
/// </summary>
sealed class LevelFixture
{
    public readonly GameRuntime Rt;
    public readonly InspectableStore Store;
    public readonly Scene Scene;
    public readonly SceneNode Canvas;
    public readonly CoinsManagerScript Wallet;

    public LevelFixture(int buildIndex = 2, int seed = 1, Action<PreferenceStoreSetup>? prefs = null)
    {
        Store = new InspectableStore();
        var catalogue = new SceneCatalogue();
        for (int i = 0; i <= 7; i++) catalogue.Register(i, "Empty " + i, static _ => { });
        Rt = GameRuntime.CreateHeadless(Store, seed, catalogue);
        prefs?.Invoke(new PreferenceStoreSetup(Rt));
        // Loads finish quickly; a video plays for 5 s.
        Rt.SetService(new RewardedVideo { LoadSeconds = 0.5f, VideoSeconds = 5f, EndCardSeconds = 1f });
        Scene = Rt.CreateScene(buildIndex);
        Canvas = Scene.CreateNode("Canvas");
        Canvas.AddBehaviour<Canvas>();
        Wallet = Scene.CreateNode("Wallet").AddBehaviour<CoinsManagerScript>();
    }

    public RewardedVideo Video => Rt.GetService<RewardedVideo>();

    public int Coins => Rt.Prefs.GetInt(PrefKeys.Coins);
    public int Bones => Rt.Prefs.GetInt(PrefKeys.Bones);

    public SceneNode Node(string name, SceneNode? parent = null, bool active = true)
    {
        var n = Scene.CreateNode(name, parent ?? Canvas);
        RectTransform.Of(n);
        n.SetActive(active);
        return n;
    }

    public Text Text(string name, SceneNode? parent = null, string content = "") =>
        Node(name, parent).AddBehaviour<Text>(t => t.Content = content);

    public Image Image(string name, SceneNode? parent = null) => Node(name, parent).AddBehaviour<Image>();

    public Button Button(string name, SceneNode? parent = null, bool interactable = true)
    {
        var node = Node(name, parent);
        node.AddBehaviour<Image>();
        return node.AddBehaviour<Button>(b => b.Interactable = interactable);
    }

    /// <summary>The HUD manager with a score text and one control in its game-control group.</summary>
    public ItemInteractManager Hud(Action<ItemInteractManager>? init = null)
    {
        var score = Text("Score", content: "0");
        var control = Node("Jump button");
        var panel = Node("Objective panel", active: false);
        return Node("Hud").AddBehaviour<ItemInteractManager>(h =>
        {
            h.ScoreText = score;
            h.GameUI = [control];
            h.LevelObjectDialog = panel;
            init?.Invoke(h);
        });
    }

    /// <summary>Runs frames until the condition holds, within a budget of real seconds.</summary>
    public void Until(Func<bool> condition, float seconds, string because) =>
        Rt.RunUntil(condition, (int)MathF.Ceiling(seconds * 60f) + 1, because);

    /// <summary>Real seconds (in 1/60 s frames) until the condition holds; fails past the budget.</summary>
    public float SecondsUntil(Func<bool> condition, float budget, string because) =>
        Rt.RunUntil(condition, (int)MathF.Ceiling(budget * 60f) + 1, because) / 60f;

    /// <summary>Loads a video and waits until it is ready.</summary>
    public void LoadVideo()
    {
        Video.LoadAd(RewardedVideoOffer.CreateAdRequest(), "test");
        Until(() => Video.IsLoaded(), 5f, "a video to load");
    }

    /// <summary>
    /// Lets a showing video play to its reward, waits for the ad network's thread to have raised the reward
    /// event (every listener has posted its grant), then runs the frame that hands the grant to the game.
    /// </summary>
    public void WatchVideoToTheEnd()
    {
        Until(() => Video.HasEarnedReward, Video.VideoSeconds + 1f, "the video to earn its reward");
        WaitForRewardEvent();
        Rt.Step();
    }

    /// <summary>Blocks until the ad thread has raised the reward event to every listener (synchronisation, not timing).</summary>
    public void WaitForRewardEvent() =>
        Assert.True(Video.RewardDelivery.Wait(TimeSpan.FromSeconds(10)), "the reward event was raised");

    /// <summary>Watches the video to its reward and waits until it has closed itself.</summary>
    public void WatchVideoAndClose()
    {
        WatchVideoToTheEnd();
        Until(() => !Video.IsShowing, Video.EndCardSeconds + 0.5f, "the video to close");
    }

    public static Vector2 Centre(RectTransform rect) => rect.ScreenRect.Center;
}

/// <summary>Writes stored values before the fixture's scene is made.</summary>
readonly struct PreferenceStoreSetup(GameRuntime rt)
{
    public void Int(string key, int value) => rt.Prefs.SetInt(key, value);
}
