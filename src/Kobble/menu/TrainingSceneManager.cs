/*
 * Turns each training command into one timed performance: it shows a word, calls the pet's and
 * owner's animation handlers, switches the command buttons off and starts a routine that switches
 * them on again. The pet and owner come from the two stage managers, which fill in their handlers
 * in their own Start. The only lock is the buttons' Interactable flag, which the command methods
 * do not test themselves. No count of running performances is kept, so whichever routine reaches
 * its end first unlocks all the buttons.
 */
using System.Collections;
using Kobble.Level;
using Kobble.Platform.Nodes;
using Kobble.Platform.Time;
using Kobble.Platform.UI;
using Kobble.Rewards;
using Kobble.State;

namespace Kobble.Menu;

/// <summary>
/// The training yard's commands. Each shows its word, makes the pet perform and the owner react, and locks all
/// eight command buttons until the performance is over; feeding costs a bone. The yard opens locked for 4 s.
/// All waits are game time, so a paused game holds the performance where it is.
/// </summary>
public sealed class TrainingSceneManager : Behaviour
{
    public const string JumpText = "JUMP", PlayDeadText = "PLAY DEAD", SitText = "SIT", RollOverText = "ROLL OVER",
        HitText = "BAD DOG", BarkText = "BARK", FeedText = "HAVE A BONE", PetText = "GOOD DOG";

    /// <summary>
    /// The two waits run one after the other: 1 + 3 = 4 s in all.
    /// </summary>
    public const float OpeningFirstLockSeconds = 1f, OpeningSecondLockSeconds = 3f;
    public const float JumpSeconds = 2.5f, PlayDeadSeconds = 4.5f, RollOverSeconds = 2.5f, HitSeconds = 5f;
    /// <summary>
    /// The longer times count from the press, not from the pet's cue, so the routines wait for the
    /// difference: sitting down at 1 s leaves 4 - 1 = 3 s of sitting.
    /// </summary>
    public const float SitDownAt = 1f, SitSeconds = 4f, BarkAt = 1f, BarkSeconds = 4f;
    /// <summary>
    /// Here too the second wait is the remainder: 6 - 2 = 4 s of eating, and 6.5 - 0.5 = 6 s after
    /// the owner joins the petting.
    /// </summary>
    public const float FeedAt = 2f, FeedSeconds = 6f, PetOwnerAt = 0.5f, PetSeconds = 6.5f;

    /// <summary>What one meal costs.</summary>
    public const int BoneCost = 1;

    public Button? JumpButton;
    public Button? playDeadButton;
    public Button? RollOverButton;
    public Button? HitButton;
    public Button? BarkButton;
    public Button? FeedButton;
    public Button? PetButton;

    /// <summary>The eighth command button: the sit command.</summary>
    public Button? button1;

    public TrainingDogManager? DogAnim;
    public TrainingCharacterManager? CharacterAnim;

    /// <summary>The loading panel with its loader.</summary>
    public SceneNode? LoadingScreen;

    /// <summary>The template of the not-enough-bones pop-up.</summary>
    public SceneNode? NotEnoughBonesDIalog;

    /// <summary>
    /// Looked up on each use rather than kept, because the manager sets its handler only in its
    /// Start. It stays null when the manager's list is empty or the chosen model is not alive, and
    /// callers then skip the pet's part.
    /// </summary>
    MainMenuDogAnimationHandler? Pet => DogAnim.OrNull()?.DogAnim;
    TrainingCharacterAnimHandler? Owner => CharacterAnim.OrNull()?.CharAnim;

    protected override void Start() => StartRoutine(ActivateButtons());

    IEnumerator ActivateButtons()
    {
        AllButtonDeactive();
        yield return Wait.Seconds(OpeningFirstLockSeconds);
        // Locks a second time, so a button switched on during the first second is off again for
        // the remaining three.
        AllButtonDeactive();
        yield return Wait.Seconds(OpeningSecondLockSeconds);
        AllButtonactive();
    }

    // ---------------------------------------------------------------- commands

    public void PlayJump()
    {
        var pet = Pet;
        if (pet.IsAlive()) pet.PlayJump();
        var owner = Owner;
        if (owner.IsAlive()) owner.SurprisedButtonCheck();
        AllButtonDeactive();
        ShowText(JumpText);
        StartRoutine(UnlockAfter(JumpSeconds));
    }

    /// <summary>
    /// The owner's pointing lasts 4 s and the lock 4.5 s, so the owner is done half a second before
    /// the next command is possible.
    /// </summary>
    public void PlayDead()
    {
        var pet = Pet;
        if (pet.IsAlive()) pet.PlayDead();
        ShowText(PlayDeadText);
        var owner = Owner;
        if (owner.IsAlive()) owner.PointingForwardButtonCheck();
        AllButtonDeactive();
        StartRoutine(UnlockAfter(PlayDeadSeconds));
    }

    public void PlaySit()
    {
        ShowText(SitText);
        var owner = Owner;
        if (owner.IsAlive()) owner.PointingForwardButtonCheck();
        AllButtonDeactive();
        StartRoutine(DeactivateSit());
    }

    IEnumerator DeactivateSit()
    {
        yield return Wait.Seconds(SitDownAt);
        var pet = Pet;
        if (pet.IsAlive()) pet.setallSitOn();
        yield return Wait.Seconds(SitSeconds - SitDownAt);
        // Read again because the pet may have gone during the wait. The unlock below does not
        // depend on it, so a missing pet cannot leave the buttons locked.
        pet = Pet;
        if (pet.IsAlive()) pet.setallSitOff();
        AllButtonactive();
    }

    public void PlayRollOver()
    {
        ShowText(RollOverText);
        var pet = Pet;
        if (pet.IsAlive()) pet.PlayRollOver();
        var owner = Owner;
        if (owner.IsAlive()) owner.PointingForwardButtonCheck();
        AllButtonDeactive();
        StartRoutine(UnlockAfter(RollOverSeconds));
    }

    /// <summary>The telling-off: the pet is knocked over and the owner wags a finger.</summary>
    public void AttackButtonCheck()
    {
        ShowText(HitText);
        var pet = Pet;
        if (pet.IsAlive()) pet.CommandHitDog();
        var owner = Owner;
        if (owner.IsAlive()) owner.WavingButtonCheck();
        AllButtonDeactive();
        StartRoutine(UnlockAfter(HitSeconds));
    }

    public void BarkButtonCheck()
    {
        ShowText(BarkText);
        var owner = Owner;
        if (owner.IsAlive()) owner.ScaredButtonCheck();
        AllButtonDeactive();
        StartRoutine(DeactivateBark());
    }

    IEnumerator DeactivateBark()
    {
        yield return Wait.Seconds(BarkAt);
        var pet = Pet;
        // The pet handler's AttackButtonCheck performs the bark; this class's own method of that
        // name is the telling-off, which goes through CommandHitDog.
        if (pet.IsAlive()) pet.AttackButtonCheck();
        yield return Wait.Seconds(BarkSeconds - BarkAt);
        AllButtonactive();
    }

    /// <summary>Feeds the pet a bone from the wallet; without one, the not-enough-bones pop-up shows and nothing else happens.</summary>
    public void FeedButtonCheck()
    {
        var wallet = CoinsManagerScript._instance;
        // A missing wallet is treated like an empty one. Returning from this branch before the
        // lock leaves the buttons usable.
        if (!wallet.IsAlive() || wallet.GetBone() <= 0)
        {
            if (NotEnoughBonesDIalog.IsAlive())
            {
                // Each refused press makes a new copy under the template's parent; the template
                // itself is not changed.
                var popup = NotEnoughBonesDIalog.Instantiate(NotEnoughBonesDIalog.Parent);
                popup.SetActive(true);
            }
            return;
        }
        // Paid at the press, 2 s before the pet starts eating. The test above only ensures at
        // least one bone, which covers the price as long as BoneCost is 1.
        wallet.BoneValueChange(-BoneCost);
        ShowText(FeedText);
        var owner = Owner;
        if (owner.IsAlive()) owner.ThrowButtonCheck();
        AllButtonDeactive();
        StartRoutine(DeactivateFeed());
    }

    IEnumerator DeactivateFeed()
    {
        yield return Wait.Seconds(FeedAt);
        var pet = Pet;
        if (pet.IsAlive()) pet.setallFeedOn();
        yield return Wait.Seconds(FeedSeconds - FeedAt);
        pet = Pet;
        if (pet.IsAlive()) pet.setallFeedOff();
        AllButtonactive();
    }

    public void PetButtonCheck()
    {
        ShowText(PetText);
        var pet = Pet;
        if (pet.IsAlive()) pet.setallPetOn();
        AllButtonDeactive();
        StartRoutine(DeactivatePet());
    }

    /// <summary>
    /// The pet is already performing when this starts. The owner joins at 0.5 s with a 5 s reaction
    /// that ends at 5.5 s, one second before the pet's petting state is switched off.
    /// </summary>
    IEnumerator DeactivatePet()
    {
        yield return Wait.Seconds(PetOwnerAt);
        var owner = Owner;
        if (owner.IsAlive()) owner.Petting2ButtonCheck();
        yield return Wait.Seconds(PetSeconds - PetOwnerAt);
        var pet = Pet;
        if (pet.IsAlive()) pet.setallPetOff();
        AllButtonactive();
    }

    /// <summary>
    /// Serves the commands whose pet call is made once at the press and needs no matching off call
    /// at the end.
    /// </summary>
    IEnumerator UnlockAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        AllButtonactive();
    }

    // ---------------------------------------------------------------- buttons

    public void AllButtonDeactive() => SetButtons(false);
    public void AllButtonactive() => SetButtons(true);

    /// <summary>
    /// A new command button must be added here as well, or it stays pressable during a performance.
    /// Unassigned or destroyed buttons are skipped.
    /// </summary>
    void SetButtons(bool interactable)
    {
        Set(RollOverButton, interactable);
        Set(FeedButton, interactable);
        Set(PetButton, interactable);
        Set(playDeadButton, interactable);
        Set(JumpButton, interactable);
        Set(HitButton, interactable);
        Set(BarkButton, interactable);
        Set(button1, interactable);
    }

    static void Set(Button? button, bool interactable)
    {
        if (button.IsAlive()) button.Interactable = interactable;
    }

    /// <summary>Back to the main menu through the loading screen.</summary>
    public void JumpToMainMenu() => LoadingScreenAsyncScript.Open(LoadingScreen, global::Kobble.Menu.JumpToMainMenu.MainMenuBuildIndex);

    /// <summary>
    /// Without a live notification manager the word is dropped and the command carries on.
    /// </summary>
    static void ShowText(string text)
    {
        var messages = NotificationManager._instance;
        if (messages.IsAlive()) messages.GiveMessageToUserMini(text);
    }
}
