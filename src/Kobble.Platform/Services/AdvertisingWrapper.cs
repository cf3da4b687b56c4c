namespace Kobble.Platform.Services;

/// <summary>
/// The desktop's stand-in for the advertising wrapper that places banners and interstitials. So far it only
/// receives its initialisation with the player's consent to personalised ads and keeps it
/// (<c>rt.GetService&lt;AdvertisingWrapper&gt;()</c>, one per running game).
/// </summary>
public sealed class AdvertisingWrapper
{
    public bool IsInitialized { get; private set; }

    /// <summary>The consent the wrapper was last initialised with.</summary>
    public bool PersonalisedAdsConsent { get; private set; }

    /// <summary>How many times the game initialised it (once per start of the start scene).</summary>
    public int Initializations { get; private set; }

    public void Initialize(bool personalisedAdsConsent)
    {
        IsInitialized = true;
        PersonalisedAdsConsent = personalisedAdsConsent;
        Initializations++;
        GameRuntime.CurrentOrNull?.Log.Info($"Advertising wrapper initialised (personalised ads: {(personalisedAdsConsent ? "yes" : "no")}).");
    }
}
