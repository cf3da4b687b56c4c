/*
 * Moves the main menu from screen to screen by tweening the camera node to a marker and switching
 * panels on and off. No current screen is stored: the state is just which panels are active, and
 * each screen method changes only the panels it names, so the rest stay as the previous screen
 * left them. Start picks up a stored request for the level screen. Glide, On and Off do the work
 * and skip missing nodes, so an unset field drops one effect and not the whole switch.
 */
using Kobble.Level;
using Kobble.Platform.Nodes;
using Kobble.Platform.Services;
using Kobble.Platform.Tweening;
using Kobble.State;

namespace Kobble.Menu;

/// <summary>
/// The main menu's navigation: each screen is a camera glide to its marker and a set of panels switched on and off.
/// </summary>
public sealed class DS_MainMenuScript : Behaviour
{
    public const int TrainingBuildIndex = BuildIndices.Training;

    public SceneNode? CameraObj;
    public SceneNode? IntroMenuPoint, OriginalPointCamera, DogPointCamera, CharacterPointCamera;
    public SceneNode? DogAccessoriesCamera, CharacterAccessoriesCamera, ModePointCamera, LevelPointCamera, FreeRoamCamera;
    public SceneNode? IntroMenu, MainMenu, ModeMenu, LevelMenu, FreeRoam, DailyRewardMenu, LoadingScreen;
    public SceneNode? CharDogSelectButtons, DogAssessories, CharacterAccessories, DogLeftRight, CharacterLeftRight, DogStats;
    public SceneNode? PlayButton, ExitButton;

    protected override void Start()
    {
        if (Runtime.Prefs.GetInt(PrefKeys.JumpToLevelScreen) == 1)
        {
            // Cleared as it is used, so one request opens the level panels once and the next start
            // of the menu finds 0.
            Runtime.Prefs.SetInt(PrefKeys.JumpToLevelScreen, 0);
            LevelSelect();
        }
        IntroMenuSelect();
    }

    // ---------------------------------------------------------------- screens

    public void IntroMenuSelect() => Glide(IntroMenuPoint, 1.5f, 2f);

    public void JumpToIntroMenu()
    {
        IntroMenuSelect();
        On(IntroMenu);
        Off(MainMenu);
    }

    /// <summary>
    /// Swaps only the intro and main panels; PlayButton and ExitButton, hidden by the other
    /// screens, come back through OriginalSelect.
    /// </summary>
    public void MainMenuFunction()
    {
        Glide(OriginalPointCamera, 1.5f, 2f);
        On(MainMenu);
        Off(IntroMenu);
    }

    public void OriginalSelect()
    {
        Glide(OriginalPointCamera, 1f, 1f);
        On(MainMenu); On(PlayButton); On(ExitButton);
        Off(DogAssessories); Off(CharacterAccessories); Off(DogLeftRight); Off(CharacterLeftRight); Off(DogStats); Off(ModeMenu);
        Off(CharDogSelectButtons); Off(LevelMenu); Off(FreeRoam);
    }

    public void DogSelect()
    {
        Glide(DogPointCamera, 1f, 1f);
        On(DogLeftRight); On(DogStats); On(CharDogSelectButtons);
        Off(MainMenu); Off(DogAssessories); Off(CharacterAccessories); Off(CharacterLeftRight); Off(PlayButton); Off(ExitButton);
    }

    public void DogAccessoriesSelect()
    {
        Glide(DogAccessoriesCamera, 1f, 1f);
        On(DogAssessories);
        Off(MainMenu); Off(DogLeftRight); Off(CharacterLeftRight); Off(DogStats); Off(PlayButton); Off(ExitButton); Off(CharDogSelectButtons);
    }

    public void CharacterSelect()
    {
        Glide(CharacterPointCamera, 1f, 1f);
        On(CharacterLeftRight); On(CharDogSelectButtons);
        Off(MainMenu); Off(CharacterAccessories); Off(DogAssessories); Off(DogLeftRight); Off(DogStats); Off(PlayButton); Off(ExitButton);
    }

    /// <summary>
    /// DogLeftRight, DogStats and DogAssessories are left alone here; coming from CharacterSelect
    /// they are already off.
    /// </summary>
    public void CharacterAccessoriesSelect()
    {
        Glide(CharacterAccessoriesCamera, 1f, 1f);
        On(CharacterAccessories);
        Off(MainMenu); Off(CharacterLeftRight); Off(PlayButton); Off(ExitButton); Off(CharDogSelectButtons);
    }

    /// <summary>
    /// Switches off both LevelMenu and FreeRoam, so it also works as the way back from either of
    /// those screens.
    /// </summary>
    public void ModeSelect()
    {
        Glide(ModePointCamera, 1f, null);
        On(ModeMenu);
        Off(MainMenu); Off(LevelMenu); Off(ExitButton); Off(PlayButton); Off(FreeRoam);
    }

    /// <summary>
    /// IntroMenu is switched off too because Start can call this directly, without passing through
    /// MainMenuFunction.
    /// </summary>
    public void LevelSelect()
    {
        Glide(LevelPointCamera, 1f, null);
        On(LevelMenu);
        Off(IntroMenu); Off(MainMenu); Off(ModeMenu); Off(ExitButton); Off(PlayButton);
    }

    public void FreeRoamSelect()
    {
        Glide(FreeRoamCamera, 1f, null);
        On(FreeRoam);
        Off(MainMenu); Off(ModeMenu); Off(ExitButton); Off(PlayButton);
    }

    // ---------------------------------------------------------------- overlays and leaving

    public void OpenDailyRewardMenu() => On(DailyRewardMenu);
    public void CloseDailyRewardMenu() => Off(DailyRewardMenu);

    public void QuitGame() => Runtime.Quit();

    public void OpenMoreApp() => ExternalAddress.Open(BuildSettings.Current.Links.MoreApps);
    public void OpenPrivacyPolicy() => ExternalAddress.Open(BuildSettings.Current.Links.PrivacyPolicy);
    public void OpenRateUs() => ExternalAddress.Open(BuildSettings.Current.Links.RateUs);

    /// <summary>
    /// Open returns without loading anything when LoadingScreen is missing, since the load runs as
    /// a routine on that panel.
    /// </summary>
    public void JumpToTraining() => LoadingScreenAsyncScript.Open(LoadingScreen, TrainingBuildIndex);

    // ---------------------------------------------------------------- helpers

    /// <summary>Moves the camera rig to a marker and, with a turn time, turns it to the marker's heading.</summary>
    void Glide(SceneNode? marker, float moveSeconds, float? turnSeconds)
    {
        // Only the camera movement is skipped here; the calling screen method still goes on to
        // switch its panels.
        if (!CameraObj || !marker.IsAlive()) return;
        Tween.Move(CameraObj!, marker.Position, moveSeconds);
        // A null turn time starts no rotation: ModeSelect passes 1 and null, giving a one-second
        // move only, while MainMenuFunction passes 1.5 and 2, so the turn ends half a second after
        // the move.
        if (turnSeconds is float turn) Tween.Rotate(CameraObj!, marker.EulerAngles, turn);
    }

    static void On(SceneNode? node)
    {
        if (node.IsAlive()) node.SetActive(true);
    }

    static void Off(SceneNode? node)
    {
        if (node.IsAlive()) node.SetActive(false);
    }
}
