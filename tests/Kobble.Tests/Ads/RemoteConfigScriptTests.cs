/*
 * Runs the remote-config script in a headless game and checks what a fetch does to the stored ads
 * switch, PrefKeys.RemoteConfigCheck, and to the script's own text log. Run starts a fresh runtime
 * on the given preference store, attaches the script and steps two frames, so passing the same
 * store again acts as a restart of the game. Remote values come from a JSON file that a test
 * writes before it builds the service.
 */
using Kobble.Ads;
using Kobble.Platform;
using Kobble.Platform.Services;
using Kobble.Platform.Storage;
using Kobble.State;

namespace Kobble.Tests.Ads;

public sealed class RemoteConfigScriptTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test its own directory, because xUnit builds a new instance per test and
    /// test classes can run in parallel.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "kobble-remote-script-" + Guid.NewGuid().ToString("N"));
    string FilePath => Path.Combine(_dir, "remote-config.json");

    public RemoteConfigScriptTests() => Directory.CreateDirectory(_dir);
    /// <summary>
    /// An IOException, for example from a file still held open, leaves the directory behind rather
    /// than failing a test that passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>One run of the game: the start-up object fetches once; returns it after the fetch completed.</summary>
    static (GameRuntime Rt, RemoteConfig_FB_Script Script) Run(PreferenceStore prefs, RemoteConfigService service)
    {
        var rt = GameRuntime.CreateHeadless(prefs);
        // Set before the behaviour is added, so that the script starts against the service the
        // test configured.
        rt.SetService(service);
        var script = rt.CreateScene(0).CreateNode("Remote Config").AddBehaviour<RemoteConfig_FB_Script>();
        rt.RunFrames(2);
        return (rt, script);
    }

    [Fact]
    public void Without_remote_values_the_defaults_switch_ads_on_and_every_line_is_logged_and_kept()
    {
        var prefs = new MemoryPreferenceStore();
        var (rt, script) = Run(prefs, new RemoteConfigService());

        Assert.Equal(1, prefs.GetInt(PrefKeys.RemoteConfigCheck));
        var service = rt.GetService<RemoteConfigService>();
        // Neither of these keys reads true, so the 1 stored above cannot have come from them.
        Assert.Equal((false, false), (service.GetValue("GameEasy").BooleanValue, service.GetValue("ShowAdsIOS").BooleanValue));
        string[] lines =
        [
            "RemoteConfig configured and ready!",
            "Fetching data...",
            "Fetch completed successfully!",
            $"Remote data loaded and ready (last fetch time {service.Info.FetchTime.ToString(System.Globalization.CultureInfo.InvariantCulture)}).",
            "Current Data:",
        ];
        Assert.Equal(string.Concat(lines.Select(l => l + "\n")), script.logText);
        Assert.All(lines, l => Assert.True(rt.Log.Contains(l)));
        Assert.True(script.isRemoteConfigInitialized);
    }

    [Fact]
    public void A_remote_false_switches_ads_off_and_a_later_failed_fetch_keeps_them_off()
    {
        var prefs = new MemoryPreferenceStore();
        // Starts from 1 because a key that was never written also reads 0; only a real write can
        // produce the 0 checked below.
        prefs.SetInt(PrefKeys.RemoteConfigCheck, 1);
        File.WriteAllText(FilePath, """{ "ShowAdsAndroid": false }""");
        Run(prefs, new RemoteConfigService(FilePath));
        Assert.Equal(0, prefs.GetInt(PrefKeys.RemoteConfigCheck));

        // Unparsable JSON makes the fetch fail. The stored 0 has to survive it, although the
        // defaults alone would give 1.
        File.WriteAllText(FilePath, "{ broken");
        var (_, script) = Run(prefs, new RemoteConfigService(FilePath));
        Assert.Equal(0, prefs.GetInt(PrefKeys.RemoteConfigCheck));
        Assert.EndsWith("Fetch encountered an error.\nFetch failed for unknown reason\n", script.logText);

        File.WriteAllText(FilePath, """{ "ShowAdsAndroid": true }""");
        Run(prefs, new RemoteConfigService(FilePath));
        Assert.Equal(1, prefs.GetInt(PrefKeys.RemoteConfigCheck));
    }

    [Fact]
    public void A_fetch_that_fails_before_the_first_success_leaves_ads_off()
    {
        var prefs = new MemoryPreferenceStore();
        Run(prefs, new RemoteConfigService(Path.Combine(_dir, "missing.json")));
        Assert.Equal(0, prefs.GetInt(PrefKeys.RemoteConfigCheck));
    }

    [Fact]
    public void Cancelled_throttled_and_pending_fetches_are_reported()
    {
        var prefs = new MemoryPreferenceStore();
        var (rt, script) = Run(prefs, new RemoteConfigService { MinimumFetchInterval = TimeSpan.FromHours(1) });
        script.logText = "";

        // Run's own fetch has just succeeded, so the one-hour interval throttles a new one. Of
        // these two calls one ends cancelled with the pending reason and the other throttled,
        // which needs both to be made before the next frame.
        script.FetchDataAsync();
        script.FetchDataAsync();
        rt.Step();
        Assert.StartsWith("Fetching data...\nFetching data...\nFetch canceled.\nLatest Fetch call still pending.\nFetch encountered an error.\nFetch throttled until ",
            script.logText);
        Assert.Equal(1, prefs.GetInt(PrefKeys.RemoteConfigCheck));
    }

    [Fact]
    public void The_kept_log_drops_its_oldest_lines_past_its_limit()
    {
        var (rt, script) = Run(new MemoryPreferenceStore(), new RemoteConfigService());
        for (int i = 0; i < 200; i++)
        {
            script.FetchDataAsync();
            rt.Step();
        }
        // The lower bound catches trimming that throws away far more than it must; 200 characters
        // is more than the longest line logged here.
        Assert.InRange(script.logText.Length, RemoteConfig_FB_Script.kMaxLogSize - 200, RemoteConfig_FB_Script.kMaxLogSize);
        string first = script.logText[..script.logText.IndexOf('\n')];   // whole lines only
        // A cut through the middle of a line would leave a fragment such as "data..." at the
        // front, which matches none of these openings.
        Assert.True(first.StartsWith("Fetch", StringComparison.Ordinal) || first.StartsWith("Remote data", StringComparison.Ordinal) || first == "Current Data:", first);
        Assert.EndsWith("Current Data:\n", script.logText);
        Assert.DoesNotContain("RemoteConfig configured and ready!", script.logText);
    }
}
