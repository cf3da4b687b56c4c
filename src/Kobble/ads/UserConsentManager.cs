using System.Collections;
using Kobble.Level;
using Kobble.Platform.Nodes;
using Kobble.Platform.Services;
using Kobble.Platform.Time;
using Kobble.State;

namespace Kobble.Ads;

/// <summary>
/// The one-time question whether the player agrees to personalised advertising. In the start scene it asks on
/// the first run, applies the stored answer on later runs, hands it to the advertising wrapper and loads the main
/// menu; in any other scene it only offers a privacy button whose panel changes the answer in place.
/// </summary>
public sealed class UserConsentManager : Behaviour
{
    public const int StartSceneBuildIndex = BuildIndices.Start;
    public const int MainMenuBuildIndex = BuildIndices.MainMenu;
    const float StepSeconds = 1f;

    public SceneNode? TermsPanel;
    public SceneNode? PrivacyButton;
    public SceneNode? Background;
    public SceneNode? loadingScreen;

    protected override void Start()
    {
        if (Scene.BuildIndex != StartSceneBuildIndex)
        {
            if (Background.IsAlive()) Background.SetActive(false);
            if (PrivacyButton.IsAlive()) PrivacyButton.SetActive(true);
            return;
        }
        if (Runtime.Prefs.GetInt(PrefKeys.TermsShown) != 0)
        {
            ApplyConsent(Runtime.Prefs.GetInt(PrefKeys.UserConsent) != 0);
            After(StepSeconds, LoadNextScene);
            return;
        }
        if (TermsPanel.IsAlive()) TermsPanel.SetActive(true);
    }

    public void OnClickYes() => Answer(true);
    public void OnClickNo() => Answer(false);

    void Answer(bool agreed)
    {
        Runtime.Prefs.SetInt(PrefKeys.UserConsent, agreed ? 1 : 0);
        Runtime.Prefs.SetInt(PrefKeys.TermsShown, 1);
        ApplyConsent(agreed);
        if (TermsPanel.IsAlive()) TermsPanel.SetActive(false);
        if (Scene.BuildIndex == StartSceneBuildIndex) After(StepSeconds, LoadNextScene);
    }

    void ApplyConsent(bool agreed)
    {
        MediationSettings.userConsent = agreed;
        Runtime.Log.Info("***** Setting User Consent For Zovuziz: " + (agreed ? "True" : "False") + " *****");
    }

    public void LoadNextScene()
    {
        Runtime.GetService<AdvertisingWrapper>().Initialize(MediationSettings.userConsent);
        After(StepSeconds, Loading);
    }

    public void Loading() => LoadingScreenAsyncScript.Open(loadingScreen, MainMenuBuildIndex);

    void After(float seconds, Action step) => StartRoutine(Delayed(seconds, step));

    static IEnumerator Delayed(float seconds, Action step)
    {
        yield return Wait.Seconds(seconds);
        step();
    }
}
