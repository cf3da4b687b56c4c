using System.Globalization;
using Kobble.Platform;
using Kobble.Platform.Nodes;
using Kobble.Platform.Services;
using Kobble.State;

namespace Kobble.Ads;

/// <summary>
/// The remote ad switch, on a start-up object: sets the remote defaults (build settings), fetches the remote configuration afresh
/// and, after a successful fetch, stores "RemoteConfigCheck" (1 when "ShowAdsAndroid" is true). A failed fetch
/// leaves the stored switch as the last successful one set it. Every line it logs is also kept in
/// <see cref="logText"/>.
/// </summary>
public sealed class RemoteConfig_FB_Script : Behaviour
{
    public const int kMaxLogSize = 16382;
    public const string ShowAdsAndroid = "ShowAdsAndroid";

    /// <summary>The lines logged so far, oldest first, at most <see cref="kMaxLogSize"/> characters.</summary>
    public string logText = "";

    [NonSerialized] public DependencyStatus dependencyStatus = DependencyStatus.Unavailable;
    [NonSerialized] public bool isRemoteConfigInitialized;

    [NonSerialized] GameRuntime? _runtime;
    [NonSerialized] RemoteConfigService? _service;

    protected override void Start()
    {
        _runtime = Runtime;
        _service = Runtime.GetService<RemoteConfigService>();
        dependencyStatus = _service.CheckDependencies();
        if (dependencyStatus != DependencyStatus.Available)
        {
            DebugLog("Could not resolve all remote configuration dependencies: " + dependencyStatus, error: true);
            return;
        }
        InitializeRemoteConfig();
        FetchDataAsync();
    }

    void InitializeRemoteConfig()
    {
        var defaults = new Dictionary<string, object>();
        foreach (var (name, value) in BuildSettings.Current.RemoteDefaults) defaults[name] = value;
        _service!.SetDefaults(defaults);
        DebugLog("RemoteConfig configured and ready!");
        isRemoteConfigInitialized = true;
    }

    /// <summary>Fetches with no cache, so the values are always fresh.</summary>
    public void FetchDataAsync()
    {
        if (_service is null) return;
        DebugLog("Fetching data...");
        _service.FetchAsync(TimeSpan.Zero).OnCompleted(FetchComplete);
    }

    void FetchComplete(RemoteConfigFetch fetch)
    {
        if (fetch.IsCanceled) DebugLog("Fetch canceled.");
        else if (fetch.IsFaulted) DebugLog("Fetch encountered an error.");
        else DebugLog("Fetch completed successfully!");

        var service = _service!;
        var info = service.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                service.ActivateFetched();
                DebugLog($"Remote data loaded and ready (last fetch time {info.FetchTime.ToString(CultureInfo.InvariantCulture)}).");
                DebugLog("Current Data:");
                _runtime!.Prefs.SetInt(PrefKeys.RemoteConfigCheck, service.GetValue(ShowAdsAndroid).BooleanValue ? 1 : 0);
                break;
            case LastFetchStatus.Failure:
                if (info.LastFetchFailureReason == FetchFailureReason.Throttled)
                    DebugLog("Fetch throttled until " + info.ThrottledEndTime.ToString(CultureInfo.InvariantCulture));
                else
                    DebugLog("Fetch failed for unknown reason");
                break;
            case LastFetchStatus.Pending:
                DebugLog("Latest Fetch call still pending.");
                break;
        }
    }

    void DebugLog(string line, bool error = false)
    {
        var log = _runtime!.Log;
        if (error) log.Error(line);
        else log.Info(line);
        logText += line + "\n";
        while (logText.Length > kMaxLogSize)
        {
            int end = logText.IndexOf('\n');
            logText = end < 0 ? "" : logText[(end + 1)..];
        }
    }
}
