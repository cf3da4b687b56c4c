using System.Text.Json;

namespace Kobble;

/// <summary>
/// The game's build settings: values that differ between builds but never while the game runs (advertising ids,
/// test devices, stand-in delays, remote-configuration defaults). They live in build-settings.json, shipped inside
/// the game's assembly, and are read once.
/// </summary>
public sealed class BuildSettings
{
    const string ResourceName = "Kobble.build-settings.json";

    static readonly Lazy<BuildSettings> s_current = new(Load);

    public static BuildSettings Current => s_current.Value;

    public AdvertisingSettings Advertising { get; init; } = new();
    public LinkSettings Links { get; init; } = new();

    /// <summary>The remote configuration's values for names that no fetch has given.</summary>
    public Dictionary<string, bool> RemoteDefaults { get; init; } = [];

    static readonly JsonSerializerOptions ReadOptions = new() { ReadCommentHandling = JsonCommentHandling.Skip };

    static BuildSettings Load()
    {
        using var stream = typeof(BuildSettings).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"The game was built without {ResourceName}.");
        return JsonSerializer.Deserialize<BuildSettings>(stream, ReadOptions)
            ?? throw new InvalidOperationException($"{ResourceName} is empty.");
    }
}

/// <summary>Advertising identifiers and the timings of the desktop's rewarded-video stand-in.</summary>
public sealed class AdvertisingSettings
{
    public string ApplicationId { get; init; } = "";
    public string TestDeviceId { get; init; } = "";
    public string BannerAdUnitId { get; init; } = "";
    public string ExtraBigbannerLeftAdUnitId { get; init; } = "";
    public string ExtraBigbannerRightAdUnitId { get; init; } = "";
    public string GamePlayBannerAdUnitId { get; init; } = "";
    public string InterstitialSimpleLoadAdUnitId { get; init; } = "";
    public string InterstitialPreLoadAdUnitId { get; init; } = "";
    public string RewardedAdUnitId1 { get; init; } = "";
    public string RewardedAdUnitId2 { get; init; } = "";
    public string RewardedAdUnitId3 { get; init; } = "";

    /// <summary>Real seconds from a load request to a loaded video.</summary>
    public float RewardedVideoLoadSeconds { get; init; } = 2f;

    /// <summary>Real seconds a video plays before it earns its reward.</summary>
    public float RewardedVideoSeconds { get; init; } = 5f;

    /// <summary>Real seconds the "reward earned" card stays before the video closes itself.</summary>
    public float RewardedVideoEndCardSeconds { get; init; } = 1f;
}

/// <summary>The web addresses the game opens: its store pages, the privacy policy and the pages the consent text links to.</summary>
public sealed class LinkSettings
{
    /// <summary>The store page listing the developer's other games.</summary>
    public string MoreApps { get; init; } = "";

    /// <summary>This game's own store page.</summary>
    public string RateUs { get; init; } = "";

    public string PrivacyPolicy { get; init; } = "";
    public string TermsOfUse { get; init; } = "";

    /// <summary>The page naming the advertising partners and what they do with data.</summary>
    public string AdvertisingPartners { get; init; } = "";
}
