namespace Kobble;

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
