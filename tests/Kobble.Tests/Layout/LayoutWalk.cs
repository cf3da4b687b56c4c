using Kobble.Platform;
using Kobble.Platform.Nodes;
using Kobble.Platform.Services;
using Kobble.Platform.Storage;
using Kobble.Platform.UI;
using Kobble.State;
using Xunit.Abstractions;

namespace Kobble.Tests.Layout;

/// <summary>The windows and interface scales the layout walks look at, and the walk itself.</summary>
static class LayoutCases
{
    /// <summary>The smallest window the desktop host allows, the common ones, an ultra-wide and a portrait (tall) one.</summary>
    public static readonly (int W, int H)[] Windows = [(960, 540), (1280, 720), (1920, 1080), (2560, 1080), (1080, 1920)];

    /// <summary>The ends of the settings' interface scale and the steps players pick most.</summary>
    public static readonly int[] Scales = [GameSettings.MinInterfaceScale, GameSettings.DefaultInterfaceScale, 125, GameSettings.MaxInterfaceScale];

    public static TheoryData<int, int, int> All()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var (w, h) in Windows)
            foreach (var s in Scales)
                data.Add(w, h, s);
        return data;
    }

    public static GameRuntime Runtime(int w, int h, int scale, Action<PreferenceStore> prefs)
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 1);
        rt.Screen.Width = w;
        rt.Screen.Height = h;
        rt.Prefs.SetInt(PrefKeys.TermsShown, 1);
        rt.Prefs.SetInt(PrefKeys.UserConsent, 1);
        rt.Prefs.SetInt(PrefKeys.InterfaceScale, scale);
        rt.Prefs.SetInt(PrefKeys.RemoteConfigCheck, 1); // the ad stand-ins' banners on show
        prefs(rt.Prefs);
        GameSettings.Of(rt).ApplyTo(rt); // and every frame after, as in the game
        return rt;
    }
}

sealed class LayoutWalk(GameRuntime rt, string window)
{
    public readonly List<string> Problems = [];
    public readonly GameRuntime Rt = rt;

    public void Look(string screen, float settle = 1.2f)
    {
        Rt.Advance(settle);
        Problems.AddRange(LayoutAudit.Problems(Rt, $"{window} {screen}"));
    }

    /// <summary>Looks at the screen, then again with a delivered notification's toast over it.</summary>
    public void LookWithToast(string screen, float settle = 1.2f)
    {
        Look(screen, settle);
        Notify();
        Look(screen + " with a toast", 0.3f);
        Rt.Advance(NotificationToast.ShowSeconds + 0.5f);
    }

    /// <summary>Plays a full-screen ad over the screen as a won or lost level does, looks at it, and closes it.</summary>
    public void Interstitial(string screen)
    {
        var ads = Rt.GetService<AdvertisingWrapper>();
        ads.RequestInterstitial("layout walk");
        ads.ShowInterstitial("layout walk");
        Look(screen, ads.InterstitialLoadSeconds + 0.5f);
        if (ads.ShowingInterstitial is null) Problems.Add($"{window} {screen}: the full-screen ad did not show");
        ads.CloseInterstitial();
        Rt.RunFrames(2);
    }

    public void Notify() =>
        Rt.GetService<LocalNotificationService>().SendNotification(
            new LocalNotification("Your pet misses you!", "Come back and play: a reward is waiting for you today.", "rewardsmall", "rewardlarge", Rt.Clock.Now), "default_channel");

    public SceneNode Node(string name) =>
        Rt.ActiveScene!.Find(name) ?? Rt.ActiveScene!.Roots.Select(r => r.FindDeep(name)).FirstOrDefault(n => n is not null)
        ?? throw new InvalidOperationException($"no '{name}'");

    public void Click(SceneNode widget)
    {
        Rt.ClickWhenReady(RectTransform.Of(widget).ScreenRect.Center);
        Rt.RunFrames(2);
    }

    public HashSet<string> Pressable()
    {
        var items = new List<UiDrawItem>();
        Rt.ActiveScene!.GetSystem<UiSystem>().CollectDrawList(items);
        return [.. items.Where(i => i.Source.Node.GetBehaviour<Button>() is { } b && b.IsInteractable()).Select(i => i.Source.Node.Path)];
    }

    public static void Report(ITestOutputHelper output, List<string> problems)
    {
        foreach (var p in problems) output.WriteLine(p);
        Assert.True(problems.Count == 0, $"{problems.Count} layout faults:\n" + string.Join('\n', problems.Take(60)));
    }
}
